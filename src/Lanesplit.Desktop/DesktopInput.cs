using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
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

    private static readonly (KeyCode Code, KeyboardKey Key)[] KeyMap = BuildKeyMap();

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.F11, KeyboardKey.F11),
        };
        // Every letter and digit, so any of them can be chosen for an action in the options.
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return map.ToArray();
    }

    /// <summary>The raylib buttons of the engine's gamepad buttons (raylib names them by position too).</summary>
    internal static readonly (GamepadButton Button, PadButton Pad)[] PadMap =
    {
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger),
        (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Select),
    };

    private float _keyTilt;
    private bool _padThere;
    private bool _mouseDown;
    private Vector2 _lastMouse;
    private Vector2 _lastMouseMoved = new(float.NaN, float.NaN);
    private readonly Dictionary<int, Vector2> _fingers = new();

    // The keys, then the pad's buttons, then the mouse's left button.
    private readonly HeldThrough _heldThrough = new(KeyMap.Length + PadMap.Length + 1);
    private static int PadIndex(int i) => KeyMap.Length + i;
    private static int MouseIndex => KeyMap.Length + PadMap.Length;
    private readonly HashSet<int> _seen = new();

    /// <summary>True when the game's input is being written by something else (the ad on screen, the autoplay).</summary>
    public bool Suspended { get; set; }

    /// <summary>Reads every device into the input state for the next frame.</summary>
    public void Poll(InputState input, float dt, int renderWidth, int renderHeight)
    {
        for (int i = 0; i < KeyMap.Length; i++) input.SetKey(KeyMap[i].Code, _heldThrough.Pass(i, Raylib.IsKeyDown(KeyMap[i].Key)));
        int pad = FirstPad();
        // A gamepad that is plugged in (or found at start, as on a handheld PC) gets its hints at once.
        if (pad >= 0 && !_padThere) input.LastDevice = InputDevice.Gamepad;
        _padThere = pad >= 0;
        for (int i = 0; i < PadMap.Length; i++) input.SetPadButton(PadMap[i].Pad, _heldThrough.Pass(PadIndex(i), PadHeld(pad, i)));
        float stickX = pad >= 0 ? Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX) : 0f;
        float stickY = pad >= 0 ? Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY) : 0f;
        // raylib's stick y grows downward; the engine's grows upward.
        input.SetLeftStick(new Vector2(stickX, -stickY));

        var (left, right) = SteerKeys(input);
        float sensitivity = GameOptions.SteerSensitivity / 100f;
        _keyTilt = EaseKeyTilt(_keyTilt, left, right, dt, sensitivity);
        bool mouseSteer = Raylib.IsMouseButtonDown(MouseButton.Right);
        var mouse = Raylib.GetMousePosition();
        // raylib reads the cursor as (0, 0) until its first report after the window opens; that jump is no move.
        if (!float.IsNaN(_lastMouseMoved.X) && _lastMouseMoved != Vector2.Zero && Vector2.DistanceSquared(mouse, _lastMouseMoved) > 4f)
            input.NotePointerMoved();
        _lastMouseMoved = mouse;
        float mouseX = mouse.X * Scale(renderWidth, Raylib.GetScreenWidth());
        input.Acceleration = input.Acceleration with { X = Tilt(stickX, _keyTilt, left || right, mouseSteer, mouseX, renderWidth, sensitivity) };

        PollTouches(input, renderWidth, renderHeight);
    }

    /// <summary>Whether the keys (as chosen in the options) or the D-pad steer left and right now.</summary>
    public static (bool Left, bool Right) SteerKeys(InputState input)
    {
        bool left = input.GetKey(GameOptions.GetKey(ControlAction.SteerLeft)) || input.GetPadButton(PadButton.DPadLeft);
        bool right = input.GetKey(GameOptions.GetKey(ControlAction.SteerRight)) || input.GetPadButton(PadButton.DPadRight);
        return (left, right);
    }

    private static bool PadHeld(int pad, int i)
    {
        if (pad < 0) return false;
        var (button, p) = PadMap[i];
        bool held = Raylib.IsGamepadButtonDown(pad, button);
        // Analogue triggers count as pressed halfway in, whichever way the pad reports them.
        if (p == PadButton.RightTrigger) held |= Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.3f;
        if (p == PadButton.LeftTrigger) held |= Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.3f;
        return held;
    }

    /// <summary>Lets every key go and lifts any finger, for when something else takes the input (an ad); what is
    /// held meanwhile stays up for the game until it is let go.</summary>
    public void ReleaseAll(InputState input)
    {
        for (int i = 0; i < KeyMap.Length; i++) _heldThrough.Note(i, Raylib.IsKeyDown(KeyMap[i].Key));
        int pad = FirstPad();
        for (int i = 0; i < PadMap.Length; i++) _heldThrough.Note(PadIndex(i), PadHeld(pad, i));
        _heldThrough.Note(MouseIndex, Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (code, _) in KeyMap) input.SetKey(code, false);
        foreach (var (_, p) in PadMap) input.SetPadButton(p, false);
        input.SetLeftStick(Vector2.Zero);
        if (_mouseDown) input.AddTouch(new Touch(0, _lastMouse, TouchPhase.Ended));
        _mouseDown = false;
        foreach (var (id, last) in _fingers) input.AddTouch(new Touch(id, last, TouchPhase.Ended));
        _fingers.Clear();
        _keyTilt = 0f;
        input.Acceleration = input.Acceleration with { X = 0f };
    }

    /// <summary>The tilt from the devices, in the order of preference; <paramref name="sensitivity"/> (1 = as the game
    /// comes) scales a stick push and the mouse's distance, and never tilts beyond the full tilt.</summary>
    public static float Tilt(float stick, float keyTilt, bool keyHeld, bool mouseSteer, float mouseX, int width, float sensitivity = 1f)
    {
        if (MathF.Abs(stick) > StickDeadZone)
        {
            // The dead zone is taken out so the tilt starts from 0 at its edge.
            float s = (MathF.Abs(stick) - StickDeadZone) / (1f - StickDeadZone) * MathF.Sign(stick) * sensitivity;
            return Math.Clamp(s, -1f, 1f) * FullTilt;
        }
        if (keyHeld || keyTilt != 0f && !mouseSteer) return keyTilt;
        if (mouseSteer && width > 0)
        {
            float half = width * 0.5f;
            return Math.Clamp((mouseX - half) / half * sensitivity, -1f, 1f) * FullTilt;
        }
        return keyTilt;
    }

    /// <summary>Moves the steering keys' tilt toward full while one is held and back to 0 when none is; a
    /// <paramref name="sensitivity"/> above 1 gets there sooner, one below 1 tilts less far.</summary>
    public static float EaseKeyTilt(float current, bool left, bool right, float dt, float sensitivity = 1f)
    {
        float full = FullTilt * Math.Min(1f, sensitivity);
        float target = left == right ? 0f : (left ? -full : full);
        float step = FullTilt / KeyEaseSeconds * Math.Max(sensitivity, 0.1f) * Math.Max(dt, 0f);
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
        bool down = _heldThrough.Pass(MouseIndex, Raylib.IsMouseButtonDown(MouseButton.Left));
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
