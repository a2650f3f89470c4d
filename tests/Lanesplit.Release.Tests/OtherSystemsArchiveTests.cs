/*
 * Checks the Windows and macOS zips by reading their entries in memory, with nothing unpacked or
 * started. The theory covers what both must share, namely the top folder, assets, papers and
 * precompiled code; the two facts after it cover what one system alone needs. Bytes fetches an
 * entry or fails the test with its name, Text and Plist build on it, and Binary tells from the
 * header which system a program was built for.
 */
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Xml;
using System.Xml.Linq;

namespace Lanesplit.Release.Tests;

/// <summary>The Windows and macOS archives cannot be run here, so their contents are checked for what each system needs.</summary>
[Collection(ReleaseCollection.Name)]
public sealed class OtherSystemsArchiveTests(ReleaseFixture release)
{
    [Theory]
    [InlineData("win-x64", "")]
    [InlineData("osx-arm64", "Lanesplit.app/Contents/Resources/")]
    public void The_archive_has_one_top_folder_every_asset_where_the_game_looks_and_no_debugging_files(string rid, string assetsUnder)
    {
        var target = Target.Find(rid)!;
        using var zip = ZipFile.OpenRead(release.Archive(target));
        // The trailing slash makes the prefix a whole folder name, so a sibling folder whose name
        // merely starts the same way fails.
        var top = target.TopFolder(release.Version) + "/";
        Assert.All(zip.Entries, e => Assert.StartsWith(top, e.FullName));
        var prefix = top + assetsUnder + "assets/";
        // Builds lines of the same form and order as Listings.Of, so the two lists compare
        // directly: an entry a/b.wav of 1200 bytes under the prefix becomes "a/b.wav 1200". Length
        // is the uncompressed size. Entries ending in a slash are folders, which Listings.Of does
        // not list either.
        var assets = zip.Entries.Where(e => e.FullName.StartsWith(prefix, StringComparison.Ordinal) && !e.FullName.EndsWith('/'))
            .Select(e => $"{e.FullName[prefix.Length..]} {e.Length}")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Equal(Listings.RepoAssets(release.Repo), assets);
        Assert.DoesNotContain(zip.Entries, e => e.Name.EndsWith(".pdb", StringComparison.Ordinal) || e.Name.EndsWith(".dbg", StringComparison.Ordinal));
        foreach (var paper in new[] { "LICENSE", "README.txt", "THIRD-PARTY-NOTICES.txt" })
            Assert.NotNull(zip.GetEntry(top + paper));
        // The game's own code is compiled ahead for that system (ReadyToRun), so it starts without waiting for the JIT.
        var code = top + (target.IsMacOS ? "Lanesplit.app/Contents/MacOS/" : "");
        foreach (var assembly in new[] { "Lanesplit.Desktop.dll", "Lanesplit.Game.dll", "Lanesplit.Engine.dll" })
        {
            // An assembly holding only IL has a zero-sized native header directory. A file with no
            // CLR header gives null, and null > 0 is false, so that fails too.
            using var pe = new PEReader(new MemoryStream(Bytes(zip, code + assembly)));
            Assert.True(pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0, $"{assembly} is not ReadyToRun");
        }
    }

    [Fact]
    public void The_windows_archive_holds_a_64_bit_windows_program_with_its_runtime_and_raylib_dll()
    {
        using var zip = ZipFile.OpenRead(release.Archive(Target.Windows));
        var top = Target.Windows.TopFolder(release.Version) + "/";
        Assert.Equal(Binary.Kind.PeX64, Binary.Of(Bytes(zip, top + "Lanesplit.exe")));
        Assert.Equal(Binary.Kind.PeX64, Binary.Of(Bytes(zip, top + "raylib.dll")));
        // Self-contained: the runtime is inside, and the program's own code beside it.
        Assert.Equal(Binary.Kind.PeX64, Binary.Of(Bytes(zip, top + "coreclr.dll")));
        Assert.NotNull(zip.GetEntry(top + "Lanesplit.Desktop.dll"));
        Assert.NotNull(zip.GetEntry(top + "Raylib-cs.dll"));
        // A self-contained program's runtimeconfig lists its runtime under this key; one that
        // relies on an installed runtime names it differently.
        Assert.Contains("includedFrameworks", Text(zip, top + "Lanesplit.Desktop.runtimeconfig.json"));
        // Another system's raylib would not load on Windows.
        Assert.DoesNotContain(zip.Entries, e => e.Name is "libraylib.so" or "libraylib.dylib");
        Assert.Contains("\r\n", Text(zip, top + "README.txt"));
    }

