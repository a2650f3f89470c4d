namespace Lanesplit.Engine.UI;

/// <summary>A decoded picture: 8-bit red, green, blue and alpha per pixel, rows from the top one down.</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    /// <summary>A picture from a copy of <paramref name="rgba"/>, which must hold exactly width × height × 4 bytes.</summary>
    public Picture(int width, int height, ReadOnlySpan<byte> rgba)
        : this(width, height, rgba.ToArray())
    {
    }

    private Picture(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        long expected = (long)width * height * 4;
        if (rgba.LongLength != expected)
            throw new ArgumentException($"A {width} x {height} picture needs {expected} bytes, not {rgba.LongLength}.", nameof(rgba));
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, four bytes each, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _rgba;

    /// <summary>The colour of one pixel, counted from the top-left corner.</summary>
    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the picture.");
        int i = (y * Width + x) * 4;
        return new Color32(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    // The decoder hands over a buffer nobody else holds, so it is kept without a copy.
    internal static Picture FromOwned(int width, int height, byte[] rgba) => new(width, height, rgba);
}
