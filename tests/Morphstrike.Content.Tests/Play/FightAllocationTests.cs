using System.Numerics;
using Morphstrike.Content.Tests.Rig;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Tests.Play;

/// <summary>
/// A fight's frames allocate nothing of their own: the first mission accepted, the robot in aim mode
/// holding fire while the soldiers shoot back, each frame's step and the drawing preparation that runs
/// without a display (the interface's layout, the minimap's markers, the moving draw list) counted on
/// this thread. Spawns (a bullet, a hit) still allocate their objects, so the figure is the quietest
/// of several short windows: a frame that allocates every time leaves no window empty, while a spawn
/// or a list that grows once cannot fail it.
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
