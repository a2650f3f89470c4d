/*
 * Checks when per-frame callbacks run. Nodes register them with AddEnterFrame, and a step of the
 * host dispatches those whose node is on the stage. The stage may change during a dispatch: a node
 * taken off before its turn loses it, and one that joins waits for the next frame. That rule keeps
 * a single key press from acting on two screens in turn, which is tested with KeyedButton.
 */
using Lanesplit.Engine;

namespace Lanesplit.Overlay.Tests;

public class EnterFrameTests
{
    private const float Dt = 1 / 60f;

    /// <summary>A button a key presses too, built on the button's per-frame hook as the game's key button is.</summary>
    private sealed class KeyedButton : OverlayButton
    {
        private readonly KeyCode _key;

        public KeyedButton(KeyCode key, string element, string? sound = null) : base(element, element, sound)
        {
            _key = key;
            AddEnterFrame(HandleUpdate);
        }

        protected override void HandleUpdate(float dt)
        {
            // Overlay is not null here because the callback runs only while the button is on the
            // stage.
            var input = Overlay!.Host.Input;
            // Down is tested before up: both can be true in one frame, and the press must come
            // first.
            if (input.GetKeyDown(_key)) Press();
            if (input.GetKeyUp(_key)) Release();
        }
    }

    [Fact]
    public void A_callback_runs_once_a_frame_with_the_frame_time_only_while_its_node_is_on_the_stage()
    {
        var (host, overlay) = Fixtures.Create();
        var page = new DisplayContainer();
        var node = new DisplayContainer();
        page.AddChild(node);
        var times = new List<float>();
        node.AddEnterFrame(times.Add);

        host.Run(2, Dt);
        Assert.Empty(times);

        // The callback belongs to the nested node, and it starts when its container joins the
        // stage.
        overlay.Stage.AddChild(page);
        host.Run(3, 0.05f);
        Assert.Equal(new[] { 0.05f, 0.05f, 0.05f }, times);

        overlay.Stage.RemoveChild(page);
        host.Run(2, Dt);
        Assert.Equal(3, times.Count);

        overlay.Stage.AddChild(page);
        // The method group makes a new delegate here, so removal has to work by delegate equality
        // (same target and method), not by reference.
        node.RemoveEnterFrame(times.Add);
        host.Run(2, Dt);
        Assert.Equal(3, times.Count);
    }

    [Fact]
    public void Adding_the_same_callback_twice_keeps_one()
    {
        var (host, overlay) = Fixtures.Create();
        var node = new DisplayContainer();
        int runs = 0;
        Action<float> tick = _ => runs++;
        node.AddEnterFrame(tick);
        node.AddEnterFrame(tick);
        overlay.Stage.AddChild(node);
        host.Step(Dt);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_node_put_on_the_stage_during_a_dispatch_runs_its_callback_from_the_next_frame()
    {
        var (host, overlay) = Fixtures.Create();
        var later = new DisplayContainer();
        var laterRuns = 0;
        later.AddEnterFrame(_ => laterRuns++);
        var first = new DisplayContainer();
        first.AddEnterFrame(_ => overlay.Stage.AddChild(later));
        overlay.Stage.AddChild(first);

        host.Step(Dt);
        Assert.True(later.IsOnStage);
        Assert.Equal(0, laterRuns);
        // The first node adds the later one again in this frame; as it is already on the stage, it
        // keeps its turn and runs once.
        host.Step(Dt);
        Assert.Equal(1, laterRuns);
    }

    [Fact]
    public void A_callback_removed_before_its_turn_does_not_run_and_one_taken_off_and_put_back_waits_a_frame()
    {
        var (host, overlay) = Fixtures.Create();
        var log = new List<string>();
        var second = new DisplayContainer();
        second.AddEnterFrame(_ => log.Add("second"));
        var third = new DisplayContainer();
        third.AddEnterFrame(_ => log.Add("third"));
        var first = new DisplayContainer();
        // Limits the rearrangement to the first frame, so the second frame shows the settled
        // state: second is gone and third runs again.
        bool acted = false;
        first.AddEnterFrame(_ =>
        {
            log.Add("first");
            if (acted) return;
            acted = true;
            overlay.Stage.RemoveChild(second);
            overlay.Stage.RemoveChild(third);
            overlay.Stage.AddChild(third);
        });
        overlay.Stage.AddChild(first);
        overlay.Stage.AddChild(second);
        overlay.Stage.AddChild(third);

        host.Step(Dt);
        Assert.Equal(new[] { "first" }, log);
        host.Step(Dt);
        Assert.Equal(new[] { "first", "first", "third" }, log);
    }

    [Fact]
    public void One_key_press_does_not_reach_the_button_that_its_own_press_brought_on_stage()
    {
        var (host, overlay) = Fixtures.Create();
        var pageA = new DisplayContainer();
        var pageB = new DisplayContainer();
        var pause = new KeyedButton(KeyCode.Escape, "small");
        var leave = new KeyedButton(KeyCode.Escape, "small");
        pageA.AddChild(pause);
        pageB.AddChild(leave);
        var log = new List<string>();
        pause.Pressed += _ =>
        {
            log.Add("pause");
            // The screen switch happens inside the press handler, as the game's screens do it.
            overlay.Stage.RemoveChild(pageA);
            overlay.Stage.AddChild(pageB);
        };
        leave.Pressed += _ => log.Add("leave");
        overlay.Stage.AddChild(pageA);
        host.Step(Dt);

        // The key still counts as just pressed in the frame where the leave button joins the
        // stage, so without the one-frame wait that button would be pressed as well.
        host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "pause" }, log);
        host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "pause", "leave" }, log);
    }

    [Fact]
    public void A_keyed_button_off_the_stage_ignores_its_key_and_a_key_within_one_frame_presses_then_releases()
    {
        var (host, overlay) = Fixtures.Create();
        var shown = new KeyedButton(KeyCode.B, "btn/up");
        var hidden = new KeyedButton(KeyCode.B, "btn/up");
        overlay.Stage.AddChild(shown);
        var shownLog = new Fixtures.ButtonLog(shown);
        var hiddenLog = new Fixtures.ButtonLog(hidden);

        // Both events come before a single Step, so the button sees key down and key up in the
        // same frame.
        host.PressKey(KeyCode.B);
        host.ReleaseKey(KeyCode.B);
        host.Step(Dt);

        Assert.Equal(new[] { "press", "release" }, shownLog.Events);
        Assert.Empty(hiddenLog.Events);
        // A key's release leaves the pressed image until a touch ends.
        Assert.True(shown.IsDown);
        Assert.Same(shown.DownElement, shown.Element);
    }
}
