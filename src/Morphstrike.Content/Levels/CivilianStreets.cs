using System.Numerics;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// Where people walk in the coastal plan: a walkable network of the pavements round every block,
/// zebra crossings over the streets, paths across the two squares and a promenade along the shore
/// road; and, in Velmora, loops of "civilpoint" markers on it ("CivilianPaths") with the civilians
/// who walk them. Loops share no corridor, so nobody passes another loop's markers. Two loops cross
/// the shore road, where the traffic drives: cars stop for people on the road ahead, and people wait
/// at the kerb for a car that is moving and walk on in front of one that has stopped.
/// </summary>
public static class CivilianStreets
{
    public const string NetworkName = "Walkable";
    public const string PathsName = "CivilianPaths";
    public const string CiviliansName = "Civilians";

    /// <summary>Distance of the pavement paths from the kerb: clear of the lamps at the block corners, and of the house fronts.</summary>
    public const float Inset = 2.2f;

    public const float PavementHalfWidth = 1f;
    public const float CrossingHalfWidth = 1f;
    public const float SquareHalfWidth = 1.5f;

    /// <summary>The shore-side path runs this far north of the shore road's kerb.</summary>
    public const float PromenadeZ = -4f + Inset;

    private const float Kerb = CoastalLevel.KerbHeight;
    private const float HalfStreet = CoastalLevel.StreetWidth / 2f;

    /// <summary>The blocks between the streets, as (x0, x1, z0, z1), west to east and south to north.</summary>
    public static IReadOnlyList<(float X0, float X1, float Z0, float Z1)> Blocks()
    {
        var xs = new[] { -150f, -126f, -114f, -66f, -54f, -6f, 6f, 54f, 66f, 114f, 126f, 150f };
        var zs = new[] { -150f, -136f, -124f, -76f, -64f, -16f };
        var blocks = new List<(float, float, float, float)>();
        for (var i = 0; i < xs.Length; i += 2)
        {
            for (var j = 0; j < zs.Length; j += 2)
            {
                blocks.Add((xs[i], xs[i + 1], zs[j], zs[j + 1]));
            }
        }

        return blocks;
    }

    /// <summary>Adds the network, and in Velmora the loops and civilians, under the level root.</summary>
    public static void AddTo(LevelKit kit, LevelStyle style, ILevelDistrict district, AssetLibrary assets, bool withCivilians)
    {
        var plan = new Plan(district);
        var obj = kit.Builder.Add(NetworkName, Vector3.Zero, kit.Root);
        obj.Add<WalkableNetwork>(n =>
        {
            n.points.AddRange(plan.Points);
            foreach (var (a, b, w) in plan.Links)
            {
                n.Link(a, b, w);
            }
        });
        var crossings = kit.Builder.Add(CrossingsName, Vector3.Zero, kit.Root);
        crossings.AddComponent<GeneratedDetail>().recipe = CrossingDetail.Velmora;
        if (!withCivilians)
        {
            return;
        }

        var paths = kit.Builder.Add(PathsName, Vector3.Zero, kit.Root);
        var people = kit.Builder.Add(CiviliansName, Vector3.Zero, kit.Root);
        var model = new CivilianModel(kit.Builder, assets);
        var n = 0;
        foreach (var (name, loop, walkers) in plan.Loops())
        {
            var holder = kit.Builder.Add(name, Vector3.Zero, paths);
            for (var i = 0; i < loop.Count; i++)
            {
                var marker = kit.Builder.Add(name + " " + i, loop[i], holder).Tagged(Tags.Civilpoint).OnLayer(LevelLayers.Triggers);
                marker.Add<BoxCollider>(c =>
                {
                    c.isTrigger = true;
                    c.size = new Vector3(0.8f, 2f, 0.8f);
                    c.center = new Vector3(0f, 1f, 0f);
                });
            }

            for (var w = 0; w < walkers; w++)
            {
                // Each starts half-way to its first marker, spread round the loop.
                var first = w * loop.Count / walkers;
                var from = loop[(first + loop.Count - 1) % loop.Count];
                var at = (from + loop[first]) / 2f;
                var heading = loop[first] - from;
                var yaw = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
                model.Create(people, "Civilian " + n, at, yaw, holder, first, n);
                n++;
            }
        }

    }

