using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>
/// The overlay's sound manager as one class-level entry point for the game: sounds by name, the global mute
/// switch and the overlay sound object, all of the overlay of the engine instance at work (<see cref="OverlayHost.OfHostAtWork"/>).
/// </summary>
/// <remarks>It can be derived from, so that a game sound class shares its members; it holds no state of its own.</remarks>
public class OverlaySoundManager
{
    /// <summary>Only derived classes are made; every member is class-level.</summary>
    protected OverlaySoundManager() { }

    private static OverlaySounds Sounds =>
        OverlayHost.RequireOfHostAtWork().Sounds;

    /// <summary>The global mute switch (the engine's whole sound output).</summary>
    public static bool Muted
    {
        get => Sounds.Muted;
        set => Sounds.Muted = value;
    }

    /// <summary>Plays a sound once by name; a null or empty name plays nothing.</summary>
    public static void PlaySound(string? name) => Sounds.PlaySound(name);

    /// <summary>The object the overlay plays its sounds from; other sources may be added to it.</summary>
    public static GameObject SoundObject => Sounds.SoundObject;

    /// <summary>Whether the overlay sound object exists now.</summary>
    public static bool HasSoundObject => Sounds.HasSoundObject;
}
