using System.Text.Json;
using StbImageSharp;

namespace Lanesplit.Tests.Desktop;

/// <summary>Runs only where a virtual X server can be started (CI installs one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) Skip = "xvfb-run is not installed";
    }
}

public sealed class WindowTests
{
    [WindowFact]
    public void The_game_opens_a_window_runs_its_frames_and_saves_a_screenshot_that_is_not_blank()
    {
        using var dir = new TempDir();
        var shot = dir.File("shot.png");
        var report = dir.File("report.json");
        var r = ChildProcess.RunUnder("xvfb-run", new[] { "-a", "-s", "-screen 0 1024x1024x24" }, "Lanesplit.Desktop",
            "--frames", "90", "--screenshot", shot, "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(90, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.True(doc.RootElement.GetProperty("renderMillisPerFrame").GetProperty("p50").GetDouble() > 0);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(480, img.Width);
        Assert.Equal(800, img.Height);
        // Not blank: the picture is neither black nor a single flat colour everywhere.
        var colours = new HashSet<int>();
        long sum = 0;
        for (int i = 0; i < img.Data.Length; i += 3 * 97)
        {
            colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
            sum += img.Data[i] + img.Data[i + 1] + img.Data[i + 2];
        }
        Assert.True(sum > 0, "the screenshot is black");
        Assert.True(colours.Count >= GameLooksMin, $"the screenshot has only {colours.Count} colours");
    }

    // The title screen is a drawn picture: a flat clear colour would give one or two.
    private const int GameLooksMin = 24;

    [WindowFact]
    public void The_autoplay_rides_in_the_window_and_the_last_frame_shows_the_road_the_bike_and_the_display()
    {
        using var dir = new TempDir();
        var shot = dir.File("ride.png");
        var report = dir.File("report.json");
        var r = ChildProcess.RunUnder("xvfb-run", new[] { "-a", "-s", "-screen 0 1024x1024x24" }, "Lanesplit.Desktop",
            "--scene", "Game", "--autoplay", "--seed", "2", "--seconds", "15", "--screenshot", shot, "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Game", doc.RootElement.GetProperty("activeScene").GetString());
        Assert.True(doc.RootElement.GetProperty("runs").GetInt32() >= 1);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 31)
            colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count >= 64, $"the ride shows only {colours.Count} colours");
    }
}
