using Lanesplit.Engine;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>Extra gamepad mappings from SDL_GAMECONTROLLERCONFIG, in the usual SDL mapping format, on top of the ones
/// raylib carries for the common pads.</summary>
internal static class PadMappings
{
    /// <summary>More than this is not a list of mappings.</summary>
    public const int MaxLength = 64 * 1024;

    public static void LoadFromEnvironment(EngineLog log)
    {
        var text = Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG");
        if (string.IsNullOrWhiteSpace(text)) return;
        var clean = Filter(text);
        if (clean.Length == 0)
        {
            log.Write("SDL_GAMECONTROLLERCONFIG holds no gamepad mapping; it is ignored");
            return;
        }
        Raylib.SetGamepadMappings(clean);
        log.Write("gamepad mappings were added from SDL_GAMECONTROLLERCONFIG");
    }

    /// <summary>Keeps only lines shaped like mappings (a 32-digit id, a name, then fields), so nothing else reaches
    /// the native parser.</summary>
    public static string Filter(string text)
    {
        if (text.Length > MaxLength) return "";
        var kept = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            var parts = line.Split(',');
            if (parts.Length < 3 || parts[0].Length != 32 || !IsHex(parts[0]) || parts[1].Length == 0) continue;
            bool printable = true;
            foreach (var c in line) printable &= c >= ' ' && c < 127;
            if (printable) kept.Add(line);
        }
        return string.Join("\n", kept);
    }

    private static bool IsHex(string s)
    {
        foreach (var c in s)
            if (!Uri.IsHexDigit(c)) return false;
        return true;
    }
}
