/*
 * Checks how the input control component turns raw axes and buttons into the fields that other
 * game code reads. Each test gets a fresh world from Rig, which puts the component on an object
 * named Main Camera. The test then writes to the world's virtual input, steps the simulation, and
 * reads the public fields. Nothing reaches those fields until a frame is stepped, so a Step must
 * stand between each input change and its assertions.
 */
using System.Numerics;
using Morphstrike.Game.Player;
using Morphstrike.Game.Tests.Cameras;
using Morphstrike.Platform.Input;

namespace Morphstrike.Game.Tests.Player;

public sealed class InputControlTests
{
    /// <summary>
    /// The expected values fit a dead zone of 0.25 on the stick's length, rescaled: (0.625 - 0.25)
    /// / 0.75 = 0.5. The pair (0.6, 0.8) has length 1 and must come through unchanged. A dead zone
    /// applied per axis would give about 0.467 for the 0.6 and fail that row.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.625f, 0f, 0.5f, 0f)]
    [InlineData(0f, -0.625f, 0f, -0.5f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    public void The_move_stick_has_a_radial_dead_zone_rescaled_to_reach_the_rim(float x, float y, float moveX, float moveY)
    {
        var (world, control) = Rig();
        world.Input.SetAxis(InputNames.JoystickMoveX, x);
        world.Input.SetAxis(InputNames.JoystickMoveY, y);
        world.Step();

        Assert.Equal(moveX, control.moveX, 4);
        Assert.Equal(moveY, control.moveY, 4);
    }

    [Theory]
    [InlineData(new[] { "Left" }, -1f, 0f)]
    [InlineData(new[] { "Right" }, 1f, 0f)]
    [InlineData(new[] { "Left", "Right" }, 0f, 0f)]
    [InlineData(new[] { "Forward", "Back" }, 0f, 0f)]
    [InlineData(new[] { "Back", "Right" }, 1f, -1f)]
    public void Direction_buttons_cancel_each_other(string[] held, float x, float y)
    {
        var (world, control) = Rig();
        foreach (var name in held)
        {
            world.Input.PressButton(name);
        }

        world.Step();
        Assert.Equal((x, y), (control.moveXButton, control.moveYButton));
    }

    /// <summary>
    /// The expected values match the rescaled stick squared with its sign kept: 0.625 becomes 0.5,
    /// then 0.25, and the negative input gives -0.25. Only one frame is stepped after the stick
    /// moves, so the value read is one frame's share.
    /// </summary>
    [Theory]
    [InlineData(0.625f, 0.25f)]
    [InlineData(-0.625f, -0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(0.2f, 0f)]
    public void The_look_stick_adds_its_accelerated_value_each_frame_at_sixty_frames_per_second(float stick, float perFrame)
    {
        var (world, control) = Rig();
        world.Step(30);
        world.Input.SetAxis(InputNames.JoystickLookX, stick);
        world.Step();

        Assert.Equal(perFrame, control.lookX, 3);
        Assert.Equal(0f, control.lookY);
    }

    [Fact]
    public void The_raw_mouse_deltas_pass_straight_into_the_look()
    {
        var (world, control) = Rig();
        world.Input.AddAxisDelta(InputNames.MouseX, 1.5f);
        world.Input.AddAxisDelta(InputNames.MouseY, -0.5f);
        world.Step();
        Assert.Equal((1.5f, -0.5f), (control.lookX, control.lookY));

        // A mouse delta belongs to one frame only, so a second step with no new delta must bring
        // the look back to zero.
        world.Step();
        Assert.Equal((0f, 0f), (control.lookX, control.lookY));
    }

    [Fact]
    public void The_pad_publishes_a_press_in_the_first_frame_only_until_let_go_or_turned_round()
    {
        var (world, control) = Rig();
        world.Input.SetAxis(InputNames.DpadX, 1f);
        var presses = new List<bool>();
        var holds = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            world.Step();
            presses.Add(control.xboxDpadRightPress);
            holds.Add(control.xboxDpadRightHold);
        }

        Assert.Equal(new[] { true, false, false }, presses);
        Assert.Equal(new[] { true, true, true }, holds);

        // The axis jumps from 1 to -1 without a frame at zero, so the turn itself has to end the
        // right hold and count as a new left press. Going back the other way must give a fresh
        // right press.
        world.Input.SetAxis(InputNames.DpadX, -1f);
        world.Step();
        Assert.True(control.xboxDpadLeftPress);
        Assert.False(control.xboxDpadRightHold);
        world.Input.SetAxis(InputNames.DpadX, 1f);
        world.Step();
        Assert.True(control.xboxDpadRightPress);

        world.Input.SetAxis(InputNames.DpadX, 0f);
        world.Step();
        Assert.False(control.xboxDpadRightHold || control.xboxDpadRightPress || control.xbdpRstate || control.xboxDpadLeftHold);
    }

    [Fact]
    public void Button_flags_follow_held_went_down_and_went_up()
    {
        var (world, control) = Rig();
        world.Input.PressButton("Use");
        world.Input.PressButton("Fire");
        world.Step();
        Assert.True(control.useHold && control.usePress && control.fireHold && control.firePress);

        world.Step();
        Assert.True(control.useHold && control.fireHold);
        Assert.False(control.usePress || control.firePress || control.usePressUp);

        world.Input.ReleaseButton("Use");
        // The trigger is pulled before Fire is released, within the same frame, so fireHold has to
        // stay true from the trigger alone. Use has no such second source here and drops.
        world.Input.SetAxis(InputNames.RightTrigger, 0.5f);
        world.Input.ReleaseButton("Fire");
        world.Step();
        Assert.True(control.usePressUp);
        Assert.False(control.useHold);
        Assert.True(control.fireHold);
        Assert.False(control.moveHold || control.movePress || control.throwHold);
    }

    private static (CameraWorld, InputControl) Rig()
    {
        var world = new CameraWorld();
        var control = world.Runtime.CreateObject("Main Camera").AddComponent<QRX_InputControl>();
        return (world, control);
    }
}
