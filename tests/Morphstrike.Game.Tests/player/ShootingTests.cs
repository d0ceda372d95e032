/*
 * Covers the robot's guns and missiles, and the aim mode that swaps its controls, camera and upper
 * body pose. Each test builds a RobotFixture with the gun or level it needs, then either calls
 * GroundShootingMode directly or clicks the aim button bound to it; each call toggles the mode.
 * Fire and missile input arrives through virtual buttons and takes effect once frames are stepped.
 * Tests that turn the camera by hand disable the look first, since aim mode switches it on.
 */
using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Player;

public sealed class ShootingTests
{
    /// <summary>
    /// Guns 1 and 2 share the second emitter but keep their own muzzle and barrel end. These are
    /// found by child index, in the order the fixture created them.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void The_gun_picks_its_emitter_barrel_end_and_muzzle_and_sets_the_stream_rate(int gun, int emitter)
    {
        var f = new RobotFixture(gun: gun);
        var pc = f.Controller;
        Assert.Equal(gun, pc.currentGun);
        Assert.Same(f.Emitters[emitter], pc.bulletSpawnPoint);
        Assert.Same(f.GunMesh.GetChild(gun).GetChild(1).Transform, pc.bulletGunPoint);
        Assert.Same(f.GunMesh.GetChild(gun).GetChild(0).GetComponent<ParticleSystem>(), pc.muzzle);
        Assert.Equal(5f, f.Emitters[emitter].GetComponent<ParticleSystem>()!.rateOverTime);
    }

    /// <summary>
    /// Levels 1 to 3 replace the damage with 5, 6 and 8, while level 0 must leave the 4 set by the
    /// fixture.
    /// </summary>
    [Theory]
    [InlineData(0, 4f)]
    [InlineData(1, 5f)]
    [InlineData(2, 6f)]
    [InlineData(3, 8f)]
    public void Gun_level_sets_the_bullet_damage_and_level_zero_keeps_the_authored_one(int level, float damage)
    {
        var f = new RobotFixture(GameVariant.VLM, gunLevel: level);
        Assert.Equal(damage, f.Emitters[0].GetComponent<BulletScript>()!.damage);
    }

    [Fact]
    public void Holding_fire_for_a_second_runs_the_stream_and_sounds_about_three_times()
    {
        var f = new RobotFixture();
        f.StepSeconds(1);
        var stream = f.Emitters[0].GetComponent<ParticleSystem>()!;
        f.Input.PressButton(ButtonNames.FireBullets);
        f.StepSeconds(1);
        Assert.True(stream.IsEmitting);
        Assert.True(f.Player.GetComponent<Platform.Animation.Animator>()!.GetBool("Shoot"));
        Assert.Equal(3, f.Audio.PlaysOf(f.Gunfire));
        Assert.Equal(0.025f, f.Shake.shakeAmount);

        f.Input.ReleaseButton(ButtonNames.FireBullets);
        // Releasing the button has no effect by itself; the controller sees it only once frames
        // run.
        f.Step(2);
        Assert.False(stream.IsEmitting);
        Assert.False(f.Controller.groundShooting);
    }

    /// <summary>
    /// Tap itself steps one frame, so the presses are about 3.02 s and 4.12 s apart, either side of
    /// the four second limit. The press that comes too early is dropped, not queued, so one missile
    /// remains.
    /// </summary>
    [Theory]
    [InlineData(3.0, 1)]
    [InlineData(4.1, 2)]
    public void Missile_presses_more_than_four_seconds_apart_each_launch(double apart, int missiles)
    {
        var f = new RobotFixture();
        f.StepSeconds(3);
        Tap(f, ButtonNames.FireMissile);
        f.StepSeconds(apart);
        Tap(f, ButtonNames.FireMissile);
        f.Step();

        Assert.Equal(missiles, CountMissiles(f));
    }

    [Fact]
    public void Aim_mode_shows_and_hides_exactly_its_controls_and_hands_the_camera_to_the_look()
    {
        var f = new RobotFixture(gun: 0);
        var pc = f.Controller;
        // The button is hidden beforehand so that finding it active afterwards can only be the
        // work of aim mode.
        f.Missile.SetActive(false);
        pc.GroundShootingMode();

        Assert.True(pc.shootingMode);
        Assert.False(f.Player.GetComponent<Game.Player.ThirdPersonUserControl>()!.takeHorizontalInput);
        Assert.False(f.Follow.Enabled);
        Assert.True(f.Look.Enabled);
        Assert.Equal(f.Anchor.Transform.Position, f.Camera.Transform.Position);
        Assert.True(f.TouchPanel.ActiveSelf && f.CrossHair.ActiveSelf && f.Missile.ActiveSelf && f.GunMesh.GetChild(0).ActiveSelf);
        Assert.False(f.Kick.ActiveSelf || f.Punch.ActiveSelf || f.Stomp.ActiveSelf || f.PlaneButton.ActiveSelf);
        Assert.Same(pc.overRideSprite, f.AimToggle.GetComponent<Image>()!.OverrideSprite);
        Assert.True(f.Player.GetComponent<Platform.Animation.Animator>()!.GetBool("Aim"));

        // The same call leaves the mode again. With gun 0 the Fire button is hidden along with the
        // missile button, unlike with gun 1 in the next test.
        pc.GroundShootingMode();
        Assert.False(pc.shootingMode);
        Assert.True(f.Follow.Enabled);
        Assert.False(f.Look.Enabled);
        Assert.False(f.TouchPanel.ActiveSelf || f.CrossHair.ActiveSelf || f.Missile.ActiveSelf || f.Fire.ActiveSelf || f.GunMesh.GetChild(0).ActiveSelf);
        Assert.True(f.Kick.ActiveSelf && f.Punch.ActiveSelf && f.Stomp.ActiveSelf && f.PlaneButton.ActiveSelf);
        Assert.Null(f.AimToggle.GetComponent<Image>()!.OverrideSprite);
    }

