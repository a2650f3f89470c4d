using System.Numerics;
using Lanesplit.Desktop.Rendering;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Lanesplit.TestSupport;

namespace Lanesplit.Tests.Scenes;

/// <summary>The stand-ins for afar: the roadside strips' leave out only faces no eye they are made for can see (and
/// the specks), keep to their strip's box, and take over only far enough out for the size of the view, their own
/// stand-ins further out still and made only of what the first has; the coins' and the cars' keep their shape to
/// within half a pixel where they take over.</summary>
[Collection("GameState")]
public sealed class RoadStandInTests
{
    private static readonly Color32 Leaf = new(40, 120, 50);

    /// <summary>The corners of each triangle of a mesh, with the side its winding puts in front.</summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh)
    {
        for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
            yield return (mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]);
    }

    /// <summary>Whether the eye sees the front of a triangle, as the drawing decides which faces to drop.</summary>
    private static bool Faces((Vector3 A, Vector3 B, Vector3 C) t, Vector3 eye) =>
        Vector3.Dot(Vector3.Cross(t.B - t.A, t.C - t.A), eye - t.A) > 0f;

    /// <summary>A flat face on the ground, facing up.</summary>
    private static bool Ground((Vector3 A, Vector3 B, Vector3 C) t) =>
        t.A.Y < 0.05f && t.A.Y == t.B.Y && t.A.Y == t.C.Y && Vector3.Cross(t.B - t.A, t.C - t.A).Y > 0f;

    private static void Solids(MeshBuilder m)
    {
        m.Box(new Vector3(-8f, 0.45f, 20f), new Vector3(0.14f, 0.9f, 0.14f), Leaf, Leaf, Leaf);
        m.Box(new Vector3(3f, 7.5f, 40f), new Vector3(0.9f, 0.2f, 0.4f), Leaf, Leaf, Leaf);
        m.CylinderY(new Vector3(20f, 1.1f, 30f), 0.3f, 2.2f, 4, Leaf, Leaf, capped: false);
        m.CylinderY(new Vector3(-14f, 3.8f, 25f), 0.14f, 7.6f, 6, Leaf, Leaf);
        m.Cone(new Vector3(-25f, 1.2f, 35f), 2f, 4f, 6, Leaf);
        m.Blob(new Vector3(30f, 4f, 45f), new Vector3(2.5f, 2.2f, 2.5f), Leaf);
    }

    public static TheoryData<Vector3, Vector3> EyeBoxes => new()
    {
        // Over the road, short of the solids; over the road anywhere along it; high above; beside the solids; a point.
        { new Vector3(-6f, 0.5f, -500f), new Vector3(6f, 12f, -10f) },
        { new Vector3(-6f, 0.5f, -500f), new Vector3(6f, 12f, 500f) },
        { new Vector3(-50f, 30f, -50f), new Vector3(50f, 60f, 100f) },
        { new Vector3(10f, 0.5f, 0f), new Vector3(40f, 3f, 60f) },
        { new Vector3(1f, 6f, -100f), new Vector3(1f, 6f, -100f) },
    };

    [Theory]
    [MemberData(nameof(EyeBoxes))]
    public void Faces_left_out_for_a_box_of_eyes_are_those_every_eye_in_it_sees_from_behind(Vector3 min, Vector3 max)
    {
        var eyes = Bounds.FromMinMax(min, max);
        var all = new MeshBuilder();
        Solids(all);
        var kept = new MeshBuilder { Eyes = eyes };
        Solids(kept);
        var allMesh = all.ToMesh("all");
        var keptMesh = kept.ToMesh("kept");
        var keptSet = Triangles(keptMesh).ToHashSet();
        // Eyes all over the box, its corners included: every face any of them sees is still there.
        var random = new Random(19);
        var samples = new List<Vector3>();
        for (int k = 0; k < 8; k++) samples.Add(new Vector3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z));
        for (int k = 0; k < 400; k++) samples.Add(min + (max - min) * new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));
        int seen = 0;
        foreach (var t in Triangles(allMesh))
        {
            bool anySees = samples.Any(e => Faces(t, e));
            if (anySees)
            {
                seen++;
                Assert.Contains(t, keptSet);
            }
        }
        // And what is left out is only what no eye sees: a kept face faces some corner of the box.
        foreach (var t in keptSet)
            Assert.Contains(samples.Take(8), e => Faces(t, e));
        Assert.True(keptMesh.Triangles.Length < allMesh.Triangles.Length, "some face is turned away from every eye");
        Assert.True(seen > 0);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(72f)]
    [InlineData(89f)]
    public void Faces_left_out_for_a_sight_are_those_no_direction_within_it_meets_from_the_front(float degrees)
    {
        var all = new MeshBuilder();
        Solids(all);
        var kept = new MeshBuilder { SightDegrees = degrees };
        Solids(kept);
        var keptSet = Triangles(kept.ToMesh("kept")).ToHashSet();
        var allTriangles = Triangles(all.ToMesh("all")).ToList();
        // Directions all over the cone round +z, its rim included: whatever faces one of them from the front is kept.
        var random = new Random(72);
        var directions = new List<Vector3>();
        for (int k = 0; k < 2000; k++)
        {
            float a = (k < 64 ? 1f : MathF.Sqrt(random.NextSingle())) * degrees * MathF.PI / 180f, turn = random.NextSingle() * MathF.Tau;
            directions.Add(new Vector3(MathF.Sin(a) * MathF.Cos(turn), MathF.Sin(a) * MathF.Sin(turn), MathF.Cos(a)));
        }
        static bool Meets((Vector3 A, Vector3 B, Vector3 C) t, Vector3 d) => Vector3.Dot(Vector3.Normalize(Vector3.Cross(t.B - t.A, t.C - t.A)), d) < -1e-4f;
        int leftOut = 0;
        foreach (var t in allTriangles)
        {
            if (keptSet.Contains(t))
            {
                // A kept face is one the direction of the cone turned furthest toward its front meets (or one all but
                // edge-on to it, for the rounding).
                var n = Vector3.Normalize(Vector3.Cross(t.B - t.A, t.C - t.A));
                var across = new Vector3(-n.X, -n.Y, 0f);
                float g = degrees * MathF.PI / 180f;
                var best = across.LengthSquared() < 1e-12f ? Vector3.UnitZ : MathF.Cos(g) * Vector3.UnitZ + MathF.Sin(g) * Vector3.Normalize(across);
                Assert.True(Vector3.Dot(n, best) < 1e-5f, $"{t} kept, facing {n}, which no direction within {degrees} degrees meets");
                continue;
            }
            leftOut++;
            Assert.DoesNotContain(directions, d => Meets(t, d));
        }
        // However wide the sight, the faces turned straight ahead (the boxes' backs) go.
        Assert.True(leftOut >= 4, $"{leftOut} faces left out");
    }

    [Fact]
    public void Every_roadside_strip_has_a_lighter_stand_in_within_its_box_made_for_eyes_short_of_it()
    {
        var chunks = Scenery.MakeRoad(-200f, 1400f, 200f);
        int strips = 0;
        foreach (var chunk in chunks)
        {
            Assert.Null(chunk.Mesh.Distant);
            foreach (var strip in chunk.Strips)
            {
                strips++;
                float start = float.Parse(strip.Name["Roadside ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                var mesh = strip.Mesh;
                var far = Assert.IsType<DistantStandIn>(mesh.Distant);
                Assert.Equal(Scenery.FarUnitPixels, far.UnitPixels);
                Assert.True(far.Mesh.Triangles.Length < mesh.Triangles.Length * 0.7, $"{strip.Name}: {far.Mesh.Triangles.Length} of {mesh.Triangles.Length} triangles");
                // The drawing tests the view and the haze by one box for both: it must hold all of each, and
                // stay the strip's own but for a crown's corner.
                var drawn = WorldRenderer.DrawnBounds(mesh);
                // (A box keeps its middle and half size, so its ends are known to within rounding.)
                var box = new Bounds(drawn.Center, drawn.Size + new Vector3(1e-3f));
                foreach (var v in far.Mesh.Vertices.Concat(mesh.Vertices)) Assert.True(box.Contains(v), $"{strip.Name}: {v} outside {box.Min}..{box.Max}");
                Assert.True(Vector3.Distance(box.Min, mesh.LocalBounds.Min) < 1f && Vector3.Distance(box.Max, mesh.LocalBounds.Max) < 1f);
                // Made for eyes over the road, short of the strip, never inside it.
                Assert.True(far.Eyes.Max.Z <= start - Scenery.FarEyesShort + 1e-3f);
                Assert.True(far.Eyes.Contains(new Vector3(0f, 6f, start - 120f)));
                Assert.False(far.Eyes.Contains(new Vector3(0f, 6f, start + 10f)));
                // The ground is the same afar: the asphalt, the lines and the grass, face for face.
                var groundNear = Triangles(strip.Mesh).Where(Ground).ToHashSet();
                Assert.NotEmpty(groundNear);
                Assert.Equal(groundNear, Triangles(far.Mesh).Where(Ground).ToHashSet());
                // Further off, the stand-in's own: lighter again, for the same eyes, taking over further out, and
                // the ground still the same.
                var farther = Assert.IsType<DistantStandIn>(far.Mesh.Distant);
                Assert.Null(farther.Mesh.Distant);
                Assert.Equal(Scenery.FartherUnitPixels, farther.UnitPixels);
                Assert.True(farther.UnitPixels < far.UnitPixels);
                Assert.Equal(far.Eyes, farther.Eyes);
                Assert.True(farther.Mesh.Triangles.Length < far.Mesh.Triangles.Length * 0.85, $"{strip.Name}: {farther.Mesh.Triangles.Length} of {far.Mesh.Triangles.Length} triangles");
                foreach (var v in farther.Mesh.Vertices) Assert.True(box.Contains(v), $"{strip.Name} further off: {v} outside {box.Min}..{box.Max}");
                Assert.Equal(groundNear, Triangles(farther.Mesh).Where(Ground).ToHashSet());
            }
        }
        Assert.Equal(32, strips);
    }

    [Fact]
    public void A_strip_further_off_is_drawn_only_with_what_its_stand_in_shows_and_no_post_thinner_than_a_pixel()
    {
        var strips = Scenery.MakeRoad(0f, 400f, 200f).SelectMany(c => c.Strips).ToList();
        Assert.Equal(8, strips.Count);
        foreach (var strip in strips)
        {
            var far = strip.Mesh.Distant!.Mesh;
            var farther = far.Distant!.Mesh;
            // The far stand-in's faces by where they lie along the road and across it, so a corner is tested only
            // against those near it.
            var cells = new Dictionary<(int, int), List<(Vector3 A, Vector3 B, Vector3 C)>>();
            foreach (var t in Triangles(far))
            {
                var lo = Vector3.Min(t.A, Vector3.Min(t.B, t.C));
                var hi = Vector3.Max(t.A, Vector3.Max(t.B, t.C));
                for (int x = (int)MathF.Floor(lo.X) - 1; x <= (int)MathF.Floor(hi.X) + 1; x++)
                    for (int z = (int)MathF.Floor(lo.Z) - 1; z <= (int)MathF.Floor(hi.Z) + 1; z++)
                    {
                        if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new();
                        list.Add(t);
                    }
            }
            // Every corner further off lies on a face of the stand-in: a trunk or a lamp drawn as the face through it
            // across the view, never anything the stand-in does not show.
            foreach (var v in farther.Vertices)
            {
                var near = cells.GetValueOrDefault(((int)MathF.Floor(v.X), (int)MathF.Floor(v.Z))) ?? [];
                float d = near.Count == 0 ? float.MaxValue : near.Min(t => DistanceToTriangle(v, t));
                Assert.True(d < 1e-3f, $"{strip.Name}: the corner {v} further off lies {d} off the stand-in's faces");
            }
            // What goes: the posts under the rails, 0.14 wide, less than a pixel where the stand-in's own takes over.
            var gone = Triangles(far).Except(Triangles(farther)).ToList();
            Assert.NotEmpty(gone);
            static bool Post((Vector3 A, Vector3 B, Vector3 C) t) => t.A.Y < 1f && t.B.Y < 1f && t.C.Y < 1f
                && (MathF.Abs(t.A.X - (Road.AsphaltLeft - 2.7f)) < 0.2f || MathF.Abs(t.A.X - (Road.AsphaltRight + 2.7f)) < 0.2f);
            Assert.Contains(gone, Post);
            Assert.True(0.14f * Scenery.FartherUnitPixels < 1f);
            // Nothing of a new colour, and the lamps' heads still glow.
            Assert.Subset(far.Colors.ToHashSet(), farther.Colors.ToHashSet());
            Assert.Contains(new Color32(255, 246, 200), farther.Colors);
        }
    }

    public static TheoryData<Vector3, float, int> Views => new()
    {
        // One unit 100 out spans 6.65 pixels in a view 800 pixels tall with the game's field of view (665 at one unit);
        // 125 out, 5.3.
        { new Vector3(0f, 6f, -95f), 665f, 0 },
        { new Vector3(0f, 6f, -105f), 665f, 1 },
        { new Vector3(0f, 6f, -122f), 665f, 1 },
        { new Vector3(0f, 6f, -128f), 665f, 2 },
        { new Vector3(0f, 6f, -200f), 665f, 2 },
        // A view 1920 pixels tall keeps the strip as it is that far out, and takes the stand-ins further off.
        { new Vector3(0f, 6f, -120f), 1597f, 0 },
        { new Vector3(0f, 6f, -245f), 1597f, 1 },
        { new Vector3(0f, 6f, -305f), 1597f, 2 },
        // Outside the eyes the stand-ins were made for: beside the road, or past the strip's start.
        { new Vector3(30f, 6f, -300f), 665f, 0 },
        { new Vector3(0f, 6f, 10f), 665f, 0 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_stand_in_takes_over_only_from_its_eyes_and_where_a_unit_spans_few_enough_pixels(Vector3 eye, float focalPixels, int level)
    {
        var strip = Scenery.MakeRoad(0f, 200f, 200f)[0].Strips[0];
        var levels = new[] { strip.Mesh, strip.Mesh.Distant!.Mesh, strip.Mesh.Distant!.Mesh.Distant!.Mesh };
        // The strip from 0 to 50 along the road: its near end is the distance the view counts from, for both.
        var drawn = WorldRenderer.DrawnFrom(strip.Mesh, strip.Mesh.LocalBounds, eye, focalPixels);
        Assert.Equal(levels[level].Name, drawn.Name);
    }

    public static TheoryData<string> Models => new() { "Coin", "SmallCar Yellow", "Saloon Navy", "Van White", "Lorry Blue" };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_coin_or_a_car_afar_is_lighter_and_within_half_a_pixel_of_its_shape_where_it_takes_over(string model)
    {
        using var world = new GameWorld();
        world.LoadGame(new GameConfig());
        var spawner = world.Host.FindObjectOfType<Spawner>()!;
        var root = model == "Coin" ? spawner.coinPrefab!.GameObject : spawner.enemiesPrefab.Single(e => e.GameObject.Name == model).GameObject;
        var mesh = root.Transform.Find(model == "Coin" ? "model" : "body")!.GameObject.GetComponent<MeshFilter>()!.Mesh!;
        Assert.NotNull(mesh.Distant);
        // Each stand-in in turn (a coin's has one of its own, further off), against the model itself.
        var before = mesh;
        float beforePixels = float.MaxValue;
        for (var far = mesh.Distant; far is not null; (before, beforePixels, far) = (far.Mesh, far.UnitPixels, far.Mesh.Distant))
        {
            // It spins or turns, so it is made for eyes anywhere.
            Assert.True(far.Eyes.Contains(Vector3.Zero) && far.Eyes.Contains(new Vector3(-900f, 60f, 5000f)));
            Assert.True(far.Mesh.Triangles.Length < before.Triangles.Length * 0.85, $"{far.Mesh.Triangles.Length / 3} of {before.Triangles.Length / 3} triangles");
            Assert.True(far.UnitPixels < beforePixels);
            Assert.Equal(mesh.Colors.ToHashSet(), far.Mesh.Colors.ToHashSet());
            // One unit spans far.UnitPixels pixels where the stand-in takes over, and less from there on: every
            // corner of each lies within half a pixel of the other's surface there.
            float most = 0.5f / far.UnitPixels;
            foreach (var (from, to) in new[] { (mesh, far.Mesh), (far.Mesh, mesh) })
                foreach (var v in from.Vertices)
                {
                    float d = Triangles(to).Min(t => DistanceToTriangle(v, t));
                    Assert.True(d <= most, $"{model}: {(from == mesh ? "the model's" : far.Mesh.Name + "'s")} corner {v} lies {d * far.UnitPixels:0.00} px off the other");
                }
        }
    }

    /// <summary>How far a point lies from a triangle (its inside, its edges or its corners).</summary>
    private static float DistanceToTriangle(Vector3 p, (Vector3 A, Vector3 B, Vector3 C) t)
    {
        var n = Vector3.Cross(t.B - t.A, t.C - t.A);
        if (n.LengthSquared() > 1e-12f)
        {
            n = Vector3.Normalize(n);
            var q = p - Vector3.Dot(p - t.A, n) * n;
            // Inside when it lies on the inner side of all three edges.
            if (Vector3.Dot(Vector3.Cross(t.B - t.A, q - t.A), n) >= 0f && Vector3.Dot(Vector3.Cross(t.C - t.B, q - t.B), n) >= 0f
                && Vector3.Dot(Vector3.Cross(t.A - t.C, q - t.C), n) >= 0f)
                return Vector3.Distance(p, q);
        }
        return MathF.Min(DistanceToSegment(p, t.A, t.B), MathF.Min(DistanceToSegment(p, t.B, t.C), DistanceToSegment(p, t.C, t.A)));
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float k = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + k * ab);
    }
}
