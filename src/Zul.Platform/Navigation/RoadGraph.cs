namespace Zul.Platform;

/// <summary>One road between two nodes of a <see cref="RoadGraph"/>.</summary>
public readonly record struct RoadEdge(int From, int To, float Length);

/// <summary>A route over the road graph: the points to drive through, the nodes passed and the length.</summary>
public sealed class RoadRoute
{
    internal static readonly RoadRoute None = new([], [], float.PositiveInfinity);

    internal RoadRoute(IReadOnlyList<Vector3> points, IReadOnlyList<int> nodes, float length)
    {
        Points = points;
        Nodes = nodes;
        Length = length;
    }

    /// <summary>False when the two ends are not connected by roads.</summary>
    public bool Found => Points.Count > 0;

    /// <summary>From start to end, including both ends.</summary>
    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>The graph nodes the route passes, in order.</summary>
    public IReadOnlyList<int> Nodes { get; }

    /// <summary>Length along the points (infinite when no route was found).</summary>
    public float Length { get; }
}

/// <summary>
/// The city's roads as a graph: nodes at junctions and bends, edges along the roads (two-way unless
/// added as one-way). Finds the nearest node or road to a point and the shortest route between two
/// nodes or two points (A*). Build it on any thread; once built it is only read.
/// </summary>
public sealed class RoadGraph
{
    readonly List<Vector3> nodes = new();
    readonly List<List<RoadEdge>> outgoing = new();
    readonly List<RoadEdge> edges = new();

    public int NodeCount => nodes.Count;

    public IReadOnlyList<Vector3> Nodes => nodes;

    /// <summary>Every edge as added (a two-way road appears once).</summary>
    public IReadOnlyList<RoadEdge> Edges => edges;

    /// <summary>Total length of the roads (each two-way road counted once).</summary>
    public float TotalLength
    {
        get
        {
            float sum = 0f;
            foreach (var e in edges) sum += e.Length;
            return sum;
        }
    }

    public int AddNode(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new ArgumentException($"node position {position} is not finite", nameof(position));
        nodes.Add(position);
        outgoing.Add(new List<RoadEdge>());
        return nodes.Count - 1;
    }

    public Vector3 NodePosition(int node) => nodes[node];

    /// <summary>
    /// Joins two nodes. The length defaults to the straight distance and is never shorter than it (the
    /// route search needs that to stay exact). Adding the same road twice keeps the shorter one.
    /// </summary>
    public void AddEdge(int from, int to, bool twoWay = true, float? length = null)
    {
        CheckNode(from, nameof(from));
        CheckNode(to, nameof(to));
        if (from == to) throw new ArgumentException("a road must join two different nodes", nameof(to));
        float straight = Vector3.Distance(nodes[from], nodes[to]);
        float len = length is { } l && float.IsFinite(l) ? MathF.Max(l, straight) : straight;
        var e = new RoadEdge(from, to, len);
        Link(e);
        if (twoWay) Link(new RoadEdge(to, from, len));
        edges.Add(e);
    }

