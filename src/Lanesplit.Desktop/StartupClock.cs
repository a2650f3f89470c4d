using System.Diagnostics;

namespace Lanesplit.Desktop;

/// <summary>Time since the operating system started this process, so runtime start-up counts as well as our own.</summary>
internal static class StartupClock
{
    /// <summary>Milliseconds from the process's start to now, or null where the system does not say when it started.</summary>
    public static double? MillisSinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            var started = self.StartTime.ToUniversalTime();
            return Math.Max(0, (DateTime.UtcNow - started).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
