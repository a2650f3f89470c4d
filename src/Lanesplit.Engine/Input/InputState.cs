using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>This frame's input: key edges and held keys, touches and the accelerometer.</summary>
/// <remarks>The backend (or a test) writes it before the frame is stepped; edges last for one frame.</remarks>
public sealed class InputState
{
    private static readonly int KeyCount = MaxKey() + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _keyboardHeld = new bool[KeyCount];
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _padDown = new bool[PadCount];
    private readonly bool[] _padUp = new bool[PadCount];
    private readonly List<(PadButton Button, KeyCode Key)> _padKeys = new();
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _nextTouches = new();

    private static int MaxKey()
    {
        int max = 0;
        foreach (var k in Enum.GetValues<KeyCode>()) max = Math.Max(max, (int)k);
        return max;
    }

    /// <summary>The accelerometer reading in g; x is positive for a tilt to the right.</summary>
    public Vector3 Acceleration { get; set; } = new(0f, -1f, 0f);

    /// <summary>Whether a key is held.</summary>
    public bool GetKey(KeyCode key) => (uint)key < (uint)KeyCount && _held[(int)key];

    /// <summary>Whether a key went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => (uint)key < (uint)KeyCount && _down[(int)key];

    /// <summary>Whether a key went up this frame.</summary>
    public bool GetKeyUp(KeyCode key) => (uint)key < (uint)KeyCount && _up[(int)key];

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            foreach (var d in _down) if (d) return true;
            return false;
        }
    }

    /// <summary>This frame's touches.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Number of touches this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>One of this frame's touches.</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Writes a keyboard key's state; a change makes this frame's down or up edge.</summary>
    /// <remarks>A key that a held gamepad button also stands for stays held until both let go.</remarks>
    public void SetKey(KeyCode key, bool held)
    {
        int k = (int)key;
        if ((uint)k >= (uint)KeyCount || _keyboardHeld[k] == held) return;
        _keyboardHeld[k] = held;
        if (held) LastDevice = InputDevice.Keyboard;
        Resolve(k);
    }

    /// <summary>Whether a key went down this frame on the keyboard itself (not through a gamepad button).</summary>
    public bool GetKeyboardKeyDown(KeyCode key) => GetKeyDown(key) && _keyboardHeld[(int)key];

    /// <summary>The first key that went down on the keyboard this frame, if any (for choosing a key to bind).</summary>
    public bool TryGetKeyboardKeyDown(out KeyCode key)
    {
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            if (k == KeyCode.None || !GetKeyboardKeyDown(k)) continue;
            key = k;
            return true;
        }
        key = KeyCode.None;
        return false;
    }

    /// <summary>The gamepad's left stick, each axis -1..1, x to the right and y up.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The device the player used last.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    /// <summary>Whether a gamepad button is held.</summary>
    public bool GetPadButton(PadButton button) => _padHeld[(int)button];

    /// <summary>Whether a gamepad button went down this frame.</summary>
    public bool GetPadButtonDown(PadButton button) => _padDown[(int)button];

    /// <summary>Whether a gamepad button went up this frame.</summary>
    public bool GetPadButtonUp(PadButton button) => _padUp[(int)button];

    /// <summary>Writes a gamepad button's state; a change makes this frame's edge, and the keys it stands for follow.</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        int b = (int)button;
        if (_padHeld[b] == held) return;
        _padHeld[b] = held;
        if (held)
        {
            _padDown[b] = true;
            LastDevice = InputDevice.Gamepad;
        }
        else _padUp[b] = true;
        for (int i = 0; i < _padKeys.Count; i++)
            if (_padKeys[i].Button == button) Resolve((int)_padKeys[i].Key);
    }

    /// <summary>Writes the left stick; a clear push counts as using the gamepad.</summary>
    public void SetLeftStick(Vector2 stick)
    {
        LeftStick = stick;
        if (MathF.Abs(stick.X) > 0.5f || MathF.Abs(stick.Y) > 0.5f) LastDevice = InputDevice.Gamepad;
    }

    /// <summary>Makes a gamepad button stand for a key as well (held, edges), for screens that only know keys.</summary>
    public void MapPadButtonToKey(PadButton button, KeyCode key)
    {
        if ((uint)(int)key >= (uint)KeyCount || _padKeys.Contains((button, key))) return;
        _padKeys.Add((button, key));
        Resolve((int)key);
    }

    /// <summary>Forgets every gamepad button that stands for a key.</summary>
    public void ClearPadButtonKeys()
    {
        _padKeys.Clear();
        for (int k = 0; k < KeyCount; k++) Resolve(k);
    }

    /// <summary>Notes that the mouse moved, so the screens hide their focus and hints.</summary>
    public void NotePointerMoved() => LastDevice = InputDevice.Pointer;

    /// <summary>Adds a touch for the next frame to be stepped.</summary>
    public void AddTouch(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began) LastDevice = InputDevice.Pointer;
        _nextTouches.Add(touch);
    }

    // The key is held while the keyboard or any gamepad button that stands for it holds it.
    private void Resolve(int k)
    {
        bool held = _keyboardHeld[k];
        for (int i = 0; i < _padKeys.Count && !held; i++)
            if ((int)_padKeys[i].Key == k && _padHeld[(int)_padKeys[i].Button]) held = true;
        if (_held[k] == held) return;
        _held[k] = held;
        if (held) _down[k] = true; else _up[k] = true;
    }

    /// <summary>The keys the input knows, in a fixed order: key <c>i</c> of this list is bit <c>i</c> of a key mask.</summary>
    public static IReadOnlyList<KeyCode> MaskKeys => s_maskKeys;

    private static readonly KeyCode[] s_maskKeys = MaskOrder();

    private static KeyCode[] MaskOrder()
    {
        var keys = Enum.GetValues<KeyCode>();
        // A mask is one 64-bit word (a pad mask 32); anything past it would be dropped from every recording unseen.
        if (keys.Length > 64 || PadCount > 32) throw new InvalidOperationException("More keys or buttons than a mask holds.");
        return keys;
    }

    /// <summary>This frame's input apart from its touches, as a recording keeps it.</summary>
    public void Read(out InputFrame frame)
    {
        frame = default;
        for (int i = 0; i < s_maskKeys.Length; i++)
        {
            int k = (int)s_maskKeys[i];
            ulong bit = 1UL << i;
            if (_held[k]) frame.Held |= bit;
            if (_down[k]) frame.Down |= bit;
            if (_up[k]) frame.Up |= bit;
            if (_keyboardHeld[k]) frame.KeyboardHeld |= bit;
        }
        for (int b = 0; b < PadCount; b++)
        {
            uint bit = 1u << b;
            if (_padHeld[b]) frame.PadHeld |= bit;
            if (_padDown[b]) frame.PadDown |= bit;
            if (_padUp[b]) frame.PadUp |= bit;
        }
        frame.LeftStick = LeftStick;
        frame.Acceleration = Acceleration;
        frame.LastDevice = LastDevice;
    }

    /// <summary>
    /// Replaces the whole of this frame's input once the frame has begun, as a replay does with what a recorded frame
    /// read; it makes no edges of its own.
    /// </summary>
    public void Overwrite(in InputFrame frame, ReadOnlySpan<Touch> touches)
    {
        for (int i = 0; i < s_maskKeys.Length; i++)
        {
            int k = (int)s_maskKeys[i];
            ulong bit = 1UL << i;
            _held[k] = (frame.Held & bit) != 0;
            _down[k] = (frame.Down & bit) != 0;
            _up[k] = (frame.Up & bit) != 0;
            _keyboardHeld[k] = (frame.KeyboardHeld & bit) != 0;
        }
        for (int b = 0; b < PadCount; b++)
        {
            uint bit = 1u << b;
            _padHeld[b] = (frame.PadHeld & bit) != 0;
            _padDown[b] = (frame.PadDown & bit) != 0;
            _padUp[b] = (frame.PadUp & bit) != 0;
        }
        LeftStick = frame.LeftStick;
        Acceleration = frame.Acceleration;
        LastDevice = frame.LastDevice;
        _touches.Clear();
        foreach (var t in touches) _touches.Add(t);
        _nextTouches.Clear();
    }

    /// <summary>Makes the touches written since the last frame this frame's touches.</summary>
    internal void BeginFrame()
    {
        _touches.Clear();
        _touches.AddRange(_nextTouches);
        _nextTouches.Clear();
    }

    /// <summary>Clears the edges of the frame that was just stepped.</summary>
    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
    }
}
