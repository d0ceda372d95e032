namespace Morphstrike.Platform.Storage;

/// <summary>
/// A store that never touches the disk, for tests. It keeps a copy of the values as they stood at the
/// last flush, so a test can see exactly what would have survived if the app had been killed then.
/// </summary>
public sealed class MemoryProgressStore : ProgressValues
{
    private Dictionary<string, int> _flushed = new(StringComparer.Ordinal);

    /// <summary>The values made durable by the last flush; empty before the first one.</summary>
    public MemoryProgressStore()
        : base(new Dictionary<string, int>(StringComparer.Ordinal))
    {
    }

    public IReadOnlyDictionary<string, int> Flushed => _flushed;

    public int FlushCount { get; private set; }

    protected override void Write()
    {
        _flushed = new Dictionary<string, int>(Values, StringComparer.Ordinal);
        FlushCount++;
        MarkSaved();
    }
}
