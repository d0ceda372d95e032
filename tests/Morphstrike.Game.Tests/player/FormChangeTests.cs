/*
 * Times the changes between robot and vehicle and checks what each one shows, hides, enables and
 * cancels. Press starts a change from the robot, Enter also waits until the vehicle controller is
 * enabled, and Return starts the way back without waiting. The timing tests step to one frame
 * before an event, check that nothing has happened yet, then step once more and check that it has.
 * Other tests look at the settled state of each form, repeated trips, the sea volume and a death
 * halfway.
 */
using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;

namespace Morphstrike.Game.Tests.Player;

/// <summary>
/// The changes of form, frame by frame. The fixture runs at 64 frames per second, where every frame
/// lasts an exact binary fraction of a second, so a call due at 5.5 s runs in frame 352 and not a
/// frame earlier.
/// </summary>
public sealed class FormChangeTests
{
    /// <summary>
    /// The frame numbers in the tables are seconds times this rate: 96 is 1.5 s, 384 is 6 s.
    /// Another rate would need new numbers.
    /// </summary>
    private const int Fps = 64;

    /// <summary>
    /// Both variants have the shark, only Velmora's has the plane. Press throws for a pair that
    /// does not exist.
    /// </summary>
    public enum Form
    {
        Shark,
        Plane,
    }

    /// <summary>Robot to vehicle: the frame of the switch, and the frame the return button shows.</summary>
    public static TheoryData<GameVariant, Form, int, int> ToVehicle => new()
    {
        { GameVariant.QRX, Form.Shark, 352, 480 },
        { GameVariant.VLM, Form.Shark, 352, 480 },
        { GameVariant.VLM, Form.Plane, 90, 218 },
    };

    /// <summary>
    /// In each row the return button comes 128 frames, or 2 s, after the switch: 352 to 480 for the
    /// shark, 90 to 218 for the plane. Frames count from the press.
    /// </summary>
    [Theory]
    [MemberData(nameof(ToVehicle))]
    public void Robot_to_vehicle_hides_the_controls_at_once_and_switches_components_and_return_button_on_time(GameVariant variant, Form form, int switchFrame, int returnFrame)
    {
        var f = new RobotFixture(variant, framesPerSecond: Fps);
        var forms = f.Forms;
        Press(f, form);
        Assert.True(f.Controller.transforming);
        Assert.False(forms.Root.ActiveSelf);
        Assert.False(f.Model.ActiveSelf);
        Assert.True((form == Form.Shark ? forms.Transformer : forms.PlaneTransformer!).ActiveSelf);

        // One frame short of the switch, the robot must still be in charge, with gravity on and
        // the controls hidden.
        f.Step(switchFrame - 1);
        Assert.False(f.Vehicle.Enabled);
        Assert.True(f.Controller.Enabled);
        Assert.True(f.Body.useGravity);
        Assert.False(forms.Root.ActiveSelf);

        f.Step();
        Assert.True(f.Vehicle.Enabled);
        Assert.False(f.Controller.Enabled);
        Assert.False(f.Body.useGravity);
        Assert.True(forms.Root.ActiveSelf);
        var returnButton = form == Form.Shark ? forms.RobotButton : forms.PlaneToRobotButton!;
        // The controls' parent is shown again with the switch, but the return button keeps its own
        // hidden state until its later frame.
        Assert.False(returnButton.ActiveSelf);

        // For the shark this is 480 - 352 - 1 = 127 frames, which ends one frame before the button
        // is due.
        f.Step(returnFrame - switchFrame - 1);
        Assert.False(returnButton.ActiveSelf);
        f.Step();
        Assert.True(returnButton.ActiveSelf);
    }

    /// <summary>Vehicle to robot: the frame the transformation bodies come back, the switch, the fall and the shark button's return (Quorixan only).</summary>
    public static TheoryData<GameVariant, Form, int, int, int, int?> ToRobot => new()
    {
        { GameVariant.QRX, Form.Shark, 128, 384, 448, 512 },
        { GameVariant.VLM, Form.Shark, 128, 384, 448, null },
        { GameVariant.VLM, Form.Plane, 96, 96, 160, null },
    };

