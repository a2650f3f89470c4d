/*
 * Checks which button a touch clicks and when. Tests lay out canvases and buttons with UiWorld,
 * feed touches to the host in pixels, and step it so the touches are processed; UiWorld's buttons
 * add their name to w.Clicks, which the assertions compare. Together the cases cover stacking and
 * sort order, strokes that wander or are cancelled, several fingers at once, hidden elements, and
 * handlers that change the interface while taps are being dispatched. The last test uses
 * ClickEvent alone, without a host.
 */
using System.Numerics;
using Lanesplit.Engine.UI;

namespace Lanesplit.Engine.UI.Tests;

public class TapTests
{
    /// <summary>
    /// Each row holds a description for the failure message, the key that the test's switch uses to
    /// build the cover, and the expected button name, where an empty name means no click.
    /// </summary>
    public static TheoryData<string, string, string> Stacks => new()
    {
        // What lies over the button "back" where the tap lands, and which button is clicked.
        { "later sibling on top", "sibling", "front" },
        { "child on top of its parent", "child", "child" },
        { "image that lets taps through", "see-through image", "back" },
        { "text over the button", "text", "back" },
        { "tap-taking image without a handler", "blocking image", "" },
        { "tap-taking image inside the button", "inner image", "back" },
        { "button that is not interactable", "dead button", "" },
        { "switched-off button: its image still covers the one below", "switched-off button", "" },
        { "image whose component is switched off", "switched-off image", "back" },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void A_tap_clicks_the_topmost_element_that_takes_taps(string because, string cover, string expected)
    {
        var w = new UiWorld();
        var root = w.Canvas("Canvas").GameObject;
        // Spans x -100 to 100 and y -50 to 50. The tap goes to (0, 0), which each of the covers
        // below also contains.
        var back = w.Button(root, "back", new(0, 0), new(200, 100));
        switch (cover)
        {
            case "sibling":
                // Shifted by 20 it spans x -80 to 120, so it still covers the tap point and wins
                // as the later sibling.
                w.Button(root, "front", new(20, 0), new(200, 100));
                break;
            case "child":
                w.Button(back.GameObject, "child", new(0, 0), new(50, 50));
                // sits_placeholder
                break;
            case "see-through image":
                w.Panel(root, "glass", new(0, 0), new(400, 400)).AddComponent<Image>().RaycastTarget = false;
                break;
            case "text":
                w.Panel(root, "label", new(0, 0), new(400, 400)).AddComponent<Text>().Value = "Start";
                break;
            case "blocking image":
                w.Panel(root, "wall", new(0, 0), new(400, 400)).AddComponent<Image>();
                // An image takes taps by default. This one has no handler on itself or above it,
                // so the tap ends here instead of falling through to "back".
                break;
            case "inner image":
                w.Panel(back.GameObject, "icon", new(0, 0), new(40, 40)).AddComponent<Image>();
                // The icon takes the tap but has no handler, so the click goes up to the button it
                // sits in.
                break;
            case "dead button":
                w.Button(root, "dead", new(0, 0), new(400, 400)).Interactable = false;
                break;
            case "switched-off button":
                // Switches off the button component alone; its image stays on and keeps taking the
                // tap.
                w.Button(root, "off", new(0, 0), new(400, 400)).Enabled = false;
                break;
            case "switched-off image":
                var img = w.Panel(root, "ghost", new(0, 0), new(400, 400)).AddComponent<Image>();
                // With the image itself off nothing is left to take the tap, so it reaches "back".
                img.Enabled = false;
                break;
        }

        w.TapCanvas(0, 0);

        Assert.True(expected == "" ? w.Clicks.Count == 0 : w.Clicks.SequenceEqual(new[] { expected }),
            $"{because}: clicked [{string.Join(", ", w.Clicks)}], expected [{expected}]");
    }

    /// <summary>
    /// Each row gives a description, the point where the finger goes down, the points it passes,
    /// the point where it lifts, and whether "ok" must be clicked. Points are in canvas units.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2[], Vector2, bool> Strokes => new()
    {
        // Button "ok" covers canvas x -50..50, y -25..25; button "other" sits at x 100..200.
        { "down and up on it", new(0, 0), Array.Empty<Vector2>(), new(10, 10), true },
        { "up beside it", new(0, 0), Array.Empty<Vector2>(), new(0, 80), false },
        { "up on another button", new(0, 0), Array.Empty<Vector2>(), new(150, 0), false },
        { "down beside it, up on it", new(0, 80), Array.Empty<Vector2>(), new(0, 0), false },
        { "off and back on before lifting", new(0, 0), new Vector2[] { new(0, 200), new(5, 5) }, new(5, 5), true },
        { "down on empty canvas, up on empty canvas", new(0, 300), Array.Empty<Vector2>(), new(0, 300), false },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void Only_a_finger_that_ends_on_the_element_it_began_on_clicks(string because, Vector2 down, Vector2[] moves, Vector2 up, bool clicks)
    {
        var w = new UiWorld();
        var root = w.Canvas("Canvas").GameObject;
        w.Button(root, "ok", new(0, 0), new(100, 50));
        w.Button(root, "other", new(150, 0), new(100, 50));

        var p = w.Pixels(down.X, down.Y);
        w.Host.TouchDown(p.X, p.Y);
        w.Host.Step(UiWorld.Dt);
        // Each stop gets a frame of its own, so the host really sees the finger leave the button
        // and return.
        foreach (var m in moves)
        {
            p = w.Pixels(m.X, m.Y);
            w.Host.TouchMove(p.X, p.Y);
            w.Host.Step(UiWorld.Dt);
        }
        p = w.Pixels(up.X, up.Y);
        w.Host.TouchUp(p.X, p.Y);
        w.Host.Step(UiWorld.Dt);

        Assert.True(clicks == w.Clicks.SequenceEqual(new[] { "ok" }), $"{because}: clicked [{string.Join(", ", w.Clicks)}]");
        // The check above only rules out a lone "ok"; this also rules out a click on "other".
        if (!clicks) Assert.Empty(w.Clicks);
    }

    [Fact]
    public void Down_and_up_in_the_same_frame_is_a_tap()
    {
        var w = new UiWorld();
        w.Button(w.Canvas("Canvas").GameObject, "ok", new(0, 0), new(100, 50));
        var p = w.Pixels(0, 0);

        w.Host.TouchDown(p.X, p.Y);
        w.Host.TouchUp(p.X, p.Y);
        // Both touches wait for the same step, so the release has to be matched with a press from
        // that very frame.
        w.Host.Step(UiWorld.Dt);

        Assert.Equal(new[] { "ok" }, w.Clicks);
    }

    [Fact]
    public void A_cancelled_touch_clicks_nothing_and_fingers_are_followed_apart()
    {
        var w = new UiWorld();
        var root = w.Canvas("Canvas").GameObject;
        w.Button(root, "left", new(-100, 0), new(100, 100));
        w.Button(root, "right", new(100, 0), new(100, 100));
        var left = w.Pixels(-100, 0);
        var right = w.Pixels(100, 0);

        w.Host.TouchDown(left.X, left.Y, finger: 0);
        w.Host.TouchDown(right.X, right.Y, finger: 1);
        w.Host.Step(UiWorld.Dt);
        // Finger 0 is cancelled in the same frame in which finger 1 lifts, so ending one stroke
        // must not disturb the other.
        w.Host.Input.AddTouch(new Touch(0, left, TouchPhase.Canceled));
        w.Host.TouchUp(right.X, right.Y, finger: 1);
        w.Host.Step(UiWorld.Dt);
        // Finger 0 is gone; lifting it again must not click.
        w.Host.TouchUp(left.X, left.Y, finger: 0);
        w.Host.Step(UiWorld.Dt);

        Assert.Equal(new[] { "right" }, w.Clicks);
    }

    public static TheoryData<string> Hidings => new() { "panel hidden", "canvas disabled", "canvas object hidden", "panel hidden between down and up" };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void Hidden_panels_and_disabled_canvases_get_no_taps_and_do_not_block_what_lies_below(string hiding)
    {
        var w = new UiWorld();
        var below = w.Canvas("Below", sortingOrder: 0);
        w.Button(below.GameObject, "below", new(0, 0), new(480, 800));
        var above = w.Canvas("Above", sortingOrder: 5);
        var panel = w.Panel(above.GameObject, "panel", new(0, 0), new(300, 300));
        w.Button(panel, "above", new(0, 0), new(100, 100));

        var p = w.Pixels(0, 0);
        // Handled apart because the panel has to vanish in the middle of a stroke, whereas the
        // other cases hide something before a complete tap.
        if (hiding == "panel hidden between down and up")
        {
            w.Host.TouchDown(p.X, p.Y);
            w.Host.Step(UiWorld.Dt);
            // The press has already been processed on the "above" button, and the release comes
            // after that button is hidden.
            panel.SetActive(false);
            w.Host.TouchUp(p.X, p.Y);
            w.Host.Step(UiWorld.Dt);
            // The finger went down on the hidden button, so the button below is not clicked either.
            Assert.Empty(w.Clicks);
            return;
        }
        switch (hiding)
        {
            case "panel hidden": panel.SetActive(false); break;
            case "canvas disabled": above.Enabled = false; break;
            case "canvas object hidden": above.GameObject.SetActive(false); break;
        }
        w.Tap(p, p);

        Assert.Equal(new[] { "below" }, w.Clicks);

        // Shown again, the panel takes the taps again.
        panel.SetActive(true);
        above.Enabled = true;
        above.GameObject.SetActive(true);
        w.Tap(p, p);
        Assert.Equal(new[] { "below", "above" }, w.Clicks);
    }

    /// <summary>
    /// With equal orders the canvas created later is on top, so 3 and 3 give "second". Negative
    /// orders compare as usual: -2 lies above -7.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "second")]
    [InlineData(1, 0, "first")]
    [InlineData(3, 3, "second")]
    [InlineData(-2, -7, "first")]
    public void The_canvas_with_the_higher_sort_order_gets_the_tap_and_equal_orders_keep_creation_order(int firstOrder, int secondOrder, string expected)
    {
        var w = new UiWorld();
        w.Button(w.Canvas("First", firstOrder).GameObject, "first", new(0, 0), new(200, 200));
        w.Button(w.Canvas("Second", secondOrder).GameObject, "second", new(0, 0), new(200, 200));

        w.TapCanvas(0, 0);

        Assert.Equal(new[] { expected }, w.Clicks);
    }

    [Fact]
    public void Changing_a_sort_order_later_changes_which_canvas_is_on_top()
    {
        var w = new UiWorld();
        var first = w.Canvas("First", 0);
        w.Button(first.GameObject, "first", new(0, 0), new(200, 200));
        w.Button(w.Canvas("Second", 1).GameObject, "second", new(0, 0), new(200, 200));

        w.TapCanvas(0, 0);
        // Changed after a tap has already been dispatched, so an order worked out for that tap
        // must not be reused.
        first.SortingOrder = 2;
        w.TapCanvas(0, 0);

        Assert.Equal(new[] { "second", "first" }, w.Clicks);
    }

    [Fact]
    public void A_tap_handler_on_an_image_hears_taps_on_it_and_on_its_handlerless_children()
    {
        // At 1000 x 800 the scale is 1 and the screen centre is (500, 400), so canvas (-20, 30) is
        // pixel (480, 430), as asserted below.
        var w = new UiWorld(1000, 800);
        var root = w.Canvas("Canvas").GameObject;
        var area = w.Panel(root, "hitArea", new(0, 0), new(300, 300));
        var image = area.AddComponent<Image>();
        var log = area.AddComponent<TapLog>();
        // Covers 75 to 125 on both axes, inside the hit area. It has no handler, so a tap at (100,
        // 100) is passed up to the TapLog on its parent.
        w.Panel(area, "picture", new(100, 100), new(50, 50)).AddComponent<Image>();

        w.TapCanvas(-20, 30);
        w.TapCanvas(100, 100);
        // The image is what makes the area tappable; without it the third tap finds nothing, and
        // the count stays at two.
        image.RaycastTarget = false;
        w.TapCanvas(-20, 30);

        Assert.Equal(2, log.Taps.Count);
        Assert.Equal(new Vector2(-20, 30), log.Taps[0].CanvasPosition);
        Assert.Equal(new Vector2(480, 430), log.Taps[0].ScreenPosition);
        Assert.Equal(new Vector2(100, 100), log.Taps[1].CanvasPosition);
    }

    [Fact]
    public void A_handler_that_hides_its_own_panel_leaves_the_other_taps_of_the_frame_intact()
    {
        var w = new UiWorld();
        var menu = w.Canvas("Menu", 1).GameObject;
        var panel = w.Panel(menu, "panel", new(0, 200), new(480, 200));
        var close = w.Button(panel, "close", new(-100, 0), new(100, 100));
        w.Button(panel, "sibling", new(100, 0), new(100, 100));
        var other = w.Panel(menu, "other panel", new(0, -200), new(480, 200));
        w.Button(other, "elsewhere", new(0, 0), new(100, 100));
        var closeLog = close.GameObject.AddComponent<TapLog>();
        close.OnClick.AddListener(() => panel.SetActive(false));
        // A second operation on the same button still runs: a button's operations all belong to one tap.
        close.OnClick.AddListener(() => w.Clicks.Add("close, second operation"));
        // Canvas positions of "close", "sibling" and "elsewhere": panel centre plus button offset,
        // such as (0, 200) + (-100, 0) = (-100, 200).
        var fingers = new[] { w.Pixels(-100, 200), w.Pixels(100, 200), w.Pixels(0, -200) };

        for (int f = 0; f < fingers.Length; f++) w.Host.TouchDown(fingers[f].X, fingers[f].Y, f);
        w.Host.Step(UiWorld.Dt);
        // All fingers lift in one frame, with "close" first, so its handler hides the panel before
        // the tap on "sibling" is dispatched.
        for (int f = 0; f < fingers.Length; f++) w.Host.TouchUp(fingers[f].X, fingers[f].Y, f);
        w.Host.Step(UiWorld.Dt);

        Assert.False(panel.ActiveSelf);
        // "sibling" is missing because its panel was already hidden when its turn came, while
        // "elsewhere" sits in another panel and still gets its tap.
        Assert.Equal(new[] { "close", "close, second operation", "elsewhere" }, w.Clicks);
        // The log sits after the button on the same object, and the object was hidden by then.
        Assert.Empty(closeLog.Taps);
    }

    [Fact]
    public void A_handler_that_destroys_its_element_and_builds_a_new_canvas_does_not_break_dispatch()
    {
        var w = new UiWorld();
        var root = w.Canvas("Canvas").GameObject;
        var once = w.Button(root, "once", new(0, 0), new(100, 100));
        w.Button(root, "keep", new(0, 300), new(100, 100));
        Button? fresh = null;
        // Runs in the middle of dispatch: it destroys the tapped button and puts a new one in the
        // same place on a higher canvas, while the second finger's tap is still waiting.
        once.OnClick.AddListener(() =>
        {
            w.Host.Destroy(once.GameObject);
            fresh = w.Button(w.Canvas("Fresh", 9).GameObject, "fresh", new(0, 0), new(100, 100));
        });
        var a = w.Pixels(0, 0);
        var b = w.Pixels(0, 300);

        w.Host.TouchDown(a.X, a.Y, 0);
        w.Host.TouchDown(b.X, b.Y, 1);
        w.Host.Step(UiWorld.Dt);
        w.Host.TouchUp(a.X, a.Y, 0);
        w.Host.TouchUp(b.X, b.Y, 1);
        w.Host.Step(UiWorld.Dt);
        // The new button gets nothing from the frame that created it; this separate tap is what
        // clicks it.
        w.TapCanvas(0, 0);

        Assert.True(once.IsDestroyed);
        Assert.NotNull(fresh);
        Assert.Equal(new[] { "once", "keep", "fresh" }, w.Clicks);
    }

    [Fact]
    public void Changes_to_the_operations_during_a_click_take_effect_from_the_next_click()
    {
        var calls = new List<string>();
        var click = new ClickEvent();
        Action? second = null;
        // Reads second only when invoked, by which time it has been assigned. It changes the
        // listeners while they are being called, yet "second" still runs in that round and "third"
        // has to wait for the next.
        Action first = () => { calls.Add("first"); click.RemoveListener(second!); click.AddListener(() => calls.Add("third")); };
        second = () => calls.Add("second");
        click.AddListener(first);
        click.AddListener(second);

        click.Invoke();
        // Without this, the next Invoke would call first again and log a second "first".
        click.RemoveListener(first);
        click.Invoke();

        Assert.Equal(new[] { "first", "second", "third" }, calls);
    }
}
