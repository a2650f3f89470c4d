/*
 * Exercises scene loading, unloading and waking on a GameHost that has builder callbacks
 * registered under scene names. LoadNow puts a starting scene in place without a step, while
 * LoadScene, LoadSceneAsync and UnloadSceneAsync are followed by Step or Run before their effect
 * is checked. HostWithScenes supplies scenes A and B, whose Recorder components carry the tags "a"
 * and "b" that the assertions look for. Recorder.Log is static and shared, so the class joins the
 * GameState collection, whose test classes xUnit does not run in parallel with each other.
 */
using Lanesplit.Engine;

namespace Lanesplit.Engine.Tests;

[Collection("GameState")]
public sealed class SceneTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so log lines from an earlier test cannot
    /// satisfy a later Assert.Contains.
    /// </summary>
    public SceneTests() => Recorder.Log.Clear();

    private static GameHost HostWithScenes()
    {
        var host = new GameHost();
        host.Scenes.Register("A", (h, s) =>
        {
            var a = new GameObject(h, "a-root");
            a.AddComponent<Recorder>().tag = "a";
            var child = new GameObject(h, "a-child");
            child.Transform.SetParent(a.Transform);
        });
        host.Scenes.Register("B", (h, s) => new GameObject(h, "b-root").AddComponent<Recorder>().tag = "b");
        return host;
    }

    [Fact]
    public void A_background_load_finishes_on_a_later_frame_and_can_be_asked_whether_it_is_done()
    {
        var host = HostWithScenes();
        host.Scenes.LoadNow("A");
        SceneOperation? op = null;
        var asker = new GameObject(host, "asker").AddComponent<Recorder>();
        // The load is requested from inside a frame's Update. Because ??= keeps the first
        // operation, the second step does not request B again.
        asker.onUpdate = self => op ??= self.Host.Scenes.LoadSceneAsync("B", LoadSceneMode.Additive);
        host.Step(1 / 60f);
        Assert.NotNull(op);
        Assert.False(op!.IsDone);
        Assert.False(host.Scenes.IsLoaded("B"));
        host.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "A", "B" }, host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("A", host.Scenes.ActiveScene!.Name);
        Assert.Equal(new[] { "b-root" }, host.Scenes.GetSceneByName("B")!.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void A_single_load_replaces_every_scene_destroying_their_objects_but_kept_objects_survive()
    {
        var host = HostWithScenes();
        host.Scenes.LoadNow("A");
        var kept = new GameObject(host, "ads");
        host.Scenes.DontDestroyOnLoad(kept);
        // Fetched before the load, because afterwards ActiveScene is B and no longer leads to this
        // object.
        var aRoot = host.Scenes.ActiveScene!.RootObjects[0];
        host.Scenes.LoadScene("B");
        host.Step(1 / 60f);
        Assert.True(aRoot.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(new[] { "B" }, host.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("B", host.Scenes.ActiveScene!.Name);
        // The suffix is the frame count Recorder wrote: the old scene is torn down during the
        // single step, when the count reads 1.
        Assert.Contains("a.OnDestroy@1", Recorder.Log);
    }

    [Fact]
    public void Unloading_a_scene_removes_its_objects_and_the_active_scene_moves_on()
    {
        var host = HostWithScenes();
        host.Scenes.LoadNow("A");
        host.Scenes.LoadNow("B", LoadSceneMode.Additive);
        // B is made active first, so that unloading it forces the active role to pass to A.
        host.Scenes.SetActiveScene(host.Scenes.GetSceneByName("B")!);
        var op = host.Scenes.UnloadSceneAsync("B");
        host.Run(2);
        Assert.True(op.IsDone);
        Assert.False(host.Scenes.IsLoaded("B"));
        Assert.Equal("A", host.Scenes.ActiveScene!.Name);
        Assert.Equal("a", host.FindObjectOfType<Recorder>()!.tag);
    }

    [Fact]
    public void The_objects_of_a_scene_all_exist_before_any_of_them_is_woken()
    {
        var host = new GameHost();
        Recorder? second = null;
        bool sawSecond = false;
        host.Scenes.Register("S", (h, s) =>
        {
            // If AddComponent woke the component at once, onAwake would still be null and
            // sawSecond would stay false.
            new GameObject(h, "first").AddComponent<Finder>().onAwake = f => sawSecond = f.Host.FindObjectOfType<Recorder>() is not null;
            second = new GameObject(h, "second").AddComponent<Recorder>();
        });
        host.Scenes.LoadNow("S");
        Assert.True(sawSecond);
        Assert.NotNull(second);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        var host = HostWithScenes();
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadSceneAsync("Nope"));
    }

    private sealed class Finder : Component
    {
        public Action<Finder>? onAwake;
        protected override void Awake() => onAwake?.Invoke(this);
    }
}
