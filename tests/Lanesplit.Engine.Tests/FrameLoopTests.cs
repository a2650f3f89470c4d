/*
 * Pins down the timing rules of the engine's frame loop: the order of phases, when components
 * wake, start and die, how waits and delays count game time, and how long input lasts. Each test
 * builds its own host, steps it by hand and compares what components recorded with an exact list.
 * Many use Recorder, whose static log is shared between tests, so it is cleared before each one
 * and the expected entries carry tags and frame numbers.
 */
using System.Collections;
using Lanesplit.Engine;

namespace Lanesplit.Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps the static
/// log from being mixed.
/// </summary>
[Collection("GameState")]
public sealed class FrameLoopTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this clears the log every time.
    /// </summary>
    public FrameLoopTests() => Recorder.Log.Clear();

    private sealed class PhaseProbe : Component
    {
        public readonly List<string> phases = new();
        protected override void Start()
        {
            phases.Add("start");
            StartCoroutine(EveryFrame());
        }
        protected override void Update() => phases.Add("update");
        protected override void LateUpdate() => phases.Add("late");
        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yields before logging, so the routine begun in Start adds its first entry in
                // frame 2, not frame 1.
                yield return null;
                phases.Add("routine");
            }
        }
    }

    [Fact]
    public void Phases_run_in_frame_order_start_update_routines_late_then_render_and_destroy()
    {
        var host = new GameHost();
        var obj = new GameObject(host, "probe");
        var probe = obj.AddComponent<PhaseProbe>();
        host.Hooks.Render = _ => probe.phases.Add("render");
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        Assert.Equal(new[] { "start", "update", "late", "render", "update", "routine", "late", "render" }, probe.phases);
    }

    [Fact]
    public void A_component_created_during_an_update_starts_before_its_own_first_update_on_the_next_frame()
    {
        var host = new GameHost();
        var spawner = new GameObject(host, "spawner").AddComponent<Recorder>();
        spawner.tag = "a";
        bool made = false;
        spawner.onUpdate = self =>
        {
            // Without this guard the spawner would make another child in each frame.
            if (made) return;
            made = true;
            var child = new GameObject(self.Host, "child").AddComponent<Recorder>();
            child.tag = "b";
        };
        host.Run(2);
        var b = Recorder.Log.Where(l => l.StartsWith("b.", StringComparison.Ordinal)).ToList();
        // Woken at once in frame 1 (before its tag was set), takes no part in frame 1, starts at the head of frame 2.
        Assert.Contains("r.Awake@1:1", Recorder.Log);
        Assert.Equal(new[] { "b.Start@2", "b.Update@2", "b.LateUpdate@2" }, b);
        // The child's start comes before even the older spawner's update, so starts form a phase
        // of their own ahead of updates.
        Assert.True(Recorder.Log.IndexOf("b.Start@2") < Recorder.Log.IndexOf("a.Update@2"));
    }

    [Fact]
    public void A_destruction_asked_for_in_an_update_takes_effect_after_the_frame_and_before_the_next_update()
    {
        var host = new GameHost();
        var victim = new GameObject(host, "victim").AddComponent<Recorder>();
        victim.tag = "v";
        var killer = new GameObject(host, "killer").AddComponent<Recorder>();
        killer.tag = "k";
        killer.onUpdate = self =>
        {
            // Frame 2 leaves one full frame before the request and one after it to compare.
            if (self.Host.Time.FrameCount != 2) return;
            self.Host.Destroy(victim.GameObject);
            // Destroy only marks the object here; it stays usable until the frame ends.
            Assert.False(victim.GameObject.IsDestroyed);
            Assert.True(victim.GameObject.DestroyRequested);
        };
        host.Run(3);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        var v = Recorder.Log.Where(l => l.StartsWith("v.", StringComparison.Ordinal) && !l.Contains("Awake") && !l.Contains("Start")).ToList();
        // The victim still finishes frame 2 (its late update), is destroyed at its end and never runs in frame 3.
        Assert.Equal(new[] { "v.Update@1", "v.LateUpdate@1", "v.Update@2", "v.LateUpdate@2", "v.OnDestroy@2" }, v);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_frees_them_from_the_scene()
    {
        var host = new GameHost();
        var parent = new GameObject(host, "parent");
        var child = new GameObject(host, "child");
        // Once parented, the child is no longer a root of the scene, so it can only be destroyed
        // through its parent.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().tag = "c";
        var scene = host.Scenes.ActiveScene!;
        Assert.Contains(parent, scene.RootObjects);
        Assert.DoesNotContain(child, scene.RootObjects);
        host.Destroy(parent);
        host.Step(1 / 60f);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, scene.RootObjects);
        Assert.Contains("c.OnDestroy@1", Recorder.Log);
        Assert.Null(host.FindObjectOfType<Recorder>());
    }

    /// <summary>
    /// Columns are the wait, the frame time and the number of frames waited. A wait of 0.5 at 0.2 a
    /// frame needs 3 frames, since 2 give only 0.4.
    /// </summary>
    [Theory]
    [InlineData(2f, 1 / 60f, 120)]
    [InlineData(2f, 1 / 30f, 60)]
    [InlineData(0.5f, 0.2f, 3)]
    [InlineData(2f, 1 / 3f, 6)]
    public void A_wait_resumes_on_the_first_frame_whose_game_time_reaches_it(float seconds, float dt, int expectedFrame)
    {
        var host = new GameHost();
        var w = new GameObject(host, "w").AddComponent<Waiter>();
        w.seconds = seconds;
        // The routine starts in frame 1's start phase, at game time dt.
        host.Run(expectedFrame + 5, dt);
        // One more than the frames waited, because the routine begins in frame 1: for the 0.5
        // second row it resumes in frame 4, at 0.8, past its target of 0.2 + 0.5 = 0.7.
        Assert.Equal(expectedFrame + 1, w.resumedFrame);
        // These two bounds make it the first possible frame: the target is reached now, with a
        // little room for rounding, and was not yet reached one frame earlier.
        Assert.True(w.resumedTime + 1e-6 >= dt + seconds);
        Assert.True(w.resumedTime - dt < dt + seconds);
    }

    [Fact]
    public void Frame_time_is_cut_to_a_third_of_a_second_and_game_time_sums_it()
    {
        var host = new GameHost();
        host.Step(2f);
        Assert.Equal(1f / 3f, host.Time.DeltaTime, 6);
        host.Step(0.1f);
        // The 2 second step counts as a third of a second in the total as well, so game time is
        // about 0.433, not 2.1.
        Assert.Equal(1f / 3f + 0.1f, host.Time.Time, 5);
        Assert.Equal(2, host.Time.FrameCount);
    }

    [Fact]
    public void A_delayed_destruction_counts_game_seconds()
    {
        var host = new GameHost();
        var obj = new GameObject(host, "later");
        host.Destroy(obj, 5f);
        // At 1/60 a step, 5 seconds are 300 frames. Checking after 299 and 301 leaves a frame of
        // room for rounding in the summed time.
        host.Run(299);
        Assert.False(obj.IsDestroyed);
        host.Run(2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Routines_end_with_their_component_and_do_not_run_while_it_is_inactive()
    {
        var host = new GameHost();
        var obj = new GameObject(host, "w");
        var w = obj.AddComponent<Waiter>();
        w.seconds = 1f;
        host.Run(10);
        obj.SetActive(false);
        host.Run(120);
        // Still -1, so the wait has not resumed, although its second of game time ran out while
        // the object was inactive.
        Assert.Equal(-1, w.resumedFrame);
        obj.SetActive(true);
        host.Step(1 / 60f);
        // The wait is measured against game time, which went on meanwhile, so it resumes in the
        // first active frame instead of waiting out the rest.
        Assert.Equal(host.Time.FrameCount, w.resumedFrame);

        var obj2 = new GameObject(host, "w2");
        var w2 = obj2.AddComponent<Waiter>();
        host.Step(1 / 60f);
        // The first object's routine has finished, so the one counted belongs to w2.
        Assert.Equal(1, host.Coroutines.Count);
        host.Destroy(obj2);
        host.Step(1 / 60f);
        Assert.Equal(0, host.Coroutines.Count);
        Assert.Equal(-1, w2.resumedFrame);
    }

    [Fact]
    public void An_inactive_object_is_woken_when_first_activated_and_never_updated_while_inactive()
    {
        var host = new GameHost();
        var obj = new GameObject(host, "sleeper");
        // Switched off before the component is added; on an active object AddComponent would wake
        // it at once.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.tag = "s";
        host.Run(3);
        Assert.Empty(Recorder.Log);
        obj.SetActive(true);
        // Waking happens inside SetActive, with the frame count still at 3; the start waits for
        // frame 4.
        Assert.Equal(new[] { "s.Awake@3:1" }, Recorder.Log);
        host.Step(1 / 60f);
        Assert.Contains("s.Start@4", Recorder.Log);
        Assert.Contains("s.Update@4", Recorder.Log);
    }

    [Fact]
    public void Key_edges_last_one_frame_and_held_keys_stay()
    {
        var host = new GameHost();
        var seen = new List<string>();
        var r = new GameObject(host, "keys").AddComponent<Recorder>();
        r.onUpdate = self =>
        {
            var input = self.Host.Input;
            // Written as pressed this frame / held / released this frame.
            seen.Add($"{input.GetKeyDown(KeyCode.W)}/{input.GetKey(KeyCode.W)}/{input.GetKeyUp(KeyCode.W)}");
        };
        host.PressKey(KeyCode.W);
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        host.ReleaseKey(KeyCode.W);
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        // The key counts as held in the frame of its press but no longer in the frame of its
        // release.
        Assert.Equal(new[] { "True/True/False", "False/True/False", "False/False/True", "False/False/False" }, seen);
    }

    [Fact]
    public void Touches_belong_to_the_frame_after_they_were_written()
    {
        var host = new GameHost();
        var seen = new List<string>();
        var r = new GameObject(host, "touch").AddComponent<Recorder>();
        r.onUpdate = self =>
        {
            foreach (var t in self.Host.Input.Touches) seen.Add($"{self.Host.Time.FrameCount}:{t.Phase}@{t.Position.X},{t.Position.Y}");
        };
        host.TouchDown(10, 20);
        host.Step(1 / 60f);
        host.TouchMove(11, 21);
        host.Step(1 / 60f);
        host.TouchUp(12, 22);
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        // The fourth step adds nothing: an ended touch is reported once and then gone.
        Assert.Equal(new[] { "1:Began@10,20", "2:Moved@11,21", "3:Ended@12,22" }, seen);
    }
}
