using System.Runtime.CompilerServices;
using System.Diagnostics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>Runs the frame loop in a raylib window and draws each frame.</summary>
internal sealed class WindowRunner : IDisposable
{
    public const int DesignWidth = 480;
    public const int DesignHeight = 800;

    private readonly GameHost _host;
    private readonly Options _options;
    private readonly RunStats _stats;
    private readonly DesktopInput _input = new();
    private bool _screenshotPending;
    private Rendering.WorldRenderer? _world;
    private DesktopAudio? _audio;
    private Rendering.OverlayRenderer? _overlay;
    private Rendering.UIRenderer? _ui;
    private Rendering.AtlasTextures? _textures;

    private readonly string _dataDir;
    private WindowPrefs _prefs = WindowPrefs.Default;

    private readonly Diagnostics.InvariantWatch? _checker;

    private readonly Autoplay.Autopilot? _pilot;

    private readonly RidePlayback? _playback;

    public WindowRunner(GameHost host, Options options, RunStats stats, string dataDir, Diagnostics.InvariantWatch? checker, Autoplay.Autopilot? pilot,
        RidePlayback? playback = null)
    {
        _playback = playback;
        _pilot = pilot;
        _checker = checker;
        _dataDir = dataDir;
        _host = host;
        _options = options;
        _stats = stats;
    }

    /// <summary>What to do, before the process ends, when the window or the connection to the display is lost mid-frame.</summary>
    public Action? OnDisplayLost { get; init; }

    /// <summary>The desktop's reduced-motion choice being read meanwhile; it is in force from the first frame on.</summary>
    public Task<bool?>? DesktopMotion { get; init; }

    /// <summary>The window as <see cref="Open"/> left it, when it was opened before the game was built; null to open it in <see cref="Run"/>.</summary>
    internal OpenedWindow? Opened { get; init; }

    /// <summary>What opening the window settled before the game existed: its size and the art being decoded.</summary>
    internal sealed record OpenedWindow(WindowPrefs Prefs, Rendering.AtlasTextures Textures, Task<Lanesplit.Overlay.AssetLibrary?> OwnAssets,
        Task<DesktopAudio> Audio, bool Ready);

    /// <summary>
    /// Opens the window at the size it remembers (or is told), and starts decoding the art meanwhile. Nothing here reads
    /// the game's settings, so the game may be built on another thread at the same time; what depends on them (the
    /// window mode, vsync) is put in force by <see cref="Run"/>. raylib's messages go to <paramref name="log"/> from now on.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the game starts: compiled quickly rather than well
    internal static OpenedWindow Open(Options options, string dataDir, RidePlayback? playback, Action<string> log)
    {
        NativeQuiet.RouteRaylib(log);
        // Before anything big is decoded or uploaded: the pictures' memory goes back to the system once they are up.
        NativeHeap.ReturnLargeBlocks();
        var prefs = WindowPrefs.Load(dataDir);
        if (options.WindowWidth is int ow && options.WindowHeight is int oh) prefs = prefs with { Width = ow, Height = oh };
        // A replay is drawn at the size its ride was played at, which also placed its touches.
        if (playback is not null) prefs = prefs with { Width = playback.Recording.StartScreenWidth, Height = playback.Recording.StartScreenHeight };
        // Vsync follows the options, which the display options put in force before the first frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // The art is decoded on worker threads while the window opens (even finding its files is left to one), and the
        // consent screen's list of it read.
        var preload = Task.Run(Rendering.AtlasPreload.StartForGame);
        var ownAssets = Task.Run(Rendering.UIRenderer.LoadOwnAssets);
        // The sound card needs no window: it is opened meanwhile too (its messages go to the log routed above).
        var audio = Task.Run(() => new DesktopAudio());
        // The title stays plain: desktops match the window to its menu entry by it (X11 takes its class from the title).
        Raylib.InitWindow(prefs.Width, prefs.Height, "Lanesplit");
        return new OpenedWindow(prefs, new Rendering.AtlasTextures(preload.GetAwaiter().GetResult()), ownAssets, audio, Raylib.IsWindowReady());
    }

