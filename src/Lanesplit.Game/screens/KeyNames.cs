using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The short names keys and gamepad buttons are shown under, in hints and in the options.</summary>
public static class KeyNames
{
    private static readonly Dictionary<KeyCode, string> s_names = new();

    public static string Of(KeyCode key)
    {
        if (s_names.TryGetValue(key, out var name)) return name;
        name = key switch
        {
            KeyCode.Escape => "ESC",
            KeyCode.Enter => "ENTER",
            KeyCode.Space => "SPACE",
            KeyCode.Backspace => "BACKSPACE",
            KeyCode.Tab => "TAB",
            KeyCode.LeftArrow => "LEFT",
            KeyCode.RightArrow => "RIGHT",
            KeyCode.UpArrow => "UP",
            KeyCode.DownArrow => "DOWN",
            KeyCode.LeftShift => "L SHIFT",
            KeyCode.RightShift => "R SHIFT",
            KeyCode.LeftControl => "L CTRL",
            KeyCode.RightControl => "R CTRL",
            KeyCode.LeftAlt => "L ALT",
            KeyCode.RightAlt => "R ALT",
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
            >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
            _ => key.ToString().ToUpperInvariant(),
        };
        s_names[key] = name;
        return name;
    }

    /// <summary>The gamepad button's name on the common pads (by position: A is the lower face button).</summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.DPadUp => "UP",
        PadButton.DPadDown => "DOWN",
        PadButton.DPadLeft => "LEFT",
        PadButton.DPadRight => "RIGHT",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Start => "START",
        _ => "SELECT",
    };

    /// <summary>Whether the button is one of the four face buttons, which hints draw by their position.</summary>
    public static bool IsFace(PadButton button) => button <= PadButton.North;
}
