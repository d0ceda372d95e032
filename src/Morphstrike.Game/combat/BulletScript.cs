using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>
/// A particle gun: where its particles land, the struck object's tag picks the damage entry point.
/// Player and dragon hits each have their own half-second lockout per emitter, because a stream
/// reports a hit every physics step; soldiers and cars take every report.
/// </summary>
public abstract class BulletScript : Component, IVariantComponent
{
    /// <summary>What a dragon loses per particle hit, whatever the gun's own damage.</summary>
    public const float DragonHitDamage = 20f;

    /// <summary>Length of each lockout, in seconds of game time.</summary>
    public const float LockoutSeconds = 0.5f;

    public float damage;

    /// <summary>One effect object, moved to each hit and replayed; never spawned per hit.</summary>
    public SceneObject? hitEffect;

    /// <summary>The emitter belongs to a dragon: it never hurts dragons.</summary>
    public bool isDragon;

    [NotAuthored]
    public ParticleSystem? part;

    [NotAuthored]
    public List<ParticleCollisionEvent> collisionEvents = new();

    /// <summary>The player was hurt by this emitter less than half a second ago.</summary>
    [NotAuthored]
    public bool once;

    /// <summary>A dragon was hurt by this emitter less than half a second ago.</summary>
    [NotAuthored]
    public bool once1;

    private ParticleSystem? _hitParticles;

    public abstract GameVariant Variant { get; }

    public void DelayDamage() => once = false;

    public void DelayDamage1() => once1 = false;

    protected override void OnFirstFrame()
    {
        part = GetComponent<ParticleSystem>();
        collisionEvents = new List<ParticleCollisionEvent>();
        _hitParticles = hitEffect?.GetComponentInChildren<ParticleSystem>();
    }

    protected override void OnParticleHit(SceneObject other)
    {
        part ??= GetComponent<ParticleSystem>();
        var events = part?.GetCollisionEvents(other, collisionEvents) ?? 0;
        if (other.CompareTag(Tags.Enemy))
        {
            var shooter = VariantLookup.On<EnemyShooter>(other, Variant);
            if (shooter is not null)
            {
                shooter.ReduceEnemyHealth(damage);
            }
            else
            {
                VariantLookup.On<CarDamage>(other, Variant)?.ReduceCarHealth(damage);
            }
        }
        else if (other.CompareTag(Tags.Car))
        {
            VariantLookup.On<CarDamage>(other, Variant)?.ReduceCarHealth(damage);
        }
        else if (other.CompareTag(Tags.Player))
        {
            if (!once)
            {
                once = true;
                Runtime?.Log.Info("coming to attack player");
                MissionReports.ReducePlayerHealth(Variant, damage);
                Schedule(nameof(DelayDamage), LockoutSeconds);
            }
        }
        else if (other.CompareTag(Tags.AIDragon) && !once1 && !isDragon)
        {
            once1 = true;
            VariantLookup.On<DragonHealth>(other, Variant)?.GetDamage(DragonHitDamage);
            Schedule(nameof(DelayDamage1), LockoutSeconds);
        }

        if (hitEffect is { IsLive: true } && events > 0)
        {
            hitEffect.Transform.Position = collisionEvents[0].Point;
            (_hitParticles ??= hitEffect.GetComponentInChildren<ParticleSystem>())?.Play();
        }
    }
}
