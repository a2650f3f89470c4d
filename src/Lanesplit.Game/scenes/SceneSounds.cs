using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The world's sound clips, made in code: engine loops, a crash and a coin chime.</summary>
internal static class SceneSounds
{
    private const int Rate = 22050;

    /// <summary>The game scene's clips, as one build of it uses them.</summary>
    internal sealed record Set(AudioClip[] Engines, AudioClip Crash, AudioClip Coin);

    /// <summary>Makes the game scene's clips: the four engines (in the bikes' order), the crash and the coin chime.
    /// Pure arithmetic, so any thread may.</summary>
    internal static Set MakeSet() => new(
        [Engine("engine_harley", 38f, 0.10f), Engine("engine_cross", 70f, 0.22f), Engine("engine_police", 48f, 0.08f), Engine("engine_race", 95f, 0.05f)],
        Crash("crash"), Coin("coin"));

    private static readonly Lock s_lock = new();
    private static Task<Set>? s_ahead;

    /// <summary>Starts making the clips on a worker thread for the next game scene built (see <see cref="Take"/>).</summary>
    public static void MakeAhead()
    {
        lock (s_lock) s_ahead = Task.Run(MakeSet);
    }

    /// <summary>The clips made ahead, waiting for them if they are not done yet, each set for one build only; a set
    /// made here when none was started.</summary>
    internal static Set Take()
    {
        Task<Set>? ahead;
        lock (s_lock)
        {
            ahead = s_ahead;
            s_ahead = null;
        }
        // The making reads no state and ends; waiting for it is never longer than making the clips here.
        return ahead?.GetAwaiter().GetResult() ?? MakeSet();
    }

    /// <summary>An engine loop: a firing pulse at <paramref name="firingHz"/> with a rumble below it. The clip holds
    /// a whole number of pulses so its end meets its start without a click.</summary>
    public static AudioClip Engine(string name, float firingHz, float roughness)
    {
        // An even count of pulses, so the rumble at half the firing rate also fits the clip exactly.
        int pulses = 2 * Math.Max(1, (int)MathF.Round(firingHz * 0.25f));
        int length = (int)MathF.Round(pulses * Rate / firingHz);
        var samples = new float[length];
        uint seed = 0x1234567u ^ (uint)name.Length * 2654435761u;
        for (int i = 0; i < length; i++)
        {
            // The pulse phase runs 0..1 once per firing, exactly that many times over the clip.
            double phase = (double)i * pulses / length % 1.0;
            float pulse = MathF.Exp(-(float)phase * 6f) * 2f - 0.35f;
            float rumble = MathF.Sin(MathF.Tau * (float)((double)i * pulses * 0.5 / length));
            float grit = (Next(ref seed) * 2f - 1f) * roughness * MathF.Exp(-(float)phase * 3f);
            samples[i] = Math.Clamp(0.35f * pulse + 0.2f * rumble + grit, -1f, 1f) * 0.7f;
        }
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>A crash: a burst of noise through a falling low-pass, with a metal clang on top.</summary>
    public static AudioClip Crash(string name)
    {
        int length = (int)(Rate * 1.2f);
        var samples = new float[length];
        uint seed = 0xC0FFEEu;
        float low = 0f;
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float noise = Next(ref seed) * 2f - 1f;
            float cutoff = 0.6f * MathF.Exp(-t * 2.5f) + 0.03f;
            low += (noise - low) * cutoff;
            float clang = MathF.Sin(MathF.Tau * 523f * t) * 0.5f + MathF.Sin(MathF.Tau * 1390f * t) * 0.3f;
            float v = low * 1.6f * MathF.Exp(-t * 2.2f) + clang * MathF.Exp(-t * 9f) * 0.4f;
            samples[i] = Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>A coin: two bright notes, the second a fourth above the first.</summary>
    public static AudioClip Coin(string name)
    {
        int length = (int)(Rate * 0.3f);
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.08f ? 988f : 1318.5f;
            float start = t < 0.08f ? 0f : 0.08f;
            float env = MathF.Exp(-(t - start) * 14f) * MathF.Min(1f, (t - start) * 400f);
            samples[i] = (MathF.Sin(MathF.Tau * f * t) * 0.8f + MathF.Sin(MathF.Tau * f * 2f * t) * 0.15f) * env * 0.6f;
        }
        return new AudioClip(name, samples, Rate);
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
