using Lanesplit.AssetBuilder;

namespace Lanesplit.Assets.Tests;

public class RebuildTests
{
    /// <summary>
    /// Builds everything into a temporary folder and compares it with the committed files: the
    /// build is deterministic and nobody forgot to rebuild (or hand-edited an output).
    /// </summary>
    [Fact]
    public void Rebuilding_gives_the_committed_files_byte_for_byte()
    {
        var temp = Directory.CreateTempSubdirectory("lanesplit-assets-");
        try
        {
            var written = AssetBuild.Run(temp.FullName);
            Assert.NotEmpty(written);
            var stale = written.Where(rel =>
            {
                var committed = RepoAssets.PathOf(rel);
                return !File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp.FullName, rel)));
            }).ToList();
            Assert.True(stale.Count == 0,
                "out of date (run: dotnet run --project tools/Lanesplit.AssetBuilder -- assets): " + string.Join(", ", stale));
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }
}
