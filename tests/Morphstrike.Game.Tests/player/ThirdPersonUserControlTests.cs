/*
 * Checks how the user control turns stick axes into m_Move and passes it to the motor. Each test
 * builds a WalkingRig, sets axes on the virtual input, steps the simulation and reads the result
 * from the component.
 */
using System.Numerics;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Input;

namespace Morphstrike.Game.Tests.Player;

public sealed class ThirdPersonUserControlTests
{
    /// <summary>
    /// The move is h times the camera's right plus v times its forward, and is not cut to length
    /// one here: yaw 0 with h 0.5 and v -1 gives (0.5, 0, -1).
    /// </summary>
    [Theory]
    // Camera facing +x: the stick's up walks along +x and its right along -z (the camera's right).
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0.5f, -1f, 0.5f, 0f, -1f)]
    [InlineData(180f, 0f, 1f, 0f, 0f, -1f)]
    public void TheMoveFollowsTheCameraHeading(float cameraYaw, float h, float v, float x, float y, float z)
    {
        using var rig = new WalkingRig(cameraYaw: cameraYaw);
        rig.Input.SetAxis(InputNames.Horizontal, h);
        rig.Input.SetAxis(InputNames.Vertical, v);
        rig.Game.Sim.Step(2);

        var move = rig.Player.GetComponent<ThirdPersonUserControl>()!.m_Move;
        Assert.Equal(x, move.X, 3);
        Assert.Equal(y, move.Y, 3);
        Assert.Equal(z, move.Z, 3);
    }

    /// <summary>
    /// The size of v is taken and capped at 0.6, so -1 gives 0.6 and -0.2 gives 0.2. Yaw 90 puts
    /// forward on X, and a Z of zero shows that the full horizontal stick is ignored.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0.6f)]
    [InlineData(-0.2f, 0.2f)]
    public void AimModeWalksForwardOnlyAndAtMostPointSix(float v, float expected)
    {
        using var rig = new WalkingRig(cameraYaw: 90f);
        var control = rig.Player.GetComponent<ThirdPersonUserControl>()!;
        control.takeHorizontalInput = false;
        rig.Input.SetAxis(InputNames.Horizontal, 1f);
        rig.Input.SetAxis(InputNames.Vertical, v);
        rig.Game.Sim.Step(2);

        Assert.Equal(expected, control.m_Move.X, 3);
        Assert.Equal(0f, control.m_Move.Z, 3);
    }

    [Fact]
    public void WithoutACameraTheWorldAxesAreUsed()
    {
        using var rig = new WalkingRig(cameraYaw: 90f, withCamera: false);
        rig.Input.SetAxis(InputNames.Horizontal, 0.5f);
        rig.Input.SetAxis(InputNames.Vertical, 1f);
        rig.Game.Sim.Step(2);

        // The camera object still stands at yaw 90; had it been used, the move would be (1, 0,
        // -0.5).
        Assert.Equal(new Vector3(0.5f, 0f, 1f), rig.Player.GetComponent<ThirdPersonUserControl>()!.m_Move);
    }

    [Fact]
    public void TheInputIsReadEachPhysicsStepAndHandedToTheMotor()
    {
        using var rig = new WalkingRig();
        var character = rig.Player.GetComponent<ThirdPersonCharacter>()!;
        rig.Input.SetAxis(InputNames.Vertical, 1f);
        rig.Game.Sim.Step(2);

        // m_ForwardAmount is not damped, unlike the animator's value, so it can drop from 1 to 0
        // within two steps.
        Assert.Equal(1f, character.m_ForwardAmount, 3);
        rig.Input.SetAxis(InputNames.Vertical, 0f);
        rig.Game.Sim.Step(2);
        Assert.Equal(0f, character.m_ForwardAmount, 3);
    }
}
