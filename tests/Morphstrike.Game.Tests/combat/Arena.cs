using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Tests.Combat;

/// <summary>
/// A bare fight scene: one game manager of a family with a 50-health player, an objective group that
/// is its mission 0, and optionally a floor. Everything else is built by each test.
/// </summary>
internal sealed class Arena : IDisposable
{
    public const float PlayerHealth = 50f;

    /// <summary>Where the player waits, clear of the targets that tests put around the origin.</summary>
    public static readonly Vector3 FarAway = new(30f, 0f, 30f);

    public Arena(GameVariant variant, bool floor = true)
    {
        Variant = variant;
        Game = new HeadlessGame();
        Player = Runtime.CreateObject("Player");
        Player.Tag = "Player";
        Player.Transform.Position = FarAway;
        Player.AddComponent<CapsuleCollider>().Configure(c =>
        {
            c.radius = 0.7f;
            c.height = 4f;
            c.center = new Vector3(0f, 2f, 0f);
        });
        Player.AddComponent<Rigidbody>().isKinematic = true;
        Chest = Runtime.CreateObject("Chest", Player);
        Chest.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        Group = Runtime.CreateObject("Mission 0");
        var hub = Runtime.CreateObject("GameManager");
        Manager = hub.AddTwin<GameManager>(variant);
        Manager.player = Player;
        Manager.playerHealth = PlayerHealth;
        Manager.objectives = new[] { Group };
        if (floor)
        {
            Floor = Runtime.CreateObject("Floor");
            Floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            Floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        }

        Game.Sim.Step();
    }

    public GameVariant Variant { get; }

    public HeadlessGame Game { get; }

    public Runtime Runtime => Game.Runtime;

    public GameManager Manager { get; }

    public SceneObject Player { get; }

    /// <summary>The point at the player's chest that soldiers aim at, so their shots do not end in the ground at his feet.</summary>
    public SceneObject Chest { get; }

    public SceneObject Group { get; }

    public SceneObject? Floor { get; }

    public float Time => (float)Runtime.Clock.Time;

    public int Score => new SavedProgress(Game.Store).GetInt(ProgressKeys.For(Variant).Score);

    public int OtherScore => new SavedProgress(Game.Store).GetInt(ProgressKeys.For(Variant == GameVariant.VLM ? GameVariant.QRX : GameVariant.VLM).Score);

    public void Step(int frames = 1) => Game.Sim.Step(frames);

    /// <summary>Frames that take this many seconds at the fixture's 60 per second.</summary>
    public void Seconds(double seconds) => Game.Sim.StepSeconds(seconds);

    public SceneObject Add(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>A solid box with a kinematic body: a target that missiles strike and blasts can throw.</summary>
    public SceneObject Box(string name, Vector3 position, string tag = SceneObject.Untagged, SceneObject? parent = null, float size = 1f)
    {
        var obj = Add(name, position, parent);
        obj.Tag = tag;
        obj.AddComponent<BoxCollider>().size = new Vector3(size);
        obj.AddComponent<Rigidbody>().isKinematic = true;
        return obj;
    }

    /// <summary>
    /// A missile template of the family: a dynamic body without gravity that flies straight. Its
    /// collider is longer than one step's flight at full speed, so it cannot pass through thin targets.
    /// </summary>
    public SceneObject MissileTemplate(float damage = 10f, SceneObject? effect = null)
    {
        var t = new SceneObject("Missile");
        t.AddComponent<CapsuleCollider>().Configure(c =>
        {
            c.radius = 0.2f;
            c.height = 1.8f;
            c.direction = 2;
        });
        t.AddComponent<Rigidbody>().useGravity = false;
        var m = t.AddTwin<MissileMover>(Variant);
        m.damage = damage;
        m.Lifetime = 4;
        m.collisionEffect = effect;
        return t;
    }

    /// <summary>Launches a missile from <paramref name="from"/> towards <paramref name="at"/>.</summary>
    public SceneObject Fire(SceneObject template, Vector3 from, Vector3 at) =>
        Runtime.Spawn(template, from, Platform.Mathematics.Rotation.LookRotation(Vector3.Normalize(at - from)));

    /// <summary>A stream of particles along +Z from a nozzle, striking what lies in front of it.</summary>
    public T Stream<T>(Vector3 position, float damage)
        where T : BulletScript, new()
    {
        var nozzle = Add("Nozzle", position);
        nozzle.AddComponent<ParticleSystem>().Configure(p =>
        {
            p.rateOverTime = 120f;
            p.startSpeed = 30f;
            p.startLifetime = 1f;
            p.shapeAngle = 1f;
            p.shapeRadius = 0.05f;
            p.collisionEnabled = true;
            p.maxParticles = 500;
        });
        var gun = nozzle.AddComponent<T>();
        gun.damage = damage;
        return gun;
    }

    public void Dispose() => Game.Dispose();
}
