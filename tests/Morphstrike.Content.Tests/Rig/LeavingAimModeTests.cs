/*
 * Drives a level through scripted clicks to check that switching aim mode off frees the cursor in
 * time for the very next click to reach the pause button. The test first gets rid of a mission
 * dialog that may be open at the start, then attaches one script and steps the simulation in two
 * stages: into aim mode, then out of it and onto the button. Both scripts advance only while the
 * simulation is stepped, so each check depends on the steps run before it.
 */
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Content.Tests.Rig;

/// <summary>Aim mode locks the cursor for the look; leaving it must hand the mouse straight back to the interface.</summary>
public sealed class LeavingAimModeTests
{
    public static TheoryData<string> Levels => LevelOpener.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_pause_button_takes_a_click_in_the_frames_right_after_leaving_aim_mode(string level)
    {
        using var game = LevelOpener.Open(level);
        var pc = game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var ui = game.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<UIManager1>()).Single();
        DeclineAnOpeningMission(game);
        var script = InputScript.Attach(game.Runtime, """
            click AimButton
            wait 90
            click AimButton
            click PauseButton
            """);

        // Sixty steps end inside the script's wait of 90, after the first aim click and before the
        // second, so the checks below see aim mode switched on.
        game.Sim.Step(60);
        Assert.True(pc.shootingMode, "the aim toggle was clicked through hit testing");
        Assert.True(CursorPolicy.Resolve(game.Runtime).Locked, "the look holds the cursor while aiming");
        Assert.False(ui.pauseDailog!.ActiveSelf);

        // Ends with the script, or after 60 further steps, so a click that never lands fails the
        // assertion below and does not hang the test.
        for (var f = 0; f < 60 && !script.IsFinished; f++)
        {
            game.Sim.Step();
        }

        Assert.True(script.IsFinished && script.Error is null, script.Error);
        Assert.False(pc.shootingMode);
        Assert.True(ui.pauseDailog.ActiveSelf, "the click on the pause button landed");
        Assert.Equal(UIManager1.PauseTimeScale, game.Runtime.Clock.TimeScale);
        var cursor = CursorPolicy.Resolve(game.Runtime);
        Assert.False(cursor.Locked);
        Assert.True(cursor.Visible);
    }

    /// <summary>
    /// Where the robot starts on a mission's start point, the player says "not now" to it, and the
    /// robot is moved to the next spawn point, off every start point.
    /// </summary>
    private static void DeclineAnOpeningMission(HeadlessGame game)
    {
        var gm = GameManager.instance!;
        game.Sim.Step(5);
        // The pattern also fails on a null dialog, so a level that opens without one returns here
        // with the robot unmoved.
        if (gm.missionDailog is not { ActiveSelf: true })
        {
            return;
        }

        var away = gm.spawnPoints!.GetChild(1).Transform.Position;
        gm.player!.Transform.Position = away;
        // The body gets the same position as the transform, so the two agree when the next step
        // runs.
        gm.player.GetComponent<Rigidbody>()!.Position = away;

        var decline = InputScript.Attach(game.Runtime, "waitshown DeclineButton 900\nclick DeclineButton\n", "decline");
        // The limit of 1000 steps is above the 900 given to the script's wait, leaving room for
        // the click after it.
        for (var f = 0; f < 1000 && !decline.IsFinished; f++)
        {
            game.Sim.Step();
        }

        Assert.True(decline.IsFinished && decline.Error is null, decline.Error);
        game.Sim.Step(10);
        Assert.False(gm.missionDailog.ActiveSelf);
    }
}
