namespace Morphstrike.Platform.Diagnostics;

/// <summary>
/// The platform log. Components never report errors to their callers; they write a plain line here
/// and carry on, so this is the one place where problems become visible.
/// </summary>
public interface ILog
{
    void Info(string message);

    void Error(string message);
}
