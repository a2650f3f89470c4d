namespace Lanesplit.Engine;

/// <summary>The engine's log: lines the game writes, kept in order and passed to an optional sink.</summary>
public sealed class EngineLog
{
    private readonly List<string> _lines = new();

    /// <summary>Where each line goes as it is written (the desktop sends it to standard error).</summary>
    public Action<string>? Sink { get; set; }

    /// <summary>Every line written so far.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Writes one line.</summary>
    public void Write(string line)
    {
        _lines.Add(line);
        Sink?.Invoke(line);
    }

    /// <summary>Writes a number as a bare number, as the invariant culture prints it.</summary>
    public void Write(float value) => Write(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
