using SkiaSharp;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>The game's icon: a road running into a sunset, drawn at every size a desktop asks for.</summary>
public static class AppIcon
{
    /// <summary>The square sizes, in pixels, that desktops look for (the freedesktop hicolor theme's and the window's).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon's file under the assets folder for one size.</summary>
    public static string FileName(int size) => $"Icons/lanesplit-{size}.png";

    public static SKBitmap Draw(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        float s = size;
        // Drawn on a 64-unit square and scaled, so every size shows the same picture.
        c.Scale(s / 64f);
        using var clip = new SKRoundRect(new SKRect(0, 0, 64, 64), 12, 12);
        c.ClipRoundRect(clip, antialias: true);
        using (var sky = Gfx.VGradient(0, 36, Gfx.Hex(0x3C1E6E), Gfx.Hex(0xFF963C)))
            c.DrawRect(0, 0, 64, 36, sky);
        using (var glow = Gfx.Radial(new SKPoint(32, 36), 22, Gfx.Hex(0xFFE278, 200), Gfx.Hex(0xFFE278, 0)))
            c.DrawCircle(32, 36, 22, glow);
        using (var sun = Gfx.Fill(Gfx.Hex(0xFFE278)))
            c.DrawCircle(32, 36, 14, sun);
        using (var ground = Gfx.VGradient(36, 64, Gfx.Hex(0x2E2A48), Gfx.Hex(0x1E1A30)))
            c.DrawRect(0, 36, 64, 28, ground);
        using (var road = new SKPath())
        {
            road.MoveTo(30, 36);
            road.LineTo(34, 36);
            road.LineTo(60, 64);
            road.LineTo(4, 64);
            road.Close();
            using var asphalt = Gfx.VGradient(36, 64, Gfx.Hex(0x5A5C6C), Gfx.Hex(0x46485A));
            c.DrawPath(road, asphalt);
        }
        // The centre line's dashes grow toward the eye, as they would on a real road.
        using (var dash = Gfx.Fill(Gfx.Hex(0xFFD23C)))
        {
            for (float y = 39, h = 2.5f; y < 64; y += h * 2.2f, h *= 1.35f)
            {
                float w = 0.6f + (y - 36) / 28f * 2.4f;
                c.DrawRect(32 - w / 2, y, w, h, dash);
            }
        }
        c.Flush();
        return bmp;
    }
}
