namespace Lanesplit.Engine;

/// <summary>The engine's sound output as a whole.</summary>
public sealed class AudioMixer
{
    /// <summary>When true, nothing the engine plays is heard.</summary>
    public bool Muted { get; set; }

    /// <summary>The loudness of everything the engine plays, 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The loudness of short sounds (coins, crashes, clicks) on top of the master volume, 0..1.</summary>
    public float EffectsVolume { get; set; } = 1f;
}
