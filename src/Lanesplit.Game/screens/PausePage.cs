/*
 * Shows the pause menu and turns its presses into a camera switch, a mute toggle or a change of
 * screen. PageManager.GoToPage constructs the page, puts it on the stage, where it registers a
 * focus table, and then calls Start, which lays out the children and wires the handlers. Camera
 * and sound each have two buttons in one spot on one key, and RefreshSelection keeps one of each
 * pair as a child. Leave and resume go back through GoToPage, which takes this page off the stage
 * and so drops the focus table.
 */
using Lanesplit.Engine;
using Lanesplit.Overlay;

namespace Lanesplit.Gameplay;

/// <summary>The pause screen: resume, leave to the market, the camera switch and the sound switch, over a grey
/// background.</summary>
public sealed class PausePage : Page
{
    /// <summary>How far every button's touch area reaches beyond its image, on every side.</summary>
    private const float TouchMargin = 20f;

    private readonly Sprite m_bg;
    private readonly KeyButton m_cam1Button;
    private readonly KeyButton m_cam2Button;
    private readonly KeyButton m_leaveButton;
    private readonly KeyButton m_resumeButton;
    private readonly KeyButton m_soundOffButton;
    private readonly KeyButton m_soundOnButton;
    private readonly Label m_heading;
    /// <summary>
    /// Null until the page goes on the stage; kept so that the table registered there is the one
    /// unregistered on removal.
    /// </summary>
    private FocusTable? m_focus;

    public PausePage()
    {
        m_bg = new Sprite("common/grey-bg");
        m_cam1Button = new KeyButton(KeyCode.C, "pause/cam1-btn", "pause/cam1-btn", "click");
        m_cam2Button = new KeyButton(KeyCode.C, "pause/cam2-btn", "pause/cam2-btn", "click");
        m_leaveButton = new KeyButton(KeyCode.Escape, "pause/leave-btn", "pause/leave-btn", "click");
        m_resumeButton = new KeyButton(KeyCode.Space, "pause/resume-btn", "pause/resume-btn", "click");
        m_soundOffButton = new KeyButton(KeyCode.S, "pause/sound-off-btn", "pause/sound-off-btn", "click");
        m_soundOnButton = new KeyButton(KeyCode.S, "pause/sound-on-btn", "pause/sound-on-btn", "click");
        m_heading = new Label("american", "PAUSED");
    }

    internal Label Heading => m_heading;
    internal FocusTable? Focus => m_focus;

    internal Sprite Background => m_bg;
    internal KeyButton Cam1Button => m_cam1Button;
    internal KeyButton Cam2Button => m_cam2Button;
    internal KeyButton LeaveButton => m_leaveButton;
    internal KeyButton ResumeButton => m_resumeButton;
    internal KeyButton SoundOffButton => m_soundOffButton;
    internal KeyButton SoundOnButton => m_soundOnButton;

    protected override void HandleAddedToStage()
    {
        base.HandleAddedToStage();
        Game.status = StatusEnum.Pause;
        AdsController.ShowBanner();
        OptionsScreen.Instance?.ShowPauseButton(true);
        var options = OptionsScreen.Instance?.PauseButton;
        // The screen keeps its own keys; the focus adds Enter, the arrows and the gamepad.
        // Top to bottom, as the buttons stand: the options in the corner above the leave button.
        m_focus = new FocusTable("pause", 0, static () => true) { OwnKeys = true, Back = () => m_leaveButton.Press() };
        // Without an options screen the table simply starts at LEAVE.
        if (options is not null) m_focus.Add(FocusItem.Ui("OPTIONS", options));
        // The camera and sound entries look their button up through a lambda, so the focus follows
        // whichever of the pair RefreshSelection last put on the stage.
        m_focus
            .Add(FocusItem.Overlay("LEAVE", () => m_leaveButton, key: "ESC", pad: PadButton.East))
            .Add(FocusItem.Overlay("CAMERA", () => m_cam1Button.IsOnStage ? m_cam1Button : m_cam2Button, key: "C", pad: PadButton.North))
            .Add(FocusItem.Overlay("SOUND", () => m_soundOffButton.IsOnStage ? m_soundOffButton : m_soundOnButton, key: "S", pad: PadButton.LeftShoulder))
            .Add(FocusItem.Overlay("RESUME", () => m_resumeButton, key: "SPACE"), main: true);
        FocusTables.Register(m_focus);
    }

