using System.Numerics;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>
/// Jitter only hears of the pair filter while something must be kept apart (a trigger, an ignored
/// layer pair). Each row starts from a world with neither, a crate settling on the ground at step
/// 10, makes one change, and the crate must fall through the ground or keep resting on it as the
/// change says; a change undone in the same frame, or a trigger far away, keeps it resting.
/// </summary>
public sealed class PairFilterTests
{
    public static TheoryData<string, bool> Changes => new()
    {
        { "the crate becomes a trigger", true },
        { "the crate's layer stops colliding with the ground's", true },
        { "the crate moves to a layer the ground ignores", true },
        { "a trigger appears far away", false },
        { "a layer pair is ignored and restored", false },
        { "a trigger appears far away and goes again a step later", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_crate_on_the_ground_falls_through_exactly_when_a_change_keeps_it_apart(string change, bool fallsThrough)
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0));
        scene.Step(10);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        switch (change)
        {
            case "the crate becomes a trigger":
                crate.GetComponent<BoxCollider>()!.isTrigger = true;
                break;
            case "the crate's layer stops colliding with the ground's":
                crate.Layer = 3;
                scene.Step();
                scene.Physics.IgnoreLayerCollision(3, 0);
                break;
            case "the crate moves to a layer the ground ignores":
                scene.Physics.IgnoreLayerCollision(5, 0);
                crate.Layer = 5;
                break;
            case "a trigger appears far away":
                scene.TriggerBox("Far", new Vector3(50, 1, 50), new Vector3(2, 2, 2));
                break;
            case "a layer pair is ignored and restored":
                scene.Physics.IgnoreLayerCollision(0, 0);
                scene.Physics.IgnoreLayerCollision(0, 0, ignore: false);
                break;
            default:
                var far = scene.TriggerBox("Far", new Vector3(50, 1, 50), new Vector3(2, 2, 2));
                scene.Step();
                scene.Runtime.Remove(far);
                break;
        }

        scene.Step(50);

        if (fallsThrough)
        {
            Assert.True(crate.Transform.Position.Y < -2f, $"the crate stayed at {crate.Transform.Position.Y}");
        }
        else
        {
            Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        }
    }
}
