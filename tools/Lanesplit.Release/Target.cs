namespace Lanesplit.Release;

/// <summary>One system a release is built for, and what its archive holds.</summary>
/// <param name="Rid">The .NET runtime identifier.</param>
/// <param name="Executable">The game's executable as the player sees it.</param>
/// <param name="NativeRaylib">The file name of raylib's native library on that system.</param>
/// <param name="AheadOfTime">Compiled to native code whole (Native AOT); otherwise ReadyToRun.</param>
public sealed record Target(string Rid, string Executable, string NativeRaylib, bool AheadOfTime)
{
    public static readonly Target Linux = new("linux-x64", "lanesplit", "libraylib.so", AheadOfTime: true);

    // Native AOT needs the target system's own linker, which a Linux machine lacks for Windows and macOS.
    public static readonly Target Windows = new("win-x64", "Lanesplit.exe", "raylib.dll", AheadOfTime: false);

    public static readonly Target MacOS = new("osx-arm64", "Lanesplit", "libraylib.dylib", AheadOfTime: false);

    public static readonly Target[] All = [Linux, Windows, MacOS];

    public static Target? Find(string rid) => Array.Find(All, t => t.Rid == rid);

    public bool IsLinux => this == Linux;

    public bool IsMacOS => this == MacOS;

    /// <summary>The archive's file name for a version.</summary>
    public string ArchiveName(string version) => $"lanesplit-{version}-{Rid}" + (IsLinux ? ".tar.gz" : ".zip");

    /// <summary>The one folder at the top of the archive.</summary>
    public string TopFolder(string version) => $"lanesplit-{version}-{Rid}";
}

/// <summary>A release that cannot be built, with a one-line reason.</summary>
public sealed class ReleaseException(string message) : Exception(message);