    /// <summary>
    /// Frames count from the return press. The shark row reads: bodies at 2 s, robot at 6 s, fall
    /// at 7 s and, in the Quorixan variant, the shark button at 8 s. The plane's bodies and robot
    /// are both due at 1.5 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(ToRobot))]
    public void Vehicle_to_robot_is_kinematic_until_its_capsule_changes_and_brings_the_robot_back_on_time(GameVariant variant, Form form, int bodiesFrame, int switchFrame, int fallFrame, int? sharkButtonFrame)
    {
        var f = new RobotFixture(variant, framesPerSecond: Fps);
        var forms = f.Forms;
        Enter(f, form);
        f.Player.Transform.Position = new Vector3(0f, 6f, 0f);
        f.Step(4);
        // Read just before the return starts, because the kinematic body must keep this height
        // until the fall.
        var height = f.Player.Transform.Position.Y;

        Return(f, form);
        Assert.True(f.Vehicle.transforming);
        Assert.False(forms.Hud.ActiveSelf);
        Assert.False(f.Fire.ActiveSelf || f.Missile.ActiveSelf);
        // The body must be held from the moment of the press, not from the later switch. The
        // height check further down depends on it.
        Assert.True(f.Body.isKinematic);
        Assert.Equal(0f, forms.Throttle.GetComponent<Platform.UI.Slider>()!.Value);
        if (form == Form.Shark)
        {
            // Only the two bodies are hidden. Their parent stays active, so its animator can take
            // the reverse trigger while nothing of the change is seen yet.
            Assert.False(forms.Transformer.GetChild(0).ActiveSelf || forms.Transformer.GetChild(1).ActiveSelf);
            Assert.True(forms.Transformer.ActiveSelf);
            Assert.True(forms.Transformer.GetComponent<Animator>()!.IsTriggerSet(PlaneController.ReverseTrigger));
            Assert.Equal(f.Player.Transform.Position.Y - 0.8f, forms.Transformer.Transform.Position.Y, 4);
        }
        else
        {
            Assert.True(forms.PlaneTransformer!.GetComponent<Animator>()!.IsTriggerSet(PlaneController.ReverseTrigger));
        }

        var frame = 0;
        // Turns frame numbers counted from the return press into steps still to run: after frame
        // 127, a target of 128 runs one step. Targets must not go backwards.
        void StepTo(int target)
        {
            f.Step(target - frame);
            frame = target;
        }

        // Skipped when bodies and robot share a frame, as for the plane at 96, because there is no
        // moment in between to look at. The check after the switch covers that case.
        if (bodiesFrame < switchFrame)
        {
            StepTo(bodiesFrame - 1);
            Assert.False(forms.Transformer.GetChild(0).ActiveSelf);
            StepTo(bodiesFrame);
            Assert.True(forms.Transformer.GetChild(0).ActiveSelf && forms.Transformer.GetChild(1).ActiveSelf);
        }

        StepTo(switchFrame - 1);
        Assert.True(f.Vehicle.Enabled);
        Assert.False(f.Controller.Enabled);
        StepTo(switchFrame);
        Assert.False(f.Vehicle.Enabled);
        Assert.True(f.Controller.Enabled);
        Assert.True(forms.Transformer.GetChild(0).ActiveSelf, "the bodies are back before the robot, even when both are due together");

        // The robot's controller has been running for 63 frames by now, yet the body is still held
        // and without gravity. Freeing it at the switch would let it drop a second early.
        StepTo(fallFrame - 1);
        Assert.True(f.Body.isKinematic);
        Assert.False(f.Body.useGravity);
        Assert.Equal(height, f.Player.Transform.Position.Y, 4);
        StepTo(fallFrame);
        Assert.False(f.Body.isKinematic);
        Assert.True(f.Body.useGravity);
        // Ten more frames give gravity time to move the body by a measurable amount.
        StepTo(fallFrame + 10);
        Assert.True(f.Player.Transform.Position.Y < height - 0.01f, "the robot falls once its body is free");

        // A row with a number expects the button one second after the fall starts, 512 against
        // 448. A row with null takes the other branch.
        if (sharkButtonFrame is { } shown)
        {
            StepTo(shown - 1);
            Assert.False(f.PlaneButton.ActiveSelf);
            StepTo(shown);
            Assert.True(f.PlaneButton.ActiveSelf);
        }
        else
        {
            Assert.True(f.PlaneButton.ActiveSelf, "Velmora's change never hides the shark button");
        }
    }

