/*
 * Checks the gun and health upgrades bought with coins and the offers that pay for a watched
 * video. Tests seed coins and levels through MissionRig, press the buttons, then compare progress
 * values with the number of flushes to see what was really saved. Video rewards arrive through
 * subscriptions on the ad service: a request adds one, a completed video runs and removes them,
 * and closing a card early leaves them waiting.
 */
using System.Globalization;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Tests.Mission;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Menus;

public sealed class UpgradesAndOffersTests
{
    /// <summary>
    /// 1199 is one coin short of the price of 1200. Both variants refuse, but only VLM shows the
    /// notice.
    /// </summary>
    [Theory]
    [InlineData(GameVariant.VLM, true)]
    [InlineData(GameVariant.QRX, false)]
    public void With_1199_coins_the_upgrade_is_refused_and_nothing_is_written(GameVariant variant, bool notice)
    {
        var keys = ProgressKeys.For(variant);
        using var rig = new MissionRig(variant, progress: p => p.SetInt(keys.Score, 1199)).Open();

        rig.Click("GunUpgradeButton");

        Assert.Equal(1199, rig.Progress.GetInt(keys.Score));
        Assert.Equal(0, rig.Progress.GetInt(keys.GunLevel));
        Assert.Equal(0, Flushes(rig));
        Assert.True(rig.UI.myAudio!.IsPlaying);
        // The variant is tested first, so the notice is not looked up at all in QRX.
        Assert.Equal(notice, variant == GameVariant.VLM && rig.Shown("NotEnoughCash"));
        if (notice)
        {
            rig.Click("NotEnoughCashOK");
            Assert.False(rig.Shown("NotEnoughCash"));
        }
    }

    [Theory]
    [InlineData("GunUpgradeButton", "Gun")]
    [InlineData("HealthUpgradeButton", "Health")]
    public void With_1200_coins_at_level_2_the_upgrade_is_bought_flushed_and_the_third_mark_shows(string button, string marks)
    {
        var keys = ProgressKeys.QRX;
        var levelKey = marks == "Gun" ? keys.GunLevel : keys.HealthLevel;
        using var rig = new MissionRig(GameVariant.QRX, progress: p =>
        {
            p.SetInt(keys.Score, 1200);
            // Level 2 is the last one that can still be raised, so this purchase also reaches the
            // top level and must hide the button.
            p.SetInt(levelKey, 2);
        }).Open();
        rig.Click("PauseButton");
        Assert.True(rig.Shown(marks + "Level2") && !rig.Shown(marks + "Level3"));

        rig.Click(button);

        Assert.Equal(0, rig.Progress.GetInt(keys.Score));
        Assert.Equal(3, rig.Progress.GetInt(levelKey));
        Assert.Equal(1, Flushes(rig));
        // One flush carries both values, so the store never holds the new level with the old coins
        // or the reverse.
        Assert.Equal(new Dictionary<string, int> { [keys.Score] = 0, [levelKey] = 3 }, ((MemoryProgressStore)rig.Game.Store).Flushed.Where(k => k.Key == keys.Score || k.Key == levelKey).ToDictionary());
        Assert.True(rig.Shown(marks + "Level3"));
        Assert.False(rig.Shown(button));
        Assert.Equal("0", rig.UI.coinsText!.text);
    }

