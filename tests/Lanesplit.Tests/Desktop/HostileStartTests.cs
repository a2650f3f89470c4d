using System.Diagnostics;
using System.Text.Json;
using Lanesplit.Engine;

namespace Lanesplit.Tests.Desktop;

/// <summary>The program started, run and ended under hostile conditions: bad paths, no display, files it may not
/// touch, a second copy of itself, signals. Nothing saved is ever lost, nothing hangs, and every failure says so in one line.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class HostileStartTests
{
    private const string Progress = "{\n  \"ENABLE_PRIVACY_POLICY\": 1,\n  \"has_moto_Police\": 1,\n  \"money\": 900\n}\n";

    private static string[] Ride(string dataDir, string report, string seconds = "20") =>
        new[] { "--headless", "--scene", "Game", "--autoplay", "--seed", "3", "--seconds", seconds, "--report", report, "--data-dir", dataDir };

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [OrdinaryUserFact]
    public void A_settings_file_the_player_may_not_read_is_never_written_over_and_the_game_plays_unsaved()
    {
        using var dir = new TempDir();
        OrdinaryUser.Own(dir.Path);
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        OrdinaryUser.Own(data);
        var settings = Path.Combine(data, FileSettingsStore.FileName);
        File.WriteAllText(settings, Progress);
        if (OrdinaryUser.IsRoot) Chown(settings);
        File.SetUnixFileMode(settings, UnixFileMode.None);

        var r = OrdinaryUser.Run(new Dictionary<string, string?>(), Ride(data, dir.File("report.json")));

        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        var said = Assert.Single(Lines(r.Err));
        Assert.Contains("cannot be read", said);
        File.SetUnixFileMode(settings, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Progress, File.ReadAllText(settings));
        // Nothing was kept aside or left half-written beside it.
        Assert.Equal(new[] { FileSettingsStore.FileName }, Directory.GetFiles(data, "settings.json*").Select(Path.GetFileName));
        // The ride itself went on as usual, and its report was written.
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("report.json")));
        Assert.True(doc.RootElement.GetProperty("runs").GetInt32() >= 1);
    }

    public static TheoryData<string> UnwritableHomes => new() { "read-only data folder", "read-only home", "missing home" };

    [OrdinaryUserTheory]
    [MemberData(nameof(UnwritableHomes))]
    public void Where_nothing_can_be_saved_the_game_warns_once_plays_on_and_still_writes_its_report(string where)
    {
        using var dir = new TempDir();
        OrdinaryUser.Own(dir.Path);
        var home = Directory.CreateDirectory(dir.File("home")).FullName;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = null, ["HOME"] = home };
        var args = new List<string> { "--headless", "--scene", "Game", "--autoplay", "--seed", "3", "--seconds", "20", "--report", dir.File("report.json") };
        string? kept = null;
        switch (where)
        {
            case "read-only data folder":
                var data = Directory.CreateDirectory(Path.Combine(home, "data")).FullName;
                kept = Path.Combine(data, FileSettingsStore.FileName);
                File.WriteAllText(kept, Progress);
                File.SetUnixFileMode(kept, (UnixFileMode)0x1A4);
                File.SetUnixFileMode(data, (UnixFileMode)0x16D);
                args.AddRange(new[] { "--data-dir", data });
                break;
            case "read-only home":
                File.SetUnixFileMode(home, (UnixFileMode)0x16D);
                break;
            default:
                env["HOME"] = Path.Combine(home, "gone");
                break;
        }

        var r = OrdinaryUser.Run(env, args.ToArray());

        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        var said = Assert.Single(Lines(r.Err));
        Assert.Contains("cannot be written", said);
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("report.json")));
        Assert.True(doc.RootElement.GetProperty("runs").GetInt32() >= 1);
        if (kept is not null) Assert.Equal(Progress, File.ReadAllText(kept));
    }

    [Theory]
    [InlineData("missing/folder/report.json")]
    [InlineData("")]
    public void A_report_path_that_cannot_be_written_is_refused_before_the_run_with_exit_2(string relative)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // An empty name means the folder itself, which is no file.
        var report = relative == "" ? dir.Path : dir.File(relative);
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--frames", "30", "--report", report, "--data-dir", data);
        Assert.Equal(2, r.Exit);
        var said = Assert.Single(Lines(r.Err));
        Assert.Contains("report", said);
        Assert.Equal("", r.Out);
        // Nothing was touched: the run never began.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Without_a_display_the_window_build_says_so_in_one_line_and_exits_1()
    {
        using var dir = new TempDir();
        var psi = ChildProcess.StartInfo("Lanesplit.Desktop", "--frames", "30", "--data-dir", dir.Path);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var r = ChildProcess.Finish(Process.Start(psi)!);
        Assert.Equal(1, r.Exit);
        Assert.Equal("lanesplit: no display: use --headless, or run under a desktop or Xvfb", Assert.Single(Lines(r.Err)));
        Assert.Equal("", r.Out);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_termination_signal_saves_writes_the_report_and_exits_0(string signal)
    {
        using var dir = new TempDir();
        var report = dir.File("report.json");
        // No limit: only the signal ends this ride.
        using var game = RunningGame.Start("--headless", "--scene", "Game", "--autoplay", "--seed", "2", "--report", report, "--data-dir", dir.Path);
        WaitUntilRunning(game, dir.Path);
        // Long enough that the ride has earned something worth saving.
        Thread.Sleep(1500);
        game.Signal(signal);
        // A game that ignores the signal would run for ever; it is given a minute.
        int exit = game.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(exit == 0, $"exit {exit}: {game.Err}");
        Assert.Equal("", game.Err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.True(root.GetProperty("gameSeconds").GetDouble() > 10);
        // The final save holds what the report says the player had when the game ended.
        var saved = new FileSettingsStore(dir.Path);
        Assert.Equal(root.GetProperty("money").GetInt32(), saved.GetInt("money"));
        Assert.Equal(root.GetProperty("bestScore").GetInt32(), saved.GetInt("best_score"));
    }

    [Fact]
    public void A_report_may_go_to_standard_output_by_its_device_name()
    {
        using var dir = new TempDir();
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--frames", "30", "--report", "/dev/stdout", "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        using var doc = JsonDocument.Parse(r.Out);
        Assert.Equal(30, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_second_signal_ends_the_game_at_once_even_when_its_end_is_stuck()
    {
        using var dir = new TempDir();
        // A pipe nobody reads: writing the report at the end waits for ever.
        var report = dir.File("report.pipe");
        Assert.Equal(0, Process.Start("mkfifo", report).WaitForExitAndCode());
        using var game = RunningGame.Start("--headless", "--scene", "Game", "--autoplay", "--seed", "2", "--report", report, "--data-dir", dir.Path);
        WaitUntilRunning(game, dir.Path);
        game.Signal("TERM");
        // The first signal's end saves, then waits on the pipe for a reader: the kernel says where the main thread waits.
        game.WaitUntil(() => MainThreadWaitsFor(game.Id) == "wait_for_partner", "the report's pipe");
        game.Signal("TERM");
        Assert.Equal(128 + 15, game.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_1_and_a_stale_lock_is_taken_over()
    {
        using var dir = new TempDir();
        // A lock file left by a game that was killed holds nobody's lock.
        File.WriteAllText(dir.File("lanesplit.lock"), "999999\n");
        using var first = RunningGame.Start("--headless", "--scene", "Game", "--autoplay", "--seed", "2", "--data-dir", dir.Path);
        WaitUntilRunning(first, dir.Path);

        var second = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--frames", "60", "--data-dir", dir.Path);

        Assert.Equal(1, second.Exit);
        Assert.Contains("already running", Assert.Single(Lines(second.Err)));
        Assert.False(first.HasExited, "the first game must play on");
        first.Signal("TERM");
        Assert.True(first.WaitForExit(TimeSpan.FromMinutes(1)) == 0, first.Err);
        // Once the first has gone, the folder is free again.
        var third = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.True(third.Exit == 0, third.Err);
    }

    [Theory]
    [InlineData(-50, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void Stored_money_is_brought_into_its_range_and_coins_never_wrap_it(int stored, int expected)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(FileSettingsStore.FileName),
            // Every bike is owned already, so the player has nothing to spend on.
            $"{{\"ENABLE_PRIVACY_POLICY\": 1, \"has_moto_Cross\": 1, \"has_moto_Police\": 1, \"has_moto_Race\": 1, \"money\": {stored}, \"best_score\": -7}}");
        var report = dir.File("report.json");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--scene", "Game", "--autoplay", "--check", "--seed", "4",
            "--seconds", "60", "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("invariantViolations").GetInt32());
        // The ride took coins, so a wrapping sum would have shown.
        Assert.True(root.GetProperty("coinsCollected").GetInt32() > 0);
        var saved = new FileSettingsStore(dir.Path);
        Assert.InRange(saved.GetInt("best_score"), 0, int.MaxValue);
        if (expected == int.MaxValue)
        {
            Assert.Equal(int.MaxValue, root.GetProperty("money").GetInt32());
            Assert.Equal(int.MaxValue, saved.GetInt("money"));
        }
        else
        {
            Assert.True(saved.GetInt("money") > 0, "the coins of the ride count from nothing");
            Assert.Equal(root.GetProperty("money").GetInt32(), saved.GetInt("money"));
        }
    }

    [Theory]
    [InlineData("600", "2", 120)]
    [InlineData("60", "10", 60)]
    public void With_frames_and_seconds_the_first_limit_reached_ends_a_headless_run(string frames, string seconds, int expected)
    {
        using var dir = new TempDir();
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--frames", frames, "--seconds", seconds, "--report", "-", "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        using var doc = JsonDocument.Parse(r.Out);
        Assert.Equal(expected, doc.RootElement.GetProperty("frames").GetInt32());
    }

    /// <summary>The settings are first saved from inside the frame loop, long after the game listens for signals.</summary>
    private static void WaitUntilRunning(RunningGame game, string dataDir) =>
        game.WaitUntil(() => File.Exists(Path.Combine(dataDir, FileSettingsStore.FileName)), "its first save");

    private static string MainThreadWaitsFor(int pid)
    {
        try
        {
            return File.ReadAllText($"/proc/{pid}/wchan").Trim();
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static void Chown(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chown", new[] { $"{OrdinaryUser.NobodyId}:{OrdinaryUser.NobodyId}", path }))!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>The window closed under the game by the window manager, one test at a time with the other window tests,
/// whose rides in real time would otherwise share the machine with it.</summary>
[Collection("Windows")]
public sealed class WindowManagerCloseTests
{
    [WindowManagerTheory]
    [InlineData("windowclose")]
    [InlineData("windowkill")]
    public void A_window_destroyed_or_cut_off_by_the_window_manager_saves_writes_the_report_and_exits_0(string how)
    {
        using var dir = new TempDir();
        var report = dir.File("report.json");
        // The game starts in the background; once it has saved once it is riding, and its window is taken away. Only
        // its own window: two virtual displays started at once may turn out to be one, shared with another test's game.
        var script = $"\"$@\" & game=$!; for i in $(seq 600); do [ -f '{dir.File(FileSettingsStore.FileName)}' ] && break; sleep 0.1; done; "
            + $"xdotool search --sync --all --pid $game --name Lanesplit {how}; wait $game";
        var r = ChildProcess.RunUnder("xvfb-run", new[] { "-a", "-s", "-screen 0 1024x1024x24", "bash", "-c", script, "game" }, "Lanesplit.Desktop",
            "--scene", "Game", "--autoplay", "--seed", "2", "--report", report, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        Assert.DoesNotContain("X Error", r.Err);
        Assert.DoesNotContain("X connection", r.Err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.True(root.GetProperty("frames").GetInt32() > 0);
        Assert.Equal(root.GetProperty("money").GetInt32(), new FileSettingsStore(dir.Path).GetInt("money"));
        Assert.True(File.Exists(dir.File("window.json")));
    }
}

/// <summary>Runs only where a virtual X server and xdotool are installed (CI installs both).</summary>
public sealed class WindowManagerTheoryAttribute : TheoryAttribute
{
    public WindowManagerTheoryAttribute()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) Skip = "xvfb-run is not installed";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed";
    }
}
