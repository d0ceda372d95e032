/*
 * Tests the aim mode step lists twice against one shared table of cases: as plain data, then
 * through GroundShootingMode on a robot fixture. Each case gives the direction, the gun and the
 * controls to be shown and hidden. A control in neither list must be left as it was, which only
 * the second test can observe.
 */
using Morphstrike.Game.Player;
using Morphstrike.Platform.Scenes;
using static Morphstrike.Game.Player.RobotControl;

namespace Morphstrike.Game.Tests.Player;

/// <summary>
/// What entering and leaving aim mode show and hide, per gun: first as the step lists say, then as
/// the toggle does it on a robot whose controls all start the wrong way round.
/// </summary>
public sealed class AimModeStepsTests
{
    /// <summary>
    /// Guns 0 and 2 behave alike. Gun 1 differs: entering does not touch the missile button, and
    /// leaving does not touch the fire button.
    /// </summary>
    public static TheoryData<bool, int, RobotControl[], RobotControl[]> Cases => new()
    {
        { true, 0, [TouchPanel, CrossHair, MissileButton, GunModel], [KickButton, PunchButton, StompButton, FormButtons] },
        { true, 1, [TouchPanel, CrossHair, GunModel], [KickButton, PunchButton, StompButton, FormButtons] },
        { true, 2, [TouchPanel, CrossHair, MissileButton, GunModel], [KickButton, PunchButton, StompButton, FormButtons] },
        { false, 0, [KickButton, PunchButton, StompButton, FormButtons], [TouchPanel, CrossHair, FireButton, MissileButton, GunModel] },
        { false, 1, [KickButton, PunchButton, StompButton, FormButtons], [TouchPanel, CrossHair, MissileButton, GunModel] },
        { false, 2, [KickButton, PunchButton, StompButton, FormButtons], [TouchPanel, CrossHair, FireButton, MissileButton, GunModel] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_list_shows_and_hides_exactly_its_controls_once_for_the_gun(bool entering, int gun, RobotControl[] shown, RobotControl[] hidden)
    {
        var steps = (entering ? AimModeSteps.Enter : AimModeSteps.Leave).Where(s => s.AppliesTo(gun)).ToList();

        // Both sides are sorted, so the order of the steps does not matter, but a missing, extra
        // or repeated control fails.
        Assert.Equal(shown.Order(), steps.Where(s => s.Shown).Select(s => s.Control).Order());
        Assert.Equal(hidden.Order(), steps.Where(s => !s.Shown).Select(s => s.Control).Order());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_toggle_sets_every_control_the_list_names_and_leaves_the_others_alone(bool entering, int gun, RobotControl[] shown, RobotControl[] hidden)
    {
        var f = new RobotFixture(gun: gun);
        // The method is a toggle, so to test leaving, the robot must first be brought into aim
        // mode.
        if (!entering)
        {
            f.Controller.GroundShootingMode();
        }

        var objects = Objects(f, gun);
        // This has to come after any entering toggle, which would otherwise overwrite the prepared
        // states.
        foreach (var (control, obj) in objects)
        {
            // Named controls start opposite to where the step puts them; the others start shown.
            obj.SetActive(!shown.Contains(control));
        }

        f.Controller.GroundShootingMode();

        Assert.Equal(entering, f.Controller.shootingMode);
        foreach (var (control, obj) in objects)
        {
            // True for controls to be shown and for unnamed ones, which started shown. A step that
            // wrongly hid an unnamed control is therefore caught.
            var expected = shown.Contains(control) || !hidden.Contains(control);
            Assert.True(expected == obj.ActiveSelf, $"{control} should be {(expected ? "shown" : "hidden")}");
        }
    }

    /// <summary>
    /// Links each control to its object in the fixture. GunModel stands for the mesh child at the
    /// gun's index, so the models of the other guns are not checked.
    /// </summary>
    private static Dictionary<RobotControl, SceneObject> Objects(RobotFixture f, int gun) => new()
    {
        [TouchPanel] = f.TouchPanel,
        [CrossHair] = f.CrossHair,
        [KickButton] = f.Kick,
        [PunchButton] = f.Punch,
        [StompButton] = f.Stomp,
        [FireButton] = f.Fire,
        [MissileButton] = f.Missile,
        [FormButtons] = f.PlaneButton,
        [GunModel] = f.GunMesh.GetChild(gun),
    };
}
