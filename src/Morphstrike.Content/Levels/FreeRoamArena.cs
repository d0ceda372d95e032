using System.Numerics;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// A free-roam arena of its own, 120 × 120 units, in a city's style: a square ringed by that city's
/// houses, a quay with a pier into a basin deep enough to swim, parked cars and fuel barrels to blow
/// up, and the robot with the variant's game manager but no missions. The shared free-roam scenes
/// of the main pack are built from it, so the main pack carries no second copy of either city.
/// </summary>
public static class FreeRoamArena
{
    public const float Half = 60f;
    public const float QuayZ = 20f;

    public static SceneDefinition Build(LevelStyle style, ILevelDistrict district, AssetLibrary? assets = null)
    {
        assets ??= BuiltInContent.Assets();
        var b = new SceneBuilder(style.SceneName);
        var random = new Random(style.Seed);
        b.Add("Sun", euler: new Vector3(style.SunPitch, style.SunYaw, 0f)).Add<Atmosphere>(a =>
        {
            a.sunColor = style.SunColor;
            a.ambientColor = style.Ambient;
            a.groundColor = style.GroundBounce;
            a.skyTopColor = style.SkyTop;
            a.horizonColor = style.Horizon;
        });

        // The arena is a place of its own with its sea always ahead of the square, so it is never turned.
        var root = b.Add("Level");
        var kit = new LevelKit(b, root);
        kit.Solid("Land", new Vector3(0f, -1f, (QuayZ - Half) / 2f), new Vector3(2f * Half, 2f, QuayZ + Half), style.Ground, LevelLayers.Ground, shadow: false);
        kit.Solid("SquarePaving", new Vector3(0f, CoastalLevel.KerbHeight / 2f, -20f), new Vector3(44f, CoastalLevel.KerbHeight, 40f), style.Plaza, LevelLayers.Ground, shadow: false);
        Houses(kit, style, district, random);
        Quay(kit, style);
        var sea = kit.Sea(new Vector3(-Half, 0f, QuayZ), new Vector3(Half, 0f, Half), CoastalLevel.SeaSurfaceY, CoastalLevel.SeaBedY, style.Sea, style.SeaBed, style.SceneName + "_Water");
        Rims(kit);

        var spawns = b.Add("SpawnPoints", Vector3.Zero, root);
        kit.Marker("SpawnPoints 0", new Vector3(0f, CoastalLevel.KerbHeight + 0.05f, -28f), spawns, 0f);
        kit.Marker("SpawnPoints 1", new Vector3(-32f, 0.05f, 6f), spawns, 90f);
        kit.Marker("SpawnPoints 2", new Vector3(32f, 0.05f, 6f), spawns, 270f);
        var sites = b.Add("MissionStartPoints", Vector3.Zero, root);
        var objectives = b.Add("Objectives", Vector3.Zero, root);

        var start = spawns.Children[0].Transform;
        var startPosition = start.LocalPosition;
        var startYaw = start.LocalEulerAngles.Y;
        var camera = PlayerRig.MainCamera(b, startPosition, startYaw, style.FarClip);
        var player = PlayerRig.Build(b, style.Variant, startPosition, startYaw, camera.Transform);
        PlayerRig.Follow(camera, player);
        var controls = CoastalLevel.Controls(b);
        var allControls = controls.Parent!;
        var robot = Rig.RobotRig.Complete(b, style.Variant, player, camera, controls, assets);
        Rig.VehicleRig.Complete(b, style.Variant, player, camera, allControls.Parent!, allControls, assets);
        Rig.VehicleRig.SharkGround(sea, player);
        var manager = Missions.LevelMissions.AddTo(b, style, spawns, sites, objectives, player, camera, allControls, assets);
        Rig.RobotRig.ListFireControls(manager, robot);
        Rig.VehicleRig.ListFireControls(manager, allControls);
        Targets(b, style, root, player, assets);
        return b.Build();
    }

