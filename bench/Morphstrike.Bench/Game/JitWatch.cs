using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Morphstrike.Bench.Game;

/// <summary>
/// Reads the runtime's own compile events in process, so a bench can say which methods a stretch of
/// frames compiled for the first time (code that ran first there) and which it compiled again
/// (optimised once they had run often enough), each with the code tier the runtime reports. Only the
/// compiles of the thread that called <see cref="Watch"/> are kept: what the runtime's own thread
/// recompiles in the background does not hold up the frames.
/// </summary>
internal sealed partial class JitWatch : EventListener
{
    private const int MethodLoadVerbose = 143;
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly HashSet<string> _seen = new();
    private readonly List<(string Name, uint Tier, bool First)> _window = new();
    private volatile bool _watching;
    private long _thread = -1;

    /// <summary>Starts (or stops) keeping what the calling thread compiles; everything is remembered as seen either way.</summary>
    public void Watch(bool on)
    {
        Interlocked.Exchange(ref _thread, OperatingSystem.IsLinux() ? SystemThreadId() : -1);
        _watching = on;
    }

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
            var thread = Interlocked.Read(ref _thread);
            if (_watching && (thread < 0 || e.OSThreadId == thread))
            {
                _window.Add((name, (flags >> 7) & 0xF, first));
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int SystemThreadId();
}
