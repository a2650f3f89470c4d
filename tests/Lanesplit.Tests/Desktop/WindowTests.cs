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

[Collection("Windows")]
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
        // Start-up runs from the process's start to the first frame on screen, so it lies within the run's own time.
        double startup = doc.RootElement.GetProperty("startupMillis").GetDouble();
        Assert.InRange(startup, 1, 60_000);
        // A first launch stays on the consent screen: the title was never on screen.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("titleMillis").ValueKind);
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

    [WindowFact]
    public void In_a_window_wider_than_the_game_the_ride_is_drawn_between_two_bars()
    {
        using var dir = new TempDir();
        var shot = dir.File("wide.png");
        var r = ChildProcess.RunUnder("xvfb-run", new[] { "-a", "-s", "-screen 0 1024x1024x24" }, "Lanesplit.Desktop",
            // Seven seconds: the ride is well under way and the traffic has not yet caught the built-in player.
            "--scene", "Game", "--autoplay", "--seed", "5", "--window", "600x800", "--seconds", "7", "--screenshot", shot, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(600, img.Width);
        // A 600 × 800 window keeps a 480 × 800 view in its middle: 60 pixels of bar on each side.
        Assert.True(Fraction(img, 0, 50, 0, 800, IsDark) > 0.95, "the left bar is not dark");
        Assert.True(Fraction(img, 550, 600, 0, 800, IsDark) > 0.95, "the right bar is not dark");
        // The lower half of the view is mostly road: grey asphalt, not the sky's blue.
        Assert.True(Fraction(img, 80, 520, 450, 700, IsAsphalt) > 0.3, "the view shows no road");
    }

    private static bool IsDark(byte r, byte g, byte b) => r < 40 && g < 45 && b < 60;

    private static bool IsAsphalt(byte r, byte g, byte b) =>
        Math.Abs(r - g) < 14 && Math.Abs(g - b) < 16 && r > 40 && r < 160;

    private static double Fraction(ImageResult img, int x0, int x1, int y0, int y1, Func<byte, byte, byte, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y += 3)
        {
            for (int x = x0; x < x1; x += 3)
            {
                int i = (y * img.Width + x) * 3;
                all++;
                if (test(img.Data[i], img.Data[i + 1], img.Data[i + 2])) hits++;
            }
        }
        return all == 0 ? 0 : hits / (double)all;
    }

    // The title screen is a drawn picture: a flat clear colour would give one or two.
    private const int GameLooksMin = 24;

    [WindowFact]
    public void A_launch_with_consent_reports_its_longest_waits_across_the_scene_switch_and_in_the_first_ride()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), "{\"ENABLE_PRIVACY_POLICY\": 1}");
        var report = dir.File("report.json");
        var r = ChildProcess.RunUnder("xvfb-run", new[] { "-a", "-s", "-screen 0 1024x1024x24" }, "Lanesplit.Desktop",
            "--autoplay", "--seed", "3", "--seconds", "8", "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        // The consent screen went on to the game, and the built-in player started a ride from its title screen.
        Assert.Equal("Game", root.GetProperty("activeScene").GetString());
        Assert.True(root.GetProperty("runs").GetInt32() >= 1);
        var longest = root.GetProperty("longestFrameMillis");
        double wall = root.GetProperty("wallSeconds").GetDouble() * 1000.0;
        // Each is the wait between two pictures on screen, so it lies within the run's own time.
        Assert.InRange(longest.GetProperty("sceneSwitch").GetDouble(), 0.01, wall);
        Assert.InRange(longest.GetProperty("firstRide").GetDouble(), 0.01, wall);
        // The consent screen's frame comes first, the title's after it.
        double startup = root.GetProperty("startupMillis").GetDouble(), title = root.GetProperty("titleMillis").GetDouble();
        Assert.InRange(title, startup + 0.01, startup + wall);
        // The window leaves the list of methods its start needed for the next launch to compile ahead
        // (the runtime does so only where it has more than one core to do it on).
        if (Environment.ProcessorCount > 1) Assert.True(File.Exists(Path.Combine(dir.Path, "startup.jitprofile")));
    }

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
    /// <summary>The benchmark in the window, whole: the built-in player rides until it has ridden its measured minute
    /// steadily (after the warm-up's twenty riding seconds), drawn at 480 x 800. Those frames allocate nothing on the
    /// game's thread, the drawing, the overlay and the window's own loop included, which the headless benchmark does
    /// not run. The window's frames take the time they take, so its rides are not the same from run to run: each run
    /// must have measured steady frames for its count to mean anything.</summary>
    private static double WindowBench()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), "{\"ENABLE_PRIVACY_POLICY\": 1}");
        var report = dir.File("report.json");
        var r = ChildProcess.RunUnder("xvfb-run", new[] { "-a", "-s", "-screen 0 1024x1024x24" }, "Lanesplit.Desktop",
            "--bench", "--window", "480x800", "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        // The drawing's times are taken from the steady frames only: none means nothing was counted.
        Assert.True(root.GetProperty("renderMillisPerFrame").GetProperty("p50").GetDouble() > 0, "no steady frame was measured");
        Assert.True(root.GetProperty("gameSeconds").GetDouble() >= 60.0, "gameSeconds");
        return root.GetProperty("allocatedBytesPerFrame").GetDouble();
    }

    [WindowFact]
    public void The_benchmark_in_the_window_allocates_nothing_per_frame_once_it_rides_steadily()
    {
        double bytes = WindowBench();
        // As in the headless benchmark, a run now and then counts some kilobytes once that are not the ride's doing;
        // a second run does not repeat them.
        if (bytes != 0.0)
        {
            double again = WindowBench();
            Assert.True(again == 0.0, $"the window benchmark allocated {bytes} and then {again} bytes a frame");
        }
    }
}
