/*
 * Plays recordings back end to end by starting the desktop program as a headless child process on
 * a temporary data folder. A live autoplay run leaves a history file and a folder of recordings
 * there, and must end with exit 0 before its files are read. A recording then goes back in through
 * --replay, and the report of that second run is compared with the live report or with the best
 * score in the history. The last test damages or re-labels a recording and expects exit 2 instead.
 */
using System.Globalization;
using System.Text.Json;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Desktop;

/// <summary>Rides recorded by a headless autoplay run play again, headless, to the same end; a damaged recording or
/// one from another version is refused.</summary>
public sealed class ReplayRunTests
{
    /// <summary>
    /// Clone gives an element that does not depend on the parsed document's lifetime, so it can be
    /// returned alone.
    /// </summary>
    private static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();

    /// <summary>
    /// Plays one file in the same data folder and reads its report only after exit 0. On any other
    /// exit the element is the default one, on which GetProperty throws, so callers assert the exit
    /// code first.
    /// </summary>
    private static (int Exit, string Err, JsonElement Report) Replay(TempDir dir, string file, string name)
    {
        // The name becomes the report's file name, so it must differ from "live", whose report
        // lies in the same folder.
        var report = dir.File(name + ".json");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--replay", file, "--report", report, "--data-dir", dir.Path);
        return (r.Exit, r.Err, r.Exit == 0 ? Report(report) : default);
    }

    /// <summary>
    /// Each seed must give at least two rides and one continue at its --ads-fill value, as asserted
    /// below; a new row has to be picked with that in mind.
    /// </summary>
    [Theory]
    [InlineData(2, "1.0")]
    [InlineData(11, "0.6")]
    public void An_autoplay_run_of_several_rides_with_continues_plays_again_to_the_same_score_coins_distance_and_crash(int seed, string fill)
    {
        using var dir = new TempDir();
        var live = dir.File("live.json");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--seconds", "420", "--ads-fill", fill, "--ads-delay", "0.4", "--report", live, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        var liveReport = Report(live);
        Assert.True(liveReport.GetProperty("runs").GetInt32() >= 2, "the run should hold several rides");
        Assert.True(liveReport.GetProperty("continues").GetInt32() >= 1, "the run should continue after a video");
        var lastRide = liveReport.GetProperty("lastRide");

        var replays = Path.Combine(dir.Path, ReplayStore.FolderName);
        var (exit, err, played) = Replay(dir, Path.Combine(replays, ReplayStore.LastName), "last");
        Assert.True(exit == 0, err);
        // Comparing raw text covers every field of the ride at once, down to the order of the
        // fields and the way numbers are written.
        Assert.Equal(lastRide.GetRawText(), played.GetProperty("lastRide").GetRawText());

        // The best ride of the bike is the best score of the history, and plays to it.
        var history = new RunHistory(dir.Path).Read();
        Assert.True(history.Count >= 2);
        foreach (var best in Directory.GetFiles(replays, "best-*.lsride"))
        {
            (exit, err, played) = Replay(dir, best, Path.GetFileNameWithoutExtension(best));
            Assert.True(exit == 0, err);
            var ride = played.GetProperty("lastRide");
            var bike = Enum.Parse<MotoEnum>(ride.GetProperty("bike").GetString()!);
            // Max throws on an empty sequence, so a best recording for a bike with no ride in the
            // history fails here too.
            int bestOfHistory = history.Where(h => h.Bike == bike).Max(h => h.Score);
            Assert.Equal(bestOfHistory, ride.GetProperty("score").GetInt32());
            // Replayed against itself, the ghost never leaves the rider by as much as the half metre the corner would show.
            var ghost = played.GetProperty("ghost");
            // Without enough frames on which the ghost was shown, a small largest gap would prove
            // nothing.
            Assert.True(ghost.GetProperty("shownFrames").GetInt64() > 1000);
            Assert.InRange(ghost.GetProperty("largestGapMeters").GetDouble(), 0.0, 0.49);
            // Within the range just checked the rounding gives 0: a gap of 0.49 becomes 0 and must
            // read "0 m".
            Assert.Equal("0 m", GhostRider.GapText((int)Math.Round(ghost.GetProperty("largestGapMeters").GetDouble())));
        }
    }

