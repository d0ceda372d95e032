/*
 * Runs the main menu of either game variant in a headless game and checks what starting it and
 * pressing its buttons do. Menu builds the scene, opens it and steps one frame. The tests then
 * click buttons and read the results from the scene, the analytics events, the recorded ad calls,
 * the log or the opened pages. A click that starts a level load needs further frames before the
 * level is active, so those tests keep stepping.
 */
using Morphstrike.Content;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Game.Ads;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Services.Analytics;

namespace Morphstrike.Game.Tests.Menus;

public sealed class VariantMenuTests
{
    /// <summary>
    /// The caller must dispose the returned game. The menu's first frame has already run, so its
    /// start-up effects can be asserted at once.
    /// </summary>
    private static HeadlessGame Menu(GameVariant variant, string platform = "desktop", bool withBar = true, bool withBanner = false)
    {
        var game = new HeadlessGame(platform: platform, settings: new Dictionary<string, string>
        {
            ["moreGamesUrl"] = "https://stores.example/maker",
            ["rateUsUrlVLM"] = "https://stores.example/velmora",
            ["rateUsUrlQRX"] = "https://stores.example/quorixan",
        });
        var scene = VariantMenuScene.Build(variant, game.Services.Assets);
        if (!withBar)
        {
            scene.Roots.Single(r => r.Name == "Menu").GetComponent<MainMenu>()!.loadingSlider = null;
        }

        // The banner scene opens and runs one frame before the menu does, so BannerManager has
        // started by the time the menu's own code runs.
        if (withBanner)
        {
            var banner = new Content.SceneBuilder("Banner");
            banner.Add("BannerManager").AddComponent<BannerManager>();
            game.AddToBuild(banner.Build());
            game.Runtime.Scenes.Open("Banner");
            game.Sim.Step(1);
        }

        game.AddToBuild(scene);
        // An empty scene under the level's name gives Play something to load without building the
        // real level.
        game.AddToBuild(new Content.SceneBuilder(variant == GameVariant.VLM ? "VLM_GamePlay" : "QRX_GamePlay").Build());
        game.Runtime.Scenes.Open(scene.Name);
        game.Sim.Step(1);
        return game;
    }

    [Theory]
    [InlineData(GameVariant.VLM, "Velmora_Main Menu")]
    [InlineData(GameVariant.QRX, "Quorixan_Main Menu")]
    public void Starting_the_menu_raises_the_flag_reports_the_menu_and_keeps_the_screen_awake(GameVariant variant, string eventName)
    {
        using var game = Menu(variant);

        Assert.True(variant == GameVariant.VLM ? VLM_MainMenu.FromMenu : QRX_MainMenu.FromMenu);
        // Checking the other variant's flag as well catches a menu that raises both or the wrong
        // one.
        Assert.False(variant == GameVariant.VLM ? QRX_MainMenu.FromMenu : VLM_MainMenu.FromMenu);
        Assert.Equal(new[] { eventName }, ((FileAnalyticsService)game.Services.Analytics).Events.Select(e => e.Name));
        Assert.Equal(ScreenSleep.NeverSleep, game.Services.Device.ScreenSleep);
        Assert.Equal(ProgressionStatus.Start, ((FileAnalyticsService)game.Services.Analytics).Events[0].Status);
    }

    [Theory]
    [InlineData(GameVariant.VLM, "VLM_GamePlay")]
    [InlineData(GameVariant.QRX, "QRX_GamePlay")]
    public void Play_shows_the_loading_dialog_whose_bar_follows_the_load_into_the_level(GameVariant variant, string level)
    {
        using var game = Menu(variant);
        var menu = game.Runtime.Find("Menu")!.GetComponent<MainMenu>()!;

        game.Runtime.Find("PlayButton")!.GetComponent<Platform.UI.Button>()!.Click();

        Assert.True(game.Runtime.Find("LoadingDialog") is { ActiveInHierarchy: true });
        Assert.Empty(game.Ads.Calls);
        var fills = new List<float>();
        // The fill is sampled at each check while the menu is still active. Once the level is
        // active the lambda returns first, so the closed menu's slider is not read. The load has
        // 20 frames to finish.
        game.Sim.StepUntil(() =>
        {
            if (game.Runtime.Scenes.ActiveScene?.Name == level)
            {
                return true;
            }

            fills.Add(menu.loadingSlider!.FillAmount);
            return false;
        }, 20, "the level opened");
        // A bar that jumped straight from 0 to 1 would fail here.
        Assert.Contains(fills, f => f is > 0f and < 1f);
        // Sorting must change nothing, so the fill may pause but not drop: 0.2, 0.2, 0.5 passes,
        // while 0.5, 0.2 fails.
        Assert.Equal(fills.OrderBy(f => f), fills);
    }

    [Fact]
    public void Without_a_loading_bar_play_still_loads_and_logs_async_not_loaded_each_frame()
    {
        using var game = Menu(GameVariant.VLM, withBar: false);

        game.Runtime.Find("Menu")!.GetComponent<MainMenu>()!.PlayButton();
        game.Sim.StepUntil(() => game.Runtime.Scenes.ActiveScene?.Name == "VLM_GamePlay", 20, "the level opened");

        // The asynchronous load takes a fixed number of frames, and the menu logs once in each of them.
        Assert.Equal(Platform.Scenes.SceneManager.AsyncLoadFrames, game.Log.Lines.Count(l => l.Message == "Async not loaded!"));
    }

    [Theory]
    [InlineData(GameVariant.VLM, "android", new[] { AdCallKind.ShowInterstitial })]
    [InlineData(GameVariant.QRX, "android", new[] { AdCallKind.ShowBanner, AdCallKind.ShowInterstitial, AdCallKind.HideBanner })]
    [InlineData(GameVariant.QRX, "desktop", new AdCallKind[0])]
    public void On_a_phone_play_shows_interstitial_0_and_only_Quorixan_handles_the_banner(GameVariant variant, string platform, AdCallKind[] calls)
    {
        using var game = Menu(variant, platform, withBanner: true);

        game.Runtime.Find("PlayButton")!.GetComponent<Platform.UI.Button>()!.Click();

        // Other kinds of ad call are filtered out and the rest keep their order, so for QRX the
        // banner must be shown before the interstitial and hidden after it.
        var kinds = new[] { AdCallKind.ShowBanner, AdCallKind.HideBanner, AdCallKind.ShowInterstitial };
        Assert.Equal(calls, game.Ads.Calls.Select(c => c.Kind).Where(kinds.Contains));
        // Assert.All passes on an empty sequence, which is what the desktop case gives it.
        Assert.All(game.Ads.Calls.Where(c => c.Kind == AdCallKind.ShowInterstitial), c => Assert.Equal("ShowInterstitial(0)", c.Text));
    }

    /// <summary>
    /// Each variant has its own setting for the rate page, while the more-games page is read from a
    /// setting without a variant suffix.
    /// </summary>
    [Theory]
    [InlineData(GameVariant.VLM, "RateUsButton", "https://stores.example/velmora")]
    [InlineData(GameVariant.QRX, "RateUsButton", "https://stores.example/quorixan")]
    [InlineData(GameVariant.QRX, "MoreGamesButton", "https://stores.example/maker")]
    public void The_store_buttons_open_the_pages_from_the_settings(GameVariant variant, string button, string page)
    {
        using var game = Menu(variant);

        game.Runtime.Find(button)!.GetComponent<Platform.UI.Button>()!.Click();

        Assert.Equal(new[] { page }, game.Browser.Opened.Select(u => u.AbsoluteUri));
    }
}
