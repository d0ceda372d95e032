using System.Numerics;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Content.Levels.Rig;

/// <summary>
/// The player's vehicle models: the shark (both variants) and the plane (Velmora). Each is centred on
/// the player's capsule lying along its length, so a bank turns it about its own axis, and wears the
/// robot's colours so the player reads as the same machine in every form. The shark's tail sways on
/// its own animator; the plane's jet glows at its tail.
/// </summary>
public static class VehicleModels
{
    public const string SharkName = "SharkForm";

    /// <summary>One material per name, however many copies of the models a level builds (the transformations carry their own).</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Material> Glows = new(StringComparer.Ordinal);
    public const string PlaneName = "PlaneForm";

    /// <summary>The part of the shark that banks while steering.</summary>
    public const string SharkHull = "Hull";

    /// <summary>
    /// Where both vehicles carry their two guns, from the model's centre: the shark under its side fins,
    /// the plane at the roots of its wings. The emitters sit there on the player's root and serve both.
    /// </summary>
    public static readonly Vector3[] Guns = { new(-1.1f, -0.25f, 1.3f), new(1.1f, -0.25f, 1.3f) };

    /// <summary>The centre of the player's capsule above the root.</summary>
    public static Vector3 Centre => new(0f, PlayerRig.CapsuleHeight / 2f, 0f);

    public static (Color Body, Color Belly, Color Accent) Colours(GameVariant variant) => variant == GameVariant.VLM
        ? (Color.FromHex("#4f7db3"), Color.FromHex("#dfe6ee"), VariantProfile.VLM.Accent)
        : (Color.FromHex("#7a8089"), Color.FromHex("#b5bbc2"), VariantProfile.QRX.Accent);

