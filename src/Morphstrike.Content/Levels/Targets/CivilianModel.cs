/*
 * Builds civilians and the animator controller they share. The constructor fetches the sounds and
 * makes the controller once; each Create call then dresses a fresh skeleton through Figure and
 * Dress, puts it in the scene and adds animator, physics, sound, navigation and behaviour. The
 * navigation agent moves the body while the clips only pose it, and the two meet in the "Speed"
 * parameter, which drives both blend trees. Clips come from PrimitiveFigure and are edited in
 * place, by bone path, so the bone names used here must match that skeleton.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// Velmora's people, on the primitive figure's skeleton (about 1.8 units tall): shirt, trousers or a
/// skirt, shoes, hair and sometimes a sun hat, in a few colour sets so a crowd is not one person
/// cloned. They stroll at <see cref="WalkSpeed"/>, well below the flee speed, so a fleeing civilian is
/// plainly faster; the walk and run clips call "LeftFoot" and "RightFoot" at each footfall, and the
/// death clip falls onto the back. One capsule is their only collider, on the targets' layer.
/// </summary>
public sealed class CivilianModel
{
    /// <summary>
    /// The agent's speed, the stroll clip and the upper threshold of the walk blend all take this
    /// value. Changing it here keeps them in step; changing just one of them would make the feet
    /// slide.
    /// </summary>
    public const float WalkSpeed = 0.5f;
    /// <summary>
    /// The agent is given this name as its speed parameter and both blend trees read it, so it has
    /// to be the same string in both places.
    /// </summary>
    public const string SpeedParameter = "Speed";
    public const string WalkState = "Walk";
    public const string RunState = "Run";
    public const string DeadState = "Dead";

    /// <summary>
    /// The collider's centre is set at half the height, so the capsule runs from the feet at 0 up
    /// to 1.8.
    /// </summary>
    public static readonly (float Radius, float Height) Capsule = (0.3f, 1.8f);

    /// <summary>
    /// Arguments run skin, shirt, trousers, hair, shoes. With a skirt, the trousers colour paints
    /// the skirt instead. Adding or removing an entry changes which outfit a given look number
    /// lands on, because Figure wraps by the array's length.
    /// </summary>
    private static readonly Outfit[] Outfits =
    {
        new(Color.FromHex("#e0b08a"), Color.FromHex("#e05a47"), Color.FromHex("#2f4b7c"), Color.FromHex("#3b2a1e"), Color.FromHex("#2a2a2e"), Skirt: false, Hat: false),
        new(Color.FromHex("#8d5a3b"), Color.FromHex("#f2c94c"), Color.FromHex("#f4f1e8"), Color.FromHex("#1a1410"), Color.FromHex("#6b4a2f"), Skirt: false, Hat: true),
        new(Color.FromHex("#f0c8a0"), Color.FromHex("#3aa0a8"), Color.FromHex("#e8e2d4"), Color.FromHex("#c89b4a"), Color.FromHex("#b0563a"), Skirt: true, Hat: false),
        new(Color.FromHex("#c68a5c"), Color.FromHex("#ffffff"), Color.FromHex("#7a5230"), Color.FromHex("#2b1d14"), Color.FromHex("#1e1e22"), Skirt: false, Hat: false),
        new(Color.FromHex("#a86d46"), Color.FromHex("#6d4c9a"), Color.FromHex("#d8c8a8"), Color.FromHex("#121010"), Color.FromHex("#3a2a20"), Skirt: true, Hat: true),
        new(Color.FromHex("#e8bc98"), Color.FromHex("#ef8fb0"), Color.FromHex("#30303a"), Color.FromHex("#5a3a22"), Color.FromHex("#f4f1e8"), Skirt: false, Hat: false),
        new(Color.FromHex("#b27b55"), Color.FromHex("#2e8b57"), Color.FromHex("#3c3f46"), Color.FromHex("#2a1a12"), Color.FromHex("#2a2a2e"), Skirt: false, Hat: true),
    };

    private static readonly Color Straw = Color.FromHex("#e9d49a");

    private readonly SceneBuilder _builder;

    /// <summary>
    /// The sounds and the controller are made here once and then shared by each civilian this
    /// instance creates.
    /// </summary>
    public CivilianModel(SceneBuilder builder, AssetLibrary assets)
    {
        _builder = builder;
        Step = assets.Get<AudioClip>(AudioPresets.ShoeStep);
        Scream = assets.Get<AudioClip>(AudioPresets.Scream);
        Death = assets.Get<AudioClip>(AudioPresets.Death);
        Controller = CreateController();
    }

    /// <summary>
    /// One object serves all the civilians of this model, so a change to its states or transitions
    /// reaches every one of them.
    /// </summary>
    public AnimatorController Controller { get; }

    public AudioClip? Step { get; }

    public AudioClip? Scream { get; }

    public AudioClip? Death { get; }

    /// <summary>
    /// Looks from 0 up to one less than this give distinct entries; higher ones wrap round.
    /// </summary>
    public static int OutfitCount => Outfits.Length;

    /// <summary>A civilian at a pose under <paramref name="parent"/>, walking the loop of <paramref name="path"/> from <paramref name="startingPoint"/>.</summary>
    public VLM_CiviliansAI Create(SceneObject parent, string name, Vector3 position, float yaw, SceneObject path, int startingPoint, int look)
    {
        // The figure is built detached, then adopted under the parent at its position. The yaw
        // follows as a separate step because Adopt is given only a position.
        var root = Figure(name, look).Tagged(Tags.Civilian).OnLayer(LevelLayers.Ground);
        _builder.Adopt(root, position, parent);
        root.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        root.Add<Animator>(a =>
        {
            a.controller = Controller;
            // Root motion stays off since the navigation agent already moves the object; with both
            // at work they would compete for its position.
            a.applyRootMotion = false;
        });
        root.Add<CapsuleCollider>(c =>
        {
            c.radius = Capsule.Radius;
            c.height = Capsule.Height;
            c.center = new Vector3(0f, Capsule.Height / 2f, 0f);
        });
        root.Add<Rigidbody>(r =>
        {
            // Kinematic, so forces do not push the civilian about and the agent stays in charge of
            // its movement.
            r.isKinematic = true;
            r.freezeRotation = true;
            r.mass = 4f;
        });
        root.Add<AudioSource>(a =>
        {
            a.volume = 0.5f;
            a.spatial = true;
        });
        root.Add<NavigationAgent>(n =>
        {
            // The stroll is the starting pace. It equals the upper threshold of the walk blend, so
            // a civilian at full stroll shows the walk clip unmixed.
            n.speed = WalkSpeed;
            n.angularSpeed = 240f;
            n.arrivalRadius = 0.3f;
            n.radius = 0.35f;
            n.speedParameter = SpeedParameter;
        });
        return root.Add<VLM_CiviliansAI>(c =>
        {
            c.path = path;
            c.startingPoint = startingPoint;
            // Both feet share one sound; the footfall events in the clips decide when each is
            // called for.
            c.leftFootStep = Step;
            c.rightFootStep = Step;
            c.scream = Scream;
            c.death = Death;
        });
    }

    /// <summary>
    /// "Walk" blends standing and strolling by "Speed"; "isRun" switches to "Run", which blends a
    /// frightened stand (hands up, for the moment frozen after a hurt) with the run; "Dead" falls from
    /// anywhere and stays down.
    /// </summary>
    public static AnimatorController CreateController()
    {
        // Two sets are made because the helpers below edit clips in place: the calm idle and the
        // cower both start from an Idle clip, and raising the arms on a shared one would spoil the
        // calm stand too.
        var walking = PrimitiveFigure.CreateClips(WalkSpeed);
        var running = PrimitiveFigure.CreateClips(CiviliansAI.FleeSpeed);
        var idle = Named(walking.Idle, "CivilianIdle");
        var walk = Named(walking.Walk, "CivilianWalk");
        var run = Run(running.Walk);
        var cower = Cower(running.Idle);
        var dead = Named(walking.Fall, "CivilianDead");
        var c = new AnimatorController { name = "Civilian", defaultState = WalkState }
            .AddFloat(SpeedParameter)
            .AddFloat(PrimitiveFigure.WalkSpeedParameter)
            .AddBool(CiviliansAI.RunParameter)
            .AddTrigger(CiviliansAI.DeadTrigger);
        // The state has no clip of its own; the tree supplies the pose. At a Speed of 0.25,
        // halfway between 0 and 0.5, standing and walking weigh the same.
        c.AddState(WalkState, null).blendTree = new BlendTree { parameter = SpeedParameter }.Add(0f, idle).Add(WalkSpeed, walk);
        // Speed still counts while "isRun" is set: at 0 the civilian cowers on the spot, and as
        // the agent picks up pace the pose moves over to the run.
        c.AddState(RunState, null).blendTree = new BlendTree { parameter = SpeedParameter }.Add(0f, cower).Add(CiviliansAI.FleeSpeed, run);
        // It does not loop and no transition leads out of it, which is what keeps the body down.
        c.AddState(DeadState, dead, loop: false);
        // Fright blends in twice as fast as the return to calm, 0.15 against 0.3.
        c.AddTransition(WalkState, RunState, 0.15f).When(AnimatorConditionMode.True, CiviliansAI.RunParameter);
        c.AddTransition(RunState, WalkState, 0.3f).When(AnimatorConditionMode.False, CiviliansAI.RunParameter);
        // Starting from any state lets one transition cover a death while strolling, standing or
        // running.
        c.AddAnyStateTransition(DeadState, 0.1f).When(AnimatorConditionMode.Trigger, CiviliansAI.DeadTrigger);
        return c;
    }

    /// <summary>
    /// Changes the clip it is given and returns that same object, so callers may ignore the result,
    /// as Run does.
    /// </summary>
    private static AnimationClip Named(AnimationClip clip, string name)
    {
        clip.name = name;

        // The agent moves the civilian; the clips only pose it.
        clip.rootPosition = null;
        return clip;
    }

    /// <summary>The figure's walk at the flee speed, with the arms pumping bent and the body leaning into it.</summary>
    private static AnimationClip Run(AnimationClip clip)
    {
        Named(clip, "CivilianRun");
        var length = clip.length;
        // The arms are half a cycle apart. At time 0 the left is at -10 + 38 = 28 degrees and the
        // right at -10 - 38 = -48; half a cycle later they have swapped.
        Swing(clip, PrimitiveFigure.LeftUpperArm, length, 0f, 38f);
        Swing(clip, PrimitiveFigure.RightUpperArm, length, 0.5f, 38f);
        // Hold and Swing replace the bone's whole rotation curve, so nothing of the walk's own
        // movement remains on these bones. The legs are not touched and keep the walk's stride.
        Hold(clip, PrimitiveFigure.LeftLowerArm, length, new Vector3(-75f, 0f, 0f));
        Hold(clip, PrimitiveFigure.RightLowerArm, length, new Vector3(-75f, 0f, 0f));
        Hold(clip, PrimitiveFigure.Spine, length, new Vector3(10f, 0f, 0f));
        return clip;
    }

    /// <summary>Standing with the hands up by the head: the frightened moment after a hurt.</summary>
    private static AnimationClip Cower(AnimationClip clip)
    {
        clip.name = "CivilianCower";
        // Left and right use opposite z angles so that the raised arms mirror each other.
        Hold(clip, PrimitiveFigure.LeftUpperArm, clip.length, new Vector3(-150f, 0f, -20f));
        Hold(clip, PrimitiveFigure.RightUpperArm, clip.length, new Vector3(-150f, 0f, 20f));
        Hold(clip, PrimitiveFigure.LeftLowerArm, clip.length, new Vector3(-70f, 0f, 0f));
        Hold(clip, PrimitiveFigure.RightLowerArm, clip.length, new Vector3(-70f, 0f, 0f));
        Hold(clip, PrimitiveFigure.Spine, clip.length, new Vector3(-6f, 0f, 0f));
        return clip;
    }

    /// <summary>
    /// Two equal keys, at the start and the end, keep the bone at one angle for the whole clip.
    /// </summary>
    private static void Hold(AnimationClip clip, string path, float length, Vector3 euler) =>
        clip.Child(path).rotation = new Curve<Vector3>(CurveInterpolation.Linear, new CurveKey<Vector3>(0f, euler), new CurveKey<Vector3>(length, euler));

    /// <summary>An arm swinging forward and back once per cycle, <paramref name="phase"/> of a cycle late.</summary>
    private static void Swing(AnimationClip clip, string path, float length, float phase, float amplitude)
    {
        var curve = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        // Eight steps give nine keys, the last at the clip's full length. A cosine repeats after
        // one cycle, so the last key equals the first and the swing loops without a jump.
        const int samples = 8;
        for (var i = 0; i <= samples; i++)
        {
            var t = (float)i / samples;
            curve.keys.Add(new CurveKey<Vector3>(t * length, new Vector3(-10f + (amplitude * MathF.Cos(2f * MathF.PI * (t - phase))), 0f, 0f)));
        }

        clip.Child(path).rotation = curve;
    }

    /// <summary>The skeleton dressed in outfit <paramref name="look"/>, not live.</summary>
    internal static SceneObject Figure(string name, int look)
    {
        var root = PrimitiveFigure.CreateHierarchy(name);
        // The remainder wraps large looks, so with seven outfits look 9 gives index 2. Looks
        // should be zero or more: C# keeps the sign, and -1 would index outside the array.
        Dress(root, Outfits[look % Outfits.Length]);
        return root;
    }

    /// <summary>
    /// Hangs each piece on a bone rather than on the root, so that it follows when a clip turns
    /// that bone.
    /// </summary>
    private static void Dress(SceneObject root, Outfit o)
    {
        void On(string path, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color color)
        {
            var bone = root;
            foreach (var step in path.Split('/'))
            {
                // Descends one path segment at a time among direct children. First throws if a
                // name is missing, so a renamed bone shows up when the figure is built.
                bone = bone.Children.First(ch => ch.Name == step);
            }

            TargetKit.Part(bone, name, shape, at, size, color);
        }

        // With a skirt, the waist takes the shirt's colour so the top runs down to the skirt.
        On(PrimitiveFigure.Hips, "Waist", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.34f, 0.18f, 0.2f), o.Skirt ? o.Shirt : o.Trousers);
        On(PrimitiveFigure.Spine, "Shirt", PrimitiveShape.Cube, new Vector3(0f, 0.25f, 0f), new Vector3(0.38f, 0.5f, 0.2f), o.Shirt);
        On(PrimitiveFigure.Spine, "Neck", PrimitiveShape.Cube, new Vector3(0f, 0.525f, 0f), new Vector3(0.09f, 0.08f, 0.09f), o.Skin);
        On(PrimitiveFigure.Head, "Face", PrimitiveShape.Cube, new Vector3(0f, 0.12f, 0.01f), new Vector3(0.19f, 0.23f, 0.21f), o.Skin);
        On(PrimitiveFigure.Head, "Hair", PrimitiveShape.Cube, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.21f, 0.1f, 0.22f), o.Hair);
        if (o.Hat)
        {
            // The brim sits at 0.25, the top of the hair block (0.2 plus half of 0.1), so hat and
            // hair can be worn together.
            On(PrimitiveFigure.Head, "HatBrim", PrimitiveShape.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.42f, 0.015f, 0.42f), Straw);
            On(PrimitiveFigure.Head, "HatCrown", PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 0.05f, 0.2f), Straw);
        }

        if (o.Skirt)
        {
            On(PrimitiveFigure.Hips, "Skirt", PrimitiveShape.Cone, new Vector3(0f, -0.14f, 0f), new Vector3(0.5f, 0.34f, 0.4f), o.Trousers);
        }

        // One set of offsets does for both sides because every piece is centred on its bone, with
        // x at 0.
        foreach (var side in new[] { "Left", "Right" })
        {
            On("Hips/Spine/" + side + "UpperArm", "Sleeve", PrimitiveShape.Cube, new Vector3(0f, -0.1f, 0f), new Vector3(0.1f, 0.2f, 0.1f), o.Shirt);
            On("Hips/Spine/" + side + "UpperArm", "Arm", PrimitiveShape.Cube, new Vector3(0f, -0.24f, 0f), new Vector3(0.08f, 0.12f, 0.08f), o.Skin);
            On("Hips/Spine/" + side + "UpperArm/" + side + "LowerArm", "Forearm", PrimitiveShape.Cube, new Vector3(0f, -0.14f, 0f), new Vector3(0.075f, 0.28f, 0.075f), o.Skin);
            // A skirt leaves the shins bare. The thigh below comes out in the trousers colour
            // either way, which under a skirt is the skirt's own colour.
            var leg = o.Skirt ? o.Skin : o.Trousers;
            On("Hips/" + side + "UpperLeg", "Thigh", PrimitiveShape.Cube, new Vector3(0f, -0.23f, 0f), new Vector3(0.13f, 0.46f, 0.13f), o.Skirt ? o.Trousers : leg);
            On("Hips/" + side + "UpperLeg/" + side + "LowerLeg", "Shin", PrimitiveShape.Cube, new Vector3(0f, -0.23f, 0f), new Vector3(0.11f, 0.46f, 0.11f), leg);
            // Pushed 0.06 forward, the shoe reaches from 0.06 behind the ankle to 0.18 in front,
            // so the toes point along +Z.
            On("Hips/" + side + "UpperLeg/" + side + "LowerLeg/" + side + "Foot", "Shoe", PrimitiveShape.Cube, new Vector3(0f, -0.04f, 0.06f), new Vector3(0.1f, 0.08f, 0.24f), o.Shoes);
        }
    }

    /// <summary>
    /// Five colours stand side by side, so swapping two of them still compiles; keep the order when
    /// adding outfits.
    /// </summary>
    private sealed record Outfit(Color Skin, Color Shirt, Color Trousers, Color Hair, Color Shoes, bool Skirt, bool Hat);
}
