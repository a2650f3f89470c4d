using System.Numerics;
using Lanesplit.Engine;
using Raylib_cs;
using EMesh = Lanesplit.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;
using ECamera = Lanesplit.Engine.Camera;
using ETransform = Lanesplit.Engine.Transform;

namespace Lanesplit.Desktop.Rendering;

/// <summary>Draws the world as each enabled camera sees it, into that camera's part of the window.</summary>
/// <remarks>The game's frame has +z forward with +x right; raylib's has -z forward, so every matrix is mirrored in z
/// on its way to the GPU. The mirror turns every winding round: a model's outer faces, wound counter-clockwise in the
/// game, reach the GPU clockwise, so the faces culled are the "front" ones in GL's terms (and the back ones for a
/// model that is itself mirrored).</remarks>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Dictionary<EMesh, (RMesh Mesh, int Version, bool Opaque, bool Flat, bool Whole)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<ECamera> _cameras = new();
    private readonly List<(ETransform T, Matrix4x4 Parent)> _stack = new();
    private readonly WorldProgram _hazedFlat, _plainFlat;
    // For meshes whose faces blend their corners' colours: made when the first such mesh is drawn (the game's own
    // are all flat, and each program made is a compile the first frame would wait for).
    private WorldProgram? _hazed, _plain;
    private readonly List<WorldProgram> _programs;
    private (Vector3 Eye, Color32 Fog, float Start, float End) _viewValues;
    private Shader _skyShader;

    public WorldRenderer()
    {
        _hazedFlat = new WorldProgram(WorldShader.Flat(WorldShader.Vertex), WorldShader.Flat(WorldShader.Fragment));
        _plainFlat = new WorldProgram(WorldShader.Flat(WorldShader.Vertex), WorldShader.Flat(WorldShader.PlainFragment));
        _programs = [_hazedFlat, _plainFlat];
        _skyShader = Raylib.LoadShaderFromMemory(WorldShader.SkyVertex, WorldShader.PlainFragment);
    }

    /// <summary>One of the world's shader programs, with the values it was last sent (a program keeps them).</summary>
    private sealed class WorldProgram
    {
        public readonly Shader Shader;
        public readonly int View, FogColor, FogRange, Unlit, Tint, Model, Normal, Mvp;
        public float SentUnlit = float.NaN;
        public Color32 SentTint;
        public Matrix4x4 SentModel;
        public bool TintSent, ModelSent;

        public WorldProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            View = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            Tint = Raylib.GetShaderLocation(Shader, "colDiffuse");
            Model = Raylib.GetShaderLocation(Shader, "matModel");
            Normal = Raylib.GetShaderLocation(Shader, "matNormal");
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            var light = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));
            Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDir"), Mirror(light), ShaderUniformDataType.Vec3);
        }

        /// <summary>The camera's values, sent before the view's meshes (a value the program lacks is passed over).</summary>
        public void SetView(Vector3 eye, Color32 fog, float fogStart, float fogEnd)
        {
            Raylib.SetShaderValue(Shader, View, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogColor, new Vector3(fog.R / 255f, fog.G / 255f, fog.B / 255f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
            ModelSent = false;
            TintSent = false;
        }
    }

    /// <summary>The world cameras found in the last frame, in drawing order.</summary>
    public IReadOnlyList<ECamera> Cameras => _cameras;

    /// <summary>Draws every enabled world camera into its viewport of the window (call between Begin/EndDrawing).</summary>
    /// <param name="host">The game.</param>
    /// <param name="screenW">Window width in the window's own units (what 2D drawing uses).</param>
    /// <param name="screenH">Window height in the window's own units.</param>
    /// <param name="pixelScale">Pixels per window unit (above 1 on high-density screens), so the view is drawn sharp.</param>
    /// <param name="backdrop">The colour the window was cleared to, which the bars beside a cropped view keep.</param>
    public void Draw(GameHost host, int screenW, int screenH, float pixelScale, Color backdrop)
    {
        PreloadNewScenes(host);
        CollectCameras(host);
        bool first = true;
        foreach (var cam in _cameras)
        {
            var r = cam.Rect;
            float x = Math.Clamp(r.X, 0f, 1f) * screenW;
            float y = Math.Clamp(r.Y, 0f, 1f) * screenH;
            float w = Math.Clamp(r.Width, 0f, 1f) * screenW;
            float h = Math.Clamp(r.Height, 0f, 1f) * screenH;
            int pw = (int)MathF.Round(w * pixelScale), ph = (int)MathF.Round(h * pixelScale);
            if (pw <= 0 || ph <= 0) continue;
            // A view that fills the window is drawn straight into it.
            bool whole = x < 0.5f && y < 0.5f && MathF.Abs(w - screenW) < 0.5f && MathF.Abs(h - screenH) < 0.5f;
            if (whole)
            {
                // The first view of the frame may clear the window to its horizon's colour: a clear costs next to
                // nothing, where the lower half of the sky drawn as a rectangle is a second fill of half the window.
                if (first)
                {
                    // The sky goes in over the clear before the world (see DrawSkyFirst).
                    Raylib.ClearBackground(Horizon(cam));
                    first = false;
                    DrawCamera(host, cam, null, (0, 0, screenW, screenH));
                    continue;
                }
                DrawSky(cam, 0, 0, screenW, screenH, lowerHalf: true);
                DrawCamera(host, cam, null, null);
                continue;
            }
            // A view of part of the window is drawn straight into its part too: the drawing is clipped to it and the
            // projection made for its shape, so no picture of the view is made and then copied.
            int left = (int)MathF.Round(x), top = (int)MathF.Round(screenH - y - h);
            int width = (int)MathF.Round(w), height = (int)MathF.Round(h);
            if (first)
            {
                // The first view clears the whole window, and the bars beside it are painted back: a clear of part of
                // the window is drawn as a rectangle over all of that part (colour and depth), where a whole clear
                // costs next to nothing and the bars are a thin strip.
                Raylib.ClearBackground(Horizon(cam));
                PaintAround(left, top, width, height, screenW, screenH, backdrop);
                Raylib.BeginScissorMode(left, top, width, height);
            }
            else
            {
                Raylib.BeginScissorMode(left, top, width, height);
                // The clear keeps to the clipped part, and clears its depth too, without which what another view left
                // there would hide this one's world.
                Raylib.ClearBackground(Horizon(cam));
            }
            first = false;
            DrawCamera(host, cam, ((int)MathF.Round(x * pixelScale), (int)MathF.Round(y * pixelScale), pw, ph), (left, top, width, height));
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Fills the window outside a rectangle (window units, top-left origin) with one colour.</summary>
    private static void PaintAround(int left, int top, int width, int height, int screenW, int screenH, Color colour)
    {
        int bottom = Math.Min(screenH, top + height), right = Math.Min(screenW, left + width);
        top = Math.Max(0, top);
        left = Math.Max(0, left);
        if (top > 0) Raylib.DrawRectangle(0, 0, screenW, top, colour);
        if (bottom < screenH) Raylib.DrawRectangle(0, bottom, screenW, screenH - bottom, colour);
        if (left > 0) Raylib.DrawRectangle(0, top, left, bottom - top, colour);
        if (right < screenW) Raylib.DrawRectangle(right, top, screenW - right, bottom - top, colour);
        // Drawn now, before the view's clipping and 3D mode begin.
        Rlgl.DrawRenderBatchActive();
    }

    private readonly HashSet<Scene> _preloaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshFilter> _filters = new();

    /// <summary>Sends every mesh of a newly loaded scene to the GPU at once (templates included), so no frame of the
    /// ride stops to upload the road ahead or the first car of a kind.</summary>
    private void PreloadNewScenes(GameHost host)
    {
        var scenes = host.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            if (!_preloaded.Add(scene)) continue;
            _filters.Clear();
            var roots = scene.RootObjects;
            for (int r = 0; r < roots.Count; r++) roots[r].GetComponentsInChildren(_filters, includeInactive: true);
            foreach (var f in _filters)
            {
                // With its stand-ins, and theirs.
                for (var mesh = f.Mesh; mesh is not null; mesh = mesh.Distant?.Mesh) Queue(mesh);
            }
        }
        if (_pending.Count == 0) return;
        SendPending();
        _pending.Clear();
        _pendingSet.Clear();
    }

    /// <summary>Sends the new scenes' meshes to the GPU.</summary>
    /// <remarks>Working out a mesh's corners (and which of its faces can share them) is plain arithmetic: the meshes
    /// are made ready side by side, and only sending them is left to this thread. (Apart from the check every frame
    /// makes, which must not pay for what this captures.)</remarks>
    private void SendPending()
    {
        var ready = new Prepared[_pending.Count];
        var pending = _pending;
        Parallel.For(0, ready.Length, PrepareWorkers, i => ready[i] = Prepare(pending[i]));
        for (int i = 0; i < ready.Length; i++) Keep(_pending[i], ready[i]);
    }

    /// <summary>A few workers make a scene's meshes ready: each keeps its own room for sharing corners, grown to the
    /// biggest mesh it meets. With four the road's ~220 meshes are ready in some 6 ms (4-14 with all of 15 cores), and
    /// the start-up's peak is some 2 MB lower than with a room and its garbage on every core.</summary>
    private static readonly ParallelOptions PrepareWorkers = new() { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) };

    private void Queue(EMesh mesh)
    {
        if (mesh.Vertices.Length > 0 && mesh.Triangles.Length > 0 && !IsCurrent(mesh) && _pendingSet.Add(mesh)) _pending.Add(mesh);
    }

    private readonly List<EMesh> _pending = new();
    private readonly HashSet<EMesh> _pendingSet = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes a small box ready (and lets it go), so the code that makes meshes ready is compiled.</summary>
    internal static void WarmUp()
    {
        var box = new EMesh("warm-up")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 0, 1), new(1, 0, 1)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitY],
            Colors = [new(1, 2, 3), new(1, 2, 3), new(1, 2, 3), new(1, 2, 3), new(4, 5, 6), new(4, 5, 6)],
            Triangles = [0, 1, 2, 0, 2, 3, 0, 4, 5, 0, 5, 1],
        };
        var ready = Prepare(box).Mesh;
        Raylib.MemFree(ready.Vertices);
        Raylib.MemFree(ready.Normals);
        Raylib.MemFree(ready.Colors);
        Raylib.MemFree(ready.Indices);
    }

    private bool IsCurrent(EMesh mesh) => _meshes.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version;

    private static Color Horizon(ECamera cam) => ToColor(cam.FogEnd > cam.FogStart ? cam.FogColor : cam.BackgroundColor);

    private static void DrawSky(ECamera cam, int x, int y, int w, int h, bool lowerHalf)
    {
        // The sky deepens upward from the horizon's haze.
        var horizon = Horizon(cam);
        var zenith = ToColor(cam.BackgroundColor.Scale(0.72f));
        Raylib.DrawRectangleGradientV(x, y, w, h / 2, zenith, horizon);
        if (lowerHalf) Raylib.DrawRectangle(x, y + h / 2, w, h - h / 2, horizon);
    }

    /// <summary>The upper half's gradient of the sky (window units, top-left origin), drawn over the view's clear before
    /// its world: neither tested against the depth nor written to it, so the world then draws over it as over the clear,
    /// and with a shader that only passes the colour on (the 2D one would fetch its white texture for every pixel).</summary>
    /// <remarks>Drawn behind the world instead, at the far end of the depth range, only the pixels no solid thing
    /// covers would be filled, but every pixel of it would be tested against the depth first: in the software GL that
    /// costs more than the filling it saves at the large window sizes (some 0.1 ms a frame at 1080 x 1920), and no less
    /// at the small ones.</remarks>
    private void DrawSkyFirst(ECamera cam, (int X, int Y, int W, int H) sky)
    {
        var horizon = Horizon(cam);
        var zenith = ToColor(cam.BackgroundColor.Scale(0.72f));
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Window units as the 2D drawing counts them.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, 0, 1));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Blend(false);
        Raylib.BeginShaderMode(_skyShader);
        float x0 = sky.X, x1 = sky.X + sky.W, y0 = sky.Y, y1 = sky.Y + sky.H / 2;
        // Under where the camera's ground will hide it, the sky is left out (the gradient above stays as it was: it is
        // clipped, not made shorter). A row more than the ground's edge, for the pixels it crosses.
        int rows = (int)MathF.Ceiling(SkyRows(cam, sky.H, sky.W / (float)Math.Max(1, sky.H))) + 1;
        bool cut = rows < sky.H / 2;
        if (cut) Raylib.BeginScissorMode(sky.X, sky.Y, sky.W, rows);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(x0, y0, -1f);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(x0, y1, -1f);
        Rlgl.Vertex3f(x1, y1, -1f);
        Rlgl.Color4ub(zenith.R, zenith.G, zenith.B, zenith.A);
        Rlgl.Vertex3f(x1, y0, -1f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        if (cut)
        {
            // Back to the view's own clipping: none for a view of the whole window.
            if (sky.X == 0 && sky.Y == 0 && sky.W == Raylib.GetScreenWidth() && sky.H == Raylib.GetScreenHeight()) Raylib.EndScissorMode();
            else Raylib.BeginScissorMode(sky.X, sky.Y, sky.W, sky.H);
        }
        // As the 3D mode expects to find the GL.
        Blend(true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    /// <summary>How many of a view's rows, from its top, the sky must be drawn in: down to where the camera's ground
    /// (see <see cref="ECamera.GroundAhead"/>) starts to hide it, at either edge of the view; all of them when no ground
    /// is known.</summary>
    /// <param name="rows">The view's height in rows.</param>
    /// <param name="aspect">The view's width over its height.</param>
    internal static float SkyRows(ECamera cam, float rows, float aspect)
    {
        float ahead = cam.GroundAhead;
        // The ground is drawn as far as the far clip, and no further than where the haze is complete: what lies low and
        // wholly in it is left out.
        if (cam.FogEnd > cam.FogStart) ahead = MathF.Min(ahead, cam.FogEnd);
        ahead = MathF.Min(ahead, cam.FarClipPlane);
        var t = cam.Transform;
        var (eye, forward, up, right) = (t.Position, t.Forward, t.Up, t.Right);
        if (!(ahead > 0f) || up.Y < 0.1f) return rows;
        float tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanH = tanV * aspect;
        float lowest = 0f;
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            // The ground's lowest plane that far ahead, at the view's edge: how high in the view it shows.
            float x = side * ahead * tanH;
            float y = (cam.GroundHeight - eye.Y - right.Y * x - forward.Y * ahead) / up.Y;
            lowest = MathF.Max(lowest, rows * 0.5f * (1f - y / (ahead * tanV)));
        }
        return Math.Clamp(lowest, 0f, rows);
    }

    private void CollectCameras(GameHost host)
    {
        _cameras.Clear();
        host.Objects.FindObjectsOfType(_cameras);
        for (int i = _cameras.Count - 1; i >= 0; i--)
            if (!_cameras[i].Enabled || _cameras[i].IsOverlay) _cameras.RemoveAt(i);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_cameras).Sort(DepthOrder);
    }

    /// <param name="viewport">The part of the window's pixels the view fills (from the bottom left, as GL counts), or
    /// null for the whole window.</param>
    /// <param name="sky">The view's part of the window in window units, when its sky is still to be drawn (the view
    /// was cleared just before).</param>
    private void DrawCamera(GameHost host, ECamera cam, (int X, int Y, int W, int H)? viewport, (int X, int Y, int W, int H)? sky)
    {
        if (sky is { } skyPart) DrawSkyFirst(cam, skyPart);
        var t = cam.Transform;
        var pos = t.Position;
        float aspect = viewport is { } vp ? vp.W / (float)vp.H : Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight());
        float viewHeight = viewport is { } vh ? vh.H : Raylib.GetRenderHeight();
        _volume.Set(pos, t.Forward, t.Up, cam.FieldOfView, aspect, viewHeight, cam.FarClipPlane, cam.FogStart, cam.FogEnd);
        var camera = new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + t.Forward),
            Up = Mirror(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        _viewValues = (Mirror(pos), cam.FogColor, cam.FogStart, cam.FogEnd);
        foreach (var program in _programs) program.SetView(_viewValues.Eye, _viewValues.Fog, _viewValues.Start, _viewValues.End);
        Raylib.BeginMode3D(camera);
        if (viewport is { } v)
        {
            // The 3D mode's projection is made for the whole window's shape; this view's is its own.
            Rlgl.Viewport(v.X, v.Y, v.W, v.H);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, v.W / (double)v.H, cam.NearClipPlane, cam.FarClipPlane));
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        // Faces turned away from the eye are dropped before they are shaded: about half of every solid.
        Rlgl.EnableBackfaceCulling();
        _cullingMirrored = null;
        _blending = true;
        _items.Clear();
        _runs.Clear();
        var scenes = host.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) DrawScene(scenes[i]);
        if (host.Scenes.KeptScene is { } kept) DrawScene(kept);
        // Near things first: what they cover is then rejected by its depth before it is shaded.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items).Sort(NearFirst);
        bool anyClear = false;
        BeginMeshes();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (IsSeeThrough(item.Material)) { anyClear = true; continue; }
            DrawMesh(item);
        }
        EndMeshes();
        if (anyClear)
        {
            // See-through things (the ghost) go last, far ones first, over the solid world; they hide nothing behind them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            BeginMeshes();
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (IsSeeThrough(item.Material)) DrawMesh(item);
            }
            EndMeshes();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        _items.Clear();
        _runs.Clear();
        Rlgl.SetCullFace(CullBack);
        Blend(true);
        Raylib.EndMode3D();
        if (viewport is not null) Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawScene(Scene scene)
    {
        _stack.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsDestroyed && root.ActiveSelf) _stack.Add((root.Transform, Matrix4x4.Identity));
        }
        while (_stack.Count > 0)
        {
            var (t, parent) = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            var world = local * parent;
            var go = t.GameObject;
            var filter = go.GetComponent<MeshFilter>();
            if (filter?.Mesh is { } mesh && go.GetComponent<MeshRenderer>() is { Enabled: true } renderer && InView(mesh, world, out float depth, out bool hazed))
            {
                // A stand-in holds a part of the mesh: the mesh's box and its haze hold for it too.
                var drawn = mesh.Distant is null ? mesh : SeenFromAfar(mesh, world);
                int runs = _runs.Count;
                if (drawn.Parts is not { Length: > 0 } parts) _items.Add(new DrawItem(drawn, renderer.Material, world, depth, hazed, 0, -1));
                else if (_volume.PartsInView(parts, world, _runs, ref hazed)) _items.Add(new DrawItem(drawn, renderer.Material, world, depth, hazed, runs, _runs.Count - runs));
            }
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (!child.GameObject.IsDestroyed && child.GameObject.ActiveSelf) _stack.Add((child, world));
            }
        }
    }

    /// <summary>The box the view and the haze are tested by: the mesh's, with its stand-ins' (a crown of fewer faces may
    /// reach a little further out than the full one).</summary>
    internal static Bounds DrawnBounds(EMesh mesh)
    {
        var box = mesh.LocalBounds;
        for (var far = mesh.Distant; far is not null; far = far.Mesh.Distant)
            if (far.Mesh.Vertices.Length > 0) box = box.Encapsulate(far.Mesh.LocalBounds);
        return box;
    }

    /// <summary>What is drawn of a mesh with a stand-in from where the eye is now; its box is the one
    /// <see cref="InView"/> has just cached.</summary>
    private EMesh SeenFromAfar(EMesh mesh, in Matrix4x4 world)
    {
        if (!_volume.EyeIn(world, out var eye)) return mesh;
        return DrawnFrom(mesh, _meshBounds[mesh].Box, eye, _volume.FocalPixels);
    }

    /// <summary>Which of a mesh and its stand-ins is drawn for an eye at <paramref name="eye"/> (in the mesh's frame):
    /// each stand-in in turn takes over from the one before where it stands in (see <see cref="StandsIn"/>), all of
    /// them counted from the nearest point of the mesh's own <paramref name="box"/>.</summary>
    internal static EMesh DrawnFrom(EMesh mesh, Bounds box, Vector3 eye, float focalPixels)
    {
        var drawn = mesh;
        for (var far = mesh.Distant; far is not null && StandsIn(far, box, eye, focalPixels); far = far.Mesh.Distant) drawn = far.Mesh;
        return drawn;
    }

    /// <summary>Whether a stand-in takes its mesh's place for an eye at <paramref name="eye"/> (in the mesh's frame):
    /// the eye must be where the stand-in was made for, and one unit at the nearest point of the mesh's
    /// <paramref name="box"/> must span no more of the view's pixels than the stand-in allows.</summary>
    /// <param name="focalPixels">How many of the view's pixels one unit spans at one unit from the eye.</param>
    internal static bool StandsIn(DistantStandIn far, Bounds box, Vector3 eye, float focalPixels)
    {
        return far.Eyes.Contains(eye) && ViewVolume.UnitSpansAtMost(box, eye, focalPixels, far.UnitPixels);
    }

    // The camera's view being drawn: what of the world it can take in.
    private readonly ViewVolume _volume = new();
    private readonly Dictionary<EMesh, (Bounds Box, int Version)> _meshBounds = new(ReferenceEqualityComparer.Instance);

    /// <param name="FirstRun">Where the runs of the mesh's triangles to draw start in <see cref="_runs"/>.</param>
    /// <param name="RunCount">How many runs, or -1 for all of the mesh.</param>
    private readonly record struct DrawItem(EMesh Mesh, Lanesplit.Engine.Material? Material, Matrix4x4 World, float Depth, bool Hazed, int FirstRun, int RunCount);

    private readonly List<DrawItem> _items = new(256);

    // The runs of triangles the view's items take in of their meshes' parts: a further draw of the same mesh costs
    // next to nothing beside the triangles it leaves out.
    private readonly List<TriangleRun> _runs = new(256);

    // Kept delegates: a list sorted with a comparer object wraps it in a new delegate every time.
    private static bool IsSeeThrough(Lanesplit.Engine.Material? material) => material is { Color.A: < 255 };

    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>Whether any of the mesh can show (see <see cref="ViewVolume.InView"/>), by its box and its stand-in's.</summary>
    private bool InView(EMesh mesh, in Matrix4x4 world, out float depth, out bool hazed)
    {
        if (!_meshBounds.TryGetValue(mesh, out var cached) || cached.Version != mesh.Version)
        {
            cached = (DrawnBounds(mesh), mesh.Version);
            _meshBounds[mesh] = cached;
        }
        return _volume.InView(cached.Box, world, out depth, out hazed);
    }

    private void DrawMesh(in DrawItem item)
    {
        var (mesh, material, world, hazed) = (item.Mesh, item.Material, item.World, item.Hazed);
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length == 0) return;
        var gpu = Upload(mesh, out bool opaque, out bool flat, out bool whole);
        if (gpu.TriangleCount == 0) return;
        var tint = material?.Color ?? new Color32(255, 255, 255);
        // A solid face replaces what is behind it: blending it would only read the picture back for nothing.
        Blend(!opaque || tint.A < 255);
        var program = flat ? (hazed ? _hazedFlat : _plainFlat)
            : hazed ? _hazed ??= Blended(WorldShader.Fragment) : _plain ??= Blended(WorldShader.PlainFragment);
        if (!ReferenceEquals(program, _bound))
        {
            Rlgl.EnableShader(program.Shader.Id);
            _bound = program;
        }
        // A program keeps every value it was last given, so each is sent only when it changes: most of the world
        // stands where it was built (one placement for the whole road), and each value sent makes the GL check the
        // shader's inputs again before the next draw.
        float unlit = material is { Unlit: true } ? 1f : 0f;
        if (unlit != program.SentUnlit)
        {
            Rlgl.SetUniform(program.Unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
            program.SentUnlit = unlit;
        }
        if (!program.TintSent || tint != program.SentTint)
        {
            var c = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
            Rlgl.SetUniform(program.Tint, &c, (int)ShaderUniformDataType.Vec4, 1);
            program.SentTint = tint;
            program.TintSent = true;
        }
        // A mirrored placement turns the windings round once more.
        bool mirrored = world.GetDeterminant() < 0f;
        if (_cullingMirrored != mirrored)
        {
            Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
            _cullingMirrored = mirrored;
        }
        // The matrices as raylib's own mesh drawing makes them, in its order (the same picture to the last bit).
        var model = Matrix4x4.Transpose(world * MirrorZ);
        if (!program.ModelSent || model != program.SentModel)
        {
            Rlgl.SetUniformMatrix(program.Model, model);
            Rlgl.SetUniformMatrix(program.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            Rlgl.SetUniformMatrix(program.Mvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, _view), _projection));
            program.SentModel = model;
            program.ModelSent = true;
        }
        Rlgl.EnableVertexArray(gpu.VaoId);
        // The runs of its parts in view, where the GPU's copy holds every triangle of the mesh in its order. With no
        // index array given, the offset counts into the mesh's own (bound with its vertex array).
        if (item.RunCount < 0 || !whole)
        {
            Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
            return;
        }
        for (int r = item.FirstRun; r < item.FirstRun + item.RunCount; r++)
        {
            var run = _runs[r];
            if (run.First + run.Count <= gpu.TriangleCount) Rlgl.DrawVertexArrayElements(run.First * 3, run.Count * 3, null);
        }
    }

    /// <summary>A program for meshes whose corners' colours blend across a face, given the view's values.</summary>
    private WorldProgram Blended(string fragment)
    {
        var program = new WorldProgram(WorldShader.Vertex, fragment);
        program.SetView(_viewValues.Eye, _viewValues.Fog, _viewValues.Start, _viewValues.End);
        _programs.Add(program);
        // Making it bound it: the next mesh binds its own.
        _bound = null;
        return program;
    }

    /// <summary>Starts a view's mesh drawing: the camera's matrices as the 3D mode set them.</summary>
    /// <remarks>Meshes are drawn straight through rlgl with a world shader kept bound from one to the next; raylib's
    /// own mesh drawing binds the shader and a texture for every mesh and lets go of both after it.</remarks>
    private void BeginMeshes()
    {
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        _bound = null;
    }

    /// <summary>Lets go of the world shader and the last mesh, as rlgl's own drawing expects to find the GL.</summary>
    private void EndMeshes()
    {
        if (_bound is null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _bound = null;
    }

    private Matrix4x4 _view, _projection;
    private WorldProgram? _bound;

    private bool _blending = true;

    private void Blend(bool on)
    {
        if (_blending == on) return;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    /// <param name="flat">Whether every triangle is one colour at its three corners and faces one way (the same
    /// normal at each), so its light is the same at them too and it can be drawn with a flat program.</param>
    /// <param name="whole">Whether the GPU's copy holds every one of the mesh's triangles, in its order.</param>
    private RMesh Upload(EMesh mesh, out bool opaque, out bool flat, out bool whole)
    {
        if (_meshes.TryGetValue(mesh, out var cached))
        {
            opaque = cached.Opaque;
            flat = cached.Flat;
            whole = cached.Whole;
            if (cached.Version == mesh.Version) return cached.Mesh;
        }
        var ready = Prepare(mesh);
        opaque = ready.Opaque;
        flat = ready.Flat;
        whole = ready.Whole;
        return Keep(mesh, ready);
    }

    /// <summary>A mesh made ready for the GPU: raylib's copy of its corners and triangles, not yet sent.</summary>
    private readonly record struct Prepared(RMesh Mesh, bool Opaque, bool Flat, bool Whole);

    /// <summary>Sends a mesh made ready to the GPU in place of what it had of that mesh, and lets go of the CPU copy.</summary>
    private RMesh Keep(EMesh mesh, Prepared ready)
    {
        if (_meshes.TryGetValue(mesh, out var old)) Raylib.UnloadMesh(old.Mesh);
        var m = ready.Mesh;
        Raylib.UploadMesh(ref m, false);
        // The GPU has its own copy of the corners; drawing reads only that (the indices stay: raylib draws a mesh
        // with indices by them, and they are a small share). A changed mesh is built again from the engine's.
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        _meshes[mesh] = (m, mesh.Version, ready.Opaque, ready.Flat, ready.Whole);
        return m;
    }

    [ThreadStatic] private static List<int>? _triangleScratch;

    private static List<int> TriangleScratch => _triangleScratch ??= new List<int>();

    /// <summary>Raylib's copy of a mesh's corners and triangles (no GL: any thread may make one). Kept apart from the
    /// lookup every draw makes, which must not pay for what this captures.</summary>
    private static Prepared Prepare(EMesh mesh)
    {
        int n = Math.Min(mesh.Vertices.Length, 65535);
        Vector3 Normal(int i) => i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
        Color32 Colour(int i) => i < mesh.Colors.Length ? mesh.Colors[i] : new Color32(255, 255, 255);
        // The triangles whose corners are all there (kept for the next mesh: a scene's go up one after another).
        var triangles = TriangleScratch;
        triangles.Clear();
        for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            if (a >= n || b >= n || c >= n || a < 0 || b < 0 || c < 0) continue;
            triangles.Add(a); triangles.Add(b); triangles.Add(c);
        }
        bool opaque = true;
        for (int i = 0; i < n; i++) opaque &= Colour(i).A == 255;
        bool flat = true;
        for (int t = 0; t < triangles.Count && flat; t += 3)
        {
            int a = triangles[t];
            for (int k = 1; k < 3; k++)
                flat &= Colour(triangles[t + k]) == Colour(a) && Normal(triangles[t + k]) == Normal(a);
        }
        // A flat mesh's faces share their corners (see SharedCorners); each corner the GPU gets is a copy of one
        // of the mesh's.
        List<int>? source = null;
        ReadOnlySpan<int> indices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles);
        if (flat)
        {
            (source, var shared) = SharedCorners.Share(mesh.Vertices.AsSpan(0, n), indices, i => (Normal(i), Colour(i)));
            indices = shared.AsSpan();
        }
        int count = source?.Count ?? n;
        var m = new RMesh { VertexCount = count, TriangleCount = indices.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int o = source?[i] ?? i;
            var v = mesh.Vertices[o];
            var nn = Normal(o);
            var c = Colour(o);
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
        }
        var idx = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, indices.Length) * sizeof(ushort)));
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
        m.Indices = idx;
        return new Prepared(m, opaque, flat, triangles.Count == mesh.Triangles.Length);
    }

    // rlgl's names for the two faces.
    private const int CullFront = 0, CullBack = 1;
    private bool? _cullingMirrored;

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static readonly Comparison<ECamera> DepthOrder = static (a, b) => a.Depth.CompareTo(b.Depth);

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var (m, _, _, _, _) in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        foreach (var program in _programs) Raylib.UnloadShader(program.Shader);
        Raylib.UnloadShader(_skyShader);
    }
}
