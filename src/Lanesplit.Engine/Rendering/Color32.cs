namespace Lanesplit.Engine;

/// <summary>A colour of four bytes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The colour with each channel scaled by <paramref name="f"/> (alpha kept).</summary>
    public Color32 Scale(float f) => new(Clamp(R * f), Clamp(G * f), Clamp(B * f), A);

    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
