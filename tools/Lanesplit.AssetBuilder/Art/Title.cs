/*
 * Paints the two title pictures onto a canvas the caller supplies, in fixed pixel coordinates with
 * y down. The two methods are independent and keep no state between calls. Both rely on painting
 * order: each later shape covers the earlier ones, so moving a block changes what hides what.
 */
using SkiaSharp;
using static Lanesplit.AssetBuilder.Art.Gfx;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>Art for the title panel: its backdrop and the game's logo.</summary>
public static class Title
{
    /// <summary>480 x 800: a dusk sky over a road running to the horizon.</summary>
    public static void Backdrop(SKCanvas c)
    {
        using (var sky = VGradient(0, 470, Hex(0x1B1446), Hex(0x6A2C7A), Hex(0xF06A3A), Hex(0xFFC46B)))
            c.DrawRect(0, 0, 480, 470, sky);
        using (var sun = Radial(new SKPoint(240, 450), 120, Hex(0xFFF2B0), Hex(0xFFB347, 0))) c.DrawCircle(240, 450, 120, sun);
        // The disc reaches down to y 508, but the hills and the ground from y 465 are painted over
        // it later, so the sun looks half set.
        using (var disc = Fill(Hex(0xFFE58A))) c.DrawCircle(240, 452, 56, disc);
        // Hills.
        using (var far = Fill(Hex(0x3C1F52)))
        using (var farP = new SKPath())
        {
            farP.MoveTo(0, 470);
            for (int x = 0; x <= 480; x += 40) farP.LineTo(x, 440 - 22 * MathF.Sin(x * 0.025f) - 12 * MathF.Sin(x * 0.07f));
            farP.LineTo(480, 470); farP.Close();
            c.DrawPath(farP, far);
        }
        using (var ground = VGradient(465, 800, Hex(0x23163A), Hex(0x0D0A18))) c.DrawRect(0, 465, 480, 335, ground);
        // The road, narrowing to the horizon, with dashed lane lines.
        using (var road = Poly(225, 465, 255, 465, 470, 800, 10, 800))
        using (var rf = VGradient(465, 800, Hex(0x3A3A48), Hex(0x1E1E28)))
            c.DrawPath(road, rf);
        using (var edge = Stroke(Hex(0xF4F1E8), 3)) { c.DrawLine(225, 465, 10, 800, edge); c.DrawLine(255, 465, 470, 800, edge); }
        using (var dash = Fill(Hex(0xFFD23F)))
            foreach (float lane in new[] { -1f / 3, 1f / 3 })
                for (float t = 0.02f; t < 1; t += 0.1f)
                {
                    // Squaring t bunches the dashes near the horizon and stretches them towards
                    // the viewer: the first (t 0.02) covers about y 465.1 to 466.6, the last (t
                    // 0.92) about 748.5 to 780.2.
                    float y0 = 465 + 335 * t * t, y1 = 465 + 335 * (t + 0.05f) * (t + 0.05f);
                    // The bracket is half the road's width at that row, 15 at the horizon and 230
                    // at the bottom, matching the road polygon. Taking a third of it to each side
                    // gives three equal lanes, so change both together.
                    float x0 = 240 + lane * (15 + 215 * t * t) , x1 = 240 + lane * (15 + 215 * (t + 0.05f) * (t + 0.05f));
                    float w0 = 1 + 5 * t * t, w1 = 1 + 5 * (t + 0.05f) * (t + 0.05f);
                    using var d = Poly(x0 - w0, y0, x0 + w0, y0, x1 + w1, y1, x1 - w1, y1);
                    c.DrawPath(d, dash);
                }
        using (var v = Radial(new SKPoint(240, 420), 560, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 120)))
            c.DrawRect(0, 0, 480, 800, v);
    }

    /// <summary>440 x 180: the word LANESPLIT over a speed streak.</summary>
    public static void Logo(SKCanvas c)
    {
        using (var streak = LinearGradient(new SKPoint(20, 0), new SKPoint(420, 0), [Hex(0xFF3B30, 0), Hex(0xFF6A1F), Hex(0xFFC21A), Hex(0xFFC21A, 0)]))
        {
            using var p = Poly(10, 118, 430, 104, 420, 130, 30, 140);
            c.DrawPath(p, streak);
        }
        // Slanted for speed: skew about the word's middle line so it stays centred.
        float size = FitSize("LANESPLIT", 74, 392);
        c.Save();
        c.Translate(220, 72);
        // With y down, a negative skew moves points above the origin to the right: 30 pixels up
        // shifts by 5.4. The translation must come first, as it puts the origin on the word's
        // middle.
        c.Skew(-0.18f, 0);
        Text(c, "LANESPLIT", 0, 0, size, SKColors.White, Hex(0x1B1030), 6, 6, fillBottom: Hex(0xFFC21A));
        c.Restore();
        Text(c, "ENDLESS  MOTO  RUSH", 220, 152, 20, Hex(0xFFE9B0), Hex(0x1B1030), 2.5f, 2);
    }
}
