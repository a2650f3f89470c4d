/*
 * Compares the version in Directory.Build.props with what the program prints and with the
 * changelog's first version heading. The repository is found by walking up from the test binaries,
 * so the tests have to run from a folder inside it.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Lanesplit.Tests.Desktop;

/// <summary>The repository keeps one version number, and the program and the changelog agree with it.</summary>
public sealed class VersionTests
{
    /// <summary>
    /// Both files must lie in the same folder, so a nested Directory.Build.props alone does not end
    /// the search.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Directory.Build.props")) && File.Exists(Path.Combine(d.FullName, "Lanesplit.sln")))
                return d.FullName;
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }

    internal static string RepoVersion()
    {
        var props = XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Single throws when there is no Version element or more than one.
        var version = props.Descendants("Version").Single().Value.Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        return version;
    }

    [Fact]
    public void The_program_prints_the_repository_version_and_exits()
    {
        var r = ChildProcess.Run("Lanesplit.Desktop", "--version");
        Assert.True(r.Exit == 0, r.Err);
        Assert.Equal($"Lanesplit {RepoVersion()}", r.Out.Trim());
    }

    [Fact]
    public void The_changelog_has_an_entry_for_this_version()
    {
        var changelog = File.ReadAllText(Path.Combine(RepoRoot(), "CHANGELOG.md"));
        // Match returns the topmost hit, and a heading without a three-part number is passed over.
        var first = Regex.Match(changelog, @"^## (\d+\.\d+\.\d+)\b", RegexOptions.Multiline);
        Assert.True(first.Success, "the changelog has no version heading");
        // The newest entry comes first and is the version being built.
        Assert.Equal(RepoVersion(), first.Groups[1].Value);
    }
}
