using System.Collections.Concurrent;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Tests.Rendering;

/// <summary>
/// One hidden raylib window for all graphics tests, owned by a dedicated thread: raylib answers only
/// on the thread that opened the window, and fails silently anywhere else. Without a display the
/// window is never opened (InitWindow would take the whole test process down) and
/// <see cref="Available"/> is false.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread? _thread;

    public WindowFixture()
    {
        if (!HasDisplay())
        {
            return;
        }

        _thread = new Thread(Loop) { IsBackground = true, Name = "raylib window" };
        _thread.Start();
        Available = Run(() =>
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.HiddenWindow);
            InitWindow(Width, Height, "Morphstrike tests");
            SetTargetFPS(0);
            return (bool)IsWindowReady();
        });
    }

    public bool Available { get; }

    public const string NoDisplay = "no DISPLAY or WAYLAND_DISPLAY: run the window tests under a display, e.g. xvfb-run";

    /// <summary>Ends the calling test as skipped, with the reason, when there is no display to open a window on.</summary>
    public static void SkipWithoutDisplay() => Skip.IfNot(HasDisplay(), NoDisplay);

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs the body on the window's thread and hands back its result or its exception.</summary>
    public T Run<T>(Func<T> body)
    {
        if (_thread is null)
        {
            throw new InvalidOperationException("no display, so no window thread");
        }

        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(body());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_thread is null)
        {
            return;
        }

        if (Available)
        {
            Run(() =>
            {
                CloseWindow();
                return true;
            });
        }

        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }

    private void Loop()
    {
        foreach (var action in _work.GetConsumingEnumerable())
        {
            action();
        }
    }
}
