using System.Runtime.InteropServices;

namespace Lanesplit.Engine;

/// <summary>The kinds of system whose conventions decide where a player's saves live.</summary>
public enum DataPlatform
{
    /// <summary>Linux and other free desktops: the XDG base directories.</summary>
    Linux,

    /// <summary>Windows: the roaming application data folder.</summary>
    Windows,

    /// <summary>macOS: the user's Application Support folder.</summary>
    MacOS,
}

/// <summary>Where each system keeps a program's own data, so the saves never sit beside the program.</summary>
public static class DataFolders
{
    /// <summary>The system this process runs on.</summary>
    public static DataPlatform Current =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows
        : OperatingSystem.IsMacOS() || RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? DataPlatform.MacOS
        : DataPlatform.Linux;

    /// <summary>The folder for this process's user on this system.</summary>
    public static string ForCurrentUser()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return For(Current, Environment.GetEnvironmentVariable, home);
    }

    /// <summary>
    /// The data folder on <paramref name="platform"/> for a user whose home is <paramref name="home"/>, reading
    /// the environment through <paramref name="environment"/>: <c>$XDG_DATA_HOME/lanesplit</c> (else
    /// <c>~/.local/share/lanesplit</c>) on Linux, <c>%APPDATA%\Lanesplit</c> on Windows and
    /// <c>~/Library/Application Support/Lanesplit</c> on macOS.
    /// </summary>
    /// <remarks>A relative variable is ignored, as the XDG rules say, so the saves never follow the working folder.</remarks>
    public static string For(DataPlatform platform, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(home);
        switch (platform)
        {
            case DataPlatform.Windows:
                var appData = environment("APPDATA");
                return IsRooted(appData, windows: true)
                    ? Join('\\', appData!, "Lanesplit")
                    : Join('\\', home, "AppData", "Roaming", "Lanesplit");
            case DataPlatform.MacOS:
                return Join('/', home, "Library", "Application Support", "Lanesplit");
            default:
                var xdg = environment("XDG_DATA_HOME");
                return IsRooted(xdg, windows: false)
                    ? Join('/', xdg!, "lanesplit")
                    : Join('/', home, ".local", "share", "lanesplit");
        }
    }

    // Judged by the target system's rules, not this process's, so each system's answer can be checked anywhere.
    private static bool IsRooted(string? path, bool windows)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (!windows) return path[0] == '/';
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            || path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    private static string Join(char separator, string first, params string[] rest)
    {
        var path = first.TrimEnd('/', '\\');
        foreach (var part in rest) path += separator + part;
        return path;
    }
}
