/*
 * Yields one definition per picture: a name, the atlas it belongs to, its width and height, and a
 * delegate that paints it on a canvas. Plain pictures are yielded directly, while two-state
 * buttons go through Pair, which turns one drawing routine into a normal and a pressed element.
 * Labelled sits on top of Pair for buttons with a word and an icon. All is an iterator, so
 * definitions are created as the caller enumerates, and a second enumeration creates them again.
 */
using SkiaSharp;
using static Lanesplit.AssetBuilder.Art.Gfx;

namespace Lanesplit.AssetBuilder.Art;

/// <summary>
/// Every atlas element of the game (the two font sheets are added by the build). Sizes are the
/// on-screen sizes in overlay units, so a sprite at scale 1 shows at its natural size.
/// Every button also gets a "-pressed" twin of the same size.
/// </summary>
public static class Catalog
{
    /// <summary>
    /// Pair appends this to the base name, so "pause/leave-btn" is followed by
    /// "pause/leave-btn-pressed". Code that looks up a twin has to build the same name.
    /// </summary>
    public const string PressedSuffix = "-pressed";

    /// <summary>
    /// Common shape for the icons given to Labelled: a method such as Icons.Play fits directly, and
    /// one that needs more arguments is wrapped in a lambda.
    /// </summary>
    private delegate void IconFn(SKCanvas c, float x, float y, float s, SKColor col);

    public static IEnumerable<SpriteDef> All()
    {
        // Riding display.
        yield return new("ingame/speedometer", Atlases.Alpha, 220, 48, Hud.Speedometer);
        foreach (var s in Pair("ingame/pause-btn", 64, 64, Hud.PauseButton)) yield return s;
        // Yielded directly rather than through Pair, so this element has no pressed twin; its
        // drawing method takes no pressed flag.
        yield return new("ingame/btn-speed", Atlases.Alpha, 64, 64, Hud.SpeedButton);
        yield return new("ingame/prompt-video", Atlases.Alpha, 480, 600, Panels.PromptVideo);

        // Pause page.
        yield return new("common/grey-bg", Atlases.Bg, 480, 800, Panels.GreyBackground);
        // Icons.Camera takes a number after the colour, which IconFn has no room for, so the
        // lambda binds it: 1 here, 2 for the other camera.
        foreach (var s in Labelled("pause/cam1-btn", 300, 66, ButtonStyle.Blue, "CAMERA 1", (c, x, y, z, col) => Icons.Camera(c, x, y, z, col, 1))) yield return s;
        foreach (var s in Labelled("pause/cam2-btn", 300, 66, ButtonStyle.Blue, "CAMERA 2", (c, x, y, z, col) => Icons.Camera(c, x, y, z, col, 2))) yield return s;
        foreach (var s in Labelled("pause/sound-on-btn", 300, 66, ButtonStyle.Purple, "SOUND ON", Icons.SpeakerOn)) yield return s;
        foreach (var s in Labelled("pause/sound-off-btn", 300, 66, ButtonStyle.Grey, "SOUND OFF", Icons.SpeakerOff)) yield return s;
        foreach (var s in Labelled("pause/leave-btn", 300, 66, ButtonStyle.Red, "LEAVE", Icons.Exit)) yield return s;
        foreach (var s in Labelled("pause/resume-btn", 320, 96, ButtonStyle.Green, "RESUME", Icons.Play)) yield return s;

        // Game-over page.
        yield return new("gameover/money", Atlases.Alpha, 260, 48, c => Panels.Caption(c, 260, 48, "MONEY", Hex(0xE9A010), Icons.Coin));
        // The size appears twice because the delegate receives only the canvas. Change both
        // together, or the caption is laid out for a different area than its element.
        yield return new("gameover/scores", Atlases.Alpha, 260, 48, c => Panels.Caption(c, 260, 48, "SCORE", Hex(0x2F7BE0), Icons.Flag));
        foreach (var s in Labelled("gameover/exit-btn", 280, 80, ButtonStyle.Red, "EXIT", Icons.Exit)) yield return s;
        foreach (var s in Labelled("gameover/try-again-btn", 280, 80, ButtonStyle.Green, "TRY AGAIN", Icons.Retry)) yield return s;

        // Market.
        yield return new("market/harley", Atlases.Bg, 480, 800, c => Market.Picture(c, Market.Harley));
        yield return new("market/cross", Atlases.Bg, 480, 800, c => Market.Picture(c, Market.Cross));
        yield return new("market/police", Atlases.Bg, 480, 800, c => Market.Picture(c, Market.Police));
        yield return new("market/ninja", Atlases.Bg, 480, 800, c => Market.Picture(c, Market.Race));
        foreach (var s in Labelled("market/back-btn", 120, 56, ButtonStyle.Dark, "BACK", Icons.ChevronLeft)) yield return s;
        // Arrow draws at a fixed 72 x 72, so the size given here and for the next button must
        // match it.
        foreach (var s in Pair("market/previous-btn", 72, 72, (c, p) => Arrow(c, p, left: true))) yield return s;
        foreach (var s in Pair("market/next-btn", 72, 72, (c, p) => Arrow(c, p, left: false))) yield return s;
        foreach (var s in Labelled("market/buy-btn", 200, 80, ButtonStyle.Green, "BUY", Icons.Coin)) yield return s;
        // Same size and word as the buy button; only the style and icon differ, so either can
        // stand in the same place.
        foreach (var s in Labelled("market/cant-buy-btn", 200, 80, ButtonStyle.Grey, "BUY", Icons.Lock)) yield return s;
        foreach (var s in Labelled("market/already-bought-btn", 200, 80, ButtonStyle.Blue, "OWNED", Icons.Check)) yield return s;
        foreach (var s in Labelled("market/start-btn", 200, 80, ButtonStyle.Orange, "START", Icons.Play)) yield return s;
        foreach (var s in Labelled("market/cant-start-btn", 200, 80, ButtonStyle.Grey, "START", Icons.Lock)) yield return s;

        // Title panel (engine UI): backdrop, logo and its three buttons.
        yield return new("title/bg", Atlases.Bg, 480, 800, Title.Backdrop);
        yield return new("title/logo", Atlases.Alpha, 440, 180, Title.Logo);
        foreach (var s in Labelled("title/start-btn", 280, 88, ButtonStyle.Orange, "START", Icons.Play)) yield return s;
        foreach (var s in Labelled("title/rate-btn", 280, 72, ButtonStyle.Purple, "RATE", Icons.Star)) yield return s;
        foreach (var s in Labelled("title/exit-btn", 280, 72, ButtonStyle.Dark, "EXIT", Icons.Exit)) yield return s;
    }

