using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Navigation;

namespace Morphstrike.Bench.Game;

/// <summary>
/// Velmora headless with 50 civilians walking their loops (the level's own and copies started at
/// other markers), against the same level with every civilian taken out: milliseconds of simulation
/// per frame, and bytes allocated per frame while they walk. Rounds alternate between the two, so
/// drift on a shared machine hits both. Arguments: [frames=600] [rounds=7] [alloc] ("alloc" lists
/// the types the walking level allocates, sampled over one more round)
/// </summary>
public static class CivilianBench
{
    public const int Agents = 50;

    private const int WarmupFrames = 3600;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 7;
        using var walking = Open();
        using var empty = Open();
        Fill(walking, Agents);
        foreach (var person in empty.Runtime.FindAllWithTag(Tags.Civilian))
        {
            empty.Runtime.Remove(person);
        }

        // Warm up for a minute: everyone under way and past a marker, so each figure has stood and
        // walked once and its animator has met every clip it plays in a stroll.
        walking.Sim.Step(WarmupFrames);
        empty.Sim.Step(WarmupFrames);
        var agents = NavigationSystem.For(walking.Runtime).Agents.Count;
        var with = new List<double>();
        var without = new List<double>();
        var bytesWith = new List<double>();
        var bytesWithout = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            var (ms, bytes) = Measure(walking, frames);
            with.Add(ms);
            bytesWith.Add(bytes);
            (ms, bytes) = Measure(empty, frames);
            without.Add(ms);
            bytesWithout.Add(bytes);
        }

        var a = Stats.Median(with);
        var b = Stats.Median(without);
        Console.WriteLine(string.Format(Inv, "civilian bench, headless, {0}: {1} rounds of {2} frames at 60 per second (medians)", VelmoraLevel.SceneName, rounds, frames));
        Console.WriteLine(string.Format(Inv, "  level without civilians  {0,8:F3} ms/frame  {1,8:F1} bytes/frame", b, Stats.Median(bytesWithout)));
        Console.WriteLine(string.Format(Inv, "  {0} civilians walking     {1,8:F3} ms/frame  {2,8:F1} bytes/frame  +{3:F3} ms, ratio {4:F3}", agents, a, Stats.Median(bytesWith), a - b, a / b));
        if (args.Contains("alloc"))
        {
            using var sampler = new AllocationSampler();
            sampler.Start();
            Measure(walking, frames * 4);
            foreach (var (type, share) in sampler.Stop(12))
            {
                Console.WriteLine(string.Format(Inv, "    allocates {0,5:P0}  {1}", share, type));
            }
        }

        return 0;
    }

    private static HeadlessGame Open()
    {
        var game = new HeadlessGame();
        var level = VelmoraLevel.SceneName;
        var scene = PackScenes.Build(level, game.Services.Assets);
        game.Runtime.Scenes.AddToBuild(game.Services.Reader.Read(level, SceneDocumentWriter.Write(scene, game.Services.Assets), null));
        game.Runtime.Scenes.Open(level);
        game.Sim.Step();
        return game;
    }

    /// <summary>Copies of the level's civilians, each starting half-way to another marker of its loop, until there are <paramref name="count"/>.</summary>
    private static void Fill(HeadlessGame game, int count)
    {
        var people = game.Runtime.FindAllWithTag(Tags.Civilian);
        var n = people.Count;
        for (var i = 0; n < count; i++, n++)
        {
            var person = people[i % people.Count];
            var ai = person.GetComponent<VLM_CiviliansAI>()!;
            var loop = ai.path!;
            var start = (ai.startingPoint + 1 + (i / people.Count)) % loop.ChildCount;
            var from = loop.GetChild((start + loop.ChildCount - 1) % loop.ChildCount).Transform.Position;
            var to = loop.GetChild(start).Transform.Position;
            var copy = game.Runtime.Spawn(person, (from + to) / 2f, Platform.Mathematics.Rotation.LookRotation(Vector3.Normalize(to - from)), person.Parent);
            copy.GetComponent<VLM_CiviliansAI>()!.startingPoint = start;
        }
    }

    private static (double Ms, double Bytes) Measure(HeadlessGame game, int frames)
    {
        var times = new double[frames];
        var watch = new Stopwatch();
        long allocated = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            game.Sim.Step();
            times[i] = watch.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (Stats.Median(times), allocated / (double)frames);
    }
}
