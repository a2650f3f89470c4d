namespace Lanesplit.Engine;

/// <summary>The engine's sound output as a whole.</summary>
public sealed class AudioMixer
{
    /// <summary>When true, nothing the engine plays is heard.</summary>
    public bool Muted { get; set; }
}
