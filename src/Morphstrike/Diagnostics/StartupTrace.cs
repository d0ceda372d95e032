using System.Diagnostics;
using System.Globalization;

namespace Morphstrike.Diagnostics;

/// <summary>
/// Where a windowed start spends its time: with MORPHSTRIKE_TRACE_STARTUP set, each phase the start
/// passes is noted with the time and the thread that passed it, and when the process ends the notes
/// are printed on the error output, one line each, in milliseconds since the process began (printing
/// them as they come would charge the console's set-up to the start). Off (the default), a mark costs
/// one test of a static flag.
/// </summary>
public static class StartupTrace
{
    /// <summary>The environment variable that turns the trace on.</summary>
    public const string Variable = "MORPHSTRIKE_TRACE_STARTUP";

    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static readonly List<(long At, int Thread, string Phase, long Jitted, double JitMs)> Marks = new();

    public static bool Enabled => On;

    /// <summary>Notes that the start passed <paramref name="phase"/>.</summary>
    public static void Mark(string phase)
    {
        if (On)
        {
            Note(phase);
        }
    }

    private static void Note(string phase)
    {
        var at = Stopwatch.GetTimestamp();
        lock (Marks)
        {
            if (Marks.Count == 0)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Print();
            }

            Marks.Add((at, Environment.CurrentManagedThreadId, phase, System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
        }
    }

    private static void Print()
    {
        var now = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        var age = (DateTime.Now - self.StartTime).TotalMilliseconds;
        lock (Marks)
        {
            foreach (var (at, thread, phase, jitted, jitMs) in Marks)
            {
                var ms = age - ((now - at) * 1000.0 / Stopwatch.Frequency);
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {ms,7:F1} ms  [{thread,2}] {phase,-28} jit {jitted,5} methods {jitMs,6:F1} ms"));
            }
        }
    }
}
