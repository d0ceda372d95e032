/*
 * Pins the exact text of the keys under which progress is saved, for both game variants. KeyTable
 * lists the expected texts and KeyOf fetches the actual ones by entry name; a reflection test ties
 * the table to the key class, so a key added there without a row here fails. SavedProgressTests
 * also walks KeyTable. Further tests cover the numbered gun keys and the rejected arguments.
 */
using System.Reflection;
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Tests.Progress;

public sealed class ProgressKeysTests
{
    /// <summary>
    /// Entries that depend on the variant read from the given instance; the constants ignore it. An
    /// entry that is in KeyTable but not here fails with a KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Func<ProgressKeys, string>> KeyOf = new()
    {
        [nameof(ProgressKeys.Score)] = k => k.Score,
        [nameof(ProgressKeys.CurrentGun)] = k => k.CurrentGun,
        [nameof(ProgressKeys.Start)] = k => k.Start,
        [nameof(ProgressKeys.HealthLevel)] = k => k.HealthLevel,
        [nameof(ProgressKeys.GunLevel)] = k => k.GunLevel,
        [nameof(ProgressKeys.CurrentLevel)] = k => k.CurrentLevel,
        [nameof(ProgressKeys.ShowHelp)] = k => k.ShowHelp,
        [nameof(ProgressKeys.Gun2)] = k => k.Gun2,
        [nameof(ProgressKeys.Gun3)] = k => k.Gun3,
        [nameof(ProgressKeys.UnlockLevels)] = _ => ProgressKeys.UnlockLevels,
        [nameof(ProgressKeys.FreeKill)] = _ => ProgressKeys.FreeKill,
        [nameof(ProgressKeys.Velmora)] = _ => ProgressKeys.Velmora,
        [nameof(ProgressKeys.Brontel)] = _ => ProgressKeys.Brontel,
        [nameof(ProgressKeys.IsFirsttime)] = _ => ProgressKeys.IsFirsttime,
        [nameof(ProgressKeys.IsFirstTime)] = _ => ProgressKeys.IsFirstTime,
    };

    // Name of the entry, then the key in the VLM family and in the QRX family.
    public static TheoryData<string, string, string> KeyTable => new()
    {
        { "Score", "score", "QRX_score" },
        { "CurrentGun", "CurrentGun", "QRX_CurrentGun" },
        { "Start", "Start", "QRX_Start" },
        { "HealthLevel", "healthLevel", "QRX_healthLevel" },
        { "GunLevel", "gunLevel", "QRX_gunLevel" },
        { "CurrentLevel", "CurrentLevel", "QRX_CurrentLevel" },
        { "ShowHelp", "showHelp", "QRX_showHelp" },
        { "Gun2", "Gun2", "QRX_Gun2" },
        { "Gun3", "Gun3", "QRX_Gun3" },
        { "UnlockLevels", "UnlockLevels", "UnlockLevels" },
        { "FreeKill", "FreeKill", "FreeKill" },
        { "Velmora", "Velmora", "Velmora" },
        { "Brontel", "Brontel", "Brontel" },
        { "IsFirsttime", "IsFirsttime", "IsFirsttime" },
        { "IsFirstTime", "IsFirstTime", "IsFirstTime" },
    };

    /// <summary>
    /// The expected texts are written out in full, not built from the prefix, since a changed key
    /// would leave values saved under the old text unread.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyTable))]
    public void Each_key_is_spelt_exactly_in_both_variants(string entry, string vlmKey, string qrxKey)
    {
        Assert.Equal(vlmKey, KeyOf[entry](ProgressKeys.For(GameVariant.VLM)));
        Assert.Equal(qrxKey, KeyOf[entry](ProgressKeys.For(GameVariant.QRX)));
    }

