using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// An enemy soldier about 1.8 units tall on the primitive figure's skeleton: helmet with a coloured
/// band, uniform, and a rifle carried by the right forearm, gripped by the right hand and steadied by
/// the left, so it goes where the arms go. Its controller stands guard while "Shoot" is false, aims
/// while "Shoot" and "Fire" are true, walks while "Shoot" is true and "Fire" false, and falls on "Dead".
/// "Fire" starts true, because only moveable soldiers ever set it. The clips' "WalkSpeed" curve is 0:
/// the soldier's own step already carries it at 1.1 units per second, and the walk clip is paced to it.
/// </summary>
public static class SoldierModel
{
    public const string Name = "Soldier";
    public const float MaxRange = 900f;
    public const float FireRate = 1f;
    public const float FireRateSound = 0.5f;
    public const float Health = 150f;
    public const int Score = 100;

    public const string GuardState = "Guard";
    public const string AimState = "Aim";
    public const string WalkState = "Walk";
    public const string DeadState = "Dead";

    /// <summary>The box the hits strike: the body from the boots to the helmet, thinner than the rifle's reach.</summary>
    public static readonly Vector3 ColliderSize = new(0.7f, 1.85f, 0.6f);

    /// <summary>Where the rifle lies when the soldier aims: along his forward, this far right of his middle and this high.</summary>
    public static readonly Vector3 RifleAxis = new(0.08f, 1.42f, 0f);

    /// <summary>How far forward of the soldier's middle the rifle's barrel ends when he aims.</summary>
    public const float RifleTip = 0.86f;

    /// <summary>The muzzles, just past the rifle's tip as he aims and clear in front of the soldier's box.</summary>
    public static readonly Vector3[] Muzzles = { new(0.05f, 1.43f, 0.9f), new(0.11f, 1.45f, 0.9f) };

    // The aim: the right elbow tucked at the side and the right hand under the grip, the left arm
    // reaching across to hold the fore-end.
    private static readonly Vector3 RightArmAim = new(-2f, -33f, 0f);
    private static readonly Vector3 RightForearmAim = new(-106f, 0f, 0f);
    private static readonly Vector3 LeftArmAim = new(-52f, 21f, 15f);
    private static readonly Vector3 LeftForearmAim = new(-32f, 0f, 0f);

    /// <summary>A soldier of the kit's family at a pose under <paramref name="parent"/>, engaging the player's chest.</summary>
    public static EnemyShooter Create(TargetKit kit, SceneObject parent, Vector3 position, float yaw, bool moveable)
    {
        var look = kit.Look;
        var root = Figure(look).Tagged(Game.Combat.Tags.Enemy).OnLayer(LevelLayers.Ground);
        kit.Builder.Adopt(root, position, parent);
        root.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);

        root.Add<Animator>(a => a.controller = kit.SoldierController);
        root.Add<BoxCollider>(c =>
        {
            c.size = ColliderSize;
            c.center = new Vector3(0f, ColliderSize.Y / 2f, 0f);
        });
        root.Add<Rigidbody>(r =>
        {
            r.isKinematic = true;
            r.freezeRotation = true;
            r.mass = 80f;
        });
        root.Add<AudioSource>(a =>
        {
            a.volume = 0.25f;
            a.spatial = true;
        });
        TargetKit.MapDot(root, 7f);

        var canvas = new SceneObject("HealthBar");
        canvas.SetParent(root, keepWorldPose: false);
        canvas.Transform.LocalPosition = new Vector3(0f, 2.15f, 0f);
        canvas.Add<Canvas>(c =>
        {
            c.mode = CanvasMode.World;
            c.worldSize = new Vector2(90f, 12f);
            c.worldUnitsPerPixel = 0.01f;
        });
        var bar = new SceneObject("Health");
        bar.SetParent(canvas, keepWorldPose: false);
        bar.Add<UIRect>(r => r.Stretch());
        var slider = bar.Add<Slider>(s =>
        {
            s.minValue = 0f;
            s.maxValue = Health;
            s.value = Health;
            s.interactable = false;
            s.fillColor = Color.FromHex("#e2342a");
            s.handleColor = new Color(0f, 0f, 0f, 0f);
        });
        var text = TargetKit.RewardText(root, 2.7f, Score);

