using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Lanesplit.Desktop;

/// <summary>The window's size and mode, remembered in a small file beside the settings.</summary>
internal sealed record WindowPrefs(int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    public static readonly WindowPrefs Default = new(480, 800, false);

    /// <summary>Reads the remembered window; anything unreadable or absurd gives the default.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)] // runs once as the game starts: compiled quickly rather than well
    public static WindowPrefs Load(string folder)
    {
        try
        {
            var path = Path.Combine(folder, FileName);
            if (!File.Exists(path)) return Default;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            int w = root.GetProperty("width").GetInt32();
            int h = root.GetProperty("height").GetInt32();
            bool fs = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            if (w < 240 || h < 400 || w > 16384 || h > 16384) return Default with { Fullscreen = fs };
            return new WindowPrefs(w, h, fs);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException or UnauthorizedAccessException)
        {
            return Default;
        }
    }

    /// <summary>Writes the window's size and mode, replacing the file whole.</summary>
    public void Save(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            var temp = path + ".tmp-" + Environment.ProcessId;
            File.WriteAllText(temp, $"{{\n  \"width\": {Width},\n  \"height\": {Height},\n  \"fullscreen\": {(Fullscreen ? "true" : "false")}\n}}\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Forgetting the window's size is no reason to trouble the player.
        }
    }
}
