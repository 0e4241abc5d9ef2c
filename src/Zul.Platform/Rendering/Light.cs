namespace Zul.Platform;

public enum LightType { Directional, Point, Spot }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light: the sun (directional, along the object's forward), or a point / spot light with a range
/// (neon, LEDs, headlights, beacons). Each draw takes the sun and up to eight nearby point and spot lights.
/// </summary>
public sealed class Light : Behaviour
{
    internal RenderSystem? system;
    internal int registration;

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle { get; set; } = 45f;
    /// <summary>Only the directional sun casts shadows (when the quality level has them).</summary>
    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>Linear colour times intensity, as the shaders take it.</summary>
    internal Vector3 Radiance
    {
        get
        {
            var c = Color;
            return new Vector3(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B)) * MathF.Max(Intensity, 0f);
        }
    }

    /// <summary>Gamma 2, as the shaders decode colours.</summary>
    internal static float ToLinear(float c) => c <= 0f ? 0f : c * c;

    public override void OnEnable() => GameObject.Engine.GetSystem<RenderSystem>().Add(this);

    public override void OnDisable() => system?.Remove(this);
}
