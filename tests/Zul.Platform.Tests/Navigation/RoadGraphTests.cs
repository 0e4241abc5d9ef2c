/*
 * Checks the road network used for navigation: nodes joined by one-way or two-way roads, shortest
 * routes between nodes or free points, and the nearest node or road to a place. Graphs are built
 * by hand, by Grid, or at random from a fixed seed. The random ones are compared with a plain
 * Dijkstra search, while the small ones have lengths that can be added up by hand. Distances are
 * in world units on the X and Z axes, and a route that doesn't exist is reported with Found false
 * and an infinite length.
 */
namespace Zul.Platform.Tests.Navigation;

public class RoadGraphTests
{
    /// <summary>A grid of n x n nodes 100 apart, two-way roads between neighbours.</summary>
    static (RoadGraph G, int[,] Id) Grid(int n, float spacing = 100f)
    {
        // Id[i, j] is the node at x = i * spacing and z = j * spacing. Each node is joined just to
        // its next neighbours in i and j, so no road is added twice; n = 3 gives 9 nodes and 12
        // two-way roads.
        var g = new RoadGraph();
        var id = new int[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                id[i, j] = g.AddNode(new Vector3(i * spacing, 0, j * spacing));
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                if (i + 1 < n) g.AddEdge(id[i, j], id[i + 1, j]);
                if (j + 1 < n) g.AddEdge(id[i, j], id[i, j + 1]);
            }
        return (g, id);
    }

