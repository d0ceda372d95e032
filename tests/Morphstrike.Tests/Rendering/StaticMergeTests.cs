/*
 * Tests StaticMerge, which turns many draw items into few chunk meshes by place and glow, with
 * corners already in drawing space. Small hand-made item lists pin the placing, grouping, glow
 * steps and winding. Street then supplies a large mixed scene on which chunks built side by side,
 * and casters baked along with them, must equal those built in turn. Street and AssertSameChunks
 * are internal because the bake tests use them as well.
 */
using System.Numerics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Tests.Rendering;

public class StaticMergeTests
{
    [Fact]
    public void Baked_corners_land_where_the_item_matrix_would_draw_them()
    {
        // Uneven scale, a turn and a shift together, so that a wrong order of multiplication moves
        // the corners.
        var world = Matrix4x4.CreateScale(2f, 3f, 1f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(4f, 1f, 9f);
        var item = new DrawItem(PrimitiveShape.Cone, world, GameColor.FromBytes(10, 200, 30));
        var local = PrimitiveMeshes.Build(PrimitiveShape.Cone);

        var chunk = Assert.Single(StaticMerge.Merge([item], 32f));

        // What DrawMesh does with the raylib matrix, written in System.Numerics layout.
        var drawn = RenderSpace.Mirror(world);
        // Corners are compared index by index, so the bake must keep their order for an item that
        // is not mirrored.
        Assert.Equal(local.Positions.Length, chunk.Mesh.Positions.Length);
        for (var i = 0; i < local.Positions.Length; i++)
        {
            var expected = Vector3.Transform(local.Positions[i], drawn);
            Assert.True(Vector3.Distance(expected, chunk.Mesh.Positions[i]) < 1e-4f, $"corner {i} moved");
            // The item's colour is baked into each corner; its green of 200 differs from red and
            // blue, so swapped channels would show.
            Assert.Equal((byte)200, chunk.Mesh.Colors![i].G);
        }
    }

    [Fact]
    public void Items_are_grouped_by_chunk_and_each_chunk_bounds_its_items()
    {
        // With a side of 32 the parts at x 1 and 30 share a chunk, while the one at x 40 and the
        // one at z -70 get their own, which makes three.
        DrawItem[] items =
        [
            new(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(1f, 0f, 1f), GameColor.White),
            new(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(30f, 0f, 5f), GameColor.White),
            new(PrimitiveShape.Sphere, Matrix4x4.CreateTranslation(40f, 0f, 5f), GameColor.White),
            new(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(5f, 0f, -70f), GameColor.White),
        ];

        var chunks = StaticMerge.Merge(items, 32f);

        Assert.Equal(3, chunks.Count);
        foreach (var item in items)
        {
            // Some chunk's sphere must reach half a unit past the item's centre; the 1e-3 allows
            // for float rounding.
            Assert.Contains(chunks, c => Vector3.Distance(c.Centre, item.Position) + 0.5f <= c.Radius + 1e-3f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1)]     // both plain: one chunk
    [InlineData(0f, 0.9f, 2)]   // a lit pane beside a wall: its own chunk, drawn glowing
    [InlineData(0.9f, 1f, 1)]   // 0.9 rounds to the same quarter as 1
    [InlineData(0.5f, 1f, 2)]   // two glow steps: two chunks
    public void Glowing_items_bake_into_chunks_of_their_own_glow(float glowA, float glowB, int expected)
    {
        DrawItem[] items =
        [
            new(PrimitiveShape.Quad, Matrix4x4.CreateTranslation(1f, 0f, 1f), GameColor.White, Glow: glowA),
            new(PrimitiveShape.Quad, Matrix4x4.CreateTranslation(2f, 0f, 1f), GameColor.White, Glow: glowB),
        ];

        var chunks = StaticMerge.Merge(items, 32f);

        Assert.Equal(expected, chunks.Count);
        // The expected glows are worked out as the merge should round them: in quarters, 0.9
        // becomes 3.6 steps, rounds to 4 and bakes as 1. Order also requires the chunks to come in
        // rising glow.
        var rounded = items.Select(i => MathF.Round(i.Glow * StaticMerge.GlowSteps) / StaticMerge.GlowSteps).Distinct().Order();
        Assert.Equal(rounded, chunks.Select(c => c.Glow));
        // A quad is two triangles with no shared corners, so six positions each; the sum shows
        // that no item is lost or baked twice.
        Assert.Equal(items.Length * 6, chunks.Sum(c => c.Mesh.Positions.Length));
    }

    [Theory]
    [InlineData(0f, 2)]  // plain parts 40 apart: two chunks of 32
    [InlineData(1f, 1)]  // lit panes 40 apart: one glowing chunk of twice the side
    public void Glowing_chunks_span_more_ground_than_plain_ones(float glow, int expected)
    {
        // At x 1 and 41 the panes fall on either side of 32 but both below 64, the doubled side of
        // a glowing chunk.
        DrawItem[] items =
        [
            new(PrimitiveShape.Quad, Matrix4x4.CreateTranslation(1f, 0f, 1f), GameColor.White, Glow: glow),
            new(PrimitiveShape.Quad, Matrix4x4.CreateTranslation(41f, 0f, 1f), GameColor.White, Glow: glow),
        ];

        Assert.Equal(expected, StaticMerge.Merge(items, 32f).Count);
    }

    [Fact]
    public void A_mirrored_item_still_faces_outwards_once_baked()
    {
        // A negative scale on one axis reverses the winding of each triangle, so unless the merge
        // turns them back the faces point inwards.
        var item = new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateScale(-1f, 1f, 1f), GameColor.White);

        var mesh = Assert.Single(StaticMerge.Merge([item], 32f)).Mesh;

        // The mesh has no index list here: each three positions in a row are one triangle.
        for (var i = 0; i < mesh.Positions.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[i], mesh.Positions[i + 1], mesh.Positions[i + 2]);
            // The cube is centred on the origin, so the middle of a face, taken as a vector,
            // points outwards and must agree with the cross product of its edges.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0f, $"face {i / 3} winds inwards");
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[i]) > 0f, $"face {i / 3} normal points inwards");
        }
    }
    /// <summary>A street's worth of parts across many chunks: plain, glowing, mirrored, water and unseen ones, of every shape.</summary>
    internal static DrawItem[] Street()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        var items = new List<DrawItem>();
        for (var n = 0; n < 240; n++)
        {
            // The multipliers scatter the parts over x -150 to 149 and z -130 to 129, the same on
            // each run. Part 10 lands at x -80, z -120.
            var x = ((n * 37) % 300) - 150f;
            var z = ((n * 53) % 260) - 130f;
            var scale = n % 7 == 0 ? new Vector3(-1.5f, 2f, 1f) : new Vector3(1f + (n % 3), 1f + (n % 5), 1f);
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(n * 0.3f) * Matrix4x4.CreateTranslation(x, n % 4, z);
            var surface = n % 29 == 0 ? SurfaceKind.Water : SurfaceKind.Plain;
            // Each 31st part is fully transparent and must not be baked. For the others the byte
            // casts wrap, so part 100 has a green of 44, from 300.
            var colour = n % 31 == 0 ? GameColor.FromBytes(10, 20, 30, 0) : GameColor.FromBytes((byte)n, (byte)(n * 3), (byte)(n * 7));
            // Each fifth part may glow, at 0, a third, two thirds or 1: part 5 gets a third, while
            // part 20 gets 0 and stays plain.
            items.Add(new DrawItem(shapes[n % shapes.Length], world, colour, CastsShadow: n % 3 != 0, Glow: n % 5 == 0 ? (n % 4) / 3f : 0f, Surface: surface));
        }

        return items.ToArray();
    }

    [Theory]
    [InlineData(32f)]
    [InlineData(8f)]
    [InlineData(500f)]
    public void Chunks_built_side_by_side_are_the_chunks_built_one_after_another(float chunkSize)
    {
        var items = Street();

        var alone = StaticMerge.Merge(items, chunkSize, sideBySide: false);
        var together = StaticMerge.Merge(items, chunkSize, sideBySide: true);

        AssertSameChunks(alone, together);

        // Every part that shows is in some chunk, with all its corners, and nothing else is.
        var shown = items.Where(i => i.Color.A > 0f && i.Surface == SurfaceKind.Plain).Sum(i => PrimitiveMeshes.Build(i.Shape).Positions.Length);
        // Water and transparent parts are left out of the expected count, so one that slipped into
        // a chunk would make the sum too large.
        Assert.Equal(shown, together.Sum(c => c.Mesh.Positions.Length));
    }

    [Theory]
    [InlineData(32f, false)]
    [InlineData(32f, true)]
    [InlineData(8f, true)]
    public void Casters_baked_beside_the_plain_chunks_are_the_casters_baked_on_their_own(float chunkSize, bool sideBySide)
    {
        var items = Street();
        var casters = items.Where(i => ShadowMapPass.Casts(i)).ToArray();
        // If no part or each part cast a shadow, the caster chunks would be empty or the same as
        // the full set, and the comparison would show little.
        Assert.InRange(casters.Length, 1, items.Length - 1);

        var (all, apart) = StaticMerge.MergeWith(items, chunkSize, ShadowMapPass.Casts, sideBySide);

        AssertSameChunks(StaticMerge.Merge(items, chunkSize, sideBySide: false), all);
        // Filtering keeps the items in their order, so these chunks can be compared corner by
        // corner with the ones baked beside the full set.
        AssertSameChunks(StaticMerge.Merge(casters, chunkSize, sideBySide: false), apart);
    }

    /// <summary>
    /// Compares without tolerance and by position in the list, so the order of chunks and of the
    /// corners inside them must match as well as their values.
    /// </summary>
    internal static void AssertSameChunks(List<StaticMerge.Chunk> expected, List<StaticMerge.Chunk> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var c = 0; c < expected.Count; c++)
        {
            Assert.Equal(expected[c].Centre, actual[c].Centre);
            Assert.Equal(expected[c].Radius, actual[c].Radius);
            Assert.Equal(expected[c].Glow, actual[c].Glow);
            Assert.Equal(expected[c].Mesh.Positions, actual[c].Mesh.Positions);
            Assert.Equal(expected[c].Mesh.Normals, actual[c].Mesh.Normals);
            Assert.Equal(expected[c].Mesh.Colors, actual[c].Mesh.Colors);
        }
    }
}
