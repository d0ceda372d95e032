/*
 * Turns a long stretch of random play into a pass or fail exit code. Run parses the arguments and
 * hands one level at a time to SoakLevel, which owns the game, the counters and the frame loop.
 * Each turn of that loop samples the player, changes input or restarts when due, then steps and
 * times one frame. OpenAndAccept steps the same simulation itself, so the frames it spends loading
 * and accepting are neither counted as play nor timed. ChangeInput and ReleaseAll share the list
 * of held keys, and Memory supplies the baseline and the final reading that are compared at the
 * end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Bench.Game;

/// <summary>
/// A soak run: a level played headless for a number of minutes of live play by seeded random input
/// (walking and turning, the throttle, melee, aim mode, fire and missiles, form changes through their
/// on-screen controls). A mission is accepted at a random ring and restarted whenever it ends, so the
/// world never sits still behind a results screen. It reports the exceptions the frames threw, the
/// errors logged, the frame times after warm-up and the resident memory after warm-up and at the end.
/// Usage: soak [minutes=30] [VLM_GamePlay|QRX_GamePlay|both=both] [seed=1]
/// </summary>
public static class Soak
{
    private const int Fps = 60;

    /// <summary>
    /// Used for parsing and printing alike, so "0.5" means half a minute whatever the machine's
    /// locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static readonly string[] Actions =
    [
        GameActions.Kick, GameActions.Punch, GameActions.Stomp, GameActions.Aim, GameActions.Fire, GameActions.Missile,
        GameActions.Shark, GameActions.Plane, GameActions.Robot,
    ];

    /// <summary>
    /// Returns 0 only if each level passed, otherwise 1. A malformed number throws out of Parse
    /// before any level starts.
    /// </summary>
    public static int Run(string[] args)
    {
        var minutes = args.Length > 0 ? double.Parse(args[0], Inv) : 30;
        var which = args.Length > 1 ? args[1] : "both";
        var seed = args.Length > 2 ? int.Parse(args[2], Inv) : 1;
        var levels = which == "both" ? new[] { VelmoraLevel.SceneName, QuorixanLevel.SceneName } : new[] { which };
        var failed = false;
        foreach (var level in levels)
        {
            // The compound assignment does not short-circuit, so the second level is still played
            // after the first has failed.
            failed |= !SoakLevel(level, minutes, seed);
        }

        return failed ? 1 : 0;
    }

    private static bool SoakLevel(string level, double minutes, int seed)
    {
        // Minutes become simulated frames, not wall time: 30 minutes is 108000 frames, however
        // fast the machine steps them.
        var frames = (long)(minutes * 60 * Fps);
        // Warm-up: the first reloads of the level and the JIT's later tiers still take memory the run then
        // keeps, so it lasts five minutes of play and two restarts, and never more than half the run.
        var warmupFrames = Math.Min(frames / 2, 5L * 60 * Fps);
        // Stays -1 until the warm-up ends, then holds the frame it ended on; the sign doubles as
        // the switch for collecting frame times.
        long warmup = -1;
        // Rings, intervals and inputs all draw from this one generator, so adding or reordering a
        // draw changes what a given seed plays.
        var random = new Random(seed);
        using var game = new HeadlessGame(framesPerSecond: Fps);
        var scene = PackScenes.Content(PackScenes.Holding(level), game.Services.Assets).Scenes.Single(s => s.Name == level);
        game.Runtime.Scenes.AddToBuild(game.Services.Reader.Read(level, SceneDocumentWriter.Write(scene, game.Services.Assets), null));
        var ui = UISystem.Install(game.Runtime);
        ui.SetScreenSize(1280, 720);
        var input = game.Runtime.Services.Get<VirtualInput>()!;

        var times = new List<float>((int)Math.Min(frames, int.MaxValue / 2));
        var exceptions = new List<string>();
        var exceptionCount = 0;
        int missions = 0, restarts = 0;
        long memoryAfterWarmup = 0, managedAfterWarmup = 0;
        // Both are frame numbers. A restartAt of -1 means no restart is pending.
        long nextChange = 0, restartAt = -1;
        var held = new List<int>();
        var atRestarts = new List<long>();
        var clock = Stopwatch.StartNew();
        var wall = Stopwatch.StartNew();
        var nextReport = TimeSpan.FromMinutes(1);

        OpenAndAccept(game, level, random, ref missions);
        var travelled = 0.0;
        long aimedFrames = 0, vehicleFrames = 0, liveFrames = 0;
        Vector3? last = null;
        for (long frame = 0; frame < frames; frame++)
        {
            liveFrames += game.Runtime.Clock.TimeScale >= 1f ? 1 : 0;
            if (game.Runtime.FindWithTag("Player") is { } player)
            {
                var at = player.Transform.Position;
                // A jump of 5 units or more between two samples is left out, so being placed at a
                // ring does not count as walking.
                travelled += last is { } before && Vector3.Distance(before, at) < 5 ? Vector3.Distance(before, at) : 0;
                last = at;
                if (player.GetComponent<PlayerController>() is { } pc)
                {
                    aimedFrames += pc.shootingMode ? 1 : 0;
                    // A vehicle form is recognised by the robot's own controller being disabled.
                    vehicleFrames += pc.Enabled ? 0 : 1;
                }
            }

            // For 30 minutes the earliest end is frame 18000. With fewer than two restarts by then
            // it waits for the second, but no longer than frame 54000. The halfway limit
            // guarantees a baseline in any run of at least one frame.
            if (warmup < 0 && frame >= warmupFrames && (restarts >= 2 || frame >= frames / 2))
            {
                warmup = frame;
                (memoryAfterWarmup, managedAfterWarmup) = Memory();
            }

            if (frame >= nextChange)
            {
                // The next change falls 20 to 119 frames ahead, between a third of a second and
                // two seconds of play.
                nextChange = frame + 20 + random.Next(100);
                ChangeInput(game, ui, input, random, held);
            }

            var gm = GameManager.instance;
            // Testing for no pending restart keeps the deadline fixed; otherwise it would move on
            // with each frame the mission stays ended.
            if (restartAt < 0 && gm is { callOnce: false })
            {
                // The results screen is up: give it a second on screen, then play the next mission.
                restartAt = frame + Fps;
            }

            if (restartAt >= 0 && frame >= restartAt)
            {
                restartAt = -1;
                restarts++;
                atRestarts.Add(Memory().Resident);
                // Keys go up before the level reloads, so no held action carries over into the
                // next mission.
                ReleaseAll(ui, input, held);
                OpenAndAccept(game, level, random, ref missions, restart: true);
            }

            var start = clock.ElapsedTicks;
            // Only this step is guarded. A throw is counted, the first five are kept with their
            // stacks, and the level is restarted on the next frame instead of playing on in a
            // half-updated world.
            try
            {
                game.Sim.Step();
            }
            catch (Exception e)
            {
                exceptionCount++;
                if (exceptions.Count < 5)
                {
                    exceptions.Add($"frame {frame}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }

                restartAt = frame + 1;
            }

            if (warmup >= 0)
            {
                times.Add((float)((clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency));
            }

            if (wall.Elapsed > nextReport)
            {
                nextReport += TimeSpan.FromMinutes(1);
                // A progress reading skips the forced collection, so its figures include garbage
                // and can exceed the ones the verdict uses.
                var (rss, managed) = Memory(collect: false);
                Console.WriteLine(string.Create(Inv, $"  {level}: {frame / (60.0 * Fps):0.0} of {minutes:0.#} min played, {missions} missions, rss {rss / 1048576.0:0} MB, managed {managed / 1048576.0:0} MB"));
            }
        }

        var (memoryAtEnd, managedAtEnd) = Memory();
        var errors = game.Log.Lines.Count(l => l.Level == LogLevel.Error);
        times.Sort();
        // Needs the sorted list. With 1000 samples P(0.95) reads index 950, and P(1) is clamped
        // from 1000 to 999, the slowest frame.
        float P(double q) => times.Count == 0 ? 0 : times[(int)Math.Min(times.Count - 1, q * times.Count)];
        // Growth from 200 MB to 208 MB is 4 % and flat; a drop of more than 5 % is not flat
        // either, because the absolute value is tested.
        var growth = memoryAfterWarmup == 0 ? 0 : (memoryAtEnd - memoryAfterWarmup) * 100.0 / memoryAfterWarmup;
        var flat = Math.Abs(growth) <= 5;
        Console.WriteLine(string.Create(Inv, $"soak {level}: {minutes:0.#} min of live play ({frames} frames at {Fps} fps) in {wall.Elapsed.TotalMinutes:0.0} min, seed {seed}"));
        var coins = game.Store.GetInt(ProgressKeys.VLM.Score, 0) + game.Store.GetInt(ProgressKeys.QRX.Score, 0);
        Console.WriteLine(string.Create(Inv, $"  missions started {missions}, restarted after an end {restarts}; the player moved {travelled:0} units, aimed {aimedFrames * 100.0 / frames:0} % and rode a vehicle form {vehicleFrames * 100.0 / frames:0} % of the frames and earned {coins} coins; exceptions {exceptionCount}; errors logged {errors}"));
        Console.WriteLine(string.Create(Inv, $"  the world ran at full speed in {liveFrames * 100.0 / frames:0.0} % of the frames (the rest: results screens and dialogs before a restart)"));
        Console.WriteLine(string.Create(Inv, $"  warm-up: the first {warmup / (60.0 * Fps):0.0} min of play"));
        Console.WriteLine(string.Create(Inv, $"  frame time after warm-up (ms): p50 {P(0.5):0.00}, p95 {P(0.95):0.00}, p99 {P(0.99):0.00}, max {P(1):0.00}"));
        Console.WriteLine(string.Create(Inv, $"  resident memory: {memoryAfterWarmup / 1048576.0:0.0} MB after warm-up, {memoryAtEnd / 1048576.0:0.0} MB at the end ({growth:+0.0;-0.0} %, {(flat ? "flat" : "NOT flat")}); managed heap {managedAfterWarmup / 1048576.0:0.0} → {managedAtEnd / 1048576.0:0.0} MB"));
        Console.WriteLine("  resident memory at each restart (MB): " + string.Join(" ", atRestarts.Select(m => (m / 1048576.0).ToString("0", Inv))));
        foreach (var e in exceptions)
        {
            Console.WriteLine("  exception at " + e);
        }

        foreach (var line in game.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).Distinct().Take(5))
        {
            Console.WriteLine("  error logged: " + line);
        }

        // Logged errors are only reported; the verdict rests on exceptions and resident memory.
        return exceptionCount == 0 && flat;
    }

    /// <summary>
    /// Opens the level (the first time directly, afterwards through the interface's own restart, as the
    /// results screen's button does) and accepts a mission at a random ring, as a player walking into it would.
    /// </summary>
    private static void OpenAndAccept(HeadlessGame game, string level, Random random, ref int missions, bool restart = false)
    {
        var opened = 0;
        void Count(Scene scene) => opened++;
        // Subscribed before the open is requested, so an opening that completes inside the call is
        // counted too, and the wait below then ends at once.
        game.Runtime.Scenes.SceneOpened += Count;
        var managers = new List<UIManager1>();
        game.Runtime.FindComponents(managers);
        // A restart with no interface manager in the scene falls back to opening the level
        // directly.
        if (restart && managers.Count > 0)
        {
            managers[0].RestartGame();
        }
        else
        {
            game.Runtime.Scenes.Open(level);
        }

        for (var f = 0; f < 900 && opened == 0; f++)
        {
            game.Sim.Step();
        }

        game.Runtime.Scenes.SceneOpened -= Count;
        game.Sim.Step();
        var gm = GameManager.instance ?? throw new InvalidOperationException($"{level} has no game manager");
        var points = gm.missionStartPoints ?? throw new InvalidOperationException($"{level} has no mission start points");
        var player = game.Runtime.FindWithTag("Player")!;
        var point = points.GetChild(random.Next(points.ChildCount)).Transform.Position + new Vector3(0f, 0.2f, 0f);
        // Transform and rigidbody are both moved, so the scene and the physics body agree on where
        // the player is.
        player.Transform.Position = point;
        player.GetComponent<Rigidbody>()!.Position = point;
        var script = InputScript.Attach(game.Runtime, "waitshown AcceptButton 900\nclick AcceptButton\n", "soak");
        for (var f = 0; f < 1200 && !script.IsFinished; f++)
        {
            game.Sim.Step();
        }

        // A dialog that was never accepted does not throw: the mission goes uncounted and play
        // continues.
        if (script.Error is null && script.IsFinished)
        {
            missions++;
        }
    }

    private static void ChangeInput(HeadlessGame game, UISystem ui, VirtualInput input, Random random, List<int> held)
    {
        // Ranges from -0.6 to just under 1.4 and averages 0.4, so the player moves one way more
        // than back and covers ground.
        input.SetAxis(InputNames.Vertical, (float)(random.NextDouble() * 2 - 0.6), ui);
        input.SetAxis(InputNames.Horizontal, (float)(random.NextDouble() * 2 - 1), ui);
        input.SetAxis(InputNames.MouseX, (float)(random.NextDouble() * 20 - 10), ui);
        ReleaseAll(ui, input, held);
        // Two times in three one random action goes down. Its key is remembered because ActionUp
        // needs the same one, and it stays held until the next change or restart.
        if (random.Next(3) > 0)
        {
            var key = 9000 + random.Next(1000);
            ui.ActionDown(Actions[random.Next(Actions.Length)], key);
            held.Add(key);
        }

        // A dialog that a ring opened in the middle of a mission is answered as a player would.
        if (game.Runtime.Find("AcceptButton") is { ActiveInHierarchy: true } && random.Next(2) == 0)
        {
            InputScript.Attach(game.Runtime, "click AcceptButton\n", "soak-dialog");
        }
    }

    /// <summary>
    /// Lifts what ChangeInput pressed and zeroes the look axis; the two walking axes keep their
    /// last values.
    /// </summary>
    private static void ReleaseAll(UISystem ui, VirtualInput input, List<int> held)
    {
        foreach (var key in held)
        {
            ui.ActionUp(key);
        }

        held.Clear();
        input.SetAxis(InputNames.MouseX, 0f, ui);
    }

    private static (long Resident, long Managed) Memory(bool collect = true)
    {
        if (collect)
        {
            // An aggressive, compacting collection hands free pages back, so what stays resident is what is in use.
            GC.Collect();
            // Objects freed by finalizers are only reclaimed by a later collection, hence the
            // second one. The compaction setting lasts for a single blocking full collection, so
            // it is set again on each call.
            GC.WaitForPendingFinalizers();
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64, GC.GetTotalMemory(false));
    }
}
