namespace Morphstrike.Platform.Web;

/// <summary>
/// What a transport hands back once a response has started: the headers, the announced length and the
/// body still to be read. Disposing it releases the connection or file.
/// </summary>
internal sealed class WebResponseHead : IDisposable
{
    private readonly IDisposable? _owner;

    public WebResponseHead(IReadOnlyDictionary<string, string> headers, long? contentLength, Stream? body, IDisposable? owner)
    {
        Headers = headers;
        ContentLength = contentLength;
        Body = body;
        _owner = owner;
    }

    public IReadOnlyDictionary<string, string> Headers { get; }

    public long? ContentLength { get; }

    public Stream? Body { get; }

    public void Dispose()
    {
        Body?.Dispose();
        _owner?.Dispose();
    }
}
