using Lanesplit.Engine;
using Lanesplit.Overlay;
using Lanesplit.Overlay.Tweening;

namespace Lanesplit.Gameplay;

/// <summary>The riding display: score, money and speed, a full-screen invisible speed button with the pause button
/// over it, and the speed-up stage announced every 30 seconds of riding.</summary>
public sealed class InGamePage : Page
{
    /// <summary>Seconds of riding between two speed-up announcements.</summary>
    private const float SecondsPerSpeedUp = 30f;

    /// <summary>How opaque the "SPEEDING UP" notice is drawn.</summary>
    internal const float NoticeAlpha = 0.55f;

    private readonly Label m_scoreLabel;
    private readonly Label m_moneyLabel;
    private readonly Label m_speedingUpLabel;
    private readonly Sprite m_speedometer;
    private readonly Label m_speedLabel;
    private readonly KeyButton m_pauseButton;
    private readonly KeyButton m_speedButton;
    private float m_timerToLevelChange;
    private readonly Player? m_player;
    private readonly Label m_bestLabel;
    private readonly KeyCode m_pauseKey;
    private readonly bool m_throttleToggle;

    // Made once, so neither the frame's labels nor the announcement make garbage while riding.
    private readonly char[] m_text = new char[24];
    private readonly Action m_speedUpComplete;

    public InGamePage()
    {
        m_scoreLabel = new Label("american_small", "");
        m_moneyLabel = new Label("american_small", "");
        m_speedingUpLabel = new Label("american", "SPEEDING UP");
        m_speedometer = new Sprite("ingame/speedometer");
        m_speedLabel = new Label("american_small", "");
        m_pauseButton = new KeyButton(KeyCode.Escape, "ingame/pause-btn", "ingame/pause-btn");
        // The speed key is W unless the player chose another in the options.
        m_speedButton = new KeyButton(GameOptions.GetKey(ControlAction.Speed), "ingame/btn-speed", "ingame/btn-speed");
        m_pauseKey = GameOptions.GetKey(ControlAction.Pause);
        m_throttleToggle = GameOptions.ThrottleToggle;
        m_bestLabel = new Label("american_small", "BEST " + NumberText.Score(GamePrefs.BestScore));
        m_timerToLevelChange = 0f;
        m_player = EngineHost.FindObjectOfType<Player>();
        m_speedUpComplete = HandleSpeedUpComplete;
        AddEnterFrame(HandleUpdate);
    }

    /// <summary>Seconds counted toward the next announcement.</summary>
    internal float TimerToLevelChange => m_timerToLevelChange;

    internal Label ScoreLabel => m_scoreLabel;
    internal Label MoneyLabel => m_moneyLabel;
    internal Label SpeedLabel => m_speedLabel;
    internal Label SpeedingUpLabel => m_speedingUpLabel;
    internal KeyButton PauseButton => m_pauseButton;
    internal KeyButton SpeedButton => m_speedButton;
    internal Label BestLabel => m_bestLabel;

    protected override void HandleAddedToStage()
    {
        base.HandleAddedToStage();
        Game.status = StatusEnum.Play;
    }

    protected override void HandleRemovedFromStage()
    {
        base.HandleRemovedFromStage();
    }

