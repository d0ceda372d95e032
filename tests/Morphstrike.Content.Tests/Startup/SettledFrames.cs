using Morphstrike.Platform.Content.Packs;

namespace Morphstrike.Content.Tests.Startup;

/// <summary>
/// Frame stepping for whole-game tests whose transfers and pack reads run on workers. After every frame
/// it waits, as the headless runner does, until no transfer or read is under way, so each one finishes
/// between two known frames whatever the machine's speed, and a run takes the same frames every time.
/// A transfer that a test holds open on purpose never settles: step those frames with the simulation
/// itself and wait for the worker's state with <see cref="WaitForWorker"/>.
/// </summary>
internal static class SettledFrames
{
    /// <summary>Only there so a broken case fails instead of hanging; no result depends on it.</summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    public static void StepSettled(this HeadlessGame game, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            game.Sim.Step();
            var packs = game.Runtime.Services.Get<ContentPackLoader>();
            if (!game.Web.WaitUntilIdle(HangGuard) || packs?.WaitUntilIdle(HangGuard) == false)
            {
                throw new TimeoutException($"a worker was still busy {HangGuard.TotalMinutes} minutes after frame {game.Sim.Frame}");
            }
        }
    }

    /// <summary>Steps settled frames until the condition holds; fails naming the frame reached and the log when it never does.</summary>
    public static void StepSettledUntil(this HeadlessGame game, Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            game.StepSettled();
        }

        Assert.True(
            condition(),
            $"{what} did not happen within {maxFrames} frames (frame {game.Sim.Frame}); log:\n"
            + string.Join("\n", game.Log.Lines.Select(l => l.Message).Where(m => m != "Loading Scene")));
    }

    /// <summary>Waits, without stepping a frame, until a worker has reached the state the condition checks.</summary>
    public static void WaitForWorker(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, HangGuard), "gave up waiting for " + what);
}
