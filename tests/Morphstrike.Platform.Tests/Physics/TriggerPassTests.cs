using System.Globalization;
using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>
/// A trigger pass keeps the pairs of bodies that did not move and searches only around the ones
/// that did. That must report exactly what a search of every pair reports, step for step, however
/// bodies come to move: simulated, teleported while asleep, driven kinematic, pushed awake, a
/// static volume moved by code, a collider moved on its sleeping body, a rigid body disabled, an
/// object removed. And the rules a sleeping body lives by hold on their own: moved, it wakes and
/// changes volumes at the next step; woken into a volume, it enters once.
/// </summary>
public sealed class TriggerPassTests
{
    [Fact]
    public void Searching_around_moved_bodies_reports_what_searching_every_pair_reports()
    {
        var everyPair = Journal(searchAll: true, out _);
        var aroundMoves = Journal(searchAll: false, out var quickPasses);

        Assert.Equal(everyPair.Keys.Order(), aroundMoves.Keys.Order());
        foreach (var (name, events) in everyPair)
        {
            Assert.Equal(events, aroundMoves[name]);
        }

        // The quicker passes did the work: most of the 220 steps move a body or two among 17 triggers.
        Assert.True(quickPasses > 150, $"only {quickPasses} passes searched around moved bodies");

        // And what both agree on is what happened.
        var ball = aroundMoves["Ball"];
        Assert.Equal(6, ball.Count(e => e.StartsWith("enter Zone", StringComparison.Ordinal)));
        Assert.Equal(6, ball.Count(e => e.StartsWith("exit Zone", StringComparison.Ordinal)));
        Assert.Equal(new[] { "enter Crate @1", "exit Crate @121" }, aroundMoves["Zone1"].Where(e => !e.StartsWith("stay", StringComparison.Ordinal) && e.Contains("Crate", StringComparison.Ordinal)));
        Assert.Equal("enter Crate @121", aroundMoves["Zone4"].Single(e => e.StartsWith("enter Crate", StringComparison.Ordinal)));
        Assert.DoesNotContain(aroundMoves["Zone4"], e => e.StartsWith("exit Crate", StringComparison.Ordinal));
        Assert.Equal(1, aroundMoves["Zone2"].Count(e => e.StartsWith("enter Sleeper", StringComparison.Ordinal)));
        Assert.Equal(1, aroundMoves["Zone2"].Count(e => e.StartsWith("exit Sleeper", StringComparison.Ordinal)));
        Assert.Equal(new[] { "enter Resting @161", "exit Resting @171" }, aroundMoves["Zone5"].Where(e => e.Contains("Resting", StringComparison.Ordinal) && !e.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Equal("enter Hook @191", aroundMoves["Zone6"].Single(e => !e.StartsWith("stay", StringComparison.Ordinal)));
        Assert.True(aroundMoves["Probe"].Count(e => e.StartsWith("enter Zone", StringComparison.Ordinal)) >= 4);
        Assert.Empty(aroundMoves["Far"]);
    }

    [Fact]
    public void Going_through_the_broad_phase_pairs_reports_what_searching_every_pair_reports()
    {
        var everyPair = Rain(searchAll: true, out _);
        var broadPhase = Rain(searchAll: false, out var broadPhasePasses);

        Assert.Equal(everyPair.Keys.Order(), broadPhase.Keys.Order());
        foreach (var (name, events) in everyPair)
        {
            Assert.Equal(events, broadPhase[name]);
        }

        Assert.True(broadPhasePasses > 50, $"only {broadPhasePasses} passes went through the broad phase's pairs");
        var volumes = broadPhase.Where(r => r.Key.StartsWith("Pool", StringComparison.Ordinal)).SelectMany(r => r.Value).ToList();
        Assert.True(volumes.Count(e => e.StartsWith("enter", StringComparison.Ordinal)) > 20);
        Assert.True(volumes.Count(e => e.StartsWith("exit", StringComparison.Ordinal)) > 5);
        Assert.Contains(broadPhase["Pool0"], e => e.StartsWith("enter Drop7 @121", StringComparison.Ordinal));
        Assert.Contains(broadPhase["Pool19"], e => e.Contains("@151", StringComparison.Ordinal) && !e.StartsWith("stay", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sixty balls dropped over twenty volumes (a fixed pattern), bouncing, rolling and falling
    /// asleep in and between them; a sleeping ball teleported into the first volume, and the last
    /// volume moved onto the middle of the heap. The volumes' reports, tagged with their step.
    /// </summary>
    private static Dictionary<string, List<string>> Rain(bool searchAll, out long broadPhasePasses)
    {
        using var scene = new PhysicsTestScene();
        scene.Physics.SearchAllTriggerPairs = searchAll;
        scene.Ground();
        var recorders = new Dictionary<string, ReportRecorder>();
        var pools = new List<SceneObject>();
        for (var i = 0; i < 20; i++)
        {
            var pool = scene.TriggerBox($"Pool{i}", new Vector3((i % 5) * 3, 1, (i / 5) * 3), new Vector3(2, 2, 2));
            pools.Add(pool);
            recorders[pool.Name] = pool.AddComponent<ReportRecorder>();
        }

        var random = new Random(7);
        var drops = new List<SceneObject>();
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector3((float)(random.NextDouble() * 14) - 1, 2 + (float)(random.NextDouble() * 4), (float)(random.NextDouble() * 11) - 1);
            drops.Add(scene.Sphere($"Drop{i}", at, radius: 0.3f));
        }

        for (var step = 0; step < 200; step++)
        {
            if (step == 120)
            {
                Assert.True(drops[7].GetComponent<Rigidbody>()!.IsSleeping);
                drops[7].Transform.Position = new Vector3(0, 0.3f, 0);
            }
            else if (step == 150)
            {
                pools[19].Transform.Position = new Vector3(6, 1, 4.5f);
            }

            scene.Step();
        }

        broadPhasePasses = scene.Physics.TriggerPassesThroughBroadPhase;
        return recorders.ToDictionary(r => r.Key, r => r.Value.Events.ToList());
    }

    /// <summary>
    /// Seven volumes in a row and ten far away; a ball flies through the row, a crate asleep in
    /// one is teleported into another, a sleeper is pushed awake through one, a kinematic trigger
    /// is driven along the row, a volume is moved onto a resting box whose rigid body is then
    /// disabled, the crate is removed, and a trigger on a sleeping body's child is moved into a
    /// volume. Every collider's reports, in order, tagged with their step.
    /// </summary>
    private static Dictionary<string, List<string>> Journal(bool searchAll, out long quickPasses)
    {
        using var scene = new PhysicsTestScene();
        scene.Physics.SearchAllTriggerPairs = searchAll;
        scene.Ground();
        var recorders = new Dictionary<string, ReportRecorder>();
        var zones = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            zones.Add(scene.TriggerBox($"Zone{i}", new Vector3(i * 3, 1, 0), new Vector3(2, 2, 2)));
        }

        zones.Add(scene.TriggerBox("Zone6", new Vector3(-3, 1, 8), new Vector3(2, 2, 2)));
        foreach (var zone in zones)
        {
            recorders[zone.Name] = zone.AddComponent<ReportRecorder>();
        }

        var far = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            far.Add(scene.TriggerBox(i == 0 ? "Far" : $"Far{i}", new Vector3(100 + (i * 3), 1, 100), new Vector3(2, 2, 2)));
        }

        recorders["Far"] = far[0].AddComponent<ReportRecorder>();

        var ball = scene.Sphere("Ball", new Vector3(-3, 1, 0), radius: 0.4f, gravity: false);
        var crate = scene.Box("Crate", new Vector3(3, 0.25f, 0), size: new Vector3(0.5f, 0.5f, 0.5f));
        var sleeper = scene.Box("Sleeper", new Vector3(6, 0.25f, 3), size: new Vector3(0.5f, 0.5f, 0.5f));
        var resting = scene.Box("Resting", new Vector3(-6, 0.25f, -6), size: new Vector3(0.5f, 0.5f, 0.5f));
        var probe = scene.Sphere("Probe", new Vector3(-3, 1, -0.5f), radius: 0.3f, gravity: false, trigger: true);
        probe.GetComponent<Rigidbody>()!.isKinematic = true;
        var carrier = scene.Box("Carrier", new Vector3(-3, 0.25f, 6), size: new Vector3(0.5f, 0.5f, 0.5f));
        var hook = scene.Runtime.CreateObject("Hook");
        hook.SetParent(carrier);
        hook.Transform.LocalPosition = Vector3.Zero;
        var hookBox = hook.AddComponent<BoxCollider>();
        hookBox.size = new Vector3(0.2f, 0.2f, 0.2f);
        hookBox.isTrigger = true;
        foreach (var obj in new[] { ball, crate, sleeper, resting, probe, hook })
        {
            recorders[obj.Name] = obj.AddComponent<ReportRecorder>();
        }

        scene.Step();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);
        var probeAt = probe.Transform.Position;
        for (var step = 1; step < 220; step++)
        {
            switch (step)
            {
                case 100:
                    sleeper.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -5);
                    break;
                case 120:
                    Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);
                    crate.Transform.Position = new Vector3(12, 0.25f, 0);
                    break;
                case 160:
                    Assert.True(resting.GetComponent<Rigidbody>()!.IsSleeping);
                    zones[5].Transform.Position = new Vector3(-6, 1, -6);
                    break;
                case 170:
                    resting.GetComponent<Rigidbody>()!.Enabled = false;
                    break;
                case 180:
                    scene.Runtime.Remove(crate);
                    break;
                case 190:
                    Assert.True(carrier.GetComponent<Rigidbody>()!.IsSleeping);
                    hook.Transform.LocalPosition = new Vector3(0, 0.75f, 2);
                    break;
            }

            if (step >= 130)
            {
                probeAt += new Vector3(0.2f, 0, 0);
                probe.GetComponent<Rigidbody>()!.MovePosition(probeAt);
            }

            scene.Step();
        }

