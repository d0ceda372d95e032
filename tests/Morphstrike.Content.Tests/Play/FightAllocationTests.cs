using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Content.Tests.Rig;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Tests.Play;

/// <summary>
/// A fight's frames allocate nothing of their own: the first mission accepted, the robot in aim mode
/// holding fire while the soldiers shoot back, each frame's step and the drawing preparation that runs
/// without a display (the interface's layout, the minimap's markers, the moving draw list) counted on
/// this thread. The first check comes soon after the fight starts, when the first copy of a template
/// or a list that grows once may still allocate, so its figure is the quietest of several short
/// windows: a frame that allocates every time leaves no window empty. Once the fight is warm, the
/// checks below hold every frame at nothing, spawns included, and each rarer event (a kill, a
/// blow-up, a kick) from its third time on.
/// </summary>
public sealed class FightAllocationTests
{
    private const int WarmFrames = 30;
    private const int Windows = 10;
    private const int WindowFrames = 8;

    public static TheoryData<string> Levels => LevelOpener.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_quietest_stretch_of_a_live_fight_allocates_nothing_per_frame(string level)
    {
        using var game = LevelOpener.Open(level);
        var manager = GameManager.instance!;
        Engage(game, manager);
        var ui = game.Runtime.GetSystem<UISystem>()!;
        var markers = new List<MinimapMarker>(64);
        var quietest = long.MaxValue;
        for (var f = -WarmFrames; f < Windows * WindowFrames; f += WindowFrames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < WindowFrames; i++)
            {
                game.Sim.Step();
                ui.SetScreenSize(1280, 720);
                ui.Layout();
                Minimap.Of(game.Runtime).Markers(markers, 100f);
                SceneRenderList.Of(game.Runtime).CollectMoving();
            }

            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(manager.playerHealth > 0f && game.Runtime.Clock.TimeScale == 1f, $"the fight stopped being live by frame {game.Runtime.Clock.FrameCount}: health {manager.playerHealth}, time scale {game.Runtime.Clock.TimeScale}");
            if (f >= 0)
            {
                quietest = Math.Min(quietest, used);
            }
        }

