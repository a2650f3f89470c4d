using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Desktop.Diagnostics;

/// <summary>Checks the game's invariants after every frame; the first broken one stops the run.</summary>
internal sealed class InvariantWatch
{
    private readonly GameInvariants _rules = new();

    public InvariantWatch(GameHost host)
    {
        host.FrameEnded += Check;
    }

    /// <summary>True once a rule was broken.</summary>
    public bool Broken { get; private set; }

    /// <summary>Rules broken (0 or 1: the run stops at the first).</summary>
    public int Violations { get; private set; }

    /// <summary>The rule that stopped the run.</summary>
    public InvariantViolation? First { get; private set; }

    private void Check(GameHost host)
    {
        if (Broken) return;
        var v = _rules.Check(host);
        if (v is null) return;
        Broken = true;
        Violations++;
        First = v;
        Console.Error.WriteLine($"lanesplit: invariant broken at frame {host.Time.FrameCount} ({host.Time.TimeAsDouble:0.###} s): {v}");
    }
}
