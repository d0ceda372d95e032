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

    /// <summary>Wall colours of the houses: whites and creams, with a pale ochre now and then.</summary>
    private static readonly Color[] Walls =
    {
        Color.FromHex("#fbf6ec"), Color.FromHex("#f6e4c4"), Color.FromHex("#f9ecd6"), Color.FromHex("#f2d6a8"), Color.FromHex("#fcf2e0"),
    };

    /// <summary>Terracotta in three firings, so the roofs of a street are not one flat colour.</summary>
    private static readonly Color[] Terracotta = { Color.FromHex("#c65f37"), Color.FromHex("#b3502e"), Color.FromHex("#d2744a") };

    /// <summary>Pastel shutters and doors: sage, sky, lilac, butter and sea green.</summary>
    private static readonly Color[] Shutters =
    {
        Color.FromHex("#86b9a5"), Color.FromHex("#8fb3d9"), Color.FromHex("#b9a0cc"), Color.FromHex("#e6c96f"), Color.FromHex("#5fa8a0"),
    };

    /// <summary>Awning cloth over the shop fronts.</summary>
    private static readonly Color[] Awnings =
    {
        Color.FromHex("#d4553a"), Color.FromHex("#2f8f87"), Color.FromHex("#e7b347"), Color.FromHex("#3f6fb0"), Color.FromHex("#f3efe6"),
    };

    private static readonly Color Glass = Color.FromHex("#2f4656");
    private static readonly Color ShopGlass = Color.FromHex("#3b5666");
    private static readonly Color Stone = Color.FromHex("#d8c6a2");
    private static readonly Color Iron = Color.FromHex("#3a3c40");
    private static readonly Color Frame = Color.FromHex("#fbf8f1");

    public static readonly LevelStyle Style = new(
        GameVariant.VLM,
        SceneName,
        Ground: Color.FromHex("#d9c49a"),
        Street: Color.FromHex("#5b5b60"),
        Pavement: Color.FromHex("#cfc6b4"),
        Plaza: Color.FromHex("#e6d2a8"),
        Buildings: Walls,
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

    public const float GroundFloor = 4.2f;
    public const float Storey = 3.4f;

    public void Building(LevelKit kit, LevelStyle style, Vector3 foot, Vector2 size, float height, Random random)
    {
        // The shared generator gives the wall and the roof-top house as it always has, so the rest of
        // the level keeps its layout; everything else comes from the building's own generator, run
        // when the level is drawn.
        var wall = style.Buildings[random.Next(style.Buildings.Length)];
        var roofHouse = random.NextDouble() < 0.5;
        var building = Facades.Building(kit, foot, size, height, wall);
        BuildingDetail.Velmora.Attach(building, new BuildingInputs(style.Seed, foot, size, height, wall, roofHouse));
    }

    /// <summary>
    /// A house's detail from its inputs: plinth and string course, shop fronts, rows of windows with
    /// shutters and balconies on the street walls, and a tiled roof with a chimney or, on tall
    /// blocks, a parapet with a roof-top house or a pergola (<see cref="BuildingInputs.Feature"/>).
    /// </summary>
    public static void Detail(Facades f, BuildingInputs input)
    {
        var (foot, size, height, wall, roofHouse) = (input.Foot, input.Size, input.Height, input.Wall, input.Feature);
        var rng = Facades.Seeded(input.Seed, foot);
        var trim = wall == Walls[0] || wall == Walls[4] ? Stone : Frame;
        var shutter = Shutters[rng.Next(Shutters.Length)];
        var hasShutters = rng.NextDouble() < 0.7;
        var hasBalconies = rng.NextDouble() < 0.55;
        var roof = Terracotta[rng.Next(Terracotta.Length)];
        f.Band("Plinth", foot, size, 0f, 0.8f, 0.06f, Stone);
        f.Band("StringCourse", foot, size, GroundFloor - 0.15f, 0.3f, 0.12f, trim);
        var floors = Math.Max(1, (int)MathF.Floor((height - GroundFloor - 0.8f) / Storey));
        foreach (var face in Facades.Walls(foot, size))
        {
            if (!face.OnStreet)
            {
                continue;
            }

            var columns = Facades.Columns(face.Width - 1.2f, 3.6f);
            ShopFront(f, face, columns, shutter, rng);
            for (var k = 0; k < floors; k++)
            {
                var sill = GroundFloor + (k * Storey) + 0.9f;

                // One ledge under the whole row of windows: a sill course, not a sill per window.
                f.Box("Sill", face, 0f, sill - 0.08f, face.Width - 0.8f, 0.14f, 0.22f, trim);
                for (var i = 0; i < columns.Length; i++)
                {
                    var u = columns[i];
                    var balcony = hasBalconies && k < floors - 1 && ((i + k) % 2 == 0);
                    var paneHeight = balcony ? 2.3f : 1.7f;
                    var bottom = balcony ? sill - 0.75f : sill;
                    f.Panel("WindowFrame", face, u, bottom + (paneHeight / 2f), 1.45f, paneHeight + 0.35f, 0.03f, trim);
                    f.Panel("WindowPane", face, u, bottom + (paneHeight / 2f) - 0.05f, 1.05f, paneHeight - 0.05f, 0.05f, Glass);
                    if (hasShutters)
                    {
                        foreach (var side in new[] { -1f, 1f })
                        {
                            f.Panel("Shutter", face, u + (side * 1.0f), bottom + (paneHeight / 2f), 0.5f, paneHeight, 0.04f, shutter);
                        }
                    }

                    if (balcony)
                    {
                        f.Box("BalconySlab", face, u, bottom - 0.1f, 1.9f, 0.16f, 0.85f, trim, shadow: true);
                        f.Box("BalconyRail", face, u, bottom + 0.45f, 1.9f, 0.8f, 0.05f, Iron, proud: 0.8f);
                    }
                }
            }
        }

        var top = foot + new Vector3(0f, height, 0f);
        if (height < 26f && rng.NextDouble() < 0.8)
        {
            // Low houses: terracotta tiles on a white cornice, a gable or a hip.
            f.Band("Cornice", foot, size, height - 0.35f, 0.4f, 0.2f, trim);
            var rise = Math.Clamp(MathF.Min(size.X, size.Y) * 0.3f, 2.5f, 5f);
            f.Roof(foot, size, height + 0.05f, rise, 0.5f, hipped: rng.NextDouble() < 0.5, roof);
            if (rng.NextDouble() < 0.6)
            {
                var at = top + new Vector3(size.X * 0.22f, rise * 0.5f, -size.Y * 0.18f);
                f.Part("Chimney", PrimitiveShape.Cube, at, new Vector3(0.9f, 2.2f, 0.9f), wall);
                f.Part("ChimneyCap", PrimitiveShape.Cube, at + new Vector3(0f, 1.15f, 0f), new Vector3(1.2f, 0.2f, 1.2f), roof);
            }

            return;
        }

        // Tall blocks: a flat roof behind a parapet with terracotta coping, and on some a roof-top house.
        f.Band("Parapet", foot, size, height, 0.9f, 0.05f, wall);
        f.Band("Coping", foot, size, height + 0.9f, 0.2f, 0.2f, roof);
        if (roofHouse)
        {
            var house = new Vector2(size.X * 0.4f, size.Y * 0.4f);
            var at = top + new Vector3(size.X * 0.15f, 0f, 0f);
            f.Part("RoofHouse", PrimitiveShape.Cube, at + new Vector3(0f, 1.4f, 0f), new Vector3(house.X, 2.8f, house.Y), wall);
            f.Roof(at, house, 2.8f, 1.6f, 0.3f, hipped: true, roof);
        }
        else
        {
            // A pergola of vines over a roof terrace.
            var at = top + new Vector3(-size.X * 0.15f, 0f, size.Y * 0.1f);
            foreach (var (dx, dz) in new[] { (-1.6f, -1.6f), (1.6f, -1.6f), (-1.6f, 1.6f), (1.6f, 1.6f) })
            {
                f.Part("PergolaPost", PrimitiveShape.Cube, at + new Vector3(dx, 1.2f, dz), new Vector3(0.2f, 2.4f, 0.2f), Frame);
            }

            f.Part("PergolaVines", PrimitiveShape.Cube, at + new Vector3(0f, 2.5f, 0f), new Vector3(3.8f, 0.3f, 3.8f), Style.Foliage, shadow: true);
        }
    }

    /// <summary>
    /// The ground floor on a street: a door in the middle under a fanlight, shop windows either side
    /// and, on most fronts, an awning over each, high enough to walk under.
    /// </summary>
    private static void ShopFront(Facades f, in Face face, float[] columns, Color door, Random rng)
    {
        var awning = rng.NextDouble() < 0.75;
        var cloth = Awnings[rng.Next(Awnings.Length)];
        var other = Awnings[(Array.IndexOf(Awnings, cloth) + 1 + rng.Next(Awnings.Length - 1)) % Awnings.Length];
        var doorAt = columns.Length / 2;
        for (var i = 0; i < columns.Length; i++)
        {
            var u = columns[i];
            if (i == doorAt)
            {
                f.Panel("DoorFrame", face, u, 1.55f, 1.9f, 3.1f, 0.03f, Frame);
                f.Panel("Door", face, u, 1.35f, 1.4f, 2.7f, 0.05f, door);
                f.Panel("Fanlight", face, u, 3.0f, 1.4f, 0.4f, 0.05f, Glass);
                f.Box("DoorStep", face, u, 0.08f, 2.0f, 0.16f, 0.4f, Stone);
            }
            else
            {
                f.Panel("ShopFrame", face, u, 1.75f, 3.0f, 2.7f, 0.03f, Iron);
                f.Panel("ShopWindow", face, u, 1.8f, 2.7f, 2.3f, 0.05f, ShopGlass);
            }

            if (awning)
            {
                f.Box("Awning", face, u, 3.55f, 3.2f, 0.1f, 1.5f, i % 2 == 0 ? cloth : other, pitch: 22f, shadow: true);
            }
        }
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
