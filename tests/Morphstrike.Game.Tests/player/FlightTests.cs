/*
 * Flies a vehicle form through the fixture and checks how stick, throttle and buttons turn it,
 * push it and sound its weapons. Flying builds the fixture, calls the switch to the vehicle form
 * directly and runs one step. Each test then sets its input, runs a known number of steps and
 * compares angles, velocity or component state. At 50 frames per second a step lasts 0.02 s, and
 * the expected numbers depend on that.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Game.Tests.Player;

/// <summary>
/// The flight step, one physics step per frame: the fixture runs at 50 frames per second, the rate
/// of the fixed step, and the vehicle form is entered at once through the robot's delayed call.
/// </summary>
public sealed class FlightTests
{
    private static RobotFixture Flying(GameVariant variant = GameVariant.QRX, bool plane = false, int gunLevel = 0)
    {
        var f = new RobotFixture(variant, gunLevel: gunLevel, framesPerSecond: 50);
        f.Player.Transform.Position = new Vector3(0f, 30f, 0f);
        if (plane)
        {
            // The direct call below bypasses the form button, so the plane flag is set by hand on
            // both controllers, before the switch. The body that banks is moved from the shark
            // model to the plane model, which is where Roll then reads. Asking for a plane in the
            // other variant fails at this cast.
            var pc = (VLM_PlayerController)f.Controller;
            pc.isAirPlaneMode = true;
            ((VLM_PlaneController)f.Vehicle).isAirPlaneMode = true;
            f.Vehicle.planeBody = f.PlaneModel!.Transform;
        }

        // Enters the form without the delay of a button press. The one step after it runs before
        // any test input, so a test's step count starts clean.
        f.Controller.ActuallTransform();
        f.Step();
        return f;
    }

    /// <summary>
    /// The bank is on the model, not on the player, and is read back from 0 to 360: a right bank of
    /// 30 reads as 330.
    /// </summary>
    private static float Roll(RobotFixture f) => f.Vehicle.planeBody!.LocalEulerAngles.Z;

    /// <summary>
    /// Columns: variant, plane form, stick, steps, expected roll. Eight left steps of 10 would make
    /// 80 but stop at 30, while the plane's eight steps of 5 reach 40, past that limit. Three right
    /// steps of 5 read as 360 - 15 = 345.
    /// </summary>
    public static TheoryData<GameVariant, bool, float, int, float> Banks => new()
    {
        // Right: 330 at the first step and held; left: 10 a step up to 30; Velmora's plane rolls on by 5 a step.
        { GameVariant.QRX, false, 1f, 1, 330f },
        { GameVariant.QRX, false, 1f, 6, 330f },
        { GameVariant.VLM, false, 1f, 6, 330f },
        { GameVariant.QRX, false, -1f, 1, 10f },
        { GameVariant.QRX, false, -1f, 2, 20f },
        { GameVariant.QRX, false, -1f, 8, 30f },
        { GameVariant.VLM, true, 1f, 3, 345f },
        { GameVariant.VLM, true, -1f, 8, 40f },
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void Full_stick_yaws_a_degree_a_step_and_banks_the_model(GameVariant variant, bool plane, float stick, int steps, float roll)
    {
        var f = Flying(variant, plane);
        var yaw = f.Player.Transform.EulerAngles.Y;
        f.Input.SetAxis(InputNames.Horizontal, stick);
        f.Step(steps);

        Assert.Equal(roll, Roll(f), 2);
        // Repeat wraps the expected yaw into one turn: from 0, eight steps to the left give -8,
        // which reads as 352.
        Assert.Equal(Mathx.Repeat(yaw + (stick * steps), 360f), f.Player.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_half_way_stick_neither_steers_nor_levels_and_only_a_centred_one_levels_the_bank()
    {
        var f = Flying();
        f.Input.SetAxis(InputNames.Horizontal, -1f);
        // Two left steps bank the model by 20, the value that the half-way stick must leave alone.
        f.Step(2);
        var yaw = f.Player.Transform.EulerAngles.Y;

        f.Input.SetAxis(InputNames.Horizontal, 0.5f);
        f.Step(20);
        Assert.Equal(20f, Roll(f), 2);
        Assert.Equal(yaw, f.Player.Transform.EulerAngles.Y, 2);

        f.Input.SetAxis(InputNames.Horizontal, 0f);
        f.Step();
        // A centred stick removes 0.02 × 5 = a tenth of the bank in a step, so 20 becomes 18. The
        // bank shrinks by a share and not by a fixed amount, so the check after 200 more steps is
        // for nearly level.
        Assert.Equal(20f * (1f - (0.02f * 5f)), Roll(f), 2);
        f.Step(200);
        Assert.True(Roll(f) < 0.5f);
    }

    [Theory]
    [InlineData(1f, 50f)]
    [InlineData(-1f, 310f)]
    public void Holding_the_vertical_stick_pitches_a_degree_a_step_up_to_fifty(float stick, float limit)
    {
        var f = Flying();
        f.Input.SetAxis(InputNames.Vertical, stick);
        f.Step(30);
        // Thirty steps give 30 degrees, or -30 read back as 330. Forty more would make 70, but the
        // pitch stops at 50, or at 310 for the other direction.
        Assert.Equal(stick > 0 ? 30f : 330f, f.Player.Transform.EulerAngles.X, 2);
        f.Step(40);
        Assert.Equal(limit, f.Player.Transform.EulerAngles.X, 2);
        Assert.Equal(stick > 0 ? 50f : -50f, PlaneController.ClampAngle(f.Player.Transform.EulerAngles.X), 2);
    }

    /// <summary>
    /// 350 becomes -10, but 270 comes back unchanged, so a reading above 180 is not enough to make
    /// the result negative.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(40f, 40f)]
    [InlineData(270f, 270f)]
    [InlineData(-350f, -10f)]
    public void ClampAngle_turns_a_pitch_read_back_into_a_signed_one(float angle, float signed) =>
        Assert.Equal(signed, PlaneController.ClampAngle(angle));

    [Fact]
    public void Thrust_pushes_along_the_nose_and_no_throttle_leaves_the_body_drifting()
    {
        var f = Flying();
        f.Body.Velocity = new Vector3(0f, 0f, 3f);
        f.Step(10);
        // Exact equality: ten steps without throttle may add neither drag nor gravity.
        Assert.Equal(new Vector3(0f, 0f, 3f), f.Body.Velocity);

        f.Vehicle.PlaneForward(1f);
        f.Step(10);
        var gained = f.Body.Velocity.Z - 3f;
        // Each step adds 500 × 0.02 × 0.02 = 0.2, so ten steps add about 2. The range of 9 to 11
        // steps allows for one step more or less.
        Assert.InRange(gained, 500f * 0.02f * 0.02f * 9f, 500f * 0.02f * 0.02f * 11f);
        Assert.Equal(0f, f.Body.Velocity.Y, 3);
    }

    [Fact]
    public void The_guns_run_while_fire_is_held_and_not_at_all_once_the_change_back_has_started()
    {
        var f = Flying();
        var guns = f.Forms.Guns.Select(g => g.GetComponent<ParticleSystem>()!).ToArray();
        f.Input.PressButton(ButtonNames.FireBullets);
        f.Step(2);
        Assert.True(f.Vehicle.airShooting);
        Assert.All(guns, g => Assert.True(g.IsEmitting));

        f.Input.ReleaseButton(ButtonNames.FireBullets);
        f.Step(2);
        Assert.All(guns, g => Assert.False(g.IsEmitting));

        f.Vehicle.RobotTransform();
        f.Input.PressButton(ButtonNames.FireBullets);
        // Twenty steps are 0.4 s, well before the robot is due back, so the vehicle controller is
        // still enabled and the started change alone keeps the guns quiet.
        f.Step(20);
        Assert.False(f.Vehicle.airShooting);
        Assert.All(guns, g => Assert.False(g.IsEmitting));
    }

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 5f)]
    [InlineData(2, 6f)]
    [InlineData(3, 8f)]
    public void The_gun_level_sets_only_the_first_guns_damage_and_level_zero_keeps_the_authored_one(int level, float damage)
    {
        var f = Flying(GameVariant.VLM, gunLevel: level);
        // Applies the fixture's gun level. The rig gives both guns a damage of 3, so level 0 and
        // the second gun must still show 3.
        f.Vehicle.SetFireValue();
        Assert.Equal(damage, f.Forms.Guns[0].GetComponent<BulletScript>()!.damage);
        Assert.Equal(3f, f.Forms.Guns[1].GetComponent<BulletScript>()!.damage);
    }

    [Fact]
    public void Velmoras_plane_shows_thrust_while_the_throttle_is_open_and_its_jet_follows_the_throttle()
    {
        var f = Flying(GameVariant.VLM, plane: true);
        // Called directly, as the throttle slider's binding would do it.
        f.Vehicle.PlaneForward(0.6f);
        f.Step();
        Assert.True(f.Forms.Thrust!.ActiveSelf);
        Assert.Equal(0.6f, f.Forms.Jet!.pitch);
        f.Vehicle.PlaneForward(0f);
        f.Step();
        Assert.False(f.Forms.Thrust.ActiveSelf);
        Assert.Equal(0f, f.Forms.Jet.pitch);
    }

    [Fact]
    public void The_missile_button_only_sounds_in_a_vehicle_form()
    {
        var f = Flying();
        var fire = f.Player.AddComponent<Platform.Audio.AudioSource>();
        fire.clip = f.Gunfire;
        f.Vehicle.fireAudio = fire;
        f.Input.PressButton(ButtonNames.FireMissile);
        f.Step();
        Assert.True(fire.IsPlaying);
        f.Input.ReleaseButton(ButtonNames.FireMissile);
        f.Step();
        Assert.False(fire.IsPlaying);
        var missiles = new List<MissileMover>();
        // Searches the whole runtime, so a missile created under any parent would be found.
        f.Runtime.FindComponents(missiles);
        Assert.Empty(missiles);
    }
}
