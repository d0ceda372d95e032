using System.Numerics;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// What lines the streets: light kerb stones along every pavement, dashed centre lines on the roads,
/// and in the strip between the kerb and the walkers' path lamps, benches and bins, with palms and
/// planted shrubs in Velmora and bollards, pallets and crates in Quorixan, with a container where each
/// block's alleys cross. All of it is drawn only but those containers, which are large solids on the
/// default layer; it sits under one "StreetFurniture" group, which stores the generator's input and
/// makes the drawn parts when the level is drawn: nothing small stops the camera, the aim or a
/// walker, and the strip it stands in lies outside the pavement paths, the traffic lanes and the squares.
/// </summary>
public static class StreetFurniture
{
    public const string GroupName = "StreetFurniture";

    /// <summary>Furniture stands this far from the kerb's edge, inside the strip the pavement paths leave free.</summary>
    public const float FromKerb = 0.65f;

    /// <summary>Nothing stands within this distance of a spawn point or a mission site.</summary>
    public const float KeepClear = 7f;

    private const float Kerb = CoastalLevel.KerbHeight;

    private static readonly Color VelmoraKerb = Color.FromHex("#efe9dc");
    private static readonly Color QuorixanKerb = Color.FromHex("#a7a298");
    private static readonly Color Paint = Color.FromHex("#ece7d8");
    private static readonly Color QuorixanPaint = Color.FromHex("#d9b347");
    private static readonly Color VelmoraIron = Color.FromHex("#2f4a3f");
    private static readonly Color QuorixanSteel = Color.FromHex("#3b3f47");
    private static readonly Color Wood = Color.FromHex("#9a6b3f");
    private static readonly Color Terracotta = Color.FromHex("#b9603a");
    private static readonly Color Shrub = Color.FromHex("#3f8a3c");
    private static readonly Color Frond = Color.FromHex("#4e9a3a");
    private static readonly Color PalmTrunk = Color.FromHex("#9b7a52");
    private static readonly Color Crate = Color.FromHex("#a57c4a");
    private static readonly Color Pallet = Color.FromHex("#7a5a38");
    private static readonly Color Hazard = Color.FromHex("#e3a51c");
    private static readonly Color BinGreen = Color.FromHex("#3d6b4f");
    private static readonly Color VelmoraLantern = Color.FromHex("#fff6d8");

    /// <summary>The one large thing among the furniture: a solid on the default layer, like the containers on the quay.</summary>
    public const string AlleyContainer = "AlleyContainer";

    private static readonly Color[] ContainerColours = { Color.FromHex("#8a3b2e"), Color.FromHex("#2f5a78"), Color.FromHex("#3f6a4a"), Color.FromHex("#b08a3e") };

    /// <summary>Sodium lamps burn at dusk.</summary>
    private static readonly Material Sodium = new() { name = "QRX_StreetLamp", color = Color.FromHex("#ffb45a"), glow = 1f };

    /// <summary>
    /// Adds the street furniture of every block to the level; <paramref name="clear"/> are the places
    /// (spawn points, mission sites) that must stay open. The group keeps only what a generator
    /// needs to make the furniture when the level is drawn, and the alley containers, which collide.
    /// </summary>
    public static SceneObject AddTo(LevelKit kit, LevelStyle style, ILevelDistrict district, IReadOnlyList<Vector3> clear)
    {
        var group = kit.Builder.Add(GroupName, Vector3.Zero, kit.Root);
        var detail = group.AddComponent<GeneratedDetail>();
        detail.recipe = StreetDetail.For(style.Variant);
        detail.seed = style.Seed;
        detail.keepClear = clear.ToList();
        if (style.Variant == GameVariant.VLM)
        {
            return group;
        }

        foreach (var block in CivilianStreets.Blocks())
        {
            var centre = new Vector2((block.X0 + block.X1) / 2f, (block.Z0 + block.Z1) / 2f);
            var isSquare = district.Squares.Any(s => Vector2.Distance(s, centre) < 1f);

            // A container parked where a block's alleys cross, seen down the gaps from the street.
            if (!isSquare && block.X1 - block.X0 > 30f && block.Z1 - block.Z0 > 30f)
            {
                var colour = ContainerColours[(int)MathF.Abs((centre.X * 3f) + centre.Y) % ContainerColours.Length];
                kit.Solid(AlleyContainer, new Vector3(centre.X, Kerb + 1.3f, centre.Y), new Vector3(2.5f, 2.6f, 6f), colour, Game.Combat.LevelLayers.Default, group);
            }
        }

        return group;
    }

