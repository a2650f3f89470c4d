/*
 * Runs two frames of a fully equipped host and compares one shared log with the exact order of
 * phases. The probe, the victim, the settings store, the scene builder and the host's hooks each
 * write to that log when their turn comes. Frame 1 covers start, the physics entry and the work
 * put off to the commit point; frame 2 covers the tap, the routine and the download. Moving a
 * phase in the engine therefore shows up as a changed list.
 */
using System.Collections;
using System.Numerics;
using Lanesplit.Engine.UI;
using Lanesplit.Engine.Web;

namespace Lanesplit.Engine.Tests;

/// <summary>The one frame runs every phase in its written order, the outside answers and the driver's hooks included.</summary>
public sealed class FrameOrderTests
{
    private sealed class Probe : Component, IPointerClickHandler
    {
        public List<string> Log = null!;
        public GameObject? Victim;
        public WebRequest? Download;

        protected override void Start()
        {
            Log.Add("start");
            StartCoroutine(EveryFrame());
        }

        protected override void Update()
        {
            Log.Add("update");
            // Requests made in frame 1 show the commit point; the download waits for frame 2, so
            // the two do not blur each other.
            if (Host.Time.FrameCount == 1)
            {
                // Everything asked for here waits for the frame's commit point.
                Host.Destroy(Victim);
                Host.Scenes.LoadScene("Extra", LoadSceneMode.Additive);
                Host.Settings.SetInt("k", 1);
            }
            // An address of no web kind is answered without the network, at the next downloads phase.
            else if (Download is null) Download = Host.Web.GetText("file:///nowhere");
        }

        /// <summary>
        /// The suffix tells whether the download was answered before the tap, which places the
        /// downloads phase in the frame.
        /// </summary>
        public void OnPointerClick(in PointerEventData eventData) => Log.Add(Download is { IsDone: true } ? "tap (download in)" : "tap");

        protected override void LateUpdate() => Log.Add("late");

        protected override void OnTriggerEnter(Collider other) => Log.Add("physics");

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Log.Add(Download is { IsDone: true } ? "routine (download in)" : "routine");
            }
        }
    }

    private sealed class Gone : Component
    {
        public List<string> Log = null!;
        protected override void OnDestroy() => Log.Add("destroyed");
    }

    /// <summary>
    /// Keeps values in memory and logs saves, so the moment the engine commits settings becomes
    /// visible.
    /// </summary>
    private sealed class SaveLog(List<string> log) : ISettingsStore
    {
        private readonly MemorySettingsStore _inner = new();
        private bool _changed;
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { _inner.SetInt(key, value); _changed = true; }
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Save() => log.Add("saved");
        public void SaveIfChanged()
        {
            // Only a change since the last save is logged, which is why frame 2 has no "saved"
            // entry.
            if (!_changed) return;
            _changed = false;
            Save();
        }
    }

    [Fact]
    public void A_frame_runs_answers_input_the_full_screen_clock_then_the_engine_phases_and_commits_at_one_point()
    {
        var log = new List<string>();
        var host = new GameHost(new SaveLog(log));
        host.App.ScreenWidth = 480;
        host.App.ScreenHeight = 800;
        host.Scenes.Register("Extra", (_, _) => log.Add("scene loaded"));

        // A tap-taking element over the whole screen, carrying the probe.
        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject(host, "Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        // Much larger than the 480 by 800 screen, so the touch at its centre lands on the panel.
        panel.AddComponent<UIRect>().Size = new Vector2(2000f, 2000f);
        panel.AddComponent<Image>();
        var probe = panel.AddComponent<Probe>();
        probe.Log = log;
        var victim = new GameObject(host, "Victim");
        victim.AddComponent<Gone>().Log = log;
        probe.Victim = victim;
        // The probe's object is a moving body inside a trigger, so the physics phase reports an entry.
        var body = panel.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not pull the body out of the trigger zone.
        body.IsKinematic = true;
        panel.AddComponent<BoxCollider>().Size = Vector3.One;
        var zone = new GameObject(host, "Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f);
        trigger.IsTrigger = true;

        host.Hooks.Answers += _ => log.Add("answers");
        host.Hooks.Input = _ =>
        {
            log.Add("input");
            var centre = new Vector2(240f, 400f);
            // The frame count is still 0 when input runs in the first step, so the finger goes
            // down in frame 1 and lifts in frame 2, which completes the tap.
            host.Input.AddTouch(new Touch(0, centre, host.Time.FrameCount == 0 ? TouchPhase.Began : TouchPhase.Ended));
        };
        host.Hooks.FullScreen += _ => log.Add("full screen");
        host.Hooks.SimulationBegins = () => log.Add("simulation begins");
        host.Hooks.Render = _ => log.Add("render");
        host.FrameEnded += _ => log.Add("frame ended");
        host.Hooks.SimulationEnds = () => log.Add("simulation ends");

        host.Step(1 / 60f);
        // The commit work comes after render, in the order destroy, load, save, though it was
        // asked for during update.
        Assert.Equal(new[]
        {
            "answers", "input", "full screen", "simulation begins", "start", "physics", "update", "late", "render",
            "destroyed", "scene loaded", "saved", "frame ended", "simulation ends",
        }, log);

        log.Clear();
        host.Step(1 / 60f);
        // Start and the trigger entry happen once, so they are missing here. The plain "tap"
        // followed by "routine (download in)" shows that downloads are answered between taps and
        // routines.
        Assert.Equal(new[]
        {
            "answers", "input", "full screen", "simulation begins", "update", "tap", "routine (download in)", "late",
            "render", "frame ended", "simulation ends",
        }, log);
    }
}
