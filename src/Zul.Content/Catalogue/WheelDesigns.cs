namespace Zul.Content.Catalogue;

/// <summary>How the centre of a wheel is shaped.</summary>
public enum WheelFamily
{
    /// <summary>Straight or curved spokes from hub to rim.</summary>
    Spokes,
    /// <summary>Pairs of thin spokes side by side.</summary>
    SplitSpokes,
    /// <summary>Spokes that fork into a Y near the rim.</summary>
    YSpokes,
    /// <summary>A star-shaped centre reaching the rim with its tips.</summary>
    Star,
    /// <summary>Cross-laced mesh (radial spokes crossed by two families of curved ones).</summary>
    Mesh,
    /// <summary>A closed disc with small slots near the rim.</summary>
    Dish,
    /// <summary>Pressed steel: a disc with round holes and a hubcap.</summary>
    Steelie,
    /// <summary>A disc with a few large round holes.</summary>
    Rally,
    /// <summary>A disc with long teardrop slots.</summary>
    Slots,
    /// <summary>Many thin curved fins between hub and rim.</summary>
    Turbofan,
    /// <summary>A few wide curved blades, like a propeller.</summary>
    Blades,
    /// <summary>Thin laced wires and a knock-off spinner.</summary>
    Wire,
}

/// <summary>The outer lip of the rim.</summary>
public enum LipStyle
{
    /// <summary>A narrow lip in the face's finish.</summary>
    Flush,
    /// <summary>A polished lip with a step ring.</summary>
    Step,
    /// <summary>A deep polished dish.</summary>
    Deep,
    /// <summary>A deep dish in the face's finish.</summary>
    PaintedDeep,
}

/// <summary>What sits on the hub.</summary>
public enum CapStyle
{
    /// <summary>A flat painted cap with a chrome ring.</summary>
    Flat,
    /// <summary>A chrome dome.</summary>
    Dome,
    /// <summary>No cap: the lug nuts show round a dark centre bore.</summary>
    Lugs,
    /// <summary>A chrome knock-off spinner with ears.</summary>
    Spinner,
    /// <summary>A large chrome hubcap (steel wheels).</summary>
    Hubcap,
}

/// <summary>How the face is finished (the wheel colour "_CorRoda" shows on painted parts).</summary>
public enum WheelFinish
{
    /// <summary>Painted face and lip.</summary>
    Paint,
    /// <summary>Painted face, polished lip.</summary>
    PaintChromeLip,
    /// <summary>Machined silver front faces, painted windows.</summary>
    Machined,
    /// <summary>All chrome, with a painted centre.</summary>
    Chrome,
    /// <summary>Painted face with black inner walls and a black outer ring.</summary>
    TwoTone,
}

/// <summary>
/// One wheel design of the catalogue, as data: the family of its centre and the numbers that shape
/// it (spoke count and widths in metres at the hub and the rim, twist in degrees from hub to rim, dish
/// depth of the face behind the lip, concavity of the centre), its lip, cap, finish and details.
/// </summary>
public sealed record WheelDesign(
    int Id,
    string Name,
    WheelFamily Family,
    int Count,
    float HubWidth,
    float RimWidth,
    float Twist,
    float Dish,
    float Concave,
    LipStyle Lip,
    CapStyle Cap,
    WheelFinish Finish,
    int Lugs = 4,
    bool Rivets = false,
    bool Whitewall = false,
    float Extra = 0f);

/// <summary>The 83 wheel designs (ids 0..82: the order is the saved wheel id).</summary>
public static class WheelDesigns
{
    public static readonly IReadOnlyList<WheelDesign> All = Build();

    public static WheelDesign Get(int id) => All[id];

