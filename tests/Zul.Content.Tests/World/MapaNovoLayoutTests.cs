/*
 * Checks the static layout index, MapaNovoLayout, on its own terms and against the city that was
 * really built. Some tests look at names, roles and counts; the others place a point or zone with
 * SurfaceAt, which gives the planned kind and height of the ground, and compare that with the
 * fixture's ground colliders and solids. Footprint and Body turn a point's size and heading into
 * sample points and a box for those comparisons. The theories take their cases from the layout or
 * from the name tables here, so a new vehicle or person point is tested without further work.
 */
using Zul.Content.World;

namespace Zul.Content.Tests.World;

/// <summary>The map's index of named points and zones, checked against the ground and the buildings.</summary>
[Collection("city")]
public sealed class MapaNovoLayoutTests(CityFixture city)
{
    public static TheoryData<string> RequiredNames =>
    [
        "SpawnPoint", "SpawnPointPlayer", "SpawnPointCompanheiro", "SpawnPointCarretinha", "spawnPointCaminhao",
        "SpawnPointMurtelVeiculos1", "SpawnPointMurtelVeiculos2", "SpawnPointMurtelVeiculos3", "SpawnPointMurtelVeiculos4",
        "spawnCorvalim", "spawnTavu", "orvando", "tavu", "objJetSki",
        "PosCarroOficina", "PosCarretinhaOficinaCarro", "PosCarroForaOficinaCarretinha", "PosCarretinhaOficinaCarretinha", "PosReboqueOficinaCarretinha",
        "PortaoConstrucao", "ZonaPortaoConstrucao", "ZonaLavaJato", "ZonaAguaPraia", "ZonaOficinaCarro", "ZonaPostoCombustivel",
        "ZonaOficinaCarretinha", "ZonaLojaDeRoupa", "ZonaMurtelVeiculos",
    ];

    [Theory]
    [MemberData(nameof(RequiredNames))]
    public void EveryNamedPointTheGameLooksUpIsThere(string name) => Assert.True(MapaNovoLayout.TryGet(name, out _), name);

