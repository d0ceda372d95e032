using System.Diagnostics.Tracing;

namespace Morphstrike.Bench.Game;

/// <summary>
/// Reads the runtime's own compile events in process, so a bench can say which methods a stretch of
/// frames compiled for the first time (code that ran first there) and which it compiled again
/// (optimised once they had run often enough), each with the code tier the runtime reports.
/// </summary>
internal sealed class JitWatch : EventListener
{
    private const int MethodLoadVerbose = 143;
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly HashSet<string> _seen = new();
    private readonly List<(string Name, uint Tier, bool First)> _window = new();
    private volatile bool _watching;

    /// <summary>Starts (or stops) keeping what is compiled; everything is remembered as seen either way.</summary>
    public void Watch(bool on) => _watching = on;

    /// <summary>What was compiled while watching: the method, the tier and whether it was its first compile.</summary>
    public List<(string Name, uint Tier, bool First)> Taken()
    {
        lock (_seen)
        {
            var all = _window.ToList();
            _window.Clear();
            return all;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, JitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodLoadVerbose || e.Payload is not { } payload || e.PayloadNames is not { } names)
        {
            return;
        }

        string Field(string name) => names.IndexOf(name) is var i and >= 0 ? payload[i]?.ToString() ?? string.Empty : string.Empty;
        var flags = uint.TryParse(Field("MethodFlags"), out var f) ? f : 0u;
        var name = Field("MethodNamespace") + "::" + Field("MethodName");
        lock (_seen)
        {
            var first = _seen.Add(name + Field("MethodSignature"));
            if (_watching)
            {
                _window.Add((name, (flags >> 7) & 0xF, first));
            }
        }
    }
}