    static List<WheelDesign> Build()
    {
        var list = new List<WheelDesign>();
        void D(string name, WheelFamily f, int n, float hub, float rim, float twist, float dish, float concave,
            LipStyle lip, CapStyle cap, WheelFinish fin, int lugs = 4, bool rivets = false, bool whitewall = false, float extra = 0f) =>
            list.Add(new WheelDesign(list.Count, name, f, n, hub, rim, twist, dish, concave, lip, cap, fin, lugs, rivets, whitewall, extra));

        const WheelFamily S = WheelFamily.Spokes, SS = WheelFamily.SplitSpokes, Y = WheelFamily.YSpokes, ST = WheelFamily.Star,
            M = WheelFamily.Mesh, DI = WheelFamily.Dish, AC = WheelFamily.Steelie, RA = WheelFamily.Rally, SL = WheelFamily.Slots,
            TU = WheelFamily.Turbofan, BL = WheelFamily.Blades, WI = WheelFamily.Wire;
        const LipStyle F = LipStyle.Flush, P = LipStyle.Step, DP = LipStyle.Deep, PD = LipStyle.PaintedDeep;
        const CapStyle FL = CapStyle.Flat, DO = CapStyle.Dome, LU = CapStyle.Lugs, SP = CapStyle.Spinner, HC = CapStyle.Hubcap;
        const WheelFinish PA = WheelFinish.Paint, PC = WheelFinish.PaintChromeLip, MA = WheelFinish.Machined, CR = WheelFinish.Chrome, TT = WheelFinish.TwoTone;

        // 0..9: the classics
        D("Classica 5", S, 5, 0.036f, 0.030f, 0f, 0.018f, 0.010f, F, FL, PA);
        D("Estrela 5", ST, 5, 0.105f, 0.035f, 0f, 0.016f, 0.004f, F, FL, PC);
        D("Multi 10", S, 10, 0.016f, 0.013f, 0f, 0.022f, 0.012f, P, DO, PC, 5);
        D("Duplo 5", SS, 5, 0.026f, 0.022f, 0f, 0.024f, 0.016f, P, FL, MA, 5, extra: 0.014f);
        D("Y 5", Y, 5, 0.030f, 0.014f, 0f, 0.020f, 0.014f, F, FL, PA, 5, extra: 0.028f);
        D("Malha 8", M, 8, 0.012f, 0.010f, 34f, 0.040f, 0.004f, P, DO, PC, 5, rivets: true);
        D("Disco", DI, 10, 0.010f, 0.010f, 0f, 0.012f, -0.006f, F, FL, PA);
        D("Aco 4 Furos", AC, 4, 0.028f, 0.028f, 0f, 0.030f, 0.000f, F, HC, PA);
        D("Rally 4", RA, 4, 0.040f, 0.040f, 0f, 0.016f, 0.006f, F, LU, PA);
        D("Turbina 20", TU, 20, 0.008f, 0.011f, 38f, 0.014f, 0.004f, F, FL, MA);
        // 10..19
        D("Arame 36", WI, 36, 0.0035f, 0.0035f, 0f, 0.050f, 0f, DP, SP, CR, whitewall: true);
        D("Lamina 6", BL, 6, 0.040f, 0.062f, 42f, 0.018f, 0.010f, F, DO, PA, 5);
        D("Fendas 10", SL, 10, 0.018f, 0.010f, 0f, 0.020f, 0.002f, P, FL, PC, 5);
        D("Classica 6", S, 6, 0.034f, 0.026f, 0f, 0.028f, 0.018f, P, LU, PC, 6);
        D("Estrela 6 Funda", ST, 6, 0.090f, 0.028f, 0f, 0.065f, 0.004f, DP, DO, PA, 6);
        D("Duplo 6 Concavo", SS, 6, 0.024f, 0.020f, 0f, 0.030f, 0.034f, P, FL, TT, 5, extra: 0.012f);
        D("Y 6", Y, 6, 0.026f, 0.012f, 0f, 0.024f, 0.020f, P, LU, MA, 5, extra: 0.026f);
        D("Malha 10", M, 10, 0.010f, 0.009f, 30f, 0.052f, 0.002f, DP, DO, CR, 5, rivets: true);
        D("Aco 6 Furos", AC, 6, 0.020f, 0.020f, 0f, 0.028f, 0.000f, F, HC, PA, 5, whitewall: true);
        D("Rally 8", RA, 8, 0.026f, 0.026f, 0f, 0.018f, 0.008f, F, DO, PC, 4);
        // 20..29
        D("Turbina 28", TU, 28, 0.006f, 0.008f, 52f, 0.016f, 0.002f, F, DO, PA, 5);
        D("Arame 56", WI, 56, 0.0030f, 0.0030f, 0f, 0.060f, 0f, DP, SP, CR, extra: 1f);
        D("Lamina 4", BL, 4, 0.050f, 0.085f, 55f, 0.020f, 0.010f, F, FL, TT, 4);
        D("Fendas 6", SL, 6, 0.024f, 0.014f, 0f, 0.030f, 0.006f, P, DO, CR, 5);
        D("Classica 4", S, 4, 0.044f, 0.040f, 0f, 0.016f, 0.006f, F, LU, PA, 4);
        D("Estrela 7", ST, 7, 0.080f, 0.024f, 0f, 0.024f, 0.010f, P, FL, MA, 5);
        D("Raios Curvos 5", S, 5, 0.030f, 0.020f, 36f, 0.018f, 0.014f, F, DO, PA, 5);
        D("Raios Curvos 10", S, 10, 0.014f, 0.012f, 28f, 0.030f, 0.020f, P, FL, PC, 5);
        D("Disco Fundo", DI, 16, 0.008f, 0.008f, 0f, 0.070f, 0.000f, PD, FL, PA);
        D("Aco Militar", AC, 8, 0.016f, 0.016f, 0f, 0.022f, 0.000f, F, LU, TT, 6);
        // 30..39
        D("Rally 5", RA, 5, 0.034f, 0.034f, 0f, 0.034f, 0.010f, P, LU, MA, 5);
        D("Turbina 12", TU, 12, 0.014f, 0.018f, 30f, 0.022f, 0.006f, P, DO, TT, 4);
        D("Arame 40 Ouro", WI, 40, 0.0040f, 0.0040f, 0f, 0.040f, 0f, P, SP, CR, whitewall: true, extra: 2f);
        D("Lamina 5", BL, 5, 0.034f, 0.060f, 70f, 0.016f, 0.012f, F, DO, MA, 5);
        D("Fendas 14", SL, 14, 0.012f, 0.008f, 0f, 0.044f, 0.004f, DP, DO, PA, 5);
        D("Multi 12", S, 12, 0.013f, 0.011f, 0f, 0.060f, 0.004f, DP, DO, PC, 5, rivets: true);
        D("Multi 15", S, 15, 0.010f, 0.009f, 0f, 0.034f, 0.022f, P, FL, PA, 5);
        D("Duplo 10", SS, 10, 0.016f, 0.014f, 0f, 0.020f, 0.010f, F, LU, PA, 5, extra: 0.009f);
        D("Y 7", Y, 7, 0.022f, 0.011f, 0f, 0.018f, 0.028f, F, FL, TT, 5, extra: 0.022f);
        D("Malha 6", M, 6, 0.016f, 0.012f, 40f, 0.030f, 0.008f, P, LU, PA, 5);
        // 40..49
        D("Estrela 8", ST, 8, 0.070f, 0.020f, 0f, 0.040f, 0.004f, P, DO, PC, 5);
        D("Classica 3", S, 3, 0.052f, 0.044f, 0f, 0.014f, 0.010f, F, FL, TT, 3);
        D("Raios Torcidos 6", S, 6, 0.030f, 0.016f, 58f, 0.026f, 0.016f, P, DO, MA, 5);
        D("Raios Torcidos 12", S, 12, 0.012f, 0.009f, 65f, 0.022f, 0.010f, F, FL, PA, 5);
        D("Disco Aero", DI, 6, 0.016f, 0.016f, 0f, 0.008f, -0.010f, F, FL, MA, extra: 1f);
        D("Aco Cromado", AC, 5, 0.024f, 0.024f, 0f, 0.020f, 0.000f, F, HC, CR, 5, whitewall: true);
        D("Rally 6 Funda", RA, 6, 0.030f, 0.030f, 0f, 0.062f, 0.004f, PD, LU, PA, 5);
        D("Turbina 36", TU, 36, 0.005f, 0.006f, 24f, 0.040f, 0.002f, DP, DO, PC, 5);
        D("Arame 72", WI, 72, 0.0025f, 0.0025f, 0f, 0.055f, 0f, DP, SP, CR, whitewall: true, extra: 1f);
        D("Lamina 8", BL, 8, 0.028f, 0.044f, 35f, 0.026f, 0.008f, P, FL, PC, 5);
        // 50..59
        D("Fendas 5 Largas", SL, 5, 0.034f, 0.022f, 0f, 0.018f, 0.008f, F, LU, TT, 5);
        D("Split 5 Fundo", SS, 5, 0.022f, 0.018f, 0f, 0.070f, 0.006f, DP, FL, PC, 5, rivets: true, extra: 0.016f);
        D("Split 6 Fundo", S, 6, 0.028f, 0.022f, 0f, 0.075f, 0.008f, DP, DO, PA, 5, rivets: true);
        D("Split Malha", M, 8, 0.012f, 0.010f, 36f, 0.066f, 0.004f, DP, FL, MA, 5, rivets: true);
        D("Split Estrela", ST, 5, 0.090f, 0.030f, 0f, 0.080f, 0.004f, DP, LU, PA, 5, rivets: true);
        D("Y 5 Concavo", Y, 5, 0.032f, 0.016f, 0f, 0.022f, 0.040f, P, DO, PC, 5, extra: 0.030f);
        D("Classica 8", S, 8, 0.022f, 0.016f, 0f, 0.036f, 0.024f, P, LU, PA, 5);
        D("Raios Finos 20", S, 20, 0.008f, 0.007f, 0f, 0.028f, 0.014f, P, DO, PC, 5);
        D("Disco Perfurado", DI, 24, 0.006f, 0.006f, 0f, 0.020f, 0.004f, F, LU, PA, extra: 2f);
        D("Aco Esportivo", AC, 10, 0.014f, 0.014f, 0f, 0.026f, 0.000f, F, LU, PA, 4);
        // 60..69
        D("Rally 3", RA, 3, 0.050f, 0.050f, 0f, 0.016f, 0.012f, F, DO, TT, 3);
        D("Turbina 16 Reta", TU, 16, 0.010f, 0.012f, 8f, 0.018f, 0.004f, F, FL, PA, 4);
        D("Lamina 3", BL, 3, 0.060f, 0.110f, 80f, 0.014f, 0.006f, F, DO, PA, 4);
        D("Fendas 8", SL, 8, 0.020f, 0.012f, 0f, 0.054f, 0.006f, DP, LU, PC, 5);
        D("Duplo 7", SS, 7, 0.020f, 0.018f, 0f, 0.028f, 0.024f, P, DO, MA, 5, extra: 0.011f);
        D("Y 10", Y, 10, 0.016f, 0.008f, 0f, 0.030f, 0.010f, P, FL, PC, 5, extra: 0.018f);
        D("Malha 12", M, 12, 0.008f, 0.007f, 28f, 0.036f, 0.002f, P, DO, TT, 5);
        D("Estrela 10", ST, 10, 0.060f, 0.016f, 0f, 0.026f, 0.006f, F, FL, PA, 5);
        D("Classica 5 Funda", S, 5, 0.038f, 0.032f, 0f, 0.072f, 0.006f, DP, LU, PC, 5);
        D("Raios Curvos 7", S, 7, 0.024f, 0.016f, -44f, 0.024f, 0.030f, P, FL, TT, 5);
        // 70..79
        D("Arame 48 Lowrider", WI, 48, 0.0030f, 0.0030f, 0f, 0.070f, 0f, DP, SP, CR, whitewall: true, extra: 3f);
        D("Disco Liso Cromado", DI, 0, 0.010f, 0.010f, 0f, 0.018f, -0.012f, F, DO, CR);
        D("Aco Rodado", AC, 12, 0.010f, 0.010f, 0f, 0.024f, 0.000f, F, HC, TT, 5);
        D("Rally 10", RA, 10, 0.022f, 0.022f, 0f, 0.046f, 0.006f, DP, DO, PA, 5);
        D("Turbina 24 Funda", TU, 24, 0.007f, 0.009f, 44f, 0.064f, 0.002f, DP, FL, MA, 5);
        D("Lamina 10", BL, 10, 0.020f, 0.030f, 48f, 0.022f, 0.008f, P, LU, PA, 5);
        D("Fendas 20", SL, 20, 0.009f, 0.006f, 0f, 0.026f, 0.012f, P, FL, MA, 5);
        D("Duplo 5 Torcido", SS, 5, 0.022f, 0.018f, 40f, 0.026f, 0.018f, P, DO, PC, 5, extra: 0.012f);
        D("Y 8 Torcido", Y, 8, 0.018f, 0.009f, 30f, 0.026f, 0.016f, F, LU, PA, 5, extra: 0.022f);
        D("Malha 16", M, 16, 0.006f, 0.006f, 24f, 0.060f, 0.002f, DP, DO, CR, 5, rivets: true);
        // 80..82
        D("Estrela 4", ST, 4, 0.110f, 0.044f, 0f, 0.020f, 0.008f, P, LU, TT, 4);
        D("Classica 9", S, 9, 0.020f, 0.014f, 0f, 0.020f, 0.026f, F, DO, MA, 5);
        D("Raios Torcidos 5 Fundo", S, 5, 0.034f, 0.020f, 62f, 0.068f, 0.006f, DP, FL, PC, 5, rivets: true);
        return list;
    }
}
