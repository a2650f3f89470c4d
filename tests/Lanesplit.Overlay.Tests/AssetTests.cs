/*
 * Checks how atlases, fonts and sounds are loaded and looked up by name. The in-memory tests put
 * an AssetLibrary over a source of JSON texts and load Atlases/Test before asking for elements or
 * fonts, because a font takes its pictures from an element of an atlas already loaded. A refused
 * load must leave the library as it was. The last two tests use real folders: one builds a
 * temporary tree to try the upward search, the other loads the project's own art and sounds.
 */
using System.Numerics;

namespace Lanesplit.Overlay.Tests;

public class AssetTests
{
    [Fact]
    public void An_atlas_loads_its_elements_with_their_pixel_rectangles_and_natural_sizes()
    {
        var library = new AssetLibrary(Fixtures.Assets());
        var atlas = library.LoadAtlas("Atlases/Test");

        Assert.Equal("Test", atlas.Name);
        Assert.Equal("Atlases/Test.png", atlas.ImagePath);
        Assert.Equal((512, 256), (atlas.ImageWidth, atlas.ImageHeight));
        Assert.Equal(4, atlas.Elements.Count);
        var down = library.GetElement("btn/down");
        Assert.Same(atlas, down.Atlas);
        Assert.Equal(new PixelRect(100, 0, 100, 50), down.Source);
        Assert.Equal((100f, 50f), (down.Width, down.Height));
        // A second load of the same name gives back the atlas already held, so elements looked up
        // earlier still belong to it.
        Assert.Same(atlas, library.LoadAtlas("Atlases/Test"));
    }

    [Fact]
    public void A_resource_scale_and_suffix_pick_the_files_and_the_sizes_of_a_resolution_level()
    {
        // The source holds the suffixed file alone, so the load succeeds only if the suffix is
        // added to the plain name the caller gives. Sizes are pixels divided by the scale: the 100
        // x 50 picture of btn/up becomes 50 x 25 units.
        var source = new MemoryAssetSource().AddText("Atlases/Test@2x.json", Fixtures.AtlasJson);
        var library = new AssetLibrary(source, resourceScale: 2f, resourceSuffix: "@2x");
        var atlas = library.LoadAtlas("Atlases/Test");
        Assert.Equal("Atlases/Test@2x.png", atlas.ImagePath);
        var up = library.GetElement("btn/up");
        Assert.Equal((50f, 25f), (up.Width, up.Height));
    }

    [Fact]
    public void A_missing_element_name_is_a_clear_error()
    {
        // Needed before the constructors below, which take just a name and find the element
        // through this overlay.
        var (_, overlay) = Fixtures.Create();
        var e = Assert.Throws<KeyNotFoundException>(() => new Sprite("market/nothing"));
        Assert.Contains("'market/nothing'", e.Message);
        Assert.Contains("Test", e.Message);
        Assert.Throws<KeyNotFoundException>(() => new OverlayButton("btn/up", "btn/missing"));
        Assert.False(overlay.Assets.TryGetElement("market/nothing", out _));
    }

    /// <summary>
    /// Each row pairs a JSON text with a fragment its error message must hold. In the first, x 60
    /// plus width 10 reaches 70 in an atlas 64 wide; in the third, the width is absent rather than
    /// zero, so the message names the field.
    /// </summary>
    public static TheoryData<string, string> BadAtlases => new()
    {
        { """{"name":"X","width":64,"height":64,"elements":[{"name":"a","x":60,"y":0,"w":10,"h":10}]}""", "outside" },
        { """{"name":"X","width":64,"height":64,"elements":[{"name":"a","x":0,"y":0,"w":0,"h":10}]}""", "empty" },
        { """{"name":"X","width":64,"height":64,"elements":[{"name":"a","x":0,"y":0,"h":10}]}""", "'w'" },
        { """{"name":"X","width":64,"height":64,"elements":[{"name":"a","x":0,"y":0,"w":8,"h":8},{"name":"a","x":8,"y":0,"w":8,"h":8}]}""", "twice" },
        { """{"name":"X","width":64,"height":64,"elements":[{"name":"btn/up","x":0,"y":0,"w":8,"h":8}]}""", "already used by atlas 'Test'" },
        { """{"name":"X","width":64,"height":64,"elements":[ """, "not valid JSON" },
        { """{"name":"X","height":64,"elements":[]}""", "'width'" },
    };

    [Theory]
    [MemberData(nameof(BadAtlases))]
    public void A_malformed_atlas_is_refused_whole_with_a_message_that_says_why(string json, string expected)
    {
        var source = Fixtures.Assets().AddText("Atlases/Bad.json", json);
        var library = new AssetLibrary(source);
        // The good atlas goes in first: the row that reuses btn/up needs a name to clash with, and
        // the checks below need an atlas that must survive the failure.
        library.LoadAtlas("Atlases/Test");

        var e = Assert.Throws<InvalidDataException>(() => library.LoadAtlas("Atlases/Bad"));
        Assert.Contains(expected, e.Message);
        Assert.Single(library.Atlases);
        // In the row with a repeated name the first "a" is valid by itself, yet it must not stay
        // behind when the second is rejected.
        Assert.False(library.TryGetElement("a", out _));
    }

    [Fact]
    public void A_missing_atlas_file_is_a_file_error()
    {
        var library = new AssetLibrary(Fixtures.Assets());
        Assert.Throws<FileNotFoundException>(() => library.LoadAtlas("Atlases/Nope"));
    }

