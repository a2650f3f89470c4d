using Lanesplit.AdNetwork;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Ads.Tests;

/// <summary>Everything the game keeps beyond its fixed shared state goes in one reset: nothing a run left behind reaches the next.</summary>
[Collection("GameState")]
public sealed class GameServicesTests
{
    [Fact]
    public void A_reset_replaces_the_network_the_sounds_the_mute_hook_and_the_ray_observer_in_one_go()
    {
        using var world = new GameWorld();
        world.LoadGame(new GameConfig { AdsFill = 0.25 });
        world.Frames(3);
        var before = GameServices.Current;
        // The game made its own stand-in network, and the rider set up its sounds in this engine instance.
        var owned = before.OwnedNetwork;
        Assert.NotNull(owned);
        Assert.Same(world.Host, before.SoundHost);
        Assert.Equal(0.25, AdsController.Config.AdsFill);
        before.RayObserver = _ => { };
        AdsController.Network = _ => throw new InvalidOperationException("a network of the last run");
        Action<GameHost, bool> mute = (_, _) => { };
        before.ApplyMute = mute;

        GameStatics.Reset(new MemorySettingsStore());

        var after = GameServices.Current;
        Assert.NotSame(before, after);
        Assert.True(owned!.IsDisposed);
        Assert.Null(after.OwnedNetwork);
        Assert.Null(after.SoundHost);
        Assert.Null(after.SoundObjectProvider);
        Assert.Null(AudioManager.MotorSource);
        Assert.Null(after.RayObserver);
        Assert.NotSame(mute, after.ApplyMute);
        Assert.Null(after.AdNetwork);
        Assert.Equal(new GameConfig().AdsFill, AdsController.Config.AdsFill);
        Assert.Null(AdsController.m_instance);
    }
}
