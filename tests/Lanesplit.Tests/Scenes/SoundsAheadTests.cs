using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Lanesplit.TestSupport;

namespace Lanesplit.Tests.Scenes;

/// <summary>
/// The window run makes the game scene's sound clips on a worker, beside the road, and the scene's build takes them
/// from there: the bikes and the coin must get the clips a build makes on the spot, and one set serves one build only.
/// </summary>
[Collection("GameState")]
public sealed class SoundsAheadTests
{
    [Fact]
    public void A_game_scene_whose_sounds_were_made_ahead_gets_the_clips_made_on_the_spot()
    {
        var onTheSpot = BuildGame(ahead: false);
        // Started right before the build, so the build may well find them still being made and wait for them.
        var fromAhead = BuildGame(ahead: true);
        Assert.Equal(onTheSpot.Count, fromAhead.Count);
        for (int i = 0; i < onTheSpot.Count; i++)
        {
            Assert.Equal(onTheSpot[i].Where, fromAhead[i].Where);
            Assert.Equal((onTheSpot[i].Clip.Name, onTheSpot[i].Clip.SampleRate), (fromAhead[i].Clip.Name, fromAhead[i].Clip.SampleRate));
            Assert.Equal(onTheSpot[i].Clip.Samples, fromAhead[i].Clip.Samples);
        }
        // Every bike sounds its own engine.
        foreach (var kind in Enum.GetValues<MotoEnum>())
            Assert.Equal($"engine_{kind.ToString().ToLowerInvariant()}", fromAhead.Single(c => c.Where == $"{kind} engine").Clip.Name);
    }

    [Fact]
    public void Sounds_made_ahead_go_to_one_build_and_the_next_makes_its_own()
    {
        var first = BuildGame(ahead: true);
        var second = BuildGame(ahead: false);
        // The two scenes share no clip: a scene may change its own without touching another's.
        Assert.Empty(first.Select(c => c.Clip).Intersect(second.Select(c => c.Clip), ReferenceEqualityComparer.Instance));
        Assert.Equal(first.Select(c => c.Where), second.Select(c => c.Where));
    }

    /// <summary>Builds the game scene in an engine instance of its own and lists the clips its bikes and its coin carry.</summary>
    private static List<(string Where, AudioClip Clip)> BuildGame(bool ahead)
    {
        if (ahead) RiderSceneBuilder.MakeSoundsAhead();
        using var world = new GameWorld();
        try
        {
            world.LoadGame(new GameConfig());
            var templates = world.Host.Scenes.ActiveScene!.RootObjects.Single(o => o.Name == "Templates");
            var clips = new List<(string, AudioClip)>();
            var motos = new List<Moto>();
            templates.GetComponentsInChildren(motos, includeInactive: true);
            foreach (var moto in motos)
            {
                clips.Add(($"{moto.GameObject.Name} engine", moto.engineClip!));
                clips.Add(($"{moto.GameObject.Name} crash", moto.crashClip!));
            }
            var coins = new List<Coin>();
            templates.GetComponentsInChildren(coins, includeInactive: true);
            foreach (var coin in coins) clips.Add(($"{coin.GameObject.Name} chime", coin.clip!));
            Assert.Equal(4 * 2 + 1, clips.Count);
            return clips;
        }
        finally
        {
            world.Host.Dispose();
        }
    }
}
