using Lanesplit.Overlay;

namespace Lanesplit.Desktop.Rendering;

/// <summary>
/// Which pictures of an atlas hide whatever they are drawn over: every pixel of the picture fully opaque. Drawn at
/// its own size on whole pixels, such a picture gives each pixel one of its own; drawn scaled, filtering also reads
/// the ring of pixels around it, which must then be opaque too.
/// </summary>
internal sealed class OpaqueParts
{
    // Each opaque picture, and whether its ring is opaque as well.
    private readonly Dictionary<PixelRect, bool> _opaque = new();

    private OpaqueParts() { }

    /// <summary>Finds the opaque ones among <paramref name="parts"/> of an RGBA picture (straight alpha), <paramref name="width"/> pixels a row.</summary>
    public static OpaqueParts Find(ReadOnlySpan<byte> rgba, int width, int height, IEnumerable<PixelRect> parts)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4) throw new ArgumentException("the picture's pixels do not fill its size");
        var found = new OpaqueParts();
        foreach (var p in parts)
        {
            if (p.Width <= 0 || p.Height <= 0 || !Opaque(rgba, width, height, p.X, p.Y, p.Width, p.Height)) continue;
            // The ring: the rows above and below (corners included), and the columns beside.
            bool ring = Opaque(rgba, width, height, p.X - 1, p.Y - 1, p.Width + 2, 1)
                && Opaque(rgba, width, height, p.X - 1, p.Y + p.Height, p.Width + 2, 1)
                && Opaque(rgba, width, height, p.X - 1, p.Y, 1, p.Height)
                && Opaque(rgba, width, height, p.X + p.Width, p.Y, 1, p.Height);
            found._opaque[p] = ring;
        }
        return found;
    }

    /// <summary>Whether <paramref name="part"/> (one of the pictures looked at) hides what it is drawn over, drawn at its
    /// own size on whole pixels or, with <paramref name="scaled"/>, otherwise.</summary>
    public bool Hides(PixelRect part, bool scaled) => _opaque.TryGetValue(part, out var ring) && (ring || !scaled);

    // Whether every pixel of the rectangle lies in the picture and is fully opaque.
    private static bool Opaque(ReadOnlySpan<byte> rgba, int width, int height, int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || x + w > width || y + h > height) return false;
        for (int row = y; row < y + h; row++)
        {
            var line = rgba.Slice((row * width + x) * 4, w * 4);
            for (int i = 3; i < line.Length; i += 4)
                if (line[i] != 255) return false;
        }
        return true;
    }
}
