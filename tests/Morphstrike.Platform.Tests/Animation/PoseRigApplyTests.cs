/*
 * Poses a small skeleton through PoseRig and compares it, bone by bone, with an identical one
 * posed by hand through the transform setters. Both figures come from Figure in the same runtime
 * and take their values from the same clip at the same time. Find and PathOf pair each bone with
 * its twin, and IsUnder decides which transforms ought to have moved. Version numbers taken before
 * the pose, together with a counting listener, then show how often each transform was marked and
 * reported.
 */
using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Animation;

/// <summary>
/// A rig writes its whole pose and then walks each changed subtree once: the bones end where the
/// setters, bone by bone, would put them, whatever order the clip names them in, and every bone
/// and everything under it counts as changed and is reported once.
/// </summary>
public sealed class PoseRigApplyTests
{
    /// <summary>
    /// With "one bone", Hips/Spine must carry Arm and SpineBox along while Hips and Leg stay put.
    /// With "leaves only", Hips and Spine must not be marked although their children are.
    /// </summary>
    public static TheoryData<string, string[]> Orders => new()
    {
        { "parents first", new[] { "Hips", "Hips/Spine", "Hips/Spine/Arm", "Hips/Leg" } },
        { "children first", new[] { "Hips/Spine/Arm", "Hips/Leg", "Hips/Spine", "Hips" } },
        { "mixed", new[] { "Hips/Spine", "Hips/Leg", "Hips", "Hips/Spine/Arm" } },
        { "leaves only", new[] { "Hips/Spine/Arm", "Hips/Leg" } },
        { "one bone", new[] { "Hips/Spine" } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_pose_matches_the_setters_bone_by_bone_and_every_change_is_marked_once(string order, string[] paths)
    {
        var sim = new Simulation();
        var clip = Clip(paths);
        var posed = Figure(sim.Runtime, "posed");
        var byHand = Figure(sim.Runtime, "by hand");
        var listener = new CountingListener();
        var watched = All(posed).ToList();
        foreach (var t in watched)
        {
            t.Listener = listener;
        }

        // Taken after Figure has placed the bones, so the versions compared below count only what
        // the rig does.
        var before = watched.ToDictionary(t => t, t => t.Version);
        var rig = new PoseRig(posed, _ => { });
        rig.Begin();
        rig.Add(clip, 0.25f, loop: false, weight: 1f);
        rig.Apply();
        foreach (var path in paths)
        {
            var curves = clip.Child(path);
            var bone = Find(byHand, path).Transform;
            bone.LocalPosition = curves.position!.Evaluate(0.25f);
            // The rotation curves hold Euler angles, so the sampled vector is turned into a
            // quaternion before it is set.
            bone.LocalRotation = Quaternion.Normalize(Morphstrike.Platform.Mathematics.Rotation.Euler(curves.rotation!.Evaluate(0.25f)));
        }

        // A transform is expected to move if it is a named bone or lies anywhere below one.
        var moved = watched.Where(t => paths.Any(p => IsUnder(t, Find(posed, p)))).ToList();
        Assert.NotEmpty(moved);
        foreach (var t in watched)
        {
            var twin = Find(byHand, PathOf(t, posed)).Transform;
            Assert.True(Vector3.Distance(twin.Position, t.Position) < 1e-5f, $"{order}: {t.SceneObject.Name} at {t.Position}, the setters put it at {twin.Position}");
            // A quaternion and its negation are the same turn, hence the absolute value of the dot
            // product.
            Assert.True(MathF.Abs(Quaternion.Dot(twin.Rotation, t.Rotation)) > 0.99999f, $"{order}: {t.SceneObject.Name} turned otherwise");
            var shouldMove = moved.Contains(t);
            // In "parents first" Arm is named itself and lies under two other named bones, yet its
            // version may rise by 1 only, not 3.
            Assert.Equal(shouldMove ? before[t] + 1 : before[t], t.Version);
            Assert.Equal(shouldMove ? 1 : 0, listener.Told.Count(x => x == t));
        }
    }

    private static AnimationClip Clip(string[] paths)
    {
        var b = new ClipBuilder("test", 1f, loop: false);
        for (var i = 0; i < paths.Length; i++)
        {
            foreach (var t in new[] { 0f, 0.5f, 1f })
            {
                // Values depend on the bone's index, so a pose written to the wrong bone shows:
                // index 1 at time 0.5 gets (0.1, 1, -0.1).
                b.Position(paths[i], t, new Vector3(0.1f * i, 0.5f + t, -0.2f * t));
                b.Rotation(paths[i], t, new Vector3(10f * i + 30f * t, -20f * t, 5f * i));
            }
        }

        return b.Clip;
    }

    private static SceneObject Figure(Runtime runtime, string name)
    {
        var root = runtime.CreateObject(name);
        // Off the origin, so world positions differ from positions relative to the figure.
        root.Transform.Position = new Vector3(3f, 0f, -1f);
        var hips = runtime.CreateObject("Hips", root);
        var spine = runtime.CreateObject("Spine", hips);
        runtime.CreateObject("Arm", spine);
        runtime.CreateObject("Leg", hips);
        // No clip names this object; it moves only when carried by Spine or Hips.
        runtime.CreateObject("SpineBox", spine);
        return root;
    }

    /// <summary>
    /// Depth first, each parent before its children; the root itself is left out.
    /// </summary>
    private static IEnumerable<Transform> All(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            yield return child.Transform;
            foreach (var t in All(child))
            {
                yield return t;
            }
        }
    }

    private static SceneObject Find(SceneObject root, string path)
    {
        var node = root;
        foreach (var part in path.Split('/'))
        {
            node = node.Children.First(c => c.Name == part);
        }

        return node;
    }

    /// <summary>
    /// The reverse of Find: climbs from the transform and stops below the root, so the transform
    /// must lie under that root.
    /// </summary>
    private static string PathOf(Transform t, SceneObject root)
    {
        var names = new List<string>();
        for (var o = t.SceneObject; o != root; o = o.Parent!)
        {
            names.Insert(0, o.Name);
        }

        return string.Join('/', names);
    }

    private static bool IsUnder(Transform t, SceneObject bone)
    {
        for (var o = t.SceneObject; o is not null; o = o.Parent)
        {
            if (o == bone)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class CountingListener : ITransformListener
    {
        /// <summary>
        /// A list rather than a set, so a second report of the same transform shows in the count.
        /// </summary>
        public List<Transform> Told { get; } = new();

        public void TransformChanged(Transform transform) => Told.Add(transform);

        public void LayerChanged(SceneObject obj)
        {
        }
    }
}