    /// <summary>
    /// A steel shark about 5 units long: a snout over a dark mouth line, gill slits, seams round the
    /// hull that catch the light, a glowing visor and eyes, the accent along the dorsal and the fins,
    /// and a two-lobed tail.
    /// </summary>
    public static SceneObject Shark(GameVariant variant)
    {
        var (body, belly, accent) = Colours(variant);
        var dark = Color.Lerp(body, Color.Black, 0.6f);
        var glow = Glow(variant, "SharkVisor", accent);
        var shark = new SceneObject(SharkName);
        shark.Transform.LocalPosition = Centre;
        var hull = Child(shark, SharkHull);
        TargetKit.Part(hull, "Back", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(1.5f, 1.25f, 4.6f), body);
        TargetKit.Part(hull, "Belly", PrimitiveShape.Sphere, new Vector3(0f, -0.25f, 0.25f), new Vector3(1.25f, 0.8f, 3.9f), belly);
        TargetKit.Part(hull, "Snout", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 1.75f), new Vector3(1.05f, 0.8f, 1.5f), body);
        TargetKit.Part(hull, "Mouth", PrimitiveShape.Cube, new Vector3(0f, -0.3f, 1.85f), new Vector3(0.8f, 0.06f, 0.7f), dark);
        TargetKit.Part(hull, "Seam", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.55f), new Vector3(1.46f, 1.22f, 0.04f), dark);
        TargetKit.Part(hull, "Seam", PrimitiveShape.Sphere, new Vector3(0f, 0f, -0.95f), new Vector3(1.33f, 1.11f, 0.04f), dark);
        TargetKit.Part(hull, "Visor", PrimitiveShape.Cube, new Vector3(0f, 0.22f, 1.75f), new Vector3(1.05f, 0.14f, 0.5f), accent, new Vector3(-12f, 0f, 0f), glow);
        TargetKit.Part(hull, "Dorsal", PrimitiveShape.Cube, new Vector3(0f, 1.05f, -0.1f), new Vector3(0.18f, 1.3f, 1.1f), body, new Vector3(-25f, 0f, 0f));
        TargetKit.Part(hull, "DorsalEdge", PrimitiveShape.Cube, new Vector3(0f, 1.55f, -0.45f), new Vector3(0.2f, 0.35f, 0.55f), accent, new Vector3(-25f, 0f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            TargetKit.Part(hull, "SideFin", PrimitiveShape.Cube, new Vector3(side * 0.95f, -0.35f, 0.5f), new Vector3(1.1f, 0.1f, 0.6f), body, new Vector3(0f, side * 25f, side * -20f));
            TargetKit.Part(hull, "FinTip", PrimitiveShape.Cube, new Vector3(side * 1.45f, -0.55f, 0.35f), new Vector3(0.3f, 0.12f, 0.4f), accent, new Vector3(0f, side * 25f, side * -20f));
            TargetKit.Part(hull, "Eye", PrimitiveShape.Sphere, new Vector3(side * 0.42f, 0.12f, 2.05f), new Vector3(0.18f), accent, material: glow);
            for (var g = 0; g < 3; g++)
            {
                TargetKit.Part(hull, "Gill", PrimitiveShape.Cube, new Vector3(side * 0.66f, -0.02f, 1.15f - (0.2f * g)), new Vector3(0.04f, 0.42f, 0.05f), dark, new Vector3(0f, side * -20f, 0f));
            }
        }

        GunBarrels(shark, body, accent);

        var tail = Child(hull, "Tail", new Vector3(0f, 0f, -2.1f));
        TargetKit.Part(tail, "Stock", PrimitiveShape.Cube, new Vector3(0f, 0f, -0.55f), new Vector3(0.4f, 0.5f, 1.3f), body);
        TargetKit.Part(tail, "TailStripe", PrimitiveShape.Cube, new Vector3(0f, 0.26f, -0.5f), new Vector3(0.16f, 0.04f, 1.1f), accent);
        TargetKit.Part(tail, "FlukeUpper", PrimitiveShape.Cube, new Vector3(0f, 0.5f, -1.3f), new Vector3(0.12f, 1.15f, 0.45f), body, new Vector3(-35f, 0f, 0f));
        TargetKit.Part(tail, "FlukeLower", PrimitiveShape.Cube, new Vector3(0f, -0.32f, -1.22f), new Vector3(0.12f, 0.7f, 0.38f), body, new Vector3(35f, 0f, 0f));
        TargetKit.Part(tail, "FlukeStripe", PrimitiveShape.Cube, new Vector3(0f, 0.95f, -1.62f), new Vector3(0.14f, 0.35f, 0.3f), accent, new Vector3(-35f, 0f, 0f));
        shark.Add<Animator>(a =>
        {
            a.controller = SwimController(variant);
            a.applyRootMotion = false;
        });
        shark.Hidden();
        return shark;
    }

    /// <summary>
    /// A small jet about 7 units long: a fuselage ringed by panel seams, side intakes, a tinted canopy
    /// on its frame, wings with a bright leading edge and accent tips, tail fins and a glowing nozzle.
    /// </summary>
    public static SceneObject Plane(GameVariant variant)
    {
        var (body, belly, accent) = Colours(variant);
        var dark = Color.Lerp(body, Color.Black, 0.6f);
        var edge = Color.Lerp(body, Color.White, 0.3f);
        var plane = new SceneObject(PlaneName);
        plane.Transform.LocalPosition = Centre;
        TargetKit.Part(plane, "Fuselage", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.9f, 3.2f, 0.9f), body, new Vector3(90f, 0f, 0f));
        TargetKit.Part(plane, "Keel", PrimitiveShape.Cube, new Vector3(0f, -0.3f, 0f), new Vector3(0.6f, 0.3f, 4.2f), belly);
        foreach (var z in new[] { 1.9f, -0.9f, -2.2f })
        {
            TargetKit.Part(plane, "Seam", PrimitiveShape.Cylinder, new Vector3(0f, 0f, z), new Vector3(0.93f, 0.015f, 0.93f), dark, new Vector3(90f, 0f, 0f));
        }

        TargetKit.Part(plane, "CanopyFrame", PrimitiveShape.Sphere, new Vector3(0f, 0.4f, 1.2f), new Vector3(0.76f, 0.5f, 1.62f), dark);
        TargetKit.Part(plane, "Canopy", PrimitiveShape.Sphere, new Vector3(0f, 0.45f, 1.2f), new Vector3(0.7f, 0.55f, 1.5f), Color.FromHex("#7fc3e8"), material: Glow(variant, "PlaneCanopy", Color.FromHex("#7fc3e8"), 0.2f));
        TargetKit.Part(plane, "Nose", PrimitiveShape.Cone, new Vector3(0f, 0f, 3.3f), new Vector3(0.75f, 0.9f, 0.75f), accent, new Vector3(90f, 0f, 0f));
        TargetKit.Part(plane, "Wings", PrimitiveShape.Cube, new Vector3(0f, -0.1f, 0.2f), new Vector3(6.4f, 0.14f, 1.7f), body);
        TargetKit.Part(plane, "LeadingEdge", PrimitiveShape.Cube, new Vector3(0f, -0.1f, 1.05f), new Vector3(6.2f, 0.11f, 0.11f), edge, new Vector3(45f, 0f, 0f));
        TargetKit.Part(plane, "WingSeam", PrimitiveShape.Cube, new Vector3(0f, -0.025f, -0.25f), new Vector3(6.1f, 0.01f, 0.04f), dark);
        foreach (var side in new[] { -1f, 1f })
        {
            TargetKit.Part(plane, "Intake", PrimitiveShape.Cube, new Vector3(side * 0.48f, -0.08f, 0.6f), new Vector3(0.3f, 0.42f, 1.5f), body);
            TargetKit.Part(plane, "IntakeMouth", PrimitiveShape.Cube, new Vector3(side * 0.48f, -0.08f, 1.36f), new Vector3(0.24f, 0.34f, 0.04f), dark);
            TargetKit.Part(plane, "WingTip", PrimitiveShape.Cube, new Vector3(side * 3.1f, -0.05f, 0.1f), new Vector3(0.35f, 0.2f, 1.3f), accent);
            TargetKit.Part(plane, "Tailplane", PrimitiveShape.Cube, new Vector3(side * 1f, 0.05f, -2.7f), new Vector3(1.6f, 0.1f, 0.8f), body);
            TargetKit.Part(plane, "TailplaneTip", PrimitiveShape.Cube, new Vector3(side * 1.75f, 0.05f, -2.75f), new Vector3(0.16f, 0.12f, 0.6f), accent);
        }

        GunBarrels(plane, belly, accent);

        TargetKit.Part(plane, "Fin", PrimitiveShape.Cube, new Vector3(0f, 0.8f, -2.7f), new Vector3(0.12f, 1.3f, 1f), body, new Vector3(-20f, 0f, 0f));
        TargetKit.Part(plane, "FinStripe", PrimitiveShape.Cube, new Vector3(0f, 1.3f, -2.95f), new Vector3(0.14f, 0.3f, 0.6f), accent, new Vector3(-20f, 0f, 0f));
        TargetKit.Part(plane, "Nozzle", PrimitiveShape.Cylinder, new Vector3(0f, 0f, -3.3f), new Vector3(0.6f, 0.25f, 0.6f), Color.FromHex("#3a3d42"), new Vector3(90f, 0f, 0f));
        TargetKit.Part(plane, "JetGlow", PrimitiveShape.Sphere, new Vector3(0f, 0f, -3.5f), new Vector3(0.5f, 0.5f, 0.3f), Color.FromHex("#ffb347"), material: Glow(variant, "PlaneJet", Color.FromHex("#ffb347")));
        plane.Hidden();
        return plane;
    }

    /// <summary>A glowing surface of the player's vehicles, named per variant.</summary>
    internal static Material Glow(GameVariant variant, string name, Color color, float glow = 1f) =>
        Glows.GetOrAdd(VariantProfile.For(variant).Prefix + name, key => new Material { name = key, color = color, glow = glow });

    /// <summary>The tail sways; the hull itself is left to the bank.</summary>
    private static AnimatorController SwimController(GameVariant variant)
    {
        var prefix = VariantProfile.For(variant).Prefix;
        var clip = new AnimationClip { name = prefix + "PlayerSharkSwim", length = 1.1f, loop = true };
        var tail = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        for (var i = 0; i <= 4; i++)
        {
            var t = clip.length * i / 4f;
            var s = MathF.Sin(MathF.PI * i / 2f);
            tail.keys.Add(new CurveKey<Vector3>(t, new Vector3(0f, 26f * s, 0f)));
        }

        clip.Child(SharkHull + "/Tail").rotation = tail;
        var c = new AnimatorController { name = prefix + "PlayerShark", defaultState = "Swim" };
        c.AddState("Swim", clip);
        return c;
    }

    /// <summary>A pod and a barrel at each gun, pointing ahead.</summary>
    private static void GunBarrels(SceneObject model, Color pod, Color accent)
    {
        foreach (var at in Guns)
        {
            TargetKit.Part(model, "GunPod", PrimitiveShape.Cylinder, at - new Vector3(0f, 0f, 0.45f), new Vector3(0.3f, 0.45f, 0.3f), pod, new Vector3(90f, 0f, 0f));
            TargetKit.Part(model, "GunBarrel", PrimitiveShape.Cylinder, at, new Vector3(0.12f, 0.4f, 0.12f), accent, new Vector3(90f, 0f, 0f));
        }
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at = default)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        return o;
    }
}
