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
        var player = game.Runtime.FindWithTag("Player")!;
        var pc = player.GetComponent<PlayerController>()!;
        var input = game.Runtime.Services.Get<VirtualInput>()!;
        var point = manager.missionStartPoints!.GetChild(0).Transform.Position + new Vector3(0f, 0.2f, 0f);
        player.Transform.Position = point;
        player.GetComponent<Rigidbody>()!.Position = point;
        var accept = InputScript.Attach(game.Runtime, "waitshown AcceptButton 900\nclick AcceptButton\n", "accept");
        game.Sim.StepUntil(() => accept.IsFinished, 1200, "the mission dialog's Accept");
        Assert.True(accept.Error is null, accept.Error);

        pc.GroundShootingMode();
        input.PressButton(ButtonNames.FireBullets, this);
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
}
