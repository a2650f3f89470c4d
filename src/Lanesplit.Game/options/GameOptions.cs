using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The actions whose keys the player may choose.</summary>
public enum ControlAction
{
    SteerLeft,
    SteerRight,
    Speed,
    Pause,
}

/// <summary>How the window is shown.</summary>
public enum WindowMode
{
    Windowed,
    BorderlessFullscreen,
}

/// <summary>The frame-rate limit.</summary>
public enum FrameCap
{
    Fps60,
    Fps120,
    DisplayRate,
    Unlimited,
}

/// <summary>Whether the calm, reduced-motion view is used.</summary>
public enum ReducedMotionMode
{
    /// <summary>As the desktop says, when it can be read; otherwise off.</summary>
    FollowDesktop,
    On,
    Off,
}

/// <summary>
/// The player's options: sound, controls, display, motion and what the game does when its window loses the focus.
/// Each is kept in the stored settings under a key of its own; a stored value that is unknown or out of range reads
/// as the option's default.
/// </summary>
public static class GameOptions
{
    internal const string MasterVolumeKey = "option_master_volume";
    internal const string EffectsVolumeKey = "option_effects_volume";
    internal const string SteerSensitivityKey = "option_steer_sensitivity";
    internal const string ThrottleToggleKey = "option_throttle_toggle";
    internal const string WindowModeKey = "option_window_mode";
    internal const string FrameCapKey = "option_frame_cap";
    internal const string VsyncKey = "option_vsync";
    internal const string ReducedMotionKey = "option_reduced_motion";
    internal const string PauseOnFocusLossKey = "option_pause_on_focus_loss";
    internal const string GhostKey = "option_ghost";

    private static readonly string[] s_keyKeys =
    {
        "option_key_steer_left", "option_key_steer_right", "option_key_speed", "option_key_pause",
    };

    /// <summary>Every key an option is stored under.</summary>
    internal static IEnumerable<string> StoredKeys
    {
        get
        {
            yield return MasterVolumeKey;
            yield return EffectsVolumeKey;
            yield return SteerSensitivityKey;
            yield return ThrottleToggleKey;
            yield return WindowModeKey;
            yield return FrameCapKey;
            yield return VsyncKey;
            yield return ReducedMotionKey;
            yield return PauseOnFocusLossKey;
            yield return GhostKey;
            foreach (var k in s_keyKeys) yield return k;
        }
    }

    /// <summary>The keys of the four actions as the game comes: the arrow keys, W, and P (Escape pauses as well,
    /// always).</summary>
    public static KeyCode DefaultKey(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => KeyCode.LeftArrow,
        ControlAction.SteerRight => KeyCode.RightArrow,
        ControlAction.Speed => KeyCode.W,
        _ => KeyCode.P,
    };

    public const int DefaultVolume = 100;
    public const int MinSensitivity = 50;
    public const int MaxSensitivity = 150;
    public const int DefaultSensitivity = 100;

    /// <summary>Counts every change, so the window can apply display options only when one changed.</summary>
    public static int Version { get; private set; }

    /// <summary>What the desktop says about reduced motion: null when it cannot be read (set once at start-up).</summary>
    public static bool? DesktopReducedMotion { get; set; }

    public static int MasterVolume
    {
        get => ReadRange(MasterVolumeKey, 0, 100, DefaultVolume);
        set => Write(MasterVolumeKey, Math.Clamp(value, 0, 100));
    }

