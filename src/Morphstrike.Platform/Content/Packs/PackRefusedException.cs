namespace Morphstrike.Platform.Content.Packs;

/// <summary>A pack file the loader will not accept; the message says why, in words for the log.</summary>
internal sealed class PackRefusedException : Exception
{
    public PackRefusedException(string message)
        : base(message)
    {
    }
}
