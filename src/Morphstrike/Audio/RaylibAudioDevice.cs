using System.Runtime.InteropServices;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Audio;

/// <summary>
/// The sound card, through raylib. Playing state is kept by a <see cref="SilentAudioDevice"/> running
/// alongside, so "is playing" means exactly what it means headless and does not hang on the audio
/// thread; the native sounds only make it heard. One-shots play on the clip's sound or on aliases of
/// it (shared data, so overlaps cost no copies); loops stream the clip's WAV image as music, which
/// raylib wraps without a gap. Raylib has calls that crash the process when no device opened, so
/// <see cref="Open"/> returns the silent device then and this class only ever runs with a real device.
/// Everything here runs on the frame loop's thread.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Enough for dozens of overlapping one-shots of one clip; beyond it a new one is tracked but not heard.</summary>
    private const int MaxSoundsPerClip = 48;

    /// <summary>Below this the voice is held still: raylib ignores a pitch of 0 and keeps the old one.</summary>
    private const float HeldPitch = 0.02f;
    private const float MinNativePitch = 0.05f;
    private const float MaxNativePitch = 16f;

    private readonly ILog _log;
    private readonly SilentAudioDevice _tracker = new();
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, NativeVoice> _voices = new();
    private readonly List<NativeVoice> _draining = new();
    private readonly Stack<NativeVoice> _spare = new();
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _disposed;

    private RaylibAudioDevice(ILog log)
    {
        _log = log;
        ApplyMaster();
    }

    public bool IsAudible => true;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyMaster();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMaster();
        }
    }

    /// <summary>
    /// Opens the sound card, or, when there is none, logs that sound is off and returns a silent device.
    /// The look for a card prints nothing of its own (neither ALSA's errors nor raylib's warning), so
    /// a machine without one gets the one line; <paramref name="appLogLevel"/> is raylib's log level
    /// afterwards.
    /// </summary>
    public static IAudioDevice Open(ILog log, TraceLogLevel appLogLevel)
    {
        ArgumentNullException.ThrowIfNull(log);
        SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrorSilencer.Quiet())
        {
            InitAudioDevice();
        }

        SetTraceLogLevel(appLogLevel);
        if (IsAudioDeviceReady())
        {
            log.Info("Audio: playback device opened.");
            return new RaylibAudioDevice(log);
        }

        log.Info("Audio: no playback device, the game runs without sound.");
        return new SilentAudioDevice();
    }

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var handle = _tracker.Play(clip, volume, pitch, loop);
        if (_disposed)
        {
            return handle;
        }

        var data = ClipFor(clip);
        var voice = loop ? StartLoop(data) : StartOneShot(data);
        if (voice is null)
        {
            return handle;
        }

        _tracker.TryGetVoice(handle, out var state);
        voice.Volume = state.Volume;
        voice.Pitch = state.Pitch;
        ApplyVolume(voice);
        ApplyPan(voice);
        ApplyPitchAndPause(voice);
        if (voice.IsMusic)
        {
            PlayMusicStream(voice.Music);
        }
        else
        {
            PlaySound(voice.Sound);
        }

        // Play resets raylib's paused flag, so a voice born held still is paused after starting.
        ApplyPitchAndPause(voice);
        _voices.Add(handle.Id, voice);
        return handle;
    }

    public void Stop(AudioVoice voice)
    {
        _tracker.Stop(voice);
        if (_voices.Remove(voice.Id, out var native))
        {
            Release(native, stopNow: true);
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        _tracker.SetVolume(voice, volume);
        if (_voices.TryGetValue(voice.Id, out var native) && _tracker.TryGetVoice(voice, out var state))
        {
            native.Volume = state.Volume;
            ApplyVolume(native);
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        _tracker.SetPitch(voice, pitch);
        if (_voices.TryGetValue(voice.Id, out var native) && _tracker.TryGetVoice(voice, out var state))
        {
            native.Pitch = state.Pitch;
            ApplyPitchAndPause(native);
        }
    }

    public void SetPan(AudioVoice voice, float pan)
    {
        _tracker.SetPan(voice, pan);
        if (_voices.TryGetValue(voice.Id, out var native) && _tracker.TryGetVoice(voice, out var state))
        {
            native.Pan = state.Pan;
            ApplyPan(native);
        }
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        _tracker.SetPaused(voice, paused);
        if (_voices.TryGetValue(voice.Id, out var native))
        {
            native.Paused = paused;
            ApplyPitchAndPause(native);
        }
    }

    public bool IsPlaying(AudioVoice voice) => _tracker.IsPlaying(voice);

    public void Update(float realDeltaSeconds)
    {
        _tracker.Update(realDeltaSeconds);
        foreach (var (id, voice) in _voices)
        {
            if (voice.IsMusic)
            {
                UpdateMusicStream(voice.Music);
            }

            if (!_tracker.IsPlaying(new AudioVoice(id)))
            {
                // The clip has played out by the clock; let the native tail finish rather than cut it.
                _voices.Remove(id);
                Release(voice, stopNow: false);
            }
        }

        for (var i = _draining.Count - 1; i >= 0; i--)
        {
            var voice = _draining[i];
            if (!IsSoundPlaying(voice.Sound))
            {
                _draining.RemoveAt(i);
                voice.Clip!.FreeSounds.Push(voice.Sound);
                Recycle(voice);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voice in _voices.Values)
        {
            Release(voice, stopNow: true);
        }

        _voices.Clear();
        foreach (var voice in _draining)
        {
            StopSound(voice.Sound);
            voice.Clip!.FreeSounds.Push(voice.Sound);
        }

        _draining.Clear();
        foreach (var data in _clips.Values)
        {
            data.Unload();
        }

        _clips.Clear();
        _tracker.Dispose();
        CloseAudioDevice();
    }

    private ClipData ClipFor(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var data))
        {
            data = new ClipData(clip, _log);
            _clips.Add(clip, data);
        }

        return data;
    }

    private NativeVoice? StartOneShot(ClipData data)
    {
        if (!data.TryTakeSound(out var sound))
        {
            return null;
        }

        var voice = TakeVoice(data);
        voice.Sound = sound;
        return voice;
    }

    private NativeVoice? StartLoop(ClipData data)
    {
        if (!data.TryTakeMusic(out var music))
        {
            return null;
        }

        var voice = TakeVoice(data);
        voice.IsMusic = true;
        voice.Music = music;
        return voice;
    }

    private NativeVoice TakeVoice(ClipData data)
    {
        var voice = _spare.Count > 0 ? _spare.Pop() : new NativeVoice();
        voice.Clip = data;
        voice.IsMusic = false;
        voice.Paused = false;
        voice.Pan = 0f;
        return voice;
    }

    private void Release(NativeVoice voice, bool stopNow)
    {
        if (voice.IsMusic)
        {
            StopMusicStream(voice.Music);
            voice.Clip!.FreeMusic.Push(voice.Music);
            Recycle(voice);
            return;
        }

        if (stopNow)
        {
            StopSound(voice.Sound);
            voice.Clip!.FreeSounds.Push(voice.Sound);
            Recycle(voice);
            return;
        }

        _draining.Add(voice);
    }

    private void Recycle(NativeVoice voice)
    {
        voice.Clip = null;
        _spare.Push(voice);
    }

    private static void ApplyVolume(NativeVoice voice)
    {
        if (voice.IsMusic)
        {
            SetMusicVolume(voice.Music, voice.Volume);
        }
        else
        {
            SetSoundVolume(voice.Sound, voice.Volume);
        }
    }

    /// <summary>
    /// Raylib's pan runs the other way round from ours: 1 is all left, 0.5 the centre, 0 all right.
    /// Pooled sounds keep the pan they last had, so every start sets it.
    /// </summary>
    private static void ApplyPan(NativeVoice voice)
    {
        var native = 0.5f - voice.Pan * 0.5f;
        if (voice.IsMusic)
        {
            SetMusicPan(voice.Music, native);
        }
        else
        {
            SetSoundPan(voice.Sound, native);
        }
    }

    private static void ApplyPitchAndPause(NativeVoice voice)
    {
        var held = voice.Paused || voice.Pitch < HeldPitch;
        var pitch = Math.Clamp(voice.Pitch, MinNativePitch, MaxNativePitch);
        if (voice.IsMusic)
        {
            SetMusicPitch(voice.Music, pitch);
            if (held)
            {
                PauseMusicStream(voice.Music);
            }
            else
            {
                ResumeMusicStream(voice.Music);
            }
        }
        else
        {
            SetSoundPitch(voice.Sound, pitch);
            if (held)
            {
                PauseSound(voice.Sound);
            }
            else
            {
                ResumeSound(voice.Sound);
            }
        }
    }

    private void ApplyMaster() => SetMasterVolume(_muted ? 0f : _masterVolume);

    private sealed class NativeVoice
    {
        public ClipData? Clip;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public float Volume;
        public float Pan;
        public float Pitch;
        public bool Paused;
    }

    /// <summary>
    /// What one clip has on the device: its WAV image in native memory (music streams from it in place,
    /// so it must outlive them), the sound and its aliases, and the music streams of its loops.
    /// </summary>
    private sealed class ClipData
    {
        private readonly AudioClip _clip;
        private readonly ILog _log;
        private readonly List<Sound> _aliases = new();
        private readonly List<Music> _allMusic = new();
        private byte* _wav;
        private int _wavLength;
        private Sound _source;
        private bool _sourceLoaded;
        private bool _failed;
        private bool _loopFailed;
        private bool _warnedFull;

        public ClipData(AudioClip clip, ILog log)
        {
            _clip = clip;
            _log = log;
        }

        public Stack<Sound> FreeSounds { get; } = new();

        public Stack<Music> FreeMusic { get; } = new();

        public bool TryTakeSound(out Sound sound)
        {
            if (FreeSounds.TryPop(out sound))
            {
                return true;
            }

            if (!EnsureSource())
            {
                return false;
            }

            if (FreeSounds.TryPop(out sound))
            {
                return true;
            }

            if (_aliases.Count + 1 >= MaxSoundsPerClip)
            {
                if (!_warnedFull)
                {
                    _warnedFull = true;
                    _log.Info($"Audio: more than {MaxSoundsPerClip} overlapping plays of '{_clip.name}'; the extra ones are not heard.");
                }

                return false;
            }

            // Aliases share the source's data; raylib only makes them from a valid sound (EnsureSource).
            sound = LoadSoundAlias(_source);
            _aliases.Add(sound);
            return true;
        }

        public bool TryTakeMusic(out Music music)
        {
            if (FreeMusic.TryPop(out music))
            {
                return true;
            }

            if (_loopFailed || !EnsureWav())
            {
                return false;
            }

            fixed (byte* type = ".wav\0"u8)
            {
                music = LoadMusicStreamFromMemory((sbyte*)type, _wav, _wavLength);
            }

            if (!IsMusicValid(music))
            {
                _loopFailed = true;
                _log.Error($"Audio: clip '{_clip.name}' cannot loop: its stream could not be opened.");
                return false;
            }

            music.Looping = true;
            _allMusic.Add(music);
            return true;
        }

        public void Unload()
        {
            foreach (var music in _allMusic)
            {
                StopMusicStream(music);
                UnloadMusicStream(music);
            }

            foreach (var alias in _aliases)
            {
                StopSound(alias);
                UnloadSoundAlias(alias);
            }

            if (_sourceLoaded)
            {
                StopSound(_source);
                UnloadSound(_source);
            }

            if (_wav != null)
            {
                NativeMemory.Free(_wav);
                _wav = null;
            }
        }

        private bool EnsureSource()
        {
            if (_sourceLoaded)
            {
                return true;
            }

            if (!EnsureWav())
            {
                return false;
            }

            Wave wave;
            fixed (byte* type = ".wav\0"u8)
            {
                wave = LoadWaveFromMemory((sbyte*)type, _wav, _wavLength);
            }

            if (!IsWaveValid(wave))
            {
                Fail("its samples could not be decoded");
                return false;
            }

            var sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (!IsSoundValid(sound))
            {
                Fail("the sound could not be created");
                return false;
            }

            _source = sound;
            _sourceLoaded = true;

            // The source itself is the first of the clip's sounds; aliases are added as plays overlap.
            FreeSounds.Push(sound);
            return true;
        }

        private bool EnsureWav()
        {
            if (_failed)
            {
                return false;
            }

            if (_wav == null)
            {
                var bytes = WavFile.Encode(_clip);
                _wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
                bytes.CopyTo(new Span<byte>(_wav, bytes.Length));
                _wavLength = bytes.Length;
            }

            return true;
        }

        private void Fail(string reason)
        {
            _failed = true;
            _log.Error($"Audio: clip '{_clip.name}' cannot be played: {reason}.");
        }
    }
}
