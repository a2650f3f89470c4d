/*
 * Supplies the colours, paints, text and paths that the pictures are built from. Init must run
 * before anything that touches text, because Font reads the shared typeface through Bold, and
 * TextWidth, FitSize and Text all go through Font; colours, paints and paths work without it.
 * Paints, fonts and paths are created anew on each call, and the caller disposes them.
 */
using SkiaSharp;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>Small drawing helpers shared by every picture: colours, gradients, text, shapes.</summary>
public static class Gfx
{
    private static SKTypeface? s_bold;

    /// <summary>The bold face used for every baked-in word.</summary>
    public static SKTypeface Bold => s_bold ?? throw new InvalidOperationException("Gfx.Init was not called");

    public static void Init(string fontPath)
    {
        // A failed load throws before the assignment, so s_bold keeps its previous value.
        s_bold = SKTypeface.FromFile(fontPath)
            ?? throw new AssetBuildException($"'{fontPath}' could not be read as a font");
    }

    /// <summary>
    /// Each cast keeps the low 8 bits after the shift: 0xE9A010 gives red 0xE9, green 0xA0, blue
    /// 0x10. Alpha comes only from the second argument.
    /// </summary>
    public static SKColor Hex(uint rgb, byte a = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Linear per channel, alpha included: 100 to 200 at t = 0.25 gives 125. t is not clamped, so
    /// keep it within 0 to 1.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The black takes c's own alpha, so mixing changes the colour but not the opacity.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);
    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke straddles its path, half the width on each side. Round joins keep sharp letter
    /// corners from growing spikes.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Both points have x = 0, so colour varies only with y. Null positions space the colours
    /// evenly, and Clamp continues the end colours outside top and bottom.
    /// </summary>
    public static SKPaint VGradient(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint LinearGradient(SKPoint a, SKPoint b, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        Color = c,
        IsAntialias = true,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    public static SKFont Font(float size) => new(Bold, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>Width of a word in the bold face.</summary>
    public static float TextWidth(string text, float size)
    {
        using var f = Font(size);
        return f.MeasureText(text);
    }

    /// <summary>
    /// Draws a word centred on (cx, cy): the cap height is centred vertically, so words of capitals
    /// sit in the middle of a button. An outline and a soft drop shadow keep it readable.
    /// </summary>
    public static void Text(SKCanvas c, string text, float cx, float cy, float size, SKColor fill,
        SKColor? outline = null, float outlineWidth = 0, float shadow = 0, SKTextAlign align = SKTextAlign.Center,
        SKColor? fillBottom = null)
    {
        using var font = Font(size);
        font.MeasureText("H", out var cap);
        // Glyph bounds are relative to the baseline, with negative y above it. If H spans -14 to
        // 0, MidY is -7 and cy = 27 puts the baseline at 34. Measuring H instead of the word keeps
        // the baseline independent of descenders.
        float baseline = cy - cap.MidY;
        if (shadow > 0)
        {
            using var sp = Blurred(new SKColor(0, 0, 0, 110), shadow * 0.6f);
            c.DrawText(text, cx, baseline + shadow, align, font, sp);
        }
        if (outline is { } o && outlineWidth > 0)
        {
            // Doubled because the fill, drawn last, covers the inner half and leaves outlineWidth
            // visible outside the letter.
            using var op = Stroke(o, outlineWidth * 2);
            c.DrawText(text, cx, baseline, align, font, op);
        }
        // The gradient runs from cap top to baseline; parts below the baseline take the bottom
        // colour.
        using var fp = fillBottom is { } fb
            ? VGradient(baseline + cap.Top, baseline, fill, fb)
            : Fill(fill);
        c.DrawText(text, cx, baseline, align, font, fp);
    }

    /// <summary>Largest size up to <paramref name="size"/> at which the word fits in <paramref name="maxWidth"/>.</summary>
    public static float FitSize(string text, float size, float maxWidth)
    {
        float w = TextWidth(text, size);
        // Width is taken as proportional to size: 200 wide at size 40 with a limit of 150 gives
        // size 30.
        return w <= maxWidth ? size : size * maxWidth / w;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90)
    {
        var p = new SKPath();
        // Vertices alternate between outer and inner radius, 180 / points degrees apart: 36 for
        // five points. With y pointing down, the default -90 puts the first tip at the top.
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Takes x, y pairs in drawing order. At least one pair and an even count are needed, otherwise
    /// indexing throws.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }
}
