using Morphstrike.Platform.Storage;

namespace Morphstrike.Game.Progress;

/// <summary>
/// What the components see of the saved-progress store: a key that was never written reads 0, so a
/// fresh install means no coins, no upgrades and nothing unlocked.
/// </summary>
public sealed class SavedProgress
{
    private readonly IProgressStore _store;

    public SavedProgress(IProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    public int GetInt(string key) => _store.GetInt(key, 0);

    public void SetInt(string key, int value) => _store.SetInt(key, value);

    /// <summary>
    /// Adds to a counter and returns what was written. Counters saturate at the ends of the 32-bit range
    /// instead of wrapping, so a rich player never finds his coins turned negative.
    /// </summary>
    public int Add(string key, int amount) => Add(_store, key, amount);

    /// <summary>The same saturating add straight on a store, for a reward paid in the middle of a fight.</summary>
    public static int Add(IProgressStore store, string key, int amount)
    {
        var sum = (int)Math.Clamp((long)store.GetInt(key, 0) + amount, int.MinValue, int.MaxValue);
        store.SetInt(key, sum);
        return sum;
    }

    /// <summary>Makes every write so far durable; the game calls it only right after the writes that must survive a crash.</summary>
    public void Flush() => _store.Flush();
}
