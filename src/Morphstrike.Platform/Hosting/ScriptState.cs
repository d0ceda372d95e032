using Morphstrike.Platform.Input;

namespace Morphstrike.Platform.Hosting;

/// <summary>What the frame loop's rules read of an input script after a frame.</summary>
public readonly record struct ScriptState(bool Failed, bool QuitRequested, bool Finished)
{
    /// <summary>No script: nothing failed, quit or finished.</summary>
    public static ScriptState None => default;

    public static ScriptState Of(InputScript? script) =>
        script is null ? None : new ScriptState(script.Error is not null, script.QuitRequested, script.IsFinished);
}
