using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// Building blocks shared by the gameplay levels: static boxes with colliders on the right layer,
/// decoration without colliders, and the sea with its volume. Every level part is static, so the
/// renderer bakes it into a few meshes.
/// </summary>
public sealed class LevelKit
{
    private readonly SceneBuilder _b;

    public LevelKit(SceneBuilder builder, SceneObject root)
    {
        _b = builder;
        Root = root;
    }

    /// <summary>Parent of every level part.</summary>
    public SceneObject Root { get; }

    public SceneBuilder Builder => _b;

    /// <summary>A solid box given by its centre and size, drawn and colliding on <paramref name="layer"/>.</summary>
    public SceneObject Solid(string name, Vector3 centre, Vector3 size, Color color, int layer, SceneObject? parent = null, float yaw = 0f, bool shadow = true)
    {
        var obj = Deco(name, PrimitiveShape.Cube, centre, size, color, parent, yaw, shadow);
        obj.Layer = layer;
        obj.Add<BoxCollider>();
        return obj;
    }

    /// <summary>A drawn shape with no collider: trims, roofs, lamps, foliage.</summary>
    public SceneObject Deco(string name, PrimitiveShape shape, Vector3 centre, Vector3 size, Color color, SceneObject? parent = null, float yaw = 0f, bool shadow = false, Vector3 euler = default)
    {
        var angles = euler == default ? new Vector3(0f, yaw, 0f) : euler;
        return _b.Shape(name, shape, centre, size, color, parent ?? Root, angles, isStatic: true, shadow: shadow);
    }

    /// <summary>An invisible wall at the level's rim, so nothing walks or drives off the world.</summary>
    public SceneObject Rim(string name, Vector3 centre, Vector3 size)
    {
        var obj = _b.Add(name, centre, Root).OnLayer(LevelLayers.Default);
        obj.Transform.LocalScale = size;
        obj.Add<BoxCollider>();
        return obj;
    }

