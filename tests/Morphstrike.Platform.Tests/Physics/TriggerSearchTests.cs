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
}
