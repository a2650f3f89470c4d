using System.Diagnostics;

namespace Lanesplit.Desktop;

/// <summary>Reads the desktop's own reduced-motion choice where it can be read: GNOME's "enable-animations".</summary>
/// <remarks>
/// The program is found on the search path and run with fixed arguments, never through a shell; its answer is
/// waited for a short while and read only as far as a word.
/// </remarks>
internal static class DesktopMotion
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>True when the desktop asks for reduced motion, false when it does not, null when it cannot say.</summary>
    public static bool? Read()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var tool = FindOnPath("gsettings");
        if (tool is null) return null;
        try
        {
            var info = new ProcessStartInfo(tool)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("get");
            info.ArgumentList.Add("org.gnome.desktop.interface");
            info.ArgumentList.Add("enable-animations");
            using var process = Process.Start(info);
            if (process is null) return null;
            var read = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            // A timed wait on a read whose process has already ended; the result is there once it says so.
#pragma warning disable RS0030
            if (!read.Wait(Patience) || process.ExitCode != 0) return null;
            return Parse(read.Result);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or AggregateException)
        {
            return null;
        }
    }

    /// <summary>gsettings answers "true" or "false"; animations off means reduced motion.</summary>
    public static bool? Parse(string? answer)
    {
        var word = (answer ?? "").Trim();
        if (word.Length > 16) return null;
        return word switch
        {
            "false" => true,
            "true" => false,
            _ => null,
        };
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            // Only absolute folders: a relative entry would make the answer depend on where the game was started.
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
