/*
 * Exercises how SceneRenderList turns the live objects of a Runtime into draw items, and how it
 * picks the camera and atmosphere. Each test builds its own Runtime, changes objects through
 * components, and then reads the list obtained from SceneRenderList.Of. Moving renderers come out
 * of CollectMoving, while static renderers and generated detail come out of CollectStatic, with
 * StaticVersion signalling that the static set changed. The Renderer and Camera helpers at the end
 * create live objects, and RowRecipe supplies detail whose item count and positions are easy to
 * predict.
 */
using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Tests.Rendering;

public class SceneRenderListTests
{
    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_collected_with_their_world_pose()
    {
        var runtime = new Runtime();
        var parent = runtime.CreateObject("car");
        parent.Transform.Position = new Vector3(10f, 0f, 5f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var wheel = Renderer(runtime, "wheel", parent, PrimitiveShape.Cylinder, Color.Black);
        wheel.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        // Two separate ways of being left out are covered: this component is disabled on an active
        // object, while the next one is enabled on an inactive object.
        Renderer(runtime, "off", null, PrimitiveShape.Cube, Color.White).Enabled = false;
        var hidden = Renderer(runtime, "hidden", null, PrimitiveShape.Sphere, Color.White);
        hidden.SceneObject.SetActive(false);

        var items = SceneRenderList.Of(runtime).CollectMoving();

        var item = Assert.Single(items.ToArray());
        Assert.Equal(PrimitiveShape.Cylinder, item.Shape);
        // The item must carry the full parent and child transform, not the local one, since the
        // wheel only sets a local position.
        Assert.Equal(wheel.Transform.LocalToWorld, item.World);

        // Parent turned right by 90°: the wheel's local +Z lands on world +X.
        Assert.Equal(12f, item.Position.X, 1e-4f);
        Assert.Equal(5f, item.Position.Z, 1e-4f);
    }

    /// <summary>
    /// The three cases take out the first, middle and last renderer, so bookkeeping that moves
    /// entries to fill a gap is tried at both ends and in between. Each renderer has its own
    /// colour, which serves as its identity in the results.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Removing_any_renderer_keeps_the_others_listed_once(int removed)
    {
        var runtime = new Runtime();
        var colours = new[] { Color.FromBytes(255, 0, 0), Color.FromBytes(0, 255, 0), Color.FromBytes(0, 0, 255) };
        var renderers = colours.Select((c, i) => Renderer(runtime, $"part{i}", null, PrimitiveShape.Cube, c)).ToArray();

        renderers[removed].SceneObject.SetActive(false);
        var afterHide = SceneRenderList.Of(runtime).CollectMoving().ToArray().Select(i => i.Color).ToHashSet();
        renderers[removed].SceneObject.SetActive(true);
        // Kept as a list, unlike the hidden case, because a set would swallow a renderer listed
        // twice when its object is shown again. The count of 3 catches duplicates, and the set
        // comparison then catches a wrong member without fixing the order.
        var afterShow = SceneRenderList.Of(runtime).CollectMoving().ToArray().Select(i => i.Color).ToList();

        Assert.Equal(colours.Where((_, i) => i != removed).ToHashSet(), afterHide);
        Assert.Equal(3, afterShow.Count);
        Assert.Equal(colours.ToHashSet(), afterShow.ToHashSet());
    }

    [Fact]
    public void A_material_replaces_the_renderer_colour_and_brings_its_glow()
    {
        var runtime = new Runtime();
        var renderer = Renderer(runtime, "jet", null, PrimitiveShape.Cone, Color.White);
        var wreck = new Material { name = "Wreck", color = Color.FromBytes(40, 40, 40), glow = 0.5f };

        // The renderer's own colour is white, so the dark (40, 40, 40) in the item can only have
        // come from the material.
        renderer.material = wreck;
        var item = SceneRenderList.Of(runtime).CollectMoving()[0];

        Assert.Equal(wreck.color, item.Color);
        Assert.Equal(0.5f, item.Glow);
    }

    [Fact]
    public void Static_renderers_are_kept_apart_and_their_changes_are_counted()
    {
        var runtime = new Runtime();
        var list = SceneRenderList.Of(runtime);
        // The template is built outside the runtime, and isStatic is set before Spawn, so the live
        // copy is static from the start. The version is read after this setup, which leaves the
        // spawn as the only change between the first two readings.
        var template = new SceneObject("wall");
        var wall = template.AddComponent<MeshRenderer>();
        wall.isStatic = true;
        var before = list.StaticVersion;

        var live = runtime.Spawn(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var afterSpawn = list.StaticVersion;
        runtime.Remove(live);
        // A frame runs before the version and counts are read, so the test does not demand that
        // Remove takes effect at once.
        runtime.Frame();

        Assert.NotEqual(before, afterSpawn);
        Assert.NotEqual(afterSpawn, list.StaticVersion);
        Assert.Equal(0, list.StaticCount);
        Assert.Equal(0, list.MovingCount);
    }

    /// <summary>A row of <see cref="GeneratedDetail.seed"/> cubes along x from the detail's origin, each its size.</summary>
    private sealed class RowRecipe : DetailRecipe
    {
        public override void Generate(GeneratedDetail detail, List<DrawItem> into)
        {
            for (var i = 0; i < detail.seed; i++)
            {
                // Scale comes first in the product because System.Numerics applies the left matrix
                // first. Swapped, the size would also stretch the distance from the world origin.
                into.Add(new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateScale(detail.size) * Matrix4x4.CreateTranslation(detail.origin + new Vector3(i, 0f, 0f)), detail.colour));
            }
        }
    }

    [Fact]
    public void Generated_detail_is_baked_after_the_static_renderers_and_made_once()
    {
        var runtime = new Runtime();
        var list = SceneRenderList.Of(runtime);
        var template = new SceneObject("wall");
        template.AddComponent<MeshRenderer>().isStatic = true;
        runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var before = list.StaticVersion;
        var row = runtime.CreateObject("row").AddComponent<GeneratedDetail>();
        // The fields are filled in after AddComponent, so the expected positions only come out if
        // Generate runs later than these assignments.
        row.recipe = new RowRecipe { name = "Row" };
        row.seed = 3;
        row.origin = new Vector3(10f, 0f, 0f);
        row.size = Vector3.One;
        row.colour = Color.Black;
        var added = list.StaticVersion;

        var first = list.CollectStatic().ToArray();
        var second = list.CollectStatic().ToArray();

        Assert.NotEqual(before, added);
        // StaticCount counts sources, here the wall and the row, while the collected items number
        // four: one for the wall plus three cubes. The wall comes first, recognised by the white a
        // renderer has when no colour is set.
        Assert.Equal(2, list.StaticCount);
        Assert.Equal(4, first.Length);
        Assert.Equal(Color.White, first[0].Color);
        Assert.Equal(new[] { 10f, 11f, 12f }, first[1..].Select(i => i.Position.X));
        Assert.Equal(first, second);
        // Two collections must share one run of the recipe.
        Assert.Equal(1, row.Generations);
        Assert.Empty(list.CollectMoving().ToArray());

        row.SceneObject.SetActive(false);
        // Hiding the detail has to change the version as well, or a holder of the baked items
        // would keep drawing the three cubes.
        Assert.NotEqual(added, list.StaticVersion);
        Assert.Equal(1, list.CollectStatic().Length);
        Assert.Equal(1, list.StaticCount);
    }

    [Fact]
    public void Generated_detail_past_the_budgets_is_left_out_whole()
    {
        var runtime = new Runtime();
        var list = SceneRenderList.Of(runtime);
        var recipe = new RowRecipe { name = "Row" };
        // Each row gets its own z, which acts as a label for counting its items in the combined
        // result. The labels stay distinct only while there are fewer than 99 full rows, as z 0
        // belongs to the flood and 99 to the last row.
        GeneratedDetail Row(int count, float z)
        {
            var row = runtime.CreateObject("row").AddComponent<GeneratedDetail>();
            row.recipe = recipe;
            row.seed = count;
            row.origin = new Vector3(0f, 0f, z);
            row.size = Vector3.One;
            return row;
        }

        // One detail over its own budget makes nothing; full ones fill the list's budget, and the one that would pass it is left out.
        var flood = Row(GeneratedDetail.MaxItems + 1, 0f);
        // ToList forces the rows into existence here. Left lazy, they would be created only when
        // the assertions walk them, after the list was collected and after the last row was added.
        // The exact total expected below also needs MaxGeneratedItems to be a whole multiple of
        // MaxItems.
        var full = Enumerable.Range(1, SceneRenderList.MaxGeneratedItems / GeneratedDetail.MaxItems).Select(z => Row(GeneratedDetail.MaxItems, z)).ToList();
        var over = Row(1, 99f);

        var items = list.CollectStatic().ToArray();

        Assert.Empty(flood.Items.ToArray());
        Assert.Equal(SceneRenderList.MaxGeneratedItems, items.Length);
        Assert.All(full, row => Assert.Equal(GeneratedDetail.MaxItems, items.Count(i => i.Position.Z == row.origin.Z)));
        // The row past the list's budget is not even generated, whereas the flood does get created
        // first and must use up none of that budget.
        Assert.Equal(0, over.Generations);
        Assert.DoesNotContain(items, i => i.Position.Z == 99f);
    }

    [Fact]
    public void Collecting_a_steady_scene_allocates_nothing()
    {
        var runtime = new Runtime();
        for (var i = 0; i < 200; i++)
        {
            Renderer(runtime, $"part{i}", null, PrimitiveShape.Cube, Color.White).Transform.Position = new Vector3(i, 0f, 0f);
        }

        var list = SceneRenderList.Of(runtime);
        // Sums the x translation of each item, so the loop really reads the items and its result
        // can be checked. With x running from 0 to 199 the sum is 19900.
        float Frame()
        {
            var sum = 0f;
            foreach (var item in list.CollectMoving())
            {
                sum += item.World.M41;
            }

            return sum;
        }

        // One whole frame first, reading the items as the measured ones do, so that nothing in the
        // measured stretch runs for the first time; then a full collection, so that a table the
        // runtime holds only weakly is rebuilt inside the stretch in every run, not in a lucky one.
        // Under a full test run another thread's work now and then shows up once as a few kilobytes on
        // this thread's count with no collection and nothing run here; a frame that allocates does so in
        // every round, so the quietest of a few rounds of frames is what must be nothing.
        var warm = Frame();
        var total = 0f;
        var quietest = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            FullCollection.Run();
            // Read after the forced collection, so whatever that call allocates itself stays out
            // of the measured stretch.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 20; frame++)
            {
                total += Frame();
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.Equal(199f * 200f / 2f, warm);
        // Five rounds of 20 frames give 100 sums, or 1,990,000. Whole numbers of this size are
        // exact in a float, so no tolerance is needed.
        Assert.Equal(100f * warm, total);
    }

    [Fact]
    public void The_highest_priority_camera_wins_and_among_equals_the_one_shown_last()
    {
        var runtime = new Runtime();
        var main = Camera(runtime, "Main Camera", 0);
        var list = SceneRenderList.Of(runtime);
        Assert.Same(main, list.ActiveCamera);

        var orbit = Camera(runtime, "RotateCam", 0);
        Assert.Same(orbit, list.ActiveCamera);

        orbit.SceneObject.SetActive(false);
        Assert.Same(main, list.ActiveCamera);

        var cutscene = Camera(runtime, "Cutscene", 5);
        // Orbit is now the camera shown last, so recency alone would choose it; the cutscene's
        // priority of 5 must outrank that.
        orbit.SceneObject.SetActive(true);
        Assert.Same(cutscene, list.ActiveCamera);

        cutscene.Enabled = false;
        main.Enabled = false;
        // Main is disabled together with the cutscene, leaving orbit as the sole candidate.
        // Disabling that too must give null, not the last camera used.
        Assert.Same(orbit, list.ActiveCamera);
        orbit.Enabled = false;
        Assert.Null(list.ActiveCamera);
    }

    [Fact]
    public void A_camera_views_from_its_object_with_its_clip_planes()
    {
        var runtime = new Runtime();
        var camera = Camera(runtime, "Main Camera", 0);
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        camera.fieldOfView = 50f;
        camera.farClipDistance = 350f;

        var view = camera.View;

        Assert.Equal(new Vector3(1f, 2f, 3f), view.Position);
        Assert.Equal(camera.Transform.Forward, view.Forward);
        // The near distance of 0.3 is the camera's default, as only the field of view and far
        // distance were set.
        Assert.Equal((50f, 0.3f, 350f), (view.FieldOfView, view.Near, view.Far));
        // A point straight ahead must land in the middle of the screen, (400, 300) for 800 by 600.
        // Ten units lies between the near and far planes.
        var ahead = camera.WorldToScreenPoint(view.Position + (view.Forward * 10f), 800, 600);
        Assert.Equal(400f, ahead.Position.X, 1e-3f);
        Assert.Equal(300f, ahead.Position.Y, 1e-3f);
    }

    [Fact]
    public void The_sun_shines_along_the_atmosphere_object_forward()
    {
        var runtime = new Runtime();
        var sun = runtime.CreateObject("Sun").AddComponent<Atmosphere>();
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        sun.horizonColor = Color.FromBytes(90, 60, 120);

        var lighting = SceneRenderList.Of(runtime).ActiveAtmosphere!.Lighting;

        // A positive pitch about +X tilts forward down: a sun straight overhead.
        Assert.Equal(-1f, lighting.SunTravel.Y, 1e-5f);
        // One horizon colour feeds both the fog and the sky's lower edge, so distant objects fade
        // into the same colour as the sky behind them.
        Assert.Equal(sun.horizonColor, lighting.FogColor);
        Assert.Equal(sun.horizonColor, lighting.SkyHorizon);
    }

    /// <summary>
    /// Leaves isStatic alone, so what it creates is expected in CollectMoving. A null parent puts
    /// the object at the top level.
    /// </summary>
    private static MeshRenderer Renderer(Runtime runtime, string name, SceneObject? parent, PrimitiveShape shape, Color color)
    {
        var renderer = runtime.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        return renderer;
    }

    private static Camera Camera(Runtime runtime, string name, int priority)
    {
        var camera = runtime.CreateObject(name).AddComponent<Camera>();
        // Priority is set once the component is already on a live object, so the list must take
        // account of a value assigned after the camera was added.
        camera.priority = priority;
        return camera;
    }
}
