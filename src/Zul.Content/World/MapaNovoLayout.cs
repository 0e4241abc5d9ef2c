namespace Zul.Content.World;

/// <summary>What a named object of the map is for.</summary>
public enum MapPointKind
{
    /// <summary>Where a car, truck or trailer is placed (spawn, delivery and parking points).</summary>
    VehiclePoint,
    /// <summary>Where a person is placed or stands.</summary>
    PersonPoint,
    /// <summary>A trigger volume (size in <see cref="MapPoint.Size"/>).</summary>
    Zone,
    /// <summary>A GPS destination (its first child is the marker shown while it is the destination).</summary>
    Destination,
    /// <summary>A named object that other objects hang under (the construction gate).</summary>
    Place,
    /// <summary>Where a prop appears (the jet ski).</summary>
    Prop,
}

/// <summary>Which zone component and mode a trigger volume is made for.</summary>
public enum MapZoneRole
{
    None,
    /// <summary>`EventosCenaCarro` with `oficinaCarro`.</summary>
    CarroOficinaCarro,
    /// <summary>`EventosCenaCarro` with `postoCombustivel`.</summary>
    CarroPostoCombustivel,
    /// <summary>`EventosCenaCarro` with `oficinaCarretinha`.</summary>
    CarroOficinaCarretinha,
    /// <summary>`EventosCenaCarro` with `portaoConstrucao` (its parent is the gate, whose animator it switches).</summary>
    CarroPortaoConstrucao,
    /// <summary>`EventosCenas` with `oficinaCarroEposto`.</summary>
    CenaOficinaCarroEposto,
    /// <summary>`EventosCenas` with `oficinaCarretinha`.</summary>
    CenaOficinaCarretinha,
    /// <summary>`EventosCenas` with `portaoConstrucao`.</summary>
    CenaPortaoConstrucao,
    /// <summary>`EventosCenas` with `destinoGPS`.</summary>
    CenaDestinoGPS,
    /// <summary>`EventosCenaPersonagem` with `lojaDeRoupa`.</summary>
    PersonagemLojaDeRoupa,
    /// <summary>`EventosCenaPersonagem` with `murtelVeiculos`.</summary>
    PersonagemMurtelVeiculos,
    /// <summary>`EventosCenaPersonagem` with `ligarLedCarretinha`.</summary>
    PersonagemLedCarretinha,
    /// <summary>`OficinaEntrar` (shows a panel while the car is inside).</summary>
    OficinaEntrar,
    /// <summary>`AguaController` on the sea.</summary>
    Agua,
    /// <summary>`AguaController` with `lavaJato` (its child `objLavaJato` is the running water).</summary>
    LavaJato,
    /// <summary>`EventoTurboTemporario` with `ativarSujar`.</summary>
    EasterEggSujar,
    /// <summary>`EventoTurboTemporario` with `jetski`.</summary>
    EasterEggJetSki,
    /// <summary>`EventoTurboTemporario` with `usarCorvalim`.</summary>
    EasterEggCorvalim,
    /// <summary>`EventoTurboTemporario` with `voltarPlayer`.</summary>
    EasterEggVoltarPlayer,
    /// <summary>`EventoTurboTemporario` with `usarTavu`.</summary>
    EasterEggTavu,
    /// <summary>`EventoTurboTemporario` with `voltarTavu`.</summary>
    EasterEggVoltarTavu,
}

/// <summary>What the ground is at a point of the map.</summary>
public enum GroundKind { Road, Sidewalk, Driveway, Lot, Block, Pier, Beach, Parking, Ramp, Water, Dirt, Countryside }

/// <summary>
/// A named point or zone of the map: world position (for points, on the ground), heading (degrees
/// about y), size of a zone, the object path it hangs under (from the map root), and a zone's role.
/// </summary>
public sealed record MapPoint(string Name, MapPointKind Kind, Vector3 Position, float Yaw, Vector3 Size, string Group, MapZoneRole Role = MapZoneRole.None)
{
    public Quaternion Rotation => MathUtil.FromEuler(0f, Yaw, 0f);

