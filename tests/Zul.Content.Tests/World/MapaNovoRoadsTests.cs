/*
 * Checks the road graph built from the layout and the routes found over it. No generated city is
 * needed: SurfaceAt tells what lies under the nodes and edges. The structural test covers node
 * count, connection and surface, and the route tests then send the navigator between all ordered
 * pairs of destinations and up the dirt road to the lookout.
 */
using Zul.Content.World;

namespace Zul.Content.Tests.World;

/// <summary>The road graph the navigator routes over.</summary>
public sealed class MapaNovoRoadsTests
{
    /// <summary>
    /// Built once for the class and read by the tests; a test that changed it would affect the
    /// others.
    /// </summary>
    static readonly RoadGraph Roads = MapaNovoLayout.BuildRoadGraph();

    [Fact]
    public void EveryJunctionIsANodeAndEveryRoadCanBeDrivenBothWays()
    {
        // One node for each crossing of the grid lines plus one for each point of the dirt road: 3
        // by 4 lines and 5 points would make 17.
        Assert.Equal(CityGrid.LinesX * CityGrid.LinesZ + MapaNovoLayout.DirtRoad.Count, Roads.NodeCount);
        Assert.True(Roads.IsStronglyConnected());
        foreach (var n in Roads.Nodes)
        {
            var kind = MapaNovoLayout.SurfaceAt(n.X, n.Z, out _);
            Assert.True(kind is GroundKind.Road or GroundKind.Dirt or GroundKind.Driveway, $"node {n} is on {kind}");
        }
        // Every edge runs along a road: its middle is on tarmac or dirt too.
        foreach (var e in Roads.Edges)
        {
            // A middle on a block would mean an edge cutting across buildings. Driveways are
            // accepted under nodes but not here.
            var m = (Roads.NodePosition(e.From) + Roads.NodePosition(e.To)) / 2f;
            var kind = MapaNovoLayout.SurfaceAt(m.X, m.Z, out _);
            Assert.True(kind is GroundKind.Road or GroundKind.Dirt, $"edge middle {m} is on {kind}");
        }
        Assert.True(Roads.TotalLength > 60_000f, $"{Roads.TotalLength} m of road");
    }

    /// <summary>
    /// Both directions of each pair are listed, since a way there does not prove a way back. Nine
    /// destinations give 9 x 8 = 72 cases.
    /// </summary>
    public static TheoryData<string, string> DestinationPairs
    {
        get
        {
            var d = MapaNovoLayout.GpsDestinations;
            var data = new TheoryData<string, string>();
            for (int a = 0; a < d.Count; a++)
                for (int b = 0; b < d.Count; b++)
                    if (a != b) data.Add(d[a], d[b]);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(DestinationPairs))]
    public void TheNavigatorFindsAWayBetweenAnyTwoDestinations(string from, string to)
    {
        var a = MapaNovoLayout.Get(from).Position;
        var b = MapaNovoLayout.Get(to).Position;
        var r = Roads.Route(a, b);
        Assert.True(r.Found);
        Assert.Equal(a, r.Points[0]);
        Assert.Equal(b, r.Points[^1]);
        // No route can be shorter than the straight line; the centimetre absorbs rounding.
        Assert.True(r.Length >= Vector3.Distance(a, b) - 0.01f);
        // No destination is far from a road, and the route does not wander (a grid is at most ~1.5x the straight line, plus the legs).
        Assert.True(Vector3.Distance(r.Points[0], r.Points[1]) < 60f, $"{from} is {Vector3.Distance(r.Points[0], r.Points[1])} m from the road");
        // For destinations 1000 m apart the route may be up to 1900 m long. The fixed 400 m
        // matters for close pairs, where the legs and a detour round a block weigh most.
        Assert.True(r.Length <= Vector3.Distance(a, b) * 1.5f + 400f, $"{r.Length} m for {Vector3.Distance(a, b)} m");
    }

    [Fact]
    public void TheLookoutIsReachedByTheDirtRoad()
    {
        var r = Roads.Route(MapaNovoLayout.Get("DestinoOficinaCarro").Position, MapaNovoLayout.Mirante);
        Assert.True(r.Found);
        // Passing the node nearest the dirt road's second point shows that the route really used
        // that road.
        var dirtStart = Roads.NearestNode(MapaNovoLayout.DirtRoad[1]);
        Assert.Contains(dirtStart, r.Nodes);
    }
}
