namespace Zul.Platform.UI;

/// <summary>
/// The game's look: a bright, flat palette, rounded corners and touch-sized controls. Screens take
/// their colours, radii and sizes from here so every panel matches.
/// </summary>
public static class UiTheme
{
    static Color Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    // Palette.
    public static Color SkyTop { get; set; } = Hex(0x2E9BFF);
    public static Color SkyBottom { get; set; } = Hex(0x9FDcFF);
    public static Color Panel { get; set; } = Hex(0xFFFFFF);
    public static Color PanelAlt { get; set; } = Hex(0xF1F5FB);
    public static Color PanelDark { get; set; } = Hex(0x1C2740, 0.92f);
    public static Color Primary { get; set; } = Hex(0xFF7A1A);
    public static Color PrimaryDark { get; set; } = Hex(0xE0600A);
    public static Color Secondary { get; set; } = Hex(0x2F80ED);
    public static Color Success { get; set; } = Hex(0x22C06A);
    public static Color Warning { get; set; } = Hex(0xFFC531);
    public static Color Danger { get; set; } = Hex(0xF2545B);
    public static Color Purple { get; set; } = Hex(0x8B5CF6);
    public static Color TextDark { get; set; } = Hex(0x1E2A3A);
    public static Color TextMuted { get; set; } = Hex(0x6B7A90);
    public static Color TextLight { get; set; } = Hex(0xFFFFFF);
    public static Color Track { get; set; } = Hex(0xDCE4EE);
    public static Color Disabled { get; set; } = Hex(0xB8C2CF);
    public static Color Shadow { get; set; } = Hex(0x0B1E3A, 0.22f);
    public static Color Focus { get; set; } = Hex(0x1F293F);

    // Shapes.
    public const int RadiusSmall = 14;
    public const int RadiusMedium = 22;
    public const int RadiusLarge = 32;

    // Sizes (layout units of the 1920x1080 reference).
    public const float TouchTarget = 88f;
    public const float ButtonHeight = 96f;
    public const float SmallButtonHeight = 72f;
    public const float Spacing = 20f;
    public const float Padding = 28f;

    // Type.
    public const float TitleSize = 64f;
    public const float HeadingSize = 40f;
    public const float BodySize = 30f;
    public const float ButtonTextSize = 34f;
    public const float SmallSize = 24f;
    public const float CaptionSize = 20f;

    /// <summary>State tints for coloured buttons: a touch lighter on hover, darker pressed, faded disabled.</summary>
    public static ColorBlock ButtonColors => new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.08f, 1.08f, 1.08f),
        Pressed = new Color(0.82f, 0.82f, 0.82f),
        Selected = new Color(1.04f, 1.04f, 1.04f),
        Disabled = new Color(0.75f, 0.75f, 0.78f, 0.55f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };
}
