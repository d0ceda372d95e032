using System.Numerics;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// The walking robot's model and its animator controller. The bones are the primitive figure's,
/// scaled to a robot about four units tall, so the figure's solved walk keeps both feet planted; the
/// robot's own armour hangs on those bones. The controller lives on the player's root, so its clips
/// address the bones through the model child.
/// </summary>
public static class RobotModel
{
    public const string ModelName = "Robot";

    /// <summary>The figure is about 1.8 units tall; the robot about 4.</summary>
    public const float Scale = 2.2f;

    /// <summary>Walk speed of the figure's clip before scaling; the robot walks <see cref="Scale"/> times as fast.</summary>
    public const float FigureWalkSpeed = 1.8f;

    public const string LocomotionState = "Locomotion";
    public const string TurnState = "TurnOnTheSpot";

    private const float Leg = 0.46f;
    private const float StandHeight = 0.99f;
    private const float AnkleHeight = PrimitiveFigure.AnkleHeight;

    /// <summary>The robot's speed in units per second at full forward.</summary>
    public static float WalkSpeed => FigureWalkSpeed * Scale;

    /// <summary>The model: child 0 of the player. Steel blue with orange (VLM) or graphite with yellow (QRX).</summary>
    public static SceneObject Create(GameVariant variant)
    {
        var (armour, joint, accent, dark) = variant == GameVariant.VLM
            ? (Color.FromHex("#4a78a8"), Color.FromHex("#34506e"), Color.FromHex("#f28c28"), Color.FromHex("#1f2a36"))
            : (Color.FromHex("#a3a9b2"), Color.FromHex("#737982"), Color.FromHex("#ffd21f"), Color.FromHex("#3a3d44"));
        var root = PrimitiveFigure.CreateHierarchy(ModelName);
        root.Transform.LocalScale = new Vector3(Scale);

        Part(root, PrimitiveFigure.Hips, "Pelvis", new(0f, 0.01f, 0f), new(0.36f, 0.17f, 0.24f), joint);
        Part(root, PrimitiveFigure.Spine, "Chest", new(0f, 0.3f, 0f), new(0.38f, 0.4f, 0.28f), armour);
        Part(root, PrimitiveFigure.Spine, "Waist", new(0f, 0.06f, 0f), new(0.26f, 0.14f, 0.2f), dark);
        Part(root, PrimitiveFigure.Spine, "ChestPlate", new(0f, 0.33f, 0.145f), new(0.24f, 0.16f, 0.03f), accent);
        Part(root, PrimitiveFigure.Head, "Helmet", new(0f, 0.12f, 0f), new(0.24f, 0.22f, 0.25f), armour);
        Part(root, PrimitiveFigure.Head, "Visor", new(0f, 0.14f, 0.125f), new(0.2f, 0.06f, 0.03f), accent);
        foreach (var (upperArm, lowerArm, upperLeg, lowerLeg, foot) in new[]
        {
            (PrimitiveFigure.LeftUpperArm, PrimitiveFigure.LeftLowerArm, PrimitiveFigure.LeftUpperLeg, PrimitiveFigure.LeftLowerLeg, PrimitiveFigure.LeftFoot),
            (PrimitiveFigure.RightUpperArm, PrimitiveFigure.RightLowerArm, PrimitiveFigure.RightUpperLeg, PrimitiveFigure.RightLowerLeg, PrimitiveFigure.RightFoot),
        })
        {
            Part(root, upperArm, "Pad", new(0f, 0.01f, 0f), new(0.17f, 0.12f, 0.2f), accent);
            Part(root, upperArm, "Arm", new(0f, -0.15f, 0f), new(0.1f, 0.28f, 0.1f), joint);
            Part(root, lowerArm, "Fist", new(0f, -0.17f, 0f), new(0.12f, 0.3f, 0.12f), armour);
            Part(root, upperLeg, "Thigh", new(0f, -0.22f, 0f), new(0.15f, 0.44f, 0.16f), armour);
            Part(root, lowerLeg, "Shin", new(0f, -0.22f, 0.01f), new(0.14f, 0.44f, 0.16f), joint);
            Part(root, foot, "Boot", new(0f, -0.04f, 0.05f), new(0.15f, 0.08f, 0.28f), dark);
        }

        return root;
    }

    /// <summary>
    /// Idle and walk blended by "Forward"; a step on the spot while "Turn" is large and "Forward"
    /// small, so turning in place is stepped rather than spun on still feet.
    /// </summary>
    public static AnimatorController CreateController()
    {
        var figure = PrimitiveFigure.CreateClips(FigureWalkSpeed);
        var idle = UnderModel(figure.Idle);
        var walk = UnderModel(figure.Walk);
        var turn = UnderModel(CreateTurnStep());

        var c = new AnimatorController { name = "Robot", defaultState = LocomotionState }
            .AddFloat("Forward")
            .AddFloat("Turn")
            .AddFloat(PrimitiveFigure.WalkSpeedParameter);
        c.AddState(LocomotionState, null).blendTree = new BlendTree { parameter = "Forward" }.Add(0f, idle).Add(1f, walk);
        c.AddState(TurnState, turn);
        c.AddTransition(LocomotionState, TurnState, 0.15f)
            .When(AnimatorConditionMode.Less, "Forward", 0.2f)
            .When(AnimatorConditionMode.Greater, "Turn", 0.4f);
        c.AddTransition(LocomotionState, TurnState, 0.15f)
            .When(AnimatorConditionMode.Less, "Forward", 0.2f)
            .When(AnimatorConditionMode.Less, "Turn", -0.4f);
        c.AddTransition(TurnState, LocomotionState, 0.2f).When(AnimatorConditionMode.Greater, "Forward", 0.3f);
        c.AddTransition(TurnState, LocomotionState, 0.25f)
            .When(AnimatorConditionMode.Less, "Turn", 0.2f)
            .When(AnimatorConditionMode.Greater, "Turn", -0.2f);
        return c;
    }

