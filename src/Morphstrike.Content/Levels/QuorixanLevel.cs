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

    /// <summary>Brick in soot-darkened reds and rust.</summary>
    private static readonly Color[] Bricks = { Color.FromHex("#93402a"), Color.FromHex("#7d3626"), Color.FromHex("#a5552f") };

    /// <summary>Wall colours: the bricks and two blue-grey slates, so a street is warm and cool in turn.</summary>
    private static readonly Color[] Walls = { Bricks[0], Color.FromHex("#58677d"), Bricks[1], Color.FromHex("#6b7688"), Bricks[2] };

    private static readonly Color[] Slates = { Color.FromHex("#353b48"), Color.FromHex("#2c313c"), Color.FromHex("#414857") };
    private static readonly Color[] Doors = { Color.FromHex("#2e4a3e"), Color.FromHex("#5a2a24"), Color.FromHex("#2c3548") };
    private static readonly Color Glass = Color.FromHex("#1b2129");
    private static readonly Color Dressing = Color.FromHex("#cdb98f");
    private static readonly Color Soot = Color.FromHex("#2f2d2e");
    private static readonly Color Timber = Color.FromHex("#6b4a32");
    private static readonly Color Shutter = Color.FromHex("#767d86");
    private static readonly Color Hazard = Color.FromHex("#e0a420");

    /// <summary>Windows lit from inside: lamp-yellow mostly, a cooler office light now and then.</summary>
    private static readonly Material LitWarm = new() { name = "QRX_LitWindow", color = Color.FromHex("#ffc46a"), glow = 1f };

    private static readonly Material LitCool = new() { name = "QRX_LitOffice", color = Color.FromHex("#e9dcb6"), glow = 1f };

    public static readonly LevelStyle Style = new(
        GameVariant.QRX,
        SceneName,
        Ground: Color.FromHex("#4b5146"),
        Street: Color.FromHex("#2a2b30"),
        Pavement: Color.FromHex("#948c7c"),
        Plaza: Color.FromHex("#7b6a4c"),
        Buildings: Walls,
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

    public const float GroundFloor = 4.6f;
    public const float Storey = 3.6f;

    /// <summary>Chimneys that smoke, at most; the rest stand cold.</summary>
    public const int SmokingChimneys = 16;

    private int _smoking;

    /// <summary>Where a building's chimney stands: the mouth its smoke would rise from, and whether it smokes when there is smoke to spare.</summary>
    public readonly record struct Chimney(Vector3 Mouth, bool Smokes);

    public void Building(LevelKit kit, LevelStyle style, Vector3 foot, Vector2 size, float height, Random random)
    {
        // The shared generator gives the wall and whether there is a chimney as it always has, so the
        // rest of the level keeps its layout; the detail comes from the building's own generator, run
        // when the level is drawn. The smoke is a live emitter, so it is placed now, where that
        // generator puts the chimney.
        var wall = style.Buildings[random.Next(style.Buildings.Length)];
        var chimney = random.NextDouble() < 0.6;
        var building = Facades.Building(kit, foot, size, height, wall);
        var inputs = new BuildingInputs(style.Seed, foot, size, height, wall, chimney);
        BuildingDetail.Quorixan.Attach(building, inputs);
        if (_smoking < SmokingChimneys && BuildingDetail.Quorixan.Decide(inputs) is { Smokes: true } stack)
        {
            ChimneySmoke.Add(kit, stack.Mouth);
            _smoking++;
        }
    }

    /// <summary>
    /// A works building's detail from its inputs: plinth and string course, a ground floor of doors
    /// and works windows, rows of lit or dark windows on the street walls, a slate roof or a parapet
    /// with a water tank, and a brick chimney when <see cref="BuildingInputs.Feature"/> is set.
    /// </summary>
    public static Chimney? Detail(Facades f, BuildingInputs input)
    {
        var (foot, size, height, wall, chimney) = (input.Foot, input.Size, input.Height, input.Wall, input.Feature);
        var rng = Facades.Seeded(input.Seed, foot);
        var brick = Array.IndexOf(Bricks, wall) >= 0;
        var surround = brick ? Dressing : Soot;
        var lit = 0.22f + (0.3f * (float)rng.NextDouble());
        f.Band("Plinth", foot, size, 0f, 1f, 0.08f, Soot);
        f.Band("StringCourse", foot, size, GroundFloor - 0.2f, 0.35f, 0.12f, surround);
        var floors = Math.Max(1, (int)MathF.Floor((height - GroundFloor - 0.8f) / Storey));
        foreach (var face in Facades.Walls(foot, size))
        {
            if (!face.OnStreet)
            {
                continue;
            }

            var columns = Facades.Columns(face.Width - 1.4f, 3.4f);
            GroundFloorFront(f, face, columns, lit, rng);
            for (var k = 0; k < floors; k++)
            {
                var sill = GroundFloor + (k * Storey) + 0.8f;

                // One stone ledge under the whole row of windows.
                f.Box("Sill", face, 0f, sill - 0.1f, face.Width - 0.8f, 0.18f, 0.25f, surround);
                foreach (var u in columns)
                {
                    f.Panel("WindowFrame", face, u, sill + 1.1f, 1.6f, 2.55f, 0.03f, surround);
                    Pane(f, face, u, sill + 1.05f, 1.15f, 2.1f, lit, rng);
                }
            }
        }

        var top = foot + new Vector3(0f, height, 0f);
        if (height < 22f && rng.NextDouble() < 0.7)
        {
            // Works and terraces: slate on a stone cornice.
            f.Band("Cornice", foot, size, height - 0.4f, 0.45f, 0.2f, surround);
            var rise = Math.Clamp(MathF.Min(size.X, size.Y) * 0.28f, 2.5f, 4.5f);
            f.Roof(foot, size, height + 0.05f, rise, 0.4f, hipped: rng.NextDouble() < 0.3, Slates[rng.Next(Slates.Length)]);
            top += new Vector3(0f, rise * 0.4f, 0f);
        }
        else
        {
            f.Band("Parapet", foot, size, height, 0.8f, 0.05f, wall);
            f.Band("Coping", foot, size, height + 0.8f, 0.25f, 0.2f, surround);
            if (rng.NextDouble() < 0.5)
            {
                // A water tank on legs.
                var at = top + new Vector3(-size.X * 0.2f, 0f, size.Y * 0.2f);
                foreach (var (dx, dz) in new[] { (-1.1f, -1.1f), (1.1f, -1.1f), (-1.1f, 1.1f), (1.1f, 1.1f) })
                {
                    f.Part("TankLeg", PrimitiveShape.Cube, at + new Vector3(dx, 1.5f, dz), new Vector3(0.25f, 3f, 0.25f), Soot);
                }

                f.Part("WaterTank", PrimitiveShape.Cylinder, at + new Vector3(0f, 4.4f, 0f), new Vector3(3f, 1.4f, 3f), Timber, shadow: true);
                f.Part("TankRoof", PrimitiveShape.Cone, at + new Vector3(0f, 6.3f, 0f), new Vector3(3.3f, 1f, 3.3f), Slates[0], shadow: true);
            }
        }

        if (chimney)
        {
            var at = top + new Vector3(size.X * 0.3f, 0f, size.Y * 0.25f);
            var stack = 5f + (3f * (float)rng.NextDouble());
            f.Part("Chimney", PrimitiveShape.Cube, at + new Vector3(0f, stack / 2f, 0f), new Vector3(1.6f, stack, 1.6f), Bricks[0], shadow: true);
            f.Part("ChimneyBand", PrimitiveShape.Cube, at + new Vector3(0f, stack - 0.6f, 0f), new Vector3(1.8f, 0.4f, 1.8f), Dressing);
            f.Part("ChimneyPot", PrimitiveShape.Cylinder, at + new Vector3(0f, stack + 0.4f, 0f), new Vector3(0.8f, 0.4f, 0.8f), Soot);
            return new Chimney(at + new Vector3(0f, stack + 0.9f, 0f), rng.NextDouble() < 0.7);
        }

        return null;
    }

    /// <summary>A window's glass: dark, or lit from inside for the evening shift.</summary>
    private static void Pane(Facades f, in Face face, float u, float y, float w, float h, float lit, Random rng)
    {
        if (rng.NextDouble() < lit)
        {
            var warm = rng.NextDouble() < 0.75;
            f.Panel("LitPane", face, u, y, w, h, 0.05f, warm ? LitWarm.color : LitCool.color, warm ? LitWarm : LitCool);
        }
        else
        {
            f.Panel("WindowPane", face, u, y, w, h, 0.05f, Glass);
        }
    }

    /// <summary>
    /// The ground floor on a street: a steel door under a lamp in the middle, a loading door with its
    /// hazard band on wide walls, and tall lit or dark works windows between.
    /// </summary>
    private static void GroundFloorFront(Facades f, in Face face, float[] columns, float lit, Random rng)
    {
        var doorAt = columns.Length / 2;
        var loadingAt = columns.Length >= 4 ? (rng.NextDouble() < 0.5 ? 0 : columns.Length - 1) : -1;
        for (var i = 0; i < columns.Length; i++)
        {
            var u = columns[i];
            if (i == doorAt)
            {
                f.Panel("DoorFrame", face, u, 1.6f, 1.9f, 3.2f, 0.03f, Dressing);
                f.Panel("Door", face, u, 1.4f, 1.4f, 2.8f, 0.05f, Doors[rng.Next(Doors.Length)]);
                f.Panel("DoorLamp", face, u, 3.5f, 0.5f, 0.35f, 0.06f, LitWarm.color, LitWarm);
            }
            else if (i == loadingAt)
            {
                f.Panel("LoadingDoor", face, u, 1.8f, 3.0f, 3.6f, 0.04f, Shutter);
                f.Panel("HazardBand", face, u, 3.8f, 3.0f, 0.3f, 0.05f, Hazard);
            }
            else
            {
                f.Panel("ShopFrame", face, u, 2.0f, 2.2f, 3.0f, 0.03f, Soot);
                Pane(f, face, u, 2.05f, 1.8f, 2.6f, lit, rng);
            }
        }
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
            kit.Solid("FuelTank", new Vector3(x, 4f, 8f), new Vector3(10f, 8f, 10f), Superstructure, LevelLayers.Default, shore);
            kit.Deco("FuelTankBand", PrimitiveShape.Cube, new Vector3(x, 6.5f, 8f), new Vector3(10.1f, 0.8f, 10.1f), CraneRed, shore);
            kit.Deco("FuelTankDome", PrimitiveShape.Sphere, new Vector3(x, 8f, 8f), new Vector3(10f, 3f, 10f), Superstructure, shore, shadow: true);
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

        Freighter(kit, shore, new Vector3(-20f, CoastalLevel.SeaSurfaceY, 96f));
    }

    private static readonly Color CraneYellow = Color.FromHex("#f0a81c");
    private static readonly Color CraneRed = Color.FromHex("#c8321e");
    private static readonly Color HullRed = Color.FromHex("#9e2a1f");
    private static readonly Color HullBlack = Color.FromHex("#1f2226");
    private static readonly Color Superstructure = Color.FromHex("#e9e4d8");
    private static readonly Material Beacon = new() { name = "QRX_Beacon", color = Color.FromHex("#ff4a2a"), glow = 1f };
    private static readonly Material Floodlight = new() { name = "QRX_Floodlight", color = Color.FromHex("#fff0c8"), glow = 1f };

    /// <summary>
    /// A freighter moored in the basin, drawn only: a long black and red hull, a white bridge house
    /// aft with a funnel, a deck of containers and lit windows, big enough to read from the streets.
    /// </summary>
    private static void Freighter(LevelKit kit, SceneObject parent, Vector3 waterline)
    {
        const float length = 64f;
        const float beam = 14f;
        var mid = waterline;
        kit.Deco("FreighterHull", PrimitiveShape.Cube, mid + new Vector3(0f, 2.5f, 0f), new Vector3(beam, 5f, length), HullBlack, parent, shadow: true);
        kit.Deco("FreighterBoot", PrimitiveShape.Cube, mid + new Vector3(0f, 0.4f, 0f), new Vector3(beam + 0.1f, 1.4f, length + 0.1f), HullRed, parent);
        kit.Deco("FreighterBow", PrimitiveShape.Wedge, mid + new Vector3(0f, 2.5f, (length / 2f) + 4f), new Vector3(beam, 8f, 5f), HullBlack, parent, euler: new Vector3(90f, 0f, 0f), shadow: true);
        kit.Deco("FreighterRail", PrimitiveShape.Cube, mid + new Vector3(0f, 5.2f, 0f), new Vector3(beam + 0.2f, 0.4f, length + 0.2f), HullRed, parent);

        // The bridge house at the stern (the south end), its windows lit, a funnel behind.
        var aft = mid + new Vector3(0f, 5f, (-length / 2f) + 6f);
        kit.Deco("FreighterBridge", PrimitiveShape.Cube, aft + new Vector3(0f, 5f, 0f), new Vector3(beam - 2f, 10f, 8f), Superstructure, parent, shadow: true);
        kit.Deco("FreighterWheelhouse", PrimitiveShape.Cube, aft + new Vector3(0f, 11f, 1f), new Vector3(beam + 2f, 2.2f, 5f), Superstructure, parent, shadow: true);
        for (var deck = 0; deck < 3; deck++)
        {
            var glass = kit.Deco("FreighterWindows", PrimitiveShape.Quad, aft + new Vector3(0f, 2.5f + (deck * 3f), 4.05f), new Vector3(beam - 4f, 1f, 0.9f), Floodlight.color, parent, euler: new Vector3(90f, 0f, 0f));
            glass.GetComponent<MeshRenderer>()!.material = Floodlight;
        }

        kit.Deco("FreighterFunnel", PrimitiveShape.Cube, aft + new Vector3(0f, 13f, -3f), new Vector3(3.5f, 6f, 3.5f), CraneRed, parent, shadow: true);
        kit.Deco("FunnelBand", PrimitiveShape.Cube, aft + new Vector3(0f, 15.2f, -3f), new Vector3(3.6f, 1f, 3.6f), HullBlack, parent);
        var beacon = kit.Deco("MastLight", PrimitiveShape.Sphere, aft + new Vector3(0f, 17f, -3f), new Vector3(0.9f), Beacon.color, parent);
        beacon.GetComponent<MeshRenderer>()!.material = Beacon;

        // Containers two high along the deck, in the yard's colours.
        var n = 0;
        for (var z = (-length / 2f) + 14f; z < (length / 2f) - 6f; z += 6.6f)
        {
            for (var x = -4.5f; x <= 4.6f; x += 3f)
            {
                var high = 1 + ((n * 7) % 3 == 0 ? 1 : 0);
                kit.Deco("DeckContainers", PrimitiveShape.Cube, mid + new Vector3(x, 5f + (1.3f * high), z), new Vector3(2.8f, 2.6f * high, 6.2f), ContainerColours[n % ContainerColours.Length], parent, shadow: true);
                n++;
            }
        }
    }

    private static void Container(LevelKit kit, Vector3 centre, float yaw, Color color, SceneObject? parent = null) =>
        kit.Solid("Container", centre, new Vector3(2.5f, 2.6f, 12f), color, LevelLayers.Default, parent, yaw);

    /// <summary>
    /// A gantry crane straddling the quay: four tall legs (the only solid part), a portal beam, a boom
    /// reaching far out over the water with its trolley and hook, a cab, red warning beacons and
    /// floodlights, tall and bright enough to stand out over the rooftops.
    /// </summary>
    private static void Crane(LevelKit kit, LevelStyle style, SceneObject parent, Vector3 at)
    {
        const float legHeight = 30f;
        foreach (var (dx, dz) in new[] { (-5f, -4f), (5f, -4f), (-5f, 4f), (5f, 4f) })
        {
            kit.Solid("CraneLeg", at + new Vector3(dx, legHeight / 2f, dz), new Vector3(1.4f, legHeight, 1.4f), CraneYellow, LevelLayers.Default, parent);
            kit.Deco("CraneFoot", PrimitiveShape.Cube, at + new Vector3(dx, 0.6f, dz), new Vector3(2.2f, 1.2f, 2.6f), HullBlack, parent);
        }

        foreach (var dz in new[] { -4f, 4f })
        {
            kit.Deco("CranePortal", PrimitiveShape.Cube, at + new Vector3(0f, legHeight - 1f, dz), new Vector3(11.4f, 2f, 1.2f), CraneYellow, parent, shadow: true);
            kit.Deco("CraneBrace", PrimitiveShape.Cube, at + new Vector3(0f, legHeight * 0.5f, dz), new Vector3(10f, 0.8f, 0.8f), CraneRed, parent);
        }

        // The boom over the water (+z) and its short back-reach over the quay, on the portal.
        const float boomY = legHeight + 1f;
        kit.Deco("CraneBoom", PrimitiveShape.Cube, at + new Vector3(0f, boomY, 14f), new Vector3(3.2f, 2.4f, 60f), CraneYellow, parent, shadow: true);
        kit.Deco("CraneStripe", PrimitiveShape.Cube, at + new Vector3(0f, boomY - 1.3f, 14f), new Vector3(3.3f, 0.3f, 60f), CraneRed, parent);
        kit.Deco("CraneApex", PrimitiveShape.Wedge, at + new Vector3(0f, boomY + 5f, 0f), new Vector3(10f, 8f, 3.2f), CraneYellow, parent, yaw: 90f, shadow: true);
        kit.Deco("CraneCab", PrimitiveShape.Cube, at + new Vector3(0f, boomY - 2.8f, 8f), new Vector3(3.4f, 2.8f, 3.4f), style.Roof, parent, shadow: true);
        kit.Deco("CraneCabGlass", PrimitiveShape.Cube, at + new Vector3(0f, boomY - 2.6f, 9.75f), new Vector3(3f, 1.4f, 0.1f), Floodlight.color, parent).GetComponent<MeshRenderer>()!.material = Floodlight;

        // The trolley out over the water with its cables and hook block.
        const float trolleyZ = 30f;
        kit.Deco("CraneTrolley", PrimitiveShape.Cube, at + new Vector3(0f, boomY - 1.8f, trolleyZ), new Vector3(3.8f, 1.4f, 3f), style.Roof, parent);
        kit.Deco("CraneCable", PrimitiveShape.Cube, at + new Vector3(0f, boomY - 9.5f, trolleyZ), new Vector3(0.12f, 14f, 0.12f), HullBlack, parent);
        kit.Deco("CraneHook", PrimitiveShape.Cube, at + new Vector3(0f, boomY - 17f, trolleyZ), new Vector3(1.6f, 1f, 1.2f), CraneRed, parent);
        foreach (var z in new[] { -16f, 44f })
        {
            kit.Deco("CraneBeacon", PrimitiveShape.Sphere, at + new Vector3(0f, boomY + 1.6f, z), new Vector3(0.9f), Beacon.color, parent).GetComponent<MeshRenderer>()!.material = Beacon;
        }

        kit.Deco("CraneBeacon", PrimitiveShape.Sphere, at + new Vector3(0f, boomY + 9.3f, 0f), new Vector3(1f), Beacon.color, parent).GetComponent<MeshRenderer>()!.material = Beacon;
        foreach (var dx in new[] { -5.6f, 5.6f })
        {
            kit.Deco("CraneFloodlight", PrimitiveShape.Cube, at + new Vector3(dx, legHeight - 2.6f, 0f), new Vector3(0.5f, 0.6f, 1.2f), Floodlight.color, parent).GetComponent<MeshRenderer>()!.material = Floodlight;
        }
    }
}
