/*
 * Checks that Velmora's aim mode hides whichever form buttons are assigned and shows them again,
 * and that an unassigned one causes no failure.
 */
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Tests.Player;

/// <summary>Velmora's plane-only button follows the shark button through aim mode, and an unset one is simply skipped.</summary>
public sealed class FormButtonTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Aim_mode_hides_both_form_buttons_and_leaving_it_shows_them_again(bool sharkSet, bool planeSet)
    {
        var f = new RobotFixture(GameVariant.VLM);
        var pc = (VLM_PlayerController)f.Controller;
        var plane = f.Runtime.CreateObject("PlaneOnlyButton", f.Controls);
        // A button left null is unknown to the controller, so its object must stay visible in aim
        // mode. That is why the expected state below is the opposite of the set flag.
        pc.planeBtn = sharkSet ? f.PlaneButton : null;
        pc.planeOnlyBtn = planeSet ? plane : null;

        pc.GroundShootingMode();
        f.Step();

        Assert.True(pc.shootingMode);
        Assert.Equal(!sharkSet, f.PlaneButton.ActiveSelf);
        Assert.Equal(!planeSet, plane.ActiveSelf);

        // The same call toggles the mode, so the second one leaves it.
        pc.GroundShootingMode();
        f.Step();

        Assert.False(pc.shootingMode);
        Assert.True(f.PlaneButton.ActiveSelf && plane.ActiveSelf);
        Assert.True(f.Kick.ActiveSelf && f.Punch.ActiveSelf && f.Stomp.ActiveSelf);
    }
}
