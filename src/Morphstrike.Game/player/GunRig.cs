using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Game.Player;

/// <summary>
/// The robot's gun: which gun, emitter, barrel end and muzzle flash the saved progress picks, the
/// bullet damage of the gun level, and each frame the bullet stream, the gunfire sound and the missile.
/// It works on the controller's gun fields, which tests and the aim read.
/// </summary>
internal sealed class GunRig
{
    private readonly PlayerController _owner;
    private readonly PlayerCamera _camera;
    private ParticleSystem? _stream;
    private AudioSource? _gunSound;

    public GunRig(PlayerController owner, PlayerCamera camera)
    {
        _owner = owner;
        _camera = camera;
    }

    /// <summary>The model of gun <paramref name="index"/>: child n of <see cref="PlayerController.gunMesh"/>.</summary>
    public SceneObject? Model(int index) => _owner.gunMesh is { } mesh && index >= 0 && index < mesh.ChildCount ? mesh.GetChild(index) : null;

    /// <summary>Gun 0 fires from emitter 0; every other gun from emitter 1.</summary>
    public void SetUp()
    {
        var o = _owner;
        var store = o.Runtime?.Services.Get<IProgressStore>();
        o.currentGun = store is null ? 0 : new SavedProgress(store).GetInt(ProgressKeys.For(o.Variant).CurrentGun);
        var gun = Model(o.currentGun);
        o.bulletGunPoint = gun is { ChildCount: > 1 } ? gun.GetChild(1).Transform : null;
        o.muzzle = gun is { ChildCount: > 0 } ? gun.GetChild(0).GetComponentInChildren<ParticleSystem>() : null;
        var emitter = o.currentGun == 0 ? 0 : 1;
        o.bulletSpawnPoint = emitter < o.bullets.Length ? o.bullets[emitter] : null;
        _stream = o.bulletSpawnPoint?.GetComponent<ParticleSystem>();
        _gunSound = o.bulletSpawnPoint?.GetComponent<AudioSource>();
        if (_stream is not null)
        {
            _stream.rateOverTime = o.fireRate;
        }
    }

    /// <summary>Level 0 keeps the emitter's authored damage.</summary>
    public void SetFireValue()
    {
        var script = _owner.bulletSpawnPoint?.GetComponent<BulletScript>();
        var store = _owner.Runtime?.Services.Get<IProgressStore>();
        if (script is null || store is null)
        {
            return;
        }

        var level = new SavedProgress(store).GetInt(ProgressKeys.For(_owner.Variant).GunLevel);
        script.damage = level switch
        {
            1 => 5f,
            2 => 6f,
            3 => 8f,
            _ => script.damage,
        };
    }

    /// <summary>A missile leaves from the gun, inside or next to the robot's capsule; it must not burst on the robot.</summary>
    public void KeepOwnMissilesOffTheRobot()
    {
        var missile = _owner.missile;
        if (missile is not null && _owner.Runtime is { } runtime && missile.Layer != _owner.SceneObject.Layer)
        {
            PhysicsWorld.For(runtime).IgnoreLayerCollision(missile.Layer, _owner.SceneObject.Layer);
        }
    }

    /// <summary>
    /// The stream runs while fire is held; the sound and shake repeat just over two sound steps apart
    /// and missiles just over two missile steps apart, because each timer is set to now and then stepped on.
    /// </summary>
    public void Frame(bool fireHeld, bool missilePressed, float now)
    {
        var o = _owner;
        if (fireHeld && !o.groundShooting)
        {
            o.groundShooting = true;
            o.anime?.SetBool(PlayerController.ShootParameter, true);
            _stream?.Play();
            o.muzzle?.Play();
        }
        else if (!fireHeld && o.groundShooting)
        {
            o.groundShooting = false;
            o.anime?.SetBool(PlayerController.ShootParameter, false);
            _stream?.Stop();
            o.muzzle?.Stop();
            if (o.bulletSpawnPoint is { ChildCount: > 0 })
            {
                o.bulletSpawnPoint.GetChild(0).Transform.LocalPosition = Vector3.Zero;
            }
        }

        if (fireHeld && now > o.nextFireTimeSound + o.fireRateSound)
        {
            o.nextFireTimeSound = now;
            _camera.Shake(0.025f, 0.1f);
            _gunSound?.Play();
            o.nextFireTimeSound += o.fireRateSound;
        }

        if (missilePressed && now > o.nextFireTime + o.missileRate)
        {
            o.nextFireTime = now;
            _camera.Shake(0.05f, 0.2f);
            if (o.missile is not null && o.bulletSpawnPoint is { IsRemoved: false } spawn && o.Runtime is { } runtime)
            {
                runtime.Spawn(o.missile, spawn.Transform.Position, spawn.Transform.Rotation);
            }

            o.nextFireTime += o.missileRate;
        }
    }

    /// <summary>In aim mode the bullets leave from the barrel end of the gun in the robot's hand.</summary>
    public void FollowBarrel()
    {
        if (_owner.bulletSpawnPoint is { } spawn && _owner.bulletGunPoint is { } barrel)
        {
            spawn.Transform.Position = barrel.Position;
        }
    }

    /// <summary>
    /// Turns the emitter to the aim point, unless that would turn it more than the allowed angle off
    /// the camera's forward or the point is on the player's own sensor: then it shoots straight ahead.
    /// </summary>
    public void TurnTo(Vector3 point, Vector3 cameraForward, bool onPlayerSensor)
    {
        if (_owner.bulletSpawnPoint is not { } spawn)
        {
            return;
        }

        spawn.Transform.LookAt(point);
        var angle = Mathx.Angle(cameraForward, spawn.Transform.Forward);
        if (MathF.Abs(angle - 180f) < 180f - PlayerController.MaxAimAngle || onPlayerSensor)
        {
            spawn.Transform.LocalEulerAngles = Vector3.Zero;
        }
    }

    public void PointStraightAhead()
    {
        if (_owner.bulletSpawnPoint is { } spawn)
        {
            spawn.Transform.LocalEulerAngles = Vector3.Zero;
        }
    }
}
