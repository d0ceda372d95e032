using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// The missions of each level as fights that ask for different moves: soldier posts and soldiers
/// who close in, barrel depots, armoured vehicles, sharks hunted with missiles from the piers, and a
/// dragon. Sharks' loops lie beside the piers, a few units from the boards, well inside missile reach.
/// The fights are made for a new robot (50 health, the first gun): soldiers who close in come in a
/// pair that one stomp takes, posts see 20 units and stand apart so each is met alone, volleys come
/// about six seconds apart, and the dragons wait beyond their waking reach of the start points.
/// </summary>
internal sealed class Fights
{
    /// <summary>Volleys about six seconds apart: a new robot walks through one or two on its way in.</summary>
    private const float SlowVolleys = 3f;

    /// <summary>20 units (squared): a post that only sees the robot once it walks up.</summary>
    private const float ShortSight = 400f;

    /// <summary>25 units (squared).</summary>
    private const float MidSight = 625f;

    private readonly TargetKit _kit;
    private readonly SceneObject _root;
    private readonly SceneObject _objectives;
    private SceneObject? _paths;

    public Fights(TargetKit kit, SceneObject root, SceneObject objectives)
    {
        _kit = kit;
        _root = root;
        _objectives = objectives;
    }

    /// <summary>Velmora's five missions; returns the dragon.</summary>
    public SceneObject Velmora()
    {
        // Checkpoint, the first fight a new robot meets: the two who close in come at it alone, the posts
        // up the street see only 20 units and stand apart, so each is met on its own; slow volleys.
        var checkpoint = Group(0);
        Soldier(checkpoint, new(-2f, 0f, -50f), 180f, true, SlowVolleys, SoldierModel.MaxRange);
        Soldier(checkpoint, new(2f, 0f, -50f), 180f, true, SlowVolleys, SoldierModel.MaxRange);
        Soldier(checkpoint, new(-3f, 0f, -34f), 180f, false, SlowVolleys, ShortSight);
        Soldier(checkpoint, new(3f, 0f, -14f), 180f, false, SlowVolleys, ShortSight);
        Barrel(checkpoint, new(-5f, 0f, -44f));
        Barrel(checkpoint, new(5f, 0f, -44f));

        // Harbour sweep: armoured trucks on the quay and at the foot of two piers; the guards stand far
        // enough up the boards, and from each other, that each opens fire only on the robot walking up.
        var harbour = Group(1);
        Truck(harbour, new(30f, 0f, 60f), 180f);
        Truck(harbour, new(90f, 0f, 60f), 180f);
        Truck(harbour, new(45f, 0f, 38f), 90f);
        Soldier(harbour, new(28f, 0f, 76f), 180f, false, SlowVolleys, ShortSight);
        Soldier(harbour, new(92f, 0f, 76f), 180f, false, SlowVolleys, ShortSight);
        Soldier(harbour, new(30f, 0f, 98f), 180f, false, SlowVolleys, ShortSight);

        // Shark alarm: three loops around the west pier.
        var sharks = Group(2);
        var controller = SharkModel.CreateController(_kit.Prefix);
        Shark(sharks, "West", new(-41f, 0f, 78f), 5f, 0, controller);
        Shark(sharks, "East", new(-19f, 0f, 82f), 5f, 2, controller);
        Shark(sharks, "End", new(-30f, 0f, 110f), 6f, 1, controller);

        // Dragon over the bridge: a soldier guarding the foot of each ramp, out of range of the start
        // ring, so the fight can be taken up on foot or from the air; the bazooka dragon hovers past the
        // far ramp, beyond its waking distance of the ring, so it comes only once the robot walks on.
        var bridge = Group(3);
        var dragon = DragonModel.Create(_kit, bridge, Local(bridge, new(0f, 14f, 54f)), bazooka: true);
        Soldier(bridge, new(-4f, 0f, -16f), 0f, false, SlowVolleys, ShortSight);
        Soldier(bridge, new(-20f, 0f, 46f), 150f, false, SlowVolleys, ShortSight);

        // Fuel depot: two rows of barrels in front of the warehouses and their two guards.
        var depot = Group(4);
        for (var i = 0; i < 6; i++)
        {
            Barrel(depot, new(108f + (i % 3 * 6f), 0f, 10f + (i / 3 * 3f)));
        }

        Soldier(depot, new(110f, 0f, 6f), 180f, false, SlowVolleys, ShortSight);
        Soldier(depot, new(126f, 0f, 6f), 180f, true, SlowVolleys, SoldierModel.MaxRange);
        return dragon;
    }

