using System.Numerics;

namespace Lanesplit.Overlay;

/// <summary>A font whose glyphs are pictures inside one atlas element.</summary>
public sealed class BitmapFont
{
    private readonly Dictionary<int, FontGlyph> _glyphs;

    internal BitmapFont(string name, AtlasElement element, float lineHeight, float baseline, Vector2 glyphOffset, Dictionary<int, FontGlyph> glyphs)
    {
        Name = name;
        Element = element;
        LineHeight = lineHeight;
        Baseline = baseline;
        GlyphOffset = glyphOffset;
        _glyphs = glyphs;
    }

    /// <summary>The font's name, such as "american_small".</summary>
    public string Name { get; }

    /// <summary>The atlas element that holds every glyph picture.</summary>
    public AtlasElement Element { get; }

    /// <summary>The atlas whose image the glyphs are drawn from.</summary>
    public Atlas Atlas => Element.Atlas;

    /// <summary>Distance from one line's top to the next line's top, in overlay units.</summary>
    public float LineHeight { get; }

    /// <summary>Distance from a line's top down to its baseline, in overlay units.</summary>
    public float Baseline { get; }

    /// <summary>Added to every glyph's place, in overlay units (x right, y up).</summary>
    public Vector2 GlyphOffset { get; }

    /// <summary>Number of glyphs the font has.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>The glyph of a character, if the font has one.</summary>
    public bool TryGetGlyph(int codePoint, out FontGlyph glyph) => _glyphs.TryGetValue(codePoint, out glyph);

    /// <inheritdoc />
    public override string ToString() => $"BitmapFont '{Name}'";
}
