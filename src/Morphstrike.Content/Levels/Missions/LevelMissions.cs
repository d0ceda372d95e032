using System.Numerics;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Timer = Morphstrike.Game.Mission.Timer;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;

namespace Morphstrike.Content.Levels.Missions;

/// <summary>
/// Makes a built level playable as a mission level: the mission start points on its sites, the
/// objective groups hidden until their mission starts, the object that carries the variant's game
/// manager, countdown and interface, the level's looping sounds and the interface canvas.
/// </summary>
public static class LevelMissions
{
    /// <summary>The scene object that carries the game manager, the timer and the interface.</summary>
    public const string ManagerName = "GameManager";

    /// <summary>Free-roam versions of the levels: the same city without mission start points (the night one is the catalogue's bonus).</summary>
    public static readonly IReadOnlySet<string> FreeRoamScenes = new HashSet<string>(StringComparer.Ordinal) { "FreeKillMode", "Main", "VelmoraNight" };

    public static readonly Vector3 StartPointSize = new(7f, 4f, 7f);

    /// <summary>Marker colour of the mission start points on the minimap and on the ground.</summary>
    public static readonly Color StartPointColor = Color.FromHex("#ffd23f");

    /// <summary>The player's health at health level 0, before any upgrade.</summary>
    public const float AuthoredHealth = 50f;

    /// <summary>
    /// Adds everything to the level. <paramref name="sites"/> and <paramref name="objectives"/> hold one
    /// marker per mission; <paramref name="controls"/> is the group of on-screen play controls that a
    /// death hides.
    /// </summary>
    public static SceneObject AddTo(
        SceneBuilder b,
        LevelStyle style,
        SceneObject spawns,
        SceneObject sites,
        SceneObject objectives,
        SceneObject player,
        SceneObject camera,
        SceneObject? controls,
        AssetLibrary? assets)
    {
        assets ??= BuiltInContent.Assets();
        var variant = style.Variant;
        var freeRoam = FreeRoamScenes.Contains(style.SceneName);
        StartPoints(b, variant, sites, freeRoam);
        foreach (var group in objectives.Children)
        {
            group.SetActive(false);
        }

        var manager = b.Add(ManagerName);
        var click = manager.Add<AudioSource>(a => a.clip = assets.Get<AudioClip>(AudioPresets.Click));
        var typing = b.Add("TypewriterAudio", parent: manager).Add<AudioSource>(a => a.volume = 0.5f);
        var sounds = LevelSounds(b, manager, assets, variant);
        GameManager gm = manager.AddTwin<GameManager>(variant);
        Timer timer = manager.AddTwin<Timer>(variant);
        UIManager1 ui = manager.AddTwin<UIManager1>(variant);

        gm.spawnPoints = spawns;
        gm.player = player;
        gm.playerHealth = AuthoredHealth;
        gm.totalHealth = AuthoredHealth;
        gm.mainCam = camera;
        gm.missionStartPoints = sites;
        gm.objectives = objectives.Children.ToArray();
        gm.source = typing;
        gm.tick = assets.Get<AudioClip>(AudioPresets.TypewriterTick);
        gm.blast = Blast(b);

        ui.gameWin = assets.Get<AudioClip>(AudioPresets.WinJingle);
        ui.gameLose = assets.Get<AudioClip>(AudioPresets.LoseJingle);
        ui.buyUpgrade = assets.Get<AudioClip>(AudioPresets.Upgrade);
        ui.notEnoughMoney = assets.Get<AudioClip>(AudioPresets.Refused);
        ui.pauseAudio = click;
        ui.stopAudios = sounds;
        ui.player = player;

        LevelInterface.Build(b, style, gm, timer, ui, controls);
        return manager;
    }

    private static void StartPoints(SceneBuilder b, GameVariant variant, SceneObject sites, bool freeRoam)
    {
        var briefs = MissionBriefs.For(variant);
        for (var i = 0; i < sites.ChildCount; i++)
        {
            var site = sites.GetChild(i).OnLayer(LevelLayers.Triggers);
            var (name, text) = briefs[Math.Min(i, briefs.Count - 1)];
            StartMission point = site.AddTwin<StartMission>(variant);
            point.missionNumb = i;
            point.missionText = text;
            site.Add<BoxCollider>(c =>
            {
                c.isTrigger = true;
                c.size = StartPointSize;
                c.center = new Vector3(0f, StartPointSize.Y / 2f, 0f);
            });
            site.Add<MinimapItem>(m =>
            {
                m.color = StartPointColor;
                m.size = 14f;
            });
            b.Add("Ring " + name, new Vector3(0f, 0.08f, 0f), site).Add<MeshRenderer>(r =>
            {
                r.shape = PrimitiveShape.Cylinder;
                r.color = StartPointColor;
                r.castsShadow = false;
            }).Transform.LocalScale = new Vector3(StartPointSize.X / 2f, 0.04f, StartPointSize.Z / 2f);
        }

        if (freeRoam)
        {
            sites.SetActive(false);
        }
    }

    /// <summary>
    /// Element 0 keeps sounding over the results screens; element 3 is the dragon's voice, which the
    /// dragon brings; element 4 is the city's music, so pause and the results screens silence it with
    /// the other loops.
    /// </summary>
    private const int MusicSoundIndex = 4;

    private static AudioSource[] LevelSounds(SceneBuilder b, SceneObject manager, AssetLibrary assets, GameVariant variant)
    {
        var entries = new (string Name, string Clip, float Volume)[]
        {
            ("SurfLoop", AudioPresets.SwimLoop, 0.25f),
            ("TrafficLoop", AudioPresets.EngineLoop, 0.15f),
            ("JetFlyby", AudioPresets.Jet, 0.1f),
            ("DragonVoice", AudioPresets.Jet, 0.4f),
            ("LevelMusic", variant == GameVariant.QRX ? AudioPresets.QuorixanMusic : AudioPresets.VelmoraMusic, 0.8f),
        };
        var sources = new AudioSource[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var (name, clip, volume) = entries[i];
            var playing = i != LevelTargets.DragonSoundIndex;
            var music = i == MusicSoundIndex;
            sources[i] = b.Add(name, parent: manager).Add<AudioSource>(a =>
            {
                a.clip = assets.Get<AudioClip>(clip);
                a.loop = true;
                a.volume = volume;
                a.playWhenEnabled = playing;
                a.bus = music ? AudioBus.Music : AudioBus.Effects;
            });
        }

        return sources;
    }

    private static SceneObject Blast(SceneBuilder b)
    {
        var blast = b.Template("PlayerBlast");
        TargetEffects.Burst(blast, 40, duration: 1f, lifetime: 0.8f, speed: 9f, size: 1.6f, TargetEffects.Flame, angle: 80f);
        return blast;
    }
}
