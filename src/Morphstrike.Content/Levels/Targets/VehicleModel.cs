using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Traffic;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// Cars of primitives: body, cabin, four wheels and lights. Enemy vehicles are armoured and dark with a
/// roof gun; traffic cars come in the level's colours. A destructible car is a root holding one "Body"
/// object, which carries the damage, the collider and the engine, so the car's root can leave its
/// objective group while the wreck burns; the wreck turns charcoal and hops once.
/// </summary>
public static class VehicleModel
{
    public const string ShellName = "Shell";
    public const float Health = 20f;

    public static readonly Vector3 CarSize = new(2.2f, 1.6f, 4.4f);
    public static readonly Vector3 TruckSize = new(2.8f, 2.4f, 6f);

    /// <summary>A destructible car: an enemy vehicle (tagged "Enemy", armoured) or a scenery car that pays nothing.</summary>
    public static CarDamage Destructible(TargetKit kit, SceneObject parent, string name, Vector3 position, float yaw, bool enemy, Color paint, bool forEnvironment = false)
    {
        var root = kit.Builder.Add(name, position, parent, new Vector3(0f, yaw, 0f));
        var body = kit.Builder.Add("Body", Vector3.Zero, root).Tagged(enemy ? Tags.Enemy : Tags.Car).OnLayer(LevelLayers.Ground);
        var size = enemy ? TruckSize : CarSize;
        var shell = enemy ? Truck(kit, body) : Car(kit, body, paint);
        body.Add<BoxCollider>(c =>
        {
            c.size = size;
            c.center = new Vector3(0f, size.Y / 2f, 0f);
        });
        var rb = body.Add<Rigidbody>(r =>
        {
            r.isKinematic = true;
            r.mass = 800f;
        });
        body.Add<LegacyAnimation>(a =>
        {
            a.clip = kit.WreckClip;
            a.playAutomatically = false;
        });
        Engine(kit, body, rb, 0.08f);
        if (enemy)
        {
            TargetKit.MapDot(root, 9f);
        }

        CarDamage damage = body.AddTwin<CarDamage>(kit.Variant);
        damage.health = Health;
        damage.blast = kit.Explosion;
        damage.destoryedMaterial = kit.Wreck;
        damage.carMesh = shell.GetComponentsInChildren<MeshRenderer>();
        damage.forEnvironment = forEnvironment;
        damage.ShowupText = forEnvironment ? null : TargetKit.RewardText(body, size.Y + 1.2f, CarDamage.Reward);
        return damage;
    }

    /// <summary>A traffic car driving <paramref name="lane"/>: tagged "TrafficCar" on its own object, with its explosion marker.</summary>
    public static TrafficCar Traffic(TargetKit kit, SceneObject parent, TrafficLane lane, Vector3 position, float yaw, Color paint, float speed)
    {
        var root = kit.Builder.Add("TrafficCar", position, parent, new Vector3(0f, yaw, 0f)).Tagged(Tags.TrafficCar).OnLayer(LevelLayers.Ground);
        Car(kit, root, paint);
        root.Add<BoxCollider>(c =>
        {
            c.size = CarSize;
            c.center = new Vector3(0f, CarSize.Y / 2f, 0f);
        });
        var rb = root.Add<Rigidbody>(r =>
        {
            r.isKinematic = true;
            r.mass = 800f;
        });

        // People at a crossing wait for a moving car; a car that stands has stopped for them.
        root.Add<NavigationObstacle>(o =>
        {
            o.radius = CarSize.Z / 2f;
            o.ignoredWhileStill = true;
        });
        var marker = kit.Builder.Add("Explosion Marker", new Vector3(0f, 1f, 0f), root).Tagged(Tags.Traffic);
        EnableExpolosion blast = marker.AddTwin<EnableExpolosion>(kit.Variant);
        blast.Explosion = kit.Explosion;
        Engine(kit, root, rb, 0.03f);
        return root.Add<TrafficCar>(t =>
        {
            t.lane = lane;
            t.speed = speed;
        });
    }

