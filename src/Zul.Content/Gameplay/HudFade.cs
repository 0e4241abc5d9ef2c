using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

/// <summary>
/// The fade cover shown when the map starts: opaque while the loading cover is up, then it clears
/// over <see cref="Duration"/> seconds. The gameplay hub switches it off after 5 seconds.
/// </summary>
public sealed class HudFade : Behaviour
{
    float alpha = 1f;

    public Image? Cover { get; set; }

    /// <summary>The loading cover: the fade waits while it is up.</summary>
    public GameObject? Loading { get; set; }

    public float Duration { get; set; } = 1.2f;

    public override void OnEnable()
    {
        alpha = 1f;
        Apply();
    }

    public override void Update()
    {
        if (Loading is { } l && l.IsAlive() && l.ActiveInHierarchy) return;
        if (alpha <= 0f) return;
        alpha = Duration > 0f ? MathF.Max(0f, alpha - Time.UnscaledDeltaTime / Duration) : 0f;
        Apply();
    }

    void Apply()
    {
        if (Cover is { } c && c.IsAlive()) c.Color = c.Color.WithAlpha(alpha);
    }
}
