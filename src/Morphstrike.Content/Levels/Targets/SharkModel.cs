using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// An enemy shark about 5 units long: a stretched body with a pale belly, a snout over a dark mouth,
/// gill slits and glowing red eyes, a dorsal fin that cuts the surface, side fins and a two-lobed tail that sways, fast while "isRun" is true and lazily once it is false.
/// It swims just under the water on a square loop of "waypoint" triggers, each loop its own, and
/// carries a kinematic body without gravity so the triggers report it.
/// </summary>
public static class SharkModel
{
    public const string Name = "Shark";
    public const string TailName = "Tail";
    public const string RunState = "Swim";
    public const string GlideState = "Glide";

    /// <summary>The shark's centre below the water surface: the dorsal fin shows, the body stays under.</summary>
    public const float Depth = 0.9f;

    public static readonly Vector3 ColliderSize = new(1.3f, 1.2f, 5f);

    /// <summary>A loop of four waypoints around a centre, as a path object whose children are the points in order.</summary>
    public static SceneObject Path(SceneBuilder b, SceneObject parent, string name, Vector3 centre, float half)
    {
        var path = b.Add(name, centre, parent);
        var corners = new[] { new Vector3(-half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half), new Vector3(half, 0f, -half) };
        for (var i = 0; i < corners.Length; i++)
        {
            var point = b.Add("Waypoint " + i, corners[i], path).Tagged(Tags.Waypoint).OnLayer(LevelLayers.Triggers);
            point.Add<BoxCollider>(c =>
            {
                c.isTrigger = true;
                c.size = new Vector3(1f);
            });
        }

        return path;
    }

    /// <summary>
    /// A shark on its loop, halfway along the side that leads to point <paramref name="start"/>, so
    /// it touches no waypoint where it starts and swims to that point first.
    /// </summary>
    public static EnemyShark Create(TargetKit kit, SceneObject parent, SceneObject path, int start, AnimatorController controller)
    {
        var look = kit.Look;
        var previous = path.GetChild((start + path.ChildCount - 1) % path.ChildCount).Transform.LocalPosition;
        var from = path.Transform.LocalPosition + ((previous + path.GetChild(start).Transform.LocalPosition) / 2f);
        var shark = kit.Builder.Add(Name, from - parent.Transform.LocalPosition, parent).Tagged(Tags.EvilShark).OnLayer(LevelLayers.Ground);
        var body = kit.Builder.Add("Body", Vector3.Zero, shark);
        TargetKit.Part(body, "Back", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(1.3f, 1.1f, 4.2f), look.Shark);
        TargetKit.Part(body, "Belly", PrimitiveShape.Sphere, new Vector3(0f, -0.22f, 0.2f), new Vector3(1.1f, 0.7f, 3.6f), look.SharkBelly);
        TargetKit.Part(body, "Dorsal", PrimitiveShape.Cube, new Vector3(0f, 0.95f, -0.1f), new Vector3(0.16f, 1.2f, 1f), look.Shark, new Vector3(-25f, 0f, 0f));
        var dark = Color.Lerp(look.Shark, Color.Black, 0.6f);
        var eye = kit.Glow("SharkEye", Color.FromHex("#ff3b2f"));
        TargetKit.Part(body, "Snout", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 1.6f), new Vector3(0.95f, 0.72f, 1.4f), look.Shark);
        TargetKit.Part(body, "Mouth", PrimitiveShape.Cube, new Vector3(0f, -0.27f, 1.7f), new Vector3(0.72f, 0.06f, 0.65f), dark);
        foreach (var side in new[] { -1f, 1f })
        {
            TargetKit.Part(body, "SideFin", PrimitiveShape.Cube, new Vector3(side * 0.85f, -0.3f, 0.6f), new Vector3(0.9f, 0.08f, 0.5f), look.Shark, new Vector3(0f, side * 25f, side * -20f));
            TargetKit.Part(body, "Eye", PrimitiveShape.Sphere, new Vector3(side * 0.38f, 0.12f, 1.9f), new Vector3(0.14f), eye.color, material: eye);
            for (var g = 0; g < 3; g++)
            {
                TargetKit.Part(body, "Gill", PrimitiveShape.Cube, new Vector3(side * 0.6f, -0.02f, 1.05f - (0.18f * g)), new Vector3(0.04f, 0.38f, 0.05f), dark, new Vector3(0f, side * -20f, 0f));
            }
        }

        var tail = kit.Builder.Add(TailName, new Vector3(0f, 0f, -2f), body);
        TargetKit.Part(tail, "Stock", PrimitiveShape.Cube, new Vector3(0f, 0f, -0.5f), new Vector3(0.35f, 0.45f, 1.2f), look.Shark);
        TargetKit.Part(tail, "FlukeUpper", PrimitiveShape.Cube, new Vector3(0f, 0.45f, -1.2f), new Vector3(0.1f, 1.05f, 0.42f), look.Shark, new Vector3(-35f, 0f, 0f));
        TargetKit.Part(tail, "FlukeLower", PrimitiveShape.Cube, new Vector3(0f, -0.3f, -1.12f), new Vector3(0.1f, 0.62f, 0.34f), look.Shark, new Vector3(35f, 0f, 0f));

        shark.Add<BoxCollider>(c => c.size = ColliderSize);
        shark.Add<Rigidbody>(r =>
        {
            r.isKinematic = true;
            r.useGravity = false;
            r.mass = 300f;
        });
        shark.Add<Animator>(a => a.controller = controller);
        TargetKit.MapDot(shark, 8f);
        var text = TargetKit.RewardText(shark, 2.2f, EnemyShark.Reward);
        EnemyShark component = shark.AddTwin<EnemyShark>(kit.Variant);
        component.path = path;
        component.startingPoint = start;
        component.AddText = text;
        return component;
    }

    /// <summary>"isRun" (true at first) sways the tail fast; false lets it glide.</summary>
    public static AnimatorController CreateController(string prefix)
    {
        var c = new AnimatorController { name = prefix + "Shark", defaultState = RunState }.AddBool("isRun", true);
        c.AddState(RunState, Sway(prefix + "SharkSwim", 0.9f, 28f));
        c.AddState(GlideState, Sway(prefix + "SharkGlide", 2.2f, 10f));
        c.AddTransition(RunState, GlideState, 0.4f).When(AnimatorConditionMode.False, "isRun");
        c.AddTransition(GlideState, RunState, 0.3f).When(AnimatorConditionMode.True, "isRun");
        return c;
    }

    private static AnimationClip Sway(string name, float length, float degrees)
    {
        var clip = new AnimationClip { name = name, length = length, loop = true };
        var tail = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        var body = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        for (var i = 0; i <= 4; i++)
        {
            var t = length * i / 4f;
            var s = MathF.Sin(MathF.PI * i / 2f);
            tail.keys.Add(new CurveKey<Vector3>(t, new Vector3(0f, degrees * s, 0f)));
            body.keys.Add(new CurveKey<Vector3>(t, new Vector3(0f, -0.25f * degrees * s, 0f)));
        }

        clip.Child("Body/" + TailName).rotation = tail;
        clip.Child("Body").rotation = body;
        return clip;
    }
}
