/*
 * Lays out separate physics, animation, particle and trigger displays on one ground plate and
 * returns the finished scene description. Each display is driven by a component that receives its
 * partners here, so those must be made first: the crate stack before BlastLoop, the sparks before
 * HitSparks, the pad before TriggerLamp. Box and Shape wrap the builder's primitives; Box can add
 * a collider, Shape adds none. The asset library supplies only the walker's two sounds.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Demo;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Scenes;

/// <summary>
/// The world services at work: a stack of boxes thrown by an explosion and built again, a figure
/// walking by root motion and kicking, a particle stream striking a wall with one replayed spark
/// effect, and a trigger pad that lights up while a ball rolls over it.
/// </summary>
public static class WorldDemoScene
{
    public const string Name = "WorldDemo";

    /// <summary>Layer of trigger volumes: off the masks that aim rays and camera checks use.</summary>
    private const int TriggerLayer = 2;

    public static SceneDefinition Build(AssetLibrary assets)
    {
        var b = new SceneBuilder(Name);
        b.Add("Sun", euler: new Vector3(55, -35, 0)).Add<Atmosphere>();
        b.Add("Main Camera", new Vector3(0, 10, -17), euler: new Vector3(28, 0, 0)).Add<Camera>(c => c.farClipDistance = 150f);

        // The plate is 1 thick and centred at y = -0.5, so its top lies at y = 0, the level the
        // other heights here are measured from.
        var ground = Box(b, "Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), Color.FromHex("#cdb88f"));
        ground.GetComponent<MeshRenderer>()!.isStatic = true;
        ground.GetComponent<MeshRenderer>()!.castsShadow = false;

        // Boxes in a small pyramid, thrown every few seconds.
        var stack = b.Add("Stack", new Vector3(-7, 0, 5));
        var crate = Color.FromHex("#c8643c");
        var crateLight = Color.FromHex("#e0a060");
        var n = 0;
        // Layers of 3 by 3, 2 by 2 and 1 by 1 crates, 14 in total.
        for (var layer = 0; layer < 3; layer++)
        {
            for (var i = 0; i < 3 - layer; i++)
            {
                for (var j = 0; j < 3 - layer; j++)
                {
                    // Subtracting half of (2 - layer) centres each layer: the bottom row stands at
                    // -1.05, 0 and 1.05, the middle one at -0.525 and 0.525, the top crate at 0.
                    // Spacings above the crate size of 1 leave small gaps, so the bodies do not
                    // start out overlapping.
                    var at = new Vector3((i - ((2 - layer) / 2f)) * 1.05f, 0.5f + (layer * 1.02f), (j - ((2 - layer) / 2f)) * 1.05f);
                    // The name is evaluated before n++ in the colour argument, so both use the
                    // same number: Crate 0 is dark, Crate 1 light.
                    var box = Box(b, "Crate " + n, at, Vector3.One, (n++ % 2 == 0) ? crate : crateLight, stack);
                    box.Add<Rigidbody>(r => r.mass = 2f);
                }
            }
        }

        // Sits low at the front of the stack, whose front row spans z = 3.45 to 4.45.
        b.Add("Blaster", new Vector3(-7, 0.1f, 3.6f)).Add<BlastLoop>(l => l.stack = stack);

        // A figure walking in circles by root motion and kicking now and then.
        var figure = PrimitiveFigure.CreateTemplate(PrimitiveFigure.CreateClips(), "Walker");
        PrimitiveFigure.AddVisuals(figure);
        b.Adopt(figure, new Vector3(3, 0, -1));
        figure.Add<AudioSource>();
        figure.Add<WalkAndKick>(w =>
        {
            w.stepSound = assets.Get<AudioClip>(AudioPresets.FootStep);
            w.kickSound = assets.Get<AudioClip>(AudioPresets.Kick);
        });

        // A stream of particles striking a wall, one spark effect moved and replayed at each hit.
        var wall = Box(b, "Wall", new Vector3(9, 2, 9), new Vector3(0.6f, 4, 6), Color.FromHex("#f1ede4"));
        wall.GetComponent<MeshRenderer>()!.isStatic = true;
        // Turned 90° about the vertical, so its forward axis points along +x at the wall.
        var nozzle = b.Add("Nozzle", new Vector3(1, 2, 9), euler: new Vector3(0, 90, 0));
        Shape(nozzle, PrimitiveShape.Cylinder, Color.FromHex("#4f7cac"), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(90, 0, 0), b);
        // Waits 0.1 in front of the wall face at x = 8.7. With playOnAwake off it stays dark until
        // a hit replays it.
        var sparks = TargetEffects.Burst(b.Add("Sparks", new Vector3(8.6f, 2, 9)), 18, duration: 0.3f, lifetime: 0.4f, speed: 4f, size: 0.18f, Color.FromHex("#fff3a0"), angle: 80f, p =>
        {
            p.playOnAwake = false;
            p.gravityModifier = 1f;
            p.maxParticles = 200;
        });
        nozzle.Add<ParticleSystem>(p =>
        {
            p.rateOverTime = 40f;
            // The wall face is 7.7 away, reached in about 0.55 s at this speed, well within the
            // lifetime of 1.2 s. A slower stream or shorter life could end before the wall and
            // give no sparks.
            p.startSpeed = 14f;
            p.startLifetime = 1.2f;
            p.startSize = 0.22f;
            p.startColor = Color.FromHex("#ff9a2e");
            p.shapeAngle = 4f;
            p.collisionEnabled = true;
            p.killOnCollision = true;
            p.maxParticles = 300;
        });
        nozzle.Add<HitSparks>(h => h.sparks = sparks);

        // A pad that lights while the ball is on it.
        var pad = Box(b, "Pad", new Vector3(-2, 0.04f, -5), new Vector3(3, 0.08f, 3), Color.FromHex("#3a3f4b"), solid: false);
        pad.GetComponent<MeshRenderer>()!.castsShadow = false;
        var volume = b.Add("Pad Volume", new Vector3(-2, 1, -5)).OnLayer(TriggerLayer);
        volume.Add<BoxCollider>(c =>
        {
            // Reaches from y = 0 to 2 over the pad's 3 by 3 area, so the ball, centred at 0.6,
            // passes through it.
            c.size = new Vector3(3, 2, 3);
            c.isTrigger = true;
        });
        volume.Add<TriggerLamp>(l => l.lamp = pad.GetComponent<MeshRenderer>());
        var ball = b.Add("Ball", new Vector3(-9, 0.6f, -5));
        ball.Transform.LocalScale = new Vector3(1.2f);
        ball.Add<MeshRenderer>(r =>
        {
            r.shape = PrimitiveShape.Sphere;
            r.color = Color.FromHex("#2a9d8f");
        });
        ball.Add<SphereCollider>();
        // Kinematic, so PingPong alone moves the ball and gravity does not pull on it.
        ball.Add<Rigidbody>(r => r.isKinematic = true);
        ball.Add<PingPong>(p =>
        {
            // Matches the ball's starting position, so it does not jump when the motion begins;
            // both ends lie outside the trigger volume.
            p.from = new Vector3(-9, 0.6f, -5);
            p.to = new Vector3(5, 0.6f, -5);
            p.secondsPerLeg = 3f;
        });

        var canvas = b.Add("Canvas");
        canvas.Add<Canvas>();
        var title = b.Add("Title", parent: canvas);
        title.Add<UIRect>(r => r.Place(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(1000, 48), new Vector2(0.5f, 0f)));
        title.Add<Text>(t =>
        {
            t.text = "World demo: physics, animation, particles, triggers";
            t.fontSize = 34f;
            t.color = Color.FromHex("#f28c28");
        });

        return b.Build();
    }

    /// <summary>
    /// Adds a collider unless solid is false. Without a Rigidbody from the caller the box stays
    /// where it is put.
    /// </summary>
    private static SceneObject Box(SceneBuilder b, string name, Vector3 position, Vector3 scale, Color color, SceneObject? parent = null, bool solid = true)
    {
        var obj = b.Shape(name, PrimitiveShape.Cube, position, scale, color, parent);
        if (solid)
        {
            obj.Add<BoxCollider>();
        }

        return obj;
    }

    /// <summary>
    /// Puts the mesh on a child at the parent's origin, so its scale and tilt leave the parent
    /// alone; tilting the nozzle itself would turn its particle stream too.
    /// </summary>
    private static void Shape(SceneObject parent, PrimitiveShape shape, Color color, Vector3 scale, Vector3 euler, SceneBuilder b) =>
        b.Shape(parent.Name + " Body", shape, Vector3.Zero, scale, color, parent, euler);
}
