using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Levels;

/// <summary>
/// The plan both gameplay levels share, 300 × 300 units: a street grid in the landward half, the
/// shore with a harbour and piers, the sea beyond, and a raised road from the city to the quays.
/// Everything sits under one "Level" root, which a level may turn so its sea lies elsewhere. Spawn
/// points, mission sites, objective groups and traffic lanes are named markers that the levels fill
/// in; Velmora also has its walkable network and the civilians on it (<see cref="CivilianStreets"/>).
/// </summary>
public static class CoastalLevel
{
    public const float Half = 150f;
    public const float StreetWidth = 12f;
    public const float KerbHeight = 0.15f;
    public const float QuayZ = 50f;
    public const float SeaSurfaceY = -0.6f;
    public const float SeaBedY = -14f;
    public const float DeckHeight = 5f;

    /// <summary>Centre lines of the streets running along z and along x.</summary>
    public static readonly float[] StreetsAlongZ = { -120f, -60f, 0f, 60f, 120f };
    public static readonly float[] StreetsAlongX = { -130f, -70f, -10f };

    public static SceneDefinition Build(LevelStyle style, ILevelDistrict district, AssetLibrary? assets = null)
    {
        var b = new SceneBuilder(style.SceneName);
        var library = assets ?? BuiltInContent.Assets();
        var city = City(b, style, district, library, withCivilians: true);
        var robot = Player(b, style, city, library);
        var manager = Missions.LevelMissions.AddTo(b, style, city.Spawns, city.Sites, city.Objectives, robot.Player, robot.Camera, robot.AllControls, assets);
        Rig.RobotRig.ListFireControls(manager, robot.Controller);
        Rig.VehicleRig.ListFireControls(manager, robot.AllControls);
        Targets.LevelTargets.AddTo(b, style, city.Root, city.Objectives, city.Lanes, robot.Player, manager, assets);
        return b.Build();
    }

    /// <summary>
    /// The player at the city's first spawn point with the main camera, every form's controls and the
    /// robot and vehicle rigs, the shark's sea included.
    /// </summary>
    public static CoastalPlayer Player(SceneBuilder b, LevelStyle style, CoastalCity city, AssetLibrary assets)
    {
        var (startPosition, startYaw) = StartPose(style, city);
        var camera = PlayerRig.MainCamera(b, startPosition, startYaw, style.FarClip);
        var player = PlayerRig.Build(b, style.Variant, startPosition, startYaw, camera.Transform);
        PlayerRig.Follow(camera, player);
        var controls = Controls(b);
        var allControls = controls.Parent!;
        var robot = Rig.RobotRig.Complete(b, style.Variant, player, camera, controls, assets);
        Rig.VehicleRig.Complete(b, style.Variant, player, camera, allControls.Parent!, allControls, assets);
        Rig.VehicleRig.SharkGround(city.Sea, player);
        return new CoastalPlayer(player, camera, controls, allControls, robot);
    }

