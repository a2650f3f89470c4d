/*
 * Tests how the folder for saved data is chosen on Linux, Windows and macOS. The choice takes the
 * platform, an environment lookup and the home folder as arguments, so the rules for each system
 * can be checked on whichever machine runs the tests; a second test ties them to the real one.
 */
using Lanesplit.Engine;

namespace Lanesplit.Engine.Tests;

/// <summary>Each system's saves go where that system keeps a program's data, never beside the program.</summary>
public sealed class DataFoldersTests
{
    /// <summary>
    /// Each row gives the platform, XDG_DATA_HOME, APPDATA, the home folder and the expected
    /// result. An absolute variable wins and a trailing slash is not doubled; otherwise the path is
    /// built from the home folder.
    /// </summary>
    [Theory]
    [InlineData(DataPlatform.Linux, null, null, "/home/ann", "/home/ann/.local/share/lanesplit")]
    [InlineData(DataPlatform.Linux, "/data/ann", null, "/home/ann", "/data/ann/lanesplit")]
    [InlineData(DataPlatform.Linux, "/data/ann/", null, "/home/ann", "/data/ann/lanesplit")]
    // A relative or empty XDG_DATA_HOME is ignored, so the saves never follow the working folder.
    [InlineData(DataPlatform.Linux, "relative/data", null, "/home/ann", "/home/ann/.local/share/lanesplit")]
    [InlineData(DataPlatform.Linux, "  ", null, "/home/ann", "/home/ann/.local/share/lanesplit")]
    [InlineData(DataPlatform.Windows, null, @"C:\Users\Ann\AppData\Roaming", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Lanesplit")]
    [InlineData(DataPlatform.Windows, null, @"\\server\profiles\ann", @"C:\Users\Ann", @"\\server\profiles\ann\Lanesplit")]
    [InlineData(DataPlatform.Windows, null, null, @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Lanesplit")]
    [InlineData(DataPlatform.Windows, null, "Roaming", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Lanesplit")]
    // XDG variables mean nothing to Windows or macOS.
    [InlineData(DataPlatform.Windows, "/data/ann", null, @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Lanesplit")]
    [InlineData(DataPlatform.MacOS, null, null, "/Users/ann", "/Users/ann/Library/Application Support/Lanesplit")]
    [InlineData(DataPlatform.MacOS, "/data/ann", null, "/Users/ann", "/Users/ann/Library/Application Support/Lanesplit")]
    public void The_data_folder_follows_the_system(DataPlatform platform, string? xdgDataHome, string? appData, string home, string expected)
    {
        // Stands in for the real environment, so variables set on the test machine cannot change
        // the outcome.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "APPDATA" => appData,
            _ => null,
        };
        Assert.Equal(expected, DataFolders.For(platform, Env, home));
    }

    [Fact]
    public void This_machine_is_seen_as_the_system_it_is()
    {
        // Anything that is neither Windows nor macOS counts as Linux.
        var expected = OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;
        Assert.Equal(expected, DataFolders.Current);
        // The settings store must use the same folder, or saves would end up in two places.
        Assert.Equal(FileSettingsStore.DefaultFolder(), DataFolders.ForCurrentUser());
    }
}
