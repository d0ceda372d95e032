/*
 * Covers the shark, the dragon and the dragon's missile volley. Each test places the creature in
 * an Arena, steps or seconds pass, and the test reads position, counter, score, scheduled jobs or
 * animator triggers. The Dragon helper aims the AI at the arena's player, so distances in the
 * tests are offsets from the player's position. Its animator has no transitions, so a trigger once
 * fired stays set until a test resets it.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Tests.Combat;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;

namespace Morphstrike.Game.Tests.Enemies;

public sealed class SeaAndAirTests
{
    [Fact]
    public void SharkSwimsItsWaypointsInALoopFromItsStartingPoint()
    {
        using var arena = new Arena(GameVariant.VLM);
        var path = arena.Add("Path", Vector3.Zero);
        var corners = new[] { new Vector3(-3f, 1f, -3f), new Vector3(3f, 1f, -3f), new Vector3(3f, 1f, 3f), new Vector3(-3f, 1f, 3f) };
        foreach (var c in corners)
        {
            var point = arena.Add("Waypoint", c, path);
            point.Tag = Tags.Waypoint;
            point.AddComponent<BoxCollider>().Configure(b =>
            {
                b.isTrigger = true;
                b.size = new Vector3(0.6f);
            });
        }

        var shark = arena.Box("Shark", new Vector3(0f, 1f, 0f), Tags.EvilShark, arena.Group, 0.5f);
        var component = shark.AddComponent<VLM_EnemyShark>();
        component.path = path;
        // An index into the path's children: the shark heads for (3, 1, 3) first, and after index
        // 3 it wraps to 0.
        component.startingPoint = 2;
        var visited = new List<int>();
        // Notes the counter only when it differs from the last one seen, so the list holds the
        // order of targets and not one entry per frame.
        arena.Game.Sim.FrameEnded += _ =>
        {
            if (visited.Count == 0 || visited[^1] != component.counter)
            {
                visited.Add(component.counter);
            }
        };

        arena.Seconds(22);

        Assert.Equal(new[] { 2, 3, 0, 1, 2 }, visited.Take(5));
    }

    [Theory]
    [InlineData(GameVariant.VLM, true)]
    [InlineData(GameVariant.QRX, false)]
    public void SharkDeathHidesTheMapItemOnlyInVelmoraAndIsGoneAfterOnePointFive(GameVariant variant, bool hidden)
    {
        using var arena = new Arena(variant);
        var shark = arena.Box("Shark", new Vector3(0f, 1f, 0f), Tags.EvilShark, arena.Group);
        var item = shark.AddComponent<MinimapItem>();
        EnemyShark component = shark.AddTwin<EnemyShark>(variant);
        arena.Step();

        component.Death();
        // A second report after the death must add nothing, so the score stays at 100.
        component.GetDamage();

        Assert.Equal(hidden, item.Hidden);
        Assert.Equal(100, arena.Score);
        Assert.True(arena.Manager.IsScheduled(nameof(arena.Manager.checkAfterWait)));
        // Readings at 1.45 and 1.55 s enclose the removal at 1.5 s.
        arena.Seconds(1.45);
        Assert.False(shark.IsRemoved);
        arena.Seconds(0.1);
        Assert.True(shark.IsRemoved);
    }

    [Theory]
    [InlineData(20f, false)]
    [InlineData(19.9f, true)]
    public void DragonWakesOnlyBelowTwentyAndThenFliesAtTwoUnitsPerSecond(float distance, bool wakes)
    {
        using var arena = new Arena(GameVariant.VLM);
        var (dragon, ai, animator) = Dragon(arena, arena.Player.Transform.Position + new Vector3(0f, 0f, -distance));
        var start = dragon.Transform.Position;

        arena.Seconds(1);

        Assert.Equal(wakes, ai.isInRange);
        // One of the 60 frames passes without movement, which leaves 2 * 59 / 60 = 1.97 units.
        // From 19.9 that still ends well outside the attack distance of 9, so "attack" stays
        // unset.
        var expected = wakes ? 2f * (59f / 60f) : 0f;
        Assert.Equal(expected, Vector3.Distance(start, dragon.Transform.Position), 2);
        Assert.Equal(wakes, animator.IsTriggerSet("fly"));
        Assert.False(animator.IsTriggerSet("attack"));
    }

    [Fact]
    public void DragonAttacksInPlaceWithinNineAndFreezesWhileTheTargetIsHidden()
    {
        using var arena = new Arena(GameVariant.QRX);
        var (dragon, ai, animator) = Dragon(arena, arena.Player.Transform.Position + new Vector3(0f, 0f, -8.5f));
        // Two frames let the dragon notice the player before its resting position is recorded.
        arena.Step(2);
        var at = dragon.Transform.Position;
        arena.Seconds(1);
        Assert.True(ai.isInRange);
        Assert.Equal(at, dragon.Transform.Position);
        Assert.True(animator.IsTriggerSet("attack"));

        // The gap becomes 18.5, beyond the attack distance, so an awake dragon would fly after the
        // player. Staying put is then due to the hidden target alone.
        arena.Player.Transform.Position += new Vector3(0f, 0f, 10f);
        arena.Player.SetActive(false);
        // Both triggers are cleared by hand because nothing in the controller consumes them, and
        // the one from before would spoil the check.
        animator.ResetTrigger("attack");
        animator.ResetTrigger("fly");
        arena.Seconds(1);
        Assert.Equal(at, dragon.Transform.Position);
        Assert.False(animator.IsTriggerSet("fly") || animator.IsTriggerSet("attack"));

        arena.Player.SetActive(true);
        arena.Step(2);
        Assert.NotEqual(at, dragon.Transform.Position);
    }

    [Fact]
    public void TwoKillingHitsInOneFramePayOnceAndTheDragonIsGoneAtTheFrameEnd()
    {
        using var arena = new Arena(GameVariant.QRX);
        var (dragon, _, _) = Dragon(arena, new Vector3(0f, 5f, 0f));
        var health = dragon.AddComponent<QRX_DragonHealth>();
        var bar = arena.Add("Bar", Vector3.Zero).AddComponent<Platform.UI.Image>();
        health.healthbar = bar;
        var item = dragon.AddComponent<MinimapItem>();
        var pending = arena.Runtime.Scheduler.PendingCount;

        health.GetDamage(20f);
        // 20 taken from 100 leaves 80, shown on the bar as 0.8.
        Assert.Equal(0.8f, bar.FillAmount, 4);
        health.GetDamage(150f);
        // No step lies between the two killing hits, so the dragon still exists for the second
        // one. Only a guard in the health component can keep the score at 100 and the new jobs at
        // one.
        health.GetDamage(150f);

        Assert.Equal(100, arena.Score);
        Assert.True(item.Hidden);
        Assert.False(dragon.IsRemoved);
        Assert.Equal(pending + 1, arena.Runtime.Scheduler.PendingCount);
        arena.Step();
        Assert.True(dragon.IsRemoved);
    }

    [Fact]
    public void BazookaVolleyLeavesEveryMuzzleAndNeverHitsItsDragon()
    {
        using var arena = new Arena(GameVariant.VLM);
        var (dragon, _, _) = Dragon(arena, new Vector3(0f, 6f, 0f));
        var health = dragon.AddComponent<VLM_DragonHealth>();
        var bazooka = dragon.AddComponent<VLM_DragonWithBazooka>();
        for (var i = 0; i < 2; i++)
        {
            var muzzle = arena.Add("Muzzle", Vector3.Zero, dragon);
            // The dragon's box reaches 1 unit from its centre, so these points lie outside it, one
            // on each side and ahead.
            muzzle.Transform.LocalPosition = new Vector3(i == 0 ? -1.6f : 1.6f, 0f, 2.5f);
            bazooka.muzzle.Add(muzzle);
        }

        bazooka.bazooka = arena.MissileTemplate(damage: 8f);
        arena.Step();

        bazooka.FireMissile();
        // Two roots mean one missile per muzzle; the template itself is not in the scene.
        Assert.Equal(2, arena.Runtime.Roots.Count(r => r.Name == "Missile"));
        arena.Seconds(1);

        // A missile that struck its own dragon would have cost 8 of the 100.
        Assert.Equal(100f, health.health);
    }

    private static (SceneObject Dragon, DragonAI Ai, Animator Animator) Dragon(Arena arena, Vector3 position)
    {
        var dragon = arena.Box("Dragon", position, Tags.AIDragon, arena.Group, 2f);
        var animator = dragon.AddComponent<Animator>();
        animator.controller = DragonController();
        // AddTwin takes the arena's variant, so one helper serves tests of both families through
        // the shared base type.
        DragonAI ai = dragon.AddTwin<DragonAI>(arena.Variant);
        ai.target = arena.Player;
        return (dragon, ai, animator);
    }

    private static AnimatorController DragonController()
    {
        // Triggers only, no transitions: they stay set once fired, so a test can see which one was.
        var c = new AnimatorController().AddTrigger("fly").AddTrigger("attack");
        c.AddState("Idle", null);
        return c;
    }
}