    /// <summary>Each crossing's road part, kerb to kerb, as the district's street plan lays them out.</summary>
    public static IReadOnlyList<(Vector3 From, Vector3 To)> Crossings(ILevelDistrict district) => new Plan(district).Crossings;

    /// <summary>A zebra at every crossing of the district: the drawn part of the crossings' detail.</summary>
    public static void Zebras(DetailSink sink, ILevelDistrict district)
    {
        foreach (var (from, to) in Crossings(district))
        {
            Zebra(sink, from, to);
        }
    }

    /// <summary>One crossing's zebra: white bars along the road, a step apart across it, in the level root's frame.</summary>
    public static void Zebra(DetailSink sink, Vector3 from, Vector3 to)
    {
        var along = to - from;
        var length = along.Length();
        var dir = along / length;
        var yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        var bars = (int)(length / ZebraStep);
        for (var i = 0; i < bars; i++)
        {
            var centre = from + (dir * ((i + 0.5f) * length / bars));
            sink.Add(ZebraBar, PrimitiveShape.Quad, new Vector3(centre.X, ZebraHeight, centre.Z), ZebraSize, ZebraWhite, new Vector3(0f, yaw, 0f));
        }
    }

    public const string CrossingsName = "Crossings";

    /// <summary>The name of a zebra's bar among the generated parts.</summary>
    public const string ZebraBar = "Zebra";

    public const float ZebraHeight = 0.06f;

    public static readonly Vector3 ZebraSize = new(2.4f, 1f, 0.55f);

    public static readonly Platform.Mathematics.Color ZebraWhite = Platform.Mathematics.Color.FromHex("#eeeae0");

    private const float ZebraStep = 1.1f;

    /// <summary>The network's points and links, worked out from the street plan.</summary>
    private sealed class Plan
    {
        private readonly Dictionary<(int, int, int), int> _index = new();
        private readonly Dictionary<(float X0, float X1, float Z0, float Z1), int[]> _rings = new();
        private readonly Dictionary<(float, float), int[]> _squares = new();

        public Plan(ILevelDistrict district)
        {
            foreach (var block in Blocks())
            {
                _rings[block] = Ring(block);
            }

            foreach (var centre in district.Squares)
            {
                _squares[(centre.X, centre.Y)] = SquarePaths(centre);
            }

            CrossStreetsAlongZ();
            CrossStreetsAlongX();
            Promenade();
        }

        public List<Vector3> Points { get; } = new();

        public List<(int, int, float)> Links { get; } = new();

        /// <summary>Each crossing's road part, kerb to kerb.</summary>
        public List<(Vector3 From, Vector3 To)> Crossings { get; } = new();

        private List<(float X, int Node)> PromenadeNodes { get; } = new();

        /// <summary>The civilians' loops: rings round blocks, the squares' inner paths, and two loops over the shore road.</summary>
        public IEnumerable<(string Name, List<Vector3> Loop, int Walkers)> Loops()
        {
            yield return ("Block West", RingLoop((-114f, -66f, -124f, -76f), clockwise: true), 5);
            yield return ("Block Centre", RingLoop((-54f, -6f, -124f, -76f), clockwise: false), 5);
            yield return ("Block East", RingLoop((6f, 54f, -124f, -76f), clockwise: true), 5);
            yield return ("Block Harbour", RingLoop((6f, 54f, -64f, -16f), clockwise: false), 5);
            foreach (var ((x, z), nodes) in _squares)
            {
                yield return (x < 0f ? "Fountain Square" : "Market Square", nodes.Select(i => Points[i]).ToList(), 4);
            }

            yield return ("Shore West", ShoreLoop((-114f, -66f, -64f, -16f)), 3);
            yield return ("Shore East", ShoreLoop((66f, 114f, -64f, -16f)), 3);
        }

