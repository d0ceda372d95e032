/*
 * Opens each level and checks the player's setup from two sides: which controls are visible in
 * each form, and where the form models sit among the player's children. The control test takes the
 * player through aim mode and a vehicle trip and back, comparing the visible names with one
 * expected list each time. Shown gathers those names by walking the active part of the canvas.
 */
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Rig;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Tests.Rig;

/// <summary>The robot's controls as a new player finds them, and the player's models where the form changes look for them.</summary>
public sealed class FormControlsTests
{
    public static TheoryData<string> Levels => LevelOpener.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_robot_shows_the_same_controls_when_the_level_opens_after_an_aim_session_and_after_a_shark_trip(string level)
    {
        using var game = LevelOpener.Open(level);
        var player = game.Runtime.FindWithTag("Player")!;
        var pc = player.GetComponent<PlayerController>()!;
        var expected = new List<string> { "MoveStick", "AimButton", "KickButton", "PunchButton", "StompButton", "SharkButton" };
        if (level == VelmoraLevel.SceneName)
        {
            expected.Add("PlaneButton");
        }

        // List equality depends on order, so the expected names get the same ordinal sort that
        // Shown applies.
        expected.Sort(StringComparer.Ordinal);
        game.Sim.Step(5);
        Assert.Equal(expected, Shown(game));

        pc.GroundShootingMode();
        game.Sim.StepSeconds(1);
        Assert.Contains("AimFireButton", Shown(game));
        // The same call enters and leaves aim mode, so this second one must bring back the opening
        // set of controls.
        pc.GroundShootingMode();
        game.Sim.StepSeconds(1);
        Assert.Equal(expected, Shown(game));

        var vehicle = player.GetComponent<PlaneController>()!;
        // The two controllers start the trip through different methods, so the call is chosen by
        // the controller's type; one of any third type would fail at the cast.
        if (pc is VLM_PlayerController vlm)
        {
            vlm.SharkTransform();
        }
        else
        {
            ((QRX_PlayerController)pc).PlaneTransform();
        }

        // The change of form plays out over time, so the run waits before expecting the vehicle to
        // be enabled. The way back gets nine seconds for the same reason.
        game.Sim.StepSeconds(8);
        Assert.True(vehicle.Enabled);
        Assert.Contains("RobotButton", Shown(game));
        vehicle.RobotTransform();
        game.Sim.StepSeconds(9);
        Assert.True(pc.Enabled);
        Assert.Equal(expected, Shown(game));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_players_children_0_1_and_2_are_the_robot_the_shark_and_in_velmora_the_plane(string level)
    {
        using var game = LevelOpener.Open(level);
        var player = game.Runtime.FindWithTag("Player")!;
        Assert.Equal(RobotModel.ModelName, player.GetChild(0).Name);
        Assert.Equal(VehicleModels.SharkName, player.GetChild(1).Name);
        Assert.False(player.GetChild(1).ActiveSelf);
        var vlm = level == VelmoraLevel.SceneName;
        Assert.Equal(vlm, player.GetChild(2).Name == VehicleModels.PlaneName);
        // Counting by name over all children also catches a plane placed at another index, which
        // the check of child 2 alone would miss.
        Assert.Equal(vlm ? 1 : 0, player.Children.Count(c => c.Name == VehicleModels.PlaneName));
        var vehicle = player.GetComponent<PlaneController>()!;
        Assert.False(vehicle.Enabled);
        Assert.Equal(2, vehicle.bullets.Length);
        // The guns must come after the three form slots, or they would shift the models' indices.
        // A gun that is not a direct child gives an index of -1 and fails too.
        Assert.All(vehicle.bullets, g => Assert.True(player.Children.ToList().IndexOf(g) > 2));
    }

    /// <summary>The names of the controls a player can see and press under the form controls' parent, sorted.</summary>
    private static List<string> Shown(HeadlessGame game)
    {
        // Single demands exactly one root named Canvas, so a missing or doubled canvas throws
        // instead of giving a misleading list.
        var root = game.Runtime.Roots.Single(r => r.Name == "Canvas").FindChild("Controlles")!;
        var names = new List<string>();
        Collect(root, names);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// Adds names depth first. An inactive object ends its branch, so nothing under it is listed,
    /// while a selectable object's children are still searched.
    /// </summary>
    private static void Collect(SceneObject obj, List<string> names)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.GetComponent<Selectable>() is not null)
        {
            names.Add(obj.Name);
        }

        foreach (var child in obj.Children)
        {
            Collect(child, names);
        }
    }
}
