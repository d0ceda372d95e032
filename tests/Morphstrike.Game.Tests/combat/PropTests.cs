/*
 * Exercises the things that get hit or driven: bullets, barrels, cars and the engine sound. A test
 * builds an Arena, calls the damage method or lets a bullet fly, then checks what changes at once
 * and what follows after a delay. Delayed work is seen through the scheduler, either by its
 * pending count or by asking the manager whether a named job is booked. BulletTemplate and Car
 * build the shared objects, and their templates stay outside the scene until something spawns
 * them.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Tests.Combat;

public sealed class PropTests
{
    [Fact]
    public void BulletEndsOnItsFirstTriggerContactAndHurtsOnlyThePlayer()
    {
        using var arena = new Arena(GameVariant.VLM);
        var marker = arena.Add("Waypoint", new Vector3(0f, 1f, 0f));
        marker.Tag = Tags.Waypoint;
        marker.AddComponent<BoxCollider>().Configure(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(4f, 4f, 0.2f);
        });
        var template = BulletTemplate();

        var first = arena.Runtime.Spawn(template, new Vector3(0f, 1f, -6f), Quaternion.Identity);
        arena.Game.Sim.StepUntil(() => first.IsRemoved, 30, "the bullet's end at the marker");
        // The bullet is 1.8 long, so its tip meets the marker's face at z = -0.1 when its centre
        // is at about -1.0. The range leaves room for the distance covered in a step.
        Assert.InRange(first.Transform.Position.Z, -2f, 1f);

        var soldier = arena.Box("Soldier", new Vector3(6f, 1f, 0f), Tags.Enemy, size: 1f);
        var shooter = soldier.AddComponent<VLM_EnemyShooter>();
        shooter.maxRange = 0f;
        var second = arena.Runtime.Spawn(template, new Vector3(6f, 1f, -6f), Quaternion.Identity);
        arena.Game.Sim.StepUntil(() => second.IsRemoved, 30, "the bullet's end at the soldier");
        // 150 is the health a soldier starts with, so the bullet ended here without taking its 4.
        Assert.Equal(150f, shooter.enemyHealth);

        var third = arena.Runtime.Spawn(template, Arena.FarAway + new Vector3(0f, 2f, -10f), Quaternion.Identity);
        arena.Game.Sim.StepUntil(() => third.IsRemoved, 30, "the bullet's end at the player");
        Assert.Equal(Arena.PlayerHealth - 4f, arena.Manager.playerHealth);
    }

    [Fact]
    public void BarrelGoesAfterThreeSecondsWithItsFireAndTheCheckRunsAt4Point1()
    {
        using var arena = new Arena(GameVariant.QRX);
        var barrel = arena.Box("Barrel", new Vector3(0f, 0.6f, 0f), Tags.Barrels, arena.Group);
        var fire = arena.Add("Fire", new Vector3(0f, 1f, 0f), barrel);
        fire.SetActive(false);
        var piece = arena.Box("Lid", new Vector3(0f, 1.3f, 0f), parent: barrel, size: 0.3f);
        var component = barrel.AddComponent<QRX_Barrels>();
        component.InsideFire = fire;
        arena.Step();

        // This calls the barrel component's own method. The three checks below run without a step
        // in between, so the fire and the loosened bodies must change within the call itself.
        component.Destroy();
        var blowUp = arena.Time;
        Assert.True(fire.ActiveSelf);
        Assert.False(piece.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(barrel.GetComponent<Rigidbody>()!.isKinematic);

        arena.Game.Sim.StepUntil(() => barrel.IsRemoved, 400, "the barrel's removal");
        // The slack around 3 s is about two frames of a sixtieth each, as removal can only be seen
        // at the end of a step.
        Assert.InRange(arena.Time - blowUp, 2.99f, 3.03f);
        Assert.True(fire.IsRemoved);
        // The mission check comes 1.1 s after the barrel is gone, so it must not depend on the
        // barrel still existing.
        arena.Game.Sim.StepUntil(() => arena.Manager.IsScheduled(nameof(arena.Manager.WinDelay)), 400, "the mission check");
        Assert.InRange(arena.Time - blowUp, 4.09f, 4.13f);
    }

    [Theory]
    [InlineData(8f, 2, false)]
    [InlineData(8f, 3, true)]
    [InlineData(10f, 1, false)]
    [InlineData(150f, 1, true)]
    public void CarOfTwentyHealthIsDestroyedOnlyWhenItRunsOut(float damage, int hits, bool destroyed)
    {
        using var arena = new Arena(GameVariant.VLM);
        var (root, car) = Car(arena, Tags.Car);
        for (var i = 0; i < hits; i++)
        {
            car.ReduceCarHealth(damage);
        }

        Assert.Equal(destroyed, car.dead);
        Assert.Equal(destroyed, root.Parent is null);
        Assert.Equal(destroyed ? 100 : 0, arena.Score);
        // The blast template is not itself a root, so a root of this name must be a spawned copy.
        Assert.Equal(destroyed, arena.Runtime.Roots.Any(r => r.Name == "Car Blast"));
    }

    [Fact]
    public void WreckLeavesItsGroupAtOnceStaysForAMomentAndTheEnemyDoubleReportGivesOneCheck()
    {
        using var arena = new Arena(GameVariant.QRX);
        var (root, car) = Car(arena, Tags.Enemy);
        arena.Step();
        // Taken before the hit, so that jobs left from the setup do not count in the difference.
        var pending = arena.Runtime.Scheduler.PendingCount;

        car.ReduceCarHealth(150f);

        Assert.Equal(0, arena.Group.ChildCount);
        Assert.Equal(100, arena.Score);
        Assert.Equal(0, arena.OtherScore);
        Assert.True(car.ShowupText!.ActiveSelf);
        Assert.Equal(car.destoryedMaterial, car.carMesh[0].material);
        // Two new jobs are expected in total; a mission check booked twice would raise the number.
        Assert.Equal(pending + 2, arena.Runtime.Scheduler.PendingCount);
        // These readings place the removal of the body between 1.5 and 1.7 s, and the next stage
        // of the mission check no later than 2.1 s.
        arena.Seconds(1.5);
        Assert.False(car.SceneObject.IsRemoved);
        Assert.False(car.ShowupText.ActiveSelf);
        arena.Seconds(0.2);
        Assert.True(car.SceneObject.IsRemoved);
        arena.Seconds(0.4);
        Assert.True(arena.Manager.IsScheduled(nameof(arena.Manager.WinDelay)));
        Assert.Null(root.Parent);
    }

    [Fact]
    public void SceneryCarPaysNothingButStillAsksForTheCheck()
    {
        using var arena = new Arena(GameVariant.VLM);
        var (_, car) = Car(arena, Tags.Car);
        car.forEnvironment = true;

        // Exactly 20 takes the health to zero, which is already enough to destroy the car.
        car.ReduceCarHealth(20f);

        Assert.Equal(0, arena.Score);
        Assert.False(car.ShowupText!.ActiveSelf);
        Assert.True(arena.Manager.IsScheduled(nameof(arena.Manager.checkAfterWait)));
        Assert.Contains(arena.Runtime.Roots, r => r.Name == "Car Blast");
    }

    [Theory]
    [InlineData(0f, true, 1f)]
    [InlineData(2f, true, 1f)]
    [InlineData(10f, false, 1.3f)]
    [InlineData(20f, false, 1.6f)]
    public void EngineSoundFollowsTheSpeed(float speed, bool idle, float pitch)
    {
        using var arena = new Arena(GameVariant.VLM, floor: false);
        var car = arena.Add("Car", Vector3.Zero);
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent<Rigidbody>();
        // Without gravity the speed stays what the test sets; falling would add to it and shift
        // the pitch.
        body.useGravity = false;
        var idleSound = arena.Add("Idle", Vector3.Zero, car);
        var source = car.AddComponent<AudioSource>();
        var sound = car.AddComponent<VLM_CarSound>();
        sound.rb = body;
        sound.idleAudio = idleSound;
        arena.Step();

        body.Velocity = new Vector3(0f, 0f, speed);
        arena.Step();

        Assert.Equal(idle, idleSound.ActiveSelf);
        Assert.Equal(idle, source.mute);
        Assert.Equal(pitch, source.pitch, 3);
    }

    private static SceneObject BulletTemplate()
    {
        var t = new SceneObject("Bullet");
        t.AddComponent<BoxCollider>().Configure(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(0.15f, 0.15f, 1.8f);
        });
        t.AddComponent<Rigidbody>().useGravity = false;
        t.AddComponent<VLM_MoverBullet>().Configure(b => b.damage = 4f);
        return t;
    }

    private static (SceneObject Root, CarDamage Car) Car(Arena arena, string tag)
    {
        // The body with the damage component hangs below this root. On destruction the root leaves
        // the group while the body is removed later, so callers need both.
        var root = arena.Add("Car Root", new Vector3(0f, 0f, 0f), arena.Group);
        var body = arena.Box("Car Body", new Vector3(0f, 0.8f, 0f), tag, root, 1.6f);
        var text = arena.Add("+100", new Vector3(0f, 3f, 0f), body);
        // Hidden at the start, so that a test can tell whether the hit switched it on.
        text.SetActive(false);
        var renderer = body.AddComponent<Platform.Rendering.MeshRenderer>();
        CarDamage car = body.AddTwin<CarDamage>(arena.Variant);
        car.ShowupText = text;
        car.blast = new SceneObject("Car Blast");
        car.carMesh.Add(renderer);
        car.destoryedMaterial = new Platform.Rendering.Material { color = new Platform.Mathematics.Color(0.1f, 0.1f, 0.1f) };
        arena.Step();
        return (root, car);
    }
}
