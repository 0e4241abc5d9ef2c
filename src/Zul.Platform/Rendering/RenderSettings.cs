namespace Zul.Platform;

public enum FogMode { Linear, Exponential, ExponentialSquared }

public enum AmbientMode
{
    /// <summary>Ambient follows the sky material ("_Clima", "_Nublado"): bright by day, dark at night.</summary>
    Skybox,
    /// <summary>Sky and ground colours as set.</summary>
    Gradient,
}

/// <summary>
/// Lighting and sky of the scene whose settings apply (the scene being built while its builder runs,
/// else the active scene): sky material, sun, ambient, fog and exposure.
/// </summary>
public static class RenderSettings
{
    internal static RenderSettingsData Data => Engine.Current.Scenes.CreationTarget.GetData(static _ => new RenderSettingsData());

    /// <summary>The sky material (a "Zul/Sky" material; null draws the default sky).</summary>
    public static Material? Skybox { get => Data.Skybox; set => Data.Skybox = value; }

    /// <summary>The sun; null takes the brightest enabled directional light.</summary>
    public static Light? Sun { get => Data.Sun; set => Data.Sun = value; }

    public static AmbientMode AmbientMode { get => Data.AmbientMode; set => Data.AmbientMode = value; }
    public static Color AmbientSkyColor { get => Data.AmbientSkyColor; set => Data.AmbientSkyColor = value; }
    public static Color AmbientGroundColor { get => Data.AmbientGroundColor; set => Data.AmbientGroundColor = value; }
    public static float AmbientIntensity { get => Data.AmbientIntensity; set => Data.AmbientIntensity = value; }

    /// <summary>Sets a flat ambient (sky and ground alike) and the gradient mode.</summary>
    public static Color AmbientLight
    {
        get => Data.AmbientSkyColor;
        set { Data.AmbientSkyColor = value; Data.AmbientGroundColor = value; Data.AmbientMode = AmbientMode.Gradient; }
    }

    public static bool Fog { get => Data.Fog; set => Data.Fog = value; }
    public static Color FogColor { get => Data.FogColor; set => Data.FogColor = value; }
    public static FogMode FogMode { get => Data.FogMode; set => Data.FogMode = value; }
    public static float FogDensity { get => Data.FogDensity; set => Data.FogDensity = value; }
    public static float FogStartDistance { get => Data.FogStartDistance; set => Data.FogStartDistance = value; }
    public static float FogEndDistance { get => Data.FogEndDistance; set => Data.FogEndDistance = value; }

    /// <summary>Brightness of the whole picture before tone mapping.</summary>
    public static float Exposure { get => Data.Exposure; set => Data.Exposure = value; }
}

/// <summary>One scene's lighting and sky settings.</summary>
internal sealed class RenderSettingsData
{
    public Material? Skybox;
    public Light? Sun;
    public AmbientMode AmbientMode = AmbientMode.Skybox;
    public Color AmbientSkyColor = new(0.62f, 0.7f, 0.82f);
    public Color AmbientGroundColor = new(0.36f, 0.34f, 0.31f);
    public float AmbientIntensity = 1f;
    public bool Fog;
    public Color FogColor = new(0.68f, 0.76f, 0.84f);
    public FogMode FogMode = FogMode.ExponentialSquared;
    public float FogDensity = 0.004f;
    public float FogStartDistance = 50f;
    public float FogEndDistance = 600f;
    public float Exposure = 1f;
}
