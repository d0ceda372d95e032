/*
 * Checks reading, adding and flushing of integer progress values over an in-memory store. Values
 * go in through SavedProgress and are read back either through it or straight from the store,
 * which shows the literal key and whether a write has been flushed.
 */
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Game.Tests.Progress;

public sealed class SavedProgressTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own empty store.
    /// </summary>
    private readonly MemoryProgressStore _store = new();

    /// <summary>
    /// 2,147,483,600 + 100 would be 53 above the largest int and stops there; int.MinValue + 5 - 10
    /// would be 5 below the smallest. Add returns the same value that it stores.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, -100, int.MaxValue - 100)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    [InlineData(0, 300, 300)]
    [InlineData(400, -100, 300)]
    public void Adding_to_a_counter_saturates_at_the_ends_of_the_range_instead_of_wrapping(int stored, int amount, int expected)
    {
        var progress = new SavedProgress(_store);
        progress.SetInt(ProgressKeys.VLM.Score, stored);

        Assert.Equal(expected, progress.Add(ProgressKeys.VLM.Score, amount));
        Assert.Equal(expected, progress.GetInt(ProgressKeys.VLM.Score));
    }

    [Fact]
    public void A_fresh_store_reads_zero_for_every_key_of_both_variants()
    {
        var progress = new SavedProgress(_store);

        foreach (string key in ProgressKeysTests.KeyTable.SelectMany(row => new[] { (string)row[1], (string)row[2] }))
        {
            Assert.Equal(0, progress.GetInt(key));
        }

        // Gun 4 is not in the table, as its key is built only on request.
        Assert.Equal(0, progress.GetInt(ProgressKeys.QRX.Gun(4)));
    }

    [Fact]
    public void Coins_of_one_variant_are_not_seen_by_the_other_but_unlocks_are_shared()
    {
        var progress = new SavedProgress(_store);
        ProgressKeys vlm = ProgressKeys.VLM;
        ProgressKeys qrx = ProgressKeys.QRX;

        progress.SetInt(vlm.Score, progress.GetInt(vlm.Score) + 100);
        progress.SetInt(qrx.Score, progress.GetInt(qrx.Score) + 1200);
        progress.SetInt(vlm.Gun2, 1);
        progress.SetInt(ProgressKeys.UnlockLevels, 3);
        progress.SetInt(ProgressKeys.FreeKill, 1);

        Assert.Equal(100, progress.GetInt(vlm.Score));
        Assert.Equal(1200, progress.GetInt(qrx.Score));
        Assert.Equal(0, progress.GetInt(qrx.Gun(2)));
        Assert.Equal(1, progress.GetInt(vlm.Gun(2)));
        // Read from the store with -1 as the default, so a missing key cannot pass for a stored
        // value.
        Assert.Equal(3, _store.GetInt("UnlockLevels", -1));
        Assert.Equal(1, _store.GetInt("FreeKill", -1));
        Assert.False(_store.HasKey("QRX_UnlockLevels"));
        Assert.False(_store.HasKey("QRX_FreeKill"));
    }

    [Fact]
    public void Flush_makes_the_writes_so_far_durable_together()
    {
        var progress = new SavedProgress(_store);
        ProgressKeys keys = ProgressKeys.QRX;
        progress.SetInt(keys.Score, 4800);

        progress.SetInt(keys.Score, progress.GetInt(keys.Score) - 1200);
        progress.SetInt(keys.GunLevel, progress.GetInt(keys.GunLevel) + 1);
        // SetInt alone must not make anything durable; 4800 - 1200 = 3600 and 0 + 1 = 1 arrive
        // together with the single flush.
        Assert.Empty(_store.Flushed);
        progress.Flush();

        Assert.Equal(1, _store.FlushCount);
        Assert.Equal(new Dictionary<string, int> { ["QRX_score"] = 3600, ["QRX_gunLevel"] = 1 }, _store.Flushed);
    }
}
