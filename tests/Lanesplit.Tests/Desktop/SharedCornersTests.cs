using System.Numerics;
using Lanesplit.Desktop.Rendering;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Desktop;

public sealed class SharedCornersTests
{
    /// <summary>
    /// Each name needs a case in Build; one without would fall through the switch to a builder
    /// nothing was added to.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "blob", "shadow", "road", "bike" };

    private static IEnumerable<Mesh> Chain(Mesh mesh)
    {
        for (var m = mesh; m is not null; m = m.Distant?.Mesh) yield return m;
    }

    private static List<Mesh> Build(string shape)
    {
        var m = new MeshBuilder();
        var red = new Color32(200, 40, 40);
        var green = new Color32(40, 200, 40);
        switch (shape)
        {
            case "box": m.Box(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 1f, 2f), red, green, red.Scale(0.5f)); break;
            case "cylinder": m.CylinderY(Vector3.Zero, 0.3f, 2f, 6, red, green); break;
            case "cone": m.Cone(Vector3.Zero, 2f, 3f, 6, green); break;
            case "blob": m.Blob(Vector3.One, new Vector3(1.2f, 1f, 1.2f), green); break;
            case "shadow": m.GroundShadow(0.5f, 1f, 0.01f, red, green); break;
            case "road":
                var road = Scenery.BuildRoad(new GameHost(), new Material("lit", new Color32(255, 255, 255)), 0f, 200f, 200f);
                var filters = new List<MeshFilter>();
                road.GetComponentsInChildren(filters, includeInactive: true);
                // The roadside's stand-ins for afar, and theirs, go up to the GPU the same way.
                return filters.SelectMany(f => Chain(f.Mesh!)).ToList();
            case "bike":
                return BikeModels.Parts(MotoEnum.Police).Select(p => p.Mesh).ToList();
        }
        return [m.ToMesh(shape)];
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_keeps_its_corners_and_winding_and_ends_on_a_corner_that_carries_its_face(string shape)
    {
        int before = 0, after = 0;
        foreach (var mesh in Build(shape))
        {
            var (source, shared) = SharedCorners.Share(mesh.Vertices, mesh.Triangles, i => (mesh.Normals[i], mesh.Colors[i]));
            before += mesh.Vertices.Length;
            after += source.Count;
            Assert.Equal(mesh.Triangles.Length, shared.Count);
            for (int t = 0; t < shared.Count; t += 3)
            {
                var was = new[] { mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]] };
                var now = new[] { mesh.Vertices[source[shared[t]]], mesh.Vertices[source[shared[t + 1]]], mesh.Vertices[source[shared[t + 2]]] };
                // The same three places in the same turn: the triangle faces the way it did.
                int r = Array.IndexOf(was, now[0]);
                Assert.True(r >= 0, $"{shape}: triangle {t / 3} lost a corner");
                Assert.Equal(was[(r + 1) % 3], now[1]);
                Assert.Equal(was[(r + 2) % 3], now[2]);
                // Its last corner gives the whole triangle its light and colour: the face's own.
                int last = source[shared[t + 2]];
                Assert.Equal(mesh.Normals[mesh.Triangles[t]], mesh.Normals[last]);
                Assert.Equal(mesh.Colors[mesh.Triangles[t]], mesh.Colors[last]);
            }
        }
        // Faces meet at their edges, so there are fewer corners than faces' corners.
        Assert.True(after < before, $"{shape}: {before} -> {after}");
    }

    [Fact]
    public void A_box_needs_only_its_eight_corners()
    {
        var m = new MeshBuilder();
        m.Box(Vector3.Zero, Vector3.One, new Color32(10, 20, 30), new Color32(40, 50, 60), new Color32(70, 80, 90));
        var mesh = m.ToMesh("box");
        var (source, _) = SharedCorners.Share(mesh.Vertices, mesh.Triangles, i => (mesh.Normals[i], mesh.Colors[i]));
        // Six faces with four corners each make 24. Eight places are enough because the two
        // triangles of a face can end on the same corner, so only six corners have to carry a
        // face.
        Assert.Equal(24, mesh.Vertices.Length);
        Assert.Equal(8, source.Count);
    }

    [Fact]
    public void Two_faces_of_different_colours_on_the_same_three_places_end_on_different_corners()
    {
        // A leaf seen from both sides: the same triangle twice, turned the other way and coloured differently.
        Vector3[] places = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
        var up = new Color32(0, 255, 0);
        var down = new Color32(0, 80, 0);
        int[] triangles = [0, 1, 2, 3, 4, 5];
        // Vertices 0 to 2 belong to the upper face and 3 to 5 to the lower one, so a source index
        // tells which face a corner's colour came from.
        var (source, shared) = SharedCorners.Share(places, triangles, i => (i < 3 ? Vector3.UnitZ : -Vector3.UnitZ, i < 3 ? up : down));
        // Three places are enough: each face ends on a corner of its own, and lends the other its other two.
        Assert.Equal(3, source.Count);
        // Elements 2 and 5 are the last corners of the two triangles.
        Assert.NotEqual(shared[2], shared[5]);
        Assert.True(source[shared[2]] < 3);
        Assert.True(source[shared[5]] >= 3);
    }
}
