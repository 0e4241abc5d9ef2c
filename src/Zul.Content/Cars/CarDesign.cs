namespace Zul.Content.Cars;

/// <summary>The six stands of the car menu.</summary>
public enum CarCategory
{
    SUV,
    Premium,
    Sedan,
    Pickup,
    Hatch,
    Van,
}

/// <summary>How the body ends behind the front seats.</summary>
public enum RoofLine
{
    /// <summary>Three boxes: roof, rear window, separate trunk lid.</summary>
    Sedan,
    /// <summary>A long sloping rear window down to a short tail.</summary>
    Fastback,
    /// <summary>Two boxes: the roof ends in a steep tailgate with its window.</summary>
    Hatch,
    /// <summary>The roof runs to the tail; upright tailgate.</summary>
    Wagon,
    /// <summary>A cab, then an open bed with a drop-down tailgate.</summary>
    PickupBed,
    /// <summary>One box: short nose, tall flat sides, roof to the tail.</summary>
    VanBox,
    /// <summary>A truck cab over the front axle, ending in a flat back wall (the chassis behind is built apart).</summary>
    Cab,
}

public enum BumperStyle
{
    /// <summary>In body colour, with a black lower lip.</summary>
    Painted,
    /// <summary>Unpainted black plastic.</summary>
    Black,
    /// <summary>Chrome blades (older cars).</summary>
    Chrome,
    /// <summary>Steel with a step (work trucks and off-roaders).</summary>
    OffRoad,
}

public enum GrilleStyle
{
    /// <summary>A thin slot between the lamps and a big lower intake.</summary>
    Slot,
    /// <summary>A wide rectangle with horizontal bars.</summary>
    Bars,
    /// <summary>A large trapezoid of honeycomb.</summary>
    Honeycomb,
    /// <summary>Two kidneys side by side.</summary>
    Split,
    /// <summary>Tall vertical bars.</summary>
    Vertical,
    /// <summary>No grille: a smooth nose with a light strip.</summary>
    Closed,
}

public enum LampShape
{
    Round,
    TwinRound,
    Square,
    Slim,
    Swept,
}

public enum TailShape
{
    /// <summary>Tall lamps at the corners (pickups, vans, SUVs).</summary>
    Vertical,
    /// <summary>Wide lamps on the corners.</summary>
    Horizontal,
    /// <summary>One strip across the tail.</summary>
    Bar,
    /// <summary>Two round lamps each side.</summary>
    Round,
}

public enum SpoilerStyle
{
    None,
    /// <summary>A small lip on the trunk edge.</summary>
    Lip,
    /// <summary>A wing on two posts.</summary>
    Wing,
    /// <summary>A wing that rises from the tail ("asaTraseira").</summary>
    Moving,
}

/// <summary>
/// Everything that shapes one car model: size, proportions, roof line, face and tail, extras and the
/// values its car component starts from. Lengths in metres; car space is +Z forward, +X right, +Y up,
/// origin on the ground half-way between the axles. Generation from a design is deterministic.
/// </summary>
public sealed record CarDesign
{
    public required int Id { get; init; }

    /// <summary>The name shown in menus.</summary>
    public required string Name { get; init; }

    /// <summary>The template name under "Carros/" (plain letters).</summary>
    public string ResourceName => CarCatalog.ResourceNameOf(Name);

    public required CarCategory Category { get; init; }

    /// <summary>2 or 4.</summary>
    public int Doors { get; init; } = 4;

    public RoofLine Roof { get; init; } = RoofLine.Sedan;

    // ---- Size -----------------------------------------------------------------------------------

    public float Length { get; init; } = 4.3f;
    public float Width { get; init; } = 1.75f;
    public float Height { get; init; } = 1.45f;
    public float Wheelbase { get; init; } = 2.6f;

    /// <summary>Distance between the wheel centres across the car.</summary>
    public float Track { get; init; } = 1.5f;

    /// <summary>Height of the sills above the ground.</summary>
    public float GroundClearance { get; init; } = 0.19f;

    /// <summary>Radius of the wheels the body was drawn for (the arches leave room above it).</summary>
    public float WheelRadius { get; init; } = 0.32f;

    /// <summary>Share of the overhangs in front of the front axle (the rest is behind the rear axle).</summary>
    public float FrontOverhangShare { get; init; } = 0.55f;

    // ---- Proportions of the side profile ---------------------------------------------------------

    /// <summary>From the front bumper to the base of the windscreen.</summary>
    public float HoodLength { get; init; } = 1.25f;

    /// <summary>Height of the window sills (the beltline).</summary>
    public float BeltHeight { get; init; } = 0.95f;

    /// <summary>Height of the hood's leading edge.</summary>
    public float NoseHeight { get; init; } = 0.78f;

    /// <summary>Height of the hood at the windscreen.</summary>
    public float CowlHeight { get; init; } = 0.92f;

    /// <summary>Height of the trunk lid or bed rim.</summary>
    public float DeckHeight { get; init; } = 0.98f;

