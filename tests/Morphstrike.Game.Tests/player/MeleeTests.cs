/*
 * Exercises the robot's kick, punch, stomp, foot steps and control hiding, together with the
 * damage and push they spread around the robot. The fixture's animator has no clips, so where an
 * attack lands on an animation event the test calls StompHit or PunchEffect itself; the kick needs
 * no such call and lands on a timer. While an attack runs, the controller's transforming flag is
 * set and other actions are refused. Tests therefore wait out one attack before starting the next,
 * and time is counted in frames at 60 per second.
 */
using System.Numerics;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Game.Tests.Player;

public sealed class MeleeTests
{
    [Fact]
    public void A_kick_hurts_at_a_quarter_second_shows_its_effect_until_one_point_six_and_frees_the_robot()
    {
        var f = new RobotFixture();
        var soldier = f.Soldier(new Vector3(0f, 0f, 1.5f));
        f.Step(120);
        f.Controller.Kick();
        Assert.True(f.Controller.transforming);
        // 14 frames are about 0.233 s and the next 2 bring it to about 0.267 s, so the two checks
        // bracket the quarter second. The soldier loses 150 of 1000 health.
        f.Step(14);
        Assert.Equal(1000f, soldier.enemyHealth);
        Assert.False(f.Effects[0].ActiveSelf);

        f.Step(2);
        Assert.Equal(850f, soldier.enemyHealth);
        Assert.True(f.Effects[0].ActiveSelf);

        // The effect goes and the busy flag clears together, on the 97th frame after the press: the
        // delay is the float 1.6f, a hair over 1.6 s, so the 96th frame's time falls just short of it.
        f.Step(80);
        Assert.True(f.Controller.transforming);
        Assert.True(f.Effects[0].ActiveSelf);
        f.Step(1);
        Assert.False(f.Controller.transforming);
        Assert.False(f.Effects[0].ActiveSelf);
        Assert.Equal(1, f.Audio.PlaysOf(f.Controller.kickSound));
    }

    /// <summary>
    /// The kick keeps the robot busy for about 1.6 s, so a punch at 1.0 s is refused and one at 1.7
    /// s goes through. The trigger is read straight after Punch, with no frame in between.
    /// </summary>
    [Theory]
    [InlineData(1.0, false)]
    [InlineData(1.7, true)]
    public void A_punch_after_a_kick_plays_only_once_the_kick_is_over(double after, bool plays)
    {
        var f = new RobotFixture();
        f.Controller.Kick();
        f.StepSeconds(after);
        f.Controller.Punch();

        Assert.Equal(plays ? 1 : 0, f.Audio.PlaysOf(f.Controller.punchSound));
        Assert.Equal(plays, f.Player.GetComponent<Platform.Animation.Animator>()!.IsTriggerSet(PlayerController.PunchTrigger));
    }

    [Fact]
    public void A_stomp_whose_impact_never_comes_leaves_the_robot_busy_until_it_is_enabled_again()
    {
        var f = new RobotFixture();
        f.Controller.Stomping();
        // StompHit is never called here, so no timer starts that could free the robot, and even
        // ten seconds leave it busy.
        f.StepSeconds(10);
        Assert.True(f.Controller.transforming);

        f.Controller.Kick();
        f.Controller.GroundShootingMode();
        Assert.Equal(0, f.Audio.PlaysOf(f.Controller.kickSound));
        Assert.False(f.Controller.shootingMode);

        // Turning the component off and on is what clears the flag. The kick sound then serves as
        // proof that actions are accepted again.
        f.Controller.Enabled = false;
        f.Controller.Enabled = true;
        Assert.False(f.Controller.transforming);
        f.Controller.Kick();
        Assert.Equal(1, f.Audio.PlaysOf(f.Controller.kickSound));
    }

