/*
 * Checks how SmoothMouseLook turns axis deltas into a camera heading and pitch, including the dead
 * time after enabling, limits, time scale and cursor locking. Rig builds a world with the look on
 * a camera, and Drag feeds axis input and steps one frame at a time. rotationX and rotationY hold
 * the angles asked for, while the camera's transform eases towards them, so the tests read both.
 * Most tests first step 61 frames, since drags in the first second are ignored.
 */
using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Tests.Cameras;

public sealed class TouchLookTests
{
    [Fact]
    public void The_first_second_after_enabling_ignores_drags_and_later_drags_turn_the_view()
    {
        var (world, camera, look) = Rig();
        Drag(world, 30, 2f, 0f);
        Assert.Equal(0f, look.rotationX);
        Assert.True(look.dzAiming);

        // 30 and 29 frames make 59, just short of one second at 60 frames per second. The next ten
        // frames cross that line.
        Drag(world, 29, 2f, 0f);
        Assert.True(look.dzAiming);
        Assert.Equal(0f, look.rotationX);

        Drag(world, 10, 2f, 0f);
        Assert.False(look.dzAiming);
        Assert.True(look.rotationX > 0f);
        Assert.True(Mathx.DeltaAngle(0f, camera.Transform.EulerAngles.Y) > 0f);
    }

    [Fact]
    public void A_steady_drag_wraps_the_yaw_past_360_without_a_jump_in_the_view()
    {
        var (world, camera, look) = Rig();
        world.Step(61);
        look.rotationX = 350f;
        // Setting rotationX to 350 puts the wanted heading ten degrees behind the view. These
        // frames let the view catch up before the loop demands that it move forwards only.
        Drag(world, 30, 2f, 0f);
        var wrapped = false;
        var last = camera.Transform.EulerAngles.Y;
        var previous = look.rotationX;
        for (var i = 0; i < 120; i++)
        {
            Drag(world, 1, 0.5f, 0f);
            // The drag is steady and positive, so a smaller rotationX than in the frame before can
            // only mean that it wrapped.
            wrapped |= look.rotationX < previous;
            previous = look.rotationX;
            var now = camera.Transform.EulerAngles.Y;
            // DeltaAngle reads a move from 359 to 1 as +2. A view that spun back the long way
            // would come out negative and fail.
            Assert.InRange(Mathx.DeltaAngle(last, now), 0f, 10f);
            last = now;
        }

        Assert.True(wrapped);
        Assert.InRange(look.rotationX, 0f, 360f);
    }

