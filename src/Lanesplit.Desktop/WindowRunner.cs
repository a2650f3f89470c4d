using System.Diagnostics;
using Lanesplit.Engine;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>Runs the frame loop in a raylib window and draws each frame.</summary>
internal sealed class WindowRunner
{
    public const int DesignWidth = 480;
    public const int DesignHeight = 800;

    private readonly GameHost _host;
    private readonly Options _options;
    private readonly RunStats _stats;
    private readonly KeyboardInput _keyboard = new();
    private bool _screenshotPending;
    private Rendering.WorldRenderer? _world;

    public WindowRunner(GameHost host, Options options, RunStats stats)
    {
        _host = host;
        _options = options;
        _stats = stats;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_options.WindowWidth ?? DesignWidth, _options.WindowHeight ?? DesignHeight, "Lanesplit");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("lanesplit: the window could not be opened");
            return 1;
        }
        // Escape belongs to the game (pause, leave, back); only closing the window ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 400);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _world = new Rendering.WorldRenderer();
        _host.Renderer = Render;

        long maxFrames = _options.Frames ?? (_options.Seconds is double s ? (long)Math.Round(s * 60) : long.MaxValue);
        var sw = new Stopwatch();
        try
        {
            for (long f = 0; f < maxFrames && !Raylib.WindowShouldClose() && !_host.App.QuitRequested; f++)
            {
                _host.App.ScreenWidth = Raylib.GetRenderWidth();
                _host.App.ScreenHeight = Raylib.GetRenderHeight();
                _keyboard.Poll(_host.Input);
                _screenshotPending = _options.Screenshot is not null && f == maxFrames - 1;
                float dt = Raylib.GetFrameTime();
                if (f == 0 || dt <= 0f) dt = 1f / 60f;
                _stats.BeginAlloc();
                sw.Restart();
                _host.Step(dt);
                sw.Stop();
                _stats.EndAlloc(_host.Time.FrameCount);
                _stats.AddSim(sw.Elapsed.TotalMicroseconds - _lastRenderMicros);
            }
        }
        finally
        {
            _world?.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private double _lastRenderMicros;

    private void Render(GameHost host)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(18, 24, 38, 255));
        _world?.Draw(host, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_screenshotPending && _options.Screenshot is { } path)
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.GetFullPath(path));
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
        var elapsed = Stopwatch.GetElapsedTime(start);
        _lastRenderMicros = elapsed.TotalMicroseconds;
        _stats.AddRender(elapsed.TotalMilliseconds);
    }
}

/// <summary>Maps the keyboard onto the engine's key states.</summary>
internal sealed class KeyboardInput
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Map =
    {
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter),
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.A, KeyboardKey.A), (KeyCode.B, KeyboardKey.B), (KeyCode.C, KeyboardKey.C), (KeyCode.D, KeyboardKey.D),
        (KeyCode.R, KeyboardKey.R), (KeyCode.S, KeyboardKey.S), (KeyCode.W, KeyboardKey.W),
        (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.F11, KeyboardKey.F11),
    };

    public void Poll(InputState input)
    {
        foreach (var (code, key) in Map) input.SetKey(code, Raylib.IsKeyDown(key));
    }
}
