/*
 * Paints a whole ad frame from the state in the ad object and the clock, and keeps nothing between
 * calls, so it can run each frame. It works from back to front: an opaque backdrop, the animated
 * card, its texts, a reward bar for rewarded ads, then the close control. Later shapes
 * deliberately cover earlier ones, so the order of the calls matters. It only draws; taps are not
 * handled here.
 */
using System.Numerics;
using Lanesplit.AdNetwork;
using Raylib_cs;

namespace Lanesplit.Desktop.Rendering;

/// <summary>Draws the ad network's full-screen ad over everything: a card for an interstitial, a clip with a
/// progress bar for a rewarded video, and the close button where the network expects the tap.</summary>
internal static class AdRenderer
{
    /// <param name="type">Writes the ad's lines in the game's type.</param>
    public static void Draw(AdPresentation ad, int width, int height, double time, UIRenderer type)
    {
        if (!ad.IsShowing) return;
        bool video = ad.Kind == AdKind.Rewarded;
        Raylib.DrawRectangle(0, 0, width, height, new Color(8, 10, 18, 255));

        // The "product": a sunset road that moves, so the clip reads as a clip.
        int cx = width / 2, cy = height / 2;
        int cardW = (int)(width * 0.86f), cardH = (int)(height * 0.62f);
        var card = new Rectangle(cx - cardW / 2, cy - cardH / 2, cardW, cardH);
        Raylib.DrawRectangleGradientV((int)card.X, (int)card.Y, cardW, cardH, new Color(255, 120, 70, 255), new Color(70, 30, 120, 255));
        // The horizon, 45% down the card: the sun is centred on it, and the ground drawn next
        // hides the sun's lower half.
        float sunY = card.Y + cardH * 0.45f;
        Raylib.DrawCircle(cx, (int)sunY, cardW * 0.16f, new Color(255, 220, 120, 255));
        Raylib.DrawRectangle((int)card.X, (int)sunY, cardW, (int)(card.Y + cardH - sunY), new Color(36, 30, 56, 255));
        // The corners run apex, bottom left, bottom right, because raylib culls triangles that are
        // not counter-clockwise.
        Raylib.DrawTriangle(new Vector2(cx, sunY), new Vector2(card.X + cardW * 0.12f, card.Y + cardH), new Vector2(card.X + cardW * 0.88f, card.Y + cardH), new Color(64, 64, 78, 255));
        // Wrapped to 0..1 while still a double, so a long running time does not make the motion
        // jerky.
        float phase = (float)(time * (video ? 2.0 : 0.6) % 1.0);
        for (int i = 0; i < 6; i++)
        {
            // When the phase wraps, each dash has reached the next one's starting place, so the
            // loop shows no jump.
            float t = (i + phase) / 6f;
            // Squaring bunches the dashes near the horizon like perspective: t = 0.5 lies only a
            // quarter of the way down.
            float y = sunY + (card.Y + cardH - sunY) * t * t;
            float w = 2f + 8f * t;
            Raylib.DrawRectangle((int)(cx - w / 2), (int)y, (int)w, (int)(6 + 20 * t), new Color(255, 210, 60, 255));
        }
        Raylib.DrawRectangleLinesEx(card, 3f, new Color(255, 255, 255, 60));

        type.DrawCentred("ROAD KINGS 3D", cx, card.Y + 24, 40, Color.White);
        type.DrawCentred("Race the highway. Free to play!", cx, card.Y + 70, 22, new Color(255, 236, 200, 255));
        type.DrawCentred("Advertisement", cx, card.Y + cardH + 14, 18, new Color(150, 160, 180, 255));

        if (video)
        {
            float p = (float)ad.Progress;
            var bar = new Rectangle(card.X, card.Y + cardH + 48, cardW, 12);
            Raylib.DrawRectangleRec(bar, new Color(60, 64, 80, 255));
            Raylib.DrawRectangleRec(bar with { Width = bar.Width * p }, new Color(90, 200, 110, 255));
            // Rounded up, so 0.2 s left still reads 1 and the earned text waits until no time
            // remains.
            int left = (int)Math.Ceiling(ad.DurationSeconds - ad.ElapsedSeconds);
            type.DrawCentred(left > 0 ? $"Reward in {left} s" : "Reward earned!", cx, bar.Y + 20, 24, Color.White);
        }

        // The close button, exactly where the network takes the tap.
        var area = AdPresentation.CloseButtonArea;
        // The area is in fractions of the window with Y measured from the bottom, so it is
        // flipped: Y 0.9 and height 0.08 give a top at 0.02 of the height.
        var btn = new Rectangle(area.X * width, (1f - area.Y - area.Height) * height, area.Width * width, area.Height * height);
        float r = Math.Min(btn.Width, btn.Height) * 0.42f;
        var centre = new Vector2(btn.X + btn.Width / 2, btn.Y + btn.Height / 2);
        if (ad.CloseAvailable)
        {
            Raylib.DrawCircleV(centre, r, new Color(240, 240, 245, 230));
            float k = r * 0.45f;
            Raylib.DrawLineEx(centre - new Vector2(k, k), centre + new Vector2(k, k), 4f, new Color(20, 22, 30, 255));
            Raylib.DrawLineEx(centre + new Vector2(-k, k), centre + new Vector2(k, -k), 4f, new Color(20, 22, 30, 255));
        }
        else
        {
            Raylib.DrawCircleLinesV(centre, r, new Color(240, 240, 245, 200));
            var s = ad.CloseCountdown.ToString(System.Globalization.CultureInfo.InvariantCulture);
            type.DrawCentred(s, centre.X, centre.Y - 12, 24, Color.White);
        }
    }
}
