/*
 * Holds the fixed table of car designs and the name lookups built from it. Six helpers (Hatch,
 * Sedan, Suv, Pickup, Premium, Van) each give a body style's baseline, and Build lists the models
 * as a helper call plus a with expression that replaces only what differs. The result lands in
 * models, where position equals id; Get, nomeCarros and PathOf depend on that. The tow truck stays
 * outside the array and is reached through TowTruck, nomeCaminhao or PathOf. Everything is filled
 * once, by static initializers that run in the order they are written.
 */
using System.Text;

namespace Zul.Content.Cars;

/// <summary>
/// The game's car models, ids 0–39, and the tow truck (id 200): names, categories, shapes and the values
/// each car starts from. <see cref="nomeCarros"/> and <see cref="nomeCaminhao"/> are the spawner's and the
/// menu's name lists; templates live at "Carros/" + name and "Caminhao/" + name.
/// </summary>
public static class CarCatalog
{
    /// <summary>
    /// Has to match the number of entries in Build, as neither is derived from the other. Get
    /// checks against the array's real length, not this constant. Valid car ids run from 0 to Count
    /// - 1, so 39 is the last.
    /// </summary>
    public const int Count = 40;
    /// <summary>
    /// Lies past the last car id and is no index into models: Get(200) throws, while PathOf tests
    /// for this value first and takes the name from nomeCaminhao. A loop over All, or up to Count,
    /// doesn't meet the tow truck.
    /// </summary>
    public const int TowTruckId = 200;
    /// <summary>
    /// The trailing slash is needed because PathOf joins prefix and resource name with nothing
    /// between them. PathOf has no range check of its own: apart from 200, an id outside 0–39 fails
    /// on the nomeCarros index.
    /// </summary>
    public const string CarsPath = "Carros/";
    /// <summary>
    /// Used by PathOf for id 200 alone, under the same joining rule.
    /// </summary>
    public const string TowTruckPath = "Caminhao/";

    /// <summary>Models whose pickup bed has a tarp.</summary>
    public static readonly IReadOnlyList<int> TarpModels = [0, 2, 8, 10, 17, 21, 23, 25];

    /// <summary>Models whose skins 2 and 3 are police cars.</summary>
    public static readonly IReadOnlyList<int> PoliceModels = [1, 3, 6, 18, 21, 23, 29, 30, 34, 39];

    /// <summary>Models whose skin 5 is an ambulance.</summary>
    public static readonly IReadOnlyList<int> AmbulanceModels = [11];

    /// <summary>Models whose body lights up while the engine runs.</summary>
    public static readonly IReadOnlyList<int> LitModels = [35, 37, 39];

    /// <summary>The pickup whose trunk slider is blocked by a zone of its own.</summary>
    public const int BlockedTailgateModel = 17;

    /// <summary>The tow truck's model (its body is built apart).</summary>
    public static readonly CarDesign TowTruck = new()
    {
        Id = TowTruckId,
        Name = "Guincho Plataforma",
        Category = CarCategory.Pickup,
        Doors = 2,
        Roof = RoofLine.Cab,
        // The cab; the chassis and the bed behind it are built by the tow-truck template.
        Length = 2.1f, Width = 2.2f, Height = 2.6f, Wheelbase = 4.2f, Track = 1.8f, FrontOverhang = 0.95f,
        GroundClearance = 0.55f, WheelRadius = 0.47f, HoodLength = 0.24f, BeltHeight = 1.62f, NoseHeight = 1.25f,
        CowlHeight = 1.5f, DeckHeight = 1.6f, WindshieldRake = 14f, Tumblehome = 0.05f, Bevel = 0.07f, CornerRound = 0.14f,
        NoseSlope = 0.04f, CPillar = 0.12f,
        Bumper = BumperStyle.OffRoad, Grille = GrilleStyle.Bars, Headlights = LampShape.Square, Taillights = TailShape.Round,
        TowHitch = true, Police = true, AcceptsDecals = false, TrunkMuffles = false,
        RodaPadrao = 0, RoncoInicial = 13, NumTracao = 2, Mass = 4800f,
    };

