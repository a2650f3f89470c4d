namespace Lanesplit.Gameplay;

/// <summary>The money a run has brought in so far: the saved money now less what it was when the run began.</summary>
public static class RunEarnings
{
    private static int s_startMoney = -1;

    /// <summary>A new run begins (from the market or by trying again); a continued run keeps its start.</summary>
    public static void BeginRun() => s_startMoney = GamePrefs.Money;

    /// <summary>What this run earned, or null when no run was begun in this process.</summary>
    public static int? Earned => s_startMoney < 0 ? null : Math.Max(0, GamePrefs.Money - s_startMoney);

    internal static void Reset() => s_startMoney = -1;
}
