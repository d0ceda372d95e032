/*
 * Opens the two levels headless and checks their mission targets, first as built (counts,
 * components, colliders, aim points) and then in motion as the simulation steps. The level tests
 * build a LevelFixture apiece, pick mission groups by index and read components straight from the
 * scene objects. Groups start inactive, so a test that needs a live fight shows its group before
 * stepping. Points given in the level's frame go through PlacePlayer or World, which apply the
 * level's rotation. Kind sorts a group's child into the categories the mission table counts.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Traffic;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Content.Tests.Targets;

public sealed class LevelTargetTests
{
    public static TheoryData<string> Levels => new() { VelmoraLevel.SceneName, QuorixanLevel.SceneName };

    /// <summary>
    /// A row gives the level, the index into Groups, then the expected soldiers, barrels, vehicles,
    /// sharks and dragons. The first row means six direct children in mission 0: four soldiers and
    /// two barrels. Adding or removing a target in a level means changing its row.
    /// </summary>
    [Theory]
    [InlineData("VLM_GamePlay", 0, 4, 2, 0, 0, 0)]
    [InlineData("VLM_GamePlay", 1, 3, 0, 3, 0, 0)]
    [InlineData("VLM_GamePlay", 2, 0, 0, 0, 3, 0)]
    [InlineData("VLM_GamePlay", 3, 2, 0, 0, 0, 1)]
    [InlineData("VLM_GamePlay", 4, 2, 6, 0, 0, 0)]
    [InlineData("QRX_GamePlay", 0, 5, 0, 0, 0, 0)]
    [InlineData("QRX_GamePlay", 1, 0, 2, 3, 0, 0)]
    [InlineData("QRX_GamePlay", 2, 0, 0, 0, 4, 0)]
    [InlineData("QRX_GamePlay", 3, 2, 0, 0, 0, 1)]
    public void EveryMissionIsItsOwnFightOfDirectChildren(string level, int mission, int soldiers, int barrels, int vehicles, int sharks, int dragons)
    {
        using var f = new LevelFixture(level);
        var group = f.Groups[mission];

        // A mission's group has to load hidden, or its targets would be live before the mission
        // shows them.
        Assert.False(group.ActiveSelf);
        var kinds = group.Children.Select(c => Kind(c, f.Variant)).ToList();
        // Comes before the counts so that a child Kind can't place is reported as such, not as a
        // total that is off by one.
        Assert.DoesNotContain("none", kinds);
        Assert.Equal(soldiers, kinds.Count(k => k == "soldier"));
        Assert.Equal(barrels, kinds.Count(k => k == "barrel"));
        Assert.Equal(vehicles, kinds.Count(k => k == "vehicle"));
        Assert.Equal(sharks, kinds.Count(k => k == "shark"));
        Assert.Equal(dragons, kinds.Count(k => k == "dragon"));
        Assert.Equal(group.ChildCount, soldiers + barrels + vehicles + sharks + dragons);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryTaggedTargetCarriesWhatItsTagPromisesInItsOwnFamily(string level)
    {
        using var f = new LevelFixture(level);
        // Showing the groups together lets one pass of tag lookups cover the targets of all
        // missions.
        foreach (var group in f.Groups)
        {
            group.SetActive(true);
        }

        f.Game.Sim.Step();
        var v = f.Variant;
        // Pairs a tag with the components that must be found on an object wearing it, looked up
        // for the level's own variant. Enemy is worn by soldiers and by armed vehicles, so either
        // component satisfies it.
        var promised = new (string Tag, Func<SceneObject, bool> Has)[]
        {
            (Tags.Enemy, o => VariantLookup.On<EnemyShooter>(o, v) is not null || VariantLookup.On<CarDamage>(o, v) is not null),
            (Tags.Car, o => VariantLookup.On<CarDamage>(o, v) is { forEnvironment: true }),
            (Tags.Barrels, o => VariantLookup.On<Barrels>(o, v) is { InsideFire: not null }),
            (Tags.EvilShark, o => VariantLookup.On<EnemyShark>(o, v) is { path: not null } && o.GetComponent<Rigidbody>() is { isKinematic: true }),
            (Tags.AIDragon, o => VariantLookup.On<DragonHealth>(o, v) is { health: > 0f } && VariantLookup.On<DragonAI>(o, v) is not null),
            (Tags.TrafficCar, o => o.GetComponent<TrafficCar>() is { lane: not null } && VariantLookup.InChildren<EnableExpolosion>(o, v) is { Explosion: not null }),
        };
        foreach (var (tag, has) in promised)
        {
            var tagged = f.Runtime.FindAllWithTag(tag);
            // Assert.All passes on an empty list, so without this line a tag that vanished from
            // the level would go unnoticed.
            Assert.NotEmpty(tagged);
            Assert.All(tagged, o => Assert.True(has(o), tag + " on " + o.Name));
            Assert.All(tagged, o => Assert.Equal(LevelLayers.Ground, o.Layer));
        }

        // OfType drops the nulls left by Enemy objects that have CarDamage and no EnemyShooter.
        var soldiers = f.Runtime.FindAllWithTag(Tags.Enemy).Select(o => o.GetComponent<EnemyShooter>()).OfType<EnemyShooter>().ToList();
        Assert.All(soldiers, s => Assert.True(s.enemyHealth > 0f && s.maxRange is > 0f and <= SoldierModel.MaxRange && s.fireRate >= SoldierModel.FireRate && s.bulletSpawnLocation.Count >= 2 && s.healthSlider is not null && s.mainCanvas is not null));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ProjectilesHaveABodyAndAColliderLongerThanOneStepOfFlightStartingAtTheMuzzle(string level)
    {
        // Gathers the projectile templates that soldiers and bazooka dragons refer to. The groups
        // stay hidden, because the templates are inspected and not fired.
        using var f = new LevelFixture(level);
        var templates = new List<SceneObject>();
        foreach (var group in f.Groups)
        {
            foreach (var target in group.Children)
            {
                if (target.GetComponent<EnemyShooter>() is { bullet: { } bullet })
                {
                    templates.Add(bullet);
                }

                if (target.GetComponent<DragonWithBazooka>() is { bazooka: { } rocket })
                {
                    templates.Add(rocket);
                }
            }
        }

        Assert.NotEmpty(templates);
        // Shooters may refer to the same template object, so Distinct keeps it from being checked
        // again.
        foreach (var t in templates.Distinct())
        {
            var projectile = t.GetComponent<LaunchedProjectile>()!;
            var body = t.GetComponent<Rigidbody>()!;
            var capsule = t.GetComponent<CapsuleCollider>()!;
            Assert.Equal(1f, body.mass);
            Assert.False(body.useGravity);
            Assert.Equal(2, capsule.direction);
            // The capsule must outreach the distance flown in one fixed step, so that its
            // positions in successive steps overlap and a thin target can't fall between them. At
            // 50 units a second and a step of 0.02 s, for example, the height would have to exceed
            // 1.
            Assert.True(capsule.height > projectile.Speed * GameClock.FixedStep, t.Name);
            // The capsule's rear end lies at centre minus half the height, and must not reach
            // behind the projectile's origin. A height of 2 needs a centre at Z 1 or more;
            // otherwise the collider would start inside whatever stands behind the muzzle.
            Assert.True(capsule.center.Z - (capsule.height / 2f) >= 0f, t.Name);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void MuzzlesAndTheMouthSitClearOfTheirShootersBoxes(string level)
    {
        using var f = new LevelFixture(level);
        foreach (var target in f.Groups.SelectMany(g => g.Children))
        {
            var box = target.GetComponent<BoxCollider>();
            var muzzles = new List<SceneObject>();
            // Targets without these components contribute an empty list, so barrels and sharks
            // pass through with nothing to check.
            muzzles.AddRange(target.GetComponent<EnemyShooter>()?.bulletSpawnLocation ?? new List<SceneObject>());
            muzzles.AddRange(target.GetComponent<DragonWithBazooka>()?.muzzle ?? new List<SceneObject>());
            if (target.GetComponent<DragonAI>()?.DragonFire is { } fire)
            {
                muzzles.Add(fire);
            }

            foreach (var m in muzzles)
            {
                // LocalPosition is relative to the muzzle's parent, so the comparison with the box
                // relies on the muzzle being a direct child of the target. The box is required
                // just here, where a muzzle exists.
                var local = m.Transform.LocalPosition - box!.center;
                var half = box.size / 2f;
                // Being outside on one axis is enough: either side in X or Y, but on Z just in
                // front. With a box of size (1, 2, 1), an offset of (0, 0, 0.6) passes since 0.6
                // exceeds 0.5, while (0, 0, -0.6) fails.
                Assert.True(MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y || local.Z > half.Z, target.Name + " " + m.Name);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelsDragonAndItsSoundAreWhatThePauseSilencesAndResumes(string level)
    {
        using var f = new LevelFixture(level);
        var ui = f.Runtime.Find(Morphstrike.Content.Levels.Missions.LevelMissions.ManagerName)!.GetComponent<UIManager1>()!;
        // Index 3 is the dragon mission in both levels, and Single also fails if a second dragon
        // is added to it.
        var dragon = f.Groups[3].Children.Single(c => c.CompareTag(Tags.AIDragon));

        // Identity is compared, not equality of contents: the manager must hold this very dragon
        // and its own audio source, or a pause would act on something else.
        Assert.Same(dragon, ui.Dragon);
        Assert.Same(dragon.GetComponent<AudioSource>(), ui.stopAudios[LevelTargets.DragonSoundIndex]);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void SoldiersAndDragonsEngageThePlayersChestPoint(string level)
    {
        using var f = new LevelFixture(level);
        var aim = f.Player.Children.Single(c => c.Name == TargetKit.AimPointName);

        // The aim point must be the player's last child, which leaves the indices of the other
        // children as they would be without it.
        Assert.Equal(f.Player.ChildCount - 1, f.Player.Children.ToList().IndexOf(aim));
        Assert.Equal(TargetKit.AimHeight, aim.Transform.LocalPosition.Y);
        var engagers = f.Groups.SelectMany(g => g.Children).Select(c => (c.GetComponent<EnemyShooter>()?.target, c.GetComponent<DragonAI>()?.target)).ToList();
        // A target passes when its soldier or dragon component aims at the chest point. Barrels,
        // sharks and vehicles have neither component, give two nulls and pass too.
        Assert.All(engagers, e => Assert.True(e.Item1 == aim || e.Item2 == aim || (e.Item1 is null && e.Item2 is null)));
    }

    [Fact]
    public void AnAuthoredSoldiersVolleysReachAPlayerTenUnitsAway()
    {
        using var f = new LevelFixture(VelmoraLevel.SceneName);
        var group = f.Show(0);
        // A soldier that stands still keeps the ten units of distance fixed while the volley
        // flies.
        var soldier = group.Children.Select(c => c.GetComponent<EnemyShooter>()).OfType<EnemyShooter>().First(s => !s.isMoveable);
        // The rest of the group is switched off so that the health lost can come from this soldier
        // alone.
        foreach (var other in group.Children.Where(c => c != soldier.SceneObject).ToList())
        {
            other.SetActive(false);
        }

        var gm = GameManager.instance!;
        var health = gm.playerHealth;
        // Adding the group's and the soldier's local positions gives a point in the level's frame,
        // which is what PlacePlayer expects; a world position would be rotated twice.
        var at = soldier.Transform.LocalPosition + group.Transform.LocalPosition + new Vector3(0f, 0f, -10f);
        f.PlacePlayer(at);

        // The first volley comes once the game time passes the soldier's cadence, the next two cadences later.
        f.Seconds(soldier.fireRate + 0.6);
        // The loss must equal two bullets exactly, so a bullet that misses fails the test, and so
        // does an extra hit within the window.
        Assert.Equal(health - (2 * ProjectileTemplates.BulletDamage), gm.playerHealth);
    }

    [Fact]
    public void AnAuthoredMoveableSoldierWalksOnTheGroundAtOnePointOneTowardsTheChest()
    {
        using var f = new LevelFixture(VelmoraLevel.SceneName);
        var group = f.Show(0);
        var soldier = group.Children.Select(c => c.GetComponent<EnemyShooter>()).OfType<EnemyShooter>().First(s => s.isMoveable);
        // With no bullet to fire, the run measures walking alone.
        soldier.bullet = null;
        var start = soldier.Transform.Position;
        f.PlacePlayer(soldier.Transform.LocalPosition + group.Transform.LocalPosition + new Vector3(0f, 0f, -15f));
        f.Game.Sim.Step();
        // Measured after one step with the player in place, so that the first reaction isn't part
        // of the distance. The height is compared with the earlier start instead.
        var from = soldier.Transform.Position;

        f.Seconds(2);

        var moved = soldier.Transform.Position - from;
        Assert.Equal(start.Y, soldier.Transform.Position.Y, 3);
        // Two seconds at 1.1 units a second make 2.2 units, with 0.1 allowed either way.
        Assert.InRange(moved.Length(), 2.1f, 2.3f);
        Assert.Equal(SoldierModel.WalkState, soldier.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void AMissileFiredFromThePierIntoTheWaterKillsAShark()
    {
        using var f = new LevelFixture(VelmoraLevel.SceneName);
        var group = f.Show(2);
        // The missile template is borrowed from the dragon of mission 3, whose group stays hidden;
        // mission 2 supplies the shark.
        var missile = f.Groups[3].Children.Select(c => c.GetComponent<DragonWithBazooka>()).OfType<DragonWithBazooka>().Single().bazooka!;
        f.Game.Sim.Step();
        var shark = group.Children.Select(c => c.GetComponent<EnemyShark>()).OfType<EnemyShark>().First();
        var deck = f.World(new Vector3(-30f, 2.5f, 80f));
        var at = shark.Transform.Position;

        Assert.True(at.Y < CoastalLevel.SeaSurfaceY);
        // Guards the set-up: at up to 25 units, the half second below is enough for a missile
        // flying at 50 units a second. Moving the pier point or the sharks may break this before
        // the hit itself.
        Assert.InRange(Vector3.Distance(deck, at), 5f, 25f);
        f.Runtime.Spawn(missile, deck, Platform.Mathematics.Rotation.LookRotation(Vector3.Normalize(at - deck)));
        f.Seconds(0.5);

        Assert.True(shark.isDead);
        // Score is read from the saved progress, so the kill must have been stored, and rewarded
        // once.
        Assert.Equal(EnemyShark.Reward, f.Score);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ASharkTakenFromTheLevelSwimsItsLoopInOrder(string level)
    {
        using var f = new LevelFixture(level);
        var group = f.Show(2);
        f.Game.Sim.Step();
        var shark = group.Children.Select(c => c.GetComponent<EnemyShark>()).OfType<EnemyShark>().First();
        var visited = new List<int> { shark.counter };
        // Notes the waypoint index at the end of a frame when it differs from the last one noted,
        // which reduces many frames of swimming to the order of the points.
        f.Game.Sim.FrameEnded += _ =>
        {
            if (visited[^1] != shark.counter)
            {
                visited.Add(shark.counter);
            }
        };

        f.Seconds(30);

        var n = shark.points.Count;
        Assert.Equal(4, n);
        Assert.True(visited.Count >= 5, string.Join(",", visited));
        // Five entries cover the four points and the return to the first. From starting point 2
        // the expected order is 2, 3, 0, 1, 2.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => (shark.startingPoint + i) % n), visited.Take(5));
        Assert.Equal("Swim", shark.GetComponent<Animator>()!.CurrentStateName);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TrafficDrivesBothLoops(string level)
    {
        using var f = new LevelFixture(level);
        var cars = f.Runtime.FindAllWithTag(Tags.TrafficCar).Select(o => o.GetComponent<TrafficCar>()!).ToList();
        var starts = cars.Select(c => c.Transform.Position).ToList();

        f.Seconds(2);

        Assert.Equal(2, cars.Select(c => c.lane).Distinct().Count());
        Assert.Equal(2 * LevelTargets.CarsPerLane, cars.Count);
        for (var i = 0; i < cars.Count; i++)
        {
            // The distance is a straight line from the start, which a bend makes shorter than the
            // road driven, so the lower bound is looser. A car of speed 10 must end 18 to 21 units
            // away.
            Assert.InRange(Vector3.Distance(starts[i], cars[i].Transform.Position), 2f * cars[i].speed * 0.9f, 2f * cars[i].speed * 1.05f);
        }
    }

    [Theory]
    [InlineData(true, "FireMissile")]
    [InlineData(false, "EnableFire")]
    [InlineData(false, "DisableFire")]
    public void TheDragonsAttackCarriesItsWeaponsEvent(bool bazooka, string function)
    {
        // Builds the controller directly, without a level. A bazooka dragon needs the missile
        // event, a fire-breathing one both the enable and the disable event, hence its two rows.
        var controller = DragonModel.CreateController("Test", bazooka);
        var attack = controller.states.Single(s => s.name == DragonModel.AttackState).clip!;

        Assert.Contains(attack.events, e => e.function == function);
        // Compares names and order, so an added or reordered parameter fails as well.
        Assert.Equal(new[] { "fly", "attack" }, controller.parameters.Select(p => p.name));
    }

    /// <summary>
    /// The first match wins, and lookups go through the level's variant, so a component of the
    /// other variant doesn't count and the child ends up as "none".
    /// </summary>
    private static string Kind(SceneObject target, Game.Progress.GameVariant v)
    {
        if (VariantLookup.On<EnemyShooter>(target, v) is not null)
        {
            return "soldier";
        }

        if (VariantLookup.On<Barrels>(target, v) is not null)
        {
            return "barrel";
        }

        if (VariantLookup.On<EnemyShark>(target, v) is not null)
        {
            return "shark";
        }

        if (VariantLookup.On<DragonHealth>(target, v) is not null)
        {
            return "dragon";
        }

        // A vehicle carries its damage component on its first child, not on its root. One marked
        // forEnvironment is no mission target and yields "none"; the child count is tested first
        // because GetChild(0) needs a child.
        return target.ChildCount > 0 && VariantLookup.On<CarDamage>(target.GetChild(0), v) is { forEnvironment: false } ? "vehicle" : "none";
    }
}
