/*
 * Tests how the frame loop orders the work of a frame and why a run ends. LoopRules decides after
 * a frame from the frame number and the script's state, while FrameLoop calls its hooks round the
 * frame delegate and returns the RunEnd that stopped it. The loop tests pass a headless
 * Simulation's Step as that delegate, so sim.Frame shows how many frames really ran.
 */
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Hosting;
using Morphstrike.Platform.Input;

namespace Morphstrike.Platform.Tests.Hosting;

public class FrameLoopTests
{
    /// <summary>
    /// Rows where several causes meet fix their order: a failed script beats the frame limit, a
    /// quit and a finish, and a due screenshot beats a quit and the limit. A finished script ends
    /// the run only if the flag is set and no limit is given, so the row with limit 100 goes on.
    /// </summary>
    [Theory]
    // frame, limit, screenshot frame, finished script ends run, script failed / quit / finished, end
    [InlineData(10, null, null, false, false, false, false, null)]
    [InlineData(9, 10L, null, false, false, false, false, null)]
    [InlineData(10, 10L, null, false, false, false, false, RunEnd.FrameLimit)]
    [InlineData(10, 10L, null, false, true, false, true, RunEnd.ScriptFailed)]
    [InlineData(3, null, 60L, false, true, true, true, RunEnd.ScriptFailed)]
    [InlineData(59, null, 60L, false, false, false, false, null)]
    [InlineData(60, 60L, 60L, false, false, true, false, RunEnd.ScreenshotTaken)]
    [InlineData(5, 10L, null, false, false, true, true, RunEnd.ScriptQuit)]
    [InlineData(5, null, null, true, false, false, true, RunEnd.ScriptFinished)]
    [InlineData(5, 100L, null, true, false, false, true, null)]
    [InlineData(5, null, null, false, false, false, true, null)]
    public void TheRulesSayAfterEachFrameWhetherAndWhyTheRunEnds(
        long frame, long? limit, long? screenshotFrame, bool finishedEnds, bool failed, bool quit, bool finished, RunEnd? expected)
    {
        var rules = new LoopRules(limit, screenshotFrame, finishedEnds);
        var end = rules.After(frame, new ScriptState(failed, quit, finished));
        Assert.Equal(expected, end);
        if (end is { } e)
        {
            // Among the ends listed above, a failed script alone gives a non-zero exit code.
            Assert.Equal(e == RunEnd.ScriptFailed ? 4 : 0, LoopRules.ExitCode(e));
        }
    }

    [Fact]
    public void EachFrameAsksTheHostThenSamplesInputRunsTheFrameDrawsAndFinishesBetweenFrames()
    {
        var sim = new Simulation();
        var journal = new List<string>();
        var loop = new FrameLoop(sim.Runtime, () =>
        {
            journal.Add("frame");
            sim.Step();
        })
        {
            Rules = new LoopRules(FrameLimit: 2),
            KeepRunning = () =>
            {
                journal.Add("keep");
                return true;
            },
            Input = () => journal.Add($"input {sim.Frame}"),
            Draw = () => journal.Add($"draw {sim.Frame}"),
            AfterFrame = () => journal.Add("after"),
        };

        Assert.Equal(RunEnd.FrameLimit, loop.Run());
        Assert.Equal(2, sim.Frame);
        // Input sees the count before the frame and Draw the count after it. There is no third
        // "keep" because the limit ends the run before the host is asked again.
        Assert.Equal(new[] { "keep", "input 0", "frame", "draw 1", "after", "keep", "input 1", "frame", "draw 2", "after" }, journal);
    }

    [Fact]
    public void AReachedLimitOrAClosedHostRunsNoFrameAtAll()
    {
        var sim = new Simulation();
        // The limit is compared with the runtime's own frame count, not with frames run by this
        // loop, so three earlier steps already use it up.
        sim.Step(3);
        var hooks = 0;
        var reached = new FrameLoop(sim.Runtime, () => sim.Step()) { Rules = new LoopRules(FrameLimit: 3), Input = () => hooks++ };
        Assert.Equal(RunEnd.FrameLimit, reached.Run());

        var closed = new FrameLoop(sim.Runtime, () => sim.Step()) { KeepRunning = () => false, Input = () => hooks++ };
        Assert.Equal(RunEnd.HostClosed, closed.Run());

        Assert.Equal(3, sim.Frame);
        // Both loops share this counter, so zero shows that neither sampled input before
        // returning.
        Assert.Equal(0, hooks);
    }

    [Fact]
    public void AFailedScriptStepEndsTheRunAtItsFrameWithItsErrorLoggedOnce()
    {
        var log = new RecordingLog();
        var sim = new Simulation(log: log);
        // Nothing in the test creates WinScreen, so the wait on the script's second line fails, at
        // frame 7 and long before the limit of 100.
        var script = InputScript.Attach(sim.Runtime, "wait 1\nwaitshown WinScreen 5\n");
        var loop = new FrameLoop(sim.Runtime, () => sim.Step()) { Rules = new LoopRules(FrameLimit: 100), Script = script };

        var end = loop.Run();

        Assert.Equal(RunEnd.ScriptFailed, end);
        Assert.Equal(7, sim.Frame);
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("line 2", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, RunEnd.ScriptFinished, 4)]
    [InlineData(false, RunEnd.HostClosed, 10)]
    public void WithoutALimitAFinishedScriptEndsTheRunOnlyWhenTheRulesSaySo(bool finishedEnds, RunEnd expected, long frames)
    {
        var sim = new Simulation();
        var script = InputScript.Attach(sim.Runtime, "wait 3\n");
        var loop = new FrameLoop(sim.Runtime, () => sim.Step())
        {
            Rules = new LoopRules(FinishedScriptEndsRun: finishedEnds),
            Script = script,
            KeepRunning = () => sim.Frame < 10,
        };

        Assert.Equal(expected, loop.Run());
        Assert.Equal(frames, sim.Frame);
    }
}
