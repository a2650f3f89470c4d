/*
 * Runs the unpacked Linux build the way a player would and checks its reports, saves, screenshot,
 * files, menu data and install script. The fixture unpacks the archive once and the tests share
 * that folder, so they only read it or run from it; the install tests work on a copy. Everything a
 * test writes goes into a scratch folder of its own, removed afterwards. Programs start through
 * Run.Program, which passes on just the environment it is given, so each test decides what the
 * game can see of the machine.
 */
using System.Text.Json;
using System.Xml.Linq;
using StbImageSharp;

namespace Lanesplit.Release.Tests;

/// <summary>The Linux archive as a player gets it: unpacked anywhere, started with no .NET on the machine's path.</summary>
[Collection(ReleaseCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LinuxReleaseTests(ReleaseFixture release) : IDisposable
{
    /// <summary>
    /// The same folder is returned to each test, so a change made inside it would show up in the
    /// others, for instance in the listing of assets.
    /// </summary>
    private readonly string _game = release.UnpackedLinux();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this folder starts empty and
    /// Dispose removes it when that test ends.
    /// </summary>
    private readonly string _scratch = Scratch.NewFolder("player");

    public void Dispose() => Scratch.Remove(_scratch);

    private string Exe => Path.Combine(_game, "lanesplit");

    // A player's environment with nothing of .NET in it: an empty PATH, no DOTNET_ROOT, a home of its own.
    private Dictionary<string, string> PlayerEnv()
    {
        // CreateDirectory also returns a folder that is already there, so this method can be
        // called more than once in a test and names the same home each time.
        var home = Directory.CreateDirectory(Path.Combine(_scratch, "home")).FullName;
        var emptyBin = Directory.CreateDirectory(Path.Combine(_scratch, "bin")).FullName;
        return new Dictionary<string, string>
        {
            ["PATH"] = emptyBin,
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
        };
    }

    // Started from a folder that is neither the game's nor the repository's, so only the game's own lookup finds its assets.
    private string ElsewhereFolder() => Directory.CreateDirectory(Path.Combine(_scratch, "elsewhere")).FullName;

    [Fact]
    public void It_prints_its_version_with_no_dotnet_on_the_path()
    {
        // The three variables from PlayerEnv are the entire environment of the process, so a
        // DOTNET_ROOT set on the developer's machine does not reach the game.
        var r = Run.Program(Exe, ["--version"], ElsewhereFolder(), PlayerEnv());
        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal($"Lanesplit {release.Version}", r.Out.Trim());
    }

    [Fact]
    public void It_rides_a_checked_minute_headless_and_saves_only_in_the_xdg_data_folder()
    {
        // Kept in a variable because the check for settings.json below needs the same
        // XDG_DATA_HOME that the game was given.
        var env = PlayerEnv();
        var report = Path.Combine(_scratch, "report.json");
        // Taken before the ride, as a list of relative paths with sizes; a file added, removed or
        // resized beside the game makes the later comparison fail.
        var before = Listings.Of(_game);
        var r = Run.Program(Exe, ["--headless", "--autoplay", "--seconds", "60", "--check", "--report", report], ElsewhereFolder(), env);
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // 60 seconds at 60 frames a second make 3600 frames, so a ride that ended early or skipped
        // frames is caught.
        Assert.Equal(3600, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("invariantViolations").GetInt32());
        Assert.True(doc.RootElement.GetProperty("carsSpawned").GetInt32() > 0, "the ride met no traffic: the scene's data was not found");
        Assert.True(File.Exists(Path.Combine(env["XDG_DATA_HOME"], "lanesplit", "settings.json")), "no saves in the XDG data folder");
        // Nothing is written beside the game, nor into the folder it was started from.
        Assert.Equal(before, Listings.Of(_game));
        // The second call returns the same folder with its contents left in place, so this sees
        // whatever the ride put there.
        Assert.Empty(Directory.GetFileSystemEntries(ElsewhereFolder()));
    }

    [Fact]
    public void Under_xvfb_it_reaches_the_title_screen_and_its_screenshot_is_not_blank()
    {
        // Run.Tool throws when the program is missing, so a machine without it fails this test
        // instead of passing over it.
        var xvfb = Run.Tool("xvfb-run", "xvfb");
        var env = PlayerEnv();
        var shot = Path.Combine(_scratch, "title.png");
        var report = Path.Combine(_scratch, "window.json");
        // A player agrees to the privacy notice on the first start; this one did so in an earlier short ride.
        var agree = Run.Program(Exe, ["--headless", "--autoplay", "--seconds", "2"], ElsewhereFolder(), env);
        // The agreement must be stored before the windowed start: both runs share HOME and
        // XDG_DATA_HOME, and without it the page reported below would not be the title screen.
        Assert.True(agree.Exit == 0, agree.Err);
        // xvfb-run needs the machine's own tools; the game itself starts through env with the empty path.
        var outer = new Dictionary<string, string>(env) { ["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin" };
        // The -a option lets xvfb-run pick a free display number, so runs side by side do not
        // collide. Behind it, env drops DOTNET_ROOT and sets PATH to the empty folder for the game
        // alone, while xvfb-run keeps the machine's PATH to find its own helpers.
        var r = Run.Program(xvfb,
            ["-a", "-s", "-screen 0 1024x1024x24", "/usr/bin/env", "-u", "DOTNET_ROOT", "PATH=" + env["PATH"], Exe,
             "--frames", "60", "--screenshot", shot, "--report", report],
            ElsewhereFolder(), outer);
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("StartPage", doc.RootElement.GetProperty("page").GetString());
        Assert.InRange(doc.RootElement.GetProperty("startupMillis").GetDouble(), 1, 60_000);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        long bright = 0;
        // Three bytes make a pixel, so this looks at every 89th one: a 1024 by 1024 picture gives
        // 11,782 samples. The step must stay a multiple of 3, or the reads would start in the
        // middle of a pixel.
        for (int i = 0; i < img.Data.Length; i += 3 * 89)
        {
            // Packs the three channels into one number, so that 255, 128, 0 becomes 0xFF8000 and
            // equal colours count once.
            colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
            // The sum runs from 0 to 765: 120, 100, 90 makes 310 and counts as light, while 100,
            // 100, 100 makes exactly 300 and does not.
            if (img.Data[i] + img.Data[i + 1] + img.Data[i + 2] > 300) bright++;
        }
        // The title screen is a sunset with a road and bright buttons: many colours, a fair share of them light.
        Assert.True(colours.Count > 200, $"the screenshot has only {colours.Count} colours");
        Assert.True(bright > 50, "the screenshot is dark all over");
    }

    [Fact]
    public void It_holds_a_native_program_raylib_the_assets_the_icons_and_the_papers()
    {
        // The bit for other users is tested, so the mode stored in the archive must let any
        // account on the machine start the game.
        Assert.True((File.GetUnixFileMode(Exe) & UnixFileMode.OtherExecute) != 0, "lanesplit may not be run");
        Assert.Equal(Binary.Kind.ElfX64, Binary.Of(Exe));
        Assert.Equal(Binary.Kind.ElfX64, Binary.Of(Path.Combine(_game, Target.Linux.NativeRaylib)));
        // Compiled ahead of time: no runtime and no managed libraries travel with it.
        Assert.Empty(Directory.GetFiles(_game, "*.dll"));
        // A build that carried its runtime along would have this library next to the program.
        Assert.False(File.Exists(Path.Combine(_game, "libcoreclr.so")));
        // Paths and sizes must match the repository's assets folder exactly, so an extra file
        // fails as surely as a missing one.
        Assert.Equal(Listings.RepoAssets(release.Repo), Listings.Of(Path.Combine(_game, "assets")));
        foreach (int size in ReleaseBuilder.IconSizes)
        {
            var icon = Path.Combine(_game, "share", "icons", "hicolor", $"{size}x{size}", "apps", "lanesplit.png");
            Assert.True(File.Exists(icon), $"no {size} px icon");
            // PngSize answers (0, 0) for a file that is not a PNG, so a wrongly encoded icon fails
            // here too.
            Assert.Equal((size, size), Binary.PngSize(icon));
        }
        foreach (var paper in new[] { "LICENSE", "README.txt", "THIRD-PARTY-NOTICES.txt", "CHANGELOG.md" })
            Assert.True(new FileInfo(Path.Combine(_game, paper)).Length > 100, $"{paper} is missing or empty");
        Assert.Contains(release.Version, File.ReadAllText(Path.Combine(_game, "README.txt")));
    }

    [Fact]
    public void Its_desktop_entry_and_metainfo_validate_and_carry_the_version_rating_and_screenshots()
    {
        var desktop = Path.Combine(_game, "share", "applications", DesktopFiles.DesktopFileName);
        var metainfo = Path.Combine(_game, "share", "metainfo", DesktopFiles.MetainfoFileName);
        var machine = new Dictionary<string, string> { ["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin" };
        var d = Run.Program(Run.Tool("desktop-file-validate", "desktop-file-utils"), [desktop], _scratch, machine);
        // The exit code alone is not enough: anything the validator prints on standard output,
        // such as a warning, fails the test as well.
        Assert.True(d.Exit == 0 && d.Out.Trim().Length == 0, d.Out + d.Err);
        // With --no-net the addresses in the metainfo are not fetched, so the result does not
        // depend on a connection or on screenshots already being published.
        var a = Run.Program(Run.Tool("appstreamcli", "appstream"), ["validate", "--no-net", metainfo], _scratch, machine);
        Assert.True(a.Exit == 0, a.Out + a.Err);

        var x = XDocument.Load(metainfo).Root!;
        Assert.Equal(DesktopFiles.AppId, x.Element("id")?.Value);
        // Element returns the first match, so the release being built has to stand at the top of
        // the releases list.
        Assert.Equal(release.Version, x.Element("releases")?.Element("release")?.Attribute("version")?.Value);
        Assert.NotEmpty(x.Element("content_rating")?.Elements("content_attribute") ?? []);
        var images = x.Element("screenshots")?.Elements("screenshot").Select(s => s.Element("image")!.Value).ToList() ?? [];
        Assert.NotEmpty(images);
        // Each picture is the repository's own, at this version's tag.
        foreach (var image in images)
        {
            Assert.Contains($"/v{release.Version}/docs/screenshots/", image);
            // The part after the last slash is the file name: an address ending in
            // docs/screenshots/ride.png is looked up as ride.png in the repository.
            Assert.True(File.Exists(release.Repo.PathOf("docs", "screenshots", image[(image.LastIndexOf('/') + 1)..])), image);
        }
        Assert.Equal(DesktopFiles.DesktopFileName, x.Element("launchable")?.Value);
    }

    [Fact]
    public void Its_install_script_puts_the_game_in_the_menu_from_a_folder_with_a_space_and_takes_it_out_again()
    {
        // A copy in a folder whose name has a space, as "My Games" would.
        var place = Path.Combine(_scratch, "My Games", Path.GetFileName(_game));
        CopyKeepingModes(_game, place);
        // HOME and the data folder both lie in the scratch folder, so the script does not touch
        // the menu of whoever runs the tests.
        var data = Path.Combine(_scratch, "data");
        var env = new Dictionary<string, string>
        {
            ["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin",
            ["HOME"] = _scratch,
            ["XDG_DATA_HOME"] = data,
        };
        var r = Run.Program(Path.Combine(place, "install.sh"), [], _scratch, env);
        Assert.True(r.Exit == 0, r.Err);
        var entry = Path.Combine(data, "applications", DesktopFiles.DesktopFileName);
        // The whole line has to match, quotes included: without them the space in "My Games" would
        // split the path into a program and an argument.
        Assert.Contains($"Exec=\"{place}/lanesplit\"", File.ReadAllLines(entry));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "lanesplit.png")));
        Assert.True(File.Exists(Path.Combine(data, "metainfo", DesktopFiles.MetainfoFileName)));
        var d = Run.Program(Run.Tool("desktop-file-validate", "desktop-file-utils"), [entry], _scratch, env);
        Assert.True(d.Exit == 0 && d.Out.Trim().Length == 0, d.Out + d.Err);

        r = Run.Program(Path.Combine(place, "install.sh"), ["--remove"], _scratch, env);
        Assert.True(r.Exit == 0, r.Err);
        Assert.False(File.Exists(entry));
        // GetFiles throws if the folder is gone, so this expects removal to take the icon files
        // and leave the icons folder itself.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "lanesplit.png", SearchOption.AllDirectories));
    }

    [Fact]
    public void Its_install_script_refuses_a_folder_a_menu_entry_could_not_hold_and_writes_nothing()
    {
        // Inside a quoted Exec value the dollar sign and the backquote are special, so this path
        // cannot be written there as it stands. C# does not interpolate here; the characters reach
        // the disk literally.
        var place = Path.Combine(_scratch, "games$HOME`x`", Path.GetFileName(_game));
        CopyKeepingModes(_game, place);
        var data = Path.Combine(_scratch, "data");
        var env = new Dictionary<string, string> { ["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin", ["XDG_DATA_HOME"] = data, ["HOME"] = _scratch };
        var r = Run.Program(Path.Combine(place, "install.sh"), [], _scratch, env);
        Assert.Equal(1, r.Exit);
        Assert.Contains("plainer path", r.Err);
        // The test itself never creates this folder, so its presence would mean that the script
        // wrote something before it refused.
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// Copies the files with their folders; an empty folder is not carried over. The target must be
    /// new, since File.Copy throws on a file that already exists. Setting the mode gives install.sh
    /// the same execute bits in the copy, which the tests need because they start it directly.
    /// </summary>
    private static void CopyKeepingModes(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
            File.SetUnixFileMode(dest, File.GetUnixFileMode(file));
        }
    }
}
