using Lanesplit.Engine;

namespace Lanesplit.TestSupport;

/// <summary>
/// What a test does to an engine instance between frames: steps it, holds and lets go of keys, touches the screen and
/// tilts the device. The production host has none of this; a test speaks to the engine's input state as a backend does.
/// </summary>
internal static class HostDriving
{
    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public static void Run(this GameHost host, int frames, float dt = GameHost.DefaultHeadlessDelta)
    {
        for (int i = 0; i < frames; i++) host.Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> more game seconds have passed.</summary>
    public static void RunSeconds(this GameHost host, float seconds, float dt = GameHost.DefaultHeadlessDelta)
    {
        double end = host.Time.TimeAsDouble + seconds - 1e-9;
        while (host.Time.TimeAsDouble < end) host.Step(dt);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have passed.</summary>
    /// <returns>Whether the condition came true.</returns>
    public static bool RunUntil(this GameHost host, Func<bool> condition, int maxFrames, float dt = GameHost.DefaultHeadlessDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Step(dt);
        }
        return condition();
    }

    /// <summary>Holds a key down from the next frame on.</summary>
    public static void PressKey(this GameHost host, KeyCode key) => host.Input.SetKey(key, true);

    /// <summary>Lets a key go from the next frame on.</summary>
    public static void ReleaseKey(this GameHost host, KeyCode key) => host.Input.SetKey(key, false);

    /// <summary>Holds a gamepad button down from the next frame on.</summary>
    public static void PressPad(this GameHost host, PadButton button) => host.Input.SetPadButton(button, true);

    /// <summary>Lets a gamepad button go from the next frame on.</summary>
    public static void ReleasePad(this GameHost host, PadButton button) => host.Input.SetPadButton(button, false);

    /// <summary>Presses a key for one frame and lets it go on the next.</summary>
    public static void TapKey(this GameHost host, KeyCode key, float dt = GameHost.DefaultHeadlessDelta)
    {
        host.PressKey(key);
        host.Step(dt);
        host.ReleaseKey(key);
        host.Step(dt);
    }

    /// <summary>Puts a finger down at a screen point (pixels, origin bottom-left) for the next frame.</summary>
    public static void TouchDown(this GameHost host, float x, float y, int finger = 0) =>
        host.Input.AddTouch(new Touch(finger, new(x, y), TouchPhase.Began));

    /// <summary>Moves a finger to a screen point for the next frame.</summary>
    public static void TouchMove(this GameHost host, float x, float y, int finger = 0) =>
        host.Input.AddTouch(new Touch(finger, new(x, y), TouchPhase.Moved));

    /// <summary>Lifts a finger at a screen point in the next frame.</summary>
    public static void TouchUp(this GameHost host, float x, float y, int finger = 0) =>
        host.Input.AddTouch(new Touch(finger, new(x, y), TouchPhase.Ended));

    /// <summary>Sets the accelerometer's sideways reading (g, positive to the right).</summary>
    public static void SetTilt(this GameHost host, float x) => host.Input.Acceleration = host.Input.Acceleration with { X = x };
}
