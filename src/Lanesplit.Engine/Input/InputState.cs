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
