using System.Text.Json;

namespace Lanesplit.Tests.Desktop;

/// <summary>Long autoplay rides with every invariant checked after every frame: two hours of game time per seed.
/// One class a seed, so the seeds ride side by side.</summary>
public abstract class SoakTests
{
    protected abstract int Seed { get; }

    [Fact]
    public void Two_hours_of_autoplay_keep_every_invariant()
    {
        int seed = Seed;
        using var dir = new TempDir();
        var report = dir.File("report.json");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--scene", "Game", "--autoplay", "--check",
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "7200",
            "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("invariantViolations").GetInt32());
        Assert.Equal(7200.0, root.GetProperty("gameSeconds").GetDouble(), 1);
        // The player really played: several runs, crashes, a continue, coins and traffic.
        Assert.True(root.GetProperty("runs").GetInt32() >= 3, "runs");
        Assert.True(root.GetProperty("crashes").GetInt32() >= 3, "crashes");
        Assert.True(root.GetProperty("continues").GetInt32() >= 1, "continues");
        Assert.True(root.GetProperty("coinsCollected").GetInt32() > 0, "coins");
        Assert.True(root.GetProperty("carsSpawned").GetInt32() > 100, "cars");
        Assert.True(root.GetProperty("laneChanges").GetInt32() > 0, "lane changes");
    }
}

public sealed class SoakSeed1Tests : SoakTests
{
    protected override int Seed => 1;
}

public sealed class SoakSeed2Tests : SoakTests
{
    protected override int Seed => 2;
}

public sealed class SoakSeed3Tests : SoakTests
{
    protected override int Seed => 3;
}
