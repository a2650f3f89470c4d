using Lanesplit.AdNetwork;

namespace Lanesplit.Ads.Tests;

/// <summary>The publisher's frequency cap: how soon an interstitial may follow the last full-screen ad.</summary>
public sealed class FrequencyCapTests
{
    private const double Dt = 1.0 / 60.0;

    private static void Loaded(NetworkRig rig, FullScreenAd ad)
    {
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(0.1);
        Assert.True(ad.IsLoaded);
    }

    /// <summary>Shows an ad and ends it: an interstitial closed after its countdown, a video played to its end.</summary>
    private static void ShowAndEnd(NetworkRig rig, FullScreenAd ad)
    {
        Loaded(rig, ad);
        Assert.True(ad.Show());
        var p = rig.Sdk.Presentation;
        while (p.IsShowing)
        {
            p.Advance(Dt);
            rig.Pass(Dt);
            if (ad.Kind == AdKind.Interstitial && p.CloseAvailable) p.Close();
        }
        rig.Pass(0);
    }

    [Theory]
    // cap, seconds after the first ad ended, whether a second interstitial shows
    [InlineData(180.0, 1.0, false)]
    [InlineData(180.0, 179.0, false)]
    [InlineData(180.0, 180.5, true)]
    [InlineData(30.0, 29.0, false)]
    [InlineData(30.0, 31.0, true)]
    [InlineData(0.0, 0.0, true)]
    public void AnInterstitialWaitsForTheCapAfterTheLastOne(double cap, double after, bool shows)
    {
        using var rig = new NetworkRig(delay: 0.1, cap: cap);
        var card = new InterstitialAd(rig.Sdk, "card");
        ShowAndEnd(rig, card);
        Loaded(rig, card);
        rig.Pass(Math.Max(0, after - 0.1));
        Assert.Equal(shows, card.Show());
        Assert.Equal(shows, rig.Sdk.Presentation.IsShowing);
        // Held back, it stays loaded for when the cap has passed.
        if (!shows) Assert.True(card.IsLoaded);
    }

    [Fact]
    public void TheFirstInterstitialOfARunIsNotHeldBack()
    {
        using var rig = new NetworkRig(delay: 0.1, cap: 180);
        var card = new InterstitialAd(rig.Sdk, "card");
        Loaded(rig, card);
        Assert.True(card.Show());
    }

    [Fact]
    public void AVideoCountsTowardTheCapAndTheInterstitialRightAfterItIsHeldBackWhateverTheTime()
    {
        using var rig = new NetworkRig(delay: 0.1, videoSeconds: 1.0, cap: 180);
        var card = new InterstitialAd(rig.Sdk, "card");
        var video = new RewardedAd(rig.Sdk, "video");
        ShowAndEnd(rig, video);
        Loaded(rig, card);
        Assert.False(card.Show());
        rig.Pass(200);
        // The next one after the cap shows; the one held back right after the video was that video's only gap.
        Assert.True(card.Show());
    }

    [Fact]
    public void WithTheCapOffAnInterstitialMayFollowAVideoAtOnce()
    {
        using var rig = new NetworkRig(delay: 0.1, videoSeconds: 1.0, cap: 0);
        var card = new InterstitialAd(rig.Sdk, "card");
        ShowAndEnd(rig, new RewardedAd(rig.Sdk, "video"));
        Loaded(rig, card);
        Assert.True(card.Show());
    }

    [Fact]
    public void RewardedVideosAreNeverHeldBack()
    {
        using var rig = new NetworkRig(delay: 0.1, videoSeconds: 1.0, cap: 180);
        var video = new RewardedAd(rig.Sdk, "video");
        ShowAndEnd(rig, new InterstitialAd(rig.Sdk, "card"));
        Loaded(rig, video);
        Assert.True(video.Show());
    }

    [Fact]
    public void ANegativeCapIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdsSdk(new AdNetworkSettings { FrequencyCapSeconds = -1 }));
    }
}
