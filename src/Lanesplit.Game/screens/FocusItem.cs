using Lanesplit.Engine;
using Lanesplit.Engine.UI;
using Lanesplit.Overlay;

namespace Lanesplit.Gameplay;

/// <summary>Where a focusable thing lies now, in canvas units (the overlay's units too: origin at the centre, y up).</summary>
public delegate bool FocusRectSource(out Rect rect);

/// <summary>
/// One button of a screen that the keyboard or a gamepad can reach: whether it is shown now, where it lies, what a
/// press does, and the key and gamepad button it answers to by itself (its hint).
/// </summary>
public sealed class FocusItem
{
    private readonly Func<bool> _isShown;
    private readonly FocusRectSource _rect;
    private readonly Action _press;

    public FocusItem(string name, Func<bool> isShown, FocusRectSource rect, Action press)
    {
        Name = name;
        _isShown = isShown;
        _rect = rect;
        _press = press;
    }

    /// <summary>The button's name, for tests and the log.</summary>
    public string Name { get; }

    /// <summary>The key that presses this button by itself, as shown in its hint ("ESC", "SPACE", "B"), or null.</summary>
    public string? Key { get; init; }

    /// <summary>The gamepad button that presses this button by itself, or null.</summary>
    public PadButton? Pad { get; init; }

    /// <summary>
    /// True when the focus itself answers <see cref="Pad"/> by pressing this button; false when the gamepad button
    /// already stands for the screen's own key.
    /// </summary>
    public bool PadPresses { get; init; }

    /// <summary>What Left does while this button has the focus (a value row); null moves the focus instead.</summary>
    public Action? Left { get; init; }

    /// <summary>What Right does while this button has the focus (a value row); null moves the focus instead.</summary>
    public Action? Right { get; init; }

    /// <summary>Whether the button is on the screen now.</summary>
    public bool IsShown => _isShown();

    public bool TryGetRect(out Rect rect) => _rect(out rect);

    /// <summary>Presses the button as a tap or its key would.</summary>
    public void Press() => _press();

    /// <summary>A button of the engine's UI, pressed through its own click.</summary>
    public static FocusItem Ui(string name, Button button, string? key = null, PadButton? pad = null) =>
        new(name, () => button.IsActiveAndEnabled, (out Rect r) => button.Host.UI.TryGetCanvasRect(button.GameObject, out r), button.Click)
        {
            Key = key,
            Pad = pad,
        };

    /// <summary>
    /// An overlay button, pressed and released as its key would press it. <paramref name="button"/> gives the one
    /// shown now (a slot may hold one of several buttons); <paramref name="useHitRect"/> rings its touch area rather
    /// than its image.
    /// </summary>
    public static FocusItem Overlay(string name, Func<OverlayButton?> button, bool useHitRect = false, string? key = null, PadButton? pad = null) =>
        new(name, () => button() is { IsOnStage: true, Visible: true },
            (out Rect r) => OverlayRect(button(), useHitRect, out r),
            () =>
            {
                if (button() is not { IsOnStage: true } b) return;
                b.Press();
                b.Release();
            })
        {
            Key = key,
            Pad = pad,
        };

    /// <summary>Where an overlay button lies on the screen now: its touch area or its image.</summary>
    public static bool OverlayRect(OverlayButton? button, bool useHitRect, out Rect rect)
    {
        if (button is null || !button.IsOnStage)
        {
            rect = default;
            return false;
        }
        rect = button.GetWorldTransform().Apply(useHitRect ? button.HitRect : button.LocalRect);
        return true;
    }
}
