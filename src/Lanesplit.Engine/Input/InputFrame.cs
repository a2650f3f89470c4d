using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>
/// All of one frame's input apart from its touches, as bit masks: bit <c>i</c> of a key mask is key <c>i</c> of
/// <see cref="InputState.MaskKeys"/>, bit <c>i</c> of a pad mask is <see cref="PadButton"/> <c>i</c>.
/// </summary>
public struct InputFrame
{
    /// <summary>Keys held (by the keyboard or a gamepad button standing for them).</summary>
    public ulong Held { get; set; }

    /// <summary>Keys gone down this frame.</summary>
    public ulong Down { get; set; }

    /// <summary>Keys gone up this frame.</summary>
    public ulong Up { get; set; }

    /// <summary>Keys the keyboard itself holds.</summary>
    public ulong KeyboardHeld { get; set; }

    /// <summary>Gamepad buttons held.</summary>
    public uint PadHeld { get; set; }

    /// <summary>Gamepad buttons gone down this frame.</summary>
    public uint PadDown { get; set; }

    /// <summary>Gamepad buttons gone up this frame.</summary>
    public uint PadUp { get; set; }

    /// <summary>The left stick, each axis -1..1.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>The accelerometer in g.</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>The device the player used last.</summary>
    public InputDevice LastDevice { get; set; }

    /// <summary>The input of a frame in which nothing is pressed and the device lies flat.</summary>
    public static InputFrame Idle => new() { Acceleration = new Vector3(0f, -1f, 0f) };
}