    /// <summary>
    /// Must stay above nomeCarros. Static field initializers run from top to bottom, and nomeCarros
    /// reads this array; placed higher up, it would find null and the whole class would fail to
    /// initialize. For the same reason TowTruck has to come before nomeCaminhao. The helpers and
    /// Build are methods, so their position in the class doesn't matter.
    /// </summary>
    static readonly CarDesign[] models = Build();

    /// <summary>Model <paramref name="id"/> (0–39).</summary>
    public static CarDesign Get(int id) => (uint)id < (uint)models.Length ? models[id] : throw new ArgumentOutOfRangeException(nameof(id), $"no car model {id}");

    /// <summary>
    /// The same array that Get reads, seen as a read-only list, so nothing is copied and All[i].Id
    /// is i. The designs in it are also the cache keys of CarAnimation and CarBodyBuilder.
    /// </summary>
    public static IReadOnlyList<CarDesign> All => models;

    /// <summary>Resource name of each car model, indexed by car id ("Carros/" + name).</summary>
    public static readonly IReadOnlyList<string> nomeCarros = models.Select(m => m.ResourceName).ToArray();

    /// <summary>Element 0 is the tow truck's resource name ("Caminhao/" + name).</summary>
    public static readonly IReadOnlyList<string> nomeCaminhao = [TowTruck.ResourceName];

    /// <summary>The built-in resource path of a car id (200: the tow truck).</summary>
    public static string PathOf(int id) => id == TowTruckId ? TowTruckPath + nomeCaminhao[0] : CarsPath + nomeCarros[id];

