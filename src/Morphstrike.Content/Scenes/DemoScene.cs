/*
 * Authors a small fixed scene through one SceneBuilder and returns it as a SceneDefinition. Build
 * runs top to bottom: sun and camera, fixed scenery, a figure assembled under one parent, loose
 * props, a row of posts, then two lines of text on a canvas. The private Shape forwards to the
 * builder's method of that name, so each primitive is one line. Objects given no parent become
 * top-level entries in the builder; the others are reached only through their parent, which must
 * therefore be created first.
 */
using System.Numerics;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Scenes;

/// <summary>A small lit scene that proves the path from authored code through scene data to the window.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    private static readonly Color Sand = Color.FromHex("#d9c49a");
    private static readonly Color Terracotta = Color.FromHex("#c8643c");
    private static readonly Color Steel = Color.FromHex("#4f7cac");
    private static readonly Color Orange = Color.FromHex("#f28c28");
    private static readonly Color Teal = Color.FromHex("#2a9d8f");
    private static readonly Color White = Color.FromHex("#f1ede4");

    public static SceneDefinition Build(AssetLibrary assets)
    {
        var b = new SceneBuilder(Name);

        var sun = b.Add("Sun", euler: new Vector3(50, -30, 0));
        sun.Add<Atmosphere>();

        // Tagged returns the same object, so the chain still yields the camera object for the
        // component added next.
        var camera = b.Add("Main Camera", new Vector3(0, 6, -14), euler: new Vector3(18, 0, 0)).Tagged("MainCamera");
        // The far distance has to reach the last post, at z 80, which is 94 units along z from the
        // camera at z -14.
        camera.Add<Camera>(c => c.farClipDistance = 120f);

        Shape(b, "Ground", PrimitiveShape.Quad, Vector3.Zero, new Vector3(80, 1, 80), Sand, shadow: false, isStatic: true);
        // Raised 0.02 above the ground because the two quads overlap from z 25 to z 40; at equal
        // height they would compete for the same pixels.
        Shape(b, "Sea", PrimitiveShape.Quad, new Vector3(0, 0.02f, 40), new Vector3(80, 1, 30), Teal, shadow: false, isStatic: true);
        Shape(b, "House", PrimitiveShape.Cube, new Vector3(-7, 2, 6), new Vector3(4, 4, 4), White, shadow: true, isStatic: true);
        // The house is 4 high around y 2, so its top is at y 4; a roof 2 high around y 5 starts
        // exactly there.
        Shape(b, "Roof", PrimitiveShape.Cone, new Vector3(-7, 5, 6), new Vector3(5, 2, 5), Terracotta, shadow: false, isStatic: true);
        Shape(b, "Tower", PrimitiveShape.Cylinder, new Vector3(7, 3, 8), new Vector3(2, 3, 2), White, shadow: true, isStatic: true);

        // A robot-like figure of primitives: the silhouette first, one accent colour.
        var robot = b.Add("Robot", new Vector3(0, 0, 0), euler: new Vector3(0, 200, 0));
        // Positions of the robot's parts are local to the robot, so moving or turning the parent
        // carries the whole figure. Only the body casts a shadow.
        Shape(b, "Body", PrimitiveShape.Capsule, new Vector3(0, 1.6f, 0), new Vector3(1.1f, 0.6f, 0.8f), Steel, shadow: true, parent: robot);
        Shape(b, "Head", PrimitiveShape.Cube, new Vector3(0, 2.6f, 0), new Vector3(0.6f, 0.5f, 0.6f), Steel, shadow: false, parent: robot);
        // The head's front is at z 0.3 and the visor spans 0.23 to 0.33, so it stands out by 0.03
        // instead of being buried in the head.
        Shape(b, "Visor", PrimitiveShape.Cube, new Vector3(0, 2.65f, 0.28f), new Vector3(0.45f, 0.15f, 0.1f), Orange, shadow: false, parent: robot);
        Shape(b, "Left Leg", PrimitiveShape.Cylinder, new Vector3(-0.3f, 0.5f, 0), new Vector3(0.35f, 0.5f, 0.35f), Steel, shadow: false, parent: robot);
        Shape(b, "Right Leg", PrimitiveShape.Cylinder, new Vector3(0.3f, 0.5f, 0), new Vector3(0.35f, 0.5f, 0.35f), Steel, shadow: false, parent: robot);
        Shape(b, "Left Arm", PrimitiveShape.Capsule, new Vector3(-0.85f, 1.6f, 0), new Vector3(0.3f, 0.45f, 0.3f), Orange, shadow: false, parent: robot);
        Shape(b, "Right Arm", PrimitiveShape.Capsule, new Vector3(0.85f, 1.6f, 0), new Vector3(0.3f, 0.45f, 0.3f), Orange, shadow: false, parent: robot);

        Shape(b, "Ball", PrimitiveShape.Sphere, new Vector3(3.5f, 1.5f, -1), new Vector3(1.2f), Orange, shadow: true);
        Shape(b, "Barrel", PrimitiveShape.Cylinder, new Vector3(-3.5f, 0.6f, -1), new Vector3(0.9f, 0.6f, 0.9f), Color.FromHex("#b23a2e"), shadow: true);
        for (var i = 0; i < 6; i++)
        {
            // Each post is 5 further right and 12 further back: the first is at x -12, z 20 and
            // the sixth at x 13, z 80.
            Shape(b, "Post " + i, PrimitiveShape.Cube, new Vector3(-12 + (i * 5), 1, 20 + (i * 12)), new Vector3(1.5f, 2, 1.5f), Terracotta, shadow: true, isStatic: true);
        }

        var canvas = b.Add("Canvas");
        canvas.Add<Canvas>();
        var heading = b.Add("Heading", parent: canvas);
        heading.Add<UIRect>(r => r.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(900, 64), new Vector2(0.5f, 0f)));
        heading.Add<Text>(t =>
        {
            t.text = "MORPHSTRIKE";
            t.fontSize = 56f;
            t.color = Orange;
        });
        var subtitle = b.Add("Subtitle", parent: canvas);
        // The heading starts at 40 and is 64 high, ending at 104; starting at 108 leaves a gap of
        // 4.
        subtitle.Add<UIRect>(r => r.Place(new Vector2(0.5f, 0f), new Vector2(0, 108), new Vector2(900, 36), new Vector2(0.5f, 0f)));
        subtitle.Add<Text>(t =>
        {
            t.text = "Engine demo: authored in code, loaded from scene data";
            t.fontSize = 26f;
        });

        // Copies the builder's top-level list into the definition, so top-level objects must be
        // added before this call.
        return b.Build();
    }

    /// <summary>
    /// Leaves shadow without a default, so each call has to state it, unlike the builder's own
    /// method, where it defaults to true.
    /// </summary>
    private static SceneObject Shape(SceneBuilder b, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, bool shadow, bool isStatic = false, SceneObject? parent = null) =>
        b.Shape(name, shape, position, scale, color, parent, isStatic: isStatic, shadow: shadow);
}
