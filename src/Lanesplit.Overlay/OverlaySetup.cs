using System.Numerics;

namespace Lanesplit.Overlay;

/// <summary>The parameters the overlay is set up with.</summary>
public sealed class OverlaySetup
{
    private readonly List<ResolutionLevel> _levels = new();

    /// <summary>The orientations the game supports; the overlay is laid out for portrait, so it must include a portrait one.</summary>
    public ScreenOrientations SupportedOrientations { get; set; } = ScreenOrientations.Portrait;

    /// <summary>The resolution levels, in the order added.</summary>
    public IReadOnlyList<ResolutionLevel> ResolutionLevels => _levels;

    /// <summary>Where overlay point (0, 0) lies, as fractions of the overlay camera's viewport from its bottom-left corner.</summary>
    public Vector2 Origin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Frames per second to ask the engine for; below 1 leaves the engine's setting as it is.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Adds a resolution level.</summary>
    public OverlaySetup AddResolutionLevel(float maxLength, float displayScale, float resourceScale, string resourceSuffix)
    {
        if (!(maxLength > 0f)) throw new ArgumentOutOfRangeException(nameof(maxLength));
        if (!(displayScale > 0f)) throw new ArgumentOutOfRangeException(nameof(displayScale));
        if (!(resourceScale > 0f)) throw new ArgumentOutOfRangeException(nameof(resourceScale));
        _levels.Add(new ResolutionLevel(maxLength, displayScale, resourceScale, resourceSuffix ?? ""));
        return this;
    }

    /// <summary>
    /// The level for a screen whose long side is <paramref name="longSidePixels"/>: the smallest level at least that
    /// long, or the longest level when the screen is longer than all of them.
    /// </summary>
    public ResolutionLevel ChooseLevel(float longSidePixels)
    {
        if (_levels.Count == 0) throw new InvalidOperationException("The overlay set-up has no resolution level.");
        ResolutionLevel? best = null;
        var longest = _levels[0];
        foreach (var level in _levels)
        {
            if (level.MaxLength > longest.MaxLength) longest = level;
            if (level.MaxLength >= longSidePixels && (best is null || level.MaxLength < best.Value.MaxLength)) best = level;
        }
        return best ?? longest;
    }
}
