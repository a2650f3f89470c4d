using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>
/// All of one frame's input apart from its touches, as bit masks: bit <c>i</c> of a key mask is key <c>i</c> of
/// <see cref="InputState.MaskKeys"/>, bit <c>i</c> of a pad mask is <see cref="PadButton"/> <c>i</c>.
/// </summary>
public struct InputFrame
{
    /// <summary>Keys held (by the keyboard or a gamepad button standing for them), gone down, gone up.</summary>
    public ulong Held, Down, Up;

    /// <summary>Keys the keyboard itself holds.</summary>
    public ulong KeyboardHeld;

    /// <summary>Gamepad buttons held, gone down, gone up.</summary>
    public uint PadHeld, PadDown, PadUp;

    public Vector2 LeftStick;
    public Vector3 Acceleration;
    public InputDevice LastDevice;

    /// <summary>The input of a frame in which nothing is pressed and the device lies flat.</summary>
    public static InputFrame Idle => new() { Acceleration = new Vector3(0f, -1f, 0f) };
}
