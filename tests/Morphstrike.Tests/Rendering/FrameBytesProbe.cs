using Morphstrike.Platform.Scenes;

namespace Morphstrike.Tests.Rendering;

/// <summary>
/// Tells which part of a frame allocated: the bytes of this thread counted across each system's and
/// component's call the runtime reports, kept (without allocating) only for the calls that allocated.
/// </summary>
internal sealed class FrameBytesProbe : IFrameProbe
{
    private const int Room = 256;

    private readonly FramePhase[] _phases = new FramePhase[Room];
    private readonly object[] _parts = new object[Room];
    private readonly long[] _bytes = new long[Room];
    private int _count;
    private int _dropped;
    private FramePhase _phase;
    private object? _part;
    private long _entered;

    public void Enter(FramePhase phase, object part)
    {
        _phase = phase;
        _part = part;
        _entered = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Leave()
    {
        var used = GC.GetAllocatedBytesForCurrentThread() - _entered;
        if (used == 0 || _part is null)
        {
            return;
        }

        if (_count == Room)
        {
            _dropped++;
            return;
        }

        _phases[_count] = _phase;
        _parts[_count] = _part;
        _bytes[_count] = used;
        _count++;
    }

    /// <summary>Forgets the calls of the frame before.</summary>
    public void BeginFrame()
    {
        Array.Clear(_parts, 0, _count);
        _count = 0;
        _dropped = 0;
    }

    /// <summary>The calls of this frame that allocated, with their bytes; when none did, the runtime's own work between them allocated.</summary>
    public string Describe()
    {
        if (_count == 0)
        {
            return "no system or component call";
        }

        var calls = Enumerable.Range(0, _count).Select(i => $"{_phases[i]} {Name(_parts[i])} {_bytes[i]}");
        return string.Join(", ", calls) + (_dropped > 0 ? $" and {_dropped} more" : "");
    }

    private static string Name(object part) => part switch
    {
        string s => s,
        Component c => $"{c.GetType().Name} on {c.SceneObject.Name}",
        _ => part.GetType().Name,
    };
}
