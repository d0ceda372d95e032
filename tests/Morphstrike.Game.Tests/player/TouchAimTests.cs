/*
 * Checks touch aiming by sending pointer events to a panel stretched over the canvas and reading
 * the angles of two objects: one turned in yaw, and its child tilted in pitch. Rig builds that
 * scene and steps it once, so each test starts with yaw 30 and pitch 10 already taken over by the
 * aim component.
 */
using System.Numerics;
using Morphstrike.Game.Player;
using Morphstrike.Game.Tests.Cameras;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Player;

public sealed class TouchAimTests
{
    /// <summary>
    /// A pixel is worth 0.02 degrees, so 100 pixels add 2 to the starting yaw of 30. The step after
    /// each pointer event lets press, move and release be handled one at a time.
    /// </summary>
    [Fact]
    public void A_drag_of_100_pixels_right_turns_the_yaw_by_two_degrees()
    {
        var (world, aim, yaw, _) = Rig();
        var centre = new Vector2(640f, 360f);
        world.UI.PointerDown(1, centre);
        world.Step();
        world.UI.PointerMove(1, centre + new Vector2(100f, 0f));
        world.Step();
        world.UI.PointerUp(1, centre + new Vector2(100f, 0f));
        world.Step();

        Assert.Equal(32f, aim.orbitX, 3);
        Assert.Equal(32f, yaw.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// Pitch starts at 10 and loses 0.02 degrees per pixel dragged down: 500 pixels give 0, 4000
    /// would give -70 and is held at -20, and -4000 would give 90 and is held at 80.
    /// </summary>
    [Theory]
    [InlineData(-4000f, 80f)]
    [InlineData(4000f, -20f)]
    [InlineData(500f, 0f)]
    public void Pitch_stays_between_minus_20_and_80(float dragDown, float pitch)
    {
        var (world, aim, _, tilt) = Rig();
        var centre = new Vector2(640f, 360f);
        world.UI.PointerDown(1, centre);
        world.Step();
        for (var i = 1; i <= 10; i++)
        {
            world.UI.PointerMove(1, centre + new Vector2(0f, dragDown * i / 10f));
            world.Step();
        }

        Assert.Equal(pitch, aim.orbitY, 3);
        // An Euler angle of -20 may be read back as 340; DeltaAngle from zero makes it signed
        // again.
        Assert.Equal(pitch, Mathx.DeltaAngle(0f, tilt.Transform.LocalEulerAngles.X), 3);
        Assert.Equal(15f, tilt.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void It_starts_from_its_objects_own_angles_and_asks_for_sixty_frames_per_second()
    {
        var (world, aim, _, _) = Rig();
        Assert.Equal(30f, aim.orbitX, 3);
        Assert.Equal(10f, aim.orbitY, 3);
        Assert.Equal(TouchAim.TargetFrameRate, world.Runtime.Services.Get<DeviceServices>()!.TargetFrameRate);
    }

    private static (CameraWorld, TouchAim, Platform.Scenes.SceneObject, Platform.Scenes.SceneObject) Rig()
    {
        var world = new CameraWorld();
        var device = new DeviceServices(DevicePlatform.Desktop, new DataPaths(Path.GetTempPath()), new FixedReachability(InternetReachability.None), new BrowserOpener(new RecordingBrowserLauncher(), world.Runtime.Log));
        // Has to be registered before the aim component runs, as its target frame rate ends up in
        // this service.
        world.Runtime.Services.Register(device);
        var yaw = world.Runtime.CreateObject("GunStand");
        yaw.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        var tilt = world.Runtime.CreateObject("Gun", yaw);
        tilt.Transform.LocalRotation = Rotation.Euler(10f, 15f, 0f);
        var canvas = world.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.Runtime.CreateObject("GunPanel", canvas);
        panel.AddComponent<UIRect>().Stretch();
        panel.AddComponent<Image>();
        var aim = panel.AddComponent<VLM_TouchAim>();
        // Both targets are set before the step below, as the starting angles are read from them.
        aim.objectToRotateH = yaw.Transform;
        aim.objectToRotateV = tilt.Transform;
        world.Step();
        return (world, aim, yaw, tilt);
    }
}
