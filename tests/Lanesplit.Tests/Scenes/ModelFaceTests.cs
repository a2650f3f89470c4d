using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Scenes;

/// <summary>Only the outer side of a face is drawn, so every face must turn its outer side outward: a face wound the
/// wrong way round is a hole in the model.</summary>
[Collection("GameState")]
public sealed class ModelFaceTests
{
    private static readonly Color32 Grey = new(128, 128, 128);

    public static TheoryData<string, string> Solids() => new()
    {
        { "box", "plain" }, { "box", "turned" }, { "box", "mirrored" },
        { "wedge", "plain" }, { "wedge", "mirrored" },
        { "cylinder x", "plain" }, { "cylinder x", "turned" },
        { "cylinder y", "plain" }, { "cylinder y", "mirrored" },
        { "open cylinder y", "plain" },
        { "cone", "plain" }, { "cone", "turned" },
        { "blob", "plain" }, { "blob", "mirrored" },
        { "ground", "plain" },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_of_a_solid_turns_its_outer_side_away_from_the_solid(string solid, string placement)
    {
        var m = new MeshBuilder();
        var place = placement switch
        {
            "turned" => Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateRotationY(-1.1f) * Matrix4x4.CreateTranslation(3f, 1f, -2f),
            "mirrored" => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0.5f, 0f, 4f),
            _ => Matrix4x4.Identity,
        };
        m.Placement = place;
        var c = new Vector3(1f, 2f, 3f);
        Vector3 middle = c;
        switch (solid)
        {
            case "box": m.Box(c, new Vector3(2f, 1f, 3f), Grey); break;
            case "wedge": m.Wedge(c, new Vector3(2f, 1f, 3f), 0.4f, Grey, Grey); break;
            case "cylinder x": m.CylinderX(c, 0.6f, 1.5f, 8, Grey, Grey); break;
            case "cylinder y": m.CylinderY(c, 0.6f, 1.5f, 6, Grey, Grey); break;
            case "open cylinder y": m.CylinderY(c, 0.6f, 1.5f, 4, Grey, Grey, capped: false); break;
            case "cone": m.Cone(c, 1.5f, 3f, 6, Grey); middle = c + new Vector3(0f, 1f, 0f); break;
            case "blob": m.Blob(c, new Vector3(1.2f, 0.8f, 1.4f), Grey); break;
            case "ground": m.Ground(-2f, 3f, 1f, 9f, 0f, Grey); middle = new Vector3(0.5f, -1f, 5f); break;
        }
        middle = Vector3.Transform(middle, place);
        var mesh = m.ToMesh(solid);
        Assert.NotEmpty(mesh.Triangles);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, d) = (mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            var outer = Vector3.Cross(b - a, d - a);
            var centroid = (a + b + d) / 3f;
            Assert.True(Vector3.Dot(outer, centroid - middle) > 0f, $"{solid} ({placement}): triangle {i / 3} faces inward");
            // The normal stored for lighting agrees with the side that is drawn.
            Assert.True(Vector3.Dot(outer, mesh.Normals[t[i]]) > 0f, $"{solid} ({placement}): triangle {i / 3} is lit from inside");
        }
    }

    /// <summary>Rays shot at every model of the ride from all round it must first meet the outer side of a face;
    /// meeting an inner side first means the model shows a hole there.</summary>
    [Fact]
    public void Every_model_of_the_ride_shows_its_outer_side_from_every_direction()
    {
        using var world = new GameWorld();
        world.LoadGame(new GameConfig());
        var host = world.Host;
        var filters = new List<MeshFilter>();
        foreach (var root in host.Scenes.LoadedScenes.SelectMany(s => s.RootObjects))
        {
            // The road's scenery stands on the ground and is seen only from above it.
            if (root.Name == "Road") continue;
            root.GetComponentsInChildren(filters, includeInactive: true);
        }
        // Shadows lie flat on the road like its markings, and are seen only from above as well.
        filters.RemoveAll(f => f.GameObject.Name == "shadow");
        var meshes = filters.Select(f => f.Mesh).OfType<Mesh>().Where(m => m.Triangles.Length > 0).Distinct().ToList();
        Assert.True(meshes.Count >= 20, $"only {meshes.Count} models were found");
        var faults = new List<string>();
        foreach (var mesh in meshes)
        {
            int inward = InwardHits(mesh, out int hits);
            if (hits == 0) faults.Add($"{mesh.Name}: no ray met it");
            else if (inward > 0) faults.Add($"{mesh.Name}: {inward} of {hits} rays met an inner side first");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static int InwardHits(Mesh mesh, out int hits)
    {
        var box = mesh.LocalBounds;
        float radius = box.Extents.Length() * 2f + 1f;
        hits = 0;
        int inward = 0;
        for (int dx = -1; dx <= 1; dx++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dz = -1; dz <= 1; dz++)
        {
            if (dx == 0 && dy == 0 && dz == 0) continue;
            // Turned a little off the grid, so no ray runs exactly along an edge of a part built square to the axes.
            var dir = -Vector3.Normalize(new Vector3(dx + 0.031f, dy - 0.017f, dz + 0.023f));
            // Aimed at a point inside every face, so even small parts far apart are met.
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var target = mesh.Vertices[t[i]] * 0.5f + mesh.Vertices[t[i + 1]] * 0.3f + mesh.Vertices[t[i + 2]] * 0.2f;
                if (FirstHit(mesh, target - dir * radius, dir, out float gap, out float margin) is not { } normal) continue;
                // Two faces met at the same spot (parts that touch), or a ray along an edge, leave it open which
                // face shows there.
                if (gap < 1e-4f * radius || margin < 1e-3f) continue;
                // Glancing hits along an edge say nothing about the face's side.
                float facing = Vector3.Dot(normal, dir);
                if (MathF.Abs(facing) < 0.05f) continue;
                hits++;
                if (facing > 0f) inward++;
            }
        }
        return inward;
    }

    /// <summary>The outer direction (by winding) of the first triangle the ray meets, if any; how much nearer it is
    /// than the next one met, and how far inside its triangle (in barycentric terms) the ray passes.</summary>
    private static Vector3? FirstHit(Mesh mesh, Vector3 origin, Vector3 dir, out float gap, out float margin)
    {
        margin = 0f;
        float best = float.MaxValue, second = float.MaxValue;
        Vector3? found = null;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = mesh.Vertices[t[i]];
            var e1 = mesh.Vertices[t[i + 1]] - a;
            var e2 = mesh.Vertices[t[i + 2]] - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = origin - a;
            float bu = Vector3.Dot(s, p) / det;
            // Slightly widened, so a ray through the seam between two faces meets both rather than neither.
            const float Seam = 1e-4f;
            if (bu < -Seam || bu > 1f + Seam) continue;
            var q = Vector3.Cross(s, e1);
            float bv = Vector3.Dot(dir, q) / det;
            if (bv < -Seam || bu + bv > 1f + Seam) continue;
            float dist = Vector3.Dot(e2, q) / det;
            if (dist <= 0f) continue;
            if (dist >= best) { second = Math.Min(second, dist); continue; }
            second = best;
            best = dist;
            margin = Math.Min(Math.Min(bu, bv), 1f - bu - bv);
            var n = Vector3.Cross(e1, e2);
            found = n.LengthSquared() > 0f ? Vector3.Normalize(n) : null;
        }
        gap = second - best;
        return found;
    }
}