    [Fact]
    public void Pressing_the_shark_button_twice_logs_the_start_twice_and_changes_once()
    {
        var f = new RobotFixture(GameVariant.QRX, framesPerSecond: Fps);
        var qrx = (QRX_PlayerController)f.Controller;
        qrx.PlaneTransform();
        f.Step(10);
        qrx.PlaneTransform();
        // The total is now 362 frames. That passes the first press's switch at 352 and also
        // reaches 10 + 352, where a second switch would run if the second press had scheduled one.
        f.Step(352);

        var lines = f.Sim.Log is Platform.Diagnostics.RecordingLog log ? log.Lines.Select(l => l.Message).ToList() : throw new InvalidOperationException("the fixture records its log");
        // The start message is written on both presses, the later ones only when a change really
        // begins. The texts are compared whole, so their spelling must match the controller's
        // exactly.
        Assert.Equal(2, lines.Count(l => l == "Starting Plane Transformation Function"));
        Assert.Equal(1, lines.Count(l => l == "Inside Transformation"));
        Assert.Equal(1, lines.Count(l => l == "Before Staring Invoke"));
        Assert.Equal(1, lines.Count(l => l == "Inside ActuallTransformation"));
        Assert.Equal(1, f.Audio.PlaysOf(f.Controller.tranformationsound));
    }

    public static TheoryData<GameVariant, Form> Forms => new()
    {
        { GameVariant.QRX, Form.Shark },
        { GameVariant.VLM, Form.Shark },
        { GameVariant.VLM, Form.Plane },
    };