    [Fact]
    public void Gun_one_never_shows_a_missile_button_and_leaving_aim_mode_leaves_its_fire_button_alone()
    {
        var f = new RobotFixture(gun: 1);
        f.Controller.GroundShootingMode();
        Assert.False(f.Missile.ActiveSelf);
        f.Controller.GroundShootingMode();
        Assert.True(f.Fire.ActiveSelf);
        Assert.True(f.GunMesh.GetChild(1).ActiveSelf == false);
    }

    [Fact]
    public void In_aim_mode_the_robot_faces_the_camera_and_the_upper_body_takes_the_camera_pitch_after_animation()
    {
        var f = new RobotFixture();
        f.Controller.GroundShootingMode();
        f.Camera.Transform.Rotation = Rotation.Euler(20f, 40f, 0f);
        // Aim mode has just enabled the look, which drives the camera, so it is disabled to keep
        // the rotation of 20 and 40 degrees set by hand.
        f.Look.Enabled = false;
        f.Step();

        Assert.Equal(40f, f.Player.Transform.EulerAngles.Y, 2);
        Assert.Equal(20f, f.Controller.dumyUperRotation!.LocalEulerAngles.X, 2);
        // The camera pitch goes into the Z part of the body rotation, while the 90 degrees in Y
        // come from the fixture and must survive.
        Assert.Equal(20f, f.Controller.uperBodyRotation.Z, 3);
        Assert.Equal(90f, f.Controller.playerUperBody!.LocalEulerAngles.Y, 2);
        Assert.Equal(20f, f.Controller.playerUperBody.LocalEulerAngles.Z, 2);
        Assert.Equal(280f, f.Controller.playerUperArm!.LocalEulerAngles.X, 2);
    }

    [Theory]
    [InlineData("Wall", false, false)]
    [InlineData("Player Sensor", false, true)]
    [InlineData("Wall", true, true)]
    public void The_aim_ray_turns_the_gun_to_its_point_unless_that_is_the_sensor_or_more_than_80_degrees_off(string name, bool gunPastThePoint, bool straight)
    {
        var f = new RobotFixture();
        var wall = f.Runtime.CreateObject(name);
        wall.Transform.Position = new Vector3(6f, 3f, 20f);
        // At 40 by 40 the wall fills the view ahead, and its near face is at z = 19.5. Only its
        // name separates the first case, which turns the gun, from the sensor case, which must
        // leave it straight.
        wall.AddComponent<BoxCollider>().size = new Vector3(40f, 40f, 1f);
        if (gunPastThePoint)
        {
            // The camera's point lies behind the gun, so facing it would shoot backwards.
            var beyond = f.Runtime.CreateObject("Beyond", f.Player);
            // At about z = 25 the gun point is beyond the wall face at 19.5, so the way to the hit
            // point leads back, far more than 80 degrees off the aim.
            beyond.Transform.LocalPosition = new Vector3(0f, 3f, 25f);
            f.Controller.bulletGunPoint = beyond.Transform;
        }

        f.Controller.GroundShootingMode();
        f.Look.Enabled = false;
        f.Step(4);
        var spawn = f.Controller.bulletSpawnPoint!;
        if (straight)
        {
            Assert.Equal(Vector3.Zero, spawn.Transform.LocalEulerAngles);
        }
        else
        {
            Assert.NotEqual(Vector3.Zero, spawn.Transform.LocalEulerAngles);
            Assert.True(Mathx.Angle(spawn.Transform.Forward, f.Camera.Transform.Forward) < 80f);
        }

        Assert.True(f.CrossHair.ActiveSelf);
    }

    [Fact]
    public void Two_aim_sessions_in_a_row_both_shoot_and_leaving_with_fire_held_stops_the_stream()
    {
        var f = new RobotFixture();
        var stream = f.Emitters[0].GetComponent<ParticleSystem>()!;
        f.StepSeconds(1);
        // A second round shows that leaving with fire held leaves nothing stuck that would block
        // the next session.
        for (var session = 0; session < 2; session++)
        {
            f.Click(f.AimToggle);
            Assert.True(f.Controller.shootingMode);
            f.UI.Layout();
            Assert.True(f.UI.IsReachable(f.AimFire));
            Assert.True(f.UI.TryGetScreenRect(f.AimFire, out var rect));
            f.UI.PointerDown(3, rect.Center);
            f.Step(10);
            Assert.True(stream.IsEmitting);

            // Leave aim mode with the finger still on the fire control.
            f.Click(f.AimToggle);
            f.Step(2);
            Assert.False(f.Controller.shootingMode);
            // The finger is still down, yet the virtual button must read as released, because its
            // control was hidden under the finger.
            Assert.False(f.Input.GetButton(ButtonNames.FireBullets));
            Assert.False(stream.IsEmitting);
            // The finger lifts only now, so the next round starts with a fresh press.
            f.UI.PointerUp(3, rect.Center);
            f.Step(2);
        }
    }

    private static void Tap(RobotFixture f, string button)
    {
        f.Input.PressButton(button);
        f.Step();
        // The release comes after the step, so the button is down for exactly one frame and is
        // seen as up in the next one stepped.
        f.Input.ReleaseButton(button);
    }

    /// <summary>
    /// Launched missiles keep the template's name and become scene roots, while the template itself
    /// is not a root and does not add to the count.
    /// </summary>
    private static int CountMissiles(RobotFixture f) => f.Runtime.Roots.Count(r => r.Name == "Missile");
}
