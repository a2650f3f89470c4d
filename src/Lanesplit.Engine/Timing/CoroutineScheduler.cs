/*
 * Steps iterator-based routines on behalf of components. Start runs a routine at once up to its
 * first wait, and ResumeDue, meant to run once a frame, picks up those whose wait is over. Advance
 * moves a routine on and records its next wait in the Coroutine's own fields, which IsDue later
 * tests against the host's frame count and game time. Stopping sets IsFinished as well as removing
 * the routine from the running list, because a pass under way works from a copy.
 */
using System.Collections;

namespace Lanesplit.Engine;

/// <summary>Runs the routines of one engine instance; waits count game seconds.</summary>
public sealed class CoroutineScheduler
{
    private readonly GameHost _host;
    private readonly List<Coroutine> _running = new();
    private Coroutine[] _snapshot = new Coroutine[16];

    internal CoroutineScheduler(GameHost host)
    {
        _host = host;
    }

    /// <summary>Number of routines that have not finished.</summary>
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed) throw new InvalidOperationException("A destroyed component cannot start a routine.");
        var co = new Coroutine(owner, routine);
        // Listed before its first step, so a routine that ends or is stopped during that step is
        // removed properly; the caller may get back one already finished.
        _running.Add(co);
        // A routine runs at once up to its first wait.
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsFinished = true;
        _running.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        // Walks backwards, so RemoveAt shifts only entries already visited.
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsFinished = true;
                _running.RemoveAt(i);
            }
        }
    }

    /// <summary>Resumes every routine whose wait has ended (the frame's coroutine phase).</summary>
    internal void ResumeDue()
    {
        int n = _running.Count;
        // Routines may start or stop others while they run, so the pass walks a copy; one started
        // meanwhile waits for the next pass. Growth at least doubles: 17 routines turn 16 slots
        // into 32.
        if (_snapshot.Length < n) _snapshot = new Coroutine[Math.Max(n, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot, 0);
        for (int i = 0; i < n; i++)
        {
            var co = _snapshot[i];
            // Clears the slot so the reused array does not keep finished routines alive.
            _snapshot[i] = null!;
            if (co.IsFinished) continue;
            // A disabled owner only holds its routines back; ResumeAt is an absolute time, so a
            // wait can run out meanwhile.
            if (!co.Owner.IsActiveAndEnabled) continue;
            if (!IsDue(co)) continue;
            Advance(co);
        }
    }

    private bool IsDue(Coroutine co)
    {
        if (co.AwaitedRoutine is not null)
        {
            if (!co.AwaitedRoutine.IsFinished) return false;
            co.AwaitedRoutine = null;
            return true;
        }
        if (co.Until is not null)
        {
            if (!co.Until()) return false;
            co.Until = null;
            return true;
        }
        if (co.ResumeFrame > _host.Time.FrameCount) return false;
        // A tiny tolerance, so that a wait of 2 s stepped in 1/60 s frames ends on the 120th frame.
        return _host.Time.TimeAsDouble + 1e-9 >= co.ResumeAt;
    }

    private void Advance(Coroutine co)
    {
        while (true)
        {
            // The step just run may have stopped this very routine.
            if (co.IsFinished) return;
            var top = co.Stack.Peek();
            if (!top.MoveNext())
            {
                // A finished nested iterator hands back to its parent within the same frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.IsFinished = true;
                    _running.Remove(co);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Wait(co, 0.0);
                    return;
                case WaitForSeconds w:
                    Wait(co, w.Seconds);
                    return;
                case WaitUntil u:
                    co.ResumeFrame = _host.Time.FrameCount + 1;
                    co.ResumeAt = 0;
                    co.Until = u.Condition;
                    return;
                case Coroutine other:
                    co.AwaitedRoutine = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    Wait(co, 0.0);
                    return;
            }
        }
    }

    private void Wait(Coroutine co, double seconds)
    {
        // Even a wait of zero resumes on a later frame, never in the one that yielded.
        co.ResumeFrame = _host.Time.FrameCount + 1;
        co.ResumeAt = _host.Time.TimeAsDouble + seconds;
    }
}
