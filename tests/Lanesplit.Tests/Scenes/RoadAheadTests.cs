using System.Globalization;
using System.Text;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Lanesplit.TestSupport;

namespace Lanesplit.Tests.Scenes;

/// <summary>
/// The window run makes the game scene's road on a worker while the window opens, and the scene's build takes it from
/// there: the scene must come out the same as one whose road is made on the spot, and a road made ahead serves one
/// build only.
/// </summary>
[Collection("GameState")]
public sealed class RoadAheadTests
{
    [Fact]
    public void A_game_scene_whose_road_was_made_ahead_is_the_one_built_on_the_spot()
    {
        var (onTheSpot, _) = BuildGame(ahead: false);
        // Started right before the build, so the build may well find it still being made and wait for it.
        var (fromAhead, _) = BuildGame(ahead: true);
        Assert.Equal(onTheSpot, fromAhead);
    }

    [Fact]
    public void A_road_made_ahead_goes_to_one_build_and_the_next_makes_its_own()
    {
        var (first, firstMeshes) = BuildGame(ahead: true);
        var (second, secondMeshes) = BuildGame(ahead: false);
        Assert.Equal(first, second);
        // The two scenes share no mesh: a scene may change its own without touching another's.
        Assert.Empty(firstMeshes.Intersect(secondMeshes, ReferenceEqualityComparer.Instance));
    }

    /// <summary>Builds the game scene in an engine instance of its own and describes its road: every object under it
    /// with its place, its material and its mesh's data.</summary>
    private static (string Road, List<object> Meshes) BuildGame(bool ahead)
    {
        if (ahead) RiderSceneBuilder.MakeRoadAhead();
        using var world = new GameWorld();
        try
        {
            world.LoadGame(new GameConfig());
            var road = world.Host.Scenes.ActiveScene!.RootObjects.Single(o => o.Name == "Road");
            var text = new StringBuilder();
            var meshes = new List<object>();
            Describe(road.Transform, "", text, meshes);
            return (text.ToString(), meshes);
        }
        finally
        {
            world.Host.Dispose();
        }
    }

    private static void Describe(Transform t, string path, StringBuilder text, List<object> meshes)
    {
        path += "/" + t.GameObject.Name;
        var p = t.LocalPosition;
        text.Append(CultureInfo.InvariantCulture, $"{path} at {p.X:R},{p.Y:R},{p.Z:R}");
        if (t.GameObject.GetComponent<MeshRenderer>() is { } renderer) text.Append(CultureInfo.InvariantCulture, $" {renderer.Material?.Name}");
        if (t.GameObject.GetComponent<MeshFilter>()?.Mesh is { } mesh)
        {
            meshes.Add(mesh);
            text.Append(CultureInfo.InvariantCulture, $" mesh {mesh.Name} v{mesh.Version}:");
            foreach (var v in mesh.Vertices) text.Append(CultureInfo.InvariantCulture, $" {v.X:R},{v.Y:R},{v.Z:R}");
            text.Append(" n:");
            foreach (var n in mesh.Normals) text.Append(CultureInfo.InvariantCulture, $" {n.X:R},{n.Y:R},{n.Z:R}");
            text.Append(" c:");
            foreach (var c in mesh.Colors) text.Append(CultureInfo.InvariantCulture, $" {c.R},{c.G},{c.B},{c.A}");
            text.Append(" t:");
            foreach (var i in mesh.Triangles) text.Append(CultureInfo.InvariantCulture, $" {i}");
        }
        text.Append('\n');
        for (int i = 0; i < t.ChildCount; i++) Describe(t.GetChild(i), path, text, meshes);
    }
}
