namespace Lanesplit.Assets.Tests;

/// <summary>An atlas element a screen uses, and the atlas it must be in.</summary>
public sealed record ElementUse(string Name, string Atlas);

/// <summary>Where a screen puts an element: its position (overlay units, y up) and horizontal anchor.</summary>
public sealed record Placement(string Name, float X, float Y, float AnchorX = 0.5f);

/// <summary>
/// Every asset name the screens use, grouped by screen, in one place so it can be held against
/// the screens' tables. If a screen starts using a new element, font or sound, add it here.
/// </summary>
public static class ScreenAssetNames
{
    public const string Alpha = "Alpha";
    public const string Bg = "Bg";

    /// <summary>Overlay size the layouts are made for.</summary>
    public const int ScreenWidth = 480, ScreenHeight = 800;

    public static readonly ElementUse[] InGamePage =
    [
        new("ingame/speedometer", Alpha),
        new("ingame/pause-btn", Alpha),
        new("ingame/btn-speed", Alpha),
    ];

    public static readonly ElementUse[] PausePage =
    [
        new("common/grey-bg", Bg),
        new("pause/cam1-btn", Alpha),
        new("pause/cam2-btn", Alpha),
        new("pause/leave-btn", Alpha),
        new("pause/resume-btn", Alpha),
        new("pause/sound-off-btn", Alpha),
        new("pause/sound-on-btn", Alpha),
    ];

    public static readonly ElementUse[] GameOverPage =
    [
        new("common/grey-bg", Bg),
        new("ingame/prompt-video", Alpha),
        new("gameover/money", Alpha),
        new("gameover/scores", Alpha),
        new("gameover/exit-btn", Alpha),
        new("gameover/try-again-btn", Alpha),
    ];

    public static readonly ElementUse[] MarketPage =
    [
        new("market/harley", Bg),
        new("market/cross", Bg),
        new("market/police", Bg),
        new("market/ninja", Bg),
        new("market/back-btn", Alpha),
        new("market/previous-btn", Alpha),
        new("market/next-btn", Alpha),
        new("market/buy-btn", Alpha),
        new("market/cant-buy-btn", Alpha),
        new("market/already-bought-btn", Alpha),
        new("market/start-btn", Alpha),
        new("market/cant-start-btn", Alpha),
    ];

    /// <summary>The title screen is a panel of the engine UI; this is the art made for it.</summary>
    public static readonly ElementUse[] TitlePanel =
    [
        new("title/bg", Bg),
        new("title/logo", Alpha),
        new("title/start-btn", Alpha),
        new("title/rate-btn", Alpha),
        new("title/exit-btn", Alpha),
    ];

    public static IEnumerable<ElementUse> AllElements =>
        InGamePage.Concat(PausePage).Concat(GameOverPage).Concat(MarketPage).Concat(TitlePanel).Distinct();

    /// <summary>Buttons; each has a same-sized "-pressed" twin in the same atlas.</summary>
    public static readonly string[] Buttons =
    [
        "ingame/pause-btn",
        "pause/cam1-btn", "pause/cam2-btn", "pause/leave-btn", "pause/resume-btn", "pause/sound-off-btn", "pause/sound-on-btn",
        "gameover/exit-btn", "gameover/try-again-btn",
        "market/back-btn", "market/previous-btn", "market/next-btn", "market/buy-btn", "market/cant-buy-btn",
        "market/already-bought-btn", "market/start-btn", "market/cant-start-btn",
        "title/start-btn", "title/rate-btn", "title/exit-btn",
    ];

    public const string PressedSuffix = "-pressed";

    /// <summary>Pictures drawn (or stretched) over the whole screen.</summary>
    public static readonly string[] FullScreen = ["common/grey-bg", "market/harley", "market/cross", "market/police", "market/ninja", "title/bg"];

    /// <summary>Elements that take turns in one place on a screen, so they must be the same size.</summary>
    public static readonly string[][] SharedPlaces =
    [
        ["pause/cam1-btn", "pause/cam2-btn"],
        ["pause/sound-off-btn", "pause/sound-on-btn"],
        ["market/buy-btn", "market/cant-buy-btn", "market/already-bought-btn"],
        ["market/start-btn", "market/cant-start-btn"],
        ["market/harley", "market/cross", "market/police", "market/ninja"],
    ];

    /// <summary>Positions from the screens' layout tables (anchor is the centre unless given).</summary>
    public static readonly Placement[] Placements =
    [
        // In-game display.
        new("ingame/speedometer", 0, -376),
        new("ingame/pause-btn", -198, -362),
        // Pause page.
        new("pause/cam1-btn", -1, 65), new("pause/cam2-btn", -1, 65),
        new("pause/leave-btn", -1, 220),
        new("pause/resume-btn", -8, -198),
        new("pause/sound-off-btn", -1, -13), new("pause/sound-on-btn", -1, -13),
        // Game over page.
        new("ingame/prompt-video", 0, 0),
        new("gameover/money", 0, 50),
        new("gameover/scores", 0, 200),
        new("gameover/exit-btn", 0, -170),
        new("gameover/try-again-btn", 0, -60),
        // Market.
        new("market/harley", 0, 0), new("market/cross", 0, 0), new("market/police", 0, 0), new("market/ninja", 0, 0),
        new("market/back-btn", -220, 260, AnchorX: 0),
        new("market/previous-btn", -192, -106),
        new("market/next-btn", 192, -106),
        new("market/buy-btn", -120, -320), new("market/cant-buy-btn", -120, -320), new("market/already-bought-btn", -120, -320),
        new("market/start-btn", 120, -320), new("market/cant-start-btn", 120, -320),
    ];

    /// <summary>Groups of elements shown together on one screen; none may cover another.</summary>
    public static readonly string[][] ShownTogether =
    [
        ["pause/cam1-btn", "pause/leave-btn", "pause/resume-btn", "pause/sound-on-btn"],
        ["gameover/money", "gameover/scores", "gameover/exit-btn", "gameover/try-again-btn"],
        ["market/back-btn", "market/previous-btn", "market/next-btn", "market/buy-btn", "market/start-btn"],
    ];

    public static readonly string[] Fonts = ["american", "american_small"];

    /// <summary>Words and number texts the screens print with the bitmap fonts.</summary>
    public static readonly string[] PrintedTexts =
    [
        "SPEEDING UP",                          // in-game announcement
        "$ 0", "$ 2199", "$ 5600", "$ 10780",   // money and prices ("$ 0" format)
        "0123456789",                           // score ("0") and speed ("000")
    ];

    /// <summary>Click sounds of the overlay buttons.</summary>
    public static readonly string[] ButtonSounds = ["click", "buy", "unavailable"];

    /// <summary>World sounds: coin, crash and one engine loop per motorbike.</summary>
    public static readonly string[] WorldSounds = ["coin", "crash", "engine_harley", "engine_cross", "engine_police", "engine_race"];

    public static readonly string[] EngineLoops = ["engine_harley", "engine_cross", "engine_police", "engine_race"];

    public static IEnumerable<string> AllSounds => ButtonSounds.Concat(WorldSounds);
}