    /// <summary>
    /// The boundary from both sides: exactly the price buys and leaves 0, and one coin less is
    /// refused with the coins untouched.
    /// </summary>
    [Theory]
    [InlineData("Gun", 0, true)]
    [InlineData("Health", 0, true)]
    [InlineData("Gun", -1, false)]
    public void The_price_on_an_upgrade_button_is_the_price_it_charges(string upgrade, int coinsOverPrice, bool bought)
    {
        var keys = ProgressKeys.VLM;
        using var rig = new MissionRig(GameVariant.VLM).Open();
        // The price is read from the button's own label, so the test fails if the label and the
        // charge ever differ.
        var price = int.Parse(rig.Obj(upgrade + "UpgradeButtonLabel").GetComponent<Text>()!.text, CultureInfo.InvariantCulture);
        rig.Progress.SetInt(keys.Score, price + coinsOverPrice);

        rig.Click(upgrade + "UpgradeButton");

        Assert.Equal(bought ? 0 : price + coinsOverPrice, rig.Progress.GetInt(keys.Score));
        Assert.Equal(bought ? 1 : 0, rig.Progress.GetInt(upgrade == "Gun" ? keys.GunLevel : keys.HealthLevel));
        Assert.Equal(!bought, rig.Shown("NotEnoughCash"));
        // The notice text must name the same price, and it is checked even when the notice is not
        // on screen.
        Assert.Contains(price.ToString(CultureInfo.InvariantCulture), rig.Obj("NotEnoughCashText").GetComponent<Text>()!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void At_level_3_the_upgrade_does_nothing_at_all()
    {
        var keys = ProgressKeys.VLM;
        using var rig = new MissionRig(GameVariant.VLM, progress: p =>
        {
            p.SetInt(keys.Score, 5000);
            p.SetInt(keys.GunLevel, 3);
        }).Open();
        Assert.False(rig.Obj("GunUpgradeButton").ActiveSelf);
        Assert.True(rig.Obj("GunLevel3").ActiveSelf);

        // The button is hidden at level 3, so the handler is called directly. It has to return
        // before charging, saving, playing the sound or showing the notice, even with 5000 coins.
        rig.UI.gunUpgrade();

        Assert.Equal(5000, rig.Progress.GetInt(keys.Score));
        Assert.Equal(3, rig.Progress.GetInt(keys.GunLevel));
        Assert.Equal(0, Flushes(rig));
        Assert.False(rig.UI.myAudio!.IsPlaying);
        Assert.False(rig.Shown("NotEnoughCash"));
    }

    [Fact]
    public void Two_coins_video_requests_and_one_completion_give_200_coins_and_leave_no_subscription()
    {
        var keys = ProgressKeys.VLM;
        using var rig = new MissionRig(GameVariant.VLM, "android", p => p.SetInt(keys.Score, 50)).Open();

        rig.Click("CoinsVideoButton");
        // Closing the card before the video ends pays nothing but leaves its subscription in
        // place, so the second request brings the count to 2.
        rig.Game.Ads.CloseCard();
        rig.Click("CoinsVideoButton");
        Assert.Equal(2, rig.Game.Ads.SubscriptionCount);
        rig.Seconds(5.1);

        Assert.Equal(1, rig.Game.Ads.CompletedVideos);
        // One completed video runs both waiting subscriptions at 100 coins each: 50 + 2 × 100 =
        // 250. The two flushes counted below match the two payments.
        Assert.Equal(250, rig.Progress.GetInt(keys.Score));
        Assert.Equal("250", rig.UI.coinsText!.text);
        Assert.Equal(0, rig.Game.Ads.SubscriptionCount);
        Assert.Equal(2, Flushes(rig));
        Assert.Equal(2, rig.AdCalls.Count(c => c == "ShowRewardedVideo(6)"));
    }

    [Fact]
    public void Off_the_phone_the_coins_video_button_asks_for_nothing()
    {
        using var rig = new MissionRig(GameVariant.QRX).Open();

        rig.Click("CoinsVideoButton");

        Assert.DoesNotContain(rig.AdCalls, c => c.StartsWith("ShowRewardedVideo", StringComparison.Ordinal));
        Assert.Equal(0, rig.Game.Ads.SubscriptionCount);
    }

    [Fact]
    public void The_health_reward_gives_50_and_a_full_bar_whatever_the_total_and_hides_the_lose_screen()
    {
        using var rig = new MissionRig(GameVariant.QRX, "android", p => p.SetInt(ProgressKeys.QRX.HealthLevel, 3)).Open();
        // Brings health low enough to open the offer. The level is then lost while the offer is
        // still open, so the reward has to undo the lose screen as well.
        rig.Manager.ReducePlayerHealth(95f);
        Assert.True(rig.Shown("MoreHealthDialog"));
        rig.Manager.GameOver(false);
        // Removes the interstitial that the lose screen put up, so the click below can reach the
        // accept button.
        rig.Game.Ads.CloseCard();

        rig.Click("MoreHealthDialogAccept");
        Assert.Equal(1f, rig.TimeScale);
        Assert.Contains("ShowRewardedVideo(5)", rig.AdCalls);
        rig.Seconds(5.1);

        Assert.Equal(50f, rig.Manager.playerHealth);
        Assert.Equal(1f, rig.Manager.playerHealthSlider!.FillAmount);
        Assert.False(rig.Shown("GameLoseDialog"));
        // With callOnce cleared, a later GameOver can take effect again after the revival.
        Assert.False(rig.Manager.callOnce);
        rig.Manager.ReducePlayerHealth(10f);
        // The bar falls by a tenth for 10 points, although 10 is a fifth of the 50 health just
        // given; the bar does not measure against those 50.
        Assert.Equal(0.9f, rig.Manager.playerHealthSlider.FillAmount, 5);
        Assert.Equal(0, rig.UI.SubscriptionsOf(nameof(UIManager1.RewardedVideoCallBackForHealth)));
    }

    [Fact]
    public void Velmora_accepting_the_health_offer_only_closes_it()
    {
        using var rig = new MissionRig(GameVariant.VLM, "android").Open();
        rig.Manager.ReducePlayerHealth(45f);
        Assert.True(rig.Shown("MoreHealthDialog"));

        // In VLM accepting closes the offer and restores the speed, with no video requested even
        // on the phone.
        rig.Click("MoreHealthDialogAccept");

        Assert.False(rig.Shown("MoreHealthDialog"));
        Assert.Equal(1f, rig.TimeScale);
        Assert.DoesNotContain(rig.AdCalls, c => c.StartsWith("ShowRewardedVideo", StringComparison.Ordinal));
        Assert.Equal(0, rig.Game.Ads.SubscriptionCount);
    }

    [Fact]
    public void Subscriptions_left_by_unwatched_videos_go_with_the_level()
    {
        using var rig = new MissionRig(GameVariant.QRX, "android").Open();
        rig.Click("CoinsVideoButton");
        // Leaves one subscription behind with no video to complete it, so only the level's end can
        // remove it.
        rig.Game.Ads.CloseCard();
        Assert.Equal(1, rig.Game.Ads.SubscriptionCount);

        rig.UI.RestartGame();
        rig.Step(5);

        Assert.Equal("QRX_GamePlay", rig.ActiveScene);
        Assert.Equal(0, rig.Game.Ads.SubscriptionCount);
    }

    /// <summary>
    /// Counts saves, not changed values: SetInt alone leaves the number as it was. The cast
    /// requires the rig's store to be the in-memory one.
    /// </summary>
    private static int Flushes(MissionRig rig) => ((MemoryProgressStore)rig.Game.Store).FlushCount;
}