    /// <summary>
    /// The plist is read first and its values locate the program and the icon, so a name that
    /// matches no entry fails the test. For the execute check, the upper 16 bits of
    /// ExternalAttributes are the Unix mode: 755 masked with 111, both octal, leaves 111, while 644
    /// leaves 0.
    /// </summary>
    [Fact]
    public void The_macos_archive_holds_an_app_bundle_whose_plist_names_its_arm64_program_and_icon()
    {
        using var zip = ZipFile.OpenRead(release.Archive(Target.MacOS));
        var contents = Target.MacOS.TopFolder(release.Version) + "/Lanesplit.app/Contents/";
        var plist = Plist(Text(zip, contents + "Info.plist"));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(DesktopFiles.AppId, plist["CFBundleIdentifier"]);
        Assert.Equal(release.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(release.Version, plist["CFBundleVersion"]);

        var exe = zip.GetEntry(contents + "MacOS/" + plist["CFBundleExecutable"]);
        Assert.NotNull(exe);
        Assert.Equal(Binary.Kind.MachOArm64, Binary.Of(Bytes(zip, exe.FullName)));
        // The zip keeps the Unix mode, so the unpacked bundle may be run.
        Assert.True(((exe.ExternalAttributes >> 16) & 0b001_001_001) != 0, "the bundle's program has no execute bit");
        Assert.Equal(Binary.Kind.MachOArm64, Binary.Of(Bytes(zip, contents + "MacOS/libraylib.dylib")));
        Assert.Equal(Binary.Kind.MachOArm64, Binary.Of(Bytes(zip, contents + "MacOS/libcoreclr.dylib")));
        Assert.NotNull(zip.GetEntry(contents + "MacOS/Lanesplit.Desktop.dll"));
        Assert.DoesNotContain(zip.Entries, e => e.Name is "libraylib.so" or "raylib.dll");

        // The plist value is used as the exact entry name, so it has to include the file's
        // extension.
        var icns = Bytes(zip, contents + "Resources/" + plist["CFBundleIconFile"]);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // After the four letters, an icns file gives its total length, header included, as a
        // big-endian number; a truncated icon would not match.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // The largest picture, 512 px, is inside.
        Assert.True(icns.AsSpan().IndexOf("ic09"u8) > 0, "no 512 px picture in the icon");
    }

    private static byte[] Bytes(ZipArchive zip, string name)
    {
        // GetEntry matches the full path inside the zip and gives null when there is none; the
        // exception turns that into a failure that names the entry.
        var e = zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not in the archive");
        using var s = e.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    private static string Text(ZipArchive zip, string name) => System.Text.Encoding.UTF8.GetString(Bytes(zip, name));

    // A property list's top dictionary: each key with the text of the element after it.
    private static Dictionary<string, string> Plist(string xml)
    {
        // Property lists usually open with a DOCTYPE, which the reader rejects by default; Ignore
        // skips it without loading the DTD it points to.
        using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        var dict = XDocument.Load(reader).Root!.Element("dict")!.Elements().ToList();
        var map = new Dictionary<string, string>();
        // Keys and values alternate, hence the step of two: key A, string x, key B, true gives A
        // as "x" and B as an empty text. A last key with no value is left out, and a repeated key
        // keeps its later value.
        for (int i = 0; i + 1 < dict.Count; i += 2) map[dict[i].Value] = dict[i + 1].Value;
        return map;
    }
}
