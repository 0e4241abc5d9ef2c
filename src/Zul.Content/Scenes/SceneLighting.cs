namespace Zul.Content.Scenes;

/// <summary>The sun every outdoor scene starts from: a directional light with soft shadows, made the scene's sun.</summary>
public static class SceneLighting
{
    /// <summary>A new object <paramref name="name"/> carrying the sun.</summary>
    public static Light Sun(string name, float pitch, float yaw, float intensity, Color? color = null) =>
        Sun(new GameObject(name), pitch, yaw, intensity, color);

    /// <summary>Puts the sun on <paramref name="go"/>, turned to <paramref name="pitch"/> / <paramref name="yaw"/> degrees.</summary>
    public static Light Sun(GameObject go, float pitch, float yaw, float intensity, Color? color = null)
    {
        go.Transform.Rotation = MathUtil.FromEuler(pitch, yaw, 0f);
        var sun = go.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = intensity;
        if (color is { } c) sun.Color = c;
        sun.Shadows = LightShadows.Soft;
        RenderSettings.Sun = sun;
        return sun;
    }
}