    /// <summary>
    /// The drawn furniture of every block in a city's style: kerbs, lamps, benches, bins, planters,
    /// palms or goods and bollards, and the road markings, none of it nearer than
    /// <see cref="KeepClear"/> to a place in <paramref name="clear"/>.
    /// </summary>
    public static void Generate(DetailSink sink, GameVariant variant, ILevelDistrict district, IReadOnlyList<Vector3> clear)
    {
        var velmora = variant == GameVariant.VLM;
        var p = new Placer(sink, clear);
        foreach (var block in CivilianStreets.Blocks())
        {
            var centre = new Vector2((block.X0 + block.X1) / 2f, (block.Z0 + block.Z1) / 2f);
            var isSquare = district.Squares.Any(s => Vector2.Distance(s, centre) < 1f);
            Kerbs(p, block, velmora ? VelmoraKerb : QuorixanKerb);
            foreach (var edge in Edges(block))
            {
                if (!edge.Street)
                {
                    continue;
                }

                // Lamps at the corner and the middle; the quarter points are where the crossings meet
                // the kerb, so the rest keeps to the stretches either side of them.
                // A square's paths leave its edges at their middles, so a square has corner lamps only.
                Lamp(p, edge.At(0f), edge.Into, velmora);
                if (isSquare)
                {
                    continue;
                }

                Lamp(p, edge.At(0.5f), edge.Into, velmora);

                var side = edge.AlongZ ? block.Z1 - block.Z0 : block.X1 - block.X0;
                var crossing = (side - (2f * CivilianStreets.Inset)) / 4f;
                var half = (edge.End - edge.Start).Length() / 2f;
                foreach (var sign in new[] { -1f, 1f })
                {
                    Inner(p, edge, sign, 1.2f, crossing - CivilianStreets.CrossingHalfWidth - 0.5f, velmora);
                    Outer(p, edge, sign, crossing + CivilianStreets.CrossingHalfWidth + 0.5f, half - 1.2f, velmora);
                }
            }

            if (!velmora)
            {
                foreach (var corner in Corners(block))
                {
                    Bollards(p, corner.Item1, corner.Item2);
                }
            }
        }

        Markings(p, velmora ? Paint : QuorixanPaint);
    }

    /// <summary>Between the middle lamp and the crossing: a bench and a bin, and a shrub or goods where there is room.</summary>
    private static void Inner(Placer p, Edge edge, float sign, float from, float to, bool velmora)
    {
        var room = to - from;
        if (room >= 5.5f)
        {
            Bench(p, edge.Along(sign * (from + 1.2f)), edge, velmora);
            Bin(p, edge.Along(sign * (from + 2.8f)), velmora);
            if (velmora)
            {
                Planter(p, edge.Along(sign * (to - 0.6f)));
            }
            else
            {
                Goods(p, edge.Along(sign * (to - 0.7f)), edge.Yaw);
            }
        }
        else if (room >= 0.8f)
        {
            Bin(p, edge.Along(sign * ((from + to) / 2f)), velmora);
        }
    }

    /// <summary>Between the crossing and the corner lamp: palms along Velmora's long streets and shrubs on its cross streets; goods in Quorixan.</summary>
    private static void Outer(Placer p, Edge edge, float sign, float from, float to, bool velmora)
    {
        var room = to - from;
        if (room < 1.2f)
        {
            return;
        }

        if (!velmora)
        {
            Goods(p, edge.Along(sign * ((from + to) / 2f)), edge.Yaw);
            return;
        }

        if (!edge.AlongZ)
        {
            Planter(p, edge.Along(sign * ((from + to) / 2f)));
            return;
        }

        var count = room >= 7f ? 2 : 1;
        for (var i = 0; i < count; i++)
        {
            Palm(p, edge.Along(sign * (from + (room * (i + 0.5f) / count))), edge.Yaw);
        }
    }

    /// <summary>One side of a block's pavement: the line <see cref="FromKerb"/> in from its kerb, and which way is the street.</summary>
    private readonly record struct Edge(Vector3 Start, Vector3 End, Vector3 Into, bool Street, bool AlongZ)
    {
        public Vector3 At(float t) => Vector3.Lerp(Start, End, t);

        /// <summary>A point <paramref name="offset"/> along the edge from its middle.</summary>
        public Vector3 Along(float offset) => At(0.5f) + (Vector3.Normalize(End - Start) * offset);

        /// <summary>Yaw of a thing that faces the street.</summary>
        public float Yaw => MathF.Atan2(-Into.X, -Into.Z) * Mathx.Rad2Deg;
    }

