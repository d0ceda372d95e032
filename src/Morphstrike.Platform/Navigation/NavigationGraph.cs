using System.Numerics;

namespace Morphstrike.Platform.Navigation;

/// <summary>
/// The walkable graph in world space: points, corridors between them with their half widths, and
/// the shortest paths over them. Built once from the authored networks; queries allocate nothing,
/// so agents may plan while they walk.
/// <para>
/// Paths come from an A* search of our own over the corridors (costs are corridor lengths, the
/// estimate the straight distance to the goal), on arrays sized when the graph is built. A level's
/// graph is a few hundred points, and a search that allocates nothing per query matters more here
/// than a general graph library.
/// </para>
/// </summary>
public sealed class NavigationGraph
{
    private readonly Vector3[] _nodes;
    private readonly int[] _edgeA;
    private readonly int[] _edgeB;
    private readonly float[] _edgeHalfWidth;
    private readonly float[] _edgeLength;
    private readonly int[] _linkStart;
    private readonly int[] _linkNode;
    private readonly int[] _linkEdge;

    // Search state, one slot per point plus the goal; a search number marks which slots are current.
    private readonly float[] _cost;
    private readonly int[] _cameFrom;
    private readonly int[] _cameFromEdge;
    private readonly int[] _seen;
    private readonly bool[] _closed;
    private readonly int[] _heapNode;
    private readonly float[] _heapKey;
    private int _heapCount;
    private int _search;

    public NavigationGraph(IReadOnlyList<Vector3> nodes, IReadOnlyList<(int From, int To, float HalfWidth)> edges)
    {
        _nodes = nodes.ToArray();
        var kept = new List<(int From, int To, float HalfWidth)>();
        foreach (var e in edges)
        {
            if ((uint)e.From < (uint)_nodes.Length && (uint)e.To < (uint)_nodes.Length && e.From != e.To)
            {
                kept.Add((e.From, e.To, MathF.Max(0f, e.HalfWidth)));
            }
        }

        _edgeA = new int[kept.Count];
        _edgeB = new int[kept.Count];
        _edgeHalfWidth = new float[kept.Count];
        _edgeLength = new float[kept.Count];
        var degree = new int[_nodes.Length + 1];
        for (var i = 0; i < kept.Count; i++)
        {
            _edgeA[i] = kept[i].From;
            _edgeB[i] = kept[i].To;
            _edgeHalfWidth[i] = kept[i].HalfWidth;
            _edgeLength[i] = Vector3.Distance(_nodes[kept[i].From], _nodes[kept[i].To]);
            degree[kept[i].From]++;
            degree[kept[i].To]++;
        }

        _linkStart = new int[_nodes.Length + 1];
        for (var i = 0; i < _nodes.Length; i++)
        {
            _linkStart[i + 1] = _linkStart[i] + degree[i];
        }

        _linkNode = new int[2 * kept.Count];
        _linkEdge = new int[2 * kept.Count];
        var fill = new int[_nodes.Length];
        for (var i = 0; i < kept.Count; i++)
        {
            Put(_edgeA[i], _edgeB[i], i);
            Put(_edgeB[i], _edgeA[i], i);
        }

        var slots = _nodes.Length + 1;
        _cost = new float[slots];
        _cameFrom = new int[slots];
        _cameFromEdge = new int[slots];
        _seen = new int[slots];
        _closed = new bool[slots];
        _heapNode = new int[(2 * kept.Count) + slots + 4];
        _heapKey = new float[_heapNode.Length];

        void Put(int at, int other, int edge)
        {
            var slot = _linkStart[at] + fill[at]++;
            _linkNode[slot] = other;
            _linkEdge[slot] = edge;
        }
    }

    public int NodeCount => _nodes.Length;

    public int EdgeCount => _edgeA.Length;

    public float HalfWidth(int edge) => _edgeHalfWidth[edge];

    /// <summary>
    /// The nearest point of any corridor's centre line. Distance is measured across the ground; a
    /// height difference counts only beyond <see cref="HeightTolerance"/>, so a point on a kerb still
    /// finds the street crossing below it, but a bridge deck does not find the road beneath.
    /// </summary>
    public NetworkPoint Nearest(Vector3 position)
    {
        var best = new NetworkPoint(-1, 0f, position, float.PositiveInfinity);
        for (var e = 0; e < _edgeA.Length; e++)
        {
            var a = _nodes[_edgeA[e]];
            var b = _nodes[_edgeB[e]];
            var along = AlongFlat(a, b, position);
            var point = Vector3.Lerp(a, b, along);
            var d = GroundDistance(point, position);
            if (d < best.Distance)
            {
                best = new NetworkPoint(e, along, point, d);
            }
        }

        return best;
    }

    /// <summary>How far a position lies outside the walkable corridors (0 inside one).</summary>
    public float Outside(NetworkPoint nearest) => nearest.IsValid ? MathF.Max(0f, nearest.Distance - _edgeHalfWidth[nearest.Edge]) : float.PositiveInfinity;

