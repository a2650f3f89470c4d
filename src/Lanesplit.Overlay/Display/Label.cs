using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>
/// A line (or lines, split at '\n') of text in a bitmap font. Its anchor places the text's box: horizontal 0 puts the
/// left edge at the position, 1 the right edge; vertical 1 puts the top edge at the position.
/// </summary>
/// <remarks>Setting the text it already shows does nothing and allocates nothing, so it can be set every frame.</remarks>
public class Label : DisplayNode
{
    private struct LaidGlyph
    {
        public float Left, Top, Width, Height;
        public PixelRect Source;
    }

    private BitmapFont _font;
    private char[] _chars = new char[16];
    private int _length;
    private string? _text = "";
    private LaidGlyph[] _glyphs = new LaidGlyph[16];
    private int _glyphCount;

    /// <summary>A label in the current overlay's font of that name.</summary>
    /// <exception cref="KeyNotFoundException">No font of that name was loaded.</exception>
    public Label(string fontName, string? text = "") : this(OverlayHost.RequireOfHostAtWork().Assets.GetFont(fontName), text) { }

    /// <summary>A label in a font.</summary>
    public Label(BitmapFont font, string? text = "")
    {
        ArgumentNullException.ThrowIfNull(font);
        _font = font;
        Text = text ?? "";
    }

    /// <summary>The font; changing it lays the text out again.</summary>
    public BitmapFont Font
    {
        get => _font;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            Layout();
        }
    }

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value)) return;
            if (value.AsSpan().SequenceEqual(_chars.AsSpan(0, _length)))
            {
                _text = value;
                return;
            }
            Store(value);
            _text = value;
        }
    }

    /// <summary>Shows a text given as characters; nothing is allocated when it is the text already shown.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(_chars.AsSpan(0, _length))) return;
        Store(text);
        _text = null;
    }

    /// <summary>Width of the text's box in local units before scaling (the widest line's advances).</summary>
    public float TextWidth { get; private set; }

    /// <summary>Height of the text's box in local units before scaling (line height times lines; 0 for no text).</summary>
    public float TextHeight { get; private set; }

    /// <summary>The text's box in the label's own units (y up), placed by the anchor.</summary>
    public Rect LocalRect => new(-AnchorX * TextWidth, -AnchorY * TextHeight, TextWidth, TextHeight);

    /// <summary>Number of glyph quads to draw (characters the font has and that show something).</summary>
    public int GlyphCount => _glyphCount;

    /// <summary>One glyph quad in the label's own units, placed by the anchor and the font's glyph offset.</summary>
    public GlyphQuad GetGlyph(int index)
    {
        if ((uint)index >= (uint)_glyphCount) throw new ArgumentOutOfRangeException(nameof(index));
        ref readonly var g = ref _glyphs[index];
        float left = -AnchorX * TextWidth + _font.GlyphOffset.X;
        float top = (1f - AnchorY) * TextHeight + _font.GlyphOffset.Y;
        return new GlyphQuad(new Rect(left + g.Left, top - g.Top - g.Height, g.Width, g.Height), g.Source);
    }

    internal override void Accept(IOverlayVisitor visitor, in NodeTransform world) => visitor.VisitLabel(this, world);

    private void Store(ReadOnlySpan<char> text)
    {
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        Layout();
    }

    private void Layout()
    {
        var font = _font;
        if (_glyphs.Length < _length) _glyphs = new LaidGlyph[Math.Max(_length, _glyphs.Length * 2)];
        _glyphCount = 0;
        float pen = 0f, widest = 0f;
        int line = 0;
        for (int i = 0; i < _length; i++)
        {
            char ch = _chars[i];
            if (ch == '\n')
            {
                widest = MathF.Max(widest, pen);
                pen = 0f;
                line++;
                continue;
            }
            int code = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < _length && char.IsLowSurrogate(_chars[i + 1]))
                code = char.ConvertToUtf32(ch, _chars[++i]);
            // A character the font lacks takes no room rather than failing the whole text.
            if (!font.TryGetGlyph(code, out var glyph)) continue;
            if (glyph.Width > 0f && glyph.Height > 0f)
            {
                _glyphs[_glyphCount++] = new LaidGlyph
                {
                    Left = pen + glyph.OffsetX,
                    Top = line * font.LineHeight + glyph.OffsetY,
                    Width = glyph.Width,
                    Height = glyph.Height,
                    Source = glyph.Source,
                };
            }
            pen += glyph.Advance;
        }
        TextWidth = MathF.Max(widest, pen);
        TextHeight = _length == 0 ? 0f : (line + 1) * font.LineHeight;
    }
}
