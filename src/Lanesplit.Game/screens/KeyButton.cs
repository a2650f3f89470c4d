using Lanesplit.Engine;
using Lanesplit.Overlay;

namespace Lanesplit.Gameplay;

/// <summary>An overlay button that a keyboard key presses too, through the same press and release as a touch.</summary>
public class KeyButton : OverlayButton
{
    public KeyCode keyCode;

    public KeyButton(KeyCode keyCode, string upElementName, string downElementName, string? clickSoundName = null)
        : base(upElementName, downElementName, clickSoundName)
    {
        this.keyCode = keyCode;
        AddEnterFrame(HandleUpdate);
    }

    /// <summary>Presses on the key's down edge and releases on its up edge; no hover work, as key buttons have no hover image.</summary>
    protected override void HandleUpdate(float dt)
    {
        // Taken before the press: a press that switches screens takes this button off the stage, and the release
        // test still has to run for this frame.
        var input = Overlay?.Host.Input;
        // A dialog over the screen takes the keys while it is up.
        if (input is null || ScreenModal.IsOpen) return;
        if (input.GetKeyDown(keyCode)) Press();
        if (input.GetKeyUp(keyCode)) Release();
    }
}
