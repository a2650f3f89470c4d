namespace Lanesplit.Overlay;

/// <summary>The device orientations the overlay may be laid out for.</summary>
[Flags]
public enum ScreenOrientations
{
    /// <summary>None.</summary>
    None = 0,
    /// <summary>Upright portrait.</summary>
    Portrait = 1,
    /// <summary>Portrait turned over.</summary>
    PortraitUpsideDown = 2,
    /// <summary>Landscape with the device turned left.</summary>
    LandscapeLeft = 4,
    /// <summary>Landscape with the device turned right.</summary>
    LandscapeRight = 8,
}