    /// <summary>
    /// Unlike the timing tests, this one looks only at the settled state in the vehicle form and
    /// again after the return. A part that a change forgets to restore shows up in the second half.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_sets_what_the_form_table_says_and_the_robot_gets_it_all_back(GameVariant variant, Form form)
    {
        var f = new RobotFixture(variant, framesPerSecond: Fps);
        var forms = f.Forms;
        Enter(f, form);
        // 129 frames after Enter, which already ends past the switch, so the return button, due
        // 128 frames after the switch, is out.
        f.Step(2 * Fps + 1);

        var shark = form == Form.Shark;
        Assert.False(f.Controller.Enabled || f.Player.GetComponent<ThirdPersonUserControl>()!.Enabled || f.Player.GetComponent<ThirdPersonCharacter>()!.Enabled || f.Player.GetComponent<Animator>()!.Enabled);
        Assert.True(f.Vehicle.Enabled);
        // Order: robot, shark, plane. A variant without a plane model counts as having it hidden.
        Assert.Equal((false, shark, !shark), (f.Model.ActiveSelf, f.SharkModel.ActiveSelf, f.PlaneModel?.ActiveSelf ?? false));
        Assert.False(f.Controls.ActiveSelf);
        Assert.Equal(shark, forms.SharkGroup.ActiveSelf);
        Assert.Equal(!shark, forms.PlaneGroup?.ActiveSelf ?? false);
        Assert.True(forms.Hud.ActiveSelf && forms.Root.ActiveSelf);
        Assert.Equal(shark, forms.RobotButton.ActiveSelf);
        Assert.Equal(!shark, forms.PlaneToRobotButton?.ActiveSelf ?? false);
        Assert.False(f.Kick.ActiveSelf || f.Punch.ActiveSelf);
        Assert.False(f.Fire.ActiveSelf);
        Assert.False(f.Fire.GetComponent<Platform.UI.Image>()!.Enabled);
        Assert.Equal(2, f.Player.GetComponent<CapsuleCollider>()!.direction);
        Assert.False(f.Body.interpolate);
        Assert.False(f.Body.useGravity);
        Assert.False(f.Follow.Enabled);
        Assert.True(forms.VehicleFollow.Enabled);
        Assert.True(forms.FlyAudio.IsPlaying);
        // This is the button's own state. In Velmora's variant it stays active while its parent,
        // the robot's control group, is hidden.
        Assert.Equal(f.Variant == GameVariant.QRX ? false : true, f.PlaneButton.ActiveSelf);

        Return(f, form);
        // Shark: 448 frames, exactly the frame in which the body is freed. Plane: 192, past its
        // 160. The Quorixan shark button is due only at 512, so its return is not checked here.
        f.Step((shark ? 7 : 3) * Fps);

        Assert.True(f.Controller.Enabled && f.Player.GetComponent<ThirdPersonUserControl>()!.Enabled && f.Player.GetComponent<ThirdPersonCharacter>()!.Enabled && f.Player.GetComponent<Animator>()!.Enabled);
        Assert.False(f.Vehicle.Enabled);
        Assert.Equal((true, false, false), (f.Model.ActiveSelf, f.SharkModel.ActiveSelf, f.PlaneModel?.ActiveSelf ?? false));
        Assert.True(f.Controls.ActiveSelf && forms.Root.ActiveSelf);
        Assert.False(forms.SharkGroup.ActiveSelf || (forms.PlaneGroup?.ActiveSelf ?? false) || forms.Hud.ActiveSelf);
        Assert.False(forms.RobotButton.ActiveSelf);
        Assert.False(f.CrossHair.ActiveSelf);
        Assert.True(f.Kick.ActiveSelf && f.Punch.ActiveSelf, "the robot gets back the melee buttons the change hid");
        Assert.Equal(1, f.Player.GetComponent<CapsuleCollider>()!.direction);
        Assert.True(f.Body.interpolate);
        Assert.True(f.Body.useGravity);
        Assert.True(f.Follow.Enabled);
        Assert.False(forms.VehicleFollow.Enabled);
        Assert.False(forms.FlyAudio.IsPlaying);
        Assert.False(forms.Transformer.ActiveSelf || (forms.PlaneTransformer?.ActiveSelf ?? false));
        // Pitch and roll from the flight must be gone, so the robot stands upright. The heading is
        // left unchecked.
        Assert.Equal(0f, f.Player.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, f.Player.Transform.EulerAngles.Z, 3);
    }

    /// <summary>
    /// Makes a plane trip, its return and a shark trip in one run. The sound count stays 0 on the
    /// way into the plane and is 1 after the return press, so only the return plays it.
    /// </summary>
    [Fact]
    public void The_orbit_camera_shows_the_shark_change_and_the_plane_change_goes_without_it()
    {
        var f = new RobotFixture(GameVariant.VLM, framesPerSecond: Fps);
        ((VLM_PlayerController)f.Controller).AirplaneTransform();
        f.Step();
        Assert.False(f.Forms.OrbitObject.ActiveSelf);
        Assert.Equal(0, f.Audio.PlaysOf(f.Controller.tranformationsound));

        // 256 frames cover the plane's switch at 90 and its return button at 218, so the way back
        // starts from a finished change.
        f.Step(4 * Fps);
        ((VLM_PlaneController)f.Vehicle).RobotTransformPlane();
        f.Step();
        Assert.False(f.Forms.OrbitObject.ActiveSelf);
        Assert.Equal(1, f.Audio.PlaysOf(f.Controller.tranformationsound));

        f.Step(4 * Fps);
        ((VLM_PlayerController)f.Controller).SharkTransform();
        f.Step();
        Assert.True(f.Forms.OrbitObject.ActiveSelf);
    }

