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

    /// <summary>Height of the shoulder joints above the spine bone, in the figure's units.</summary>
    public const float ShoulderHeight = 0.46f;

    private const float Leg = 0.46f;
    private const float StandHeight = 0.99f;
    private const float AnkleHeight = PrimitiveFigure.AnkleHeight;

    /// <summary>The robot's speed in units per second at full forward.</summary>
    public static float WalkSpeed => FigureWalkSpeed * Scale;

    /// <summary>
    /// The parts that hang on the chest and lean with it in aim mode: everything on the spine above
    /// the waist except the neck, which stays with the head.
    /// </summary>
    public static readonly IReadOnlyList<string> ChestParts = new[]
    {
        "Chest", "ChestTop", "ChestBevelFront", "ChestBevelBack", "ChestPlate", "ChestLine", "Backpack", "BackStripe", "Thruster", "ThrusterGlow",
    };

    /// <summary>The model's colours: armour, joints, the accent and the dark trim.</summary>
    public static (Color Armour, Color Joint, Color Accent, Color Dark) Colours(GameVariant variant) => variant == GameVariant.VLM
        ? (Color.FromHex("#4a78a8"), Color.FromHex("#2f4660"), Color.FromHex("#f28c28"), Color.FromHex("#1c2632"))
        : (Color.FromHex("#878d96"), Color.FromHex("#565a62"), Color.FromHex("#ffd21f"), Color.FromHex("#24252a"));

    /// <summary>
    /// The model: child 0 of the player. Steel blue with orange (VLM) or graphite with yellow (QRX).
    /// Every limb hangs from a joint ball at its bone's pivot, reaching into the part above it, so the
    /// pieces stay joined whatever angle the clips give the joint; the chest is wider than the waist,
    /// the head carries a glowing visor, and chamfered edges and dark seams catch the light.
    /// </summary>
    public static SceneObject Create(GameVariant variant)
    {
        var (armour, joint, accent, dark) = Colours(variant);
        var bevel = Color.Lerp(armour, Color.White, 0.22f);
        var visor = Rig.VehicleModels.Glow(variant, "RobotVisor", accent, 0.85f);
        var root = PrimitiveFigure.CreateHierarchy(ModelName);
        root.Transform.LocalScale = new Vector3(Scale);

        var hips = PrimitiveFigure.Hips;
        Part(root, hips, "Pelvis", PrimitiveShape.Cube, new(0f, 0f, 0f), new(0.32f, 0.15f, 0.22f), joint);
        Part(root, hips, "Belt", PrimitiveShape.Cube, new(0f, 0.05f, 0f), new(0.325f, 0.03f, 0.225f), dark, shadow: false);
        Part(root, hips, "Buckle", PrimitiveShape.Cube, new(0f, -0.01f, 0.11f), new(0.1f, 0.08f, 0.03f), accent, shadow: false);

        var spine = PrimitiveFigure.Spine;
        Part(root, spine, "Waist", PrimitiveShape.Cube, new(0f, 0.04f, 0f), new(0.24f, 0.16f, 0.18f), dark);
        Part(root, spine, "Abdomen", PrimitiveShape.Cube, new(0f, 0.16f, 0f), new(0.3f, 0.13f, 0.22f), joint);
        Part(root, spine, "Chest", PrimitiveShape.Cube, new(0f, 0.33f, 0f), new(0.44f, 0.26f, 0.3f), armour);
        Part(root, spine, "ChestTop", PrimitiveShape.Cube, new(0f, 0.48f, 0f), new(0.34f, 0.06f, 0.22f), armour);
        Part(root, spine, "ChestBevelFront", PrimitiveShape.Cube, new(0f, 0.455f, 0.12f), new(0.42f, 0.07f, 0.07f), bevel, euler: new(45f, 0f, 0f), shadow: false);
        Part(root, spine, "ChestBevelBack", PrimitiveShape.Cube, new(0f, 0.455f, -0.12f), new(0.42f, 0.07f, 0.07f), bevel, euler: new(-45f, 0f, 0f), shadow: false);
        Part(root, spine, "ChestPlate", PrimitiveShape.Cube, new(0f, 0.35f, 0.155f), new(0.26f, 0.12f, 0.03f), accent, shadow: false);
        Part(root, spine, "ChestLine", PrimitiveShape.Cube, new(0f, 0.255f, 0f), new(0.445f, 0.014f, 0.305f), dark, shadow: false);
        Part(root, spine, "Backpack", PrimitiveShape.Cube, new(0f, 0.35f, -0.19f), new(0.3f, 0.24f, 0.1f), joint);
        foreach (var x in new[] { -1f, 1f })
        {
            Part(root, spine, "BackStripe", PrimitiveShape.Cube, new(x * 0.09f, 0.37f, -0.242f), new(0.04f, 0.18f, 0.01f), accent, material: visor, shadow: false);
            Part(root, spine, "Thruster", PrimitiveShape.Cylinder, new(x * 0.08f, 0.2f, -0.2f), new(0.09f, 0.06f, 0.09f), dark);
            Part(root, spine, "ThrusterGlow", PrimitiveShape.Cylinder, new(x * 0.08f, 0.138f, -0.2f), new(0.06f, 0.005f, 0.06f), accent, material: visor, shadow: false);
        }

        Part(root, spine, "Neck", PrimitiveShape.Cylinder, new(0f, 0.53f, 0f), new(0.11f, 0.05f, 0.11f), joint);

        var head = PrimitiveFigure.Head;
        Part(root, head, "Helmet", PrimitiveShape.Cube, new(0f, 0.12f, 0f), new(0.22f, 0.19f, 0.23f), armour);
        Part(root, head, "HelmetTop", PrimitiveShape.Cube, new(0f, 0.225f, -0.01f), new(0.18f, 0.05f, 0.2f), bevel, shadow: false);
        Part(root, head, "Crest", PrimitiveShape.Cube, new(0f, 0.245f, 0f), new(0.035f, 0.06f, 0.22f), accent, shadow: false);
        Part(root, head, "Visor", PrimitiveShape.Cube, new(0f, 0.135f, 0.115f), new(0.2f, 0.055f, 0.03f), accent, material: visor, shadow: false);
        Part(root, head, "Faceplate", PrimitiveShape.Cube, new(0f, 0.06f, 0.11f), new(0.15f, 0.07f, 0.03f), dark, shadow: false);
        Part(root, head, "Ears", PrimitiveShape.Cylinder, new(0f, 0.12f, 0f), new(0.08f, 0.125f, 0.08f), joint, euler: new(0f, 0f, 90f), shadow: false);

        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = "Hips/Spine/" + side + "UpperArm";
            var lowerArm = upperArm + "/" + side + "LowerArm";
            var upperLeg = "Hips/" + side + "UpperLeg";
            var lowerLeg = upperLeg + "/" + side + "LowerLeg";
            var foot = lowerLeg + "/" + side + "Foot";

            Part(root, upperArm, "ShoulderJoint", PrimitiveShape.Sphere, Vector3.Zero, new(0.15f), joint);
            Part(root, upperArm, "Pad", PrimitiveShape.Cube, new(x * 0.025f, 0.03f, 0f), new(0.19f, 0.13f, 0.23f), accent);
            Part(root, upperArm, "PadTrim", PrimitiveShape.Cube, new(x * 0.025f, -0.03f, 0f), new(0.195f, 0.018f, 0.235f), dark, shadow: false);
            Part(root, upperArm, "Arm", PrimitiveShape.Cube, new(0f, -0.16f, 0f), new(0.11f, 0.24f, 0.11f), armour);
            Part(root, lowerArm, "ElbowJoint", PrimitiveShape.Sphere, Vector3.Zero, new(0.12f), joint);
            Part(root, lowerArm, "Forearm", PrimitiveShape.Cube, new(0f, -0.13f, 0f), new(0.13f, 0.2f, 0.14f), armour);
            Part(root, lowerArm, "Cuff", PrimitiveShape.Cube, new(0f, -0.08f, 0f), new(0.135f, 0.03f, 0.145f), accent, shadow: false);
            Part(root, lowerArm, "Fist", PrimitiveShape.Cube, new(0f, -0.28f, 0f), new(0.12f, 0.1f, 0.12f), dark);

            Part(root, upperLeg, "HipJoint", PrimitiveShape.Sphere, Vector3.Zero, new(0.15f), joint);
            Part(root, upperLeg, "Thigh", PrimitiveShape.Cube, new(0f, -0.22f, 0f), new(0.16f, 0.36f, 0.17f), armour);
            Part(root, upperLeg, "ThighLine", PrimitiveShape.Cube, new(0f, -0.14f, 0f), new(0.165f, 0.014f, 0.175f), dark, shadow: false);
            Part(root, lowerLeg, "KneeJoint", PrimitiveShape.Sphere, Vector3.Zero, new(0.14f), joint);
            Part(root, lowerLeg, "KneePad", PrimitiveShape.Cube, new(0f, 0f, 0.075f), new(0.11f, 0.11f, 0.05f), accent, shadow: false);
            Part(root, lowerLeg, "Shin", PrimitiveShape.Cube, new(0f, -0.225f, 0f), new(0.15f, 0.39f, 0.17f), armour);
            Part(root, lowerLeg, "ShinGuard", PrimitiveShape.Cube, new(0f, -0.2f, 0.088f), new(0.11f, 0.26f, 0.02f), joint, shadow: false);
            Part(root, foot, "AnkleJoint", PrimitiveShape.Sphere, Vector3.Zero, new(0.11f), joint);
            Part(root, foot, "Boot", PrimitiveShape.Cube, new(0f, -0.035f, 0.05f), new(0.17f, 0.09f, 0.3f), dark);
            Part(root, foot, "ToeCap", PrimitiveShape.Cube, new(0f, -0.045f, 0.185f), new(0.175f, 0.06f, 0.04f), accent, shadow: false);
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

    private static void Part(SceneObject root, string bonePath, string name, PrimitiveShape shape, Vector3 centre, Vector3 size, Color color, Vector3 euler = default, Material? material = null, bool shadow = true)
    {
        var bone = root;
        foreach (var step in bonePath.Split('/'))
        {
            bone = bone.Children.First(c => c.Name == step);
        }

        var box = new SceneObject(name);
        box.SetParent(bone, keepWorldPose: false);
        box.Transform.LocalPosition = centre;
        if (euler != Vector3.Zero)
        {
            box.Transform.LocalRotation = Rotation.Euler(euler);
        }

        box.Transform.LocalScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        renderer.material = material;
        renderer.castsShadow = shadow;
    }
}
