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

    /// <summary>Writes a key's state; a change makes this frame's down or up edge.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        int k = (int)key;
        if ((uint)k >= (uint)KeyCount || _held[k] == held) return;
        _held[k] = held;
        if (held) _down[k] = true; else _up[k] = true;
    }

    /// <summary>The keys the input knows, in a fixed order: key <c>i</c> of this list is bit <c>i</c> of a key mask.</summary>
    public static IReadOnlyList<KeyCode> MaskKeys => s_maskKeys;

    private static readonly KeyCode[] s_maskKeys = MaskOrder();

    private static KeyCode[] MaskOrder()
    {
        var keys = Enum.GetValues<KeyCode>();
        // A mask is one 64-bit word; a key past it would be dropped from every recording without a word.
        if (keys.Length > 64) throw new InvalidOperationException("More keys than a key mask holds.");
        return keys;
    }

    /// <summary>This frame's held keys and edges as masks over <see cref="MaskKeys"/>.</summary>
    public void ReadKeyMasks(out ulong held, out ulong down, out ulong up)
    {
        held = down = up = 0;
        for (int i = 0; i < s_maskKeys.Length; i++)
        {
            int k = (int)s_maskKeys[i];
            if (_held[k]) held |= 1UL << i;
            if (_down[k]) down |= 1UL << i;
            if (_up[k]) up |= 1UL << i;
        }
    }

    /// <summary>
    /// Replaces the whole of this frame's input (keys, edges, touches, accelerometer) once the frame has begun, as a
    /// replay does with what a recorded frame read; it makes no edges of its own.
    /// </summary>
    public void OverwriteFrame(ulong held, ulong down, ulong up, ReadOnlySpan<Touch> touches, Vector3 acceleration)
    {
        for (int i = 0; i < s_maskKeys.Length; i++)
        {
            int k = (int)s_maskKeys[i];
            _held[k] = (held & (1UL << i)) != 0;
            _down[k] = (down & (1UL << i)) != 0;
            _up[k] = (up & (1UL << i)) != 0;
        }
        _touches.Clear();
        foreach (var t in touches) _touches.Add(t);
        _nextTouches.Clear();
        Acceleration = acceleration;
    }

    /// <summary>Adds a touch for the next frame to be stepped.</summary>
    public void AddTouch(Touch touch) => _nextTouches.Add(touch);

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
    }
}
