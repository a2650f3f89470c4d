using Lanesplit.Engine;
using Lanesplit.Overlay;
using Lanesplit.Overlay.Tweening;

namespace Lanesplit.Gameplay;

/// <summary>The screen after a crash: first, once per run and only when a video is ready, the offer to watch a
/// rewarded video and ride on; then the money, the score and the best score, an interstitial, and try again or exit.</summary>
public sealed class GameOverPage : Page
{
    /// <summary>The offer was taken and the statistics have not been shown since: the next game-over skips it.</summary>
    public static bool videoRewardUsed;

    private Sprite? m_bg;
    private OverlayButton? m_prompt;
    private OverlayButton? m_prompt2;
    private Sprite? m_money;
    private Label? m_moneyLabel;
    private Sprite? m_scores;
    private Label? m_scoreLabel;
    private Label? m_bestLabel;
    private Label? m_newBestLabel;
    private Label? m_seedLabel;
    private OverlayButton? m_exitButton;
    private OverlayButton? m_tryAgainButton;

    private Label? m_earnedLabel;
    private const float EarnedGap = 12f;
    private FocusTable? m_offerFocus;
    private FocusTable? m_statsFocus;

    // Set by the first tap on the offer: a second tap during the fade must not answer it again.
    private bool m_promptAnswered;

    internal Sprite? Background => m_bg;
    internal OverlayButton? Prompt => m_prompt;
    internal OverlayButton? Prompt2 => m_prompt2;
    internal Label? MoneyLabel => m_moneyLabel;
    internal Label? ScoreLabel => m_scoreLabel;
    internal Label? BestLabel => m_bestLabel;
    internal Label? NewBestLabel => m_newBestLabel;
    internal Label? SeedLabel => m_seedLabel;
    internal OverlayButton? ExitButton => m_exitButton;
    internal OverlayButton? TryAgainButton => m_tryAgainButton;
    internal Label? EarnedLabel => m_earnedLabel;

    /// <summary>Whether the statistics are built.</summary>
    internal bool ShowsStats => m_moneyLabel is not null;

    private static TweenManager Tweens => OverlayStage.Overlay.Tweens;

    public override void Start()
    {
        var stage = OverlayStage;
        m_bg = new Sprite("common/grey-bg") { Width = stage.Width, Height = stage.Height };
        AddChild(m_bg);
        Game.status = StatusEnum.End;
        // The offer is made only when a video can be shown; otherwise accepting it would lead nowhere.
        if (videoRewardUsed || !AdsController.RewardVideoAvailable()) showStats();
        else showPromptVideo();
        AdsController.onRewardResult = OnReward;

        // The offer answers Enter with yes and Escape with no; the results answer them with try again and exit.
        m_offerFocus = new FocusTable("offer", 0, () => m_prompt is { IsOnStage: true } && !m_promptAnswered) { Back = () => m_prompt?.Press() }
            .Add(FocusItem.Overlay("WATCH VIDEO", () => m_prompt2, useHitRect: true), main: true)
            .Add(FocusItem.Overlay("NO THANKS", () => m_prompt, useHitRect: true, key: "ESC", pad: PadButton.East));
        m_statsFocus = new FocusTable("results", 0, () => ShowsStats) { Back = () => m_exitButton?.Press() }
            .Add(FocusItem.Overlay("TRY AGAIN", () => m_tryAgainButton), main: true)
            .Add(FocusItem.Overlay("EXIT", () => m_exitButton, key: "ESC", pad: PadButton.East));
        FocusTables.Register(m_offerFocus);
        FocusTables.Register(m_statsFocus);
    }

    protected override void HandleRemovedFromStage()
    {
        FocusTables.Unregister(m_offerFocus);
        FocusTables.Unregister(m_statsFocus);
        base.HandleRemovedFromStage();
    }

    public void showPromptVideo()
    {
        m_prompt = new OverlayButton("ingame/prompt-video", "ingame/prompt-video");
        m_prompt2 = new OverlayButton("ingame/prompt-video", "ingame/prompt-video");
        m_prompt2.Alpha = 0f;
        AddChild(m_prompt);
        AddChild(m_prompt2);
        m_prompt.HitRect = new Rect(-240f, -200f, 200f, 200f);
        m_prompt2.HitRect = new Rect(0f, -300f, 280f, 300f);
        m_prompt.Pressed += HandlePromptPress;
        m_prompt2.Pressed += HandlePrompt2Press;
    }

    private void HandlePromptPress(OverlayButton button)
    {
        if (!AnswerPrompt()) return;
        FadeOutPrompts(HandleDeclineFaded);
    }

    private void HandlePrompt2Press(OverlayButton button)
    {
        if (!AnswerPrompt()) return;
        FadeOutPrompts(HandleAcceptFaded);
    }

    private bool AnswerPrompt()
    {
        if (m_promptAnswered) return false;
        m_promptAnswered = true;
        return true;
    }

    private void FadeOutPrompts(Action onFaded)
    {
        Tweens.To(m_prompt!, "alpha", 0f, 0.2f);
        Tweens.To(m_prompt2!, "alpha", 0f, 0.2f, null, onFaded);
    }

