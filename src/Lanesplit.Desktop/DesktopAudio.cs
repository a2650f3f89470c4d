using Lanesplit.Engine;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>The sound card: a stream fed from the engine's sound sources. With no device the game plays silently.</summary>
internal sealed unsafe class DesktopAudio : IDisposable
{
    private const int BufferFrames = 1024;
    private readonly AudioMixdown _mixdown = new();
    private readonly short[] _buffer = new short[BufferFrames];
    private AudioStream _stream;
    private bool _ready;

    /// <summary>Whether a sound card was opened.</summary>
    public bool Ready => _ready;

    public DesktopAudio()
    {
        try
        {
            NativeQuiet.SilenceSoundLibrary();
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
            if (!_ready) return;
            _stream = Raylib.LoadAudioStream(AudioMixdown.SampleRate, 16, 1);
            Raylib.PlayAudioStream(_stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
    }

    /// <summary>Feeds the stream with whatever the game plays now (once a frame).</summary>
    public void Update(GameHost host)
    {
        if (!_ready) return;
        // Top the stream up; a slow frame may have let more than one buffer run out.
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _mixdown.Render(host, _buffer);
            fixed (short* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
