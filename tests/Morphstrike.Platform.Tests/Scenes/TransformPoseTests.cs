/*
 * Checks the combined pose setter of a transform against the separate Position and Rotation
 * setters. Build makes two identical object trees in one simulation, one is moved by the single
 * call and the other by the two setters, and the results are compared down to a child of the moved
 * object. The other tests cover refused input and the bookkeeping of a change, which is read
 * through the Version counters and through a listener that writes down names in the order it is
 * told.
 */
using System.Numerics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

/// <summary>
/// Setting position and rotation together gives exactly what the two setters give one after the
/// other, under any parent, counts as one change of the object and of everything under it, and
/// tells a listener once.
/// </summary>
public sealed class TransformPoseTests
{
    /// <summary>
    /// The rows add one difficulty after another: no parent, a parent that is only moved, then
    /// turned, then scaled as well, and finally two levels of parents. Scale is the same on all
    /// three axes in each row.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Parents => new()
    {
        // parent kind, parent yaw (degrees), parent scale, target x, target yaw (degrees)
        { "none", 0f, 1f, 3f, 40f },
        { "moved", 0f, 1f, -2.5f, 0f },
        { "turned", 70f, 1f, 1.25f, -135f },
        { "turned and scaled", -30f, 2.5f, 7f, 200f },
        { "nested", 45f, 0.5f, 0.3f, 10f },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void Setting_both_at_once_matches_the_setters_in_turn(string parentKind, float parentYaw, float parentScale, float x, float yaw)
    {
        var sim = new Simulation();
        var target = new Vector3(x, 1.5f, -4f);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0.2f, -0.1f);
        // Both trees come from the same arguments, so any later difference can only stem from the
        // way the pose was set.
        var (together, togetherChild) = Build(sim.Runtime, parentKind, parentYaw, parentScale);
        var (inTurn, inTurnChild) = Build(sim.Runtime, parentKind, parentYaw, parentScale);

        together.SetPositionAndRotation(target, rotation);
        inTurn.Position = target;
        inTurn.Rotation = rotation;

        // These comparisons allow no tolerance, so the single call must end on the very same
        // floats as the two setters. Only the check against the target allows 1e-4, since a world
        // position is rounded on its way through the parent's rotation and scale.
        Assert.Equal(inTurn.LocalPosition, together.LocalPosition);
        Assert.Equal(inTurn.LocalRotation, together.LocalRotation);
        Assert.Equal(inTurn.Position, together.Position);
        Assert.Equal(inTurn.Rotation, together.Rotation);
        Assert.Equal(inTurnChild.Position, togetherChild.Position);
        Assert.True(Vector3.Distance(target, together.Position) < 1e-4f, $"{parentKind}: {together.Position} is not {target}");
    }

    [Fact]
    public void Values_that_are_not_finite_are_refused_as_by_the_setters()
    {
        var sim = new Simulation();
        var t = sim.Runtime.CreateObject("walker").Transform;
        t.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));
        var (position, rotation) = (t.Position, t.Rotation);

        // Both arguments are unusable: the position holds a NaN, and the quaternion has length
        // zero, so normalising it would divide zero by zero. The pose set before must survive in
        // both parts.
        t.SetPositionAndRotation(new Vector3(float.NaN, 0, 0), new Quaternion(0, 0, 0, 0));

        Assert.Equal(position, t.Position);
        Assert.Equal(rotation, t.Rotation);
    }

    [Fact]
    public void One_call_is_one_change_of_the_object_and_of_its_children_and_is_reported()
    {
        var sim = new Simulation();
        var walker = sim.Runtime.CreateObject("walker");
        var hand = sim.Runtime.CreateObject("hand", sim.Runtime.CreateObject("arm", walker));
        hand.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        var listener = new CountingListener();
        walker.Transform.Listener = listener;
        // The arm between the two gets no listener, so the expected list goes straight from walker
        // to hand, parent first.
        hand.Transform.Listener = listener;
        // The versions are read only after the set-up, because moving the hand there may already
        // have counted.
        var walkerVersion = walker.Transform.Version;
        var handVersion = hand.Transform.Version;
        var handBefore = hand.Transform.Position;

        walker.Transform.SetPositionAndRotation(new Vector3(4, 0, 0), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0));

        Assert.Equal(walkerVersion + 1, walker.Transform.Version);
        Assert.Equal(handVersion + 1, hand.Transform.Version);
        Assert.Equal(new[] { "walker", "hand" }, listener.Told);
        Assert.NotEqual(handBefore, hand.Transform.Position);
        // The arm stays unmoved, so the hand is at (0.5, 1, 0) as seen from the walker. A yaw of
        // 90 degrees turns +X to -Z and gives (0, 1, -0.5), and adding the walker's (4, 0, 0)
        // gives (4, 1, -0.5).
        Assert.True(Vector3.Distance(new Vector3(4, 1, -0.5f), hand.Transform.Position) < 1e-5f, $"the hand is at {hand.Transform.Position}");
    }

    private static (Transform Subject, Transform Child) Build(Runtime runtime, string parentKind, float parentYaw, float parentScale)
    {
        // With the kind "none" the subject is a root object, and the yaw and scale arguments have
        // no effect.
        SceneObject? parent = null;
        if (parentKind != "none")
        {
            parent = runtime.CreateObject("parent");
            parent.Transform.Position = new Vector3(2f, -1f, 5f);
            parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(parentYaw * MathF.PI / 180f, 0f, 0f);
            parent.Transform.LocalScale = new Vector3(parentScale);
            // The variable now points to the inner object, so the subject hangs below two levels,
            // and the outer yaw and scale act on the inner offset too.
            if (parentKind == "nested")
            {
                parent = runtime.CreateObject("inner", parent);
                parent.Transform.LocalPosition = new Vector3(0f, 3f, 1f);
                parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
            }
        }

        var subject = runtime.CreateObject("subject", parent);
        var child = runtime.CreateObject("child", subject);
        // The child sits off the subject's origin, so a wrong rotation of the subject shows in the
        // child's position.
        child.Transform.LocalPosition = new Vector3(0f, 0.5f, 1f);
        return (subject.Transform, child.Transform);
    }

    private sealed class CountingListener : ITransformListener
    {
        public List<string> Told { get; } = new();

        public void TransformChanged(Transform transform) => Told.Add(transform.SceneObject.Name);

        /// <summary>
        /// The suffix makes a layer report differ from a plain name, so an unexpected one would
        /// break the comparison of the list.
        /// </summary>
        public void LayerChanged(SceneObject obj) => Told.Add(obj.Name + " layer");
    }
}
