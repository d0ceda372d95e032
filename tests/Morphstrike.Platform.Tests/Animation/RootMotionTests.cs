/*
 * Follows the displacement an Animator takes from its clip and checks who receives it: the
 * object's own transform, a component that overrides OnRootMotion, or an IRootMotionTarget. The
 * tests set "Go", play "Move", step the simulation and read where the motion ended up. The
 * expected numbers rest on a clip that travels 2 units a second along local Z at speed 1, with 60
 * frames a second unless a test asks for another rate.
 */
using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Animation;

public class RootMotionTests
{
    /// <summary>
    /// A yaw of 90 turns local Z onto world X, so the 2 units appear there. At speed 2 and yaw 180
    /// the second covers 4 units towards negative Z.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 2f)]
    [InlineData(0.5f, 0f, 0f, 1f)]
    [InlineData(1f, 90f, 2f, 0f)]
    [InlineData(2f, 180f, 0f, -4f)]
    public void Root_motion_moves_the_object_along_its_own_axes_scaled_by_speed(float speed, float yaw, float expectedX, float expectedZ)
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        animator.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        animator.speed = speed;
        animator.SetBool("Go", true);
        animator.Play("Move");
        sim.Step(60);

        Assert.Equal(expectedX, animator.Transform.Position.X, 2);
        Assert.Equal(expectedZ, animator.Transform.Position.Z, 2);
    }

    [Fact]
    public void Root_motion_is_the_same_at_any_frame_rate()
    {
        // Steps three seconds whatever the rate: 90 frames at 30 a second, 432 at 144.
        float Travel(int fps)
        {
            var (sim, animator, _) = AnimatorFixture.Create(fps: fps);
            animator.SetBool("Go", true);
        animator.Play("Move");
            sim.Step(fps * 3);
            return animator.Transform.Position.Z;
        }

        Assert.Equal(Travel(30), Travel(144), 3);
    }

    [Fact]
    public void Hook_takes_over_and_sees_each_frames_displacement()
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        var hook = animator.SceneObject.AddComponent<RootMotionHook>();
        animator.SetBool("Go", true);
        animator.Play("Move");
        sim.Step(30);

        // The hook only records, so a transform still at zero shows that the animator left the
        // motion to it.
        Assert.Equal(Vector3.Zero, animator.Transform.Position);
        Assert.Equal(30, hook.Calls);
        Assert.Equal(1f, hook.Sum.Z, 3);
        Assert.Equal(2f / 60f, hook.Last.Z, 4);
    }

    [Fact]
    public void Disabled_hook_gives_root_motion_back_to_the_animator()
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        // The component is still attached; being disabled is enough for the animator to move the
        // object itself.
        animator.SceneObject.AddComponent<RootMotionHook>().Enabled = false;
        animator.SetBool("Go", true);
        animator.Play("Move");
        sim.Step(30);

        Assert.Equal(1f, animator.Transform.Position.Z, 3);
    }

    [Fact]
    public void Root_motion_target_receives_the_motion_instead_of_the_transform()
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        var body = animator.SceneObject.AddComponent<FakeBody>();
        animator.SetBool("Go", true);
        animator.Play("Move");
        sim.Step(30);

        Assert.Equal(Vector3.Zero, animator.Transform.Position);
        Assert.Equal(1f, body.Moved.Z, 3);
    }

    [Fact]
    public void Root_motion_is_not_applied_when_switched_off()
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        animator.applyRootMotion = false;
        animator.SetBool("Go", true);
        animator.Play("Move");
        sim.Step(30);

        Assert.Equal(Vector3.Zero, animator.Transform.Position);
        // Switching the motion off stops it being applied, not being worked out: the last frame's
        // share, 2 / 60, can still be read.
        Assert.Equal(2f / 60f, animator.DeltaPosition.Z, 4);
    }

    private sealed class RootMotionHook : Component
    {
        public int Calls { get; private set; }

        public Vector3 Sum { get; private set; }

        public Vector3 Last { get; private set; }

        protected internal override void OnRootMotion()
        {
            // The animator must sit on the same object as the hook, or this lookup gives null.
            var a = GetComponent<Animator>()!;
            Calls++;
            Last = a.DeltaPosition;
            Sum += a.DeltaPosition;
        }
    }

    private sealed class FakeBody : Component, IRootMotionTarget
    {
        public Vector3 Moved { get; private set; }

        /// <summary>
        /// Adds up the positions only; the rotation is ignored.
        /// </summary>
        public void ApplyRootMotion(Vector3 deltaPosition, Quaternion deltaRotation) => Moved += deltaPosition;
    }
}
