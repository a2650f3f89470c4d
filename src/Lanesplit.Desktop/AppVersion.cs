using System.Reflection;

namespace Lanesplit.Desktop;

/// <summary>The game's version, as the build stamped it from the repository's one version number.</summary>
internal static class AppVersion
{
    public static readonly string Text = Read();

    private static string Read()
    {
        var info = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build that adds its source revision after a '+' still shows the plain number.
        int plus = info.IndexOf('+');
        return plus < 0 ? info : info[..plus];
    }
}
