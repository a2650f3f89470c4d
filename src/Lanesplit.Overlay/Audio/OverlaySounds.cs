using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>
/// The overlay's sounds: clips by name from "Sounds/&lt;name&gt;.wav", played on the overlay sound object,
/// and the global mute switch.
/// </summary>
public sealed class OverlaySounds
{
    /// <summary>The name of the object the overlay keeps for its sounds.</summary>
    public const string SoundObjectName = "OverlaySounds";

    private readonly GameHost _host;
    private readonly IAssetSource _source;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private GameObject? _object;
    private AudioSource? _audio;

    internal OverlaySounds(GameHost host, IAssetSource source)
    {
        _host = host;
        _source = source;
    }

    /// <summary>The global mute switch: it silences everything the engine plays, not only the overlay's sounds.</summary>
    public bool Muted
    {
        get => _host.Audio.Muted;
        set => _host.Audio.Muted = value;
    }

    /// <summary>Whether the sound object exists now (it is made on the first sound or the first ask for it).</summary>
    public bool HasSoundObject => _object is { IsDestroyed: false };

    /// <summary>
    /// The object the overlay plays its sounds from, kept across scene changes; other sound sources of the
    /// game may live on it too. Made when first needed, and made again if it was destroyed.
    /// </summary>
    public GameObject SoundObject
    {
        get
        {
            EnsureObject();
            return _object!;
        }
    }

    /// <summary>The source on the sound object that plays the overlay's own sounds.</summary>
    public AudioSource Source
    {
        get
        {
            EnsureObject();
            return _audio!;
        }
    }

    /// <summary>The clip of a sound name, read and decoded on first use and kept.</summary>
    /// <exception cref="FileNotFoundException">There is no "Sounds/&lt;name&gt;.wav".</exception>
    /// <exception cref="InvalidDataException">The file is not a PCM WAV file.</exception>
    public AudioClip GetClip(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_clips.TryGetValue(name, out var clip)) return clip;
        string path = "Sounds/" + name + ".wav";
        byte[] bytes;
        using (var stream = _source.Open(path))
        using (var buffer = new MemoryStream())
        {
            stream.CopyTo(buffer);
            bytes = buffer.ToArray();
        }
        clip = WavReader.Read(name, bytes);
        _clips.Add(name, clip);
        return clip;
    }

    /// <summary>Plays a sound once by name, beside any sound still playing; a null or empty name plays nothing.</summary>
    public void PlaySound(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var clip = GetClip(name);
        Source.PlayOneShot(clip);
    }

    private void EnsureObject()
    {
        if (_object is { IsDestroyed: false } && _audio is { IsDestroyed: false }) return;
        if (_object is null || _object.IsDestroyed)
        {
            _object = new GameObject(_host, SoundObjectName);
            _host.Scenes.DontDestroyOnLoad(_object);
        }
        _audio = _object.AddComponent<AudioSource>();
    }
}
