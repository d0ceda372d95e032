using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;

namespace Morphstrike.Platform.Tests.Services.Ads;

public sealed class AdStandInTests
{
    /// <summary>
    /// The overlay is laid out from the window size, so finding a control and pressing it must use
    /// the same pair.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// At 60 frames a second, 60 steps are one second, which the step counts below rely on.
    /// </summary>
    private readonly Simulation _sim = new(60);
    private readonly AdStandIn _ads;

    public AdStandInTests()
    {
        _ads = AdStandIn.Install(_sim.Runtime);
        _ads.Initialize(userConsent: true);
    }

    [Fact]
    public void TwoSubscriptionsAndOneCompletedVideoCallTheHandlerTwiceAndLeaveNone()
    {
        var wallet = new CoinsOffer(_ads);

        wallet.Request();
        _sim.Step(60);
        // Closing the video after one second is no completion: no coins are paid, and the
        // subscription stays for the next video.
        Press(AdOverlayLayout.Close(Width, Height));
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(1, _ads.SubscriptionCount);

        // The same handler is now subscribed twice, so one completion pays 2 x 100 coins. Each
        // call removes one subscription, which takes the count from 2 to 0.
        wallet.Request();
        Assert.Equal(2, _ads.SubscriptionCount);
        _sim.StepSeconds(AdStandIn.RewardedVideoSeconds);

        Assert.Equal(200, wallet.Coins);
        Assert.Equal(0, _ads.SubscriptionCount);
        Assert.Equal(1, _ads.CompletedVideos);
        Assert.Null(_ads.Card);
    }

    [Fact]
    public void EveryHandlerOfTheCompletionIsCalledEvenWhenAnEarlierOneUnsubscribesIt()
    {
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        Action first = null!;
        first = () =>
        {
            calls.Add("first");
            // The removal happens while the completion is being reported. The second handler must
            // still be called, so the round has to go by the handlers that were there when it
            // began.
            _ads.RewardedVideoCompleted -= second;
        };
        // This handler stands between the other two, so reaching the second one shows that an
        // exception does not end the round. It must end up in the log and not come out of the
        // step.
        Action failing = () => throw new InvalidOperationException("boom");
        _ads.RewardedVideoCompleted += first;
        _ads.RewardedVideoCompleted += failing;
        _ads.RewardedVideoCompleted += second;

        _ads.ShowRewardedVideo(5);
        _sim.StepSeconds(AdStandIn.RewardedVideoSeconds);

        Assert.Equal(new[] { "first", "second" }, calls);
        // Of three subscriptions only the one that the first handler took away is gone.
        Assert.Equal(2, _ads.SubscriptionCount);
        Assert.True(((RecordingLog)_sim.Log).Contains("rewarded video handler"));
    }

    [Fact]
    public void RewardedVideoCompletesOnlyAtItsEndInRealTimeWhileGameTimeIsHeld()
    {
        var completions = 0;
        _ads.RewardedVideoCompleted += () => completions++;
        var clock = _sim.Runtime.Clock;
        // If the countdown followed game time, this scale would stretch five seconds to 500.
        clock.TimeScale = 0.01f;
        var gameTime = clock.Time;

        _ads.ShowRewardedVideo(6);
        // 299 frames are one short of five seconds. The remaining 1/60 second is rounded up, so
        // the countdown still shows 1.
        _sim.Step(299);

        Assert.Equal(0, completions);
        Assert.Equal(AdCardKind.RewardedVideo, _ads.Card?.Kind);
        Assert.Equal(1, _ads.Card?.CountdownSeconds);
        Assert.Equal(gameTime, clock.Time);

        _sim.Step();

        Assert.Equal(1, completions);
        Assert.Null(_ads.Card);
        Assert.Equal(0.01f, clock.TimeScale);
        // The check leaves open whether game time already moves in the frame that ends the video,
        // but it must have moved after one more.
        _sim.Step();
        Assert.True(clock.Time > gameTime);
    }

    [Fact]
    public void InterstitialCountsDownInRealTimeAtAScaleOfZeroAndEndsByItself()
    {
        var clock = _sim.Runtime.Clock;
        _ads.ShowInterstitial(2);
        // The game changes its scale while the card is up. The hold is separate from the scale, so
        // zero is still there when the hold ends.
        clock.TimeScale = 0f;

        Assert.Equal(3, _ads.Card?.CountdownSeconds);
        _sim.Step(60);
        Assert.Equal(2, _ads.Card?.CountdownSeconds);
        // Together with the 60 steps before, this makes 179 of the 180 frames in three seconds, so
        // the card is still up and the next step ends it.
        _sim.Step(119);
        Assert.Equal(AdCardKind.Interstitial, _ads.Card?.Kind);
        _sim.Step();

        Assert.Null(_ads.Card);
        Assert.False(clock.IsHeld);
        Assert.Equal(0f, clock.TimeScale);
    }

    [Fact]
    public void CloseControlClosesTheCardAndPressesOnACardNeverReachTheGame()
    {
        // With no card up, the overlay does not take the press and returns false, which leaves it
        // to the game.
        Assert.False(Press(AdOverlayLayout.Close(Width, Height)));

        _ads.ShowInterstitial(1);
        var card = AdOverlayLayout.Card(Width, Height);
        // This point lies on the card near its lower left corner, away from the close control: the
        // press is swallowed but the card stays.
        Assert.True(Press(new System.Drawing.RectangleF(card.X + 10, card.Bottom - 20, 1, 1)));
        Assert.NotNull(_ads.Card);

        Assert.True(Press(AdOverlayLayout.Close(Width, Height)));
        Assert.Null(_ads.Card);
        Assert.False(_sim.Runtime.Clock.IsHeld);
    }

