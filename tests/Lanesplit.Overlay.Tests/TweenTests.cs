/*
 * Checks that tweens move a named property from its current value to a target over game time, and
 * how they end. Most tests start tweens on the overlay's manager and advance them by stepping the
 * host; the last two drive a TweenManager directly through Update. Between them they cover easing,
 * completion callbacks, killing, the lifetime of targets and memory use. Durations are mostly
 * small multiples of the frame time, so the expected values can be worked out frame by frame.
 */
using System.Runtime.CompilerServices;
using Lanesplit.Engine;
using Lanesplit.Overlay.Tweening;

namespace Lanesplit.Overlay.Tests;

public class TweenTests
{
    private const float Dt = 0.05f;

    /// <summary>
    /// A plain object with no link to the display classes, to show that a registered getter and
    /// setter are enough.
    /// </summary>
    private sealed class Gauge
    {
        public float Level;
    }

    static TweenTests()
    {
        // Runs once, before the first test of the class, because To refuses a property that is not
        // registered for the target's type.
        TweenProperties.Register<Gauge>("level", static g => g.Level, static (g, v) => g.Level = v);
    }

    [Fact]
    public void A_linear_alpha_tween_moves_evenly_with_game_time_and_calls_back_once_at_its_end()
    {
        var (host, overlay) = Fixtures.Create();
        var button = new OverlayButton("btn/up");
        int completions = 0;
        // 0.2 seconds is four frames, so alpha falls from 1 by 0.25 in each.
        overlay.Tweens.To(button, "alpha", 0f, 0.2f, onComplete: () => completions++);

        host.Step(Dt);
        Assert.Equal(0.75f, button.Alpha, 4);
        host.Step(Dt);
        Assert.Equal(0.5f, button.Alpha, 4);
        host.Run(2, Dt);
        // Compared without tolerance: the last step sets the target value itself, not a rounded
        // sum.
        Assert.Equal(0f, button.Alpha);
        Assert.Equal(1, completions);
        host.Run(5, Dt);
        Assert.Equal(1, completions);
        Assert.False(overlay.Tweens.IsTweening(button));
        Assert.Equal(0, overlay.Tweens.Count);
    }