    /// <summary>Path of the object from the map root ("SpawnPoints/SpawnPoint").</summary>
    public string Path => Group.Length == 0 ? Name : Group + "/" + Name;
}

/// <summary>
/// The map "MapaNovo" as data: the places and every named point and zone the game looks up by name
/// (spawn, delivery and parking points, shop, fuel, gate, car wash, water and easter-egg zones, GPS
/// destinations), the ground at any point, and the road graph. It does not depend on the seed: the
/// seed only varies the buildings, trees and colours between the roads.
/// </summary>
public static class MapaNovoLayout
{
    public const string SceneName = "MapaNovo";
    public const string RootName = "MapaNovo";
    public const string Interacoes = "novoMapa_Interacoes";
    public const string SpawnGroup = "SpawnPoints";
    public const string PosLugaresGroup = "PosLugares";
    public const string DestinosGroup = "DestinosGPS";
    public const string LugaresGroup = "Lugares";
    public const string EasterEggGroup = Interacoes + "/EasterEggs";
    public const string StreetLightsName = "IluminacaoPublica";

    public const float WaterLevel = -0.4f;
    /// <summary>Sand stays flat this far from the promenade, then slopes into the sea.</summary>
    public const float BeachFlat = 26f;
    public const float BeachToWater = 70f;
    public const float DirtHeight = 0.05f;
    public const float DirtHalfWidth = 4f;
    public const float PierHeight = CityGrid.Kerb;

    // Places.
    public static readonly MapPlace OficinaCarro = new("OficinaCarro", 8, 1, Side.West, 64f, 56f, Flush: true);
    public static readonly MapPlace PostoCombustivel = new("PostoCombustivel", 7, 1, Side.East, 70f, 50f, Flush: true);
    public static readonly MapPlace OficinaCarretinha = new("OficinaCarretinha", 10, 2, Side.South, 60f, 56f, Flush: true);
    public static readonly MapPlace LojaDeRoupa = new("LojaDeRoupa", 8, 3, Side.West, 30f, 22f, Flush: false);
    public static readonly MapPlace MurtelVeiculos = new("MurtelVeiculos", 6, 4, Side.South, 80f, 60f, Flush: true);
    public static readonly MapPlace LavaJato = new("LavaJato", 5, 1, Side.South, 44f, 44f, Flush: true);
    public static readonly MapPlace Construcao = new("CanteiroDeObras", 11, 5, Side.West, 107f, 100f, Flush: true, DrivewayWidth: 12f);

    public static readonly IReadOnlyList<MapPlace> Places =
        [OficinaCarro, PostoCombustivel, OficinaCarretinha, LojaDeRoupa, MurtelVeiculos, LavaJato, Construcao];

    /// <summary>The square of the first easter egg: a park on its own block.</summary>
    public static readonly (int I, int J) PracaBlock = (3, 10);

    // Beach, pier, boat ramp and beach car park.
    public static float BeachTop => CityGrid.BeachTop;
    public static float WaterlineZ => BeachTop - BeachToWater;
    public static Rect Pier => new(517f, BeachTop - 110f, 523f, BeachTop);
    public static Rect Ramp => new(696f, WaterlineZ - 14f, 704f, BeachTop);
    public static Rect BeachParking => new(262f, BeachTop - 24f, 338f, BeachTop);

    /// <summary>Lowered stretches of the promenade onto the beach.</summary>
    public static IReadOnlyList<Rect> PromenadeCuts =>
    [
        new(285f, BeachTop, 315f, BeachTop + CityGrid.Promenade),
        new(Ramp.MinX, BeachTop, Ramp.MaxX, BeachTop + CityGrid.Promenade),
    ];