    [Fact]
    public void ACardAskedForWhileAnotherIsUpIsNotShownButRecorded()
    {
        _ads.ShowInterstitial(1);
        _ads.ShowRewardedVideo(6);

        Assert.Equal(AdCardKind.Interstitial, _ads.Card?.Kind);
        Assert.Equal(AdCallKind.ShowRewardedVideo, _ads.Calls[^1].Kind);
        Assert.True(((RecordingLog)_sim.Log).Contains("ShowRewardedVideo(6) not shown"));

        // The refused video must not have added a hold of its own, or the clock would still be
        // held after the interstitial has ended.
        _sim.StepSeconds(AdStandIn.InterstitialSeconds);
        Assert.False(_sim.Runtime.Clock.IsHeld);
    }

    [Fact]
    public void BannerStaysUpAcrossScenesUntilItsViewIsHiddenAndEveryCallIsRecordedAndLogged()
    {
        _sim.Runtime.Scenes.AddToBuild(new SceneDefinition("Hub", new[] { new SceneObject("Banner") }));
        _sim.Runtime.Scenes.AddToBuild(new SceneDefinition("GamePlay", Array.Empty<SceneObject>()));
        _sim.Runtime.Scenes.Open("Hub");
        var view = new BannerView("top", BannerPosition.Top);
        _ads.ShowBanner(0, view);

        _sim.Runtime.Scenes.LoadScene("GamePlay");
        _sim.Step();
        Assert.Equal((view, 0), Assert.Single(_ads.Banners));

        _ads.HideBanner(view);
        // Hiding a view that is no longer up is allowed and is recorded with a remark of its own.
        _ads.HideBanner(view);
        // A named method gives a predictable text in the call record, which a lambda would not.
        _ads.RewardedVideoCompleted += Ignore;
        _ads.RewardedVideoCompleted -= Ignore;

        Assert.Empty(_ads.Banners);
        var expected = new[]
        {
            "Initialize(consent: granted)",
            "ShowBanner(0, top)",
            "HideBanner(top)",
            "HideBanner(top) (no banner was up)",
            "RewardedVideoCompleted += AdStandInTests.Ignore",
            "RewardedVideoCompleted -= AdStandInTests.Ignore",
        };
        Assert.Equal(expected, _ads.Calls.Select(c => c.Text));
        var log = (RecordingLog)_sim.Log;
        Assert.All(_ads.Calls, c => Assert.True(log.Contains($"Ads: {c.Text}")));
    }

    [Fact]
    public void OnTheDesktopEveryCallIsRecordedAndLoggedButNoBannerOrCardComesUpAndGameTimeRuns()
    {
        var sim = new Simulation(60);
        var quiet = AdStandIn.Install(sim.Runtime, drawsAds: false);
        var wallet = new CoinsOffer(quiet);
        quiet.Initialize(userConsent: true);
        quiet.ShowBanner(0, new BannerView("top", BannerPosition.Top));
        quiet.ShowInterstitial(2);
        wallet.Request();
        // The extra second would catch a late completion, and it lets game time pass the length of
        // a video.
        sim.StepSeconds(AdStandIn.RewardedVideoSeconds + 1);

        Assert.Empty(quiet.Banners);
        Assert.Null(quiet.Card);
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(0, quiet.CompletedVideos);
        Assert.True(sim.Runtime.Clock.Time > AdStandIn.RewardedVideoSeconds, "game time was never held");
        Assert.Equal(
            new[] { "Initialize(consent: granted)", "ShowBanner(0, top)", "ShowInterstitial(2)", "ShowRewardedVideo(6)", "RewardedVideoCompleted += CoinsOffer.Granted" },
            quiet.Calls.Select(c => c.Text));
        var log = (RecordingLog)sim.Log;
        Assert.All(quiet.Calls, c => Assert.True(log.Contains($"Ads: {c.Text}")));
        Assert.True(log.Contains("Ads: ShowInterstitial(2) not shown on the desktop"));
    }

    private static void Ignore()
    {
    }

    private bool Press(System.Drawing.RectangleF target) =>
        AdOverlayLayout.Press(_ads, target.X + (target.Width / 2), target.Y + (target.Height / 2), Width, Height);

    /// <summary>The coins offer: each request subscribes once, each call grants 100 and unsubscribes once.</summary>
    private sealed class CoinsOffer
    {
        private readonly IAdvertising _ads;

        public CoinsOffer(IAdvertising ads) => _ads = ads;

        public int Coins { get; private set; }

        public void Request()
        {
            _ads.ShowRewardedVideo(6);
            // Subscribing after the show call is early enough, because the video completes while
            // the simulation is stepped and not inside the call.
            _ads.RewardedVideoCompleted += Granted;
        }

        private void Granted()
        {
            Coins += 100;
            // Removing a handler takes away one subscription, not all equal ones, so two requests
            // need two calls to clear them.
            _ads.RewardedVideoCompleted -= Granted;
        }
    }
}