    /// <summary>
    /// The shortest walk from <paramref name="start"/> to <paramref name="goal"/> (both places on
    /// corridors) as the points where it turns, start and goal included, written to
    /// <paramref name="corners"/> with the half width of the corridor that leads to each. Returns the
    /// number of corners, or 0 when no walk joins them. Grows the arrays only for a longer walk than
    /// they have held before.
    /// </summary>
    public int FindPath(NetworkPoint start, NetworkPoint goal, ref Vector3[] corners, ref float[] widths)
    {
        if (!start.IsValid || !goal.IsValid)
        {
            return 0;
        }

        if (start.Edge == goal.Edge)
        {
            Ensure(ref corners, ref widths, 2);
            corners[0] = start.Position;
            corners[1] = goal.Position;
            widths[0] = _edgeHalfWidth[start.Edge];
            widths[1] = _edgeHalfWidth[goal.Edge];
            return 2;
        }

        var goalSlot = _nodes.Length;
        _search++;
        _heapCount = 0;
        var goalA = _edgeA[goal.Edge];
        var goalB = _edgeB[goal.Edge];

        // The walk leaves the start's corridor by either end.
        Open(_edgeA[start.Edge], start.Along * _edgeLength[start.Edge], -1, start.Edge, goal.Position);
        Open(_edgeB[start.Edge], (1f - start.Along) * _edgeLength[start.Edge], -1, start.Edge, goal.Position);
        while (_heapCount > 0)
        {
            var node = Pop();
            if (node == goalSlot)
            {
                return Trace(start, goal, ref corners, ref widths);
            }

            if (_closed[node])
            {
                continue;
            }

            _closed[node] = true;
            var g = _cost[node];
            if (node == goalA)
            {
                Open(goalSlot, g + (goal.Along * _edgeLength[goal.Edge]), node, goal.Edge, goal.Position);
            }

            if (node == goalB)
            {
                Open(goalSlot, g + ((1f - goal.Along) * _edgeLength[goal.Edge]), node, goal.Edge, goal.Position);
            }

            for (var l = _linkStart[node]; l < _linkStart[node + 1]; l++)
            {
                var next = _linkNode[l];
                if (_seen[next] != _search || !_closed[next])
                {
                    Open(next, g + _edgeLength[_linkEdge[l]], node, _linkEdge[l], goal.Position);
                }
            }
        }

        return 0;
    }

    /// <summary>Along-fraction of the point of segment a–b nearest to p, measured across the ground.</summary>
    internal static float AlongFlat(Vector3 a, Vector3 b, Vector3 p)
    {
        var abx = b.X - a.X;
        var abz = b.Z - a.Z;
        var lengthSquared = (abx * abx) + (abz * abz);
        if (lengthSquared < 1e-8f)
        {
            return 0f;
        }

        var t = (((p.X - a.X) * abx) + ((p.Z - a.Z) * abz)) / lengthSquared;
        return t < 0f ? 0f : t > 1f ? 1f : t;
    }

    /// <summary>Height differences up to this much (kerbs, ramps between points) do not count as distance.</summary>
    public const float HeightTolerance = 1.5f;

    internal static float GroundDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        var dy = MathF.Max(0f, MathF.Abs(a.Y - b.Y) - HeightTolerance);
        return MathF.Sqrt((dx * dx) + (dz * dz) + (dy * dy));
    }

    private static void Ensure(ref Vector3[] corners, ref float[] widths, int count)
    {
        if (corners.Length < count)
        {
            Array.Resize(ref corners, Math.Max(count, corners.Length * 2));
        }

        if (widths.Length < count)
        {
            Array.Resize(ref widths, Math.Max(count, widths.Length * 2));
        }
    }

    private void Open(int slot, float cost, int from, int edge, Vector3 goal)
    {
        if (_seen[slot] == _search && (_closed[slot] || _cost[slot] <= cost))
        {
            return;
        }

        _seen[slot] = _search;
        _closed[slot] = false;
        _cost[slot] = cost;
        _cameFrom[slot] = from;
        _cameFromEdge[slot] = edge;
        var estimate = slot == _nodes.Length ? 0f : Vector3.Distance(_nodes[slot], goal);
        Push(slot, cost + estimate);
    }

    private int Trace(NetworkPoint start, NetworkPoint goal, ref Vector3[] corners, ref float[] widths)
    {
        // Count the points back from the goal, then write them front to back.
        var count = 2;
        for (var n = _cameFrom[_nodes.Length]; n >= 0; n = _cameFrom[n])
        {
            count++;
        }

        Ensure(ref corners, ref widths, count);
        corners[0] = start.Position;
        widths[0] = _edgeHalfWidth[start.Edge];
        corners[count - 1] = goal.Position;
        widths[count - 1] = _edgeHalfWidth[goal.Edge];
        var i = count - 2;
        for (var n = _cameFrom[_nodes.Length]; n >= 0; n = _cameFrom[n])
        {
            corners[i] = _nodes[n];
            widths[i] = _edgeHalfWidth[_cameFromEdge[n]];
            i--;
        }

        // Each corner carries the corridor that leads to it; the goal's is the goal's corridor.
        return count;
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            // Unreachable with lazy deletion bounded by the corridor count; kept as a guard.
            return;
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }

        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heapNode[0];
        var lastNode = _heapNode[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= lastKey)
            {
                break;
            }

            _heapNode[i] = _heapNode[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        if (_heapCount > 0)
        {
            _heapNode[i] = lastNode;
            _heapKey[i] = lastKey;
        }

        return top;
    }
}
