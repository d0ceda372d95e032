/*
 * Fires missiles at tagged targets in an Arena and checks what a hit does: kills, score, damage,
 * wrecked traffic and the push on nearby bodies. A test builds its targets, launches a copy of
 * MissileTemplate with Fire, and steps until the missile is removed or a set time has passed. The
 * tag of the struck object and the GameVariant decide the outcome, so most tests vary one or both.
 * Boxes start kinematic, so a cleared isKinematic is the sign that a blast reached them.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Traffic;

namespace Morphstrike.Game.Tests.Combat;

public sealed class MissileTests
{
    /// <summary>
    /// Six units from the origin on the -z side, level with the centre of targets placed at height
    /// 1, so shots fly along +z.
    /// </summary>
    private static readonly Vector3 Launch = new(0f, 1f, -6f);

    [Theory]
    [InlineData(GameVariant.VLM)]
    [InlineData(GameVariant.QRX)]
    public void SharkDiesOutrightAndPaysOnce(GameVariant variant)
    {
        using var arena = new Arena(variant);
        var shark = arena.Box("Shark", new Vector3(0f, 1f, 0f), Tags.EvilShark, arena.Group, 2f);
        EnemyShark component = shark.AddTwin<EnemyShark>(variant);
        var missile = arena.MissileTemplate(damage: 1f);

        arena.Fire(missile, Launch, shark.Transform.Position);
        arena.Seconds(0.3);
        // The second shot goes to the same place, half a unit higher. The score must stay at 100
        // and not reach 200, so a shark already dead pays nothing more.
        arena.Fire(missile, Launch, shark.Transform.Position + new Vector3(0f, 0.5f, 0f));
        arena.Seconds(0.3);

        // The missile's damage is just 1, so the shark's death does not depend on wearing its
        // health down.
        Assert.True(component.isDead);
        Assert.Equal(100, arena.Score);
        Assert.Equal(0, arena.OtherScore);
    }

    [Fact]
    public void MissileOnTheGroundStillBurstsPushesEveryBodyWithinFourAndIsGone()
    {
        using var arena = new Arena(GameVariant.VLM);
        var near = arena.Box("Near", new Vector3(2.5f, 0.5f, 0f));
        var edge = arena.Box("Edge", new Vector3(-3f, 0.5f, 0.5f));
        var far = arena.Box("Far", new Vector3(0f, 0.5f, 6f));
        var effect = new SceneObject("Boom");
        // The shot slopes down to the origin, where the floor's top lies at height 0. From there
        // Near is about 2.5 units away, Edge about 3 and Far 6, on either side of the reach of
        // four.
        var missile = arena.Fire(arena.MissileTemplate(effect: effect), new Vector3(0f, 3f, -0.5f), new Vector3(0f, 0f, 0f));

        arena.Game.Sim.StepUntil(() => missile.IsRemoved, 60, "the missile's impact");

        Assert.Contains(arena.Runtime.Roots, r => r.Name == "Boom");
        Assert.False(near.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(edge.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(far.GetComponent<Rigidbody>()!.isKinematic);
        // Bodies are released in the impact frame, but their speed is read a few frames later,
        // once physics has stepped with the push.
        arena.Step(3);
        Assert.True(near.GetComponent<Rigidbody>()!.Velocity.Length() > 1f);
        Assert.True(edge.GetComponent<Rigidbody>()!.Velocity.Length() > 0.1f);
        Assert.Contains(arena.Game.Log.Lines, l => l.Message == "name of other gameobject Floor");
        // By now the effect must have been removed from the scene, so bursts do not pile up.
        arena.Seconds(2.1);
        Assert.DoesNotContain(arena.Runtime.Roots, r => r.Name == "Boom");
    }

    [Theory]
    [InlineData(GameVariant.VLM, Tags.TrafficCar, true)]
    [InlineData(GameVariant.QRX, Tags.TrafficCar, true)]
    [InlineData(GameVariant.VLM, Tags.Traffic, true)]
    [InlineData(GameVariant.QRX, Tags.Traffic, false)]
    public void TrafficCarIsWreckedAtItsMarkerAndParkedInTheSameFrame(GameVariant variant, string struckTag, bool wrecked)
    {
        using var arena = new Arena(variant);
        var car = arena.Box("Car", new Vector3(0f, 1f, 0f), Tags.TrafficCar, size: 2f);
        var traffic = car.AddComponent<TrafficCar>();
        var marker = arena.Box("Cabin", new Vector3(0f, 2.5f, -0.5f), Tags.Traffic, car);
        var explosion = new SceneObject("Car Explosion");
        EnableExpolosion blast = marker.AddTwin<EnableExpolosion>(variant);
        blast.Explosion = explosion;
        var neighbour = arena.Box("Crate", new Vector3(2.5f, 0.5f, -1.5f));
        // The marker fills heights 2 to 3 above the car's 0 to 2. Aiming at 2.5 strikes the marker
        // first, and aiming at 0.5 passes well below it and strikes the car.
        var aim = struckTag == Tags.Traffic ? marker.Transform.Position : new Vector3(0f, 0.5f, 0f);

        var missile = arena.Fire(arena.MissileTemplate(), new Vector3(aim.X, aim.Y, -6f), aim);
        arena.Game.Sim.StepUntil(() => missile.IsRemoved, 60, "the missile's impact");

        var exploded = arena.Runtime.Roots.Any(r => r.Name == "Car Explosion");
        Assert.Equal(wrecked, exploded);
        Assert.Equal(wrecked, traffic.crashed);
        // No step runs between the impact and this check, so a car parked one frame later would
        // fail.
        Assert.Equal(wrecked, car.Transform.Position == TrafficCar.ParkedPosition);
        // The crate is thrown in all four cases, including the one that spares the car: the burst
        // does not depend on the car being wrecked.
        Assert.False(neighbour.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void ParkedCarStaysFrozenAtTheParkingPlace()
    {
        using var arena = new Arena(GameVariant.VLM);
        var car = arena.Box("Car", new Vector3(0f, 1f, 0f), Tags.TrafficCar, size: 2f);
        var traffic = car.AddComponent<TrafficCar>();
        var marker = car.AddComponent<VLM_EnableExpolosion>();
        marker.Explosion = new SceneObject("Car Explosion");
        var missile = arena.Fire(arena.MissileTemplate(), Launch, car.Transform.Position);
        arena.Game.Sim.StepUntil(() => missile.IsRemoved, 60, "the missile's impact");

        // The car was within its own blast. A second of simulation would show any push or fall
        // that parking had failed to stop.
        arena.Seconds(1);

        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(traffic.IsParked);
        Assert.True(body.isKinematic);
        Assert.False(body.useGravity);
        Assert.Equal(TrafficCar.ParkedPosition, car.Transform.Position);
    }

    [Theory]
    [InlineData(GameVariant.VLM, 50f)]
    [InlineData(GameVariant.QRX, 100f)]
    public void CivilianIsHurtOnlyInVelmora(GameVariant variant, float healthAfter)
    {
        using var arena = new Arena(variant);
        var civilian = arena.Box("Civilian", new Vector3(0f, 1f, 0f), Tags.Civilian, size: 1.5f);
        // Both cases use the same civilian component, so the difference in health comes from the
        // missile's family. VLM takes 50 from 100, not the template's damage of 10, and QRX takes
        // nothing.
        var ai = civilian.AddComponent<VLM_CiviliansAI>();
        var crate = arena.Box("Crate", new Vector3(2f, 0.5f, -1f));

        var missile = arena.Fire(arena.MissileTemplate(), Launch, civilian.Transform.Position);
        arena.Game.Sim.StepUntil(() => missile.IsRemoved, 60, "the missile's impact");

        Assert.Equal(healthAfter, ai.health);
        Assert.False(crate.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Theory]
    [InlineData(Tags.Enemy, 140f)]
    [InlineData(Tags.Player, Arena.PlayerHealth - 10f)]
    [InlineData(Tags.Car, 10f)]
    [InlineData(Tags.AIDragon, 90f)]
    [InlineData("Untagged", -1f)]
    public void MissileDealsItsDamageToTheEntryPointOfTheTag(string tag, float expected)
    {
        using var arena = new Arena(GameVariant.QRX);
        var target = tag == Tags.Player ? arena.Player : arena.Box("Target", new Vector3(0f, 1f, 0f), tag, arena.Group, 2f);
        // The target carries all three health components whatever its tag, so the tag alone
        // selects which one loses the 10 points: 150 to 140 for the soldier, 20 to 10 for the car,
        // 100 to 90 for the dragon.
        var soldier = target.AddComponent<QRX_EnemyShooter>();
        soldier.maxRange = 0f;
        var car = target.AddComponent<QRX_CarDamage>();
        var dragon = target.AddComponent<QRX_DragonHealth>();
        // The player's position is at his feet, so the aim is raised by 2 to the middle of his
        // 4-unit capsule.
        var aim = tag == Tags.Player ? Arena.FarAway + new Vector3(0f, 2f, 0f) : target.Transform.Position;

        var missile = arena.Fire(arena.MissileTemplate(), aim - new Vector3(0f, 0f, 6f), aim);
        arena.Game.Sim.StepUntil(() => missile.IsRemoved, 60, "the missile's impact");

        float? actual = tag switch
        {
            Tags.Enemy => soldier.enemyHealth,
            Tags.Player => arena.Manager.playerHealth,
            Tags.Car => car.health,
            Tags.AIDragon => dragon.health,
            _ => null,
        };
        // Null marks a tag without an entry point. All four healths must then keep their starting
        // values, and the -1 in the test data is not compared.
        if (actual is null)
        {
            Assert.Equal((150f, 20f, 100f, Arena.PlayerHealth), (soldier.enemyHealth, car.health, dragon.health, arena.Manager.playerHealth));
        }
        else
        {
            Assert.Equal(expected, actual.Value);
        }
    }
}
