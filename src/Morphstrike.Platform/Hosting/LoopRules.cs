namespace Morphstrike.Platform.Hosting;

/// <summary>
/// When a run of the frame loop stops. Checked after every frame, in this order: a failed script
/// step, the screenshot frame, the script's quit, the frame limit, and, when
/// <see cref="FinishedScriptEndsRun"/> holds and there is no frame limit, the script's last step.
/// A limit already reached stops the loop before its first frame.
/// </summary>
/// <param name="FrameLimit">Stop once this many frames have run; null runs on.</param>
/// <param name="ScreenshotFrame">The frame whose picture is saved before the run stops; null takes none.</param>
/// <param name="FinishedScriptEndsRun">Without a frame limit, a script that has run its last step ends the run (headless).</param>
public sealed record LoopRules(long? FrameLimit = null, long? ScreenshotFrame = null, bool FinishedScriptEndsRun = false)
{
    /// <summary>The exit code of a run whose script step failed.</summary>
    public const int ScriptFailedExitCode = 4;

    public bool LimitReached(long frame) => FrameLimit is { } limit && frame >= limit;

    /// <summary>The screenshot is taken on the first frame drawn at or after the screenshot frame.</summary>
    public bool ScreenshotDue(long frame) => ScreenshotFrame is { } shot && frame >= shot;

    /// <summary>Whether the run stops after <paramref name="frame"/> frames, and why.</summary>
    public RunEnd? After(long frame, ScriptState script)
    {
        if (script.Failed)
        {
            return RunEnd.ScriptFailed;
        }

        if (ScreenshotDue(frame))
        {
            return RunEnd.ScreenshotTaken;
        }

        if (script.QuitRequested)
        {
            return RunEnd.ScriptQuit;
        }

        if (LimitReached(frame))
        {
            return RunEnd.FrameLimit;
        }

        return FinishedScriptEndsRun && FrameLimit is null && script.Finished ? RunEnd.ScriptFinished : null;
    }

    /// <summary>The process exit code a run ends with.</summary>
    public static int ExitCode(RunEnd end) => end == RunEnd.ScriptFailed ? ScriptFailedExitCode : 0;
}
