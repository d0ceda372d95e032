using System.Numerics;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Traffic;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// Fills a built level with its fights: every mission's objective group with its targets (each a
/// direct child, so the game manager counts it), the traffic lanes with cars, parked scenery cars on
/// the inner streets, and the shark loops beside the piers. Positions are in the level's own frame;
/// a target's place inside its group is taken relative to the group's marker.
/// </summary>
public static class LevelTargets
{
    public const string ParkedCarsName = "ParkedCars";
    public const string TrafficName = "Traffic";
    public const string SharkPathsName = "SharkPaths";
    public const int CarsPerLane = 4;
    public const float TrafficSpeed = 8f;

    /// <summary>Index of the dragon's sound among the level sounds that a pause silences.</summary>
    public const int DragonSoundIndex = 3;

    public static void AddTo(SceneBuilder b, LevelStyle style, SceneObject root, SceneObject objectives, SceneObject lanes, SceneObject player, SceneObject manager, AssetLibrary? assets)
    {
        var kit = new TargetKit(b, style.Variant, assets ?? BuiltInContent.Assets(), player);
        var fights = new Fights(kit, root, objectives);
        var dragon = style.Variant == GameVariant.VLM ? fights.Velmora() : fights.Quorixan();
        Traffic(kit, root, lanes);
        Parked(kit, root);

        var ui = manager.GetComponent<UIManager1>();
        if (ui is not null)
        {
            ui.Dragon = dragon;
            if (ui.stopAudios.Length > DragonSoundIndex)
            {
                ui.stopAudios[DragonSoundIndex] = dragon.GetComponent<AudioSource>()!;
            }
        }
    }

    private static void Traffic(TargetKit kit, SceneObject root, SceneObject lanes)
    {
        var traffic = kit.Builder.Add(TrafficName, Vector3.Zero, root);
        var n = 0;
        foreach (var group in lanes.Children)
        {
            var lane = group.Add<TrafficLane>();
            for (var i = 0; i < CarsPerLane; i++)
            {
                var point = group.GetChild(i * group.ChildCount / CarsPerLane).Transform;
                var paint = kit.Look.TrafficColours[n++ % kit.Look.TrafficColours.Length];
                VehicleModel.Traffic(kit, traffic, lane, point.LocalPosition, point.LocalEulerAngles.Y, paint, TrafficSpeed + (i % 2));
            }
        }
    }

    /// <summary>Cars parked at the kerbs of streets without traffic: they burn like any car but pay nothing.</summary>
    private static void Parked(TargetKit kit, SceneObject root)
    {
        var parked = kit.Builder.Add(ParkedCarsName, Vector3.Zero, root);
        var spots = new[] { (64.2f, -40f, 0f), (64.2f, -95f, 180f), (-55.8f, -100f, 0f), (30f, -65.8f, 90f), (-90f, -74.2f, 270f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, z, yaw) = spots[i];
            VehicleModel.Destructible(kit, parked, "ParkedCar", new Vector3(x, 0f, z), yaw, enemy: false, kit.Look.TrafficColours[(i + 1) % kit.Look.TrafficColours.Length], forEnvironment: true);
        }
    }
}
