namespace Zul.Platform;

/// <summary>
/// A glow sprite drawn over a light (beacons, headlights, the sun's glint). Its size and strength follow
/// <see cref="Brightness"/>; it is hidden by what stands in front of it and fades in and out.
/// </summary>
public sealed class LensFlare : Behaviour
{
    internal RenderSystem? system;
    internal int registration;
    internal float fade;

    /// <summary>The sprite (its alpha is the shape); null draws the built-in glow with a streak.</summary>
    public Texture2D? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Strength and size; 0 hides it.</summary>
    public float Brightness { get; set; } = 1f;
    /// <summary>Height of the sprite as a fraction of the screen height at brightness 1.</summary>
    public float Size { get; set; } = 0.18f;
    /// <summary>How fast it fades in or out, per second.</summary>
    public float FadeSpeed { get; set; } = 6f;
    /// <summary>Distance towards the camera the sprite is pulled (so the lamp's own housing does not hide it).</summary>
    public float PullTowardCamera { get; set; } = 0.25f;

    /// <summary>Current visibility 0..1 (fades).</summary>
    public float Visibility => fade;

    public override void OnEnable() => GameObject.Engine.GetSystem<RenderSystem>().Add(this);

    public override void OnDisable()
    {
        fade = 0f;
        system?.Remove(this);
    }
}
