/*
 * Drives GameClock with a time source that moves only when told to, so frame lengths are exact.
 * Tests advance the source, call BeginFrame, then check the number of fixed steps it returns or
 * the times the clock shows for that frame.
 */
using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Tests.Timing;

public sealed class ClockTests
{
    /// <summary>
    /// A fixed step covers 0.02 seconds of game time: one second at full scale gives 50. In the
    /// last row, 120 frames at 60 per second and scale 0.01 make 2 × 0.01 = 0.02 seconds, exactly
    /// one step.
    /// </summary>
    [Theory]
    [InlineData(60, 1f, 60, 50)]
    [InlineData(60, 0.5f, 60, 25)]
    [InlineData(60, 0f, 60, 0)]
    [InlineData(30, 1f, 30, 50)]
    [InlineData(144, 1f, 144, 50)]
    [InlineData(60, 0.01f, 120, 1)]
    public void Fixed_steps_are_counted_without_drift(int fps, float scale, int frames, int expectedSteps)
    {
        var time = new ManualTimeSource();
        var clock = new GameClock(time) { TimeScale = scale };
        var steps = 0;
        for (var i = 0; i < frames; i++)
        {
            time.Advance(1.0 / fps);
            steps += clock.BeginFrame();
        }

        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void A_long_hitch_is_capped_and_does_not_flood_the_physics()
    {
        var time = new ManualTimeSource();
        var clock = new GameClock(time);
        time.Advance(1.0 / 60);
        clock.BeginFrame();
        // Uncapped, this one-second frame would ask for 50 steps at once.
        time.Advance(1.0);
        var steps = clock.BeginFrame();
        Assert.True(steps <= GameClock.MaxStepsPerFrame);
        Assert.Equal(GameClock.MaxRealDelta, clock.UnscaledDeltaTime, 5);
        Assert.Equal(GameClock.MaxRealDelta, clock.DeltaTime, 5);
    }

    [Fact]
    public void Time_scale_stretches_game_time_but_not_unscaled_time_and_applies_from_the_next_frame()
    {
        var time = new ManualTimeSource();
        var clock = new GameClock(time);
        time.Advance(0.5);
        clock.BeginFrame();
        clock.TimeScale = 0f;
        // The half-second frame was cut to 0.1, and changing the scale afterwards does not alter
        // the frame already begun.
        Assert.Equal(0.1f, clock.DeltaTime, 5);
        time.Advance(0.05);
        clock.BeginFrame();
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0f, clock.SmoothDeltaTime);
        Assert.Equal(0.1, clock.Time, 6);
        // Unscaled time adds up the capped deltas, 0.1 + 0.05, not the 0.55 seconds that really
        // passed.
        Assert.Equal(0.15, clock.UnscaledTime, 6);
    }

    [Fact]
    public void Smoothed_delta_is_already_scaled()
    {
        var time = new ManualTimeSource();
        var clock = new GameClock(time) { TimeScale = 0.5f };
        for (var i = 0; i < 10; i++)
        {
            time.Advance(1.0 / 60);
            clock.BeginFrame();
        }

        // Callers must not multiply this by the time scale again.
        Assert.Equal(0.5f / 60f, clock.SmoothDeltaTime, 6);
    }
}
