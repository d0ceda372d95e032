/*
 * Runs levels, free-roam scenes and the hub menu headlessly and checks what the player sees of
 * time, pause and quitting. Level opens a scene and AcceptFirstMission plays it into a running
 * mission through an input script, so the mission tests call them in that order. Some state is
 * reached through GameManager.instance, which is read only after a scene has been opened.
 */
using Morphstrike.Content.Levels;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Platform.Hosting;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Tests.Missions;

/// <summary>The countdown's digits, the free-roam scenes without one, the pause when the window loses the focus, and the hub's Quit.</summary>
public sealed class HudAndFocusTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The two steps let the scene run
    /// before the caller looks at it.
    /// </summary>
    private static HeadlessGame Level(string scene, string platform = GameSettings.DesktopPlatform)
    {
        var game = new HeadlessGame(platform: platform);
        game.AddToBuild(PackScenes.Build(scene, game.Services.Assets));
        game.Runtime.Scenes.Open(scene);
        game.Sim.Step(2);
        return game;
    }

    /// <summary>
    /// Needs a level that has an object named "MissionSite 0". The script's own error becomes the
    /// failure message, so a walk that got stuck tells where it stopped.
    /// </summary>
    private static void AcceptFirstMission(HeadlessGame game)
    {
        var script = InputScript.Attach(game.Runtime, "walkto \"MissionSite 0\" 2 1800\nwaitshown AcceptButton 900\nclick AcceptButton\n");
        game.Sim.StepUntil(() => script.IsFinished, 3000);
        Assert.True(script.Error is null, script.Error);
    }

    /// <summary>
    /// Rounding up comes before the split into minutes: 59.5 becomes 60 and shows 1:00, not 0:60. A
    /// remainder of 0.2 still shows 0:01, and values below zero are held at 0:00.
    /// </summary>
    [Theory]
    [InlineData(300f, "5:00")]
    [InlineData(299.98f, "5:00")]
    [InlineData(299f, "4:59")]
    [InlineData(61f, "1:01")]
    [InlineData(59.5f, "1:00")]
    [InlineData(0.2f, "0:01")]
    [InlineData(0f, "0:00")]
    [InlineData(-0.5f, "0:00")]
    public void The_digits_round_the_seconds_up_to_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, CountdownReadout.Format(seconds));

    [Fact]
    public void The_countdown_digits_beside_the_bar_count_down_with_the_mission()
    {
        using var game = Level(VelmoraLevel.SceneName);
        var digits = game.Runtime.Find("CountdownDigits")!.GetComponent<Text>()!;
        Assert.Equal("5:00", digits.text);
        AcceptFirstMission(game);
        game.Sim.Step(60 * 2);
        // The time left is read after the stepping and put through the same Format, so the test
        // needn't know in which frame the mission began. The last check rules out a timer that
        // never started.
        var left = GameManager.instance!.GetComponent<Game.Mission.Timer>()!.timeLeft;
        Assert.Equal(CountdownReadout.Format(left), digits.text);
        Assert.NotEqual("5:00", digits.text);
    }

    [Theory]
    [InlineData(FreeRoamScenes.FreeKillMode)]
    [InlineData(FreeRoamScenes.Main)]
    public void A_scene_without_missions_shows_no_countdown(string scene)
    {
        using var game = Level(scene);
        Assert.Null(game.Runtime.Find("CountdownBar"));
        Assert.Null(game.Runtime.Find("CountdownDigits"));
        // The health bar proves that the scene has a HUD at all, so the missing countdown is not
        // just an empty screen.
        Assert.NotNull(game.Runtime.Find("HealthBar"));
    }

    [Fact]
    public void Losing_the_focus_during_a_mission_opens_the_pause_screen_and_outside_one_does_nothing()
    {
        using var game = Level(VelmoraLevel.SceneName);
        var focus = game.Runtime.Services.Get<WindowFocus>()!;
        var ui = GameManager.instance!.GetComponent<UIManager1>()!;

        focus.Focused = false;
        game.Sim.Step(3);
        Assert.False(ui.pauseDailog!.ActiveSelf, "no mission, no pause");
        // The focus is given back and a step is run, so that the second loss, during the mission,
        // is again a change.
        focus.Focused = true;
        game.Sim.Step();

        AcceptFirstMission(game);
        game.Sim.Step(10);
        focus.Focused = false;
        game.Sim.Step();
        Assert.True(ui.pauseDailog.ActiveSelf);
        Assert.Equal(UIManager1.PauseTimeScale, game.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(GameSettings.DesktopPlatform, true)]
    [InlineData(GameSettings.AndroidPlatform, false)]
    public void The_hubs_quit_button_is_there_on_the_desktop_and_ends_the_run(string platform, bool shown)
    {
        using var game = new HeadlessGame(platform: platform);
        game.AddToBuild(MainMenuScene.Build(game.Services.Assets));
        game.Runtime.Scenes.Open(0);
        game.Sim.Step(2);
        Assert.Equal(shown, game.Runtime.Find(MainMenuScene.QuitButtonName) is not null);
        if (!shown)
        {
            return;
        }

        InputScript.Attach(game.Runtime, $"click {MainMenuScene.QuitButtonName}\n");
        // The real frame loop runs here, with each frame stepping the simulation. If the click did
        // not end the run, the limit of 600 frames would stop it, and the result would not be
        // PlayerQuit.
        var loop = new FrameLoop(game.Runtime, () => game.Sim.Step()) { Rules = new LoopRules(FrameLimit: 600) };
        Assert.Equal(RunEnd.PlayerQuit, loop.Run());
        Assert.InRange(game.Sim.Frame, 3, 6);
    }
}
