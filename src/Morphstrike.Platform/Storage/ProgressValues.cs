namespace Morphstrike.Platform.Storage;

/// <summary>
/// The in-memory part every store shares: 32-bit values by case-sensitive key. How (and whether)
/// a flush makes them durable is the store's own business.
/// </summary>
public abstract class ProgressValues : IProgressStore
{
    protected ProgressValues(Dictionary<string, int> values) => Values = values;

    protected Dictionary<string, int> Values { get; }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>True while a value was written that the last flush did not make durable.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Values.TryGetValue(key, out int old) || old != value)
        {
            HasUnsavedChanges = true;
        }

        Values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.ContainsKey(key);
    }

    public abstract void Flush();

    /// <summary>For a store whose flush has made every value durable.</summary>
    protected void MarkSaved() => HasUnsavedChanges = false;
}
