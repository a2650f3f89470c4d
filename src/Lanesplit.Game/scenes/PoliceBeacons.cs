using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>Flashes the police motorbike's red and blue beacons in turn, two quick flashes each.</summary>
public sealed class PoliceBeacons : Component
{
    /// <summary>The glowing material of the red beacons.</summary>
    public Material? red;

    /// <summary>The glowing material of the blue beacons.</summary>
    public Material? blue;

    /// <summary>Seconds of one whole red-then-blue round.</summary>
    public float period = 0.8f;

    private static readonly Color32 On = new(255, 255, 255);
    private static readonly Color32 Off = new(70, 70, 70);

    protected override void Update()
    {
        // The calm view keeps both beacons lit instead of flashing.
        if (GameOptions.ReducedMotion)
        {
            if (red is not null) red.Color = On;
            if (blue is not null) blue.Color = On;
            return;
        }
        float phase = Host.Time.Time / period;
        phase -= MathF.Floor(phase);
        // Each colour has half the round; inside it, two flashes of an eighth of a round.
        float half = phase < 0.5f ? phase : phase - 0.5f;
        bool flash = half < 0.125f || (half >= 0.1875f && half < 0.3125f);
        if (red is not null) red.Color = flash && phase < 0.5f ? On : Off;
        if (blue is not null) blue.Color = flash && phase >= 0.5f ? On : Off;
    }
}
