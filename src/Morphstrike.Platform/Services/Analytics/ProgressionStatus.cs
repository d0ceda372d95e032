namespace Morphstrike.Platform.Services.Analytics;

/// <summary>The stage a progression event reports; written into the event file by these names.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
