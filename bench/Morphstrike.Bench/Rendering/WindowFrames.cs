using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Morphstrike.Bench.Rendering;

/// <summary>Times whole window frames (begin, draw, end) after a warm-up and gives their median.</summary>
internal static class WindowFrames
{
    public static double MedianMs(int frames, int warmup, Action draw)
    {
        var times = new double[frames];
        var watch = new Stopwatch();
        for (var i = -warmup; i < frames; i++)
        {
            watch.Restart();
            BeginDrawing();
            draw();
            EndDrawing();
            if (i >= 0)
            {
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
        }

        return Stats.Median(times);
    }
}
