using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The world sounds: a looping engine source whose pitch follows the speed, and an effect source for
/// one-shots (coin, crash). Both live on one sound object.</summary>
/// <remarks>
/// The sound object is the overlay's when <see cref="SoundObjectProvider"/> gives one; until then (and in tests)
/// <see cref="Setup"/> makes its own "SoundManager" object in the active scene of the last engine instance the
/// rider told it about (<see cref="UseHost"/>, called when the rider is created).
/// </remarks>
public static class AudioManager
{
    private static AudioSource? motorSoundSource;
    private static AudioSource? fxSoundSource;
    private static GameObject? m_ownSoundObject;
    private static GameHost? m_host;

    /// <summary>Gives the sound object the two sources are added to; null or a destroyed object means none yet.</summary>
    internal static Func<GameObject?>? SoundObjectProvider { get; set; }

    /// <summary>The engine source, once set up (for the game's checks and tests).</summary>
    internal static AudioSource? MotorSource => Alive(motorSoundSource);

    /// <summary>The effect source, once set up (for the game's checks and tests).</summary>
    internal static AudioSource? FxSource => Alive(fxSoundSource);

    /// <summary>Remembers the engine instance a sound object is made in when nobody provides one.</summary>
    internal static void UseHost(GameHost host)
    {
        if (m_host == host) return;
        // Sources of another engine instance are never used again.
        m_host = host;
        motorSoundSource = null;
        fxSoundSource = null;
        m_ownSoundObject = null;
    }

    public static void Setup()
    {
        var soundObject = SoundObject();
        motorSoundSource = soundObject.AddComponent<AudioSource>();
        motorSoundSource.Loop = true;
        fxSoundSource = soundObject.AddComponent<AudioSource>();
    }

    public static void PlayOneShot(AudioClip? clip)
    {
        if (Alive(fxSoundSource) is null) Setup();
        fxSoundSource!.PlayOneShot(clip);
    }

    public static void MotorClip(AudioClip? clip)
    {
        if (Alive(motorSoundSource) is null) Setup();
        motorSoundSource!.Clip = clip;
    }

    public static void MotorPitch(float pitch)
    {
        if (Alive(motorSoundSource) is null) Setup();
        motorSoundSource!.Pitch = pitch;
    }

    /// <summary>Starts the engine sound if it is silent (true) or stops it if it plays (false); before any set-up
    /// there is no engine sound, so nothing happens.</summary>
    public static void EnsurePlayMotor(bool cond)
    {
        var source = Alive(motorSoundSource);
        if (source is null) return;
        if (cond)
        {
            if (!source.IsPlaying) source.Play();
        }
        else if (source.IsPlaying)
        {
            source.Stop();
        }
    }

    internal static void Reset()
    {
        motorSoundSource = null;
        fxSoundSource = null;
        m_ownSoundObject = null;
        m_host = null;
        SoundObjectProvider = null;
    }

    private static AudioSource? Alive(AudioSource? source) => source is null || source.IsDestroyed ? null : source;

    private static GameObject SoundObject()
    {
        var provided = SoundObjectProvider?.Invoke();
        if (provided is not null && !provided.IsDestroyed) return provided;
        if (m_ownSoundObject is not null && !m_ownSoundObject.IsDestroyed) return m_ownSoundObject;
        var host = m_host ?? throw new InvalidOperationException("AudioManager has no sound object and no engine instance to make one in.");
        m_ownSoundObject = new GameObject(host, "SoundManager");
        return m_ownSoundObject;
    }
}
