/*
 * Checks that each level and each menu has exactly one music source, with the right clip, set to
 * loop and to start when enabled. The level test finds that source through the UI manager's
 * stopAudios, while the menu test finds it by object name; both then use MusicSourcesIn to rule
 * out a second one in the scene.
 */
using Morphstrike.Content.Levels.Missions;
using Morphstrike.Content.Scenes;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Missions;

public sealed class MusicContentTests
{
    private static readonly Platform.Content.AssetLibrary Assets = BuiltInContent.Assets();

    [Theory]
    [InlineData("VLM_GamePlay", AudioPresets.VelmoraMusic)]
    [InlineData("QRX_GamePlay", AudioPresets.QuorixanMusic)]
    public void Each_level_loops_its_city_music_among_the_sounds_pause_and_results_silence(string name, string music)
    {
        var scene = PackScenes.Build(name, Assets);
        var ui = scene.Roots.Single(r => r.Name == LevelMissions.ManagerName).GetComponent<UIManager1>()!;

        var musicSources = ui.stopAudios.Where(a => a.bus == AudioBus.Music).ToList();
        var source = Assert.Single(musicSources);
        Assert.Equal(music, source.clip!.preset);
        Assert.True(source.loop);
        Assert.True(source.playWhenEnabled);
        // The first slot of stopAudios must hold some other sound, so the music can't be put at
        // the front of the array.
        Assert.NotSame(ui.stopAudios[0], source);
        Assert.Equal(1, MusicSourcesIn(scene));
    }

    [Fact]
    public void The_hub_and_both_variant_menus_play_the_menu_music()
    {
        var scenes = new[]
        {
            MainMenuScene.Build(Assets),
            VariantMenuScene.Build(GameVariant.VLM, Assets),
            VariantMenuScene.Build(GameVariant.QRX, Assets),
        };

        Assert.All(scenes, scene =>
        {
            var source = scene.Roots.Single(r => r.Name == MenuMusic.ObjectName).GetComponent<AudioSource>()!;
            Assert.Equal(AudioPresets.MenuMusic, source.clip!.preset);
            Assert.Equal(AudioBus.Music, source.bus);
            Assert.True(source.loop && source.playWhenEnabled);
            Assert.Equal(1, MusicSourcesIn(scene));
        });
    }

    /// <summary>
    /// Counts by bus, not by clip, so a second music source fails the callers even if it plays a
    /// different track.
    /// </summary>
    private static int MusicSourcesIn(SceneDefinition scene) =>
        scene.Roots.SelectMany(r => r.GetComponentsInChildren<AudioSource>()).Count(a => a.bus == AudioBus.Music);
}
