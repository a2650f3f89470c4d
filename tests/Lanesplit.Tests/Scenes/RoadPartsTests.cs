using System.Numerics;
using Lanesplit.Desktop.Rendering;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Scenes;

/// <summary>The road's strips and chunks are drawn in parts, only those a view takes in, and their parts of fine
/// detail only near: a triangle left out must never be one the view could show, but for detail too far off (how thin
/// it is there, as the game's cameras see it, is RoadEyesTests').</summary>
public sealed class RoadPartsTests
{
    private static readonly Color32 Grey = new(120, 120, 120);

    [Fact]
    public void Joined_builders_keep_their_faces_in_order_as_parts_with_the_box_of_each_part_s_corners()
    {
        var left = new MeshBuilder();
        left.Box(new Vector3(-30f, 1f, 10f), new Vector3(2f, 2f, 2f), Grey);
        var empty = new MeshBuilder();
        var middle = new MeshBuilder();
        middle.Ground(-5f, 5f, 0f, 50f, 0f, Grey);
        var glow = new MeshBuilder();
        glow.Box(new Vector3(4f, 7f, 20f), new Vector3(0.5f, 0.1f, 0.3f), Grey);
        var right = new MeshBuilder();
        right.Cone(new Vector3(40f, 0f, 30f), 3f, 6f, 5, Grey);
        // Fine detail, drawn only near.
        right.DetailPixels = 7f;

        var mesh = MeshBuilder.Join("joined", [(left, null), (empty, null), (middle, glow), (null, null), (right, null)]);

        // The empty parts leave no run; the others follow each other and cover every triangle once.
        var parts = Assert.IsType<MeshPart[]>(mesh.Parts);
        Assert.Equal(3, parts.Length);
        int next = 0;
        foreach (var part in parts)
        {
            Assert.Equal(next, part.FirstTriangle);
            Assert.True(part.TriangleCount > 0);
            next += part.TriangleCount;
        }
        Assert.Equal(mesh.Triangles.Length / 3, next);
        // Each box is exactly that of its triangles' corners: the box, the lamp and the cone.
        var centres = new[] { new Vector3(-30f, 1f, 10f), new Vector3(0f, 3.5f, 25f), new Vector3(40f, 3f, 30f) };
        for (int p = 0; p < parts.Length; p++)
        {
            var corners = new List<Vector3>();
            for (int t = parts[p].FirstTriangle; t < parts[p].FirstTriangle + parts[p].TriangleCount; t++)
                for (int k = 0; k < 3; k++) corners.Add(mesh.Vertices[mesh.Triangles[t * 3 + k]]);
            var box = Bounds.FromMinMax(corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max));
            Assert.Equal(box.Min, parts[p].Bounds.Min);
            Assert.Equal(box.Max, parts[p].Bounds.Max);
            Assert.True(Vector3.Distance(centres[p], box.Center) < 0.5f, $"part {p} centred at {box.Center}");
            Assert.Equal(p == 2 ? 7f : 0f, parts[p].DetailPixels);
        }
        // The glowing faces are the middle part's, after its own, with no normal.
        int lit = middle.VertexCount, glowing = glow.VertexCount;
        int firstGlowing = left.VertexCount + lit;
        Assert.All(Enumerable.Range(firstGlowing, glowing), i => Assert.Equal(Vector3.Zero, mesh.Normals[i]));
        Assert.All(Enumerable.Range(0, firstGlowing), i => Assert.NotEqual(Vector3.Zero, mesh.Normals[i]));

