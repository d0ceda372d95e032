using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// A humanoid of boxes, about 1.8 units tall with its feet at the root's origin, and its clips: idle,
/// walk, kick and fall. The clips are sampled from poses worked out in code: the legs are solved so a
/// foot on the ground stays where it was put while the root moves at the walk speed, the hips rise over
/// the standing leg, arms swing against the legs and the body falls onto its back without going
/// through the ground. Scale the root to make a bigger character; root motion scales with it.
/// </summary>
public static class PrimitiveFigure
{
    public const string Hips = "Hips";
    public const string Spine = "Hips/Spine";
    public const string Head = "Hips/Spine/Head";
    public const string LeftUpperArm = "Hips/Spine/LeftUpperArm";
    public const string LeftLowerArm = "Hips/Spine/LeftUpperArm/LeftLowerArm";
    public const string RightUpperArm = "Hips/Spine/RightUpperArm";
    public const string RightLowerArm = "Hips/Spine/RightUpperArm/RightLowerArm";
    public const string LeftUpperLeg = "Hips/LeftUpperLeg";
    public const string LeftLowerLeg = "Hips/LeftUpperLeg/LeftLowerLeg";
    public const string LeftFoot = "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot";
    public const string RightUpperLeg = "Hips/RightUpperLeg";
    public const string RightLowerLeg = "Hips/RightUpperLeg/RightLowerLeg";
    public const string RightFoot = "Hips/RightUpperLeg/RightLowerLeg/RightFoot";

    /// <summary>Parameters of <see cref="CreateController"/>.</summary>
    public const string ForwardParameter = "Forward";
    public const string WalkSpeedParameter = "WalkSpeed";
    public const string KickTrigger = "Kick";
    public const string DeadTrigger = "Dead";

    /// <summary>Share of a walk cycle each foot spends on the ground; the rest is its swing.</summary>
    public const float StanceFraction = 0.6f;

    /// <summary>Height of the ankle joint above the sole.</summary>
    public const float AnkleHeight = 0.08f;

    /// <summary>Clip time of the kick's impact, where its "KickHit" event sits.</summary>
    public const float KickImpactTime = 0.38f;

    private const float Thigh = 0.46f;
    private const float Shin = 0.46f;
    private const float HipHalfWidth = 0.1f;
    private const float StandHeight = 0.99f;
    private const float StanceSweep = 0.64f;
    private const float SwingLift = 0.09f;

    private static readonly Color Body = Color.FromHex("#5a6e8c");
    private static readonly Color Limb = Color.FromHex("#44526a");
    private static readonly Color Skin = Color.FromHex("#d8b48c");
    private static readonly Color Boot = Color.FromHex("#2a2a2e");

