namespace Lanesplit.Engine;

/// <summary>The buttons of a gamepad, named by where they sit rather than by what a maker prints on them.</summary>
public enum PadButton
{
    /// <summary>The lower face button (A on most pads, Cross on others).</summary>
    South,
    /// <summary>The right face button (B or Circle).</summary>
    East,
    /// <summary>The left face button (X or Square).</summary>
    West,
    /// <summary>The upper face button (Y or Triangle).</summary>
    North,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Start,
    Select,
}

/// <summary>The kind of device the player used last, so the screens can show hints for it.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
    /// <summary>A mouse or a touch screen: no focus and no key hints are shown.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The device the player points with, not a memory address.")]
    Pointer,
}
