/*
 * Follows one settings store through its writer thread's life: a save starts the thread, Dispose
 * lets it finish what it was handed and stops it, and a later save reaches the disk without a new
 * thread.
 */
using Lanesplit.Engine;

namespace Lanesplit.Tests.Engine;

/// <summary>A disposed settings store leaves no writer thread behind and loses nothing it was handed.</summary>
public sealed class SettingsDisposalTests
{
    [Fact]
    public void Disposing_the_store_writes_what_its_writer_was_handed_then_stops_the_writer_and_later_saves_are_written_at_once()
    {
        using var dir = new TempDir();
        var store = new FileSettingsStore(dir.Path) { AutoSaveInterval = TimeSpan.Zero };
        store.SetInt("money", 5);
        store.SaveIfChanged();
        Assert.True(store.WriterRunning);

        store.Dispose();
        Assert.False(store.WriterRunning);
        // A second store on the same folder can only know the value from disk, not from the first
        // store's memory.
        Assert.Equal(5, new FileSettingsStore(dir.Path).GetInt("money"));

        store.SetInt("money", 7);
        store.SaveIfChanged();
        Assert.False(store.WriterRunning);
        Assert.Equal(7, new FileSettingsStore(dir.Path).GetInt("money"));
        store.Dispose();
    }
}
