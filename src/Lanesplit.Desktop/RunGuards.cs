using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanesplit.Engine;

namespace Lanesplit.Desktop;

/// <summary>What the program checks before a run and how it ends one: nothing at the end may throw.</summary>
internal static class RunGuards
{
    /// <summary>Why a report cannot be written to <paramref name="path"/>, or null when it can.</summary>
    public static string? ReportPathProblem(string path)
    {
        if (path == "-") return null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the report path '{path}' is not a path: {e.Message}";
        }
        if (Directory.Exists(full)) return $"the report path '{path}' is a folder";
        // Something already there (a file, a pipe, /dev/stdout) is written when the run ends, and a failure then is
        // said in one line; opening a pipe now would wait for its reader before the game even starts.
        if (File.Exists(full)) return null;
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return $"cannot write the report to '{path}': the folder '{folder}' does not exist";
        // A file made and removed at once proves the folder takes the report, without leaving an empty one behind.
        var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.probe-{Environment.ProcessId}");
        try
        {
            using (File.Open(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the report to '{path}': {e.Message}";
        }
        return null;
    }

    /// <summary>The last save of a run; a failure is said in one line, never thrown.</summary>
    public static void FinalSave(FileSettingsStore store)
    {
        if (store.Unsaved) return;
        try
        {
            store.Save();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"lanesplit: the settings could not be saved: {e.Message}");
            return;
        }
        if (store.LastSaveError is { } error) Console.Error.WriteLine($"lanesplit: the settings could not be saved: {error}");
    }

    /// <summary>Writes the report where it was asked for; a failure is said in one line, never thrown.</summary>
    /// <returns>Whether it was written.</returns>
    public static bool WriteReport(string? path, Func<string> build)
    {
        try
        {
            var json = build();
            if (path is null or "-") Console.Out.WriteLine(json);
            else File.WriteAllText(path, json + "\n");
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"lanesplit: the report could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether a window can be opened at all: on Linux and the BSDs that needs an X or Wayland display.</summary>
    public static bool HasDisplay()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public const string NoDisplay = "no display: use --headless, or run under a desktop or Xvfb";
}

/// <summary>
/// Termination signals (TERM, INT, HUP) ask the run to end after its frame, so it saves, reports and exits 0;
/// a second one ends the process at once.
/// </summary>
internal static class ExitSignals
{
    private static volatile int s_count;
    private static readonly List<PosixSignalRegistration> s_registrations = new();

    /// <summary>Whether the run has been asked to end.</summary>
    public static bool Requested => s_count > 0;

    /// <summary>Starts listening for the signals.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the game starts: compiled quickly rather than well
    public static void Listen()
    {
        if (OperatingSystem.IsWindows() || s_registrations.Count > 0) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            s_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // The first one is the game's to answer at the end of the frame; a second means "now".
        if (Interlocked.Increment(ref s_count) == 1)
        {
            context.Cancel = true;
            return;
        }
        Environment.Exit(128 + SignalNumber(context.Signal));
    }

    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };
}
