using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>Builds flat-shaded, vertex-coloured meshes from simple solids: every face has its own corners, normal
/// and colour, so the models read as low-poly.</summary>
/// <remarks>Every face is wound counter-clockwise seen from outside, and only that side of it is drawn.</remarks>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _triangles = new();

    /// <summary>Turn and offset applied to every solid added (to build a part at an angle).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _vertices.Count;

    /// <summary>Marks what this builder holds as fine detail: as a part of a mesh (see <see cref="Join"/>) it is drawn
    /// only where one unit spans more than this many pixels (see <see cref="MeshPart.DetailPixels"/>); 0 for always.</summary>
    public float DetailPixels { get; set; }

    /// <summary>Where the eye may be when the mesh is drawn (in the mesh's frame), or null for anywhere: a face turned
    /// away from all of it is left out, as the drawing would drop it anyway.</summary>
    public Bounds? Eyes { get; set; }

    /// <summary>How the eye may look when the mesh is drawn: ahead along +z, every direction its view takes in within
    /// this many degrees (under 90) of it; or null for any way. A face turned so far ahead that none of those
    /// directions meets its front is left out: an eye looking that way sees it from behind or edge-on, wherever it is.</summary>
    public float? SightDegrees
    {
        get => _sightDegrees;
        set
        {
            _sightDegrees = value;
            _sightCutoff = value is { } degrees ? MathF.Sin(degrees * MathF.PI / 180f) : float.PositiveInfinity;
        }
    }

    private float? _sightDegrees;
    // A face whose normal leans ahead by this much or more (its z) faces away from every direction of the sight.
    private float _sightCutoff = float.PositiveInfinity;

    /// <summary>One flat face from three or more corners in counter-clockwise order seen from outside.</summary>
    /// <remarks>The corners come as a span, so a face made from a list of corners puts them on the stack, not in an
    /// array of their own: the road alone is some hundred thousand faces, made while the game starts.</remarks>
    public void Face(Color32 color, params ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length < 3) return;
        int start = _vertices.Count;
        Span<Vector3> placed = corners.Length <= 16 ? stackalloc Vector3[corners.Length] : new Vector3[corners.Length];
        // A mirroring placement would turn the face inside out; its corners are taken the other way round.
        bool mirrored = Placement.GetDeterminant() < 0f;
        for (int i = 0; i < corners.Length; i++) placed[i] = Vector3.Transform(corners[mirrored ? corners.Length - 1 - i : i], Placement);
        var normal = Vector3.Cross(placed[1] - placed[0], placed[2] - placed[0]);
        normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
        if (Eyes is { } eyes && !TurnedToward(eyes, placed[0], normal)) return;
        if (normal.Z >= _sightCutoff) return;
        for (int i = 0; i < placed.Length; i++)
        {
            _vertices.Add(placed[i]);
            _normals.Add(normal);
            _colors.Add(color);
        }
        for (int i = 1; i + 1 < placed.Length; i++)
        {
            _triangles.Add(start);
            _triangles.Add(start + i);
            _triangles.Add(start + i + 1);
        }
    }

    /// <summary>Whether a face through <paramref name="point"/> with <paramref name="normal"/> has its front to some
    /// point of <paramref name="eyes"/>: the eye nearest its front side decides.</summary>
    private static bool TurnedToward(Bounds eyes, Vector3 point, Vector3 normal)
    {
        var e = eyes.Extents;
        return Vector3.Dot(normal, eyes.Center - point) + MathF.Abs(normal.X) * e.X + MathF.Abs(normal.Y) * e.Y + MathF.Abs(normal.Z) * e.Z > 0f;
    }

    /// <summary>A box around a centre; one colour for all faces.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color) => Box(center, size, color, color, color);

    /// <summary>A box whose top, sides and bottom may differ in colour (a lit top reads better from the camera); only
    /// the faces in <paramref name="faces"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color32 top, Color32 sides, Color32 bottom, BoxFaces faces = BoxFaces.All)
    {
        var h = size * 0.5f;
        var a = center + new Vector3(-h.X, -h.Y, -h.Z);
        var b = center + new Vector3(h.X, -h.Y, -h.Z);
        var c = center + new Vector3(h.X, -h.Y, h.Z);
        var d = center + new Vector3(-h.X, -h.Y, h.Z);
        var e = center + new Vector3(-h.X, h.Y, -h.Z);
        var f = center + new Vector3(h.X, h.Y, -h.Z);
        var g = center + new Vector3(h.X, h.Y, h.Z);
        var k = center + new Vector3(-h.X, h.Y, h.Z);
        if ((faces & BoxFaces.Top) != 0) Face(top, e, k, g, f);
        if ((faces & BoxFaces.Bottom) != 0) Face(bottom, a, b, c, d);
        if ((faces & BoxFaces.Back) != 0) Face(sides, a, e, f, b);
        if ((faces & BoxFaces.Front) != 0) Face(sides, c, g, k, d);
        if ((faces & BoxFaces.Right) != 0) Face(sides, b, f, g, c);
        if ((faces & BoxFaces.Left) != 0) Face(sides, d, k, e, a);
    }

    /// <summary>A wedge over a footprint: full height at the back (-z), falling to <paramref name="frontHeight"/> at
    /// the front (+z); fairings, windscreens and car bonnets.</summary>
    public void Wedge(Vector3 center, Vector3 size, float frontHeight, Color32 top, Color32 sides)
    {
        var h = size * 0.5f;
        float y0 = center.Y - h.Y;
        float yBack = center.Y + h.Y;
        float yFront = y0 + Math.Clamp(frontHeight, 0f, size.Y);
        float x0 = center.X - h.X, x1 = center.X + h.X, z0 = center.Z - h.Z, z1 = center.Z + h.Z;
        var a = new Vector3(x0, y0, z0);
        var b = new Vector3(x1, y0, z0);
        var c = new Vector3(x1, y0, z1);
        var d = new Vector3(x0, y0, z1);
        var e = new Vector3(x0, yBack, z0);
        var f = new Vector3(x1, yBack, z0);
        var g = new Vector3(x1, yFront, z1);
        var k = new Vector3(x0, yFront, z1);
        Face(top, e, k, g, f);
        Face(sides, a, b, c, d);
        Face(sides, a, e, f, b);
        if (yFront > y0) Face(sides, c, g, k, d);
        Face(sides, b, f, g, c);
        Face(sides, d, k, e, a);
    }

    /// <summary>A cylinder along the x axis (wheels, exhausts, bars seen from the side) with flat caps.</summary>
    public void CylinderX(Vector3 center, float radius, float length, int segments, Color32 tread, Color32 caps)
    {
        segments = Math.Max(3, segments);
        float hx = length * 0.5f;
        Span<Vector3> left = stackalloc Vector3[segments];
        Span<Vector3> right = stackalloc Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var ring = new Vector3(0f, MathF.Sin(a) * radius, MathF.Cos(a) * radius);
            left[i] = center + ring + new Vector3(-hx, 0f, 0f);
            right[segments - 1 - i] = center + ring + new Vector3(hx, 0f, 0f);
        }
        Face(caps, left);
        Face(caps, right);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            var l0 = center + new Vector3(-hx, MathF.Sin(MathF.Tau * i / segments) * radius, MathF.Cos(MathF.Tau * i / segments) * radius);
            var l1 = center + new Vector3(-hx, MathF.Sin(MathF.Tau * j / segments) * radius, MathF.Cos(MathF.Tau * j / segments) * radius);
            var r0 = l0 + new Vector3(length, 0f, 0f);
            var r1 = l1 + new Vector3(length, 0f, 0f);
            Face(tread, l0, r0, r1, l1);
        }
    }

    /// <summary>An upright cylinder (posts, trunks, lamps) with flat caps.</summary>
    public void CylinderY(Vector3 center, float radius, float height, int segments, Color32 side, Color32 caps, bool capped = true)
    {
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        Span<Vector3> top = stackalloc Vector3[segments];
        Span<Vector3> bottom = stackalloc Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var ring = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            top[segments - 1 - i] = center + ring + new Vector3(0f, hy, 0f);
            bottom[i] = center + ring - new Vector3(0f, hy, 0f);
        }
        if (capped)
        {
            Face(caps, top);
            Face(caps, bottom);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * j / segments;
            var b0 = center + new Vector3(MathF.Cos(a0) * radius, -hy, MathF.Sin(a0) * radius);
            var b1 = center + new Vector3(MathF.Cos(a1) * radius, -hy, MathF.Sin(a1) * radius);
            Face(side, b0, b0 + new Vector3(0f, height, 0f), b1 + new Vector3(0f, height, 0f), b1);
        }
    }

    /// <summary>An upright cone (tree crowns) standing on its base centre.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int segments, Color32 side)
    {
        segments = Math.Max(3, segments);
        var apex = baseCenter + new Vector3(0f, height, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            Face(side.Scale(0.85f + 0.15f * MathF.Cos(a0)), p0, apex, p1);
        }
    }

    /// <summary>A low-poly ball squashed to <paramref name="radii"/> (round tree crowns, bushes), lighter on top.</summary>
    // Few faces: the crowns stand by the hundred along the road and are seen at speed.
    public void Blob(Vector3 center, Vector3 radii, Color32 color) => Blob(center, radii, color, 6, 3);

    /// <summary>A low-poly ball as <see cref="Blob(Vector3, Vector3, Color32)"/>, with <paramref name="segments"/>
    /// faces round and <paramref name="rings"/> (two or more) from top to bottom.</summary>
    public void Blob(Vector3 center, Vector3 radii, Color32 color, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            var shade = color.Scale(1.08f - 0.22f * r / (rings - 1));
            for (int s = 0; s < segments; s++)
            {
                // Odd rings are turned half a segment, so the crown does not look like a lathe part.
                float off = (r % 2) * MathF.PI / segments;
                float a0 = MathF.Tau * s / segments + off, a1 = MathF.Tau * (s + 1) / segments + off;
                var p00 = center + Point(t0, a0, radii);
                var p01 = center + Point(t0, a1, radii);
                var p10 = center + Point(t1, a0, radii);
                var p11 = center + Point(t1, a1, radii);
                if (r == 0) Face(shade, p00, p11, p10);
                else if (r == rings - 1) Face(shade, p00, p01, p10);
                else Face(shade, p00, p01, p11, p10);
            }
        }

        static Vector3 Point(float theta, float phi, Vector3 radii) =>
            new(MathF.Sin(theta) * MathF.Cos(phi) * radii.X, MathF.Cos(theta) * radii.Y, MathF.Sin(theta) * MathF.Sin(phi) * radii.Z);
    }

    /// <summary>A flat rectangle lying on the ground at height <paramref name="y"/>, facing up.</summary>
    public void Ground(float x0, float x1, float z0, float z1, float y, Color32 color) =>
        Face(color, new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0));

    /// <summary>
    /// A shadow on the ground under something of the given half width and half length, centred on the origin: an
    /// octagon a shade darker in its middle than at its rim, so it reads as soft-edged without blending.
    /// </summary>
    public void GroundShadow(float halfWidth, float halfLength, float y, Color32 core, Color32 rim)
    {
        float cx = halfWidth * 0.55f, cz = halfLength * 0.8f;
        // The rim: a band round the core with cut corners.
        var outer = new[]
        {
            new Vector3(-cx, y, -halfLength), new Vector3(-halfWidth, y, -cz), new Vector3(-halfWidth, y, cz),
            new Vector3(-cx, y, halfLength), new Vector3(cx, y, halfLength), new Vector3(halfWidth, y, cz),
            new Vector3(halfWidth, y, -cz), new Vector3(cx, y, -halfLength),
        };
        var inner = new Vector3[outer.Length];
        for (int i = 0; i < outer.Length; i++)
            inner[i] = new Vector3(outer[i].X * 0.72f, y + 0.002f, outer[i].Z * 0.85f);
        for (int i = 0; i < outer.Length; i++)
        {
            int j = (i + 1) % outer.Length;
            Face(rim, outer[i], outer[j], inner[j], inner[i]);
        }
        // The core: the inner octagon as a fan of quads from its first corner.
        Face(core, inner[0], inner[1], inner[2], inner[3]);
        Face(core, inner[0], inner[3], inner[4], inner[7]);
        Face(core, inner[7], inner[4], inner[5], inner[6]);
    }

    /// <summary>Empties the builder for another mesh (meshes already made keep their own copies), and puts the
    /// placement back to none; the room its lists have grown to is kept.</summary>
    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _triangles.Clear();
        Placement = Matrix4x4.Identity;
    }

    /// <summary>The mesh, with <paramref name="glowing"/>'s faces after its own as glowing ones: their corners carry no
    /// normal, which the drawing takes for a corner that glows (lamps, lights), so the two are one draw.</summary>
    public Mesh ToMesh(string name, MeshBuilder glowing) => Join(name, [(this, glowing)]);

    /// <summary>One mesh of several parts, in their order, each its lit builder's faces and then its glowing
    /// builder's (see <see cref="ToMesh(string, MeshBuilder)"/>); with more than one part that has faces, the mesh
    /// keeps where each lies and its box (<see cref="Mesh.Parts"/>), so the drawing can leave out those out of view.</summary>
    public static Mesh Join(string name, ReadOnlySpan<(MeshBuilder? Lit, MeshBuilder? Glowing)> parts)
    {
        int vertexCount = 0, indexCount = 0, filled = 0;
        foreach (var (lit, glowing) in parts)
        {
            int indices = (lit?._triangles.Count ?? 0) + (glowing?._triangles.Count ?? 0);
            vertexCount += (lit?._vertices.Count ?? 0) + (glowing?._vertices.Count ?? 0);
            indexCount += indices;
            if (indices > 0) filled++;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color32[vertexCount];
        var triangles = new int[indexCount];
        var runs = filled > 1 ? new MeshPart[filled] : null;
        int v = 0, t = 0, run = 0;
        foreach (var (lit, glowing) in parts)
        {
            int firstVertex = v, firstIndex = t;
            // A glowing face's corners keep the zero normal they were made with.
            if (lit is not null) Append(lit, withNormals: true, vertices, normals, colors, triangles, ref v, ref t);
            if (glowing is not null) Append(glowing, withNormals: false, vertices, normals, colors, triangles, ref v, ref t);
            if (runs is null || t == firstIndex) continue;
            float detail = MathF.Max(lit?.DetailPixels ?? 0f, glowing?.DetailPixels ?? 0f);
            runs[run++] = new MeshPart(firstIndex / 3, (t - firstIndex) / 3, Bounds.Around(vertices.AsSpan(firstVertex, v - firstVertex)), detail);
        }
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Colors = colors, Triangles = triangles, Parts = runs };
        mesh.MarkChanged();
        return mesh;
    }

    private static void Append(MeshBuilder from, bool withNormals, Vector3[] vertices, Vector3[] normals, Color32[] colors, int[] triangles, ref int v, ref int t)
    {
        from._vertices.CopyTo(vertices, v);
        if (withNormals) from._normals.CopyTo(normals, v);
        from._colors.CopyTo(colors, v);
        for (int i = 0; i < from._triangles.Count; i++) triangles[t + i] = from._triangles[i] + v;
        v += from._vertices.Count;
        t += from._triangles.Count;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Adds an object with the mesh and a material under <paramref name="parent"/>.</summary>
    public GameObject ToObject(GameHost host, string name, Transform? parent, Material material) =>
        Place(host, name, parent, ToMesh(name), material);

    /// <summary>Adds an object that draws <paramref name="mesh"/> with a material under <paramref name="parent"/>.</summary>
    public static GameObject Place(GameHost host, string name, Transform? parent, Mesh mesh, Material material)
    {
        var obj = new GameObject(host, name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }
}

/// <summary>The faces of a box, by the way each faces: up, down, back (-z, toward an eye behind it on the road), front
/// (+z), right (+x) and left (-x).</summary>
[Flags]
internal enum BoxFaces
{
    Top = 1,
    Bottom = 2,
    Back = 4,
    Front = 8,
    Right = 16,
    Left = 32,
    All = Top | Bottom | Back | Front | Right | Left,
}