    /// <summary>
    /// Guards against state carried over from an earlier trip: the plane flag is still set when the
    /// shark button is pressed.
    /// </summary>
    [Fact]
    public void In_velmora_a_shark_trip_after_a_plane_trip_is_a_shark_again()
    {
        var f = new RobotFixture(GameVariant.VLM, framesPerSecond: Fps);
        var pc = (VLM_PlayerController)f.Controller;
        var vehicle = (VLM_PlaneController)f.Vehicle;
        Enter(f, Form.Plane);
        f.Step(3 * Fps);
        Return(f, Form.Plane);
        f.Step(3 * Fps);
        Assert.True(pc.isAirPlaneMode && vehicle.isAirPlaneMode, "the flag stays until the next change");

        pc.SharkTransform();
        // The flags are cleared by the press itself. The switch, 352 frames later, must already
        // find them cleared to choose the shark's model and controls.
        Assert.False(pc.isAirPlaneMode || vehicle.isAirPlaneMode);
        // 352 + 128 = 480 frames, just enough for the shark's return button to appear.
        f.Step(352 + (2 * Fps));

        Assert.True(f.SharkModel.ActiveSelf);
        Assert.False(f.PlaneModel!.ActiveSelf);
        Assert.True(f.Forms.SharkGroup.ActiveSelf);
        Assert.False(f.Forms.PlaneGroup!.ActiveSelf);
        Assert.True(f.Forms.RobotButton.ActiveSelf);
        Assert.False(vehicle.BanksFreely);
    }

    [Theory]
    [InlineData(GameVariant.QRX)]
    [InlineData(GameVariant.VLM)]
    public void A_shark_that_leaves_the_sea_gets_its_robot_mode_button_back_and_loses_it_again_inside(GameVariant variant)
    {
        // No due frame matters here, since the form is entered by the direct call. A few steps
        // after each move are enough for the trigger to be noticed.
        var f = new RobotFixture(variant, framesPerSecond: 50);
        var sea = f.Runtime.CreateObject("SeaVolume");
        sea.Tag = PlaneController.SeaTag;
        sea.Layer = 2;
        sea.Transform.Position = new Vector3(0f, -20f, 0f);
        var volume = sea.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(40f, 20f, 40f);
        var camera = f.Camera.GetComponent<Camera>()!;
        var far = camera.farClipDistance;

        // The walking robot in the water changes nothing until the vehicle controller has been enabled once.
        f.Body.isKinematic = true;
        // The robot is put at the volume's own position, and its kinematic body keeps it there
        // during the steps.
        f.Player.Transform.Position = new Vector3(0f, -20f, 0f);
        f.Step(3);
        Assert.Equal(far, camera.farClipDistance);
        Assert.False(f.Forms.WaterImage.ActiveSelf);

        f.Body.isKinematic = false;
        f.Controller.ActuallTransform();
        f.Step(3);
        // Under water the slot around the return button is hidden, so the player cannot change
        // back there whatever the button's own state is.
        Assert.False(f.Forms.RobotModeSlot.ActiveSelf);
        Assert.Equal(PlaneController.SeaFarClip, camera.farClipDistance);
        Assert.True(f.Forms.WaterImage.ActiveSelf && f.Forms.WaterBubbles.ActiveSelf);

        f.Player.Transform.Position = new Vector3(0f, 20f, 0f);
        f.Step(3);
        Assert.True(f.Forms.RobotModeSlot.ActiveSelf);
        Assert.Equal(PlaneController.AirFarClip, camera.farClipDistance);
        Assert.False(f.Forms.WaterImage.ActiveSelf || f.Forms.WaterBubbles.ActiveSelf);

        f.Player.Transform.Position = new Vector3(0f, -20f, 0f);
        f.Step(3);
        Assert.False(f.Forms.RobotModeSlot.ActiveSelf);
    }

