/*
 * Starts the game from the command line and turns the outcome into an exit code. Main first
 * answers the requests that need no game (help, version, content export), then checks for a
 * display, sets up logging and takes either the windowed or the headless path. Both paths run
 * inside a crash guard made by CrashGuardFor, and the host is disposed on the way out. The host
 * variable is shared with the log sink, which works before the host exists and writes to its log
 * file afterwards.
 */
using System.Globalization;
using Morphstrike.Content;
using Morphstrike.Diagnostics;
using Morphstrike.UI;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;

namespace Morphstrike;

public static class Program
{
    /// <summary>
    /// Returns 0 for requests that only print or export, 2 for bad options and the expected
    /// failures caught below, 3 without a display, and otherwise what the guarded run returns.
    /// </summary>
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        // The defaults cover threads started later, and the Current pair covers this one. They
        // come before parsing so that 0.5 is read and written with a point on every machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"morphstrike: {e.Message}");
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine(RunInfo.Product);
            return 0;
        }

        if (options.WriteContentFolder is { } folder)
        {
            var files = BuiltInContent.Export(folder, BuiltInContent.Assets());
            Console.WriteLine($"wrote {files.Count} scenes to {folder}");
            return 0;
        }

        if (!options.Headless && !DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"morphstrike: cannot open a window: {why}. Run with --headless to play without one (see --help).");
            return 3;
        }

        var log = new RecordingLog();
        GameHost? host = null;
        // Each line is offered to the log file, but the console is filtered: a headless run
        // without tracing prints errors alone. Errors go to standard error unless tracing is on,
        // which keeps the whole trace in order on standard output.
        log.Sink = (level, message) =>
        {
            var line = host?.TraceLine(level, message) ?? GameHost.TraceLine(level, 0, 0, message);
            host?.WriteToLogFile(line);
            if (options.Trace || level == LogLevel.Error || !options.Headless)
            {
                (level == LogLevel.Error && !options.Trace ? Console.Error : Console.Out).WriteLine(line);
            }
        };

        try
        {
            if (!options.Headless && !options.ListScenes)
            {
                // The window opens as soon as the settings are known; the game is composed beside it.
                var begun = GameHost.Begin(options, log);
                StartupTrace.Mark("settings resolved");
                GameHost.KeepSynthesisedSounds(begun.Settings.DataFolder);
                // The callback sets host as soon as the game is composed, so the sink, the catch
                // block and the finally block can use it even if opening the window fails later.
                var window = WindowApp.Open(begun, composed => host = composed);
                var guard = CrashGuardFor(window.Host, options);
                return guard.Run(() => WindowApp.Run(window));
            }

            host = new GameHost(options, log);
            // Listing needs a composed host to find the scenes, but returns before any run or
            // crash guard is set up.
            if (options.ListScenes)
            {
                foreach (var scene in SceneList.Of(host))
                {
                    Console.WriteLine(scene);
                }

                return 0;
            }

            GameHost.KeepSynthesisedSounds(host.Settings.DataFolder);
            var crashes = CrashGuardFor(host, options);
            return crashes.Run(() => HeadlessRunner.Run(host));
        }
        catch (Exception e) when (e is SettingsException or ArgumentException or InvalidOperationException or SceneDataException or DataFolderException)
        {
            // Other exception types are not caught here. The message goes straight to standard
            // error, and the log file gets it only if a host exists; with a null host, ?. also
            // skips the TraceLine argument.
            Console.Error.WriteLine($"morphstrike: {e.Message}");
            host?.WriteToLogFile(host.TraceLine(LogLevel.Error, e.Message));
            return 2;
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>The run's crash guard, which also reports exceptions of other threads; a window shows its report.</summary>
    private static CrashGuard CrashGuardFor(GameHost host, AppOptions options)
    {
        var crashes = host.CreateCrashGuard();
        // The handler stays subscribed for the life of the process, so call this once per run;
        // Main reaches it on just one of its two paths.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => crashes.Report((Exception)e.ExceptionObject, onFrameThread: false);
        if (!options.Headless)
        {
            // Any one of a screenshot, a frame limit or a script marks the run as unattended, and
            // the crash screen is told so.
            var unattended = options.ScreenshotFile is not null || options.FrameLimit is not null || options.ScriptFile is not null;
            crashes.ShowInWindow = path => CrashScreen.Show(path, unattended);
        }

        return crashes;
    }
}
