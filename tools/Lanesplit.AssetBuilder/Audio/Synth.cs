using Lanesplit.AssetBuilder.Output;

namespace Lanesplit.AssetBuilder.Audio;

/// <summary>A tiny fixed-seed generator, so every build synthesises the same noise.</summary>
public sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state / (float)uint.MaxValue) * 2f - 1f;
    }
}

/// <summary>Building blocks for the game's sounds; all times in seconds, all output at 44100 Hz.</summary>
public static class Synth
{
    public const int Rate = Wav.SampleRate;
    private const float Tau = MathF.PI * 2;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    /// <summary>Adds a tone whose frequency glides from f0 to f1, shaped by an attack and an exponential decay.</summary>
    public static void Tone(float[] buf, float start, float length, float f0, float f1, float amp,
        float attack = 0.003f, float decay = 0.1f, Func<float, float>? wave = null)
    {
        wave ??= MathF.Sin;
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = f0 + (f1 - f0) * (i / (float)n);
            phase += Tau * f / Rate;
            float env = MathF.Min(1, t / attack) * MathF.Exp(-t / decay);
            // A short fade at the very end so no tone stops on a click.
            float tail = MathF.Min(1, (n - i) / (0.004f * Rate));
            buf[s0 + i] += amp * env * tail * wave((float)(phase % Tau));
        }
    }

    /// <summary>A soft square: rich but not harsh.</summary>
    public static float SoftSquare(float phase) => MathF.Tanh(3f * MathF.Sin(phase));

    /// <summary>Adds filtered noise with an exponential decay.</summary>
    public static void NoiseBurst(float[] buf, float start, float length, float amp, float decay, float lowpass, Noise rng)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float a = OnePoleCoefficient(lowpass), y = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            y += a * (rng.Next() - y);
            float tail = MathF.Min(1, (n - i) / (0.004f * Rate));
            buf[s0 + i] += amp * MathF.Exp(-t / decay) * tail * y;
        }
    }

    public static float OnePoleCoefficient(float cutoff) => 1f - MathF.Exp(-Tau * cutoff / Rate);

    public static void LowPass(float[] buf, float cutoff)
    {
        float a = OnePoleCoefficient(cutoff), y = 0;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>
    /// One-pole low-pass run over a loop: a first lap settles the filter, the second lap writes,
    /// so the end of the buffer flows into its start.
    /// </summary>
    public static void LowPassLoop(float[] buf, float cutoff)
    {
        float a = OnePoleCoefficient(cutoff), y = 0;
        foreach (float x in buf) y += a * (x - y);
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>High-pass over a loop (removes the DC that uneven pulses leave).</summary>
    public static void HighPassLoop(float[] buf, float cutoff)
    {
        var low = (float[])buf.Clone();
        LowPassLoop(low, cutoff);
        for (int i = 0; i < buf.Length; i++) buf[i] -= low[i];
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalise(float[] buf, float peak)
    {
        float max = 0;
        foreach (float s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0)
            for (int i = 0; i < buf.Length; i++) buf[i] *= peak / max;
        return buf;
    }

    /// <summary>Short fades at both ends of a one-shot sound.</summary>
    public static float[] Fade(float[] buf, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = (int)(fadeIn * Rate), b = (int)(fadeOut * Rate);
        for (int i = 0; i < a && i < buf.Length; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b && i < buf.Length; i++) buf[buf.Length - 1 - i] *= i / (float)b;
        return buf;
    }
}
