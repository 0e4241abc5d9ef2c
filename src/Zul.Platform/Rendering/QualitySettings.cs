namespace Zul.Platform;

/// <summary>What one graphics quality level turns on.</summary>
public sealed record QualityLevel(
    string Name,
    bool Shadows,
    int ShadowResolution,
    float ShadowDistance,
    int AntiAliasing,
    float DrawDistance,
    float LodBias,
    int PixelLightCount,
    float ParticleDensity);

/// <summary>
/// Graphics quality levels 0 (low) to 3 (ultra): sun shadows, anti-aliasing, how far things are drawn,
/// point lights per draw, rain density; plus the render scale (the 3D picture drawn smaller and stretched).
/// </summary>
public static class QualitySettings
{
    static readonly QualityLevel[] levels =
    [
        new("Low", false, 0, 0f, 0, 350f, 0.5f, 2, 0.4f),
        new("Medium", false, 0, 0f, 0, 600f, 0.75f, 4, 0.7f),
        new("High", true, 1024, 45f, 0, 1000f, 1f, 8, 1f),
        new("Ultra", true, 2048, 70f, 4, 1600f, 1.5f, 8, 1f),
    ];

    static int level = 3;
    static float renderScale = 1f;

    public static IReadOnlyList<QualityLevel> Levels => levels;

    public static string[] Names => levels.Select(l => l.Name).ToArray();

    public static int Level => level;

    public static QualityLevel Current => levels[level];

    public static int GetQualityLevel() => level;

    /// <summary>Raised after the level or the render scale changes.</summary>
    public static event Action? Changed;

    /// <summary>Selects a level 0..3; other values are refused (logged) and the level stays.</summary>
    public static void SetQualityLevel(int value, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        if ((uint)value >= (uint)levels.Length)
        {
            Log.Warning($"quality level {value} refused (0..{levels.Length - 1})");
            return;
        }
        if (value == level) return;
        level = value;
        Changed?.Invoke();
    }

    /// <summary>The 3D picture is drawn at this fraction of the screen size (0.25..2) and stretched to fit.</summary>
    public static float RenderScale
    {
        get => renderScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 2f) : 1f;
            if (v == renderScale) return;
            renderScale = v;
            Changed?.Invoke();
        }
    }

    /// <summary>Back to the defaults (ultra, scale 1); tests start from here.</summary>
    public static void Reset()
    {
        level = 3;
        renderScale = 1f;
    }
}
