using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// Velmora: a sunny coastal city at midday. White and terracotta houses with flat roofs and
/// awnings, a fountain square and a market square, a sandy beach with palms on the west shore, a
/// harbour with three piers, warehouses and a lighthouse, and a teal sea to the north.
/// </summary>
public sealed class VelmoraLevel : ILevelDistrict
{
    public static readonly string SceneName = VariantProfile.VLM.GamePlayScene;

    public static readonly LevelStyle Style = new(
        GameVariant.VLM,
        SceneName,
        Ground: Color.FromHex("#d9c49a"),
        Street: Color.FromHex("#5b5b60"),
        Pavement: Color.FromHex("#cfc6b4"),
        Plaza: Color.FromHex("#e6d2a8"),
        Buildings: new[] { Color.FromHex("#f1ede4"), Color.FromHex("#e8dcc8"), Color.FromHex("#d98a5f"), Color.FromHex("#f3e3c3") },
        Roof: Color.FromHex("#c8643c"),
        Trim: Color.FromHex("#8a8f96"),
        Sea: Color.FromHex("#2a9d8f"),
        SeaBed: Color.FromHex("#c9b98e"),
        Pier: Color.FromHex("#9a7a55"),
        Shore: Color.FromHex("#ead9a6"),
        Foliage: Color.FromHex("#4f9a48"),
        Trunk: Color.FromHex("#8b6a45"),
        LampLight: Color.FromHex("#fff3c4"),
        SunColor: Color.FromBytes(214, 200, 172),
        Ambient: Color.FromBytes(112, 118, 132),
        SkyTop: Color.FromBytes(64, 132, 216),
        Horizon: Color.FromBytes(204, 222, 236),
        SunPitch: 55f,
        SunYaw: -30f,
        FarClip: 260f,
        LevelYaw: 0f,
        Seed: 1701);

    private static readonly Vector2[] SquareBlocks = { new(-30f, -40f), new(90f, -100f) };

    private static readonly Vector3[] Sites =
    {
        new(0f, 0f, -70f),    // Checkpoint: the crossing in the middle of the city
        new(60f, 0f, 44f),    // Harbour sweep: the quay by the piers
        new(-30f, 0f, 96f),   // Shark alarm: the end of the west pier
        new(0f, DeckHeightOnSite, 22f), // Dragon over the bridge: the raised road
        new(118f, 0f, 4f),    // Fuel depot: in front of the warehouses
    };

    private const float DeckHeightOnSite = CoastalLevel.DeckHeight;

    public IReadOnlyList<Vector2> Squares => SquareBlocks;

    public IReadOnlyList<Vector3> MissionSites => Sites;

    public static SceneDefinition Build(AssetLibrary? assets = null) => CoastalLevel.Build(Style, new VelmoraLevel(), assets);

    public void Building(LevelKit kit, LevelStyle style, Vector3 foot, Vector2 size, float height, Random random)
    {
        var wall = style.Buildings[random.Next(style.Buildings.Length)];
        kit.Solid("Building", foot + new Vector3(0f, height / 2f, 0f), new Vector3(size.X, height, size.Y), wall, LevelLayers.Default);
        kit.Deco("Parapet", PrimitiveShape.Cube, foot + new Vector3(0f, height + 0.4f, 0f), new Vector3(size.X + 0.6f, 0.8f, size.Y + 0.6f), style.Roof);
        if (random.NextDouble() < 0.5)
        {
            // A terracotta roof house on top of the lower buildings.
            kit.Deco("RoofHouse", PrimitiveShape.Cube, foot + new Vector3(size.X * 0.15f, height + 2f, 0f), new Vector3(size.X * 0.4f, 3f, size.Y * 0.4f), wall);
        }

        // Awnings over the shop fronts facing the street (-z and +z sides).
        kit.Deco("Awning", PrimitiveShape.Cube, foot + new Vector3(0f, 3.2f, -(size.Y / 2f) - 0.8f), new Vector3(size.X * 0.7f, 0.25f, 1.6f), style.Roof);
    }

    public void Square(LevelKit kit, LevelStyle style, Vector2 centre, int index)
    {
        var c = new Vector3(centre.X, CoastalLevel.KerbHeight, centre.Y);
        if (index == 0)
        {
            kit.Solid("FountainBasin", c + new Vector3(0f, 0.4f, 0f), new Vector3(8f, 0.8f, 8f), style.Pavement, LevelLayers.Default);
            kit.Deco("FountainWater", PrimitiveShape.Quad, c + new Vector3(0f, 0.82f, 0f), new Vector3(7f, 1f, 7f), style.Sea);
            kit.Deco("FountainColumn", PrimitiveShape.Cylinder, c + new Vector3(0f, 2f, 0f), new Vector3(1f, 1.6f, 1f), style.Buildings[0], shadow: true);
            kit.Deco("FountainTop", PrimitiveShape.Sphere, c + new Vector3(0f, 3.8f, 0f), new Vector3(1.6f), style.Roof, shadow: true);
        }
        else
        {
            for (var i = 0; i < 4; i++)
            {
                var at = c + new Vector3(-12f + (i * 8f), 0f, 14f);
                kit.Deco("StallTable", PrimitiveShape.Cube, at + new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 2f), style.Pier, shadow: true);
                kit.Deco("StallShade", PrimitiveShape.Cone, at + new Vector3(0f, 3f, 0f), new Vector3(4f, 1.2f, 4f), i % 2 == 0 ? style.Roof : style.Buildings[0], shadow: true);
            }
        }

