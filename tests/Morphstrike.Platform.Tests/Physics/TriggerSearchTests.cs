using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>
/// Trigger pairs are searched from whichever side is smaller: the static triggers, or the colliders
/// on bodies. Six static triggers with three bodies are searched from the bodies; the same scene
/// with ten more idle bodies far away is searched from the triggers. Both must report exactly the
/// same, step for step, to every side: a ball flying through all six, a moving trigger passing
/// through them and over the ball, and a kinematic crate resting inside one, beside the ball's path.
/// Whichever side searches, a pair counts only when the shapes themselves overlap, however the
/// volume is turned, offset or scaled.
/// </summary>
public sealed class TriggerSearchTests
{
    [Fact]
    public void Searching_from_the_bodies_or_from_the_static_triggers_gives_the_same_reports()
    {
        var fewBodies = Journal(idleBodies: 0);
        var manyBodies = Journal(idleBodies: 10);

        Assert.Equal(fewBodies.Keys.Order(), manyBodies.Keys.Order());
        foreach (var (name, events) in fewBodies)
        {
            Assert.Equal(events, manyBodies[name]);
        }

        // And what they agree on is what happened.
        var first = fewBodies["Zone0"];
        Assert.Equal(1, first.Count(e => e.StartsWith("enter Ball", StringComparison.Ordinal)));
        Assert.Equal(1, first.Count(e => e.StartsWith("exit Ball", StringComparison.Ordinal)));
        Assert.Contains(first, e => e.StartsWith("enter Mover", StringComparison.Ordinal));
        Assert.Equal(110, fewBodies["Zone3"].Count(e => e.StartsWith("stay Crate", StringComparison.Ordinal)));
        Assert.Equal(6, fewBodies["Ball"].Count(e => e.StartsWith("enter Zone", StringComparison.Ordinal)));
        Assert.Contains(fewBodies["Ball"], e => e.StartsWith("enter Mover", StringComparison.Ordinal));
        Assert.Empty(fewBodies["Idle"]);
    }

    private static Dictionary<string, List<string>> Journal(int idleBodies)
    {
        using var scene = new PhysicsTestScene();
        var recorders = new Dictionary<string, ReportRecorder>();
        for (var i = 0; i < 6; i++)
        {
            var zone = scene.TriggerBox($"Zone{i}", new Vector3(i * 3, 1, 0), new Vector3(2, 2, 2));
            recorders[zone.Name] = zone.AddComponent<ReportRecorder>();
        }

        var ball = scene.Sphere("Ball", new Vector3(-3, 1, 0), radius: 0.4f, gravity: false);
        var mover = scene.Sphere("Mover", new Vector3(-2, 1, 0.5f), radius: 0.5f, gravity: false, trigger: true);
        var crate = scene.Box("Crate", new Vector3(9, 1, -0.7f), size: new Vector3(0.5f, 0.5f, 0.5f));
        crate.GetComponent<Rigidbody>()!.isKinematic = true;
        foreach (var obj in new[] { ball, mover, crate })
        {
            recorders[obj.Name] = obj.AddComponent<ReportRecorder>();
        }

        var idle = new List<SceneObject>();
        for (var i = 0; i < Math.Max(idleBodies, 1); i++)
        {
            // One idle body far away in both scenes, so both have it: four bodies against six static
            // triggers in the quiet scene, thirteen in the busy one.
            idle.Add(scene.Sphere($"Idle{i}", new Vector3(500 + (i * 3), 500, 0), gravity: false));
        }

        recorders["Idle"] = idle[0].AddComponent<ReportRecorder>();

        scene.Step();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);
        mover.GetComponent<Rigidbody>()!.Velocity = new Vector3(8, 0, 0);
        scene.Step(110);