    [Fact]
    public void The_key_table_covers_every_key_the_class_offers()
    {
        // Collects public string properties other than Prefix, plus constants; IsLiteral leaves
        // out static readonly fields. Both lists are sorted before comparing, as reflection
        // promises no order.
        var offered = typeof(ProgressKeys)
            .GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == typeof(string) && p.Name != nameof(ProgressKeys.Prefix))
            .Select(p => p.Name)
            .Concat(typeof(ProgressKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => f.Name));

        Assert.Equal(KeyTable.Select(row => (string)row[0]).Order(), offered.Order());
    }

    [Fact]
    public void The_variants_share_exactly_the_keys_without_a_prefix()
    {
        var vlm = KeyTable.Select(row => (string)row[1]).ToHashSet(StringComparer.Ordinal);
        var qrx = KeyTable.Select(row => (string)row[2]).ToHashSet(StringComparer.Ordinal);

        // A set of 15 from 15 rows means that no two entries share a key within a variant. The
        // ordinal comparer keeps IsFirsttime and IsFirstTime apart.
        Assert.Equal(15, vlm.Count);
        Assert.Equal(15, qrx.Count);
        // Ordinal order puts upper case before lower case, hence IsFirstTime before IsFirsttime.
        Assert.Equal(
            ["Brontel", "FreeKill", "IsFirstTime", "IsFirsttime", "UnlockLevels", "Velmora"],
            vlm.Intersect(qrx).Order(StringComparer.Ordinal));
        Assert.All(qrx.Except(vlm), key => Assert.StartsWith("QRX_", key, StringComparison.Ordinal));
        Assert.Equal("", ProgressKeys.VLM.Prefix);
        Assert.Equal("QRX_", ProgressKeys.QRX.Prefix);
    }

    /// <summary>
    /// Number 10 shows that more than one digit is written out, and 4 that a key can be built for a
    /// gun without a property of its own.
    /// </summary>
    [Theory]
    [InlineData(GameVariant.VLM, 2, "Gun2")]
    [InlineData(GameVariant.VLM, 3, "Gun3")]
    [InlineData(GameVariant.VLM, 10, "Gun10")]
    [InlineData(GameVariant.QRX, 2, "QRX_Gun2")]
    [InlineData(GameVariant.QRX, 3, "QRX_Gun3")]
    [InlineData(GameVariant.QRX, 4, "QRX_Gun4")]
    public void A_gun_unlock_key_is_the_prefix_text_and_the_gun_number(GameVariant variant, int gunNumber, string expected)
    {
        Assert.Equal(expected, ProgressKeys.For(variant).Gun(gunNumber));
    }

    /// <summary>
    /// Guns 2 and 3 can be reached by property or by number; if the texts differed, a write by one
    /// path would be invisible to a read by the other.
    /// </summary>
    [Theory]
    [InlineData(GameVariant.VLM)]
    [InlineData(GameVariant.QRX)]
    public void The_built_gun_keys_are_the_keys_that_buying_a_gun_writes(GameVariant variant)
    {
        ProgressKeys keys = ProgressKeys.For(variant);

        Assert.Equal(keys.Gun2, keys.Gun(2));
        Assert.Equal(keys.Gun3, keys.Gun(3));
    }

    /// <summary>
    /// The lowest number with a key is 2; 1, 0 and negative numbers throw instead of yielding a
    /// key.
    /// </summary>
    [Theory]
    [InlineData(GameVariant.VLM, 1)]
    [InlineData(GameVariant.QRX, 1)]
    [InlineData(GameVariant.VLM, 0)]
    [InlineData(GameVariant.QRX, -2)]
    public void Gun_one_and_below_have_no_unlock_key(GameVariant variant, int gunNumber)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressKeys.For(variant).Gun(gunNumber));
    }

    /// <summary>
    /// A C# cast accepts an integer that names no enum member, so For has to check the value
    /// itself.
    /// </summary>
    [Fact]
    public void A_value_outside_the_enum_is_not_a_variant()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressKeys.For((GameVariant)7));
    }
}