    /// <summary>The dirt road, from the east avenue out into the country, ending at the lookout.</summary>
    public static readonly IReadOnlyList<Vector3> DirtRoad =
    [
        new(967.5f, 0f, 240f), new(1000f, DirtHeight, 240f), new(1060f, DirtHeight, 250f), new(1120f, DirtHeight, 285f),
        new(1170f, DirtHeight, 335f), new(1215f, DirtHeight, 395f), new(1275f, DirtHeight, 440f), new(1345f, DirtHeight, 462f),
        new(1410f, DirtHeight, 500f), new(1450f, DirtHeight, 560f),
    ];

    public static Vector3 Mirante => new(1462f, DirtHeight, 582f);
    public const float MiranteRadius = 20f;

    /// <summary>The gap in the east avenue's outer pavement where the dirt road leaves.</summary>
    public static Rect DirtRoadCut => new(CityGrid.Extent.MaxX - CityGrid.Sidewalk, 240f - DirtHalfWidth, CityGrid.Extent.MaxX, 240f + DirtHalfWidth);

    static Rect[]? flushLots, driveways;

    /// <summary>Lots at road level (flush places).</summary>
    public static IReadOnlyList<Rect> FlushLots => flushLots ??= Places.Where(p => p.Flush).Select(p => p.Lot).ToArray();

    /// <summary>Every lowered stretch of pavement: place driveways, promenade cuts, the dirt road's gap.</summary>
    public static IReadOnlyList<Rect> Driveways => driveways ??=
        Places.Where(p => p.Flush).Select(p => p.Driveway).Concat(PromenadeCuts).Append(DirtRoadCut).ToArray();

    /// <summary>GPS destinations in the order of the map's destination buttons.</summary>
    public static readonly IReadOnlyList<string> GpsDestinations =
    [
        "DestinoOficinaCarro", "DestinoPostoCombustivel", "DestinoOficinaCarretinha", "DestinoLojaDeRoupa",
        "DestinoMurtelVeiculos", "DestinoLavaJato", "DestinoPraia", "DestinoConstrucao", "DestinoMirante",
    ];

    public static readonly IReadOnlyList<MapPoint> Points = MakePoints();

    static readonly Dictionary<string, MapPoint> byName = Points.ToDictionary(p => p.Name, StringComparer.Ordinal);