    [Fact]
    public void NamesAreUniqueAndEveryZoneRoleIsPlaced()
    {
        var names = MapaNovoLayout.Points.Select(p => p.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // The roles come from the enum itself, so a new role fails here until some zone in the
        // layout carries it.
        foreach (var role in Enum.GetValues<MapZoneRole>().Where(r => r != MapZoneRole.None))
            Assert.Contains(MapaNovoLayout.Zones, z => z.Role == role);
        Assert.All(MapaNovoLayout.Zones, z => Assert.True(z.Size.X > 0 && z.Size.Y > 0 && z.Size.Z > 0, z.Name));
        // A role has meaning on zones alone; other kinds of point must leave it at None.
        Assert.All(MapaNovoLayout.Points.Where(p => p.Kind != MapPointKind.Zone), p => Assert.Equal(MapZoneRole.None, p.Role));
    }

    [Fact]
    public void EveryGpsDestinationHasItsArrivalZone()
    {
        // The count is fixed on purpose of the check: adding or removing a destination means
        // changing this number too.
        Assert.Equal(9, MapaNovoLayout.GpsDestinations.Count);
        foreach (var d in MapaNovoLayout.GpsDestinations)
        {
            var p = MapaNovoLayout.Get(d);
            Assert.Equal(MapPointKind.Destination, p.Kind);
            // The zone is found by name, so a destination "DestinoX" needs a zone called
            // "ZonaDestinoX".
            var z = MapaNovoLayout.Get("Zona" + d);
            Assert.Equal(MapZoneRole.CenaDestinoGPS, z.Role);
            // Distance is measured on the ground plane; the zone's centre may be at another height
            // than the point.
            Assert.True(Vector2.Distance(new(p.Position.X, p.Position.Z), new(z.Position.X, z.Position.Z)) < 1f);
        }
    }

    /// <summary>
    /// Destinations are included because a vehicle must be able to stand there just as it does at a
    /// vehicle point.
    /// </summary>
    public static TheoryData<string> VehiclePoints => [.. MapaNovoLayout.Points.Where(p => p.Kind is MapPointKind.VehiclePoint or MapPointKind.Destination).Select(p => p.Name)];

    public static TheoryData<string> PersonPoints => [.. MapaNovoLayout.Points.Where(p => p.Kind == MapPointKind.PersonPoint).Select(p => p.Name)];

    /// <summary>The corners and centre of a point's footprint (its size, turned by its heading).</summary>
    static IEnumerable<Vector3> Footprint(MapPoint p)
    {
        // Gives five points at the height of the position. A size of 2 by 4 with no turn gives the
        // centre and corners 1 to each side in X and 2 in Z.
        var h = p.Size / 2f;
        yield return p.Position;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            yield return p.Position + Vector3.Transform(new Vector3(sx * h.X, 0, sz * h.Z), p.Rotation);
    }

    /// <summary>
    /// An upright, axis-aligned box around the turned footprint, from lift above the point up to
    /// the point's full height. For a turned point it is larger than the real shape: 2 by 4 at 45
    /// degrees becomes about 4.24 by 4.24, so the overlap tests err on the strict side. Size.Y must
    /// be greater than lift, or the box is inside out.
    /// </summary>
    static SolidBox Body(MapPoint p, float lift)
    {
        var corners = Footprint(p).ToList();
        var min = corners.Aggregate(Vector3.Min) + new Vector3(0, lift, 0);
        var max = corners.Aggregate(Vector3.Max) + new Vector3(0, p.Size.Y, 0);
        return new SolidBox(min, max);
    }

    [Theory]
    [MemberData(nameof(VehiclePoints))]
    public void VehiclePointsStandLevelOnDrivableGroundClearOfBuildings(string name)
    {
        var p = MapaNovoLayout.Get(name);
        foreach (var c in Footprint(p))
        {
            var kind = MapaNovoLayout.SurfaceAt(c.X, c.Z, out float h);
            Assert.True(MapaNovoLayout.IsDrivable(kind), $"{name}: {kind} under {c}");
            // All five samples must match the one height of the point, which is what makes the
            // place level.
            Assert.Equal(p.Position.Y, h, 2);
            // The ground that was built is where the layout says it is.
            var built = city.GroundHeight(c.X, c.Z);
            Assert.NotNull(built);
            Assert.Equal(p.Position.Y, built!.Value, 2);
        }
        // The box starts 25 cm up, so the ground itself and low things under a vehicle do not
        // count as hits.
        var body = Body(p, 0.25f);
        var hit = city.Data.Solids.FirstOrDefault(s => s.Overlaps(body));
        // FirstOrDefault gives a default box when nothing overlaps, so comparing with default
        // means "clear".
        Assert.True(hit == default, $"{name} overlaps a solid at {hit.Min}..{hit.Max}");
    }

    [Theory]
    [MemberData(nameof(PersonPoints))]
    public void PeopleStandOnTheGroundOutsideEverything(string name)
    {
        var p = MapaNovoLayout.Get(name);
        var kind = MapaNovoLayout.SurfaceAt(p.Position.X, p.Position.Z, out float h);
        // People may stand on any kind of ground but water, whereas vehicles need a drivable one.
        Assert.NotEqual(GroundKind.Water, kind);
        Assert.Equal(h, p.Position.Y, 2);
        Assert.Equal(h, city.GroundHeight(p.Position.X, p.Position.Z)!.Value, 2);
        // The lift is 10 cm here, less than for vehicles, so lower obstacles count as well.
        var body = Body(p, 0.1f);
        Assert.DoesNotContain(city.Data.Solids, s => s.Overlaps(body));
    }

    [Fact]
    public void TheCarStartsWithItsTrailerBehindAndThePeopleAtTheDriversDoor()
    {
        var car = MapaNovoLayout.Get("SpawnPoint");
        var trailer = MapaNovoLayout.Get("SpawnPointCarretinha");
        var player = MapaNovoLayout.Get("SpawnPointPlayer");
        var companion = MapaNovoLayout.Get("SpawnPointCompanheiro");
        // Local +Z is forward and +X is right; the projections below then hold whatever way the
        // car faces.
        var forward = Vector3.Transform(Vector3.UnitZ, car.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, car.Rotation);
        Assert.Equal(car.Yaw, trailer.Yaw, 3);
        var back = trailer.Position - car.Position;
        // Projecting on the backward direction gives the distance behind the car. A trailer 5.5 m
        // straight behind gives 5.5 here and 0 on the sideways check, which allows 10 cm.
        Assert.InRange(Vector3.Dot(back, -forward), 4.5f, 7f);
        Assert.InRange(MathF.Abs(Vector3.Dot(back, right)), 0f, 0.1f);
        // The driver sits on the left.
        var side = player.Position - car.Position;
        Assert.InRange(Vector3.Dot(side, -right), 2f, 4f);
        Assert.InRange(Vector3.Distance(player.Position, companion.Position), 1f, 3f);
        // The car faces out of the workshop's forecourt, towards the avenue.
        var place = MapaNovoLayout.OficinaCarro;
        Assert.True(place.Lot.Contains(car.Position.X, car.Position.Z));
        // The car faces opposite to the place's own yaw, wrapped to one turn: a place at 270 gives
        // 450, which becomes 90.
        Assert.Equal(MathUtil.Wrap360(place.Yaw + 180f), car.Yaw, 3);
    }

    [Fact]
    public void TheFourDeliveryBaysAreSideBySideOnTheDealershipForecourt()
    {
        var place = MapaNovoLayout.MurtelVeiculos;
        var bays = Enumerable.Range(1, 4).Select(k => MapaNovoLayout.Get("SpawnPointMurtelVeiculos" + k)).ToList();
        for (int a = 0; a < 4; a++)
        {
            Assert.True(place.Lot.Contains(bays[a].Position.X, bays[a].Position.Z));
            Assert.Equal(MathUtil.Wrap360(place.Yaw + 180f), bays[a].Yaw, 3);
            // Starting b after a compares each of the six pairs once. No lift is used, so the
            // whole height of both bodies counts.
            for (int b = a + 1; b < 4; b++) Assert.False(Body(bays[a], 0f).Overlaps(Body(bays[b], 0f)), $"bays {a + 1} and {b + 1} overlap");
        }
    }

    /// <summary>
    /// Pairs a zone with the place whose lot it must lie on; several zones may share a place.
    /// </summary>
    public static TheoryData<string, string> ZonesAtPlaces => new()
    {
        { "ZonaOficinaCarro", "OficinaCarro" }, { "ZonaBannerOficinaCarro", "OficinaCarro" }, { "ZonaPainelOficinaCarro", "OficinaCarro" },
        { "ZonaPostoCombustivel", "PostoCombustivel" }, { "ZonaBannerPostoCombustivel", "PostoCombustivel" },
        { "ZonaOficinaCarretinha", "OficinaCarretinha" }, { "ZonaBannerOficinaCarretinha", "OficinaCarretinha" },
        { "ZonaMurtelVeiculos", "MurtelVeiculos" }, { "ZonaLavaJato", "LavaJato" },
    };

    [Theory]
    [MemberData(nameof(ZonesAtPlaces))]
    public void ShopZonesLieOnTheirPlacesAndReachTheGround(string zone, string placeName)
    {
        var z = MapaNovoLayout.Get(zone);
        var place = MapaNovoLayout.Places.Single(p => p.Name == placeName);
        // This looks at the zone's centre; its edges may reach past the lot.
        Assert.True(place.Lot.Contains(z.Position.X, z.Position.Z), $"{zone} is off the {placeName} lot");
        MapaNovoLayout.SurfaceAt(z.Position.X, z.Position.Z, out float h);
        // A zone's position is its centre, so half the height comes off to find the underside. It
        // must meet the ground within 5 cm: over ground at 0, a zone 3 m high has to be centred at
        // about 1.5.
        float bottom = z.Position.Y - z.Size.Y / 2f;
        Assert.InRange(bottom, h - 0.05f, h + 0.05f);
    }

    [Fact]
    public void TheClothingStoreDoorZoneIsOnThePavementInFrontOfTheShop()
    {
        var z = MapaNovoLayout.Get("ZonaLojaDeRoupa");
        Assert.Equal(GroundKind.Sidewalk, MapaNovoLayout.SurfaceAt(z.Position.X, z.Position.Z, out _));
        // The door is out on the pavement rather than inside the shop, so the lot test gets an
        // allowance of 4.
        Assert.True(MapaNovoLayout.LojaDeRoupa.Lot.Contains(z.Position.X, z.Position.Z, 4f));
    }

    [Fact]
    public void TheGateZoneHangsUnderTheGateAndCoversTheGap()
    {
        var zone = MapaNovoLayout.Get("ZonaPortaoConstrucao");
        var gate = MapaNovoLayout.Get("PortaoConstrucao");
        // The zone's group is the gate's own path, which puts the zone beneath the gate in the
        // scene hierarchy.
        Assert.Equal(gate.Path, zone.Group);
        // Both heights are set to zero, leaving the horizontal distance.
        Assert.True(Vector3.Distance(new(zone.Position.X, 0, zone.Position.Z), new(gate.Position.X, 0, gate.Position.Z)) < 4f);
        Assert.True(zone.Size.X >= gate.Size.X);
    }

    [Fact]
    public void TheSeaZoneCoversTheWaterlineAndTheJetSkiFloats()
    {
        var sea = MapaNovoLayout.Get("ZonaAguaPraia");
        // The waterline must fall strictly between the zone's two Z edges, so the zone takes in
        // both water and shore.
        Assert.True(sea.Position.Z + sea.Size.Z / 2f > MapaNovoLayout.WaterlineZ);
        Assert.True(sea.Position.Z - sea.Size.Z / 2f < MapaNovoLayout.WaterlineZ);
        var jet = MapaNovoLayout.Get("objJetSki");
        Assert.Equal(MapaNovoLayout.WaterLevel, jet.Position.Y, 3);
        Assert.Equal(GroundKind.Water, MapaNovoLayout.SurfaceAt(jet.Position.X, jet.Position.Z, out _));
    }

    [Fact]
    public void TheDirtZoneIsOnTheDirtRoad()
    {
        var z = MapaNovoLayout.Get("EasterEggSujar");
        Assert.Equal(GroundKind.Dirt, MapaNovoLayout.SurfaceAt(z.Position.X, z.Position.Z, out _));
    }

    [Fact]
    public void TheCityIsAtLeastOneAndAHalfKilometresEachWay()
    {
        var e = CityGrid.Extent;
        Assert.True(e.Width >= 1500f && e.Depth >= 1500f, $"{e.Width} x {e.Depth}");
    }

    /// <summary>
    /// One sample for each kind of ground listed. Along x = 0 the map goes from road at z = 0 to
    /// beach at -860 and water at -1000, so the sea lies towards negative Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, GroundKind.Road)]
    [InlineData(9f, 60f, GroundKind.Sidewalk)]
    [InlineData(60f, 60f, GroundKind.Block)]
    [InlineData(0f, -860f, GroundKind.Beach)]
    [InlineData(0f, -1000f, GroundKind.Water)]
    [InlineData(1500f, 1500f, GroundKind.Countryside)]
    [InlineData(1120f, 285f, GroundKind.Dirt)]
    [InlineData(520f, -900f, GroundKind.Pier)]
    public void GroundKindsAcrossTheMap(float x, float z, GroundKind expected) =>
        Assert.Equal(expected, MapaNovoLayout.SurfaceAt(x, z, out _));
}