    /// <summary>Houses along the back and both sides of the square, in the city's own style.</summary>
    private static void Houses(LevelKit kit, LevelStyle style, ILevelDistrict district, Random random)
    {
        var y = CoastalLevel.KerbHeight;
        foreach (var x in new[] { -42f, -14f, 14f, 42f })
        {
            district.Building(kit, style, new Vector3(x, y, -50f), new Vector2(20f, 14f), 14f + (float)random.NextDouble() * 18f, random);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var z in new[] { -26f, -4f })
            {
                district.Building(kit, style, new Vector3(side * 48f, y, z), new Vector2(16f, 16f), 10f + (float)random.NextDouble() * 14f, random);
            }

            kit.Lamp(new Vector3(side * 21f, y, -1f), style.Trim, style.LampLight);
            kit.Lamp(new Vector3(side * 21f, y, -39f), style.Trim, style.LampLight);
            kit.Tree(new Vector3(side * 28f, 0f, 14f), style.Trunk, style.Foliage, 7f, PrimitiveShape.Sphere);
        }
    }

    /// <summary>The quay edge and a pier out into the basin.</summary>
    private static void Quay(LevelKit kit, LevelStyle style)
    {
        kit.Solid("QuayEdge", new Vector3(0f, 0.15f, QuayZ - 0.6f), new Vector3(2f * Half, 0.3f, 1.2f), style.Trim, LevelLayers.Ground);
        kit.Solid("Pier", new Vector3(0f, -0.25f, QuayZ + 14f), new Vector3(6f, 0.5f, 28f), style.Pier, LevelLayers.Ground);
        foreach (var z in new[] { 8f, 18f, 26f })
        {
            kit.Deco("PierPost", PrimitiveShape.Cylinder, new Vector3(-2.6f, -7f, QuayZ + z), new Vector3(0.5f, 7f, 0.5f), style.Pier);
            kit.Deco("PierPost", PrimitiveShape.Cylinder, new Vector3(2.6f, -7f, QuayZ + z), new Vector3(0.5f, 7f, 0.5f), style.Pier);
        }
    }

    private static void Rims(LevelKit kit)
    {
        const float h = 60f;
        var y = (h / 2f) + CoastalLevel.SeaBedY;
        kit.Rim("RimNorth", new Vector3(0f, y, Half + 1f), new Vector3(2f * Half + 4f, h, 2f));
        kit.Rim("RimSouth", new Vector3(0f, y, -Half - 1f), new Vector3(2f * Half + 4f, h, 2f));
        kit.Rim("RimEast", new Vector3(Half + 1f, y, 0f), new Vector3(2f, h, 2f * Half + 4f));
        kit.Rim("RimWest", new Vector3(-Half - 1f, y, 0f), new Vector3(2f, h, 2f * Half + 4f));
    }

    /// <summary>Things to destroy for fun: parked cars at the square's corners and fuel barrels on the quay.</summary>
    private static void Targets(SceneBuilder b, LevelStyle style, SceneObject root, SceneObject player, AssetLibrary assets)
    {
        var kit = new TargetKit(b, style.Variant, assets, player);
        var parked = b.Add(LevelTargets.ParkedCarsName, Vector3.Zero, root);
        var spots = new[] { (-26f, -10f, 0f), (26f, -30f, 180f), (12f, 10f, 90f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, z, yaw) = spots[i];
            VehicleModel.Destructible(kit, parked, "ParkedCar", new Vector3(x, 0f, z), yaw, enemy: false, kit.Look.TrafficColours[i % kit.Look.TrafficColours.Length], forEnvironment: true);
        }

        var barrels = b.Add("Barrels", Vector3.Zero, root);
        foreach (var x in new[] { -14f, -12.5f, 12.5f, 14f })
        {
            BarrelModel.Create(kit, barrels, new Vector3(x, 0f, QuayZ - 3f));
        }
    }
}
