using System.Runtime.CompilerServices;
using Lanesplit.AdNetwork;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// The game's one gateway to the ads SDK: keeps an interstitial and a rewarded video loading in the background,
/// shows them on request and hands the outcome of a rewarded video to the game on the game thread.
/// </summary>
/// <remarks>
/// The SDK raises its events on its own thread, so its handlers here only set the four flags (read and written
/// as volatile, so each thread sees the other's writes) and ask for new loads; the game hears of a result only
/// in <see cref="Update"/>.
/// </remarks>
public sealed class AdsController : Component
{
    public static AdsController? m_instance;

    private bool m_rewardResult;
    private bool m_isVideoRewardLoad;
    private bool m_isVideoRewardStart;
    private bool m_closeVideoReward;
    internal RewardedAd? m_videoReward;
    internal InterstitialAd? m_interstitial;

    /// <summary>Where the result of a closed rewarded video goes; the game-over page installs and removes it.</summary>
    public static Action<bool>? onRewardResult;

    /// <summary>"true" or "false" once a result has been handed over; the game-over page empties it again.</summary>
    public static string videoRewardResult = "";

    private static readonly Func<GameConfig, AdsSdk> s_standIn = CreateStandInNetwork;

    /// <summary>The ad units and the stand-in network's fill and delay; the program sets it from its command line.</summary>
    /// <remarks>Kept in the game's services, with the network below.</remarks>
    public static GameConfig Config
    {
        get => GameServices.Current.AdsConfig;
        set => GameServices.Current.AdsConfig = value;
    }

    /// <summary>Makes the ads SDK the controller talks to from the configuration; the program or a test may replace it.</summary>
    public static Func<GameConfig, AdsSdk> Network
    {
        get => GameServices.Current.AdNetwork ?? s_standIn;
        set => GameServices.Current.AdNetwork = value;
    }

    /// <summary>The full-screen ad of the live controller's SDK, which the backend draws and feeds with input.</summary>
    public static AdPresentation? Presentation => m_instance?.m_sdk?.Presentation;

    internal AdsSdk? m_sdk;

    protected override void Awake()
    {
        if (m_instance is not null && !m_instance.IsDestroyed)
        {
            Host.Destroy(GameObject);
            return;
        }
        Host.App.SleepTimeout = ApplicationServices.NeverSleep;
        Host.App.TargetFrameRate = 60;
        m_instance = this;
        Host.Scenes.DontDestroyOnLoad(GameObject);
        Initialize();
    }

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    public static void Initialize()
    {
        var self = m_instance;
        // The handles are made once; a second call would double every load and every handler.
        if (self is null || self.m_sdk is not null) return;
        var sdk = Network(Config);
        self.m_sdk = sdk;
        // The network's full-screen ad plays on the frame's time while it is on show.
        self.Host.Hooks.FullScreen += self.PlayFullScreenAd;
        sdk.Initialize(OnSdkInitialized);

        var interstitial = new InterstitialAd(sdk, Config.AdsInterstitialUnitId);
        self.m_interstitial = interstitial;
        interstitial.LoadFailed += self.HandleInterstitialLoadFailed;
        interstitial.Closed += self.HandleInterstitialClosed;
        interstitial.Load(AdRequest.CreateDefault());

        var video = new RewardedAd(sdk, Config.AdsRewardedUnitId);
        self.m_videoReward = video;
        video.Loaded += self.HandleVideoRewardLoaded;
        video.RewardEarned += self.HandleVideoRewardEarned;
        video.LoadFailed += self.HandleVideoRewardLoadFailed;
        video.Closed += self.HandleVideoRewardClosed;
        video.Load(AdRequest.CreateDefault());
    }

    /// <summary>Where the network's answers enter the game; a recording or a replay stands here, else nobody.</summary>
    public static IAdAnswers? answers;

    private static bool Take(AdAnswer kind, bool live) => answers is { } a ? a.Take(kind, live) : live;

    // A replay plays the answers it recorded and puts no ad on the screen.
    private static bool ShowsAds => answers is not { Replaying: true };

    public static void ShowInterstitial()
    {
        var ad = m_instance?.m_interstitial;
        if (ad is not null && Take(AdAnswer.InterstitialLoaded, ad.IsLoaded) && ShowsAds) ad.Show();
    }

