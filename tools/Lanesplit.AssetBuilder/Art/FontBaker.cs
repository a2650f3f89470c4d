using Lanesplit.AssetBuilder.Output;
using SkiaSharp;
using static Lanesplit.AssetBuilder.Art.Gfx;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>One glyph of a bitmap font; x and y are relative to the font's sheet (its atlas element).</summary>
public readonly record struct Glyph(int C, int X, int Y, int W, int H, int XOffset, int YOffset, int XAdvance);

/// <summary>A rasterised bitmap font: one sheet image plus the glyph table.</summary>
public sealed record BakedFont(string Name, SKBitmap Sheet, int LineHeight, int Base, IReadOnlyList<Glyph> Glyphs);

/// <summary>How a bitmap font is drawn.</summary>
public sealed record FontLook(string Name, float Size, float Outline, float ShadowY, SKColor FillTop, SKColor FillBottom, SKColor OutlineColor);

/// <summary>Rasterises the printable ASCII range of the bold face into an outlined, shadowed bitmap font.</summary>
public static class FontBaker
{
    public const int FirstChar = 32;
    public const int LastChar = 126;

    public static BakedFont Bake(FontLook look)
    {
        using var font = Font(look.Size);
        font.GetFontMetrics(out var m);
        int pad = (int)MathF.Ceiling(look.Outline + look.ShadowY) + 1;
        int ascent = (int)MathF.Ceiling(-m.Ascent);
        int descent = (int)MathF.Ceiling(m.Descent);
        int baseLine = ascent;
        int lineHeight = ascent + descent + (int)MathF.Ceiling(look.Outline);

        // The same cap-height gradient for every glyph, so a word reads as one piece.
        font.MeasureText("H", out var cap);

        var cells = new List<(int C, SKRect Bounds, float Advance)>();
        for (int ch = FirstChar; ch <= LastChar; ch++)
        {
            string s = ((char)ch).ToString();
            float adv = font.MeasureText(s, out var b);
            cells.Add((ch, b, adv));
        }

        var sizes = new List<(string, int, int)>();
        foreach (var (ch, b, _) in cells)
        {
            if (b.IsEmpty) continue; // the space has nothing to draw
            int w = (int)MathF.Ceiling(b.Right) - (int)MathF.Floor(b.Left) + 2 * pad;
            int h = (int)MathF.Ceiling(b.Bottom) - (int)MathF.Floor(b.Top) + 2 * pad;
            sizes.Add((ch.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), w, h));
        }
        const int sheetWidth = 512;
        var (rects, height) = AtlasPacker.Pack(sizes, sheetWidth, 1);
        var byChar = rects.ToDictionary(r => int.Parse(r.Name, System.Globalization.CultureInfo.InvariantCulture));

        var sheet = new SKBitmap(new SKImageInfo(sheetWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(SKColors.Transparent);

        using var shadowPaint = Fill(new SKColor(0, 0, 0, 140));
        using var outlinePaint = Stroke(look.OutlineColor, look.Outline * 2);
        var glyphs = new List<Glyph>();
        foreach (var (ch, b, adv) in cells)
        {
            // Outlined glyphs look tight at the face's own advance, so each gets the outline added.
            int xadvance = (int)MathF.Round(adv + look.Outline * 0.6f);
            if (!byChar.TryGetValue(ch, out var r))
            {
                glyphs.Add(new Glyph(ch, 0, 0, 0, 0, 0, 0, xadvance));
                continue;
            }
            int left = (int)MathF.Floor(b.Left), top = (int)MathF.Floor(b.Top);
            float ox = r.X + pad - left, oy = r.Y + pad - top; // pen position (baseline) on the sheet
            string s = ((char)ch).ToString();
            canvas.Save();
            canvas.ClipRect(SKRect.Create(r.X, r.Y, r.W, r.H));
            if (look.ShadowY > 0)
            {
                canvas.DrawText(s, ox, oy + look.ShadowY, font, shadowPaint);
                using var shadowOutline = Stroke(new SKColor(0, 0, 0, 140), look.Outline * 2);
                canvas.DrawText(s, ox, oy + look.ShadowY, font, shadowOutline);
            }
            canvas.DrawText(s, ox, oy, font, outlinePaint);
            using (var fill = VGradient(oy + cap.Top, oy, look.FillTop, look.FillBottom))
                canvas.DrawText(s, ox, oy, font, fill);
            canvas.Restore();
            glyphs.Add(new Glyph(ch, r.X, r.Y, r.W, r.H, left - pad, baseLine + top - pad, xadvance));
        }
        canvas.Flush();
        return new BakedFont(look.Name, sheet, lineHeight, baseLine, glyphs);
    }
}
