namespace Lanesplit.Engine;

/// <summary>
/// One engine instance: its time, input, objects, scenes, physics, routines, random generator, settings
/// and application services, and the frame loop that drives them.
/// </summary>
/// <remarks>The frame, phase by phase, is written once, on <see cref="Step"/>.</remarks>
public sealed class GameHost : IDisposable
{
    /// <summary>The frame time of headless runs unless told otherwise.</summary>
    public const float DefaultHeadlessDelta = 1f / 60f;

    /// <summary>Creates an engine instance over the given stored settings and platform.</summary>
    public GameHost(ISettingsStore? settings = null, IPlatform? platform = null, int seed = 0)
    {
        Settings = settings ?? new MemorySettingsStore();
        Time = new GameTime();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Objects = new ObjectRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Random = new EngineRandom(seed);
        App = new ApplicationServices(platform ?? new RecordingPlatform());
        Log = new EngineLog();
        Audio = new AudioMixer();
        UI = new global::Lanesplit.Engine.UI.UISystem(this);
        Web = new global::Lanesplit.Engine.Web.WebRequests(App, Time);
    }

    /// <summary>The engine UI: canvases, the pixel to canvas mapping and tap dispatch.</summary>
    public global::Lanesplit.Engine.UI.UISystem UI { get; }

    /// <summary>Web downloads, their limits and the log of every request.</summary>
    public global::Lanesplit.Engine.Web.WebRequests Web { get; }

    /// <summary>The sound output as a whole (the global mute).</summary>
    public AudioMixer Audio { get; }

    /// <summary>Frame time and game time.</summary>
    public GameTime Time { get; }

    /// <summary>This frame's input.</summary>
    public InputState Input { get; }

    /// <summary>Scenes by name, loaded scenes and the active scene.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The live objects: copying, destroying and finding them.</summary>
    public ObjectRegistry Objects { get; }

    /// <summary>The routines started by components.</summary>
    public CoroutineScheduler Coroutines { get; }

    /// <summary>Bodies, colliders, queries and contact reports.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The one shared random generator.</summary>
    public EngineRandom Random { get; }

    /// <summary>The stored settings.</summary>
    public ISettingsStore Settings { get; }

    /// <summary>Quit, open an address, screen and frame settings, network reachability.</summary>
    public ApplicationServices App { get; }

    /// <summary>The engine's log.</summary>
    public EngineLog Log { get; }

    /// <summary>What the layers above keep for this engine instance (its overlay, say).</summary>
    public HostServices Services { get; } = new();

    [ThreadStatic]
    private static GameHost? t_onThisThread;

    /// <summary>
    /// The engine instance whose frame or scene load runs on this thread now; between frames, the last one that ran one
    /// here or claimed the thread. Only lookups that are given no object to go by (an overlay sprite made from an
    /// element's name) use it; everything else reaches its engine instance through its own object.
    /// </summary>
    public static GameHost? OnThisThread => t_onThisThread;

    /// <summary>Makes this engine instance the one <see cref="OnThisThread"/> names, as its frames and scene loads do.</summary>
    public void ClaimThread() => t_onThisThread = this;

    /// <summary>What the driver and the outside services plug into the frame: their clocks, the input, the drawing.</summary>
    public FrameHooks Hooks { get; } = new();

    /// <summary>Raised once a frame's input and time are in place and before anything reads them: a recording notes
    /// them here, a replay puts its recorded frame in their place.</summary>
    public event Action<GameHost>? InputTaken;

    /// <summary>Raised at the end of each frame, after destruction and scene changes (invariant checks, reports).</summary>
    public event Action<GameHost>? FrameEnded;

    /// <summary>Raised when a component is destroyed, before its <c>OnDestroy</c> (subsystems drop it).</summary>
    internal event Action<Component>? ComponentDestroyed;

    /// <summary>Seeds the shared random generator: the host at start, and each ride as it begins, so its traffic comes from its seed.</summary>
    public void SeedRandom(int seed) => Random.Seed(seed);

    /// <summary>Steps one frame of <paramref name="dt"/> seconds (cut to the maximum frame time).</summary>
    /// <remarks>
    /// The one frame every driver runs (window, headless, tests), in this order:
    /// <list type="number">
    /// <item>Outside answers: <see cref="FrameHooks.Answers"/> (the ad network's clock and its due events).</item>
    /// <item>Input: <see cref="FrameHooks.Input"/> writes this frame's keys, touches and tilt.</item>
    /// <item>The full-screen ad's clock: <see cref="FrameHooks.FullScreen"/>.</item>
    /// <item>(<see cref="FrameHooks.SimulationBegins"/>) The input's edges for this frame are taken.</item>
    /// <item>Time: <c>dt</c>, cut to the maximum frame time, is added to game time.</item>
    /// <item><c>Start</c> of every component made since the last frame.</item>
    /// <item>Physics: bodies move, new contacts and trigger entries are reported.</item>
    /// <item><c>Update</c> of every enabled component.</item>
    /// <item>Engine UI taps: a finger lifted on the element it went down on clicks it.</item>
    /// <item>Downloads: the answers of finished web requests are handed to their waiting routines.</item>
    /// <item>Routines whose wait has ended resume.</item>
    /// <item><c>LateUpdate</c> of every enabled component.</item>
    /// <item>Rendering: <see cref="FrameHooks.Render"/>.</item>
    /// <item>The commit point: destructions asked for during the frame take effect (<c>OnDestroy</c>), finished
    /// scene loads and unloads take effect, changed settings are saved. Nothing asked for during the frame takes
    /// effect before this point.</item>
    /// <item>This frame's key edges and touches are forgotten.</item>
    /// <item><see cref="FrameEnded"/> (invariant checks, reports), then <see cref="FrameHooks.SimulationEnds"/>.</item>
    /// </list>
    /// </remarks>
    public void Step(float dt)
    {
        ClaimThread();
        Hooks.RunAnswers(dt);
        Hooks.Input?.Invoke(dt);
        Hooks.RunFullScreen(dt);
        Hooks.SimulationBegins?.Invoke();
        Input.BeginFrame();
        Time.Advance(dt);
        InputTaken?.Invoke(this);
        Objects.RunStarts();
        Physics.Step(Time.DeltaTime);
        Objects.RunUpdates();
        UI.DispatchTouches();
        Web.Pump();
        Coroutines.ResumeDue();
        Objects.RunLateUpdates();
        Hooks.Render?.Invoke(this);
        Commit();
        Input.EndFrame();
        FrameEnded?.Invoke(this);
        Hooks.SimulationEnds?.Invoke();
    }

    // The one point where the frame's changes take effect.
    private void Commit()
    {
        Objects.ApplyDestroys();
        Scenes.ApplyDue();
        Settings.SaveIfChanged();
    }

    /// <summary>Copies a template object with its children and components (see <see cref="ObjectRegistry.Instantiate(GameObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform)"/>).</summary>
    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Objects.Instantiate(template, position, rotation, parent);

    /// <summary>Asks for an object's destruction at the end of the frame or after a delay in game seconds.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0f) => Objects.Destroy(obj, delaySeconds);

    /// <summary>The one live component of a kind in the loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>() where T : class => Objects.FindObjectOfType<T>();

    /// <summary>Lets go of what the engine instance holds outside the frame: its web client (downloads under way are called off).</summary>
    /// <remarks>The stored settings were given to the host and are disposed by whoever made them.</remarks>
    public void Dispose() => Web.Dispose();

    internal void OnComponentDestroyed(Component c) => ComponentDestroyed?.Invoke(c);
}
