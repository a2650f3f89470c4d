/*
 * Checks how canvas layout relates to the screen and to the object tree: the mapping between
 * pixels and the 480 x 800 reference area, the rectangles and order handed to a visitor, and how
 * canvases behave when hidden, destroyed or copied. Tests build their scene through UiWorld, then
 * either tap and read w.Clicks, or let UI.Visit fill a WalkLog and compare its lines. Canvas
 * coordinates have their origin at the centre of the area with Y pointing up, and a rectangle is
 * given by its lower left corner and size.
 */
using System.Numerics;
using Lanesplit.Engine.UI;

namespace Lanesplit.Engine.UI.Tests;

/// <summary>Writes down what the walk hands to a renderer.</summary>
internal sealed class WalkLog : IUIVisitor
{
    public readonly List<string> Lines = new();

    public void BeginCanvas(Canvas canvas) => Lines.Add("canvas " + canvas.GameObject.Name);

    /// <summary>
    /// A full reference area is written as "-240 -400 480 800" after the name.
    /// </summary>
    public void VisitImage(Image image, in Rect rect) => Lines.Add($"image {image.GameObject.Name} {rect.X} {rect.Y} {rect.Width} {rect.Height}");

    public void VisitText(Text text, in Rect rect) => Lines.Add($"text {text.Value} {rect.X} {rect.Y} {rect.Width} {rect.Height}");

    public void EndCanvas(Canvas canvas) => Lines.Add("end " + canvas.GameObject.Name);
}

public class LayoutTests
{
    /// <summary>
    /// The expected scale is the smaller of width / 480 and height / 800, and the spare pixels are
    /// split evenly. For 1920 x 1080 that is min(4, 1.35) = 1.35, so the area is 648 wide and
    /// starts at (1920 - 648) / 2 = 636. For 480 x 1000 the spare 200 pixels are vertical, which
    /// gives a bottom of 100.
    /// </summary>
    [Theory]
    // Screen size, expected pixels per unit, where the reference area lies on the screen.
    [InlineData(480, 800, 1f, 0f, 0f)]
    [InlineData(1000, 800, 1f, 260f, 0f)]
    [InlineData(960, 1600, 2f, 0f, 0f)]
    [InlineData(480, 1000, 1f, 0f, 100f)]
    [InlineData(1920, 1080, 1.35f, 636f, 0f)]
    public void Pixels_map_to_a_centred_reference_area_scaled_to_fit(int width, int height, float scale, float left, float bottom)
    {
        var w = new UiWorld(width, height);

        Assert.Equal(scale, w.Host.UI.Scale, 4);
        var area = w.Host.UI.CanvasScreenRect;
        Assert.Equal(left, area.X, 3);
        Assert.Equal(bottom, area.Y, 3);
        Assert.Equal(480f * scale, area.Width, 3);
        Assert.Equal(800f * scale, area.Height, 3);
        // The corners of the area are the corners of the reference area, and the centres meet.
        AssertNear(new Vector2(-240, -400), w.Host.UI.ScreenToCanvas(new Vector2(left, bottom)));
        AssertNear(new Vector2(240, 400), w.Host.UI.ScreenToCanvas(new Vector2(left + 480 * scale, bottom + 800 * scale)));
        AssertNear(Vector2.Zero, w.Host.UI.ScreenToCanvas(new Vector2(width / 2f, height / 2f)));
        // An off-centre point has to survive the round trip, which shows that the two mappings are
        // inverses there.
        AssertNear(new Vector2(123, -45), w.Host.UI.ScreenToCanvas(w.Host.UI.CanvasToScreen(new Vector2(123, -45))));
    }

    [Theory]
    // A full-area button on a 1000 x 800 screen: the bars beside it take no taps.
    [InlineData(100f, 400f, false)]
    [InlineData(259f, 400f, false)]
    [InlineData(261f, 400f, true)]
    [InlineData(739f, 10f, true)]
    [InlineData(741f, 400f, false)]
    [InlineData(900f, 700f, false)]
    public void Taps_in_the_bars_beside_the_canvas_miss_a_full_canvas_button(float x, float y, bool hits)
    {
        // At scale 1 the area is 480 wide and spans x 260 to 740, so the cases at 259, 261, 739
        // and 741 straddle its two edges.
        var w = new UiWorld(1000, 800);
        w.Button(w.Canvas("Canvas").GameObject, "full", new(0, 0), new(480, 800));

        w.Tap(new Vector2(x, y), new Vector2(x, y));

        Assert.Equal(hits ? 1 : 0, w.Clicks.Count);
    }

    [Theory]
    // Screen size and the pixel where the button at canvas (-200, 350), 40 x 40, has its centre.
    [InlineData(480, 800, 40f, 750f)]
    [InlineData(1000, 800, 300f, 750f)]
    [InlineData(960, 1600, 80f, 1500f)]
    public void A_small_button_is_hit_where_the_mapping_puts_it(int width, int height, float x, float y)
    {
        var w = new UiWorld(width, height);
        w.Button(w.Canvas("Canvas").GameObject, "corner", new(-200, 350), new(40, 40));
        float s = w.Host.UI.Scale;

        // On 960 x 1600 the scale is 2 and the screen centre is (480, 800), so canvas (-200, 350)
        // lands at (480 - 400, 800 + 700) = (80, 1500).
        w.Tap(new Vector2(x, y), new Vector2(x, y));
        // The button reaches 20 canvas units from its centre, so 25 units, turned into pixels by
        // the scale, is just outside. Only the first tap may be recorded.
        w.Tap(new Vector2(x + 25 * s, y), new Vector2(x + 25 * s, y));

        Assert.Equal(new[] { "corner" }, w.Clicks);
    }

