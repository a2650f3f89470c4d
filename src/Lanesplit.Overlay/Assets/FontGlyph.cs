namespace Lanesplit.Overlay;

/// <summary>One character of a bitmap font.</summary>
/// <param name="CodePoint">The character's code point.</param>
/// <param name="Source">Where the glyph's picture lies in the atlas image, in pixels.</param>
/// <param name="OffsetX">Overlay units from the pen position to the glyph's left edge.</param>
/// <param name="OffsetY">Overlay units from the top of the line down to the glyph's top edge.</param>
/// <param name="Width">Glyph width in overlay units.</param>
/// <param name="Height">Glyph height in overlay units.</param>
/// <param name="Advance">How far the pen moves right after the glyph, in overlay units.</param>
public readonly record struct FontGlyph(int CodePoint, PixelRect Source, float OffsetX, float OffsetY, float Width, float Height, float Advance);
