/*
 * Checks how much health particle streams take from the player, a dragon and a soldier, and where
 * a gun puts its hit effect. Each test builds its own Arena, aims streams from z = -6 at a target
 * near the origin, steps the simulation and compares the health left. A step is a sixtieth of a
 * second, so the half-second lock of an emitter spans 30 steps, and the step counts fall clearly
 * on one side of it.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Tests.Combat;

public sealed class ParticleGunTests
{
    [Fact]
    public void PlayerInTwoStreamsLosesEachDamageOncePerHalfSecondPerEmitter()
    {
        using var arena = new Arena(GameVariant.VLM);
        arena.Player.Transform.Position = Vector3.Zero;
        arena.Stream<VLM_BulletScript>(new Vector3(-0.2f, 2f, -6f), 3f);
        arena.Stream<VLM_BulletScript>(new Vector3(0.2f, 2.5f, -6f), 5f);

        arena.Game.Sim.StepUntil(() => arena.Manager.playerHealth < Arena.PlayerHealth, 120, "the first particle hit");
        // Two more steps let the other stream land as well, so that the loss of 8 holds both the 3
        // and the 5.
        arena.Step(2);
        Assert.Equal(Arena.PlayerHealth - 8f, arena.Manager.playerHealth);

        // Both streams keep striking every physics step, but each emitter is locked for 0.5 s.
        arena.Step(26);
        Assert.Equal(Arena.PlayerHealth - 8f, arena.Manager.playerHealth);
        // Now 34 steps have passed since the first hit: beyond one lock of 30 but short of 60, so
        // each emitter has struck exactly twice.
        arena.Step(6);
        Assert.Equal(Arena.PlayerHealth - 16f, arena.Manager.playerHealth);
        Assert.Contains(arena.Game.Log.Lines, l => l.Message == "coming to attack player");
    }

    [Fact]
    public void DragonLosesTwentyPerHalfSecondWhateverTheGunDamageAndDragonFireSparesIt()
    {
        using var arena = new Arena(GameVariant.QRX);
        var dragon = arena.Box("Dragon", new Vector3(0f, 2f, 0f), Tags.AIDragon, size: 2f);
        var health = dragon.AddComponent<QRX_DragonHealth>();
        health.health = 1000f;
        arena.Stream<QRX_BulletScript>(new Vector3(0f, 2f, -6f), 4f);
        var breath = arena.Stream<QRX_BulletScript>(new Vector3(0.3f, 2.2f, -6f), 3f);
        // If this stream counted too, the first reading would already be below 980.
        breath.isDragon = true;

        arena.Game.Sim.StepUntil(() => health.health < 1000f, 120, "the first hit on the dragon");
        arena.Step(2);
        Assert.Equal(980f, health.health);
        arena.Step(26);
        Assert.Equal(980f, health.health);
        arena.Step(6);
        Assert.Equal(960f, health.health);
    }

    [Fact]
    public void DragonFireStillHurtsThePlayer()
    {
        using var arena = new Arena(GameVariant.VLM);
        arena.Player.Transform.Position = Vector3.Zero;
        var breath = arena.Stream<VLM_BulletScript>(new Vector3(0f, 2f, -6f), 3f);
        breath.isDragon = true;

        // The window is as long as the lock and the particles must travel first, so just one hit
        // of 3 fits in.
        arena.Seconds(0.5);

        Assert.Equal(Arena.PlayerHealth - 3f, arena.Manager.playerHealth);
    }

    [Fact]
    public void SoldierTakesEveryReportedHitWithoutLockout()
    {
        using var arena = new Arena(GameVariant.VLM);
        arena.Player.SetActive(false);
        var soldier = arena.Box("Soldier", new Vector3(0f, 1f, 0f), Tags.Enemy, arena.Group, 2f);
        var shooter = soldier.AddComponent<VLM_EnemyShooter>();
        shooter.enemyHealth = 10000f;
        shooter.maxRange = 0f;
        var gun = arena.Stream<VLM_BulletScript>(new Vector3(0f, 1f, -6f), 2f);
        var steps = 0L;
        var hitSteps = 0;
        arena.Game.Sim.StepUntil(() => shooter.enemyHealth < 10000f, 120, "the first hit on the soldier");
        for (var i = 0; i < 30; i++)
        {
            // A frame need not hold exactly one physics step, so the clock tells how many ran.
            // Hits are the health lost divided by the damage: 4 lost at 2 each is 2 hits.
            var before = arena.Runtime.Clock.StepCount;
            var health = shooter.enemyHealth;
            arena.Step();
            steps += arena.Runtime.Clock.StepCount - before;
            hitSteps += (int)Math.Round((health - shooter.enemyHealth) / gun.damage);
        }

        Assert.Equal(steps, hitSteps);
    }

    [Fact]
    public void HitEffectIsMovedToTheHitAndReplayed()
    {
        using var arena = new Arena(GameVariant.VLM);
        arena.Player.SetActive(false);
        arena.Box("Wall", new Vector3(0f, 2f, 0f), size: 2f);
        var effect = arena.Add("Sparks", new Vector3(50f, 50f, 50f));
        var sparks = effect.AddComponent<Platform.Effects.ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.looping = false;
        // Stopped first, so that IsPlaying turns true only through the gun.
        sparks.Stop(true);
        var gun = arena.Stream<VLM_BulletScript>(new Vector3(0f, 2f, -6f), 2f);
        gun.hitEffect = effect;

        arena.Game.Sim.StepUntil(() => sparks.IsPlaying, 120, "the spark replay");

        // The wall is 2 deep around z = 0, which puts its near face at -1.
        Assert.InRange(effect.Transform.Position.Z, -1.3f, -0.7f);
        Assert.Single(arena.Runtime.Roots, r => r.Name == "Sparks");
    }
}