    [Fact]
    public void The_walk_gives_shown_elements_in_drawing_order_with_their_rectangles()
    {
        var w = new UiWorld();
        // Created first but sorted higher, so the expected output can only come from sorting by
        // order, not by creation.
        var top = w.Canvas("Top", 2).GameObject;
        var bottom = w.Canvas("Bottom", 1).GameObject;
        bottom.AddComponent<Image>();
        // Centred at (100, 0) with size 200 x 200, so its lower left corner is (0, -100).
        var panel = w.Panel(bottom, "panel", new(100, 0), new(200, 200));
        panel.AddComponent<Image>();
        var corner = w.Panel(panel, "corner", new(0, 50), new(20, 10));
        // With the pivot at the lower left, the anchored point becomes that corner: panel centre
        // (100, 0) plus (0, 50) gives (100, 50). A centred pivot would give (90, 45).
        corner.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0);
        corner.AddComponent<Image>();
        // An object without a placement of its own fills its parent.
        var label = new GameObject(w.Host, "label");
        label.Transform.SetParent(panel.Transform, false);
        label.AddComponent<Text>().Value = "hello";
        var hidden = w.Panel(panel, "hidden", new(0, 0), new(10, 10));
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        // The pivot is the middle of the bottom edge, so X starts at 0 - 240 and Y stays at -400.
        w.Panel(top, "over", new(0, -400), new(480, 100)).GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0f);
        top.Transform.Find("over")!.GameObject.AddComponent<Image>();
        var offCanvas = w.Canvas("Off", 9);
        offCanvas.GameObject.AddComponent<Image>();
        // A disabled canvas must leave no trace in the log, not even its begin and end lines.
        offCanvas.Enabled = false;

        var log = new WalkLog();
        w.Host.UI.Visit(log);

        Assert.Equal(new[]
        {
            "canvas Bottom",
            "image Bottom -240 -400 480 800",
            "image panel 0 -100 200 200",
            "image corner 100 50 20 10",
            "text hello 0 -100 200 200",
            "end Bottom",
            "canvas Top",
            "image over -240 -400 480 100",
            "end Top",
        }, log.Lines);
        Assert.True(w.Host.UI.TryGetCanvasRect(corner, out var rect));
        Assert.Equal(new Rect(100, 50, 20, 10), rect);
        // An object below no canvas has no canvas rectangle, so the call reports false.
        Assert.False(w.Host.UI.TryGetCanvasRect(new GameObject(w.Host, "loose"), out _));
    }

    [Fact]
    public void A_canvas_on_an_object_built_hidden_appears_when_the_object_is_shown_and_leaves_when_destroyed()
    {
        var w = new UiWorld();
        var obj = new GameObject(w.Host, "Late");
        // Hidden before the Canvas is added, so the canvas cannot count as shown until
        // SetActive(true).
        obj.SetActive(false);
        obj.AddComponent<Canvas>();
        w.Button(obj, "late", new(0, 0), new(100, 100));

        w.TapCanvas(0, 0);
        obj.SetActive(true);
        w.TapCanvas(0, 0);
        w.Host.Destroy(obj);
        // Gives the host a frame to carry out the destruction before canvases are counted.
        w.Host.Step(UiWorld.Dt);
        int canvases = w.Host.UI.CanvasCount;
        w.TapCanvas(0, 0);

        // Three taps were made, and only the one while the object was shown may count.
        Assert.Equal(new[] { "late" }, w.Clicks);
        Assert.Equal(0, canvases);
    }

    [Fact]
    public void A_copied_panel_keeps_its_layout_and_its_buttons_call_the_copy_of_their_component()
    {
        var w = new UiWorld();
        var template = new GameObject(w.Host, "Template");
        template.AddComponent<Canvas>().SortingOrder = 4;
        var counter = template.AddComponent<ClickCounter>();
        var go = w.Panel(template, "go", new(50, 60), new(70, 80));
        var image = go.AddComponent<Image>();
        image.Color = new Color32(10, 20, 30, 40);
        image.CornerRadius = 12f;
        go.AddComponent<Text>().Value = "Go";
        var button = go.AddComponent<Button>();
        // The listener is bound to the template's own counter. Copying has to point it at the
        // copy's counter, or the tap below would raise counter.Clicks instead.
        button.OnClick.AddListener(counter.Count);
        // Hides the template so that the tap at (50, 60) can reach only the copy lying in the same
        // place.
        template.SetActive(false);

        var copy = w.Host.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        copy.SetActive(true);
        w.TapCanvas(50, 60);

        var copiedGo = copy.Transform.Find("go")!.GameObject;
        Assert.Equal(4, copy.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(new Vector2(50, 60), copiedGo.GetComponent<UIRect>()!.AnchoredPosition);
        Assert.Equal(new Vector2(70, 80), copiedGo.GetComponent<UIRect>()!.Size);
        Assert.Equal(new Color32(10, 20, 30, 40), copiedGo.GetComponent<Image>()!.Color);
        Assert.Equal(12f, copiedGo.GetComponent<Image>()!.CornerRadius);
        Assert.Equal("Go", copiedGo.GetComponent<Text>()!.Value);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Gives a button listener a method on a component, so a test can tell which instance was called
/// after copying.
/// </summary>
public sealed class ClickCounter : Component
{
    public int Clicks { get; private set; }

    public void Count() => Clicks++;
}
