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

    public PausePage()
    {
        m_bg = new Sprite("common/grey-bg");
        m_cam1Button = new KeyButton(KeyCode.C, "pause/cam1-btn", "pause/cam1-btn", "click");
        m_cam2Button = new KeyButton(KeyCode.C, "pause/cam2-btn", "pause/cam2-btn", "click");
        m_leaveButton = new KeyButton(KeyCode.Escape, "pause/leave-btn", "pause/leave-btn", "click");
        m_resumeButton = new KeyButton(KeyCode.Space, "pause/resume-btn", "pause/resume-btn", "click");
        m_soundOffButton = new KeyButton(KeyCode.S, "pause/sound-off-btn", "pause/sound-off-btn", "click");
        m_soundOnButton = new KeyButton(KeyCode.S, "pause/sound-on-btn", "pause/sound-on-btn", "click");
    }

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
    }

    public override void Start()
    {
        AudioManager.EnsurePlayMotor(false);

        var stage = OverlayStage;
        m_bg.Width = stage.Width;
        m_bg.Height = stage.Height;
        AddChild(m_bg);

        Place(m_cam1Button, -1f, 65f, HandleCam1ButtonPress);
        Place(m_cam2Button, -1f, 65f, HandleCam2ButtonPress);
        Place(m_soundOffButton, -1f, -13f, HandleSoundOffButtonPress);
        Place(m_soundOnButton, -1f, -13f, HandleSoundOnButtonPress);
        Place(m_leaveButton, -1f, 220f, HandleLeaveButtonPress);
        Place(m_resumeButton, -8f, -198f, HandleResumeButtonPress);
        AddChild(m_leaveButton);
        AddChild(m_resumeButton);

        RefreshSelection();
    }

    private static void Place(KeyButton button, float x, float y, Action<OverlayButton> onPress)
    {
        button.Position = new(x, y);
        button.ExpandHitRect(TouchMargin);
        button.Pressed += onPress;
    }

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
        Hermes.Broadcast(HermesEvent.SwitchCamera);
        RefreshSelection();
    }

    private void ToggleSound()
    {
        bool muted = !GamePrefs.isMuted;
        GamePrefs.isMuted = muted;
        OverlaySoundManager.Muted = muted;
        RefreshSelection();
    }

    private void HandleCam1ButtonPress(OverlayButton button) => SwitchCamera();

    private void HandleCam2ButtonPress(OverlayButton button) => SwitchCamera();

    private void HandleSoundOffButtonPress(OverlayButton button) => ToggleSound();

    private void HandleSoundOnButtonPress(OverlayButton button) => ToggleSound();

    private void HandleLeaveButtonPress(OverlayButton button) => PageManager.GoToPage(Page_E.MarketPage);

    private void HandleResumeButtonPress(OverlayButton button) => PageManager.GoToPage(Page_E.InGamePage);
}
