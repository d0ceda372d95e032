/*
 * Checks the follow, orbit, shake and spin cameras by stepping a CameraWorld at 60 frames per
 * second and comparing poses with values worked out by hand. Each test builds its own world,
 * places objects, attaches the component under test and then steps, so no state passes between
 * tests. Turning is measured by summing Mathx.DeltaAngle from frame to frame, because a raw angle
 * jumps where it wraps and could not show several turns or a reversal.
 */
using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Game.Tests.Cameras;

public sealed class CameraRigTests
{
    [Fact]
    public void Vehicle_follow_takes_the_vehicles_settings_and_settles_behind_and_above_at_rate_four()
    {
        var world = new CameraWorld();
        var vehicle = world.Runtime.CreateObject("Shark");
        vehicle.Transform.Position = new Vector3(10f, 0f, 20f);
        vehicle.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var stats = vehicle.AddComponent<CamStats>();
        stats.distance = 6f;
        stats.height = 2f;
        stats.heightDamping = 4f;
        var camera = world.Runtime.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        var follow = camera.AddComponent<VLM_CameraSmoothFollow>();
        follow.target = vehicle;

        // Facing +x, "behind" is -x.
        var wanted = new Vector3(4f, 2f, 20f);
        // The gap is taken before the first step, from (0, 10, 0) to (4, 2, 20), about 21.9 units.
        // With one physics step 0.92 of it remains, about 20.2; with none it is unchanged.
        var gap = Vector3.Distance(camera.Transform.Position, wanted);
        world.Step();
        Assert.Equal((6f, 2f, 4f), (follow.distance, follow.height, follow.damping));

        // One frame of 1/60 s runs no physics step or one; each step closes 0.02 × 4 of the gap.
        var steps = world.Runtime.Clock.StepCount;
        Assert.Equal(gap * MathF.Pow(1f - (0.02f * 4f), steps), Vector3.Distance(camera.Transform.Position, wanted), 3);

        // 600 frames are ten seconds, about 500 physics steps of 0.02 s. At 0.92 a step, what is
        // left of the gap is far below the 0.01 allowed.
        world.Step(600);
        Assert.True(Vector3.Distance(camera.Transform.Position, wanted) < 0.01f);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(vehicle.Transform.Position - camera.Transform.Position)) > 0.999f);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(9, false)]
    public void Only_a_wall_of_the_default_layer_snaps_the_vehicle_camera_onto_it(int layer, bool snaps)
    {
        var world = new CameraWorld();
        var vehicle = world.Runtime.CreateObject("Shark");
        var stats = vehicle.AddComponent<CamStats>();
        stats.distance = 6f;
        stats.height = 0f;
        stats.heightDamping = 0.5f;
        world.Wall(new Vector3(0f, 0f, -3f), new Vector3(4f, 4f, 0.2f), layer);
        var camera = world.Runtime.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -6f);
        camera.AddComponent<QRX_CameraSmoothFollow>().target = vehicle;
        world.Step(3);

        // The wall is centred at z = -3 and 0.2 thick, so its face towards the vehicle lies at
        // -2.9. That is where a snapped camera ends; otherwise it stays at its wanted distance of
        // 6.
        Assert.Equal(snaps ? -2.9f : -6f, camera.Transform.Position.Z, 2);
    }

    [Fact]
    public void Orbit_camera_starts_at_its_pose_turns_forty_degrees_a_second_reverses_at_three_and_hides_at_six()
    {
        var world = new CameraWorld();
        var player = world.Runtime.CreateObject("Player");
        var start = world.Runtime.CreateObject("CamPosition");
        start.Transform.Position = new Vector3(0f, 3f, -10f);
        var orbit = world.Runtime.CreateObject("OrbitCamera");
        orbit.SetActive(false);
        var rotate = orbit.AddComponent<VLM_RotateCam>();
        rotate.target = player;
        rotate.camPosition = start;
        // Ten frames pass while the object is inactive, to show that the orbit waits for
        // StartRotation and does not switch itself on.
        world.Step(10);
        Assert.False(orbit.ActiveSelf);

        rotate.StartRotation();
        Assert.True(orbit.ActiveSelf);
        Assert.Equal(start.Transform.Position, orbit.Transform.Position);
        var turned = 0f;
        var last = Heading(orbit);
        var peak = 0f;
        var frames = 0;
        // The cap of 1000 frames ends the loop if the camera fails to hide, so the frame count
        // below fails instead of the test hanging.
        while (orbit.ActiveSelf && frames < 1000)
        {
            world.Step();
            frames++;
            var now = Heading(orbit);
            // The orbit starts at (0, 3, -10), a heading of 180 degrees, right on the wrap of
            // Atan2. DeltaAngle turns a step from 180 to -179 into +1, so the sum follows the real
            // swing.
            turned += Mathx.DeltaAngle(last, now);
            last = now;
            peak = MathF.Min(peak, turned);
        }

        // 6 s at 60 frames per second; the orbit swings 120° the negative way and comes back.
        Assert.Equal(360, frames);
        Assert.Equal(-120f, peak, 0);
        Assert.Equal(0f, turned, 0);
        Assert.Equal(3f, orbit.Transform.Position.Y, 3);
    }

    [Fact]
    public void Shake_moves_the_camera_in_x_and_y_only_for_its_duration_and_a_fresh_shake_sits_still()
    {
        var world = new CameraWorld();
        var camera = world.Runtime.CreateObject("Main Camera");
        var shake = camera.AddComponent<VLM_ShakeObject>();
        world.Step(5);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);

        shake.ShakeCamera(0.2f, 0.4f);
        var moved = 0;
        // 60 frames last one second, longer than the 0.4 s shake, so the loop also sees the camera
        // come to rest.
        for (var i = 0; i < 60; i++)
        {
            var before = camera.Transform.Position;
            world.Step();
            var step = camera.Transform.Position - before;
            Assert.Equal(0f, step.Z);
            Assert.True(new Vector2(step.X, step.Y).Length() <= 0.2f + 1e-5f);
            if (step != Vector3.Zero)
            {
                moved++;
            }
        }

        // The frames while 0.4 s minus the frames so far stays at 0 or more.
        Assert.InRange(moved, 24, 25);
        Assert.True(shake.shakeTimer < 0f);
    }

    [Fact]
    public void Spinner_makes_ten_turns_in_nine_seconds()
    {
        var world = new CameraWorld();
        var prop = world.Runtime.CreateObject("Pickup");
        prop.AddComponent<QRX_RotateBody>();
        var turned = 0f;
        var last = prop.Transform.EulerAngles.Y;
        for (var i = 0; i < 9 * 60; i++)
        {
            world.Step();
            var now = prop.Transform.EulerAngles.Y;
            // 3600 degrees over 540 frames is about 6.7 a frame, well under the half turn beyond
            // which DeltaAngle would report the wrong direction.
            turned += Mathx.DeltaAngle(last, now);
            last = now;
        }

        Assert.Equal(3600f, turned, 0);
    }

    /// <summary>
    /// Degrees round the world's vertical axis, 0 along +z and 90 along +x. It measures from the
    /// origin, so it gives the orbit angle only while the target stands there.
    /// </summary>
    private static float Heading(Platform.Scenes.SceneObject o) =>
        MathF.Atan2(o.Transform.Position.X, o.Transform.Position.Z) * Mathx.Rad2Deg;
}