    /// <summary>
    /// Feet lift in turn and come down where they were, with the knee bent twice the thigh's angle so
    /// the foot rises straight up under the hip (thigh and shin are the same length).
    /// </summary>
    private static AnimationClip CreateTurnStep()
    {
        const float length = 0.8f;
        const int samples = 32;
        var clip = new AnimationClip { name = "turnStep", length = length, loop = true };
        for (var i = 0; i <= samples; i++)
        {
            var phase = (float)i / samples;
            var t = length * phase;
            var hipsY = StandHeight - 0.02f - (0.01f * MathF.Cos(4f * MathF.PI * phase));
            Key(clip, PrimitiveFigure.Hips, t, position: new Vector3(0f, hipsY, 0f), rotation: Vector3.Zero);
            var sway = MathF.Sin(2f * MathF.PI * phase);
            Key(clip, PrimitiveFigure.Spine, t, rotation: new Vector3(3f, 0f, 2f * sway));
            Key(clip, PrimitiveFigure.LeftUpperArm, t, rotation: new Vector3(4f + (6f * sway), 0f, 0f));
            Key(clip, PrimitiveFigure.RightUpperArm, t, rotation: new Vector3(4f - (6f * sway), 0f, 0f));
            Key(clip, PrimitiveFigure.LeftLowerArm, t, rotation: new Vector3(-18f, 0f, 0f));
            Key(clip, PrimitiveFigure.RightLowerArm, t, rotation: new Vector3(-18f, 0f, 0f));
            var leftLift = phase < 0.5f ? 0.1f * MathF.Sin(2f * MathF.PI * phase) : 0f;
            var rightLift = phase >= 0.5f ? 0.1f * MathF.Sin(2f * MathF.PI * (phase - 0.5f)) : 0f;
            StepLeg(clip, t, PrimitiveFigure.LeftUpperLeg, PrimitiveFigure.LeftLowerLeg, PrimitiveFigure.LeftFoot, hipsY, leftLift);
            StepLeg(clip, t, PrimitiveFigure.RightUpperLeg, PrimitiveFigure.RightLowerLeg, PrimitiveFigure.RightFoot, hipsY, rightLift);
        }

        clip.AddEvent(0.2f, "LeftFoot").AddEvent(0.6f, "RightFoot");
        return clip;
    }

    private static void StepLeg(AnimationClip clip, float t, string upper, string lower, string foot, float hipsY, float lift)
    {
        var drop = hipsY - AnkleHeight - lift;
        var angle = MathF.Acos(Math.Clamp(drop / (2f * Leg), -1f, 1f)) * Mathx.Rad2Deg;
        Key(clip, upper, t, rotation: new Vector3(-angle, 0f, 0f));
        Key(clip, lower, t, rotation: new Vector3(2f * angle, 0f, 0f));
        Key(clip, foot, t, rotation: new Vector3(-angle, 0f, 0f));
    }

    private static void Key(AnimationClip clip, string path, float t, Vector3? position = null, Vector3? rotation = null)
    {
        var curve = clip.Child(path);
        if (position is { } p)
        {
            (curve.position ??= new Curve<Vector3>()).keys.Add(new CurveKey<Vector3>(t, p));
        }

        if (rotation is { } r)
        {
            (curve.rotation ??= new Curve<Vector3>()).keys.Add(new CurveKey<Vector3>(t, r));
        }
    }

    /// <summary>The same clip with its bones addressed through the model child and its root motion scaled with the model.</summary>
    private static AnimationClip UnderModel(AnimationClip clip)
    {
        var copy = new AnimationClip
        {
            name = clip.name,
            length = clip.length,
            loop = clip.loop,
            parameterCurves = clip.parameterCurves,
            events = clip.events,
        };
        foreach (var c in clip.curves)
        {
            copy.curves.Add(new TransformCurve { path = ModelName + "/" + c.path, position = c.position, rotation = c.rotation, scale = c.scale });
        }

        if (clip.rootPosition is { } root)
        {
            var scaled = new Curve<Vector3> { interpolation = root.interpolation };
            foreach (var key in root.keys)
            {
                scaled.keys.Add(key with { value = key.value * Scale });
            }

            copy.rootPosition = scaled;
        }

        return copy;
    }

    private static void Part(SceneObject root, string bonePath, string name, Vector3 centre, Vector3 size, Color color)
    {
        var bone = root;
        foreach (var step in bonePath.Split('/'))
        {
            bone = bone.Children.First(c => c.Name == step);
        }

        var box = new SceneObject(name);
        box.SetParent(bone, keepWorldPose: false);
        box.Transform.LocalPosition = centre;
        box.Transform.LocalScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveShape.Cube;
        renderer.color = color;
        renderer.castsShadow = true;
    }
}