        EnemyShooter soldier = root.AddTwin<EnemyShooter>(kit.Variant);
        for (var i = 0; i < Muzzles.Length; i++)
        {
            var muzzle = new SceneObject("Muzzle " + i);
            muzzle.SetParent(root, keepWorldPose: false);
            muzzle.Transform.LocalPosition = Muzzles[i];
            soldier.bulletSpawnLocation.Add(muzzle);
        }

        soldier.isMoveable = moveable;
        soldier.target = kit.AimPoint;
        soldier.bullet = kit.Bullet;
        soldier.mainCanvas = canvas;
        soldier.blast = kit.SmallBlast;
        soldier.ShowupText = text;
        soldier.fireRate = FireRate;
        soldier.fireRateSound = FireRateSound;
        soldier.enemyHealth = Health;
        soldier.maxRange = MaxRange;
        soldier.score = Score;
        soldier.gunSound = kit.Gunfire;
        soldier.healthSlider = slider;
        return soldier;
    }

    public static AnimatorController CreateController(string prefix)
    {
        var figure = PrimitiveFigure.CreateClips(Game.Enemies.EnemyShooter.WalkSpeed);
        // On guard the rifle is held at the ready, as it is aimed, only without the recoil.
        var guard = Holding(figure.Idle, prefix + "SoldierGuard", RightArmAim, RightForearmAim, LeftArmAim, LeftForearmAim);
        var aim = Holding(PrimitiveFigure.CreateClips().Idle, prefix + "SoldierShoot", RightArmAim, RightForearmAim, LeftArmAim, LeftForearmAim);
        Recoil(aim);
        var walk = Holding(figure.Walk, prefix + "SoldierWalk", RightArmAim, RightForearmAim, LeftArmAim, LeftForearmAim);
        walk.rootPosition = null;

        // The figure's foot-step events would reach nobody: soldiers have no foot-step sound.
        walk.events.Clear();
        var dead = figure.Fall;
        dead.name = prefix + "SoldierDead";

        var c = new AnimatorController { name = prefix + "Soldier", defaultState = GuardState }
            .AddBool("Shoot")
            .AddBool("Fire", true)
            .AddTrigger("Dead")
            .AddFloat(PrimitiveFigure.WalkSpeedParameter);
        c.AddState(GuardState, guard);
        c.AddState(AimState, aim);
        c.AddState(WalkState, walk);
        c.AddState(DeadState, dead, loop: false);
        c.AddTransition(GuardState, AimState, 0.2f).When(AnimatorConditionMode.True, "Shoot").When(AnimatorConditionMode.True, "Fire");
        c.AddTransition(GuardState, WalkState, 0.2f).When(AnimatorConditionMode.True, "Shoot").When(AnimatorConditionMode.False, "Fire");
        c.AddTransition(AimState, WalkState, 0.2f).When(AnimatorConditionMode.False, "Fire");
        c.AddTransition(WalkState, AimState, 0.2f).When(AnimatorConditionMode.True, "Fire");
        c.AddTransition(AimState, GuardState, 0.3f).When(AnimatorConditionMode.False, "Shoot");
        c.AddTransition(WalkState, GuardState, 0.3f).When(AnimatorConditionMode.False, "Shoot");
        c.AddAnyStateTransition(DeadState, 0.1f).When(AnimatorConditionMode.Trigger, "Dead");
        return c;
    }

    /// <summary>
    /// The dressed skeleton, not live. Read by its shape first: a round helmet with a brim and the
    /// accent band, a dark vest over the uniform, a backpack, the rifle with its stock and magazine,
    /// and the accent again on both sleeves. The neck and the hands close the joints, so no part floats.
    /// The rifle hangs from the right forearm, placed where the aim pose puts it along the soldier's
    /// forward (<see cref="RifleAxis"/>), so every clip carries it in the hands.
    /// </summary>
    internal static SceneObject Figure(TargetLook look)
    {
        var root = PrimitiveFigure.CreateHierarchy(Name);
        var forearm = Bone(root, PrimitiveFigure.RightLowerArm);
        var (toForearm, turn) = AimGrip(forearm);
        void Held(string name, Vector3 at, Vector3 size, Vector3 euler = default)
        {
            var part = TargetKit.Part(forearm, name, PrimitiveShape.Cube, Vector3.Transform(at, toForearm), size, look.Gun);
            part.Transform.LocalRotation = Quaternion.Normalize(turn * Rotation.Euler(euler));
        }

        void On(string path, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Vector3 euler = default)
        {
            var bone = root;
            foreach (var step in path.Split('/'))
            {
                bone = bone.Children.First(ch => ch.Name == step);
            }

            TargetKit.Part(bone, name, shape, at, size, color, euler);
        }

        var vest = Color.Lerp(look.Helmet, look.Gun, 0.3f);
        On(PrimitiveFigure.Hips, "Belt", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.36f, 0.18f, 0.22f), look.Trousers);
        On(PrimitiveFigure.Spine, "Jacket", PrimitiveShape.Cube, new Vector3(0f, 0.25f, 0f), new Vector3(0.4f, 0.5f, 0.24f), look.Uniform);
        On(PrimitiveFigure.Spine, "Vest", PrimitiveShape.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.42f, 0.3f, 0.27f), vest);
        On(PrimitiveFigure.Spine, "Backpack", PrimitiveShape.Cube, new Vector3(0f, 0.3f, -0.2f), new Vector3(0.32f, 0.36f, 0.16f), look.Trousers);
        On(PrimitiveFigure.Spine, "Bedroll", PrimitiveShape.Cylinder, new Vector3(0f, 0.52f, -0.2f), new Vector3(0.12f, 0.17f, 0.12f), look.Helmet, new Vector3(0f, 0f, 90f));
        On(PrimitiveFigure.Spine, "Neck", PrimitiveShape.Cube, new Vector3(0f, 0.53f, 0f), new Vector3(0.1f, 0.09f, 0.1f), look.Skin);
        Held("Rifle", RifleAxis + new Vector3(0f, 0f, 0.3f), new Vector3(0.07f, 0.1f, 0.6f));
        Held("Barrel", RifleAxis + new Vector3(0f, 0.01f, RifleTip - 0.13f), new Vector3(0.035f, 0.035f, 0.26f));
        Held("Stock", RifleAxis + new Vector3(0f, -0.04f, -0.06f), new Vector3(0.06f, 0.14f, 0.12f));
        Held("Magazine", RifleAxis + new Vector3(0f, -0.12f, 0.33f), new Vector3(0.05f, 0.14f, 0.07f), new Vector3(12f, 0f, 0f));
        On(PrimitiveFigure.Head, "Face", PrimitiveShape.Cube, new Vector3(0f, 0.1f, 0.01f), new Vector3(0.2f, 0.22f, 0.21f), look.Skin);
        On(PrimitiveFigure.Head, "Helmet", PrimitiveShape.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.36f, 0.24f, 0.38f), look.Helmet);
        On(PrimitiveFigure.Head, "Brim", PrimitiveShape.Cylinder, new Vector3(0f, 0.17f, 0.01f), new Vector3(0.4f, 0.012f, 0.42f), look.Helmet);
        On(PrimitiveFigure.Head, "Band", PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.35f, 0.035f, 0.37f), look.Accent);
        foreach (var side in new[] { "Left", "Right" })
        {
            On("Hips/Spine/" + side + "UpperArm", "Sleeve", PrimitiveShape.Cube, new Vector3(0f, -0.145f, 0f), new Vector3(0.11f, 0.3f, 0.11f), look.Uniform);
            On("Hips/Spine/" + side + "UpperArm", "Armband", PrimitiveShape.Cube, new Vector3(0f, -0.07f, 0f), new Vector3(0.12f, 0.07f, 0.12f), look.Accent);
            On("Hips/Spine/" + side + "UpperArm/" + side + "LowerArm", "Forearm", PrimitiveShape.Cube, new Vector3(0f, -0.13f, 0f), new Vector3(0.09f, 0.27f, 0.09f), look.Uniform);
            On("Hips/Spine/" + side + "UpperArm/" + side + "LowerArm", "Hand", PrimitiveShape.Cube, new Vector3(0f, -0.29f, 0f), new Vector3(0.08f, 0.08f, 0.08f), look.Skin);
            On("Hips/" + side + "UpperLeg", "Thigh", PrimitiveShape.Cube, new Vector3(0f, -0.23f, 0f), new Vector3(0.15f, 0.46f, 0.15f), look.Trousers);
            On("Hips/" + side + "UpperLeg/" + side + "LowerLeg", "Shin", PrimitiveShape.Cube, new Vector3(0f, -0.23f, 0f), new Vector3(0.13f, 0.46f, 0.13f), look.Trousers);
            On("Hips/" + side + "UpperLeg/" + side + "LowerLeg/" + side + "Foot", "Boot", PrimitiveShape.Cube, new Vector3(0f, -0.04f, 0.06f), new Vector3(0.12f, 0.09f, 0.26f), look.Gun);
        }

        return root;
    }

    private static SceneObject Bone(SceneObject root, string path)
    {
        var bone = root;
        foreach (var step in path.Split('/'))
        {
            bone = bone.Children.First(ch => ch.Name == step);
        }

        return bone;
    }

    /// <summary>
    /// The right forearm's frame in the aim pose: what takes a point of the soldier's own frame into the
    /// forearm's, and the turn that lays a part along his forward from the forearm. The arm is put in
    /// the pose to read it and straightened again.
    /// </summary>
    private static (Matrix4x4 ToForearm, Quaternion Turn) AimGrip(SceneObject forearm)
    {
        var upper = forearm.Parent!;
        upper.Transform.LocalRotation = Rotation.Euler(RightArmAim);
        forearm.Transform.LocalRotation = Rotation.Euler(RightForearmAim);
        // The figure's root stands at the origin, unturned, so the world is the soldier's own frame.
        Matrix4x4.Invert(forearm.Transform.LocalToWorld, out var toForearm);
        var turn = Quaternion.Inverse(forearm.Transform.Rotation);
        upper.Transform.LocalRotation = Quaternion.Identity;
        forearm.Transform.LocalRotation = Quaternion.Identity;
        return (toForearm, turn);
    }

    /// <summary>The clip with its arms held still in a rifle grip and no walking speed of its own.</summary>
    private static AnimationClip Holding(AnimationClip clip, string name, Vector3 rightArm, Vector3 rightForearm, Vector3 leftArm, Vector3 leftForearm)
    {
        clip.name = name;
        Hold(clip, PrimitiveFigure.RightUpperArm, rightArm);
        Hold(clip, PrimitiveFigure.RightLowerArm, rightForearm);
        Hold(clip, PrimitiveFigure.LeftUpperArm, leftArm);
        Hold(clip, PrimitiveFigure.LeftLowerArm, leftForearm);
        clip.parameterCurves.RemoveAll(p => p.parameter == PrimitiveFigure.WalkSpeedParameter);
        clip.parameterCurves.Add(new ParameterCurve
        {
            parameter = PrimitiveFigure.WalkSpeedParameter,
            curve = new Curve<float>(CurveInterpolation.Linear, new(0f, 0f), new(clip.length, 0f)),
        });
        return clip;
    }

    private static void Hold(AnimationClip clip, string path, Vector3 euler) =>
        clip.Child(path).rotation = new Curve<Vector3>(CurveInterpolation.Linear, new CurveKey<Vector3>(0f, euler), new CurveKey<Vector3>(clip.length, euler));

    /// <summary>The upper body kicks back a little, as short bursts do, several times over the aim loop.</summary>
    private static void Recoil(AnimationClip clip)
    {
        var curve = new Curve<Vector3> { interpolation = CurveInterpolation.Linear };
        for (var t = 0f; t < clip.length - 0.01f; t += 0.3f)
        {
            curve.keys.Add(new CurveKey<Vector3>(t, Vector3.Zero));
            curve.keys.Add(new CurveKey<Vector3>(t + 0.06f, new Vector3(-5f, 0f, 0f)));
        }

        curve.keys.Add(new CurveKey<Vector3>(clip.length, Vector3.Zero));
        clip.Child(PrimitiveFigure.Spine).rotation = curve;
    }
}
