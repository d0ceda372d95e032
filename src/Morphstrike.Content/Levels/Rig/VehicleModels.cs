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
        : (Color.FromHex("#3d4147"), Color.FromHex("#a7adb3"), VariantProfile.QRX.Accent);

    /// <summary>A steel shark about 5 units long, with a visor stripe and the accent along its fins.</summary>
    public static SceneObject Shark(GameVariant variant)
    {
        var (body, belly, accent) = Colours(variant);
        var shark = new SceneObject(SharkName);
        shark.Transform.LocalPosition = Centre;
        var hull = Child(shark, SharkHull);
        TargetKit.Part(hull, "Back", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(1.5f, 1.25f, 4.6f), body);
        TargetKit.Part(hull, "Belly", PrimitiveShape.Sphere, new Vector3(0f, -0.25f, 0.25f), new Vector3(1.25f, 0.8f, 3.9f), belly);
        TargetKit.Part(hull, "Visor", PrimitiveShape.Cube, new Vector3(0f, 0.2f, 1.75f), new Vector3(1.05f, 0.16f, 0.5f), accent, new Vector3(-12f, 0f, 0f));
        TargetKit.Part(hull, "Dorsal", PrimitiveShape.Cube, new Vector3(0f, 1.05f, -0.1f), new Vector3(0.18f, 1.3f, 1.1f), body, new Vector3(-25f, 0f, 0f));
        TargetKit.Part(hull, "DorsalEdge", PrimitiveShape.Cube, new Vector3(0f, 1.55f, -0.45f), new Vector3(0.2f, 0.35f, 0.55f), accent, new Vector3(-25f, 0f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            TargetKit.Part(hull, "SideFin", PrimitiveShape.Cube, new Vector3(side * 0.95f, -0.35f, 0.5f), new Vector3(1.1f, 0.1f, 0.6f), body, new Vector3(0f, side * 25f, side * -20f));
            TargetKit.Part(hull, "FinTip", PrimitiveShape.Cube, new Vector3(side * 1.45f, -0.55f, 0.35f), new Vector3(0.3f, 0.12f, 0.4f), accent, new Vector3(0f, side * 25f, side * -20f));
            TargetKit.Part(hull, "Eye", PrimitiveShape.Sphere, new Vector3(side * 0.45f, 0.15f, 1.95f), new Vector3(0.18f), accent);
        }

        GunBarrels(shark, body, accent);

        var tail = Child(hull, "Tail", new Vector3(0f, 0f, -2.1f));
        TargetKit.Part(tail, "Stock", PrimitiveShape.Cube, new Vector3(0f, 0f, -0.55f), new Vector3(0.4f, 0.5f, 1.3f), body);
        TargetKit.Part(tail, "Fluke", PrimitiveShape.Cube, new Vector3(0f, 0.15f, -1.25f), new Vector3(0.12f, 1.5f, 0.5f), body, new Vector3(20f, 0f, 0f));
        TargetKit.Part(tail, "FlukeStripe", PrimitiveShape.Cube, new Vector3(0f, 0.75f, -1.4f), new Vector3(0.14f, 0.35f, 0.3f), accent, new Vector3(20f, 0f, 0f));
        shark.Add<Animator>(a =>
        {
            a.controller = SwimController(variant);
            a.applyRootMotion = false;
        });
        shark.Hidden();
        return shark;
    }

    /// <summary>A small jet: fuselage, swept wings, tail fins and a glowing nozzle, about 7 units long.</summary>
    public static SceneObject Plane(GameVariant variant)
    {
        var (body, belly, accent) = Colours(variant);
        var plane = new SceneObject(PlaneName);
        plane.Transform.LocalPosition = Centre;
        TargetKit.Part(plane, "Fuselage", PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.9f, 3.2f, 0.9f), body, new Vector3(90f, 0f, 0f));
        TargetKit.Part(plane, "Canopy", PrimitiveShape.Sphere, new Vector3(0f, 0.45f, 1.2f), new Vector3(0.7f, 0.55f, 1.5f), Color.FromHex("#9fd3f2"));
        TargetKit.Part(plane, "Nose", PrimitiveShape.Cone, new Vector3(0f, 0f, 3.3f), new Vector3(0.75f, 0.9f, 0.75f), accent, new Vector3(90f, 0f, 0f));
        TargetKit.Part(plane, "Wings", PrimitiveShape.Cube, new Vector3(0f, -0.1f, 0.2f), new Vector3(6.4f, 0.14f, 1.7f), body);
        foreach (var side in new[] { -1f, 1f })
        {
            TargetKit.Part(plane, "WingTip", PrimitiveShape.Cube, new Vector3(side * 3.1f, -0.05f, 0.1f), new Vector3(0.35f, 0.2f, 1.3f), accent);
            TargetKit.Part(plane, "Tailplane", PrimitiveShape.Cube, new Vector3(side * 1f, 0.05f, -2.7f), new Vector3(1.6f, 0.1f, 0.8f), body);
        }

        GunBarrels(plane, belly, accent);

        TargetKit.Part(plane, "Fin", PrimitiveShape.Cube, new Vector3(0f, 0.8f, -2.7f), new Vector3(0.12f, 1.3f, 1f), body, new Vector3(-20f, 0f, 0f));
        TargetKit.Part(plane, "FinStripe", PrimitiveShape.Cube, new Vector3(0f, 1.3f, -2.95f), new Vector3(0.14f, 0.3f, 0.6f), accent, new Vector3(-20f, 0f, 0f));
        TargetKit.Part(plane, "Nozzle", PrimitiveShape.Cylinder, new Vector3(0f, 0f, -3.3f), new Vector3(0.6f, 0.25f, 0.6f), Color.FromHex("#3a3d42"), new Vector3(90f, 0f, 0f));
        TargetKit.Part(plane, "JetGlow", PrimitiveShape.Sphere, new Vector3(0f, 0f, -3.5f), new Vector3(0.5f, 0.5f, 0.3f), Color.FromHex("#ffb347"));
        plane.Hidden();
        return plane;
    }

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
