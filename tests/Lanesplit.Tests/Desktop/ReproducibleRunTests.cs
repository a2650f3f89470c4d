using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanesplit.Tests.Desktop;

/// <summary>Seeded headless runs of the program play the same way every time, whatever the network and the machine do.</summary>
public sealed class ReproducibleRunTests
{
    // Fields that measure the machine (wall clock and memory), not the game.
    private static readonly string[] MachineFields =
    {
        "wallSeconds", "simMicrosPerFrame", "renderMillisPerFrame", "allocatedBytesPerFrame", "gen0Collections",
        "peakWorkingSetMB", "startupMillis",
    };

    private static string GameFields(string reportPath)
    {
        var node = JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        foreach (var f in MachineFields) node.Remove(f);
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static string Ride(LoopbackServer server, int seed, string scene)
    {
        using var dir = new TempDir();
        var report = dir.File("report.json");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--scene", scene, "--autoplay",
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "150",
            "--ads-fill", "0.6", "--ads-delay", "0.4", "--promo-url", server.Base, "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        return GameFields(report);
    }

    [Theory]
    [InlineData(4, "CrossPromotion")]
    [InlineData(11, "Loading")]
    public void The_same_seed_gives_the_same_report_on_a_fast_and_on_a_slow_network(int seed, string scene)
    {
        using var server = new LoopbackServer(new()
        {
            ["/Image.jpg"] = (200, PngWriter.Checker(24, 24)),
            ["/url.txt"] = (200, Encoding.UTF8.GetBytes("https://store.example/other-game")),
        });
        var fast = Ride(server, seed, scene);
        server.ExtraDelayMillis = 300;
        var slow = Ride(server, seed, scene);

        Assert.Equal(fast, slow);
        // The ride really met the outside world: ads were shown and a continue was paid for with a video.
        using var doc = JsonDocument.Parse(fast);
        Assert.True(doc.RootElement.GetProperty("continues").GetInt32() >= 1, fast);
        if (scene == "CrossPromotion")
            Assert.Equal(2, doc.RootElement.GetProperty("downloads").GetArrayLength());
    }
}