    public static void ShowVideoReward(int i)
    {
        _ = i;
        var self = m_instance;
        if (self?.m_videoReward is not { } ad) return;
        Volatile.Write(ref self.m_rewardResult, false);
        if (Take(AdAnswer.VideoLoaded, ad.IsLoaded) && ShowsAds) ad.Show();
    }

    public static bool RewardVideoAvailable() => m_instance is { } self && Take(AdAnswer.RewardReady, Volatile.Read(ref self.m_isVideoRewardLoad));

    /// <summary>The game shows no banners; the screens' calls are kept so that one could be added in one place.</summary>
    public static void ShowBanner()
    {
    }

    /// <summary>The game shows no banners; see <see cref="ShowBanner"/>.</summary>
    public static void HideBanner()
    {
    }

    protected override void Update()
    {
        // A second controller lives until the end of the frame it was made in and must not hand anything over.
        if (m_instance != this) return;
        bool closed = Volatile.Read(ref m_isVideoRewardStart) && Volatile.Read(ref m_closeVideoReward);
        if (!Take(AdAnswer.VideoClosed, closed)) return;
        var callback = onRewardResult;
        if (callback is not null)
        {
            bool result = Take(AdAnswer.VideoResult, Volatile.Read(ref m_rewardResult));
            callback(result);
            videoRewardResult = result ? "true" : "false";
        }
        Volatile.Write(ref m_isVideoRewardStart, false);
    }

    protected override void OnDestroy()
    {
        if (m_instance != this) return;
        // A destroyed controller is gone for good: a later one may take over, and the SDK no longer reaches this one.
        m_instance = null;
        if (m_sdk is not null) Host.Hooks.FullScreen -= PlayFullScreenAd;
        if (m_interstitial is { } interstitial)
        {
            interstitial.LoadFailed -= HandleInterstitialLoadFailed;
            interstitial.Closed -= HandleInterstitialClosed;
        }
        if (m_videoReward is { } video)
        {
            video.Loaded -= HandleVideoRewardLoaded;
            video.RewardEarned -= HandleVideoRewardEarned;
            video.LoadFailed -= HandleVideoRewardLoadFailed;
            video.Closed -= HandleVideoRewardClosed;
        }
        // A network this controller made has no other user, so its thread stops with it.
        var services = GameServices.Current;
        if (m_sdk is not null && m_sdk == services.OwnedNetwork)
        {
            services.OwnedNetwork = null;
            m_sdk.Dispose();
        }
    }

    private void PlayFullScreenAd(float dt)
    {
        if (m_sdk?.Presentation is { IsShowing: true } ad) ad.Advance(dt);
    }

    // Nothing waits for the SDK to be ready: loads asked for before it is are answered all the same.
    private static void OnSdkInitialized()
    {
    }

    private void HandleInterstitialLoadFailed(object? sender, AdError error) => m_interstitial?.Load(AdRequest.CreateDefault());

    private void HandleInterstitialClosed(object? sender, EventArgs e) => m_interstitial?.Load(AdRequest.CreateDefault());

    private void HandleVideoRewardLoaded(object? sender, EventArgs e) => Volatile.Write(ref m_isVideoRewardLoad, true);

    private void HandleVideoRewardEarned(object? sender, AdReward reward) => Volatile.Write(ref m_rewardResult, true);

    private void HandleVideoRewardLoadFailed(object? sender, AdError error)
    {
        Volatile.Write(ref m_isVideoRewardLoad, false);
        m_videoReward?.Load(AdRequest.CreateDefault());
    }

    private void HandleVideoRewardClosed(object? sender, EventArgs e)
    {
        Volatile.Write(ref m_isVideoRewardLoad, false);
        // The result must be in place before the game thread can see that a video closed.
        Volatile.Write(ref m_isVideoRewardStart, true);
        Volatile.Write(ref m_closeVideoReward, true);
        m_videoReward?.Load(AdRequest.CreateDefault());
    }

    private static AdsSdk CreateStandInNetwork(GameConfig config)
    {
        var sdk = new AdsSdk(new AdNetworkSettings
        {
            FillRate = config.AdsFill,
            LoadDelaySeconds = config.AdsDelay,
            FrequencyCapSeconds = config.AdsCap,
        });
        // The controller made this network, so the reset that forgets the controller also stops its thread.
        GameServices.Current.OwnedNetwork = sdk;
        return sdk;
    }

    internal static void Reset()
    {
        m_instance = null;
        onRewardResult = null;
        answers = null;
        videoRewardResult = "";
    }
}