        // One part with faces is drawn whole: no parts.
        Assert.Null(MeshBuilder.Join("one", [(middle, glow), (empty, null)]).Parts);
        Assert.Null(middle.ToMesh("lamp", glow).Parts);
    }

    public static TheoryData<float, int> Shapes => new()
    {
        // Width over height: the default window, a tall phone-like one, a square one and a wide one.
        { 480f / 800f, 1 },
        { 1080f / 1920f, 2 },
        { 1f, 3 },
        { 1280f / 720f, 4 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void What_a_view_leaves_out_of_the_road_s_parts_is_all_outside_it_or_in_full_fog_or_a_sliver_of_detail(float aspect, int seed)
    {
        var chunks = Scenery.MakeRoad(-200f, 1400f, 200f);
        var meshes = chunks.Select(c => c.Mesh).Concat(chunks.SelectMany(c => c.Strips.Select(s => s.Mesh))).ToList();
        Assert.All(meshes, m => Assert.NotNull(m.Parts));
        var view = new ViewVolume();
        var random = new Random(seed);
        const float fov = 62f, near = 0.5f, far = 260f, fogStart = 200f, fogEnd = 250f;
        long drawn = 0, leftOut = 0, slivers = 0;
        var runs = new List<TriangleRun>();
        for (int v = 0; v < 40; v++)
        {
            // An eye where the game's cameras may be, looking ahead along the road and down onto it, turned a little.
            var eyes = Scenery.RoadEyes;
            var eye = new Vector3(
                float.Lerp(eyes.Min.X, eyes.Max.X, random.NextSingle()),
                float.Lerp(1f, 12f, random.NextSingle()),
                float.Lerp(-150f, 1100f, random.NextSingle()));
            float pitch = float.Lerp(-2f, 30f, random.NextSingle()) * MathF.PI / 180f, yaw = float.Lerp(-8f, 8f, random.NextSingle()) * MathF.PI / 180f;
            var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
            view.Set(eye, forward, Vector3.UnitY, fov, aspect, 800f, far, fogStart, fogEnd);
            // The picture's own test, apart from the view's: a corner's place in the projection's clip space.
            var clip = Matrix4x4.CreateLookAt(eye, eye + forward, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, near, far);
            foreach (var mesh in meshes)
            {
                if (!view.InView(mesh.LocalBounds, Matrix4x4.Identity, out _, out bool hazed)) continue;
                runs.Clear();
                var kept = new bool[mesh.Triangles.Length / 3];
                if (view.PartsInView(mesh.Parts!, Matrix4x4.Identity, runs, ref hazed))
                    foreach (var run in runs)
                        for (int t = run.First; t < run.First + run.Count; t++)
                        {
                            Assert.False(kept[t], $"{mesh.Name}, triangle {t} drawn twice");
                            kept[t] = true;
                            drawn++;
                        }
                for (int t = 0; t < kept.Length; t++)
                {
                    if (kept[t]) continue;
                    leftOut++;
                    Span<Vector3> corners = [mesh.Vertices[mesh.Triangles[t * 3]], mesh.Vertices[mesh.Triangles[t * 3 + 1]], mesh.Vertices[mesh.Triangles[t * 3 + 2]]];
                    if (Unseen(corners, clip, eye, fogEnd)) continue;
                    // Else it is fine detail, left out where a unit at its part spans too few pixels.
                    var part = mesh.Parts!.Single(p => t >= p.FirstTriangle && t < p.FirstTriangle + p.TriangleCount);
                    float nearest = Vector3.Distance(eye, Vector3.Clamp(eye, part.Bounds.Min, part.Bounds.Max));
                    Assert.True(part.DetailPixels > 0f && view.FocalPixels <= part.DetailPixels * nearest,
                        $"{mesh.Name}, triangle {t} ({corners[0]}, {corners[1]}, {corners[2]}) left out of the view from {eye} along {forward}");
                    slivers++;
                }
            }
        }
        // The parts do leave a good deal out: the trees and the land beside a narrow view, the land beside a wide one
        // when it is near.
        Assert.True(leftOut > drawn / 10, $"{leftOut} triangles left out, {drawn} drawn");
        Assert.True(slivers > 0, "no detail left out");
    }

    /// <summary>Whether no point of a triangle can show: all its corners lie beyond one of the projection's planes, or
    /// all past the fog's end and below the haze's top.</summary>
    private static bool Unseen(ReadOnlySpan<Vector3> corners, Matrix4x4 clip, Vector3 eye, float fogEnd)
    {
        var c = new Vector4[3];
        for (int k = 0; k < 3; k++) c[k] = Vector4.Transform(new Vector4(corners[k], 1f), clip);
        bool Beyond(Func<Vector4, bool> outside) => outside(c[0]) && outside(c[1]) && outside(c[2]);
        if (Beyond(p => p.X > p.W) || Beyond(p => p.X < -p.W) || Beyond(p => p.Y > p.W) || Beyond(p => p.Y < -p.W)
            || Beyond(p => p.Z < 0f) || Beyond(p => p.Z > p.W))
            return true;
        bool fogged = true;
        foreach (var p in corners) fogged &= Vector3.Distance(p, eye) >= fogEnd && p.Y <= WorldShader.HazeTop;
        return fogged;
    }
}