    private static IEnumerable<Edge> Edges((float X0, float X1, float Z0, float Z1) b)
    {
        var k = FromKerb;
        bool Street(float edge) => MathF.Abs(edge) < CoastalLevel.Half - 0.5f;
        yield return new Edge(new(b.X0 + k, Kerb, b.Z0 + k), new(b.X1 - k, Kerb, b.Z0 + k), Vector3.UnitZ, Street(b.Z0), false);
        yield return new Edge(new(b.X1 - k, Kerb, b.Z0 + k), new(b.X1 - k, Kerb, b.Z1 - k), -Vector3.UnitX, Street(b.X1), true);
        yield return new Edge(new(b.X1 - k, Kerb, b.Z1 - k), new(b.X0 + k, Kerb, b.Z1 - k), -Vector3.UnitZ, Street(b.Z1), false);
        yield return new Edge(new(b.X0 + k, Kerb, b.Z1 - k), new(b.X0 + k, Kerb, b.Z0 + k), Vector3.UnitX, Street(b.X0), true);
    }

    private static IEnumerable<(Vector3, Vector3)> Corners((float X0, float X1, float Z0, float Z1) b)
    {
        var k = FromKerb;
        yield return (new(b.X0 + k, Kerb, b.Z0 + k), new(1f, 0f, 1f));
        yield return (new(b.X1 - k, Kerb, b.Z0 + k), new(-1f, 0f, 1f));
        yield return (new(b.X1 - k, Kerb, b.Z1 - k), new(-1f, 0f, -1f));
        yield return (new(b.X0 + k, Kerb, b.Z1 - k), new(1f, 0f, -1f));
    }

    /// <summary>Light kerb stones along the four edges of a block's raised slab.</summary>
    private static void Kerbs(Placer p, (float X0, float X1, float Z0, float Z1) b, Color stone)
    {
        const float w = 0.3f;
        var y = (Kerb + 0.02f) / 2f;
        var h = Kerb + 0.02f;
        var width = b.X1 - b.X0 + 0.04f;
        var depth = b.Z1 - b.Z0 + 0.04f;
        p.Part("Kerb", PrimitiveShape.Cube, new Vector3((b.X0 + b.X1) / 2f, y, b.Z0 + (w / 2f) - 0.02f), new Vector3(width, h, w), stone, force: true);
        p.Part("Kerb", PrimitiveShape.Cube, new Vector3((b.X0 + b.X1) / 2f, y, b.Z1 - (w / 2f) + 0.02f), new Vector3(width, h, w), stone, force: true);
        p.Part("Kerb", PrimitiveShape.Cube, new Vector3(b.X0 + (w / 2f) - 0.02f, y, (b.Z0 + b.Z1) / 2f), new Vector3(w, h, depth), stone, force: true);
        p.Part("Kerb", PrimitiveShape.Cube, new Vector3(b.X1 - (w / 2f) + 0.02f, y, (b.Z0 + b.Z1) / 2f), new Vector3(w, h, depth), stone, force: true);
    }

