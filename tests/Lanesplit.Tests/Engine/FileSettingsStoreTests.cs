/*
 * Checks the settings store by what reaches the disk: one store sets and saves values, and a
 * second one opened on the same folder reads them, so nothing comes from the first one's memory.
 * Save has written by the time it returns, while SaveIfChanged is held back by AutoSaveInterval
 * and needs WaitForPendingWrites before the file is looked at. A file that cannot be used is moved
 * aside and the store starts with no values. The second class repeats this across processes, with
 * kills while a writer is busy.
 */
using System.Diagnostics;
using System.Text;
using Lanesplit.Engine;

namespace Lanesplit.Tests.Engine;

public sealed class FileSettingsStoreTests
{
    [Fact]
    public void Saved_values_are_read_back_by_a_new_store_and_the_file_is_plain_json()
    {
        using var dir = new TempDir();
        var a = new FileSettingsStore(dir.Path);
        a.SetInt("money", 260);
        a.SetInt("has_moto_Police", 1);
        a.SetInt("negative", -5);
        a.Save();
        var b = new FileSettingsStore(dir.Path);
        Assert.Equal(260, b.GetInt("money"));
        Assert.Equal(-5, b.GetInt("negative"));
        Assert.True(b.HasKey("has_moto_Police"));
        Assert.False(b.HasKey("score"));
        // The second argument is what a missing key gives back.
        Assert.Equal(3, b.GetInt("score", 3));
        Assert.Contains("\"money\": 260", File.ReadAllText(b.FilePath));
        Assert.Null(b.SetAsidePath);
        // A finished save leaves no temporary file beside the real one.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp-*"));
    }

    [Fact]
    public void Delete_all_and_delete_key_reach_the_file_on_save()
    {
        using var dir = new TempDir();
        // With an interval of zero a SaveIfChanged is due at once, even right after another save.
        var a = new FileSettingsStore(dir.Path) { AutoSaveInterval = TimeSpan.Zero };
        a.SetInt("x", 1);
        a.SetInt("y", 2);
        a.Save();
        a.DeleteKey("x");
        a.SaveIfChanged();
        // The wait returns false on a timeout, so a write that hangs is told apart from one with
        // the wrong content.
        Assert.True(a.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        Assert.False(new FileSettingsStore(dir.Path).HasKey("x"));
        a.DeleteAll();
        a.SaveIfChanged();
        Assert.True(a.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        Assert.False(new FileSettingsStore(dir.Path).HasKey("y"));
    }

    /// <summary>
    /// Some rows are not JSON at all, some are valid JSON of the wrong shape, and "trailing" is a
    /// good object with a second one after it. Each must be refused as a whole: "fraction" and
    /// "trailing" do hold a money key, and no part of it may get through.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("this is not json at all") },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"money\": 26") },
        { "empty", Array.Empty<byte>() },
        { "wrong kind", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "not an integer", Encoding.UTF8.GetBytes("{\"money\": \"lots\"}") },
        { "fraction", Encoding.UTF8.GetBytes("{\"money\": 2.5}") },
        { "trailing", Encoding.UTF8.GetBytes("{\"money\": 2} {}") },
        { "binary", new byte[] { 0, 255, 17, 3, 0x7b } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_from_defaults(string what, byte[] content)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, FileSettingsStore.FileName);
        File.WriteAllBytes(path, content);
        var store = new FileSettingsStore(dir.Path);
        Assert.False(store.HasKey("money"), what);
        Assert.NotNull(store.SetAsidePath);
        Assert.StartsWith(path + ".corrupt-", store.SetAsidePath);
        // The old content is kept byte for byte, so it can still be looked at or mended by hand.
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        // The file is moved, not copied, which leaves its name free for the save below.
        Assert.False(File.Exists(path));
        store.SetInt("money", 5);
        store.Save();
        Assert.Equal(5, new FileSettingsStore(dir.Path).GetInt("money"));
    }

    [Fact]
    public void Saves_after_frames_are_spaced_out_but_an_explicit_save_always_writes()
    {
        using var dir = new TempDir();
        // An hour is far longer than the test takes, so the second automatic save surely falls
        // inside the interval, while the first has none before it and goes through.
        var a = new FileSettingsStore(dir.Path) { AutoSaveInterval = TimeSpan.FromHours(1) };
        a.SetInt("money", 10);
        a.SaveIfChanged();
        Assert.True(a.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(10, new FileSettingsStore(dir.Path).GetInt("money"));
        a.SetInt("money", 20);
        a.SaveIfChanged();
        Assert.True(a.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
        // Within the interval the change waits in memory...
        Assert.Equal(10, new FileSettingsStore(dir.Path).GetInt("money"));
        // ...until the next save the game asks for (at the end, or before quitting).
        a.Save();
        Assert.Equal(20, new FileSettingsStore(dir.Path).GetInt("money"));
    }

    /// <summary>
    /// These names are the case labels of the switch below; "dangling link" is the one handled by
    /// its default branch.
    /// </summary>
    public static TheoryData<string> ThingsThatAreNotFiles => new() { "link to /dev/zero", "pipe", "200 MB file", "folder", "dangling link" };

    [Theory]
    [MemberData(nameof(ThingsThatAreNotFiles))]
    public async Task Only_a_regular_file_of_at_most_a_megabyte_is_read_anything_else_is_set_aside_and_saving_works(string what)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, FileSettingsStore.FileName);
        switch (what)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": Assert.Equal(0, Process.Start("mkfifo", path).WaitForExitAndCode()); break;
            case "200 MB file":
                // A sparse file: as long as the real thing, without taking the disk.
                using (var f = File.Create(path)) f.SetLength(200L * 1024 * 1024);
                break;
            // The folder has something in it, so it cannot be got rid of the way an empty one can.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default: File.CreateSymbolicLink(path, Path.Combine(dir.Path, "nowhere")); break;
        }
        // Opening must not wait on a pipe for a writer, nor read the whole of an endless device.
        var open = Task.Run(() => new FileSettingsStore(dir.Path));
        // WhenAny returns whichever task ends first; if that is the delay, the test fails after 20
        // seconds instead of hanging.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, $"{what}: opening the store never ended");
        var store = await open;
        Assert.False(store.Unsaved, store.Problem);
        Assert.NotNull(store.SetAsidePath);
        // File.Exists is false for a folder, so both kinds are asked about.
        Assert.False(File.Exists(path) || Directory.Exists(path), what);
        store.SetInt("money", 42);
        store.Save();
        Assert.Null(store.LastSaveError);
        Assert.Equal(42, new FileSettingsStore(dir.Path).GetInt("money"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp-*"));
    }

    [Fact]
    public void A_link_to_a_good_file_and_a_byte_order_mark_before_good_json_are_read()
    {
        using var dir = new TempDir();
        var real = Path.Combine(dir.Path, "real.json");
        // The first three bytes are the UTF-8 byte order mark.
        File.WriteAllBytes(real, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"money\": 31}")]);
        // The real file lies outside the store's folder, so the link is the only way to it.
        var folder = Directory.CreateDirectory(Path.Combine(dir.Path, "data")).FullName;
        File.CreateSymbolicLink(Path.Combine(folder, FileSettingsStore.FileName), real);
        var store = new FileSettingsStore(folder);
        Assert.Null(store.SetAsidePath);
        Assert.Equal(31, store.GetInt("money"));
    }