    /// <summary>
    /// The city without its residents: sun, ground, streets and blocks, the raised road, the shore and
    /// the sea, the rims, and the marker groups (spawn points, mission sites, objective groups, traffic
    /// lanes and, in Velmora, the walkable network, with its civilians when <paramref name="withCivilians"/> is set).
    /// </summary>
    public static CoastalCity City(SceneBuilder b, LevelStyle style, ILevelDistrict district, AssetLibrary assets, bool withCivilians)
    {
        var random = new Random(style.Seed);
        var sun = b.Add("Sun", euler: new Vector3(style.SunPitch, style.SunYaw, 0f));
        sun.Add<Atmosphere>(a =>
        {
            a.sunColor = style.SunColor;
            a.ambientColor = style.Ambient;
            a.groundColor = style.GroundBounce;
            a.skyTopColor = style.SkyTop;
            a.horizonColor = style.Horizon;
        });

        var root = b.Add("Level", euler: new Vector3(0f, style.LevelYaw, 0f));
        var kit = new LevelKit(b, root);
        Ground(kit, style);
        City(kit, style, district, random);
        Viaduct(kit, style);
        district.Shore(kit, style, random);
        var sea = kit.Sea(new Vector3(-Half, 0f, QuayZ), new Vector3(Half, 0f, Half), SeaSurfaceY, SeaBedY, style.Sea, style.SeaBed, style.SceneName + "_Water");
        Rims(kit);

        var spawnPoints = SpawnPoints(district);
        var spawns = Markers(kit, "SpawnPoints", spawnPoints);
        StreetFurniture.AddTo(kit, style, district, spawnPoints.Select(s => s.Position).Concat(district.MissionSites).ToList());
        var sites = b.Add("MissionStartPoints", Vector3.Zero, root);
        var objectives = b.Add("Objectives", Vector3.Zero, root);
        for (var i = 0; i < district.MissionSites.Count; i++)
        {
            kit.Marker("MissionSite " + i, district.MissionSites[i], sites);
            kit.Marker("Mission " + i, district.MissionSites[i], objectives);
        }

        var lanes = b.Add("TrafficLanes", Vector3.Zero, root);
        Markers(kit, "Clockwise", Loop(-3.5f, clockwise: true), lanes);
        Markers(kit, "Anticlockwise", Loop(3.5f, clockwise: false), lanes);
        if (style.Variant == GameVariant.VLM)
        {
            CivilianStreets.AddTo(kit, style, district, assets, withCivilians);
        }

        return new CoastalCity(root, spawns, sites, objectives, lanes, sea);
    }

    /// <summary>Where the robot stands at first, in scene coordinates: spawn point 0.</summary>
    public static (Vector3 Position, float Yaw) StartPose(LevelStyle style, CoastalCity city)
    {
        var start = city.Spawns.Children[0].Transform;
        var turn = Rotation.Euler(0f, style.LevelYaw, 0f);
        return (Rotation.Apply(turn, start.LocalPosition), style.LevelYaw + start.LocalEulerAngles.Y);
    }

    private const float SquareSpawnOffset = 14f;

    /// <summary>Spawn points spread over the land: a square, a street crossing, the promenade, the harbour.</summary>
    private static IReadOnlyList<(Vector3 Position, float Yaw)> SpawnPoints(ILevelDistrict district)
    {
        var square = district.Squares[0];
        var other = district.Squares[^1];
        return new[]
        {
            // Off the middle of each square, where a fountain or a monument may stand.
            (new Vector3(square.X - SquareSpawnOffset, KerbHeight + 0.05f, square.Y), 0f),
            (new Vector3(other.X + SquareSpawnOffset, KerbHeight + 0.05f, other.Y), 180f),
            (new Vector3(-100f, 0.05f, 20f), 90f),
            (new Vector3(75f, 0.05f, 30f), 270f),
            (new Vector3(-60f, 0.05f, -100f), 0f),
        };
    }

    private static void Ground(LevelKit kit, LevelStyle style)
    {
        kit.Solid("Land", new Vector3(0f, -1f, (QuayZ - Half) / 2f), new Vector3(2f * Half, 2f, QuayZ + Half), style.Ground, LevelLayers.Ground, shadow: false);
        foreach (var x in StreetsAlongZ)
        {
            kit.Deco("StreetZ", PrimitiveShape.Quad, new Vector3(x, 0.02f, (-Half - 4f) / 2f), new Vector3(StreetWidth, 1f, Half - 4f), style.Street);
        }

        foreach (var z in StreetsAlongX)
        {
            kit.Deco("StreetX", PrimitiveShape.Quad, new Vector3(0f, 0.03f, z), new Vector3(2f * Half, 1f, StreetWidth), style.Street);
        }

        // The harbour road runs under the raised road, along the quays.
        kit.Deco("HarbourRoad", PrimitiveShape.Quad, new Vector3(0f, 0.03f, 22f), new Vector3(2f * Half, 1f, StreetWidth), style.Street);
        for (var x = -Half + 6f; x < Half; x += 12f)
        {
            kit.Deco("LaneMark", PrimitiveShape.Quad, new Vector3(x, 0.05f, 22f), new Vector3(5f, 1f, 0.4f), style.Trim);
            kit.Deco("LaneMark", PrimitiveShape.Quad, new Vector3(x, 0.05f, -10f), new Vector3(5f, 1f, 0.4f), style.Trim);
        }
    }

