using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Hosting;
using Morphstrike.Platform.UI;

namespace Morphstrike;

/// <summary>
/// Runs the game without a window: exact frames of 1/fps seconds, silent devices, single-threaded
/// services, so two runs with the same seed and script do exactly the same thing.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(GameHost host)
    {
        var options = host.Options;
        var sim = new Simulation(options.FramesPerSecond, options.Seed, host.Log);
        var audio = new SilentAudioDevice
        {
            MasterVolume = host.Settings.Volume,
            Muted = host.Settings.Mute,
        };
        host.Install(sim.Runtime, audio);
        var script = host.AttachScript(sim.Runtime);
        if (script is not null)
        {
            script.ScreenshotHook = file => host.Log.Info($"Screenshot '{file}' skipped: a headless run has no window");
        }

        UISystem.Install(sim.Runtime).SetScreenSize(1280, 720);
        host.OpenStartScene(sim.Runtime);

        // Transfers finish between two frames, never at a frame that depends on the machine, unless one
        // outruns the bounded wait; the run then says so.
        var transfers = new TransferWait(host.Web.WaitUntilIdle, host.Log);
        var loop = new FrameLoop(sim.Runtime, () => sim.Step())
        {
            Rules = new LoopRules(options.FrameLimit, FinishedScriptEndsRun: true),
            Script = script,
            AfterFrame = transfers.AfterFrame,
        };
        var end = loop.Run();

        var outrun = transfers.Outrun == 0 ? string.Empty : $"; {transfers.Outrun} web transfer wait(s) ran out, so this run may not repeat exactly";
        host.Log.Info($"Headless run ended after {sim.Frame} frames{outrun}");
        host.Shutdown();
        return LoopRules.ExitCode(end);
    }
}