    protected override void HandleRemovedFromStage()
    {
        FocusTables.Unregister(m_focus);
        OptionsScreen.Instance?.ShowPauseButton(false);
        base.HandleRemovedFromStage();
    }

    public override void Start()
    {
        AudioManager.EnsurePlayMotor(false);

        var stage = OverlayStage;
        // Sized to the whole stage and added first, so the buttons and the heading lie over it.
        m_bg.Width = stage.Width;
        m_bg.Height = stage.Height;
        AddChild(m_bg);

        // The two buttons of a pair get the same position and are not added here; RefreshSelection
        // at the end of Start adds the right one.
        Place(m_cam1Button, -1f, 65f, HandleCam1ButtonPress);
        Place(m_cam2Button, -1f, 65f, HandleCam2ButtonPress);
        Place(m_soundOffButton, -1f, -13f, HandleSoundOffButtonPress);
        Place(m_soundOnButton, -1f, -13f, HandleSoundOnButtonPress);
        Place(m_leaveButton, -1f, 220f, HandleLeaveButtonPress);
        Place(m_resumeButton, -8f, -198f, HandleResumeButtonPress);
        AddChild(m_leaveButton);
        AddChild(m_resumeButton);
        // Under the corner's options button, above the leave button.
        m_heading.Position = new(0f, 296f);
        AddChild(m_heading);

        RefreshSelection();
    }

    /// <summary>
    /// Call once per button: a second call would subscribe the handler again, and a toggle run
    /// twice on one press cancels itself.
    /// </summary>
    private static void Place(KeyButton button, float x, float y, Action<OverlayButton> onPress)
    {
        button.Position = new(x, y);
        button.ExpandHitRect(TouchMargin);
        button.Pressed += onPress;
    }

    /// <summary>
    /// On the call from Start neither button of a pair is a child yet, so RemoveChild has to accept
    /// one that is absent.
    /// </summary>
    public void RefreshSelection()
    {
        if (CameraController.CurrentCamera == 1)
        {
            RemoveChild(m_cam2Button);
            AddChild(m_cam1Button);
        }
        else
        {
            RemoveChild(m_cam1Button);
            AddChild(m_cam2Button);
        }

        // The button pictures the present state, not what a press will do: while muted the
        // sound-off button shows, and pressing it unmutes and brings up sound-on.
        if (GamePrefs.isMuted)
        {
            RemoveChild(m_soundOnButton);
            AddChild(m_soundOffButton);
        }
        else
        {
            RemoveChild(m_soundOffButton);
            AddChild(m_soundOnButton);
        }
    }

    private void SwitchCamera()
    {
        // The broadcast comes first because RefreshSelection reads CameraController.CurrentCamera,
        // which has to have changed by then for the button to swap.
        Hermes.Broadcast(HermesEvent.SwitchCamera);
        RefreshSelection();
    }

    private void ToggleSound()
    {
        bool muted = !GamePrefs.isMuted;
        // The setting is what RefreshSelection reads, so it is written before the refresh; the
        // overlay's own mute switch is set to match.
        GamePrefs.isMuted = muted;
        OverlaySoundManager.Muted = muted;
        RefreshSelection();
    }

    private void HandleCam1ButtonPress(OverlayButton button) => SwitchCamera();

    private void HandleCam2ButtonPress(OverlayButton button) => SwitchCamera();

    private void HandleSoundOffButtonPress(OverlayButton button) => ToggleSound();

    private void HandleSoundOnButtonPress(OverlayButton button) => ToggleSound();

    /// <summary>
    /// This skips the game over screen, which is why MarketPage.StartRide clears the video reward
    /// flag itself.
    /// </summary>
    private void HandleLeaveButtonPress(OverlayButton button) => PageManager.GoToPage(Page_E.MarketPage);

    /// <summary>
    /// Unlike a start from the market, this neither calls RunEarnings.BeginRun nor broadcasts
    /// StartGame, so the run's earnings still count from its first start.
    /// </summary>
    private void HandleResumeButtonPress(OverlayButton button) => PageManager.GoToPage(Page_E.InGamePage);
}
