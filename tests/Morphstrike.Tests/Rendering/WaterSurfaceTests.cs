/*
 * Covers water from material to grid without opening a window. The first tests follow a material's
 * surface kind through the scene render list, a scene document and the static merge. The rest call
 * WaterPainter's calculations directly: tiling, distance to a tile, the grid mesh, and how far
 * things show through from above. The expected numbers depend on WaterPainter's limits and on
 * WaterWaves.Settle, so a change to those constants can move the rows here.
 */
using System.Numerics;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Rendering;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Tests.Rendering;

/// <summary>How an item becomes water on its way to the renderer, and the grid the water is drawn on.</summary>
public class WaterSurfaceTests
{
    public static TheoryData<SurfaceKind?, bool, SurfaceKind> Renderers => new()
    {
        // Material's surface (none: no material), static, what the draw item says.
        { null, false, SurfaceKind.Plain },
        { null, true, SurfaceKind.Plain },
        { SurfaceKind.Plain, true, SurfaceKind.Plain },
        { SurfaceKind.Water, true, SurfaceKind.Water },
        { SurfaceKind.Water, false, SurfaceKind.Water },
    };

    /// <summary>
    /// The null row stands for a renderer with no material, which must come out as Plain. The
    /// static flag only decides which of the two lists holds the item and must not affect its
    /// surface.
    /// </summary>
    [Theory]
    [MemberData(nameof(Renderers))]
    public void A_draw_item_is_water_only_when_its_renderers_material_says_so(SurfaceKind? material, bool isStatic, SurfaceKind expected)
    {
        var runtime = new Runtime();
        var sea = new SceneObject("Surface");
        var renderer = sea.AddComponent<MeshRenderer>();
        renderer.shape = PrimitiveShape.Quad;
        renderer.isStatic = isStatic;
        renderer.color = GameColor.FromBytes(1, 2, 3);
        if (material is { } kind)
        {
            renderer.material = new Material { name = "Sea", color = GameColor.FromHex("#2a9d8f"), surface = kind };
        }

        runtime.Spawn(sea);
        var list = SceneRenderList.Of(runtime);
        // Single also proves that the renderer lands in the expected list exactly once.
        var item = Assert.Single((isStatic ? list.CollectStatic() : list.CollectMoving()).ToArray());

        Assert.Equal(expected, item.Surface);
        Assert.Equal(renderer.EffectiveColor, item.Color);
    }

    /// <summary>
    /// The surface kind is read back through ToDrawItem, so the test fails whether the kind is lost
    /// in writing, in reading or on the way into the draw item.
    /// </summary>
    [Fact]
    public void A_water_material_survives_a_scene_document_round_trip()
    {
        var root = new SceneObject("Sea");
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.material = new Material { name = "Harbour", color = GameColor.FromHex("#1f4a3c"), surface = SurfaceKind.Water };
        var library = new AssetLibrary();
        var registry = ComponentRegistry.FromAssemblies(typeof(Runtime).Assembly);

        var json = SceneDocumentWriter.Write(new SceneDefinition("Harbour", [root]), library);
        var loaded = new SceneDocumentReader(registry, library, _ => null).Read("Harbour", json, null).Roots[0];

        Assert.Equal(SurfaceKind.Water, loaded.GetComponent<MeshRenderer>()!.ToDrawItem().Surface);
    }

    [Fact]
    public void Baking_leaves_the_water_out_of_the_chunks()
    {
        // Both items lie within one 32-unit chunk, so Single alone would pass even if the water
        // were merged in. The triangle count settles it, as it must equal that of the cube by
        // itself.
        DrawItem[] items =
        [
            new(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(1f, 0f, 1f), GameColor.White),
            new(PrimitiveShape.Quad, Matrix4x4.CreateScale(30f, 1f, 20f) * Matrix4x4.CreateTranslation(2f, -0.6f, 3f), GameColor.FromHex("#2a9d8f"), Surface: SurfaceKind.Water),
        ];

        var chunk = Assert.Single(StaticMerge.Merge(items, 32f));

        Assert.Equal(PrimitiveMeshes.Build(PrimitiveShape.Cube).TriangleCount, chunk.Mesh.TriangleCount);
    }

