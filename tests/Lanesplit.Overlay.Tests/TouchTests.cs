/*
 * Checks which button takes a touch and what it reports until the finger is lifted. Each test
 * places buttons around the centre of a 480 by 800 screen, sends touches in overlay units and
 * compares the logged events. A press goes to the topmost button whose hit rectangle contains it;
 * that button then owns the finger, and the lift is reported to it as a release or as a release
 * outside. The last tests cover pressing by code and the hit rectangle itself.
 */
using Lanesplit.Engine;

namespace Lanesplit.Overlay.Tests;

public class TouchTests
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// Sends a single phase and steps one frame, so a whole tap takes two calls and its press and
    /// lift are handled in separate frames.
    /// </summary>
    private static void Tap(GameHost host, OverlayHost overlay, TouchPhase phase, float x, float y, int finger = 0)
    {
        Fixtures.Touch(host, overlay, phase, x, y, finger);
        host.Step(Dt);
    }

    [Fact]
    public void A_touch_goes_to_the_topmost_button_under_it_and_the_full_screen_button_below_gets_the_rest()
    {
        var (host, overlay) = Fixtures.Create();
        // Zero alpha makes the button invisible but not untouchable, unlike Visible = false.
        var speed = new OverlayButton("btn/up") { Width = overlay.Stage.Width, Height = overlay.Stage.Height, Alpha = 0f };
        var pause = new OverlayButton("small") { X = -198, Y = -362 };
        overlay.Stage.AddChild(speed);
        // Children added later lie on top, so pause must be added after the full-screen button to
        // win the touch. It covers x from -218 to -178 and y from -372 to -352, which contains
        // (-200, -360).
        overlay.Stage.AddChild(pause);
        var speedLog = new Fixtures.ButtonLog(speed, "speed");
        var pauseLog = new Fixtures.ButtonLog(pause, "pause");

        Tap(host, overlay, TouchPhase.Began, -200, -360);
        Tap(host, overlay, TouchPhase.Ended, -200, -360);
        Assert.Equal(new[] { "pause:press", "pause:release" }, pauseLog.Events);
        Assert.Empty(speedLog.Events);

        Tap(host, overlay, TouchPhase.Began, 100, 200);
        Assert.Equal(new[] { "speed:press" }, speedLog.Events);
        Tap(host, overlay, TouchPhase.Ended, 100, 200);
        Assert.Equal(new[] { "speed:press", "speed:release" }, speedLog.Events);
        // Still the two events of the first tap, so the second one did not reach pause.
        Assert.Equal(2, pauseLog.Events.Count);
    }

    [Fact]
    public void The_button_that_took_a_finger_keeps_it_and_no_other_button_hears_its_moves_or_end()
    {
        var (host, overlay) = Fixtures.Create();
        var left = new OverlayButton("btn/up") { X = -100 };
        var right = new OverlayButton("btn/up") { X = 100 };
        overlay.Stage.AddChild(left);
        overlay.Stage.AddChild(right);
        var leftLog = new Fixtures.ButtonLog(left, "left");
        var rightLog = new Fixtures.ButtonLog(right, "right");

        Tap(host, overlay, TouchPhase.Began, -100, 0);
        Assert.True(left.IsDown);
        Assert.Same(left.DownElement, left.Element);
        Assert.Same(left, overlay.GetButtonHoldingFinger(0));
        // The finger moves onto the right button and lifts there. That is far beyond the left
        // button's edge at x = -50, so the left one reports outside, and the right one hears
        // nothing because it never took the finger.
        Tap(host, overlay, TouchPhase.Moved, 100, 0);
        Tap(host, overlay, TouchPhase.Ended, 100, 0);

        Assert.Equal(new[] { "left:press", "left:outside" }, leftLog.Events);
        Assert.Empty(rightLog.Events);
        Assert.False(left.IsDown);
        Assert.Same(left.UpElement, left.Element);
        Assert.Null(overlay.GetButtonHoldingFinger(0));
    }

    /// <summary>
    /// Vertically the edge is at 25 and the limit at 35, so -34.9 is a release and 35.5 is not.
    /// </summary>
    [Theory]
    // The button is 100 x 50 at the centre, so its right edge is x = 50; a lift counts up to 10 beyond it.
    [InlineData(0f, 0f, "release")]
    [InlineData(59.9f, 0f, "release")]
    [InlineData(0f, -34.9f, "release")]
    [InlineData(60.5f, 0f, "outside")]
    [InlineData(0f, 35.5f, "outside")]
    [InlineData(200f, 200f, "outside")]
    public void A_lift_within_the_hit_rectangle_widened_by_10_units_is_a_release(float x, float y, string expected)
    {
        var (host, overlay) = Fixtures.Create();
        var button = new OverlayButton("btn/up", "btn/down");
        overlay.Stage.AddChild(button);
        var log = new Fixtures.ButtonLog(button);

        // The press is well inside the button in each case, so only the place of the lift decides
        // the result.
        Tap(host, overlay, TouchPhase.Began, 40, 20);
        Tap(host, overlay, TouchPhase.Ended, x, y);

        Assert.Equal(new[] { "press", expected }, log.Events);
    }

    [Fact]
    public void The_widening_counts_only_for_the_lift_not_for_the_press()
    {
        var (host, overlay) = Fixtures.Create();
        var button = new OverlayButton("btn/up");
        overlay.Stage.AddChild(button);
        var log = new Fixtures.ButtonLog(button);

        // x = 55 is 5 past the edge, where a lift would still count. The press is not taken, so
        // the lift that follows has no button to go to.
        Tap(host, overlay, TouchPhase.Began, 55, 0);
        Tap(host, overlay, TouchPhase.Ended, 55, 0);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void Explicit_hit_rectangles_decide_which_of_two_stacked_buttons_takes_a_touch()
    {
        var (host, overlay) = Fixtures.Create();
        // Hit rectangles are relative to the button's position. Both buttons sit at (0, 0), so
        // their images coincide and only these rectangles tell them apart.
        var decline = new OverlayButton("btn/up") { HitRect = new Rect(-240, -200, 200, 200) };
        var accept = new OverlayButton("btn/up") { HitRect = new Rect(0, -300, 280, 300), Alpha = 0f };
        overlay.Stage.AddChild(decline);
        overlay.Stage.AddChild(accept);
        var declineLog = new Fixtures.ButtonLog(decline, "decline");
        var acceptLog = new Fixtures.ButtonLog(accept, "accept");

        // The first point falls in the gap between x = -40 and 0, the second above the decline
        // rectangle; the third hits decline and the fourth accept.
        foreach (var (x, y) in new[] { (-20f, -100f), (-100f, 50f), (-100f, -100f), (100f, -250f) })
        {
            Tap(host, overlay, TouchPhase.Began, x, y);
            Tap(host, overlay, TouchPhase.Ended, x, y);
        }

        Assert.Equal(new[] { "decline:press", "decline:release" }, declineLog.Events);
        Assert.Equal(new[] { "accept:press", "accept:release" }, acceptLog.Events);
    }

    [Fact]
    public void Hidden_buttons_untouchable_buttons_and_buttons_off_the_stage_take_no_touch()
    {
        var (host, overlay) = Fixtures.Create();
        // All five share the default position, and this one is added first, so it gets the touch
        // only if those above it are passed over.
        var below = new OverlayButton("btn/up");
        var hidden = new OverlayButton("btn/up") { Visible = false };
        var untouchable = new OverlayButton("btn/up") { IsTouchable = false };
        var hiddenPage = new DisplayContainer { Visible = false };
        var inHiddenPage = new OverlayButton("btn/up");
        // The button itself is visible; it is its container that hides it.
        hiddenPage.AddChild(inHiddenPage);
        var offStage = new OverlayButton("btn/up");
        overlay.Stage.AddChild(below);
        overlay.Stage.AddChild(hidden);
        overlay.Stage.AddChild(untouchable);
        overlay.Stage.AddChild(hiddenPage);
        // The order matters: index 0 is the one button expected to be pressed.
        var logs = new[] { below, hidden, untouchable, inHiddenPage, offStage }.Select(b => new Fixtures.ButtonLog(b)).ToArray();

        Tap(host, overlay, TouchPhase.Began, 0, 0);

        Assert.Equal(new[] { "press" }, logs[0].Events);
        Assert.All(logs.Skip(1), l => Assert.Empty(l.Events));
    }

    [Fact]
    public void A_button_inside_a_moved_and_scaled_container_is_hit_where_it_is_drawn()
    {
        var (host, overlay) = Fixtures.Create();
        var page = new DisplayContainer { X = 100, Y = 100, Scale = 2f };
        // The offset is scaled too: 100 + 10 * 2 = 120. The half width of 20 becomes 40, so the
        // button spans x from 80 to 160, and a touch at 80 also shows that the left edge counts as
        // inside.
        var button = new OverlayButton("small") { X = 10 };
        page.AddChild(button);
        overlay.Stage.AddChild(page);
        var log = new Fixtures.ButtonLog(button);

        // Drawn 80 x 40 around (120, 100).
        Tap(host, overlay, TouchPhase.Began, 80, 100);
        Tap(host, overlay, TouchPhase.Ended, 80, 100);
        // 5 past the scaled right edge, so no second press is logged.
        Tap(host, overlay, TouchPhase.Began, 165, 100);

        Assert.Equal(new[] { "press", "release" }, log.Events);
    }

    [Fact]
    public void A_press_whose_handler_takes_the_page_away_keeps_the_finger_and_its_lift_is_a_release_outside()
    {
        var (host, overlay) = Fixtures.Create();
        var page = new DisplayContainer();
        var button = new OverlayButton("btn/up");
        page.AddChild(button);
        overlay.Stage.AddChild(page);
        var log = new Fixtures.ButtonLog(button);
        // Added after the log's own handler, so the press is recorded before the page goes.
        button.Pressed += _ => overlay.Stage.RemoveChild(page);

        Tap(host, overlay, TouchPhase.Began, 0, 0);
        Assert.False(button.IsOnStage);
        // The lift is at the button's centre, yet it counts as outside because the button is no
        // longer on the stage. The event must still arrive, or the button would stay down.
        Tap(host, overlay, TouchPhase.Ended, 0, 0);

        Assert.Equal(new[] { "press", "outside" }, log.Events);
        Assert.False(button.IsDown);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_and_each_lift_ends_its_own()
    {
        var (host, overlay) = Fixtures.Create();
        var left = new OverlayButton("btn/up") { X = -100 };
        var right = new OverlayButton("btn/up") { X = 100 };
        overlay.Stage.AddChild(left);
        overlay.Stage.AddChild(right);
        var leftLog = new Fixtures.ButtonLog(left);
        var rightLog = new Fixtures.ButtonLog(right);

        Fixtures.Touch(host, overlay, TouchPhase.Began, -100, 0, finger: 3);
        Fixtures.Touch(host, overlay, TouchPhase.Began, 100, 0, finger: 7);
        // Both touches are handed in before this step, so the two presses are handled in one
        // frame.
        host.Step(Dt);
        Tap(host, overlay, TouchPhase.Ended, 100, 0, finger: 7);
        Assert.Equal(new[] { "press" }, leftLog.Events);
        Assert.Equal(new[] { "press", "release" }, rightLog.Events);
        // A cancelled touch is reported as outside even though the finger is still over the
        // button.
        Tap(host, overlay, TouchPhase.Canceled, -100, 0, finger: 3);
        Assert.Equal(new[] { "press", "outside" }, leftLog.Events);
    }

    [Fact]
    public void Press_and_release_by_code_take_the_same_path_as_a_touch()
    {
        var (_, overlay) = Fixtures.Create();
        var button = new OverlayButton("btn/up", "btn/down", "click");
        overlay.Stage.AddChild(button);
        var log = new Fixtures.ButtonLog(button);

        // No touch and no frame step are involved: the down image, the events and the click sound
        // all follow directly from these calls.
        button.Press();
        Assert.True(button.IsDown);
        Assert.Equal("btn/down", button.Element.Name);
        button.Release();

        Assert.Equal(new[] { "press", "release" }, log.Events);
        Assert.Equal("click", Assert.Single(overlay.Sounds.Source.OneShots).Clip.Name);
    }

    /// <summary>
    /// The lower left corner is (-ax * 100, -ay * 50), so anchor (1, 1) gives (-100, -50).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, -50f, -25f)]
    [InlineData(0f, 0.5f, 0f, -25f)]
    [InlineData(1f, 1f, -100f, -50f)]
    public void The_default_hit_rectangle_follows_the_image_and_widening_adds_on_every_side(float ax, float ay, float left, float bottom)
    {
        var (_, _) = Fixtures.Create();
        var button = new OverlayButton("btn/up") { AnchorX = ax, AnchorY = ay };
        Assert.Equal(new Rect(left, bottom, 100f, 50f), button.HitRect);
        Assert.False(button.HasCustomHitRect);
        // 20 on each side adds 40 to both sizes, giving 140 by 90, and from then on the rectangle
        // counts as custom.
        button.ExpandHitRect(20);
        Assert.Equal(new Rect(left - 20f, bottom - 20f, 140f, 90f), button.HitRect);
        Assert.True(button.HasCustomHitRect);
    }
}