    [Fact]
    public void A_missing_folder_is_created_on_the_first_save()
    {
        using var dir = new TempDir();
        var nested = Path.Combine(dir.Path, "a", "b");
        // Opening on a folder that does not exist must not fail; the save then has to create both
        // levels, "a" and "b".
        var store = new FileSettingsStore(nested);
        store.SetInt("k", 1);
        store.Save();
        Assert.True(File.Exists(Path.Combine(nested, FileSettingsStore.FileName)));
    }

    [Fact]
    public void The_default_folder_follows_xdg_data_home()
    {
        // The variable belongs to the whole test process, so the old value is put back even when
        // an assertion fails; a null removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/lanesplit", FileSettingsStore.DefaultFolder());
            // A relative path is ignored, and the folder falls back to .local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/not/allowed");
            Assert.EndsWith(Path.Combine(".local", "share", "lanesplit"), FileSettingsStore.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}

/// <summary>The saved values across the end of a process, and across kills in the middle of writes.</summary>
public sealed class SettingsAcrossProcessesTests
{
    [Fact]
    public void Values_written_through_the_game_survive_the_end_of_the_process()
    {
        using var dir = new TempDir();
        var w = ChildProcess.Run("Lanesplit.SettingsProbe", "write", dir.Path, "777", "2");
        Assert.True(w.Exit == 0, w.Err);
        // A second process does the reading, so the file is the only link between the two.
        var r = ChildProcess.Run("Lanesplit.SettingsProbe", "read", dir.Path);
        Assert.True(r.Exit == 0, r.Err);
        // The score is written without a flush, but the later flushes of the other values carry it along.
        Assert.Equal("777 2 police 1234 muted clean", r.Out.Trim());
    }

    [Fact]
    public void Killing_a_writer_at_random_moments_never_leaves_a_torn_file_nor_loses_a_saved_value()
    {
        // All rounds use the same folder, so each writer after the first opens the file that a
        // killed one left behind.
        using var dir = new TempDir();
        // The fixed seed repeats the same thresholds on every run; the exact moment of the kill
        // still varies with timing.
        var rng = new Random(1234);
        int lastSeen = 0;
        // Every round starts counting from 1 again, so each is checked against its own confirmations.
        for (int round = 0; round < 6; round++)
        {
            // The count is far above the highest threshold, 399, so the writer should still be
            // saving when it is killed.
            using var p = Process.Start(ChildProcess.StartInfo("Lanesplit.SettingsProbe", "hammer", dir.Path, "1000000"))!;
            int confirmed = 0;
            int wanted = rng.Next(20, 400);
            // Each line is printed only after its save returned, so it is a value that must survive.
            string? line;
            // ReadLine gives null if the writer ends by itself, and the round then goes on with
            // the last value it confirmed.
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                confirmed = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                if (confirmed >= wanted) break;
            }
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            var store = new FileSettingsStore(dir.Path);
            // A torn file would have been set aside on opening, so null means that it was read
            // whole.
            Assert.Null(store.SetAsidePath);
            int money = store.GetInt("money");
            // More than the confirmed value is fine: the writer may have saved again between the
            // line read here and the kill, so 57 confirmed may be found as 58 or later.
            Assert.True(money >= confirmed, $"round {round}: saved {confirmed} but found {money}");
            lastSeen = money;
        }
        Assert.True(lastSeen > 0);
    }
}
