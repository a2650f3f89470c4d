using Lanesplit.Engine;

namespace Lanesplit.Desktop;

/// <summary>
/// Tells the log once about each gamepad raylib lists: its name when it shows up, and, when it stays wholly silent
/// (no button, every axis exactly at rest) for <see cref="SilentSeconds"/> although it is listed, that it is most
/// likely a pad without a button mapping. raylib itself does not say whether it could map a pad, so silence is the
/// sign used.
/// </summary>
internal sealed class PadWatch
{
    public const double SilentSeconds = 20.0;

    private readonly EngineLog _log;
    private readonly string?[] _names = new string?[4];
    private readonly double[] _silentFor = new double[4];
    private readonly bool[] _answered = new bool[4];
    private readonly HashSet<string> _reportedUnmapped = new(StringComparer.Ordinal);

    public PadWatch(EngineLog log)
    {
        _log = log;
    }

    /// <summary>One look at pad <paramref name="index"/>: listed or not, its name, and whether it gave any input now.</summary>
    public void Observe(int index, bool listed, string? name, bool anyInput, double dt)
    {
        if ((uint)index >= (uint)_names.Length) return;
        if (!listed)
        {
            if (_names[index] is { } gone) _log.Write($"gamepad {index} ({gone}) went away");
            _names[index] = null;
            return;
        }
        name = string.IsNullOrWhiteSpace(name) ? "unnamed" : Clean(name);
        if (_names[index] != name)
        {
            _names[index] = name;
            _silentFor[index] = 0;
            _answered[index] = false;
            _log.Write($"gamepad {index} ({name}) is connected");
        }
        if (_answered[index]) return;
        if (anyInput)
        {
            _answered[index] = true;
            return;
        }
        _silentFor[index] += dt;
        if (_silentFor[index] < SilentSeconds || !_reportedUnmapped.Add(name)) return;
        _log.Write($"gamepad {index} ({name}) is listed but has given no input at all; if its buttons do nothing it has no " +
                     "button mapping, and one can be given in SDL_GAMECONTROLLERCONFIG");
    }

    // A device name is outside text that goes into the log: control characters are dropped and the length capped.
    private static string Clean(string name)
    {
        var chars = new char[Math.Min(name.Length, 80)];
        int n = 0;
        foreach (var c in name)
        {
            if (n == chars.Length) break;
            if (!char.IsControl(c)) chars[n++] = c;
        }
        return new string(chars, 0, n);
    }
}
