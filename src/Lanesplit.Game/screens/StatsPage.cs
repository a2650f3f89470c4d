/*
 * Draws the saved run history as lines of text and a bar plot, with a back button to the title.
 * Start adds the backdrop and the button as children of the page, reads the history once into
 * m_summary, then has BuildPanel lay out the text and BuildPlot the bars from that one snapshot.
 * Text and bars live on a separate engine-UI canvas, which the page must destroy itself when it
 * leaves the stage. The focus table is registered on entering the stage and unregistered on
 * leaving it.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Engine.UI;
using Lanesplit.Overlay;

namespace Lanesplit.Gameplay;

/// <summary>The run history from the title: totals, the best score of each motorbike and a plot of the last 50
/// scores. The back button, Escape, Backspace or a gamepad's right face button return to the title.</summary>
public sealed class StatsPage : Page
{
    private const float PlotWidth = 392f;
    private const float PlotHeight = 150f;

    private static readonly Color32 Bar = new(240, 106, 18, 255);
    private static readonly Color32 BestBar = new(255, 194, 26, 255);
    private static readonly Color32 Gold = new(255, 233, 176, 255);
    private static readonly Color32 PlotBack = new(18, 22, 34, 255);

    private readonly KeyButton m_backButton;
    private GameObject? m_canvas;
    /// <summary>
    /// Starts as the summary of an empty history, so Summary can be read before Start has run.
    /// </summary>
    private RunSummary m_summary = RunSummary.Of(Array.Empty<RunEntry>());

    public StatsPage()
    {
        m_backButton = new KeyButton(KeyCode.Escape, "market/back-btn", "market/back-btn", "click");
    }

    internal KeyButton BackButton => m_backButton;

    /// <summary>The figures shown.</summary>
    internal RunSummary Summary => m_summary;

    /// <summary>The bars of the plot, oldest first.</summary>
    internal List<Image> Bars { get; } = new();

    /// <summary>The lines of text shown, top to bottom.</summary>
    internal List<Text> Lines { get; } = new();

    private FocusTable? m_focus;

    /// <summary>The screen's focus table, for tests.</summary>
    internal FocusTable? Focus => m_focus;

    protected override void HandleAddedToStage()
    {
        base.HandleAddedToStage();
        Game.status = StatusEnum.None;
        // One button: Enter or the lower face button on it, or Escape, Backspace or the right face button, go back.
        m_focus = new FocusTable("stats", 0, static () => true) { OwnKeys = true, Back = () => m_backButton.Press() }
            .Add(FocusItem.Overlay("BACK", () => m_backButton, key: "ESC", pad: PadButton.East), main: true);
        FocusTables.Register(m_focus);
    }

    protected override void HandleRemovedFromStage()
    {
        FocusTables.Unregister(m_focus);
        // The canvas is made through the host and not added as a child of the page, so without
        // this it would stay up after the page has gone.
        if (m_canvas is { IsDestroyed: false } canvas) EngineHost.Destroy(canvas);
        m_canvas = null;
        base.HandleRemovedFromStage();
    }

    public override void Start()
    {
        var stage = OverlayStage;
        AddChild(new Sprite("title/bg") { Width = stage.Width, Height = stage.Height });
        m_backButton.Position = new(-175f, 365f);
        m_backButton.Pressed += static _ => PageManager.GoToPage(Page_E.StartPage);
        AddChild(m_backButton);

        // With no history object the page shows an empty summary instead of failing.
        m_summary = RunSummary.Of(RunHistory.current?.Read() ?? new List<RunEntry>());
        BuildPanel(EngineHost);
    }

    private void BuildPanel(GameHost host)
    {
        var canvas = ServiceUi.Canvas(host, "StatsCanvas", 10).GameObject;
        m_canvas = canvas;
        var card = ServiceUi.Panel(host, canvas, "StatsCard", new Vector2(0f, -30f), new Vector2(440f, 650f), new Color32(28, 20, 52, 235));
        var s = m_summary;
        Line(host, card, "STATS", 285f, 44f, Gold);
        Line(host, card, "RUNS " + Num(s.Runs) + "   DAILY " + Num(s.DailyRuns), 232f, 24f, ServiceUi.Ink);
        Line(host, card, "COINS " + Num(s.Coins) + "   SCORE " + Num(s.TotalScore), 198f, 24f, ServiceUi.Ink);
        Line(host, card, "TIME RIDDEN " + Clock(s.Seconds), 164f, 24f, ServiceUi.Ink);
        Line(host, card, "BEST PER BIKE", 118f, 26f, Gold);
        var bikes = Enum.GetValues<MotoEnum>();
        // BestPerBike is indexed by position in the enum's value list, so it needs an entry for
        // each motorbike. Rows step down 32 units, the height of a 24-point line: the fourth sits
        // at -12, while a fifth at -44 would run into the heading at -60.
        for (int i = 0; i < bikes.Length; i++)
        {
            string best = s.BestPerBike[i] > 0 ? Num(s.BestPerBike[i]) : "-";
            Line(host, card, BikeNames.Of(bikes[i]) + "  " + best, 84f - i * 32f, 24f, ServiceUi.Ink);
        }
        Line(host, card, s.LastScores.Length > 0 ? "LAST " + Num(s.LastScores.Length) + " SCORES" : "NO RUNS YET", -60f, 24f, Gold);
        BuildPlot(host, card);
    }

    private void BuildPlot(GameHost host, GameObject card)
    {
        var plot = ServiceUi.Element(host, card, "Plot", new Vector2(0f, -175f), new Vector2(PlotWidth + 16f, PlotHeight + 16f));
        var back = plot.AddComponent<Image>();
        back.Color = PlotBack;
        back.CornerRadius = 10f;
        back.RaycastTarget = false;
        var scores = m_summary.LastScores;
        // An empty history keeps the plot's background but adds no bars.
        if (scores.Length == 0) return;
        // Starting at 1 keeps the division below from being by zero when all the scores are 0.
        int max = 1;
        foreach (int v in scores) max = Math.Max(max, v);
        float slot = PlotWidth / RunSummary.PlotRuns;
        for (int i = 0; i < scores.Length; i++)
        {
            // At least a sliver, so a run of 0 still shows that it happened.
            float h = MathF.Max(3f, PlotHeight * scores[i] / max);
            // Slots fill from the left at a fixed width, so a short history leaves the right side
            // of the plot empty.
            float x = -PlotWidth / 2f + slot * (i + 0.5f);
            // Elements are placed by their centre, so half the height is added to stand the bar on
            // the plot's floor: a score of 500 against a best of 2000 is 37.5 high and centred at
            // -56.25, with its foot at -75.
            var bar = ServiceUi.Element(host, plot, "Bar" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, -PlotHeight / 2f + h / 2f),
                new Vector2(MathF.Max(2f, slot - 2f), h));
            var image = bar.AddComponent<Image>();
            // Scores that tie for the highest are all drawn in the highlight colour.
            image.Color = scores[i] == max ? BestBar : Bar;
            image.CornerRadius = 2f;
            image.RaycastTarget = false;
            Bars.Add(image);
        }
    }

    private void Line(GameHost host, GameObject card, string value, float y, float size, Color32 colour)
    {
        var text = ServiceUi.Label(host, card, "Line", value, new Vector2(0f, y), new Vector2(420f, size + 8f), size, colour);
        Lines.Add(text);
    }

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Clock(double seconds)
    {
        // Rounding comes before the split so that seconds carry over: 59.6 gives 0:01:00. Hours
        // come from the total and do not wrap at a day, so 90061 seconds reads 25:01:01.
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":"
            + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
