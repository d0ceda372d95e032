using System.Numerics;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Platform.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_ball_falling_through_a_static_trigger_enters_once_stays_each_step_and_exits_once()
    {
        using var scene = new PhysicsTestScene();
        var volume = scene.TriggerBox("Sea", new Vector3(0, 0, 0), new Vector3(4, 2, 4));
        var seaLog = volume.AddComponent<ReportRecorder>();
        // The ball starts above the volume and has no ground to stop it, so one run of 100 steps
        // covers the way in, the time inside and the way out below.
        var ball = scene.Sphere("Ball", new Vector3(0, 3, 0), radius: 0.25f);
        var ballLog = ball.AddComponent<ReportRecorder>();

        scene.Step(100);

        Assert.Equal(1, seaLog.Count("enter Ball"));
        Assert.Equal(1, seaLog.Count("exit Ball"));
        Assert.True(seaLog.Count("stay Ball") > 3);
        // Each side logs the other's name, so both names are replaced by "?" before comparing.
        // What remains is kind and step number, which makes this check that both sides hear the
        // same reports in the same steps.
        Assert.Equal(seaLog.Events.Select(e => e.Replace("Ball", "?")), ballLog.Events.Select(e => e.Replace("Sea", "?")));

        // Never two reports of one pair in one step.
        var perStep = seaLog.Events.GroupBy(e => e.Split('@')[1]);
        // The text after '@' is the step number, so a group of two would mean that a step reported
        // both a stay and an enter or exit.
        Assert.All(perStep, g => Assert.Single(g));

        // Enter comes first, exit last, stays in between.
        Assert.StartsWith("enter", seaLog.Events[0], StringComparison.Ordinal);
        Assert.StartsWith("exit", seaLog.Events[^1], StringComparison.Ordinal);
        Assert.All(seaLog.Events.Skip(1).SkipLast(1), e => Assert.StartsWith("stay", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Trigger_pairs_keep_staying_while_the_body_sleeps_inside()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var volume = scene.TriggerBox("Marker", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var log = volume.AddComponent<ReportRecorder>();
        var crate = scene.Box("Crate", new Vector3(0, 0.6f, 0));

        scene.Step(200);
        // Guards the premise: if the crate were still awake after 200 steps, the counts below
        // would say nothing about sleeping bodies.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);
        var before = log.Count("stay");
        scene.Step(50);

        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        // One stay for each of the 50 further steps, although the sleeping crate no longer moves.
        Assert.Equal(before + 50, log.Count("stay"));
    }

    public static TheoryData<string> Switches => new() { "kinematic on", "kinematic off", "gravity off", "capsule direction", "freeze rotation", "wake and sleep" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Switching_body_settings_inside_a_trigger_gives_no_exit_and_no_fresh_enter(string change)
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var point = scene.TriggerBox("MissionPoint", new Vector3(0, 1.5f, 0), new Vector3(6, 3, 6));
        var log = point.AddComponent<ReportRecorder>();
        var player = scene.Runtime.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 1.0f, 0);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.height = 2f;
        capsule.radius = 0.4f;
        var rb = player.AddComponent<Rigidbody>();
        // The starting state is the opposite of what the case will set. Rotation starts free only
        // for "freeze rotation" and the body starts kinematic only for "kinematic off", so the
        // switch below makes a real change in both.
        rb.freezeRotation = change != "freeze rotation";
        rb.isKinematic = change == "kinematic off";
        scene.Step(30);

        switch (change)
        {
            case "kinematic on": rb.isKinematic = true; break;
            case "kinematic off": rb.isKinematic = false; break;
            case "gravity off": rb.useGravity = false; break;
            case "capsule direction": capsule.direction = 2; break;
            case "freeze rotation": rb.freezeRotation = true; break;
            // Only the sleep happens here; the wake follows 30 steps later, so the pair is watched
            // through both changes.
            case "wake and sleep": rb.Sleep(); break;
        }

        scene.Step(30);
        if (change == "capsule direction")
        {
            // Direction 2 holds for the middle 30 steps only. Changing it back gives the pair a
            // second chance to break.
            capsule.direction = 1;
        }

        if (change == "wake and sleep")
        {
            rb.WakeUp();
        }

        scene.Step(30);

        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        // Three runs of 30 make 90 steps. The first gives the enter and the other 89 a stay each,
        // so a single lost or restarted step in any case shows up here.
        Assert.Equal(89, log.Count("stay"));
    }

    [Fact]
    public void Trigger_with_trigger_is_one_pair_reported_to_both_sides()
    {
        using var scene = new PhysicsTestScene();
        var waypoint = scene.TriggerBox("waypoint", new Vector3(5, 0, 0), new Vector3(1, 1, 1));
        var pointLog = waypoint.AddComponent<ReportRecorder>();
        var shark = scene.Sphere("Shark", Vector3.Zero, trigger: true, gravity: false);
        // Kinematic, because the loop below places the shark by hand through its transform.
        shark.GetComponent<Rigidbody>()!.isKinematic = true;
        var sharkLog = shark.AddComponent<ReportRecorder>();

        // 60 moves of 0.2 carry the shark from x = 0 to x = 12, right through the waypoint at x =
        // 5, with one physics step after each move so that none of the overlap is skipped.
        for (var i = 0; i < 60; i++)
        {
            shark.Transform.Position += new Vector3(0.2f, 0, 0);
            scene.Step();
        }

        Assert.Equal(1, pointLog.Count("enter Shark"));
        Assert.Equal(1, sharkLog.Count("enter waypoint"));
        Assert.Equal(1, pointLog.Count("exit Shark"));
        // The number of stays is not fixed, only that both sides count the same.
        Assert.Equal(pointLog.Count("stay"), sharkLog.Count("stay"));
    }

    [Fact]
    public void Two_static_colliders_never_report_to_each_other()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var volume = scene.TriggerBox("Sea", new Vector3(0, 0, 0), new Vector3(10, 2, 10));
        var log = volume.AddComponent<ReportRecorder>();
        // Created without a body, like the volume it overlaps. The overlap lasts through all ten
        // steps, so an empty log comes from the missing body and not from distance.
        scene.Box("Pier", new Vector3(0, 0.5f, 0), body: false);

        scene.Step(10);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void Disabled_or_hidden_colliders_take_part_in_no_trigger_and_enter_again_when_back()
    {
        using var scene = new PhysicsTestScene();
        var volume = scene.TriggerBox("Sea", Vector3.Zero, new Vector3(4, 4, 4));
        var log = volume.AddComponent<ReportRecorder>();
        var plane = scene.Sphere("Plane", Vector3.Zero, gravity: false);
        var sphere = plane.GetComponent<SphereCollider>()!;
        scene.Step(3);

        // Switches off the collider alone; further down the whole object is hidden instead. Both
        // must drop the pair.
        sphere.Enabled = false;
        scene.Step(3);
        sphere.Enabled = true;
        scene.Step(3);
        plane.SetActive(false);
        scene.Step(3);
        plane.SetActive(true);
        scene.Step(3);

        Assert.Equal(3, log.Count("enter"));
        // Losing the collider ends the pair silently. An exit is not sent, yet the return counts
        // as a fresh enter.
        Assert.Equal(0, log.Count("exit"));
        // There are three visible stretches of three steps, each giving one enter and two stays: 3
        // enters and 6 stays. The two hidden stretches add nothing.
        Assert.Equal(6, log.Count("stay"));
    }

    [Fact]
    public void Reports_reach_disabled_components_and_the_body_object_of_a_child_collider()
    {
        using var scene = new PhysicsTestScene();
        var volume = scene.TriggerBox("seabound", Vector3.Zero, new Vector3(4, 4, 4));
        var player = scene.Runtime.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 0, -10);
        player.AddComponent<Rigidbody>().useGravity = false;
        var sensor = scene.Runtime.CreateObject("Player Sensor", player);
        // With the player at z = -10 the sensor stands at z = -9, clear of the volume, so step 1
        // reports nothing.
        sensor.Transform.LocalPosition = new Vector3(0, 0, 1);
        sensor.AddComponent<SphereCollider>().radius = 0.5f;
        var controller = player.AddComponent<ReportRecorder>();
        // Disabled on purpose: the report must still arrive here.
        controller.Enabled = false;
        var sensorLog = sensor.AddComponent<ReportRecorder>();
        scene.Step();

        // Moves the body, not the sensor. The child follows to z = 0, the middle of the volume,
        // and the enter falls in step 2.
        player.GetComponent<Rigidbody>()!.Position = new Vector3(0, 0, -1);
        scene.Step();

        Assert.Equal(new[] { "enter seabound @2" }, controller.Events);
        Assert.Equal(new[] { "enter seabound @2" }, sensorLog.Events);
        // The sensor has no body of its own, so its collider belongs to the one on the parent.
        // That link is why the player's recorder hears of the sensor's overlap.
        Assert.Same(player.GetComponent<Rigidbody>(), sensor.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Layer_matrix_also_stops_trigger_reports()
    {
        using var scene = new PhysicsTestScene();
        scene.Physics.IgnoreLayerCollision(4, 7);
        var volume = scene.TriggerBox("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        volume.Layer = 4;
        var log = volume.AddComponent<ReportRecorder>();
        scene.Sphere("Ghost", Vector3.Zero, gravity: false, layer: 7);
        // The control: it overlaps the same volume on a layer that is not ignored, so the log
        // shows that reports do flow and only the 4 and 7 pair is held back.
        scene.Sphere("Ball", Vector3.Zero, gravity: false, layer: 0);

        scene.Step(2);

        Assert.Equal(new[] { "enter Ball @1", "stay Ball @2" }, log.Events);
    }

    [Fact]
    public void A_bullet_that_removes_itself_on_enter_is_reported_once_and_then_gone()
    {
        using var scene = new PhysicsTestScene();
        var soldier = scene.Box("Soldier", new Vector3(0, 0, 5), new Vector3(1, 2, 1), body: false);
        var soldierLog = soldier.AddComponent<ReportRecorder>();
        // The bullet is the trigger here and the soldier a plain collider without a body, so the
        // soldier hears of it through the other side's trigger.
        var bullet = scene.Sphere("Bullet", Vector3.Zero, radius: 0.1f, gravity: false, trigger: true);
        bullet.AddComponent<RemoveOnEnter>();
        bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 20);

        scene.Step(30);

        Assert.True(bullet.IsRemoved);
        // The step number is cut off because the moment of the hit is not what matters. A stay or
        // exit after the removal would lengthen the list and fail.
        Assert.Equal(new[] { "enter Bullet" }, soldierLog.Events.Select(e => e.Split(" @")[0]));
        Assert.Empty(scene.Errors);
    }
}

/// <summary>Ends its object at the first trigger enter, like a soldier's bullet.</summary>
internal sealed class RemoveOnEnter : Morphstrike.Platform.Scenes.Component
{
    /// <summary>
    /// Asks for removal from inside the report itself, so the runtime has to cope with an object
    /// that goes away while its pair is being reported.
    /// </summary>
    protected internal override void OnTriggerEntered(Collider other) => Runtime!.Remove(SceneObject);
}
