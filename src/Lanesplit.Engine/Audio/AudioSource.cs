namespace Lanesplit.Engine;

/// <summary>Plays clips from an object: one main clip (which may loop) and any number of overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    /// <summary>One sound being played.</summary>
    public struct Voice
    {
        /// <summary>The clip.</summary>
        public AudioClip Clip;
        /// <summary>Seconds of the clip played so far.</summary>
        public double Position;
        /// <summary>Loops until stopped.</summary>
        public bool Loop;
        /// <summary>Playback rate the voice was started with (one-shots keep theirs).</summary>
        public float Pitch;
        /// <summary>Volume from 0 to 1.</summary>
        public float Volume;
        /// <summary>A number that stays the same while the voice plays, so a backend can follow it.</summary>
        public int Id;
    }

    private readonly List<Voice> _oneShots = new();
    private Voice _main;
    private bool _mainPlaying;
    private static int s_nextId;

    /// <summary>The main clip.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the main clip starts again at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Playback rate of the main clip; 1 is normal.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Volume from 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Whether the main clip is playing.</summary>
    public bool IsPlaying => _mainPlaying;

    /// <summary>How many times <see cref="Play"/> actually started the main clip (for tests and the report).</summary>
    public int PlayCount { get; private set; }

    /// <summary>The main voice while it plays.</summary>
    public bool TryGetMainVoice(out Voice voice)
    {
        voice = _main;
        voice.Pitch = Pitch;
        voice.Volume = Volume;
        voice.Loop = Loop;
        return _mainPlaying;
    }

    /// <summary>The one-shots still playing.</summary>
    public IReadOnlyList<Voice> OneShots => _oneShots;

    /// <summary>Starts the main clip from its beginning.</summary>
    public void Play()
    {
        if (Clip is null) return;
        _main = new Voice { Clip = Clip, Position = 0, Loop = Loop, Pitch = Pitch, Volume = Volume, Id = ++s_nextId };
        _mainPlaying = true;
        PlayCount++;
    }

    /// <summary>Stops the main clip.</summary>
    public void Stop() => _mainPlaying = false;

    /// <summary>Plays a clip once beside whatever else plays; it does not cut a sound still playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        _oneShots.Add(new Voice { Clip = clip, Position = 0, Pitch = Pitch, Volume = Volume * volumeScale, Id = ++s_nextId });
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        float dt = Host.Time.DeltaTime;
        if (_mainPlaying)
        {
            if (_main.Clip != Clip || Clip is null)
            {
                // Changing the clip while it plays stops it, as a player would expect of a new record.
                _mainPlaying = false;
            }
            else
            {
                _main.Position += dt * Math.Max(0f, Pitch);
                if (_main.Position >= Clip.Length)
                {
                    if (Loop && Clip.Length > 0) _main.Position %= Clip.Length;
                    else _mainPlaying = false;
                }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Position += dt * Math.Max(0f, v.Pitch);
            if (v.Position >= v.Clip.Length) _oneShots.RemoveAt(i);
            else _oneShots[i] = v;
        }
    }

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (AudioSource)source;
        Clip = s.Clip; Loop = s.Loop; Pitch = s.Pitch; Volume = s.Volume;
    }
}
