using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;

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
        host.Install(sim.Runtime);
        host.OpenStartScene(sim.Runtime);

        var limit = options.FrameLimit;
        while (limit is null || sim.Frame < limit)
        {
            sim.Step();
        }

        host.Log.Info($"Headless run ended after {sim.Frame} frames");
        host.Shutdown();
        return 0;
    }
}