    /// <summary>
    /// A street lamp: in Velmora a dark green iron post with a lantern hung over the road, in Quorixan
    /// a taller steel post with a sodium head that burns at dusk.
    /// </summary>
    private static void Lamp(Placer p, Vector3 at, Vector3 into, bool velmora)
    {
        if (!p.Free(at))
        {
            return;
        }

        var height = velmora ? 4.8f : 6.2f;
        var post = velmora ? VelmoraIron : QuorixanSteel;
        var over = -into * 0.9f;
        p.Part("LampBase", PrimitiveShape.Cube, at + new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.6f, 0.45f), post);
        if (velmora)
        {
            p.Part("LampPost", PrimitiveShape.Cylinder, at + new Vector3(0f, height / 2f, 0f), new Vector3(0.2f, height / 2f, 0.2f), post);
        }
        else
        {
            // The works' lamps stand on square steel posts.
            p.Part("LampPost", PrimitiveShape.Cube, at + new Vector3(0f, height / 2f, 0f), new Vector3(0.22f, height, 0.22f), post);
        }
        p.Part("LampArm", PrimitiveShape.Cube, at + (over * 0.5f) + new Vector3(0f, height - 0.1f, 0f), new Vector3(MathF.Abs(over.X) + 0.12f, 0.12f, MathF.Abs(over.Z) + 0.12f), post);
        if (velmora)
        {
            p.Part("LampHead", PrimitiveShape.Cube, at + over + new Vector3(0f, height - 0.5f, 0f), new Vector3(0.45f, 0.6f, 0.45f), VelmoraLantern);
            p.Part("LampCap", PrimitiveShape.Pyramid, at + over + new Vector3(0f, height - 0.05f, 0f), new Vector3(0.6f, 0.3f, 0.6f), post);
        }
        else
        {
            p.Part("LampHead", PrimitiveShape.Cube, at + over + new Vector3(0f, height - 0.3f, 0f), new Vector3(0.8f, 0.25f, 0.5f), Sodium.color, material: Sodium);
        }
    }

    /// <summary>A bench with its back to the kerb, facing the house fronts.</summary>
    private static void Bench(Placer p, Vector3 at, Edge edge, bool velmora)
    {
        if (!p.Free(at))
        {
            return;
        }

        var frame = velmora ? VelmoraIron : QuorixanSteel;
        var seat = velmora ? Wood : Pallet;
        var yaw = edge.Yaw + 180f;
        var back = -edge.Into * 0.22f;
        p.Part("BenchSeat", PrimitiveShape.Cube, at + new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.45f), seat, yaw);
        p.Part("BenchBack", PrimitiveShape.Cube, at + back + new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 0.4f, 0.06f), seat, yaw);
        foreach (var side in new[] { -0.8f, 0.8f })
        {
            var along = Vector3.Normalize(edge.End - edge.Start) * side;
            p.Part("BenchLeg", PrimitiveShape.Cube, at + along + new Vector3(0f, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.42f), frame, yaw);
        }
    }

    private static void Bin(Placer p, Vector3 at, bool velmora)
    {
        if (!p.Free(at))
        {
            return;
        }

        var body = velmora ? BinGreen : QuorixanSteel;
        p.Part("Bin", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.45f, 0.5f), body);
        p.Part("BinLid", PrimitiveShape.Cube, at + new Vector3(0f, 0.93f, 0f), new Vector3(0.56f, 0.08f, 0.56f), velmora ? VelmoraIron : Hazard);
    }

    /// <summary>A palm: a leaning trunk and a crown of fronds drooping all round.</summary>
    private static void Palm(Placer p, Vector3 at, float lean)
    {
        if (!p.Free(at))
        {
            return;
        }

        const float height = 6.5f;
        const float tilt = 5f;
        var leanDir = new Vector3(MathF.Sin(lean * Mathx.Deg2Rad), 0f, MathF.Cos(lean * Mathx.Deg2Rad));
        var top = at + new Vector3(0f, height, 0f) + (leanDir * (height * MathF.Sin(tilt * Mathx.Deg2Rad)));
        p.Part("PalmTrunk", PrimitiveShape.Cylinder, (at + top) / 2f, new Vector3(0.4f, height / 2f, 0.4f), PalmTrunk, euler: new Vector3(tilt, lean, 0f), shadow: true);
        const float length = 2.8f;
        const float droop = 28f;
        for (var i = 0; i < 6; i++)
        {
            var yaw = lean + (i * 60f) + 15f;
            var dir = new Vector3(MathF.Sin(yaw * Mathx.Deg2Rad), 0f, MathF.Cos(yaw * Mathx.Deg2Rad));
            var centre = top + (dir * (length / 2f * MathF.Cos(droop * Mathx.Deg2Rad))) - new Vector3(0f, length / 2f * MathF.Sin(droop * Mathx.Deg2Rad), 0f);
            p.Part("PalmFrond", PrimitiveShape.Cube, centre, new Vector3(0.75f, 0.06f, length), Frond, euler: new Vector3(droop, yaw, 0f), shadow: true);
        }

        p.Part("PalmNuts", PrimitiveShape.Cube, top - new Vector3(0f, 0.25f, 0f), new Vector3(0.6f, 0.5f, 0.6f), Pallet);
    }

    /// <summary>A terracotta planter with a clipped shrub.</summary>
    private static void Planter(Placer p, Vector3 at)
    {
        if (!p.Free(at))
        {
            return;
        }

        p.Part("Planter", PrimitiveShape.Cube, at + new Vector3(0f, 0.3f, 0f), new Vector3(1.0f, 0.6f, 1.0f), Terracotta);
        p.Part("Shrub", PrimitiveShape.Sphere, at + new Vector3(0f, 1.0f, 0f), new Vector3(0.95f, 1.0f, 0.95f), Shrub, shadow: true);
    }

    /// <summary>Goods waiting at a works door: a pallet with a crate or two on it.</summary>
    private static void Goods(Placer p, Vector3 at, float yaw)
    {
        if (!p.Free(at))
        {
            return;
        }

        p.Part("Pallet", PrimitiveShape.Cube, at + new Vector3(0f, 0.08f, 0f), new Vector3(1.1f, 0.16f, 0.9f), Pallet, yaw);
        p.Part("Crate", PrimitiveShape.Cube, at + new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 0.85f, 0.8f), Crate, yaw + 8f);
        var tall = ((int)MathF.Abs(at.X + at.Z) & 1) == 0;
        if (tall)
        {
            p.Part("Crate", PrimitiveShape.Cube, at + new Vector3(0f, 1.33f, 0f), new Vector3(0.7f, 0.6f, 0.6f), Pallet, yaw - 12f);
        }
    }

    /// <summary>Two bollards each way from a block's corner, black with a hazard-yellow top.</summary>
    private static void Bollards(Placer p, Vector3 corner, Vector3 inward)
    {
        foreach (var offset in new[] { new Vector3(inward.X * 2.2f, 0f, 0f), new Vector3(inward.X * 3.6f, 0f, 0f), new Vector3(0f, 0f, inward.Z * 2.2f), new Vector3(0f, 0f, inward.Z * 3.6f) })
        {
            var at = corner + offset;
            if (!p.Free(at))
            {
                continue;
            }

            p.Part("Bollard", PrimitiveShape.Cube, at + new Vector3(0f, 0.4f, 0f), new Vector3(0.28f, 0.8f, 0.28f), QuorixanSteel);
            p.Part("BollardTop", PrimitiveShape.Cube, at + new Vector3(0f, 0.86f, 0f), new Vector3(0.32f, 0.12f, 0.32f), Hazard);
        }
    }

    /// <summary>
    /// Dashed centre lines on the city's streets, broken at the junctions and where a crossing runs
    /// over the road; the shore and harbour roads have theirs already.
    /// </summary>
    private static void Markings(Placer p, Color paint)
    {
        const float dash = 3f;
        const float step = 6f;
        var crossings = CrossingOffsets();
        foreach (var x in CoastalLevel.StreetsAlongZ)
        {
            for (var z = -CoastalLevel.Half + 3f; z < -4f - dash; z += step)
            {
                if (NearJunction(z, CoastalLevel.StreetsAlongX) || crossings.Z.Any(c => MathF.Abs(c - z) < 3f))
                {
                    continue;
                }

                p.Part("RoadMark", PrimitiveShape.Quad, new Vector3(x, 0.05f, z), new Vector3(0.25f, 1f, dash), paint, force: true);
            }
        }

        foreach (var z in CoastalLevel.StreetsAlongX[..^1])
        {
            for (var x = -CoastalLevel.Half + 3f; x < CoastalLevel.Half - dash; x += step)
            {
                if (NearJunction(x, CoastalLevel.StreetsAlongZ) || crossings.X.Any(c => MathF.Abs(c - x) < 3f))
                {
                    continue;
                }

                p.Part("RoadMark", PrimitiveShape.Quad, new Vector3(x, 0.05f, z), new Vector3(dash, 1f, 0.25f), paint, force: true);
            }
        }
    }

    private static bool NearJunction(float at, float[] streets) => streets.Any(s => MathF.Abs(s - at) < (CoastalLevel.StreetWidth / 2f) + 2f);

    /// <summary>Where the zebra crossings meet a street: a quarter and three quarters along each block's pavement path.</summary>
    private static (List<float> X, List<float> Z) CrossingOffsets()
    {
        var xs = new List<float>();
        var zs = new List<float>();
        const float inset = CivilianStreets.Inset;
        foreach (var b in CivilianStreets.Blocks())
        {
            foreach (var t in new[] { 0.25f, 0.75f })
            {
                xs.Add(b.X0 + inset + ((b.X1 - b.X0 - (2f * inset)) * t));
                zs.Add(b.Z0 + inset + ((b.Z1 - b.Z0 - (2f * inset)) * t));
            }
        }

        return (xs, zs);
    }

    /// <summary>Puts parts into the sink, leaving out any that would stand too near a place that must stay open.</summary>
    private sealed class Placer(DetailSink sink, IReadOnlyList<Vector3> clear)
    {
        public bool Free(Vector3 at) => clear.All(c => new Vector2(c.X - at.X, c.Z - at.Z).Length() >= KeepClear);

        public void Part(string name, PrimitiveShape shape, Vector3 centre, Vector3 size, Color color, float yaw = 0f, Vector3 euler = default, bool shadow = false, Material? material = null, bool force = false)
        {
            if (!force && !Free(centre))
            {
                return;
            }

            sink.Add(name, shape, centre, size, color, euler == default ? new Vector3(0f, yaw, 0f) : euler, shadow, material);
        }
    }
}
