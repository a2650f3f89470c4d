using Lanesplit.Engine;

namespace Lanesplit.Desktop;

/// <summary>Mixes every voice the engine's sound sources are playing into 16-bit samples for the sound card.</summary>
/// <remarks>Pure data work, so it runs (and is tested) without any audio device.</remarks>
internal sealed class AudioMixdown
{
    public const int SampleRate = 44100;

    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<int, double> _playheads = new();
    private readonly HashSet<int> _live = new();
    private readonly List<int> _gone = new();
    private float[] _mix = new float[2048];

    /// <summary>Voices being mixed at the last call.</summary>
    public int VoiceCount => _live.Count;

    /// <summary>Fills <paramref name="output"/> with the next samples of everything playing in <paramref name="host"/>.</summary>
    public void Render(GameHost host, Span<short> output)
    {
        if (_mix.Length < output.Length) _mix = new float[output.Length];
        var mix = _mix.AsSpan(0, output.Length);
        mix.Clear();
        _live.Clear();
        _sources.Clear();
        host.Objects.FindObjectsOfType(_sources);
        float master = Math.Clamp(host.Audio.MasterVolume, 0f, 1f);
        float effects = master * Math.Clamp(host.Audio.EffectsVolume, 0f, 1f);
        foreach (var src in _sources)
        {
            if (!src.IsActiveAndEnabled) continue;
            if (src.TryGetMainVoice(out var main)) AddVoice(main, mix, master);
            var shots = src.OneShots;
            for (int i = 0; i < shots.Count; i++) AddVoice(shots[i], mix, effects);
        }
        // Voices the engine no longer plays are forgotten, so a replayed clip starts from its beginning.
        _gone.Clear();
        foreach (var id in _playheads.Keys)
            if (!_live.Contains(id)) _gone.Add(id);
        foreach (var id in _gone) _playheads.Remove(id);

        bool muted = host.Audio.Muted;
        for (int i = 0; i < output.Length; i++)
        {
            float v = muted ? 0f : mix[i];
            // A soft knee keeps several loud voices from clipping harshly.
            v = v / (1f + MathF.Abs(v) * 0.35f);
            output[i] = (short)Math.Clamp((int)(v * 32767f), short.MinValue, short.MaxValue);
        }
    }

    private void AddVoice(in AudioSource.Voice voice, Span<float> mix, float gain)
    {
        var clip = voice.Clip;
        if (clip.Samples.Length == 0) return;
        _live.Add(voice.Id);
        if (!_playheads.TryGetValue(voice.Id, out var head)) head = 0;
        double step = Math.Max(voice.Pitch, 0f) * clip.SampleRate / SampleRate;
        var samples = clip.Samples;
        int n = samples.Length;
        float vol = Math.Clamp(voice.Volume, 0f, 1f) * 0.8f * gain;
        for (int i = 0; i < mix.Length; i++)
        {
            if (head >= n)
            {
                if (!voice.Loop) break;
                head %= n;
            }
            int i0 = (int)head;
            int i1 = i0 + 1 < n ? i0 + 1 : (voice.Loop ? 0 : i0);
            float frac = (float)(head - i0);
            mix[i] += (samples[i0] + (samples[i1] - samples[i0]) * frac) * vol;
            head += step;
        }
        _playheads[voice.Id] = head;
    }
}
