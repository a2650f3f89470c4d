using System.IO.Compression;
using System.Numerics;
using System.Text;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>A recording that cannot be played: damaged, edited, too big, or made by another version of the game.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// A recorded ride: the seed and the options that change play, the game version, the state the ride began from, and
/// per frame the frame time, the input the game read and the ad network's answers it took in; with the ride's
/// result, so a replay can be checked, and its trace, so a ghost can follow it.
/// </summary>
/// <remarks>
/// The file is outside input: it is bounded in size before it is read, refused whole when its checksum (SHA-256 of
/// everything before it) does not match, and every field is checked against its range; a file that fails anything
/// is refused, never half played. The checksum finds damage and edits, it does not prove who made the file.
/// </remarks>
public sealed class Recording
{
    public const int FormatVersion = 3;

    /// <summary>Bytes a recording file may have at most.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Bytes the frames of a recording may inflate to at most.</summary>
    public const int MaxFrameBytes = 8 * 1024 * 1024;

    private static readonly byte[] Magic = "LSRIDE"u8.ToArray();
    private const int MaxText = 200;
    private const int HashBytes = 32;

    public string GameVersion { get; init; } = "";
    public string LaunchScene { get; init; } = GameScenes.Game;
    public double AdsFill { get; init; } = 1.0;
    public double AdsDelay { get; init; } = 1.0;
    public int Seed { get; init; }
    public bool Daily { get; init; }
    public MotoEnum Moto { get; init; }
    public DateTime StartedUtc { get; init; }

    /// <summary>Game time at the end of the frame before the ride's first, and that frame's number.</summary>
    public double ClockBefore { get; init; }

    /// <inheritdoc cref="ClockBefore"/>
    public int FrameBefore { get; init; }

    /// <summary>Frame time and accelerometer of the frame the ride began in.</summary>
    public float StartDt { get; init; }

    /// <inheritdoc cref="StartDt"/>
    public Vector3 StartAcceleration { get; init; }

    /// <summary>The input device the player had used last as the ride began (it decides what the screens show).</summary>
    public InputDevice StartDevice { get; init; }

    /// <summary>The window's size in pixels as the ride began.</summary>
    public int StartScreenWidth { get; init; } = FrameWriter.DefaultScreenWidth;

    /// <inheritdoc cref="StartScreenWidth"/>
    public int StartScreenHeight { get; init; } = FrameWriter.DefaultScreenHeight;

    /// <summary>The options that change how the ride plays (keys, steering, throttle, pausing), as stored.</summary>
    public IReadOnlyList<(string Key, int Value)> Options { get; init; } = Array.Empty<(string, int)>();

    public int StartMoney { get; init; }
    public int StartBestScore { get; init; }

    /// <summary>The run before had taken its video and not reached its results, so this one's first crash makes no offer.</summary>
    public bool StartContinueUsed { get; init; }

    /// <summary>Whether the speed button was held as the ride began.</summary>
    public bool StartSpeedPressed { get; init; }

    public RideResult Result { get; init; }
    public RideTrace Trace { get; init; } = new(Array.Empty<float>(), Array.Empty<float>(), Array.Empty<float>());

    /// <summary>Frames after the one the ride began in, to its results.</summary>
    public int FrameCount { get; init; }

    /// <summary>The frames, coded by <see cref="FrameWriter"/>.</summary>
    public byte[] Frames { get; init; } = Array.Empty<byte>();

