using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Rig;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Rig;

/// <summary>
/// No limb floats: in every clip, sampled at fixed times, the drawn parts of each bone touch or
/// overlap the drawn parts of the bone it hangs from. Parts are compared as the oriented boxes of
/// their primitives.
/// </summary>
public sealed class JointsMeetTests
{
    /// <summary>Largest gap, in world units, still counted as touching.</summary>
    private const float Touch = 0.002f;

    /// <summary>Every bone of the figure but the hips, which hang from the root and carry no parent part.</summary>
    private static readonly string[] Jointed =
    {
        PrimitiveFigure.Spine, PrimitiveFigure.Head,
        PrimitiveFigure.LeftUpperArm, PrimitiveFigure.LeftLowerArm, PrimitiveFigure.RightUpperArm, PrimitiveFigure.RightLowerArm,
        PrimitiveFigure.LeftUpperLeg, PrimitiveFigure.LeftLowerLeg, PrimitiveFigure.LeftFoot,
        PrimitiveFigure.RightUpperLeg, PrimitiveFigure.RightLowerLeg, PrimitiveFigure.RightFoot,
    };

    private static readonly HashSet<string> Bones = Jointed.Append(PrimitiveFigure.Hips).Select(p => p.Split('/')[^1]).ToHashSet();

    public static TheoryData<string, string> Clips()
    {
        var data = new TheoryData<string, string>();
        foreach (var figure in new[] { "robot VLM", "robot QRX" })
        {
            foreach (var clip in RobotClipSet())
            {
                data.Add(figure, clip.name);
            }
        }

        foreach (var clip in ClipsOf(SoldierModel.CreateController("VLM_")))
        {
            data.Add("soldier VLM", clip.name);
            data.Add("soldier QRX", clip.name);
        }

        foreach (var clip in ClipsOf(CivilianModel.CreateController()))
        {
            for (var look = 0; look < CivilianModel.OutfitCount; look++)
            {
                data.Add("civilian " + look, clip.name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_part_touches_the_part_it_hangs_from(string figure, string clipName)
    {
        var (holder, model, clips) = Figure(figure);
        var clip = clips.Single(c => c.name == clipName);
        var rig = new PoseRig(holder, message => Assert.Fail(message));
        var times = Enumerable.Range(0, 9).Select(i => clip.length * i / 8f)
            .Concat(new[] { RobotClips.KickContact, RobotClips.PunchContact, RobotClips.StompContact })
            .Where(t => t <= clip.length);

        var floating = new List<string>();
        foreach (var time in times)
        {
            rig.Begin();
            rig.Add(clip, time, clip.loop, 1f);
            rig.Apply();
            foreach (var path in Jointed)
            {
                var bone = LevelOpener.Bone(model, path);
                var parent = bone.Parent!;
                var gap = Gap(Boxes(bone), Boxes(parent));
                if (gap > Touch)
                {
                    floating.Add($"{bone.Name} {gap * 100f:0.0} cm from {parent.Name} at {time:0.00} s");
                }
            }
        }

        Assert.True(floating.Count == 0, string.Join("; ", floating));
    }

    /// <summary>Largest gap, in world units, between a hand and the rifle it holds.</summary>
    private const float Grip = 0.01f;

    public static TheoryData<string> Soldiers => new() { "soldier VLM", "soldier QRX" };

    /// <summary>
    /// The soldier shoots with the rifle in his hands: in the aiming clip, sampled at fixed times and
    /// at its kicks, each hand touches the rifle, the rifle points along his forward (the kicks tip it
    /// no more than a few degrees) and its barrel ends where his shots leave, give or take a kick.
    /// </summary>
    [Theory]
    [MemberData(nameof(Soldiers))]
    public void The_soldiers_rifle_lies_in_both_hands_along_the_aim_while_he_shoots(string figure)
    {
        var (holder, model, clips) = Figure(figure);
        var clip = clips.Single(c => c.name.EndsWith("SoldierShoot", StringComparison.Ordinal));
        var rig = new PoseRig(holder, message => Assert.Fail(message));
        var times = Enumerable.Range(0, 9).Select(i => clip.length * i / 8f).Concat(new[] { 0.06f, 0.36f, 0.66f });
        var rifleParts = new[] { "Rifle", "Barrel", "Stock", "Magazine" };
        var muzzles = (SoldierModel.Muzzles[0] + SoldierModel.Muzzles[1]) / 2f;
        var wrong = new List<string>();
        foreach (var time in times)
        {
            rig.Begin();
            rig.Add(clip, time, clip.loop, 1f);
            rig.Apply();
            var rifle = Parts(model, rifleParts).SelectMany(p => Boxes(p, self: true)).ToList();
            Assert.Equal(rifleParts.Length, rifle.Count);
            var hands = Parts(model, "Hand").ToList();
            Assert.Equal(2, hands.Count);
            foreach (var hand in hands)
            {
                var gap = Gap(Boxes(hand, self: true), rifle);
                if (gap > Grip)
                {
                    wrong.Add($"the {hand.Parent!.Name} hand {gap * 100f:0.0} cm off the rifle at {time:0.00} s");
                }
            }

            var barrel = Parts(model, "Barrel").Single().Transform;
            var along = Parts(model, "Rifle").Single().Transform.Forward;
            var off = MathF.Acos(Math.Clamp(Vector3.Dot(along, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
            if (off > 6f)
            {
                wrong.Add($"the rifle {off:0} degrees off the aim at {time:0.00} s");
            }

            var tip = barrel.Position + (barrel.Forward * barrel.LocalScale.Z / 2f);
            if (Vector3.Distance(tip, muzzles) > 0.12f)
            {
                wrong.Add($"the barrel ends at {tip}, {Vector3.Distance(tip, muzzles) * 100f:0} cm from the muzzles at {time:0.00} s");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    /// <summary>
    /// In aim mode the chest armour leans with the camera's pitch on its own pivot; at every lean the
    /// arms and the head stay on it, and the chest stays on the abdomen.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelOpener.Levels), MemberType = typeof(LevelOpener))]
    public void The_aiming_chest_leans_without_leaving_the_arms_head_or_waist(string level)
    {
        using var game = LevelOpener.Open(level);
        var player = game.Runtime.FindWithTag("Player")!;
        var pc = player.GetComponent<Game.Player.PlayerController>()!;
        var model = player.GetChild(0);
        var rig = new PoseRig(player, message => Assert.Fail(message));
        var spine = LevelOpener.Bone(model, PrimitiveFigure.Spine);
        var chest = spine.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == "Chest").SceneObject;
        var abdomen = spine.FindChild("Abdomen")!;

        var floating = new List<string>();
        foreach (var pitch in new[] { -45f, -20f, 0f, 20f, 45f })
        {
            rig.Begin();
            rig.Add(RobotClips.Aim(), 0f, true, 1f);
            rig.Apply();
            pc.playerUperBody!.LocalEulerAngles = new Vector3(pc.uperBodyRotation.X, pc.uperBodyRotation.Y, pitch);
            pc.playerUperArm!.LocalEulerAngles = pc.uperArmRotation;
            foreach (var path in Jointed)
            {
                var bone = LevelOpener.Bone(model, path);
                var gap = Gap(Boxes(bone), Boxes(bone.Parent!));
                if (gap > Touch)
                {
                    floating.Add($"{bone.Name} {gap * 100f:0.0} cm from {bone.Parent!.Name} at a lean of {pitch}°");
                }
            }

            var waist = Gap(Boxes(chest, self: true), Boxes(abdomen, self: true));
            if (waist > Touch)
            {
                floating.Add($"the chest {waist * 100f:0.0} cm off the abdomen at a lean of {pitch}°");
            }
        }

        Assert.True(floating.Count == 0, string.Join("; ", floating));
    }

    [Fact]
    public void A_gap_between_two_boxes_is_measured_and_a_turned_overlap_is_none()
    {
        var a = Box(Matrix4x4.CreateTranslation(0f, 0f, 0f));
        var apart = Box(Matrix4x4.CreateTranslation(1.05f, 0f, 0f));
        var turned = Box(Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(1.2f, 0f, 0f));
        var farTurned = Box(Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(1.3f, 0f, 0f));

        Assert.InRange(Gap(new[] { a }, new[] { apart }), 0.049f, 0.051f);
        Assert.Equal(0f, Gap(new[] { a }, new[] { turned }));
        Assert.True(Gap(new[] { a }, new[] { farTurned }) > 0.08f);
    }

    /// <summary>The robot's own clips and the fighting clips the rig adds, each once.</summary>
    private static List<AnimationClip> RobotClipSet() => ClipsOf(RobotModel.CreateController())
        .Concat(new[] { RobotClips.Kick(), RobotClips.Punch(), RobotClips.Stomp(), RobotClips.Aim(), RobotClips.Aim("shoot", recoil: 12f), RobotClips.Dead(), RobotClips.Reborn() })
        .ToList();

    private static List<AnimationClip> ClipsOf(AnimatorController controller) => controller.states
        .SelectMany(s => s.blendTree is { } tree ? tree.motions.Select(m => m.clip) : new[] { s.clip })
        .OfType<AnimationClip>()
        .DistinctBy(c => c.name)
        .ToList();

    /// <summary>The object the clips address, the figure's model root under it and the clips it plays.</summary>
    private static (SceneObject Holder, SceneObject Model, List<AnimationClip> Clips) Figure(string figure)
    {
        var variant = figure.EndsWith("QRX", StringComparison.Ordinal) ? GameVariant.QRX : GameVariant.VLM;
        if (figure.StartsWith("robot", StringComparison.Ordinal))
        {
            var holder = new SceneObject("Player");
            var model = RobotModel.Create(variant);
            model.SetParent(holder, keepWorldPose: false);
            return (holder, model, RobotClipSet());
        }

        if (figure.StartsWith("soldier", StringComparison.Ordinal))
        {
            var soldier = SoldierModel.Figure(TargetLook.For(variant));
            return (soldier, soldier, ClipsOf(SoldierModel.CreateController("VLM_")));
        }

        var look = int.Parse(figure.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        var civilian = CivilianModel.Figure("Civilian", look);
        return (civilian, civilian, ClipsOf(CivilianModel.CreateController()));
    }

    /// <summary>
    /// The drawn parts a bone carries: every shown renderer below it that does not hang from a further
    /// bone (the aim pose puts the chest armour on a pivot of its own under the spine). With
    /// <paramref name="self"/>, just the object's own renderer.
    /// </summary>
    private static List<(Vector3 Centre, Vector3[] Axes)> Boxes(SceneObject bone, bool self = false)
    {
        var boxes = new List<(Vector3 Centre, Vector3[] Axes)>();
        void Visit(SceneObject o)
        {
            if (o.GetComponent<MeshRenderer>() is { } r)
            {
                boxes.Add(Box(o.Transform.LocalToWorld, r.shape));
            }

            foreach (var c in o.Children)
            {
                if (!self && c.ActiveSelf && !Bones.Contains(c.Name))
                {
                    Visit(c);
                }
            }
        }

        Visit(bone);
        return boxes;
    }

    /// <summary>The drawn parts of the given names anywhere under a model.</summary>
    private static IEnumerable<SceneObject> Parts(SceneObject model, params string[] names) =>
        model.GetComponentsInChildren<MeshRenderer>().Select(r => r.SceneObject).Where(o => names.Contains(o.Name));

    /// <summary>An oriented box: its centre and its three half axes in the world.</summary>
    private static (Vector3 Centre, Vector3[] Axes) Box(Matrix4x4 world, PrimitiveShape shape = PrimitiveShape.Cube)
    {
        var h = PrimitiveBounds.HalfExtents(shape);
        return (world.Translation, new[]
        {
            new Vector3(world.M11, world.M12, world.M13) * h.X,
            new Vector3(world.M21, world.M22, world.M23) * h.Y,
            new Vector3(world.M31, world.M32, world.M33) * h.Z,
        });
    }

    /// <summary>The smallest gap between any box of one set and any of the other; 0 where two overlap.</summary>
    private static float Gap(IReadOnlyList<(Vector3 Centre, Vector3[] Axes)> a, IReadOnlyList<(Vector3 Centre, Vector3[] Axes)> b)
    {
        var best = float.MaxValue;
        foreach (var x in a)
        {
            foreach (var y in b)
            {
                best = MathF.Min(best, Gap(x, y));
            }
        }

        return best;
    }

    /// <summary>
    /// The widest separation of two oriented boxes along the separating-axis candidates (the faces of
    /// each and the cross products of their edges): 0 when none separates them. This is a lower bound
    /// of their true distance, exact when a face axis separates them.
    /// </summary>
    private static float Gap((Vector3 Centre, Vector3[] Axes) a, (Vector3 Centre, Vector3[] Axes) b)
    {
        var candidates = new List<Vector3>(15);
        candidates.AddRange(a.Axes);
        candidates.AddRange(b.Axes);
        foreach (var u in a.Axes)
        {
            foreach (var v in b.Axes)
            {
                candidates.Add(Vector3.Cross(u, v));
            }
        }

        var d = b.Centre - a.Centre;
        var widest = 0f;
        foreach (var candidate in candidates)
        {
            if (candidate.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var n = Vector3.Normalize(candidate);
            var reach = a.Axes.Sum(e => MathF.Abs(Vector3.Dot(e, n))) + b.Axes.Sum(e => MathF.Abs(Vector3.Dot(e, n)));
            widest = MathF.Max(widest, MathF.Abs(Vector3.Dot(d, n)) - reach);
        }

        return widest;
    }
}
