using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Morphstrike.Bench.Game;

/// <summary>
/// Splits frames into timed phases for the game bench's "phases" run. A software rasteriser draws
/// when its queue is flushed, so each mark first flushes raylib's batch and waits for the GL to finish:
/// the drawing a phase submitted is charged to that phase, not to the buffer swap that follows. The
/// waits cost a little of their own, so these figures say where the time goes, not how long a frame is.
/// </summary>
internal sealed class FramePhases
{
    private readonly string[] _names;
    private readonly List<double>[] _times;
    private readonly Stopwatch _watch = new();
    private int _phase;

    public FramePhases(params string[] names)
    {
        _names = names;
        _times = names.Select(_ => new List<double>()).ToArray();
    }

    public IReadOnlyList<string> Names => _names;

    /// <summary>Starts a frame's first phase.</summary>
    public void Begin()
    {
        _phase = 0;
        _watch.Restart();
    }

    /// <summary>Ends the current phase (its drawing finished on the GL) and starts the next.</summary>
    public void Mark()
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
        _times[_phase++].Add(_watch.Elapsed.TotalMilliseconds);
        _watch.Restart();
    }

    /// <summary>Ends the last phase of a frame, which needs no wait (it ends with the buffer swap).</summary>
    public void End()
    {
        _times[_phase++].Add(_watch.Elapsed.TotalMilliseconds);
        _watch.Stop();
    }

    public double Median(int phase) => _times[phase].Count == 0 ? 0 : Stats.Median(_times[phase]);

    public void Clear()
    {
        foreach (var t in _times)
        {
            t.Clear();
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
