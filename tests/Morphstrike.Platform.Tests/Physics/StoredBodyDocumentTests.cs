/*
 * Reads one JSON scene text and checks it at two levels: the components the reader builds from it,
 * and the Jitter body and shapes found once a simulation has opened that scene and stepped. Both
 * tests call Load for their own scene definition, so they share only the constant text. The
 * numbers in that text are repeated in the assertions of both tests, so a change to one has to be
 * carried through to the others.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>
/// Scene documents keep the rigid body and collider settings under the names and in the order they
/// were always written: a stored document loads into the settings, writes back to the same text,
/// and its bodies reach Jitter with those settings when the scene opens.
/// </summary>
public sealed class StoredBodyDocumentTests
{
    /// <summary>
    /// Compared character for character, so indentation, key order and one array element per line
    /// all matter, and there is no line break after the last brace. Ball has no layer, Crate no
    /// parent and Plain only empty fields, so the writer must also leave such entries out.
    /// </summary>
    private const string Stored = """
        {
          "format": 1,
          "name": "Bodies",
          "objects": [
            {
              "id": 1,
              "name": "Crate",
              "layer": 9,
              "components": [
                {
                  "type": "Rigidbody",
                  "fields": {
                    "mass": 2.5,
                    "drag": 0.25,
                    "angularDrag": 0.5,
                    "useGravity": false,
                    "isKinematic": true,
                    "interpolate": true,
                    "freezeRotation": true
                  }
                },
                {
                  "type": "BoxCollider",
                  "fields": {
                    "center": [
                      0,
                      0.5,
                      0
                    ],
                    "size": [
                      2,
                      1,
                      3
                    ],
                    "isTrigger": true,
                    "friction": 0.6,
                    "bounciness": 0.3
                  }
                }
              ]
            },
            {
              "id": 2,
              "name": "Ball",
              "parent": 1,
              "components": [
                {
                  "type": "SphereCollider",
                  "fields": {
                    "center": [
                      1,
                      0,
                      0
                    ],
                    "radius": 0.75
                  }
                },
                {
                  "type": "CapsuleCollider",
                  "fields": {
                    "center": [
                      0,
                      0,
                      1
                    ],
                    "radius": 0.25,
                    "height": 3,
                    "direction": 2
                  }
                }
              ]
            },
            {
              "id": 3,
              "name": "Plain",
              "components": [
                {
                  "type": "Rigidbody",
                  "fields": {}
                },
                {
                  "type": "BoxCollider",
                  "fields": {}
                }
              ]
            }
          ],
          "assets": []
        }
        """;

    /// <summary>
    /// Component type names such as "Rigidbody" are looked up in the assembly that holds Runtime.
    /// The text lists no assets, so an empty library is enough.
    /// </summary>
    private static SceneDefinition Load() =>
        new SceneDocumentReader(ComponentRegistry.FromAssemblies(typeof(Runtime).Assembly), new AssetLibrary(), _ => null).Read("Bodies", Stored, null);

    [Fact]
    public void A_stored_document_loads_into_the_settings_and_writes_back_the_same_text()
    {
        var scene = Load();
        Assert.Equal(Stored, SceneDocumentWriter.Write(scene, new AssetLibrary()));

        // Roots holds only objects without a parent. Ball names id 1 as its parent and becomes
        // Crate's child, which makes Plain, third in the text, Roots[1].
        var crate = scene.Roots[0];
        var rb = crate.GetComponent<Rigidbody>()!;
        Assert.Equal((2.5f, 0.25f, 0.5f), (rb.mass, rb.drag, rb.angularDrag));
        Assert.Equal((false, true, true, true), (rb.useGravity, rb.isKinematic, rb.interpolate, rb.freezeRotation));
        var box = crate.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3)), (box.center, box.size));
        // 0.6 and 0.3 have no exact binary form, so this exact comparison needs the reader to
        // arrive at the same float as the literals.
        Assert.Equal((true, 0.6f, 0.3f), (box.isTrigger, box.friction, box.bounciness));
        var ball = crate.GetChild(0);
        var sphere = ball.GetComponent<SphereCollider>()!;
        Assert.Equal((new Vector3(1, 0, 0), 0.75f), (sphere.center, sphere.radius));
        var capsule = ball.GetComponent<CapsuleCollider>()!;
        Assert.Equal((new Vector3(0, 0, 1), 0.25f, 3f, 2), (capsule.center, capsule.radius, capsule.height, capsule.direction));

        // Unwritten settings keep a new component's values.
        var plain = scene.Roots[1];
        // These are Rigidbody's defaults. Changing one would change what every stored document
        // that omits the setting means.
        Assert.Equal((1f, 0.05f, true), (plain.GetComponent<Rigidbody>()!.mass, plain.GetComponent<Rigidbody>()!.angularDrag, plain.GetComponent<Rigidbody>()!.useGravity));
        Assert.Equal(Vector3.One, plain.GetComponent<BoxCollider>()!.size);
    }

    [Fact]
    public void The_bodies_of_an_opened_stored_document_reach_Jitter_with_its_settings()
    {
        var sim = new Simulation(50);
        // The only scene added to the build, hence index 0 in the Open call.
        sim.Runtime.Scenes.AddToBuild(Load());
        sim.Runtime.Scenes.Open(0);
        using var physics = PhysicsWorld.For(sim.Runtime);
        sim.Step();

        // Looked up by name in the running scene, where the opened objects live.
        var crate = sim.Runtime.Find("Crate")!;
        var box = crate.GetComponent<BoxCollider>()!;
        var jitter = box.Body!.Jitter;
        Assert.Same(crate.GetComponent<Rigidbody>(), box.AttachedRigidbody);
        // isKinematic gives the motion type, useGravity the gravity flag, and freezeRotation
        // leaves only the linear axes free.
        Assert.Equal((MotionType.Kinematic, false, MotionAxes.Linear), (jitter.MotionType, jitter.AffectedByGravity, jitter.AllowedMotion));
        // Four decimals leave room for rounding in Jitter's mass arithmetic.
        Assert.Equal(2.5f, jitter.Mass, 4);
        // The collider's centre is not zero, so its shape is wrapped: the wrapper carries the
        // offset and the inner box only the size.
        var offset = Assert.IsAssignableFrom<TransformedShape>(box.Shape);
        Assert.Equal(new Vector3(0, 0.5f, 0), (Vector3)offset.Translation);
        Assert.Equal(new Vector3(2, 1, 3), (Vector3)Assert.IsType<BoxShape>(offset.OriginalShape).Size);
        Assert.True(box.AppliedTrigger);
        var capsule = sim.Runtime.Find("Ball")!.GetComponent<CapsuleCollider>()!;
        // Ball has no Rigidbody of its own, so its colliders join the body of its parent, Crate.
        Assert.Same(box.Body, capsule.Body);
        var inner = Assert.IsType<CapsuleShape>(Assert.IsAssignableFrom<TransformedShape>(capsule.Shape).OriginalShape);
        // The stored height includes both round caps while Jitter's length is the straight part
        // between them: 3 - 2 * 0.25 = 2.5.
        Assert.Equal((0.25f, 2.5f), (inner.Radius, inner.Length));
    }
}
