using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// Quorixan: an industrial harbour at dusk. Slate and rust blocks with chimneys, a rail yard of
/// containers and a foundry square, container stacks and gantry cranes on the quays, fuel tanks,
/// two jetties, a dark green sea to the east under a violet sky.
/// </summary>
public sealed class QuorixanLevel : ILevelDistrict
{
    public static readonly string SceneName = VariantProfile.QRX.GamePlayScene;

    public static readonly LevelStyle Style = new(
        GameVariant.QRX,
        SceneName,
        Ground: Color.FromHex("#5b5d61"),
        Street: Color.FromHex("#2a2b30"),
        Pavement: Color.FromHex("#a89d88"),
        Plaza: Color.FromHex("#626368"),
        Buildings: new[] { Color.FromHex("#7e8a99"), Color.FromHex("#a84c2e"), Color.FromHex("#919ba8"), Color.FromHex("#bf6c3a") },
        Roof: Color.FromHex("#3b3f46"),
        Trim: Color.FromHex("#b08a3e"),
        Sea: Color.FromHex("#1f4a3c"),
        SeaBed: Color.FromHex("#2e3a30"),
        Pier: Color.FromHex("#4d4a44"),
        Shore: Color.FromHex("#6a6258"),
        Foliage: Color.FromHex("#2f4a34"),
        Trunk: Color.FromHex("#4a3a2a"),
        LampLight: Color.FromHex("#ffc870"),
        SunColor: Color.FromBytes(236, 150, 96),
        Ambient: Color.FromBytes(140, 124, 162),
        SkyTop: Color.FromBytes(58, 40, 104),
        Horizon: Color.FromBytes(214, 132, 120),
        SunPitch: 24f,
        SunYaw: -70f,
        FarClip: 220f,
        LevelYaw: 90f,
        Seed: 4242);

    private static readonly Vector2[] SquareBlocks = { new(30f, -100f), new(-90f, -40f) };

    private static readonly Vector3[] Sites =
    {
        new(30f, 0f, -120f),  // Rail yard: the south end of the yard, clear of the square's spawn point
        new(-60f, 0f, 22f),   // Convoy: the harbour road
        new(40f, 0f, 92f),    // Deep water: the end of the north jetty
        new(0f, CoastalLevel.DeckHeight, 22f), // The red dragon: the raised road
    };

    private static readonly Color[] ContainerColours =
    {
        Color.FromHex("#8a3b2e"), Color.FromHex("#2f5a78"), Color.FromHex("#b08a3e"), Color.FromHex("#3f6a4a"),
    };

    public IReadOnlyList<Vector2> Squares => SquareBlocks;

    public IReadOnlyList<Vector3> MissionSites => Sites;

    public static SceneDefinition Build(AssetLibrary? assets = null) => CoastalLevel.Build(Style, new QuorixanLevel(), assets);

    public void Building(LevelKit kit, LevelStyle style, Vector3 foot, Vector2 size, float height, Random random)
    {
        var wall = style.Buildings[random.Next(style.Buildings.Length)];
        kit.Solid("Building", foot + new Vector3(0f, height / 2f, 0f), new Vector3(size.X, height, size.Y), wall, LevelLayers.Default);
        kit.Deco("Roof", PrimitiveShape.Cube, foot + new Vector3(0f, height + 0.3f, 0f), new Vector3(size.X + 0.4f, 0.6f, size.Y + 0.4f), style.Roof);
        if (random.NextDouble() < 0.6)
        {
            var at = foot + new Vector3(size.X * 0.3f, height, size.Y * 0.25f);
            kit.Deco("Chimney", PrimitiveShape.Cylinder, at + new Vector3(0f, 4f, 0f), new Vector3(1.6f, 4f, 1.6f), style.Buildings[1]);
            kit.Deco("ChimneyBand", PrimitiveShape.Cylinder, at + new Vector3(0f, 7.2f, 0f), new Vector3(1.7f, 0.3f, 1.7f), style.Trim);
        }

        // Lit windows in a band, so the blocks read at dusk.
        kit.Deco("Windows", PrimitiveShape.Cube, foot + new Vector3(0f, height * 0.6f, -(size.Y / 2f) - 0.05f), new Vector3(size.X * 0.8f, 1.2f, 0.1f), style.LampLight);
    }

    public void Square(LevelKit kit, LevelStyle style, Vector2 centre, int index)
    {
        var c = new Vector3(centre.X, CoastalLevel.KerbHeight, centre.Y);
        if (index == 0)
        {
            // The rail yard: two tracks and container stacks with room to fight between them.
            foreach (var x in new[] { -6f, 6f })
            {
                kit.Deco("Track", PrimitiveShape.Cube, c + new Vector3(x, 0.05f, 0f), new Vector3(2.4f, 0.1f, 48f), style.Trim);
            }

            var n = 0;
            foreach (var (x, z, layers) in new[] { (-18f, -14f, 2), (-18f, 10f, 1), (18f, -8f, 2), (18f, 16f, 1), (-2f, 20f, 1) })
            {
                for (var l = 0; l < layers; l++)
                {
                    Container(kit, c + new Vector3(x, 1.3f + (l * 2.6f), z), 0f, ContainerColours[n++ % ContainerColours.Length]);
                }
            }
        }
        else
        {
            kit.Solid("FoundryFurnace", c + new Vector3(0f, 4f, 16f), new Vector3(12f, 8f, 8f), style.Buildings[1], LevelLayers.Default);
            kit.Deco("FurnaceGlow", PrimitiveShape.Cube, c + new Vector3(0f, 2f, 11.9f), new Vector3(6f, 3f, 0.2f), Color.FromHex("#ff7a2a"));
            kit.Deco("FurnaceStack", PrimitiveShape.Cylinder, c + new Vector3(4f, 14f, 18f), new Vector3(2.4f, 6f, 2.4f), style.Buildings[0], shadow: true);
        }

        foreach (var corner in new[] { new Vector3(-20f, 0f, -20f), new Vector3(20f, 0f, -20f) })
        {
            kit.Lamp(c + corner, style.Roof, style.LampLight);
        }
    }

