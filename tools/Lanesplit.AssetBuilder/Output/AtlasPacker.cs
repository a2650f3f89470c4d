namespace Lanesplit.AssetBuilder.Output;

/// <summary>A rectangle placed on an atlas page.</summary>
public readonly record struct PackedRect(string Name, int X, int Y, int W, int H);

/// <summary>
/// Shelf packer. Items are sorted by height, then width, then name, so the same set of
/// images always lands in the same places.
/// </summary>
public static class AtlasPacker
{
    /// <summary>Packs the sizes into a page of the given width and returns the rectangles and the page height.</summary>
    /// <param name="padding">Empty pixels kept between neighbours (and at the page edge) so filtering never bleeds.</param>
    public static (List<PackedRect> Rects, int Height) Pack(IEnumerable<(string Name, int W, int H)> items, int pageWidth, int padding)
    {
        var sorted = items.ToList();
        sorted.Sort((a, b) =>
        {
            int c = b.H.CompareTo(a.H);
            if (c != 0) return c;
            c = b.W.CompareTo(a.W);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });

        var rects = new List<PackedRect>(sorted.Count);
        int x = padding, y = padding, shelfHeight = 0;
        foreach (var (name, w, h) in sorted)
        {
            if (w + 2 * padding > pageWidth)
                throw new AssetBuildException($"'{name}' ({w} px) is wider than the {pageWidth} px atlas page");
            if (x + w + padding > pageWidth)
            {
                y += shelfHeight + padding;
                x = padding;
                shelfHeight = 0;
            }
            rects.Add(new PackedRect(name, x, y, w, h));
            x += w + padding;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        return (rects, y + shelfHeight + padding);
    }

    /// <summary>The smallest power of two that is at least <paramref name="n"/>.</summary>
    public static int NextPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p <<= 1;
        return p;
    }
}
