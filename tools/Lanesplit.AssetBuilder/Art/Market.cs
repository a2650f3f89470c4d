using Lanesplit.Gameplay;
using SkiaSharp;
using static Lanesplit.AssetBuilder.Art.Gfx;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>The full-screen showroom pictures of the market, one per motorbike.</summary>
/// <remarks>
/// 480 x 800, drawn centred. The game puts its own nodes over it (overlay y up from the centre):
/// back button and money at y 260, previous and next arrows at y -106 on both sides, the price at
/// y -226 and the two slot buttons at y -320. The picture keeps those places free and gives the
/// price a plate to sit on.
/// </remarks>
public static class Market
{
    public sealed record Item(MotoEnum Kind, string Title, string Kicker, SKColor Accent, int Speed, int Grip, int Power);

    public static readonly Item Harley = new(MotoEnum.Harley, BikeNames.Of(MotoEnum.Harley), "HEAVY CRUISER", Hex(0xFF3344), 2, 2, 4);
    public static readonly Item Cross = new(MotoEnum.Cross, BikeNames.Of(MotoEnum.Cross), "DIRT BIKE", Hex(0xFF8A1F), 3, 5, 3);
    public static readonly Item Police = new(MotoEnum.Police, BikeNames.Of(MotoEnum.Police), "PATROL BIKE", Hex(0x3D8BFF), 4, 3, 4);
    public static readonly Item Race = new(MotoEnum.Race, BikeNames.Of(MotoEnum.Race), "SPORTS BIKE", Hex(0x8BE02A), 5, 4, 5);

    // Picture rows (y down from the top of the picture).
    private const float GroundY = 548;   // overlay y -148
    private const float PriceY = 626;    // overlay y -226

    public static void Picture(SKCanvas c, Item item)
    {
        var accent = item.Accent;

        // Showroom wall: deep blue-violet with the bike's colour glowing behind it.
        using (var wall = VGradient(0, GroundY, Hex(0x141A33), Hex(0x242B52), Hex(0x2E2450)))
            c.DrawRect(0, 0, 480, GroundY, wall);
        using (var glow = Radial(new SKPoint(240, 430), 300, accent.WithAlpha(120), accent.WithAlpha(0)))
            c.DrawRect(0, 0, 480, GroundY, glow);
        // Wall panels.
        using (var panel = Stroke(new SKColor(255, 255, 255, 16), 2))
            for (int x = 0; x <= 480; x += 80) c.DrawLine(x, 170, x, GroundY - 40, panel);
        using (var skirting = Fill(new SKColor(0, 0, 0, 70))) c.DrawRect(0, GroundY - 40, 480, 40, skirting);

        // Floor with perspective lines.
        using (var floor = VGradient(GroundY - 20, 800, Hex(0x2A2D3A), Hex(0x15171F), Hex(0x0B0C11)))
            c.DrawRect(0, GroundY - 20, 480, 800 - GroundY + 20, floor);
        using (var fl = Stroke(new SKColor(255, 255, 255, 18), 1.5f))
        {
            for (int i = -8; i <= 8; i++) c.DrawLine(240 + i * 14, GroundY - 20, 240 + i * 110, 800, fl);
            for (float y = GroundY; y < 800; y += (y - GroundY + 12) * 0.45f) c.DrawLine(0, y, 480, y, fl);
        }

        // Spotlight cone from the ceiling onto the turntable.
        using (var cone = new SKPath())
        {
            cone.MoveTo(200, 150); cone.LineTo(280, 150); cone.LineTo(420, GroundY + 10); cone.LineTo(60, GroundY + 10); cone.Close();
            using var cf = VGradient(150, GroundY, new SKColor(255, 255, 240, 60), new SKColor(255, 255, 240, 8));
            c.DrawPath(cone, cf);
        }
        // Turntable.
        using (var sh = Blurred(new SKColor(0, 0, 0, 160), 8)) c.DrawOval(new SKRect(50, GroundY - 8, 430, GroundY + 40), sh);
        using (var tt = VGradient(GroundY - 18, GroundY + 30, Hex(0x4B5068), Hex(0x1B1E2A)))
            c.DrawOval(new SKRect(56, GroundY - 22, 424, GroundY + 28), tt);
        using (var ring = Stroke(accent, 3)) c.DrawOval(new SKRect(60, GroundY - 20, 420, GroundY + 24), ring);
        using (var lit = Radial(new SKPoint(240, GroundY), 170, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)))
            c.DrawOval(new SKRect(70, GroundY - 18, 410, GroundY + 18), lit);

