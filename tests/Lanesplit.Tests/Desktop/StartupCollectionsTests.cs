using System.Runtime;
using Lanesplit.Desktop;

namespace Lanesplit.Tests.Desktop;

/// <summary>Holding the collector off during the window's start-up changes the whole process's collector, so these
/// run on their own.</summary>
[CollectionDefinition("Collector", DisableParallelization = true)]
public sealed class CollectorCollection
{
}

[Collection("Collector")]
public sealed class StartupCollectionsTests
{
    [Fact]
    public void The_hold_ends_at_its_release_and_a_release_never_throws_whether_or_not_the_hold_still_stands()
    {
        // Nothing held: nothing to let go of.
        StartupCollections.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        // Held, the collector waits; released, it runs as before, with the start-up's garbage gone.
        Assert.True(StartupCollections.Hold());
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        int before = GC.CollectionCount(0);
        var garbage = new byte[64][];
        for (int i = 0; i < garbage.Length; i++) garbage[i] = new byte[64 * 1024];
        Assert.Equal(before, GC.CollectionCount(0));
        int full = GC.CollectionCount(2);
        StartupCollections.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.True(GC.CollectionCount(2) > full, "the release collects the start-up's garbage at once");

        // A start-up that allocates past what it was given has its collection then and leaves the hold by itself
        // (the runtime's own end of the hold would throw here); the release at the first pictures still just returns.
        Assert.True(StartupCollections.Hold());
        long past = StartupCollections.StartupBytes + 8 * 1024 * 1024;
        for (long n = 0; n < past; n += 1024 * 1024) garbage[(int)(n / (1024 * 1024)) % garbage.Length] = new byte[1024 * 1024];
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        StartupCollections.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        GC.KeepAlive(garbage);
    }
}
