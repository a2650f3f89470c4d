using System.Diagnostics;

namespace Lanesplit.Desktop;

/// <summary>Per-frame timings and allocation figures of a run, for the report.</summary>
internal sealed class RunStats
{
    // Counted in fixed buckets, not kept: memory stays flat however long the run.
    private readonly FrameTimeHistogram _simMicros = new();
    private readonly FrameTimeHistogram _renderMillis = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private long _allocStart;
    private int _allocFrames;
    private long _allocBytes;
    private int _gen0Start;

    public const int WarmupFrames = 120;

    /// <summary>Game seconds of riding left out before steady riding is counted.</summary>
    public double WarmupRidingSeconds { get; set; } = 20.0;

    private double _warmRiding;

    public RunStats()
    {
        _gen0Start = GC.CollectionCount(0);
    }

    /// <summary>Milliseconds from process start to the first frame presented in the window (-1 where unknown); null until then.</summary>
    public double? StartupMillis { get; set; }

    /// <summary>Milliseconds from process start to the first frame presented with the title screen up (-1 where
    /// unknown); null while the title has not been on screen. A launch that starts on the consent screen puts that up
    /// first, so this comes at least a frame after <see cref="StartupMillis"/>.</summary>
    public double? TitleMillis { get; set; }

    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    /// <summary>The longest time between two pictures on screen across a scene load (the load and the new scene's
    /// first drawing); null while no scene has been loaded between two pictures.</summary>
    public double? LongestSceneSwitchMillis { get; private set; }

    /// <summary>The longest time between two pictures on screen during the run's first ride, from the frame it starts
    /// to the one it ends (a pause is part of it); null before any ride.</summary>
    public double? LongestFirstRideMillis { get; private set; }

    // 0 before the first ride, 1 during it, 2 after it.
    private int _firstRide;

    /// <summary>Counts the time since the last picture on screen when the next is shown: <paramref name="sceneLoaded"/>
    /// when a scene was loaded in between, <paramref name="riding"/> when the picture is of a ride.</summary>
    public void NoteShown(double millis, bool sceneLoaded, bool riding)
    {
        if (sceneLoaded) LongestSceneSwitchMillis = Math.Max(LongestSceneSwitchMillis ?? 0, millis);
        if (_firstRide == 0 && riding) _firstRide = 1;
        else if (_firstRide == 1 && !riding) _firstRide = 2;
        if (_firstRide == 1) LongestFirstRideMillis = Math.Max(LongestFirstRideMillis ?? 0, millis);
    }

    public int Gen0Collections => GC.CollectionCount(0) - _gen0Start;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Read with the run's other figures, as one of them.")]
    public double PeakWorkingSetMB
    {
        get
        {
            using var p = Process.GetCurrentProcess();
            return p.PeakWorkingSet64 / (1024.0 * 1024.0);
        }
    }

    /// <summary>Time only the frames of steady riding (the benchmark's ride), not menus, crashes and loading.</summary>
    public bool SimOnlySteady { get; init; }

    private bool _lastSteady;

    public void AddSim(double micros)
    {
        if (SimOnlySteady && !_lastSteady) return;
        _simMicros.Add(micros);
    }

    public void AddRender(double millis)
    {
        // The benchmark times the drawing of its ride, as it times the ride's simulation.
        if (SimOnlySteady && !_lastSteady) return;
        _renderMillis.Add(millis);
    }

    /// <summary>Marks the start of a frame's allocation count.</summary>
    /// <summary>
    /// Times the simulation of each of <paramref name="host"/>'s frames and counts what it allocates; the drawing's
    /// time, as <paramref name="drawMicros"/> tells it after the frame, is taken off and counted on its own.
    /// </summary>
    public void Measure(Lanesplit.Engine.GameHost host, Func<double>? drawMicros = null)
    {
        var sw = new Stopwatch();
        host.Hooks.SimulationBegins = () =>
        {
            BeginAlloc();
            sw.Restart();
        };
        host.Hooks.SimulationEnds = () =>
        {
            sw.Stop();
            EndAlloc(host.Time.FrameCount, host.Time.DeltaTime);
            double draw = drawMicros?.Invoke() ?? 0.0;
            AddSim(sw.Elapsed.TotalMicroseconds - draw);
            if (draw > 0) AddRender(draw / 1000.0);
        };
    }

    public void BeginAlloc() => _allocStart = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Which frames count as steady riding; by default every frame after the warm-up.</summary>
    public Func<bool>? IsSteady { get; set; }

    /// <summary>Game seconds counted as steady riding.</summary>
    public double SteadySeconds { get; private set; }

    /// <summary>Frames counted as steady riding.</summary>
    public int SteadyFrames => _allocFrames;

    /// <summary>Ends a frame's allocation count; frames while the game warms up, or not riding steadily, are left out.</summary>
    public void EndAlloc(int frame, float dt)
    {
        _lastSteady = false;
        if (frame <= WarmupFrames) return;
        if (IsSteady is { } steady && !steady()) return;
        // The first seconds of riding fill the traffic's pools of recycled cars and coins; steady riding comes after.
        if (_warmRiding < WarmupRidingSeconds)
        {
            _warmRiding += dt;
            return;
        }
        SteadySeconds += dt;
        _lastSteady = true;
        _allocBytes += GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _allocFrames++;
    }

    public double AllocatedBytesPerFrame => _allocFrames == 0 ? 0 : (double)_allocBytes / _allocFrames;

    public FrameTimeHistogram SimMicros => _simMicros;

    public FrameTimeHistogram RenderMillis => _renderMillis;

    public static double Percentile(FrameTimeHistogram values, double p) => values.Percentile(p);

    public static double Max(FrameTimeHistogram values) => values.Max;
}
