using SkiaSharp;
using static Lanesplit.AssetBuilder.Art.Gfx;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>The riding display: speedometer plate, pause button, the (invisible) speed button.</summary>
public static class Hud
{
    /// <summary>
    /// 220 x 48 plate at the bottom centre. The speed number is printed over its middle by the
    /// game (6 units above the plate's centre), so the middle is left clear: a dial on the left,
    /// "km/h" on the right.
    /// </summary>
    public static void Speedometer(SKCanvas c)
    {
        using var plate = new SKPath();
        plate.MoveTo(6, 47);
        plate.LineTo(24, 4);
        plate.ArcTo(new SKRect(20, 1, 36, 17), 200, 70, false);
        plate.LineTo(190, 1);
        plate.ArcTo(new SKRect(184, 1, 200, 17), 270, 70, false);
        plate.LineTo(214, 47);
        plate.Close();
        using (var sh = Blurred(new SKColor(0, 0, 0, 110), 2))
            c.DrawPath(plate, sh);
        using (var f = VGradient(0, 48, Hex(0x2B3344, 235), Hex(0x0D1017, 235)))
            c.DrawPath(plate, f);
        using (var rim = Stroke(Hex(0xFF9A1F), 2.5f))
            c.DrawPath(plate, rim);
        using (var hi = Stroke(new SKColor(255, 255, 255, 50), 1.5f))
            c.DrawLine(30, 5, 190, 5, hi);

        // Digit window behind the number.
        var window = new SKRect(62, 5, 158, 36);
        using (var wf = VGradient(window.Top, window.Bottom, Hex(0x05070B, 230), Hex(0x1A2130, 230)))
            c.DrawRoundRect(window, 6, 6, wf);
        using (var ws = Stroke(Hex(0x58657C), 1.2f))
            c.DrawRoundRect(window, 6, 6, ws);

        // Little dial with a needle.
        float cx = 40, cy = 38, r = 21;
        using (var arcBack = Stroke(Hex(0x3C465A), 5, SKStrokeCap.Butt))
        using (var arcHot = Stroke(Hex(0xFF5A2A), 5, SKStrokeCap.Butt))
        using (var arcOk = Stroke(Hex(0x5FD35B), 5, SKStrokeCap.Butt))
        {
            var box = new SKRect(cx - r, cy - r, cx + r, cy + r);
            using var p1 = new SKPath(); p1.AddArc(box, 190, 100); c.DrawPath(p1, arcOk);
            using var p2 = new SKPath(); p2.AddArc(box, 290, 60); c.DrawPath(p2, arcHot);
            using var pb = new SKPath(); pb.AddArc(box, 350, 0.1f); c.DrawPath(pb, arcBack);
        }
        using (var ticks = Stroke(SKColors.White, 1.5f))
            for (int i = 0; i <= 6; i++)
            {
                float a = (190 + i * 160f / 6) * MathF.PI / 180;
                c.DrawLine(cx + (r - 9) * MathF.Cos(a), cy + (r - 9) * MathF.Sin(a), cx + (r - 5) * MathF.Cos(a), cy + (r - 5) * MathF.Sin(a), ticks);
            }
        float na = 300 * MathF.PI / 180;
        using (var needle = Stroke(Hex(0xFF3B30), 2.5f))
            c.DrawLine(cx, cy, cx + (r - 4) * MathF.Cos(na), cy + (r - 4) * MathF.Sin(na), needle);
        using (var hub = Fill(SKColors.White))
            c.DrawCircle(cx, cy, 3, hub);

        Text(c, "km/h", 186, 27, 14, Hex(0xFFB347), Hex(0x000000), 1.5f);
    }

    /// <summary>64 x 64 round pause button, bottom left corner of the riding display.</summary>
    public static void PauseButton(SKCanvas c, bool pressed)
    {
        var style = ButtonStyle.Dark with { Top = Hex(0x5B6B86), Bottom = Hex(0x1E2633) };
        Buttons.Draw(c, 64, 64, style, pressed, (cv, face) => Icons.Pause(cv, face.MidX, face.MidY, face.Height * 0.62f, SKColors.White),
            radius: 26);
    }

    /// <summary>The full-screen speed button. The game draws it at alpha 0, so it only needs to exist.</summary>
    public static void SpeedButton(SKCanvas c)
    {
        using var f = Fill(new SKColor(255, 255, 255, 40));
        c.DrawRoundRect(new SKRect(2, 2, 62, 62), 12, 12, f);
        using var o = Stroke(new SKColor(255, 255, 255, 120), 3);
        c.DrawRoundRect(new SKRect(2, 2, 62, 62), 12, 12, o);
        using var a = Stroke(SKColors.White, 5);
        using var path = new SKPath();
        path.MoveTo(18, 38); path.LineTo(32, 24); path.LineTo(46, 38);
        path.MoveTo(18, 50); path.LineTo(32, 36); path.LineTo(46, 50);
        c.DrawPath(path, a);
    }
}
