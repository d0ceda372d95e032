/*
 * Checks the profile of each variant: the names it holds, and its mapping from a shared base class
 * to the variant's own sealed subclass, called a twin. Names are compared with a fixed table,
 * while twins are found by reflection in the game's assembly, so a new twin is tested without
 * being listed. Further tests add twins to objects, check the refusal for a base without one, and
 * resolve the store address through the game settings.
 */
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Tests.Progress;

public sealed class VariantProfileTests
{
    // What the rest of the game expects of each variant, one row per name, Velmora then Quorixan.
    public static TheoryData<string, string, string> NameTable => new()
    {
        { "component prefix", "VLM_", "QRX_" },
        { "key prefix", "", "QRX_" },
        { "score key", "score", "QRX_score" },
        { "gameplay scene", "VLM_GamePlay", "QRX_GamePlay" },
        { "menu scene", "VLM_MainMenu", "QRX_MainMenu" },
        { "menu event", "Velmora_Main Menu", "Quorixan_Main Menu" },
        { "mission 1 start", "Velmora_Level 1 Start", "Quorixan_Mission1Start" },
        { "mission 3 start", "Velmora_Level 3 Start", "Quorixan_Mission3Start" },
        { "level 1 won", "Velmora_Level 1 Win", "Quorixan_Level 1 Cleared" },
        { "level 10 won", "Velmora_Level 10 Win", "Quorixan_Level 10 Cleared" },
        { "level 1 lost", "Velmora_Level 1 Failed", "Quorixan_Level 1 Failed" },
        { "level 12 lost", "Velmora_Level 12 Failed", "Quorixan_Level 12 Failed" },
        { "store setting", "rateUsUrlVLM", "rateUsUrlQRX" },
        { "store default", "https://morphstrike.example/apps/velmora", "https://morphstrike.example/apps/quorixan" },
    };

    /// <summary>
    /// The entry texts must match those in NameTable. Event names are asked for with a level
    /// number, and 10 and 12 make sure that two digits work.
    /// </summary>
    private static readonly Dictionary<string, Func<VariantProfile, string>> NameOf = new()
    {
        ["component prefix"] = p => p.Prefix,
        ["key prefix"] = p => p.KeyPrefix,
        ["score key"] = p => p.Keys.Score,
        ["gameplay scene"] = p => p.GamePlayScene,
        ["menu scene"] = p => p.MenuScene,
        ["menu event"] = p => p.MenuEvent,
        ["mission 1 start"] = p => p.MissionStartEvent.For(1),
        ["mission 3 start"] = p => p.MissionStartEvent.For(3),
        ["level 1 won"] = p => p.WinEvent.For(1),
        ["level 10 won"] = p => p.WinEvent.For(10),
        ["level 1 lost"] = p => p.LoseEvent.For(1),
        ["level 12 lost"] = p => p.LoseEvent.For(12),
        ["store setting"] = p => p.StoreAddressSetting,
        ["store default"] = p => p.DefaultStoreAddress,
    };

    [Theory]
    [MemberData(nameof(NameTable))]
    public void Each_profile_holds_the_names_the_game_expects(string entry, string velmora, string quorixan)
    {
        Assert.Equal(velmora, NameOf[entry](VariantProfile.VLM));
        Assert.Equal(quorixan, NameOf[entry](VariantProfile.QRX));
    }

    [Fact]
    public void Each_variant_has_one_profile_that_knows_it()
    {
        // Compares order as well as content: All must list the profiles in the order of the enum
        // values.
        Assert.Equal(Enum.GetValues<GameVariant>(), VariantProfile.All.Select(p => p.Variant));
        Assert.All(VariantProfile.All, p => Assert.Same(p, VariantProfile.For(p.Variant)));
        // The profile must hold the very instance that ProgressKeys.For returns, not an equal
        // copy.
        Assert.All(VariantProfile.All, p => Assert.Same(ProgressKeys.For(p.Variant), p.Keys));
    }

    // The twins that carry the profile send its events and open its scenes: a Quorixan twin that
    // answered with the Velmora profile would send Velmora's names from a Quorixan level.
    [Theory]
    [InlineData(GameVariant.VLM)]
    [InlineData(GameVariant.QRX)]
    public void The_twins_answer_with_their_own_variant(GameVariant variant)
    {
        var profile = VariantProfile.For(variant);
        // A twin is recognised by its shape: public, sealed, a Component, and named with the
        // variant's prefix.
        var twins = typeof(GameManager).Assembly.GetExportedTypes()
            .Where(t => t.IsSealed && typeof(Component).IsAssignableFrom(t) && t.Name.StartsWith(profile.Prefix, StringComparison.Ordinal))
            .ToArray();

        // If the filter matched nothing, the loop below would pass without checking anything.
        Assert.NotEmpty(twins);
        foreach (var twin in twins)
        {
            // Goes from the twin to its base and back, so two twins of one variant cannot share a
            // base.
            Assert.Same(twin, profile.TwinOf(twin.BaseType!));
            // Created without a scene object, so Variant and Profile must be readable before the
            // component is attached to anything.
            var component = Activator.CreateInstance(twin);
            if (component is IVariantComponent v)
            {
                Assert.Equal(variant, v.Variant);
            }

            // Components without a Profile property, or with a null one, are skipped.
            if (twin.GetProperty(nameof(GameManager.Profile))?.GetValue(component) is { } own)
            {
                Assert.Same(profile, own);
            }
        }
    }

