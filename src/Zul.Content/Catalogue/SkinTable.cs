namespace Zul.Content.Catalogue;

/// <summary>What a skin shows.</summary>
public enum SkinKind
{
    /// <summary>Skin 0: the car's own paint (a white texture, never loaded).</summary>
    Plain,
    Stripes,
    Flames,
    Racing,
    Tribal,
    Camo,
    Checker,
    Gradient,
    /// <summary>A city police car (black and white).</summary>
    Police,
    /// <summary>A highway police car (white with blue and yellow bands).</summary>
    PoliceHighway,
    Ambulance,
    Taxi,
    Mail,
    School,
    TV,
    Firm,
    Halloween,
    /// <summary>The gas-bottle delivery pickup.</summary>
    Gas,
    /// <summary>Worn paint, primer and rust.</summary>
    Rat,
    /// <summary>The egg seller's van.</summary>
    EggSeller,
    /// <summary>The tow company's colours.</summary>
    TowCompany,
    /// <summary>The police tow truck.</summary>
    PoliceTow,
    /// <summary>The highway police tow truck.</summary>
    HighwayTow,
}

/// <summary>
/// The skins of every car model (ids 0..39 and the tow truck 200): how many and which. Skin 0 is the
/// plain paint; the police models' skins 2 and 3 are police cars, car 11's skin 5 an ambulance. The
/// extra items that come with skins 2..6 (light bars) belong to the car bodies.
/// </summary>
public static class SkinTable
{
    public const int TowTruck = 200;
    public const int AmbulanceModel = 11;

    /// <summary>Models whose skins 2 and 3 are police cars (<c>carroSkin.policia</c>).</summary>
    public static readonly IReadOnlyList<int> PoliceModels = [1, 3, 6, 18, 21, 23, 29, 30, 34, 39];

    /// <summary>Every car model with skins.</summary>
    public static readonly IReadOnlyList<int> CarIds = [.. Enumerable.Range(0, 40), TowTruck];

    static readonly SkinKind[] Liveries =
        [SkinKind.Stripes, SkinKind.Flames, SkinKind.Racing, SkinKind.Tribal, SkinKind.Camo, SkinKind.Checker, SkinKind.Gradient];

    public static bool IsPolice(int carId) => PoliceModels.Contains(carId);

    public static bool IsAmbulance(int carId) => carId == AmbulanceModel;

    public static bool IsKnown(int carId) => carId is >= 0 and < 40 or TowTruck;

    /// <summary>Number of skins of a model (entries of its <c>skinsTextura</c>); 0 for an unknown model.</summary>
    public static int Count(int carId) => carId switch
    {
        TowTruck => 4,
        >= 0 and < 40 => 6 + carId % 3,
        _ => 0,
    };

    /// <summary>What skin <paramref name="skin"/> of a model shows.</summary>
    public static SkinKind Kind(int carId, int skin)
    {
        if (skin <= 0 || skin >= Count(carId)) return SkinKind.Plain;
        if (carId == TowTruck) return skin switch { 1 => SkinKind.TowCompany, 2 => SkinKind.PoliceTow, _ => SkinKind.HighwayTow };
        if (IsPolice(carId) && skin is 2 or 3)
            return (skin == 2) == (carId == 39) ? SkinKind.PoliceHighway : SkinKind.Police;
        switch (carId, skin)
        {
            case (2, 2): return SkinKind.Gas;
            case (2, 3): return SkinKind.Rat;
            case (11, 2): return SkinKind.EggSeller;
            case (11, 3): return SkinKind.Mail;
            case (11, 4): return SkinKind.School;
            case (11, 5): return SkinKind.Ambulance;
            case (22, 2): return SkinKind.Firm;
            case (22, 3): return SkinKind.TV;
            case (33, 2): return SkinKind.Taxi;
        }
        if (skin == 6 && carId % 2 == 0) return SkinKind.Halloween;
        return Liveries[(carId * 3 + skin) % Liveries.Length];
    }

    /// <summary>The skins of a model in order.</summary>
    public static IReadOnlyList<SkinKind> Skins(int carId) => Enumerable.Range(0, Count(carId)).Select(n => Kind(carId, n)).ToArray();
}
