namespace Morphstrike.Platform.Input;

/// <summary>A script that cannot be read; the message names the script and the line.</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(string message)
        : base(message)
    {
    }
}
