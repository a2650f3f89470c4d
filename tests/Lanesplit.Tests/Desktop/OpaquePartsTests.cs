using Lanesplit.Desktop.Rendering;
using Lanesplit.Overlay;
using Lanesplit.Engine;

namespace Lanesplit.Tests.Desktop;

public sealed class OpaquePartsTests
{
    private const int Size = 8;

    // The picture looked at: 3 x 3 at (2, 2) in an 8 x 8 picture.
    private static readonly PixelRect Part = new(2, 2, 3, 3);

    public static TheoryData<string, bool, bool> Pictures() => new()
    {
        // Opaque throughout, ring and all: it hides what is under it at any size.
        { "opaque with its ring", true, true },
        // The atlas builder stretches a picture's edges into its ring but leaves the ring's corners clear: at its own
        // size it still hides everything, scaled its corners let a little through.
        { "ring corner clear", true, false },
        { "ring side clear", true, false },
        // A picture whose ring would lie past the picture's edge hides only at its own size.
        { "at the edge", true, false },
        { "one clear pixel", false, false },
        { "one pixel nearly opaque", false, false },
        // A part that was not looked at is not known to be opaque.
        { "not looked at", false, false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_hides_what_it_is_drawn_over_only_where_every_pixel_it_shows_is_opaque(string picture, bool atOwnSize, bool scaled)
    {
        var rgba = new byte[Size * Size * 4];
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        void Alpha(int x, int y, byte a) => rgba[(y * Size + x) * 4 + 3] = a;
        // Pixels outside a picture and its ring are no concern of it.
        Alpha(7, 0, 0);
        var part = Part;
        var looked = new List<PixelRect> { Part, new(6, 6, 1, 1) };
        switch (picture)
        {
            case "ring corner clear": Alpha(1, 1, 0); Alpha(5, 5, 0); break;
            case "ring side clear": Alpha(5, 3, 0); break;
            case "at the edge": part = new PixelRect(0, 0, 3, 3); looked.Add(part); break;
            case "one clear pixel": Alpha(3, 4, 0); break;
            case "one pixel nearly opaque": Alpha(4, 2, 254); break;
            case "not looked at": part = new PixelRect(1, 1, 2, 2); break;
        }
        var opaque = OpaqueParts.Find(rgba, Size, Size, looked);
        Assert.Equal((atOwnSize, scaled), (opaque.Hides(part, scaled: false), opaque.Hides(part, scaled: true)));
    }

    public static TheoryData<string, float[], float[], float, bool, bool> Placements() => new()
    {
        // dst and area: x, y, width, height in window units; the picture is 480 x 800 pixels.
        { "over the whole window at its own size", [0, 0, 480, 800], [0, 0, 480, 800], 1f, true, false },
        { "over a cropped view", [0, 0, 480, 800], [0, 40, 480, 720], 1f, true, false },
        { "half a pixel aside", [0.5f, 0, 480, 800], [0, 0, 480, 800], 1f, false, true },
        { "on a half pixel, still over the view", [-0.5f, 0, 481, 800], [0, 0, 480, 800], 1f, true, true },
        { "stretched over a larger window", [0, 0, 1080, 1920], [0, 0, 1080, 1920], 1f, true, true },
        { "short of the view by a pixel", [0, 0, 480, 799], [0, 0, 480, 800], 1f, false, true },
        // On a screen of two pixels a unit, 240 x 400 units are the picture's own size.
        { "at its own size on a dense screen", [0, 0, 240, 400], [0, 0, 240, 400], 2f, true, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_placed_picture_reaches_over_a_view_and_is_drawn_at_its_own_size_only_on_whole_pixels(string placement, float[] dst, float[] area,
        float pixelScale, bool spans, bool scaled)
    {
        _ = placement;
        var reaches = UIRenderer.Spans(new Rect(dst[0], dst[1], dst[2], dst[3]), new Rect(area[0], area[1], area[2], area[3]),
            new PixelRect(2, 2, 480, 800), pixelScale, out bool isScaled);
        Assert.Equal((spans, scaled), (reaches, isScaled));
    }

    [Fact]
    public void The_titles_background_is_decoded_as_hiding_the_view_at_its_own_size_and_the_buttons_are_not()
    {
        var assets = FolderAssetSource.FindFromBaseDirectory();
        var library = new AssetLibrary(assets);
        var bgAtlas = library.LoadAtlas("Atlases/Bg");
        var alphaAtlas = library.LoadAtlas("Atlases/Alpha");
        var preload = AtlasPreload.Start(assets);
        Assert.True(preload.TryTake(Path.Combine(assets.Root, AtlasPreload.Folder, "Bg.png"), out var bg));
        Assert.True(preload.TryTake(Path.Combine(assets.Root, AtlasPreload.Folder, "Alpha.png"), out var sprites));
        using (bg)
        using (sprites)
        {
            var title = bgAtlas.Elements.Single(e => e.Name == "title/bg").Source;
            Assert.True(bg.Opaque!.Hides(title, scaled: false));
            // Its ring's corners are clear, so drawn scaled it is not trusted to hide the world.
            Assert.False(bg.Opaque.Hides(title, scaled: true));
            var start = alphaAtlas.Elements.Single(e => e.Name == "title/start-btn").Source;
            Assert.False(sprites.Opaque!.Hides(start, scaled: false));
        }
    }
}
