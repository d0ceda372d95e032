namespace Morphstrike.Platform.Hosting;

/// <summary>Why a run of the frame loop stopped.</summary>
public enum RunEnd
{
    /// <summary>The host stopped asking for frames (the window was closed).</summary>
    HostClosed,

    /// <summary>The frame limit was reached.</summary>
    FrameLimit,

    /// <summary>A script step failed; the run ends with exit code 4.</summary>
    ScriptFailed,

    /// <summary>The script's <c>quit</c> step ran.</summary>
    ScriptQuit,

    /// <summary>The script ran its last step and the rules say that ends the run.</summary>
    ScriptFinished,

    /// <summary>The screenshot frame was drawn and saved.</summary>
    ScreenshotTaken,

    /// <summary>The player asked to quit (<see cref="QuitRequest"/>).</summary>
    PlayerQuit,
}
