/*
 * Drives AudioSource components with a SilentAudioDevice and reads the device's voices to see what
 * sounds, from which position, how loud and how fast. The constructor installs the device in a new
 * simulation; tests then spawn a source through Spawn, act on it and step frames, 64 of them to a
 * second. IsPlaying is checked beside the voice list, since it covers the source's own clip and
 * its one-shots alike. One test builds a second simulation without a device to see what the
 * runtime falls back to.
 */
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // 64 frames a second and clips at 64 samples a second: every frame and clip length is exact in binary.
    private const int Fps = 64;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no voices or log lines carry
    /// over from one to the next.
    /// </summary>
    private readonly Simulation _sim = new(Fps);
    private readonly SilentAudioDevice _device = new();

    public AudioSourceTests()
    {
        // Installed before anything is spawned: a runtime without a device is given one of its
        // own, and the voices would then not show up in _device.
        AudioSystem.Install(_sim.Runtime, _device);
    }

    private Runtime Rt => _sim.Runtime;

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// A scale of 0 stops game time altogether, yet the one-second clip must still end on the 64th
    /// frame: playing after 63, finished after one more.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.001f)]
    public void Own_clip_plays_for_its_length_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var source = Spawn(s => s.clip = Clip(1));
        Rt.Clock.TimeScale = timeScale;

        source.Play();
        _sim.Step(Fps - 1);
        Assert.True(source.IsPlaying);

        _sim.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Empty(_device.Voices());
    }

    [Fact]
    public void Play_restarts_the_own_clip_from_its_beginning()
    {
        var source = Spawn(s => s.clip = Clip(1));
        source.Play();
        _sim.Step(40);

        source.Play();

        // Playing again replaces the voice and does not add a second one.
        var voice = Assert.Single(_device.Voices());
        Assert.Equal(0d, voice.PositionSeconds);
        // That makes 40 + 63 = 103 frames since the first Play, more than the clip's 64, so only a
        // real restart can still be sounding.
        _sim.Step(Fps - 1);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Looping_clip_keeps_playing_until_stopped()
    {
        var source = Spawn(s =>
        {
            s.clip = Clip(1);
            s.loop = true;
        });
        source.Play();
        _sim.Step(10 * Fps);
        Assert.True(source.IsPlaying);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Empty(_device.Voices());
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_own_clip_without_cutting_anything_off()
    {
        // A quarter of a second, which is 16 frames.
        var quarter = new AudioClip("tick", Fps, new float[Fps / 4]);
        var source = Spawn(s =>
        {
            s.clip = Clip(1);
            s.loop = true;
        });
        source.Play();

        // A tick before each of 40 frames: each lasts 16 frames, so the last 15 still sound after the 40th.
        for (var i = 0; i < 40; i++)
        {
            source.PlayOneShot(quarter);
            _sim.Step(1);
        }

        // Restarting the own clip must leave the ticks alone and still give a single voice for
        // that clip.
        source.Play();
        var voices = _device.Voices();
        Assert.Equal(15, voices.Count(v => v.Clip == quarter));
        Assert.Single(voices, v => v.Clip == source.clip);

        // The newest tick has 15 frames left, so 16 more outlast them all and only the loop
        // remains.
        _sim.Step(Fps / 4);
        Assert.Single(_device.Voices());
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void One_shot_alone_counts_as_playing_until_it_has_played_out()
    {
        // The source has no clip of its own; a one-shot does not need one.
        var source = Spawn(_ => { });

        source.PlayOneShot(Clip(1), 0.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, Assert.Single(_device.Voices()).Volume);
        _sim.Step(Fps);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_keeps_every_voice_playing_silently_and_unmute_resumes_where_the_sound_got_to()
    {
        var source = Spawn(s =>
        {
            s.clip = Clip(4);
            s.loop = true;
            s.volume = 0.8f;
        });
        source.Play();
        source.PlayOneShot(Clip(2), 0.5f);
        _sim.Step(8);

        source.mute = true;
        _sim.Step(8);

        Assert.True(source.IsPlaying);
        // Muting sets the volume to 0 but does not pause: after 8 + 8 frames both voices stand at
        // 16 / 64 = 0.25 seconds.
        Assert.All(_device.Voices(), v => Assert.Equal(0f, v.Volume));
        Assert.All(_device.Voices(), v => Assert.Equal(16d / Fps, v.PositionSeconds));

        // A one-shot started while muted is silent too.
        source.PlayOneShot(Clip(1));
        // Voices are listed in the order they started, so the last one is the new one-shot.
        Assert.Equal(0f, _device.Voices()[^1].Volume);

        source.mute = false;
        _sim.Step(1);
        var voices = _device.Voices();
        // Source volume times one-shot volume: 0.8 for the own clip, 0.8 * 0.5 = 0.4 for the first
        // one-shot, and 0.8 for the one started while muted.
        Assert.Equal([0.8f, 0.4f, 0.8f], voices.Select(v => v.Volume));
        Assert.Equal(17d / Fps, voices[0].PositionSeconds);
    }

    /// <summary>
    /// The second number is pitch times half a second. Pitch 0 holds the sound in place, but it
    /// still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0d)]
    [InlineData(0.5f, 0.25)]
    [InlineData(1.6f, 0.8)]
    [InlineData(3f, 1.5)]
    public void Pitch_set_while_playing_changes_how_fast_the_sound_runs(float pitch, double positionAfterHalfASecond)
    {
        var source = Spawn(s =>
        {
            s.clip = Clip(4);
            s.loop = true;
        });
        source.Play();
        source.PlayOneShot(Clip(4));

        // The change reaches the voices at the end of the frame, so the first frame still runs at 1.
        source.pitch = pitch;
        _sim.Step(1);
        _sim.Step(Fps / 2);

        Assert.True(source.IsPlaying);
        Assert.All(_device.Voices(), v => Assert.Equal(pitch, v.Pitch));
        // One frame at pitch 1 adds 1 / 64, so pitch 3 ends at 1.5 + 0.015625 seconds. The clips
        // last 4 seconds, so neither wraps nor ends before this.
        Assert.All(_device.Voices(), v => Assert.Equal(positionAfterHalfASecond + (1d / Fps), v.PositionSeconds, 6));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Disabling_stops_and_enabling_restarts_only_sources_authored_to_play_when_enabled(bool playWhenEnabled, bool playingAfterEnable)
    {
        var source = Spawn(s =>
        {
            s.clip = Clip(1);
            s.loop = true;
            s.playWhenEnabled = playWhenEnabled;
        });
        source.Play();
        source.PlayOneShot(Clip(1));
        _sim.Step(5);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Disabling ends the one-shot as well as the own clip.
        Assert.Empty(_device.Voices());

        source.Enabled = true;
        Assert.Equal(playingAfterEnable, source.IsPlaying);
        // One more frame shows that the state holds, and that nothing starts late.
        _sim.Step(1);
        Assert.Equal(playingAfterEnable, source.IsPlaying);
    }

    [Fact]
    public void Source_authored_to_play_when_enabled_starts_when_spawned_and_each_time_it_is_shown()
    {
        var source = Spawn(s =>
        {
            s.clip = Clip(1);
            s.playWhenEnabled = true;
        });
        // Playing straight after the spawn, with no call to Play and no frame stepped.
        Assert.True(source.IsPlaying);
        _sim.Step(Fps);
        Assert.False(source.IsPlaying);

        // The clip has already run out, so hiding and showing must start it afresh from 0.
        source.SceneObject.SetActive(false);
        source.SceneObject.SetActive(true);

        Assert.True(source.IsPlaying);
        Assert.Equal(0d, Assert.Single(_device.Voices()).PositionSeconds);
    }

    [Fact]
    public void Showing_an_object_that_is_already_shown_does_not_restart_its_sound()
    {
        var source = Spawn(s =>
        {
            s.clip = Clip(1);
            s.loop = true;
            s.playWhenEnabled = true;
        });
        _sim.Step(20);

        for (var i = 0; i < 5; i++)
        {
            source.SceneObject.SetActive(true);
            _sim.Step(1);
        }

        var voice = Assert.Single(_device.Voices());
        // 20 + 5 frames without a break. The clip lasts 64, so the position has not wrapped and a
        // restart would show as a smaller number.
        Assert.Equal(25d / Fps, voice.PositionSeconds);
    }

    [Fact]
    public void Hiding_a_parent_stops_a_source_below_it()
    {
        var parent = Rt.CreateObject("parent");
        var template = new SceneObject("child");
        var authored = template.AddComponent<AudioSource>();
        authored.clip = Clip(1);
        authored.loop = true;
        var source = Rt.Spawn(template, parent).GetComponent<AudioSource>()!;
        source.Play();

        // Only the parent is switched off; the source's own object and its Enabled flag are not
        // touched.
        parent.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.Empty(_device.Voices());
    }

    [Fact]
    public void Disabled_source_ignores_play_and_one_shots()
    {
        var source = Spawn(s => s.clip = Clip(1));
        source.Enabled = false;

        source.Play();
        source.PlayOneShot(Clip(1));

        Assert.False(source.IsPlaying);
        Assert.Empty(_device.Voices());
    }

    [Fact]
    public void Removed_object_falls_silent()
    {
        var source = Spawn(s =>
        {
            s.clip = Clip(1);
            s.loop = true;
        });
        source.Play();

        Rt.Remove(source.SceneObject);
        // The device is looked at after one more frame, so the test asks for silence by then and
        // not at the moment of removal.
        _sim.Step(1);

        Assert.Empty(_device.Voices());
    }

    [Fact]
    public void Missing_clip_is_logged_once_per_source_not_per_play()
    {
        var log = (RecordingLog)_sim.Log;
        var source = Spawn(_ => { });

        for (var i = 0; i < 50; i++)
        {
            source.Play();
            source.PlayOneShot(null);
        }

        Assert.False(source.IsPlaying);
        // The loop makes 100 calls, half through Play and half through PlayOneShot, and both kinds
        // share the one report.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no clip", StringComparison.Ordinal));
    }

    [Fact]
    public void Runtime_without_an_audio_device_gets_a_silent_one_that_still_tracks_playing()
    {
        // A simulation of its own, because the one from the constructor already has a device
        // installed.
        var sim = new Simulation(Fps);
        var template = new SceneObject("bare");
        template.AddComponent<AudioSource>().clip = Clip(1);
        var source = sim.Runtime.Spawn(template).GetComponent<AudioSource>()!;

        source.Play();
        sim.Step(1);

        Assert.True(source.IsPlaying);
        Assert.IsType<SilentAudioDevice>(sim.Runtime.Services.Get<IAudioDevice>());
        // With the frame above this makes 64, the whole length of the clip.
        sim.Step(Fps - 1);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(((RecordingLog)sim.Log).Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Samples are all zero; only the length matters to these tests, and seconds * Fps samples at
    /// rate Fps last exactly that many seconds.
    /// </summary>
    private static AudioClip Clip(int seconds) => new($"{seconds}s", Fps, new float[seconds * Fps]);

    /// <summary>
    /// Runs the author callback on the template before spawning, so that playWhenEnabled is already
    /// set when the source first becomes enabled. The source returned belongs to the spawned
    /// object, and is the one to act on.
    /// </summary>
    private AudioSource Spawn(Action<AudioSource> author)
    {
        var template = new SceneObject("speaker");
        author(template.AddComponent<AudioSource>());
        return Rt.Spawn(template).GetComponent<AudioSource>()!;
    }
}
