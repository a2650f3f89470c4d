/*
 * Locates the assets folder and loads atlas descriptions, font descriptions and page images for
 * the tests. Paths go through PathOf, which relies on a root folder searched for once and then
 * kept. Descriptions are parsed anew on each call, whereas decoded pages are kept in a shared
 * dictionary behind a lock.
 */
using System.Text.Json;

namespace Lanesplit.Assets.Tests;

/// <summary>
/// A rectangle in page pixels, measured from the top left corner of the atlas image.
/// </summary>
public sealed record AtlasElement(string Name, int X, int Y, int W, int H);
public sealed record AtlasFile(string Name, int Width, int Height, IReadOnlyList<AtlasElement> Elements);
/// <summary>
/// C is the character code. X and Y are relative to the font's sheet, not to the atlas page.
/// </summary>
public sealed record GlyphInfo(int C, int X, int Y, int W, int H, int XOffset, int YOffset, int XAdvance);
public sealed record FontFile(string Name, int LineHeight, int Base, IReadOnlyList<GlyphInfo> Glyphs);

/// <summary>Finds the committed assets and reads their descriptions.</summary>
public static class RepoAssets
{
    /// <summary>
    /// Lazy runs the search once, even with tests in parallel, and a failed search is remembered
    /// and thrown again on later use.
    /// </summary>
    private static readonly Lazy<string> s_root = new(FindAssets);

    /// <summary>The repo's assets/ folder, found by walking up from the test assembly.</summary>
    public static string Dir => s_root.Value;

    private static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            // Requiring manifest.json lets the walk pass over an unrelated folder that happens to
            // be called assets.
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "manifest.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no assets/ folder above " + AppContext.BaseDirectory);
    }

    public static string PathOf(string relative) => Path.Combine(Dir, relative);

    public static AtlasFile Atlas(string name) => ReadAtlas(PathOf($"Atlases/{name}.json"));

    /// <summary>
    /// ToList must run before the method returns, because the JSON document is disposed then and a
    /// lazy query would read from it too late. A missing property throws, so an incomplete
    /// description fails the test that loads it.
    /// </summary>
    public static AtlasFile ReadAtlas(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        var elements = r.GetProperty("elements").EnumerateArray()
            .Select(e => new AtlasElement(e.GetProperty("name").GetString()!, e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(),
                e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32()))
            .ToList();
        return new AtlasFile(r.GetProperty("name").GetString()!, r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), elements);
    }

    /// <summary>
    /// Takes the same approach as ReadAtlas; the font descriptions lie beside the atlas ones, so
    /// the name must be that of a font.
    /// </summary>
    public static FontFile Font(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(PathOf($"Atlases/{name}.json")));
        var r = doc.RootElement;
        var glyphs = r.GetProperty("glyphs").EnumerateArray()
            .Select(g => new GlyphInfo(g.GetProperty("c").GetInt32(), g.GetProperty("x").GetInt32(), g.GetProperty("y").GetInt32(),
                g.GetProperty("w").GetInt32(), g.GetProperty("h").GetInt32(), g.GetProperty("xoffset").GetInt32(),
                g.GetProperty("yoffset").GetInt32(), g.GetProperty("xadvance").GetInt32()))
            .ToList();
        return new FontFile(r.GetProperty("name").GetString()!, r.GetProperty("lineHeight").GetInt32(), r.GetProperty("base").GetInt32(), glyphs);
    }

    private static readonly Dictionary<string, Png> s_pngs = [];

    /// <summary>Decoded atlas page, cached: the pages are large and many tests look at them.</summary>
    public static Png AtlasImage(string atlas)
    {
        // xUnit runs test classes in parallel by default, and more than one of them asks for
        // pages. Holding the lock while decoding means a page is decoded once and the dictionary
        // is never changed by two threads.
        lock (s_pngs)
        {
            // The entry is stored after decoding succeeds, so a broken file throws again on the
            // next call instead of leaving a null behind.
            if (!s_pngs.TryGetValue(atlas, out var png))
                s_pngs[atlas] = png = Png.Decode(File.ReadAllBytes(PathOf($"Atlases/{atlas}.png")));
            return png;
        }
    }

    /// <summary>Which atlas holds an element (the fonts' sheets live in Alpha, as the font files say).</summary>
    public static (AtlasFile Atlas, AtlasElement Element)? Find(string element)
    {
        // Alpha is searched first, so a name present in both atlases resolves to Alpha.
        foreach (var a in new[] { ScreenAssetNames.Alpha, ScreenAssetNames.Bg })
        {
            var atlas = Atlas(a);
            var e = atlas.Elements.FirstOrDefault(x => x.Name == element);
            if (e is not null) return (atlas, e);
        }
        // Null means neither atlas has the name; callers decide whether that is a failure.
        return null;
    }
}
