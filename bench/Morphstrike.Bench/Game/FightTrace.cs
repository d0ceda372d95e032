/*
 * Steps a fresh fight per level, one after the other, and prints its progress to the console. Each
 * pass checks that the fight is live, steps it once and counts the frame, so the count holds only
 * steps that began live.
 */
using System.Globalization;
using Morphstrike.Content.Levels;

namespace Morphstrike.Bench.Game;

/// <summary>How the bench's fight goes in each level: the robot's health and the targets left every second, until it stops being live.</summary>
public static class FightTrace
{
    public static int Run(string[] args)
    {
        // Seconds are read from the first argument only: with "log" first, parsing fails and 120
        // is used.
        var seconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 120;
        foreach (var level in new[] { VelmoraLevel.SceneName, QuorixanLevel.SceneName })
        {
            using var fight = new LiveFight(level);
            var live = 0;
            if (args.Contains("log"))
            {
                fight.Game.Log.Sink = (_, line) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {fight.Runtime.Clock.FrameCount}: {line}"));
            }

            for (var f = 0; f < seconds * 60; f++)
            {
                // Ends this level only; the next still runs. A fight live through all its frames
                // prints no such line.
                if (fight.NotLive is { } why)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}: stopped being live after {live} frames: {why}"));
                    break;
                }

                // Read right around the step, so the strings printed below are not counted.
                var before = GC.GetAllocatedBytesForCurrentThread();
                fight.Step();
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (args.Contains("bytes") && used > 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {fight.Runtime.Clock.FrameCount}: {used} bytes"));
                }

                live++;
                // Sixty steps make one second: a fight that ends after 150 frames reports at 60
                // and 120.
                if (live % 60 == 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {live / 60,4} s: health {fight.Health,6:F1}, targets left {fight.TargetsLeft}, {fight.Where}"));
                }
            }
        }

        return 0;
    }
}
