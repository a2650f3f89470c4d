using System.Text;

namespace Lanesplit.Desktop;

/// <summary>
/// The engine's log on disk: <c>lanesplit.log</c> in the data folder, one line per entry. When the file passes
/// <see cref="MaxBytes"/> it is moved aside as <c>lanesplit.log.1</c> (replacing an older one) and a new file begun,
/// so the two never hold more than twice the cap.
/// </summary>
internal sealed class LogFile : IDisposable
{
    /// <summary>The size after which the log is moved aside.</summary>
    public const long MaxBytes = 256 * 1024;

    public const string FileName = "lanesplit.log";

    private readonly string _path;
    private readonly long _maxBytes;
    private FileStream? _stream;
    private bool _failed;

    public LogFile(string folder, long maxBytes = MaxBytes)
    {
        _path = Path.Combine(folder, FileName);
        _maxBytes = maxBytes;
    }

    /// <summary>Where the log is written.</summary>
    public string FilePath => _path;

    /// <summary>Also copies every line to standard error.</summary>
    public bool Echo { get; init; }

    /// <summary>Writes one line; a log that cannot be written is given up quietly, as the game must go on.</summary>
    public void Write(string line)
    {
        if (Echo) Console.Error.WriteLine(line);
        // Native libraries and the ad network may write from threads of their own.
        lock (_gate) WriteLocked(line);
    }

    private readonly Lock _gate = new();

    private void WriteLocked(string line)
    {
        if (_failed) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            _stream ??= Open();
            if (_stream.Length > 0 && _stream.Length + bytes.Length > _maxBytes)
            {
                _stream.Dispose();
                File.Move(_path, _path + ".1", overwrite: true);
                _stream = Open();
            }
            _stream.Write(bytes);
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    private FileStream Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        return stream;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
