/*
 * Checks that holding the game clock stops game time and fixed steps without touching the time
 * scale or unscaled time. Both tests step a Simulation at 50 frames a second, 0.02 s each, and
 * compare clock readings around Hold and Release. Holds are counted, so time goes on only after as
 * many releases.
 */
using Morphstrike.Platform.Headless;

namespace Morphstrike.Platform.Tests.Timing;

public sealed class GameClockHoldTests
{
    [Fact]
    public void HeldClockStopsGameTimeAndStepsButKeepsTheScaleAndRealTime()
    {
        var sim = new Simulation(50);
        var clock = sim.Runtime.Clock;
        clock.TimeScale = 0.5f;
        sim.Step(10);
        var timeBefore = clock.Time;
        var stepsBefore = clock.StepCount;

        clock.Hold();
        sim.Step(10);

        Assert.Equal(timeBefore, clock.Time, 9);
        Assert.Equal(stepsBefore, clock.StepCount);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0.02f, clock.UnscaledDeltaTime, 5);
        Assert.Equal(0.5f, clock.TimeScale);

        clock.Release();
        sim.Step(10);

        Assert.Equal(timeBefore + (10 * 0.02 * 0.5), clock.Time, 6);
        Assert.Equal(0.01f, clock.DeltaTime, 5);
    }

    [Fact]
    public void HoldsNestAndAScaleSetWhileHeldTakesEffectAfterTheLastRelease()
    {
        var sim = new Simulation(50);
        var clock = sim.Runtime.Clock;
        clock.Hold();
        clock.Hold();
        clock.TimeScale = 2f;
        clock.Release();
        sim.Step(5);

        Assert.True(clock.IsHeld);
        Assert.Equal(0.0, clock.Time);

        clock.Release();
        // One release more than there were holds: the clock must still run, giving 5 * 0.02 * 2 =
        // 0.2 s.
        clock.Release();
        sim.Step(5);

        Assert.False(clock.IsHeld);
        Assert.Equal(5 * 0.02 * 2, clock.Time, 6);
    }
}
