using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Rendering;
using Morphstrike.UI;
using static Raylib_cs.Raylib;

namespace Morphstrike.Tests.Rendering;

/// <summary>
/// The whole frame of a fight as the window runs it (the step, the scene drawn, the interface painted)
/// allocates nothing on the frame's thread once the fight is warm: every frame of a few seconds in
/// which the soldiers keep shooting at the robot. Needs a display (run under xvfb-run); skips without.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FightFrameAllocationWindowTests
{
    private const int WarmFrames = 700;
    private const int MeasuredFrames = 300;

    private readonly WindowFixture _window;

    public FightFrameAllocationWindowTests(WindowFixture window)
    {
        _window = window;
    }

    public static TheoryData<string> Levels => new() { VelmoraLevel.SceneName, QuorixanLevel.SceneName };

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Every_whole_frame_of_a_warm_fight_allocates_nothing(string level)
    {
        WindowFixture.SkipWithoutDisplay();
        Skip.IfNot(_window.Available, "the window did not open");

        // On the window's thread: it is the frame loop's thread, and the one whose bytes are counted.
        var (allocating, live, reused) = _window.Run(() => Fight(level));

        Assert.True(live is null, live);
        Assert.True(reused, "no copy was spawned from a parked one while measuring, so the stretch proved nothing about spawns");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {MeasuredFrames} frames allocated: {string.Join("; ", allocating.Take(12))}");
    }

    private static (List<string> Allocating, string? NotLive, bool Reused) Fight(string level)
    {
        using var game = new HeadlessGame();
        var scene = PackScenes.Build(level, game.Services.Assets);
        game.Runtime.Scenes.AddToBuild(game.Services.Reader.Read(level, SceneDocumentWriter.Write(scene, game.Services.Assets), null));
        game.Runtime.Scenes.Open(level);
        game.Sim.Step();
        var manager = GameManager.instance!;
        var player = game.Runtime.FindWithTag("Player")!;
        var point = manager.missionStartPoints!.GetChild(0).Transform.Position + new Vector3(0f, 0.2f, 0f);
        player.Transform.Position = point;
        player.GetComponent<Rigidbody>()!.Position = point;
        var accept = InputScript.Attach(game.Runtime, "waitshown AcceptButton 900\nclick AcceptButton\n", "accept");
        game.Sim.StepUntil(() => accept.IsFinished, 1200, "the mission dialog's Accept");
        if (accept.Error is { } error)
        {
            return (new List<string>(), "the mission was not accepted: " + error, false);
        }

        player.GetComponent<PlayerController>()!.GroundShootingMode();
        game.Runtime.Services.Get<VirtualInput>()!.PressButton(ButtonNames.FireBullets, manager);

        using var renderer = new Renderer();
        using var drawer = new SceneDrawer(renderer);
        var allocating = new List<string>(MeasuredFrames);
        var reusedBefore = 0L;
        var probe = new FrameBytesProbe();
        game.Runtime.Probe = probe;
        try
        {
            for (var f = -WarmFrames; f < MeasuredFrames; f++)
            {
                if (f == 0)
                {
                    reusedBefore = game.Runtime.ReusedCopies;

                    // The headless log keeps every line for tests to read; emptied, it keeps its room,
                    // so the few lines the fight logs from here on do not grow it.
                    game.Log.Clear();
                }

                probe.BeginFrame();
                if (f == MeasuredFrames / 2)
                {
                    // A full collection halfway, outside the count: what the runtime keeps only weakly
                    // (its tables of an enum's names, say) is gone after it, so a frame that leans on
                    // such a table shows here, not only in the run a collection happens to fall in.
                    FullCollection.Run();
                }

                var before = GC.GetAllocatedBytesForCurrentThread();
                game.Sim.Step();
                var stepped = GC.GetAllocatedBytesForCurrentThread();
                BeginDrawing();
                drawer.Draw(game.Runtime, WindowFixture.Width, WindowFixture.Height);
                var drawn = GC.GetAllocatedBytesForCurrentThread();
                UIPainter.Draw(game.Runtime, WindowFixture.Width, WindowFixture.Height);
                var painted = GC.GetAllocatedBytesForCurrentThread();
                EndDrawing();
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (f >= 0 && used != 0)
                {
                    allocating.Add($"frame {game.Runtime.Clock.FrameCount}: {used} bytes (the step {stepped - before}: {probe.Describe()}; the scene {drawn - stepped}; the interface {painted - drawn}; the frame's end {before + used - painted})");
                }
            }
        }
        finally
        {
            game.Runtime.Probe = null;
            UIPainter.Unload();
        }

        var notLive = manager.playerHealth <= 0f || game.Runtime.Clock.TimeScale != 1f
            ? $"the fight stopped being live by frame {game.Runtime.Clock.FrameCount}: health {manager.playerHealth}, time scale {game.Runtime.Clock.TimeScale}"
            : manager.objectives[manager.currentMissionNumb].ChildCount == 0 ? "the fight ended before the last frame" : null;
        return (allocating, notLive, game.Runtime.ReusedCopies > reusedBefore);
    }
}