    [Theory]
    [InlineData(GameVariant.QRX)]
    [InlineData(GameVariant.VLM)]
    public void The_stomp_impact_hurts_within_four_shakes_the_camera_and_frees_the_robot_after_point_eight(GameVariant variant)
    {
        var f = new RobotFixture(variant);
        var soldier = f.Soldier(new Vector3(3f, 0f, 0f));
        f.Step(60);
        f.Controller.Stomping();
        // In the VLM variant the stomp sound plays as the stomp starts; in QRX no sound has played
        // at this point.
        Assert.Equal(variant == GameVariant.VLM ? 1 : 0, f.Audio.PlaysOf(f.Controller.stompSound));
        f.Controller.StompHit();

        Assert.Equal(850f, soldier.enemyHealth);
        Assert.Equal((0.2f, 0.4f), (f.Shake.shakeAmount, f.Shake.shakeTimer));
        Assert.True(f.Effects[3].ActiveSelf);
        Assert.Equal(variant == GameVariant.QRX, f.Effects[2].ActiveSelf);
        // 47 frames are about 0.783 s and 49 are about 0.817 s, which bracket the 0.8 s release.
        // The dust in Effects[3] outlives the busy flag and is only expected gone half a second
        // later.
        f.Step(47);
        Assert.True(f.Controller.transforming);
        f.Step(2);
        Assert.False(f.Controller.transforming);
        Assert.False(f.Effects[2].ActiveSelf);
        Assert.True(f.Effects[3].ActiveSelf);
        f.StepSeconds(0.5);
        Assert.False(f.Effects[3].ActiveSelf);
    }

    [Fact]
    public void A_soldier_three_metres_away_is_hurt_by_a_stomp_but_not_by_a_kick()
    {
        var f = new RobotFixture();
        var soldier = f.Soldier(new Vector3(0f, 0f, 3f));
        f.Step(60);
        f.Controller.Kick();
        // Two seconds outlast the kick's 1.6 s. Without the wait the stomp would be refused as
        // busy, and the soldier's full health would not yet prove that the kick had missed.
        f.StepSeconds(2);
        Assert.Equal(1000f, soldier.enemyHealth);

        f.Controller.Stomping();
        f.Controller.StompHit();
        Assert.Equal(850f, soldier.enemyHealth);
    }

