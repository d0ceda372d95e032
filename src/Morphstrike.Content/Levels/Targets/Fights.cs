using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// The missions of each level as fights that ask for different moves: soldier posts and soldiers
/// who close in, barrel depots, armoured vehicles, sharks hunted with missiles from the piers, and a
/// dragon. Sharks' loops lie beside the piers, a few units from the boards, well inside missile reach.
/// </summary>
internal sealed class Fights
{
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
        // Checkpoint: a road block on the street north of the middle crossing.
        var checkpoint = Group(0);
        Soldier(checkpoint, new(-2.5f, 0f, -52f), 180f, false);
        Soldier(checkpoint, new(2.5f, 0f, -52f), 180f, false);
        Soldier(checkpoint, new(-4f, 0f, -47f), 180f, true);
        Soldier(checkpoint, new(4f, 0f, -47f), 180f, true);
        Barrel(checkpoint, new(-1f, 0f, -55f));
        Barrel(checkpoint, new(1f, 0f, -55f));

        // Harbour sweep: armoured trucks on the quay and the piers, guards on the boards.
        var harbour = Group(1);
        Truck(harbour, new(30f, 0f, 60f), 180f);
        Truck(harbour, new(90f, 0f, 60f), 180f);
        Truck(harbour, new(45f, 0f, 38f), 90f);
        Soldier(harbour, new(28f, 0f, 74f), 180f, false);
        Soldier(harbour, new(92f, 0f, 74f), 180f, false);
        Soldier(harbour, new(30f, 0f, 86f), 180f, false);

        // Shark alarm: three loops around the west pier.
        var sharks = Group(2);
        var controller = SharkModel.CreateController(_kit.Prefix);
        Shark(sharks, "West", new(-41f, 0f, 78f), 5f, 0, controller);
        Shark(sharks, "East", new(-19f, 0f, 82f), 5f, 2, controller);
        Shark(sharks, "End", new(-30f, 0f, 110f), 6f, 1, controller);

        // Dragon over the bridge: the bazooka dragon hovering above the raised road, a soldier guarding
        // the foot of each ramp, out of range of the start ring so the fight can be taken up on foot or
        // from the air.
        var bridge = Group(3);
        var dragon = DragonModel.Create(_kit, bridge, Local(bridge, new(0f, 15f, 36f)), bazooka: true);
        Soldier(bridge, new(-4f, 0f, -16f), 0f, false);
        Soldier(bridge, new(-20f, 0f, 46f), 150f, false);

        // Fuel depot: two rows of barrels in front of the warehouses and their two guards.
        var depot = Group(4);
        for (var i = 0; i < 6; i++)
        {
            Barrel(depot, new(108f + (i % 3 * 6f), 0f, 10f + (i / 3 * 3f)));
        }

        Soldier(depot, new(110f, 0f, 6f), 180f, false);
        Soldier(depot, new(126f, 0f, 6f), 180f, true);
        return dragon;
    }

    /// <summary>Quorixan's four missions; returns the dragon.</summary>
    public SceneObject Quorixan()
    {
        // Rail yard: five soldiers in the lanes between the container stacks.
        var yard = Group(0);
        const float y = CoastalLevel.KerbHeight;
        Soldier(yard, new(18f, y, -106f), 90f, false);
        Soldier(yard, new(42f, y, -98f), 270f, false);
        Soldier(yard, new(18f, y, -84f), 135f, true);
        Soldier(yard, new(36f, y, -76f), 180f, false);
        Soldier(yard, new(42f, y, -114f), 315f, true);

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

        // The red dragon: the fire-breathing dragon over the raised road and its two spotters below.
        var red = Group(3);
        var dragon = DragonModel.Create(_kit, red, Local(red, new(0f, 15f, 36f)), bazooka: false);
        Soldier(red, new(-10f, 0f, 14f), 90f, false);
        Soldier(red, new(10f, 0f, 30f), 270f, false);
        return dragon;
    }

    private static Vector3 Local(SceneObject group, Vector3 levelPosition) => levelPosition - group.Transform.LocalPosition;

    private SceneObject Group(int mission) => _objectives.GetChild(mission);

    private void Soldier(SceneObject group, Vector3 at, float yaw, bool moveable) => SoldierModel.Create(_kit, group, Local(group, at), yaw, moveable);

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
