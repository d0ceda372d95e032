using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;

namespace Morphstrike.Content.Scenes;

/// <summary>The menus' music: one looping source on the music bus that starts with the scene.</summary>
public static class MenuMusic
{
    public const string ObjectName = "MenuMusic";

    public static AudioSource AddTo(SceneBuilder b, AssetLibrary assets) =>
        b.Add(ObjectName).Add<AudioSource>(a =>
        {
            a.clip = assets.Get<AudioClip>(AudioPresets.MenuMusic);
            a.loop = true;
            a.volume = 0.8f;
            a.playWhenEnabled = true;
            a.bus = AudioBus.Music;
        });
}
