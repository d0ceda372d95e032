/*
 * Builds a small scene by hand, passes it to GameHost.PrepareOpeningSounds and checks which clips
 * come back, in what order, and with which samples. Preset and Source set up the clips and the
 * components that play them. Each returned entry pairs a clip with the task that makes it, so the
 * samples are compared only after those tasks end.
 */
using Morphstrike.Content;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Tests.App;

/// <summary>A start makes the sounds its first scene plays as it opens on workers, before opening it.</summary>
public sealed class OpeningSoundsTests
{
    /// <summary>
    /// Registers the presets before the first test runs, so that the preset names used below can be
    /// resolved.
    /// </summary>
    static OpeningSoundsTests() => AudioPresets.Register();

    private static AudioClip Preset(string name) => new() { name = name, preset = name };

    private static AudioSource Source(SceneObject on, AudioClip? clip, bool playWhenEnabled)
    {
        var source = on.AddComponent<AudioSource>();
        source.clip = clip;
        source.playWhenEnabled = playWhenEnabled;
        return source;
    }

    [Fact]
    public async Task Only_the_clips_of_sources_that_play_when_enabled_are_made_once_each_with_the_samples_the_recipe_makes()
    {
        var music = Preset(AudioPresets.Click);
        var loop = Preset(AudioPresets.EngineLoop);
        var later = Preset(AudioPresets.Coin);
        var level = new SceneObject("Level");
        Source(level, music, playWhenEnabled: true);
        var car = new SceneObject("Car");
        car.SetParent(level);
        Source(car, loop, playWhenEnabled: true);
        // The same clip on a second source must not be made again.
        Source(car, music, playWhenEnabled: true);
        Source(car, later, playWhenEnabled: false);
        var other = new SceneObject("Other");
        // A source without a clip has nothing to make and must be skipped.
        Source(other, null, playWhenEnabled: true);
        var scene = new SceneDefinition("Opening", [level, other]);

        var started = GameHost.PrepareOpeningSounds(scene);

        Assert.Equal(new[] { music, loop }, started.Select(s => s.Clip));
        await Task.WhenAll(started.Select(s => s.Made));
        foreach (var (clip, made) in started)
        {
            Assert.True(made.IsCompletedSuccessfully);
            // The recipe is run a second time here, directly, to get the samples the worker should
            // have produced.
            Assert.True(SoundRecipes.TryCreate(clip.preset, out var direct));
            Assert.Equal(direct.Samples.ToArray(), clip.Samples.ToArray());
            Assert.Null(clip.LoadError);
        }
    }
}