        // Header: the shop sign.
        using (var hdr = VGradient(0, 104, Hex(0x0A0D1A, 250), Hex(0x151A30, 250))) c.DrawRect(0, 0, 480, 104, hdr);
        using (var hl = Stroke(accent, 4)) c.DrawLine(0, 104, 480, 104, hl);
        using (var neon = Blurred(accent.WithAlpha(200), 6))
        {
            using var f = Font(40);
            c.DrawText("BIKE SHOP", 240, 68, SKTextAlign.Center, f, neon);
        }
        Text(c, "BIKE SHOP", 240, 54, 40, SKColors.White, Darker(accent, 0.4f), 2.5f, 0);
        using (var stars = Fill(accent))
        {
            using var s1 = Star(60, 54, 12, 5); c.DrawPath(s1, stars);
            using var s2 = Star(420, 54, 12, 5); c.DrawPath(s2, stars);
        }
        // A darker strip for the back button and the money row (overlay y 260 = picture y 140).
        using (var strip = VGradient(112, 170, new SKColor(0, 0, 0, 110), new SKColor(0, 0, 0, 40))) c.DrawRect(0, 108, 480, 64, strip);

        // Name and kind of bike.
        Text(c, item.Title, 240, 214, 56, SKColors.White, Hex(0x10081C), 4, 4, fillBottom: Lighter(accent, 0.35f));
        Text(c, item.Kicker, 240, 256, 20, accent, Hex(0x000000, 200), 2);
        StatRow(c, item);

        // The bike itself, the game's own model, standing on the turntable.
        c.Save();
        c.Translate(240, GroundY - 6);
        using (var shadow = Blurred(new SKColor(0, 0, 0, 170), 6)) c.DrawOval(new SKRect(-160, -6, 160, 10), shadow);
        ModelPainter.Draw(c, item.Kind, 360f, 236f);
        c.Restore();

        // Price plate under the turntable.
        var plate = new SKRect(130, PriceY - 30, 350, PriceY + 30);
        using (var ps = Blurred(new SKColor(0, 0, 0, 150), 4)) c.DrawRoundRect(new SKRect(plate.Left, plate.Top + 4, plate.Right, plate.Bottom + 4), 16, 16, ps);
        using (var pf = VGradient(plate.Top, plate.Bottom, Hex(0x2B3148, 240), Hex(0x0E1120, 240))) c.DrawRoundRect(plate, 16, 16, pf);
        using (var po = Stroke(accent, 3)) c.DrawRoundRect(Buttons.Inset(plate, 1.5f), 15, 15, po);
        Text(c, "PRICE", 240, plate.Top - 1, 13, accent, Hex(0x000000), 2);
    }

    private static void StatRow(SKCanvas c, Item item)
    {
        var stats = new[] { ("SPEED", item.Speed), ("GRIP", item.Grip), ("POWER", item.Power) };
        for (int i = 0; i < stats.Length; i++)
        {
            float x = 24 + i * 148;
            Text(c, stats[i].Item1, x, 288, 13, Hex(0xC7CEE0), Hex(0x000000, 200), 1.5f, align: SKTextAlign.Left);
            for (int k = 0; k < 5; k++)
            {
                var r = SKRect.Create(x + 58 + k * 15, 282, 12, 12);
                using var f = Fill(k < stats[i].Item2 ? item.Accent : new SKColor(255, 255, 255, 40));
                c.DrawRoundRect(r, 3, 3, f);
            }
        }
    }
}
