/*
 * Checks how a sound's place becomes volume and pan, first in the pure SpatialMix calculation and
 * then through a running simulation. The constructor installs a SilentAudioDevice into the
 * simulation's runtime, so whatever the sources play can be read back from that device. Scene
 * tests spawn sources, play them, step the simulation and look up the resulting voice by its clip.
 * Changes to a source's position or to a bus volume are checked only after such a step.
 */
using System.Numerics;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Audio;

public sealed class SpatialSoundTests : IDisposable
{
    /// <summary>
    /// Serves as the simulation's rate and as the clips' sample rate, so an array of Fps samples
    /// lasts one second.
    /// </summary>
    private const int Fps = 64;
    private const float Near = 5f;
    private const float Far = 100f;

    // The listener stands at the origin facing +Z, so +X is its right ear.
    private static readonly AudioListenerPose Listener = new(Vector3.Zero, Vector3.UnitX);

    private readonly Simulation _sim = new(Fps);
    private readonly SilentAudioDevice _device = new();

    public SpatialSoundTests()
    {
        AudioSystem.Install(_sim.Runtime, _device);
    }

    public void Dispose() => _device.Dispose();

    [Theory]
    [InlineData(20f, 0f, 10f, 1)] // ahead and to the right
    [InlineData(-20f, 0f, 10f, -1)] // ahead and to the left
    [InlineData(0f, 0f, 20f, 0)] // straight ahead
    [InlineData(0f, 0f, -20f, 0)] // straight behind
    [InlineData(30f, 5f, -30f, 1)] // behind, on the right, above
    public void Sound_leans_to_the_ear_on_its_side(float x, float y, float z, int side)
    {
        var mix = SpatialMix.Compute(Listener, new Vector3(x, y, z), Near, Far);

        // Rounding to four places turns tiny float differences into zero, so that Math.Sign
        // reports 0 for a centred sound.
        Assert.Equal(side, Math.Sign(MathF.Round(mix.Right - mix.Left, 4)));
        Assert.Equal(side, Math.Sign(MathF.Round(mix.Pan, 4)));
    }

    [Fact]
    public void Sound_falls_with_distance_to_silence_at_the_far_distance()
    {
        // The vector (d, 0, d) divided by the square root of 2 has length d, so each entry is the
        // true distance, at a fixed 45 degrees to the right.
        var gains = new[] { 1f, Near, 10f, 25f, 50f, 90f, Far, 200f }
            .Select(d => SpatialMix.Compute(Listener, new Vector3(d, 0f, d) / MathF.Sqrt(2f), Near, Far).Gain)
            .ToArray();

        Assert.Equal(1f, gains[0]);
        Assert.Equal(1f, gains[1], 4);
        // Covers 10, 25, 50 and 90 only. The last two distances are both silent, so a strict fall
        // between them could not hold.
        for (var i = 2; i < gains.Length - 2; i++)
        {
            Assert.True(gains[i] < gains[i - 1], $"gain at step {i} is {gains[i]}, not below {gains[i - 1]}");
        }

        Assert.Equal(0f, gains[^2]);
        Assert.Equal(0f, gains[^1]);
    }

    [Fact]
    public void Sound_at_the_listener_is_centred_at_full_level()
    {
        var mix = SpatialMix.Compute(Listener, Vector3.Zero, Near, Far);

        // With the source on the listener there is no direction to derive a pan from, yet the
        // result must be exactly full gain and pan 0.
        Assert.Equal(new StereoMix(1f, 0f), mix);
        Assert.Equal(mix.Left, mix.Right, 5);
    }

    [Fact]
    public void World_source_right_of_the_camera_pans_right_and_quietens_as_it_moves_away()
    {
        Camera(Vector3.Zero);
        var source = Spawn(spatial: true, new Vector3(10f, 0f, 0f));
        source.Play();
        _sim.Step(1);

        var close = Voice(source);
        Assert.True(close.Pan > 0.5f, $"pan {close.Pan}");

        // The new position shows in the device's voice after the next step, so each move is
        // followed by one before reading.
        source.Transform.Position = new Vector3(60f, 0f, 0f);
        _sim.Step(1);
        var far = Voice(source);
        Assert.True(far.Volume < close.Volume * 0.5f, $"volume {far.Volume} at 60 m against {close.Volume} at 10 m");

        source.Transform.Position = new Vector3(-10f, 0f, 0f);
        _sim.Step(1);
        Assert.True(Voice(source).Pan < -0.5f, $"pan {Voice(source).Pan} once on the left");
    }

