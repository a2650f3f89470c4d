using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The scenes of the game, by name, and what each holds.</summary>
public static class GameScenes
{
    /// <summary>The game scene.</summary>
    public const string Game = "Game";

    /// <summary>The launch scene that asks for privacy consent before the game.</summary>
    public const string Loading = "Loading";

    /// <summary>Makes the game's scenes known to an engine instance.</summary>
    public static void RegisterAll(GameHost host, GameConfig config)
    {
        _ = config;
        host.Scenes.Register(Game, BuildGame);
        host.Scenes.Register(Loading, BuildLoading);
    }

    private static void BuildGame(GameHost host, Scene scene)
    {
        var status = new GameObject(host, "Game");
        status.AddComponent<Game>();
    }

    private static void BuildLoading(GameHost host, Scene scene)
    {
        // Until the consent screen exists, the launch scene goes straight on to the game.
        var loader = new GameObject(host, "Loader");
        loader.AddComponent<SceneLoader>().sceneName = Game;
    }
}

/// <summary>Loads a scene as the only scene when it starts.</summary>
public sealed class SceneLoader : Component
{
    public string sceneName = GameScenes.Game;

    protected override void Start() => Host.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
}
