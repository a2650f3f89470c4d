namespace Lanesplit.AdNetwork;

/// <summary>A rewarded video of one ad unit: watched to its end it earns a reward; closed early it earns nothing.</summary>
public sealed class RewardedAd : FullScreenAd
{
    /// <summary>Creates the rewarded video of an ad unit on a network.</summary>
    public RewardedAd(AdsSdk sdk, string adUnitId) : base(sdk, adUnitId, AdKind.Rewarded)
    {
    }

    /// <summary>Raised on the network's thread when the video ran to its end, before <see cref="FullScreenAd.Closed"/>.</summary>
    public event EventHandler<AdReward>? RewardEarned;

    internal void RaiseRewardEarned(AdReward reward) => RewardEarned?.Invoke(this, reward);
}