    /// <summary>Blocks between the streets: a raised pavement slab with buildings on it, or an open square. The kerbs, lamps and the rest of the street furniture are <see cref="StreetFurniture"/>'s.</summary>
    private static void City(LevelKit kit, LevelStyle style, ILevelDistrict district, Random random)
    {
        var xs = Spans(StreetsAlongZ, -Half, Half);
        var zs = Spans(StreetsAlongX, -Half, -4f - StreetWidth);
        var squareIndex = 0;
        foreach (var (x0, x1) in xs)
        {
            foreach (var (z0, z1) in zs)
            {
                var centre = new Vector2((x0 + x1) / 2f, (z0 + z1) / 2f);
                var size = new Vector2(x1 - x0, z1 - z0);
                var isSquare = district.Squares.Any(s => Vector2.Distance(s, centre) < 1f);
                kit.Solid(isSquare ? "SquarePaving" : "Pavement", new Vector3(centre.X, KerbHeight / 2f, centre.Y), new Vector3(size.X, KerbHeight, size.Y), isSquare ? style.Plaza : style.Pavement, LevelLayers.Ground, shadow: false);
                if (isSquare)
                {
                    district.Square(kit, style, centre, squareIndex++);
                    continue;
                }

                Lots(kit, style, district, random, centre, size);
            }
        }
    }

