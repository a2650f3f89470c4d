using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Overlay;

namespace Lanesplit.Gameplay;

/// <summary>
/// Plays a recording through the same frame as live play: the game comes up as it was launched, its clock and the
/// state the ride began from are put back, the ride begins where the start button began it, and then each recorded
/// frame is stepped with its own frame time, its input put in place where the engine hands a frame its input, and
/// the ad answers given back where the ads facade takes them.
/// </summary>
public sealed class RidePlayback : IAdAnswers
{
    /// <summary>Frames the game gets to come up to its title before the ride is begun.</summary>
    public const int MaxWarmupFrames = 1800;

    private enum Phase { Warmup, Start, Ride, Done }

    private readonly GameHost _host;
    private readonly Recording _recording;
    private readonly FrameWriter.Reader _reader;
    private Phase _phase = Phase.Warmup;
    private int _warmFrames;
    private int _titleFrames;
    private ReplayStarter? _starter;
    private RecordedFrame _frame;
    private int _answerIndex;
    private int _played;
    private Label? _hud;

    public RidePlayback(GameHost host, Recording recording)
    {
        _host = host;
        _recording = recording;
        _reader = new FrameWriter.Reader(recording.Frames);
        host.InputTaken += OnInputTaken;
        host.FrameEnded += OnFrameEnded;
        Rides.Finished += OnFinished;
        AdsController.answers = this;
    }

    /// <summary>Puts the stored values the ride began with into the settings a replay runs on (never the player's own).</summary>
    public static void PrepareSettings(ISettingsStore store, Recording recording)
    {
        store.SetInt(GDPRUI.KEY_GDPR, 1);
        store.SetInt("money", recording.StartMoney);
        store.SetInt("best_score", recording.StartBestScore);
        store.SetInt("selected_moto", (int)recording.Moto);
        foreach (var (key, value) in recording.Options) store.SetInt(key, value);
    }

    public bool Replaying => true;

    /// <summary>The recording played.</summary>
    public Recording Recording => _recording;

    /// <summary>True once the last recorded frame has been played (or the replay stopped on a fault).</summary>
    public bool Done => _phase == Phase.Done;

    /// <summary>Why the replay stopped early or went wrong; null while it goes as recorded.</summary>
    public string? Fault { get; private set; }

    /// <summary>The ride's result as the replay reached it.</summary>
    public RideResult? Result { get; private set; }

    /// <summary>Recorded frames played so far, and in all.</summary>
    public int Played => _played;

    /// <inheritdoc cref="Played"/>
    public int Total => _recording.FrameCount;

    /// <summary>Whether the ride is being played (its warm-up is over).</summary>
    public bool Riding => _phase == Phase.Ride;

    /// <summary>The text after "REPLAY" in the corner (the speed, or that it is paused).</summary>
    public string HudNote { get; set; } = "";

    /// <summary>The frame time of the next step; null when there is nothing more to play.</summary>
    public float? NextDt()
    {
        switch (_phase)
        {
            case Phase.Warmup:
                if (_warmFrames++ > MaxWarmupFrames) return Stop("the game did not reach its title screen to begin the ride");
                if (PageManager.m_page_enum == Page_E.StartPage) _titleFrames++;
                // The title has been up a moment: the starter is put in place now and is started by the next frame.
                if (_titleFrames == 90) _starter = new GameObject(_host, "ReplayStarter").AddComponent<ReplayStarter>();
                if (_titleFrames > 90 && _starter is { HasStarted: true })
                {
                    _phase = Phase.Start;
                    _host.Time.SetClock(_recording.ClockBefore, _recording.FrameBefore);
                    _starter.Arm(_recording);
                    return _recording.StartDt;
                }
                return GameHost.DefaultHeadlessDelta;
            case Phase.Start:
                _phase = Phase.Ride;
                goto case Phase.Ride;
            case Phase.Ride:
                if (_played >= _recording.FrameCount)
                {
                    Finish();
                    return null;
                }
                try
                {
                    _frame = _reader.Next();
                }
                catch (RecordingException e)
                {
                    return Stop(e.Message);
                }
                _answerIndex = 0;
                _played++;
                return _frame.Dt;
            default:
                return null;
        }
    }

    private float? Stop(string fault)
    {
        Fault ??= fault;
        _phase = Phase.Done;
        return null;
    }

