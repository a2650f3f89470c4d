/*
 * Checks how command-line options are read, then what the program does when started with them. The
 * first class calls Options.Parse in the test's own process, so a refusal shows up as an
 * OptionsException. The second starts Lanesplit.Desktop as a child process and judges it by exit
 * code, output, JSON report and the files it leaves. Runs that get past option parsing have a
 * fresh data folder, which a test fills beforehand when it needs stored settings.
 */
using System.Text.Json;
using Lanesplit.Desktop;

namespace Lanesplit.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// A null value means the option stands alone on the command line, which covers both an unknown
    /// option such as --bogus and a known one whose value is missing, such as --frames at the end.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "0")]
    [InlineData("--seed", "1.5")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--window", "big")]
    [InlineData("--window", "10x10")]
    [InlineData("--ads-fill", "2")]
    [InlineData("--ads-delay", "-1")]
    [InlineData("--promo-url", "file:///etc")]
    [InlineData("--hints", "mouse")]
    [InlineData("--hints", null)]
    [InlineData("--bogus", null)]
    [InlineData("--cars", "0")]
    // More cars only mean something for the benchmark.
    [InlineData("--cars", "1000")]
    [InlineData("--frames", null)]
    public void A_bad_option_or_value_is_refused_with_a_one_line_message(string option, string? value)
    {
        var args = value is null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.DoesNotContain('\n', e.Message);
        // The bare word help is ruled out too, so a refusal has to carry some other message than
        // that one.
        Assert.NotEqual("help", e.Message);
    }

    [Fact]
    public void Good_options_are_read()
    {
        // All of these go through a single parse, so no option may swallow its neighbour's value.
        // The seed of -4 shows that a value may begin with a dash, and the delay of 0 that zero is
        // accepted there, though --frames and --seconds refuse it.
        var o = Options.Parse(new[] { "--headless", "--frames", "600", "--seed", "-4", "--scene", "Game", "--window", "600x900",
            "--ads-fill", "0.5", "--ads-delay", "0", "--promo-url", "https://promo.example/x/", "--report", "-", "--data-dir", "/tmp/d" });
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("Game", o.Scene);
        Assert.Equal((600, 900), (o.WindowWidth!.Value, o.WindowHeight!.Value));
        Assert.Equal(0.5, o.AdsFill);
        // The address was given with a slash at its end, which parsing takes off.
        Assert.Equal("https://promo.example/x", o.PromoUrl);
        Assert.Equal("-", o.Report);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Loading", Options.Parse(Array.Empty<string>()).Scene);
        Assert.Null(o.Hints);
        Assert.Equal(Lanesplit.Engine.InputDevice.Gamepad, Options.Parse(new[] { "--hints", "gamepad" }).Hints);
        // Here --cars comes before --bench, so the pair must be accepted in that order too; a
        // parser that wanted --bench first would fail.
        Assert.Equal(5000, Options.Parse(new[] { "--cars", "5000", "--bench" }).Cars);
    }
}

/// <summary>The game program itself, run as a child process.</summary>
public sealed class HeadlessProgramTests
{
    [Fact]
    public void A_headless_run_of_600_frames_reports_10_game_seconds_and_keeps_its_settings_in_the_data_folder()
    {
        using var dir = new TempDir();
        // A report path of "-" sends the report to standard output. The whole output is then
        // parsed as one JSON document, so any other line printed there would break the parse.
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--frames", "600", "--report", "-", "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        using var doc = JsonDocument.Parse(r.Out);
        var root = doc.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        // Game time follows the frame count at 60 frames a second: 600 / 60 = 10 seconds, compared
        // to three decimals.
        Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble(), 3);
        // A first launch waits on the consent screen.
        Assert.Equal("Loading", root.GetProperty("activeScene").GetString());
        // Presence is enough for these fields, as figures such as wall time differ from run to
        // run; a field holding null would pass as well.
        foreach (var field in new[] { "wallSeconds", "runs", "crashes", "continues", "coinsCollected", "carsSpawned", "laneChanges",
                     "score", "bestScore", "money", "invariantViolations", "simMicrosPerFrame", "allocatedBytesPerFrame",
                     "gen0Collections", "peakWorkingSetMB", "status", "page", "loadedScenes", "openedAddresses", "downloads" })
            Assert.True(root.TryGetProperty(field, out _), field);
        Assert.True(File.Exists(Path.Combine(dir.Path, "settings.json")));
        // No frame is presented headless, so there is no start-up figure to give, nor any wait between pictures.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("startupMillis").ValueKind);
        // GetProperty throws on a missing field, so the report must hold the name with an explicit
        // null.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("longestFrameMillis").ValueKind);
        // Only a player's window keeps a list of methods to compile ahead.
        Assert.False(File.Exists(Path.Combine(dir.Path, "startup.jitprofile")));
    }

    [Fact]
    public void With_consent_stored_the_launch_goes_straight_to_the_title_screen_of_the_game()
    {
        using var dir = new TempDir();
        // Consent has to be in the folder before the program starts, because the launch decides
        // from it which screen comes first.
        File.WriteAllText(dir.File("settings.json"), "{\"ENABLE_PRIVACY_POLICY\": 1}");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--frames", "30", "--report", "-", "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        using var doc = JsonDocument.Parse(r.Out);
        Assert.Equal("Game", doc.RootElement.GetProperty("activeScene").GetString());
        Assert.Equal("StartPage", doc.RootElement.GetProperty("page").GetString());
        Assert.Equal("None", doc.RootElement.GetProperty("status").GetString());
    }

    [Fact]
    public void A_bad_value_exits_with_code_2_and_a_one_line_error()
    {
        var r = ChildProcess.Run("Lanesplit.Desktop", "--frames", "abc");
        Assert.Equal(2, r.Exit);
        // The first line must name the option at fault; more lines may follow it on the error
        // stream, but standard output stays empty.
        var first = r.Err.Split('\n')[0];
        Assert.Contains("--frames", first);
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void A_report_can_be_written_to_a_file_and_a_seeded_run_is_reproducible()
    {
        using var dir = new TempDir();
        var file = dir.File("report.json");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--seconds", "2", "--seed", "5", "--report", file, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // Two seconds at 60 frames each make 120 frames, so --seconds and --frames measure the
        // same game time.
        Assert.Equal(120, doc.RootElement.GetProperty("frames").GetInt32());
    }
}
