namespace Lanesplit.Overlay;

/// <summary>A resolution level of the overlay's set-up.</summary>
/// <param name="MaxLength">The largest screen long side, in pixels, the level is meant for; also its long side in overlay units before the display scale.</param>
/// <param name="DisplayScale">Divides <paramref name="MaxLength"/> to give the long side in overlay units.</param>
/// <param name="ResourceScale">Atlas pixels per overlay unit of the level's art.</param>
/// <param name="ResourceSuffix">Added to atlas file names of the level ("" for none).</param>
public readonly record struct ResolutionLevel(float MaxLength, float DisplayScale, float ResourceScale, string ResourceSuffix)
{
    /// <summary>The screen's long side in overlay units at this level.</summary>
    public float LongSideUnits => MaxLength / DisplayScale;
}
