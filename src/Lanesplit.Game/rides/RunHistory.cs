using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanesplit.Gameplay;

/// <summary>One finished run of the history.</summary>
public readonly record struct RunEntry(DateTime DateUtc, MotoEnum Bike, int Score, int Coins, double Seconds, bool Daily);

/// <summary>
/// The local history of finished runs: one JSON object a line in <c>history.jsonl</c> of the data folder, appended
/// as each run reaches its results and trimmed to its newest runs when it grows past its cap.
/// </summary>
/// <remarks>
/// The file is outside input as much as a replay is: it is read with a size limit, line by line, and a line that is
/// torn, too long or out of range is skipped, never trusted.
/// </remarks>
public sealed class RunHistory
{
    public const string FileName = "history.jsonl";

    /// <summary>Runs kept at most; past it the oldest go, so the file stays small.</summary>
    public const int MaxEntries = 2000;

    /// <summary>Bytes read at most; a longer file is read from its end.</summary>
    public const int MaxFileBytes = 512 * 1024;

    private const int MaxLineChars = 400;

    private readonly string _path;
    private bool _failed;

    public RunHistory(string folder)
    {
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, FileName);
    }

    /// <summary>The history the program keeps for this run of the game; null in tests that keep none.</summary>
    public static RunHistory? current;

    /// <summary>Keeps every finished ride in <paramref name="history"/> from now on.</summary>
    public static void Keep(RunHistory history)
    {
        current = history;
        Rides.Finished += static (ride, result) => current?.TryAppend(new RunEntry(Rides.UtcNow(), ride.Moto, result.Score, result.Coins, result.Seconds, ride.Daily));
    }

    /// <summary>Where the history lives.</summary>
    public string FilePath => _path;

    /// <summary>Appends a run; a full history is first trimmed to its newest runs. A disk that refuses is reported, not thrown.</summary>
    public bool TryAppend(RunEntry entry)
    {
        try
        {
            Append(entry);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: a disk that refuses one run refuses the next ones too.
            if (!_failed) Console.Error.WriteLine($"lanesplit: the run history could not be written: {e.Message}");
            _failed = true;
            return false;
        }
    }

    public void Append(RunEntry entry)
    {
        var line = Format(entry);
        var (lines, length, endsWithNewline) = Measure();
        if (lines >= MaxEntries || length + line.Length + 2 > MaxFileBytes)
        {
            // The trimmed history replaces the old one in one rename, so a crash leaves one or the other whole.
            var runs = Read();
            var kept = runs.Skip(Math.Max(0, runs.Count - (MaxEntries * 3 / 4))).ToList();
            kept.Add(entry);
            var sb = new StringBuilder();
            foreach (var r in kept) sb.Append(Format(r)).Append('\n');
            string tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(sb.ToString());
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, _path, overwrite: true);
            return;
        }
        // One whole line per write, flushed to the disk; a torn last line is closed first, so it costs only itself.
        using var append = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        var data = Encoding.UTF8.GetBytes((length > 0 && !endsWithNewline ? "\n" : "") + line + "\n");
        append.Write(data);
        append.Flush(true);
    }

    // Lines, bytes and whether the file ends its last line, without reading what the lines say.
    private (int Lines, long Length, bool EndsWithNewline) Measure()
    {
        if (!File.Exists(_path)) return (0, 0, true);
        using var fs = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length > MaxFileBytes) return (int.MaxValue, fs.Length, false);
        var buffer = new byte[16 * 1024];
        int lines = 0;
        byte last = (byte)'\n';
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            lines += buffer.AsSpan(0, n).Count((byte)'\n');
            last = buffer[n - 1];
        }
        return (lines, fs.Length, last == (byte)'\n');
    }

    /// <summary>Every readable run, oldest first.</summary>
    public List<RunEntry> Read()
    {
        var runs = new List<RunEntry>();
        if (!File.Exists(_path)) return runs;
        byte[] bytes;
        using (var fs = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            long start = Math.Max(0, fs.Length - MaxFileBytes);
            fs.Seek(start, SeekOrigin.Begin);
            bytes = new byte[fs.Length - start];
            fs.ReadExactly(bytes);
        }
        foreach (var raw in Encoding.UTF8.GetString(bytes).Split('\n'))
            if (TryParse(raw, out var entry)) runs.Add(entry);
        return runs;
    }

    public static string Format(RunEntry e) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"date\":\"{e.DateUtc.ToUniversalTime():yyyy-MM-ddTHH:mm:ssZ}\",\"bike\":\"{e.Bike}\",\"score\":{e.Score},\"coins\":{e.Coins},\"seconds\":{Math.Round(e.Seconds, 2)},\"daily\":{(e.Daily ? "true" : "false")}}}");

    public static bool TryParse(string line, out RunEntry entry)
    {
        entry = default;
        line = line.Trim();
        if (line.Length == 0 || line.Length > MaxLineChars) return false;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return false;
            if (!o.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String
                || !DateTime.TryParseExact(d.GetString(), "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)) return false;
            if (!o.TryGetProperty("bike", out var b) || b.ValueKind != JsonValueKind.String
                || !Enum.TryParse<MotoEnum>(b.GetString(), ignoreCase: false, out var bike) || !Enum.IsDefined(bike)
                || int.TryParse(b.GetString(), out _)) return false;
            if (!o.TryGetProperty("score", out var s) || !s.TryGetInt32(out int score) || score < 0) return false;
            if (!o.TryGetProperty("coins", out var c) || !c.TryGetInt32(out int coins) || coins < 0) return false;
            if (!o.TryGetProperty("seconds", out var t) || !t.TryGetDouble(out double seconds) || !double.IsFinite(seconds) || seconds < 0) return false;
            if (!o.TryGetProperty("daily", out var y) || (y.ValueKind != JsonValueKind.True && y.ValueKind != JsonValueKind.False)) return false;
            entry = new RunEntry(date, bike, score, coins, seconds, y.GetBoolean());
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

/// <summary>What the STATS screen shows of the history.</summary>
public sealed class RunSummary
{
    /// <summary>Scores the plot shows at most, newest last.</summary>
    public const int PlotRuns = 50;

    public int Runs { get; private init; }
    public int DailyRuns { get; private init; }
    public long Coins { get; private init; }
    public double Seconds { get; private init; }
    public long TotalScore { get; private init; }
    public int[] BestPerBike { get; private init; } = new int[4];
    public int[] LastScores { get; private init; } = Array.Empty<int>();

    public static RunSummary Of(IReadOnlyList<RunEntry> runs)
    {
        var best = new int[Enum.GetValues<MotoEnum>().Length];
        long coins = 0, total = 0;
        double seconds = 0;
        int daily = 0;
        foreach (var r in runs)
        {
            coins += r.Coins;
            total += r.Score;
            seconds += r.Seconds;
            if (r.Daily) daily++;
            best[(int)r.Bike] = Math.Max(best[(int)r.Bike], r.Score);
        }
        int from = Math.Max(0, runs.Count - PlotRuns);
        var last = new int[runs.Count - from];
        for (int i = from; i < runs.Count; i++) last[i - from] = runs[i].Score;
        return new RunSummary { Runs = runs.Count, DailyRuns = daily, Coins = coins, Seconds = seconds, TotalScore = total, BestPerBike = best, LastScores = last };
    }
}
