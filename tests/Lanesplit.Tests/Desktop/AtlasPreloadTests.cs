using Lanesplit.Desktop.Rendering;
using Lanesplit.Overlay;

namespace Lanesplit.Tests.Desktop;

public sealed class AtlasPreloadTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2048, 2048, 12)]
    [InlineData(1024, 2048, 12)]
    [InlineData(5, 3, 3)]
    public void A_chain_runs_down_to_one_pixel_in_one_buffer_level_after_level(int width, int height, int levels)
    {
        using var chain = MipChain.Build(new byte[width * height * 4], width, height);
        Assert.Equal(levels, chain.Levels);
        long bytes = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, chain.Data.Length);
    }

    [Fact]
    public void Halving_weights_colours_by_alpha_so_clear_pixels_do_not_darken_a_sprites_edge()
    {
        // One opaque orange pixel beside three clear black ones: the next level is orange, a quarter opaque.
        byte[] px = [255, 128, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        using var chain = MipChain.Build(px, 2, 2);
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, chain.Data[16..20].ToArray());
        // The first level is the picture itself.
        Assert.Equal(px, chain.Data[..16].ToArray());
        chain.Dispose();
        Assert.True(chain.Data.IsEmpty);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_chain_of_part_of_a_picture_holds_that_part_row_by_row(bool mipmaps, int levels)
    {
        // A 3 x 2 part of a 5 x 3 picture whose every pixel tells its place.
        var px = new byte[5 * 3 * 4];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++) px[(y * 5 + x) * 4] = (byte)(10 * y + x);
        using var chain = MipChain.Build(px, 3, 2, 5, mipmaps);
        Assert.Equal((3, 2, levels), (chain.Width, chain.Height, chain.Levels));
        var firstLevel = new byte[3 * 2];
        for (int i = 0; i < firstLevel.Length; i++) firstLevel[i] = chain.Data[i * 4];
        Assert.Equal(new byte[] { 0, 1, 2, 10, 11, 12 }, firstLevel);
        Assert.Equal(mipmaps ? 3 * 2 * 4 + 4 : 3 * 2 * 4, chain.Data.Length);
        // A part that reaches past the picture is refused.
        Assert.Throws<ArgumentException>(() => MipChain.Build(px, 3, 4, 5, mipmaps));
    }

    [Theory]
    // Sprites: cut past the last element and its padding, at a multiple of 64, with mipmaps.
    [InlineData(1024, 2048, "[[2,2,100,40],[2,600,300,1028]]", 320, 1664, true)]
    // A cut that would pass the picture's edge stops at it.
    [InlineData(1024, 2048, "[[2,2,1010,300],[2,400,200,1640]]", 1024, 2048, true)]
    // Full-screen pictures only: cut just past the padding, without mipmaps.
    [InlineData(2048, 2048, "[[2,2,480,800],[484,2,480,800],[2,804,480,800]]", 966, 1606, false)]
    // One small picture among the full-screen ones brings the mipmaps back.
    [InlineData(2048, 2048, "[[2,2,480,800],[484,2,48,48]]", 576, 832, true)]
    public void An_atlas_goes_up_cut_to_what_its_elements_use(int width, int height, string rects, int cutWidth, int cutHeight, bool mipmaps)
    {
        using var dir = new TempDir();
        var atlases = Directory.CreateDirectory(Path.Combine(dir.Path, AtlasPreload.Folder)).FullName;
        var elements = System.Text.Json.JsonSerializer.Deserialize<int[][]>(rects)!
            .Select((r, i) => $"{{\"name\":\"e{i}\",\"x\":{r[0]},\"y\":{r[1]},\"w\":{r[2]},\"h\":{r[3]}}}");
        File.WriteAllText(Path.Combine(atlases, "Test.json"), $"{{\"name\":\"Test\",\"width\":{width},\"height\":{height},\"elements\":[{string.Join(",", elements)}]}}");
        var layout = AtlasLayout.Read(new FolderAssetSource(dir.Path), Path.Combine(atlases, "Test.png"));
        Assert.Equal(new AtlasLayout(cutWidth, cutHeight, mipmaps), layout);
        // No description: the whole picture, as it is.
        Assert.Null(AtlasLayout.Read(new FolderAssetSource(dir.Path), Path.Combine(atlases, "Other.png")));
    }

    [Fact]
    public void The_games_backgrounds_go_up_without_mipmaps_and_its_sprites_with_them()
    {
        var assets = FolderAssetSource.FindFromBaseDirectory();
        var folder = Path.Combine(assets.Root, AtlasPreload.Folder);
        Assert.Equal(new AtlasLayout(1930, 1606, false), AtlasLayout.Read(assets, Path.Combine(folder, "Bg.png")));
        Assert.Equal(new AtlasLayout(1024, 1664, true), AtlasLayout.Read(assets, Path.Combine(folder, "Alpha.png")));
        // The six backgrounds go up three and three; the sprites as they are.
        var bg = AtlasLayout.ReadAtlas(assets, Path.Combine(folder, "Bg.png"))!;
        var packing = AtlasPacking.For(bg);
        Assert.Equal((1448, 1606), (packing!.Width, packing.Height));
        Assert.Equal(bg.Elements.Count, packing.To.Count);
    }

    /// <summary>An atlas of <paramref name="rects"/> (x, y, w, h) in a picture of the given size, described beside it.</summary>
    private static Atlas DescribedAtlas(TempDir dir, int width, int height, int[][] rects)
    {
        var atlases = Directory.CreateDirectory(Path.Combine(dir.Path, "assets", AtlasPreload.Folder)).FullName;
        var elements = rects.Select((r, i) => $"{{\"name\":\"e{i}\",\"x\":{r[0]},\"y\":{r[1]},\"w\":{r[2]},\"h\":{r[3]}}}");
        File.WriteAllText(Path.Combine(atlases, "Test.json"), $"{{\"name\":\"Test\",\"width\":{width},\"height\":{height},\"elements\":[{string.Join(",", elements)}]}}");
        return AtlasLayout.ReadAtlas(new FolderAssetSource(Path.Combine(dir.Path, "assets")), Path.Combine(atlases, "Test.png"))!;
    }

    // Six pictures laid out four and two, as the backgrounds' atlas has them.
    private static readonly int[][] FourAndTwo =
        [[2, 2, 10, 20], [14, 2, 10, 20], [26, 2, 10, 20], [38, 2, 10, 20], [2, 24, 10, 20], [14, 24, 10, 20]];

    public static TheoryData<string, int, int> Packings() => new()
    {
        // Four and two leave two pictures' room empty: three and three take less.
        { "four and two", 38, 46 },
        // Two side by side, cut just past them, are as tight as they get.
        { "two in a row", 0, 0 },
        // Pictures whose rings touch cannot be taken apart.
        { "rings touching", 0, 0 },
        // One picture alone has nothing to be packed with.
        { "one picture", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Packings))]
    public void Full_screen_pictures_are_packed_anew_only_where_that_takes_less_room(string atlas, int width, int height)
    {
        using var dir = new TempDir();
        var a = atlas switch
        {
            "four and two" => DescribedAtlas(dir, 64, 64, FourAndTwo),
            "two in a row" => DescribedAtlas(dir, 64, 64, [[2, 2, 10, 20], [14, 2, 10, 20]]),
            "rings touching" => DescribedAtlas(dir, 64, 70, [[2, 2, 10, 20], [13, 2, 10, 20], [2, 24, 10, 20], [2, 46, 10, 20]]),
            _ => DescribedAtlas(dir, 64, 64, [[2, 2, 10, 20]]),
        };
        var packing = AtlasPacking.For(a);
        if (width == 0)
        {
            Assert.Null(packing);
            return;
        }
        Assert.Equal((width, height), (packing!.Width, packing.Height));
        // Every picture and its ring lie inside the texture, apart from every other picture's.
        for (int i = 0; i < packing.To.Count; i++)
        {
            var (x, y) = packing.To[i];
            var f = packing.From[i];
            Assert.InRange(x - 1, 0, width - f.Width - 2);
            Assert.InRange(y - 1, 0, height - f.Height - 2);
            for (int j = 0; j < i; j++)
            {
                var (ox, oy) = packing.To[j];
                var g = packing.From[j];
                Assert.False(x - 1 < ox + g.Width + 1 && ox - 1 < x + f.Width + 1 && y - 1 < oy + g.Height + 1 && oy - 1 < y + f.Height + 1,
                    $"pictures {j} and {i} overlap in the packing");
            }
        }
    }

    /// <summary>Checks that every picture of <paramref name="atlas"/> and its ring lie in <paramref name="packed"/> where the
    /// packing places them, pixel for pixel as in <paramref name="picture"/> (RGBA, <paramref name="rowPixels"/> wide).</summary>
    private static void AssertPacked(Atlas atlas, ReadOnlySpan<byte> picture, int rowPixels, MipChain packed)
    {
        var p = packed.Packing!;
        Assert.Equal((p.Width, p.Height, 1), (packed.Width, packed.Height, packed.Levels));
        var data = packed.Data;
        foreach (var element in atlas.Elements)
        {
            var e = element.Source;
            var place = p.Place(e);
            Assert.Equal((e.Width, e.Height), (place.Width, place.Height));
            for (int y = -1; y <= e.Height; y++)
            {
                var want = picture.Slice(((e.Y + y) * rowPixels + e.X - 1) * 4, (e.Width + 2) * 4);
                var got = data.Slice(((place.Y + y) * p.Width + place.X - 1) * 4, (e.Width + 2) * 4);
                Assert.True(want.SequenceEqual(got), $"{element.Name}: row {y} of the picture is not where its place says");
            }
            // A part of a picture moves with it.
            var part = new PixelRect(e.X + 3, e.Y + 5, 4, 6);
            Assert.Equal(new PixelRect(place.X + 3, place.Y + 5, 4, 6), p.Place(part));
        }
    }

    [Fact]
    public void A_packed_atlas_holds_each_picture_and_the_ring_around_it_where_its_place_says()
    {
        using var dir = new TempDir();
        var atlas = DescribedAtlas(dir, 64, 64, FourAndTwo);
        // Every pixel of the picture tells its place.
        var rgba = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int o = (y * 64 + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = ((byte)x, (byte)y, 7, 255);
            }
        var packing = AtlasPacking.For(atlas)!;
        using var packed = MipChain.Pack(rgba, 64, 64, packing);
        AssertPacked(atlas, rgba, 64, packed);
        // A part of no picture stays where it was.
        Assert.Equal(new PixelRect(50, 50, 4, 4), packing.Place(new PixelRect(50, 50, 4, 4)));
        // A picture too small for the packing's places is refused.
        Assert.Throws<ArgumentException>(() => MipChain.Pack(rgba, 40, 40, packing));
    }

    [Fact]
    public void The_games_backgrounds_are_decoded_packed_with_every_pixel_of_their_pictures()
    {
        var assets = FolderAssetSource.FindFromBaseDirectory();
        var path = Path.Combine(assets.Root, AtlasPreload.Folder, "Bg.png");
        var preload = AtlasPreload.Start(assets);
        Assert.True(preload.TryTake(path, out var chain));
        using (chain)
        {
            Assert.NotNull(chain.Packing);
            // The picture as another decoder reads it.
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            AssertPacked(AtlasLayout.ReadAtlas(assets, path)!, image.Data, image.Width, chain);
        }
        // The sprites' atlas goes up as it is.
        Assert.True(preload.TryTake(Path.Combine(assets.Root, AtlasPreload.Folder, "Alpha.png"), out var sprites));
        using (sprites) Assert.Null(sprites.Packing);
    }

    [Fact]
    public void The_atlas_pictures_are_decoded_ahead_and_each_is_handed_out_once()
    {
        using var dir = new TempDir();
        var atlases = Directory.CreateDirectory(Path.Combine(dir.Path, "assets", AtlasPreload.Folder)).FullName;
        File.WriteAllBytes(Path.Combine(atlases, "Test.png"), PngWriter.Checker(8, 4));
        File.WriteAllBytes(Path.Combine(atlases, "Broken.png"), [1, 2, 3]);
        var preload = AtlasPreload.Start(new FolderAssetSource(Path.Combine(dir.Path, "assets")));

        Assert.True(preload.TryTake(Path.Combine(atlases, "Test.png"), out var chain));
        Assert.Equal((8, 4, 4), (chain.Width, chain.Height, chain.Levels));
        Assert.False(preload.TryTake(Path.Combine(atlases, "Test.png"), out _));
        // A picture that cannot be decoded, or one not decoded ahead, is left to the ordinary load.
        Assert.False(preload.TryTake(Path.Combine(atlases, "Broken.png"), out _));
        Assert.False(preload.TryTake(Path.Combine(atlases, "Other.png"), out _));
    }

    [Theory]
    // The description's cut is taken: past the element and its padding, at a multiple of 64.
    [InlineData(130, 70, 0, 24, 64, 64)]
    // A description that does not fit the picture is not trusted: the whole picture goes up.
    [InlineData(300, 70, 150, 100, 130, 70)]
    public void A_picture_is_decoded_cut_as_its_description_says(int describedWidth, int describedHeight, int x, int w, int cutWidth, int cutHeight)
    {
        using var dir = new TempDir();
        var atlases = Directory.CreateDirectory(Path.Combine(dir.Path, "assets", AtlasPreload.Folder)).FullName;
        File.WriteAllBytes(Path.Combine(atlases, "Test.png"), PngWriter.Checker(130, 70));
        File.WriteAllText(Path.Combine(atlases, "Test.json"),
            $"{{\"name\":\"Test\",\"width\":{describedWidth},\"height\":{describedHeight},\"elements\":[{{\"name\":\"e\",\"x\":{x},\"y\":0,\"w\":{w},\"h\":4}}]}}");
        var preload = AtlasPreload.Start(new FolderAssetSource(Path.Combine(dir.Path, "assets")));
        Assert.True(preload.TryTake(Path.Combine(atlases, "Test.png"), out var chain));
        using (chain)
        {
            Assert.Equal((cutWidth, cutHeight, MipChain.LevelCount(cutWidth, cutHeight)), (chain.Width, chain.Height, chain.Levels));
        }
    }
}
