using System.Runtime;

namespace Lanesplit.Desktop;

/// <summary>
/// Keeps the collector out of the window's start-up. The first generation's budget is kept small (the project file
/// says why), so the dozen or more megabytes the start-up allocates (the settings, the scene, the road, the art's
/// descriptions) would otherwise be collected three or four times before the first picture, each time stopping the
/// threads that build the game and open the window. Held from the run's start to the first pictures, the start-up
/// allocates as it did with the collector's own larger budget, and its garbage goes at the first collection after.
/// </summary>
internal static class StartupCollections
{
    /// <summary>Well over what a launch straight into the ride allocates up to its first frames (about 24 MB).</summary>
    public const long StartupBytes = 40L * 1024 * 1024;

    /// <summary>Holds collections off while up to <see cref="StartupBytes"/> are allocated; false when the runtime
    /// does not grant it (the start-up then collects as it goes).</summary>
    public static bool Hold()
    {
        try
        {
            return GC.TryStartNoGCRegion(StartupBytes);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Lets the collector run as usual again; nothing to do when it was not held, or when the start-up
    /// allocated more than it was given and so has had its collection already.</summary>
    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // Left between the check and the call, by a collection another thread's allocation set off.
            return;
        }
        // The start-up's garbage is gone in one collection, and the memory it took goes back to the system at once
        // (an ordinary collection keeps the emptied regions for later): the title's frame that does it is not one
        // the player waits on.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
