using Morphstrike.Platform.Audio;

namespace Morphstrike.Platform.Tests.Audio;

/// <summary>Clips that name the same preset are synthesised once per process and play the same samples; a recipe registered anew is used from then on.</summary>
public class PresetSharingTests
{
    [Fact]
    public void A_preset_is_synthesised_once_for_every_clip_that_names_it_until_its_recipe_changes()
    {
        const string name = "sharing-tests-chirp";
        var made = 0;
        SoundRecipes.Register(name, () =>
        {
            made++;
            return new AudioClip(name, 8000, new[] { 0.1f, 0.2f, 0.3f });
        });

        var first = new AudioClip { name = "shot A", preset = name };
        var second = new AudioClip { name = "shot B", preset = name };
        Assert.Equal(0, made);

        Assert.Equal(3, first.FrameCount);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, second.Samples.ToArray());
        Assert.Equal(1, made);
        Assert.Equal("shot B", second.name);

        // A fresh clip asked for by name is still the caller's own.
        Assert.True(SoundRecipes.TryCreate(name, out _));
        Assert.Equal(2, made);

        SoundRecipes.Register(name, () => new AudioClip(name, 4000, new[] { 0.9f }));
        var later = new AudioClip { preset = name };
        Assert.Equal((4000, 1), (later.SampleRate, later.FrameCount));
        Assert.Equal(3, first.FrameCount);
    }
}
