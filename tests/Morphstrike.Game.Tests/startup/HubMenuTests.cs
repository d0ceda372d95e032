/*
 * Checks that the hub's store buttons open the configured page and play the click sound. Each case
 * builds the main menu with its own settings, runs one frame, clicks a button by name and reads
 * the address the test browser recorded.
 */
using Morphstrike.Content;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Startup;

public sealed class HubMenuTests
{
    [Theory]
    [InlineData("MoreGamesButton", "https://stores.example/maker")]
    [InlineData("RateUsButton", "https://stores.example/quorixan")]
    public void The_store_controls_play_the_click_and_open_the_page_from_the_settings(string button, string page)
    {
        // The three addresses differ, so opening the wrong one fails. The rate button is expected
        // to use the QRX address and not the VLM one.
        using var game = new HeadlessGame(settings: new Dictionary<string, string>
        {
            ["moreGamesUrl"] = "https://stores.example/maker",
            ["rateUsUrlVLM"] = "https://stores.example/velmora",
            ["rateUsUrlQRX"] = "https://stores.example/quorixan",
        });
        game.AddToBuild(MainMenuScene.Build(game.Services.Assets));
        game.Runtime.Scenes.Open(0);
        game.Sim.Step(1);

        game.Runtime.Find(button)!.GetComponent<Button>()!.Click();

        Assert.Equal(new[] { page }, game.Browser.Opened.Select(u => u.AbsoluteUri));
        var hub = game.Runtime.Find("HubMenu")!.GetComponent<MM>()!;
        // The hub must play through the AudioSource on its own object.
        Assert.Same(hub.GetComponent<Platform.Audio.AudioSource>(), hub.myAudio);
        Assert.True(hub.myAudio!.IsPlaying);
    }
}
