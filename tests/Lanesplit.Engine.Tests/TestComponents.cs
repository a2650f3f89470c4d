/*
 * Holds components that the engine tests attach to objects to observe the host from inside:
 * Recorder logs lifecycle calls and Waiter times a coroutine. Recorder.Log is static, so every
 * Recorder in the process writes to one list, and a test that reads it has to clear it first.
 */
using System.Collections;
using Lanesplit.Engine;

namespace Lanesplit.Engine.Tests;

/// <summary>Writes every lifecycle call into a shared log, with the frame number.</summary>
public sealed class Recorder : Component
{
    public static List<string> Log { get; } = new();
    public string tag = "r";
    public int tuning = 1;
    public GameObject? link;
    public Recorder? peer;
    public Action<Recorder>? onUpdate;
    private int m_private = 7;

    public int PrivateValue => m_private;
    public void SetPrivate(int v) => m_private = v;

    private string F => $"{Host.Time.FrameCount}";
    /// <summary>
    /// Tuning is read at the moment of waking: a default Recorder woken at frame count 3 writes
    /// "r.Awake@3:1".
    /// </summary>
    protected override void Awake() => Log.Add($"{tag}.Awake@{F}:{tuning}");
    protected override void Start() => Log.Add($"{tag}.Start@{F}");
    protected override void Update()
    {
        // Logged before the callback, so entries the callback causes come after this one.
        Log.Add($"{tag}.Update@{F}");
        onUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Log.Add($"{tag}.LateUpdate@{F}");
    protected override void OnDestroy() => Log.Add($"{tag}.OnDestroy@{F}");
}

/// <summary>Starts a routine that waits, and notes the frame and time it resumed.</summary>
public sealed class Waiter : Component
{
    public float seconds = 2f;
    /// <summary>
    /// Stays -1 until the wait is over, which tells "not resumed" from a resume in frame 0.
    /// </summary>
    public int resumedFrame = -1;
    public double resumedTime = -1;
    public bool started;

    protected override void Start() => StartCoroutine(Wait());

    private IEnumerator Wait()
    {
        started = true;
        yield return new WaitForSeconds(seconds);
        resumedFrame = Host.Time.FrameCount;
        resumedTime = Host.Time.TimeAsDouble;
    }
}
