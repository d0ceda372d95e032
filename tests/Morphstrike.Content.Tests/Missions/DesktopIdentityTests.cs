/*
 * Opens Velmora's level on a headless game for each platform and looks for the coins-video button.
 * On the phones it goes on to click the button and checks both the card on show and the recorded
 * ad call.
 */
using Morphstrike.Content.Levels;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Content.Tests.Missions;

/// <summary>The desktop wears no phone furniture: no coins-video button and no ad cards, while the phones keep both.</summary>
public sealed class DesktopIdentityTests
{
    [Theory]
    [InlineData(GameSettings.DesktopPlatform, false)]
    [InlineData(GameSettings.AndroidPlatform, true)]
    [InlineData(GameSettings.IPhonePlatform, true)]
    public void The_coins_video_button_and_its_card_are_there_on_the_phones_only(string platform, bool phone)
    {
        using var game = new HeadlessGame(platform: platform);
        game.AddToBuild(PackScenes.Build(VelmoraLevel.SceneName, game.Services.Assets));
        game.Runtime.Scenes.Open(VelmoraLevel.SceneName);
        game.Sim.Step(2);

        Assert.Equal(phone, game.Runtime.Find("CoinsVideoButton") is not null);
        if (!phone)
        {
            return;
        }

        var script = InputScript.Attach(game.Runtime, "click CoinsVideoButton\n");
        game.Sim.StepUntil(() => script.IsFinished, 10);
        // The script's error is checked before the card, so a click that found no button is
        // reported as such and not as a missing card.
        Assert.Null(script.Error);
        Assert.Equal(AdCardKind.RewardedVideo, game.Ads.Card?.Kind);
        Assert.Contains(game.Ads.Calls, c => c.Kind == AdCallKind.ShowRewardedVideo);
    }
}
