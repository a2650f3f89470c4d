using System.Numerics;
using Lanesplit.Engine;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>Turns the desktop's devices into the phone-like input the game reads: keys, touches and a tilt.</summary>
/// <remarks>
/// The tilt (the accelerometer's x) comes from, in order of preference: a gamepad's left stick, the Left/Right
/// arrow keys (eased toward the full tilt and back), or the mouse's distance from the window's centre while its
/// right button is held. The left mouse button and a touch screen's fingers are touches.
/// </remarks>
internal sealed class DesktopInput
{
    /// <summary>The full tilt a key or a stick gives, in g; the rider reads at most this much.</summary>
    public const float FullTilt = 0.3f;

    /// <summary>Seconds the arrow keys take to ease the tilt from 0 to full.</summary>
    public const float KeyEaseSeconds = 0.25f;

    /// <summary>Stick deflection below which the stick counts as centred.</summary>
    public const float StickDeadZone = 0.18f;

    private static readonly (KeyCode Code, KeyboardKey Key)[] KeyMap =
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

    // The pad's buttons stand for the keys the screens answer to.
    private static readonly (GamepadButton Button, KeyCode Code)[] PadMap =
    {
        (GamepadButton.RightFaceDown, KeyCode.Space),
        (GamepadButton.RightFaceDown, KeyCode.W),
        (GamepadButton.RightTrigger2, KeyCode.W),
        (GamepadButton.RightFaceRight, KeyCode.Escape),
        (GamepadButton.MiddleRight, KeyCode.Escape),
        (GamepadButton.RightFaceLeft, KeyCode.B),
        (GamepadButton.RightFaceUp, KeyCode.C),
        (GamepadButton.LeftTrigger1, KeyCode.S),
        (GamepadButton.RightTrigger1, KeyCode.R),
        (GamepadButton.LeftFaceLeft, KeyCode.A),
        (GamepadButton.LeftFaceRight, KeyCode.D),
    };

    private readonly bool[] _padHeld = new bool[512];
    private float _keyTilt;
    private bool _mouseDown;
    private Vector2 _lastMouse;
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly HashSet<int> _seen = new();

    /// <summary>True when the game's input is being written by something else (the ad on screen, the autoplay).</summary>
    public bool Suspended { get; set; }

    /// <summary>Reads every device into the input state for the next frame.</summary>
    public void Poll(InputState input, float dt, int renderWidth, int renderHeight)
    {
        Array.Clear(_padHeld);
        int pad = FirstPad();
        if (pad >= 0)
        {
            foreach (var (button, code) in PadMap)
                if (Raylib.IsGamepadButtonDown(pad, button)) _padHeld[(int)code] = true;
            if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.3f) _padHeld[(int)KeyCode.W] = true;
        }
        foreach (var (code, key) in KeyMap)
            input.SetKey(code, Raylib.IsKeyDown(key) || _padHeld[(int)code]);

        float stick = pad >= 0 ? Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX) : 0f;
        bool left = Raylib.IsKeyDown(KeyboardKey.Left) || (pad >= 0 && Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft));
        bool right = Raylib.IsKeyDown(KeyboardKey.Right) || (pad >= 0 && Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight));
        _keyTilt = EaseKeyTilt(_keyTilt, left, right, dt);
        bool mouseSteer = Raylib.IsMouseButtonDown(MouseButton.Right);
        float mouseX = Raylib.GetMousePosition().X * Scale(renderWidth, Raylib.GetScreenWidth());
        input.Acceleration = input.Acceleration with { X = Tilt(stick, _keyTilt, left || right, mouseSteer, mouseX, renderWidth) };

        PollTouches(input, renderWidth, renderHeight);
    }

    /// <summary>Lets every key go and lifts any finger, for when something else takes the input (an ad).</summary>
    public void ReleaseAll(InputState input)
    {
        foreach (var (code, _) in KeyMap) input.SetKey(code, false);
        if (_mouseDown) input.AddTouch(new Touch(0, _lastMouse, TouchPhase.Ended));
        _mouseDown = false;
        foreach (var (id, last) in _fingers) input.AddTouch(new Touch(id, last, TouchPhase.Ended));
        _fingers.Clear();
        _keyTilt = 0f;
        input.Acceleration = input.Acceleration with { X = 0f };
    }

    /// <summary>The tilt from the devices, in the order of preference.</summary>
    public static float Tilt(float stick, float keyTilt, bool keyHeld, bool mouseSteer, float mouseX, int width)
    {
        if (MathF.Abs(stick) > StickDeadZone)
        {
            // The dead zone is taken out so the tilt starts from 0 at its edge.
            float s = (MathF.Abs(stick) - StickDeadZone) / (1f - StickDeadZone) * MathF.Sign(stick);
            return Math.Clamp(s, -1f, 1f) * FullTilt;
        }
        if (keyHeld || keyTilt != 0f && !mouseSteer) return keyTilt;
        if (mouseSteer && width > 0)
        {
            float half = width * 0.5f;
            return Math.Clamp((mouseX - half) / half, -1f, 1f) * FullTilt;
        }
        return keyTilt;
    }

    /// <summary>Moves the arrow keys' tilt toward full while one is held and back to 0 when none is.</summary>
    public static float EaseKeyTilt(float current, bool left, bool right, float dt)
    {
        float target = left == right ? 0f : (left ? -FullTilt : FullTilt);
        float step = FullTilt / KeyEaseSeconds * Math.Max(dt, 0f);
        if (current < target) return Math.Min(current + step, target);
        if (current > target) return Math.Max(current - step, target);
        return current;
    }

    private void PollTouches(InputState input, int renderWidth, int renderHeight)
    {
        float scale = Scale(renderWidth, Raylib.GetScreenWidth());
        int count = Raylib.GetTouchPointCount();
        // raylib also reports the mouse as touch point 0; real touch screens give more than one id.
        bool realTouch = count > 1 || (count == 1 && Raylib.GetTouchPointId(0) != 0);
        if (realTouch)
        {
            _seen.Clear();
            for (int i = 0; i < count; i++)
            {
                int id = Raylib.GetTouchPointId(i) + 1;
                var p = Raylib.GetTouchPosition(i) * scale;
                var pos = new Vector2(p.X, renderHeight - p.Y);
                _seen.Add(id);
                bool began = !_fingers.ContainsKey(id);
                _fingers[id] = pos;
                input.AddTouch(new Touch(id, pos, began ? TouchPhase.Began : TouchPhase.Moved));
            }
            foreach (var (id, last) in _fingers)
                if (!_seen.Contains(id)) input.AddTouch(new Touch(id, last, TouchPhase.Ended));
            foreach (var id in _fingers.Keys.ToArray())
                if (!_seen.Contains(id)) _fingers.Remove(id);
            return;
        }
        var m = Raylib.GetMousePosition() * scale;
        var mp = new Vector2(m.X, renderHeight - m.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_mouseDown) input.AddTouch(new Touch(0, mp, TouchPhase.Began));
        else if (down) input.AddTouch(new Touch(0, mp, mp == _lastMouse ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (_mouseDown) input.AddTouch(new Touch(0, mp, TouchPhase.Ended));
        _mouseDown = down;
        _lastMouse = mp;
    }

    private static float Scale(int renderWidth, int screenWidth) => screenWidth > 0 ? renderWidth / (float)screenWidth : 1f;

    private static int FirstPad()
    {
        // Pads may come and go while the game runs, so they are looked for every frame.
        for (int i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
