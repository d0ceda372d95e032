using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels.Rig;

/// <summary>
/// The robot's three guns, built the same way for its fist and for the gun-selection turntable: a
/// compact blaster, a long repeater with a drum magazine, a bulky launcher with a wide bore and a
/// scope. Each points along +z; child 0 is its muzzle flash and child 1 marks its barrel end, which is
/// where the robot's aim puts the bullet emitter.
/// </summary>
public static class GunModels
{
    public sealed record Design(string Name, Vector3 Body, float Barrel, float Bore, Color Color);

    /// <summary>Index n is gun n + 1, as the saved gun index counts them.</summary>
    public static readonly IReadOnlyList<Design> Designs = new Design[]
    {
        new("Blaster", new Vector3(0.22f, 0.3f, 0.7f), 0.45f, 0.11f, Color.FromHex("#4d5a6e")),
        new("Repeater", new Vector3(0.24f, 0.28f, 1.15f), 1f, 0.07f, Color.FromHex("#6f7d3c")),
        new("Launcher", new Vector3(0.4f, 0.44f, 1.3f), 0.55f, 0.26f, Color.FromHex("#8c3a2b")),
    };

    public static SceneObject Build(SceneBuilder b, SceneObject parent, int index, Color accent)
    {
        var d = Designs[index];
        var gun = b.Add(d.Name, Vector3.Zero, parent);
        var muzzleZ = (d.Body.Z / 2f) + d.Barrel;
        var flash = b.Add("MuzzleFlash", new Vector3(0f, 0.04f, muzzleZ), gun);
        flash.Add<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.startLifetime = 0.06f;
            p.startSpeed = 2f;
            p.startSize = 0.45f + d.Bore;
            p.startColor = Color.FromHex("#ffd35a");
            p.rateOverTime = 40f;
            p.shapeAngle = 20f;
        });
        b.Add("BarrelEnd", new Vector3(0f, 0.04f, muzzleZ + 0.1f), gun);

        b.Shape("Body", PrimitiveShape.Cube, Vector3.Zero, d.Body, d.Color, gun);
        b.Shape("Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0.04f, (d.Body.Z + d.Barrel) / 2f), new Vector3(d.Bore, d.Barrel / 2f, d.Bore), d.Color, gun, euler: new Vector3(90f, 0f, 0f));
        b.Shape("Grip", PrimitiveShape.Cube, new Vector3(0f, -d.Body.Y * 0.75f, -d.Body.Z * 0.25f), new Vector3(d.Body.X * 0.7f, d.Body.Y * 0.9f, 0.14f), Color.FromHex("#23262c"), gun);
        b.Shape("Stripe", PrimitiveShape.Cube, new Vector3(0f, d.Body.Y / 2f, 0f), new Vector3(d.Body.X * 0.6f, 0.03f, d.Body.Z * 0.7f), accent, gun);
        switch (index)
        {
            case 1:
                b.Shape("Drum", PrimitiveShape.Cylinder, new Vector3(0f, -d.Body.Y * 0.6f, d.Body.Z * 0.18f), new Vector3(0.3f, 0.1f, 0.3f), Color.FromHex("#3b3f2a"), gun, euler: new Vector3(0f, 0f, 90f));
                break;
            case 2:
                b.Shape("Scope", PrimitiveShape.Cube, new Vector3(0f, d.Body.Y * 0.75f, -d.Body.Z * 0.1f), new Vector3(0.12f, 0.12f, 0.5f), Color.FromHex("#1c1e22"), gun);
                b.Shape("Lens", PrimitiveShape.Sphere, new Vector3(0f, d.Body.Y * 0.75f, (-d.Body.Z * 0.1f) + 0.26f), new Vector3(0.1f), accent, gun);
                break;
        }

        return gun;
    }
}
