namespace Morphstrike.Platform.Web;

/// <summary>A transfer failure whose message is the error text the requester gets to log.</summary>
internal sealed class WebTransferException : Exception
{
    public WebTransferException(string message)
        : base(message)
    {
    }
}
