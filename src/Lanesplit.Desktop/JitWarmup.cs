namespace Lanesplit.Desktop;

/// <summary>
/// Compiles, on a thread of its own, the methods the last launch needed while it started and rode, ahead of the
/// frame that first calls them, so the window's first frames, the scene switch and the first ride do not stop to
/// compile. The list is the runtime's own start-up profile, kept in the data folder and written anew by every window
/// run; a first launch, with no list yet, compiles as it goes and leaves the list for the next.
/// </summary>
internal static class JitWarmup
{
    /// <summary>The profile's file in the data folder.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts compiling from the profile in <paramref name="dataDir"/> and records this run's for the next
    /// launch. Only one game runs on a data folder at a time (its lock is held), so no other run writes the file.</summary>
    public static void Start(string dataDir)
    {
        // The runtime checks the file's form and the program's build before it uses a profile, and ignores one
        // that does not fit; a folder it cannot write to only means the next launch compiles as it goes.
        System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
        System.Runtime.ProfileOptimization.StartProfile(FileName);
    }
}
