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
}
