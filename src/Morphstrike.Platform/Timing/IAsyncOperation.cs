namespace Morphstrike.Platform.Timing;

/// <summary>
/// Anything a routine can wait for: a scene load, a pack load, a web request. Progress runs 0..1
/// and stays readable after completion.
/// </summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    float Progress { get; }
}