        private int Point(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 10f), (int)MathF.Round(p.Y * 100f), (int)MathF.Round(p.Z * 10f));
            if (!_index.TryGetValue(key, out var i))
            {
                i = Points.Count;
                Points.Add(p);
                _index[key] = i;
            }

            return i;
        }

        private void Link(int a, int b, float halfWidth) => Links.Add((a, b, halfWidth));

        private void Chain(float halfWidth, params Vector3[] points)
        {
            for (var i = 1; i < points.Length; i++)
            {
                Link(Point(points[i - 1]), Point(points[i]), halfWidth);
            }
        }

        /// <summary>Sixteen points round a block's pavement, anticlockwise from its south-west corner: corners, quarters and middles.</summary>
        private int[] Ring((float X0, float X1, float Z0, float Z1) b)
        {
            var x0 = b.X0 + Inset;
            var x1 = b.X1 - Inset;
            var z0 = b.Z0 + Inset;
            var z1 = b.Z1 - Inset;
            var corners = new[] { new Vector3(x0, Kerb, z0), new Vector3(x1, Kerb, z0), new Vector3(x1, Kerb, z1), new Vector3(x0, Kerb, z1) };
            var nodes = new int[16];
            for (var side = 0; side < 4; side++)
            {
                var a = corners[side];
                var c = corners[(side + 1) % 4];
                for (var k = 0; k < 4; k++)
                {
                    nodes[(side * 4) + k] = Point(Vector3.Lerp(a, c, k / 4f));
                }
            }

            for (var i = 0; i < 16; i++)
            {
                Link(nodes[i], nodes[(i + 1) % 16], PavementHalfWidth);
            }

            return nodes;
        }

        /// <summary>A square path of eight points 10 units round the square's middle, joined to the paving's edge path by four spokes.</summary>
        private int[] SquarePaths(System.Numerics.Vector2 centre)
        {
            var c = new Vector3(centre.X, Kerb, centre.Y);
            var offsets = new[] { new Vector3(-10f, 0f, -10f), new Vector3(0f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f), new Vector3(-10f, 0f, 10f), new Vector3(-10f, 0f, 0f) };
            var nodes = offsets.Select(o => Point(c + o)).ToArray();
            for (var i = 0; i < nodes.Length; i++)
            {
                Link(nodes[i], nodes[(i + 1) % nodes.Length], SquareHalfWidth);
            }

            var ring = _rings.First(r => r.Key.X0 < centre.X && r.Key.X1 > centre.X && r.Key.Z0 < centre.Y && r.Key.Z1 > centre.Y).Value;

            // The middles of the ring's sides (south, east, north, west) to the inner path's middles.
            Link(ring[2], nodes[1], SquareHalfWidth);
            Link(ring[6], nodes[3], SquareHalfWidth);
            Link(ring[10], nodes[5], SquareHalfWidth);
            Link(ring[14], nodes[7], SquareHalfWidth);
            return nodes;
        }

        /// <summary>Two crossings over each stretch of a street along z, at the quarter points of the pavements either side.</summary>
        private void CrossStreetsAlongZ()
        {
            foreach (var west in _rings.Keys)
            {
                var east = _rings.Keys.FirstOrDefault(e => MathF.Abs(e.X0 - (west.X1 + CoastalLevel.StreetWidth)) < 0.01f && e.Z0 == west.Z0);
                if (east == default)
                {
                    continue;
                }

                var street = west.X1 + HalfStreet;
                var ringWest = _rings[west];
                var ringEast = _rings[east];
                foreach (var (w, e) in new[] { (ringWest[5], ringEast[15]), (ringWest[7], ringEast[13]) })
                {
                    var z = Points[w].Z;
                    var from = new Vector3(street - HalfStreet + 0.3f, 0f, z);
                    var to = new Vector3(street + HalfStreet - 0.3f, 0f, z);
                    Chain(CrossingHalfWidth, Points[w], new Vector3(street - HalfStreet - 0.1f, Kerb, z), from, to, new Vector3(street + HalfStreet + 0.1f, Kerb, z), Points[e]);
                    Crossings.Add((from, to));
                }
            }
        }

        /// <summary>Two crossings over each stretch of a street along x between blocks.</summary>
        private void CrossStreetsAlongX()
        {
            foreach (var south in _rings.Keys)
            {
                var north = _rings.Keys.FirstOrDefault(n => MathF.Abs(n.Z0 - (south.Z1 + CoastalLevel.StreetWidth)) < 0.01f && n.X0 == south.X0);
                if (north == default)
                {
                    continue;
                }

                var street = south.Z1 + HalfStreet;
                var ringSouth = _rings[south];
                var ringNorth = _rings[north];
                foreach (var (s, n) in new[] { (ringSouth[11], ringNorth[1]), (ringSouth[9], ringNorth[3]) })
                {
                    var x = Points[s].X;
                    var from = new Vector3(x, 0f, street - HalfStreet + 0.3f);
                    var to = new Vector3(x, 0f, street + HalfStreet - 0.3f);
                    Chain(CrossingHalfWidth, Points[s], new Vector3(x, Kerb, street - HalfStreet - 0.1f), from, to, new Vector3(x, Kerb, street + HalfStreet + 0.1f), Points[n]);
                    Crossings.Add((from, to));
                }
            }
        }

        /// <summary>The shore road's crossings from the blocks' north pavements to a path along its far side, broken where the raised road climbs.</summary>
        private void Promenade()
        {
            const float shoreRoad = -10f;
            foreach (var block in _rings.Keys.Where(b => b.Z1 == shoreRoad - HalfStreet))
            {
                var ring = _rings[block];

                // The north side runs west from the north-east corner: its quarter, middle and quarter points.
                foreach (var node in new[] { ring[9], ring[10], ring[11] })
                {
                    var x = Points[node].X;
                    var shore = Point(new Vector3(x, 0f, PromenadeZ));
                    PromenadeNodes.Add((x, shore));
                    if (node == ring[10])
                    {
                        continue;
                    }

                    var from = new Vector3(x, 0f, shoreRoad - HalfStreet + 0.3f);
                    Chain(CrossingHalfWidth, Points[node], new Vector3(x, Kerb, shoreRoad - HalfStreet - 0.1f), from, Points[shore]);
                    Crossings.Add((from, new Vector3(x, 0f, shoreRoad + HalfStreet)));
                }
            }

            PromenadeNodes.Sort((a, b) => a.X.CompareTo(b.X));
            for (var i = 1; i < PromenadeNodes.Count; i++)
            {
                var (xa, a) = PromenadeNodes[i - 1];
                var (xb, b) = PromenadeNodes[i];
                if (xa < 0f && xb > 0f)
                {
                    continue;
                }

                Link(a, b, PavementHalfWidth);
            }
        }

        private List<Vector3> RingLoop((float X0, float X1, float Z0, float Z1) block, bool clockwise)
        {
            var loop = _rings[block].Select(i => Points[i]).ToList();
            if (clockwise)
            {
                loop.Reverse();
            }

            return loop;
        }

        /// <summary>Along a block's north pavement, over the shore road, back along the shore path and over again.</summary>
        private List<Vector3> ShoreLoop((float X0, float X1, float Z0, float Z1) block)
        {
            var ring = _rings[block];
            var east = Points[ring[9]];
            var middle = Points[ring[10]];
            var west = Points[ring[11]];
            return new List<Vector3>
            {
                west, middle, east,
                new(east.X, 0f, PromenadeZ), new(middle.X, 0f, PromenadeZ), new(west.X, 0f, PromenadeZ),
            };
        }
    }
}
