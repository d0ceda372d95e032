/*
 * Checks the data side of rendering without a window. One test writes a scene with render
 * components to JSON, reads it back and compares the fields; the other spawns copies of a template
 * and looks at the render list collected from the runtime.
 */
using System.Numerics;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Tests.Rendering;

public class RenderComponentDataTests
{
    [Fact]
    public void Render_components_survive_a_scene_document_round_trip()
    {
        var wreck = new Material { name = "Wreck", color = Color.FromBytes(30, 30, 32), glow = 0.25f };
        var root = new SceneObject("Car");
        var body = root.AddComponent<MeshRenderer>();
        body.shape = PrimitiveShape.Capsule;
        body.color = Color.FromBytes(200, 40, 40);
        body.material = wreck;
        body.castsShadow = false;
        body.isStatic = true;
        var camera = root.AddComponent<Camera>();
        camera.fieldOfView = 48f;
        camera.farClipDistance = 350f;
        camera.priority = 3;
        var atmosphere = root.AddComponent<Atmosphere>();
        atmosphere.horizonColor = Color.FromBytes(120, 80, 140);
        atmosphere.groundColor = Color.FromBytes(90, 70, 40);
        atmosphere.rimStrength = 0.3f;
        var library = new AssetLibrary();
        // The reader turns the component entries in the JSON back into types through this
        // registry, so it is built from the assembly that holds the platform's components.
        var registry = ComponentRegistry.FromAssemblies(typeof(Runtime).Assembly);

        var json = SceneDocumentWriter.Write(new SceneDefinition("Garage", [root]), library);
        var loaded = new SceneDocumentReader(registry, library, _ => null).Read("Garage", json, null).Roots[0];

        var r = loaded.GetComponent<MeshRenderer>()!;
        Assert.Equal((PrimitiveShape.Capsule, body.color, false, true), (r.shape, r.color, r.castsShadow, r.isStatic));
        Assert.NotNull(r.material);
        // The loaded material is compared value by value, since the check is about its contents
        // and not about which instance comes back.
        Assert.Equal((wreck.name, wreck.color, wreck.glow), (r.material!.name, r.material.color, r.material.glow));
        var c = loaded.GetComponent<Camera>()!;
        // The near distance was not set above, so 0.3 here is the component's default, which must
        // come through beside the values that were changed.
        Assert.Equal((48f, 0.3f, 350f, 3), (c.fieldOfView, c.nearClipDistance, c.farClipDistance, c.priority));
        var air = loaded.GetComponent<Atmosphere>()!;
        Assert.Equal((atmosphere.horizonColor, atmosphere.groundColor, atmosphere.rimStrength), (air.horizonColor, air.groundColor, air.rimStrength));
    }

    [Fact]
    public void A_spawned_copy_of_a_rendered_template_draws_at_the_spawn_pose()
    {
        var runtime = new Runtime();
        var template = new SceneObject("Barrel");
        template.AddComponent<MeshRenderer>().shape = PrimitiveShape.Cylinder;

        runtime.Spawn(template, new Vector3(4f, 0f, 9f), Quaternion.Identity);
        runtime.Spawn(template, new Vector3(-4f, 0f, 9f), Quaternion.Identity);

        // The template itself was not added to the runtime, so exactly two items are expected.
        // Sorting the X values keeps the check independent of the order in which the list is
        // collected.
        var xs = SceneRenderList.Of(runtime).CollectMoving().ToArray().Select(i => i.Position.X).Order().ToArray();
        Assert.Equal(new[] { -4f, 4f }, xs);
    }
}
