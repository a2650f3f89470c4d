using Lanesplit.AdNetwork;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// What the game keeps beyond its fixed shared state (the event bus, the saved values, the status, the page, the ads
/// controller's instance, the traffic's shared speeds and the lane table), in one object for the engine instance the
/// game runs in: the ad network it talks to, the world sounds' sources, the mute hook and the tests' ray observer.
/// </summary>
/// <remarks>
/// The reset that starts a game instance (<see cref="GameStatics.Reset"/>) replaces this object whole, so a piece of
/// state added here can never outlive a run or a test because its own reset was forgotten.
/// </remarks>
internal sealed class GameServices : IDisposable
{
    /// <summary>The services of the game instance now running.</summary>
    public static GameServices Current { get; private set; } = new();

    /// <summary>Puts a fresh services object in place and lets the old one go (a network it made stops its thread).</summary>
    public static void Replace()
    {
        var old = Current;
        Current = new GameServices();
        old.Dispose();
    }

    // The ads.

    /// <summary>Makes the network the ads controller talks to; null means the stand-in made from <see cref="AdsConfig"/>.</summary>
    public Func<GameConfig, AdsSdk>? AdNetwork { get; set; }

    /// <summary>The ad units and the stand-in network's fill, delay and cap.</summary>
    public GameConfig AdsConfig { get; set; } = new();

    /// <summary>A network the game made itself, and so stops when its controller or these services go.</summary>
    public AdsSdk? OwnedNetwork { get; set; }

    // The world sounds.

    /// <summary>The engine instance a sound object is made in when nobody provides one (the rider tells it).</summary>
    public GameHost? SoundHost { get; set; }

    public AudioSource? MotorSource { get; set; }

    public AudioSource? FxSource { get; set; }

    /// <summary>The "SoundManager" object made when no sound object was provided.</summary>
    public GameObject? OwnSoundObject { get; set; }

    /// <summary>Gives the sound object the world sounds are added to (the overlay's, once it exists).</summary>
    public Func<GameObject?>? SoundObjectProvider { get; set; }

    // The mute switch.

    /// <summary>Sets the mute switch of the game's sound: the overlay's sounds when it runs in that engine instance, else the engine's output.</summary>
    public Action<GameHost, bool> ApplyMute { get; set; } = static (host, muted) =>
    {
        if (Lanesplit.Overlay.OverlayHost.Of(host) is { } overlay) overlay.Sounds.Muted = muted;
        else host.Audio.Muted = muted;
    };

    // The traffic.

    /// <summary>Told of every ray a car casts (the tests check the rays' extents through it).</summary>
    public Action<TrafficRay>? RayObserver { get; set; }

    public void Dispose()
    {
        var owned = OwnedNetwork;
        OwnedNetwork = null;
        owned?.Dispose();
    }
}