        Assert.True(ball.Transform.Position.X > 17f, $"the ball only reached {ball.Transform.Position.X}");
        return recorders.ToDictionary(r => r.Key, r => r.Value.Events.ToList());
    }
    public static TheoryData<string, bool> Placements => new()
    {
        { "well inside an upright volume", true },
        { "across the volume's face", true },
        { "just outside the volume's face", false },
        { "inside the bounds of a turned volume but outside the volume", false },
        { "where a turned volume's corner would be unturned", false },
        { "inside a turned volume", true },
        { "at the object of a volume with a centre offset, away from the volume", false },
        { "inside the volume off its object's centre", true },
        { "inside a volume grown by its object's scale", true },
        { "just outside a volume grown by its object's scale", false },
        { "a sphere inside an upright volume", true },
    };

    /// <summary>Whether a small kinematic probe placed by the row is reported inside a 2 m static trigger volume.</summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_probe_is_inside_a_trigger_volume_exactly_when_their_shapes_overlap(string placement, bool inside)
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.TriggerBox("Zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2));
        var probeAt = new Vector3(0, 5, 0);
        var sphere = false;
        switch (placement)
        {
            case "well inside an upright volume": probeAt += new Vector3(0.5f, -0.5f, 0.5f); break;
            case "across the volume's face": probeAt += new Vector3(1.05f, 0, 0); break;
            case "just outside the volume's face": probeAt += new Vector3(1.15f, 0, 0); break;
            case "inside the bounds of a turned volume but outside the volume":
                // Turned 45° about Y, the volume's corners reach 1.41 m along X and Z; its bounds' corner at (1.3, 1.3) is empty.
                zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                probeAt += new Vector3(1.2f, 0, 1.2f);
                break;
            case "where a turned volume's corner would be unturned":
                // Inside the square the volume covers unturned; turned 45°, |x| + |z| must stay under 1.41.
                zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                probeAt += new Vector3(0.9f, 0, 0.9f);
                break;
            case "inside a turned volume":
                zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                probeAt += new Vector3(1.2f, 0, 0);
                break;
            case "at the object of a volume with a centre offset, away from the volume":
                zone.GetComponent<BoxCollider>()!.center = new Vector3(3, 0, 0);
                break;
            case "inside the volume off its object's centre":
                zone.GetComponent<BoxCollider>()!.center = new Vector3(3, 0, 0);
                probeAt += new Vector3(3.5f, 0, 0);
                break;
            case "inside a volume grown by its object's scale":
                zone.Transform.LocalScale = new Vector3(2, 1, 1);
                probeAt += new Vector3(1.8f, 0, 0);
                break;
            case "just outside a volume grown by its object's scale":
                zone.Transform.LocalScale = new Vector3(2, 1, 1);
                probeAt += new Vector3(2.15f, 0, 0);
                break;
            default:
                sphere = true;
                probeAt += new Vector3(-0.5f, 0.5f, 0);
                break;
        }

        var probe = sphere
            ? scene.Sphere("Probe", probeAt, radius: 0.1f, gravity: false)
            : scene.Box("Probe", probeAt, size: new Vector3(0.2f, 0.2f, 0.2f), gravity: false);
        probe.GetComponent<Rigidbody>()!.isKinematic = true;
        var recorder = zone.AddComponent<ReportRecorder>();

        scene.Step(3);

        Assert.Equal(inside, recorder.Events.Contains("enter Probe @1"));
        Assert.Equal(inside ? 2 : 0, recorder.Count("stay Probe"));
        Assert.Equal(0, recorder.Count("exit"));
    }
    public static TheoryData<string> Departures => new()
    {
        "the volume shrinks",
        "the volume is moved",
        "the volume is turned",
        "the body is moved",
        "the collider moves on its body",
        "the collider shrinks",
    };

    /// <summary>
    /// A pair found overlapping is not tested again while nothing it depends on changes. Each row
    /// changes one thing while the probe's body rests in a volume, so that the two no longer
    /// overlap though the volume's bounds still hold the probe (so the pair is looked at again),
    /// and the pair must end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Departures))]
    public void A_resting_pair_ends_when_anything_it_depends_on_takes_it_apart(string change)
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.TriggerBox("Zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        // Turned 45° about Y, the volume holds what has |x| + |z| under 1.41 and its bounds reach 1.41 along X and Z.
        var startTurned = change != "the volume is turned";
        if (startTurned)
        {
            zone.Transform.Rotation = turned;
        }

        var probe = scene.Runtime.CreateObject("Probe");
        probe.Transform.Position = new Vector3(0, 5, 0);
        probe.AddComponent<Rigidbody>().isKinematic = true;
        var part = scene.Runtime.CreateObject("Part");
        part.SetParent(probe);
        part.Transform.LocalPosition = startTurned ? new Vector3(0.6f, 0, 0.6f) : new Vector3(0.85f, 0, 0.85f);
        var box = part.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        var recorder = zone.AddComponent<ReportRecorder>();
        scene.Step(5);
        Assert.Equal(("enter Part @1", 4), (recorder.Events[0], recorder.Count("stay Part")));

        switch (change)
        {
            case "the volume shrinks": zone.GetComponent<BoxCollider>()!.size = new Vector3(1.3f, 1.3f, 1.3f); break;
            case "the volume is moved": zone.Transform.Position = new Vector3(-0.3f, 5, -0.3f); break;
            case "the volume is turned": zone.Transform.Rotation = turned; break;
            case "the body is moved": probe.Transform.Position = new Vector3(0.3f, 5, 0.3f); break;
            case "the collider moves on its body": part.Transform.LocalPosition = new Vector3(0.9f, 0, 0.9f); break;
            default: box.size = new Vector3(0.01f, 0.01f, 0.01f); box.center = new Vector3(0.3f, 0, 0.3f); break;
        }

        scene.Step(3);

        Assert.Equal(new[] { "exit Part @6" }, recorder.Events.Skip(5));
    }
}
