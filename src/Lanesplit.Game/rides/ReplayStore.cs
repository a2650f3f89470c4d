namespace Lanesplit.Gameplay;

/// <summary>
/// The recordings kept in the data folder's <c>replays/</c>: the last ride, and the best ride of each motorbike. Each
/// file is written to a temporary file, flushed and renamed over the old one, so a crash leaves the old or the new.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const string LastName = "last.lsride";

    private readonly string _folder;
    private readonly string _gameVersion;
    private readonly Dictionary<MotoEnum, (DateTime Written, RideTrace? Trace, int Score)> _bestCache = new();

    public ReplayStore(string dataFolder, string gameVersion)
    {
        _folder = Path.Combine(dataFolder, FolderName);
        _gameVersion = gameVersion;
        Directory.CreateDirectory(_folder);
    }

    public string Folder => _folder;

    public string LastPath => Path.Combine(_folder, LastName);

    public string BestPath(MotoEnum moto) => Path.Combine(_folder, "best-" + moto.ToString().ToLowerInvariant() + ".lsride");

    /// <summary>Keeps a finished ride as the last one, and as its motorbike's best when it beats the kept one.</summary>
    /// <returns>Whether it became the motorbike's best.</returns>
    public bool Keep(Recording recording)
    {
        var bytes = recording.ToBytes();
        // A recording too large to be read back is not kept at all.
        if (bytes.Length > Recording.MaxFileBytes) return false;
        WriteAtomically(LastPath, bytes);
        int best = BestScore(recording.Moto);
        if (best >= 0 && recording.Result.Score <= best) return false;
        WriteAtomically(BestPath(recording.Moto), bytes);
        _bestCache.Remove(recording.Moto);
        return true;
    }

    /// <summary>The score of the kept best ride of a motorbike; -1 when there is none this version can play.</summary>
    public int BestScore(MotoEnum moto) => Best(moto).Score;

    /// <summary>The trace of the kept best ride of a motorbike, for its ghost; null when there is none.</summary>
    public RideTrace? BestTrace(MotoEnum moto) => Best(moto).Trace;

    private (DateTime Written, RideTrace? Trace, int Score) Best(MotoEnum moto)
    {
        string path = BestPath(moto);
        var written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        if (_bestCache.TryGetValue(moto, out var cached) && cached.Written == written) return cached;
        (DateTime, RideTrace?, int) entry = (written, null, -1);
        if (written != DateTime.MinValue)
        {
            try
            {
                var r = Recording.Load(path, _gameVersion);
                if (r.Moto == moto) entry = (written, r.Trace, r.Result.Score);
            }
            catch (RecordingException)
            {
                // A best ride of another version or a damaged one is replaced by the next ride.
            }
        }
        _bestCache[moto] = entry;
        return entry;
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
