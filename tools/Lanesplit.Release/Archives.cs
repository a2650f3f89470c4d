using System.Formats.Tar;
using System.IO.Compression;

namespace Lanesplit.Release;

/// <summary>Packs a staged folder into the archive a player downloads, keeping which files may be run.</summary>
public static class Archives
{
    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>Packs <paramref name="folder"/> (whose name becomes the archive's top folder) as a gzip-compressed tar.</summary>
    public static void TarGz(string folder, string archive, Func<string, bool> isExecutable)
    {
        var top = new DirectoryInfo(folder).Name;
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gz, TarEntryFormat.Pax);
        foreach (var (full, rel) in Walk(folder))
        {
            var name = top + "/" + rel;
            if (Directory.Exists(full))
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, name + "/") { Mode = Executable });
                continue;
            }
            using var data = File.OpenRead(full);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name)
            {
                Mode = isExecutable(rel) ? Executable : Plain,
                DataStream = data,
            });
        }
    }

    /// <summary>Packs <paramref name="folder"/> as a zip with the Unix modes recorded, so macOS keeps the bundle runnable.</summary>
    public static void Zip(string folder, string archive, Func<string, bool> isExecutable)
    {
        var top = new DirectoryInfo(folder).Name;
        using var file = File.Create(archive);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (full, rel) in Walk(folder))
        {
            var name = top + "/" + rel;
            if (Directory.Exists(full))
            {
                var dir = zip.CreateEntry(name + "/");
                dir.ExternalAttributes = (int)(0x4000 | (int)Executable) << 16;
                continue;
            }
            var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
            // The high half of the external attributes is the Unix mode, regular-file bit included.
            entry.ExternalAttributes = (0x8000 | (int)(isExecutable(rel) ? Executable : Plain)) << 16;
            using var src = File.OpenRead(full);
            using var dst = entry.Open();
            src.CopyTo(dst);
        }
    }

    private static IEnumerable<(string Full, string Rel)> Walk(string folder)
    {
        var entries = Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(p => (Full: p, Rel: Path.GetRelativePath(folder, p).Replace('\\', '/')))
            .OrderBy(e => e.Rel, StringComparer.Ordinal);
        return entries;
    }
}
