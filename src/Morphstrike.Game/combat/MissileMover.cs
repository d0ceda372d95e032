using System.Collections.Concurrent;
using System.Numerics;
using Morphstrike.Game.Enemies;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Traffic;

namespace Morphstrike.Game.Combat;

/// <summary>
/// A missile: its first solid contact hurts what it hit by tag, then it bursts, throwing every body
/// within <see cref="BlastRadius"/>, and is gone. A hit traffic car explodes at its marker and is
/// parked outside the world in the same frame.
/// </summary>
public abstract class MissileMover : LaunchedProjectile
{
    public const float BlastRadius = 4f;
    public const float BlastStrength = 250f;
    public const float BlastUpwardsModifier = 3f;

    /// <summary>Seconds the spawned contact effect lives.</summary>
    public const float EffectSeconds = 2f;

    public SceneObject? collisionEffect;

    /// <summary>The log's line for a hit, made once per name of what was hit, so a hit allocates no text.</summary>
    private static readonly ConcurrentDictionary<string, string> HitLines = new(StringComparer.Ordinal);

    private readonly List<Collider> _overlaps = new();

    /// <summary>Whether this family's missiles wreck cars by a hit on a part tagged "Traffic" and hurt civilians.</summary>
    protected abstract bool HitsTrafficPartsAndCivilians { get; }

    /// <summary>Parks the car that carries <paramref name="obj"/>'s traffic component far outside the level, at once.</summary>
    public void DestroyTraffic(SceneObject obj)
    {
        Runtime!.Log.Info("came here to for coroutine in run ");
        var car = obj.GetComponentInParent<TrafficCar>();
        if (car is not null)
        {
            car.Transform.Position = TrafficCar.ParkedPosition;
        }
    }

    /// <summary>Hurts a civilian; only the family that has civilians overrides it.</summary>
    protected virtual void HurtCivilian(SceneObject civilian)
    {
    }

    protected override void OnContact(Collision collision)
    {
        if (spent)
        {
            return;
        }

        spent = true;
        var hit = collision.Other;
        var runtime = Runtime!;
        runtime.Log.Info(HitLine(hit.Name));
        Dispatch(hit, runtime);

        var position = Transform.Position;
        if (collisionEffect is not null)
        {
            var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Point;
            runtime.Remove(runtime.Spawn(collisionEffect, at, Transform.Rotation), EffectSeconds);
        }

        PhysicsWorld.For(runtime).OverlapSphere(position, BlastRadius, _overlaps);
        foreach (var collider in _overlaps)
        {
            var body = collider.SceneObject.GetComponent<Rigidbody>();
            if (body is null)
            {
                continue;
            }

            body.isKinematic = false;
            body.AddExplosionForce(BlastStrength, position, BlastRadius, BlastUpwardsModifier);
        }

        _overlaps.Clear();
        runtime.Remove(SceneObject);
    }

    private static string HitLine(string name) => HitLines.GetOrAdd(name, static n => "name of other gameobject " + n);

    private void Dispatch(SceneObject hit, Runtime runtime)
    {
        switch (hit.Tag)
        {
            case Tags.Enemy:
                VariantLookup.On<EnemyShooter>(hit, Variant)?.ReduceEnemyHealth(damage);
                break;
            case Tags.Player:
                MissionReports.ReducePlayerHealth(Variant, damage);
                break;
            case Tags.Car:
                VariantLookup.On<CarDamage>(hit, Variant)?.ReduceCarHealth(damage);
                break;
            case Tags.AIDragon:
                VariantLookup.On<DragonHealth>(hit, Variant)?.GetDamage(damage);
                break;
            case Tags.Barrels:
                VariantLookup.On<Barrels>(hit, Variant)?.Destroy();
                break;
            case Tags.EvilShark:
                VariantLookup.On<EnemyShark>(hit, Variant)?.Death();
                break;
            case Tags.TrafficCar:
                runtime.Log.Info("came here to start coroutine ");
                VariantLookup.InChildren<EnableExpolosion>(hit, Variant)?.EnableBlast();
                hit.GetComponent<TrafficCar>()?.Crash();
                WreckTraffic(hit.GetComponentInParent<TrafficCar>());
                break;
            case Tags.Civilian when HitsTrafficPartsAndCivilians:
                HurtCivilian(hit);
                break;
            case Tags.Traffic when HitsTrafficPartsAndCivilians:
                VariantLookup.On<EnableExpolosion>(hit, Variant)?.EnableBlast();
                var car = hit.GetComponentInParent<TrafficCar>();
                car?.Crash();
                WreckTraffic(car);
                break;
        }
    }

    private void WreckTraffic(TrafficCar? car)
    {
        if (car is not null)
        {
            DestroyTraffic(car.SceneObject);
        }
    }
}
