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
        var item = Assert.Single((isStatic ? list.CollectStatic() : list.CollectMoving()).ToArray());

        Assert.Equal(expected, item.Surface);
        Assert.Equal(renderer.EffectiveColor, item.Color);
    }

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
        DrawItem[] items =
        [
            new(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(1f, 0f, 1f), GameColor.White),
            new(PrimitiveShape.Quad, Matrix4x4.CreateScale(30f, 1f, 20f) * Matrix4x4.CreateTranslation(2f, -0.6f, 3f), GameColor.FromHex("#2a9d8f"), Surface: SurfaceKind.Water),
        ];

        var chunk = Assert.Single(StaticMerge.Merge(items, 32f));

        Assert.Equal(PrimitiveMeshes.Build(PrimitiveShape.Cube).TriangleCount, chunk.Mesh.TriangleCount);
    }

    [Theory]
    [InlineData(300f, 100f, 150, 50)]
    [InlineData(120f, 40f, 60, 20)]
    [InlineData(0.5f, 3f, 1, 2)]
    [InlineData(5000f, 0f, WaterPainter.MaxCellsPerSide, 1)]
    public void The_grid_has_a_line_every_couple_of_metres_within_its_limits(float sizeX, float sizeZ, int cellsX, int cellsZ)
    {
        Assert.Equal((cellsX, cellsZ), WaterPainter.CellsFor(sizeX, sizeZ));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(150, 50)]
    [InlineData(WaterPainter.MaxCellsPerSide, WaterPainter.MaxCellsPerSide)]
    public void The_grid_covers_the_unit_quad_once_with_every_triangle_facing_up(int cellsX, int cellsZ)
    {
        var (positions, indices) = WaterPainter.Grid(cellsX, cellsZ);

        Assert.Equal((cellsX + 1) * (cellsZ + 1), positions.Length);
        Assert.Equal(cellsX * cellsZ * 6, indices.Length);
        var area = 0.0;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            var up = Vector3.Cross(b - a, c - a);
            Assert.True(up.Y > 0f, $"triangle {i / 3} faces down");
            area += up.Y / 2.0;
        }

        Assert.Equal(1.0, area, 5);
        Assert.All(positions, p => Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Z) <= 0.5f && p.Y == 0f, $"{p} is off the quad"));
        Assert.Contains(new Vector3(-0.5f, 0f, -0.5f), positions);
        Assert.Contains(new Vector3(0.5f, 0f, 0.5f), positions);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, WaterPainter.MaxCellsPerSide + 1)]
    public void A_grid_beyond_its_limits_is_refused(int cellsX, int cellsZ)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WaterPainter.Grid(cellsX, cellsZ));
    }
}