    /// <summary>The file's bytes: header, deflated frames and trace, checksum.</summary>
    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(GameVersion);
            w.Write(LaunchScene);
            w.Write(AdsFill);
            w.Write(AdsDelay);
            w.Write(Seed);
            w.Write(Daily);
            w.Write((byte)Moto);
            w.Write(StartedUtc.ToUniversalTime().Ticks);
            w.Write(ClockBefore);
            w.Write(FrameBefore);
            w.Write(StartDt);
            w.Write(StartAcceleration.X); w.Write(StartAcceleration.Y); w.Write(StartAcceleration.Z);
            w.Write((byte)StartDevice);
            w.Write(StartScreenWidth);
            w.Write(StartScreenHeight);
            w.Write((byte)Options.Count);
            foreach (var (key, value) in Options)
            {
                w.Write(key);
                w.Write(value);
            }
            w.Write(StartMoney);
            w.Write(StartBestScore);
            w.Write(StartContinueUsed);
            w.Write(StartSpeedPressed);
            var r = Result;
            w.Write(r.Score); w.Write(r.Coins); w.Write(r.Distance); w.Write(r.CrashX); w.Write(r.CrashDistance);
            w.Write(r.Continues); w.Write(r.Seconds); w.Write(r.Frames);
            w.Write(FrameCount);
            WriteBlock(w, Frames);
            WriteBlock(w, TraceBytes(Trace));
        }
        ms.Write(Sha256.HashData(ms.GetBuffer().AsSpan(0, (int)ms.Length)));
        return ms.ToArray();
    }

    /// <summary>Reads a recording, refusing anything that is not a whole, unedited recording of this game version.</summary>
    /// <exception cref="RecordingException">With a one-line reason.</exception>
    public static Recording FromBytes(ReadOnlySpan<byte> bytes, string gameVersion)
    {
        if (bytes.Length > MaxFileBytes) throw new RecordingException($"the recording is larger than {MaxFileBytes / 1024} KB");
        if (bytes.Length < Magic.Length + 2 + HashBytes || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new RecordingException("the file is not a Lanesplit recording");
        var body = bytes[..^HashBytes];
        if (!Sha256.HashData(body).AsSpan().SequenceEqual(bytes[^HashBytes..]))
            throw new RecordingException("the recording is damaged or was edited (its checksum does not match)");
        try
        {
            using var ms = new MemoryStream(body.ToArray(), writable: false);
            using var rd = new BinaryReader(ms, Encoding.UTF8);
            rd.ReadBytes(Magic.Length);
            int format = rd.ReadUInt16();
            if (format != FormatVersion) throw new RecordingException($"the recording is of format {format}; this game plays format {FormatVersion}");
            string version = Text(rd);
            if (version != gameVersion)
                throw new RecordingException($"the recording was made by version {version} of the game; this is version {gameVersion}");
            string scene = Text(rd);
            if (scene is not (GameScenes.Game or GameScenes.Loading or GameScenes.CrossPromotion)) throw new RecordingException($"the recording names an unknown scene '{scene}'");
            double fill = Range(rd.ReadDouble(), 0, 1, "ad fill rate");
            double delay = Range(rd.ReadDouble(), 0, 3600, "ad delay");
            int seed = rd.ReadInt32();
            bool daily = rd.ReadBoolean();
            byte moto = rd.ReadByte();
            if (moto >= Enum.GetValues<MotoEnum>().Length) throw new RecordingException($"the recording names an unknown motorbike {moto}");
            long ticks = rd.ReadInt64();
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new RecordingException("the recording's date is out of range");
            double clock = Range(rd.ReadDouble(), 0, 1e9, "start time");
            int frameBefore = rd.ReadInt32();
            if (frameBefore < 0) throw new RecordingException("the recording's start frame is negative");
            float startDt = (float)Range(rd.ReadSingle(), 0, 1, "start frame time");
            var accel = new Vector3((float)Range(rd.ReadSingle(), -100, 100, "tilt"), (float)Range(rd.ReadSingle(), -100, 100, "tilt"),
                (float)Range(rd.ReadSingle(), -100, 100, "tilt"));
            byte device = rd.ReadByte();
            if (!Enum.IsDefined((InputDevice)device)) throw new RecordingException("the recording names an unknown input device");
            int screenW = rd.ReadInt32(), screenH = rd.ReadInt32();
            if (screenW < 1 || screenW > 16384 || screenH < 1 || screenH > 16384) throw new RecordingException("the recording's window size is out of range");
            int optionCount = rd.ReadByte();
            var options = new (string, int)[optionCount];
            for (int i = 0; i < optionCount; i++)
            {
                string key = Text(rd);
                // Only the options that change play may come in from a file, so it can set nothing else.
                if (!GameOptions.IsPlayOption(key) || Array.FindIndex(options, 0, i, o => o.Item1 == key) >= 0)
                    throw new RecordingException($"the recording sets an option it may not ('{key}')");
                options[i] = (key, rd.ReadInt32());
            }
            int money = NonNegative(rd.ReadInt32(), "money");
            int best = NonNegative(rd.ReadInt32(), "best score");
            bool continueUsed = rd.ReadBoolean();
            bool speed = rd.ReadBoolean();
            var result = new RideResult(NonNegative(rd.ReadInt32(), "score"), NonNegative(rd.ReadInt32(), "coins"), Range(rd.ReadDouble(), -1e9, 1e9, "distance"),
                (float)Range(rd.ReadSingle(), -1e6, 1e6, "crash point"), Range(rd.ReadDouble(), -1e9, 1e9, "crash point"), NonNegative(rd.ReadInt32(), "continues"),
                Range(rd.ReadDouble(), 0, 1e9, "ride time"), NonNegative(rd.ReadInt32(), "frames"));
            int frames = NonNegative(rd.ReadInt32(), "frame count");
            var frameBytes = ReadBlock(rd);
            var trace = ParseTrace(ReadBlock(rd));
            if (ms.Position != ms.Length) throw new RecordingException("the recording has bytes after its end");
            return new Recording
            {
                GameVersion = version, LaunchScene = scene, AdsFill = fill, AdsDelay = delay, Seed = seed, Daily = daily, Moto = (MotoEnum)moto,
                StartedUtc = new DateTime(ticks, DateTimeKind.Utc), ClockBefore = clock, FrameBefore = frameBefore, StartDt = startDt,
                StartAcceleration = accel, StartDevice = (InputDevice)device, StartScreenWidth = screenW, StartScreenHeight = screenH, Options = options, StartMoney = money, StartBestScore = best, StartContinueUsed = continueUsed, StartSpeedPressed = speed,
                Result = result, FrameCount = frames, Frames = frameBytes, Trace = trace,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or DecoderFallbackException or FormatException)
        {
            throw new RecordingException($"the recording is cut short or malformed ({e.GetType().Name})");
        }
    }

    /// <summary>Reads a recording file, bounding its size before reading it.</summary>
    /// <remarks>Only a regular file (or a link to one) is opened: a pipe or a device has no length, and opening a
    /// pipe would wait for a writer for ever.</remarks>
    public static Recording Load(string path, string gameVersion)
    {
        try
        {
            FileSystemInfo target = new FileInfo(path);
            if (target.LinkTarget is not null) target = File.ResolveLinkTarget(path, returnFinalTarget: true) ?? target;
            if (target is not FileInfo file || !file.Exists) throw new RecordingException($"there is no recording at '{path}'");
            if (file.Length > MaxFileBytes) throw new RecordingException($"the recording is larger than {MaxFileBytes / 1024} KB");
            if (file.Length == 0) throw new RecordingException("the file is not a Lanesplit recording");
            using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[MaxFileBytes + 1];
            int total = 0, n;
            // The read stops past the cap all the same, in case the file grows while it is read.
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            return FromBytes(buffer.AsSpan(0, total), gameVersion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"the recording could not be read: {e.Message}");
        }
    }

    private static string Text(BinaryReader rd)
    {
        string s = rd.ReadString();
        if (s.Length > MaxText) throw new RecordingException("the recording holds a text too long for it");
        return s;
    }

    private static double Range(double v, double min, double max, string what)
    {
        if (!double.IsFinite(v) || v < min || v > max) throw new RecordingException($"the recording's {what} is out of range");
        return v;
    }

    private static int NonNegative(int v, string what)
    {
        if (v < 0) throw new RecordingException($"the recording's {what} is negative");
        return v;
    }

    private static void WriteBlock(BinaryWriter w, byte[] raw)
    {
        using var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        w.Write(raw.Length);
        w.Write((int)packed.Length);
        w.Write(packed.GetBuffer(), 0, (int)packed.Length);
    }

    private static byte[] ReadBlock(BinaryReader rd)
    {
        int raw = rd.ReadInt32();
        int packed = rd.ReadInt32();
        if (raw < 0 || raw > MaxFrameBytes || packed < 0 || packed > MaxFileBytes) throw new RecordingException("the recording's sizes are out of range");
        var data = rd.ReadBytes(packed);
        if (data.Length != packed) throw new EndOfStreamException();
        var output = new byte[raw];
        using var z = new DeflateStream(new MemoryStream(data), CompressionMode.Decompress);
        int read = 0;
        while (read < raw)
        {
            int n = z.Read(output, read, raw - read);
            if (n == 0) throw new RecordingException("the recording's frames are cut short");
            read += n;
        }
        // Nothing may follow the frames it said it holds.
        if (z.ReadByte() >= 0) throw new RecordingException("the recording's frames are longer than it says");
        return output;
    }

    private static byte[] TraceBytes(RideTrace trace)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(trace.Count);
        for (int i = 0; i < trace.Count; i++)
        {
            w.Write(trace.Seconds[i]);
            w.Write(trace.Distance[i]);
            w.Write(trace.X[i]);
        }
        w.Flush();
        return ms.ToArray();
    }

    private static RideTrace ParseTrace(byte[] bytes)
    {
        using var rd = new BinaryReader(new MemoryStream(bytes));
        int n = rd.ReadInt32();
        if (n < 0 || n > RideTracker.TraceCapacity || bytes.Length != 4 + n * 12L) throw new RecordingException("the recording's trace is malformed");
        var t = new float[n];
        var d = new float[n];
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            t[i] = rd.ReadSingle();
            d[i] = rd.ReadSingle();
            x[i] = rd.ReadSingle();
            if (!float.IsFinite(t[i]) || !float.IsFinite(d[i]) || !float.IsFinite(x[i]) || (i > 0 && t[i] < t[i - 1]))
                throw new RecordingException("the recording's trace is malformed");
        }
        return new RideTrace(t, d, x);
    }
}
