using Lanesplit.AdNetwork;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Ads.Tests;

/// <summary>
/// A scene that holds the ads controller, over a stand-in network on a hand-moved clock. Each frame plays as
/// in the game: the network answers on time, the ad on screen plays, then the engine steps.
/// </summary>
internal sealed class AdsWorld : GameWorld
{
    public const string SceneName = "Ads";

    public AdsWorld(double fill = 1.0, double delay = 1.0, double videoSeconds = 2.0)
    {
        Network = new NetworkRig(fill: fill, delay: delay, videoSeconds: videoSeconds, initialize: false);
        Config = new GameConfig { AdsInterstitialUnitId = "test-card", AdsRewardedUnitId = "test-video" };
        AdsController.Config = Config;
        AdsController.Network = config =>
        {
            FactoryCalls++;
            return Network.Sdk;
        };
        // Each frame begins with the network's answers on time, as in the program.
        Host.Hooks.Answers += dt => Network.Pass(dt);
        Load(SceneName, static (host, scene) => new GameObject(host, "AdsController").AddComponent<AdsController>());
        Controller = AdsController.m_instance!;
        Assert.NotNull(Controller);
    }

    public new MemorySettingsStore Store => (MemorySettingsStore)base.Store;
    public NetworkRig Network { get; }
    public GameConfig Config { get; }
    public AdsController Controller { get; }
    public int FactoryCalls { get; private set; }
    public RewardedAd Video => Controller.m_videoReward!;
    public InterstitialAd Card => Controller.m_interstitial!;
    public AdPresentation Screen => Network.Sdk.Presentation;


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

    public override void Dispose()
    {
        Network.Dispose();
        base.Dispose();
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
