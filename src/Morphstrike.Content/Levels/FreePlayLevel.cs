using System.Numerics;
using Morphstrike.Content.Levels.Missions;
using Morphstrike.Content.Levels.Rig;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Levels;

/// <summary>
/// "GamePlay", the free play that the gun selection opens: the Velmora city with no game manager, so
/// the gun just saved is the gun carried. It holds one hidden set-up per variant (robot, camera, robot
/// controls, a back-to-menu button and targets in front of the first spawn point to try the gun on), and
/// <see cref="FreePlay"/> shows the set-up of the variant whose gun selection opened it.
/// </summary>
public static class FreePlayLevel
{
    public const string SceneName = GunSelection.GamePlayScene;

    public const string TargetsName = "Targets";

    /// <summary>The targets' places relative to the robot's start, which faces +z: a car straight ahead, soldiers and barrels beside it.</summary>
    public static readonly Vector3 CarOffset = new(1.3f, 0f, 14f);

    public static SceneDefinition Build(AssetLibrary assets)
    {
        var style = VelmoraLevel.Style with { SceneName = SceneName };
        var b = new SceneBuilder(SceneName);
        var chooser = b.Add("FreePlay").Add<FreePlay>();
        // No civilians: they are Velmora's own, and the Quorixan robot's shots would pass through them.
        var city = CoastalLevel.City(b, style, new VelmoraLevel(), assets, withCivilians: false);
        chooser.velmora = SetUp(b, GameVariant.VLM, style, city, assets);
        chooser.quorixan = SetUp(b, GameVariant.QRX, style, city, assets);
        return b.Build();
    }

    /// <summary>The set-up of one variant under one hidden object.</summary>
    private static SceneObject SetUp(SceneBuilder b, GameVariant variant, LevelStyle style, CoastalCity city, AssetLibrary assets)
    {
        var profile = VariantProfile.For(variant);
        var set = b.Add(profile.Prefix + "FreePlay").Hidden();
        var from = b.RootCount;
        var robot = CoastalLevel.Player(b, style with { Variant = variant }, city, assets);
        Interface(b, profile, robot.AllControls.Parent!, assets);
        b.MoveRootsUnder(set, from);
        var (position, yaw) = CoastalLevel.StartPose(style, city);
        Targets(b, variant, set, robot.Player, position, yaw, assets);
        return set;
    }

    /// <summary>The way back to the hub and a line that says what this place is.</summary>
    private static void Interface(SceneBuilder b, VariantProfile profile, SceneObject canvas, AssetLibrary assets)
    {
        var kit = new HudKit(b, profile.Accent);
        canvas.Add<AudioSource>(a => a.clip = assets.Get<AudioClip>(AudioPresets.Click));
        var opener = canvas.Add<SceneButton>();
        kit.Button("MenuButton", canvas, new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(200f, 60f), "Menu", primary: false, null, Binding.To(opener, nameof(SceneButton.LoadScene), GunSelection.BackScene));
        var title = kit.Label("FreePlayTitle", canvas, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(520f, 44f), "Free play: try your gun", 32f, TextAlign.MiddleLeft, kit.Accent);
        title.effect = TextEffect.Shadow;
        kit.Label("FreePlayHint", canvas, new Vector2(0f, 0f), new Vector2(24f, 70f), new Vector2(900f, 32f), "Aim with the right mouse button or Q, fire with the left button or Space", 22f, TextAlign.MiddleLeft, HudKit.Muted);
    }

    /// <summary>Targets of the variant's own family, whose hits and deaths need no game manager.</summary>
    private static void Targets(SceneBuilder b, GameVariant variant, SceneObject set, SceneObject player, Vector3 start, float yaw, AssetLibrary assets)
    {
        var kit = new TargetKit(b, variant, assets, player);
        var group = b.Add(TargetsName, Vector3.Zero, set);
        var turn = Rotation.Euler(0f, yaw, 0f);
        Vector3 At(Vector3 offset)
        {
            var p = start + Rotation.Apply(turn, offset);
            return new Vector3(p.X, CoastalLevel.KerbHeight, p.Z);
        }

        VehicleModel.Destructible(kit, group, "ParkedCar", At(CarOffset), yaw + 90f, enemy: false, kit.Look.TrafficColours[0], forEnvironment: true);
        VehicleModel.Destructible(kit, group, "ParkedCar", At(new Vector3(-9f, 0f, 20f)), yaw, enemy: false, kit.Look.TrafficColours[1 % kit.Look.TrafficColours.Length], forEnvironment: true);
        SoldierModel.Create(kit, group, At(new Vector3(-6f, 0f, 24f)), yaw + 180f, moveable: false);
        SoldierModel.Create(kit, group, At(new Vector3(8f, 0f, 22f)), yaw + 180f, moveable: false);
        BarrelModel.Create(kit, group, At(new Vector3(7f, 0f, 12f)));
        BarrelModel.Create(kit, group, At(new Vector3(8.4f, 0f, 12.6f)));
    }
}
