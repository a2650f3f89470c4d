using System.Numerics;
using Lanesplit.Desktop.Rendering;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Lanesplit.TestSupport;

namespace Lanesplit.Tests.Scenes;

/// <summary>The sky is left out under where the game's cameras say their ground hides it: every pixel of the sky's
/// half of the view that is left out must see the road's ground nearer than the drawing leaves it out.</summary>
[Collection("GameState")]
public sealed class SkyCutTests
{
    [Fact]
    public void Every_pixel_the_sky_leaves_out_sees_the_road_s_ground_from_every_place_the_cameras_go()
    {
        using var world = new GameWorld();
        world.LoadGame(new GameConfig());
        var rig = world.Host.FindObjectOfType<CameraController>()!;
        var cameras = new[] { rig.Camera1!, rig.Camera2! };
        var ground = new Ground(world.Host);
        int traced = 0;
        // Over the road from shoulder to shoulder, along the loop (chunk ends and the loop point included), and
        // thrown up or down as a crash shakes the cameras.
        foreach (float x in stackalloc[] { -8f, -4f, 0f, 4f, 7f })
            foreach (float z in stackalloc[] { -10f, 137f, 400f, 600f, 990f })
                foreach (float dy in stackalloc[] { -1f, 0f, 1.5f })
                {
                    rig.Transform.Position = new Vector3(x, dy, z);
                    foreach (var cam in cameras)
                    {
                        float reach = MathF.Min(cam.FogEnd, cam.FarClipPlane);
                        // The game's view is 0.6 as wide as it is tall: a window 800 pixels tall, and one 1920 tall.
                        foreach (float height in stackalloc[] { 800f, 1800f })
                        {
                            float width = height * 0.6f;
                            float rows = WorldRenderer.SkyRows(cam, height, 0.6f);
                            Assert.True(rows < height * 0.42f, $"{cam.GameObject.Name} at {cam.Transform.Position}: the sky down to row {rows} of {height}");
                            // The first row the sky's clipping leaves out, and every tenth one from there to the
                            // gradient's end, across the view.
                            for (float row = MathF.Ceiling(rows) + 1.5f; row < height * 0.5f; row += row < MathF.Ceiling(rows) + 2f ? 9f : 10f)
                                for (int k = 0; k <= 4; k++)
                                {
                                    float column = k == 0 ? 0.5f : k == 4 ? width - 0.5f : width * k / 4f;
                                    float depth = ground.DepthAlong(cam, column / width, row / height, 0.6f);
                                    Assert.True(depth < reach, $"{cam.GameObject.Name} at {cam.Transform.Position}, {height:0} tall: the pixel at row {row}, column {column} sees ground only {depth} ahead (the sky goes down to row {rows})");
                                    traced++;
                                }
                        }
                    }
                }
        Assert.True(traced > 10_000, $"{traced} pixels traced");
    }

    /// <summary>The road's ground faces (those that lie flat and face up, low down), bucketed by where they lie.</summary>
    private sealed class Ground
    {
        private const float Cell = 10f;
        private readonly Dictionary<(int, int), List<(Vector3 A, Vector3 B, Vector3 C)>> _cells = new();

        public Ground(GameHost host)
        {
            var filters = new List<MeshFilter>();
            host.Objects.FindObjectsOfType(filters);
            foreach (var f in filters)
            {
                if (!f.GameObject.Name.StartsWith("Road", StringComparison.Ordinal) || f.Mesh is not { } mesh) continue;
                for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
                {
                    var a = f.Transform.TransformPoint(mesh.Vertices[mesh.Triangles[i]]);
                    var b = f.Transform.TransformPoint(mesh.Vertices[mesh.Triangles[i + 1]]);
                    var c = f.Transform.TransformPoint(mesh.Vertices[mesh.Triangles[i + 2]]);
                    if (a.Y != b.Y || a.Y != c.Y || a.Y > 0.05f) continue;
                    var lo = Vector3.Min(a, Vector3.Min(b, c));
                    var hi = Vector3.Max(a, Vector3.Max(b, c));
                    for (int x = (int)MathF.Floor(lo.X / Cell); x <= (int)MathF.Floor(hi.X / Cell); x++)
                        for (int z = (int)MathF.Floor(lo.Z / Cell); z <= (int)MathF.Floor(hi.Z / Cell); z++)
                        {
                            if (!_cells.TryGetValue((x, z), out var list)) _cells[(x, z)] = list = new();
                            list.Add((a, b, c));
                        }
                }
            }
        }

        /// <summary>How far ahead of the camera (along its view) the ray through a point of its view first meets the
        /// ground; infinity where it meets none. The point is given as fractions of the view across and down.</summary>
        public float DepthAlong(Camera cam, float across, float down, float aspect)
        {
            var t = cam.Transform;
            float tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanH = tanV * aspect;
            var dir = t.Forward + t.Right * ((across * 2f - 1f) * tanH) + t.Up * ((1f - down * 2f) * tanV);
            var eye = t.Position;
            if (dir.Y >= 0f) return float.PositiveInfinity;
            // The ray's footprint between the top of the ground and its bottom, cell by cell.
            float t0 = (0.05f - eye.Y) / dir.Y, t1 = (Scenery.LowestGround - 0.01f - eye.Y) / dir.Y;
            var p0 = eye + dir * Math.Max(t0, 0f);
            var p1 = eye + dir * t1;
            float best = float.PositiveInfinity;
            int steps = (int)MathF.Ceiling(Vector2.Distance(new Vector2(p0.X, p0.Z), new Vector2(p1.X, p1.Z)) / (Cell * 0.5f)) + 1;
            var seen = new HashSet<(int, int)>();
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(p0, p1, s / (float)steps);
                var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
                if (!seen.Add(key) || !_cells.TryGetValue(key, out var list)) continue;
                foreach (var (a, b, c) in list)
                {
                    float hit = (a.Y - eye.Y) / dir.Y;
                    var q = eye + dir * hit;
                    if (hit > 0f && Inside(q, a, b, c)) best = MathF.Min(best, hit * Vector3.Dot(dir, t.Forward));
                }
            }
            return best;
        }

        private static bool Inside(Vector3 q, Vector3 a, Vector3 b, Vector3 c)
        {
            static float Side(Vector3 p, Vector3 u, Vector3 v) => (v.X - u.X) * (p.Z - u.Z) - (v.Z - u.Z) * (p.X - u.X);
            float d0 = Side(q, a, b), d1 = Side(q, b, c), d2 = Side(q, c, a);
            return (d0 >= 0f && d1 >= 0f && d2 >= 0f) || (d0 <= 0f && d1 <= 0f && d2 <= 0f);
        }
    }
}
