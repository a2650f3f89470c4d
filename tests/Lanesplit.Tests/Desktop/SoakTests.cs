using System.Text.Json;

namespace Lanesplit.Tests.Desktop;

/// <summary>Long autoplay rides with every invariant checked after every frame: half an hour of game time per seed,
/// two hours over the four.</summary>
public sealed class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Half_an_hour_of_autoplay_keeps_every_invariant(int seed)
    {
        using var dir = new TempDir();
        var report = dir.File("report.json");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--scene", "Game", "--autoplay", "--check",
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "1800",
            "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("invariantViolations").GetInt32());
        Assert.Equal(1800.0, root.GetProperty("gameSeconds").GetDouble(), 1);
        // The player really played: several runs, crashes, a continue, coins and traffic.
        Assert.True(root.GetProperty("runs").GetInt32() >= 3, "runs");
        Assert.True(root.GetProperty("crashes").GetInt32() >= 3, "crashes");
        Assert.True(root.GetProperty("continues").GetInt32() >= 1, "continues");
        Assert.True(root.GetProperty("coinsCollected").GetInt32() > 0, "coins");
        Assert.True(root.GetProperty("carsSpawned").GetInt32() > 100, "cars");
        Assert.True(root.GetProperty("laneChanges").GetInt32() > 0, "lane changes");
    }
}