    /// <summary>Quorixan's four missions; returns the dragon.</summary>
    public SceneObject Quorixan()
    {
        // Rail yard, Quorixan's first fight: the two who close in come up the yard together; the three
        // posts stand more than 20 units apart, one in a lane and two on the street beyond, so each is met alone.
        var yard = Group(0);
        const float y = CoastalLevel.KerbHeight;
        Soldier(yard, new(28f, y, -102f), 180f, true, SlowVolleys, SoldierModel.MaxRange);
        Soldier(yard, new(32f, y, -102f), 180f, true, SlowVolleys, SoldierModel.MaxRange);
        Soldier(yard, new(20f, y, -84f), 180f, false, SlowVolleys, ShortSight);
        Soldier(yard, new(6f, 0f, -68f), 135f, false, SlowVolleys, ShortSight);
        Soldier(yard, new(50f, 0f, -68f), 225f, false, SlowVolleys, ShortSight);

        // Convoy: three armoured vehicles halted nose to tail on the harbour road, their fuel drums beside them.
        var convoy = Group(1);
        Barrel(convoy, new(-40f, 0f, 27f));
        Barrel(convoy, new(-28f, 0f, 17f));
        Truck(convoy, new(-46f, 0f, 20f), 90f);
        Truck(convoy, new(-34f, 0f, 24f), 90f);
        Truck(convoy, new(-22f, 0f, 20f), 90f);

        // Deep water: four loops in the basin around the north jetty.
        var basin = Group(2);
        var controller = SharkModel.CreateController(_kit.Prefix);
        Shark(basin, "West", new(29f, 0f, 72f), 5f, 0, controller);
        Shark(basin, "East", new(51f, 0f, 72f), 5f, 2, controller);
        Shark(basin, "North", new(40f, 0f, 106f), 5f, 1, controller);
        Shark(basin, "Outer", new(58f, 0f, 100f), 5f, 3, controller);

        // The red dragon: the fire-breathing dragon hovers past the far ramp, beyond waking distance of
        // the start point; its two spotters stand on the harbour road either side of the raised road,
        // out of sight of the deck's start point, each met alone.
        var red = Group(3);
        var dragon = DragonModel.Create(_kit, red, Local(red, new(0f, 14f, 54f)), bazooka: false);
        Soldier(red, new(-20f, 0f, 22f), 90f, false, SlowVolleys, ShortSight);
        Soldier(red, new(20f, 0f, 22f), 270f, false, SlowVolleys, ShortSight);
        return dragon;
    }

    private static Vector3 Local(SceneObject group, Vector3 levelPosition) => levelPosition - group.Transform.LocalPosition;

    private SceneObject Group(int mission) => _objectives.GetChild(mission);

    private void Soldier(SceneObject group, Vector3 at, float yaw, bool moveable) => SoldierModel.Create(_kit, group, Local(group, at), yaw, moveable);

    /// <summary>A soldier with its own cadence and reach (<paramref name="range"/> is the squared distance).</summary>
    private void Soldier(SceneObject group, Vector3 at, float yaw, bool moveable, float fireRate, float range)
    {
        var soldier = SoldierModel.Create(_kit, group, Local(group, at), yaw, moveable);
        soldier.fireRate = fireRate;
        soldier.maxRange = range;
    }

    private void Barrel(SceneObject group, Vector3 at) => BarrelModel.Create(_kit, group, Local(group, at));

    private void Truck(SceneObject group, Vector3 at, float yaw) =>
        VehicleModel.Destructible(_kit, group, "EnemyVehicle", Local(group, at), yaw, enemy: true, _kit.Look.Armour);

    private void Shark(SceneObject group, string name, Vector3 centre, float half, int start, Platform.Animation.AnimatorController controller)
    {
        _paths ??= _kit.Builder.Add(LevelTargets.SharkPathsName, Vector3.Zero, _root);
        var path = SharkModel.Path(_kit.Builder, _paths, "SharkPath " + name, centre + new Vector3(0f, CoastalLevel.SeaSurfaceY - SharkModel.Depth, 0f), half);
        SharkModel.Create(_kit, group, path, start, controller);
    }
}
