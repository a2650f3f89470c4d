using System.Diagnostics;

namespace Lanesplit.Tests;

/// <summary>
/// Runs the game as an ordinary user, so file permissions mean what they mean to a player: as itself when the tests
/// run as a normal user, and as "nobody" (through setpriv) when they run as root, whom no permission stops.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class OrdinaryUser
{
    public const int NobodyId = 65534;

    public static bool IsRoot => Environment.UserName == "root" || GetUid() == 0;

    /// <summary>Why the game cannot be run as an ordinary user here, or null when it can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "permissions are checked on Linux only";
        if (!IsRoot) return null;
        if (!File.Exists("/usr/bin/setpriv")) return "setpriv is not installed";
        // The test's own folder must be open to others, or nobody could even start the game from it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if ((File.GetUnixFileMode(dir.FullName) & UnixFileMode.OtherExecute) == 0)
                return $"{dir.FullName} is closed to other users";
        }
        return null;
    }

    /// <summary>A folder an ordinary user owns (or may write, as root's child running as nobody).</summary>
    public static void Own(string path)
    {
        if (IsRoot) File.SetUnixFileMode(path, (UnixFileMode)0x1FF);
    }

    /// <summary>Runs the game as an ordinary user with <paramref name="environment"/> set (a null value removes a variable).</summary>
    public static (int Exit, string Out, string Err) Run(IDictionary<string, string?> environment, params string[] args)
    {
        var psi = IsRoot ? new ProcessStartInfo("/usr/bin/setpriv") : new ProcessStartInfo("dotnet");
        if (IsRoot)
        {
            foreach (var a in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(ChildProcess.Dll("Lanesplit.Desktop"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (k, v) in environment)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return ChildProcess.Finish(Process.Start(psi)!);
    }

    private static int GetUid()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("Uid:", StringComparison.Ordinal)) return int.Parse(line.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (IOException)
        {
        }
        return -1;
    }
}

/// <summary>A test that needs the game run as an ordinary user.</summary>
public sealed class OrdinaryUserFactAttribute : FactAttribute
{
    public OrdinaryUserFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "permissions are checked on Linux only";
        else if (OrdinaryUser.Unavailable() is { } why) Skip = why;
    }
}

/// <summary>A table of cases that need the game run as an ordinary user.</summary>
public sealed class OrdinaryUserTheoryAttribute : TheoryAttribute
{
    public OrdinaryUserTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "permissions are checked on Linux only";
        else if (OrdinaryUser.Unavailable() is { } why) Skip = why;
    }
}
