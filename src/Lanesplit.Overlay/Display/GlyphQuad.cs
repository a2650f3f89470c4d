using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>One glyph of a label to draw.</summary>
/// <param name="Local">The glyph's rectangle in the label's own units (y up).</param>
/// <param name="Source">Where the glyph's picture lies in the font's atlas image, in pixels.</param>
public readonly record struct GlyphQuad(Rect Local, PixelRect Source);
