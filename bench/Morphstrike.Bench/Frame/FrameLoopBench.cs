/*
 * Measures the runtime's per-object overhead by ticking the same Spinner components in two ways.
 * In each round sim.Step drives them through OnFrame, then a plain nested loop calls Tick
 * directly. Both times become nanoseconds per object per frame, and the medians over the rounds
 * give the ratio.
 */
using System.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Bench.Frame;

/// <summary>
/// The frame loop with many objects that each take a per-frame call, against a plain loop calling
/// the same method on the same components: what the runtime's bookkeeping costs per object, and
/// whether a steady frame allocates.
/// </summary>
public static class FrameLoopBench
{
    public static void Run(int objects = 5000, int frames = 300, int rounds = 7)
    {
        var sim = new Simulation(60);
        var spinners = new List<Spinner>(objects);
        for (var i = 0; i < objects; i++)
        {
            spinners.Add(sim.Runtime.CreateObject("o" + i).AddComponent<Spinner>());
        }

        // Untimed frames first, so start-up work such as compiling the methods stays out of the
        // first round.
        sim.Step(60);

        var runtimeTimes = new List<double>();
        var plainTimes = new List<double>();
        long allocated = 0;
        var sw = new Stopwatch();
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            sim.Step(frames);
            sw.Stop();
            // Overwritten each round, so the printed figure is the last round's, when the loop has
            // run longest. It counts this thread's allocations only.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Milliseconds times 1e6 are nanoseconds: 30 ms over 300 frames of 5000 objects is 20
            // ns each.
            runtimeTimes.Add(sw.Elapsed.TotalMilliseconds * 1e6 / frames / objects);

            sw.Restart();
            for (var f = 0; f < frames; f++)
            {
                for (var i = 0; i < spinners.Count; i++)
                {
                    spinners[i].Tick();
                }
            }

            sw.Stop();
            plainTimes.Add(sw.Elapsed.TotalMilliseconds * 1e6 / frames / objects);
        }

        var runtimeNs = Stats.Median(runtimeTimes);
        var plainNs = Stats.Median(plainTimes);
        Console.WriteLine($"frame loop, {objects} objects with one per-frame component, {frames} frames x {rounds} rounds");
        Console.WriteLine($"  runtime  : {runtimeNs,8:0.0} ns per object per frame (median)");
        Console.WriteLine($"  plain    : {plainNs,8:0.0} ns per object per frame (median)");
        Console.WriteLine($"  ratio    : {runtimeNs / plainNs,8:0.00}");
        Console.WriteLine($"  allocated: {allocated / (double)frames,8:0.0} bytes per frame in steady state");
        Table.Add("frame loop", $"{objects} objects, ns per object per frame", runtimeNs.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), runtimeNs / plainNs, "plain loop");
    }

    public sealed class Spinner : Component
    {
        private float _angle;

        public float Angle => _angle;

        /// <summary>
        /// Wraps to stay below 360: from 0, the 240th tick reaches 360 and returns to 0.
        /// </summary>
        public void Tick() => _angle = (_angle + 1.5f) % 360f;

        /// <summary>
        /// Only forwards to Tick, so the two loops do the same work and differ just in how the call
        /// arrives.
        /// </summary>
        protected override void OnFrame() => Tick();
    }
}
