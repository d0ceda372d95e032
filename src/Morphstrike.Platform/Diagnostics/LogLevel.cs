/*
 * Severity that RecordingLog stores with each line and passes to its sink.
 */
namespace Morphstrike.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}