    public static MapPoint Get(string name) =>
        byName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"no point named '{name}' in the map");

    public static bool TryGet(string name, out MapPoint point) => byName.TryGetValue(name, out point!);

    public static IEnumerable<MapPoint> Zones => Points.Where(p => p.Kind == MapPointKind.Zone);

    static List<MapPoint> MakePoints()
    {
        var list = new List<MapPoint>();
        var person = new Vector3(0.6f, 1.8f, 0.6f);
        var car = new Vector3(2f, 1.5f, 4.6f);

        void Add(MapPoint p) => list.Add(p);
        // Points and zones given in a place's local frame; yaw relative to the place (180 faces the street).
        void At(MapPlace place, string name, MapPointKind kind, float x, float z, float yaw, Vector3 size, string group, MapZoneRole role = MapZoneRole.None, float y = 0f)
        {
            var w = place.World(x, y, z);
            float h = kind == MapPointKind.Zone ? size.Y / 2f : 0f;
            Add(new MapPoint(name, kind, w + new Vector3(0, h, 0), MathUtil.Wrap360(place.Yaw + yaw), size, group, role));
        }
        void Zone(MapPlace place, string name, MapZoneRole role, float x, float z, float w, float h, float d, string group = Interacoes) =>
            At(place, name, MapPointKind.Zone, x, z, 0f, new Vector3(w, h, d), group, role);

        // Each place has a named anchor at the middle of its lot (local z into the lot).
        foreach (var place in Places)
            Add(new MapPoint(place.Name, MapPointKind.Place, place.World(place.Offset, 0f, place.LotDepth / 2f), place.Yaw,
                new Vector3(place.LotWidth, 3f, place.LotDepth), LugaresGroup));

        // Car workshop: the player's car starts on its forecourt, facing the avenue, the trailer behind it.
        var o = OficinaCarro;
        At(o, "SpawnPoint", MapPointKind.VehiclePoint, 14f, 7f, 180f, car, SpawnGroup);
        At(o, "SpawnPointCarretinha", MapPointKind.VehiclePoint, 14f, 12.5f, 180f, new Vector3(2f, 1.5f, 3.6f), SpawnGroup);
        At(o, "SpawnPointPlayer", MapPointKind.PersonPoint, 16.8f, 6.5f, 180f, person, SpawnGroup);
        At(o, "SpawnPointCompanheiro", MapPointKind.PersonPoint, 17.8f, 8.2f, 180f, person, SpawnGroup);
        At(o, "spawnPointCaminhao", MapPointKind.VehiclePoint, -16f, 9f, 180f, new Vector3(2.6f, 3f, 8f), SpawnGroup);
        At(o, "PosCarroOficina", MapPointKind.VehiclePoint, 0f, 40f, 180f, car, PosLugaresGroup);
        At(o, "PosCarretinhaOficinaCarro", MapPointKind.VehiclePoint, -22f, 22f, 180f, car, PosLugaresGroup);
        Zone(o, "ZonaOficinaCarro", MapZoneRole.CarroOficinaCarro, 0f, 22f, 10f, 3f, 8f);
        Zone(o, "ZonaPainelOficinaCarro", MapZoneRole.OficinaEntrar, 0f, 22f, 10f, 3f, 8f);
        Zone(o, "ZonaBannerOficinaCarro", MapZoneRole.CenaOficinaCarroEposto, 0f, 24f, 24f, 3f, 16f);

        // Fuel station: the pump zone under the canopy.
        var f = PostoCombustivel;
        Zone(f, "ZonaPostoCombustivel", MapZoneRole.CarroPostoCombustivel, 0f, 17f, 20f, 3f, 14f);
        Zone(f, "ZonaBannerPostoCombustivel", MapZoneRole.CenaOficinaCarroEposto, 0f, 19f, 36f, 3f, 30f);

        // Trailer workshop.
        var t = OficinaCarretinha;
        At(t, "PosCarroForaOficinaCarretinha", MapPointKind.VehiclePoint, -19f, 12f, 180f, car, PosLugaresGroup);
        At(t, "PosCarretinhaOficinaCarretinha", MapPointKind.VehiclePoint, -3.5f, 38f, 180f, car, PosLugaresGroup);
        At(t, "PosReboqueOficinaCarretinha", MapPointKind.VehiclePoint, 5f, 38f, 180f, car, PosLugaresGroup);
        Zone(t, "ZonaOficinaCarretinha", MapZoneRole.CarroOficinaCarretinha, 0f, 20f, 14f, 3f, 10f);
        Zone(t, "ZonaBannerOficinaCarretinha", MapZoneRole.CenaOficinaCarretinha, 0f, 18f, 28f, 3f, 20f);

        // Clothing store: the door zone is on the pavement in front of the shop.
        var l = LojaDeRoupa;
        Zone(l, "ZonaLojaDeRoupa", MapZoneRole.PersonagemLojaDeRoupa, 0f, -1.8f, 4f, 2.2f, 3f);

        // Dealership: four delivery bays on the forecourt, the door zone at the showroom entrance.
        var m = MurtelVeiculos;
        for (int k = 0; k < 4; k++)
            At(m, "SpawnPointMurtelVeiculos" + (k + 1), MapPointKind.VehiclePoint, -18f + 12f * k, 14f, 180f, car, SpawnGroup);
        Zone(m, "ZonaMurtelVeiculos", MapZoneRole.PersonagemMurtelVeiculos, 0f, 29.5f, 5f, 2.2f, 3f);

        // Car wash: the washing zone runs through the tunnel.
        var w = LavaJato;
        Zone(w, "ZonaLavaJato", MapZoneRole.LavaJato, 0f, 21f, 5f, 3f, 16f);

        // Construction site: the gate in the fence, its zone (under the gate) and the banner zone.
        var c = Construcao;
        At(c, "PortaoConstrucao", MapPointKind.Place, 0f, 0.5f, 0f, new Vector3(12f, 2.6f, 0.3f), Interacoes);
        Zone(c, "ZonaPortaoConstrucao", MapZoneRole.CarroPortaoConstrucao, 0f, -1.5f, 12f, 3f, 7f, Interacoes + "/PortaoConstrucao");
        Zone(c, "ZonaBannerPortaoConstrucao", MapZoneRole.CenaPortaoConstrucao, 0f, -1.5f, 12f, 3f, 7f);

        // The sea along the whole beach cleans a car that drives into it; the trailer LED spot is at the beach car park.
        Add(new MapPoint("ZonaAguaPraia", MapPointKind.Zone, new Vector3(0f, WaterLevel, WaterlineZ - 12f), 0f, new Vector3(2900f, 3f, 36f), Interacoes, MapZoneRole.Agua));
        Add(new MapPoint("ZonaLedCarretinha", MapPointKind.Zone, new Vector3(330f, 1.1f, BeachTop - 6f), 0f, new Vector3(4f, 2.2f, 4f), Interacoes, MapZoneRole.PersonagemLedCarretinha));

        // Easter eggs. First character: a figure by the fountain of the square; its return spot in the bandstand.
        var praca = CityGrid.BlockInterior(PracaBlock.I, PracaBlock.J);
        var pc = praca.Center;
        float py = CityGrid.Kerb;
        Add(new MapPoint("orvando", MapPointKind.PersonPoint, new Vector3(pc.X + 14f, py, pc.Y), 270f, person, EasterEggGroup));
        Add(new MapPoint("spawnCorvalim", MapPointKind.PersonPoint, new Vector3(pc.X + 14f, py, pc.Y + 1.6f), 270f, person, SpawnGroup));
        Add(new MapPoint("EasterEggCorvalim", MapPointKind.Zone, new Vector3(pc.X + 14f, py + 1.25f, pc.Y), 0f, new Vector3(5f, 2.5f, 5f), EasterEggGroup, MapZoneRole.EasterEggCorvalim));
        Add(new MapPoint("EasterEggVoltarPlayer", MapPointKind.Zone, new Vector3(praca.MinX + 14f, py + 1.25f, praca.MaxZ - 14f), 0f, new Vector3(4f, 2.5f, 4f), EasterEggGroup, MapZoneRole.EasterEggVoltarPlayer));

        // Second character: at the end of the pier; its return spot where the pier starts.
        float pierX = Pier.Center.X;
        Add(new MapPoint("tavu", MapPointKind.PersonPoint, new Vector3(pierX, PierHeight, Pier.MinZ + 6f), 0f, person, EasterEggGroup));
        Add(new MapPoint("spawnTavu", MapPointKind.PersonPoint, new Vector3(pierX + 1.6f, PierHeight, Pier.MinZ + 6f), 0f, person, SpawnGroup));
        Add(new MapPoint("EasterEggTavu", MapPointKind.Zone, new Vector3(pierX, PierHeight + 1.25f, Pier.MinZ + 6f), 0f, new Vector3(5f, 2.5f, 5f), EasterEggGroup, MapZoneRole.EasterEggTavu));
        Add(new MapPoint("EasterEggVoltarTavu", MapPointKind.Zone, new Vector3(pierX, PierHeight + 1.25f, BeachTop - 8f), 0f, new Vector3(5f, 2.5f, 5f), EasterEggGroup, MapZoneRole.EasterEggVoltarTavu));

        // Dirt: halfway along the dirt road. Jet ski: at the foot of the boat ramp, the jet ski afloat beside it.
        var d0 = DirtRoad[4]; var d1 = DirtRoad[5];
        float dirtYaw = MathF.Atan2(d1.X - d0.X, d1.Z - d0.Z) * MathUtil.Rad2Deg;
        var dm = (d0 + d1) / 2f;
        Add(new MapPoint("EasterEggSujar", MapPointKind.Zone, dm + new Vector3(0, 1.5f, 0), MathUtil.Wrap360(dirtYaw), new Vector3(9f, 3f, 14f), EasterEggGroup, MapZoneRole.EasterEggSujar));
        float rampZ = WaterlineZ + 4f;
        Add(new MapPoint("EasterEggJetSki", MapPointKind.Zone, new Vector3(Ramp.Center.X, SandHeight(rampZ) + 1.5f, rampZ), 180f, new Vector3(8f, 3f, 10f), EasterEggGroup, MapZoneRole.EasterEggJetSki));
        Add(new MapPoint("objJetSki", MapPointKind.Prop, new Vector3(Ramp.MaxX + 7f, WaterLevel, WaterlineZ - 6f), 180f, new Vector3(1.2f, 1f, 3f), EasterEggGroup));

        // GPS destinations, each with its arrival zone.
        void Destino(string name, Vector3 p, float yaw)
        {
            Add(new MapPoint(name, MapPointKind.Destination, p, yaw, car, DestinosGroup));
            Add(new MapPoint("Zona" + name, MapPointKind.Zone, p + new Vector3(0, 1.5f, 0), yaw, new Vector3(12f, 3f, 12f), Interacoes, MapZoneRole.CenaDestinoGPS));
        }
        Destino("DestinoOficinaCarro", o.World(0f, 0f, 8f), o.Yaw);
        Destino("DestinoPostoCombustivel", f.World(0f, 0f, 5f), f.Yaw);
        Destino("DestinoOficinaCarretinha", t.World(0f, 0f, 6f), t.Yaw);
        var lr = l.World(0f, 0f, -9f);
        Destino("DestinoLojaDeRoupa", new Vector3(lr.X, 0f, lr.Z), l.Yaw);
        Destino("DestinoMurtelVeiculos", m.World(30f, 0f, 6f), m.Yaw);
        Destino("DestinoLavaJato", w.World(14f, 0f, 8f), w.Yaw);
        Destino("DestinoPraia", new Vector3(BeachParking.Center.X, 0f, BeachParking.Center.Y), 180f);
        var cg = c.World(-3f, 0f, -6.5f);
        Destino("DestinoConstrucao", new Vector3(cg.X, 0f, cg.Z), c.Yaw);
        Destino("DestinoMirante", Mirante, 0f);
        return list;
    }

    /// <summary>Height of the sand at a distance south of the promenade's edge.</summary>
    public static float SandHeight(float z)
    {
        float d = BeachTop - z;
        if (d <= BeachFlat) return 0f;
        if (d <= BeachToWater) return WaterLevel * (d - BeachFlat) / (BeachToWater - BeachFlat);
        return MathF.Max(-3f, WaterLevel + (d - BeachToWater) * (-2.6f / 90f));
    }

    /// <summary>Distance on the ground from a point to the dirt road's centre line.</summary>
    public static float DistanceToDirtRoad(float x, float z)
    {
        float best = float.PositiveInfinity;
        var p = new Vector2(x, z);
        for (int i = 0; i + 1 < DirtRoad.Count; i++)
        {
            var a = new Vector2(DirtRoad[i].X, DirtRoad[i].Z);
            var b = new Vector2(DirtRoad[i + 1].X, DirtRoad[i + 1].Z);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>What the ground is at a point, and its height.</summary>
    public static GroundKind SurfaceAt(float x, float z, out float height)
    {
        if (Pier.Contains(x, z)) { height = PierHeight; return GroundKind.Pier; }
        var ext = CityGrid.Extent;
        if (ext.Contains(x, z))
        {
            if (OnRoad(x, z)) { height = 0f; return GroundKind.Road; }
            foreach (var d in Driveways)
                if (d.Contains(x, z)) { height = 0f; return GroundKind.Driveway; }
            if (CityGrid.BlockAt(x, z, out int i, out int j) && CityGrid.BlockInterior(i, j).Contains(x, z))
            {
                foreach (var lot in FlushLots)
                    if (lot.Contains(x, z)) { height = 0f; return GroundKind.Lot; }
                height = CityGrid.Kerb;
                return GroundKind.Block;
            }
            height = CityGrid.Kerb;
            return GroundKind.Sidewalk;
        }
        if (z < BeachTop)
        {
            if (BeachParking.Contains(x, z)) { height = 0f; return GroundKind.Parking; }
            height = SandHeight(z);
            if (Ramp.Contains(x, z)) { height += 0.04f; return GroundKind.Ramp; }
            return height < WaterLevel - 0.05f ? GroundKind.Water : GroundKind.Beach;
        }
        if (DistanceToDirtRoad(x, z) <= DirtHalfWidth ||
            Vector2.Distance(new Vector2(x, z), new Vector2(Mirante.X, Mirante.Z)) <= MiranteRadius)
        {
            height = DirtHeight;
            return GroundKind.Dirt;
        }
        height = 0f;
        return GroundKind.Countryside;
    }

    /// <summary>True on the tarmac of the road grid (junctions included).</summary>
    public static bool OnRoad(float x, float z)
    {
        float zMin = CityGrid.LineZ(0) - CityGrid.HalfWidthZ(0), zMax = CityGrid.LineZ(CityGrid.LinesZ - 1) + CityGrid.HalfWidthZ(CityGrid.LinesZ - 1);
        float xMin = CityGrid.LineX(0) - CityGrid.HalfWidthX(0), xMax = CityGrid.LineX(CityGrid.LinesX - 1) + CityGrid.HalfWidthX(CityGrid.LinesX - 1);
        if (z >= zMin && z <= zMax)
        {
            int i = (int)MathF.Round((x - CityGrid.X0) / CityGrid.Pitch);
            if (i >= 0 && i < CityGrid.LinesX && MathF.Abs(x - CityGrid.LineX(i)) <= CityGrid.HalfWidthX(i)) return true;
        }
        if (x >= xMin && x <= xMax)
        {
            int j = (int)MathF.Round((z - CityGrid.Z0) / CityGrid.Pitch);
            if (j >= 0 && j < CityGrid.LinesZ && MathF.Abs(z - CityGrid.LineZ(j)) <= CityGrid.HalfWidthZ(j)) return true;
        }
        return false;
    }

    public static bool IsDrivable(GroundKind k) =>
        k is GroundKind.Road or GroundKind.Driveway or GroundKind.Lot or GroundKind.Parking or GroundKind.Ramp or GroundKind.Dirt or GroundKind.Beach;

    /// <summary>
    /// The roads as a graph for the road navigator: a node at every junction of the grid, two-way edges
    /// along every road between junctions, and the dirt road out to the lookout.
    /// </summary>
    public static RoadGraph BuildRoadGraph()
    {
        var g = new RoadGraph();
        var id = new int[CityGrid.LinesX, CityGrid.LinesZ];
        for (int i = 0; i < CityGrid.LinesX; i++)
            for (int j = 0; j < CityGrid.LinesZ; j++)
                id[i, j] = g.AddNode(new Vector3(CityGrid.LineX(i), 0f, CityGrid.LineZ(j)));
        for (int i = 0; i < CityGrid.LinesX; i++)
            for (int j = 0; j < CityGrid.LinesZ; j++)
            {
                if (i + 1 < CityGrid.LinesX) g.AddEdge(id[i, j], id[i + 1, j]);
                if (j + 1 < CityGrid.LinesZ) g.AddEdge(id[i, j], id[i, j + 1]);
            }
        // The dirt road leaves from the junction it starts at.
        int jDirt = (int)MathF.Round((DirtRoad[0].Z - CityGrid.Z0) / CityGrid.Pitch);
        int prev = id[CityGrid.LinesX - 1, jDirt];
        for (int k = 1; k < DirtRoad.Count; k++)
        {
            int n = g.AddNode(DirtRoad[k]);
            g.AddEdge(prev, n);
            prev = n;
        }
        int end = g.AddNode(Mirante);
        g.AddEdge(prev, end);
        return g;
    }
}
