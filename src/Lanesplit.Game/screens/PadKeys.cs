using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// The gamepad buttons that stand for the screens' own keys. The lower face button, the triggers and Start are
/// handled by the focus and the riding display themselves, so they stand for no key; so is the left face button,
/// which buys in the market after asking, where B buys at once.
/// </summary>
public static class PadKeys
{
    public static readonly (PadButton Button, KeyCode Key)[] Table =
    {
        (PadButton.East, KeyCode.Escape),
        (PadButton.North, KeyCode.C),
        (PadButton.LeftShoulder, KeyCode.S),
        (PadButton.LeftShoulder, KeyCode.A),
        (PadButton.RightShoulder, KeyCode.D),
    };

    public static void Apply(InputState input)
    {
        input.ClearPadButtonKeys();
        foreach (var (button, key) in Table) input.MapPadButtonToKey(button, key);
    }
}
