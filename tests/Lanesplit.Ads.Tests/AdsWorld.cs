using Lanesplit.AdNetwork;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Ads.Tests;

/// <summary>
/// A scene that holds the ads controller, over a stand-in network on a hand-moved clock. Each frame plays as
/// in the game: the engine steps, the backend lets the ad on screen play, and the network answers on time.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public const string SceneName = "Ads";
    public const float Dt = 1f / 60f;

    public AdsWorld(double fill = 1.0, double delay = 1.0, double videoSeconds = 2.0)
    {
        Store = new MemorySettingsStore();
        GameStatics.Reset(Store);
        Network = new NetworkRig(fill: fill, delay: delay, videoSeconds: videoSeconds, initialize: false);
        Config = new GameConfig { AdsInterstitialUnitId = "test-card", AdsRewardedUnitId = "test-video" };
        AdsController.Config = Config;
        AdsController.Network = config =>
        {
            FactoryCalls++;
            return Network.Sdk;
        };
        Host = new GameHost(Store);
        Host.Scenes.Register(SceneName, static (host, scene) => new GameObject(host, "AdsController").AddComponent<AdsController>());
        Host.Scenes.LoadNow(SceneName);
        Controller = AdsController.m_instance!;
        Assert.NotNull(Controller);
    }

    public MemorySettingsStore Store { get; }
    public NetworkRig Network { get; }
    public GameConfig Config { get; }
    public GameHost Host { get; }
    public AdsController Controller { get; }
    public int FactoryCalls { get; private set; }
    public RewardedAd Video => Controller.m_videoReward!;
    public InterstitialAd Card => Controller.m_interstitial!;
    public AdPresentation Screen => Network.Sdk.Presentation;

    /// <summary>One frame of the game with the network answering on time.</summary>
    public void Frame()
    {
        Host.Step(Dt);
        Screen.Advance(Dt);
        Network.Pass(Dt);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Dt));

    /// <summary>Runs frames until the rewarded video is loaded, within a bound of game time.</summary>
    public void UntilVideoLoaded(double maxSeconds = 30)
    {
        for (int i = 0; i < maxSeconds / Dt && !AdsController.RewardVideoAvailable(); i++) Frame();
        Assert.True(AdsController.RewardVideoAvailable());
    }

    /// <summary>Runs frames until no ad is on screen, within a bound of game time.</summary>
    public void UntilScreenClear(double maxSeconds = 60)
    {
        for (int i = 0; i < maxSeconds / Dt && Screen.IsShowing; i++) Frame();
        Assert.False(Screen.IsShowing);
    }

    public void Dispose()
    {
        Network.Dispose();
        GameStatics.Reset(new MemorySettingsStore());
    }
}

/// <summary>A reward callback that records what it was given and where.</summary>
internal sealed class RewardRecorder
{
    private readonly List<bool> _results = new();
    private readonly List<int> _threads = new();

    public IReadOnlyList<bool> Results => _results;
    public IReadOnlyList<int> Threads => _threads;

    public void OnReward(bool value)
    {
        _results.Add(value);
        _threads.Add(Environment.CurrentManagedThreadId);
    }
}