    /// <summary>Length of the flat trunk deck (sedans) or of the bed (pickups).</summary>
    public float DeckLength { get; init; } = 0.75f;

    /// <summary>Lean of the windscreen from upright, degrees.</summary>
    public float WindshieldRake { get; init; } = 58f;

    /// <summary>Lean of the rear window (or tailgate) from upright, degrees.</summary>
    public float RearRake { get; init; } = 55f;

    /// <summary>How far the greenhouse leans in at the roof, each side.</summary>
    public float Tumblehome { get; init; } = 0.12f;

    /// <summary>Roundness of the body's edges.</summary>
    public float Bevel { get; init; } = 0.07f;

    /// <summary>Roundness of the corners seen from above (nose and tail).</summary>
    public float CornerRound { get; init; } = 0.16f;

    /// <summary>Lean of the front face back from upright (0 upright .. 1 strongly raked), as a share of the nose height.</summary>
    public float NoseSlope { get; init; } = 0.3f;

    /// <summary>Width of the rear pillar seen from the side.</summary>
    public float CPillar { get; init; } = 0.16f;

    /// <summary>Cab length behind the front seats (pickups: the back wall), from the windscreen top.</summary>
    public float CabLength { get; init; } = 0f;

    // ---- Face, tail and trim ---------------------------------------------------------------------

    public BumperStyle Bumper { get; init; } = BumperStyle.Painted;
    public GrilleStyle Grille { get; init; } = GrilleStyle.Slot;
    public LampShape Headlights { get; init; } = LampShape.Swept;
    public TailShape Taillights { get; init; } = TailShape.Horizontal;
    public bool FenderFlares { get; init; }
    public bool RoofRails { get; init; }
    public bool SideSkirts { get; init; }
    public bool ChromeTrim { get; init; }
    public bool BullBar { get; init; }
    public bool SpareWheel { get; init; }
    public bool HoodScoop { get; init; }
    public bool SideStrip { get; init; }
    public SpoilerStyle Spoiler { get; init; } = SpoilerStyle.None;

    // ---- Extras and flags --------------------------------------------------------------------------

    public bool Sunroof { get; init; }
    public bool Tarp { get; init; }
    public bool SoftTop { get; init; }
    public bool TowHitch { get; init; }
    public bool Police { get; init; }
    public bool Ambulance { get; init; }

    /// <summary>The body lights up while the engine runs ("_LigarCarro").</summary>
    public bool LitWhenRunning { get; init; }

    /// <summary>Colour of the light strips of a lit body.</summary>
    public Color Accent { get; init; } = new(0.1f, 0.9f, 1f);

    public bool AcceptsDecals { get; init; } = true;

    /// <summary>A closed trunk muffles the sound system (not on open beds).</summary>
    public bool TrunkMuffles { get; init; } = true;

    // ---- What the car component starts from ------------------------------------------------------

    public int RodaPadrao { get; init; }
    /// <summary>Default tyre size index (0..12): the size whose scale best fits <see cref="WheelRadius"/>.</summary>
    public int TamanhoPneu
    {
        get
        {
            float[] scales = [0.8f, 0.85f, 0.9f, 0.95f, 1f, 1.05f, 1.1f, 1.15f, 1.2f, 1.25f, 1.3f, 1.4f, 1.5f];
            float want = WheelRadius / WheelTyreRadius;
            int best = 0;
            for (int i = 1; i < scales.Length; i++)
                if (MathF.Abs(scales[i] - want) < MathF.Abs(scales[best] - want)) best = i;
            return best;
        }
    }

    /// <summary>Radius of a wheel at tyre scale 1.</summary>
    public const float WheelTyreRadius = 0.4016f;
    public int RoncoInicial { get; init; }

    /// <summary>1 front-wheel, 2 rear-wheel, 3 all-wheel drive.</summary>
    public int NumTracao { get; init; } = 1;

    public float PosRodaFrenteInit { get; init; }
    public float PosRodaTrasInit { get; init; }
    public float ControleSujeira { get; init; } = 1f;
    public float Mass { get; init; } = 1150f;

    // ---- Derived stations ------------------------------------------------------------------------

    public float HalfWidth => Width / 2f;
    public float FrontAxleZ => Wheelbase / 2f;
    public float RearAxleZ => -Wheelbase / 2f;
    /// <summary>A truck cab's overhang in front of the front axle (cabs only).</summary>
    public float FrontOverhang { get; init; } = 0.9f;

    public float FrontZ => Roof == RoofLine.Cab ? Wheelbase / 2f + FrontOverhang : Wheelbase / 2f + (Length - Wheelbase) * FrontOverhangShare;
    public float RearZ => FrontZ - Length;

    /// <summary>Radius of the wheel arches.</summary>
    public float ArchRadius => WheelRadius + 0.05f;

    public bool IsPickup => Roof == RoofLine.PickupBed;

    public bool IsCab => Roof == RoofLine.Cab;
}
