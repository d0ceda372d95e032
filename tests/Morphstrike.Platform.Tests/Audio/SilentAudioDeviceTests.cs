/*
 * Drives a SilentAudioDevice by hand and reads back what it reports, so voice timing can be
 * checked without sound hardware. Each test starts voices with Play, moves time only through
 * Update, and then asks IsPlaying, TryGetVoice or ActiveVoiceCount what happened. The handle Play
 * returns is the link between these calls, and several tests keep using it after its voice has
 * ended. Each test makes and disposes its own device; only the one-second clip is shared.
 */
using Morphstrike.Platform.Audio;

namespace Morphstrike.Platform.Tests.Audio;

public class SilentAudioDeviceTests
{
    // 1 s at a rate whose frames and the steps below are exact in binary, so "ends at" is exact too.
    private static readonly AudioClip OneSecond = new("one-second", 8000, new float[8000]);
    /// <summary>
    /// At 8000 frames per second this is 1000 frames, so eight steps at pitch 1 play the one-second
    /// clip out.
    /// </summary>
    private const float Step = 0.125f;

    /// <summary>
    /// Each row satisfies steps x 0.125 x pitch = 1 second, for example 4 x 0.125 x 2. The voice
    /// must end on the step that reaches the clip's length, not on the one after it.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    [InlineData(4f, 2)]
    public void One_shot_plays_until_its_clip_has_played_out_at_its_pitch(float pitch, int stepsToEnd)
    {
        using var device = new SilentAudioDevice();
        var voice = device.Play(OneSecond, 1f, pitch, loop: false);

        for (var i = 1; i < stepsToEnd; i++)
        {
            device.Update(Step);
            Assert.True(device.IsPlaying(voice), $"stopped early after {i} steps");
        }

        device.Update(Step);
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void Pitch_zero_holds_the_voice_playing_without_advancing()
    {
        using var device = new SilentAudioDevice();
        var voice = device.Play(OneSecond, 1f, 0f, loop: false);

        for (var i = 0; i < 100; i++)
        {
            device.Update(Step);
        }

        Assert.True(device.TryGetVoice(voice, out var state));
        // Compared without tolerance, because a hundred advances at pitch zero must add nothing at
        // all.
        Assert.Equal(0d, state.PositionSeconds);

        // Raising the pitch later lets it run out from where it was held.
        device.SetPitch(voice, 1f);
        for (var i = 0; i < 8; i++)
        {
            device.Update(Step);
        }

        Assert.False(device.IsPlaying(voice));
    }

    [Fact]
    public void Loop_keeps_playing_and_wraps_its_position()
    {
        using var device = new SilentAudioDevice();
        var voice = device.Play(OneSecond, 1f, 1.5f, loop: true);

        for (var i = 0; i < 10; i++)
        {
            device.Update(Step);
        }

        Assert.True(device.TryGetVoice(voice, out var state));
        // Ten steps at pitch 1.5 cover 1.875 s, which wraps once and leaves 0.875 s.
        Assert.Equal(10 * Step * 1.5 % 1.0, state.PositionSeconds, 9);
    }

    [Fact]
    public void Dozens_of_overlapping_one_shots_each_end_on_their_own()
    {
        using var device = new SilentAudioDevice();
        var voices = new List<AudioVoice>();

        // A new voice every step for 40 steps: none cuts another off, each lasts exactly 8 steps.
        for (var i = 0; i < 40; i++)
        {
            voices.Add(device.Play(OneSecond, 1f, 1f, loop: false));
            device.Update(Step);
            for (var j = 0; j < voices.Count; j++)
            {
                // By this check voice j has had i - j + 1 updates and plays while that is below 8,
                // hence i - j < 7.
                Assert.Equal(i - j < 7, device.IsPlaying(voices[j]));
            }
        }

        // After the last step, voices 33 to 39 have had between seven updates and one, so seven
        // are left.
        Assert.Equal(7, device.ActiveVoiceCount);
        // The handles of voices that ended must not be handed out again for later ones.
        Assert.Equal(40, voices.Distinct().Count());
    }

    [Fact]
    public void Stop_ends_only_that_voice_and_stale_handles_stay_harmless()
    {
        using var device = new SilentAudioDevice();
        var first = device.Play(OneSecond, 1f, 1f, loop: true);
        var second = device.Play(OneSecond, 1f, 1f, loop: true);

        device.Stop(first);
        // From here on the handle is stale. A second Stop and the three setters must neither throw
        // nor reach the second voice.
        device.Stop(first);
        device.SetVolume(first, 0.5f);
        device.SetPitch(first, 3f);
        device.SetPaused(first, true);

        Assert.False(device.IsPlaying(first));
        Assert.True(device.IsPlaying(second));
        Assert.False(device.IsPlaying(AudioVoice.None));

        // A recycled voice slot must not bring the stopped handle back to life.
        var third = device.Play(OneSecond, 1f, 1f, loop: false);
        Assert.NotEqual(first, third);
        Assert.False(device.IsPlaying(first));
    }

    [Fact]
    public void Paused_voice_keeps_its_place()
    {
        using var device = new SilentAudioDevice();
        var voice = device.Play(OneSecond, 1f, 1f, loop: false);
        device.Update(Step);

        device.SetPaused(voice, true);
        for (var i = 0; i < 20; i++)
        {
            device.Update(Step);
        }

        Assert.True(device.TryGetVoice(voice, out var state));
        Assert.True(state.Paused);
        // Only the step before the pause counts. The twenty paused steps add up to 2.5 s and would
        // have ended the voice had they advanced it.
        Assert.Equal(Step, state.PositionSeconds);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Update_with_a_meaningless_delta_changes_nothing(float delta)
    {
        using var device = new SilentAudioDevice();
        var voice = device.Play(OneSecond, 1f, 1f, loop: false);

        device.Update(delta);

        Assert.True(device.TryGetVoice(voice, out var state));
        Assert.Equal(0d, state.PositionSeconds);
    }

    /// <summary>
    /// Out-of-range values go to the nearest bound, so 7 becomes volume 1 and -3 becomes pitch 0,
    /// while NaN becomes 0 for both.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f, 2f)]
    [InlineData(7f, -3f, 1f, 0f)]
    [InlineData(float.NaN, float.NaN, 0f, 0f)]
    public void Volume_is_kept_in_range_and_pitch_never_negative(float volume, float pitch, float expectedVolume, float expectedPitch)
    {
        using var device = new SilentAudioDevice();
        var voice = device.Play(OneSecond, volume, pitch, loop: false);

        Assert.True(device.TryGetVoice(voice, out var state));
        Assert.Equal(expectedVolume, state.Volume);
        Assert.Equal(expectedPitch, state.Pitch);
    }

    [Fact]
    public void Empty_clip_ends_at_the_first_update_even_when_looping()
    {
        using var device = new SilentAudioDevice();
        var empty = new AudioClip("empty", 8000, []);
        var once = device.Play(empty, 1f, 1f, loop: false);
        // A loop over zero frames has no length to wrap within, so it must end like the one-shot.
        var looped = device.Play(empty, 1f, 1f, loop: true);

        device.Update(Step);

        Assert.False(device.IsPlaying(once));
        Assert.False(device.IsPlaying(looped));
    }
}
