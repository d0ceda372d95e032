using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Diagnostics;

/// <summary>
/// A log whose lines wait, in order, until <see cref="Release"/>, and go straight through from then
/// on: work started on another thread writes here so its lines land after the ones the starting
/// thread writes first, as they would have if it had all run on one thread.
/// </summary>
public sealed class HeldLog : ILog
{
    private readonly ILog _inner;
    private readonly object _gate = new();
    private List<(LogLevel Level, string Message)>? _held = new();

    public HeldLog(ILog inner) => _inner = inner ?? throw new ArgumentNullException(nameof(inner));

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the waiting lines through, in the order they came, and holds nothing more.</summary>
    public void Release()
    {
        lock (_gate)
        {
            if (_held is not { } held)
            {
                return;
            }

            _held = null;
            foreach (var (level, message) in held)
            {
                Forward(level, message);
            }
        }
    }

    private void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_held is { } held)
            {
                held.Add((level, message));
                return;
            }
        }

        Forward(level, message);
    }

    private void Forward(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            _inner.Error(message);
        }
        else
        {
            _inner.Info(message);
        }
    }
}
