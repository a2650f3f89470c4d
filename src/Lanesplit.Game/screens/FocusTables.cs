namespace Lanesplit.Gameplay;

/// <summary>Every screen's focus table; the screen of the highest layer that is up takes the keys.</summary>
public static class FocusTables
{
    private static readonly List<FocusTable> s_tables = new();

    public static void Register(FocusTable table)
    {
        if (!s_tables.Contains(table)) s_tables.Add(table);
    }

    public static void Unregister(FocusTable? table)
    {
        if (table is not null) s_tables.Remove(table);
    }

    /// <summary>The table of the screen that takes the keys now, or null (riding, or nothing up).</summary>
    public static FocusTable? Active
    {
        get
        {
            FocusTable? best = null;
            for (int i = s_tables.Count - 1; i >= 0; i--)
            {
                var t = s_tables[i];
                if (t.Owner is { IsDestroyed: true })
                {
                    s_tables.RemoveAt(i);
                    continue;
                }
                // Of equal layers the one registered last wins, as it was put up last.
                if (t.IsActive && (best is null || t.Layer > best.Layer)) best = t;
            }
            return best;
        }
    }

    internal static IReadOnlyList<FocusTable> All => s_tables;

    internal static void Reset() => s_tables.Clear();
}