        Assert.True(manager.objectives[manager.currentMissionNumb].ChildCount > 0, "the fight ended before the last window");
        Assert.Equal(0L, quietest);
    }

    /// <summary>
    /// Once warm (every template spawned and removed at least once, every list grown to its size),
    /// every single frame of a fight allocates nothing on the frame's thread, the frames in which the
    /// soldiers' shots are spawned, hit and removed included: those copies come back from their
    /// template's parked ones, bodies and shapes and buffers with them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_frame_of_a_warm_fight_allocates_nothing_spawns_included(string level)
    {
        const int warm = 700;
        const int measured = 300;
        using var game = LevelOpener.Open(level);
        var manager = GameManager.instance!;
        Engage(game, manager);
        var ui = game.Runtime.GetSystem<UISystem>()!;
        var markers = new List<MinimapMarker>(64);
        var allocating = new List<string>();
        var reusedBefore = 0L;
        for (var f = -warm; f < measured; f++)
        {
            if (f == 0)
            {
                reusedBefore = game.Runtime.ReusedCopies;

                // The headless log keeps every line for tests to read; emptied, it keeps its room, so
                // the few lines the fight logs from here on do not grow it.
                game.Log.Clear();
            }

            if (f == measured / 2)
            {
                // A full collection halfway, outside the count: what the runtime keeps only weakly is
                // gone after it, so a frame that leans on it shows in every run, not only in one that
                // a collection happens to fall in.
                FullCollection.Run();
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Sim.Step();
            ui.SetScreenSize(1280, 720);
            ui.Layout();
            Minimap.Of(game.Runtime).Markers(markers, 100f);
            SceneRenderList.Of(game.Runtime).CollectMoving();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f >= 0 && used != 0)
            {
                allocating.Add($"frame {game.Runtime.Clock.FrameCount}: {used} bytes");
            }
        }

        Assert.True(manager.playerHealth > 0f && game.Runtime.Clock.TimeScale == 1f, $"the fight stopped being live by frame {game.Runtime.Clock.FrameCount}: health {manager.playerHealth}, time scale {game.Runtime.Clock.TimeScale}");
        Assert.True(manager.objectives[manager.currentMissionNumb].ChildCount > 0, "the fight ended before the last frame");
        Assert.True(game.Runtime.ReusedCopies > reusedBefore, "no copy was spawned from a parked one while measuring, so the stretch proved nothing about spawns");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {measured} frames allocated: {string.Join("; ", allocating.Take(12))}");
    }

    /// <summary>
    /// The fight's rarer events allocate nothing once each has happened before: a missile that strikes
    /// a soldier and kills him (the impact's burst and its bodies thrown, his blast, his reward and the
    /// mission's report), the delayed calls his death schedules running two seconds on (the reward text
    /// hidden, the mission's re-check), and his removal and the blast's. Every frame from the missile's
    /// launch to the last of them is counted; the hit is the frame his health runs out. The physics
    /// world's own bytes (its library makes the contact between the missile and the soldier, and takes
    /// his body out of the world) are told apart and left out: what is counted is what the game does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_missile_that_kills_a_soldier_allocates_nothing_from_launch_to_the_last_delayed_call(string level)
    {
        using var game = LevelOpener.Open(level);
        var manager = GameManager.instance!;
        Engage(game, manager);
        game.Sim.Step(700);
        var variant = level == VelmoraLevel.SceneName ? GameVariant.VLM : GameVariant.QRX;
        var soldiers = game.Runtime.FindAllWithTag(Tags.Enemy)
            .Select(o => VariantLookup.On<EnemyShooter>(o, variant))
            .Where(s => s is { dead: false })
            .Select(s => s!)
            .ToList();
        Assert.True(soldiers.Count >= 3, $"{soldiers.Count} soldiers left to shoot");
        var missile = game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>()!.missile!;

        // The same event twice before: every template it spawns parked, every list it fills grown to
        // the size a fight with one more copy alive needs.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(MissileKill(game, manager, soldiers[i], missile).HitFrame >= 0, $"warm-up missile {i + 1} never struck its soldier");
        }

        game.Log.Clear();
        var kill = MissileKill(game, manager, soldiers[2], missile);

        Assert.InRange(kill.HitFrame, 0, 10);
        Assert.True(kill.Removed, "the soldier was never removed");
        Assert.True(kill.TextHidden, "the reward text's delayed hiding never ran");
        Assert.True(manager.playerHealth > 0f && game.Runtime.Clock.TimeScale == 1f, $"the fight stopped being live by frame {game.Runtime.Clock.FrameCount}");
        Assert.True(kill.Allocating.Count == 0, $"frames after the launch that allocated (the hit was frame {kill.HitFrame}): {string.Join("; ", kill.Allocating.Take(12))}");
    }

    /// <summary>The kinds of blow-up of each level whose mission has three of them or more.</summary>
    public static TheoryData<string, string> BlowUps => new()
    {
        { VelmoraLevel.SceneName, "truck" },
        { VelmoraLevel.SceneName, "barrel" },
        { QuorixanLevel.SceneName, "truck" },
    };

    /// <summary>
    /// A truck's or a barrel's blow-up allocates nothing once two of its kind have gone up: every
    /// frame from the killing call until its wreck, its fire and its blast are gone and the delayed
    /// calls it made (the reward text, the mission's re-checks) have run. Only the mission that holds
    /// them is shown. The physics world's own bytes (loose parts let fall, bodies taken out) are told
    /// apart and left out.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlowUps))]
    public void A_blow_up_allocates_nothing_once_two_of_its_kind_have_gone_up(string level, string kind)
    {
        const int frames = 300;
        using var game = LevelOpener.Open(level);
        var variant = level == VelmoraLevel.SceneName ? GameVariant.VLM : GameVariant.QRX;
        bool IsKind(SceneObject o) => kind == "truck"
            ? VariantLookup.On<CarDamage>(o, variant) is { forEnvironment: false }
            : VariantLookup.On<Barrels>(o, variant) is not null;
        var mission = game.Runtime.Roots.Single(r => r.Name == "Level").Children.Single(c => c.Name == "Objectives").Children
            .First(g => g.GetComponentsInChildren<Component>().Select(c => c.SceneObject).Distinct().Count(IsKind) >= 3);
        mission.SetActive(true);
        game.Sim.Step(30);
        var targets = mission.GetComponentsInChildren<Component>().Select(c => c.SceneObject).Distinct().Where(IsKind).ToList();
        var physics = PhysicsWorld.For(game.Runtime);
        var allocating = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            var target = targets[round];
            Action blowUp = kind == "truck"
                ? () => VariantLookup.On<CarDamage>(target, variant)!.ReduceCarHealth(1000f)
                : () => VariantLookup.On<Barrels>(target, variant)!.Destroy();
            game.Log.Clear();
            for (var f = 0; f < frames; f++)
            {
                if (round == 2 && f == 0)
                {
                    // A full collection just before the event, outside the count: what the runtime keeps only
                    // weakly is gone after it, so a spawn or a hit that leans on it shows in every run.
                    FullCollection.Run();
                }

                var inPhysics = physics.PhysicsBytes;
                var before = GC.GetAllocatedBytesForCurrentThread();
                if (f == 0)
                {
                    blowUp();
                }

                game.Sim.Step();
                var used = GC.GetAllocatedBytesForCurrentThread() - before - (physics.PhysicsBytes - inPhysics);
                if (round == 2 && used != 0)
                {
                    allocating.Add($"frame {f}: {used} bytes");
                }
            }

            Assert.True(target.IsRemoved, $"the {kind} is still there {frames} frames after its blow-up");
        }

        Assert.True(allocating.Count == 0, $"frames of the third {kind}'s blow-up that allocated: {string.Join("; ", allocating.Take(12))}");
    }

    /// <summary>What blows up in each level: the blasts its soldiers, cars, dragon, the player and the missiles and bombs set off.</summary>
    public static TheoryData<string, string> BlastKinds => new()
    {
        { VelmoraLevel.SceneName, "VLM_SoldierBlast VLM_Explosion VLM_DragonBlast VLM_MissileImpact MissileBurst BombBurst PlayerBlast" },
        { QuorixanLevel.SceneName, "QRX_SoldierBlast QRX_Explosion QRX_DragonBlast MissileBurst PlayerBlast" },
    };

    /// <summary>
    /// The level makes one of each kind of blast while it opens (its copy, its particle buffers, its
    /// sound and the scene's scorch decals), so the first blast of a kind, as a kill spawns it, allocates
    /// no more than the third: every frame from the spawn until it is gone is counted, the physics
    /// world's own bytes left out. A blast of a kind the level does not have, with the same boom, goes
    /// up first, so the lists any live blast or sound fills have grown once.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlastKinds))]
    public void The_first_blast_of_each_kind_allocates_no_more_than_a_later_one(string level, string kinds)
    {
        using var game = LevelOpener.Open(level);
        var blasts = BlastPrewarm.Blasts(game.Runtime.Roots);
        Assert.Equal(kinds, string.Join(" ", blasts.Select(b => b.Name)));
        Assert.All(blasts, b => Assert.Equal(1, game.Runtime.ParkedCopies(b)));
        var at = game.Runtime.FindWithTag("Player")!.Transform.Position;
        game.Sim.Step(30);

        var boom = blasts[0].GetComponentInChildren<AudioSource>()!.clip;
        var other = TargetEffects.Explosion(new SceneBuilder("Other"), "OtherBlast", boom, 1f);
        BlastBytes(game, other, at);
        var figures = new List<string>();
        foreach (var blast in blasts)
        {
            var used = new[] { BlastBytes(game, blast, at), BlastBytes(game, blast, at), BlastBytes(game, blast, at) };
            if (used[0] > used[2])
            {
                figures.Add($"{blast.Name}: {string.Join(", ", used)}");
            }
        }

        Assert.True(figures.Count == 0, $"bytes allocated by the first, second and third blast: {string.Join("; ", figures)}");
    }

    /// <summary>Spawns a blast as a kill does, removed two seconds on, and counts the bytes of every frame until it is gone.</summary>
    private static long BlastBytes(HeadlessGame game, SceneObject blast, Vector3 at)
    {
        const int frames = 130;
        var physics = PhysicsWorld.For(game.Runtime);
        FullCollection.Run();
        var used = 0L;
        SceneObject? copy = null;
        for (var f = 0; f < frames; f++)
        {
            var inPhysics = physics.PhysicsBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (f == 0)
            {
                copy = game.Runtime.Spawn(blast, at, Quaternion.Identity);
                game.Runtime.Remove(copy, 2);
            }

            game.Sim.Step();
            used += GC.GetAllocatedBytesForCurrentThread() - before - (physics.PhysicsBytes - inPhysics);
        }

        Assert.True(copy!.IsRemoved, $"{blast.Name} is still there {frames} frames after it went up");
        return used;
    }

    /// <summary>
    /// A kick allocates nothing once the robot has kicked twice before: the frames from the press to
    /// the kick's end (its blow a moment in, its follow-through, the end of the move) are counted, the
    /// physics world's own bytes left out. The first two may still make what the civilians it scares
    /// need for their first run and the delayed calls their flight keeps busy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_kick_allocates_nothing_once_the_robot_has_kicked_twice(string level)
    {
        const int frames = 150;
        using var game = LevelOpener.Open(level);
        var pc = game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        game.Sim.Step(30);
        var physics = PhysicsWorld.For(game.Runtime);
        var allocating = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            game.Log.Clear();
            pc.KickEffect?.SetActive(false);
            var blow = -1;
            for (var f = 0; f < frames; f++)
            {
                if (round == 2 && f == 0)
                {
                    // A full collection just before the event, outside the count: what the runtime keeps only
                    // weakly is gone after it, so a spawn or a hit that leans on it shows in every run.
                    FullCollection.Run();
                }

                var inPhysics = physics.PhysicsBytes;
                var before = GC.GetAllocatedBytesForCurrentThread();
                if (f == 0)
                {
                    pc.Kick();
                }

                game.Sim.Step();
                var used = GC.GetAllocatedBytesForCurrentThread() - before - (physics.PhysicsBytes - inPhysics);
                if (round == 2 && used != 0)
                {
                    allocating.Add($"frame {f}: {used} bytes");
                }

                if (blow < 0 && pc.KickEffect is { ActiveSelf: true })
                {
                    blow = f;
                }
            }

            Assert.True(blow >= 0, $"kick {round + 1} never struck");
            Assert.False(pc.transforming, $"kick {round + 1} never ended");
        }

        Assert.True(allocating.Count == 0, $"frames of the third kick that allocated: {string.Join("; ", allocating.Take(12))}");
    }

    /// <summary>
    /// Launches a missile at <paramref name="soldier"/>'s chest from three units away on the robot's side,
    /// his health set to what one missile takes, and steps until his death's delayed calls and removals
    /// are all over, counting each frame's bytes (the launch counts with the first frame).
    /// </summary>
    private static (int HitFrame, bool Removed, bool TextHidden, List<string> Allocating) MissileKill(HeadlessGame game, GameManager manager, EnemyShooter soldier, SceneObject missile)
    {
        var chest = soldier.Transform.Position + new Vector3(0f, SoldierModel.ColliderSize.Y * 0.6f, 0f);
        var away = manager.player!.Transform.Position - soldier.Transform.Position;
        away.Y = 0f;
        var from = chest + (Vector3.Normalize(away) * 3f);
        soldier.enemyHealth = VariantLookup.On<MissileMover>(missile, soldier.Variant)!.damage;
        var allocating = new List<string>();
        var physics = PhysicsWorld.For(game.Runtime);
        var hitFrame = -1;
        const int frames = 200;
        for (var f = 0; f < frames; f++)
        {
            if (f == 0)
            {
                // A full collection just before the event, outside the count: what the runtime keeps only
                // weakly is gone after it, so a spawn or a hit that leans on it shows in every run.
                FullCollection.Run();
            }

            var inPhysics = physics.PhysicsBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (f == 0)
            {
                game.Runtime.Spawn(missile, from, Rotation.LookRotation(chest - from));
            }

            game.Sim.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before - (physics.PhysicsBytes - inPhysics);
            if (used != 0)
            {
                allocating.Add($"frame {f}: {used} bytes");
            }

            if (hitFrame < 0 && soldier.dead)
            {
                hitFrame = f;
            }
        }

        return (hitFrame, soldier.SceneObject.IsRemoved, soldier.ShowupText is { ActiveSelf: false }, allocating);
    }

    /// <summary>The first mission accepted through its dialog, the robot in aim mode at the start point holding fire.</summary>
    private static void Engage(HeadlessGame game, GameManager manager)
    {
        var player = game.Runtime.FindWithTag("Player")!;
        var pc = player.GetComponent<PlayerController>()!;
        var point = manager.missionStartPoints!.GetChild(0).Transform.Position + new Vector3(0f, 0.2f, 0f);
        player.Transform.Position = point;
        player.GetComponent<Rigidbody>()!.Position = point;
        var accept = InputScript.Attach(game.Runtime, "waitshown AcceptButton 900\nclick AcceptButton\n", "accept");
        game.Sim.StepUntil(() => accept.IsFinished, 1200, "the mission dialog's Accept");
        Assert.True(accept.Error is null, accept.Error);
        pc.GroundShootingMode();
        game.Runtime.Services.Get<VirtualInput>()!.PressButton(ButtonNames.FireBullets, manager);
    }
}