    [Fact]
    public void Every_body_in_range_is_pushed_up_and_out_the_robots_own_included_and_kinematic_ones_are_set_loose()
    {
        var f = new RobotFixture();
        var crate = f.Runtime.CreateObject("Crate");
        crate.Transform.Position = new Vector3(2f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        // Both bodies start kinematic so that the test can see the blast release them. The crate
        // stands at x = 2, so being pushed outward means a positive X velocity.
        body.isKinematic = true;
        f.Body.isKinematic = true;
        f.Step(30);

        f.Controller.GiveDamageOnEffects(PlayerController.MeleeRange);
        Assert.False(body.isKinematic);
        Assert.False(f.Body.isKinematic);
        // The kinematic flags change during the call itself, but the velocities are read only
        // after frames have run.
        f.Step(2);
        Assert.True(body.Velocity.X > 0f && body.Velocity.Y > 0f);
        Assert.True(f.Body.Velocity.Y > 0f);
    }

    [Fact]
    public void Qrx_punch_strikes_around_the_robot_and_vlm_punch_throws_a_bomb_from_each_spawn_point()
    {
        var qrx = new RobotFixture(GameVariant.QRX);
        var near = qrx.Soldier(new Vector3(0f, 0f, 2f));
        qrx.Step(30);
        qrx.Controller.Punch();
        qrx.Controller.PunchEffect();
        Assert.Equal(850f, near.enemyHealth);
        Assert.True(qrx.Effects[1].ActiveSelf);
        qrx.StepSeconds(1.5);
        Assert.False(qrx.Effects[1].ActiveSelf);
        Assert.False(qrx.Controller.transforming);

        var vlm = new RobotFixture(GameVariant.VLM);
        var soldier = vlm.Soldier(new Vector3(0f, 0f, 2f));
        // The bomb template is made directly rather than through the runtime, so it is not among
        // the roots counted by name below.
        var bomb = new Platform.Scenes.SceneObject("Bomb");
        var points = new[] { vlm.Runtime.CreateObject("Spawn A"), vlm.Runtime.CreateObject("Spawn B") };
        points[0].Transform.Position = new Vector3(0f, 3f, 5f);
        points[1].Transform.Position = new Vector3(2f, 3f, 5f);
        var pc = (VLM_PlayerController)vlm.Controller;
        pc.bomb = bomb;
        pc.bombSpwaner = points;
        vlm.Step(30);
        pc.PunchEffect();
        vlm.Step();
        var bombs = vlm.Runtime.Roots.Where(r => r.Name == "Bomb").ToList();
        // One bomb must stand at each spawn point, in array order, and the soldier two metres away
        // must keep full health because this variant's punch does not strike around the robot.
        Assert.Equal(new[] { points[0].Transform.Position, points[1].Transform.Position }, bombs.Select(b => b.Transform.Position));
        Assert.Equal(1000f, soldier.enemyHealth);
        Assert.False(vlm.Effects[1].ActiveSelf);

        pc.BlastBomb();
        vlm.Step();
        // The two bombs from PunchEffect are still there, and BlastBomb adds exactly one more.
        Assert.Equal(3, vlm.Runtime.Roots.Count(r => r.Name == "Bomb"));
    }

    [Fact]
    public void Foot_steps_sound_only_while_the_robot_body_is_shown()
    {
        var f = new RobotFixture();
        f.Controller.LeftFoot();
        f.Controller.RightFoot();
        // The fixture gives both feet the same clip, so counting plays of the left one covers both
        // steps.
        Assert.Equal(2, f.Audio.PlaysOf(f.Controller.leftFootStep));

        f.Model.SetActive(false);
        f.Controller.LeftFoot();
        Assert.Equal(2, f.Audio.PlaysOf(f.Controller.leftFootStep));
    }

    [Fact]
    public void Control_groups_hide_and_show_together_and_enabling_shows_them()
    {
        var f = new RobotFixture();
        var groups = f.Controller.disableControlles;
        // Assert.All passes on an empty collection, so this check keeps the later ones from
        // succeeding without testing anything.
        Assert.NotEmpty(groups);
        f.Controller.DisableAllControlles();
        Assert.All(groups, g => Assert.False(g.ActiveSelf));
        f.Controller.Enabled = false;
        f.Controller.Enabled = true;
        Assert.All(groups, g => Assert.True(g.ActiveSelf));
    }

    [Fact]
    public void A_traffic_car_struck_by_melee_is_flagged_crashed_at_once_and_parked_a_second_later()
    {
        var f = new RobotFixture(GameVariant.VLM);
        var car = f.Runtime.CreateObject("TrafficCar");
        car.Tag = "TrafficCar";
        car.Transform.Position = new Vector3(2f, 0f, 0f);
        var traffic = car.AddComponent<Platform.Services.Traffic.TrafficCar>();
        // The collider and the Traffic tag sit on a child, while the TrafficCar component is on
        // its parent, so the hit has to find its way up to the car.
        var part = f.Runtime.CreateObject("Body", car);
        part.Tag = "Traffic";
        part.AddComponent<BoxCollider>();
        part.AddComponent<global::Morphstrike.Game.Combat.VLM_EnableExpolosion>();
        f.Step(30);

        f.Controller.GiveDamageOnEffects(PlayerController.MeleeRange);
        Assert.True(traffic.crashed);
        // The car must still be in place after 59 frames and parked after 61, which brackets the
        // one second delay.
        f.Step(59);
        Assert.Equal(new Vector3(2f, 0f, 0f), car.Transform.Position);
        f.Step(2);
        Assert.Equal(Platform.Services.Traffic.TrafficCar.ParkedPosition, car.Transform.Position);
        Assert.True(((Platform.Diagnostics.RecordingLog)f.Sim.Log).Contains("coming here to reposition "));
    }
}
