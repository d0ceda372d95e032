/*
 * Checks StaticBake, which merges a scene's static items ahead of the draw, against the merge made
 * directly on the calling thread. Street builds the scene from the merge tests' fixture; a bake is
 * begun on its render list, the scene may then be changed, and Matches must say whether the bake
 * still fits the items collected afterwards. Other tests cover generated details, which are remade
 * when their frame has moved, and generators that throw. SameBits is tested on its own, because a
 * comparison by value would treat 0 and -0 as equal and NaN as unequal to itself.
 */
using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

/// <summary>A bake begun ahead on workers is the bake the draw would make, and is taken only while the static items stay exactly as they were.</summary>
public class StaticBakeTests
{
    /// <summary>A runtime whose static renderers are the street fixture's items, and one moving part.</summary>
    private static (Runtime Runtime, List<MeshRenderer> Statics, MeshRenderer Moving) Street()
    {
        var runtime = new Runtime();
        var statics = new List<MeshRenderer>();
        foreach (var item in StaticMergeTests.Street())
        {
            // The fixture holds finished matrices while a renderer is placed by its transform, so
            // each is split back into parts. The fixture builds them as scale, rotation, then
            // translation, with no shear, so the split can express them, mirrored parts included.
            Matrix4x4.Decompose(item.World, out var scale, out var rotation, out var position);
            var renderer = StaticRenderer(runtime, "part");
            renderer.shape = item.Shape;
            renderer.castsShadow = item.CastsShadow;
            renderer.Transform.Position = position;
            renderer.Transform.Rotation = rotation;
            renderer.Transform.LocalScale = scale;
            // Glow and surface are carried by a material; a part with neither uses the renderer's
            // own colour, so the scene exercises both ways of colouring.
            if (item.Glow > 0f || item.Surface != SurfaceKind.Plain)
            {
                renderer.material = new Material { name = "lit", color = item.Color, glow = item.Glow, surface = item.Surface };
            }
            else
            {
                renderer.color = item.Color;
            }

            statics.Add(renderer);
            // Activated last, once shape, colour and transform are set, so the renderer joins the
            // list complete and already static.
            renderer.SceneObject.SetActive(true);
        }

        // Left without isStatic, so moving it must not upset a bake.
        var moving = runtime.CreateObject("car").AddComponent<MeshRenderer>();
        return (runtime, statics, moving);
    }

    /// <summary>A renderer made static before it joins the render list, as a scene's own are; its object is left inactive.</summary>
    private static MeshRenderer StaticRenderer(Runtime runtime, string name)
    {
        // The object is deactivated before the component is added, so isStatic is set before the
        // renderer can join the list. The caller has to activate it afterwards, or it stays out of
        // the scene.
        var obj = runtime.CreateObject(name);
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.isStatic = true;
        return renderer;
    }

    [Fact]
    public void A_bake_begun_ahead_on_workers_is_the_bake_made_on_the_drawing_thread_byte_for_byte()
    {
        var (runtime, _, _) = Street();
        var list = SceneRenderList.Of(runtime);

        var bake = StaticBake.Begin(list);
        // The reference merge uses the same items, the default chunk size and the same caster
        // test, but sideBySide is false, so the chunks are built in turn.
        var (all, casters) = StaticMerge.MergeWith(list.CollectStatic(), StaticBatch.DefaultChunkSize, ShadowMapPass.Casts, sideBySide: false);

        Assert.NotNull(bake);
        Assert.True(bake.Matches(list, list.CollectStatic()));
        var (aheadAll, aheadCasters) = bake.Chunks();
        // Two empty or single-chunk results would compare equal too easily, so the street must
        // give at least two chunks and some casters.
        Assert.InRange(all.Count, 2, int.MaxValue);
        Assert.NotEmpty(casters);
        StaticMergeTests.AssertSameChunks(all, aheadAll);
        StaticMergeTests.AssertSameChunks(casters, aheadCasters);
    }