    /// <summary>
    /// Sides are divided evenly and not cut at a fixed step: 300 gives 12 tiles of 25, while 120
    /// gives 5 of 24 and 40 gives 2 of 20. A side of zero still gets one tile, and 5000 stops at
    /// the cap.
    /// </summary>
    [Theory]
    [InlineData(300f, 100f, 12, 4)]
    [InlineData(120f, 40f, 5, 2)]
    [InlineData(0.5f, 3f, 1, 1)]
    [InlineData(5000f, 0f, WaterPainter.MaxTilesPerSide, 1)]
    public void A_surface_is_cut_into_tiles_of_at_most_a_tile_size_within_limits(float sizeX, float sizeZ, int tilesX, int tilesZ)
    {
        Assert.Equal((tilesX, tilesZ), WaterPainter.TilesFor(sizeX, sizeZ));
        Assert.True(WaterPainter.TileSize / WaterPainter.CellsPerTile <= WaterPainter.CellSize, "a near tile's cells are no bigger than the cell size");
    }

    /// <summary>
    /// A 300 × 100 sea turned a quarter round (as Quorixan's is), in 12 × 4 tiles; the eye at various
    /// places. A tile is drawn flat only where every point of it is beyond the waves' settling distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 5, 0, false)]
    [InlineData(0f, 5f, 0f, 0, 3, true)]
    [InlineData(0f, 5f, 0f, 11, 0, true)]
    [InlineData(-140f, 2f, 0f, 0, 0, false)]
    [InlineData(0f, 200f, 0f, 5, 1, true)]
    [InlineData(0f, -8f, 0f, 6, 2, false)]
    public void Only_tiles_where_the_waves_have_settled_are_drawn_flat(float eyeAlongShore, float eyeHeight, float eyeOut, int i, int j, bool flat)
    {
        // Row vectors apply these left to right: scale, turn, then move. Local x ends up along
        // world −z and local z along world +x, so the shore at local z = -0.5 lies at world x =
        // -50 + 100 = 50.
        var sea = Matrix4x4.CreateScale(300f, 1f, 100f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(100f, -0.6f, 0f);
        Matrix4x4.Invert(sea, out var inverse);
        var (tilesX, tilesZ) = WaterPainter.TilesFor(300f, 100f);
        // In the sea's own frame the shore runs along local x at local z = -0.5.
        var eye = Vector3.Transform(new Vector3(eyeAlongShore / 300f, (eyeHeight + 0.6f), (eyeOut / 100f) - 0.5f), sea);
        // NearestDistance takes the eye in the sea's own frame but answers in world units, which
        // is why the result can be compared with world distances below.
        var eyeLocal = Vector3.Transform(eye, inverse);

        var distance = WaterPainter.NearestDistance(eyeLocal, sea, i, j, tilesX, tilesZ);

        Assert.Equal(flat, WaterPainter.IsSettled(distance));
        // Every corner and mid-edge point of a flat tile has no wave left on it.
        for (var u = 0; u <= 2; u++)
        {
            // Nine points are tried on each tile, its corners, mid-edges and centre. For i = 5 of
            // 12, u = 0 gives local x = -0.5 + 5/12 = -0.083, which is 25 units short of the
            // middle of the 300 side.
            for (var v = 0; v <= 2; v++)
            {
                var local = new Vector3(-0.5f + ((i + (u / 2f)) / tilesX), 0f, -0.5f + ((j + (v / 2f)) / tilesZ));
                var d = Vector3.Distance(eye, Vector3.Transform(local, sea));
                Assert.True(d >= distance - 1e-3f, "no point of the tile is nearer than its nearest point");
                if (flat)
                {
                    // Exactly zero is required, since a flat tile beside a moving one would open a
                    // crack if any wave were left.
                    Assert.Equal(0f, WaterWaves.Settle(d));
                }
            }
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(150, 50)]
    [InlineData(WaterPainter.MaxCellsPerSide, WaterPainter.MaxCellsPerSide)]
    public void The_grid_covers_the_unit_quad_once_with_every_triangle_facing_up(int cellsX, int cellsZ)
    {
        // Neighbouring cells share their corner vertices: 3 × 2 cells need 4 × 3 = 12 positions
        // but 6 × 6 = 36 indices.
        var (positions, indices) = WaterPainter.Grid(cellsX, cellsZ);

        Assert.Equal((cellsX + 1) * (cellsZ + 1), positions.Length);
        Assert.Equal(cellsX * cellsZ * 6, indices.Length);
        var area = 0.0;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            // The grid is level, so the cross product points along y and its length is twice the
            // triangle's area. Its sign gives the facing, and the halves must add up to the unit
            // quad's area of 1; a missing or doubled triangle would shift that sum.
            var up = Vector3.Cross(b - a, c - a);
            Assert.True(up.Y > 0f, $"triangle {i / 3} faces down");
            area += up.Y / 2.0;
        }

        Assert.Equal(1.0, area, 5);
        Assert.All(positions, p => Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Z) <= 0.5f && p.Y == 0f, $"{p} is off the quad"));
        Assert.Contains(new Vector3(-0.5f, 0f, -0.5f), positions);
        Assert.Contains(new Vector3(0.5f, 0f, 0.5f), positions);
    }

    /// <summary>
    /// One row goes just under the lower limit and the other just over the upper one, each on a
    /// different side.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, WaterPainter.MaxCellsPerSide + 1)]
    public void A_grid_beyond_its_limits_is_refused(int cellsX, int cellsZ)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WaterPainter.Grid(cellsX, cellsZ));
    }

    /// <summary>Depths under the surface and how much of a thing's own colour shows from above (to a hundredth).</summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, 0.74f)]
    [InlineData(1.2f, 0.55f)]
    [InlineData(1.8f, 0.41f)]
    [InlineData(2.5f, 0.11f)]
    [InlineData(WaterPainter.SeeThroughDepth, 0f)]
    [InlineData(14f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void What_lies_under_the_surface_shows_less_the_deeper_it_is(float depth, float showing)
    {
        Assert.Equal(showing, WaterPainter.Showing(depth), 2);

        // Never more for a deeper thing, all the way down to where nothing shows.
        var last = 1f;
        // Each value becomes the upper bound for the next, so any rise on the way down fails. The
        // loop runs half a unit past SeeThroughDepth to cover the stretch where nothing shows.
        for (var d = 0f; d <= WaterPainter.SeeThroughDepth + 0.5f; d += 0.05f)
        {
            var now = WaterPainter.Showing(d);
            Assert.InRange(now, 0f, last);
            last = now;
        }
    }

    /// <summary>Points near a 60 × 40 sea turned a quarter round, its top at y −0.6, and their depth under its top when they are over it and above its see-through floor.</summary>
    [Theory]
    [InlineData(5f, -1.6f, 10f, 1f)]
    [InlineData(-15f, -3.5f, -25f, 2.9f)]
    [InlineData(5f, -0.5f, 10f, null)]
    [InlineData(5f, -4f, 10f, null)]
    [InlineData(25f, -1.6f, 10f, null)]
    [InlineData(5f, -1.6f, 35f, null)]
    public void Only_what_lies_over_a_surfaces_footprint_just_under_its_top_is_drawn_again(float x, float y, float z, float? depth)
    {
        // After the quarter turn the 60 side runs along z and the 40 side along x, so the
        // footprint is x −20..20 and z −30..30. That rules out x = 25 and z = 35, although each
        // would fit an unturned sea.
        var sea = Matrix4x4.CreateScale(60f, 1f, 40f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, -0.6f, 0f);

        var under = WaterPainter.DepthUnder(sea, new Vector3(x, y, z));

        // Null means the thing is not to be drawn again. Presence is compared first, so a wrong
        // null is reported as such and the value below can be read.
        Assert.Equal(depth.HasValue, under.HasValue);
        if (depth is { } expected)
        {
            Assert.Equal(expected, under!.Value, 3);
        }
    }
}
