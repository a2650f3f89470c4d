using Lanesplit.Gameplay;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>Puts the display options (window mode, frame cap, vsync) into effect whenever one of them changes.</summary>
internal sealed class DisplayOptions
{
    private readonly bool _bench;
    private int _seen = -1;

    public DisplayOptions(bool bench)
    {
        _bench = bench;
    }

    /// <summary>The frames per second a cap asks raylib for (0 = no limit); the display's own rate when it is known.</summary>
    public static int TargetFps(FrameCap cap, int displayRate) => cap switch
    {
        FrameCap.Fps60 => 60,
        FrameCap.Fps120 => 120,
        FrameCap.DisplayRate => displayRate > 0 ? displayRate : 60,
        _ => 0,
    };

    public void Apply(bool force)
    {
        if (!force && GameOptions.Version == _seen) return;
        _seen = GameOptions.Version;
        // The benchmark always draws as fast as it can.
        int fps = _bench ? 0 : TargetFps(GameOptions.FrameCap, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Raylib.SetTargetFPS(fps);
        if (!_bench)
        {
            if (GameOptions.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (force) return;
        bool want = GameOptions.WindowMode == WindowMode.BorderlessFullscreen;
        if (want != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>F11 or Alt+Enter changed the mode: the option follows, so the two never disagree.</summary>
    public void NoteToggled(bool fullscreen)
    {
        GameOptions.WindowMode = fullscreen ? WindowMode.BorderlessFullscreen : WindowMode.Windowed;
        _seen = GameOptions.Version;
    }
}
