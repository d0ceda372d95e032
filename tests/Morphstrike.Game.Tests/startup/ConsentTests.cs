/*
 * Checks the consent dialog of the first scene and what the advertising service, the progress
 * store and the next scene see of the answer. Start builds a game with the consent scene at index
 * 0 and an empty "Next" at index 1, and the tests then step frames by hand. The answer is kept in
 * the store under IsFirstTime, so handing the same store to a second game plays the part of a
 * restart.
 */
using Morphstrike.Content;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Startup;

public sealed class ConsentTests
{
    /// <summary>
    /// Opens the consent scene without running a frame, so a caller can still see the state before
    /// the first one. The loader index of 1 refers to "Next", which therefore has to be added
    /// second.
    /// </summary>
    private static HeadlessGame Start(IProgressStore store, bool autoSave = false)
    {
        var game = new HeadlessGame(store: store, autoSave: autoSave);
        game.AddToBuild(ConsentScene.Build(loaderIndex: 1));
        game.AddToBuild(new SceneBuilder("Next").Build());
        game.Runtime.Scenes.Open(0);
        return game;
    }

    /// <summary>
    /// The button must already be in the scene, so tests step two frames for the dialog to appear
    /// before they click.
    /// </summary>
    private static void Click(HeadlessGame game, string button) => game.Runtime.Find(button)!.GetComponent<Button>()!.Click();

    [Fact]
    public void A_first_start_starts_both_services_then_shows_the_dialog_and_waits()
    {
        using var game = Start(new MemoryProgressStore());

        Assert.Null(game.Runtime.Find("Dialog"));
        // Half a minute is not needed: 30 frames without an answer are enough to show that the
        // scene stays open and does not move on by itself.
        game.Sim.Step(30);

        Assert.NotNull(game.Runtime.Find("Dialog"));
        Assert.Equal(ConsentScene.Name, game.Runtime.Scenes.ActiveScene!.Name);
        Assert.True(game.Ads.IsInitialized);
        Assert.Equal(AdCallKind.Initialize, game.Ads.Calls[0].Kind);
        Assert.Contains(game.Log.Lines, l => l.Message.StartsWith("Analytics initialised", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the recorded value, the button pressed, the advertising calls expected and
    /// the final consent. The service starts before any answer, so with 0 recorded it starts as
    /// denied; accepting adds a SetConsent call, and declining adds none.
    /// </summary>
    [Theory]
    [InlineData(0, null, new[] { "Initialize(consent: denied)" }, false)]
    [InlineData(0, "DeclineButton", new[] { "Initialize(consent: denied)" }, false)]
    [InlineData(0, "AcceptButton", new[] { "Initialize(consent: denied)", "SetConsent(granted)" }, true)]
    [InlineData(1, null, new[] { "Initialize(consent: granted)" }, true)]
    public void The_advertising_service_hears_granted_only_once_the_user_has_accepted(int recorded, string? button, string[] calls, bool consent)
    {
        var store = new MemoryProgressStore();
        // Despite its name, the key holds the accepted consent: with 0 the dialog is shown, with 1
        // it is skipped.
        store.SetInt(ProgressKeys.IsFirstTime, recorded);
        using var game = Start(store);
        game.Sim.Step(2);
        if (button is not null)
        {
            Click(game, button);
            game.Sim.Step(1);
        }

        Assert.Equal(calls, game.Ads.Calls.Select(c => c.Text));
        Assert.Equal(consent, game.Ads.UserConsent);
        // The consent scene stays only when nothing is recorded and no button is pressed.
        // Declining moves on to "Next" just as accepting does.
        Assert.Equal(button is null && recorded == 0 ? ConsentScene.Name : "Next", game.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Recorded_consent_opens_the_next_scene_at_the_first_frame_without_showing_the_dialog()
    {
        var store = new MemoryProgressStore();
        // Differs from the 1 that accepting writes, which shows that the check is not for exactly
        // 1.
        store.SetInt(ProgressKeys.IsFirstTime, 7);
        using var game = Start(store);
        var dialogShown = false;
        // Subscribed before the step and gathered with |=, so a dialog visible at the end of any
        // frame is remembered.
        game.Sim.FrameEnded += _ => dialogShown |= game.Runtime.Find("Dialog") is not null;

        game.Sim.Step(1);

        Assert.False(dialogShown);
        Assert.Equal("Next", game.Runtime.Scenes.ActiveScene!.Name);
        Assert.True(game.Ads.IsInitialized);
    }

    [Theory]
    [InlineData("AcceptButton", 1, false)]
    [InlineData("DeclineButton", 0, true)]
    public void Accepting_is_remembered_and_declining_asks_again_on_the_next_start(string button, int stored, bool askedAgain)
    {
        var store = new MemoryProgressStore();
        // The block disposes the first game before the second is made, so the store is what
        // carries the answer over.
        using (var first = Start(store))
        {
            first.Sim.Step(2);
            Click(first, button);
            first.Sim.Step(1);
            Assert.Equal("Next", first.Runtime.Scenes.ActiveScene!.Name);
        }

        // The default is 0, so declining passes whether it writes 0 or writes nothing.
        Assert.Equal(stored, store.GetInt(ProgressKeys.IsFirstTime, 0));
        using var second = Start(store);
        second.Sim.Step(2);
        Assert.Equal(askedAgain, second.Runtime.Find("Dialog") is not null);
        Assert.Equal(askedAgain ? ConsentScene.Name : "Next", second.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Accepted_consent_is_saved_without_an_orderly_exit_so_a_kill_after_the_next_scene_opens_keeps_it()
    {
        var store = new MemoryProgressStore();
        using var game = Start(store, autoSave: true);
        game.Sim.Step(2);
        Click(game, "AcceptButton");

        // The click's frame opens the next scene; the save comes at the end of that frame.
        game.Sim.Step(1);

        Assert.Equal("Next", game.Runtime.Scenes.ActiveScene!.Name);
        // Flushed is read while the game is still running, so the value cannot come from a save
        // made on disposal. A missing key gives 0 and fails.
        Assert.Equal(1, store.Flushed.GetValueOrDefault(ProgressKeys.IsFirstTime));
    }

    [Fact]
    public void The_policy_controls_open_the_addresses_from_the_settings_and_stay_on_the_dialog()
    {
        using var game = new HeadlessGame(settings: new Dictionary<string, string>
        {
            ["privacyPolicyUrl"] = "https://policies.example/privacy",
            ["termsUrl"] = "https://policies.example/terms",
        });
        game.AddToBuild(ConsentScene.Build(loaderIndex: 0));
        game.Runtime.Scenes.Open(0);
        game.Sim.Step(2);

        Click(game, "PrivacyButton");
        Click(game, "TermsButton");
        game.Sim.Step(1);

        Assert.Equal(new[] { "https://policies.example/privacy", "https://policies.example/terms" }, game.Browser.Opened.Select(u => u.AbsoluteUri));
        Assert.NotNull(game.Runtime.Find("Dialog"));
    }
}