        foreach (var corner in new[] { new Vector3(-19f, 0f, -19f), new Vector3(19f, 0f, -19f), new Vector3(-19f, 0f, 19f), new Vector3(19f, 0f, 19f) })
        {
            kit.Tree(c + corner, style.Trunk, style.Foliage, 7f, PrimitiveShape.Sphere);
        }
    }

    public void Shore(LevelKit kit, LevelStyle style, Random random)
    {
        var shore = kit.Builder.Add("Shore", Vector3.Zero, kit.Root);

        // The beach: warm sand along the west shore, with palms and umbrellas.
        kit.Deco("Beach", PrimitiveShape.Quad, new Vector3(-105f, 0.04f, 38f), new Vector3(90f, 1f, 24f), style.Shore, shore);
        for (var i = 0; i < 8; i++)
        {
            var x = -145f + (i * 11f);
            kit.Tree(new Vector3(x, 0f, 6f), style.Trunk, style.Foliage, 8f + (float)random.NextDouble() * 2f, PrimitiveShape.Sphere, shore);
            if (i % 2 == 0)
            {
                kit.Deco("UmbrellaPole", PrimitiveShape.Cylinder, new Vector3(x + 4f, 1.2f, 40f), new Vector3(0.15f, 1.2f, 0.15f), style.Trim, shore);
                kit.Deco("Umbrella", PrimitiveShape.Cone, new Vector3(x + 4f, 2.6f, 40f), new Vector3(3.5f, 0.8f, 3.5f), i % 4 == 0 ? style.Roof : style.Buildings[0], shore, shadow: true);
            }
        }

        // Where the beach meets the sea the sand runs down under the water; along the quay the waves wet the wall.
        kit.BeachShelf(-CoastalLevel.Half, -60f, CoastalLevel.QuayZ, CoastalLevel.SeaSurfaceY, style.Shore, shore);
        kit.WetWall(-60f, CoastalLevel.Half, CoastalLevel.QuayZ, CoastalLevel.SeaSurfaceY, style.Ground, style.Sea, shore);

        // The harbour: a quay edge, three piers, warehouses and the lighthouse.
        kit.Solid("QuayEdge", new Vector3(45f, 0.3f, CoastalLevel.QuayZ - 0.5f), new Vector3(210f, 0.6f, 1f), style.Trim, LevelLayers.Ground, shore);
        foreach (var x in new[] { -30f, 30f, 90f })
        {
            Pier(kit, style, shore, x, 50f);
        }

        for (var i = 0; i < 3; i++)
        {
            var at = new Vector3(100f + (i * 16f), 0f, 34f);
            kit.Solid("Warehouse", at + new Vector3(0f, 5f, 0f), new Vector3(13f, 10f, 18f), i == 1 ? style.Roof : style.Buildings[1], LevelLayers.Default, shore);
            kit.Deco("WarehouseRoof", PrimitiveShape.Cube, at + new Vector3(0f, 10.3f, 0f), new Vector3(14f, 0.6f, 19f), style.Trim, shore);
        }

        kit.Solid("LighthouseBase", new Vector3(90f, 3f, 104f), new Vector3(5f, 6f, 5f), style.Buildings[0], LevelLayers.Default, shore);
        kit.Deco("LighthouseTower", PrimitiveShape.Cylinder, new Vector3(90f, 12f, 104f), new Vector3(3.2f, 6f, 3.2f), style.Buildings[0], shore, shadow: true);
        kit.Deco("LighthouseBand", PrimitiveShape.Cylinder, new Vector3(90f, 12f, 104f), new Vector3(3.3f, 1f, 3.3f), style.Roof, shore);
        kit.Deco("LighthouseLamp", PrimitiveShape.Sphere, new Vector3(90f, 19f, 104f), new Vector3(2.4f), style.LampLight, shore);

        // Boats moored in the basin, drawn only: they sit in the water, not on it.
        foreach (var (x, z, yaw) in new[] { (0f, 70f, 0f), (55f, 78f, 10f), (-60f, 66f, -20f), (120f, 72f, 5f) })
        {
            kit.Deco("Hull", PrimitiveShape.Cube, new Vector3(x, CoastalLevel.SeaSurfaceY + 0.3f, z), new Vector3(3f, 1.4f, 8f), style.Buildings[0], shore, yaw, shadow: true);
            kit.Deco("Cabin", PrimitiveShape.Cube, new Vector3(x, CoastalLevel.SeaSurfaceY + 1.5f, z), new Vector3(2f, 1.2f, 3f), style.Roof, shore, yaw, shadow: true);
        }
    }

    private static void Pier(LevelKit kit, LevelStyle style, SceneObject parent, float x, float from)
    {
        const float length = 50f;
        kit.Solid("Pier", new Vector3(x, -0.3f, from + (length / 2f)), new Vector3(8f, 0.6f, length), style.Pier, LevelLayers.Ground, parent, shadow: true);
        for (var z = from + 4f; z < from + length; z += 8f)
        {
            foreach (var side in new[] { -3.6f, 3.6f })
            {
                kit.Deco("Post", PrimitiveShape.Cylinder, new Vector3(x + side, (CoastalLevel.SeaBedY - 0.6f) / 2f, z), new Vector3(0.6f, -(CoastalLevel.SeaBedY - 0.6f) / 2f, 0.6f), style.Trunk, parent);
            }
        }
    }
}