    /// <summary>
    /// The same routine is captured twice, with false for the normal state and true for the pressed
    /// one, so both share name stem, atlas and size.
    /// </summary>
    private static IEnumerable<SpriteDef> Pair(string name, int w, int h, Action<SKCanvas, bool> draw)
    {
        yield return new(name, Atlases.Alpha, w, h, c => draw(c, false));
        yield return new(name + PressedSuffix, Atlases.Alpha, w, h, c => draw(c, true));
    }

    /// <summary>
    /// Passes w and h both to the definition and to the drawing call, so the two cannot drift
    /// apart. The pressed flag p comes from Pair.
    /// </summary>
    private static IEnumerable<SpriteDef> Labelled(string name, int w, int h, ButtonStyle style, string label, IconFn icon) =>
        Pair(name, w, h, (c, p) => Buttons.Labelled(c, w, h, style, p, label, (cv, x, y, s, col) => icon(cv, x, y, s, col)));

    /// <summary>
    /// The chevron is placed relative to the face that Buttons.Draw hands back, not the 72 x 72
    /// canvas. It is nudged 2 units towards the side it points to, and its size is 0.62 of the face
    /// height.
    /// </summary>
    private static void Arrow(SKCanvas c, bool pressed, bool left) =>
        Buttons.Draw(c, 72, 72, ButtonStyle.Orange, pressed,
            (cv, face) => Icons.Chevron(cv, face.MidX + (left ? -2 : 2), face.MidY, face.Height * 0.62f, SKColors.White, left),
            radius: 30);
}