    [Fact]
    public void A_hundred_rides_in_a_row_keep_the_data_folder_within_its_caps_and_every_bikes_best_plays_again()
    {
        using var dir = new TempDir();
        var live = dir.File("live.json");
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--autoplay", "--seed", "12", "--seconds", "4500", "--ads-fill", "0",
            "--report", live, "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        var history = new RunHistory(dir.Path).Read();
        Assert.True(history.Count >= 100, $"only {history.Count} rides reached their results");
        // Only a lower bound: the run may count more rides than the history holds, but not fewer.
        Assert.True(Report(live).GetProperty("runs").GetInt32() >= history.Count);

        var replays = Path.Combine(dir.Path, ReplayStore.FolderName);
        var files = Directory.GetFiles(replays);
        Assert.Contains(Path.Combine(replays, ReplayStore.LastName), files);
        Assert.All(files, f =>
        {
            // The pattern allows one last ride and one best for each of four bikes, so it also
            // caps the folder at five files and catches leftovers under other names.
            Assert.Matches(@"^(last|best-(harley|cross|police|race))\.lsride$", Path.GetFileName(f));
            // The lower bound of 1 rejects an empty file, the upper one is the recording's own
            // cap.
            Assert.InRange(new FileInfo(f).Length, 1, Recording.MaxFileBytes);
        });
        Assert.InRange(new FileInfo(Path.Combine(dir.Path, RunHistory.FileName)).Length, 1, RunHistory.MaxFileBytes);
        // The autoplay buys bikes as it goes: more than one bike has a best, and each plays to the history's best.
        var bests = files.Where(f => Path.GetFileName(f).StartsWith("best-", StringComparison.Ordinal)).ToList();
        Assert.True(bests.Count >= 2);
        foreach (var best in bests)
        {
            var (exit, err, played) = Replay(dir, best, Path.GetFileNameWithoutExtension(best));
            Assert.True(exit == 0, err);
            var ride = played.GetProperty("lastRide");
            var bike = Enum.Parse<MotoEnum>(ride.GetProperty("bike").GetString()!);
            Assert.Equal(history.Where(h => h.Bike == bike).Max(h => h.Score), ride.GetProperty("score").GetInt32());
        }
    }

    [Fact]
    public void A_recording_edited_by_one_byte_or_made_by_another_version_is_refused_in_one_line_with_exit_2()
    {
        using var dir = new TempDir();
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--autoplay", "--seed", "3", "--seconds", "120", "--data-dir", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        var last = Path.Combine(dir.Path, ReplayStore.FolderName, ReplayStore.LastName);
        var bytes = File.ReadAllBytes(last);
        // FromBytes needs a version to read against, so the file's own is passed; the test then
        // needs no change when the version moves on.
        var version = Recording.FromBytes(bytes, ReadVersion(bytes)).GameVersion;

        // The offsets spread the damage from the header to the very last byte. The version text
        // starts at byte 9, after 6 bytes of magic, 2 of format and 1 of length, so offset 12 is
        // its fourth character.
        foreach (int at in new[] { 12, bytes.Length / 2, bytes.Length - 40, bytes.Length - 1 })
        {
            var edited = (byte[])bytes.Clone();
            // Flipping the lowest bit changes the byte whatever it holds (0x31 becomes 0x30) and
            // keeps the file's length. Working on a clone leaves one changed byte per file.
            edited[at] ^= 0x01;
            var file = dir.File($"edited-{at}.lsride");
            File.WriteAllBytes(file, edited);
            var bad = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--replay", file, "--data-dir", dir.Path);
            Assert.Equal(2, bad.Exit);
            var lines = bad.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A stack trace would take several lines, so this also shows that the refusal is a
            // handled one.
            Assert.Single(lines);
            Assert.Contains("cannot play", lines[0]);
        }

        var other = Recording.FromBytes(bytes, version);
        // Built anew and written by ToBytes, not patched in place, so the version is the one thing
        // that differs from the good recording.
        var older = new Recording
        {
            GameVersion = "0.0.1", Seed = other.Seed, Moto = other.Moto, Result = other.Result, FrameCount = other.FrameCount, Frames = other.Frames,
            StartDt = other.StartDt, StartAcceleration = other.StartAcceleration,
        };
        var oldFile = dir.File("old.lsride");
        File.WriteAllBytes(oldFile, older.ToBytes());
        var refused = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--replay", oldFile, "--data-dir", dir.Path);
        Assert.Equal(2, refused.Exit);
        var line = Assert.Single(refused.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message has to name both versions: the one that made the recording and the one asked
        // to play it.
        Assert.Contains("version 0.0.1", line);
        Assert.Contains("version " + version, line);

        var missing = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--replay", dir.File("none.lsride"), "--data-dir", dir.Path);
        Assert.Equal(2, missing.Exit);
    }

    // The version a recording names, read the way the file lays it out (magic, format, then the version text).
    private static string ReadVersion(byte[] bytes)
    {
        using var rd = new BinaryReader(new MemoryStream(bytes));
        // ReadString expects its length prefix at the current position, so exactly these 6 + 2
        // bytes must be passed first.
        rd.ReadBytes(6);
        rd.ReadUInt16();
        return rd.ReadString();
    }
}
