using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Missions;
using Morphstrike.Game.Combat;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Levels;

/// <summary>
/// The facades and the street furniture: the same city from every build, nothing of it where people
/// walk, cars drive, players spawn, missions start or fights happen, and nothing small on a layer the
/// camera or the aim would stop at.
/// </summary>
public sealed class CityDressingTests
{
    public static TheoryData<string> Levels => new() { VelmoraLevel.SceneName, QuorixanLevel.SceneName };

    /// <summary>Parts a walker would walk into: standing above this and starting below head height.</summary>
    private const float Flat = 0.25f;
    private const float HeadHeight = 2.2f;

    /// <summary>Low parts the facades put at the foot of the walls, next to the pavement paths.</summary>
    private static readonly HashSet<string> FacadeFoot = new() { "Plinth", "DoorStep", "Door", "DoorFrame", "ShopFrame", "ShopWindow", "LoadingDoor", "LitPane", "WindowPane" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TwoBuildsOfALevelDrawTheSameCity(string level)
    {
        var first = StaticParts(Build(level)).ToList();
        var second = StaticParts(Build(level)).ToList();

        Assert.True(first.Count > 5000, $"{first.Count} static parts");
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.True(first[i] == second[i], $"part {i} differs: {first[i]} and {second[i]}");
        }
    }

    /// <summary>The places that must stay open, and how far from each the furniture keeps.</summary>
    public static TheoryData<string, string> Clearances => new()
    {
        { VelmoraLevel.SceneName, "walkable corridors" },
        { VelmoraLevel.SceneName, "traffic lanes" },
        { VelmoraLevel.SceneName, "spawn points" },
        { VelmoraLevel.SceneName, "mission rings" },
        { VelmoraLevel.SceneName, "squares" },
        { QuorixanLevel.SceneName, "traffic lanes" },
        { QuorixanLevel.SceneName, "spawn points" },
        { QuorixanLevel.SceneName, "mission rings" },
        { QuorixanLevel.SceneName, "squares" },
    };

    [Theory]
    [MemberData(nameof(Clearances))]
    public void NothingNewStandsWhereItWouldBeInTheWay(string level, string place)
    {
        var scene = Build(level);
        var root = scene.Roots.Single(r => r.Name == "Level");
        var zones = Zones(root, level, place);
        Assert.NotEmpty(zones);
        var furniture = root.Children.Single(c => c.Name == StreetFurniture.GroupName);
        var parts = Upright(root, DrawnParts(furniture))
            .Concat(Upright(root, DrawnParts(root).Where(d => FacadeFoot.Contains(d.Name))))
            .ToList();
        Assert.True(parts.Count > 500, $"{parts.Count} upright parts");

        foreach (var (name, min, max) in parts)
        {
            foreach (var zone in zones)
            {
                var gap = zone.Gap(min, max);
                Assert.True(gap >= -1e-3f, $"{name} at {(min + max) / 2f} reaches {-gap:F2} into {zone.Name}");
            }
        }
    }