    [Fact]
    public void Interface_source_plays_flat_wherever_it_is()
    {
        Camera(Vector3.Zero);
        var source = Spawn(spatial: false, new Vector3(60f, 0f, 0f));
        source.Play();
        _sim.Step(1);

        var voice = Voice(source);
        Assert.Equal(0f, voice.Pan);
        // The same 60 m offset makes a spatial source lose more than half its level in the test
        // above.
        Assert.Equal(1f, voice.Volume);
    }

    [Fact]
    public void Buses_scale_their_own_sources_only_and_reach_playing_voices()
    {
        var music = Spawn(spatial: false, Vector3.Zero, AudioBus.Music);
        var effect = Spawn(spatial: false, Vector3.Zero);
        music.Play();
        effect.Play();

        // Set after both sources have started, so the change has to reach a voice that is already
        // sounding.
        AudioSystem.Of(_sim.Runtime).MusicVolume = 0.25f;
        _sim.Step(1);

        Assert.Equal(0.25f, Voice(music).Volume, 5);
        Assert.Equal(1f, Voice(effect).Volume, 5);
    }

    [Fact]
    public void Voice_limit_stops_the_oldest_voices_of_the_sound_across_sources()
    {
        const string Limited = "spatial-tests-limited";
        // The limit is looked up by the clip's preset name. The other clip is given no such preset
        // and so keeps all five of its voices.
        SoundRecipes.SetVoiceLimit(Limited, 3);
        var shot = new AudioClip("shot", Fps, new float[Fps]) { preset = Limited };
        var other = new AudioClip("other", Fps, new float[Fps]);
        var a = Spawn(spatial: false, Vector3.Zero);
        var b = Spawn(spatial: false, Vector3.Zero);

        var started = new List<AudioVoice>();
        for (var i = 0; i < 5; i++)
        {
            (i % 2 == 0 ? a : b).PlayOneShot(shot);
            // Takes the last listed voice as the one just started, which relies on the device
            // listing voices in start order.
            started.Add(_device.Voices()[^1].Voice);
            a.PlayOneShot(other);
        }

        var voices = _device.Voices();
        // Shots alternate a, b, a, b, a. With a limit of 3 the first two end and the last three
        // stay. Counting per source would stop none, since a has three and b two.
        Assert.Equal(started.Skip(2), voices.Where(v => v.Clip == shot).Select(v => v.Voice));
        Assert.Equal(5, voices.Count(v => v.Clip == other));
    }

    private void Camera(Vector3 at)
    {
        var template = new SceneObject("camera");
        template.AddComponent<Camera>();
        // The position is set on the spawned object, not on the template it was spawned from.
        _sim.Runtime.Spawn(template).Transform.Position = at;
    }

    private AudioSource Spawn(bool spatial, Vector3 at, AudioBus bus = AudioBus.Effects)
    {
        var template = new SceneObject("speaker");
        var source = template.AddComponent<AudioSource>();
        source.clip = new AudioClip("hum", Fps, new float[Fps * 4]);
        source.spatial = spatial;
        source.nearDistance = Near;
        source.farDistance = Far;
        source.bus = bus;
        var spawned = _sim.Runtime.Spawn(template);
        spawned.Transform.Position = at;
        // Returns the component of the spawned object, because that one lives in the simulation;
        // the template's own source does not play.
        return spawned.GetComponent<AudioSource>()!;
    }

    /// <summary>
    /// Matching by clip works because Spawn gives each source a clip of its own. Assert.Single also
    /// fails the test if the source has no voice or more than one.
    /// </summary>
    private SilentVoiceState Voice(AudioSource source) =>
        Assert.Single(_device.Voices(), v => v.Clip == source.clip);
}
