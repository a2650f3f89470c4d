namespace Lanesplit.Gameplay;

/// <summary>A ride's distance and lane over its time, sampled every <see cref="RideTracker.TraceStep"/> seconds.</summary>
public sealed class RideTrace
{
    public RideTrace(float[] seconds, float[] distance, float[] x)
    {
        if (seconds.Length != distance.Length || seconds.Length != x.Length) throw new ArgumentException("A trace's columns differ in length.");
        Seconds = seconds;
        Distance = distance;
        X = x;
    }

    public float[] Seconds { get; }
    public float[] Distance { get; }
    public float[] X { get; }
    public int Count => Seconds.Length;

    /// <summary>Distance and lane at <paramref name="t"/> seconds, between the two points around it; false past its end.</summary>
    /// <param name="t">Seconds since the ride began.</param>
    /// <param name="hint">Where the last look-up ended; look-ups move forward in time, so it makes each one short.</param>
    public bool At(double t, ref int hint, out double distance, out float x)
    {
        distance = 0;
        x = 0;
        int n = Count;
        if (n == 0 || t > Seconds[n - 1] || t < 0) return false;
        if (hint < 0 || hint >= n || Seconds[hint] > t) hint = 0;
        while (hint + 1 < n && Seconds[hint + 1] <= t) hint++;
        if (hint + 1 >= n)
        {
            distance = Distance[hint];
            x = X[hint];
            return true;
        }
        double t0 = Seconds[hint], t1 = Seconds[hint + 1];
        double f = t1 > t0 ? (t - t0) / (t1 - t0) : 0;
        distance = Distance[hint] + (Distance[hint + 1] - Distance[hint]) * f;
        x = (float)(X[hint] + (X[hint + 1] - X[hint]) * f);
        return true;
    }
}
