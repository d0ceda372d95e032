/*
 * Checks that the physics world keeps running when it gets bad values, failing handlers, huge
 * speeds or a full clear-out, and that settled stepping allocates no memory. Each test builds its
 * own PhysicsTestScene, disturbs it, steps on and then looks at the scene's logged errors, the
 * body positions or a query. The bad input test is driven by a table whose first column selects
 * both the collider type and the write to make. CountingRecorder and the shared EveryStep
 * component keep triggers, forces and queries busy while the allocation test measures.
 */
using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

public sealed class RobustnessTests
{
    /// <summary>
    /// The first column must match a case label in the test, and its first word selects the
    /// collider. The second is searched for inside the logged line, so it may be just a part of it,
    /// as in the force and explosion rows.
    /// </summary>
    public static TheoryData<string, string> BadInputs => new()
    {
        { "box size zero", "BoxCollider on 'Thing' has a size y of 0; it must be positive" },
        { "box size negative", "BoxCollider on 'Thing' has a size x of -2; it must be positive" },
        { "box size NaN", "BoxCollider on 'Thing' has a size z of NaN; it must be a finite number" },
        { "sphere radius negative", "SphereCollider on 'Thing' has a radius of -1; it must be positive" },
        { "capsule height zero", "CapsuleCollider on 'Thing' has a height of 0; it must be positive" },
        { "capsule direction 5", "CapsuleCollider on 'Thing' has direction 5; it must be 0, 1 or 2" },
        { "mass zero", "Rigidbody on 'Thing' has a mass of 0; it must be a positive number" },
        { "drag negative", "Rigidbody on 'Thing' has an drag of -1; it must be zero or more" },
        { "velocity NaN", "Rigidbody on 'Thing' was given the velocity <NaN, 0, 0>; it is ignored" },
        { "force infinite", "Rigidbody on 'Thing' was given the force <" },
        { "position NaN", "Rigidbody on 'Thing' was given the position <0, NaN, 0>; it is ignored" },
        { "explosion NaN", "every value must be finite, so it is ignored" },
        { "friction negative", "BoxCollider on 'Thing' has a friction of -1; it must be zero or more" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_gets_a_clear_log_line_and_the_world_goes_on(string input, string line)
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var thing = scene.Runtime.CreateObject("Thing");
        thing.Transform.Position = new Vector3(0, 2, 0);
        // Rows that start with neither sphere nor capsule get a box, including those for mass,
        // drag and velocity, which is why the friction row expects a BoxCollider in its message.
        Collider collider = input.StartsWith("sphere", StringComparison.Ordinal) ? thing.AddComponent<SphereCollider>()
            : input.StartsWith("capsule", StringComparison.Ordinal) ? thing.AddComponent<CapsuleCollider>()
            : thing.AddComponent<BoxCollider>();
        var rb = thing.AddComponent<Rigidbody>();
        // One step runs first, so the bad value reaches a body that is already in the world and
        // not one still being set up.
        scene.Step();

        switch (input)
        {
            case "box size zero": ((BoxCollider)collider).size = new Vector3(1, 0, 1); break;
            case "box size negative": ((BoxCollider)collider).size = new Vector3(-2, 1, 1); break;
            case "box size NaN": ((BoxCollider)collider).size = new Vector3(1, 1, float.NaN); break;
            case "sphere radius negative": ((SphereCollider)collider).radius = -1; break;
            case "capsule height zero": ((CapsuleCollider)collider).height = 0; break;
            case "capsule direction 5": ((CapsuleCollider)collider).direction = 5; break;
            case "mass zero": rb.mass = 0; break;
            case "drag negative": rb.drag = -1; break;
            case "velocity NaN": rb.Velocity = new Vector3(float.NaN, 0, 0); break;
            case "force infinite": rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0)); break;
            case "position NaN": rb.Position = new Vector3(0, float.NaN, 0); break;
            case "explosion NaN": rb.AddExplosionForce(float.NaN, Vector3.Zero, 4, 0); break;
            case "friction negative": collider.friction = -1; break;
        }

        scene.Step(100);

