/*
 * Checks the atlas pages, their descriptions and the screen layout against the tables in
 * ScreenAssetNames. The static members at the top turn those tables into theory data, so a name,
 * atlas or group becomes a test case of its own. RepoAssets then supplies element rectangles and
 * decoded pages, and the tests either compare rectangles or read pixels. Page checks use atlas
 * pixels with y growing downwards, while the placement checks go through ScreenRect, which uses
 * screen units with y up and the origin in the centre.
 */
namespace Lanesplit.Assets.Tests;

public class AtlasTests
{
    public static TheoryData<string> Atlases => new() { ScreenAssetNames.Alpha, ScreenAssetNames.Bg };

    public static TheoryData<string, string> ScreenElements()
    {
        var d = new TheoryData<string, string>();
        foreach (var e in ScreenAssetNames.AllElements) d.Add(e.Name, e.Atlas);
        return d;
    }

    public static TheoryData<string> Buttons() => new(ScreenAssetNames.Buttons);
    public static TheoryData<string> FullScreen() => new(ScreenAssetNames.FullScreen);

    /// <summary>
    /// Joins a group into one comma-separated string, which the test splits again, so element names
    /// must not contain commas.
    /// </summary>
    public static TheoryData<string> SharedPlaces()
    {
        var d = new TheoryData<string>();
        foreach (var g in ScreenAssetNames.SharedPlaces) d.Add(string.Join(",", g));
        return d;
    }

    public static TheoryData<string> ShownTogether()
    {
        var d = new TheoryData<string>();
        foreach (var g in ScreenAssetNames.ShownTogether) d.Add(string.Join(",", g));
        return d;
    }

    public static TheoryData<string> Placements() => new(ScreenAssetNames.Placements.Select(p => p.Name));

    /// <summary>
    /// Turns a missing element into a test failure that names it, so callers can use the result
    /// without a null check.
    /// </summary>
    private static AtlasElement Element(string name) =>
        RepoAssets.Find(name)?.Element ?? throw new Xunit.Sdk.XunitException($"no element '{name}' in any atlas");

