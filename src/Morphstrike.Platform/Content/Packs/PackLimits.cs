namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// Size caps for reading a pack. Sizes are counted while the entries are decompressed, never taken
/// from the archive's headers, so a file that lies about its sizes cannot make the loader allocate
/// more than these.
/// </summary>
public sealed record PackLimits
{
    public static readonly PackLimits Default = new();

    /// <summary>The largest pack file accepted, in bytes.</summary>
    public long MaxFileBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>The largest uncompressed scene document or asset, in bytes.</summary>
    public long MaxEntryBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>The largest sum of all uncompressed entries, in bytes.</summary>
    public long MaxTotalBytes { get; init; } = 256L * 1024 * 1024;

    public long MaxManifestBytes { get; init; } = 1024 * 1024;

    public int MaxEntries { get; init; } = 4096;
}
