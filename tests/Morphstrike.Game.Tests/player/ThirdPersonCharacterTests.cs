/*
 * Checks the character motor at two levels. Tests built on Bare call Move directly on an object
 * that is never stepped, so the effect of one call on turn, forward amount, damping and playback
 * speed can be compared with exact numbers. Tests built on WalkingRig step the whole simulation
 * and read the body or its transform, which covers the path from stick input through user control
 * and animator to physics.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Game.Tests.Player;

public sealed class ThirdPersonCharacterTests
{
    /// <summary>
    /// m_TurnAmount is in radians and the rate in degrees per second, so one 0.02 second step turns
    /// by their product. For 90 degrees that is 1.5708 * 180 * 0.02, about 5.65 degrees; for 30
    /// degrees it is 0.5236 * 335.9 * 0.02, about 3.52.
    /// </summary>
    [Theory]
    // Sideways from standing: a quarter turn asked for, turned at the stationary rate.
    [InlineData(90f, 0f, 90f * 180f / 57.29578f * 0.02f)]
    // 30 degrees off: the rate lies between 180 and 360 by the forward amount cos 30.
    [InlineData(30f, 0.8660254f, 30f * (180f + (180f * 0.8660254f)) / 57.29578f * 0.02f)]
    [InlineData(0f, 1f, 0f)]
    public void TheMotorTurnsByTheTurnAmountAtARateBetweenStandingAndMoving(float moveAngle, float forward, float expectedDegrees)
    {
        var (runtime, character) = Bare();
        var move = Rotation.Apply(Rotation.Euler(0f, moveAngle, 0f), Vector3.UnitZ);

        character.Move(move, false, false);

        Assert.Equal(moveAngle * Mathx.Deg2Rad, character.m_TurnAmount, 4);
        Assert.Equal(forward, character.m_ForwardAmount, 4);
        Assert.Equal(expectedDegrees, character.Transform.EulerAngles.Y, 3);
        GC.KeepAlive(runtime);
    }

    [Fact]
    public void AMoveLongerThanOneIsCutToOne()
    {
        var (_, character) = Bare();

        character.Move(new Vector3(0f, 0f, 3f), false, false);

        Assert.Equal(1f, character.m_ForwardAmount, 5);
    }

    [Fact]
    public void ForwardAndTurnAreDampedOverTheStepDelta()
    {
        var (_, character) = Bare();
        // The animator of a second motor, whose Move is never called, serves as the yardstick:
        // same controller, fed by hand with a damping time of 0.1 and one fixed step.
        var reference = Bare().Character.m_Animator!;
        var move = Rotation.Apply(Rotation.Euler(0f, 40f, 0f), Vector3.UnitZ);

        character.Move(move, false, false);
        reference.SetFloat("Forward", character.m_ForwardAmount, 0.1f, GameClock.FixedStep);
        reference.SetFloat("Turn", character.m_TurnAmount, 0.1f, GameClock.FixedStep);

        var animator = character.m_Animator!;
        Assert.Equal(reference.GetFloat("Forward"), animator.GetFloat("Forward"), 6);
        Assert.Equal(reference.GetFloat("Turn"), animator.GetFloat("Turn"), 6);
        // Equality alone would also hold if neither animator moved, so the value must have left
        // zero without reaching its target of cos 40, about 0.766.
        Assert.InRange(animator.GetFloat("Forward"), 0.01f, character.m_ForwardAmount - 0.01f);
    }

    /// <summary>
    /// The multiplier counts only for a walk with horizontal input on. With it off the walk plays
    /// at 0.8 despite a multiplier of 1.3, and standing still plays at 1 in both modes.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1.3f, 1.3f)]
    [InlineData(1f, false, 1.3f, 0.8f)]
    [InlineData(0f, true, 1.3f, 1f)]
    [InlineData(0f, false, 1.3f, 1f)]
    public void PlaybackSpeedFollowsTheWalkAndTheAimMode(float moveLength, bool horizontal, float multiplier, float expected)
    {
        var (_, character) = Bare();
        character.m_AnimSpeedMultiplier = multiplier;
        character.tpu!.takeHorizontalInput = horizontal;

        character.Move(new Vector3(0f, 0f, moveLength), false, false);

        Assert.Equal(expected, character.m_Animator!.speed);
    }

    [Fact]
    public void TheBodysRotationIsFrozenBeforeTheFirstFrame()
    {
        using var rig = new WalkingRig();
        Assert.True(rig.Player.GetComponent<Rigidbody>()!.freezeRotation);
    }

    [Fact]
    public void TheVelocityIsTheRootMotionPerSecondWithTheBodysOwnVerticalSpeed()
    {
        using var rig = new WalkingRig();
        var body = rig.Player.GetComponent<Rigidbody>()!;
        var animator = rig.Player.GetComponent<Animator>()!;
        rig.Input.SetAxis(InputNames.Vertical, 1f);
        rig.Game.Sim.Step(60);
        // Lifts the body clear of the floor, so that the next ten steps give it a falling speed of
        // its own.
        body.Position += new Vector3(0f, 3f, 0f);
        rig.Game.Sim.Step(10);

        var dt = rig.Game.Runtime.Clock.DeltaTime;
        var expected = animator.DeltaPosition / dt;
        var velocity = body.Velocity;
        Assert.Equal(expected.X, velocity.X, 3);
        Assert.Equal(expected.Z, velocity.Z, 3);
        Assert.True(velocity.Y < -1f, $"falling body kept its vertical speed, got {velocity.Y}");
        Assert.True(new Vector2(velocity.X, velocity.Z).Length() > 0.8f * RobotModel.WalkSpeed);
    }

    /// <summary>
    /// The control hands over a forward move for either stick direction, so the sign has to come
    /// back in the velocity: share is 0.7 or -0.7 of the animator's root motion.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.7f)]
    [InlineData(-1f, -0.7f)]
    public void InAimModeTheRootMotionIsScaledByPointSevenAndStickBackWalksBackwards(float v, float share)
    {
        using var rig = new WalkingRig();
        var body = rig.Player.GetComponent<Rigidbody>()!;
        var animator = rig.Player.GetComponent<Animator>()!;
        rig.Player.GetComponent<ThirdPersonUserControl>()!.takeHorizontalInput = false;
        rig.Input.SetAxis(InputNames.Vertical, v);
        rig.Game.Sim.Step(60);

        var expected = animator.DeltaPosition * share / rig.Game.Runtime.Clock.DeltaTime;
        Assert.Equal(expected.Z, body.Velocity.Z, 3);
        // Without root motion both sides above would be zero and agree; this check fails in that
        // case.
        Assert.Equal(Math.Sign(v), Math.Sign(body.Velocity.Z));
        Assert.Equal(0.8f, animator.speed);
    }

    [Fact]
    public void TheRobotWalksAndTurnsThroughRootMotion()
    {
        using var rig = new WalkingRig();
        rig.Input.SetAxis(InputNames.Vertical, 1f);
        rig.Game.Sim.Step(120);
        var z = rig.Player.Transform.Position.Z;
        Assert.InRange(z, 0.8f * RobotModel.WalkSpeed, 2.2f * RobotModel.WalkSpeed);

        rig.Input.SetAxis(InputNames.Vertical, 0f);
        rig.Input.SetAxis(InputNames.Horizontal, 1f);
        rig.Game.Sim.Step(120);
        // With the camera at yaw 0, stick right points along +x, which is yaw 90; the range allows
        // 45 degrees either way.
        Assert.InRange(rig.Player.Transform.EulerAngles.Y, 45f, 135f);
    }

    /// <summary>A motor on an object with an animator and the user control, outside physics.</summary>
    private static (Runtime Runtime, ThirdPersonCharacter Character) Bare()
    {
        var runtime = new Runtime();
        var obj = runtime.CreateObject("Robot");
        obj.AddComponent<Animator>().controller = RobotModel.CreateController();
        obj.AddComponent<ThirdPersonUserControl>();
        var character = obj.AddComponent<ThirdPersonCharacter>();
        // These tests never step the runtime, so the references Move works with are assigned by
        // hand.
        character.m_Animator = obj.GetComponent<Animator>();
        character.tpu = obj.GetComponent<ThirdPersonUserControl>();
        return (runtime, character);
    }
}
