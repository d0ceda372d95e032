namespace Morphstrike.Platform.Audio;

/// <summary>
/// What audio sources talk to: voices started from clips and steered by handle. The desktop app plugs in
/// the sound card; headless runs and tests use <see cref="SilentAudioDevice"/>, which keeps the same
/// playing state without making a sound. Having no sound card is never an error: such a device just
/// stays silent. Audio runs in real time, so <see cref="Update"/> takes unscaled seconds: the time scale
/// never slows or stops a sound.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when sound cannot be heard at all (silent device, no sound card).</summary>
    bool IsAudible { get; }

    /// <summary>0..1, applied over every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Silences everything without stopping anything.</summary>
    bool Muted { get; set; }

    /// <summary>
    /// Starts the clip from its beginning. Volume is 0..1; pitch scales the playback rate (0 holds the
    /// voice still but playing, above 1 has no upper limit the caller must respect). Voices never cut
    /// each other off, so dozens of one-shots may overlap.
    /// </summary>
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>
    /// Places the voice between the speakers: -1 all left, 0 centre, +1 all right. A device that
    /// plays in mono ignores it.
    /// </summary>
    void SetPan(AudioVoice voice, float pan)
    {
    }

    /// <summary>A paused voice keeps its place and still counts as playing until it is stopped.</summary>
    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>True from <see cref="Play"/> until stopped or, for a voice that does not loop, until its clip has played out.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Called once per frame with the real (unscaled) seconds since the last call.</summary>
    void Update(float realDeltaSeconds);
}