    public void Shore(LevelKit kit, LevelStyle style, Random random)
    {
        var shore = kit.Builder.Add("Shore", Vector3.Zero, kit.Root);
        kit.Deco("QuayApron", PrimitiveShape.Quad, new Vector3(0f, 0.04f, 40f), new Vector3(2f * CoastalLevel.Half, 1f, 18f), style.Shore, shore);
        kit.Solid("QuayEdge", new Vector3(0f, 0.3f, CoastalLevel.QuayZ - 0.5f), new Vector3(2f * CoastalLevel.Half, 0.6f, 1f), style.Trim, LevelLayers.Ground, shore);
        kit.WetWall(-CoastalLevel.Half, CoastalLevel.Half, CoastalLevel.QuayZ, CoastalLevel.SeaSurfaceY, style.Ground, style.Sea, shore);

        // Container stacks along the quay, leaving lanes to the water.
        var n = 0;
        for (var x = -140f; x < 140f; x += 26f)
        {
            if (MathF.Abs(x - 40f) < 14f || MathF.Abs(x) < 14f || MathF.Abs(x + 80f) < 12f)
            {
                continue;
            }

            var layers = 1 + random.Next(3);
            for (var l = 0; l < layers; l++)
            {
                Container(kit, new Vector3(x, 1.3f + (l * 2.6f), 36f), 90f, ContainerColours[n++ % ContainerColours.Length], shore);
            }
        }

        foreach (var x in new[] { -100f, 70f })
        {
            Crane(kit, style, shore, new Vector3(x, 0f, 44f));
        }

        foreach (var x in new[] { -130f, -115f })
        {
            kit.Solid("FuelTank", new Vector3(x, 4f, 8f), new Vector3(10f, 8f, 10f), style.Buildings[2], LevelLayers.Default, shore);
            kit.Deco("FuelTankDome", PrimitiveShape.Sphere, new Vector3(x, 8f, 8f), new Vector3(10f, 3f, 10f), style.Buildings[2], shore, shadow: true);
        }

        foreach (var (x, name) in new[] { (-80f, "West"), (40f, "North") })
        {
            kit.Solid("Jetty", new Vector3(x, -0.3f, 50f + 22f), new Vector3(10f, 0.6f, 44f), style.Pier, LevelLayers.Ground, shore, shadow: true);

            // Where the jetty leaves the quay: a walker heading out along it starts here.
            kit.Marker("JettyFoot " + name, new Vector3(x, 0f, CoastalLevel.QuayZ - 3f), shore);
            for (var z = 56f; z < 94f; z += 9f)
            {
                foreach (var side in new[] { -4.5f, 4.5f })
                {
                    kit.Deco("Bollard", PrimitiveShape.Cylinder, new Vector3(x + side, 0.4f, z), new Vector3(0.6f, 0.4f, 0.6f), style.Trim, shore);
                }
            }
        }

        // A freighter in the basin, drawn only.
        kit.Deco("FreighterHull", PrimitiveShape.Cube, new Vector3(-20f, CoastalLevel.SeaSurfaceY + 1.5f, 80f), new Vector3(12f, 5f, 44f), style.Buildings[1], shore, 0f, shadow: true);
        kit.Deco("FreighterBridge", PrimitiveShape.Cube, new Vector3(-20f, CoastalLevel.SeaSurfaceY + 6f, 64f), new Vector3(10f, 5f, 6f), style.Pavement, shore, 0f, shadow: true);
    }

    private static void Container(LevelKit kit, Vector3 centre, float yaw, Color color, SceneObject? parent = null) =>
        kit.Solid("Container", centre, new Vector3(2.5f, 2.6f, 12f), color, LevelLayers.Default, parent, yaw);

    private static void Crane(LevelKit kit, LevelStyle style, SceneObject parent, Vector3 at)
    {
        var yellow = style.Trim;
        foreach (var (dx, dz) in new[] { (-5f, -4f), (5f, -4f), (-5f, 4f), (5f, 4f) })
        {
            kit.Solid("CraneLeg", at + new Vector3(dx, 9f, dz), new Vector3(1.2f, 18f, 1.2f), yellow, LevelLayers.Default, parent);
        }

        kit.Deco("CraneBeam", PrimitiveShape.Cube, at + new Vector3(0f, 18.5f, 8f), new Vector3(3f, 2f, 40f), yellow, parent, shadow: true);
        kit.Deco("CraneCab", PrimitiveShape.Cube, at + new Vector3(0f, 16.5f, 18f), new Vector3(3f, 2.4f, 3f), style.Roof, parent, shadow: true);
    }
}
