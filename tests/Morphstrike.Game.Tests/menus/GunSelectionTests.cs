/*
 * Drives the gun selection screen of both variants through a headless game and checks what it
 * displays, saves and loads. Rig builds the variant's menu, opens it, clicks GunsButton and hands
 * over the live GunSelection. Tests then press buttons by name with Click and read the result back
 * as one line of text from Shows. Progress goes to an in-memory store unless a test passes its
 * own, and the store's FlushCount and Flushed tell saved values from values that are merely set.
 * Where a button is off or hidden, the tests call the handler directly to prove that it holds its
 * own limits.
 */
using Morphstrike.Content;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Menus;

/// <summary>The gun selection of each variant's menu, opened with the menu's own guns button.</summary>
public sealed class GunSelectionTests
{
    public static TheoryData<GameVariant> Variants => new() { GameVariant.VLM, GameVariant.QRX };

    /// <summary>
    /// Whole prices lose their decimals (2f gives "$2") and fractions keep only the digits they
    /// need (0.1f gives "$0.1"), with no padding to cents.
    /// </summary>
    [Theory]
    [InlineData(300f, "$300")]
    [InlineData(2.5f, "$2.5")]
    [InlineData(2f, "$2")]
    [InlineData(0.1f, "$0.1")]
    public void The_price_is_a_dollar_sign_and_the_number_as_the_platform_writes_it(float price, string text) =>
        Assert.Equal(text, GunSelection.PriceText(price));

