/*
 * Runs an input script that enters aim mode and turns the look to a mission site, then measures
 * the remaining angles from the camera itself instead of relying on the script's own result.
 */
using Morphstrike.Game.Player;
using Morphstrike.Platform.Input;

namespace Morphstrike.Content.Tests.Rig;

/// <summary>A bot's "aimat" turns the real aim-mode look, through the look axes only.</summary>
public sealed class BotLookTests
{
    public static TheoryData<string> Levels => LevelOpener.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Aimat_in_aim_mode_brings_the_camera_onto_a_mission_site(string level)
    {
        using var game = LevelOpener.Open(level);
        var pc = game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var site = game.Runtime.Find("MissionSite 1")!;
        var script = InputScript.Attach(game.Runtime, """
            click AimButton
            wait 70
            aimat "MissionSite 1" 400
            """);
        // The script's wait of 70 and aim count of 400 come to 470, so the limit of 600 leaves
        // room for it to finish.
        game.Sim.StepUntil(() => script.IsFinished, 600);

        Assert.True(script.Error is null, script.Error);
        Assert.True(pc.shootingMode);
        var (yaw, pitch) = InputScript.AimError(pc.mainCam!, site.Transform.Position);
        // The errors are signed, so their absolute values are compared and a miss to either side
        // counts alike.
        Assert.InRange(MathF.Abs(yaw), 0f, InputScript.AimTolerance);
        Assert.InRange(MathF.Abs(pitch), 0f, InputScript.AimTolerance);
    }
}
