using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The world sounds: a looping engine source whose pitch follows the speed, and an effect source for
/// one-shots (coin, crash). Both live on one sound object.</summary>
/// <remarks>
/// The sound object is the overlay's when <see cref="SoundObjectProvider"/> gives one; until then (and in tests)
/// <see cref="Setup"/> makes its own "SoundManager" object in the active scene of the engine instance the rider
/// told it about (<see cref="UseHost"/>, called when the rider is created). All of it is kept in the game's services.
/// </remarks>
public static class AudioManager
{
    private static GameServices S => GameServices.Current;

    /// <summary>Gives the sound object the two sources are added to; null or a destroyed object means none yet.</summary>
    internal static Func<GameObject?>? SoundObjectProvider
    {
        get => S.SoundObjectProvider;
        set => S.SoundObjectProvider = value;
    }

    /// <summary>The engine source, once set up (for the game's checks and tests).</summary>
    internal static AudioSource? MotorSource => Alive(S.MotorSource);

    /// <summary>The effect source, once set up (for the game's checks and tests).</summary>
    internal static AudioSource? FxSource => Alive(S.FxSource);

    /// <summary>Remembers the engine instance a sound object is made in when nobody provides one.</summary>
    internal static void UseHost(GameHost host)
    {
        var s = S;
        if (s.SoundHost == host) return;
        // Sources of another engine instance are never used again.
        s.SoundHost = host;
        s.MotorSource = null;
        s.FxSource = null;
        s.OwnSoundObject = null;
    }

    public static void Setup()
    {
        var s = S;
        var soundObject = SoundObject(s);
        var motor = soundObject.AddComponent<AudioSource>();
        motor.Loop = true;
        s.MotorSource = motor;
        s.FxSource = soundObject.AddComponent<AudioSource>();
    }

    public static void PlayOneShot(AudioClip? clip)
    {
        if (Alive(S.FxSource) is null) Setup();
        S.FxSource!.PlayOneShot(clip);
    }

    public static void MotorClip(AudioClip? clip)
    {
        if (Alive(S.MotorSource) is null) Setup();
        S.MotorSource!.Clip = clip;
    }

    public static void MotorPitch(float pitch)
    {
        if (Alive(S.MotorSource) is null) Setup();
        S.MotorSource!.Pitch = pitch;
    }

    /// <summary>Starts the engine sound if it is silent (true) or stops it if it plays (false); before any set-up
    /// there is no engine sound, so nothing happens.</summary>
    public static void EnsurePlayMotor(bool cond)
    {
        var source = Alive(S.MotorSource);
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

    private static AudioSource? Alive(AudioSource? source) => source is null || source.IsDestroyed ? null : source;

    private static GameObject SoundObject(GameServices s)
    {
        var provided = s.SoundObjectProvider?.Invoke();
        if (provided is not null && !provided.IsDestroyed) return provided;
        if (s.OwnSoundObject is { IsDestroyed: false } own) return own;
        var host = s.SoundHost ?? throw new InvalidOperationException("AudioManager has no sound object and no engine instance to make one in.");
        s.OwnSoundObject = new GameObject(host, "SoundManager");
        return s.OwnSoundObject;
    }
}
