using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Hosting;

namespace Morphstrike.Platform.Tests.Hosting;

/// <summary>The headless runner's bounded wait for web transfers between frames, against a scripted transfer.</summary>
public sealed class TransferWaitTests
{
    private readonly List<TimeSpan> _asked = new();
    private readonly RecordingLog _log = new();

    /// <summary>A wait that answers from a script: true when no transfer is under way by the end of the wait.</summary>
    private TransferWait Wait(params bool[] idle)
    {
        var answers = new Queue<bool>(idle);
        return new TransferWait(t =>
        {
            _asked.Add(t);
            return answers.Dequeue();
        }, _log, TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Quick_transfers_are_waited_for_with_the_bound_every_frame_and_nothing_is_reported()
    {
        var wait = Wait(true, true, true);
        for (var frame = 0; frame < 3; frame++)
        {
            wait.AfterFrame();
        }

        Assert.Equal([TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5)], _asked);
        Assert.Equal(0, wait.Outrun);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_transfer_that_outruns_the_bound_is_reported_once_and_not_waited_for_again_until_none_is_under_way()
    {
        // Frame 1 waits the bound in vain; frames 2 and 3 only look; the transfer ends before frame 4 looks;
        // frame 5 waits again, and a second slow transfer is reported again.
        var wait = Wait(false, false, false, true, false, false);
        for (var frame = 0; frame < 6; frame++)
        {
            wait.AfterFrame();
        }

        var bound = TimeSpan.FromSeconds(5);
        Assert.Equal([bound, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero, bound, TimeSpan.Zero], _asked);
        Assert.Equal(2, wait.Outrun);
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("still running after 5 s", StringComparison.Ordinal)));
    }
}
