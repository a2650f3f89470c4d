/*
 * Holds manifest.json against the files on disk and the name tables in ScreenAssetNames. Each test
 * parses the manifest afresh through Manifest(), compares one section's names with the expected
 * list, then follows each entry to its files. Names are sorted on both sides, so the order in the
 * manifest is free, but a missing, extra or repeated name fails.
 */
using System.Text.Json;

namespace Lanesplit.Assets.Tests;

public class ManifestTests
{
    private static JsonElement Manifest()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(RepoAssets.PathOf("manifest.json")));
        // The clone outlives the document, which is disposed on return; reading the uncloned
        // element afterwards would throw.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Manifest_lists_each_atlas_with_exactly_its_elements()
    {
        var atlases = Manifest().GetProperty("atlases").EnumerateArray().ToList();
        Assert.Equal(new[] { ScreenAssetNames.Alpha, ScreenAssetNames.Bg }, atlases.Select(a => a.GetProperty("name").GetString()!).Order(StringComparer.Ordinal));
        foreach (var a in atlases)
        {
            var name = a.GetProperty("name").GetString()!;
            Assert.True(File.Exists(RepoAssets.PathOf(a.GetProperty("image").GetString()!)));
            Assert.True(File.Exists(RepoAssets.PathOf(a.GetProperty("description").GetString()!)));
            var listed = a.GetProperty("elements").EnumerateArray().Select(e => e.GetString()!).Order(StringComparer.Ordinal).ToList();
            var inAtlas = RepoAssets.Atlas(name).Elements.Select(e => e.Name).Order(StringComparer.Ordinal).ToList();
            // Compares with the atlas's own description, so elements the screens do not use, such
            // as extra art, must be listed too.
            Assert.Equal(inAtlas, listed);
        }
    }

    [Fact]
    public void Manifest_lists_the_fonts_and_their_files()
    {
        var fonts = Manifest().GetProperty("fonts").EnumerateArray().ToList();
        Assert.Equal(ScreenAssetNames.Fonts.Order(), fonts.Select(f => f.GetProperty("name").GetString()!).Order());
        foreach (var f in fonts)
        {
            var name = f.GetProperty("name").GetString()!;
            // A null extension strips it, so "Atlases/american.json" becomes "Atlases/american"
            // and the check does not depend on the file type.
            Assert.Equal($"Atlases/{name}", Path.ChangeExtension(f.GetProperty("description").GetString()!, null));
            Assert.True(File.Exists(RepoAssets.PathOf(f.GetProperty("description").GetString()!)));
            // The sheet element must carry the font's name, as the font tests look it up that way.
            Assert.Equal(name, f.GetProperty("element").GetString());
        }
    }

    [Fact]
    public void Manifest_lists_every_sound_with_its_file()
    {
        var sounds = Manifest().GetProperty("sounds").EnumerateArray().ToList();
        Assert.Equal(ScreenAssetNames.AllSounds.Order(), sounds.Select(s => s.GetProperty("name").GetString()!).Order());
        foreach (var s in sounds)
        {
            var name = s.GetProperty("name").GetString()!;
            var file = s.GetProperty("file").GetString()!;
            Assert.True(File.Exists(RepoAssets.PathOf(file)), $"{file} is missing");
            // Checks both directions: engine loops must be flagged as looping and the other sounds
            // must not be.
            Assert.Equal(ScreenAssetNames.EngineLoops.Contains(name), s.GetProperty("loop").GetBoolean());
            Assert.Equal(WavFile.Parse(File.ReadAllBytes(RepoAssets.PathOf(file))).Samples.Length, s.GetProperty("samples").GetInt32());
        }
    }
}
