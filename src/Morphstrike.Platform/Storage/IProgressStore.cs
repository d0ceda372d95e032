namespace Morphstrike.Platform.Storage;

/// <summary>
/// The saved-progress store: 32-bit integers under case-sensitive text keys. Writes live in memory
/// until <see cref="Flush"/> (or the app's save on an orderly exit) makes them durable, so a crash
/// loses only what was written since the last flush.
/// </summary>
public interface IProgressStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key was never written.</summary>
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Forgets every value, as a fresh save; the next flush makes that durable.</summary>
    void Clear();

    /// <summary>True while a value was written that the last flush did not make durable.</summary>
    bool HasUnsavedChanges { get; }

    /// <summary>Makes every value written so far durable before it returns.</summary>
    void Flush();
}
