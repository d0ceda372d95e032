/*
 * Runs real levels frame by frame and checks the effects that combat shows. Each test opens a
 * level through LevelFixture or LevelOpener, causes one event, such as a hit, a held fire button
 * or a kill, and then steps the simulation and looks at the effect after a known number of frames.
 * Several effects must exist as soon as the damaging call returns, so those tests look before the
 * first step. The small helpers at the end find the flash, pick a blast's parts and average their
 * particles.
 */
using System.Numerics;
using Morphstrike.Content.Levels.Rig;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Content.Tests.Rig;
using Morphstrike.Content.Tests.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Play;

/// <summary>What a fight shows in the levels as the game loads them: the hurt flash, the guns' flashes and tracers, and blasts with their scorch marks.</summary>
public sealed class CombatEffectsTests
{
    /// <summary>Frames the hurt flash lasts at 60 frames a second: 0.3 s.</summary>
    private const int FlashFrames = 18;

    public static TheoryData<string> Levels => LevelOpener.Levels;

    /// <summary>
    /// The second value selects a case in the test's switch. A new kind of target needs a case
    /// there as well, because an unmatched name would hurt nothing and the test would still pass.
    /// </summary>
    public static TheoryData<string, string> OtherDamage => new()
    {
        { "VLM_GamePlay", "soldier" },
        { "VLM_GamePlay", "car" },
        { "VLM_GamePlay", "barrel" },
        { "QRX_GamePlay", "soldier" },
        { "QRX_GamePlay", "car" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_hurt_flash_shows_on_the_frame_the_robots_health_drops_and_is_gone_a_pinned_number_of_frames_later(string level)
    {
        using var f = new LevelFixture(level);
        var flash = HitFlashOf(f);
        f.Game.Sim.Step(5);
        Assert.False(flash.IsShowing, "no flash before a hit");

        // The hit lands between two frames; the next frame is the hurt frame.
        var manager = GameManager.instance!;
        // Health is read before the hit so that the test can first prove that damage was done; a
        // missing flash then points at the flash itself.
        var before = manager.playerHealth;
        Hurt(manager);
        f.Game.Sim.Step();
        Assert.True(manager.playerHealth < before, "the robot was hurt");
        Assert.True(flash.IsShowing, "the flash shows on the hurt frame");
        Assert.Equal(1f, flash.Strength, 3);

        var strengths = new List<float>();
        // The hurt frame counts as the first of the 18. This loop steps 17 more, each of which
        // must still show the flash, and the step after the loop must find it gone.
        for (var i = 1; i < FlashFrames; i++)
        {
            f.Game.Sim.Step();
            Assert.True(flash.IsShowing, $"still fading {i} frames after the hit");
            strengths.Add(flash.Strength);
        }

        // Sorting downwards must leave the list as it was, so the strength may hold level between
        // two frames but never rise.
        Assert.Equal(strengths.OrderByDescending(s => s), strengths);
        f.Game.Sim.Step();
        Assert.False(flash.IsShowing, $"gone {FlashFrames} frames after the hit");
        Assert.Equal(0f, flash.Strength);
    }

    [Theory]
    [MemberData(nameof(OtherDamage))]
    public void The_hurt_flash_stays_dark_when_anything_but_the_robot_is_hurt(string level, string target)
    {
        using var f = new LevelFixture(level);
        var flash = HitFlashOf(f);
        var health = GameManager.instance!.playerHealth;
        // Every group is switched on before the targets are looked up by tag, so the lookups don't
        // depend on which mission is active.
        foreach (var group in f.Groups)
        {
            group.SetActive(true);
        }

        f.Game.Sim.Step(3);
        var v = f.Variant;
        switch (target)
        {
            case "soldier":
                var soldier = f.Runtime.FindAllWithTag(Tags.Enemy).Select(o => VariantLookup.On<EnemyShooter>(o, v)).First(s => s is not null)!;
                // A small hit and then a huge one, so that both wounding and killing a soldier are
                // covered.
                soldier.ReduceEnemyHealth(4f);
                soldier.ReduceEnemyHealth(1000f);
                break;
            case "car":
                VariantLookup.On<CarDamage>(f.Runtime.FindAllWithTag(Tags.Car)[0], v)!.ReduceCarHealth(1000f);
                break;
            case "barrel":
                VariantLookup.On<Barrels>(f.Runtime.FindAllWithTag(Tags.Barrels)[0], v)!.Destroy();
                break;
        }

        // Thirty frames outlast the 18 of a real flash, and checking after each step catches a
        // flash that shows for a single frame.
        for (var i = 0; i < 30; i++)
        {
            f.Game.Sim.Step();
            Assert.False(flash.IsShowing, $"a flash {i} frames after hurting a {target}");
        }

        // Unchanged health proves that the robot itself took no damage, since a hit on it would
        // rightly light the flash.
        Assert.Equal(health, GameManager.instance!.playerHealth);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_robots_gun_flashes_on_each_shot_frame_and_hides_after_its_frames(string level)
    {
        using var game = LevelOpener.Open(level);
        var pc = game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var input = game.Runtime.Services.Get<VirtualInput>()!;
        pc.GroundShootingMode();
        game.Sim.Step(10);
        var emitter = pc.bulletSpawnPoint!;
        var muzzle = emitter.GetComponent<MuzzleFlash>()!;
        var stream = emitter.GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleLook.Streak, stream.look);
        Assert.False(muzzle.IsShowing, "no flash before the first shot");

        // The test instance is passed as the one pressing the button, and the release further down
        // passes the same object.
        input.PressButton(ButtonNames.FireBullets, this);
        // The total is read before the first step, so a shot on frame 0 is noticed as a change.
        var seen = stream.EmittedTotal;
        var lastShot = -1;
        var shots = 0;
        for (var i = 0; i < 60; i++)
        {
            game.Sim.Step();
            if (stream.EmittedTotal != seen)
            {
                seen = stream.EmittedTotal;
                lastShot = i;
                shots++;
                Assert.True(muzzle.IsShowing, $"the flash shows on the shot frame {i}");
            }
            else
            {
                // If FlashFrames were 3, a shot on frame 7 would show on frames 7, 8 and 9 and be
                // dark on 10, where 10 - 7 is no longer below 3. The lastShot >= 0 part covers the
                // time before the first shot: with -1, frame 0 would give 1 and wrongly expect a
                // flash.
                Assert.Equal(i - lastShot < GunEffects.FlashFrames && lastShot >= 0, muzzle.IsShowing);
            }
        }

        // Confirms that the loop really saw shots, at a rate of about five in 60 frames; with
        // none, the checks inside it would prove little.
        Assert.InRange(shots, 4, 6);
        input.ReleaseButton(ButtonNames.FireBullets, this);
        // The last shot may have come just before the release, so the wait is one frame longer
        // than a flash lasts.
        game.Sim.Step(GunEffects.FlashFrames + 1);
        Assert.False(muzzle.IsShowing, "dark once fire is let go");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_player_gun_carries_tracers_a_hidden_flash_of_its_own_and_hit_sparks(string level)
    {
        using var game = LevelOpener.Open(level);
        var player = game.Runtime.FindWithTag("Player")!;
        // Gathers the walking robot's guns and those of the plane controllers below it. Distinct
        // keeps a gun listed by both from being counted twice towards the minimum of four.
        var guns = player.GetComponent<PlayerController>()!.bullets
            .Concat(player.GetComponentsInChildren<PlaneController>().SelectMany(v => v.bullets))
            .Distinct().ToList();
        Assert.True(guns.Count >= 4, $"{guns.Count} guns");
        foreach (var gun in guns)
        {
            var stream = gun.GetComponent<ParticleSystem>()!;
            var muzzle = gun.GetComponent<MuzzleFlash>();
            Assert.True(muzzle is not null, gun.Name + " has a muzzle flash");
            Assert.Same(stream, muzzle!.gun);
            // Together with the line above, this ties each flash to its own gun: it watches that
            // gun's particle stream and hangs under that gun, so two guns can't share one.
            Assert.Same(gun, muzzle.flash!.Parent);
            Assert.False(muzzle.flash.ActiveSelf);
            Assert.Equal(ParticleLook.Streak, stream.look);
            Assert.True(stream.additive && stream.stretch > 0f);
            // Found by position, so the tracer has to stay the gun's first child.
            Assert.Equal("Tracer", gun.GetChild(0).Name);
            Assert.NotNull(gun.GetComponent<BulletScript>()!.hitEffect?.GetComponentInChildren<ParticleSystem>());
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Soldiers_shots_light_a_muzzle_flash_where_they_leave_the_rifle(string level)
    {
        using var f = new LevelFixture(level);
        f.Show(0);
        f.Game.Sim.Step();
        var soldier = f.Runtime.FindAllWithTag(Tags.Enemy).Select(o => VariantLookup.On<EnemyShooter>(o, f.Variant)).First(s => s is not null)!;
        var template = soldier.bullet!;
        Assert.NotNull(template.GetComponent<FlashOnSpawn>());

        var muzzle = soldier.bulletSpawnLocation[0].Transform;
        // Spawns the soldier's bullet directly at the muzzle instead of waiting for him to aim and
        // fire. The flash must be lit by the spawn itself, as it is counted before any step.
        f.Runtime.Spawn(template, muzzle.Position, muzzle.Rotation);
        var flashes = ShotFlashes.For(f.Runtime);
        Assert.Equal(1, flashes.ShowingCount);
        var lit = f.Runtime.Roots.Single(r => r.Name == "ShotFlash");
        Assert.True(Vector3.Distance(muzzle.Position, lit.Transform.Position) < 1e-3f);
        f.Game.Sim.Step(3);
        Assert.Equal(0, flashes.ShowingCount);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_car_blast_throws_fire_smoke_and_debris_and_scorches_the_street_under_the_car(string level)
    {
        using var f = new LevelFixture(level);
        var car = f.Runtime.FindAllWithTag(Tags.Car)[0];
        var damage = VariantLookup.On<CarDamage>(car, f.Variant)!;
        // The position is saved before the killing hit, so the later comparisons don't rely on the
        // car still being there.
        var at = damage.Transform.Position;
        damage.ReduceCarHealth(1000f);
        // No step is taken in between, so the blast must be spawned inside ReduceCarHealth. It is
        // recognised among the roots by its template's name.
        var blast = f.Runtime.Roots.Single(r => r.Name == damage.blast!.Name);
        Assert.True(Vector3.Dot(blast.Transform.Up, Vector3.UnitY) > 0.999f, "the blast stands upright");

        var mark = blast.GetComponent<ScorchMark>()!.left;
        Assert.NotNull(mark);
        Assert.Equal(at.X, mark!.Transform.Position.X, 2);
        Assert.Equal(at.Z, mark.Transform.Position.Z, 2);
        // This is how far the mark lies below the car's origin: at most the mark's reach, or up to
        // 0.1 above the origin.
        Assert.InRange(at.Y - mark.Transform.Position.Y, -0.1f, blast.GetComponent<ScorchMark>()!.reach);
        Assert.Equal(1, ScorchMarks.For(f.Runtime).LiveCount);

        var fire = Part(blast, "Fireball");
        var smoke = Part(blast, "Smoke");
        var debris = Part(blast, "Debris");
        var size0 = MeanSize(fire);
        // Twelve frames are 0.2 s, when the fireball has grown. The 30 after that bring the blast
        // to 0.7 s, when smoke has had time to rise and debris to turn downwards.
        f.Game.Sim.Step(12);
        Assert.True(MeanSize(fire) > size0 * 1.2f, "the fireball swells");
        f.Game.Sim.Step(30);
        Assert.True(smoke.ParticleCount > 0 && MeanHeight(smoke) > at.Y + 1f, "the smoke rises");
        Assert.True(debris.ParticleCount > 0 && MeanFall(debris) < 0f, "the debris falls back");

        // Adds up the limits, not the live particles, so the cap holds for the worst case and not
        // just for this moment.
        var caps = blast.GetComponentsInChildren<ParticleSystem>().Sum(p => p.maxParticles);
        Assert.InRange(caps, 1, TargetEffects.BlastParticleCap);

        // The mark outlives the blast and goes after its time.
        f.Seconds(TargetEffects.ScorchSeconds - 2.0);
        Assert.True(mark.ActiveInHierarchy, "the mark stays after the blast has gone");
        // With the 0.7 s already stepped, the check above falls about 1.3 s before ScorchSeconds
        // is up, and this wait ends about 1.2 s after it.
        f.Seconds(2.5);
        Assert.False(mark.ActiveInHierarchy, "the mark has gone after its lifetime");
    }

    /// <summary>
    /// A dragon dies as the vehicles do, bigger: the killing hit spawns the explosion where the dragon
    /// hangs in the air, its fireball, smoke and debris are flying on the very next frame, the frame
    /// whose end takes the dragon away, and the blast is gone after its two seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_dragons_killing_hit_blows_it_up_in_fire_smoke_and_debris_on_the_next_frame(string level)
    {
        using var f = new LevelFixture(level);
        var group = f.Show(3);
        f.Game.Sim.Step();
        var dragon = group.Children.Single(c => c.CompareTag(Tags.AIDragon));
        var health = VariantLookup.On<DragonHealth>(dragon, f.Variant)!;
        // This is the car's blast template, never spawned here; it serves as the measure for the
        // dragon's.
        var truck = VariantLookup.On<CarDamage>(f.Runtime.FindAllWithTag(Tags.Car)[0], f.Variant)!.blast!;
        var name = health.blast!.Name;
        Assert.NotEqual(truck.Name, name);

        // Leaves exactly 1 health, so the next line can show that a wound causes no blast. The hit
        // of 5 that follows is then the killing one.
        health.GetDamage(health.health - 1f);
        Assert.DoesNotContain(f.Runtime.Roots, r => r.Name == name);
        // Saved while the dragon is alive, because the end of the next frame removes it.
        var at = dragon.Transform.Position;
        health.GetDamage(5f);
        var blast = f.Runtime.Roots.Single(r => r.Name == name);
        Assert.True(blast.IsLive && Vector3.Distance(at, blast.Transform.Position) < 1e-3f, $"the blast at {blast.Transform.Position}, the dragon at {at}");
        Assert.True(Part(blast, "Fireball").startSize > Part(truck, "Fireball").startSize, "a dragon's blast is bigger than a truck's");
        Assert.InRange(blast.GetComponentsInChildren<ParticleSystem>().Sum(p => p.maxParticles), 1, TargetEffects.BlastParticleCap);

        f.Game.Sim.Step();
        Assert.True(dragon.IsRemoved, "the dragon is gone at the end of the killing frame");
        foreach (var part in new[] { "Fireball", "Smoke", "Debris" })
        {
            Assert.True(Part(blast, part).ParticleCount > 0, $"the {part.ToLowerInvariant()} flies on the frame after the hit");
        }

        // The step already taken adds 1/60 s, so this check comes about 0.08 s before the blast's
        // time is up, and the next about 0.12 s after.
        f.Seconds(DragonHealth.BlastSeconds - 0.1);
        Assert.True(blast.IsLive, "the blast lasts its two seconds");
        f.Seconds(0.2);
        Assert.True(blast.IsRemoved, "the blast is gone after its two seconds");
    }

    /// <summary>
    /// Single also demands that the level has one hurt flash in all, so a duplicate would fail each
    /// test that asks for it.
    /// </summary>
    private static HitFlash HitFlashOf(LevelFixture f) =>
        f.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<HitFlash>()).Single();

    private static void Hurt(GameManager manager) => manager.ReducePlayerHealth(4f);

    private static ParticleSystem Part(SceneObject blast, string name) =>
        blast.Children.Single(c => c.Name == name).GetComponent<ParticleSystem>()!;

    private static float MeanSize(ParticleSystem p)
    {
        var view = p.Particles;
        var sum = 0f;
        for (var i = 0; i < view.Count; i++)
        {
            sum += view.Size(i);
        }

        // Returns 0 for an empty system, since dividing by a count of zero would give NaN.
        return view.Count == 0 ? 0f : sum / view.Count;
    }

    private static float MeanHeight(ParticleSystem p)
    {
        var view = p.Particles;
        var sum = 0f;
        for (var i = 0; i < view.Count; i++)
        {
            sum += view.Position(i).Y;
        }

        // With no particles this is 0 / 0, which is NaN for floats. The caller tests ParticleCount
        // > 0 first, and keeping that order matters.
        return sum / view.Count;
    }

    private static float MeanFall(ParticleSystem p)
    {
        var view = p.Particles;
        var sum = 0f;
        for (var i = 0; i < view.Count; i++)
        {
            sum += view.Velocity(i).Y;
        }

        // Averages vertical velocity, so a negative result means that the particles are falling on
        // the whole, though some may still be rising. It needs at least one particle, as
        // MeanHeight does.
        return sum / view.Count;
    }
}
