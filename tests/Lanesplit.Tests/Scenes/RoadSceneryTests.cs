using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Scenes;

/// <summary>The road's ground, cut into roadside strips, still covers every spot of the road once, and each strip
/// keeps to its own stretch and to the grass's reach (so the near ones can be drawn without the haze).</summary>
public sealed class RoadSceneryTests
{
    private const float From = -200f, To = 1400f, Chunk = 200f;

    private static GameObject BuildRoad() =>
        Scenery.BuildRoad(new GameHost(), new Material("lit", new Color32(255, 255, 255)), From, To, Chunk);

    /// <summary>Every mesh under the road, with its object's name and its triangles in world space.</summary>
    private static List<(string Name, Vector3[] Triangles)> WorldMeshes(GameObject road)
    {
        var found = new List<(string, Vector3[])>();
        var filters = new List<MeshFilter>();
        road.GetComponentsInChildren(filters, includeInactive: true);
        foreach (var f in filters)
        {
            var mesh = f.Mesh!;
            var tris = new Vector3[mesh.Triangles.Length];
            for (int i = 0; i < tris.Length; i++) tris[i] = f.Transform.TransformPoint(mesh.Vertices[mesh.Triangles[i]]);
            found.Add((f.GameObject.Name, tris));
        }
        return found;
    }

