/*
 * Runs whole headless games and checks which banner calls reach the ad service, and on which
 * platforms a banner is then on screen. A test builds its scenes or objects, steps frames so that
 * components start, and compares the recorded game.Ads.Calls and game.Ads.Banners with
 * BannerManager.Instance. That instance is static and outlives a scene, so the tests also cover a
 * scene change and a second game in the same process.
 */
using Morphstrike.Content;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Ads;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Tests.Ads;

public sealed class BannerManagerTests
{
    [Theory]
    [InlineData(GameSettings.DesktopPlatform, false)]
    [InlineData(GameSettings.AndroidPlatform, true)]
    [InlineData(GameSettings.IPhonePlatform, true)]
    public void The_hub_asks_for_the_banner_at_placement_zero_on_every_platform_and_only_phones_show_it(string platform, bool shown)
    {
        using var game = new HeadlessGame(platform: platform);
        game.AddToBuild(MainMenuScene.Build(game.Services.Assets));
        game.Runtime.Scenes.Open(0);

        game.Sim.Step(1);

        // The request is recorded on desktop as well. The platform decides whether it becomes a
        // banner, which is why the checks below split on shown and this one does not.
        Assert.Contains(game.Ads.Calls, c => c.Kind == AdCallKind.ShowBanner && c.Text == "ShowBanner(0, bannerViewTop)");
        Assert.Equal(shown, game.Ads.DrawsAds);
        if (shown)
        {
            var banner = Assert.Single(game.Ads.Banners);
            Assert.Equal(0, banner.Placement);
            Assert.Same(BannerManager.Instance!.bannerViewTop, banner.View);
        }
        else
        {
            Assert.Empty(game.Ads.Banners);
        }
    }

    [Fact]
    public void The_manager_that_started_last_keeps_serving_banner_calls_after_its_scene_is_gone()
    {
        using var game = new HeadlessGame(platform: GameSettings.AndroidPlatform);
        game.AddToBuild(MainMenuScene.Build(game.Services.Assets));
        game.AddToBuild(new SceneBuilder("Elsewhere").Build());
        game.Runtime.Scenes.Open(0);
        game.Sim.Step(1);
        var manager = BannerManager.Instance!;

        game.Runtime.Scenes.LoadScene(1);
        game.Sim.Step(1);
        Assert.Same(manager, BannerManager.Instance);
        Assert.Single(game.Ads.Banners);

        // AdTest is created after the scene change, so its calls can work only through the manager
        // kept from the first scene.
        var test = game.Runtime.CreateObject("AdTest").AddComponent<AdTest>();
        test.HideBanner();
        Assert.Empty(game.Ads.Banners);
        test.ShowBanner();
        test.ShowAd(2);
        Assert.Single(game.Ads.Banners);
        Assert.Contains(game.Ads.Calls, c => c.Kind == AdCallKind.ShowInterstitial && c.Text == "ShowInterstitial(2)");
    }

    [Fact]
    public void Each_new_game_starts_without_a_banner_manager()
    {
        // The inner block disposes the first game before the second is built. A manager left in
        // the static Instance would fail the null check below.
        using (var game = new HeadlessGame())
        {
            game.Runtime.CreateObject("Banner").AddComponent<BannerManager>();
            game.Sim.Step(1);
            Assert.NotNull(BannerManager.Instance);
        }

        using var fresh = new HeadlessGame();
        var test = fresh.Runtime.CreateObject("AdTest").AddComponent<AdTest>();
        test.ShowBanner();
        Assert.Null(BannerManager.Instance);
        Assert.Empty(fresh.Ads.Banners);
        Assert.Contains(fresh.Log.Lines, l => l.Message.Contains("No banner manager", StringComparison.Ordinal));
    }
}