    public override void Start()
    {
        m_scoreLabel.Position = new(-210f, 380f);
        m_scoreLabel.AnchorX = 0f;
        m_scoreLabel.AnchorY = 1f;
        AddChild(m_scoreLabel);
        m_moneyLabel.Position = new(210f, 380f);
        m_moneyLabel.AnchorX = 1f;
        m_moneyLabel.AnchorY = 1f;
        AddChild(m_moneyLabel);
        m_bestLabel.Position = new(-210f, 350f);
        m_bestLabel.AnchorX = 0f;
        m_bestLabel.AnchorY = 1f;
        m_bestLabel.Scale = 0.6f;
        AddChild(m_bestLabel);
        m_speedometer.Position = new(0f, -376f);
        AddChild(m_speedometer);
        m_speedLabel.Position = new(0f, -370f);
        AddChild(m_speedLabel);

        m_speedingUpLabel.Position = new(0f, 0f);
        // Drawn see-through, so the cars on the road behind the notice stay in sight.
        m_speedingUpLabel.Alpha = NoticeAlpha;
        AddChild(m_speedingUpLabel);
        m_speedingUpLabel.Scale = 0f;

        var stage = OverlayStage;
        m_speedButton.Height = stage.Height;
        m_speedButton.Width = stage.Width;
        m_speedButton.Alpha = 0f;
        AddChild(m_speedButton);
        m_speedButton.Pressed += HandleSpeedButtonPress;
        m_speedButton.Released += HandleSpeedButtonRelease;
        m_speedButton.ReleasedOutside += HandleSpeedButtonReleaseOutside;

        // Added last, so a touch on it is its own and not the full-screen speed button's underneath.
        m_pauseButton.Position = new(-198f, -362f);
        m_pauseButton.Pressed += HandlePauseButtonPress;
        AddChild(m_pauseButton);

        // A key or finger held down on the screen this one replaced was let go with that screen: every ride starts
        // with the speed button up until it is pressed again here.
        if (m_player is not null) m_player.SpeedPressed = false;
    }

    private void HandleUpdate(float dt)
    {
        if (Game.status != StatusEnum.Play) return;
        PadAndBoundKeys();
        var text = m_text.AsSpan();
        m_speedLabel.SetText(text[..NumberText.Speed(text, m_player?.Speed ?? 0f)]);
        m_moneyLabel.SetText(text[..NumberText.Money(text, GamePrefs.Money)]);
        m_scoreLabel.SetText(text[..NumberText.Score(text, GamePrefs.Score)]);
        SpeedUpTimer(dt);
    }

    private void SpeedUpTimer(float dt)
    {
        if (m_player is { HasHit: true })
        {
            // A wrecked ride neither counts toward its next stage nor shows the notice over the wreck.
            if (OverlayStage.Overlay.Tweens.KillTweensOf(m_speedingUpLabel) > 0) m_speedingUpLabel.Scale = 0f;
            return;
        }
        m_timerToLevelChange += dt;
        if (m_timerToLevelChange > SecondsPerSpeedUp)
        {
            m_timerToLevelChange = 0f;
            OverlayStage.Overlay.Tweens.To(m_speedingUpLabel, "scale", 1f, 2.5f, Ease.ElasticOut, m_speedUpComplete);
        }
    }

    private void HandleSpeedUpComplete()
    {
        m_speedingUpLabel.Scale = 0f;
        // The limits of a ride that has crashed meanwhile stay where they were.
        if (m_player is { HasHit: false }) m_player.SpeedUp();
    }

    /// <summary>The gamepad's speed and pause buttons, and the pause key the player chose, beside the screen's own keys.</summary>
    private void PadAndBoundKeys()
    {
        var input = EngineHost.Input;
        bool speedDown = input.GetPadButtonDown(PadButton.South) || input.GetPadButtonDown(PadButton.RightTrigger);
        bool speedUp = input.GetPadButtonUp(PadButton.South) || input.GetPadButtonUp(PadButton.RightTrigger);
        if (speedDown) m_speedButton.Press();
        if (speedUp && !input.GetPadButton(PadButton.South) && !input.GetPadButton(PadButton.RightTrigger)) m_speedButton.Release();
        if (input.GetPadButtonDown(PadButton.Start) || input.GetKeyDown(m_pauseKey)) m_pauseButton.Press();
    }

    private void HandleSpeedButtonPress(OverlayButton button)
    {
        if (m_player is null) return;
        // With the throttle on toggle, each press switches speeding on or off and letting go changes nothing.
        m_player.SpeedPressed = !m_throttleToggle || !m_player.SpeedPressed;
    }

    private void HandleSpeedButtonRelease(OverlayButton button)
    {
        if (m_player is not null && !m_throttleToggle) m_player.SpeedPressed = false;
    }

    private void HandleSpeedButtonReleaseOutside(OverlayButton button)
    {
        if (m_player is not null && !m_throttleToggle) m_player.SpeedPressed = false;
    }

    private void HandlePauseButtonPress(OverlayButton button) => PageManager.GoToPage(Page_E.PausePage);
}