    [Fact]
    public void Nothing_static_begins_no_bake()
    {
        // The scene is not empty: it has a renderer, only not a static one, so the null comes from
        // the lack of static items.
        var runtime = new Runtime();
        runtime.CreateObject("car").AddComponent<MeshRenderer>();

        Assert.Null(StaticBake.Begin(SceneRenderList.Of(runtime)));
    }

    /// <summary>A row of cubes from the detail's origin, placed in its frame as a child's would be.</summary>
    private sealed class FramedRow : DetailRecipe
    {
        /// <summary>
        /// Makes seed cubes one unit apart along x, starting at the frame's position plus the
        /// origin, with zero standing in for a missing frame. A frame at x 10 and a seed of 3 give
        /// cubes at 10, 11 and 12.
        /// </summary>
        public override void Generate(GeneratedDetail detail, List<DrawItem> into)
        {
            var at = detail.Frame?.Position ?? Vector3.Zero;
            for (var i = 0; i < detail.seed; i++)
            {
                into.Add(new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(at + detail.origin + new Vector3(i, 0f, 0f)), detail.colour));
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_detail_whose_frame_moves_before_the_draw_is_made_again_where_its_frame_is_then(bool moves)
    {
        var runtime = new Runtime();
        // The row is a child of the block, so moving the block later moves the detail's frame
        // without touching the detail itself.
        var block = runtime.CreateObject("block");
        block.Transform.Position = new Vector3(10f, 0f, 0f);
        var detail = runtime.CreateObject("row", block).AddComponent<GeneratedDetail>();
        detail.recipe = new FramedRow { name = "Row" };
        detail.seed = 3;
        detail.origin = new Vector3(0f, 0f, 2f);
        var list = SceneRenderList.Of(runtime);

        // Begin makes the detail's items for the first time, with the frame still at x 10.
        var bake = StaticBake.Begin(list)!;
        if (moves)
        {
            block.Transform.Position += new Vector3(5f, 0f, 0f);
        }

        // The result tells whether anything was remade. It is asked before the items are
        // collected, so the collection sees cubes placed by the new frame.
        Assert.Equal(moves, bake.RemakeMovedDetails());
        var items = list.CollectStatic().ToArray();

        // One generation belongs to Begin and a second to the remake; collecting again must not
        // add another.
        Assert.Equal(moves ? 2 : 1, detail.Generations);
        // After the move the frame is at x 15, so the cubes stand at 15, 16 and 17.
        Assert.Equal(new[] { 10f, 11f, 12f }.Select(x => x + (moves ? 5f : 0f)), items.Select(i => i.Position.X));
        // Remaking the detail does not renew the bake, which still holds the old items and so must
        // be turned down after a move.
        Assert.Equal(!moves, bake.Matches(list, items));
    }

    private sealed class Broken : DetailRecipe
    {
        public override void Generate(GeneratedDetail detail, List<DrawItem> into) =>
            throw new InvalidDataException($"detail {detail.seed} broke");
    }

    [Fact]
    public void A_generator_that_fails_among_details_made_side_by_side_fails_as_made_in_turn()
    {
        var runtime = new Runtime();
        // Each detail throws a message with its own seed, so the message shows which failure came
        // out.
        for (var seed = 0; seed < 3; seed++)
        {
            var detail = runtime.CreateObject("broken").AddComponent<GeneratedDetail>();
            detail.recipe = new Broken { name = "Broken" };
            detail.seed = seed;
        }

        var list = SceneRenderList.Of(runtime);

        // The first in the list's order, on the collecting thread, not the workers' bundle of failures.
        Assert.Equal("detail 0 broke", Assert.Throws<InvalidDataException>(() => list.CollectStatic()).Message);
        // Begin itself throws, rather than returning a bake that fails later. Assert.Throws wants
        // the exact type, so an AggregateException would not pass.
        Assert.Throws<InvalidDataException>(() => StaticBake.Begin(list));
    }

    public static TheoryData<string, bool> Twins => new()
    {
        // How a second item differs from the first, and whether the two are the same to the bit.
        { "not at all", true },
        { "x at -0 for 0", false },
        { "glow -0 for 0", false },
        { "the same NaN colour", true },
        { "one ulp of scale", false },
        { "casts no shadow", false },
    };

    [Theory]
    [MemberData(nameof(Twins))]
    public void Items_are_the_same_only_when_every_number_has_the_same_bits(string difference, bool same)
    {
        // The translation has x 0, so M41 can become -0, and the scale puts 2 in M11, which
        // BitIncrement raises to the next float.
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 1f, 3f);
        var colour = difference == "the same NaN colour" ? new Color(float.NaN, 0.5f, 0.25f) : new Color(1f, 0.5f, 0.25f);
        var first = new DrawItem(PrimitiveShape.Cube, world, colour, CastsShadow: true);
        // The rows that expect equality fall through to the default arm. For the NaN colour that
        // compares NaN with the same NaN, which == would call different.
        var second = difference switch
        {
            "x at -0 for 0" => first with { World = world with { M41 = -0f } },
            "glow -0 for 0" => first with { Glow = -0f },
            "one ulp of scale" => first with { World = world with { M11 = MathF.BitIncrement(world.M11) } },
            "casts no shadow" => first with { CastsShadow = false },
            _ => first,
        };

        Assert.Equal(same, StaticBake.SameBits(first, second));
        // Asked both ways round, since the answer must not depend on which item comes first.
        Assert.Equal(same, StaticBake.SameBits(second, first));
    }

