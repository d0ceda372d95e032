namespace Morphstrike.Platform.Web;

/// <summary>The outcome a file download reports once it has ended.</summary>
/// <param name="Error">Why the download failed; null after success and after a cancellation.</param>
/// <param name="Cancelled">The download was stopped on request before it finished.</param>
public sealed record DownloadCompletion(string? Error, bool Cancelled)
{
    public bool Succeeded => Error is null && !Cancelled;
}
