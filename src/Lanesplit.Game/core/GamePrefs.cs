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

    /// <summary>Money adds up without wrapping: past the largest number it stays there.</summary>
    public static int SaturatingAdd(int money, int amount)
    {
        long sum = (long)money + amount;
        return (int)Math.Clamp(sum, 0L, int.MaxValue);
    }

    /// <summary>
    /// Brings stored values outside their ranges (a damaged or hand-edited file) back into them, once when the
    /// settings are opened and before anything reads them: money and scores are never below 0.
    /// </summary>
    internal static void ClampStored(Lanesplit.Engine.ISettingsStore settings)
    {
        foreach (var key in s_atLeastZero)
            if (settings.HasKey(key) && settings.GetInt(key, 0) < 0) settings.SetInt(key, 0);
    }

    private static readonly string[] s_atLeastZero = { MoneyKey, ScoreKey, BestScoreKey };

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
