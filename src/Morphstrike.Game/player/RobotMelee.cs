using System.Collections;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Traffic;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Game.Player;

/// <summary>
/// The robot's hand-to-hand fight: kick, punch and stomp with their timings, the area attack they
/// share, the wreck of traffic it hits, and foot steps. Each move sets the controller's busy flag and
/// schedules its end on the controller by name, where the animations and delayed calls find it.
/// </summary>
internal sealed class RobotMelee
{
    private readonly PlayerController _owner;
    private readonly PlayerCamera _camera;
    private readonly List<Collider> _overlaps = new();
    private readonly KickSteps _kick;

    public RobotMelee(PlayerController owner, PlayerCamera camera)
    {
        _owner = owner;
        _camera = camera;
        _kick = new KickSteps(this);
    }

    public void Kick()
    {
        if (Begin(_owner.kickSound, PlayerController.KickTrigger, nameof(PlayerController.StopKick), PlayerController.StopKickDelay))
        {
            _owner.StartRoutine(_kick);
        }
    }

    public void Punch() => Begin(_owner.punchSound, PlayerController.PunchTrigger, nameof(PlayerController.StopPunch), PlayerController.StopPunchDelay);

    public void Stomp()
    {
        if (_owner.transforming)
        {
            return;
        }

        _owner.transforming = true;
        _owner.OnStompStarted();
        _owner.anime?.SetTrigger(PlayerController.StompTrigger);
    }

    public void StompHit()
    {
        AreaAttack(PlayerController.StompRange);
        _owner.ShowStompEffects();
        _owner.Schedule(nameof(PlayerController.UnStomp), PlayerController.UnStompDelay);
        _camera.Shake(0.2f, 0.4f);
    }

    public void StopKick()
    {
        _owner.KickEffect?.SetActive(false);
        _owner.transforming = false;
    }

    public void StopPunch()
    {
        _owner.punchEffect?.SetActive(false);
        _owner.transforming = false;
    }

    public void UnStomp()
    {
        _owner.transforming = false;
        _owner.stompObj?.SetActive(false);
        _owner.Schedule(nameof(PlayerController.DelayParticles), PlayerController.DelayParticlesDelay);
    }

    /// <summary>
    /// 150 to each target per collider in the sphere, and a push for every body there, the robot's own
    /// included; kinematic bodies are set loose first.
    /// </summary>
    public void AreaAttack(float range)
    {
        if (_owner.Runtime is not { } runtime)
        {
            return;
        }

        var centre = _owner.Transform.Position;
        PhysicsWorld.For(runtime).OverlapSphere(centre, range, _overlaps);
        foreach (var collider in _overlaps)
        {
            var obj = collider.SceneObject;
            if (obj.IsRemoved)
            {
                continue;
            }

            var body = obj.GetComponent<Rigidbody>();
            if (obj.CompareTag(Tags.Enemy))
            {
                VariantLookup.On<EnemyShooter>(obj, _owner.Variant)?.ReduceEnemyHealth(PlayerController.MeleeDamage);
            }
            else if (!obj.CompareTag(Tags.Player))
            {
                _owner.DamageOther(obj);
            }

            if (body is not null)
            {
                body.isKinematic = false;
                body.AddExplosionForce(PlayerController.PushStrength, centre, range, PlayerController.PushUpwardsModifier);
            }
        }

        _overlaps.Clear();
    }

    /// <summary>What the area attack does to the props and vehicles both variants have.</summary>
    public void DamageProp(SceneObject obj)
    {
        switch (obj.Tag)
        {
            case Tags.Car:
                VariantLookup.On<CarDamage>(obj, _owner.Variant)?.ReduceCarHealth(PlayerController.MeleeDamage);
                break;
            case Tags.AIDragon:
                VariantLookup.On<DragonHealth>(obj, _owner.Variant)?.GetDamage(PlayerController.MeleeDamage);
                break;
            case Tags.Barrels:
                VariantLookup.On<Barrels>(obj, _owner.Variant)?.Destroy();
                break;
            case Tags.Traffic:
                WreckTraffic(obj);
                break;
        }
    }

    /// <summary>Foot steps sound only while the robot's body is shown.</summary>
    public void FootStep(AudioClip? clip)
    {
        if (_owner.roboPlayer is { ActiveInHierarchy: true })
        {
            _owner.myAudio?.PlayOneShot(clip);
        }
    }

    /// <summary>Starts a move that ends by a delayed call; refused, and false, while the robot is busy.</summary>
    private bool Begin(AudioClip? sound, string trigger, string end, float endDelay)
    {
        if (_owner.transforming)
        {
            return false;
        }

        _owner.myAudio?.PlayOneShot(sound);
        _owner.transforming = true;
        _owner.anime?.SetTrigger(trigger);
        _owner.Schedule(end, endDelay);
        return true;
    }

    /// <summary>The kick's blow, a moment into the kick.</summary>
    private void KickHit()
    {
        _owner.KickEffect?.SetActive(true);
        AreaAttack(PlayerController.MeleeRange);
    }

    private void WreckTraffic(SceneObject part)
    {
        VariantLookup.On<EnableExpolosion>(part, _owner.Variant)?.EnableBlast();
        var car = part.GetComponentInParent<TrafficCar>();
        if (car is null)
        {
            return;
        }

        car.Crash();
        _owner.StartRoutine(DestroyTraffic(car.SceneObject));
    }

    private IEnumerator DestroyTraffic(SceneObject car)
    {
        yield return Wait.Seconds(PlayerController.TrafficParkDelay);
        _owner.Runtime?.Log.Info("coming here to reposition ");
        if (car.IsLive)
        {
            car.Transform.Position = TrafficCar.ParkedPosition;
        }
    }

    /// <summary>A kick's steps, made once and run for every kick: a wait, the blow, a second's follow-through.</summary>
    private sealed class KickSteps : RoutineSteps
    {
        private readonly RobotMelee _melee;
        private int _step;

        public KickSteps(RobotMelee melee) => _melee = melee;

        public override bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.Seconds(PlayerController.KickDamageDelay);
                    return true;
                case 1:
                    _melee.KickHit();
                    Current = Wait.Seconds(1f);
                    return true;
                default:
                    Current = null;
                    return false;
            }
        }

        protected override void Restart() => _step = 0;
    }
}
