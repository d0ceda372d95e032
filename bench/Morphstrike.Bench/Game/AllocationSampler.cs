using System.Diagnostics.Tracing;

namespace Morphstrike.Bench.Game;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated) and counts them by the
/// type that was being allocated, so a steady frame that allocates shows what it allocates.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int AllocationTickKeyword = 0x1;
    private readonly Dictionary<string, int> _ticks = new(StringComparer.Ordinal);
    private bool _on;

    public void Start()
    {
        lock (_ticks)
        {
            _ticks.Clear();
            _on = true;
        }
    }

    /// <summary>Stops counting until the next <see cref="Resume"/>, keeping the counts.</summary>
    public void Pause()
    {
        lock (_ticks)
        {
            _on = false;
        }
    }

    public void Resume()
    {
        lock (_ticks)
        {
            _on = true;
        }
    }

    /// <summary>The types seen most, with their share of the ticks.</summary>
    public IReadOnlyList<(string Type, double Share)> Stop(int top)
    {
        lock (_ticks)
        {
            _on = false;
            var total = Math.Max(1, _ticks.Values.Sum());
            return _ticks.OrderByDescending(t => t.Value).Take(top).Select(t => (t.Key, t.Value / (double)total)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)AllocationTickKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
        {
            return;
        }

        var index = e.PayloadNames.IndexOf("TypeName");
        if (index < 0 || e.Payload?[index] is not string type)
        {
            return;
        }

        lock (_ticks)
        {
            if (_on)
            {
                _ticks[type] = _ticks.GetValueOrDefault(type) + 1;
            }
        }
    }
}
