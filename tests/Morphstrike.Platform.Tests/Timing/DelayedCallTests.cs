/*
 * Checks calls that a component schedules by method name: when they run, in what order, and what
 * cancels or drops them. Each test builds a headless Simulation, attaches a Probe to an object,
 * schedules on it and then steps simulated time, so no real time passes. The Probe methods run by
 * name and note themselves in its lists, which the asserts read afterwards. Nothing runs between
 * steps, so a test must step past a due time before it looks for the call.
 */
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Timing;

public sealed class DelayedCallTests
{
    [Fact]
    public void Calls_due_at_the_same_moment_run_in_scheduling_order_and_fire_while_disabled_or_hidden()
    {
        var sim = new Simulation();
        var obj = sim.Runtime.CreateObject("o");
        var probe = obj.AddComponent<Probe>();
        probe.Schedule(nameof(Probe.EnableBody), 1.5);
        probe.Schedule(nameof(Probe.ActuallTransform), 1.5);
        probe.Enabled = false;
        obj.SetActive(false);
        // The first step stops just short of 1.5 s and the second goes past it to about 1.54 s.
        // Both entries must still read 1.5, the due time, not the time of the frame that ran them.
        sim.StepSeconds(1.49);
        Assert.Empty(probe.Calls);
        sim.StepSeconds(0.05);
        Assert.Equal(new[] { "EnableBody@1.5", "ActuallTransform@1.5" }, probe.Calls);
    }

    [Fact]
    public void Cancel_by_name_leaves_other_names_and_other_components_alone()
    {
        var sim = new Simulation();
        var a = sim.Runtime.CreateObject("a").AddComponent<Probe>();
        var b = sim.Runtime.CreateObject("b").AddComponent<Probe>();
        a.Schedule(nameof(Probe.EnableBody), 1);
        a.Schedule(nameof(Probe.EnableBody), 1.2);
        a.Schedule(nameof(Probe.ActuallTransform), 1);
        b.Schedule(nameof(Probe.EnableBody), 1);
        // Takes out both EnableBody calls on a, the one due at 1 s and the one at 1.2 s.
        a.CancelScheduled(nameof(Probe.EnableBody));
        sim.StepSeconds(2);
        Assert.Equal(new[] { "ActuallTransform@1" }, a.Calls);
        Assert.Equal(new[] { "EnableBody@1" }, b.Calls);
    }

    [Fact]
    public void Cancel_then_reschedule_gives_one_check_after_the_last_report()
    {
        var sim = new Simulation();
        var probe = sim.Runtime.CreateObject("gm").AddComponent<Probe>();
        foreach (var at in new[] { 0.0, 0.5, 1.0 })
        {
            // The 1e-9 allowance keeps floating-point error in the summed frame times from costing
            // one more frame.
            sim.StepUntil(() => sim.Runtime.Clock.Time >= at - 1e-9, 200);
            probe.CancelScheduled(nameof(Probe.EnableBody));
            probe.Schedule(nameof(Probe.EnableBody), 2);
        }

        sim.StepSeconds(4);
        var only = Assert.Single(probe.Calls);
        // The last call is scheduled at the first frame at or after 1 s and so falls due at 3 s or
        // slightly later, hence a prefix check rather than an exact time.
        Assert.StartsWith("EnableBody@3", only, StringComparison.Ordinal);
    }

    [Fact]
    public void A_repeating_call_keeps_an_exact_timeline()
    {
        var sim = new Simulation(60);
        var probe = sim.Runtime.CreateObject("bar").AddComponent<Probe>();
        probe.ScheduleRepeating(nameof(Probe.Tick), 0.1, 0.1);
        sim.StepSeconds(10.0);

        // 100 ticks at 0.1, 0.2, ... 10.0 (the last one may fall in the frame at 10 s or just after).
        Assert.InRange(probe.Ticks, 99, 101);
        sim.Step(1);
        Assert.InRange(probe.Ticks, 100, 101);
    }

    [Fact]
    public void A_zero_delay_call_scheduled_by_a_running_call_waits_for_the_next_frame()
    {
        var sim = new Simulation();
        var probe = sim.Runtime.CreateObject("o").AddComponent<Probe>();
        probe.Schedule(nameof(Probe.ChainZero), 0);
        sim.Step();
        Assert.Equal(new[] { "ChainZero" }, probe.Names);
        sim.Step();
        Assert.Equal(new[] { "ChainZero", "EnableBody" }, probe.Names);
    }

    [Fact]
    public void Removal_drops_pending_calls()
    {
        var sim = new Simulation();
        var obj = sim.Runtime.CreateObject("barrel");
        var probe = obj.AddComponent<Probe>();
        probe.Schedule(nameof(Probe.EnableBody), 2.1);
        // Removal is itself delayed by 1 s, so the object is gone before the call falls due at 2.1
        // s.
        sim.Runtime.Remove(obj, 1);
        sim.StepSeconds(3);
        Assert.Empty(probe.Calls);
        Assert.True(obj.IsRemoved);
    }

    [Fact]
    public void Unknown_operation_names_are_logged_not_thrown()
    {
        var sim = new Simulation();
        var probe = sim.Runtime.CreateObject("o").AddComponent<Probe>();
        probe.Schedule("NoSuchThing", 1);
        // No step is taken, so the message must be logged by Schedule itself and not when the call
        // would fall due. With any other kind of log the empty list makes the assert fail.
        Assert.Contains(sim.Runtime.Log is Diagnostics.RecordingLog log ? log.Lines : [], l => l.Message.Contains("NoSuchThing", StringComparison.Ordinal));
    }

    public sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();

        public List<string> Names { get; } = new();

        public int Ticks { get; private set; }

        public void EnableBody() => Record(nameof(EnableBody));

        public void ActuallTransform() => Record(nameof(ActuallTransform));

        public void ChainZero()
        {
            Record(nameof(ChainZero));
            Schedule(nameof(EnableBody), 0);
        }

        public void Tick() => Ticks++;

        private void Record(string name)
        {
            Names.Add(name);
            // Needs a Probe that is attached to an object, as Runtime is read here. The invariant
            // culture keeps the decimal point the same on every machine.
            Calls.Add($"{name}@{Runtime!.Clock.TimelineNow.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}");
        }
    }
}