    /// <summary>Each new kind of thing and the layer it must keep to.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryNewKindKeepsToItsLayer(string level)
    {
        var scene = Build(level);
        var root = scene.Roots.Single(r => r.Name == "Level");
        var all = root.GetComponentsInChildren<MeshRenderer>();
        var drawn = DrawnParts(root);
        var furniture = root.Children.Single(c => c.Name == StreetFurniture.GroupName);

        // Street furniture: drawn and baked only, so neither the camera (mask 1) nor the aim (513)
        // meets it; the alley containers are large solids and block both, as the quay's do, and they
        // are the group's only objects: the rest is made from the group's detail when it is drawn.
        var furnitureParts = DrawnParts(furniture);
        Assert.True(furnitureParts.Count > 500, $"{furnitureParts.Count} furniture parts");
        Assert.All(furnitureParts, d =>
        {
            Assert.True(d.Static, $"{d.Name} is not static");
            Assert.Equal(d.Name == StreetFurniture.AlleyContainer, d.Collides);
        });
        Assert.All(furniture.Children, c =>
        {
            Assert.Equal(StreetFurniture.AlleyContainer, c.Name);
            Assert.Equal(LevelLayers.Default, c.Layer);
            Assert.False(c.GetComponent<BoxCollider>()!.isTrigger);
        });
        var containers = furniture.Children.Count(c => c.Name == StreetFurniture.AlleyContainer);
        Assert.Equal(level == QuorixanLevel.SceneName, containers > 0);

        // The facades are generated parts only: none of them is an object of the scene.
        var facadeParts = drawn.Where(d => FacadeNames.Contains(d.Name)).ToList();
        Assert.True(facadeParts.Count > 2000, $"{facadeParts.Count} facade parts");
        Assert.All(facadeParts, d =>
        {
            Assert.True(d.Static, $"{d.Name} is not static");
            Assert.False(d.Collides, $"{d.Name} collides");
        });
        Assert.DoesNotContain(all, r => FacadeNames.Contains(r.SceneObject.Name) && r.SceneObject.GetComponent<Collider>() is null);

        // Buildings: on the default layer, so the camera stops at them, colliding just outside their walls.
        var buildings = all.Where(r => r.SceneObject.Name == "Building").Select(r => r.SceneObject).ToList();
        Assert.True(buildings.Count >= 20);
        Assert.All(buildings, b =>
        {
            Assert.Equal(LevelLayers.Default, b.Layer);
            var box = b.GetComponent<BoxCollider>()!;
            Assert.False(box.isTrigger);
            var scale = b.Transform.LocalScale;
            Assert.Equal(scale.X + (2f * Facades.ColliderMargin), box.size.X * scale.X, 1e-3f);
            Assert.Equal(scale.Z + (2f * Facades.ColliderMargin), box.size.Z * scale.Z, 1e-3f);
            Assert.Equal(1f, box.size.Y);
        });

        // Roofs of the new shapes, and glowing parts that bake static.
        Assert.Contains(drawn, d => d.Item.Shape == PrimitiveShape.Wedge && d.Name == "Roof");
        // Lit windows, lamps and beacons bake with the rest (cars' and targets' lights move, and are not these).
        var glowing = drawn.Where(d => d.Item.Glow > 0f && LevelLights.Contains(d.Name)).ToList();
        Assert.All(glowing, d => Assert.True(d.Static, $"{d.Name} glows but is not static"));
        var smoke = root.Children.Where(c => c.Name == ChimneySmoke.Name).ToList();
        if (level == QuorixanLevel.SceneName)
        {
            Assert.True(glowing.Count(d => d.Name == "LitPane") > 100, "lit windows at dusk");
            Assert.InRange(smoke.Count, 4, QuorixanLevel.SmokingChimneys);
            Assert.All(smoke, s =>
            {
                Assert.NotNull(s.GetComponent<ParticleSystem>());
                Assert.Null(s.GetComponent<MeshRenderer>());
                Assert.Null(s.GetComponent<Collider>());
                Assert.True(s.Transform.Forward.Y > 0.9f, "smoke rises");
            });
            Assert.All(root.GetComponentsInChildren<BoxCollider>().Where(c => c.SceneObject.Name == "CraneLeg"), c => Assert.Equal(LevelLayers.Default, c.SceneObject.Layer));
        }
        else
        {
            Assert.DoesNotContain(glowing, d => d.Name == "LitPane");
            Assert.Empty(smoke);
            Assert.Contains(drawn, d => d.Item.Shape == PrimitiveShape.Pyramid);
        }
    }

    private static readonly HashSet<string> LevelLights = new()
    {
        "LitPane", "DoorLamp", "LampHead", "CraneBeacon", "MastLight", "CraneFloodlight", "CraneCabGlass", "FreighterWindows",
    };

    private static readonly HashSet<string> FacadeNames = new()
    {
        "Plinth", "StringCourse", "Cornice", "Parapet", "Coping", "WindowFrame", "WindowPane", "LitPane", "Shutter", "Sill",
        "BalconySlab", "BalconyRail", "Awning", "DoorFrame", "Door", "Fanlight", "DoorStep", "ShopFrame", "ShopWindow",
        "DoorLamp", "LoadingDoor", "HazardBand", "Roof", "RoofHip",
    };

    private static SceneDefinition Build(string level) => PackScenes.Build(level, BuiltInContent.Assets());

