/*
 * Checks that HeldLog keeps its lines back until Release, then hands them to the inner log in
 * order and with their levels, and passes later lines straight on.
 */
using Morphstrike.Diagnostics;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Tests.Diagnostics;

public sealed class HeldLogTests
{
    [Fact]
    public void Held_lines_wait_in_order_behind_the_ones_written_directly_then_go_straight_through()
    {
        var inner = new RecordingLog();
        var held = new HeldLog(inner);

        held.Info("worker: installed");
        held.Error("worker: a scene failed");
        inner.Info("window: opened");
        Assert.Equal(new[] { "window: opened" }, inner.Lines.Select(l => l.Message));

        held.Release();
        held.Info("frame 1");
        // A second Release must not replay the worker lines: the inner log still ends with four
        // entries.
        held.Release();

        Assert.Equal(
            new[] { (LogLevel.Info, "window: opened"), (LogLevel.Info, "worker: installed"), (LogLevel.Error, "worker: a scene failed"), (LogLevel.Info, "frame 1") },
            inner.Lines.ToArray());
    }
}