        quickPasses = scene.Physics.TriggerPassesOverMoves;
        return recorders.ToDictionary(r => r.Key, r => r.Value.Events.ToList());
    }

    private sealed record SleepRow(Action<PhysicsTestScene, SceneObject, SceneObject> Change, string[] Expected, bool Sleeping, int Frames = 5);

    /// <summary>
    /// Each row starts with a crate asleep inside volume A (at x = 0), volume B standing empty at
    /// x = 4, and makes one change before step 151. The reports of both volumes from then on,
    /// stays left out, are expected (with their steps where a row pins them, a slide's steps being
    /// the simulation's own), and so is whether the crate sleeps after them.
    /// </summary>
    private static readonly Dictionary<string, SleepRow> SleepRows = new()
    {
        ["a sleeping body moved by code into another volume wakes and changes volumes"] = new(
            (_, crate, _) => crate.Transform.Position = new Vector3(4, 0.25f, 0),
            new[] { "A exit Crate @151", "B enter Crate @151" },
            Sleeping: false),
        ["a sleeping body pushed awake into another volume leaves one and enters the other once"] = new(
            (_, crate, _) => crate.GetComponent<Rigidbody>()!.Velocity = new Vector3(4, 0, 0),
            new[] { "A exit Crate", "B enter Crate" },
            Sleeping: true,
            Frames: 150),
        ["a volume moved onto a sleeping body is entered and the body sleeps on"] = new(
            (scene, _, b) => b.Transform.Position = new Vector3(0, 1, 0),
            new[] { "B enter Crate @151" },
            Sleeping: true),
        ["a volume moved away from a sleeping body is left and the body sleeps on"] = new(
            (scene, _, _) => scene.Runtime.Find("A")!.Transform.Position = new Vector3(0, 1, 10),
            new[] { "A exit Crate @151" },
            Sleeping: true),
        ["a body whose rigid body is disabled inside a volume leaves it"] = new(
            (_, crate, _) => crate.GetComponent<Rigidbody>()!.Enabled = false,
            new[] { "A exit Crate @151" },
            Sleeping: false),
        ["a body removed inside a volume ends its overlap without an exit"] = new(
            (scene, crate, _) => scene.Runtime.Remove(crate),
            Array.Empty<string>(),
            Sleeping: false),
    };

    public static TheoryData<string> SleepCases => new(SleepRows.Keys);

    [Theory]
    [MemberData(nameof(SleepCases))]
    public void A_sleeping_body_and_the_volumes_around_it(string row)
    {
        var (change, expected, sleeping, frames) = SleepRows[row];
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var a = scene.TriggerBox("A", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var b = scene.TriggerBox("B", new Vector3(4, 1, 0), new Vector3(2, 2, 2));
        var logA = a.AddComponent<ReportRecorder>();
        var logB = b.AddComponent<ReportRecorder>();
        var crate = scene.Box("Crate", new Vector3(0, 0.25f, 0), size: new Vector3(0.5f, 0.5f, 0.5f));
        var rb = crate.GetComponent<Rigidbody>()!;
        scene.Step(150);
        Assert.True(rb.IsSleeping);
        Assert.Equal(150, scene.Runtime.Clock.StepCount);
        Assert.Equal(new[] { "enter Crate @1" }, logA.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Equal(149, logA.Count("stay Crate"));
        Assert.Empty(logB.Events);
        var seenA = logA.Events.Count;

        change(scene, crate, b);
        scene.Step(frames);

        var pinned = expected.All(e => e.Contains('@', StringComparison.Ordinal));
        var after = logA.Events.Skip(seenA).Select(e => "A " + e).Concat(logB.Events.Select(e => "B " + e))
            .Where(e => !e.Contains(" stay ", StringComparison.Ordinal))
            .OrderBy(e => int.Parse(e.Split('@')[1], CultureInfo.InvariantCulture)).ThenBy(e => e, StringComparer.Ordinal)
            .Select(e => pinned ? e : e.Split(" @")[0]);
        Assert.Equal(expected, after);
        Assert.Equal(sleeping, !crate.IsRemoved && rb.Enabled && rb.IsSleeping);

        // Wherever the crate is at the end, a volume reported it at the last step exactly when it holds the crate.
        var last = $"@{150 + frames}";
        var reportedAtEnd = logA.Events.Concat(logB.Events).Count(e => e.EndsWith(last, StringComparison.Ordinal) && !e.StartsWith("exit", StringComparison.Ordinal));
        var holding = crate.IsRemoved || !rb.Enabled ? 0 : new[] { a, b }.Count(v => Holds(v, crate.Transform.Position));
        Assert.Equal(holding, reportedAtEnd);
    }

    /// <summary>Whether a 2 m volume holds some of a 0.5 m crate at <paramref name="at"/>.</summary>
    private static bool Holds(SceneObject volume, Vector3 at)
    {
        var d = Vector3.Abs(at - volume.Transform.Position);
        return d.X < 1.25f && d.Y < 1.25f && d.Z < 1.25f;
    }
}