    /// <summary>
    /// The sea: a bed deep enough to swim over, a "seabound" trigger volume filling the water, and the
    /// drawn "water" surface with no collider, so bodies and missiles pass into it. The surface's
    /// material marks it as water, so the renderer draws it with moving waves, foam along its near
    /// edge (the shore, at <paramref name="min"/>.Z) and, from below, as the sea's ceiling. Whatever
    /// crosses the surface throws up white water (<see cref="SplashSurface"/>).
    /// </summary>
    public SceneObject Sea(Vector3 min, Vector3 max, float surfaceY, float bedY, Color water, Color bed, string materialName = "Water")
    {
        var sea = _b.Add("Sea", Vector3.Zero, Root);
        var size = max - min;
        var centre = (min + max) / 2f;
        Solid("SeaBed", new Vector3(centre.X, bedY - 1f, centre.Z), new Vector3(size.X, 2f, size.Z), bed, LevelLayers.Ground, sea, shadow: false);
        var volume = _b.Add("SeaVolume", new Vector3(centre.X, (bedY + surfaceY - 0.3f) / 2f, centre.Z), sea).Tagged("seabound").OnLayer(LevelLayers.Triggers);
        volume.Add<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(size.X, surfaceY - 0.3f - bedY, size.Z);
        });
        var surface = Deco("WaterSurface", PrimitiveShape.Quad, new Vector3(centre.X, surfaceY, centre.Z), new Vector3(size.X, 1f, size.Z), water, sea);
        surface.GetComponent<MeshRenderer>()!.material = new Material { name = materialName, color = water, surface = SurfaceKind.Water };
        surface.Tagged("water").OnLayer(LevelLayers.Water);
        surface.Add<SplashSurface>();
        return sea;
    }

    /// <summary>
    /// Where a quay wall stands in the sea: a dark, wet band on the wall's face from
    /// <paramref name="x0"/> to <paramref name="x1"/> (the shore line at <paramref name="shoreZ"/>),
    /// reaching a little above and below the still water so the waves lap against it.
    /// </summary>
    public SceneObject WetWall(float x0, float x1, float shoreZ, float surfaceY, Color wall, Color water, SceneObject? parent = null)
    {
        var wet = Color.Lerp(Color.Lerp(wall, water, 0.3f), Color.Black, 0.45f);
        return Deco("WetLine", PrimitiveShape.Cube, new Vector3((x0 + x1) / 2f, surfaceY + 0.08f, shoreZ + 0.04f), new Vector3(x1 - x0, 0.5f, 0.08f), wet, parent);
    }

    /// <summary>
    /// A sandy beach running into the sea: a strip of wet sand at the top and a shelf that slopes from
    /// the shore line at <paramref name="shoreZ"/> down under the water, so the waves wash up and down
    /// it. Drawn only: nothing stands on the shelf, bodies go into the sea as off any quay.
    /// </summary>
    public void BeachShelf(float x0, float x1, float shoreZ, float surfaceY, Color sand, SceneObject? parent = null)
    {
        const float run = 6f;
        const float top = -0.02f;
        const float thickness = 0.4f;
        var bottom = surfaceY - 2f;
        var wet = Color.Lerp(sand, new Color(0.35f, 0.3f, 0.22f), 0.35f);
        var damp = Color.Lerp(sand, wet, 0.5f);
        var width = x1 - x0;
        var midX = (x0 + x1) / 2f;
        Deco("WetSand", PrimitiveShape.Quad, new Vector3(midX, 0.045f, shoreZ - 0.9f), new Vector3(width, 1f, 1.8f), damp, parent);
        var drop = top - bottom;
        var pitch = MathF.Atan2(drop, run) * Mathx.Rad2Deg;
        var slope = MathF.Sqrt((run * run) + (drop * drop));
        var normal = new Vector3(0f, run, drop) / slope;
        var centre = new Vector3(midX, (top + bottom) / 2f, shoreZ + (run / 2f)) - (normal * (thickness / 2f));
        Deco("BeachShelf", PrimitiveShape.Cube, centre, new Vector3(width, thickness, slope), wet, parent, euler: new Vector3(pitch, 0f, 0f));
    }

    /// <summary>A ramp of solid ground rising by <paramref name="rise"/> over <paramref name="length"/> along +z, from its low end.</summary>
    public SceneObject Ramp(string name, Vector3 lowEnd, float width, float length, float rise, Color color, float yaw, SceneObject? parent = null)
    {
        var pitch = -MathF.Atan2(rise, length) * Mathx.Rad2Deg;
        var slope = MathF.Sqrt((length * length) + (rise * rise));
        var dir = Rotation.Apply(Rotation.Euler(0f, yaw, 0f), Vector3.UnitZ);
        var centre = lowEnd + (dir * (length / 2f)) + new Vector3(0f, (rise / 2f) - 0.25f, 0f);
        var obj = _b.Add(name, centre, parent ?? Root, new Vector3(pitch, yaw, 0f)).OnLayer(LevelLayers.Ground);
        obj.Transform.LocalScale = new Vector3(width, 0.5f, slope);
        obj.Add<MeshRenderer>(r =>
        {
            r.shape = PrimitiveShape.Cube;
            r.color = color;
            r.castsShadow = false;
            r.isStatic = true;
        });
        obj.Add<BoxCollider>();
        return obj;
    }

    /// <summary>An empty marker: a spawn point, mission site, lane or path point.</summary>
    public SceneObject Marker(string name, Vector3 position, SceneObject parent, float yaw = 0f) =>
        _b.Add(name, position, parent, new Vector3(0f, yaw, 0f));

    /// <summary>A tree of a cylinder trunk and a crown: palms in Velmora, dark pines in Quorixan.</summary>
    public void Tree(Vector3 at, Color trunk, Color crown, float height, PrimitiveShape crownShape, SceneObject? parent = null)
    {
        Deco("Trunk", PrimitiveShape.Cylinder, at + new Vector3(0f, height / 2f, 0f), new Vector3(0.5f, height / 2f, 0.5f), trunk, parent, shadow: true);
        Deco("Crown", crownShape, at + new Vector3(0f, height, 0f), new Vector3(3.2f, crownShape == PrimitiveShape.Cone ? 3.5f : 1.4f, 3.2f), crown, parent, shadow: true);
    }

    /// <summary>A street lamp: post and a bright head.</summary>
    public void Lamp(Vector3 at, Color post, Color light, SceneObject? parent = null)
    {
        Deco("LampPost", PrimitiveShape.Cylinder, at + new Vector3(0f, 2.5f, 0f), new Vector3(0.25f, 2.5f, 0.25f), post, parent);
        Deco("LampHead", PrimitiveShape.Sphere, at + new Vector3(0f, 5.2f, 0f), new Vector3(0.7f), light, parent);
    }
}