    public static int EffectsVolume
    {
        get => ReadRange(EffectsVolumeKey, 0, 100, DefaultVolume);
        set => Write(EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Steering sensitivity in percent: how far a stick push or a held key tilts the rider.</summary>
    public static int SteerSensitivity
    {
        get => ReadRange(SteerSensitivityKey, MinSensitivity, MaxSensitivity, DefaultSensitivity);
        set => Write(SteerSensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    /// <summary>True: a press of the speed key or button switches speeding on or off; false: held to speed up.</summary>
    public static bool ThrottleToggle
    {
        get => ReadRange(ThrottleToggleKey, 0, 1, 0) == 1;
        set => Write(ThrottleToggleKey, value ? 1 : 0);
    }

    public static WindowMode WindowMode
    {
        get => (WindowMode)ReadRange(WindowModeKey, 0, 1, 0);
        set => Write(WindowModeKey, Math.Clamp((int)value, 0, 1));
    }

    /// <summary>Whether the window's mode was ever chosen here (otherwise the window keeps the mode it remembers).</summary>
    public static bool WindowModeChosen => Prefs.Storage.HasKey(WindowModeKey) || Prefs.UpdatedKeys.Contains(WindowModeKey);

    public static FrameCap FrameCap
    {
        get => (FrameCap)ReadRange(FrameCapKey, 0, 3, 0);
        set => Write(FrameCapKey, Math.Clamp((int)value, 0, 3));
    }

    public static bool Vsync
    {
        get => ReadRange(VsyncKey, 0, 1, 1) == 1;
        set => Write(VsyncKey, value ? 1 : 0);
    }

    public static ReducedMotionMode ReducedMotionSetting
    {
        get => (ReducedMotionMode)ReadRange(ReducedMotionKey, 0, 2, 0);
        set => Write(ReducedMotionKey, Math.Clamp((int)value, 0, 2));
    }

    /// <summary>Whether the calm view is in use now: no camera shake, almost no camera pitch with speed, no flashing.</summary>
    public static bool ReducedMotion => ReducedMotionSetting switch
    {
        ReducedMotionMode.On => true,
        ReducedMotionMode.Off => false,
        _ => DesktopReducedMotion == true,
    };

    /// <summary>Whether a ride pauses when the window loses the focus.</summary>
    public static bool PauseOnFocusLoss
    {
        get => ReadRange(PauseOnFocusLossKey, 0, 1, 1) == 1;
        set => Write(PauseOnFocusLossKey, value ? 1 : 0);
    }

    /// <summary>Whether the ghost of the bike's best ride rides along (it never changes the ride).</summary>
    public static bool Ghost
    {
        get => ReadRange(GhostKey, 0, 1, 1) == 1;
        set => Write(GhostKey, value ? 1 : 0);
    }

    /// <summary>The key an action answers to now.</summary>
    public static KeyCode GetKey(ControlAction action)
    {
        var fallback = DefaultKey(action);
        int stored = Prefs.Get(s_keyKeys[(int)action], (int)fallback);
        var key = (KeyCode)stored;
        return Enum.IsDefined(key) && IsBindable(key) ? key : fallback;
    }

    /// <summary>Whether a key may be given to an action: Escape stays the pause and back key, F11 the fullscreen key.</summary>
    public static bool IsBindable(KeyCode key) => key is not (KeyCode.None or KeyCode.Escape or KeyCode.F11);

    /// <summary>Gives an action a key; an action that had that key takes this action's old one. False when the key is reserved.</summary>
    public static bool SetKey(ControlAction action, KeyCode key)
    {
        if (!IsBindable(key) || !Enum.IsDefined(key)) return false;
        var old = GetKey(action);
        if (old == key) return true;
        foreach (var other in Enum.GetValues<ControlAction>())
            if (other != action && GetKey(other) == key) Write(s_keyKeys[(int)other], (int)old);
        Write(s_keyKeys[(int)action], (int)key);
        return true;
    }

    /// <summary>Puts the four keys, the sensitivity and the throttle back as the game comes.</summary>
    public static void ResetControls()
    {
        foreach (var action in Enum.GetValues<ControlAction>()) Write(s_keyKeys[(int)action], (int)DefaultKey(action));
        Write(SteerSensitivityKey, DefaultSensitivity);
        Write(ThrottleToggleKey, 0);
    }

    /// <summary>Whether an option changes how a ride plays (its keys, steering, throttle and pausing), so a recording keeps it.</summary>
    public static bool IsPlayOption(string key) =>
        key is SteerSensitivityKey or ThrottleToggleKey or PauseOnFocusLossKey || Array.IndexOf(s_keyKeys, key) >= 0;

    /// <summary>The options that change how a ride plays, as they stand now, for a recording.</summary>
    public static (string Key, int Value)[] PlayOptions()
    {
        var list = new (string, int)[3 + s_keyKeys.Length];
        list[0] = (SteerSensitivityKey, SteerSensitivity);
        list[1] = (ThrottleToggleKey, ThrottleToggle ? 1 : 0);
        list[2] = (PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0);
        foreach (var action in Enum.GetValues<ControlAction>()) list[3 + (int)action] = (s_keyKeys[(int)action], (int)GetKey(action));
        return list;
    }

    /// <summary>Gives the engine the options it applies itself (the volumes).</summary>
    public static void ApplyTo(GameHost host)
    {
        host.Audio.MasterVolume = MasterVolume / 100f;
        host.Audio.EffectsVolume = EffectsVolume / 100f;
    }

    private static int ReadRange(string key, int min, int max, int fallback)
    {
        int v = Prefs.Get(key, fallback);
        return v < min || v > max ? fallback : v;
    }

    private static void Write(string key, int value)
    {
        Prefs.SetAndFlush(key, value);
        Version++;
    }

    internal static void Reset()
    {
        Version++;
        DesktopReducedMotion = null;
    }
}
