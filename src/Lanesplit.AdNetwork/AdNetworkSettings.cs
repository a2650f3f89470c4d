namespace Lanesplit.AdNetwork;

/// <summary>How the stand-in network behaves: how often and how fast it fills, and how its ads play.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Probability, 0..1, that a load gives an ad.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds between a load and its answer.</summary>
    public double LoadDelaySeconds { get; init; } = 1.0;

    /// <summary>The shortest time any load takes to answer, however small the load delay, as no network answers at once.</summary>
    public double MinimumAnswerSeconds { get; init; } = 0.05;

    /// <summary>Seed of the draws that decide which loads fill, so runs can be repeated.</summary>
    public int Seed { get; init; }

    /// <summary>Seconds an interstitial shows before its close button appears.</summary>
    public double InterstitialCloseDelaySeconds { get; init; } = 3.0;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public double RewardedVideoSeconds { get; init; } = 15.0;

    /// <summary>
    /// The publisher's frequency cap: seconds after the last full-screen ad of either kind during which no
    /// interstitial is shown, and while it is on, none right after a rewarded video either; 0 turns it off.
    /// </summary>
    public double FrequencyCapSeconds { get; init; } = 180.0;

    /// <summary>What a rewarded video gives when it runs to its end.</summary>
    public AdReward Reward { get; init; } = new("continue", 1.0);

    internal void Validate()
    {
        CheckFill(FillRate, nameof(FillRate));
        CheckSeconds(LoadDelaySeconds, nameof(LoadDelaySeconds));
        CheckSeconds(MinimumAnswerSeconds, nameof(MinimumAnswerSeconds));
        // A network that could answer at once would let a caller that reloads on every failure spin its thread.
        if (MinimumAnswerSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(MinimumAnswerSeconds), "A network never answers at once.");
        CheckSeconds(InterstitialCloseDelaySeconds, nameof(InterstitialCloseDelaySeconds));
        CheckSeconds(RewardedVideoSeconds, nameof(RewardedVideoSeconds));
        CheckSeconds(FrequencyCapSeconds, nameof(FrequencyCapSeconds));
        if (RewardedVideoSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(RewardedVideoSeconds), "A video must last some time.");
        ArgumentNullException.ThrowIfNull(Reward);
    }

    internal static void CheckFill(double value, string name)
    {
        if (!(value >= 0.0 && value <= 1.0)) throw new ArgumentOutOfRangeException(name, value, "A fill rate lies between 0 and 1.");
    }

    internal static void CheckSeconds(double value, string name)
    {
        if (!(double.IsFinite(value) && value >= 0.0)) throw new ArgumentOutOfRangeException(name, value, "A time in seconds is a finite number, 0 or more.");
    }
}
