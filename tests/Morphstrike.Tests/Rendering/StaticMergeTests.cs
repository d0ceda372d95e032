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
        var world = Matrix4x4.CreateScale(2f, 3f, 1f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(4f, 1f, 9f);
        var item = new DrawItem(PrimitiveShape.Cone, world, GameColor.FromBytes(10, 200, 30));
        var local = PrimitiveMeshes.Build(PrimitiveShape.Cone);

        var chunk = Assert.Single(StaticMerge.Merge([item], 32f));

        // What DrawMesh does with the raylib matrix, written in System.Numerics layout.
        var drawn = RenderSpace.Mirror(world);
        Assert.Equal(local.Positions.Length, chunk.Mesh.Positions.Length);
        for (var i = 0; i < local.Positions.Length; i++)
        {
            var expected = Vector3.Transform(local.Positions[i], drawn);
            Assert.True(Vector3.Distance(expected, chunk.Mesh.Positions[i]) < 1e-4f, $"corner {i} moved");
            Assert.Equal((byte)200, chunk.Mesh.Colors![i].G);
        }
    }

    [Fact]
    public void Items_are_grouped_by_chunk_and_each_chunk_bounds_its_items()
    {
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
        var rounded = items.Select(i => MathF.Round(i.Glow * StaticMerge.GlowSteps) / StaticMerge.GlowSteps).Distinct().Order();
        Assert.Equal(rounded, chunks.Select(c => c.Glow));
        Assert.Equal(items.Length * 6, chunks.Sum(c => c.Mesh.Positions.Length));
    }

    [Theory]
    [InlineData(0f, 2)]  // plain parts 40 apart: two chunks of 32
    [InlineData(1f, 1)]  // lit panes 40 apart: one glowing chunk of twice the side
    public void Glowing_chunks_span_more_ground_than_plain_ones(float glow, int expected)
    {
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
        var item = new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateScale(-1f, 1f, 1f), GameColor.White);

        var mesh = Assert.Single(StaticMerge.Merge([item], 32f)).Mesh;

        for (var i = 0; i < mesh.Positions.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[i], mesh.Positions[i + 1], mesh.Positions[i + 2]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0f, $"face {i / 3} winds inwards");
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[i]) > 0f, $"face {i / 3} normal points inwards");
        }
    }
}
