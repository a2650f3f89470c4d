/*
 * Checks what the game writes to its log file and to the console. The first two tests drive
 * LogFile directly, once with a tiny cap and once with a folder that does not exist. The others
 * run the whole program as a child process and compare its two output streams with the log in the
 * data folder.
 */
using Lanesplit.Desktop;

namespace Lanesplit.Tests.Desktop;

/// <summary>The console stays clean; the engine's log goes to its capped file in the data folder.</summary>
public sealed class ConsoleTests
{
    [Fact]
    public void The_log_file_keeps_every_line_and_moves_a_full_file_aside_so_it_never_grows_past_twice_its_cap()
    {
        using var dir = new TempDir();
        const long cap = 1000;
        // The log is disposed before its files are read, so all it wrote has reached the disk.
        // Each line is nine characters and a line end, so 500 lines come to about 5000 bytes and
        // pass the cap several times.
        using (var log = new LogFile(dir.Path, cap))
        {
            for (int i = 0; i < 500; i++) log.Write($"line {i:D4}");
        }
        var current = File.ReadAllLines(dir.File(LogFile.FileName));
        var old = File.ReadAllLines(dir.File(LogFile.FileName + ".1"));
        Assert.Equal("line 0499", current[^1]);
        // The newest lines follow on from the file moved aside, with nothing lost between them.
        int first = int.Parse(current[0][5..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"line {first - 1:D4}", old[^1]);
        Assert.True(new FileInfo(dir.File(LogFile.FileName)).Length <= cap);
        Assert.True(new FileInfo(dir.File(LogFile.FileName + ".1")).Length <= cap);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_given_up_without_stopping_the_game()
    {
        using var dir = new TempDir();
        using var log = new LogFile(Path.Combine(dir.Path, "no-such-folder"));
        // There is nothing to assert: the test passes if neither the constructor, nor either
        // write, nor the disposal throws. The second write comes after the first has already had
        // its chance to fail.
        log.Write("a line with nowhere to go");
        log.Write("and another");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_ride_prints_nothing_and_logs_the_continued_runs_distance_to_its_file(bool verbose)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--headless", "--autoplay", "--seed", "3", "--seconds", "150", "--data-dir", dir.Path,
            "--report", dir.File("report.json") };
        if (verbose) args.Add("--verbose");
        var r = ChildProcess.Run("Lanesplit.Desktop", args.ToArray());
        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal("", r.Out);
        var logged = File.ReadAllLines(dir.File(LogFile.FileName));
        Assert.Contains(logged, l => float.TryParse(l, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _));
        // With --verbose the error stream repeats the log file line for line; without it the
        // stream is empty. Carriage returns are removed so that line ends do not matter.
        Assert.Equal(verbose ? string.Join("\n", logged) : "", r.Err.Trim().Replace("\r", ""));
    }

    [WindowFact]
    public void A_window_start_without_a_sound_card_says_so_in_one_line_and_nothing_else()
    {
        using var dir = new TempDir();
        // xvfb-run supplies a virtual display: -a picks a free display number and -s hands the
        // screen size to the server. The 60 frames make the program end by itself.
        var r = ChildProcess.RunUnder("xvfb-run", new[] { "-a", "-s", "-screen 0 1024x1024x24" }, "Lanesplit.Desktop",
            "--frames", "60", "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal("", r.Out.Trim());
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One note per missing device at most: on a machine with a sound card there is none.
        Assert.True(lines.Length <= 1, r.Err);
        foreach (var line in lines) Assert.StartsWith("lanesplit: ", line);
    }
}
