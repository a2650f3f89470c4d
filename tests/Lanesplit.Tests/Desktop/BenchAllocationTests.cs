using System.Globalization;
using System.Text.Json;

namespace Lanesplit.Tests.Desktop;

/// <summary>The benchmark's measured ride allocates nothing, whichever bikes the data folder owns (the built-in player
/// rides the best one) and however many cars are on the road. Each run is a process of its own, so whatever the game
/// builds on first use is built in that run, as it is for a player.</summary>
public sealed class BenchAllocationTests
{
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("Cross", 0, 1)]
    [InlineData("Cross Police Race", 0, 3)]
    [InlineData("", 10, 0)]
    [InlineData("", 100, 0)]
    [InlineData("Cross Police Race", 100, 3)]
    public void The_benchmark_ride_allocates_nothing_per_frame(string ownedBikes, int cars, int riddenBike)
    {
        using var dir = new TempDir();
        var owned = ownedBikes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        File.WriteAllText(dir.File("settings.json"), "{" + string.Join(",", owned.Select(b => $"\"has_moto_{b}\": 1")) + "}");
        var report = dir.File("report.json");
        var args = new List<string> { "--headless", "--bench", "--report", report, "--data-dir", dir.Path };
        if (cars > 0) args.AddRange(new[] { "--cars", cars.ToString(CultureInfo.InvariantCulture) });

        var r = ChildProcess.Run("Lanesplit.Desktop", args.ToArray());

        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(0.0, root.GetProperty("allocatedBytesPerFrame").GetDouble());
        // The ride measured was a real one: the whole benchmark minute, on the bike asked for.
        Assert.True(root.GetProperty("gameSeconds").GetDouble() >= 60.0, "gameSeconds");
        Assert.True(root.GetProperty("carsSpawned").GetInt32() >= Math.Max(cars, 10), "cars");
        using var settings = JsonDocument.Parse(File.ReadAllText(dir.File("settings.json")));
        Assert.Equal(riddenBike, settings.RootElement.TryGetProperty("selected_moto", out var chosen) ? chosen.GetInt32() : 0);
    }
}
