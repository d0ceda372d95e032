namespace Morphstrike.Platform.Services.Analytics;

/// <summary>One progression event as it was recorded, with the wall-clock time it was sent.</summary>
public sealed record ProgressionEvent(ProgressionStatus Status, string Name, DateTimeOffset Time);
