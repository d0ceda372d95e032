namespace Morphstrike.Platform.Audio;

/// <summary>
/// The device of headless runs and tests, and the fallback when the machine has no sound card. It makes
/// no sound but keeps every voice's play position, advanced by real time × pitch, so a voice that does
/// not loop stops playing exactly when its clip would have ended, and everything that asks "is it
/// playing" behaves as it would with sound.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<long, Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private long _lastId;
    private float _masterVolume = 1f;

    public bool IsAudible => false;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Level(value);
    }

    public bool Muted { get; set; }

    /// <summary>Voices started and not yet ended.</summary>
    public int ActiveVoiceCount => _voices.Count;

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);

        // Pooled, because a typewriter starts fifty voices a second and the frame loop should not allocate.
        var voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Clip = clip;
        voice.Volume = Level(volume);
        voice.Pitch = Rate(pitch);
        voice.Loop = loop;
        voice.Paused = false;
        voice.Position = 0;
        voice.Pan = 0f;
        var id = ++_lastId;
        _voices.Add(id, voice);
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice.Id, out var state))
        {
            Recycle(state);
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var state))
        {
            state.Volume = Level(volume);
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var state))
        {
            state.Pitch = Rate(pitch);
        }
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        if (_voices.TryGetValue(voice.Id, out var state))
        {
            state.Pan = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
        }
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (_voices.TryGetValue(voice.Id, out var state))
        {
            state.Paused = paused;
        }
    }

    public bool IsPlaying(AudioVoice voice) => _voices.ContainsKey(voice.Id);

    public bool TryGetVoice(AudioVoice voice, out SilentVoiceState state)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            state = new SilentVoiceState(voice, v.Clip!, v.Volume, v.Pitch, v.Loop, v.Paused, v.Position, v.Pan);
            return true;
        }

        state = default;
        return false;
    }

    /// <summary>Every voice now playing, oldest first: what a listener would hear.</summary>
    public IReadOnlyList<SilentVoiceState> Voices()
    {
        var voices = new List<SilentVoiceState>(_voices.Count);
        foreach (var (id, v) in _voices)
        {
            voices.Add(new SilentVoiceState(new AudioVoice(id), v.Clip!, v.Volume, v.Pitch, v.Loop, v.Paused, v.Position, v.Pan));
        }

        voices.Sort(static (a, b) => a.Voice.Id.CompareTo(b.Voice.Id));
        return voices;
    }

    public void Update(float realDeltaSeconds)
    {
        if (!(realDeltaSeconds > 0f) || float.IsInfinity(realDeltaSeconds))
        {
            return;
        }

        // Removing the current entry while enumerating a Dictionary is allowed and allocates nothing.
        foreach (var (id, voice) in _voices)
        {
            if (voice.Paused)
            {
                continue;
            }

            var length = voice.Clip!.LengthSeconds;
            voice.Position += realDeltaSeconds * (double)voice.Pitch;
            if (voice.Position < length)
            {
                continue;
            }

            if (voice.Loop && length > 0)
            {
                voice.Position %= length;
            }
            else
            {
                _voices.Remove(id);
                Recycle(voice);
            }
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            Recycle(voice);
        }

        _voices.Clear();
    }

    private static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static float Rate(float value) => float.IsNaN(value) || value < 0f ? 0f : MathF.Min(value, 1e6f);

    private void Recycle(Voice voice)
    {
        voice.Clip = null;
        _spare.Push(voice);
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public double Position;
        public float Pan;
    }
}
