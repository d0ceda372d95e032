namespace Morphstrike.Platform.Storage;

/// <summary>
/// A store that never touches the disk, for tests. It keeps a copy of the values as they stood at the
/// last flush, so a test can see exactly what would have survived if the app had been killed then.
/// </summary>
public sealed class MemoryProgressStore : IProgressStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private Dictionary<string, int> _flushed = new(StringComparer.Ordinal);

    /// <summary>The values made durable by the last flush; empty before the first one.</summary>
    public IReadOnlyDictionary<string, int> Flushed => _flushed;

    public int FlushCount { get; private set; }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Flush()
    {
        _flushed = new Dictionary<string, int>(_values, StringComparer.Ordinal);
        FlushCount++;
    }
}
