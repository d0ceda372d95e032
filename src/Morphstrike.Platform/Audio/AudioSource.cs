using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Audio;

/// <summary>
/// Plays clips from a scene object. Its own clip plays from the start on <see cref="Play"/> (looped
/// if authored so); <see cref="PlayOneShot"/> mixes further clips over it that nothing cuts short
/// but <see cref="Stop"/>. Disabling the source or hiding its object stops everything; enabling or
/// showing it starts the own clip again only when it is authored to play when enabled, and showing an
/// object that is already shown changes nothing. Mute keeps the voices running without sound, so
/// unmuting picks up where the sound has got to. Volume, pitch and mute may be changed at any time;
/// playing voices follow by the end of the frame. Sound runs in real time, whatever the time scale.
/// A <see cref="spatial"/> source is a sound in the world: its level falls with distance from the
/// view camera and it pans toward the side it is on, followed every frame while it sounds; any other
/// source (the interface's) plays flat in the centre. Every level is scaled by the source's bus.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The source's own clip, started by <see cref="Play"/>.</summary>
    public AudioClip? clip;

    /// <summary>Whether the own clip repeats; read when it starts.</summary>
    public bool loop;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate of every voice of this source: 0 holds them still, above 1 has no limit.</summary>
    public float pitch = 1f;

    public bool mute;

    /// <summary>Starts the own clip whenever the source becomes enabled and shown, including at load.</summary>
    public bool playWhenEnabled;

    /// <summary>A sound in the world, heard from the view camera; false for interface sounds.</summary>
    public bool spatial;

    /// <summary>Within this many metres a spatial sound plays at full level.</summary>
    public float nearDistance = 8f;

    /// <summary>At this many metres a spatial sound has faded to silence.</summary>
    public float farDistance = 140f;

    /// <summary>The volume control this source answers to.</summary>
    public AudioBus bus;

    private readonly List<OneShot> _oneShots = new();
    private AudioSystem? _system;
    private AudioVoice _main;
    private StereoMix _mix = StereoMix.Centre;
    private StereoMix _appliedMix = StereoMix.Centre;
    private float _appliedBusVolume = 1f;
    private float _appliedVolume;
    private float _appliedPitch;
    private bool _appliedMute;
    private bool _warnedNoClip;

    /// <summary>True while the own clip or any one-shot of this source is playing, audible or muted.</summary>
    public bool IsPlaying
    {
        get
        {
            if (Device is not { } device)
            {
                return false;
            }

            if (device.IsPlaying(_main))
            {
                return true;
            }

            foreach (var shot in _oneShots)
            {
                if (device.IsPlaying(shot.Voice))
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal bool IsTracked { get; set; }

    private IAudioDevice? Device => Audio?.Device;

    private AudioSystem? Audio => _system ??= Runtime is { } runtime ? AudioSystem.Of(runtime) : null;

    /// <summary>Plays the own clip from its beginning, restarting it if it was playing; one-shots carry on.</summary>
    public void Play()
    {
        if (!CanPlay(clip) || Audio is not { } system)
        {
            return;
        }

        system.Device.Stop(_main);
        UpdateMix(system);
        _main = system.Play(clip!, Level(1f), pitch, loop);
        system.Device.SetPan(_main, _mix.Pan);
        Track(system);
    }

    /// <summary>Plays a clip once over whatever this source is playing, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!CanPlay(oneShotClip) || Audio is not { } system)
        {
            return;
        }

        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f);
        UpdateMix(system);
        var voice = system.Play(oneShotClip!, Level(scale), pitch, loop: false);
        system.Device.SetPan(voice, _mix.Pan);
        _oneShots.Add(new OneShot(voice, scale));
        Track(system);
    }

    /// <summary>Stops the own clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (Device is not { } device)
        {
            return;
        }

        device.Stop(_main);
        _main = AudioVoice.None;
        foreach (var shot in _oneShots)
        {
            device.Stop(shot.Voice);
        }

        _oneShots.Clear();
    }

    protected internal override void OnEnabled()
    {
        if (playWhenEnabled)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnRemoved() => Stop();

    /// <summary>Drops the handles of voices that have ended; false once nothing of this source is playing.</summary>
    internal bool ForgetEndedVoices()
    {
        if (Device is not { } device)
        {
            _oneShots.Clear();
            return false;
        }

        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!device.IsPlaying(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }

        var mainPlaying = device.IsPlaying(_main);
        if (!mainPlaying)
        {
            _main = AudioVoice.None;
        }

        return mainPlaying || _oneShots.Count > 0;
    }

    /// <summary>Hands this frame's changes of volume, mute and pitch to the playing voices.</summary>
    internal void ApplyChanges()
    {
        if (Audio is not { } system)
        {
            return;
        }

        var device = system.Device;
        UpdateMix(system);
        if (MathF.Abs(_mix.Pan - _appliedMix.Pan) > PanStep)
        {
            device.SetPan(_main, _mix.Pan);
            foreach (var shot in _oneShots)
            {
                device.SetPan(shot.Voice, _mix.Pan);
            }

            _appliedMix = _appliedMix with { Pan = _mix.Pan };
        }

        if (volume != _appliedVolume || mute != _appliedMute || system.BusVolume(bus) != _appliedBusVolume
            || MathF.Abs(_mix.Gain - _appliedMix.Gain) > GainStep)
        {
            device.SetVolume(_main, Level(1f));
            foreach (var shot in _oneShots)
            {
                device.SetVolume(shot.Voice, Level(shot.Scale));
            }

            _appliedMix = _appliedMix with { Gain = _mix.Gain };
        }

        if (pitch != _appliedPitch)
        {
            device.SetPitch(_main, pitch);
            foreach (var shot in _oneShots)
            {
                device.SetPitch(shot.Voice, pitch);
            }
        }

        Remember();
    }

    private bool CanPlay(AudioClip? candidate)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        if (candidate is null)
        {
            // Once per source: a typewriter with no tick clip would otherwise log fifty lines a second.
            if (!_warnedNoClip)
            {
                _warnedNoClip = true;
                Runtime?.Log.Error($"AudioSource on '{SceneObject.Name}' was asked to play but has no clip.");
            }

            return false;
        }

        if (candidate.LoadError is { } error)
        {
            if (candidate.TakeErrorReport())
            {
                Runtime?.Log.Error($"AudioSource on '{SceneObject.Name}' cannot play clip '{candidate.name}': {error}.");
            }

            return false;
        }

        return true;
    }

    private void Track(AudioSystem system)
    {
        // Changes made earlier this frame reach the voices already playing, not only the new one.
        ApplyChanges();
        system.Track(this);
    }

    private void Remember()
    {
        _appliedBusVolume = Audio?.BusVolume(bus) ?? 1f;
        _appliedVolume = volume;
        _appliedPitch = pitch;
        _appliedMute = mute;
    }

    /// <summary>Smaller moves than these are not worth a call to the device.</summary>
    private const float PanStep = 0.01f;
    private const float GainStep = 0.003f;

    private float Level(float scale) => mute ? 0f : volume * scale * (Audio?.BusVolume(bus) ?? 1f) * _mix.Gain;

    private void UpdateMix(AudioSystem system) =>
        _mix = spatial && system.Listener is { } listener
            ? SpatialMix.Compute(listener, Transform.Position, nearDistance, farDistance)
            : StereoMix.Centre;

    private readonly record struct OneShot(AudioVoice Voice, float Scale);
}
