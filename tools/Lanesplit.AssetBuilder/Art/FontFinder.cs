namespace Lanesplit.AssetBuilder.Art;

/// <summary>
/// Finds the bold sans font installed on the building machine. The font is only read while
/// building; nothing of it is copied into the repo except the glyphs we rasterise.
/// </summary>
public static class FontFinder
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
    ];

    /// <summary>Path of DejaVu Sans Bold, or of the file named by LANESPLIT_FONT when that is set.</summary>
    public static string FindBoldSans()
    {
        var overridePath = Environment.GetEnvironmentVariable("LANESPLIT_FONT");
        if (!string.IsNullOrEmpty(overridePath))
        {
            if (!File.Exists(overridePath))
                throw new AssetBuildException($"LANESPLIT_FONT points at '{overridePath}', which does not exist");
            return overridePath;
        }

        foreach (var c in Candidates)
            if (File.Exists(c))
                return c;

        // Other layouts: look through the usual font folders, in a fixed order.
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root)) continue;
            var found = Directory.GetFiles(root, "DejaVuSans-Bold.ttf", SearchOption.AllDirectories);
            Array.Sort(found, StringComparer.Ordinal);
            if (found.Length > 0) return found[0];
        }

        throw new AssetBuildException(
            "DejaVu Sans Bold was not found (install fonts-dejavu-core, or set LANESPLIT_FONT to a bold .ttf)");
    }
}
