using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// The enemies' projectiles. Each is launched by one impulse on a body of mass 1 and then flies
/// without gravity, so it goes where its muzzle points. Its collider reaches further along the flight
/// than one physics step carries it (80 units per second × 0.02 s = 1.6 units), so it cannot step over
/// a thin target; it starts at the muzzle and reaches forward, so nothing behind the muzzle is touched.
/// </summary>
public static class ProjectileTemplates
{
    public const float Speed = 80f;
    public const float ColliderLength = 1.8f;

    public const float BulletDamage = 4f;
    public const int BulletLifetime = 3;

    public const float BazookaDamage = 8f;
    public const int BazookaLifetime = 4;

    /// <summary>A soldier's bullet: a bright tracer with a trigger collider that ends on its first contact.</summary>
    public static SceneObject Bullet(SceneBuilder b, GameVariant variant)
    {
        var bullet = b.Template("Bullet").OnLayer(LevelLayers.Triggers);
        bullet.Add<CapsuleCollider>(c =>
        {
            c.isTrigger = true;
            c.radius = 0.12f;
            c.height = ColliderLength;
            c.direction = 2;
            c.center = new Vector3(0f, 0f, ColliderLength / 2f);
        });
        Body(bullet);
        TargetKit.Part(bullet, "Tracer", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.5f), new Vector3(0.07f, 0.07f, 1f), Color.FromHex("#ffe27a"),
            material: new Material { name = VariantProfile.For(variant).Prefix + "Tracer", color = Color.FromHex("#ffe27a"), glow = 1f });
        bullet.Add<FlashOnSpawn>(f =>
        {
            f.size = 1.1f;
            f.frames = 3;
        });
        MoverBullet mover = bullet.AddTwin<MoverBullet>(variant);
        mover.damage = BulletDamage;
        mover.Speed = Speed;
        mover.Lifetime = BulletLifetime;
        return bullet;
    }

    /// <summary>A dragon's bazooka round: a solid rocket with a smoke trail that bursts on its first contact.</summary>
    public static SceneObject Bazooka(SceneBuilder b, GameVariant variant, SceneObject impact)
    {
        var rocket = b.Template("BazookaRocket").OnLayer(LevelLayers.Triggers);
        rocket.Add<CapsuleCollider>(c =>
        {
            c.radius = 0.25f;
            c.height = ColliderLength;
            c.direction = 2;
            c.center = new Vector3(0f, 0f, ColliderLength / 2f);
        });
        Body(rocket);
        TargetKit.Part(rocket, "Casing", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.6f), new Vector3(0.3f, 0.5f, 0.3f), Color.FromHex("#4a5040"), new Vector3(90f, 0f, 0f));
        TargetKit.Part(rocket, "Warhead", PrimitiveShape.Cone, new Vector3(0f, 0f, 1.2f), new Vector3(0.32f, 0.3f, 0.32f), Color.FromHex("#d8402a"), new Vector3(90f, 0f, 0f));
        TargetEffects.Trail(rocket, Vector3.Zero);
        rocket.Add<FlashOnSpawn>(f =>
        {
            f.size = 2f;
            f.frames = 4;
        });
        MissileMover missile = rocket.AddTwin<MissileMover>(variant);
        missile.damage = BazookaDamage;
        missile.Speed = Speed;
        missile.Lifetime = BazookaLifetime;
        missile.collisionEffect = impact;
        return rocket;
    }

    private static void Body(SceneObject projectile) => projectile.Add<Rigidbody>(r =>
    {
        r.mass = 1f;
        r.useGravity = false;
        r.drag = 0f;
    });
}
