namespace Lanesplit.AssetBuilder.Audio;

/// <summary>One sound the game plays by name.</summary>
public sealed record SoundDef(string Name, bool Loop, Func<float[]> Make);

/// <summary>Every sound of the game, synthesised.</summary>
public static class Sounds
{
    /// <summary>Length of the engine loops: one second holds a whole number of every engine's cycles.</summary>
    public const float EngineLoopSeconds = 1f;

    // Heavy V-twin: slow uneven "potato" beat, deep and soft.
    private static readonly EngineVoice Harley = new(12, [0f, 0.4375f], 62, 0.022f, 0.45f, 900, 700, 0, 41, 0.18f);
    // Big single: one sharp bang per cycle, raspy.
    private static readonly EngineVoice Cross = new(30, [0f], 150, 0.008f, 0.9f, 4000, 3200, 0, 42, 0.25f);
    // Touring four: smooth even hum with a little gear whine.
    private static readonly EngineVoice Police = new(22, [0f, 0.25f, 0.5f, 0.75f], 110, 0.009f, 0.35f, 2200, 1600, 0.05f, 43, 0.08f);
    // Sports four: high, even and bright, with an intake howl.
    private static readonly EngineVoice Race = new(38, [0f, 0.25f, 0.5f, 0.75f], 240, 0.005f, 0.5f, 6000, 5000, 0.12f, 44, 0.06f);

    public static IReadOnlyList<SoundDef> All { get; } =
    [
        new("click", false, Click),
        new("buy", false, Buy),
        new("unavailable", false, Unavailable),
        new("coin", false, Coin),
        new("crash", false, Crash),
        new("engine_harley", true, () => Engine(Harley)),
        new("engine_cross", true, () => Engine(Cross)),
        new("engine_police", true, () => Engine(Police)),
        new("engine_race", true, () => Engine(Race)),
    ];

    private static float[] Click()
    {
        var b = Synth.Buffer(0.06f);
        Synth.Tone(b, 0, 0.05f, 1800, 1200, 0.6f, 0.0008f, 0.012f);
        Synth.NoiseBurst(b, 0, 0.02f, 0.35f, 0.004f, 6000, new Noise(11));
        return Synth.Fade(Synth.Normalise(b, 0.7f), 0.0005f, 0.005f);
    }

    private static float[] Buy()
    {
        // Cash-register "ka-ching": a metallic tick, then two bright bell notes.
        var b = Synth.Buffer(0.7f);
        Synth.NoiseBurst(b, 0, 0.05f, 0.4f, 0.01f, 5000, new Noise(21));
        foreach (var (start, f) in new[] { (0.04f, 1318.5f), (0.13f, 1975.5f) })
        {
            Synth.Tone(b, start, 0.55f, f, f, 0.45f, 0.002f, 0.18f);
            Synth.Tone(b, start, 0.4f, f * 2.76f, f * 2.76f, 0.12f, 0.002f, 0.06f);
            Synth.Tone(b, start, 0.3f, f * 5.4f, f * 5.4f, 0.05f, 0.001f, 0.03f);
        }
        return Synth.Fade(Synth.Normalise(b, 0.75f));
    }

    private static float[] Unavailable()
    {
        // Two falling low buzzes: "nuh-uh".
        var b = Synth.Buffer(0.36f);
        Synth.Tone(b, 0, 0.15f, 220, 200, 0.5f, 0.004f, 0.2f, Synth.SoftSquare);
        Synth.Tone(b, 0.17f, 0.18f, 175, 150, 0.5f, 0.004f, 0.2f, Synth.SoftSquare);
        Synth.LowPass(b, 1800);
        return Synth.Fade(Synth.Normalise(b, 0.7f));
    }

    private static float[] Coin()
    {
        var b = Synth.Buffer(0.42f);
        Synth.Tone(b, 0, 0.08f, 987.8f, 987.8f, 0.4f, 0.001f, 0.3f, Synth.SoftSquare);
        Synth.Tone(b, 0.075f, 0.34f, 1318.5f, 1318.5f, 0.4f, 0.001f, 0.12f, Synth.SoftSquare);
        Synth.Tone(b, 0.075f, 0.3f, 2637f, 2637f, 0.1f, 0.001f, 0.07f);
        Synth.LowPass(b, 7000);
        return Synth.Fade(Synth.Normalise(b, 0.7f));
    }

