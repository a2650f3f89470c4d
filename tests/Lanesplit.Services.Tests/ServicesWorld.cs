using System.Diagnostics;
using System.Numerics;
using Lanesplit.AdNetwork;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;
using Lanesplit.Gameplay;

namespace Lanesplit.Services.Tests;

/// <summary>
/// A fresh engine instance with the game's scenes (the real "Game" scene, the consent screen and the promotion), a
/// promotion server of the test's own and a platform whose network the test chooses.
/// </summary>
internal sealed class ServicesWorld : GameWorld
{
    public const string PromoBase = "https://promo.example.test/lanesplit";
    public const string ImageAddress = PromoBase + "/Image.jpg";
    public const string LinkAddress = PromoBase + "/url.txt";

    // Only a safety net for work on other threads; no outcome here depends on how long anything takes.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly AdsSdk _ads;
    private Scene? _completed;

    public ServicesWorld(ISettingsStore? store = null, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
        : this(store, new RecordingPlatform { Reachability = reachability })
    {
    }

    private ServicesWorld(ISettingsStore? store, RecordingPlatform platform)
        : base(store, platform)
    {
        Platform = platform;
        // The ads take no part here: a network on a clock that never moves answers nothing.
        _ads = new AdsSdk(new AdNetworkSettings { FillRate = 0.0 }, new ManualTimeSource());
        AdsController.Network = _ => _ads;
        Host.Web.Handler = Server;
        GameScenes.RegisterAll(Host, Config);
        Host.Scenes.Register(GameScenes.Loading, (h, s) => LoadingSceneBuilder.Build(h, s, Config));
        Host.Scenes.Register(CrossPromotion.SceneName, (h, s) => CrossPromotionSceneBuilder.Build(h, s, Config));
        Host.FrameEnded += _ => CompleteGameScene();
    }

    public GameConfig Config { get; } = new()
    {
        PromoUrl = PromoBase,
        PrivacyUrl = "https://lanesplit.example.test/privacy",
        StoreUrl = "https://store.example.test/details?id=lanesplit&hl=es",
    };

    public RecordingPlatform Platform { get; }
    public PromoServer Server { get; } = new();

    public IReadOnlyList<string> Opened => Host.App.OpenedAddresses;

    public Scene? GameScene => Host.Scenes.GetSceneByName(GameScenes.Game);

    public bool IsLoaded(string scene) => Host.Scenes.IsLoaded(scene);

    public void Step() => Frame();

    public void Steps(int n) => Frames(n);

    /// <summary>Waits for every download started so far to end in the background, then steps a frame so the game sees them.</summary>
    public void Settle()
    {
        Assert.True(Host.Web.WaitForBackground(Patience), "the downloads did not end");
        Step();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, giving downloads on other threads time to end in between.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "never came to pass: " + what);
            Host.Web.WaitForBackground(TimeSpan.FromMilliseconds(5));
            Step();
        }
    }

    /// <summary>The loaded scenes' names, in load order.</summary>
    public string[] LoadedSceneNames()
    {
        var names = new string[Host.Scenes.LoadedScenes.Count];
        for (int i = 0; i < names.Length; i++) names[i] = Host.Scenes.LoadedScenes[i].Name;
        return names;
    }

    /// <summary>The object of that name in the loaded scenes, shown or hidden.</summary>
    public GameObject Named(string name)
    {
        foreach (var scene in Host.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (FindDeep(root, name) is { } found) return found;
        throw new Xunit.Sdk.XunitException($"no object named '{name}' is loaded");
    }

    public GameObject Named(GameObject under, string name) =>
        FindDeep(under, name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}' under '{under.Name}'");

    /// <summary>A finger goes down on the middle of an element in one frame and comes up there in the next.</summary>
    public void Tap(GameObject element)
    {
        Assert.True(Host.UI.TryGetCanvasRect(element, out var rect), $"'{element.Name}' is not on a canvas");
        TapCanvas(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f));
    }

    public void Tap(string name) => Tap(Named(name));

    /// <summary>Every root of the game scene that carries a canvas.</summary>
    public List<GameObject> GameCanvasRoots()
    {
        var list = new List<GameObject>();
        var game = GameScene ?? throw new Xunit.Sdk.XunitException("the game scene is not loaded");
        foreach (var root in game.RootObjects)
            if (root.GetComponent<Canvas>() is not null) list.Add(root);
        return list;
    }

    /// <summary>The settings menu of the loaded scenes, found whether it is open or closed.</summary>
    public ConfigMenu Menu()
    {
        foreach (var scene in Host.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<ConfigMenu>(includeInactive: true) is { } menu) return menu;
        throw new Xunit.Sdk.XunitException("no loaded scene has a settings menu");
    }

    /// <summary>Adds an object to the game scene as one of its roots, as another part of the game might.</summary>
    public GameObject AddGameRoot(string name)
    {
        var game = GameScene ?? throw new Xunit.Sdk.XunitException("the game scene is not loaded");
        var previous = Host.Scenes.ActiveScene;
        Host.Scenes.SetActiveScene(game);
        var obj = new GameObject(Host, name);
        if (previous is not null) Host.Scenes.SetActiveScene(previous);
        return obj;
    }

    /// <summary>
    /// Adds the parts the game scene is to hold but may not hold yet (the screens with the title panel, the settings
    /// menu with its button on the panel) as soon as it has loaded, as the game scene itself will.
    /// </summary>
    public void CompleteGameScene()
    {
        var game = GameScene;
        if (game is null || ReferenceEquals(game, _completed)) return;
        _completed = game;
        var previous = Host.Scenes.ActiveScene;
        Host.Scenes.SetActiveScene(game);
        if (Host.FindObjectOfType<PageManager>() is null) ScreensSceneBuilder.Build(Host, game, Config);
        bool hasMenu = false;
        foreach (var root in game.RootObjects)
            hasMenu |= root.GetComponentInChildren<ConfigMenu>(includeInactive: true) is not null;
        if (!hasMenu)
        {
            var menu = ConfigMenuBuilder.Build(Host, Config);
            var panel = StartPageCtl.instance ?? throw new Xunit.Sdk.XunitException("the game scene has no title panel");
            ConfigMenuBuilder.AddSettingsButton(Host, panel.GameObject, menu);
        }
        if (previous is not null) Host.Scenes.SetActiveScene(previous);
    }

    public override void Dispose()
    {
        Server.CloseGates();
        Host.Web.WaitForBackground(Patience);
        base.Dispose();
        _ads.Dispose();
    }

    private static GameObject? FindDeep(GameObject obj, string name)
    {
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
            if (FindDeep(child.GameObject, name) is { } found) return found;
        return null;
    }
}

/// <summary>Stored settings that write down, at each save, the consent flag then held and whether the game had already asked to quit.</summary>
internal sealed class SaveRecordingStore : ISettingsStore
{
    private readonly MemorySettingsStore _inner = new();

    public Func<bool> QuitRequested { get; set; } = () => false;

    public List<(int? Consent, bool AfterQuit)> Saves { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _inner.SetInt(key, value);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public void Save() =>
        Saves.Add((_inner.HasKey(GDPRUI.KEY_GDPR) ? _inner.GetInt(GDPRUI.KEY_GDPR) : null, QuitRequested()));

    public void SaveIfChanged()
    {
    }
}
