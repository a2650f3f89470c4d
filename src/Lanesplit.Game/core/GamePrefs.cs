namespace Lanesplit.Gameplay;

/// <summary>Typed accessors of every saved value, with its key, kind, default and flushing.</summary>
public static class GamePrefs
{
    private const string MoneyKey = "money";
    private const string ScoreKey = "score";
    private const string BestScoreKey = "best_score";
    private const string MutedKey = "isMuted";
    private const string SelectedMotoKey = "selected_moto";
    private const string MotoKeyPrefix = "has_moto_";

    // The motorbike keys are built once; they are asked for on every market frame.
    private static readonly Dictionary<MotoEnum, string> s_motoKeys = new();

    public static int Money
    {
        get => Prefs.Get(MoneyKey, 0);
        set { Prefs.Set(MoneyKey, value); Prefs.Flush(); }
    }

    public static int Score
    {
        get => Prefs.Get(ScoreKey, 0);
        set => Prefs.Set(ScoreKey, value);
    }

    public static int BestScore
    {
        get => Prefs.Get(BestScoreKey, 0);
        set { Prefs.Set(BestScoreKey, value); Prefs.Flush(); }
    }

    public static bool isMuted
    {
        get => Prefs.Get(MutedKey, false);
        set { Prefs.Set(MutedKey, value); Prefs.Flush(); }
    }

    public static int SelectedMoto
    {
        get => Prefs.Get(SelectedMotoKey, (int)MotoEnum.Harley);
        set { Prefs.Set(SelectedMotoKey, value); Prefs.Flush(); }
    }

    public static bool GetMotoAvailable(MotoEnum moto)
    {
        if (moto == MotoEnum.Harley) return true;
        return Prefs.Get(MotoKey(moto), false);
    }

    public static void SetMotoAvailable(MotoEnum moto)
    {
        Prefs.Set(MotoKey(moto), true);
        Prefs.Flush();
    }

    /// <summary>"has_moto_" and the member name; a value outside the enumeration uses its number.</summary>
    internal static string MotoKey(MotoEnum moto)
    {
        if (!s_motoKeys.TryGetValue(moto, out var key))
        {
            key = MotoKeyPrefix + moto.ToString();
            s_motoKeys[moto] = key;
        }
        return key;
    }
}
