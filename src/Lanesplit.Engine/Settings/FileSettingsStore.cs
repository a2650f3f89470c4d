using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Lanesplit.Engine;

/// <summary>Stored settings in one JSON file, replaced whole and atomically on every save.</summary>
/// <remarks>
/// A save writes a temporary file beside the real one, flushes it to the disk and renames it over the old
/// file, so a crash or a kill at any moment leaves either the old or the new settings, never a torn file.
/// A file that cannot be read as settings is kept aside as <c>settings.json.corrupt-&lt;time&gt;</c> and the
/// game starts from defaults. Only a regular file (or a link to one) of at most <see cref="MaxFileBytes"/> is
/// read; anything else under the name is kept aside the same way. A file the game may not read, a folder it may
/// not write and a file it could not keep aside are never written over: the store then plays unsaved and says
/// why in <see cref="Problem"/>. A save never throws; a failed one is told in <see cref="LastSaveError"/>.
/// Disposing the store stops its writer thread once what it was handed is on the disk; saves after that are written
/// at once.
/// </remarks>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>The file name inside the settings folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The largest settings file read; the game's own is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    // Room for a game's keys from the start, so a key stored for the first time (a new player's first coin) grows
    // nothing in the middle of a ride.
    private const int ExpectedKeys = 32;
    private readonly Dictionary<string, int> _values = new(ExpectedKeys, StringComparer.Ordinal);
    // The keys in file order, kept sorted as keys come and go, so a save walks them without allocating.
    private readonly List<string> _keys = new(ExpectedKeys);
    private Utf8JsonWriter? _writer;
    private volatile bool _changed;
    private bool _folderMade;
    private long _lastSaveTicks;

    /// <summary>The least time between two saves made by <see cref="SaveIfChanged"/>; <see cref="Save"/> always saves.</summary>
    /// <remarks>The game calls <see cref="SaveIfChanged"/> after every frame, so a burst of coins costs one disk write.</remarks>
    public TimeSpan AutoSaveInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Opens (or starts) the settings in <paramref name="folder"/>.</summary>
    public FileSettingsStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The folder that holds the file.</summary>
    public string Folder { get; }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file was kept aside when the store was opened, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether nothing is ever written, because writing could destroy settings or cannot work (see <see cref="Problem"/>).</summary>
    public bool Unsaved { get; private set; }

    /// <summary>One line saying why the store plays unsaved, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Why the latest save failed, or null once a save has worked; the old file is whole either way.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>The default folder, as this system keeps a program's data (see <see cref="DataFolders"/>).</summary>
    public static string DefaultFolder() => DataFolders.ForCurrentUser();

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old == value) return;
        }
        else
        {
            int at = _keys.BinarySearch(key, StringComparer.Ordinal);
            _keys.Insert(~at, key);
        }
        _values[key] = value;
        _changed = true;
    }

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _keys.Remove(key);
        _changed = true;
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _keys.Clear();
        _changed = true;
    }

    /// <inheritdoc />
    /// <remarks>The file is written by a worker of its own, so a frame never waits for the disk; the snapshot
    /// handed over is complete, and a later one replaces one not yet written.</remarks>
    public void SaveIfChanged()
    {
        if (!_changed || Unsaved) return;
        if (_disposed)
        {
            Save();
            return;
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastSaveTicks != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_lastSaveTicks, now) < AutoSaveInterval) return;
        lock (_gate)
        {
            Snapshot(_pending);
            _pendingSeq = ++_seq;
        }
        _changed = false;
        _lastSaveTicks = now;
        EnsureWorker();
        _wake.Set();
    }

    /// <inheritdoc />
    public void Save()
    {
        if (Unsaved) return;
        long seq;
        lock (_gate)
        {
            Snapshot(_direct);
            seq = ++_seq;
            // Anything handed to the worker before is older than this; it need not be written.
            _pendingSeq = 0;
        }
        lock (_fileGate)
        {
            try
            {
                WriteFile(_direct, seq);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The old file is still whole; the next save tries again.
                LastSaveError = e.Message;
                return;
            }
        }
        _changed = false;
        _lastSaveTicks = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    // _gate guards the values' snapshot buffers; _fileGate the file itself. A snapshot is written only when it is
    // newer than the one on disk, so a slow worker never puts back older settings.
    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private readonly ArrayBufferWriter<byte> _pending = new(1024);
    private readonly ArrayBufferWriter<byte> _writing = new(1024);
    private readonly ArrayBufferWriter<byte> _direct = new(1024);
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _worker;
    private volatile bool _disposed;

    // The writer looks at whether it is to stop this often even when nothing wakes it.
    private static readonly TimeSpan WorkerPatience = TimeSpan.FromSeconds(1);

    // A write stuck on a dead disk must not hold up the end of the program for ever.
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(10);

    /// <summary>Whether the writer thread is running (tests).</summary>
    internal bool WriterRunning => _worker is { IsAlive: true };

    /// <summary>Stops the writer thread after it has written what it was handed, and lets go of what the store holds.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var worker = _worker;
        if (worker is not null)
        {
            _wake.Set();
            // A writer that is still stuck keeps its wake handle; it is a background thread and ends with the program.
            if (!worker.Join(StopPatience)) return;
        }
        _wake.Dispose();
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
    private long _seq;
    private long _pendingSeq;
    private long _writtenSeq;
    private string? _temp;

    /// <summary>The settings as they are now, written into <paramref name="into"/> (called under the lock).</summary>
    private void Snapshot(ArrayBufferWriter<byte> into)
    {
        into.Clear();
        if (_writer is null) _writer = new Utf8JsonWriter(into, new JsonWriterOptions { Indented = true });
        else _writer.Reset(into);
        Write(_writer, _keys, _values);
        into.Write("\n"u8);
    }

    /// <summary>Writes bytes to a temporary file, flushes it to the disk and renames it over the settings (under the file lock).</summary>
    private void WriteFile(ArrayBufferWriter<byte> bytes, long seq)
    {
        if (seq <= _writtenSeq) return;
        if (!_folderMade)
        {
            Directory.CreateDirectory(Folder);
            _folderMade = true;
        }
        _temp ??= Path.Combine(Folder, $"{FileName}.tmp-{Environment.ProcessId}");
        using (var handle = File.OpenHandle(_temp, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.WriteThrough))
        {
            RandomAccess.Write(handle, bytes.WrittenSpan, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(_temp, FilePath, overwrite: true);
        _writtenSeq = seq;
        LastSaveError = null;
    }

    /// <summary>Waits until what was handed to the worker is on the disk (tests, and before reading the file back).</summary>
    /// <returns>False when it was still not written after <paramref name="timeout"/>.</returns>
    public bool WaitForPendingWrites(TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        while (Volatile.Read(ref _pendingSeq) != 0)
        {
            if (sw.Elapsed > timeout) return false;
            spin.SpinOnce();
        }
        // The worker may be in the middle of its write; taking the file lock waits for it.
        lock (_fileGate) { }
        return true;
    }

    private void EnsureWorker()
    {
        if (_worker is not null) return;
        _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "settings writer" };
        _worker.Start();
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _wake.WaitOne(WorkerPatience);
            WritePending();
            // Whatever was handed over before the store was disposed has just been written.
            if (_disposed) return;
        }
    }

    private void WritePending()
    {
        // The file lock is taken first, so whoever waits for the writes sees this one through.
        lock (_fileGate)
        {
            long seq;
            lock (_gate)
            {
                seq = _pendingSeq;
                if (seq == 0) return;
                _pendingSeq = 0;
                _writing.Clear();
                _writing.Write(_pending.WrittenSpan);
            }
            try
            {
                WriteFile(_writing, seq);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A failed write leaves the old file whole; the next change or the final save tries again.
                LastSaveError = e.Message;
                _changed = true;
            }
        }
    }

    private static void Write(Utf8JsonWriter w, List<string> keys, Dictionary<string, int> values)
    {
        w.WriteStartObject();
        for (int i = 0; i < keys.Count; i++) w.WriteNumber(keys[i], values[keys[i]]);
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>The settings as the file holds them.</summary>
    public static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Reads settings from the text of a file; false when it is not a JSON object of integers.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, IDictionary<string, int> into)
    {
        // A byte-order mark says how the text is written; it is not part of it.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                    return !reader.Read();
                if (reader.TokenType != JsonTokenType.PropertyName) return false;
                var key = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value)) return false;
                into[key] = value;
            }
            return false;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void Load()
    {
        CleanStaleTemporaries();
        if (Directory.Exists(FilePath))
        {
            // A folder under the file's name would make every save fail.
            SetAside("it is a folder");
            return;
        }
        if (!File.Exists(FilePath))
        {
            CheckFolderWritable();
            return;
        }
        byte[]? bytes;
        try
        {
            bytes = ReadRegularFile(FilePath);
        }
        catch (UnauthorizedAccessException)
        {
            // A file the game may not read may hold the player's progress: it is never written over.
            PlayUnsaved($"the settings file {FilePath} cannot be read (permission denied); it is left as it is and nothing is saved");
            return;
        }
        catch (IOException)
        {
            SetAside("it could not be read");
            return;
        }
        if (bytes is null)
        {
            SetAside("it is not a regular file of at most 1 MB");
            return;
        }
        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!TryParse(bytes, parsed))
        {
            SetAside("it does not hold settings");
            return;
        }
        foreach (var (k, v) in parsed) _values[k] = v;
        _keys.AddRange(_values.Keys);
        _keys.Sort(StringComparer.Ordinal);
        CheckFolderWritable();
    }

    /// <summary>
    /// The bytes of a regular file (through links) of at most <see cref="MaxFileBytes"/>; null for anything else.
    /// </summary>
    /// <remarks>
    /// Pipes and devices report no length, and an empty file holds no settings anyway, so nothing without a length
    /// is ever opened: opening a pipe would wait for a writer for ever. The read stops past the cap all the same,
    /// in case the file grows while it is read.
    /// </remarks>
    private static byte[]? ReadRegularFile(string path)
    {
        FileSystemInfo target = new FileInfo(path);
        if (target.LinkTarget is not null)
        {
            target = File.ResolveLinkTarget(path, returnFinalTarget: true) ?? target;
            if (target is not FileInfo || !target.Exists) return null;
        }
        long length = ((FileInfo)target).Length;
        if (length <= 0 || length > MaxFileBytes) return null;
        using var stream = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.None);
        var buffer = new byte[MaxFileBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return total > MaxFileBytes ? null : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>Makes the folder if need be and proves a file can be made in it; otherwise the store plays unsaved.</summary>
    private void CheckFolderWritable()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            _folderMade = true;
            // A name of its own, so the probe never touches a temporary that a save (of this or another store) is writing.
            var probe = Path.Combine(Folder, $"{FileName}.probe-{Guid.NewGuid():N}");
            using (File.Open(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PlayUnsaved($"the settings folder {Folder} cannot be written ({e.Message}); the game plays without saving");
        }
    }

    private void PlayUnsaved(string why)
    {
        Unsaved = true;
        Problem = why;
    }

    private void SetAside(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++) target = FilePath + ".corrupt-" + stamp + "-" + i;
        try
        {
            // The name itself is moved: a link is kept as the link, a folder or a pipe as what it is.
            if (Directory.Exists(FilePath) && new DirectoryInfo(FilePath).LinkTarget is null) Directory.Move(FilePath, target);
            else File.Move(FilePath, target);
            SetAsidePath = target;
            CheckFolderWritable();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could not be moved could still be written over, and it may be the player's progress.
            PlayUnsaved($"the settings file {FilePath} cannot be read ({why}) nor moved aside ({e.Message}); nothing is saved");
        }
    }

    private void CleanStaleTemporaries()
    {
        // A temporary left by a killed run holds nothing the real file lacks; it is only clutter.
        if (!Directory.Exists(Folder)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(Folder, FileName + ".tmp-*"))
            {
                var suffix = f[(f.LastIndexOf('-') + 1)..];
                if (int.TryParse(suffix, out var pid) && pid != Environment.ProcessId && IsRunning(pid)) continue;
                File.Delete(f);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A readable dump of the values (debugging aid).</summary>
    public override string ToString() => Encoding.UTF8.GetString(Serialize(_keys.Select(k => new KeyValuePair<string, int>(k, _values[k]))));
}
