/*
 * Opens each gameplay level and checks the sea from two sides: which renderers draw with the water
 * surface, and whether the shore pieces reach the water's height without a collider. Objects are
 * found by tag and by exact name, so renaming "water", "WetLine" or "BeachShelf" in a level has to
 * be followed here.
 */
using Morphstrike.Content.Levels;
using Morphstrike.Content.Tests.Rig;
using Morphstrike.Game.Combat;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Levels;

/// <summary>The sea and its shore line in each gameplay level, as the game reads them from the scene document.</summary>
public sealed class SeaShoreTests
{
    public static TheoryData<string, int> Levels => new()
    {
        // Level, how many stretches of quay wall the waves wet; Velmora's west shore is a beach instead.
        { VelmoraLevel.SceneName, 1 },
        { QuorixanLevel.SceneName, 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_sea_is_drawn_as_water_and_nothing_else_is(string level, int wetWalls)
    {
        using var game = LevelOpener.Open(level);
        var water = Assert.Single(game.Runtime.FindAllWithTag("water"));
        var renderers = new List<MeshRenderer>();
        game.Runtime.FindComponents(renderers);

        // The surface is read from the draw item, which is what gets drawn, and not from names or
        // tags. The check below then ties the one match to the tagged object.
        var surfaces = renderers.Where(r => r.ToDrawItem().Surface == SurfaceKind.Water).ToList();

        Assert.Equal(water, Assert.Single(surfaces).SceneObject);
        Assert.Equal(LevelLayers.Water, water.Layer);
        Assert.Null(water.GetComponent<Collider>());
        Assert.Equal(wetWalls, renderers.Count(r => r.SceneObject.Name == "WetLine"));
    }

    [Theory]
    [InlineData("VLM_GamePlay")]
    [InlineData("QRX_GamePlay")]
    public void The_shore_line_is_drawn_only_and_sits_at_the_waterline(string level)
    {
        using var game = LevelOpener.Open(level);
        var surfaceY = game.Runtime.FindWithTag("water")!.Transform.Position.Y;
        var shoreParts = new List<MeshRenderer>();
        game.Runtime.FindComponents(shoreParts);
        // The brackets matter: without them the pattern would mean "not WetLine, or BeachShelf"
        // and would remove the beach as well.
        shoreParts.RemoveAll(r => r.SceneObject.Name is not ("WetLine" or "BeachShelf"));

        Assert.NotEmpty(shoreParts);
        Assert.Equal(level == VelmoraLevel.SceneName, shoreParts.Any(r => r.SceneObject.Name == "BeachShelf"));
        foreach (var part in shoreParts)
        {
            Assert.Null(part.SceneObject.GetComponent<Collider>());
            var bounds = PrimitiveBounds.WorldHalfExtents(part.shape, part.Transform.LocalToWorld);
            var centre = part.Transform.Position;
            // The piece must cross the surface, not just touch it. With the water at -1, a centre
            // of -0.9 and a half height of 0.3 span -1.2 to -0.6 and pass.
            Assert.True(centre.Y - bounds.Y < surfaceY && centre.Y + bounds.Y > surfaceY, $"{part.SceneObject.Name} spans {centre.Y - bounds.Y}..{centre.Y + bounds.Y}, not the waterline at {surfaceY}");
        }
    }
}
