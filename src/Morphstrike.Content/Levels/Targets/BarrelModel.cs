/*
 * Builds one barrel under a parent: coloured primitives for looks, one box collider and body for
 * physics, and a fire object that starts inactive. Create assembles these in turn, then hands the
 * fire to the Barrels component it returns.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// A fuel barrel: a red drum with dark hoops and a hazard band, standing on a kinematic body that a
/// blow-up sets loose, and a fire inside that shows once it has blown.
/// </summary>
public static class BarrelModel
{
    public const string Name = "Barrel";
    public const string FireName = "InsideFire";

    public static readonly Vector3 Size = new(1f, 1.4f, 1f);

    public static Barrels Create(TargetKit kit, SceneObject parent, Vector3 position)
    {
        var barrel = kit.Builder.Add(Name, position, parent).Tagged(Tags.Barrels).OnLayer(LevelLayers.Ground);
        var drum = kit.Variant == GameVariant.VLM ? Color.FromHex("#c8321e") : Color.FromHex("#d88a1a");
        var hoop = Color.FromHex("#2a2a2e");
        // The y scale is half the height, which suits a cylinder two units tall at scale one;
        // centred at 0.7, the drum then stands on the barrel's origin.
        TargetKit.Part(barrel, "Drum", PrimitiveShape.Cylinder, new Vector3(0f, Size.Y / 2f, 0f), new Vector3(Size.X, Size.Y / 2f, Size.Z), drum);
        TargetKit.Part(barrel, "Hoop", PrimitiveShape.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(1.04f, 0.05f, 1.04f), hoop);
        TargetKit.Part(barrel, "Band", PrimitiveShape.Cylinder, new Vector3(0f, 1.0f, 0f), new Vector3(1.04f, 0.08f, 1.04f), Color.FromHex("#f2d43a"));
        barrel.Add<BoxCollider>(c =>
        {
            // The box spans 0 to 1.4 in height like the drum, but is only 0.9 wide, so it sits
            // slightly inside the round outline.
            c.size = new Vector3(Size.X * 0.9f, Size.Y, Size.Z * 0.9f);
            c.center = new Vector3(0f, Size.Y / 2f, 0f);
        });
        barrel.Add<Rigidbody>(r =>
        {
            r.isKinematic = true;
            r.mass = 20f;
        });
        var fire = TargetEffects.Fire(barrel, FireName, new Vector3(0f, Size.Y, 0f), 1.2f);
        fire.SetActive(false);
        Barrels component = barrel.AddTwin<Barrels>(kit.Variant);
        component.InsideFire = fire;
        return component;
    }
}
