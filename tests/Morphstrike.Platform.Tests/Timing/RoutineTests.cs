/*
 * Checks routines, which are enumerators that a component starts and the simulation resumes when
 * the wait they yielded is over. The nested components each hold a small routine and record what
 * it reached, and the tests step a Simulation and read those records. Waits are measured along a
 * timeline that does not depend on the frame rate, so exact times can be asserted although
 * resumption happens only in a step. Two tests also compare the thread's allocated bytes around
 * steps, so the code inside those measured stretches must not allocate on its own account.
 */
using System.Collections;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Tests.Timing;

public sealed class RoutineTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(20)]
    public void Chained_waits_do_not_drift_a_typewriter_of_n_characters_ends_at_two_hundredths_times_n_plus_one(int fps)
    {
        var sim = new Simulation(fps);
        var typer = sim.Runtime.CreateObject("text").AddComponent<Typer>();
        typer.Begin("Hello");
        sim.StepUntil(() => typer.Finished, 100);
        // Five letters and the closing wait make 6 * 0.02 = 0.12 s. At 20 frames a second one
        // frame lasts 0.05 s and covers several waits, so each wait has to start where the last
        // one ended and not at the frame's time.
        Assert.Equal(0.12, typer.FinishedAt, 6);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_inside_the_starting_call()
    {
        var sim = new Simulation();
        var typer = sim.Runtime.CreateObject("text").AddComponent<Typer>();
        typer.Begin("Hi");
        Assert.Equal("H", typer.Shown);
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_hidden_and_does_not_resume_when_shown_again()
    {
        var sim = new Simulation();
        var obj = sim.Runtime.CreateObject("text");
        var typer = obj.AddComponent<Typer>();
        typer.Begin("Hello world");
        sim.StepSeconds(0.05);
        var shown = typer.Shown;
        // All eleven letters would be done at 0.24 s, so the 1 s stepped below would finish the
        // text if showing the object again resumed the routine.
        obj.SetActive(false);
        obj.SetActive(true);
        sim.StepSeconds(1);
        Assert.Equal(shown, typer.Shown);
        Assert.False(typer.Finished);
    }

    [Fact]
    public void A_routine_keeps_running_while_its_component_is_disabled()
    {
        var sim = new Simulation();
        var typer = sim.Runtime.CreateObject("text").AddComponent<Typer>();
        typer.Begin("abc");
        typer.Enabled = false;
        sim.StepSeconds(1);
        Assert.True(typer.Finished);
    }

    [Fact]
    public void Frame_waits_go_on_at_time_scale_zero_while_second_waits_do_not()
    {
        var sim = new Simulation();
        var probe = sim.Runtime.CreateObject("p").AddComponent<Waiter>();
        sim.Runtime.Clock.TimeScale = 0f;
        probe.StartRoutine(probe.FramesThenSeconds());
        sim.Step(10);
        // The three frame waits pass in the ten steps, then the routine stays in its one second
        // wait, since scaled time does not move.
        Assert.Equal(3, probe.Frames);
        Assert.False(probe.SecondsDone);
        sim.Runtime.Clock.TimeScale = 1f;
        sim.StepSeconds(1.1);
        Assert.True(probe.SecondsDone);
    }

    [Fact]
    public void Waiting_for_an_operation_and_for_a_nested_routine()
    {
        var sim = new Simulation();
        var probe = sim.Runtime.CreateObject("p").AddComponent<Waiter>();
        var op = new FakeOperation();
        probe.StartRoutine(probe.WaitFor(op));
        sim.Step(5);
        Assert.False(probe.OperationDone);
        // The routine sees the finished operation only when it is next looked at, so one step is
        // needed before the assert.
        op.IsDone = true;
        sim.Step();
        Assert.True(probe.OperationDone);

        probe.StartRoutine(probe.Outer());
        // The inner routine takes 0.25 + 0.25 = 0.5 s. The outer one must still be waiting at 0.45
        // s and be done by 0.55 s.
        sim.StepSeconds(0.45);
        Assert.False(probe.OuterDone);
        sim.StepSeconds(0.1);
        Assert.True(probe.OuterDone);
    }

    [Fact]
    public void A_routine_that_restarts_itself_keeps_its_cadence()
    {
        var sim = new Simulation();
        var cycler = sim.Runtime.CreateObject("cycle").AddComponent<Cycler>();
        cycler.StartRoutine(cycler.Cycle());
        sim.StepSeconds(18.01);
        // Each new cycle takes its start from the moment the previous wait ended, so no frame
        // remainder builds up over the three restarts.
        Assert.Equal(new[] { 0.0, 6.0, 12.0, 18.0 }, cycler.Times.Select(t => Math.Round(t, 6)));
    }

    /// <summary>
    /// A wait is its length and nothing else, so one serves every routine that waits as long: a
    /// routine that has run once runs again, its waits included, allocating only what its start
    /// makes (the routine's steps and its handle), and the waits still keep their lengths.
    /// </summary>
    [Fact]
    public void Waits_of_one_length_are_one_wait_and_a_routine_resumes_without_allocating()
    {
        Assert.Same(Wait.Seconds(0.35), Wait.Seconds(0.35));
        Assert.NotSame(Wait.Seconds(0.35), Wait.Seconds(0.36));
        Assert.Equal(0.36, Wait.Seconds(0.36).Duration);
        // A wait of zero seconds is the very object used for waiting one frame.
        Assert.Same(Wait.NextFrame, Wait.Seconds(0));

        var sim = new Simulation();
        var typer = sim.Runtime.CreateObject("text").AddComponent<Typer>();
        typer.Begin("Hello");
        // Runs one typer to its end first, so that whatever is allocated only once falls outside
        // the measurement below.
        sim.StepUntil(() => typer.Finished, 100);

        var again = sim.Runtime.CreateObject("again").AddComponent<Typer>();
        again.Begin("Hello");
        var resumed = 0L;
        var frames = 0;
        FullCollection.Run();
        // The frame limit ends the loop if the routine never finishes, and the assert after it
        // then reports that.
        while (!again.Finished && frames++ < 100)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sim.Step();
            resumed += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(again.Finished, "the second typer never finished");
        // The second typer starts at a later time than zero, so its length is taken from its own
        // start.
        Assert.Equal(0.12, again.FinishedAt - again.StartedAt, 6);

        // The typer's own text grows a string per letter: everything else its frames did is counted here.
        Assert.Equal(again.TextBytes, resumed);
    }

    /// <summary>
    /// Steps written as a class run again from their first step on the same handle, which reads as
    /// done between runs; the second run, its start included, allocates nothing.
    /// </summary>
    [Fact]
    public void Reusable_steps_run_again_from_the_first_step_on_the_same_handle_without_allocating()
    {
        var sim = new Simulation();
        var owner = sim.Runtime.CreateObject("owner").AddComponent<Stepper>();
        var first = owner.StartRoutine(owner.Steps);
        // The first step runs inside StartRoutine, before any simulation step.
        Assert.Equal(new[] { "a" }, owner.Notes);
        sim.StepSeconds(0.5);
        Assert.True(first.IsDone);
        Assert.Equal(new[] { "a", "b", "c" }, owner.Notes);

        // The runtime drops weakly held tables on a full collection; collect before each measured part so
        // a path that rebuilds one fails here every time, not only when another test happened to collect.
        FullCollection.Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = owner.StartRoutine(owner.Steps);
        var started = GC.GetAllocatedBytesForCurrentThread() - before;
        // The handle belongs to the steps object, so the reference from the first run now reads as
        // running again.
        Assert.Same(first, second);
        Assert.False(second.IsDone);
        FullCollection.Run();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            sim.Step();
        }

        var ran = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(second.IsDone);
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c" }, owner.Notes);
        Assert.Equal(0L, started);
        Assert.Equal(0L, ran);
    }

    /// <summary>Starting steps that are still running starts them over: the first run never reaches its later steps twice.</summary>
    [Fact]
    public void Starting_steps_that_still_run_starts_them_over()
    {
        var sim = new Simulation();
        var owner = sim.Runtime.CreateObject("owner").AddComponent<Stepper>();
        owner.StartRoutine(owner.Steps);
        // Stops between "b" at 0.1 s and "c", which the first run would reach at 0.3 s.
        sim.StepSeconds(0.15);
        Assert.Equal(new[] { "a", "b" }, owner.Notes);
        var again = owner.StartRoutine(owner.Steps);
        // Brings the time to 0.3 s, when the first run's "c" would have come. Only the new run's
        // "a" and "b" may appear, as its own "c" is due at about 0.45 s.
        sim.StepSeconds(0.15);
        Assert.Equal(new[] { "a", "b", "a", "b" }, owner.Notes);
        Assert.False(again.IsDone);
        sim.StepSeconds(0.2);
        Assert.Equal(new[] { "a", "b", "a", "b", "c" }, owner.Notes);
        Assert.True(again.IsDone);
    }

    /// <summary>
    /// Finishes only when the test sets IsDone, which lets a test choose the exact step at which
    /// the waiting routine may go on.
    /// </summary>
    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }

        public float Progress => IsDone ? 1f : 0f;
    }

    public sealed class Typer : Component
    {
        public string Shown { get; private set; } = "";

        public bool Finished { get; private set; }

        public double FinishedAt { get; private set; }

        public double StartedAt { get; private set; }

        /// <summary>Bytes the growing text has taken after the first letter, the part of the typing that allocates.</summary>
        public long TextBytes { get; private set; }

        public void Begin(string text)
        {
            // Must be read before StartRoutine, because that call already types the first letter.
            StartedAt = Runtime!.Clock.TimelineNow;
            StartRoutine(Type(text));
        }

        private IEnumerator Type(string text)
        {
            var first = true;
            foreach (var ch in text)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Shown += ch;
                // The first letter is typed inside Begin, outside the steps that the allocation
                // test measures, so its bytes are left out to keep TextBytes comparable with that
                // sum.
                if (!first)
                {
                    TextBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }

                first = false;
                yield return Wait.Seconds(0.02);
            }

            // This extra wait makes the total 0.02 * (n + 1) for n letters. An empty text still
            // takes 0.02 s.
            yield return Wait.Seconds(0.02);
            Finished = true;
            FinishedAt = Runtime!.Clock.TimelineNow;
        }
    }

    public sealed class Waiter : Component
    {
        public int Frames { get; private set; }

        public bool SecondsDone { get; private set; }

        public bool OperationDone { get; private set; }

        public bool OuterDone { get; private set; }

        public IEnumerator FramesThenSeconds()
        {
            for (var i = 0; i < 3; i++)
            {
                // Yielding null waits one frame, so Frames counts the frames that have passed and
                // not the waits begun.
                yield return null;
                Frames++;
            }

            yield return Wait.Seconds(1);
            SecondsDone = true;
        }

        public IEnumerator WaitFor(IAsyncOperation op)
        {
            yield return op;
            OperationDone = true;
        }

        public IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested routine, and the line after it is reached
            // only once that one has ended.
            yield return Inner();
            OuterDone = true;
        }

        private static IEnumerator Inner()
        {
            yield return Wait.Seconds(0.25);
            yield return Wait.Seconds(0.25);
        }
    }

    public sealed class Cycler : Component
    {
        public List<double> Times { get; } = new();

        public IEnumerator Cycle()
        {
            Times.Add(Runtime!.Clock.TimelineNow);
            yield return Wait.Seconds(6);
            // Starts a fresh routine instead of looping, so the test covers how a start made
            // inside a resumed routine gets its time.
            StartRoutine(Cycle());
        }
    }

    public sealed class Stepper : Component
    {
        /// <summary>
        /// The steps are made once per component, so that every start passes the same object and
        /// can get the same handle back.
        /// </summary>
        public Stepper() => Steps = new NoteSteps(this);

        /// <summary>
        /// Room for 16 notes is reserved because a list that grows would allocate inside the
        /// measured run; two full runs add six.
        /// </summary>
        public List<string> Notes { get; } = new(16);

        public RoutineSteps Steps { get; }

        /// <summary>"a" at once, "b" a tenth of a second on, "c" two tenths after that, then done.</summary>
        private sealed class NoteSteps(Stepper owner) : RoutineSteps
        {
            private int _step;

            /// <summary>
            /// Each call does one step and leaves the wait before the next in Current. Returning
            /// false ends the run, so the last case sets no wait.
            /// </summary>
            public override bool MoveNext()
            {
                switch (_step++)
                {
                    case 0:
                        owner.Notes.Add("a");
                        Current = Wait.Seconds(0.1);
                        return true;
                    case 1:
                        owner.Notes.Add("b");
                        Current = Wait.Seconds(0.2);
                        return true;
                    default:
                        owner.Notes.Add("c");
                        return false;
                }
            }

            /// <summary>
            /// Without this a second start would go on from the old count, fall into the default
            /// case and note only "c".
            /// </summary>
            protected override void Restart() => _step = 0;
        }
    }
}
