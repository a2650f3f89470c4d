/*
 * Turns a target into a finished archive by running dotnet publish as a child process, arranging
 * the output in a scratch folder and packing it. Build drives the steps: Publish fills the publish
 * folder, one LayOut method fills the top folder from it, then the archive and the checksum list
 * are written. The layouts share CopyProgram and CopyPapers and take the version, changelog and
 * source paths from the Repo. Copying strips execute bits and the packers read them back from
 * disk, so a file has to be marked after it is copied and before packing.
 */
using System.Diagnostics;
using System.Security.Cryptography;

namespace Lanesplit.Release;

/// <summary>Publishes the game for one system, lays out what its archive holds and packs it.</summary>
public sealed class ReleaseBuilder(Repo repo, string outDir)
{
    /// <summary>The icon sizes the asset builder draws; the freedesktop hicolor theme takes each of them.</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public const string DesktopProject = "src/Lanesplit.Desktop/Lanesplit.Desktop.csproj";

    // What the publish names the program before it is given the name a player sees.
    private const string PublishedName = "Lanesplit.Desktop";

    public string OutDir { get; } = outDir;

    /// <summary>Builds the archive for <paramref name="target"/> into the output folder and returns its path.</summary>
    public string Build(Target target)
    {
        Directory.CreateDirectory(OutDir);
        var work = Path.Combine(OutDir, ".work-" + target.Rid);
        // A run killed before its finally block leaves this folder behind, and stale files in it
        // would be packed along with the new ones.
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        var published = Path.Combine(work, "publish");
        var top = Path.Combine(work, target.TopFolder(repo.Version));
        try
        {
            Publish(target, published);
            // Whatever is neither Linux nor macOS is laid out as Windows, so a new target needs
            // its own branch here.
            if (target.IsLinux) LayOutLinux(published, top);
            else if (target.IsMacOS) LayOutMacOS(published, top);
            else LayOutWindows(published, top);

            var archive = Path.Combine(OutDir, target.ArchiveName(repo.Version));
            // The old archive goes only once the publish and layout have succeeded; a failure in
            // those steps leaves it in place.
            if (File.Exists(archive)) File.Delete(archive);
            if (target.IsLinux) Archives.TarGz(top, archive, rel => IsExecutable(Path.Combine(top, rel)));
            else Archives.Zip(top, archive, rel => IsExecutable(Path.Combine(top, rel)));
            // Comes after packing because the list is made from the archives found in the folder,
            // the new one included.
            WriteChecksums();
            return archive;
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
    }

    private void Publish(Target target, string into)
    {
        var args = new List<string>
        {
            "publish", repo.PathOf(DesktopProject), "-c", "Release", "-r", target.Rid, "--self-contained", "true",
            "-o", into, "--nologo",
        };
        if (target.AheadOfTime)
        {
            args.Add("-p:PublishAot=true");
        }
        else
        {
            // The game is trimming-safe (the ahead-of-time build proves it), so the runtime it carries is cut to what it uses.
            args.Add("-p:PublishReadyToRun=true");
            args.Add("-p:PublishTrimmed=true");
        }
        Run(DotnetHost(), args);
        // A zero exit code alone is not enough: the program and raylib's native library must both
        // be there, for win-x64 Lanesplit.Desktop.exe and raylib.dll.
        var exe = Path.Combine(into, PublishedName + (target == Target.Windows ? ".exe" : ""));
        if (!File.Exists(exe)) throw new ReleaseException($"the publish for {target.Rid} made no {Path.GetFileName(exe)}");
        if (!File.Exists(Path.Combine(into, target.NativeRaylib)))
            throw new ReleaseException($"the publish for {target.Rid} carries no {target.NativeRaylib}");
    }

    private void LayOutLinux(string published, string top)
    {
        CopyProgram(published, top, Target.Linux);
        var share = Path.Combine(top, "share");
        WriteText(Path.Combine(share, "applications", DesktopFiles.DesktopFileName), DesktopFiles.DesktopEntry());
        var (date, changes) = repo.ChangelogEntry();
        // Checked before the metainfo is written, so a missing picture stops the build.
        CheckScreenshots();
        WriteText(Path.Combine(share, "metainfo", DesktopFiles.MetainfoFileName), DesktopFiles.Metainfo(repo.Version, date, changes));
        foreach (int size in IconSizes)
            CopyFile(IconPath(size), Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", DesktopFiles.IconName + ".png"));
        var install = Path.Combine(top, "install.sh");
        WriteText(install, DesktopFiles.InstallScript(IconSizes));
        // WriteText sets no execute bit, and without one IsExecutable would have the script packed
        // as a plain file.
        MakeExecutable(install);
        CopyPapers(top, Target.Linux);
    }

    private void LayOutWindows(string published, string top)
    {
        CopyProgram(published, top, Target.Windows);
        CopyPapers(top, Target.Windows);
    }

    private void LayOutMacOS(string published, string top)
    {
        var contents = Path.Combine(top, "Lanesplit.app", "Contents");
        var macos = Path.Combine(contents, "MacOS");
        var resources = Path.Combine(contents, "Resources");
        // The program and its libraries go in MacOS; the art goes in Resources, where macOS expects a bundle's data.
        CopyProgram(published, macos, Target.MacOS, assetsTo: Path.Combine(resources, "assets"));
        WriteText(Path.Combine(contents, "Info.plist"), DesktopFiles.InfoPlist(repo.Version, Target.MacOS.Executable));
        WriteText(Path.Combine(contents, "PkgInfo"), "APPL????");
        // The sizes come from Icns.Types, not IconSizes, so 24 and 48 are left out here. Sorting
        // puts the blocks in the file from smallest to largest, whatever order the dictionary
        // yields.
        var pictures = Icns.Types.Keys.Order().Select(s => (s, File.ReadAllBytes(IconPath(s)))).ToList();
        // File.WriteAllBytes does not create missing folders as WriteText and CopyFile do.
        Directory.CreateDirectory(resources);
        File.WriteAllBytes(Path.Combine(resources, "Lanesplit.icns"), Icns.Build(pictures));
        CopyPapers(top, Target.MacOS);
    }

    /// <summary>Copies the published program into <paramref name="to"/> under the player's name, leaving out debugging files.</summary>
    private static void CopyProgram(string published, string to, Target target, string? assetsTo = null)
    {
        Directory.CreateDirectory(to);
        // This sees the top level only; of the publish's subfolders just assets is carried over,
        // by CopyTree below.
        foreach (var file in Directory.EnumerateFiles(published))
        {
            var name = Path.GetFileName(file);
            if (IsDebuggingFile(name)) continue;
            var publishedExe = PublishedName + (target == Target.Windows ? ".exe" : "");
            // Only the main program is renamed: Lanesplit.Desktop becomes lanesplit on Linux, and
            // Lanesplit.Desktop.exe becomes Lanesplit.exe on Windows. Libraries keep the names
            // they are loaded by.
            var dest = Path.Combine(to, name == publishedExe ? target.Executable : name);
            CopyFile(file, dest);
            // CopyFile has just cleared the execute bits, so this must follow it. The .NET runtime
            // starts createdump as a separate program, so it needs the bit too.
            if (name == publishedExe || name == "createdump") MakeExecutable(dest);
        }
        var assets = Path.Combine(published, "assets");
        if (!Directory.Exists(assets)) throw new ReleaseException("the publish carries no assets folder");
        CopyTree(assets, assetsTo ?? Path.Combine(to, "assets"));
    }

    // Symbols and the libraries' API documentation help a developer, not a player.
    private static bool IsDebuggingFile(string name) =>
        name.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith(".dbg", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith(".dSYM", StringComparison.OrdinalIgnoreCase)
        || (name.StartsWith("Lanesplit.", StringComparison.Ordinal) && name.EndsWith(".xml", StringComparison.Ordinal));

    private void CopyPapers(string top, Target target)
    {
        CopyFile(repo.PathOf("LICENSE"), Path.Combine(top, "LICENSE"));
        CopyFile(repo.PathOf("CHANGELOG.md"), Path.Combine(top, "CHANGELOG.md"));
        CopyFile(repo.PathOf("tools", "Lanesplit.Release", "THIRD-PARTY-NOTICES.txt"), Path.Combine(top, "THIRD-PARTY-NOTICES.txt"));
        WriteText(Path.Combine(top, "README.txt"), DesktopFiles.PlayerReadme(target, repo.Version), target == Target.Windows);
    }

    private string IconPath(int size)
    {
        var path = repo.PathOf("assets", "Icons", $"lanesplit-{size}.png");
        if (!File.Exists(path)) throw new ReleaseException($"the icon {Path.GetRelativePath(repo.Root, path)} is missing (run the asset builder)");
        return path;
    }

    // The metainfo points software centres at the repository's pictures; a missing one would be a dead link.
    private void CheckScreenshots()
    {
        foreach (var (file, _) in DesktopFiles.Screenshots)
        {
            if (!File.Exists(repo.PathOf("docs", "screenshots", file)))
                throw new ReleaseException($"docs/screenshots/{file}, which the metainfo shows, is missing");
        }
    }

    /// <summary>
    /// Rebuilds the whole list from the archives in the output folder, so building a single system
    /// keeps the entries of those built earlier, other versions included.
    /// </summary>
    private void WriteChecksums()
    {
        var lines = Directory.EnumerateFiles(OutDir, "lanesplit-*")
            .Where(f => f.EndsWith(".tar.gz", StringComparison.Ordinal) || f.EndsWith(".zip", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f =>
            {
                using var s = File.OpenRead(f);
                // Lowercase hash, two spaces and the bare file name is the layout that sha256sum
                // -c reads when run in that folder.
                return Convert.ToHexStringLower(SHA256.HashData(s)) + "  " + Path.GetFileName(f);
            });
        // The query is lazy: the archives are opened and hashed one after another while Join runs.
        // Plain \n keeps the list the same on each build system.
        File.WriteAllText(Path.Combine(OutDir, "SHA256SUMS"), string.Join("\n", lines) + "\n");
    }

    private static string DotnetHost()
    {
        // Run from `dotnet run`, the host that started us is the one to publish with.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Without a usable host path, the name alone leaves the search to the PATH.
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    private static void Run(string program, List<string> args)
    {
        // Nothing is redirected, so the child writes straight to this console and no pipe can fill
        // up while WaitForExit blocks.
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        // ArgumentList quotes each entry itself, so a path with spaces stays one argument. The
        // line printed below is unquoted and only for reading.
        foreach (var a in args) psi.ArgumentList.Add(a);
        Console.WriteLine($"release: {Path.GetFileName(program)} {string.Join(' ', args)}");
        using var p = Process.Start(psi) ?? throw new ReleaseException($"could not start {program}");
        p.WaitForExit();
        // The first argument names the failed command, as in "dotnet publish failed with exit code
        // 1", so args must not be empty.
        if (p.ExitCode != 0) throw new ReleaseException($"{Path.GetFileName(program)} {args[0]} failed with exit code {p.ExitCode}");
    }

    /// <summary>
    /// Windows keeps no Unix mode bits, so on a Windows machine the answer is false for each path.
    /// A missing file also gives false instead of an exception.
    /// </summary>
    private static bool IsExecutable(string path) =>
        !OperatingSystem.IsWindows() && File.Exists(path) && (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;

    private static void MakeExecutable(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        // Adds the three execute bits to those already set: a file left at 644 by CopyFile becomes
        // 755.
        File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
    }

    private static void CopyFile(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
        // Only what we mark runs; a library or picture that came with an execute bit loses it.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(to, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    /// <summary>
    /// Keeps each file's path below the source folder, so from/a/b.png lands at to/a/b.png. Only
    /// files are listed, so empty folders are not recreated.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            CopyFile(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// With windowsLineEnds the text must hold bare \n, since an existing \r\n would turn into
    /// \r\r\n.
    /// </summary>
    private static void WriteText(string path, string text, bool windowsLineEnds = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, windowsLineEnds ? text.Replace("\n", "\r\n") : text);
    }
}