    [Theory]
    [InlineData(5f, false, 85f)]
    [InlineData(-5f, false, -85f)]
    [InlineData(5f, true, -85f)]
    public void Pitch_stops_at_85_either_way_and_inverted_look_turns_a_drag_up_into_looking_down(float dragY, bool inverted, float pitch)
    {
        var (world, camera, look) = Rig();
        look.invertVerticalLook = inverted;
        world.Step(61);
        Drag(world, 240, 0f, dragY);

        // The comparison is exact because a long drag leaves the value held at its limit. The
        // camera only eases towards it, hence the tolerance below.
        Assert.Equal(pitch, look.rotationY);

        // Looking up is a negative pitch angle in the world's convention.
        Assert.Equal(-pitch, Mathx.DeltaAngle(0f, camera.Transform.EulerAngles.X), 1);
        Assert.Equal(0f, camera.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void At_time_scale_zero_nothing_turns_and_the_cursor_is_free()
    {
        var (world, camera, look) = Rig();
        world.Step(61);
        world.Runtime.Clock.TimeScale = 0f;
        // This frame runs at scale zero before the rotation is recorded, so the comparison covers
        // paused frames alone.
        world.Step();
        var before = camera.Transform.Rotation;
        Drag(world, 30, 3f, 3f);

        Assert.Equal(before, camera.Transform.Rotation);
        Assert.Equal(0f, look.rotationX);
        Assert.False(world.Input.CursorLocked);
        Assert.True(world.Input.CursorVisible);

        world.Runtime.Clock.TimeScale = 1f;
        world.Step(2);
        Assert.True(world.Input.CursorLocked);
        Assert.False(world.Input.CursorVisible);
    }

    [Fact]
    public void At_half_time_scale_a_drag_turns_half_as_far_and_the_easing_takes_the_same_real_time()
    {
        var (full, fullCamera, fullLook) = Rig();
        var (half, halfCamera, halfLook) = Rig();
        full.Step(61);
        half.Step(61);
        half.Runtime.Clock.TimeScale = 0.5f;
        // The slowed world runs on for 240 frames before the drag, which keeps the change of scale
        // itself out of the comparison.
        half.Step(240);
        Drag(full, 10, 1f, 0f);
        Drag(half, 10, 1f, 0f);
        Assert.Equal(fullLook.rotationX / 2f, halfLook.rotationX, 3);

        // The share of the gap closed after the drag ends is the same per real frame.
        var fullGap = new List<float>();
        var halfGap = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            fullGap.Add(Mathx.DeltaAngle(fullCamera.Transform.EulerAngles.Y, fullLook.rotationX));
            halfGap.Add(Mathx.DeltaAngle(halfCamera.Transform.EulerAngles.Y, halfLook.rotationX));
            full.Step();
            half.Step();
        }

        for (var i = 1; i < 5; i++)
        {
            // The half-speed gaps are about half as wide, so the gaps themselves cannot be
            // compared. Dividing each by the one before cancels the size and leaves the share that
            // remains per frame; five samples give four such ratios.
            Assert.Equal(fullGap[i] / fullGap[i - 1], halfGap[i] / halfGap[i - 1], 2);
        }
    }

    [Fact]
    public void Re_enabling_starts_from_the_heading_at_that_moment_and_eases_back_to_level()
    {
        var (world, camera, look) = Rig();
        world.Step(61);
        Drag(world, 60, 3f, 1f);
        var heading = camera.Transform.EulerAngles.Y;
        look.Enabled = false;
        // Switching off clears both angles at once, without a step. The heading is therefore
        // carried by the camera's transform, and the look takes it up again when it is enabled.
        Assert.Equal((0f, 0f), (look.rotationX, look.rotationY));

        look.Enabled = true;
        world.Step(120);
        Assert.Equal(heading, camera.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, camera.Transform.EulerAngles.X), 1);
    }

    [Fact]
    public void The_look_is_a_look_control_so_the_desktop_frees_the_cursor_once_it_is_off()
    {
        var (world, _, look) = Rig();
        world.Step(2);
        Assert.True(CursorPolicy.Resolve(world.Runtime).Locked);

        look.Enabled = false;
        var free = CursorPolicy.Resolve(world.Runtime);
        Assert.False(free.Locked);
        Assert.True(free.Visible);
    }

    /// <summary>
    /// No frame has run when this returns, so the first second of ignored drags still lies ahead of
    /// the caller.
    /// </summary>
    private static (CameraWorld, SceneObject, SmoothMouseLook) Rig()
    {
        var world = new CameraWorld();
        var camera = world.Runtime.CreateObject("Main Camera");
        camera.AddComponent<VLM_InputControl>();
        var look = camera.AddComponent<VLM_SmoothMouseLook>();
        return (world, camera, look);
    }

    /// <summary>A drag as the touch panel feeds it: so many look units a frame for a number of frames.</summary>
    private static void Drag(CameraWorld world, int frames, float x, float y)
    {
        for (var i = 0; i < frames; i++)
        {
            // The input is a change for one frame, so it is added again before each step; added
            // after the step, it would reach the following frame.
            world.Input.AddAxisDelta(InputNames.MouseX, x);
            world.Input.AddAxisDelta(InputNames.MouseY, y);
            world.Step();
        }
    }
}