    public static TheoryData<string, bool> Changes => new()
    {
        // What happens between the bake's start and the draw, and whether the draw may still take the bake.
        { "nothing", true },
        { "a moving part moves", true },
        { "a static part moves a little", false },
        { "a static part is recoloured", false },
        { "a static part starts to glow", false },
        { "a static part changes shape", false },
        { "a static part stops casting shadows", false },
        { "a static part is hidden", false },
        { "a static part is added", false },
        { "another list", false },
        { "another chunk size", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_bake_is_taken_only_while_every_static_item_stays_the_same_to_the_bit(string change, bool taken)
    {
        var (runtime, statics, moving) = Street();
        var list = SceneRenderList.Of(runtime);
        // Fixture item 17 is plain, unlit, opaque and casts a shadow (17 % 3 is 2), so it takes
        // part in both the full merge and the caster merge, and each change below really alters
        // it.
        var part = statics[17];
        var bake = StaticBake.Begin(list)!;
        var chunkSize = StaticBatch.DefaultChunkSize;
        var other = new Runtime();
        switch (change)
        {
            case "a moving part moves":
                moving.Transform.Position += Vector3.UnitX;
                break;
            case "a static part moves a little":
                part.Transform.Position += new Vector3(0f, 0f, 1e-3f);
                break;
            case "a static part is recoloured":
                part.color = Color.FromBytes(1, 2, 3);
                part.material = null;
                break;
            case "a static part starts to glow":
                // The material takes over the colour the part already shows, so glow going from 0
                // to 1 is the difference under test.
                part.material = new Material { name = "lamp", color = part.EffectiveColor, glow = 1f };
                break;
            case "a static part changes shape":
                // Picks a shape other than the present one, whichever that is, so the case cannot
                // turn into no change.
                part.shape = part.shape == PrimitiveShape.Cube ? PrimitiveShape.Sphere : PrimitiveShape.Cube;
                break;
            case "a static part stops casting shadows":
                part.castsShadow = !part.castsShadow;
                break;
            case "a static part is hidden":
                part.SceneObject.SetActive(false);
                break;
            case "a static part is added":
                // The extra renderer leaves the existing items as they were; only the number of
                // static items grows.
                StaticRenderer(runtime, "extra").SceneObject.SetActive(true);
                break;
            case "another chunk size":
                // The bake was begun with the default size, so asking for double must fail even
                // though the items are identical.
                chunkSize *= 2f;
                break;
        }

        // The items passed below still come from the first list, so in this case the list's
        // identity alone has to turn the bake down.
        var drawnFrom = change == "another list" ? SceneRenderList.Of(other) : list;
        StaticRenderer(other, "lone").SceneObject.SetActive(true);

        Assert.Equal(taken, bake.Matches(drawnFrom, list.CollectStatic(), chunkSize));
    }
}