    /// <summary>The boxes that make the figure visible, one or more per bone.</summary>
    public static IReadOnlyList<FigurePart> Parts { get; } = new FigurePart[]
    {
        new(Hips, new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.18f, 0.2f), Limb),
        new(Spine, new Vector3(0f, 0.25f, 0f), new Vector3(0.36f, 0.5f, 0.2f), Body),
        new(Head, new Vector3(0f, 0.12f, 0.01f), new Vector3(0.2f, 0.24f, 0.22f), Skin),
        new(LeftUpperArm, new Vector3(0f, -0.145f, 0f), new Vector3(0.09f, 0.29f, 0.09f), Body),
        new(LeftLowerArm, new Vector3(0f, -0.14f, 0f), new Vector3(0.08f, 0.28f, 0.08f), Skin),
        new(RightUpperArm, new Vector3(0f, -0.145f, 0f), new Vector3(0.09f, 0.29f, 0.09f), Body),
        new(RightLowerArm, new Vector3(0f, -0.14f, 0f), new Vector3(0.08f, 0.28f, 0.08f), Skin),
        new(LeftUpperLeg, new Vector3(0f, -0.23f, 0f), new Vector3(0.13f, 0.46f, 0.13f), Limb),
        new(LeftLowerLeg, new Vector3(0f, -0.23f, 0f), new Vector3(0.11f, 0.46f, 0.11f), Limb),
        new(LeftFoot, new Vector3(0f, -0.04f, 0.06f), new Vector3(0.1f, 0.08f, 0.24f), Boot),
        new(RightUpperLeg, new Vector3(0f, -0.23f, 0f), new Vector3(0.13f, 0.46f, 0.13f), Limb),
        new(RightLowerLeg, new Vector3(0f, -0.23f, 0f), new Vector3(0.11f, 0.46f, 0.11f), Limb),
        new(RightFoot, new Vector3(0f, -0.04f, 0.06f), new Vector3(0.1f, 0.08f, 0.24f), Boot),
    };

    /// <summary>The bones under a new root object (not live: spawn it, or use it as a template).</summary>
    public static SceneObject CreateHierarchy(string name = "Figure")
    {
        var root = new SceneObject(name);
        var hips = Bone("Hips", root, new Vector3(0f, StandHeight, 0f));
        var spine = Bone("Spine", hips, new Vector3(0f, 0.08f, 0f));
        Bone("Head", spine, new Vector3(0f, 0.52f, 0f));
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Bone(side + "UpperArm", spine, new Vector3(0.23f * x, 0.46f, 0f));
            Bone(side + "LowerArm", upperArm, new Vector3(0f, -0.29f, 0f));
            var upperLeg = Bone(side + "UpperLeg", hips, new Vector3(HipHalfWidth * x, 0f, 0f));
            var lowerLeg = Bone(side + "LowerLeg", upperLeg, new Vector3(0f, -Thigh, 0f));
            Bone(side + "Foot", lowerLeg, new Vector3(0f, -Shin, 0f));
        }

        return root;
    }

    /// <summary>
    /// Hangs a drawn box for every <see cref="Parts"/> entry under its bone. The boxes are children
    /// named "&lt;bone&gt;Box", so clips, which address bones by name, never touch them.
    /// </summary>
    public static void AddVisuals(SceneObject root)
    {
        foreach (var part in Parts)
        {
            var bone = root;
            foreach (var name in part.Path.Split('/'))
            {
                bone = bone.Children.First(c => c.Name == name);
            }

            var box = new SceneObject(bone.Name + "Box");
            box.SetParent(bone, keepWorldPose: false);
            box.Transform.LocalPosition = part.Center;
            box.Transform.LocalScale = part.Size;
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.shape = PrimitiveShape.Cube;
            renderer.color = part.Color;
        }
    }

    /// <summary>A figure with an animator playing <see cref="CreateController"/> (not live).</summary>
    public static SceneObject CreateTemplate(FigureClips clips, string name = "Figure")
    {
        var root = CreateHierarchy(name);
        root.AddComponent<Animator>().controller = CreateController(clips);
        return root;
    }

    /// <summary>
    /// Locomotion blends idle and walk by "Forward" (0..1) and drives "WalkSpeed" from the clips;
    /// the "Kick" trigger kicks and returns; the "Dead" trigger falls from any state and stays down.
    /// </summary>
    public static AnimatorController CreateController(FigureClips clips)
    {
        var c = new AnimatorController { name = "PrimitiveFigure", defaultState = "Locomotion" }
            .AddFloat(ForwardParameter)
            .AddFloat(WalkSpeedParameter)
            .AddTrigger(KickTrigger)
            .AddTrigger(DeadTrigger);
        var locomotion = c.AddState("Locomotion", null);
        locomotion.blendTree = new BlendTree { parameter = ForwardParameter }.Add(0f, clips.Idle).Add(1f, clips.Walk);
        c.AddState("Kick", clips.Kick, loop: false);
        c.AddState("Fall", clips.Fall, loop: false);
        c.AddTransition("Locomotion", "Kick", 0.12f).When(AnimatorConditionMode.Trigger, KickTrigger);
        var back = c.AddTransition("Kick", "Locomotion", 0.15f);
        back.hasExitTime = true;
        back.exitTime = 0.9f;
        c.AddAnyStateTransition("Fall", 0.1f).When(AnimatorConditionMode.Trigger, DeadTrigger);
        return c;
    }

    /// <summary>The four clips for a walk of <paramref name="walkSpeed"/> units per second (stride fixed, cadence follows).</summary>
    public static FigureClips CreateClips(float walkSpeed = 1.1f)
    {
        walkSpeed = Math.Clamp(walkSpeed, 0.2f, 4f);
        var cycle = StanceSweep / (StanceFraction * walkSpeed);
        return new FigureClips(CreateIdle(), CreateWalk(walkSpeed, cycle), CreateKick(), CreateFall(), walkSpeed, cycle);
    }

    private static SceneObject Bone(string name, SceneObject parent, Vector3 position)
    {
        var bone = new SceneObject(name);
        bone.SetParent(parent, keepWorldPose: false);
        bone.Transform.LocalPosition = position;
        return bone;
    }

    private static AnimationClip CreateIdle()
    {
        const float length = 2.4f;
        const int samples = 24;
        var b = new ClipBuilder("idle", length, loop: true);
        for (var i = 0; i <= samples; i++)
        {
            var t = length * i / samples;
            var breath = MathF.Sin(2f * MathF.PI * i / samples);
            var hipsY = StandHeight + (0.004f * breath);
            b.Position(Hips, t, new Vector3(0f, hipsY, 0f));
            b.Rotation(Hips, t, Vector3.Zero);
            b.Pitch(Spine, t, 1.5f * breath);
            b.Pitch(Head, t, -1.5f * breath);
            b.Pitch(LeftUpperArm, t, 2f + (1.5f * breath));
            b.Pitch(RightUpperArm, t, 2f + (1.5f * breath));
            b.Pitch(LeftLowerArm, t, -12f);
            b.Pitch(RightLowerArm, t, -12f);
            PlantedLeg(b, t, LeftUpperLeg, LeftLowerLeg, LeftFoot, 0.03f, AnkleHeight, hipsY, 0f, 0f);
            PlantedLeg(b, t, RightUpperLeg, RightLowerLeg, RightFoot, -0.03f, AnkleHeight, hipsY, 0f, 0f);
        }

        b.Parameter(WalkSpeedParameter, 0f);
        return b.Clip;
    }

    private static AnimationClip CreateWalk(float speed, float cycle)
    {
        const int samples = 40;
        var b = new ClipBuilder("walk", cycle, loop: true);
        var half = StanceSweep / 2f;
        for (var i = 0; i <= samples; i++)
        {
            var phase = (float)i / samples;
            var t = cycle * phase;

            // The hips are highest over a straight standing leg and lowest when both feet are down.
            var hipsY = 0.955f + (0.025f * MathF.Cos(4f * MathF.PI * (phase - 0.3f)));
            b.Position(Hips, t, new Vector3(0f, hipsY, 0f));
            b.Rotation(Hips, t, Vector3.Zero);

            var swing = MathF.Cos(2f * MathF.PI * phase);
            b.Rotation(Spine, t, new Vector3(4f, -5f * swing, 0f));
            b.Rotation(Head, t, new Vector3(-4f, 5f * swing, 0f));
            b.Pitch(LeftUpperArm, t, 3f + (18f * swing));
            b.Pitch(RightUpperArm, t, 3f - (18f * swing));
            b.Pitch(LeftLowerArm, t, -18f - (12f * (1f - swing) / 2f));
            b.Pitch(RightLowerArm, t, -18f - (12f * (1f + swing) / 2f));

            WalkLeg(b, t, LeftUpperLeg, LeftLowerLeg, LeftFoot, phase, half, hipsY);
            WalkLeg(b, t, RightUpperLeg, RightLowerLeg, RightFoot, Mathx.Repeat(phase - 0.5f, 1f), half, hipsY);
        }

        var clip = b.Clip;
        clip.rootPosition = new Curve<Vector3>(CurveInterpolation.Linear, new CurveKey<Vector3>(0f, Vector3.Zero), new CurveKey<Vector3>(cycle, new Vector3(0f, 0f, speed * cycle)));
        b.Parameter(WalkSpeedParameter, speed);
        clip.AddEvent(0f, "LeftFoot").AddEvent(cycle * 0.5f, "RightFoot");
        return clip;
    }

    /// <summary>A foot slides back under the hips at the walk speed while down, then swings forward in an arc.</summary>
    private static void WalkLeg(ClipBuilder b, float t, string upper, string lower, string foot, float phase, float half, float hipsY)
    {
        float z, y, footPitch;
        if (phase < StanceFraction)
        {
            z = half - (2f * half * phase / StanceFraction);
            y = AnkleHeight;
            footPitch = 0f;
        }
        else
        {
            var s = (phase - StanceFraction) / (1f - StanceFraction);
            z = -half + (2f * half * (0.5f - (0.5f * MathF.Cos(MathF.PI * s))));
            y = AnkleHeight + (SwingLift * MathF.Sin(MathF.PI * s));

            // Toes trail after lifting off and come up before the heel lands.
            footPitch = 15f * MathF.Sin(2f * MathF.PI * s);
        }

        PlantedLeg(b, t, upper, lower, foot, z, y, hipsY, 0f, footPitch);
    }

    /// <summary>Solves a leg so its ankle sits at (z, y) of the root while the hips are at hipsY and pitched by hipsPitch.</summary>
    private static void PlantedLeg(ClipBuilder b, float t, string upper, string lower, string foot, float z, float y, float hipsY, float hipsZ, float footWorldPitch, float hipsPitch = 0f)
    {
        var (thigh, knee) = SolveInHips(z - hipsZ, y - hipsY, hipsPitch);
        b.Pitch(upper, t, thigh);
        b.Pitch(lower, t, knee);
        b.Pitch(foot, t, footWorldPitch - hipsPitch - thigh - knee);
    }

    private static (float Thigh, float Knee) SolveInHips(float dz, float dy, float hipsPitch)
    {
        // Into the hips' axes: undo their pitch about X.
        var a = -hipsPitch * Mathx.Deg2Rad;
        var ly = (dy * MathF.Cos(a)) - (dz * MathF.Sin(a));
        var lz = (dy * MathF.Sin(a)) + (dz * MathF.Cos(a));
        return LegSolver.Solve(Thigh, Shin, lz, -ly);
    }

    private static AnimationClip CreateKick()
    {
        const float length = 0.9f;
        const int samples = 30;
        var keys = new[] { 0f, 0.2f, KickImpactTime, 0.55f, length };
        var hipsY = Design(keys, StandHeight, 0.96f, 0.97f, 0.96f, StandHeight);
        var hipsZ = Design(keys, 0f, 0f, -0.04f, -0.02f, 0f);
        var spine = Design(keys, 0f, 6f, -14f, -8f, 0f);
        var thighOffset = Design(keys, 0f, 20f, -90f, -62f, 0f);
        var kneeOffset = Design(keys, 0f, 60f, -10f, 25f, 0f);
        var footOffset = Design(keys, 0f, 15f, 35f, 20f, 0f);
        var leftArm = Design(keys, 3f, -15f, -45f, -30f, 3f);
        var rightArm = Design(keys, 3f, 15f, 30f, 20f, 3f);
        var leftElbow = Design(keys, -12f, -30f, -40f, -35f, -12f);
        var rightElbow = Design(keys, -12f, -30f, -25f, -25f, -12f);

        var b = new ClipBuilder("kick", length, loop: false);
        for (var i = 0; i <= samples; i++)
        {
            var t = length * i / samples;
            var hy = hipsY.Evaluate(t);
            var hz = hipsZ.Evaluate(t);
            b.Position(Hips, t, new Vector3(0f, hy, hz));
            b.Rotation(Hips, t, Vector3.Zero);
            b.Pitch(Spine, t, spine.Evaluate(t));
            b.Pitch(Head, t, -0.5f * spine.Evaluate(t));
            b.Pitch(LeftUpperArm, t, leftArm.Evaluate(t));
            b.Pitch(RightUpperArm, t, rightArm.Evaluate(t));
            b.Pitch(LeftLowerArm, t, leftElbow.Evaluate(t));
            b.Pitch(RightLowerArm, t, rightElbow.Evaluate(t));
            PlantedLeg(b, t, LeftUpperLeg, LeftLowerLeg, LeftFoot, 0f, AnkleHeight, hy, hz, 0f);

            // The kicking leg is the standing pose plus the kick, so it starts and ends on the ground.
            var (thigh, knee) = SolveInHips(0f - hz, AnkleHeight - hy, 0f);
            thigh += thighOffset.Evaluate(t);
            knee = MathF.Max(0f, knee + kneeOffset.Evaluate(t));
            b.Pitch(RightUpperLeg, t, thigh);
            b.Pitch(RightLowerLeg, t, knee);
            b.Pitch(RightFoot, t, footOffset.Evaluate(t) - thigh - knee);
        }

        b.Clip.AddEvent(KickImpactTime, "KickHit");
        return b.Clip;
    }

    private static AnimationClip CreateFall()
    {
        const float length = 1.4f;
        const int samples = 42;
        var keys = new[] { 0f, 0.35f, 0.7f, 1.0f, length };
        var hipsY = Design(keys, StandHeight, 0.7f, 0.4f, 0.17f, 0.14f);
        var hipsZ = Design(keys, 0f, -0.1f, -0.32f, -0.52f, -0.6f);
        var hipsPitch = Design(keys, 0f, -12f, -40f, -78f, -90f);
        var spine = Design(keys, 0f, -8f, -10f, -4f, 0f);
        var arm = Design(keys, 2f, -45f, -70f, -50f, -15f);
        var elbow = Design(keys, -12f, -25f, -30f, -25f, -15f);
        var head = Design(keys, 0f, 12f, 20f, 12f, 0f);

        var b = new ClipBuilder("fall", length, loop: false);
        for (var i = 0; i <= samples; i++)
        {
            var t = length * i / samples;
            var hy = hipsY.Evaluate(t);
            var hz = hipsZ.Evaluate(t);
            var hp = hipsPitch.Evaluate(t);

            // The feet stay flat on the ground until the back lands, then slide out as the legs lie down.
            // Eased without overshoot, so the toes never dig in.
            var s = Math.Clamp((t - 1.0f) / (length - 1.0f), 0f, 1f);
            s = s * s * (3f - (2f * s));
            var footZ = 0.28f * s;
            var footY = AnkleHeight + ((0.14f - AnkleHeight) * s);
            var footPitch = -90f * s;
            b.Position(Hips, t, new Vector3(0f, hy, hz));
            b.Pitch(Hips, t, hp);
            b.Pitch(Spine, t, spine.Evaluate(t));
            b.Pitch(Head, t, head.Evaluate(t));
            b.Pitch(LeftUpperArm, t, arm.Evaluate(t));
            b.Pitch(RightUpperArm, t, arm.Evaluate(t));
            b.Pitch(LeftLowerArm, t, elbow.Evaluate(t));
            b.Pitch(RightLowerArm, t, elbow.Evaluate(t));
            PlantedLeg(b, t, LeftUpperLeg, LeftLowerLeg, LeftFoot, footZ + 0.03f, footY, hy, hz, footPitch, hp);
            PlantedLeg(b, t, RightUpperLeg, RightLowerLeg, RightFoot, footZ - 0.03f, footY, hy, hz, footPitch, hp);
        }

        return b.Clip;
    }

    /// <summary>A smooth curve through a few design values, sampled densely into the clip.</summary>
    private static Curve<float> Design(float[] times, params float[] values)
    {
        var curve = new Curve<float> { interpolation = CurveInterpolation.Smooth };
        for (var i = 0; i < times.Length; i++)
        {
            curve.keys.Add(new CurveKey<float>(times[i], values[i]));
        }

        return curve;
    }
}
