using System.Runtime.CompilerServices;
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>Builds the screens' part of the "Game" scene: the screen switcher and the engine-UI title panel with its
/// art and its start, rate and exit buttons.</summary>
public static class ScreensSceneBuilder
{
    /// <summary>The render layer of the screens (the overlay stage takes the switcher's layer).</summary>
    public const int ScreensLayer = 5;

    private static readonly Color32 DailyColour = new(29, 111, 216, 255);
    private static readonly Color32 StatsColour = new(46, 158, 42, 255);
    private static readonly Color32 DailyInk = new(255, 233, 176, 255);

    private const string AlphaAtlas = "Atlases/Alpha";
    private const string BgAtlas = "Atlases/Bg";

    public static void Build(GameHost host, Scene scene) => Build(host, scene, null);

    /// <summary>Builds the part; <paramref name="config"/> gives the store address the rate button opens.</summary>
    public static void Build(GameHost host, Scene scene, GameConfig? config)
    {
        _ = scene; // objects made here go to the scene being built
        var pages = new GameObject(host, "PageManager") { Layer = ScreensLayer };
        pages.AddComponent<PageManager>();
        BuildTitlePanel(host, config ?? new GameConfig());
    }

    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the scene is built: compiled quickly rather than well
    private static void BuildTitlePanel(GameHost host, GameConfig config)
    {
        var panel = new GameObject(host, "TitlePanel") { Layer = ScreensLayer };
        panel.AddComponent<Canvas>();
        var ctl = panel.AddComponent<StartPageCtl>();
        ctl.storeUrl = config.StoreUrl;

        // The picture fills the panel: an element without a rectangle of its own takes its parent's.
        var background = new GameObject(host, "Background") { Layer = ScreensLayer };
        background.Transform.SetParent(panel.Transform, false);
        background.AddComponent<Image>().SetAtlasElement(BgAtlas, "title/bg");

        var logo = Element(host, panel, "Logo", new Vector2(0f, 215f), new Vector2(440f, 180f));
        var logoImage = logo.AddComponent<Image>();
        logoImage.SetAtlasElement(AlphaAtlas, "title/logo");
        // The logo is art only; a tap on it reaches nothing.
        logoImage.RaycastTarget = false;

        var start = TitleButton(host, panel, "StartButton", "title/start-btn", new Vector2(0f, -60f), new Vector2(280f, 88f), ctl.StartButtonClick);
        var rate = TitleButton(host, panel, "RateButton", "title/rate-btn", new Vector2(0f, -170f), new Vector2(280f, 72f), ctl.RateButtonClick);
        var exit = TitleButton(host, panel, "ExitButton", "title/exit-btn", new Vector2(0f, -265f), new Vector2(280f, 72f), ctl.ExitButtonClick);

        var best = Element(host, panel, "BestScore", new Vector2(0f, 62f), new Vector2(400f, 34f));
        var bestText = best.AddComponent<Text>();
        bestText.FontSize = 26f;
        bestText.Color = new Color32(255, 236, 190, 255);
        bestText.RaycastTarget = false;
        ctl.bestScoreText = bestText;

        // The daily ride and the run history sit side by side under EXIT; the day's best stands over the best score.
        var daily = ServiceUi.Button(host, panel, "DailyButton", "DAILY", new Vector2(-72f, -338f), new Vector2(136f, 52f), DailyColour, ctl.DailyButtonClick, 26f);
        var stats = ServiceUi.Button(host, panel, "StatsButton", "STATS", new Vector2(72f, -338f), new Vector2(136f, 52f), StatsColour, ctl.StatsButtonClick, 26f);
        ctl.dailyBestText = ServiceUi.Label(host, panel, "DailyBest", "", new Vector2(0f, 98f), new Vector2(420f, 28f), 20f, DailyInk);
        ctl.dailyBestText.RaycastTarget = false;

        // The title's buttons in focus order; a button added to the title later is one more Add on this table.
        ctl.focusTable = new FocusTable("title", 0, () => panel.ActiveInHierarchy, panel)
            .Add(FocusItem.Ui("START", start), main: true)
            .Add(FocusItem.Ui("RATE", rate))
            .Add(FocusItem.Ui("EXIT", exit))
            .Add(FocusItem.Ui("DAILY", daily))
            .Add(FocusItem.Ui("STATS", stats));
        FocusTables.Register(ctl.focusTable);
        FocusNavigator.Ensure(host);
    }

    private static GameObject Element(GameHost host, GameObject panel, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(host, name) { Layer = ScreensLayer };
        obj.Transform.SetParent(panel.Transform, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        return obj;
    }

    private static Button TitleButton(GameHost host, GameObject panel, string name, string element, Vector2 position, Vector2 size, Action onClick)
    {
        var obj = Element(host, panel, name, position, size);
        obj.AddComponent<Image>().SetAtlasElement(AlphaAtlas, element);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