    [Fact]
    public void An_elastic_scale_tween_starts_at_its_start_overshoots_and_ends_exactly_at_its_target()
    {
        var (host, overlay) = Fixtures.Create();
        var label = new Label("testfont", "AB") { Scale = 0f };
        bool done = false;
        var tween = overlay.Tweens.To(label, "scale", 1f, 2.5f, Ease.ElasticOut, () => done = true);
        Assert.Equal(0f, tween.StartValue);

        float highest = 0f;
        // Ends only when the completion callback has run, so the highest value covers the whole
        // tween.
        while (!done)
        {
            host.Step(Dt);
            highest = MathF.Max(highest, label.Scale);
            Assert.Equal(label.ScaleX, label.ScaleY);
        }

        Assert.True(highest > 1.05f, $"highest scale {highest}");
        Assert.Equal(1f, label.Scale);
        Assert.True(tween.IsComplete);
        // Elapsed may pass the duration by up to one frame, since time advances in whole steps.
        Assert.InRange(tween.Elapsed, 2.5f - 1e-3f, 2.5f + Dt);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Linear_goes_evenly_and_elastic_out_is_pinned_at_both_ends(float t, float linear)
    {
        Assert.Equal(linear, Ease.Linear(t));
        // The ends must match exactly, or a tween would jump as it starts or finishes.
        if (t == 0f || t == 1f) Assert.Equal(t, Ease.ElasticOut(t));
        else Assert.NotEqual(t, Ease.ElasticOut(t));
    }

    [Fact]
    public void Elastic_out_settles_toward_1()
    {
        Assert.InRange(Ease.ElasticOut(0.9f), 0.99f, 1.01f);
        Assert.True(Ease.ElasticOut(0.1f) > 1f);
    }

    /// <summary>
    /// Kept out of line so that its locals are gone when it returns; inlined, they could keep the
    /// label alive in the caller and spoil the collection checks.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference StartAndDrop(OverlayHost overlay, List<string> log)
    {
        // A screen that starts a tween of its own label and is then dropped, as a replaced screen is.
        var screen = new DisplayContainer();
        var label = new Label("testfont", "SPEEDING UP") { Scale = 0f };
        screen.AddChild(label);
        overlay.Stage.AddChild(screen);
        overlay.Tweens.To(label, "scale", 1f, 0.5f, Ease.ElasticOut, () =>
        {
            // Runs after the end value of 1 is set, so the 0 written here is what remains.
            label.Scale = 0f;
            log.Add("done, screen children " + screen.ChildCount);
        });
        // From here only the running tween keeps the label alive, and through its callback the
        // screen as well.
        overlay.Stage.RemoveChild(screen);
        return new WeakReference(label);
    }

    /// <summary>
    /// Also kept out of line, so the strong reference to the label does not outlast the call.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float ScaleOf(WeakReference label) => ((Label)label.Target!).Scale;

    [Fact]
    public void A_tween_keeps_its_target_alive_and_running_after_the_screen_that_started_it_is_dropped()
    {
        var (host, overlay) = Fixtures.Create();
        var log = new List<string>();
        var label = StartAndDrop(overlay, log);

        // 0.15 of 0.5 seconds, so the tween is still running when the collection is forced.
        host.Run(3, Dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what finalizers released after the first.
        GC.Collect();
        Assert.True(label.IsAlive);
        Assert.Empty(log);

        // Brings the total to 0.65 seconds, past the end, after which the manager must have let go
        // of both target and callback.
        host.Run(10, Dt);
        Assert.Equal(new[] { "done, screen children 1" }, log);
        Assert.Equal(0f, ScaleOf(label));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(label.IsAlive);
    }

    [Fact]
    public void Tweens_started_one_after_another_start_afresh_let_go_of_their_targets_and_allocate_nothing()
    {
        var (host, overlay) = Fixtures.Create();
        var first = new Label("testfont", "SPEEDING UP") { Scale = 0f };
        var second = new Sprite("small") { Alpha = 0.5f };
        int done = 0;
        // One delegate is made up front and reused, as creating one per tween would show up in the
        // count.
        Action count = () => done++;
        host.Run(3, Dt);

        // A notice that grows in and a fade, over and over, as the in-game display runs them ride after ride; only
        // the game's own calls are counted, not the checks between them.
        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            first.Scale = 0f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var grow = overlay.Tweens.To(first, "scale", 1f, 4 * Dt, Ease.ElasticOut, count);
            // One frame more than the four the tween needs, so it has surely finished.
            host.Run(5, Dt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(grow.IsComplete);
            Assert.Null(grow.Target);
            Assert.Equal(1f, first.Scale);

            second.Alpha = 0.5f;
            before = GC.GetAllocatedBytesForCurrentThread();
            var fade = overlay.Tweens.To(second, "alpha", 0f, 2 * Dt, null, count);
            host.Step(Dt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // The start is read from the sprite's current alpha and carries nothing over from the
            // tween before.
            Assert.Equal(0.5f, fade.StartValue);
            Assert.Same(second, fade.Target);
            // A null ease means linear: halfway from 0.5 to 0 is 0.25.
            Assert.Equal(0.25f, second.Alpha, 4);
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Dt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0f, second.Alpha);
        }

        // Three rounds of two tweens, each calling back once.
        Assert.Equal(6, done);
        Assert.Equal(0, overlay.Tweens.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_stops_them_without_their_callbacks_and_leaves_others_running()
    {
        var (host, overlay) = Fixtures.Create();
        var a = new Sprite("small");
        var b = new Sprite("small");
        var calls = new List<string>();
        overlay.Tweens.To(a, "alpha", 0f, 0.2f, onComplete: () => calls.Add("a alpha"));
        overlay.Tweens.To(a, "x", 100f, 0.2f, onComplete: () => calls.Add("a x"));
        overlay.Tweens.To(b, "alpha", 0f, 0.2f, onComplete: () => calls.Add("b alpha"));
        host.Step(Dt);

        // Returns how many tweens were stopped. The values stay where one frame of four left them,
        // alpha at 0.75 and x at 25, neither reset nor finished.
        Assert.Equal(2, overlay.Tweens.KillTweensOf(a));
        host.Run(5, Dt);

        Assert.Equal(new[] { "b alpha" }, calls);
        Assert.Equal(0.75f, a.Alpha, 4);
        Assert.Equal(25f, a.X, 3);
        Assert.False(overlay.Tweens.IsTweening(a));
    }

    [Fact]
    public void A_tween_started_from_a_completion_callback_first_moves_in_the_next_frame()
    {
        var (host, overlay) = Fixtures.Create();
        var node = new Sprite("small");
        overlay.Tweens.To(node, "alpha", 0f, Dt, onComplete: () => overlay.Tweens.To(node, "alpha", 1f, 2 * Dt));

        host.Step(Dt);
        // Were the new tween advanced in the frame that started it, alpha would already be 0.5
        // here.
        Assert.Equal(0f, node.Alpha);
        Assert.True(overlay.Tweens.IsTweening(node));
        host.Step(Dt);
        Assert.Equal(0.5f, node.Alpha, 4);
        host.Step(Dt);
        Assert.Equal(1f, node.Alpha);
    }

    [Fact]
    public void Any_object_with_a_registered_property_can_be_tweened_and_an_unknown_property_is_refused()
    {
        var manager = new TweenManager();
        var gauge = new Gauge { Level = 10f };
        var tween = manager.To(gauge, "level", 20f, 1f);
        // A quarter of the way from 10 to 20 is 12.5.
        manager.Update(0.25f);
        Assert.Equal(12.5f, gauge.Level);
        Assert.Equal("level", tween.Property);

        // "alpha" works for display nodes but is not registered for Gauge, as properties are
        // looked up by the target's type.
        var e = Assert.Throws<ArgumentException>(() => manager.To(gauge, "alpha", 0f, 1f));
        Assert.Contains("'alpha'", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.To(gauge, "level", 0f, -1f));
    }

    [Fact]
    public void A_zero_length_tween_sets_its_end_value_at_the_next_update()
    {
        var manager = new TweenManager();
        var gauge = new Gauge { Level = 3f };
        int done = 0;
        manager.To(gauge, "level", 7f, 0f, onComplete: () => done++);
        // Starting a tween changes nothing, even with no duration; the value waits for an update.
        Assert.Equal(3f, gauge.Level);
        // No time passes, yet an elapsed time of 0 already reaches a duration of 0, so the tween
        // finishes and calls back.
        manager.Update(0f);
        Assert.Equal(7f, gauge.Level);
        Assert.Equal(1, done);
    }
}