    /// <summary>Deaths late in each change, so the player is still there (it goes 2 s after death) when the change would finish.</summary>
    public static TheoryData<GameVariant, Form, bool, int, int> Deaths => new()
    {
        { GameVariant.QRX, Form.Shark, false, 300, 352 },
        { GameVariant.VLM, Form.Shark, false, 351, 352 },
        { GameVariant.VLM, Form.Plane, false, 40, 90 },
        { GameVariant.QRX, Form.Shark, true, 300, 384 },
        { GameVariant.VLM, Form.Plane, true, 50, 96 },
    };

    /// <summary>
    /// The death frame counts from the press or the return. Eight frames are added after the due
    /// frame, and the longest wait after a death is 384 - 300 + 8 = 92 frames, less than the 128
    /// after which the player is removed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_death_during_a_change_cancels_it_and_no_control_or_form_comes_back(GameVariant variant, Form form, bool returning, int deathFrame, int changeFrame)
    {
        var f = new RobotFixture(variant, framesPerSecond: Fps);
        var gm = f.Runtime.CreateObject("GameManager").AddTwin<global::Morphstrike.Game.Mission.GameManager>(variant);
        gm.player = f.Player;
        // The manager gets the parent of the control groups, the same object the robot's
        // controller hides and shows. A change that still finished after the death would show it
        // again, which the checks below would catch.
        gm.disableControlles = new[] { f.Forms.Root };
        gm.playerHealth = 10f;
        f.Step();
        if (returning)
        {
            Enter(f, form);
            // Three more seconds let the trip finish, so that the death falls into the return
            // alone.
            f.Step(3 * Fps);
            Return(f, form);
        }
        else
        {
            Press(f, form);
        }

        f.Step(deathFrame);
        // 50 damage against 10 health kills in one call.
        gm.ReducePlayerHealth(50f);
        f.Step(changeFrame - deathFrame + 8);

        Assert.False(f.Player.IsRemoved, "the check runs while the dead player is still there");
        Assert.False(f.Vehicle.Enabled);
        Assert.False(f.Controller.Enabled);
        Assert.False(f.Forms.Root.ActiveSelf, "no control comes back on a dead player");
        // Each direction checks the form that was about to appear: the robot and its camera on a
        // return, the vehicle and its camera otherwise.
        if (returning)
        {
            Assert.False(f.Model.ActiveSelf, "the robot does not come back");
            Assert.False(f.Follow.Enabled);
        }
        else
        {
            Assert.False(f.SharkModel.ActiveSelf || (f.PlaneModel?.ActiveSelf ?? false), "the vehicle does not come");
            Assert.False(f.Forms.VehicleFollow.Enabled);
        }
    }

    /// <summary>
    /// Calls the controller's method directly instead of clicking a button. The shark change has a
    /// different method name in each variant, so the choice is made on the controller's type.
    /// </summary>
    internal static void Press(RobotFixture f, Form form)
    {
        switch (f.Controller, form)
        {
            case (QRX_PlayerController q, Form.Shark):
                q.PlaneTransform();
                break;
            case (VLM_PlayerController v, Form.Shark):
                v.SharkTransform();
                break;
            case (VLM_PlayerController v, Form.Plane):
                v.AirplaneTransform();
                break;
            default:
                throw new ArgumentException($"{f.Variant} has no {form}");
        }
    }

    /// <summary>Presses the form button and waits until the vehicle form is entered.</summary>
    internal static void Enter(RobotFixture f, Form form)
    {
        Press(f, form);
        // 5.6 s lies just after the shark's switch at 5.5 s, and 1.5 s just after the plane's at
        // about 1.41 s. The return button, 2 s after the switch, is not yet out when this returns.
        f.StepSeconds(form == Form.Shark ? 5.6 : 1.5);
        Assert.True(f.Vehicle.Enabled);
    }

    /// <summary>
    /// Starts the way back and returns at once. The caller runs the steps.
    /// </summary>
    internal static void Return(RobotFixture f, Form form)
    {
        if (form == Form.Shark)
        {
            f.Vehicle.RobotTransform();
        }
        else
        {
            ((VLM_PlaneController)f.Vehicle).RobotTransformPlane();
        }
    }
}
