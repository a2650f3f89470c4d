using System.Diagnostics;

namespace Lanesplit.Release.Tests;

/// <summary>
/// The three release archives, built once for every test here: CI builds them before the tests and names the folder in
/// LANESPLIT_RELEASE_DIR; a developer's test run builds them itself into a temporary folder.
/// </summary>
public sealed class ReleaseFixture : IDisposable
{
    public const string DirVariable = "LANESPLIT_RELEASE_DIR";

    private readonly string? _own;

    public ReleaseFixture()
    {
        Repo = Repo.Find();
        var given = Environment.GetEnvironmentVariable(DirVariable);
        if (!string.IsNullOrEmpty(given))
        {
            Dir = Path.GetFullPath(given);
        }
        else
        {
            _own = Scratch.NewFolder("release");
            Dir = _own;
            var builder = new ReleaseBuilder(Repo, Dir);
            foreach (var t in Target.All) builder.Build(t);
        }
        foreach (var t in Target.All)
        {
            if (!File.Exists(Archive(t))) throw new InvalidOperationException($"{Archive(t)} was not built");
        }
    }

    public Repo Repo { get; }

    public string Dir { get; }

    public string Version => Repo.Version;

    public string Archive(Target t) => Path.Combine(Dir, t.ArchiveName(Version));

    private string? _linux;

    /// <summary>The Linux archive unpacked with tar, as a player would, into an empty folder: its one top folder.</summary>
    public string UnpackedLinux()
    {
        lock (this)
        {
            if (_linux is not null) return _linux;
            var into = Scratch.NewFolder("unpacked");
            _unpacked.Add(into);
            var r = Run.Program("tar", ["-xzf", Archive(Target.Linux), "-C", into], into,
                new Dictionary<string, string> { ["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin" });
            if (r.Exit != 0) throw new InvalidOperationException("tar could not unpack the Linux archive: " + r.Err);
            var tops = Directory.GetFileSystemEntries(into);
            if (tops.Length != 1 || Path.GetFileName(tops[0]) != Target.Linux.TopFolder(Version))
                throw new InvalidOperationException($"the Linux archive should hold one folder {Target.Linux.TopFolder(Version)}, it holds {string.Join(", ", tops.Select(Path.GetFileName))}");
            return _linux = tops[0];
        }
    }

    private readonly List<string> _unpacked = [];

    public void Dispose()
    {
        if (_own is not null) Scratch.Remove(_own);
        foreach (var d in _unpacked) Scratch.Remove(d);
    }
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseFixture>
{
    public const string Name = "release";
}

/// <summary>Fresh folders under the system's temporary folder.</summary>
public static class Scratch
{
    public static string NewFolder(string what)
    {
        var path = Path.Combine(Path.GetTempPath(), $"lanesplit-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }

    public static void Remove(string path)
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Runs a program to its end with exactly the environment given, killing it if it hangs.</summary>
public static class Run
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public static (int Exit, string Out, string Err) Program(string program, IEnumerable<string> args, string workingDir,
        IReadOnlyDictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDir,
        };
        psi.Environment.Clear();
        foreach (var (k, v) in env) psi.Environment[k] = v;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, output.Result, $"killed after {Limit}: {err.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result, err.Result);
    }

    /// <summary>Where a program of that name is on this machine's PATH, or null.</summary>
    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>A tool the release tests need; CI installs each of them.</summary>
    public static string Tool(string name, string debianPackage) =>
        Which(name) ?? throw new InvalidOperationException($"'{name}' is not installed (Debian package {debianPackage})");
}

/// <summary>What a folder holds, as text a test can compare.</summary>
public static class Listings
{
    /// <summary>Every file below a folder with its size, relative path first, in a stable order.</summary>
    public static List<string> Of(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => $"{Path.GetRelativePath(folder, f).Replace('\\', '/')} {new FileInfo(f).Length}")
            .Order(StringComparer.Ordinal)
            .ToList();

    public static List<string> RepoAssets(Repo repo) => Of(repo.PathOf("assets"));
}
