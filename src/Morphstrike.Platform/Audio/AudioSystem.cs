using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Audio;

/// <summary>
/// Drives the runtime's audio device through the frame. At the start of each frame it advances the
/// device by the real seconds since the last frame, read straight from the runtime's time source: no
/// time scale and no cap on a long frame, because a sound keeps playing through a stall or a pause.
/// At the end of the frame it hands the device whatever this frame changed on the sources that are
/// sounding (volume, mute, pitch), so only sounding sources cost anything per frame.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sounding = new();
    private double _lastRealTime;

    private AudioSystem(Runtime runtime, IAudioDevice device)
    {
        _runtime = runtime;
        Device = device;
        _lastRealTime = runtime.TimeSource.Now;
    }

    public IAudioDevice Device { get; }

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
        foreach (var source in _sounding)
        {
            source.ApplyChanges();
        }
    }

    internal void Track(AudioSource source)
    {
        if (!source.IsTracked)
        {
            source.IsTracked = true;
            _sounding.Add(source);
        }
    }
}
