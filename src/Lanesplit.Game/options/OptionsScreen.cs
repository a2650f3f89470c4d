using Lanesplit.Engine;
using Lanesplit.Engine.UI;

namespace Lanesplit.Gameplay;

/// <summary>
/// The options screen: sound, controls, display, motion and the pause on focus loss, one row each. Up and down
/// walk the rows, left and right change the value of the row with the focus, a press (or a tap on the row) changes
/// it too or, on a key row, waits for the key to give that action. Reached from the settings menu and the pause
/// screen; over the pause screen it keeps the screen's own keys and taps away.
/// </summary>
public sealed class OptionsScreen : Component
{
    /// <summary>The one options screen of the game scene.</summary>
    public static OptionsScreen? Instance { get; internal set; }

    internal readonly List<OptionRow> Rows = new();
    internal GameObject? ListPanel;
    internal GameObject? PauseButtonCanvas;
    internal Button? PauseButtonControl;
    internal Text? NoteText;
    internal Text[] ListKeyTexts = Array.Empty<Text>();
    private bool m_modal;

    /// <summary>The options table, for tests.</summary>
    public FocusTable? Focus { get; internal set; }

    /// <summary>The controls list's table, for tests.</summary>
    public FocusTable? ListFocus { get; internal set; }

    /// <summary>The pause screen's button that opens the options.</summary>
    public Button? PauseButton => PauseButtonControl;

    public bool IsOpen => !IsDestroyed && GameObject.ActiveSelf;

    public bool ListShown => ListPanel is { ActiveSelf: true };

    public void Open(bool fromPause)
    {
        if (IsDestroyed || IsOpen) return;
        GameObject.SetActive(true);
        ListPanel?.SetActive(false);
        SetNote("");
        Refresh();
        if (fromPause && !m_modal)
        {
            m_modal = true;
            ScreenModal.Open();
        }
    }

    public void Close()
    {
        if (IsDestroyed) return;
        if (Focus is not null) Focus.Capture = null;
        GameObject.SetActive(false);
        if (m_modal)
        {
            m_modal = false;
            ScreenModal.Close();
        }
    }

    public void ShowList(bool shown)
    {
        ListPanel?.SetActive(shown);
        if (shown) RefreshList();
    }

    internal void ShowPauseButton(bool shown)
    {
        if (PauseButtonCanvas is { IsDestroyed: false } c && c.ActiveSelf != shown) c.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (m_modal) ScreenModal.Close();
        m_modal = false;
    }

    /// <summary>Writes every row's value anew.</summary>
    public void Refresh()
    {
        foreach (var row in Rows) row.ValueText.Value = row.Value();
    }

    internal void SetNote(string note)
    {
        if (NoteText is not null) NoteText.Value = note;
    }

    /// <summary>After a change: the engine takes the volumes at once, and every row shows its value.</summary>
    internal void Changed()
    {
        GameOptions.ApplyTo(Host);
        Refresh();
    }

    /// <summary>Waits for the key to give <paramref name="action"/>; Escape or the gamepad's back button gives up.</summary>
    internal void CaptureKey(ControlAction action, OptionRow row)
    {
        if (Focus is null) return;
        row.ValueText.Value = "PRESS A KEY";
        SetNote("ESC: KEEP THE KEY AS IT IS");
        Focus.Capture = input =>
        {
            if (input.GetKeyboardKeyDown(KeyCode.Escape) || input.GetPadButtonDown(PadButton.East))
            {
                SetNote("");
                Refresh();
                return false;
            }
            if (!input.TryGetKeyboardKeyDown(out var key)) return true;
            if (!GameOptions.IsBindable(key))
            {
                SetNote(KeyNames.Of(key) + " IS KEPT FOR FULLSCREEN");
                return true;
            }
            var before = new KeyCode[4];
            foreach (var a in Enum.GetValues<ControlAction>()) before[(int)a] = GameOptions.GetKey(a);
            GameOptions.SetKey(action, key);
            SetNote(SwapNote(action, before));
            Changed();
            return false;
        };
    }

    private static string SwapNote(ControlAction action, KeyCode[] before)
    {
        foreach (var a in Enum.GetValues<ControlAction>())
            if (a != action && GameOptions.GetKey(a) != before[(int)a])
                return ActionName(a) + " NOW " + KeyNames.Of(GameOptions.GetKey(a));
        return "";
    }

    internal static string ActionName(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => "STEER LEFT",
        ControlAction.SteerRight => "STEER RIGHT",
        ControlAction.Speed => "SPEED UP",
        _ => "PAUSE",
    };

    private void RefreshList()
    {
        // The list shows the keys as they are now, chosen ones included.
        if (ListKeyTexts.Length < 3) return;
        ListKeyTexts[0].Value = KeyNames.Of(GameOptions.GetKey(ControlAction.SteerLeft)) + " / " + KeyNames.Of(GameOptions.GetKey(ControlAction.SteerRight));
        ListKeyTexts[1].Value = KeyNames.Of(GameOptions.GetKey(ControlAction.Speed)) + (GameOptions.ThrottleToggle ? " (TOGGLE)" : " (HOLD)");
        ListKeyTexts[2].Value = KeyNames.Of(GameOptions.GetKey(ControlAction.Pause)) + " / ESC";
    }

    internal static void Reset() => Instance = null;
}

/// <summary>One row of the options screen.</summary>
internal sealed class OptionRow
{
    public required string Name { get; init; }
    public required Func<string> Value { get; init; }
    public Action? Left { get; init; }
    public Action? Right { get; init; }
    public required Action Press { get; init; }
    public Text ValueText { get; set; } = null!;
    public Button Button { get; set; } = null!;
}