    [Fact]
    public void A_font_takes_its_glyph_pictures_from_inside_its_atlas_element()
    {
        var library = new AssetLibrary(Fixtures.Assets());
        library.LoadAtlas("Atlases/Test");
        var font = library.LoadFont("testfont", "font", "Atlases/testfont", new Vector2(1, 2));

        Assert.Same(font, library.GetFont("testfont"));
        Assert.Equal("Test", font.Atlas.Name);
        Assert.Equal(20f, font.LineHeight);
        Assert.Equal(16f, font.Baseline);
        Assert.Equal(new Vector2(1, 2), font.GlyphOffset);
        Assert.True(font.TryGetGlyph('B', out var b));
        Assert.Equal(new PixelRect(266, 128, 8, 16), b.Source);
        Assert.Equal(10f, b.Advance);
        Assert.False(font.TryGetGlyph('Z', out _));
    }

    [Fact]
    public void A_font_of_a_missing_element_or_with_a_glyph_outside_its_element_is_refused()
    {
        // The glyph is the letter A (code 65) and spans x 120 to 130 within the element, which
        // takes it past the edge.
        var source = Fixtures.Assets().AddText("Atlases/wide.json",
            """{"lineHeight":20,"glyphs":[{"c":65,"x":120,"y":0,"w":10,"h":16,"xoffset":0,"yoffset":0,"xadvance":12}]}""");
        var library = new AssetLibrary(source);
        library.LoadAtlas("Atlases/Test");

        var missing = Assert.Throws<KeyNotFoundException>(() => library.LoadFont("f", "no-such-element", "Atlases/testfont", Vector2.Zero));
        Assert.Contains("'no-such-element'", missing.Message);
        var outside = Assert.Throws<InvalidDataException>(() => library.LoadFont("f", "font", "Atlases/wide", Vector2.Zero));
        Assert.Contains("outside element 'font'", outside.Message);
        // Neither failed load may leave a font registered under the name.
        Assert.Throws<KeyNotFoundException>(() => library.GetFont("f"));
    }

    [Theory]
    [InlineData("../secret.json")]
    [InlineData("/etc/passwd")]
    [InlineData("Atlases//x.json")]
    public void Paths_that_leave_the_asset_folder_are_refused(string path)
    {
        // Exists throws for such a path instead of answering false, and both kinds of source keep
        // the same rule. The rows try a parent step, a rooted path and an empty segment.
        Assert.Throws<ArgumentException>(() => new MemoryAssetSource().Exists(path));
        Assert.Throws<ArgumentException>(() => new FolderAssetSource(Path.GetTempPath()).Exists(path));
    }

    [Theory]
    // A build output deep in the tree, and a macOS bundle whose program is in Contents/MacOS and art in Contents/Resources.
    [InlineData("bin/Debug/net10.0", "assets")]
    [InlineData("Lanesplit.app/Contents/MacOS", "Lanesplit.app/Contents/Resources/assets")]
    public void The_asset_folder_is_found_by_walking_up_from_the_programs_folder(string program, string assets)
    {
        var root = Directory.CreateTempSubdirectory("overlay-assets-");
        try
        {
            var deep = Directory.CreateDirectory(Path.Combine(root.FullName, program));
            Directory.CreateDirectory(Path.Combine(root.FullName, assets, "Atlases"));
            File.WriteAllText(Path.Combine(root.FullName, assets, "Atlases", "Test.json"), Fixtures.AtlasJson);

            // In the first row the search climbs three levels, from net10.0 to the root, before it
            // meets assets. In the second it climbs one level to Contents, where the art is under
            // Resources and not directly beside the program.
            var source = FolderAssetSource.FindFromBaseDirectory(deep.FullName);
            Assert.Equal(Path.GetFullPath(Path.Combine(root.FullName, assets)), source.Root);
            var atlas = new AssetLibrary(source).LoadAtlas("Atlases/Test");
            Assert.Equal(4, atlas.Elements.Count);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_projects_own_atlases_fonts_and_click_sounds_load()
    {
        // The built assets live in the repository's assets folder above the test's build output.
        var source = FolderAssetSource.FindFromBaseDirectory();
        var library = new AssetLibrary(source);
        library.LoadAtlas("Atlases/Alpha");
        library.LoadAtlas("Atlases/Bg");
        // Fonts come after the atlases because each one needs its element, here of the same name,
        // to be present.
        var american = library.LoadFont("american", "american", "Atlases/american", Vector2.Zero);
        var small = library.LoadFont("american_small", "american_small", "Atlases/american_small", Vector2.Zero);
        foreach (var font in new[] { american, small })
            foreach (char c in "0123456789$ SPEEDINGUP")
                Assert.True(font.TryGetGlyph(c, out _), $"{font.Name} lacks '{c}'");
        foreach (var name in new[] { "ingame/pause-btn", "ingame/btn-speed", "common/grey-bg", "market/ninja" })
            Assert.True(library.TryGetElement(name, out _), name);

        var host = new Lanesplit.Engine.GameHost();
        var overlay = OverlayHost.Initialize(host, Fixtures.GameSetup(), source);
        foreach (var sound in new[] { "click", "buy", "unavailable" })
        {
            var clip = overlay.Sounds.GetClip(sound);
            Assert.Equal(44100, clip.SampleRate);
            Assert.True(clip.Length > 0f);
        }
    }
}
