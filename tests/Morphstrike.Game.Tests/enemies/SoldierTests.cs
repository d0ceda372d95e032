/*
 * Checks when a soldier engages, how it walks, how its volleys are timed and what its death sets
 * off. The Soldier helper builds a soldier with two muzzles, a bullet template and the player's
 * chest as its target, and each test sets the distance and range. The range is given as a squared
 * distance, so 900 means 30 units and 0 keeps the soldier passive. Bullets are found by name among
 * the arena's roots, at the end of each frame.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Tests.Combat;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Tests.Enemies;

public sealed class SoldierTests
{
    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(20f, false)]
    public void RangeIsComparedWithTheSquaredDistance(float distance, bool engaged)
    {
        using var arena = new Arena(GameVariant.VLM);
        var soldier = Soldier(arena, arena.Player.Transform.Position + new Vector3(0f, 0f, -distance), 400f);
        var fired = false;
        // The flag keeps its value once set, since a bullet may be gone again before the test
        // ends.
        arena.Game.Sim.FrameEnded += _ => fired |= arena.Runtime.Roots.Any(r => r.Name == "Bullet");
        arena.Seconds(1.2);

        Assert.Equal(engaged, fired);
        // The helper turns the soldier to 90 degrees, so a yaw of 0 shows it has turned to the
        // player and 90 that it has not reacted.
        Assert.Equal(engaged ? 0f : 90f, soldier.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void MoveableSoldierWalksAtOnePointOneUntilFiveUnitsAway()
    {
        using var arena = new Arena(GameVariant.VLM);
        var soldier = Soldier(arena, arena.Player.Transform.Position + new Vector3(0f, 0f, -8f), 900f);
        soldier.isMoveable = true;
        // Without a bullet no volley can hurt the player while only the walking is measured.
        soldier.bullet = null;
        var start = soldier.Transform.Position;

        arena.Seconds(1);
        Assert.Equal(1.1f, Vector3.Distance(start, soldier.Transform.Position), 2);

        arena.Seconds(4);
        var gap = Vector3.Distance(arena.Chest.Transform.Position, soldier.Transform.Position);
        // Closing 3 units at 1.1 a second takes about 2.7 s, so it has stopped by now. One frame's
        // stride is about 0.018, which is how far below 5 it may end.
        Assert.InRange(gap, 4.97f, 5.0f);
        arena.Seconds(1);
        Assert.Equal(gap, Vector3.Distance(arena.Chest.Transform.Position, soldier.Transform.Position), 4);
    }

    [Fact]
    public void VolleysOfTwoComeJustOverTwoFireRatesApart()
    {
        using var arena = new Arena(GameVariant.QRX);
        var soldier = Soldier(arena, arena.Player.Transform.Position + new Vector3(0f, 0f, -10f), 900f);
        var volleys = new List<(float Time, int Bullets)>();
        arena.Game.Sim.FrameEnded += _ =>
        {
            // Muzzles sit 0.9 ahead of the soldier, so a bullet within 1.5 has only just left.
            var fresh = arena.Runtime.Roots.Count(r => r.Name == "Bullet" && r.Transform.Position.Z < soldier.Transform.Position.Z + 1.5f);
            // A volley may stay within that distance for several frames; the half-second gap keeps
            // it from being counted again.
            if (fresh > 0 && (volleys.Count == 0 || arena.Time - volleys[^1].Time > 0.5f))
            {
                volleys.Add((arena.Time, fresh));
            }
        };

        // Volleys fall at roughly 1, 3, 5 and 7 s, so 7.1 s holds four.
        arena.Seconds(7.1);

        Assert.Equal(4, volleys.Count);
        Assert.All(volleys, v => Assert.Equal(2, v.Bullets));
        Assert.InRange(volleys[1].Time - volleys[0].Time, 2.0f, 2.05f);
        Assert.InRange(volleys[2].Time - volleys[1].Time, 2.0f, 2.05f);
        Assert.InRange(volleys[0].Time, 1.0f, 1.05f);
    }

    [Fact]
    public void VolleysReachAPlayerTenUnitsAway()
    {
        using var arena = new Arena(GameVariant.VLM);
        Soldier(arena, arena.Player.Transform.Position + new Vector3(0f, 0f, -10f), 900f);

        arena.Seconds(1.5);

        // One volley has arrived, two bullets of 4 each.
        Assert.Equal(Arena.PlayerHealth - 8f, arena.Manager.playerHealth);
    }

    [Theory]
    [InlineData(GameVariant.VLM)]
    [InlineData(GameVariant.QRX)]
    public void DiesOncePayingItsScoreToTheFamilyKeyAndLeavesItsGroup(GameVariant variant)
    {
        using var arena = new Arena(variant);
        var soldier = Soldier(arena, new Vector3(0f, 0f, 0f), 0f);
        var blast = new SceneObject("Soldier Blast");
        soldier.blast = blast;

        // From 150 health this leaves 50; the next hit reaches exactly zero and kills, and the
        // third finds a dead soldier and must not pay again.
        soldier.ReduceEnemyHealth(100f);
        Assert.False(soldier.dead);
        soldier.ReduceEnemyHealth(50f);
        soldier.ReduceEnemyHealth(150f);

        Assert.True(soldier.dead);
        Assert.Equal(100, arena.Score);
        Assert.Equal(0, arena.OtherScore);
        Assert.Equal(0, arena.Group.ChildCount);
        Assert.Single(arena.Runtime.Roots, r => r.Name == "Soldier Blast");
        Assert.True(soldier.ShowupText!.ActiveSelf);
        Assert.False(soldier.mainCanvas!.ActiveSelf);
        Assert.True(arena.Manager.IsScheduled(nameof(arena.Manager.checkAfterWait)));
        // The body is gone by 2.05 s, and by 2.15 s the first check has led to the booking of the
        // next one.
        arena.Seconds(2.05);
        Assert.True(soldier.SceneObject.IsRemoved);
        arena.Seconds(0.1);
        Assert.True(arena.Manager.IsScheduled(nameof(arena.Manager.WinDelay)));
    }

    private static EnemyShooter Soldier(Arena arena, Vector3 position, float maxRange)
    {
        var obj = arena.Box("Soldier", position + new Vector3(0f, 0.9f, 0f), Tags.Enemy, arena.Group, 0.8f);
        obj.Transform.Rotation = Platform.Mathematics.Rotation.Euler(0f, 90f, 0f);
        var canvas = arena.Add("Health Canvas", obj.Transform.Position + new Vector3(0f, 1.2f, 0f), obj);
        var text = arena.Add("+100", obj.Transform.Position + new Vector3(0f, 2f, 0f), obj);
        text.SetActive(false);
        EnemyShooter soldier = obj.AddTwin<EnemyShooter>(arena.Variant);
        soldier.maxRange = maxRange;
        soldier.target = arena.Chest;
        soldier.mainCanvas = canvas;
        soldier.ShowupText = text;
        for (var i = 0; i < 2; i++)
        {
            var muzzle = arena.Add("Muzzle " + i, Vector3.Zero, obj);
            // Two muzzles, one on each side, make every volley two bullets.
            muzzle.Transform.LocalPosition = new Vector3(i == 0 ? -0.25f : 0.25f, 0.5f, 0.9f);
            soldier.bulletSpawnLocation.Add(muzzle);
        }

        // Created outside the arena, so that only fired copies count as roots named "Bullet".
        var bullet = new SceneObject("Bullet");
        bullet.AddComponent<BoxCollider>().Configure(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(0.15f, 0.15f, 1.8f);
        });
        bullet.AddComponent<Rigidbody>();
        MoverBullet mover = bullet.AddTwin<MoverBullet>(arena.Variant);
        mover.damage = 4f;
        soldier.bullet = bullet;
        return soldier;
    }
}