    /// <summary>The wreck's hop: the shell jumps, tips and lands askew, relative to the car's body.</summary>
    public static AnimationClip WreckClip(string name)
    {
        var clip = new AnimationClip { name = name, length = 0.9f, loop = false };
        var track = clip.Child(ShellName);
        track.position = new Curve<Vector3>(
            CurveInterpolation.Smooth,
            new CurveKey<Vector3>(0f, Vector3.Zero),
            new CurveKey<Vector3>(0.3f, new Vector3(0f, 1.4f, 0f)),
            new CurveKey<Vector3>(0.6f, new Vector3(0f, 0f, 0f)),
            new CurveKey<Vector3>(0.9f, new Vector3(0f, -0.25f, 0f)));
        track.rotation = new Curve<Vector3>(
            CurveInterpolation.Smooth,
            new CurveKey<Vector3>(0f, Vector3.Zero),
            new CurveKey<Vector3>(0.3f, new Vector3(-14f, 0f, 10f)),
            new CurveKey<Vector3>(0.6f, new Vector3(-4f, 0f, 6f)),
            new CurveKey<Vector3>(0.9f, new Vector3(0f, 0f, 8f)));
        return clip;
    }

    private static SceneObject Car(TargetKit kit, SceneObject body, Color paint)
    {
        var shell = new SceneObject(ShellName);
        shell.SetParent(body, keepWorldPose: false);
        var glass = Color.FromHex("#22303a");
        TargetKit.Part(shell, "Chassis", PrimitiveShape.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(2.1f, 0.75f, 4.3f), paint);
        TargetKit.Part(shell, "Cabin", PrimitiveShape.Cube, new Vector3(0f, 1.4f, -0.3f), new Vector3(1.8f, 0.6f, 2.2f), glass);
        Wheels(shell, 1.05f, 1.4f, 0.38f, Color.FromHex("#1a1a1c"));
        Lights(kit, shell, 0.8f, 2.16f, 0.7f);
        return shell;
    }

    private static SceneObject Truck(TargetKit kit, SceneObject body)
    {
        var look = kit.Look;
        var shell = new SceneObject(ShellName);
        shell.SetParent(body, keepWorldPose: false);
        TargetKit.Part(shell, "Hull", PrimitiveShape.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(2.8f, 1.2f, 6f), look.Armour);
        TargetKit.Part(shell, "Cab", PrimitiveShape.Cube, new Vector3(0f, 2.05f, 1.6f), new Vector3(2.4f, 0.8f, 2f), look.Armour);
        TargetKit.Part(shell, "Stripe", PrimitiveShape.Cube, new Vector3(0f, 1.2f, 0f), new Vector3(2.86f, 0.25f, 5.2f), look.ArmourTrim);
        TargetKit.Part(shell, "Turret", PrimitiveShape.Cylinder, new Vector3(0f, 1.95f, -1.2f), new Vector3(1.1f, 0.3f, 1.1f), look.Gun);
        TargetKit.Part(shell, "RoofGun", PrimitiveShape.Cube, new Vector3(0f, 2.05f, -0.3f), new Vector3(0.16f, 0.16f, 1.8f), look.Gun);
        Wheels(shell, 1.3f, 2f, 0.55f, look.Gun);
        Lights(kit, shell, 1f, 3.02f, 1.2f);
        return shell;
    }

    private static void Wheels(SceneObject shell, float x, float z, float radius, Color tyre)
    {
        foreach (var (sx, sz) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            TargetKit.Part(shell, "Wheel", PrimitiveShape.Cylinder, new Vector3(sx * x, radius, sz * z), new Vector3(2f * radius, 0.15f, 2f * radius), tyre, new Vector3(0f, 0f, 90f));
        }
    }

    private static void Lights(TargetKit kit, SceneObject shell, float x, float z, float y)
    {
        var lamp = kit.Glow("Headlight", Color.FromHex("#fff3c4"));
        foreach (var side in new[] { -1f, 1f })
        {
            TargetKit.Part(shell, "Headlight", PrimitiveShape.Cube, new Vector3(side * x, y, z), new Vector3(0.4f, 0.2f, 0.06f), Color.FromHex("#fff3c4"), material: lamp);
        }
    }

    /// <summary>The engine: a driving loop whose pitch follows the speed and an idle loop heard while the car stands.</summary>
    private static void Engine(TargetKit kit, SceneObject car, Rigidbody rb, float volume)
    {
        car.Add<AudioSource>(a =>
        {
            a.clip = kit.Engine;
            a.spatial = true;
            a.loop = true;
            a.volume = volume;
            a.mute = true;
            a.playWhenEnabled = true;
        });
        var idle = kit.Builder.Add("IdleAudio", Vector3.Zero, car);
        idle.Add<AudioSource>(a =>
        {
            a.clip = kit.Engine;
            a.spatial = true;
            a.loop = true;
            a.volume = volume * 0.5f;
            a.pitch = 0.6f;
            a.playWhenEnabled = true;
        });
        CarSound sound = car.AddTwin<CarSound>(kit.Variant);
        sound.rb = rb;
        sound.idleAudio = idle;
    }
}
