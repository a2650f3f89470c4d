using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>What a recording says about the run of the game it was made in.</summary>
/// <param name="GameVersion">The game's version.</param>
/// <param name="LaunchScene">The scene the game was launched with.</param>
/// <param name="AdsFill">The ad network's fill rate.</param>
/// <param name="AdsDelay">The ad network's load delay.</param>
public sealed record RecordingContext(string GameVersion, string LaunchScene, double AdsFill, double AdsDelay);

/// <summary>
/// Records every ride from its start to its results: the state it began from, then per frame the frame time and the
/// input as the frame read it (noted where the engine hands the frame its input) and the ad answers the game took
/// in during it (noted where the ads facade takes them). A finished ride is handed on as a <see cref="Recording"/>.
/// </summary>
/// <remarks>The frames go into one buffer made up front, so recording allocates nothing while riding.</remarks>
public sealed class RideRecorder : IAdAnswers
{
    /// <summary>Bytes of coded frames a ride may take (well over half an hour of riding); a longer ride is not kept.</summary>
    public const int FrameCapacity = 1536 * 1024;

    private readonly GameHost _host;
    private readonly RecordingContext _context;
    private readonly Action<Recording> _recorded;
    private readonly FrameWriter _writer = new(FrameCapacity);
    private bool _recording;
    private bool _skipFrameEnd;
    private float _lastDt;
    private Vector3 _lastAcceleration = new(0f, -1f, 0f);
    private InputDevice _lastDevice;
    private (int W, int H) _lastScreen = (FrameWriter.DefaultScreenWidth, FrameWriter.DefaultScreenHeight);
    private (int W, int H) _startScreen;
    private InputDevice _startDevice;
    private (string, int)[] _startOptions = Array.Empty<(string, int)>();
    private double _clockAtFrameEnd;
    private RideInfo? _ride;
    private (RideInfo Ride, RideResult Result)? _finished;
    private double _clockBefore;
    private int _frameBefore;
    private float _startDt;
    private Vector3 _startAcceleration;
    private int _startMoney, _startBest;
    private bool _startContinueUsed, _startSpeed;

    public RideRecorder(GameHost host, RecordingContext context, Action<Recording> recorded)
    {
        _host = host;
        _context = context;
        _recorded = recorded;
        host.InputTaken += OnInputTaken;
        host.FrameEnded += OnFrameEnded;
        Rides.Began += OnBegan;
        Rides.Finished += OnFinished;
        Rides.Abandoned += OnAbandoned;
        AdsController.answers = this;
    }

    /// <summary>The last recording made, for the report and the tests.</summary>
    public Recording? Last { get; private set; }

    /// <summary>Rides that were too long to keep.</summary>
    public int Dropped { get; private set; }

    public bool Replaying => false;

    public bool Take(AdAnswer kind, bool live)
    {
        // A video that has not closed is looked at every frame; only the frame it closes in matters.
        if (_recording && (live || kind != AdAnswer.VideoClosed)) _writer.AddAnswer(kind, live);
        return live;
    }

    private void OnInputTaken(GameHost host)
    {
        _lastDt = host.Time.DeltaTime;
        _lastAcceleration = host.Input.Acceleration;
        _lastDevice = host.Input.LastDevice;
        _lastScreen = (host.App.ScreenWidth, host.App.ScreenHeight);
        if (_recording) _writer.SetInput(host.Input, host.Time.DeltaTime, host.App.IsFocused, host.App.ScreenWidth, host.App.ScreenHeight);
    }

    private void OnBegan(GameHost host, RideInfo ride)
    {
        if (host != _host) return;
        _ride = ride;
        _finished = null;
        _writer.Clear();
        _recording = true;
        // The frame the ride began in is played again from its start state, not from its input.
        _skipFrameEnd = true;
        _clockBefore = _clockAtFrameEnd;
        _frameBefore = host.Time.FrameCount - 1;
        _startDt = _lastDt;
        _startAcceleration = _lastAcceleration;
        _startDevice = _lastDevice;
        _startScreen = _lastScreen;
        _startOptions = GameOptions.PlayOptions();
        _startMoney = GamePrefs.Money;
        _startBest = GamePrefs.BestScore;
        _startContinueUsed = GameOverPage.videoRewardUsed;
        _startSpeed = host.FindObjectOfType<Player>()?.SpeedPressed ?? false;
    }

    private void OnFinished(RideInfo ride, RideResult result)
    {
        if (ride == _ride && _recording) _finished = (ride, result);
    }

    private void OnAbandoned(RideInfo ride)
    {
        if (ride != _ride) return;
        _recording = false;
        _ride = null;
    }

    private void OnFrameEnded(GameHost host)
    {
        _clockAtFrameEnd = host.Time.TimeAsDouble;
        if (!_recording) return;
        if (_skipFrameEnd) _skipFrameEnd = false;
        else _writer.EndFrame();
        if (_finished is not { } done) return;
        _finished = null;
        _recording = false;
        _ride = null;
        if (_writer.Full)
        {
            Dropped++;
            return;
        }
        var recording = new Recording
        {
            GameVersion = _context.GameVersion,
            LaunchScene = _context.LaunchScene,
            AdsFill = _context.AdsFill,
            AdsDelay = _context.AdsDelay,
            Seed = done.Ride.Seed,
            Daily = done.Ride.Daily,
            Moto = done.Ride.Moto,
            StartedUtc = done.Ride.StartedUtc,
            ClockBefore = _clockBefore,
            FrameBefore = _frameBefore,
            StartDt = _startDt,
            StartAcceleration = _startAcceleration,
            StartDevice = _startDevice,
            StartScreenWidth = _startScreen.W,
            StartScreenHeight = _startScreen.H,
            Options = _startOptions,
            StartMoney = _startMoney,
            StartBestScore = _startBest,
            StartContinueUsed = _startContinueUsed,
            StartSpeedPressed = _startSpeed,
            Result = done.Result,
            Trace = RideTracker.instance?.CopyTrace() ?? new RideTrace(Array.Empty<float>(), Array.Empty<float>(), Array.Empty<float>()),
            FrameCount = _writer.Frames,
            Frames = _writer.ToArray(),
        };
        Last = recording;
        _recorded(recording);
    }

    /// <summary>Stops recording and lets go of the engine and the ads facade.</summary>
    public void Detach()
    {
        _host.InputTaken -= OnInputTaken;
        _host.FrameEnded -= OnFrameEnded;
        Rides.Began -= OnBegan;
        Rides.Finished -= OnFinished;
        Rides.Abandoned -= OnAbandoned;
        if (AdsController.answers == this) AdsController.answers = null;
    }
}