    [Theory]
    [MemberData(nameof(ScreenElements))]
    public void Screen_element_is_in_its_atlas(string name, string atlas)
    {
        var names = RepoAssets.Atlas(atlas).Elements.Select(e => e.Name).ToList();
        Assert.Contains(name, names);
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Page_image_matches_its_description(string atlas)
    {
        var a = RepoAssets.Atlas(atlas);
        Assert.Equal(atlas, a.Name);
        // The size is read from the header first and the page is then decoded in full, so
        // truncated pixel data fails here even when the header is right.
        var (w, h) = Png.ReadSize(File.ReadAllBytes(RepoAssets.PathOf($"Atlases/{atlas}.png")));
        Assert.Equal((a.Width, a.Height), (w, h));
        var png = RepoAssets.AtlasImage(atlas);
        Assert.Equal((w, h), (png.Width, png.Height));
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Elements_lie_inside_the_page(string atlas)
    {
        var a = RepoAssets.Atlas(atlas);
        Assert.All(a.Elements, e =>
        {
            Assert.True(e.W > 0 && e.H > 0, $"{e.Name} is empty");
            // The far edges may touch the page border: on a 480-wide page, X 470 with W 10 passes
            // and W 11 fails.
            Assert.True(e.X >= 0 && e.Y >= 0 && e.X + e.W <= a.Width && e.Y + e.H <= a.Height,
                $"{e.Name} ({e.X},{e.Y} {e.W}x{e.H}) is outside the {a.Width}x{a.Height} page");
        });
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Elements_do_not_overlap_and_have_unique_names(string atlas)
    {
        var el = RepoAssets.Atlas(atlas).Elements;
        Assert.Equal(el.Count, el.Select(e => e.Name).Distinct().Count());
        for (int i = 0; i < el.Count; i++)
            for (int j = i + 1; j < el.Count; j++)
            {
                var (a, b) = (el[i], el[j]);
                // Strict comparisons let neighbours touch: with X 0, W 10 beside X 10, the test 10
                // < 0 + 10 is false, so there is no overlap.
                bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{a.Name} and {b.Name} overlap");
            }
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Every_element_has_something_drawn(string atlas)
    {
        var png = RepoAssets.AtlasImage(atlas);
        // More than 5% of the rectangle must be non-transparent: a 100x40 element needs over 200
        // such pixels.
        Assert.All(RepoAssets.Atlas(atlas).Elements, e =>
            Assert.True(png.CoveredShare(e.X, e.Y, e.W, e.H) > 0.05, $"{e.Name} is (nearly) blank"));
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Button_has_a_visibly_different_pressed_twin(string name)
    {
        var found = RepoAssets.Find(name);
        var twin = RepoAssets.Find(name + ScreenAssetNames.PressedSuffix);
        Assert.NotNull(found);
        Assert.NotNull(twin);
        var (atlas, up) = found.Value;
        var down = twin.Value.Element;
        // Both states must be on one page, because the pixel loop below reads them from the same
        // image. The equal sizes checked next let it use one x, y offset for both.
        Assert.Equal(atlas.Name, twin.Value.Atlas.Name);
        Assert.Equal((up.W, up.H), (down.W, down.H));

        var png = RepoAssets.AtlasImage(atlas.Name);
        int differing = 0;
        for (int y = 0; y < up.H; y++)
            for (int x = 0; x < up.W; x++)
                if (png.Pixel(up.X + x, up.Y + y) != png.Pixel(down.X + x, down.Y + y)) differing++;
        // More than a tenth of the pixels must change: for a 100x40 button the limit is 400, so
        // 401 differing pixels pass and 400 fail.
        Assert.True(differing > up.W * up.H / 10, $"pressed {name} differs in only {differing} pixels");
    }

    [Theory]
    [MemberData(nameof(FullScreen))]
    public void Full_screen_pictures_have_the_screen_size(string name)
    {
        var e = Element(name);
        Assert.Equal((ScreenAssetNames.ScreenWidth, ScreenAssetNames.ScreenHeight), (e.W, e.H));
    }

    [Fact]
    public void Market_pictures_are_opaque()
    {
        var png = RepoAssets.AtlasImage(ScreenAssetNames.Bg);
        // The page's buttons are in Alpha and are filtered out, since their coordinates would
        // point at unrelated pixels in the Bg image.
        foreach (var use in ScreenAssetNames.MarketPage.Where(u => u.Atlas == ScreenAssetNames.Bg))
        {
            var e = Element(use.Name);
            // Sampling each seventh row and column keeps this quick: a 480x800 picture takes 115 x
            // 69 = 7935 reads instead of 384000.
            for (int y = e.Y; y < e.Y + e.H; y += 7)
                for (int x = e.X; x < e.X + e.W; x += 7)
                    Assert.True(png.Alpha(x, y) == 255, $"{use.Name} is see-through at ({x - e.X},{y - e.Y})");
        }
    }

    [Fact]
    public void Market_pictures_show_different_bikes()
    {
        var png = RepoAssets.AtlasImage(ScreenAssetNames.Bg);
        var pics = ScreenAssetNames.MarketPage.Where(u => u.Atlas == ScreenAssetNames.Bg).Select(u => Element(u.Name)).ToList();
        for (int i = 0; i < pics.Count; i++)
            for (int j = i + 1; j < pics.Count; j++)
            {
                // Compare the middle band, where the bike stands.
                int differing = 0, total = 0;
                // The fixed band needs pictures of at least 420x560, or it would read beyond them
                // into other parts of the page; the full-screen size test covers that. It gives 87
                // rows of 120 samples, 10440 in total, so more than 3480 must differ.
                for (int y = 300; y < 560; y += 3)
                    for (int x = 60; x < 420; x += 3, total++)
                        if (png.Pixel(pics[i].X + x, pics[i].Y + y) != png.Pixel(pics[j].X + x, pics[j].Y + y)) differing++;
                Assert.True(differing > total / 3, $"{pics[i].Name} and {pics[j].Name} look alike");
            }
    }

    [Theory]
    [MemberData(nameof(SharedPlaces))]
    public void Elements_sharing_a_place_have_one_size(string group)
    {
        // Tuples compare by value, so equal sizes collapse into one entry and a group passes when
        // exactly one is left.
        var sizes = group.Split(',').Select(n => (n, Element(n))).Select(t => (t.Item2.W, t.Item2.H)).Distinct().ToList();
        Assert.Single(sizes);
    }

    /// <summary>
    /// Converts a placement and the element's atlas size into screen edges, at one screen unit per
    /// atlas pixel. Single throws if the name has no placement or more than one, so names in
    /// Placements must be unique.
    /// </summary>
    private static (float L, float R, float B, float T) ScreenRect(string name)
    {
        var p = ScreenAssetNames.Placements.Single(p => p.Name == name);
        var e = Element(name);
        // AnchorX is the share of the width lying left of X: 0.5 centres the element, while
        // market/back-btn with anchor 0 at X -220 has its left edge at -220. Vertically, Y is the
        // centre.
        float left = p.X - p.AnchorX * e.W;
        return (left, left + e.W, p.Y - e.H / 2f, p.Y + e.H / 2f);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placed_element_stays_on_screen(string name)
    {
        var (l, r, b, t) = ScreenRect(name);
        // With the origin in the centre, the 480x800 screen runs from -240 to 240 and from -400 to
        // 400. The pause button at X -198 can therefore be at most 84 wide, 42 on each side.
        float hw = ScreenAssetNames.ScreenWidth / 2f, hh = ScreenAssetNames.ScreenHeight / 2f;
        Assert.True(l >= -hw && r <= hw && b >= -hh && t <= hh, $"{name} spans x {l}..{r}, y {b}..{t}: off the screen");
    }

    [Theory]
    [MemberData(nameof(ShownTogether))]
    public void Elements_shown_together_do_not_cover_each_other(string group)
    {
        var names = group.Split(',');
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                var a = ScreenRect(names[i]);
                var b = ScreenRect(names[j]);
                // Here B is the lower edge and T the upper one, as y points up; touching edges do
                // not count as overlap.
                bool overlap = a.L < b.R && b.L < a.R && a.B < b.T && b.B < a.T;
                Assert.False(overlap, $"{names[i]} and {names[j]} overlap on screen");
            }
    }
}
