using Lanesplit.AdNetwork;
using Lanesplit.Gameplay;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>The full-screen ad as the desktop runs it: it takes all input while it shows (it plays on the frame's time through the ads controller).</summary>
internal static class AdScreen
{
    /// <summary>The ad network's screen, when the ads facade exists.</summary>
    public static AdPresentation? Current => AdsController.Presentation;

    /// <summary>A click or tap goes to the ad's close button; Escape presses it too.</summary>
    public static void RouteWindowInput(AdPresentation ad)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            ad.Close();
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var m = Raylib.GetMousePosition();
            float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w > 0 && h > 0) ad.Tap(m.X / w, 1f - m.Y / h);
        }
    }
}
