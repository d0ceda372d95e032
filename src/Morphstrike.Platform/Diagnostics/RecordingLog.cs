namespace Morphstrike.Platform.Diagnostics;

/// <summary>
/// Keeps every line in memory (tests read them back) and forwards each to an optional sink, so the
/// console, the log file and the headless trace all see the same lines in the same order.
/// </summary>
public sealed class RecordingLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly object _gate = new();

    /// <summary>Called for every line after it is recorded; may be set by the host.</summary>
    public Action<LogLevel, string>? Sink { get; set; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            return _lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    private void Write(LogLevel level, string message)
    {
        // Worker threads (transfer reports) may log too; the lock keeps the list whole.
        lock (_gate)
        {
            _lines.Add((level, message));
        }

        Sink?.Invoke(level, message);
    }
}