    /// <summary>The flat, upward-facing triangles at height <paramref name="y"/>, over all the road's meshes.</summary>
    private static List<(Vector2 A, Vector2 B, Vector2 C)> GroundAt(List<(string Name, Vector3[] Triangles)> meshes, float y)
    {
        var layer = new List<(Vector2, Vector2, Vector2)>();
        foreach (var (_, t) in meshes)
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if (MathF.Abs(t[i].Y - y) > 1e-4f || MathF.Abs(t[i + 1].Y - y) > 1e-4f || MathF.Abs(t[i + 2].Y - y) > 1e-4f) continue;
                if (Vector3.Cross(t[i + 1] - t[i], t[i + 2] - t[i]).Y <= 0f) continue;
                layer.Add((new Vector2(t[i].X, t[i].Z), new Vector2(t[i + 1].X, t[i + 1].Z), new Vector2(t[i + 2].X, t[i + 2].Z)));
            }
        return layer;
    }

    private static bool Covers((Vector2 A, Vector2 B, Vector2 C) t, Vector2 p)
    {
        static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(t.A, t.B, p), d2 = Side(t.B, t.C, p), d3 = Side(t.C, t.A, p);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }

    [Theory]
    // The asphalt and the shoulders, the grass beside them, and the fields far out.
    [InlineData(0f, -0.999f, 0.999f)]
    [InlineData(-0.02f, -1.999f, -1.001f)]
    [InlineData(-0.02f, 1.001f, 1.999f)]
    [InlineData(-0.03f, -3.999f, -2.001f)]
    [InlineData(-0.03f, 2.001f, 3.999f)]
    public void Each_spot_of_the_ground_is_covered_once_along_the_whole_road(float y, float fromBand, float toBand)
    {
        // Bands across the road: -1..1 the asphalt and the shoulders, 1..2 the grass out to 80, 2..4 the fields out
        // to 320 (on either side).
        float shoulderLeft = Road.AsphaltLeft - 3f, shoulderRight = Road.AsphaltRight + 3f;
        float X(float band) => band switch
        {
            >= -1f and <= 1f => shoulderLeft + (band + 1f) * 0.5f * (shoulderRight - shoulderLeft),
            > 1f and <= 2f => shoulderRight + (band - 1f) * (80f - shoulderRight),
            < -1f and >= -2f => shoulderLeft + (band + 1f) * (shoulderLeft + 80f),
            > 2f => 80f + (band - 2f) * 0.5f * 240f,
            _ => -80f + (band + 2f) * 0.5f * 240f,
        };
        var layer = GroundAt(WorldMeshes(BuildRoad()), y);
        Assert.NotEmpty(layer);
        // Spots at odd offsets, so none lies on a cut; the cuts of the strips (every 50) are passed on both sides.
        for (float z = From + 0.37f; z < To; z += 12.5f)
        {
            foreach (float dz in stackalloc[] { 0f, 0.25f })
            {
                for (int k = 0; k <= 8; k++)
                {
                    var p = new Vector2(X(fromBand + (toBand - fromBand) * k / 8f), z + dz);
                    int n = 0;
                    foreach (var t in layer) if (Covers(t, p)) n++;
                    Assert.True(n == 1, $"the ground at height {y} covers ({p.X:0.00}, {p.Y:0.00}) {n} times");
                }
            }
        }
        // Nothing of the layer lies beyond the road's ends.
        foreach (var (a, b, c) in layer)
            foreach (var v in stackalloc[] { a, b, c })
                Assert.InRange(v.Y, From, To + 12f);
    }

    [Fact]
    public void Each_roadside_strip_keeps_to_its_stretch_and_within_the_grass_and_the_strips_cover_the_road()
    {
        var meshes = WorldMeshes(BuildRoad());
        var starts = new List<float>();
        foreach (var (name, t) in meshes)
        {
            if (!name.StartsWith("Roadside ", StringComparison.Ordinal)) continue;
            float start = float.Parse(name["Roadside ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            starts.Add(start);
            Assert.NotEmpty(t);
            foreach (var v in t)
            {
                Assert.InRange(v.X, -80f, 80f);
                // A row of trees (one every 8) planted near a strip's end, with its crowns, reaches a little past it.
                Assert.InRange(v.Z, start - 1f, start + Scenery.StripLength + 12f);
            }
        }
        starts.Sort();
        Assert.Equal(From, starts[0]);
        for (int i = 1; i < starts.Count; i++) Assert.Equal(Scenery.StripLength, starts[i] - starts[i - 1], 3);
        Assert.True(starts[^1] + Scenery.StripLength >= To);
        // The road under the rider is in the strips only: no other mesh holds any of the asphalt or the grass.
        var others = meshes.FindAll(m => !m.Name.StartsWith("Roadside ", StringComparison.Ordinal));
        foreach (float y in stackalloc[] { 0f, 0.012f, 0.006f, -0.02f })
            Assert.Empty(GroundAt(others, y));
    }
    /// <summary>Every mesh under <paramref name="obj"/>, depth first, with the path of names down to it.</summary>
    private static List<(string Path, Mesh Mesh)> MeshesUnder(GameObject obj)
    {
        var found = new List<(string, Mesh)>();
        var filters = new List<MeshFilter>();
        obj.GetComponentsInChildren(filters, includeInactive: true);
        foreach (var f in filters)
        {
            var path = f.GameObject.Name;
            for (var t = f.Transform.Parent; t is not null && t != obj.Transform.Parent; t = t.Parent) path = t.GameObject.Name + "/" + path;
            found.Add((path, f.Mesh!));
        }
        return found;
    }

    [Theory]
    // Chunks of one length, and a road whose last chunk is shorter (fewer strips).
    [InlineData(From, To, Chunk)]
    [InlineData(-200f, 1350f, 200f)]
    public void Each_chunk_of_the_road_is_what_that_chunk_built_alone_would_be(float from, float to, float chunk)
    {
        // The chunks are built one after another with the same builders: nothing of one chunk may show up in the
        // next, and no placement carried over may move a chunk's pieces.
        var lit = new Material("lit", new Color32(255, 255, 255));
        var whole = Scenery.BuildRoad(new GameHost(), lit, from, to, chunk);
        int chunks = 0;
        foreach (var part in whole.Transform.Children)
        {
            float z0 = float.Parse(part.GameObject.Name["Road ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var alone = Scenery.BuildRoad(new GameHost(), lit, z0, Math.Min(z0 + chunk, to), chunk);
            var expected = MeshesUnder(Assert.Single(alone.Transform.Children).GameObject);
            var actual = MeshesUnder(part.GameObject);
            Assert.Equal(expected.Select(m => m.Path), actual.Select(m => m.Path));
            for (int i = 0; i < expected.Count; i++)
            {
                var (e, a) = (expected[i].Mesh, actual[i].Mesh);
                Assert.Equal(e.Vertices, a.Vertices);
                Assert.Equal(e.Normals, a.Normals);
                Assert.Equal(e.Colors, a.Colors);
                Assert.Equal(e.Triangles, a.Triangles);
            }
            chunks++;
        }
        Assert.Equal((int)MathF.Ceiling((to - from) / chunk), chunks);
    }

    [Fact]
    public void The_lamps_and_reflectors_glow_in_their_strip_s_own_mesh_near_and_afar()
    {
        // The lamps' heads and the rails' reflectors: the only glowing faces of the roadside.
        var glowing = new HashSet<Color32> { new(255, 246, 200), new(255, 150, 30) };
        var filters = new List<MeshFilter>();
        BuildRoad().GetComponentsInChildren(filters, includeInactive: true);
        int lit = 0, glows = 0;
        foreach (var f in filters.Where(f => f.GameObject.Name.StartsWith("Roadside", StringComparison.Ordinal)))
            foreach (var mesh in new[] { f.Mesh!, f.Mesh!.Distant!.Mesh, f.Mesh!.Distant!.Mesh.Distant!.Mesh })
                for (int i = 0; i < mesh.Vertices.Length; i++)
                {
                    // A corner glows by having no normal (the drawing's sign for it); every other corner has a true one.
                    bool glow = mesh.Normals[i] == Vector3.Zero;
                    Assert.True(glow || MathF.Abs(mesh.Normals[i].Length() - 1f) < 1e-4f, $"{f.GameObject.Name}: normal {mesh.Normals[i]}");
                    Assert.Equal(glowing.Contains(mesh.Colors[i]), glow);
                    if (glow) glows++;
                    else lit++;
                }
        Assert.True(glows > 0 && lit > glows);
        // The whole roadside is one object a strip, with nothing beside it to draw.
        Assert.All(filters, f => Assert.DoesNotContain("lights", f.GameObject.Name, StringComparison.Ordinal));
    }
}
