using System.Numerics;
using Lanesplit.AdNetwork;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Lanesplit.Overlay;

namespace Lanesplit.Screens.Tests;

/// <summary>
/// The real "Game" scene in a fresh engine instance, over a stand-in ad network on a hand-moved clock. The road is
/// kept empty (the spawner places nothing), so the cars a test meets are the ones it puts there.
/// </summary>
internal sealed class ScreensWorld : GameWorld
{
    public ScreensWorld(int width = 480, int height = 800, bool videoFills = true, MemorySettingsStore? store = null,
        Action<ScreensWorld>? beforeStart = null, double adsCap = 0.0)
        : base(store ?? new MemorySettingsStore())
    {
        Clock = new ManualTimeSource();
        Sdk = new AdsSdk(new AdNetworkSettings
        {
            FillRate = videoFills ? 1.0 : 0.0,
            LoadDelaySeconds = 0.1,
            RewardedVideoSeconds = 2.0,
            InterstitialCloseDelaySeconds = 0.5,
            // Every ad fills unless a test asks for the publisher's frequency cap.
            FrequencyCapSeconds = adsCap,
        }, Clock);
        AdsController.Network = _ => Sdk;
        // Each frame begins with the network's answers on time, as in the program.
        Host.Hooks.Answers += AnswerOnTime;
        Host.App.ScreenWidth = width;
        Host.App.ScreenHeight = height;
        var scene = LoadGame(Config);
        // Parts of the scene that the game scene does not hold yet are added beside it, as the game scene will.
        if (Host.FindObjectOfType<Spawner>() is null) new GameObject(Host, "Spawner").AddComponent<Spawner>();
        if (Host.FindObjectOfType<PageManager>() is null) ScreensSceneBuilder.Build(Host, scene, Config);
        Spawner = Host.FindObjectOfType<Spawner>()!;
        Spawner.maxEnemies = 0;
        Spawner.maxCoins = 0;
        Manager = Host.FindObjectOfType<PageManager>()!;
        Player = Host.FindObjectOfType<Player>()!;
        Rig = Host.FindObjectOfType<CameraController>()!;
        UseFreshRiderTuning(Player);
        beforeStart?.Invoke(this);
        Frame();
    }

    public GameConfig Config { get; } = new() { StoreUrl = "https://store.example/details?id=lanesplit&hl=es" };
    public new MemorySettingsStore Store => (MemorySettingsStore)base.Store;
    public ManualTimeSource Clock { get; }
    public AdsSdk Sdk { get; }
    public Spawner Spawner { get; }
    public PageManager Manager { get; }
    public Player Player { get; }
    public CameraController Rig { get; }
    public OverlayHost Overlay => OverlayHost.Of(Host)!;
    public Page_E PageId => PageManager.m_page_enum;
    public Page? Page => PageManager.m_page;
    public T Shown<T>() where T : Page => Assert.IsType<T>(PageManager.m_page);

    private void AnswerOnTime(float dt)
    {
        Clock.Advance(dt);
        Assert.True(Sdk.WaitForDueEvents(TimeSpan.FromSeconds(20)), "the ad network did not answer in time");
    }

    /// <summary>The settings menu, found whether it is open or closed.</summary>
    public ConfigMenu Menu()
    {
        foreach (var scene in Host.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<ConfigMenu>(includeInactive: true) is { } menu) return menu;
        throw new Xunit.Sdk.XunitException("the game scene has no settings menu");
    }

    public Vector2 ToScreen(Vector2 overlayPoint) => Overlay.OverlayToScreen(overlayPoint);

    /// <summary>A finger goes down at an overlay point for one frame and is lifted there in the next.</summary>
    public void Tap(Vector2 overlayPoint) => TapScreen(ToScreen(overlayPoint));

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Taps the middle of a sprite's image where it is now.</summary>
    public void Tap(Sprite sprite)
    {
        var r = sprite.LocalRect;
        Tap(sprite.LocalToGlobal(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f)));
    }

    /// <summary>From the title screen to riding the saved motorbike, through the title's start and the market's Space.</summary>
    public void StartRide()
    {
        if (PageId == Page_E.StartPage) StartPageCtl.instance!.StartButtonClick();
        Assert.Equal(Page_E.MarketPage, PageId);
        Key(KeyCode.Space);
        Assert.Equal(Page_E.InGamePage, PageId);
    }

    /// <summary>A standing traffic car (its driving switched off) in the rider's lane, <paramref name="ahead"/> units in front.</summary>
    public GameObject PlaceCar(float ahead, bool isCar = true)
    {
        var car = new GameObject(Host, isCar ? "Car" : "Barrier") { Layer = 9 };
        car.Transform.Position = Player.Transform.Position + new Vector3(0f, 0f, ahead);
        var box = car.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(2f, 1.6f, 4f);
        if (isCar) car.AddComponent<Enemy>().Enabled = false;
        return car;
    }

    /// <summary>Rides into a car placed ahead and returns once the crash has happened; the car is then taken away, as
    /// the spawner clears the road for the next run.</summary>
    public void Crash()
    {
        var car = PlaceCar(8f);
        Assert.True(Until(() => Player.HasHit, 5), "the rider never reached the car");
        Host.Destroy(car);
    }

    /// <summary>The names of the overlay's click sounds started in the last frame that are still playing.</summary>
    public List<string> OverlaySounds()
    {
        var names = new List<string>();
        foreach (var v in Overlay.Sounds.Source.OneShots) names.Add(v.Clip.Name);
        return names;
    }

    public override void Dispose()
    {
        Sdk.Dispose();
        base.Dispose();
    }
}