    [Theory]
    [MemberData(nameof(Variants))]
    public void On_a_fresh_install_gun_1_offers_select_and_guns_2_and_3_offer_buy_at_their_price(GameVariant variant)
    {
        using var rig = new Rig(variant);

        // The first entry is read before any click, so the list lines up with guns 1, 2 and 3
        // after zero, one and two steps to the right.
        var seen = new List<string> { rig.Shows() };
        rig.Click("RightButton");
        seen.Add(rig.Shows());
        rig.Click("RightButton");
        seen.Add(rig.Shows());

        Assert.Equal(new[] { "gun 1: select", "gun 2: buy $300", "gun 3: buy $600" }, seen);
        // Formats the prices held by the guns themselves, so the label and the GunAttributes price
        // cannot drift apart unnoticed. Gun 1 is skipped because it is offered for select, not for
        // sale.
        Assert.Equal(new[] { "$300", "$600" }, rig.Selection.guns.Skip(1).Select(g => GunSelection.PriceText(g.GetComponent<GunAttributes>()!.price)));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Browsing_stops_at_both_ends_with_the_button_that_would_pass_them_already_off(GameVariant variant)
    {
        using var rig = new Rig(variant);
        Assert.False(rig.Selection.leftButton!.interactable, "at gun 1 the left button starts off");

        rig.Click("RightButton");
        rig.Click("RightButton");
        Assert.False(rig.Selection.rightButton!.interactable);
        Assert.True(rig.Selection.leftButton.interactable);
        // Calls the handler directly because the button is already off. The handler must itself
        // stay at 3, since currentGun counts from 1 and there are three guns.
        rig.Selection.RightButton();
        Assert.Equal((3, "gun 3: buy $600"), (rig.Selection.currentGun, rig.Shows()));

        rig.Click("LeftButton");
        rig.Click("LeftButton");
        Assert.False(rig.Selection.leftButton.interactable);
        Assert.True(rig.Selection.rightButton.interactable);
        // The same check at the lower end: the handler must hold at 1 and not step down to 0.
        rig.Selection.LeftButton();
        Assert.Equal((1, "gun 1: select"), (rig.Selection.currentGun, rig.Shows()));
    }

    [Theory]
    [InlineData(GameVariant.VLM, "Gun2")]
    [InlineData(GameVariant.QRX, "QRX_Gun2")]
    public void Buying_gun_2_saves_its_flag_at_once_and_a_restarted_app_offers_it_for_select(GameVariant variant, string key)
    {
        // A real folder on disk is needed here, because a second store has to read back what the
        // first one wrote.
        var folder = Directory.CreateTempSubdirectory("morphstrike-guns-").FullName;
        var store = ProgressStore.Open(folder, new RecordingLog());
        using (var rig = new Rig(variant, store))
        {
            rig.Click("RightButton");
            rig.Click("BuyButton");
            Assert.Equal("gun 2: select", rig.Shows());
        }

        // A new store over the same folder, with no orderly exit in between: only the flush saved it.
        var after = ProgressStore.Open(folder, new RecordingLog());
        Assert.Equal(1, after.GetInt(key, 0));
        // Looks at the gun flags of both variants and expects just the one bought. For QRX that
        // proves the purchase did not set the unprefixed Gun2 of VLM, and the reverse for VLM.
        Assert.Equal(new[] { key }, new[] { "Gun2", "Gun3", "QRX_Gun2", "QRX_Gun3" }.Where(k => after.GetInt(k, 0) != 0));
        using var restarted = new Rig(variant, after);
        restarted.Click("RightButton");
        Assert.Equal("gun 2: select", restarted.Shows());
        restarted.Click("RightButton");
        Assert.Equal("gun 3: buy $600", restarted.Shows());
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Buy_does_nothing_on_gun_1_and_takes_no_coins_on_gun_3(GameVariant variant)
    {
        using var rig = new Rig(variant);
        var keys = VariantProfile.For(variant).Keys;
        // Gives the player fewer coins than gun 3's price of 600, so a purchase that charged coins
        // would show in the score. SetInt alone does not count as a flush, which keeps the
        // FlushCount check below at 0.
        rig.Game.Store.SetInt(keys.Score, 50);

        // Gun 1 offers select and hides buy, so there is no button to click and the handler is
        // called directly.
        rig.Selection.UnlockGunViaMoney();
        Assert.Equal("gun 1: select", rig.Shows());
        Assert.Equal(0, rig.Store.FlushCount);

        rig.Click("RightButton");
        rig.Click("RightButton");
        rig.Click("BuyButton");
        Assert.Equal("gun 3: select", rig.Shows());
        // Gun 3's flag is read from the flushed values, so it was saved and not only set. Gun 2
        // was passed on the way and stays unbought, and the 50 coins are untouched.
        Assert.Equal((1, 0, 50), (rig.Store.Flushed[keys.Gun3], rig.Game.Store.GetInt(keys.Gun2, 0), rig.Game.Store.GetInt(keys.Score, 0)));
    }

    /// <summary>
    /// The saved index counts from 0 while currentGun counts from 1, so gun 3 is stored as 2.
    /// </summary>
    [Theory]
    [InlineData(GameVariant.VLM, "CurrentGun")]
    [InlineData(GameVariant.QRX, "QRX_CurrentGun")]
    public void Selecting_gun_3_saves_index_2_at_once_and_loads_free_play_behind_the_loading_panel(GameVariant variant, string key)
    {
        using var rig = new Rig(variant);
        rig.Click("RightButton");
        rig.Click("RightButton");
        // The gun must be bought first, because select is offered only once a gun is owned.
        rig.Click("BuyButton");

        rig.Click("SelectButton");

        Assert.Equal(2, rig.Store.Flushed[key]);
        Assert.True(rig.Selection.LoadingDailog!.ActiveSelf);
        Assert.False(rig.Selection.guns[2].ActiveSelf, "the gun leaves the turntable");
        Assert.Equal(variant, GunSelection.SelectedBy);
        // The scene loads over several steps, and ActiveScene may be null meanwhile, in which case
        // the condition is simply false.
        rig.Game.Sim.StepUntil(() => rig.Game.Runtime.Scenes.ActiveScene?.Name == GunSelection.GamePlayScene, 30, "free play opened");
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Back_loads_the_hub_and_saves_nothing(GameVariant variant)
    {
        using var rig = new Rig(variant);
        // Moves to gun 2 first, so the test also proves that browsing writes nothing and that the
        // gun hidden on leaving is the one on display.
        rig.Click("RightButton");

        rig.Click("BackButton");

        Assert.True(rig.Selection.LoadingDailog!.ActiveSelf);
        Assert.False(rig.Selection.guns[1].ActiveSelf);
        rig.Game.Sim.StepUntil(() => rig.Game.Runtime.Scenes.ActiveScene?.Name == "MainMenu", 30, "the hub opened");
        Assert.Equal(0, rig.Store.FlushCount);
        // SelectedBy is static and outlives a rig, so it must read null here even if another test
        // selected a gun earlier in the same process.
        Assert.Null(GunSelection.SelectedBy);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_turntable_card_follows_the_gun_on_display_and_a_drag_turns_the_turntable(GameVariant variant)
    {
        using var rig = new Rig(variant);
        // Finds the cards by the names "Gun 1" to "Gun 3". Single fails on a missing or duplicate
        // card, and ToArray keeps the same three objects for both checks.
        var cards = Enumerable.Range(1, 3).Select(n => rig.Game.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<GunCard>()).Single(c => c.SceneObject.Name == "Gun " + n).card!).ToArray();
        Assert.Equal(new[] { true, false, false }, cards.Select(c => c.ActiveSelf));
        rig.Click("RightButton");
        Assert.Equal(new[] { false, true, false }, cards.Select(c => c.ActiveSelf));

        var turntable = rig.Game.Runtime.Find("GunTurntable")!.Transform;
        var before = turntable.EulerAngles.Y;
        var drag = Platform.Input.InputScript.Attach(rig.Game.Runtime, "drag TurntablePad 100 0 10\n", "drag");
        rig.Game.Sim.StepUntil(() => drag.IsFinished, 30, "the drag ended");
        // A drag of 100 pixels must add 100 times DragDegreesPerPixel to the angle, compared to
        // two decimals.
        Assert.Equal(before + (100f * GunSelectionPanel.DragDegreesPerPixel), turntable.EulerAngles.Y, 2);
    }

    /// <summary>The variant's menu with the gun selection opened through its button, and empty scenes where select and back lead.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Leaves the rig with the gun selection open. The order matters: the scenes must be in the
        /// build before one is opened, and the step lets the menu start before GunsButton is
        /// clicked.
        /// </summary>
        public Rig(GameVariant variant, IProgressStore? store = null)
        {
            Game = new HeadlessGame(store: store ?? new MemoryProgressStore());
            var menu = VariantMenuScene.Build(variant, Game.Services.Assets);
            Game.AddToBuild(menu);
            Game.AddToBuild(new SceneBuilder(GunSelection.GamePlayScene).Build());
            Game.AddToBuild(new SceneBuilder(GunSelection.BackScene).Build());
            Game.Runtime.Scenes.Open(menu.Name);
            Game.Sim.Step();
            Click("GunsButton");
            Selection = Game.Runtime.Find("GunSelection")!.GetComponent<GunSelection>()!;
            // Stops at once if the menu opened a selection for the other variant, since later
            // checks would then fail for misleading reasons.
            Assert.Equal(variant, Selection.Profile.Variant);
        }

        public HeadlessGame Game { get; }

        public GunSelection Selection { get; }

        /// <summary>
        /// Works only with the default store. A rig given a ProgressStore throws an
        /// InvalidCastException here, so such tests read their own store instead.
        /// </summary>
        public MemoryProgressStore Store => (MemoryProgressStore)Game.Store;

        /// <summary>Clicks a shown control through hit testing, as the pointer would.</summary>
        public void Click(string name)
        {
            var script = Platform.Input.InputScript.Attach(Game.Runtime, $"click {name}\n", "click");
            Game.Sim.StepUntil(() => script.IsFinished, 5, name + " clicked");
            // A script can finish with an error, so finishing alone is not enough; its error text
            // becomes the failure message.
            Assert.True(script.Error is null, script.Error);
        }

        /// <summary>The gun on display and the button it offers, with the price when it is for sale.</summary>
        public string Shows()
        {
            // Checks two rules on each call: exactly one gun is active, and exactly one of buy and
            // select is visible. On a fresh install, one step right gives "gun 2: buy $300".
            var shown = Selection.guns.Where(g => g.ActiveSelf).ToList();
            var gun = Assert.Single(shown).GetComponent<GunAttributes>()!;
            var buy = Selection.buyBtn!.SceneObject.ActiveInHierarchy;
            Assert.NotEqual(buy, Selection.selectButton!.SceneObject.ActiveInHierarchy);
            return $"gun {gun.gunNumb}: " + (buy ? "buy " + Selection.priceText!.text : "select");
        }

        public void Dispose() => Game.Dispose();
    }
}
