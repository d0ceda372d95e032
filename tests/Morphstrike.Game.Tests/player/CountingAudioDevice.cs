/*
 * Counts sound starts for tests: each Play raises a counter under the clip's name and then hands
 * over to an inner silent device, which holds the volume, mute and voice state. Tests read the
 * counts through PlaysOf.
 */
using Morphstrike.Platform.Audio;

namespace Morphstrike.Game.Tests.Player;

/// <summary>A silent device that counts how often each clip was started.</summary>
internal sealed class CountingAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice _inner = new();

    public Dictionary<string, int> Plays { get; } = new();

    public bool IsAudible => false;

    public float MasterVolume
    {
        get => _inner.MasterVolume;
        set => _inner.MasterVolume = value;
    }

    public bool Muted
    {
        get => _inner.Muted;
        set => _inner.Muted = value;
    }

    /// <summary>
    /// A null clip or a name never started gives 0. Counts go by name, so two clips with the same
    /// name share one.
    /// </summary>
    public int PlaysOf(AudioClip? clip) => clip is not null && Plays.TryGetValue(clip.name, out var n) ? n : 0;

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // The first start finds 0 and stores 1, the next stores 2.
        Plays[clip.name] = PlaysOf(clip) + 1;
        return _inner.Play(clip, volume, pitch, loop);
    }

    public void Stop(AudioVoice voice) => _inner.Stop(voice);

    public void SetVolume(AudioVoice voice, float volume) => _inner.SetVolume(voice, volume);

    public void SetPitch(AudioVoice voice, float pitch) => _inner.SetPitch(voice, pitch);

    public void SetPaused(AudioVoice voice, bool paused) => _inner.SetPaused(voice, paused);

    public bool IsPlaying(AudioVoice voice) => _inner.IsPlaying(voice);

    public void Update(float realDeltaSeconds) => _inner.Update(realDeltaSeconds);

    public void Dispose() => _inner.Dispose();
}
