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

    public void Clear()
    {
        if (Values.Count > 0)
        {
            HasUnsavedChanges = true;
        }

        Values.Clear();
    }

    /// <summary>
    /// True while a flush is under way, and it stays true when a flush was cut short by an exception: a
    /// crash handler reads it to leave a store whose write broke off alone rather than write it again.
    /// </summary>
    public bool WriteUnfinished { get; private set; }

    public void Flush()
    {
        WriteUnfinished = true;
        Write();
        WriteUnfinished = false;
    }

    /// <summary>Makes the values durable in the store's own way.</summary>
    protected abstract void Write();

    /// <summary>For a store whose write has made every value durable.</summary>
    protected void MarkSaved() => HasUnsavedChanges = false;
}