    private void Finish()
    {
        _phase = Phase.Done;
        if (!_reader.AtEnd) Fault ??= "the recording holds more frames than it says";
        if (Result is not { } got) Fault ??= "the replay did not reach the ride's results";
        else if (got != _recording.Result) Fault ??= $"the replay ended at score {got.Score}, coins {got.Coins}, distance {got.Distance:0.0}; the ride it recorded ended at score {_recording.Result.Score}, coins {_recording.Result.Coins}, distance {_recording.Result.Distance:0.0}";
    }

    public bool Take(AdAnswer kind, bool live)
    {
        if (_phase != Phase.Ride) return false;
        var answers = _reader.Answers;
        if (_answerIndex < answers.Length && answers[_answerIndex].Kind == kind) return answers[_answerIndex++].Value;
        // Every frame asks whether a video closed; anything else must have been recorded, or the replay has left the ride.
        if (kind != AdAnswer.VideoClosed) Fault ??= $"the replay asked the ad network something the ride did not ({kind}) at frame {_played}";
        return false;
    }

    private void OnInputTaken(GameHost host)
    {
        switch (_phase)
        {
            case Phase.Warmup:
                host.Input.Overwrite(InputFrame.Idle, ReadOnlySpan<Touch>.Empty);
                host.App.IsFocused = true;
                break;
            case Phase.Start:
                host.Input.Overwrite(InputFrame.Idle with { Acceleration = _recording.StartAcceleration, LastDevice = _recording.StartDevice },
                    ReadOnlySpan<Touch>.Empty);
                host.App.IsFocused = true;
                UseScreen(host, _recording.StartScreenWidth, _recording.StartScreenHeight);
                break;
            case Phase.Ride:
                host.Input.Overwrite(_frame.Input, _reader.Touches);
                host.App.IsFocused = _frame.Focused;
                UseScreen(host, _frame.ScreenWidth, _frame.ScreenHeight);
                break;
        }
    }

    // The ride's window size places its touches; a change of it crops the views anew, as the window does.
    private static void UseScreen(GameHost host, int width, int height)
    {
        if (host.App.ScreenWidth == width && host.App.ScreenHeight == height) return;
        host.App.ScreenWidth = width;
        host.App.ScreenHeight = height;
        host.FindObjectOfType<PageManager>()?.camerasInit();
    }

    private void OnFrameEnded(GameHost host)
    {
        if (_phase == Phase.Ride && _answerIndex < _reader.Answers.Length)
            Fault ??= $"the replay left an ad answer of the ride untaken at frame {_played}";
        ShowHud();
    }

    private void OnFinished(RideInfo ride, RideResult result)
    {
        if (_phase == Phase.Ride) Result = result;
    }

    /// <summary>"REPLAY" at the top, over whichever screen is shown; a paused replay, which steps no frame, calls it itself.</summary>
    public void ShowHud()
    {
        if (PageManager.m_stage is not { } stage) return;
        if (_hud is null)
        {
            _hud = new Label("american_small", "REPLAY") { Position = new Vector2(0f, 382f) };
            _lastNote = "";
        }
        if (HudNote != _lastNote)
        {
            _lastNote = HudNote;
            _hud.Text = HudNote.Length == 0 ? "REPLAY" : "REPLAY " + HudNote;
        }
        // A screen shown later goes on top; the line is put back over it.
        if (stage.ChildCount == 0 || stage.GetChildAt(stage.ChildCount - 1) != _hud) stage.AddChild(_hud);
    }

    private string _lastNote = "";

    /// <summary>Lets go of the engine and the ads facade.</summary>
    public void Detach()
    {
        _host.InputTaken -= OnInputTaken;
        _host.FrameEnded -= OnFrameEnded;
        Rides.Finished -= OnFinished;
        if (AdsController.answers == this) AdsController.answers = null;
    }
}

/// <summary>Begins a replayed ride inside a frame's updates, where the start button began the recorded one.</summary>
public sealed class ReplayStarter : Component
{
    private Recording? _armed;

    /// <summary>Whether its first frame has come, so it takes part in the next one's updates.</summary>
    internal bool HasStarted { get; private set; }

    protected override void Start() => HasStarted = true;

    internal void Arm(Recording recording) => _armed = recording;

    protected override void Update()
    {
        if (_armed is not { } r) return;
        _armed = null;
        GameOverPage.videoRewardUsed = r.StartContinueUsed;
        if (Host.FindObjectOfType<Player>() is { } player) player.SpeedPressed = r.StartSpeedPressed;
        Rides.ForceNext(r.Seed, r.Daily);
        MarketPage.StartRide(Host, r.Moto, r.Daily);
    }
}
