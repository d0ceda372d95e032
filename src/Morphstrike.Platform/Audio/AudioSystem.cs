using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Audio;

/// <summary>
/// Drives the runtime's audio device through the frame. At the start of each frame it advances the
/// device by the real seconds since the last frame, read straight from the runtime's time source: no
/// time scale and no cap on a long frame, because a sound keeps playing through a stall or a pause.
/// At the end of the frame it hands the device whatever this frame changed on the sources that are
/// sounding (volume, mute, pitch, and for sounds in the world the level and pan heard from the view
/// camera), so only sounding sources cost anything per frame. It also keeps the music and effects
/// buses, and the limit on how many voices of one sound play at once: the oldest gives way, so a
/// burst of gunfire never stacks into a wall of noise.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sounding = new();
    private readonly Dictionary<object, List<AudioVoice>> _voicesBySound = new();
    private double _lastRealTime;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    private AudioSystem(Runtime runtime, IAudioDevice device)
    {
        _runtime = runtime;
        Device = device;
        _lastRealTime = runtime.TimeSource.Now;
    }

    public IAudioDevice Device { get; }

    /// <summary>0..1 over every music voice.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Level(value);
    }

    /// <summary>0..1 over every sound that is not music.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Level(value);
    }

    /// <summary>Where sounds in the world are heard from: the view camera, as of the end of the frame; null while there is none.</summary>
    public AudioListenerPose? Listener { get; set; }

    public float BusVolume(AudioBus bus) => bus == AudioBus.Music ? _musicVolume : _effectsVolume;

    /// <summary>
    /// Starts a voice, first stopping the oldest voices of the same sound (the same recipe, or else the
    /// same clip) beyond its limit in <see cref="SoundRecipes.VoiceLimitOf"/>.
    /// </summary>
    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var limit = SoundRecipes.VoiceLimitOf(clip.preset);
        if (limit <= 0)
        {
            return Device.Play(clip, volume, pitch, loop);
        }

        object key = clip.preset.Length > 0 ? clip.preset : clip;
        if (!_voicesBySound.TryGetValue(key, out var voices))
        {
            voices = new List<AudioVoice>(limit + 1);
            _voicesBySound.Add(key, voices);
        }

        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!Device.IsPlaying(voices[i]))
            {
                voices.RemoveAt(i);
            }
        }

        while (voices.Count >= limit)
        {
            Device.Stop(voices[0]);
            voices.RemoveAt(0);
        }

        var voice = Device.Play(clip, volume, pitch, loop);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Puts a device into a runtime: registered as its <see cref="IAudioDevice"/> service and driven every frame.</summary>
    public static AudioSystem Install(Runtime runtime, IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(device);
        var system = new AudioSystem(runtime, device);
        runtime.Services.Register<IAudioDevice>(device);
        runtime.Services.Register(system);
        runtime.AddSystem(system);
        return system;
    }

    /// <summary>
    /// The runtime's audio system. A runtime set up without one gets one on first use, around its
    /// registered device or else a silent one, so a missing sound card or setup never breaks a source.
    /// </summary>
    public static AudioSystem Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem<AudioSystem>()
            ?? Install(runtime, runtime.Services.Get<IAudioDevice>() ?? new SilentAudioDevice());
    }

    void IRuntimeSystem.SampleInput()
    {
        var now = _runtime.TimeSource.Now;
        var delta = now - _lastRealTime;
        _lastRealTime = now;
        Device.Update((float)delta);
        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            if (!_sounding[i].ForgetEndedVoices())
            {
                _sounding[i].IsTracked = false;
                _sounding.RemoveAt(i);
            }
        }
    }

    void IRuntimeSystem.EndFrame()
    {
        if (SceneRenderList.Of(_runtime).ActiveCamera is { } camera)
        {
            var pose = camera.Transform;
            Listener = new AudioListenerPose(pose.Position, pose.Right);
        }

        foreach (var source in _sounding)
        {
            source.ApplyChanges();
        }
    }

    private static float Level(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    internal void Track(AudioSource source)
    {
        if (!source.IsTracked)
        {
            source.IsTracked = true;
            _sounding.Add(source);
        }
    }
}
