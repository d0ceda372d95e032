using System.Runtime.InteropServices;

namespace Morphstrike.Bench.Game;

/// <summary>
/// CPU time the calling thread has used, from the system's per-thread clock where there is one
/// (Linux), so a figure can leave out the time other work on a shared machine took the core away.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTimeId = 3;

    /// <summary>Whether this system gives a per-thread clock.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>Seconds of CPU time this thread has used, or NaN without a per-thread clock.</summary>
    public static double Seconds() => Available && TryRead(out var s) ? s : double.NaN;

    private static bool TryRead(out double seconds)
    {
        seconds = 0;
        try
        {
            if (ClockGetTime(ThreadCpuTimeId, out var ts) != 0)
            {
                return false;
            }

            seconds = ts.Seconds + (ts.Nanoseconds * 1e-9);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