    private static float[] Crash()
    {
        var b = Synth.Buffer(1.4f);
        var rng = new Noise(31);
        Synth.Tone(b, 0, 0.5f, 90, 35, 0.9f, 0.002f, 0.16f);                    // body thump
        Synth.NoiseBurst(b, 0, 1.3f, 0.9f, 0.28f, 2500, rng);                      // crunch
        Synth.NoiseBurst(b, 0, 0.3f, 0.6f, 0.05f, 9000, rng);                      // glass and plastic
        foreach (var (t, f) in new[] { (0.0f, 523f), (0.09f, 731f), (0.21f, 389f), (0.38f, 612f) })
        {
            // Inharmonic partials ring like bent metal.
            Synth.Tone(b, t, 0.6f, f, f * 0.97f, 0.22f, 0.001f, 0.09f);
            Synth.Tone(b, t, 0.5f, f * 2.41f, f * 2.35f, 0.12f, 0.001f, 0.06f);
            Synth.Tone(b, t, 0.4f, f * 3.93f, f * 3.9f, 0.07f, 0.001f, 0.04f);
            Synth.NoiseBurst(b, t, 0.12f, 0.4f, 0.03f, 4000, rng);
        }
        Synth.NoiseBurst(b, 0.55f, 0.8f, 0.25f, 0.2f, 1200, rng);                  // scraping along the road
        return Synth.Fade(Synth.Normalise(b, 0.85f), 0.001f, 0.05f);
    }

    /// <summary>
    /// An engine: <see cref="CyclesPerSecond"/> four-stroke cycles per second, each firing at the
    /// given fractions of the cycle. Every firing is a decaying body resonance plus exhaust noise.
    /// </summary>
    public sealed record EngineVoice(int CyclesPerSecond, float[] Firings, float Body, float BodyDecay,
        float NoiseAmount, float NoiseCutoff, float Cutoff, float Whine, uint Seed, float Jitter);

    public static float[] Engine(EngineVoice v)
    {
        var b = Synth.Buffer(EngineLoopSeconds);
        int n = b.Length;
        var rng = new Noise(v.Seed);
        int cycles = (int)MathF.Round(v.CyclesPerSecond * EngineLoopSeconds);
        float noiseA = Synth.OnePoleCoefficient(v.NoiseCutoff);
        int pulseLength = (int)(v.BodyDecay * 8 * Synth.Rate);

        for (int k = 0; k < cycles; k++)
        {
            foreach (float frac in v.Firings)
            {
                int start = (int)MathF.Round((k + frac) / cycles * n);
                float amp = 1f + v.Jitter * rng.Next();
                float nz = 0;
                for (int i = 0; i < pulseLength; i++)
                {
                    float t = i / (float)Synth.Rate;
                    float env = MathF.Min(1, t / 0.0008f) * MathF.Exp(-t / v.BodyDecay);
                    nz += noiseA * (rng.Next() - nz);
                    float body = MathF.Sin(MathF.PI * 2 * v.Body * t) + 0.5f * MathF.Sin(MathF.PI * 4 * v.Body * t + 0.7f);
                    // Pulses are written round the loop, so a firing near the end rings on into the start.
                    b[(start + i) % n] += amp * env * (body + v.NoiseAmount * 3f * nz);
                }
            }
        }

        if (v.Whine > 0)
        {
            // Whole-number frequencies over a one-second loop close up exactly.
            int f1 = cycles * v.Firings.Length * 4, f2 = f1 * 3 / 2;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Synth.Rate;
                b[i] += v.Whine * (MathF.Sin(MathF.PI * 2 * f1 * t) + 0.5f * MathF.Sin(MathF.PI * 2 * f2 * t));
            }
        }

        Synth.LowPassLoop(b, v.Cutoff);
        Synth.LowPassLoop(b, v.Cutoff * 1.5f);
        Synth.HighPassLoop(b, 25);
        return Synth.Normalise(b, 0.8f);
    }
}