    public int Run()
    {
        var opened = Opened ?? Open(_options, _dataDir, _playback, line => _host.Log.Sink?.Invoke(line));
        _prefs = opened.Prefs;
        // The mode chosen in the options wins over the one the window remembers; the command line wins over both.
        if (Lanesplit.Gameplay.GameOptions.WindowModeChosen)
            _prefs = _prefs with { Fullscreen = Lanesplit.Gameplay.GameOptions.WindowMode == Lanesplit.Gameplay.WindowMode.BorderlessFullscreen };
        if (_options.Fullscreen) _prefs = _prefs with { Fullscreen = true };
        if (_playback is not null) _prefs = _prefs with { Fullscreen = false };
        if (!opened.Ready)
        {
            opened.Audio.GetAwaiter().GetResult().Dispose();
            Console.Error.WriteLine("lanesplit: the window could not be opened");
            return 1;
        }
        // A window destroyed or a connection cut by the window manager ends the run like a close, not with an X error.
        X11Guard.Log = line => _host.Log.Sink?.Invoke(line);
        X11Guard.Install(() =>
        {
            if (_playback is null) RememberWindow();
            OnDisplayLost?.Invoke();
            return _checker?.Broken == true ? 1 : 0;
        });
        // Escape belongs to the game (pause, leave, back); only closing the window ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 400);
        WindowIcon.Apply();
        if (_prefs.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _display = new DisplayOptions(_options.Bench);
        _display.Apply(force: true);
        _pads = new PadWatch(_host.Log);
        PadMappings.LoadFromEnvironment(_host.Log);
        _audio = opened.Audio.GetAwaiter().GetResult();
        _textures = opened.Textures;
        _overlay = new Rendering.OverlayRenderer(_textures);
        _ui = new Rendering.UIRenderer(_textures, opened.OwnAssets);
        if (!_audio.Ready) Console.Error.WriteLine("lanesplit: no sound device; playing silently");
        _host.Hooks.Input = WriteInput;
        _host.Hooks.Render = Render;
        // The reading gives up after its own patience, so this wait always ends.
        if (DesktopMotion is { } motion) Lanesplit.Gameplay.GameOptions.DesktopReducedMotion = motion.GetAwaiter().GetResult();
        // The frame's simulation is timed without its drawing, which is counted on its own.
        _stats.Measure(_host, () => _lastRenderMicros);

        long maxFrames = _options.Frames ?? long.MaxValue;
        double maxSeconds = _options.Seconds ?? double.MaxValue;
        try
        {
            for (long f = 0; f < maxFrames && _host.Time.TimeAsDouble < maxSeconds - 1e-9 && !Raylib.WindowShouldClose() && !X11Guard.WindowLost && !ExitSignals.Requested && !_host.App.QuitRequested && _checker?.Broken != true
                && !Program.BenchDone(_options, _stats, _host); f++)
            {
                // A replay's size is the ride's own (the replay sets it); the window follows it instead.
                if (_playback is null)
                {
                    _host.App.ScreenWidth = Raylib.GetRenderWidth();
                    _host.App.ScreenHeight = Raylib.GetRenderHeight();
                    RecropOnResize();
                }
                HandleWindowKeys();
                _display!.Apply(force: false);
                // The built-in player rides on whether or not the window has the focus (under Xvfb it never has).
                _host.App.IsFocused = _pilot is not null || (Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
                if (f % 10 == 0) WatchPads(f == 0 ? 0.0 : 10.0 * Raylib.GetFrameTime());
                // Once the first pictures are up (the title screen, or the ride's first frames), the rest of the game's
                // code is compiled behind them, before the ride calls it.
                if (f == 2)
                {
                    StartupCollections.Release();
                    RideWarmup.Start(s_gameAssemblies);
                    // The ride's renderer is made at the switch into it, and its first frame sends the whole scene
                    // up: the code that makes the meshes ready is compiled before then.
                    Task.Run(Rendering.WorldRenderer.WarmUp);
                }
                if (_playback is not null)
                {
                    if (!ReplayFrame(_playback)) break;
                    continue;
                }
                float dt = Raylib.GetFrameTime();
                if (f == 0 || dt <= 0f) dt = 1f / 60f;
                _host.Step(dt);
                _audio.Update(_host);
            }
        }
        finally
        {
            // The last frame stepped is drawn once more, into the picture asked for.
            if (_options.Screenshot is not null && Raylib.IsWindowReady())
            {
                _screenshotPending = true;
                Render(_host);
                _screenshotPending = false;
            }
            if (_playback is null) RememberWindow();
            Dispose();
            Raylib.CloseWindow();
        }
        return _checker?.Broken == true ? 1 : 0;
    }

    /// <summary>Lets go of the sound device and the renderers' GPU resources (the window must still be open).</summary>
    public void Dispose()
    {
        _audio?.Dispose();
        _audio = null;
        _overlay?.Dispose();
        _overlay = null;
        _textures?.Dispose();
        _textures = null;
        _world?.Dispose();
        _world = null;
    }

    // The built-in player owns the input when it plays; otherwise an ad on screen takes all input.
    private void WriteInput(float dt)
    {
        if (_pilot is not null)
        {
            _pilot.BeforeFrame(dt);
        }
        else if (AdScreen.Current is { IsShowing: true } ad)
        {
            _input.ReleaseAll(_host.Input);
            AdScreen.RouteWindowInput(ad);
        }
        else
        {
            _input.Poll(_host.Input, dt, _host.App.ScreenWidth, _host.App.ScreenHeight);
        }
    }

    private double _lastRenderMicros;
    private DisplayOptions? _display;
    private PadWatch? _pads;

    private void WatchPads(double seconds)
    {
        for (int i = 0; i < 4; i++)
        {
            bool listed = Raylib.IsGamepadAvailable(i);
            bool any = false;
            if (listed)
            {
                foreach (var (button, _) in DesktopInput.PadMap) any |= Raylib.IsGamepadButtonDown(i, button);
                any |= Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX) != 0f || Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY) != 0f
                    || Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightX) != 0f || Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightY) != 0f;
            }
            _pads!.Observe(i, listed, listed ? Raylib.GetGamepadName_(i) : null, any, seconds);
        }
    }

    private bool _replayPaused;
    private int _replaySpeed = 1;

    /// <summary>One drawn frame of a replay: its keys (pause, faster, slower, leave), then as many recorded frames as
    /// the speed asks, each with its own recorded frame time. False once the replay is over or left.</summary>
    private bool ReplayFrame(RidePlayback playback)
    {
        int pad = -1;
        for (int i = 0; i < 4 && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        bool Pad(GamepadButton b) => pad >= 0 && Raylib.IsGamepadButtonPressed(pad, b);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Pad(GamepadButton.RightFaceRight) || Pad(GamepadButton.MiddleRight)) return false;
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P) || Pad(GamepadButton.RightFaceDown)) _replayPaused = !_replayPaused;
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Pad(GamepadButton.LeftFaceRight) || Pad(GamepadButton.RightTrigger1)) _replaySpeed = Math.Min(4, _replaySpeed * 2);
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Pad(GamepadButton.LeftFaceLeft) || Pad(GamepadButton.LeftTrigger1)) _replaySpeed = Math.Max(1, _replaySpeed / 2);
        playback.HudNote = _replayPaused ? "PAUSED" : _replaySpeed > 1 ? "x" + _replaySpeed : "";
        if (!Raylib.IsWindowFullscreen() && (Raylib.GetRenderWidth() != _host.App.ScreenWidth || Raylib.GetRenderHeight() != _host.App.ScreenHeight))
            Raylib.SetWindowSize(_host.App.ScreenWidth, _host.App.ScreenHeight);
        // The warm-up before the ride is not worth watching: it runs through at once.
        int steps = !playback.Riding ? 400 : _replayPaused ? 0 : _replaySpeed;
        bool drawn = false;
        for (int i = 0; i < steps; i++)
        {
            bool warming = !playback.Riding;
            if (playback.NextDt() is not float dt) return false;
            // Only the last step of a drawn frame is drawn; the ride is shown from its first frame on.
            bool last = i == steps - 1 || (warming && playback.Riding);
            var renderer = _host.Hooks.Render;
            if (!last) _host.Hooks.Render = null;
            _host.Step(dt);
            _host.Hooks.Render = renderer;
            if (last)
            {
                drawn = true;
                break;
            }
        }
        if (!drawn)
        {
            playback.ShowHud();
            Render(_host);
        }
        _audio?.Update(_host);
        return true;
    }

    private (int W, int H) _croppedFor;

    /// <summary>The game crops its views to 480 × 800 when it starts; a window resized later is cropped anew, so
    /// the bars always match the window.</summary>
    private void RecropOnResize()
    {
        var size = (_host.App.ScreenWidth, _host.App.ScreenHeight);
        if (size == _croppedFor) return;
        bool first = _croppedFor == default;
        _croppedFor = size;
        if (first) return;
        _host.FindObjectOfType<Lanesplit.Gameplay.PageManager>()?.camerasInit();
    }

    private static float PixelScale()
    {
        int sw = Raylib.GetScreenWidth();
        return sw > 0 ? Math.Max(1f, Raylib.GetRenderWidth() / (float)sw) : 1f;
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                _prefs = _prefs with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
            Raylib.ToggleBorderlessWindowed();
            // The options screen shows the mode the window is in now.
            _display?.NoteToggled(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        }
    }

    private void RememberWindow()
    {
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var size = fullscreen ? (_prefs.Width, _prefs.Height) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A run given its size on the command line (tests, the benchmark) does not overwrite the player's choice.
        if (_options.WindowWidth is null && _options.Screenshot is null && !_options.Bench)
            new WindowPrefs(size.Item1, size.Item2, fullscreen).Save(_dataDir);
    }

    private static readonly System.Reflection.Assembly[] s_gameAssemblies =
    {
        typeof(Lanesplit.Gameplay.Game).Assembly, typeof(GameHost).Assembly, typeof(WindowRunner).Assembly, typeof(Lanesplit.Overlay.OverlayHost).Assembly,
    };

    private long _lastShown;
    private int _loadsAtLastShown;

    /// <summary>Times the wait since the last picture on screen, for the report's longest frames.</summary>
    private void NoteShown()
    {
        long now = Stopwatch.GetTimestamp();
        int loads = _host.Scenes.LoadCount;
        if (_lastShown != 0)
        {
            var status = Lanesplit.Gameplay.Game.status;
            _stats.NoteShown(Stopwatch.GetElapsedTime(_lastShown, now).TotalMilliseconds, loads != _loadsAtLastShown,
                status is Lanesplit.Gameplay.StatusEnum.Play or Lanesplit.Gameplay.StatusEnum.Pause);
        }
        _lastShown = now;
        _loadsAtLastShown = loads;
    }

    private readonly List<Lanesplit.Engine.Camera> _cameraScratch = new();

    /// <summary>The world's renderer (its shader programs) is made for the first frame with a world camera to draw: a
    /// launch's first picture, the consent screen, has none, and is up that much sooner.</summary>
    private void EnsureWorldRenderer(GameHost host)
    {
        if (_world is not null) return;
        _cameraScratch.Clear();
        host.Objects.FindObjectsOfType(_cameraScratch);
        foreach (var cam in _cameraScratch)
        {
            if (!cam.Enabled || cam.IsOverlay) continue;
            _world = new Rendering.WorldRenderer();
            break;
        }
        _cameraScratch.Clear();
    }

    /// <summary>Whether this frame's picture is the first since the launch or since a scene was loaded.</summary>
    private bool FirstOfScene(GameHost host) => _lastShown == 0 || host.Scenes.LoadCount != _loadsAtLastShown;

    /// <summary>Whether every enabled world view lies wholly under the engine UI's opaque pictures (the part of the
    /// window each is drawn into, as the world's renderer rounds it); false when there is none.</summary>
    private bool WorldHidden(GameHost host)
    {
        if (_ui is null) return false;
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        float pixelScale = PixelScale();
        bool any = false, hidden = true;
        _cameraScratch.Clear();
        host.Objects.FindObjectsOfType(_cameraScratch);
        foreach (var cam in _cameraScratch)
        {
            if (!cam.Enabled || cam.IsOverlay) continue;
            var r = cam.Rect;
            float x = Math.Clamp(r.X, 0f, 1f) * screenW, y = Math.Clamp(r.Y, 0f, 1f) * screenH;
            float w = Math.Clamp(r.Width, 0f, 1f) * screenW, h = Math.Clamp(r.Height, 0f, 1f) * screenH;
            if (MathF.Round(w * pixelScale) <= 0 || MathF.Round(h * pixelScale) <= 0) continue;
            any = true;
            var part = new Rectangle(MathF.Round(x), MathF.Round(screenH - y - h), MathF.Round(w), MathF.Round(h));
            // A view that fills the window is drawn into all of it.
            if (x < 0.5f && y < 0.5f && MathF.Abs(w - screenW) < 0.5f && MathF.Abs(h - screenH) < 0.5f) part = new Rectangle(0, 0, screenW, screenH);
            if (!_ui.Hides(host, pixelScale, part))
            {
                hidden = false;
                break;
            }
        }
        _cameraScratch.Clear();
        return any && hidden;
    }

    /// <summary>The window's colour where no view draws (the bars beside a cropped view).</summary>
    private static readonly Color Backdrop = new(18, 24, 38, 255);

    private void Render(GameHost host)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        // A scene's first picture (the launch's, or the first after a switch) is up that much sooner without a world
        // that a picture over all of its view hides anyway (the title's): it is drawn from the next frame on, as always.
        if (!FirstOfScene(host) || !WorldHidden(host))
        {
            EnsureWorldRenderer(host);
            _world?.Draw(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), PixelScale(), Backdrop);
        }
        _overlay?.Draw(host, PixelScale());
        _ui?.Draw(host, PixelScale());
        if (Lanesplit.Gameplay.PageManager.m_page_enum == Lanesplit.Gameplay.Page_E.StartPage && _ui is not null)
            VersionStamp.Draw(_ui, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (AdScreen.Current is { IsShowing: true } ad && _ui is not null)
            Rendering.AdRenderer.Draw(ad, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.Time.TimeAsDouble, _ui);
        if (_screenshotPending && _options.Screenshot is { } path)
        {
            // Drawing is batched; flush it so the picture holds everything drawn this frame.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.GetFullPath(path));
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
        // The first picture on screen ends the start-up the player waits through.
        if (_stats.StartupMillis is null) _stats.StartupMillis = StartupClock.MillisSinceProcessStart() ?? -1;
        if (_stats.TitleMillis is null && !_screenshotPending && Lanesplit.Gameplay.PageManager.m_page_enum == Lanesplit.Gameplay.Page_E.StartPage)
            _stats.TitleMillis = StartupClock.MillisSinceProcessStart() ?? -1;
        if (!_screenshotPending) NoteShown();
        var elapsed = Stopwatch.GetElapsedTime(start);
        // Counted after the frame, once it is known whether the frame was part of the ride.
        _lastRenderMicros = _screenshotPending ? 0 : elapsed.TotalMicroseconds;
    }
}
