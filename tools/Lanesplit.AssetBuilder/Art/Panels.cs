using SkiaSharp;
using static Lanesplit.AssetBuilder.Art.Gfx;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>The pause and game-over pages: their shared background, the captions and the video offer.</summary>
public static class Panels
{
    /// <summary>
    /// 480 x 800, stretched over the whole screen behind the pause and game-over pages. Translucent,
    /// so the frozen road still shows through, darker at the edges to pull the eye to the buttons.
    /// </summary>
    public static void GreyBackground(SKCanvas c)
    {
        using (var f = VGradient(0, 800, Hex(0x2A3242, 215), Hex(0x161B26, 225), Hex(0x0B0E15, 235)))
            c.DrawRect(0, 0, 480, 800, f);
        // Faint diagonal speed stripes.
        c.Save();
        c.ClipRect(new SKRect(0, 0, 480, 800));
        using (var s = Stroke(new SKColor(255, 255, 255, 10), 26, SKStrokeCap.Butt))
            for (int i = -800; i < 480; i += 70)
                c.DrawLine(i, 800, i + 800, 0, s);
        c.Restore();
        using (var v = Radial(new SKPoint(240, 400), 520, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 110)))
            c.DrawRect(0, 0, 480, 800, v);
    }

    /// <summary>A ribbon caption over a number of the game-over statistics.</summary>
    public static void Caption(SKCanvas c, int w, int h, string word, SKColor main, Action<SKCanvas, float, float, float, SKColor> icon)
    {
        float tail = 22, inset = 8;
        // Folded ribbon ends behind the band.
        using (var ends = Fill(Darker(main, 0.45f)))
        {
            using var l = Poly(0, inset + 4, tail + 6, inset + 4, tail + 6, h - 2, 0, h - 2, 10, (inset + h) / 2f + 2);
            using var r = Poly(w, inset + 4, w - tail - 6, inset + 4, w - tail - 6, h - 2, w, h - 2, w - 10, (inset + h) / 2f + 2);
            c.DrawPath(l, ends);
            c.DrawPath(r, ends);
        }
        var band = new SKRect(tail, 2, w - tail, h - inset);
        using (var sh = Blurred(new SKColor(0, 0, 0, 100), 2))
            c.DrawRoundRect(new SKRect(band.Left, band.Top + 3, band.Right, band.Bottom + 3), 8, 8, sh);
        using (var f = VGradient(band.Top, band.Bottom, Lighter(main, 0.3f), main, Darker(main, 0.25f)))
            c.DrawRoundRect(band, 8, 8, f);
        using (var o = Stroke(Darker(main, 0.6f), 2.5f))
            c.DrawRoundRect(Buttons.Inset(band, 1.2f), 7, 7, o);
        using (var hl = Stroke(new SKColor(255, 255, 255, 90), 1.5f))
            c.DrawLine(band.Left + 8, band.Top + 4, band.Right - 8, band.Top + 4, hl);
        float size = band.Height * 0.62f;
        float iconSize = band.Height * 0.78f;
        float tw = TextWidth(word, size);
        float x0 = band.MidX - (tw + iconSize + 8) / 2;
        icon(c, x0 + iconSize / 2, band.MidY, iconSize, SKColors.White);
        Text(c, word, x0 + iconSize + 8 + tw / 2, band.MidY, size, SKColors.White, Darker(main, 0.7f), 2.5f, 2);
    }

    /// <summary>
    /// 480 x 600, drawn centred on the screen. The game listens to two areas of it: x from -240 to
    /// -40 and y from -200 to 0 declines (left, below the middle), x from 0 to 280 and y from -300
    /// to 0 accepts (right, below the middle). The picture puts a button in each.
    /// </summary>
    public static void PromptVideo(SKCanvas c)
    {
        // Header card, above the middle of the screen (picture y 0..300).
        var card = new SKRect(18, 24, 462, 286);
        using (var sh = Blurred(new SKColor(0, 0, 0, 140), 6))
            c.DrawRoundRect(new SKRect(card.Left, card.Top + 6, card.Right, card.Bottom + 6), 26, 26, sh);
        using (var f = VGradient(card.Top, card.Bottom, Hex(0x34405A, 245), Hex(0x171C2A, 245)))
            c.DrawRoundRect(card, 26, 26, f);
        using (var o = Stroke(Hex(0xFFB020), 4))
            c.DrawRoundRect(Buttons.Inset(card, 2), 24, 24, o);
        Text(c, "CONTINUE?", 240, 72, 44, SKColors.White, Hex(0x1B1030), 3.5f, 3, fillBottom: Hex(0xFFD23F));

        // A film strip with a play button: "watch a video".
        var screen = new SKRect(170, 104, 310, 194);
        using (var sf = Fill(Hex(0x0B0E14)))
            c.DrawRoundRect(screen, 10, 10, sf);
        using (var hp = Fill(Hex(0x3C4556)))
            for (int i = 0; i < 7; i++)
            {
                c.DrawRoundRect(SKRect.Create(screen.Left + 8 + i * 19, screen.Top + 5, 11, 7), 2, 2, hp);
                c.DrawRoundRect(SKRect.Create(screen.Left + 8 + i * 19, screen.Bottom - 12, 11, 7), 2, 2, hp);
            }
        using (var play = Fill(Hex(0xE8412E)))
            c.DrawCircle(screen.MidX, screen.MidY, 24, play);
        Icons.Play(c, screen.MidX + 2, screen.MidY, 28, SKColors.White);

        Text(c, "Watch a short video", 240, 222, 21, Hex(0xE6ECF5));
        Text(c, "and ride on from where you crashed", 240, 252, 17, Hex(0xAEB8C8));

        // Decline, bottom left: picture x 0..200, y 300..500.
        c.Save();
        c.Translate(20, 340);
        Buttons.Labelled(c, 160, 96, ButtonStyle.Grey, false, "NO", Icons.Exit);
        c.Restore();
        Text(c, "thanks", 100, 462, 18, Hex(0xC9D0DA), Hex(0x000000, 160), 2);

        // Accept, bottom right: picture x 240..480, y 300..600.
        c.Save();
        c.Translate(254, 322);
        Buttons.Draw(c, 212, 250, ButtonStyle.Green, false, (cv, face) =>
        {
            using (var disc = Fill(new SKColor(255, 255, 255, 235)))
                cv.DrawCircle(face.MidX, face.Top + 72, 44, disc);
            using (var ring = Stroke(Hex(0x145A14), 4))
                cv.DrawCircle(face.MidX, face.Top + 72, 44, ring);
            Icons.Play(cv, face.MidX + 5, face.Top + 72, 50, Hex(0x2E9E2A));
            Text(cv, "WATCH", face.MidX, face.Top + 146, 34, SKColors.White, Hex(0x0F4410), 3, 2);
            Text(cv, "& RIDE ON", face.MidX, face.Top + 186, 26, Hex(0xFFF3B0), Hex(0x0F4410), 2.5f, 2);
        }, radius: 28);
        c.Restore();
    }
}