    void Link(RoadEdge e)
    {
        var list = outgoing[e.From];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].To != e.To) continue;
            if (e.Length < list[i].Length) list[i] = e;
            return;
        }
        list.Add(e);
    }

    void CheckNode(int n, string name)
    {
        if ((uint)n >= (uint)nodes.Count) throw new ArgumentOutOfRangeException(name, $"node {n} is not in the graph ({nodes.Count} nodes)");
    }

    /// <summary>The roads leaving a node.</summary>
    public IReadOnlyList<RoadEdge> EdgesFrom(int node)
    {
        CheckNode(node, nameof(node));
        return outgoing[node];
    }

    /// <summary>The node closest to a point (ground distance, height ignored), or -1 for an empty graph.</summary>
    public int NearestNode(Vector3 position)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < nodes.Count; i++)
        {
            float d = Flat(nodes[i] - position);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    static float Flat(Vector3 d) => d.X * d.X + d.Z * d.Z;

    /// <summary>
    /// The closest point on any road to <paramref name="position"/> (ground distance): the edge it lies on
    /// and how far along it (0 at <see cref="RoadEdge.From"/>, 1 at <see cref="RoadEdge.To"/>). False for a graph without roads.
    /// </summary>
    public bool NearestRoadPoint(Vector3 position, out RoadEdge edge, out float along, out Vector3 point)
    {
        edge = default;
        along = 0f;
        point = default;
        float bestD = float.PositiveInfinity;
        foreach (var e in edges)
        {
            var a = nodes[e.From];
            var b = nodes[e.To];
            float t = ProjectFlat(position, a, b);
            var p = Vector3.Lerp(a, b, t);
            float d = Flat(p - position);
            if (d < bestD)
            {
                bestD = d;
                edge = e;
                along = t;
                point = p;
            }
        }
        return !float.IsPositiveInfinity(bestD);
    }

    static float ProjectFlat(Vector3 p, Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len2 = dx * dx + dz * dz;
        if (len2 < 1e-12f) return 0f;
        return Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len2, 0f, 1f);
    }

    bool IsTwoWay(RoadEdge e)
    {
        foreach (var back in outgoing[e.To])
            if (back.To == e.From) return true;
        return false;
    }

    /// <summary>The shortest route between two nodes (A*); not <see cref="RoadRoute.Found"/> when they are not connected.</summary>
    public RoadRoute Route(int fromNode, int toNode)
    {
        CheckNode(fromNode, nameof(fromNode));
        CheckNode(toNode, nameof(toNode));
        var starts = new[] { (fromNode, 0f) };
        var goals = new Dictionary<int, float> { [toNode] = 0f };
        var path = Search(starts, goals, nodes[toNode], out float length, out _);
        if (path is null) return RoadRoute.None;
        var pts = new List<Vector3>(path.Count);
        foreach (var n in path) pts.Add(nodes[n]);
        return new RoadRoute(pts, path, length);
    }

    /// <summary>
    /// The shortest route between two points: each end joins the road nearest to it, the route follows
    /// the roads between, and the points start at <paramref name="from"/> and end at <paramref name="to"/>.
    /// The legs from the points onto the roads count in the length.
    /// </summary>
    public RoadRoute Route(Vector3 from, Vector3 to)
    {
        if (!NearestRoadPoint(from, out var eFrom, out float tFrom, out var pFrom) ||
            !NearestRoadPoint(to, out var eTo, out float tTo, out var pTo))
            return RoadRoute.None;

        float legs = Vector3.Distance(from, pFrom) + Vector3.Distance(pTo, to);

        // Both ends on the same road, and the way along it is allowed: no search needed.
        float direct = float.PositiveInfinity;
        if (SameRoad(eFrom, eTo, ref tTo))
        {
            bool forward = tTo >= tFrom;
            if (forward || IsTwoWay(eFrom)) direct = MathF.Abs(tTo - tFrom) * eFrom.Length;
        }

        // Entering the graph: from the point on the road to the road's ends it may drive to.
        var starts = new List<(int, float)> { (eFrom.To, (1f - tFrom) * eFrom.Length) };
        if (IsTwoWay(eFrom)) starts.Add((eFrom.From, tFrom * eFrom.Length));
        // Leaving it: from the road's ends that lead to the point on the last road.
        var goals = new Dictionary<int, float>();
        AddGoal(goals, eTo.From, tTo * eTo.Length);
        if (IsTwoWay(eTo)) AddGoal(goals, eTo.To, (1f - tTo) * eTo.Length);

        var path = Search(starts, goals, pTo, out float viaGraph, out _);
        if (path is null && float.IsPositiveInfinity(direct)) return RoadRoute.None;

        var pts = new List<Vector3> { from };
        if (path is null || direct <= viaGraph)
        {
            AddPoint(pts, pFrom);
            AddPoint(pts, pTo);
            AddPoint(pts, to);
            return new RoadRoute(pts, [], direct + legs);
        }
        AddPoint(pts, pFrom);
        foreach (var n in path) AddPoint(pts, nodes[n]);
        AddPoint(pts, pTo);
        AddPoint(pts, to);
        return new RoadRoute(pts, path, viaGraph + legs);
    }

    static void AddGoal(Dictionary<int, float> goals, int node, float cost)
    {
        if (!goals.TryGetValue(node, out float old) || cost < old) goals[node] = cost;
    }

    static void AddPoint(List<Vector3> pts, Vector3 p)
    {
        if (pts.Count > 0 && Vector3.DistanceSquared(pts[^1], p) < 1e-6f) return;
        pts.Add(p);
    }

    /// <summary>True when the two are the same road (in either direction); <paramref name="tTo"/> is then put in <paramref name="a"/>'s direction.</summary>
    static bool SameRoad(RoadEdge a, RoadEdge b, ref float tTo)
    {
        if (a.From == b.From && a.To == b.To) return true;
        if (a.From == b.To && a.To == b.From) { tTo = 1f - tTo; return true; }
        return false;
    }

    /// <summary>
    /// A* from several start nodes (each with the cost already spent to reach it) to any of several goal
    /// nodes (each with the cost still to pay after it). Returns the nodes of the cheapest path, or null.
    /// </summary>
    List<int>? Search(IReadOnlyList<(int Node, float Cost)> starts, Dictionary<int, float> goals, Vector3 target, out float length, out int expanded)
    {
        length = float.PositiveInfinity;
        expanded = 0;
        int n = nodes.Count;
        var g = new float[n];
        var prev = new int[n];
        var closed = new bool[n];
        Array.Fill(g, float.PositiveInfinity);
        Array.Fill(prev, -1);
        var open = new PriorityQueue<int, float>();
        // The goal bonus can make a goal's own leg cheaper than the straight line; keep the estimate below it.
        float maxGoalSlack = 0f;
        foreach (var (node, cost) in goals)
            maxGoalSlack = MathF.Max(maxGoalSlack, Vector3.Distance(nodes[node], target) - cost);
        float H(int i) => MathF.Max(0f, Vector3.Distance(nodes[i], target) - maxGoalSlack);

        foreach (var (node, cost) in starts)
        {
            if (cost >= g[node]) continue;
            g[node] = cost;
            prev[node] = -1;
            open.Enqueue(node, cost + H(node));
        }

        float best = float.PositiveInfinity;
        int bestGoal = -1;
        while (open.TryDequeue(out int u, out float f))
        {
            if (closed[u]) continue;
            if (f >= best) break;
            closed[u] = true;
            expanded++;
            if (goals.TryGetValue(u, out float tail) && g[u] + tail < best)
            {
                best = g[u] + tail;
                bestGoal = u;
            }
            foreach (var e in outgoing[u])
            {
                if (closed[e.To]) continue;
                float ng = g[u] + e.Length;
                if (ng >= g[e.To]) continue;
                g[e.To] = ng;
                prev[e.To] = u;
                open.Enqueue(e.To, ng + H(e.To));
            }
        }
        if (bestGoal < 0) return null;
        length = best;
        var path = new List<int>();
        for (int v = bestGoal; v >= 0; v = prev[v]) path.Add(v);
        path.Reverse();
        return path;
    }

    /// <summary>True when every node can reach every other (roads taken in their allowed directions).</summary>
    public bool IsStronglyConnected()
    {
        if (nodes.Count <= 1) return true;
        return Reach(0, forward: true) == nodes.Count && Reach(0, forward: false) == nodes.Count;
    }

    int Reach(int start, bool forward)
    {
        List<int>[]? reverse = null;
        if (!forward)
        {
            reverse = new List<int>[nodes.Count];
            for (int i = 0; i < reverse.Length; i++) reverse[i] = new List<int>();
            for (int u = 0; u < outgoing.Count; u++)
                foreach (var e in outgoing[u]) reverse[e.To].Add(u);
        }
        var seen = new bool[nodes.Count];
        var stack = new Stack<int>();
        stack.Push(start);
        seen[start] = true;
        int count = 1;
        while (stack.Count > 0)
        {
            int u = stack.Pop();
            if (forward)
            {
                foreach (var e in outgoing[u])
                    if (!seen[e.To]) { seen[e.To] = true; count++; stack.Push(e.To); }
            }
            else
            {
                foreach (var v in reverse![u])
                    if (!seen[v]) { seen[v] = true; count++; stack.Push(v); }
            }
        }
        return count;
    }
}
