/*
 * Checks the fade from three sides: the curve of Cover over time, the search for a fade in a scene
 * definition and in a running scene, and the built-in scenes that carry one. SceneWith builds the
 * small scene for the search tests, with a Marker choosing where the fade sits and what is
 * switched off.
 */
using Morphstrike.Content;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Tests.Rendering;

/// <summary>
/// A start on a backdrop scene shows its interface over the horizon colour first and lets the 3D come
/// out of that colour: how much it covers over time, and which scenes ask for it.
/// </summary>
public sealed class BackdropFadeTests
{
    /// <summary>
    /// The values follow 1 - (3t² - 2t³) with t = elapsed / seconds held to 0..1: 0.1 of 0.4 gives
    /// t = 0.25 and 1 - 0.15625 = 0.84375. NaN and negative times cover wholly, and a zero or
    /// negative length is over as soon as time is above zero.
    /// </summary>
    [Theory]
    [InlineData(-1.0, 0.4f, 1f)]
    [InlineData(0.0, 0.4f, 1f)]
    [InlineData(0.1, 0.4f, 0.84375f)]
    [InlineData(0.2, 0.4f, 0.5f)]
    [InlineData(0.3, 0.4f, 0.15625f)]
    [InlineData(0.4, 0.4f, 0f)]
    [InlineData(5.0, 0.4f, 0f)]
    [InlineData(double.NaN, 0.4f, 1f)]
    [InlineData(0.0, 0f, 1f)]
    [InlineData(0.01, 0f, 0f)]
    [InlineData(0.01, -2f, 0f)]
    [InlineData(0.5, 1f, 0.5f)]
    public void The_cover_eases_from_whole_to_none_over_the_fade(double elapsed, float seconds, float expected)
    {
        Assert.Equal(expected, BackdropFadeIn.Cover(elapsed, seconds), 5);
    }

    [Fact]
    public void The_cover_never_thickens_again_and_moves_little_from_one_frame_to_the_next()
    {
        // The loop spans one second, so the default must be over by then. The curve is steepest at
        // 1.5 / seconds, so a default under about 0.25 s would break the limit of a tenth per
        // frame.
        const float seconds = BackdropFadeIn.DefaultSeconds;
        var last = 1f;
        for (var frame = 0; frame <= 60; frame++)
        {
            var cover = BackdropFadeIn.Cover(frame / 60.0, seconds);
            // The previous cover is the upper bound, which is what forbids thickening.
            Assert.InRange(cover, 0f, last);

            // Smooth at 60 frames a second: no step between frames above a tenth of the whole.
            Assert.True(last - cover <= 0.1f, $"frame {frame}: {last} to {cover}");
            last = cover;
        }

        Assert.Equal(0f, last);
    }

    public enum Marker
    {
        None,
        OnRoot,
        OnChild,
        ComponentDisabled,
        ObjectHidden,
        ParentHidden,
    }

    [Theory]
    [InlineData(Marker.None, false)]
    [InlineData(Marker.OnRoot, true)]
    [InlineData(Marker.OnChild, true)]
    [InlineData(Marker.ComponentDisabled, false)]
    [InlineData(Marker.ObjectHidden, false)]
    [InlineData(Marker.ParentHidden, false)]
    public void A_scene_starts_on_its_backdrop_only_with_an_enabled_fade_on_an_object_that_starts_active(Marker marker, bool expected)
    {
        var scene = SceneWith(marker, seconds: 0.25f);

        // In judges the definition before anything runs, Find the opened scene; both must give the
        // same answer.
        Assert.Equal(expected, BackdropFadeIn.In(scene));

        var runtime = new Runtime();
        runtime.Scenes.AddToBuild(scene);
        runtime.Scenes.Open(0);
        var found = BackdropFadeIn.Find(runtime);
        Assert.Equal(expected, found is not null);
        if (found is not null)
        {
            Assert.Equal(0.25f, found.seconds);
            // Find must also heed a change made while running: once its object is inactive, the
            // fade no longer counts.
            found.SceneObject.SetActive(false);
            Assert.Null(BackdropFadeIn.Find(runtime));
        }
    }

    [Fact]
    public void Of_the_built_in_scenes_only_the_consent_screen_starts_on_its_backdrop()
    {
        var scenes = BuiltInContent.Scenes(BuiltInContent.Assets());
        var packScenes = BuiltInContent.Packs(BuiltInContent.Assets()).SelectMany(p => p.Scenes);

        // Pack scenes are joined in, so a fade added to one of them fails this test too.
        var onBackdrop = scenes.Concat(packScenes).Where(BackdropFadeIn.In).Select(s => s.Name).ToArray();

        Assert.Equal(new[] { Content.Scenes.Startup.ConsentScene.Name }, onBackdrop);
    }

    private static SceneDefinition SceneWith(Marker marker, float seconds)
    {
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>();
        var menu = new SceneObject("Menu");
        var panel = new SceneObject("Panel");
        panel.SetParent(menu);
        if (marker != Marker.None)
        {
            // For ParentHidden the fade sits on the panel and only the menu is hidden, so the
            // panel's own flag stays on and the parent's state has to decide.
            var holder = marker is Marker.OnChild or Marker.ParentHidden ? panel : menu;
            var fade = holder.AddComponent<BackdropFadeIn>();
            fade.seconds = seconds;
            fade.Enabled = marker != Marker.ComponentDisabled;
            if (marker == Marker.ObjectHidden)
            {
                holder.SetActive(false);
            }
            else if (marker == Marker.ParentHidden)
            {
                menu.SetActive(false);
            }
        }

        // Only the roots are listed; the panel comes along as the menu's child.
        return new SceneDefinition("backdrop test", new[] { camera, menu });
    }
}
