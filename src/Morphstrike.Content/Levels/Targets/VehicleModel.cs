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
        root.Add<WheelSpin>(w =>
        {
            w.wheels = root.FindChild(ShellName)!.Children.Where(c => c.Name == WheelName).ToArray();
            w.radius = CarWheelRadius;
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

    /// <summary>Radius of a car's wheels.</summary>
    public const float CarWheelRadius = 0.38f;

    /// <summary>Radius of an armoured truck's wheels.</summary>
    public const float TruckWheelRadius = 0.55f;

    /// <summary>Name of each wheel's pivot, the object a <see cref="WheelSpin"/> turns.</summary>
    public const string WheelName = "Wheel";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TargetKit, Material> GlassOf = new();

    /// <summary>
    /// A saloon: a body with a dark sill and bumpers, a cabin of the paint with its windows set in dark
    /// glass (lit faintly from inside at Quorixan's dusk), lamps that glow at both ends and wheels
    /// whose hubs show them turn.
    /// </summary>
    private static SceneObject Car(TargetKit kit, SceneObject body, Color paint)
    {
        var shell = new SceneObject(ShellName);
        shell.SetParent(body, keepWorldPose: false);
        var trim = Color.FromHex("#1d1f22");
        var glass = Glass(kit);
        var roof = Color.Lerp(paint, Color.White, 0.18f);
        TargetKit.Part(shell, "Chassis", PrimitiveShape.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(2.1f, 0.58f, 4.3f), paint);
        Flat(TargetKit.Part(shell, "Rocker", PrimitiveShape.Cube, new Vector3(0f, 0.42f, 0f), new Vector3(2.12f, 0.14f, 3.9f), trim));
        Flat(TargetKit.Part(shell, "Waistline", PrimitiveShape.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(2.12f, 0.04f, 4.2f), trim));
        foreach (var end in new[] { -1f, 1f })
        {
            Flat(TargetKit.Part(shell, "Bumper", PrimitiveShape.Cube, new Vector3(0f, 0.5f, end * 2.17f), new Vector3(2.04f, 0.2f, 0.14f), trim));
        }

        TargetKit.Part(shell, "Cabin", PrimitiveShape.Cube, new Vector3(0f, 1.24f, -0.35f), new Vector3(1.8f, 0.56f, 2.1f), paint);
        Flat(TargetKit.Part(shell, "RoofPanel", PrimitiveShape.Cube, new Vector3(0f, 1.535f, -0.4f), new Vector3(1.66f, 0.07f, 1.8f), roof));
        Flat(TargetKit.Part(shell, "SideWindows", PrimitiveShape.Cube, new Vector3(0f, 1.27f, -0.35f), new Vector3(1.83f, 0.34f, 1.8f), glass.color, material: glass));
        Flat(TargetKit.Part(shell, "Windscreen", PrimitiveShape.Cube, new Vector3(0f, 1.27f, 0.705f), new Vector3(1.6f, 0.36f, 0.02f), glass.color, material: glass));
        Flat(TargetKit.Part(shell, "RearWindow", PrimitiveShape.Cube, new Vector3(0f, 1.27f, -1.405f), new Vector3(1.6f, 0.34f, 0.02f), glass.color, material: glass));
        Wheels(shell, 1.02f, 1.4f, CarWheelRadius, 0.26f, Color.FromHex("#1a1a1c"), Color.FromHex("#b9bec4"));
        Lights(kit, shell, 0.72f, 2.16f, 0.76f);
        return shell;
    }

    /// <summary>An armoured truck: a hull with a stripe of the trim colour, a cab with a slit of glass, a turret, its gun and six heavy wheels.</summary>
    private static SceneObject Truck(TargetKit kit, SceneObject body)
    {
        var look = kit.Look;
        var shell = new SceneObject(ShellName);
        shell.SetParent(body, keepWorldPose: false);
        var glass = Glass(kit);
        var plate = Color.Lerp(look.Armour, Color.White, 0.12f);
        TargetKit.Part(shell, "Hull", PrimitiveShape.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(2.8f, 1.2f, 6f), look.Armour);
        Flat(TargetKit.Part(shell, "HullBevel", PrimitiveShape.Cube, new Vector3(0f, 1.7f, 2.95f), new Vector3(2.7f, 0.3f, 0.3f), plate, new Vector3(45f, 0f, 0f)));
        TargetKit.Part(shell, "Cab", PrimitiveShape.Cube, new Vector3(0f, 2.05f, 1.6f), new Vector3(2.4f, 0.8f, 2f), look.Armour);
        Flat(TargetKit.Part(shell, "CabRoof", PrimitiveShape.Cube, new Vector3(0f, 2.48f, 1.55f), new Vector3(2.2f, 0.08f, 1.8f), plate));
        Flat(TargetKit.Part(shell, "Slit", PrimitiveShape.Cube, new Vector3(0f, 2.15f, 2.605f), new Vector3(2f, 0.2f, 0.02f), glass.color, material: glass));
        Flat(TargetKit.Part(shell, "Stripe", PrimitiveShape.Cube, new Vector3(0f, 1.2f, 0f), new Vector3(2.86f, 0.25f, 5.2f), look.ArmourTrim));
        Flat(TargetKit.Part(shell, "Skirt", PrimitiveShape.Cube, new Vector3(0f, 0.62f, 0f), new Vector3(2.9f, 0.16f, 5.4f), look.Gun));
        Flat(TargetKit.Part(shell, "BullBar", PrimitiveShape.Cube, new Vector3(0f, 0.75f, 3.08f), new Vector3(2.4f, 0.3f, 0.16f), look.Gun));
        TargetKit.Part(shell, "Turret", PrimitiveShape.Cylinder, new Vector3(0f, 1.95f, -1.2f), new Vector3(1.1f, 0.3f, 1.1f), look.Gun);
        Flat(TargetKit.Part(shell, "TurretRing", PrimitiveShape.Cylinder, new Vector3(0f, 2.25f, -1.2f), new Vector3(1.14f, 0.03f, 1.14f), look.ArmourTrim));
        TargetKit.Part(shell, "RoofGun", PrimitiveShape.Cube, new Vector3(0f, 2.05f, -0.3f), new Vector3(0.16f, 0.16f, 1.8f), look.Gun);
        Wheels(shell, 1.3f, 2f, TruckWheelRadius, 0.34f, look.Gun, look.ArmourTrim, middle: true);
        Lights(kit, shell, 1f, 3.02f, 1.2f);
        return shell;
    }

    /// <summary>
    /// Four wheels (six with <paramref name="middle"/>), each a pivot named "Wheel" at the axle with
    /// a tyre and a hub bar across it, so a turn of the pivot shows.
    /// </summary>
    private static List<SceneObject> Wheels(SceneObject shell, float x, float z, float radius, float width, Color tyre, Color hub, bool middle = false)
    {
        var wheels = new List<SceneObject>();
        var rows = middle ? new[] { 1f, 0f, -1f } : new[] { 1f, -1f };
        foreach (var sz in rows)
        {
            foreach (var sx in new[] { -1f, 1f })
            {
                var wheel = new SceneObject(WheelName);
                wheel.SetParent(shell, keepWorldPose: false);
                wheel.Transform.LocalPosition = new Vector3(sx * x, radius, sz * z);
                TargetKit.Part(wheel, "Tyre", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(2f * radius, width / 2f, 2f * radius), tyre, new Vector3(0f, 0f, 90f));
                Flat(TargetKit.Part(wheel, "Hub", PrimitiveShape.Cube, Vector3.Zero, new Vector3(width + 0.03f, 1.2f * radius, 0.16f * radius), hub));
                wheels.Add(wheel);
            }
        }

        return wheels;
    }

    /// <summary>Trim that lies on the body: it casts no shadow of its own, the body's shadow already covers it.</summary>
    private static void Flat(SceneObject part) => part.GetComponent<MeshRenderer>()!.castsShadow = false;

    /// <summary>The level's window glass: dark, with a faint light behind it at Quorixan's dusk.</summary>
    private static Material Glass(TargetKit kit) => GlassOf.GetValue(kit, k => k.Variant == GameVariant.QRX
        ? new Material { name = k.Prefix + "CarGlass", color = Color.FromHex("#2c3a48"), glow = 0.25f }
        : new Material { name = k.Prefix + "CarGlass", color = Color.FromHex("#1e2a33"), glow = 0f });

    private static void Lights(TargetKit kit, SceneObject shell, float x, float z, float y)
    {
        var lamp = kit.Glow("Headlight", Color.FromHex("#fff3c4"));
        var tail = kit.Glow("Taillight", Color.FromHex("#e0241b"));
        foreach (var side in new[] { -1f, 1f })
        {
            TargetKit.Part(shell, "Headlight", PrimitiveShape.Cube, new Vector3(side * x, y, z), new Vector3(0.4f, 0.2f, 0.06f), lamp.color, material: lamp);
            TargetKit.Part(shell, "Taillight", PrimitiveShape.Cube, new Vector3(side * x, y + 0.04f, -z), new Vector3(0.36f, 0.14f, 0.06f), tail.color, material: tail);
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