        // The bad value stays set or was refused 100 steps ago, yet the line must appear exactly
        // once: a message repeated in each step fails here.
        Assert.Single(scene.Errors, e => e.Contains(line, StringComparison.Ordinal));
        var p = thing.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        if (input != "box size NaN")
        {
            // The object starts at y = 2, and 100 steps are 2 s. It may settle on the ground or
            // stay up, but it must not be thrown upwards or drop far through the ground. The row
            // with a NaN size is held only to the finite check above.
            Assert.InRange(p.Y, -1f, 2f);
        }
        Assert.True(scene.Physics.Raycast(new Vector3(30, 5, 30), -Vector3.UnitY, 10, out _), "the world still answers queries");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0, 1, 0));
        // The failing recorder is added first and the second one sits on the same crate, so an
        // exception that ended the dispatch would leave the second without its contact.
        crate.AddComponent<ReportRecorder>().OnContactHandler = _ => throw new InvalidOperationException("boom");
        var second = crate.AddComponent<ReportRecorder>();

        scene.Step(50);

        Assert.Single(second.Contacts);
        Assert.Contains(scene.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Huge_values_never_take_the_process_down()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var rb = scene.Box("Rocket", new Vector3(0, 1, 0)).GetComponent<Rigidbody>()!;
        // The value is a finite float, so it is not the kind of input that the table above covers,
        // but its square of 1e60 is far beyond the float limit of about 3.4e38 and turns into
        // infinity in any length or energy sum.
        rb.AddForce(new Vector3(0, 1e30f, 0), ForceMode.VelocityChange);
        scene.Box("Crate", new Vector3(0, 3, 0));

        scene.Step(20);

        var p = rb.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
    }

    [Fact]
    public void Stepping_allocates_nothing_in_steady_state()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        // Builds ten stacks of six crates, 0.1 m apart vertically so that they settle. Crate 37,
        // for example, is in column 7 and row 3, at x = 10.5 and y = 3.8. Every second crate
        // interpolates, so both ways of writing poses are measured.
        for (var i = 0; i < 60; i++)
        {
            var crate = scene.Box($"Crate{i}", new Vector3((i % 10) * 1.5f, 0.5f + ((i / 10) * 1.1f), 0));
            crate.GetComponent<Rigidbody>()!.interpolate = i % 2 == 0;
        }

        var sea = scene.TriggerBox("Sea", new Vector3(0, 0, 0), new Vector3(8, 8, 8));
        var recorder = sea.AddComponent<CountingRecorder>();
        var ball = scene.Sphere("Ball", new Vector3(30, 3, 0), gravity: false);
        var ballBody = ball.GetComponent<Rigidbody>()!;
        // Setting the velocity in each step keeps the ball moving while the crates come to rest,
        // so the measured steps also cover a moving body and the force path.
        ball.AddComponent<EveryStep>().Action = () =>
        {
            ballBody.AddForce(new Vector3(0, 0, 0.01f), ForceMode.Acceleration);
            ballBody.Velocity = new Vector3(0, 0, 0.5f);
        };
        // One list is reused for all overlap queries, so it can grow during the warm-up and needs
        // no new memory later.
        var hits = new List<Collider>();
        var queries = scene.Runtime.CreateObject("Queries").AddComponent<EveryStep>();
        queries.Action = () =>
        {
            scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100, 513, out _);
            scene.Physics.Linecast(new Vector3(-5, 1, 0), new Vector3(5, 1, 0), 1, out _);
            scene.Physics.OverlapSphere(Vector3.Zero, 3, hits);
        };

        // Warm up: land, settle and let the lists reach their sizes.
        scene.Step(300);
        var staysBefore = recorder.Stays;

        // A per-step allocation shows in every window; a one-off first-call cost in one at most.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // A full collection first: a path that leans on a weakly held runtime table allocates here every time.
            FullCollection.Run();
            // The runtime's counter only ever grows and a collection does not lower it, so the
            // difference is what this thread allocated during the 200 steps.
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(200);
            // The smallest window counts: 120, 0 and 0 bytes give 0 and pass, while 40, 40 and 40
            // give 40 and fail.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Guards against an empty result: without trigger reports during the windows, zero bytes
        // would say nothing about the reporting path.
        Assert.True(recorder.Stays > staysBefore, "the trigger kept reporting");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 200 frames");
    }

    [Fact]
    public void Removing_every_object_at_a_scene_switch_empties_the_world()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0, 1, 0));
        var child = scene.Runtime.CreateObject("Child", crate);
        child.AddComponent<SphereCollider>();
        scene.Step(5);
        // The two bodies are the ground and the crate. The child has a collider but no Rigidbody,
        // and it adds no body of its own to the count.
        Assert.Equal(2, scene.Physics.BodyCount);

        // Loops over a copy, because Remove takes entries out of the root list. Only roots are
        // removed; the child has to go along with its crate.
        foreach (var root in scene.Runtime.Roots.ToArray())
        {
            scene.Runtime.Remove(root);
        }

        scene.Step();
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.False(scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100, out _));
        Assert.Empty(scene.Errors);
    }
}

/// <summary>Counts reports without allocating, for the allocation test.</summary>
internal sealed class CountingRecorder : Component
{
    public int Stays;

    protected internal override void OnTriggerStaying(Collider other) => Stays++;
}
