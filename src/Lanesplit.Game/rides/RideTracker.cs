using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>Follows the ride under way: the distance ridden from its start (across loop points), the coins, the
/// continues and the crash, and a trace of distance and lane over time that a ghost of the ride can follow.</summary>
public sealed class RideTracker : Component
{
    /// <summary>Seconds between two points of the trace.</summary>
    public const float TraceStep = 0.1f;

    /// <summary>Points the trace holds at most (20 minutes and its crashes); a longer ride's ghost stops where its trace ends.</summary>
    public const int TraceCapacity = 16000;

    /// <summary>A change of a frame's step (in metres) from the last one's that is taken as a jolt and gets a point of its own.</summary>
    private const float JoltStep = 0.03f;

    public static RideTracker? instance;

    private Player? m_player;
    private RideInfo? m_ride;
    private double m_distance;
    private float m_lastZ;
    private bool m_wasHit;
    private float m_crashX;
    private double m_crashDistance;
    private int m_coinsAtStart;
    private int m_continuesAtStart;
    private int m_nextTracePoint;
    private int m_traceCount;
    private float m_lastStep;
    private double m_prevT = -1, m_prevDistance;
    private float m_prevX;

    // Made once: the trace of a ride is written every tenth of a second and must not allocate as it grows.
    private readonly float[] m_traceSeconds = new float[TraceCapacity];
    private readonly float[] m_traceDistance = new float[TraceCapacity];
    private readonly float[] m_traceX = new float[TraceCapacity];

    /// <summary>Distance ridden since the ride began.</summary>
    public double Distance => m_distance;

    /// <summary>Game seconds since the ride began; 0 between rides.</summary>
    public double RideSeconds => m_ride is null ? 0 : Host.Time.TimeAsDouble - m_ride.StartTime;

    /// <summary>Whether a ride is being followed.</summary>
    public bool Riding => m_ride is not null;

    /// <summary>Points written to the trace of the ride under way.</summary>
    public int TraceCount => m_traceCount;

    /// <summary>Copies the trace of the ride so far.</summary>
    public RideTrace CopyTrace() => new(m_traceSeconds.AsSpan(0, m_traceCount).ToArray(), m_traceDistance.AsSpan(0, m_traceCount).ToArray(),
        m_traceX.AsSpan(0, m_traceCount).ToArray());

    protected override void Awake()
    {
        instance = this;
        m_player = Host.FindObjectOfType<Player>();
        Hermes.AddListener<float>(HermesEvent.LoopPointReached, LoopPointReached);
    }

    protected override void OnDestroy()
    {
        Hermes.RemoveListener<float>(HermesEvent.LoopPointReached, LoopPointReached);
        if (instance == this) instance = null;
    }

    internal void BeginRide(RideInfo ride)
    {
        m_ride = ride;
        m_distance = 0;
        // The rider is put back at its start as the run starts, which happens right after this.
        m_lastZ = m_player?.startPosition.Z ?? 0f;
        m_wasHit = false;
        m_crashX = 0f;
        m_crashDistance = 0;
        m_coinsAtStart = GameStats.coinsCollected;
        m_continuesAtStart = GameStats.continues;
        m_traceCount = 0;
        m_nextTracePoint = 0;
        m_lastStep = 0f;
        m_prevT = -1;
    }

    internal RideResult Result(RideInfo ride)
    {
        var result = new RideResult(GamePrefs.Score, GameStats.coinsCollected - m_coinsAtStart, Math.Round(m_distance, 3), m_crashX,
            Math.Round(m_crashDistance, 3), GameStats.continues - m_continuesAtStart, Math.Round(Host.Time.TimeAsDouble - ride.StartTime, 4),
            Host.Time.FrameCount - ride.StartFrame);
        if (m_ride == ride) m_ride = null;
        return result;
    }

    protected override void Update()
    {
        if (m_ride is null || m_player is null || m_player.IsDestroyed) return;
        if (Rides.Current != m_ride)
        {
            m_ride = null;
            return;
        }
        // Leaving the run for the market or the title gives it up.
        if (Game.status is StatusEnum.Market or StatusEnum.None)
        {
            m_ride = null;
            Rides.Abandon();
            return;
        }
        var p = m_player.Transform.Position;
        float step = p.Z - m_lastZ;
        m_distance += step;
        m_lastZ = p.Z;
        // A crash stops the rider at once: between two even points a ghost would drift past that, so it gets its own.
        bool jolt = MathF.Abs(step - m_lastStep) > JoltStep;
        m_lastStep = step;
        bool hit = m_player.HasHit;
        if (hit && !m_wasHit)
        {
            m_crashX = p.X;
            m_crashDistance = m_distance;
        }
        m_wasHit = hit;
        double t = Host.Time.TimeAsDouble - m_ride.StartTime;
        if (jolt && m_prevT >= 0 && (m_traceCount == 0 || m_traceSeconds[m_traceCount - 1] < (float)m_prevT))
        {
            // The frame before the jolt ends the straight stretch, so the ghost stops where the rider stopped.
            AddPoint(m_prevT, m_prevDistance, m_prevX);
        }
        if (t >= m_nextTracePoint * (double)TraceStep || jolt)
        {
            AddPoint(t, m_distance, p.X);
            m_nextTracePoint = (int)Math.Floor(t / TraceStep) + 1;
        }
        m_prevT = t;
        m_prevDistance = m_distance;
        m_prevX = p.X;
    }

    private void AddPoint(double t, double distance, float x)
    {
        if (m_traceCount >= TraceCapacity) return;
        m_traceSeconds[m_traceCount] = (float)t;
        m_traceDistance[m_traceCount] = (float)distance;
        m_traceX[m_traceCount] = x;
        m_traceCount++;
    }

    private void LoopPointReached(float distance) => m_lastZ -= distance;
}
