using Lanesplit.Engine;

namespace Lanesplit.AdNetwork;

/// <summary>
/// The full-screen ad the player sees, as state for the backend to draw. While <see cref="IsShowing"/>, the ad
/// takes all input: the backend routes taps to <see cref="Tap"/> and calls <see cref="Advance"/> every frame.
/// </summary>
/// <remarks>
/// An interstitial stays until it is closed, which it allows once its countdown has run. A rewarded video may
/// be closed at any time, which earns nothing; when it runs to its end it earns the reward and closes itself,
/// so a player who watched it never has to look for a button. The reward-earned and closed events are raised
/// on the network's thread, like every other event of the network. <see cref="Advance"/>, <see cref="Close"/>
/// and <see cref="Tap"/> are called on the game thread.
/// </remarks>
public sealed class AdPresentation
{
    /// <summary>Where the close button sits, as a fraction of the screen (origin bottom-left, like touches): its top-right corner.</summary>
    public static readonly Rect CloseButtonArea = new(0.84f, 0.9f, 0.14f, 0.08f);

    private readonly AdsSdk _sdk;
    private FullScreenAd? _ad;
    private double _elapsed;
    private double _duration;
    private bool _rewardEarned;

    // The clock's time when the last full-screen ad left the screen (NaN before the first), and whether it was a
    // video whose following interstitial has not yet been held back.
    private double _lastEndedAt = double.NaN;
    private bool _videoOwedGap;

    internal AdPresentation(AdsSdk sdk)
    {
        _sdk = sdk;
    }

    /// <summary>Whether an ad is on screen; while it is, it takes all input.</summary>
    public bool IsShowing => Volatile.Read(ref _ad) is not null;

    /// <summary>The format of the ad on screen, or null.</summary>
    public AdKind? Kind => Volatile.Read(ref _ad)?.Kind;

    /// <summary>The ad unit of the ad on screen, or null.</summary>
    public string? AdUnitId => Volatile.Read(ref _ad)?.AdUnitId;

    /// <summary>Seconds the ad has been on screen.</summary>
    public double ElapsedSeconds => _elapsed;

    /// <summary>Length of the video, or of the interstitial's countdown to its close button.</summary>
    public double DurationSeconds => _duration;

    /// <summary>How far the video (or the interstitial's countdown) has run, 0..1.</summary>
    public double Progress => _duration <= 0 ? 1.0 : Math.Clamp(_elapsed / _duration, 0.0, 1.0);

    /// <summary>Whole seconds left before the close button appears, for the countdown shown in its place; 0 once it is there.</summary>
    public int CloseCountdown => CloseAvailable ? 0 : (int)Math.Ceiling(_duration - _elapsed);

    /// <summary>Whether the close button is there: for an interstitial after its countdown, for a video at once.</summary>
    public bool CloseAvailable
    {
        get
        {
            var ad = Volatile.Read(ref _ad);
            if (ad is null) return false;
            return ad.Kind == AdKind.Rewarded || _elapsed >= _duration;
        }
    }

    /// <summary>Whether the video on screen has run to its end and earned its reward.</summary>
    public bool RewardEarned => _rewardEarned;

    /// <summary>Lets <paramref name="dt"/> seconds of the ad play; a video that reaches its end earns the reward and closes.</summary>
    public void Advance(double dt)
    {
        if (!(dt > 0) || !double.IsFinite(dt)) return;
        lock (_sdk.Gate)
        {
            var ad = _ad;
            if (ad is null) return;
            _elapsed += dt;
            if (ad is RewardedAd rewarded && _elapsed >= _duration)
            {
                _elapsed = _duration;
                _rewardEarned = true;
                var reward = _sdk.Settings.Reward;
                _sdk.PostAfter(0, () => rewarded.RaiseRewardEarned(reward));
                End(ad);
            }
        }
    }

    /// <summary>Presses the close button: closes the ad when the button is there; a video closed before its end earns nothing.</summary>
    /// <returns>Whether the ad closed.</returns>
    public bool Close()
    {
        lock (_sdk.Gate)
        {
            var ad = _ad;
            if (ad is null || !CloseAvailable) return false;
            End(ad);
            return true;
        }
    }

    /// <summary>A tap at a point given as a fraction of the screen (origin bottom-left); on the close button it closes the ad.</summary>
    /// <returns>Whether the ad closed.</returns>
    public bool Tap(float x, float y) => CloseButtonArea.Contains(x, y) && Close();

    /// <summary>Puts an ad on screen unless one is there already; called under the network's lock.</summary>
    internal bool TryBegin(FullScreenAd ad)
    {
        if (_ad is not null) return false;
        if (ad.Kind == AdKind.Interstitial && IsCapped()) return false;
        _elapsed = 0;
        _rewardEarned = false;
        _duration = ad.Kind == AdKind.Rewarded ? _sdk.Settings.RewardedVideoSeconds : _sdk.Settings.InterstitialCloseDelaySeconds;
        Volatile.Write(ref _ad, ad);
        return true;
    }

    /// <summary>
    /// Whether the frequency cap holds an interstitial back now: within the cap of the last full-screen ad of either
    /// kind, or as the first interstitial asked for after a rewarded video. Called under the network's lock.
    /// </summary>
    private bool IsCapped()
    {
        double cap = _sdk.Settings.FrequencyCapSeconds;
        if (cap <= 0) return false;
        if (_videoOwedGap)
        {
            // Held back once: the player who just watched a video is spared the card that would follow it.
            _videoOwedGap = false;
            return true;
        }
        return !double.IsNaN(_lastEndedAt) && _sdk.Clock.Now - _lastEndedAt < cap;
    }

    private void End(FullScreenAd ad)
    {
        _lastEndedAt = _sdk.Clock.Now;
        _videoOwedGap = ad.Kind == AdKind.Rewarded;
        Volatile.Write(ref _ad, null);
        ad.OnPresentationEnded();
        _sdk.PostAfter(0, ad.RaiseClosed);
    }
}
