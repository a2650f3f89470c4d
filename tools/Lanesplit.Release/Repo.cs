/*
 * Locates the repository by walking up from the folder the tool runs in, and supplies its version
 * and release notes. Find is the way to an instance, as the constructor is private; it pairs the
 * root with the version stamped into this tool's own assembly. That version then selects the
 * changelog entry, so the two must agree. What is missing or malformed ends in a ReleaseException.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Lanesplit.Release;

/// <summary>The repository the release is built from: its folder, its version and this version's changelog entry.</summary>
public sealed partial class Repo
{
    private Repo(string root, string version)
    {
        Root = root;
        Version = version;
    }

    public string Root { get; }

    /// <summary>The version from <c>Directory.Build.props</c>, which this tool was built with as well.</summary>
    public string Version { get; }

    public static Repo Find()
    {
        // Both files must sit in the same folder; the walk ends when the file system root has no
        // parent.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Lanesplit.sln")) && File.Exists(Path.Combine(d.FullName, "Directory.Build.props")))
                return new Repo(d.FullName, OwnVersion());
        }
        throw new ReleaseException("this tool must run from a build inside the repository");
    }

    private static string OwnVersion()
    {
        var info = typeof(Repo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        // The informational version can carry build metadata after a plus: 1.4.0+abc123 is cut to
        // 1.4.0.
        int plus = info.IndexOf('+');
        var version = plus < 0 ? info : info[..plus];
        if (!VersionPattern().IsMatch(version)) throw new ReleaseException($"the version '{version}' is not of the form N.N.N");
        return version;
    }

    public string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>This version's changelog entry: its date and its lines, as written under its heading.</summary>
    public (string Date, IReadOnlyList<string> Items) ChangelogEntry()
    {
        var path = PathOf("CHANGELOG.md");
        if (!File.Exists(path)) throw new ReleaseException("CHANGELOG.md is missing");
        var lines = File.ReadAllLines(path);
        // The space after the version keeps 1.2.1 from matching a heading for 1.2.10.
        int at = Array.FindIndex(lines, l => l.StartsWith($"## {Version} ", StringComparison.Ordinal));
        if (at < 0) throw new ReleaseException($"CHANGELOG.md has no entry for {Version}");
        var date = DatePattern().Match(lines[at]);
        if (!date.Success) throw new ReleaseException($"the changelog heading for {Version} has no date (YYYY-MM-DD)");
        var items = new List<string>();
        // The entry ends at the next "## " heading or the end of the file; a "### " subheading
        // does not end it.
        for (int i = at + 1; i < lines.Length && !lines[i].StartsWith("## ", StringComparison.Ordinal); i++)
        {
            // Bullets are tested on the trimmed line, so a nested one becomes an item of its own.
            // Other text indented by two spaces continues the item before: "- Adds a" then "
            // mode" gives "Adds a mode".
            var line = lines[i].Trim();
            if (line.StartsWith("- ", StringComparison.Ordinal)) items.Add(line[2..]);
            else if (line.Length > 0 && items.Count > 0 && lines[i].StartsWith("  ", StringComparison.Ordinal)) items[^1] += " " + line;
        }
        if (items.Count == 0) throw new ReleaseException($"the changelog entry for {Version} lists nothing");
        return (date.Value, items);
    }

    [GeneratedRegex(@"^\d+\.\d+\.\d+$")]
    private static partial Regex VersionPattern();

    [GeneratedRegex(@"\d{4}-\d{2}-\d{2}")]
    private static partial Regex DatePattern();
}