    private void HandleDeclineFaded()
    {
        RemovePrompts();
        showStats();
    }

    private void HandleAcceptFaded()
    {
        RemovePrompts();
        // A video that went away during the fade would never report back; the run's results come instead.
        if (!AdsController.RewardVideoAvailable())
        {
            showStats();
            return;
        }
        videoRewardUsed = true;
        AdsController.ShowVideoReward(0);
    }

    private void RemovePrompts()
    {
        if (m_prompt is not null) RemoveChild(m_prompt);
        if (m_prompt2 is not null) RemoveChild(m_prompt2);
    }

    public void showStats()
    {
        videoRewardUsed = false;
        m_money = new Sprite("gameover/money");
        m_moneyLabel = new Label("american", "");
        m_scores = new Sprite("gameover/scores");
        m_scoreLabel = new Label("american", "");
        m_exitButton = new OverlayButton("gameover/exit-btn", "gameover/exit-btn");
        m_tryAgainButton = new OverlayButton("gameover/try-again-btn", "gameover/try-again-btn");

        m_money.Position = new(0f, 50f);
        AddChild(m_money);
        m_moneyLabel.Position = new(0f, 0f);
        AddChild(m_moneyLabel);
        m_scores.Position = new(0f, 200f);
        AddChild(m_scores);
        m_scoreLabel.Position = new(0f, 150f);
        m_scoreLabel.AnchorX = 0.5f;
        AddChild(m_scoreLabel);
        m_exitButton.Position = new(0f, -170f);
        AddChild(m_exitButton);
        m_tryAgainButton.Position = new(0f, -60f);
        AddChild(m_tryAgainButton);

        int score = GamePrefs.Score;
        m_moneyLabel.Text = NumberText.Money(GamePrefs.Money);
        m_scoreLabel.Text = NumberText.Score(score);
        ShowBestScore(score);
        Rides.Finish();
        ShowSeed();
        if (RunEarnings.Earned is int earned)
        {
            // Beside the money total, on its right, where nothing else of the results lies.
            m_earnedLabel = new Label("american_small", "+" + NumberText.Money(earned))
            {
                Position = new(m_moneyLabel.TextWidth * 0.5f + EarnedGap, 0f),
                AnchorX = 0f,
            };
            AddChild(m_earnedLabel);
        }

        AdsController.ShowInterstitial();

        m_exitButton.Alpha = 0f;
        m_tryAgainButton.Alpha = 0f;
        Tweens.To(m_exitButton, "alpha", 1f, 0.4f);
        Tweens.To(m_tryAgainButton, "alpha", 1f, 0.4f, null, HandleStatsFadedIn);
    }

    /// <summary>The best score under the run's score; a run that beats it is saved as the new best and says so.</summary>
    private void ShowBestScore(int score)
    {
        int best = GamePrefs.BestScore;
        bool beaten = score > best;
        if (beaten)
        {
            best = score;
            GamePrefs.BestScore = best;
        }
        m_bestLabel = new Label("american_small", "BEST " + NumberText.Score(best)) { Position = new(0f, 97f) };
        AddChild(m_bestLabel);
        if (!beaten) return;
        m_newBestLabel = new Label("american_small", "NEW BEST") { Position = new(0f, 256f) };
        AddChild(m_newBestLabel);
    }

    /// <summary>The ride's traffic seed, so a ride can be named and told about; the daily ride says so.</summary>
    private void ShowSeed()
    {
        if (Rides.Last is not { } ride) return;
        string text = (ride.Daily ? "DAILY  SEED " : "SEED ") + ride.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_seedLabel = new Label("american_small", text) { Position = new(0f, -262f) };
        AddChild(m_seedLabel);
    }

    private void HandleStatsFadedIn()
    {
        m_exitButton!.Pressed += HandleExitButtonPress;
        m_tryAgainButton!.Pressed += HandleTryAgainButtonPress;
    }

    public void OnReward(bool value)
    {
        if (value) OnRewardCompleted();
        else OnRewardCancel();
        // Only this page's own handler goes; one that a newer screen installed meanwhile stays.
        if (AdsController.onRewardResult == (Action<bool>)OnReward) AdsController.onRewardResult = null;
    }

    public void OnRewardCompleted()
    {
        AdsController.videoRewardResult = "";
        Hermes.Broadcast<bool>(HermesEvent.StartGame, true);
        GameStats.continues++;
        PageManager.GoToPage(Page_E.InGamePage);
    }

    public void OnRewardCancel()
    {
        AdsController.videoRewardResult = "";
        RemovePrompts();
        showStats();
    }

    private void HandleExitButtonPress(OverlayButton button) => PageManager.GoToPage(Page_E.MarketPage);

    private void HandleTryAgainButtonPress(OverlayButton button)
    {
        // Trying again rides the same kind of ride: the day's traffic after a daily ride.
        Rides.Begin(EngineHost, (MotoEnum)GamePrefs.SelectedMoto, Rides.Last?.Daily ?? false);
        RunEarnings.BeginRun();
        Hermes.Broadcast<bool>(HermesEvent.StartGame, false);
        GameStats.runs++;
        PageManager.GoToPage(Page_E.InGamePage);
    }

    internal static void Reset() => videoRewardUsed = false;
}