    private static IEnumerable<(string, PrimitiveShape, Matrix4x4, Platform.Mathematics.Color, float)> StaticParts(SceneDefinition scene) =>
        scene.Roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>())
            .Where(r => r.isStatic)
            .Select(r => (r.SceneObject.Name, r.shape, r.Transform.LocalToWorld, r.EffectiveColor, r.material?.glow ?? 0f))
            .Concat(scene.Roots.SelectMany(LevelDetail.PartsUnder).Select(p => (p.Name, p.Item.Shape, p.Item.World, p.Item.Color, p.Item.Glow)));

    /// <summary>A drawn part of the level: a static renderer's, or one its generated detail makes.</summary>
    private readonly record struct Drawn(string Name, DrawItem Item, bool Static, bool Collides);

    /// <summary>Every part under <paramref name="under"/> that draws: renderers with their colliders, and the generated parts, which never collide.</summary>
    private static List<Drawn> DrawnParts(SceneObject under) =>
        under.GetComponentsInChildren<MeshRenderer>()
            .Select(r => new Drawn(r.SceneObject.Name, r.ToDrawItem(), r.isStatic, r.SceneObject.GetComponent<Collider>() is not null))
            .Concat(LevelDetail.PartsUnder(under).Select(p => new Drawn(p.Name, p.Item, true, false)))
            .ToList();

    /// <summary>The parts that stand up from the ground to below head height, as boxes in the level's own (unturned) frame.</summary>
    private static IEnumerable<(string Name, Vector3 Min, Vector3 Max)> Upright(SceneObject root, IEnumerable<Drawn> parts)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toLevel);
        foreach (var part in parts)
        {
            var m = part.Item.World * toLevel;
            var half = PrimitiveBounds.WorldHalfExtents(part.Item.Shape, m);
            var min = m.Translation - half;
            var max = m.Translation + half;
            if (max.Y - min.Y > Flat && min.Y < CoastalLevel.KerbHeight + HeadHeight)
            {
                yield return (part.Name, min, max);
            }
        }
    }

    private static IReadOnlyList<Zone> Zones(SceneObject root, string level, string place)
    {
        Vector3 Local(SceneObject o) => o.Transform.LocalPosition;
        SceneObject Group(string name) => root.Children.Single(c => c.Name == name);
        switch (place)
        {
            case "walkable corridors":
                var network = Group(CivilianStreets.NetworkName).GetComponent<WalkableNetwork>()!;
                return network.links.Select(l => new Zone("a walkable corridor", network.points[l.from], network.points[l.to], l.halfWidth)).ToList();
            case "traffic lanes":
                // A car is about two units wide, on its lane's line.
                return Group("TrafficLanes").Children.SelectMany(loop =>
                {
                    var points = loop.Children.Select(Local).ToList();
                    return points.Select((p, i) => new Zone("a traffic lane", p, points[(i + 1) % points.Count], 1.5f));
                }).ToList();
            case "spawn points":
                return Group("SpawnPoints").Children.Select(s => new Zone("a spawn point", Local(s), Local(s), 3f)).ToList();
            case "mission rings":
                return Group("MissionStartPoints").Children.Select(s => new Zone("a mission ring", Local(s), Local(s), (LevelMissions.StartPointSize.X / 2f) + 1f)).ToList();
            case "squares":
                // The paving of each square less a border four units wide, where its lamps may stand.
                var district = level == VelmoraLevel.SceneName ? (ILevelDistrict)new VelmoraLevel() : new QuorixanLevel();
                return district.Squares.Select(c => new Zone("a square", new Vector3(c.X, 0f, c.Y), new Vector3(c.X, 0f, c.Y), 0f, 20f)).ToList();
            default:
                throw new ArgumentOutOfRangeException(nameof(place), place, null);
        }
    }

    /// <summary>
    /// A place kept open: the ground within <see cref="Radius"/> of a segment (a corridor, a lane, a
    /// point), or a square of half side <see cref="Square"/> about a point.
    /// </summary>
    private sealed record Zone(string Name, Vector3 From, Vector3 To, float Radius, float Square = 0f)
    {
        /// <summary>How far the box of a part stays outside the zone on the ground plane; negative when it reaches in.</summary>
        public float Gap(Vector3 min, Vector3 max)
        {
            if (Square > 0f)
            {
                var dx = MathF.Max(min.X - (From.X + Square), (From.X - Square) - max.X);
                var dz = MathF.Max(min.Z - (From.Z + Square), (From.Z - Square) - max.Z);
                return MathF.Max(dx, dz);
            }

            // Quick out: the box is far from the segment's own bounds.
            if (min.X > MathF.Max(From.X, To.X) + Radius + 1f || max.X < MathF.Min(From.X, To.X) - Radius - 1f
                || min.Z > MathF.Max(From.Z, To.Z) + Radius + 1f || max.Z < MathF.Min(From.Z, To.Z) - Radius - 1f)
            {
                return Radius + 1f;
            }

            var length = new Vector2(To.X - From.X, To.Z - From.Z).Length();
            var steps = Math.Max(1, (int)MathF.Ceiling(length / 0.05f));
            var nearest = float.MaxValue;
            for (var i = 0; i <= steps; i++)
            {
                var p = Vector3.Lerp(From, To, i / (float)steps);
                var dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
                var dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
                nearest = MathF.Min(nearest, MathF.Sqrt((dx * dx) + (dz * dz)));
            }

            return nearest - Radius;
        }
    }
}