    /// <summary>Plain Dijkstra over the graph's edges, the reference the A* route must match.</summary>
    static float Dijkstra(RoadGraph g, int from, int to)
    {
        // Distances start at infinity, and a node that keeps it cannot be reached from the start.
        var dist = Enumerable.Repeat(float.PositiveInfinity, g.NodeCount).ToArray();
        var done = new bool[g.NodeCount];
        dist[from] = 0f;
        for (int k = 0; k < g.NodeCount; k++)
        {
            // Picks the nearest node that is not finished by scanning them all: slow, but simple
            // enough to trust as a reference. When the best one left is at infinity, the rest is
            // unreachable and the search ends.
            int u = -1;
            for (int i = 0; i < g.NodeCount; i++)
                if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || float.IsPositiveInfinity(dist[u])) break;
            done[u] = true;
            // Finished nodes may be looked at again without harm, since road lengths are not
            // negative and cannot make them nearer.
            foreach (var e in g.EdgesFrom(u)) dist[e.To] = MathF.Min(dist[e.To], dist[u] + e.Length);
        }
        return dist[to];
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void RouteIsAsShortAsDijkstraOnIrregularRoads(int seed)
    {
        // A grid with random detours (longer roads), some roads missing and some one-way.
        var rng = new Random(seed);
        var g = new RoadGraph();
        const int n = 7;
        var id = new int[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                id[i, j] = g.AddNode(new Vector3(i * 100 + rng.Next(-20, 20), rng.Next(0, 5), j * 100 + rng.Next(-20, 20)));
        // The three steps lead to the right, up and across, so each pair of nodes is visited once
        // and has at most one road between it.
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                foreach (var (di, dj) in new[] { (1, 0), (0, 1), (1, 1) })
                {
                    int a = i + di, b = j + dj;
                    // Roads that would leave the grid are skipped before a random number is drawn;
                    // about 15% of the others are left out.
                    if (a >= n || b >= n || rng.NextDouble() < 0.15) continue;
                    float straight = Vector3.Distance(g.NodePosition(id[i, j]), g.NodePosition(id[a, b]));
                    // The length is one to two times the straight distance. A road is thus never
                    // shorter than the gap it spans, which a search guided by straight-line
                    // distance relies on. About one road in five is one-way.
                    g.AddEdge(id[i, j], id[a, b], twoWay: rng.NextDouble() > 0.2, length: straight * (1f + (float)rng.NextDouble()));
                }
        for (int q = 0; q < 40; q++)
        {
            int from = rng.Next(g.NodeCount), to = rng.Next(g.NodeCount);
            float expected = Dijkstra(g, from, to);
            var r = g.Route(from, to);
            // Missing and one-way roads can cut a node off; the route must then agree that there
            // is no way.
            if (float.IsPositiveInfinity(expected))
            {
                Assert.False(r.Found);
                continue;
            }
            Assert.True(r.Found);
            Assert.Equal(expected, r.Length, 2);
            Assert.Equal(from, r.Nodes[0]);
            Assert.Equal(to, r.Nodes[^1]);
            // The nodes are joined by roads in the allowed direction, and their lengths add up.
            float sum = 0f;
            for (int k = 0; k + 1 < r.Nodes.Count; k++)
            {
                // Single throws when no road leads this way, so it also proves the direction is
                // allowed. It works because the graph has no parallel roads.
                var e = g.EdgesFrom(r.Nodes[k]).Single(x => x.To == r.Nodes[k + 1]);
                sum += e.Length;
            }
            Assert.Equal(r.Length, sum, 2);
        }
    }

    [Fact]
    public void OneWayRoadIsDrivenOnlyOneWay()
    {
        var g = new RoadGraph();
        int a = g.AddNode(new Vector3(0, 0, 0));
        int b = g.AddNode(new Vector3(100, 0, 0));
        int c = g.AddNode(new Vector3(50, 0, 300));
        g.AddEdge(a, b, twoWay: false);
        g.AddEdge(b, c);
        g.AddEdge(c, a);
        Assert.Equal(100f, g.Route(a, b).Length, 3);
        var back = g.Route(b, a);
        // The direct road can't be used backwards, so the way home goes through c.
        Assert.Equal([b, c, a], back.Nodes);
        // The one-way road doesn't break this, because a to b to c to a is a full circle.
        Assert.True(g.IsStronglyConnected());
    }

    [Fact]
    public void UnconnectedNodesHaveNoRoute()
    {
        var g = new RoadGraph();
        int a = g.AddNode(Vector3.Zero);
        int b = g.AddNode(new Vector3(10, 0, 0));
        int c = g.AddNode(new Vector3(50, 0, 0));
        g.AddEdge(a, b);
        var r = g.Route(a, c);
        Assert.False(r.Found);
        // A failed route has an empty list of points, not null.
        Assert.Empty(r.Points);
        Assert.True(float.IsPositiveInfinity(r.Length));
        Assert.False(g.IsStronglyConnected());
    }

    [Fact]
    public void RouteToItselfIsOneNode()
    {
        var (g, id) = Grid(3);
        var r = g.Route(id[1, 1], id[1, 1]);
        Assert.True(r.Found);
        Assert.Equal([id[1, 1]], r.Nodes);
        // Start and goal are the same node, so it is listed once and nothing is driven.
        Assert.Equal(0f, r.Length);
    }

    [Fact]
    public void RouteBetweenPointsJoinsTheNearestRoads()
    {
        var (g, id) = Grid(4);
        // From beside the road x=0 (between two junctions) to beside the road z=300.
        var from = new Vector3(-6, 0, 150);
        var to = new Vector3(250, 0, 308);
        var r = g.Route(from, to);
        Assert.True(r.Found);
        // The given points are the ends of the route, and their nearest places on a road come next
        // to them, which adds legs of 6 and 8.
        Assert.Equal(from, r.Points[0]);
        Assert.Equal(to, r.Points[^1]);
        Assert.Equal(new Vector3(0, 0, 150), r.Points[1]);
        Assert.Equal(new Vector3(250, 0, 300), r.Points[^2]);
        // Along the roads: 150 up to the corner at z=300, then 250 along; plus the two legs.
        Assert.Equal(6f + 150f + 250f + 8f, r.Length, 2);
        // Every shortest way first drives up to the junction at z=200.
        Assert.Equal(id[0, 2], r.Nodes[0]);
    }

    [Fact]
    public void PointsOnTheSameRoadGoStraightAlongIt()
    {
        var (g, _) = Grid(3);
        var r = g.Route(new Vector3(10, 0, 2), new Vector3(80, 0, -3));
        Assert.True(r.Found);
        // No junction is passed between the two points, so Nodes is empty although a route was
        // found. Found is what tells success, not the node count.
        Assert.Empty(r.Nodes);
        Assert.Equal(2f + 70f + 3f, r.Length, 3);
    }

    [Fact]
    public void BackwardsOnAOneWayRoadGoesRound()
    {
        var g = new RoadGraph();
        int a = g.AddNode(new Vector3(0, 0, 0));
        int b = g.AddNode(new Vector3(100, 0, 0));
        int c = g.AddNode(new Vector3(100, 0, 100));
        int d = g.AddNode(new Vector3(0, 0, 100));
        g.AddEdge(a, b, twoWay: false);
        g.AddEdge(b, c);
        g.AddEdge(c, d);
        g.AddEdge(d, a);
        // From x=80 back to x=20 on the one-way road a→b: on to b, round by c and d, then a, then 20 along.
        var r = g.Route(new Vector3(80, 0, 0), new Vector3(20, 0, 0));
        Assert.True(r.Found);
        Assert.Equal([b, c, d, a], r.Nodes);
        Assert.Equal(20f + 100f + 100f + 100f + 20f, r.Length, 2);
        // Forwards it is direct.
        Assert.Equal(60f, g.Route(new Vector3(20, 0, 0), new Vector3(80, 0, 0)).Length, 3);
    }

    [Fact]
    public void NearestNodeIgnoresHeight()
    {
        var g = new RoadGraph();
        // An empty graph answers -1 instead of throwing.
        Assert.Equal(-1, g.NearestNode(Vector3.Zero));
        int low = g.AddNode(new Vector3(0, 0, 0));
        int high = g.AddNode(new Vector3(10, 500, 0));
        // Seen from above, the high node is 2 away and the low one 8, though it is 500 up. For the
        // next point the distances are 6 and 4, so the low one wins.
        Assert.Equal(high, g.NearestNode(new Vector3(8, 0, 0)));
        Assert.Equal(low, g.NearestNode(new Vector3(4, 400, 0)));
    }

    [Fact]
    public void EdgesAreCheckedAndNeverShorterThanTheirNodesAreApart()
    {
        var g = new RoadGraph();
        int a = g.AddNode(Vector3.Zero);
        int b = g.AddNode(new Vector3(30, 0, 40));
        // A road from a node to itself, an id that was not handed out and a position that is not a
        // number are all rejected when added.
        Assert.Throws<ArgumentException>(() => g.AddEdge(a, a));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.AddEdge(a, 7));
        Assert.Throws<ArgumentException>(() => g.AddNode(new Vector3(float.NaN, 0, 0)));
        g.AddEdge(a, b, length: 10f);
        // The nodes are 50 apart (30 and 40 on the two axes), so the requested 10 is raised to 50.
        Assert.Equal(50f, g.EdgesFrom(a).Single().Length);
        // A second, shorter road between the same nodes is the one taken.
        g.AddEdge(a, b, length: 500f);
        g.AddEdge(b, a, twoWay: false, length: 60f);
        Assert.Equal(50f, g.Route(a, b).Length);
        // The first road is two-way, so its 50 also beats the one-way 60 on the way back.
        Assert.Equal(50f, g.Route(b, a).Length);
        // A two-way road counts once, and parallel roads all count, whether or not a route would
        // use them.
        Assert.Equal(50f + 500f + 60f, g.TotalLength);
    }

    [Fact]
    public void NearestRoadPointProjectsOntoTheClosestRoad()
    {
        var (g, _) = Grid(3);
        // 30 from the road x=100, 5 from the road z=200: the latter wins.
        Assert.True(g.NearestRoadPoint(new Vector3(130, 9, 205), out var e, out float t, out var p));
        Assert.Equal(130f, p.X, 3);
        Assert.Equal(200f, p.Z, 3);
        // The road may be reported in either direction, so its ends are checked without order. The
        // fraction t runs from e.From to e.To, which is why the ends are listed that way round for
        // Lerp.
        var ends = new[] { g.NodePosition(e.From), g.NodePosition(e.To) };
        Assert.Contains(new Vector3(100, 0, 200), ends);
        Assert.Contains(new Vector3(200, 0, 200), ends);
        Assert.Equal(p, Vector3.Lerp(ends[0], ends[1], t));
        // Without roads there is nothing to project onto, so the answer is false.
        Assert.False(new RoadGraph().NearestRoadPoint(Vector3.Zero, out _, out _, out _));
    }
}
