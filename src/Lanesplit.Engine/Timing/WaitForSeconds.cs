namespace Lanesplit.Engine;

/// <summary>Yielded by a routine to wait a number of game seconds.</summary>
public sealed class WaitForSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> game seconds.</summary>
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>How long the wait lasts.</summary>
    public float Seconds { get; }
}

/// <summary>Yielded by a routine to wait until a condition holds (tested once a frame).</summary>
public sealed class WaitUntil
{
    /// <summary>A wait that ends on the first frame <paramref name="condition"/> is true.</summary>
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition;
    }

    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; }
}
