using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Diagnostics;

/// <summary>
/// Turns an exception nobody handled into a crash report: saved progress is flushed first (unless the
/// crash broke off a store write, which is then left alone), then logs/crash-&lt;time&gt;.txt in the data
/// folder gets the version, the scene, the last log lines and the stack, and the player is told where
/// it is, on the console and in the window when one is open.
/// </summary>
public sealed class CrashGuard
{
    /// <summary>The exit code of a run that crashed.</summary>
    public const int CrashExitCode = 5;

    private readonly string _dataFolder;
    private readonly IProgressStore? _store;
    private readonly RunLog? _log;
    private readonly Func<(string? Scene, long Frame)> _where;
    private readonly Func<DateTime> _clock;
    private int _reported;

    public CrashGuard(string dataFolder, IProgressStore? store, RunLog? log, Func<(string? Scene, long Frame)> where, Func<DateTime>? clock = null)
    {
        _dataFolder = dataFolder;
        _store = store;
        _log = log;
        _where = where;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>Shows the player where the report is, in the window, once it is written (set for windowed runs).</summary>
    public Action<string>? ShowInWindow { get; set; }

    /// <summary>Where the report went, once one was written.</summary>
    public string? ReportPath { get; private set; }

    /// <summary>
    /// Runs the game. A mistake in the command line, the settings or the built-in scenes that surfaces
    /// before the first frame is the player's to fix and passes on as it is; anything else is a crash.
    /// The report is made in an exception filter, before any finally block of the runners has closed
    /// the window or saved on exit, so it sees the game as it was when it failed.
    /// </summary>
    public int Run(Func<int> run)
    {
        try
        {
            return run();
        }
        catch (Exception e) when (!IsStartMistake(e) && Report(e))
        {
            return CrashExitCode;
        }
    }

    /// <summary>
    /// Reports an exception; only the first one of a run is reported. The window is only drawn in from
    /// the thread that runs the frames, so a worker thread's crash is told on the console alone.
    /// </summary>
    public bool Report(Exception e, bool onFrameThread = true)
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0)
        {
            return true;
        }

        try
        {
            var (scene, frame) = SafeWhere();
            var progress = FlushProgress();
            var now = _clock();
            var text = Compose(e, now, scene, frame, progress);
            ReportPath = LogFiles.WriteCrashReport(LogFiles.Folder(_dataFolder), now, text);
            _log?.Write($"Crash: {e.GetType().Name}: {e.Message}; report written to {ReportPath}");
            _log?.Flush();
            Console.Error.WriteLine($"morphstrike: the game stopped after an unexpected error ({e.GetType().Name}: {e.Message}).");
            Console.Error.WriteLine($"morphstrike: a crash report was written to {ReportPath}");
            if (onFrameThread)
            {
                ShowInWindow?.Invoke(ReportPath);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"morphstrike: the game stopped after an unexpected error, and the crash report could not be written ({failure.Message}):");
            Console.Error.WriteLine(e);
        }

        return true;
    }

    private bool IsStartMistake(Exception e) =>
        SafeWhere().Frame == 0 && e is SettingsException or ArgumentException or InvalidOperationException or SceneDataException or DataFolderException;

    private (string? Scene, long Frame) SafeWhere()
    {
        try
        {
            return _where();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, 0);
        }
    }

    private string FlushProgress()
    {
        if (_store is null)
        {
            return "no store was open";
        }

        if (_store is ProgressValues { WriteUnfinished: true })
        {
            return "not written again: the crash broke off a write of it, so the file on disk is the one from the last complete save";
        }

        try
        {
            _store.Flush();
            return "flushed before this report";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"could not be flushed ({e.GetType().Name}: {e.Message})";
        }
    }

    private string Compose(Exception e, DateTime now, string? scene, long frame, string progress)
    {
        var text = new StringBuilder();
        text.AppendLine("Morphstrike crash report");
        text.AppendLine(_log?.Header ?? RunInfo.Header(RunInfo.RendererNotKnown));
        text.AppendLine(CultureInfo.InvariantCulture, $"Time (UTC): {now:yyyy-MM-dd HH:mm:ss}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Scene: {scene ?? "none"} (frame {frame})");
        text.AppendLine(CultureInfo.InvariantCulture, $"Saved progress: {progress}");
        text.AppendLine();
        text.AppendLine("Last log lines:");
        foreach (var line in _log?.RecentLines ?? Array.Empty<string>())
        {
            text.Append("  ").AppendLine(line);
        }

        text.AppendLine();
        text.AppendLine("Error:");
        text.AppendLine(e.ToString());
        return WithoutHome(text.ToString());
    }

    /// <summary>The player's home folder is written "~", so a report shows no account name.</summary>
    private static string WithoutHome(string text)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/', '\\');
        return home.Length > 1 ? Regex.Replace(text, Regex.Escape(home) + @"(?!\w)", "~") : text;
    }
}