    /// <summary>Up to 2 × 2 buildings per block, inset from the kerb; narrow edge blocks get one row.</summary>
    private static void Lots(LevelKit kit, LevelStyle style, ILevelDistrict district, Random random, Vector2 centre, Vector2 size)
    {
        const float inset = 3.5f;
        const float gap = 4f;
        var nx = size.X > 30f ? 2 : 1;
        var nz = size.Y > 30f ? 2 : 1;
        var lot = new Vector2((size.X - (2f * inset) - ((nx - 1) * gap)) / nx, (size.Y - (2f * inset) - ((nz - 1) * gap)) / nz);
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < nz; j++)
            {
                var c = new Vector2(centre.X - (size.X / 2f) + inset + (lot.X / 2f) + (i * (lot.X + gap)), centre.Y - (size.Y / 2f) + inset + (lot.Y / 2f) + (j * (lot.Y + gap)));
                var footprint = lot * (0.8f + (0.2f * (float)random.NextDouble()));
                var height = 10f + (30f * (float)random.NextDouble() * (float)random.NextDouble()) + (j == 0 ? 8f : 0f);
                district.Building(kit, style, new Vector3(c.X, KerbHeight, c.Y), footprint, MathF.Min(height, 40f), random);
            }
        }
    }

    /// <summary>The raised road: from the coast road up over the harbour road and down to the quays.</summary>
    private static void Viaduct(LevelKit kit, LevelStyle style)
    {
        const float width = 12f;
        const float rampLength = 20f;
        var deck = kit.Builder.Add("RaisedRoad", Vector3.Zero, kit.Root);
        kit.Ramp("RampUp", new Vector3(0f, 0f, -4f), width, rampLength, DeckHeight, style.Street, 0f, deck);
        kit.Solid("Deck", new Vector3(0f, DeckHeight - 0.25f, 22f), new Vector3(width, 0.5f, 12f), style.Street, LevelLayers.Ground, deck, shadow: true);
        kit.Ramp("RampDown", new Vector3(0f, 0f, 48f), width, rampLength, DeckHeight, style.Street, 180f, deck);

        // The foot of each ramp, the places a bot walks to on its way up or down: a few units out on the
        // city side, and just up the far ramp, whose end is only two units from the quay's edge.
        kit.Marker("RampUpFoot", new Vector3(0f, 0f, -8f), deck);
        kit.Marker("RampDownFoot", new Vector3(0f, 0.75f, 45f), deck);
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Solid("Rail", new Vector3(side * ((width / 2f) - 0.2f), DeckHeight + 0.5f, 22f), new Vector3(0.4f, 1f, 12f), style.Trim, LevelLayers.Ground, deck);
            kit.Deco("Pillar", PrimitiveShape.Cylinder, new Vector3(side * 4f, (DeckHeight - 0.5f) / 2f, 22f), new Vector3(1.6f, (DeckHeight - 0.5f) / 2f, 1.6f), style.Trim, deck, shadow: true);
        }
    }

    private static void Rims(LevelKit kit)
    {
        const float h = 60f;
        kit.Rim("RimNorth", new Vector3(0f, h / 2f + SeaBedY, Half + 1f), new Vector3(2f * Half + 4f, h, 2f));
        kit.Rim("RimSouth", new Vector3(0f, h / 2f + SeaBedY, -Half - 1f), new Vector3(2f * Half + 4f, h, 2f));
        kit.Rim("RimEast", new Vector3(Half + 1f, h / 2f + SeaBedY, 0f), new Vector3(2f, h, 2f * Half + 4f));
        kit.Rim("RimWest", new Vector3(-Half - 1f, h / 2f + SeaBedY, 0f), new Vector3(2f, h, 2f * Half + 4f));
    }

    /// <summary>A loop of points around the city's outer streets, offset to one side of the centre line.</summary>
    private static IReadOnlyList<(Vector3 Position, float Yaw)> Loop(float offset, bool clockwise)
    {
        var x0 = StreetsAlongZ[0] + offset;
        var x1 = StreetsAlongZ[^1] - offset;
        var z0 = StreetsAlongX[0] + offset;
        var z1 = StreetsAlongX[^1] - offset;
        var corners = new List<Vector3>
        {
            new(x0, 0f, z0), new(x0, 0f, z1), new(x1, 0f, z1), new(x1, 0f, z0),
        };
        if (!clockwise)
        {
            corners.Reverse();
        }

        var points = new List<(Vector3, float)>();
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var next = corners[(i + 1) % corners.Count];
            var yaw = MathF.Atan2(next.X - a.X, next.Z - a.Z) * Mathx.Rad2Deg;
            points.Add((a, yaw));
            points.Add(((a + next) / 2f, yaw));
        }

        return points;
    }

    private static SceneObject Markers(LevelKit kit, string name, IReadOnlyList<(Vector3 Position, float Yaw)> points, SceneObject? parent = null)
    {
        var group = kit.Builder.Add(name, Vector3.Zero, parent ?? kit.Root);
        for (var i = 0; i < points.Count; i++)
        {
            kit.Marker(name + " " + i, points[i].Position, group, points[i].Yaw);
        }

        return group;
    }

    /// <summary>The stretches between street edges along one axis, from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static List<(float From, float To)> Spans(float[] streets, float min, float max)
    {
        var spans = new List<(float, float)>();
        var from = min;
        foreach (var s in streets)
        {
            if (s - (StreetWidth / 2f) > from)
            {
                spans.Add((from, MathF.Min(s - (StreetWidth / 2f), max)));
            }

            from = s + (StreetWidth / 2f);
        }

        if (max > from)
        {
            spans.Add((from, max));
        }

        return spans;
    }

    /// <summary>The robot form's control group with the on-screen move stick bottom left, under the parent of every form's controls.</summary>
    internal static SceneObject Controls(SceneBuilder b)
    {
        var canvas = b.Add("Canvas");
        canvas.Add<Canvas>();
        Rig.VehicleRig.WaterVeil(b, canvas);

        // One parent over every form's controls: a change of form hides it whole.
        var all = b.Add("Controlles", parent: canvas);
        all.Add<UIRect>(r => r.Stretch(0));
        var controls = b.Add("RobotControlles", parent: all);
        controls.Add<UIRect>(r => r.Stretch(0));
        var stick = b.Add("MoveStick", parent: controls);
        stick.Add<UIRect>(r => r.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(220f, 220f)));
        stick.Add<MoveStick>();
        return controls;
    }
}