    [Fact]
    public void Every_twinned_base_has_both_twins_except_the_velmora_civilians()
    {
        // Both twins of a base report the same BaseType, hence Distinct. The query is not limited
        // to components, so a prefixed public sealed class of another kind counts too.
        var bases = typeof(GameManager).Assembly.GetExportedTypes()
            .Where(t => t.IsSealed && VariantProfile.All.Any(p => t.Name.StartsWith(p.Prefix, StringComparison.Ordinal)))
            .Select(t => t.BaseType!)
            .Distinct();

        var velmoraOnly = bases.Where(b => !HasTwin(VariantProfile.QRX, b)).ToArray();

        Assert.All(bases, b => Assert.True(HasTwin(VariantProfile.VLM, b), b.Name));
        // CiviliansAI is the one base allowed to have a VLM twin alone; another one-sided base
        // makes this fail.
        Assert.Equal(new[] { typeof(CiviliansAI) }, velmoraOnly);
    }

    [Theory]
    [InlineData(GameVariant.VLM, typeof(VLM_PlayerController), typeof(VLM_PlaneController))]
    [InlineData(GameVariant.QRX, typeof(QRX_PlayerController), typeof(QRX_PlaneController))]
    public void AddTwin_adds_the_variants_own_component(GameVariant variant, Type player, Type vehicle)
    {
        var obj = new SceneObject("Player");

        PlayerController added = obj.AddTwin<PlayerController>(variant);
        obj.AddTwin<PlaneController>(variant);

        // IsType demands the exact class, so a plain PlayerController or the other variant's twin
        // would fail.
        Assert.IsType(player, added);
        Assert.Equal(new[] { player, vehicle }, obj.Components.Select(c => c.GetType()));
    }

    [Fact]
    public void A_base_without_a_twin_is_named_in_the_refusal()
    {
        // Assert.Throws accepts only ArgumentException itself, not a subclass. AddTwin below must
        // refuse in the same way as TwinOf.
        var problem = Assert.Throws<ArgumentException>(() => VariantProfile.QRX.TwinOf(typeof(CiviliansAI)));
        Assert.Contains("CiviliansAI", problem.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new SceneObject().AddTwin<ThirdPersonCharacter>(GameVariant.VLM));
    }

    [Fact]
    public void The_store_page_settings_are_the_games_and_follow_the_page_address_rule()
    {
        // A fresh GUID gives a folder name that does not exist, so no file in it can feed the
        // settings.
        var folder = Path.Combine(Path.GetTempPath(), "morphstrike-no-such-folder-" + Guid.NewGuid().ToString("N"));
        GameSettings Resolve(Dictionary<string, string> commandLine) =>
            GameSettings.Resolve(GameSettingsRegistry.Create(), commandLine, folder, "file:///packs/main", new RecordingLog());

        var defaults = Resolve(new());
        // Overrides one variant only; the other must keep its default address.
        var given = Resolve(new() { ["rateUsUrlVLM"] = "https://stores.example/velmora" });

        Assert.Equal("https://morphstrike.example/apps/velmora", VariantProfile.VLM.StoreAddress(defaults));
        Assert.Equal("https://morphstrike.example/apps/quorixan", VariantProfile.QRX.StoreAddress(defaults));
        Assert.Equal("https://stores.example/velmora", VariantProfile.VLM.StoreAddress(given));
        Assert.Equal("https://morphstrike.example/apps/quorixan", VariantProfile.QRX.StoreAddress(given));
        // The engine's settings come first, then the game's own, in exactly this order.
        Assert.Equal(SettingsRegistry.Engine().Names.Concat(["mouseSensitivity", "invertLook", "rateUsUrlVLM", "rateUsUrlQRX", "velmoraPackUrl", "velmoraPackHash", "quorixanPackUrl", "quorixanPackHash", "dlcListUrl"]), defaults.Names);
        // A file address is refused for a store page, and the exception carries the name of the
        // setting.
        Assert.Equal("rateUsUrlQRX", Assert.Throws<SettingsException>(() => Resolve(new() { ["rateUsUrlQRX"] = "file:///tmp/page.html" })).SettingName);
    }

    private static bool HasTwin(VariantProfile profile, Type baseType)
    {
        // TwinOf reports a missing twin by throwing, so that refusal is turned into false;
        // unrelated exceptions still reach the test and fail it.
        try
        {
            profile.TwinOf(baseType);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