    /// <summary>Plain letters and digits of a name (accents dropped): the template name.</summary>
    public static string ResourceNameOf(string name)
    {
        // Read together with plain: the two strings pair up by position, 24 lower-case letters and
        // then the same 24 in upper case. A letter added to one needs its partner at the same
        // place in the other, or all the pairs after it shift.
        const string accented = "áàâãäéèêëíìîïóòôõöúùûüçñÁÀÂÃÄÉÈÊËÍÌÎÏÓÒÔÕÖÚÙÛÜÇÑ";
        const string plain = "aaaaaeeeeiiiiooooouuuucnAAAAAEEEEIIIIOOOOOUUUUCN";
        var sb = new StringBuilder();
        // Works on one char at a time and keeps the order and the case. "Lotação" becomes
        // "Lotacao" and "Guincho Plataforma" becomes "GuinchoPlataforma". Names that differ only
        // in accents, spaces or punctuation give the same result, so two models must not differ in
        // that way alone.
        foreach (char c in name)
        {
            // IndexOf gives -1 for a char outside the table, which then goes on unchanged to the
            // filter below.
            int i = accented.IndexOf(c);
            char p = i >= 0 ? plain[i] : c;
            // The pattern groups as three ranges, because "and" binds tighter than "or". The
            // ranges are plain ASCII, so an accented letter missing from the table is dropped, not
            // replaced. An accent stored as a separate combining char is dropped too, and its base
            // letter stays.
            if (p is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9') sb.Append(p);
        }
        // Empty when the name holds no letter or digit that passes the filter.
        return sb.ToString();
    }

    // ---- The models ------------------------------------------------------------------------------

    static CarDesign Hatch(int id, string name) => new()
    {
        Id = id, Name = name, Category = CarCategory.Hatch, Roof = RoofLine.Hatch, Doors = 4,
        Length = 3.95f, Width = 1.7f, Height = 1.47f, Wheelbase = 2.5f, Track = 1.46f, GroundClearance = 0.17f,
        WheelRadius = 0.31f, FrontOverhangShare = 0.58f, HoodLength = 1.0f, BeltHeight = 0.95f, NoseHeight = 0.76f,
        CowlHeight = 0.9f, DeckHeight = 0.9f, WindshieldRake = 60f, RearRake = 22f, Tumblehome = 0.11f, CPillar = 0.13f,
        NumTracao = 1, Mass = 1000f,
    };

    /// <summary>
    /// Baseline of ids 4, 9, 14, 24, 29, 30 and 33. Length less Wheelbase leaves 4.5 - 2.65 = 1.85
    /// for both overhangs together, so an entry that changes just one of the two moves this
    /// remainder: Comodoro, at 4.6, gets 1.95. Imperador changes both, 5.0 - 3.0 = 2.0. The roof
    /// also sets the lid's angle in CarAnimation.TrunkAngle, 62 degrees; Galante swaps it for
    /// Fastback, which gives the same 62. NumTracao is 1 unless the entry replaces it, as Comodoro
    /// and Imperador do with 2.
    /// </summary>
    static CarDesign Sedan(int id, string name) => new()
    {
        Id = id, Name = name, Category = CarCategory.Sedan, Roof = RoofLine.Sedan, Doors = 4,
        Length = 4.5f, Width = 1.76f, Height = 1.45f, Wheelbase = 2.65f, Track = 1.5f, GroundClearance = 0.17f,
        WheelRadius = 0.32f, FrontOverhangShare = 0.52f, HoodLength = 1.22f, BeltHeight = 0.95f, NoseHeight = 0.76f,
        CowlHeight = 0.9f, DeckHeight = 0.97f, DeckLength = 0.62f, WindshieldRake = 60f, RearRake = 58f, CPillar = 0.17f,
        NumTracao = 1, Mass = 1250f,
    };

    /// <summary>
    /// Baseline of ids 6, 13, 20, 28 and 37. Flares, roof rails and tow hitch are on from the
    /// start, so an entry has to write false to lose one: Falcão drops rails and flares, Vagalume
    /// only the flares. Quati is much lower than the rest and therefore lowers belt, nose, cowl and
    /// deck along with Height; changing Height alone alters only the part above the belt line. The
    /// Wagon roof has no case of its own in TrunkAngle and gets the default of 78 degrees, as does
    /// Falcão's Hatch roof.
    /// </summary>
    static CarDesign Suv(int id, string name) => new()
    {
        Id = id, Name = name, Category = CarCategory.SUV, Roof = RoofLine.Wagon, Doors = 4,
        Length = 4.6f, Width = 1.86f, Height = 1.78f, Wheelbase = 2.72f, Track = 1.6f, GroundClearance = 0.27f,
        WheelRadius = 0.37f, FrontOverhangShare = 0.5f, HoodLength = 1.22f, BeltHeight = 1.16f, NoseHeight = 1.0f,
        CowlHeight = 1.12f, DeckHeight = 1.12f, WindshieldRake = 56f, RearRake = 14f, Tumblehome = 0.1f, CPillar = 0.12f,
        Bumper = BumperStyle.Black, Grille = GrilleStyle.Bars, Headlights = LampShape.Square, Taillights = TailShape.Vertical,
        FenderFlares = true, RoofRails = true, TowHitch = true, NumTracao = 3, Mass = 1900f, Bevel = 0.06f,
    };

    /// <summary>
    /// Two baselines in one: doubleCab false serves ids 0, 2, 10 and 21, true serves 8, 17, 23, 25,
    /// 34 and 39. Values without a conditional are common to both, so changing one moves all ten
    /// pickups. Doors follows the flag, and through it the rear hinges and rear door sounds that
    /// CarAnimation adds. The PickupBed roof makes TrunkAngle return -88, turning the tailgate the
    /// opposite way to a trunk lid. Length less Wheelbase is 5.25 - 3.1 = 2.15 for the double cab
    /// and 4.45 - 2.75 = 1.7 for the single.
    /// </summary>
    static CarDesign Pickup(int id, string name, bool doubleCab) => new()
    {
        Id = id, Name = name, Category = CarCategory.Pickup, Roof = RoofLine.PickupBed, Doors = doubleCab ? 4 : 2,
        Length = doubleCab ? 5.25f : 4.45f, Width = doubleCab ? 1.86f : 1.7f, Height = doubleCab ? 1.8f : 1.52f,
        Wheelbase = doubleCab ? 3.1f : 2.75f, Track = doubleCab ? 1.58f : 1.45f, GroundClearance = doubleCab ? 0.27f : 0.19f,
        WheelRadius = doubleCab ? 0.38f : 0.32f, FrontOverhangShare = 0.45f, HoodLength = doubleCab ? 1.4f : 1.12f,
        BeltHeight = doubleCab ? 1.18f : 0.98f, NoseHeight = doubleCab ? 1.05f : 0.8f, CowlHeight = doubleCab ? 1.14f : 0.94f,
        DeckHeight = doubleCab ? 1.16f : 0.96f, WindshieldRake = 57f, Tumblehome = 0.09f, CabLength = doubleCab ? 1.45f : 0.82f,
        Bumper = doubleCab ? BumperStyle.OffRoad : BumperStyle.Black, Grille = GrilleStyle.Bars, Headlights = LampShape.Square,
        Taillights = TailShape.Vertical, FenderFlares = doubleCab, TowHitch = true, TrunkMuffles = false,
        NumTracao = doubleCab ? 3 : 2, Mass = doubleCab ? 2000f : 1150f, Bevel = 0.06f,
    };

    /// <summary>
    /// Baseline of ids 7, 15, 18, 26, 32 and 35, low and with two doors. Barão is the exception
    /// with four, and it also takes the Sedan roof, as Maresia does; the trunk angle stays 62
    /// degrees, since TrunkAngle treats Sedan and Fastback alike. Side skirts are on unless
    /// switched off, which only Maresia does. The three models with SpoilerStyle.Moving (7, 32 and
    /// 35) all start here, and that value is what makes CarAnimation add the driver for
    /// "asaTraseira"; a Lip or Wing spoiler gets none.
    /// </summary>
    static CarDesign Premium(int id, string name) => new()
    {
        Id = id, Name = name, Category = CarCategory.Premium, Roof = RoofLine.Fastback, Doors = 2,
        Length = 4.55f, Width = 1.9f, Height = 1.28f, Wheelbase = 2.68f, Track = 1.62f, GroundClearance = 0.13f,
        WheelRadius = 0.34f, FrontOverhangShare = 0.5f, HoodLength = 1.55f, BeltHeight = 0.86f, NoseHeight = 0.66f,
        CowlHeight = 0.84f, DeckHeight = 0.86f, DeckLength = 0.35f, WindshieldRake = 65f, RearRake = 68f, Tumblehome = 0.16f,
        CPillar = 0.2f, NoseSlope = 0.35f, Headlights = LampShape.Slim, Grille = GrilleStyle.Honeycomb, Taillights = TailShape.Bar,
        SideSkirts = true, NumTracao = 2, Mass = 1450f, Bevel = 0.08f, CornerRound = 0.2f,
    };

    /// <summary>
    /// Baseline of ids 11, 16, 27 and 36. Length less Wheelbase is 4.6 - 2.7 = 1.9, and the entries
    /// that change the size change both values so that it stays 1.9: Lotação 4.3 - 2.4, Mula 4.9 -
    /// 3.0, Caravana 4.8 - 2.9. Four doors are the default; Mula goes down to two, which also
    /// removes the rear door hinges and sound layers in CarAnimation. The VanBox roof takes the
    /// default trunk angle of 78 degrees.
    /// </summary>
    static CarDesign Van(int id, string name) => new()
    {
        Id = id, Name = name, Category = CarCategory.Van, Roof = RoofLine.VanBox, Doors = 4,
        Length = 4.6f, Width = 1.8f, Height = 1.9f, Wheelbase = 2.7f, Track = 1.52f, GroundClearance = 0.2f,
        WheelRadius = 0.32f, FrontOverhangShare = 0.5f, HoodLength = 0.62f, BeltHeight = 1.05f, NoseHeight = 0.92f,
        CowlHeight = 1.0f, DeckHeight = 1.0f, WindshieldRake = 48f, RearRake = 6f, Tumblehome = 0.07f, CPillar = 0.12f,
        NoseSlope = 0.12f, Bumper = BumperStyle.Black, Grille = GrilleStyle.Bars, Headlights = LampShape.Square, Taillights = TailShape.Vertical,
        TowHitch = true, NumTracao = 1, Mass = 1600f, Bevel = 0.08f, CornerRound = 0.18f,
    };

    /// <summary>
    /// The id passed to a helper must equal the entry's position, so new models go at the end;
    /// inserting one would shift every later id. The helpers leave RodaPadrao and RoncoInicial
    /// unset, and each entry supplies both. Tarp, Police, Ambulance and LitWhenRunning repeat what
    /// TarpModels, PoliceModels, AmbulanceModels and LitModels list by id, so change the two
    /// together. Each model keeps NoseHeight below CowlHeight, CowlHeight below BeltHeight and
    /// BeltHeight below Height: Escorpião, the lowest, has 0.64, 0.78, 0.82 and 1.16.
    /// </summary>
    static CarDesign[] Build() =>
    [
        // 0: compact modern pickup with a tarp.
        Pickup(0, "Jacaré", false) with
        {
            Tarp = true, Headlights = LampShape.Swept, Bumper = BumperStyle.Painted, Grille = GrilleStyle.Honeycomb,
            RodaPadrao = 12, RoncoInicial = 3, Height = 1.56f, Length = 4.5f,
        },
        // 1: small four-door hatch; police skins.
        Hatch(1, "Pardal") with { Police = true, TowHitch = true, RodaPadrao = 1, RoncoInicial = 1, Grille = GrilleStyle.Bars, Headlights = LampShape.Square },
        // 2: old square pickup with a tarp.
        Pickup(2, "Carcará", false) with
        {
            Tarp = true, Bumper = BumperStyle.Chrome, ChromeTrim = true, Headlights = LampShape.Square, Grille = GrilleStyle.Bars,
            WindshieldRake = 50f, NoseSlope = 0.05f, Bevel = 0.04f, CornerRound = 0.07f, Tumblehome = 0.05f, Length = 4.35f,
            RodaPadrao = 3, RoncoInicial = 2, SideStrip = true,
        },
        // 3: boxy two-door hatch; police skins.
        Hatch(3, "Sabiá") with
        {
            Doors = 2, Police = true, Bumper = BumperStyle.Black, Headlights = LampShape.Square, Grille = GrilleStyle.Bars,
            WindshieldRake = 54f, RearRake = 18f, Bevel = 0.045f, CornerRound = 0.08f, Tumblehome = 0.06f, NoseSlope = 0.06f,
            Length = 3.85f, SideStrip = true, RodaPadrao = 5, RoncoInicial = 1,
        },
        // 4: mid-size sedan.
        Sedan(4, "Aurora") with { Sunroof = true, TowHitch = true, Headlights = LampShape.Swept, Grille = GrilleStyle.Slot, RodaPadrao = 20, RoncoInicial = 4 },
        // 5: 90s hot hatch, two doors.
        Hatch(5, "Faísca") with
        {
            Doors = 2, Spoiler = SpoilerStyle.Wing, Headlights = LampShape.Slim, Grille = GrilleStyle.Slot, SideSkirts = true,
            GroundClearance = 0.14f, Height = 1.38f, Length = 3.9f, RodaPadrao = 30, RoncoInicial = 6,
        },
        // 6: big body-on-frame SUV; police skins.
        Suv(6, "Onça") with
        {
            Police = true, Length = 4.8f, Height = 1.84f, Wheelbase = 2.75f, Bumper = BumperStyle.OffRoad, SpareWheel = true,
            Headlights = LampShape.Square, RodaPadrao = 40, RoncoInicial = 8, NumTracao = 3,
        },
        // 7: sports coupe with a rising wing.
        Premium(7, "Relâmpago") with { Spoiler = SpoilerStyle.Moving, Headlights = LampShape.Swept, RodaPadrao = 50, RoncoInicial = 10, NumTracao = 2 },
        // 8: mid-size double-cab pickup with a tarp.
        Pickup(8, "Bugio", true) with { Tarp = true, Headlights = LampShape.Swept, Bumper = BumperStyle.Painted, RodaPadrao = 41, RoncoInicial = 7 },
        // 9: 80s square sedan.
        Sedan(9, "Comodoro") with
        {
            Bumper = BumperStyle.Chrome, ChromeTrim = true, Headlights = LampShape.TwinRound, Grille = GrilleStyle.Bars, Taillights = TailShape.Horizontal,
            WindshieldRake = 52f, RearRake = 48f, Bevel = 0.035f, CornerRound = 0.06f, Tumblehome = 0.06f, NoseSlope = 0.04f,
            Length = 4.6f, TowHitch = true, SideStrip = true, NumTracao = 2, RodaPadrao = 4, RoncoInicial = 5,
        },
        // 10: compact pickup with a tarp.
        Pickup(10, "Tico", false) with { Tarp = true, Headlights = LampShape.Swept, Length = 4.3f, RodaPadrao = 13, RoncoInicial = 1, NumTracao = 1 },
        // 11: the classic one-box van; skin 5 an ambulance.
        Van(11, "Lotação") with
        {
            Ambulance = true, Length = 4.3f, Width = 1.72f, Height = 1.95f, Wheelbase = 2.4f, HoodLength = 0.18f, NoseHeight = 0.7f,
            CowlHeight = 1.02f, BeltHeight = 1.05f, WindshieldRake = 12f, NoseSlope = 0.03f, Headlights = LampShape.Round,
            Grille = GrilleStyle.Closed, Bumper = BumperStyle.Chrome, ChromeTrim = true, Taillights = TailShape.Round,
            Tumblehome = 0.06f, CornerRound = 0.22f, NumTracao = 2, RodaPadrao = 2, RoncoInicial = 0,
        },
        // 12: modern four-door hatch.
        Hatch(12, "Brisa") with { Sunroof = true, TowHitch = true, Headlights = LampShape.Swept, Grille = GrilleStyle.Honeycomb, Length = 4.1f, Wheelbase = 2.6f, RodaPadrao = 21, RoncoInicial = 3 },
        // 13: compact SUV.
        Suv(13, "Quati") with
        {
            Length = 4.25f, Height = 1.66f, Width = 1.78f, Wheelbase = 2.6f, BeltHeight = 1.06f, NoseHeight = 0.9f, CowlHeight = 1.02f,
            DeckHeight = 1.04f, GroundClearance = 0.22f, WheelRadius = 0.34f, Headlights = LampShape.Swept, Grille = GrilleStyle.Honeycomb,
            RearRake = 24f, NumTracao = 1, RodaPadrao = 22, RoncoInicial = 4,
        },
        // 14: long luxury sedan.
        Sedan(14, "Imperador") with
        {
            Length = 5.0f, Width = 1.88f, Wheelbase = 3.0f, Height = 1.48f, HoodLength = 1.42f, ChromeTrim = true, Sunroof = true,
            Grille = GrilleStyle.Vertical, Headlights = LampShape.Slim, Taillights = TailShape.Bar, NumTracao = 2,
            RodaPadrao = 60, RoncoInicial = 9, Mass = 1800f,
        },
        // 15: roadster with a soft top.
        Premium(15, "Maresia") with
        {
            Roof = RoofLine.Sedan, SoftTop = true, Length = 4.1f, Wheelbase = 2.45f, Height = 1.25f, DeckLength = 0.55f, RearRake = 50f,
            HoodLength = 1.5f, Headlights = LampShape.Round, Grille = GrilleStyle.Split, Taillights = TailShape.Round, SideSkirts = false,
            ChromeTrim = true, RodaPadrao = 70, RoncoInicial = 6,
        },
        // 16: family minivan.
        Van(16, "Caravela") with { HoodLength = 0.95f, NoseHeight = 0.88f, CowlHeight = 1.02f, WindshieldRake = 62f, Height = 1.78f, Headlights = LampShape.Swept, Grille = GrilleStyle.Slot, Bumper = BumperStyle.Painted, RoofRails = true, RodaPadrao = 23, RoncoInicial = 4 },
        // 17: double-cab pickup with a tarp (its trunk zone blocks the tailgate slider).
        Pickup(17, "Bisão", true) with { Tarp = true, Length = 4.95f, Height = 1.72f, Headlights = LampShape.Slim, Grille = GrilleStyle.Honeycomb, Bumper = BumperStyle.Painted, RodaPadrao = 42, RoncoInicial = 7, NumTracao = 1 },
        // 18: muscle coupe; police skins.
        Premium(18, "Trovão") with
        {
            Police = true, Headlights = LampShape.Square, Grille = GrilleStyle.Bars, Taillights = TailShape.Horizontal, HoodScoop = true,
            Spoiler = SpoilerStyle.Lip, Length = 4.8f, Width = 1.92f, Height = 1.36f, HoodLength = 1.75f, RodaPadrao = 51, RoncoInicial = 12, NumTracao = 2,
        },
        // 19: tiny city car.
        Hatch(19, "Grilo") with
        {
            Doors = 2, Length = 3.5f, Width = 1.6f, Height = 1.5f, Wheelbase = 2.3f, Track = 1.38f, HoodLength = 0.78f, FrontOverhangShare = 0.5f,
            Headlights = LampShape.Round, Grille = GrilleStyle.Closed, RearRake = 8f, CornerRound = 0.2f, RodaPadrao = 6, RoncoInicial = 0,
        },
        // 20: big SUV.
        Suv(20, "Mamute") with { Length = 5.05f, Width = 1.98f, Height = 1.9f, Wheelbase = 2.95f, Sunroof = true, Grille = GrilleStyle.Vertical, ChromeTrim = true, RodaPadrao = 43, RoncoInicial = 11 },
        // 21: compact pickup with a tarp; police skins.
        Pickup(21, "Sertanejo", false) with { Tarp = true, Police = true, Headlights = LampShape.Swept, Length = 4.5f, RodaPadrao = 14, RoncoInicial = 3, NumTracao = 1 },
        // 22: boxy two-door hatch with work skins.
        Hatch(22, "Mirim") with
        {
            Doors = 2, Length = 3.7f, Width = 1.6f, Height = 1.45f, Wheelbase = 2.36f, Headlights = LampShape.Square, Grille = GrilleStyle.Slot,
            Bumper = BumperStyle.Black, WindshieldRake = 55f, RearRake = 10f, Bevel = 0.04f, CornerRound = 0.07f, Tumblehome = 0.05f,
            NoseSlope = 0.08f, RodaPadrao = 7, RoncoInicial = 0,
        },
        // 23: double-cab pickup with a tarp; police skins.
        Pickup(23, "Cangaço", true) with { Tarp = true, Police = true, Headlights = LampShape.Square, RodaPadrao = 44, RoncoInicial = 8 },
        // 24: four-door fastback sedan.
        Sedan(24, "Galante") with { Roof = RoofLine.Fastback, RearRake = 66f, DeckLength = 0.3f, Sunroof = true, Headlights = LampShape.Slim, Taillights = TailShape.Bar, Spoiler = SpoilerStyle.Lip, RodaPadrao = 24, RoncoInicial = 5 },
        // 25: double-cab pickup with a tarp.
        Pickup(25, "Caatinga", true) with { Tarp = true, Headlights = LampShape.Swept, Grille = GrilleStyle.Vertical, ChromeTrim = true, RodaPadrao = 45, RoncoInicial = 11 },
        // 26: sports sedan.
        Premium(26, "Barão") with { Roof = RoofLine.Sedan, Doors = 4, Length = 4.85f, Height = 1.42f, Wheelbase = 2.9f, HoodLength = 1.4f, DeckLength = 0.55f, RearRake = 60f, CPillar = 0.17f, Sunroof = true, Spoiler = SpoilerStyle.Lip, Grille = GrilleStyle.Split, RodaPadrao = 61, RoncoInicial = 10, NumTracao = 3 },
        // 27: panel van.
        Van(27, "Mula") with { Doors = 2, Height = 2.05f, Length = 4.9f, Wheelbase = 3.0f, HoodLength = 0.75f, CPillar = 0.9f, RodaPadrao = 8, RoncoInicial = 2, NumTracao = 2 },
        // 28: coupe SUV.
        Suv(28, "Falcão") with { Roof = RoofLine.Hatch, RearRake = 52f, Height = 1.64f, Sunroof = true, RoofRails = false, FenderFlares = false, Bumper = BumperStyle.Painted, Headlights = LampShape.Slim, Grille = GrilleStyle.Honeycomb, Taillights = TailShape.Bar, RodaPadrao = 52, RoncoInicial = 9 },
        // 29: mid-size sedan; police skins.
        Sedan(29, "Serena") with { Police = true, Headlights = LampShape.Swept, Grille = GrilleStyle.Bars, Length = 4.6f, RodaPadrao = 25, RoncoInicial = 4 },
        // 30: compact sedan; police skins.
        Sedan(30, "Vento") with { Police = true, Headlights = LampShape.Square, Grille = GrilleStyle.Slot, Length = 4.4f, RodaPadrao = 26, RoncoInicial = 5 },
        // 31: modern hatch.
        Hatch(31, "Cometa") with { Sunroof = true, TowHitch = true, Headlights = LampShape.Slim, Grille = GrilleStyle.Split, Taillights = TailShape.Bar, RearRake = 32f, Length = 4.15f, RodaPadrao = 27, RoncoInicial = 3 },
        // 32: supercar with a rising wing.
        Premium(32, "Escorpião") with
        {
            Spoiler = SpoilerStyle.Moving, Height = 1.16f, Width = 1.98f, Length = 4.55f, HoodLength = 1.45f, BeltHeight = 0.82f, NoseHeight = 0.64f,
            CowlHeight = 0.78f, DeckHeight = 0.86f, WindshieldRake = 68f, RearRake = 72f, NoseSlope = 0.42f, GroundClearance = 0.11f, WheelRadius = 0.33f,
            Grille = GrilleStyle.Closed, NumTracao = 3, RodaPadrao = 53, RoncoInicial = 13,
        },
        // 33: square sedan, the taxi.
        Sedan(33, "Praça") with
        {
            Bumper = BumperStyle.Black, Headlights = LampShape.Square, Grille = GrilleStyle.Bars, WindshieldRake = 54f, RearRake = 50f,
            Bevel = 0.04f, CornerRound = 0.07f, Tumblehome = 0.06f, NoseSlope = 0.05f, TowHitch = true, SideStrip = true, RodaPadrao = 9, RoncoInicial = 2,
        },
        // 34: double-cab pickup; police skins.
        Pickup(34, "Vaqueiro", true) with { Police = true, Headlights = LampShape.Swept, Bumper = BumperStyle.Painted, Grille = GrilleStyle.Bars, ChromeTrim = true, RodaPadrao = 46, RoncoInicial = 8 },
        // 35: light-strip concept coupe (lit while running).
        Premium(35, "Lúmen") with { LitWhenRunning = true, Accent = new Color(0.1f, 0.9f, 1f), Grille = GrilleStyle.Closed, Spoiler = SpoilerStyle.Moving, Headlights = LampShape.Slim, RodaPadrao = 54, RoncoInicial = 14, NumTracao = 3 },
        // 36: people carrier.
        Van(36, "Caravana") with { HoodLength = 0.85f, WindshieldRake = 60f, Height = 1.85f, Length = 4.8f, Wheelbase = 2.9f, Bumper = BumperStyle.Painted, Headlights = LampShape.Slim, Grille = GrilleStyle.Honeycomb, RodaPadrao = 28, RoncoInicial = 4 },
        // 37: lit SUV.
        Suv(37, "Vagalume") with { LitWhenRunning = true, Accent = new Color(1f, 0.2f, 0.75f), Sunroof = true, Bumper = BumperStyle.Painted, FenderFlares = false, Headlights = LampShape.Slim, Grille = GrilleStyle.Closed, Taillights = TailShape.Bar, RodaPadrao = 55, RoncoInicial = 9 },
        // 38: hot hatch, two doors.
        Hatch(38, "Pimenta") with { Doors = 2, Spoiler = SpoilerStyle.Wing, SideSkirts = true, GroundClearance = 0.13f, Headlights = LampShape.Swept, Grille = GrilleStyle.Honeycomb, Length = 4.05f, Width = 1.78f, Height = 1.42f, RodaPadrao = 31, RoncoInicial = 6, },
        // 39: full-size pickup (lit while running); police skins.
        Pickup(39, "Colosso", true) with
        {
            Police = true, LitWhenRunning = true, Accent = new Color(1f, 0.75f, 0.2f), Length = 5.8f, Width = 2.0f, Height = 1.95f, Wheelbase = 3.55f,
            HoodLength = 1.65f, NoseHeight = 1.2f, CowlHeight = 1.28f, BeltHeight = 1.3f, DeckHeight = 1.28f, GroundClearance = 0.3f, WheelRadius = 0.41f,
            Grille = GrilleStyle.Vertical, ChromeTrim = true, Track = 1.7f, RodaPadrao = 47, RoncoInicial = 15, Mass = 2500f,
        },
    ];
}
