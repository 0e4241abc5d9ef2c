namespace Zul.Platform.UI;

/// <summary>
/// The root of a UI tree drawn over the screen. Its layout space is the reference resolution
/// (1920x1080 by default) scaled to the window: the scale blends the width and height ratios by
/// <see cref="MatchWidthOrHeight"/> (0 width, 1 height) in log space, so the layout keeps its
/// proportions on any screen. Canvases draw in <see cref="SortOrder"/> (higher on top).
/// </summary>
public sealed class Canvas : Behaviour
{
    Vector2 referenceResolution = new(1920, 1080);
    float match = 0.5f;

    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { if (value.X >= 1 && value.Y >= 1 && float.IsFinite(value.X) && float.IsFinite(value.Y)) referenceResolution = value; }
    }

    public float MatchWidthOrHeight
    {
        get => match;
        set => match = float.IsFinite(value) ? MathUtil.Clamp01(value) : 0.5f;
    }

    /// <summary>A canvas with no canvas above it (nested canvases draw as part of their root).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per layout unit.</summary>
    public float ScaleFactor => ScaleFor(Screen.Width, Screen.Height);

    public float ScaleFor(int screenW, int screenH)
    {
        float lw = MathF.Log2(Math.Max(1, screenW) / referenceResolution.X);
        float lh = MathF.Log2(Math.Max(1, screenH) / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <summary>The canvas size in layout units (the screen divided by the scale).</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>Canvas space (origin lower left, y up, layout units) to screen pixels (origin top left).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            float s = ScaleFactor;
            return new Matrix3x2(s, 0, 0, -s, 0, Screen.Height);
        }
    }

    public override void Awake() => RectTransform.Of(GameObject);

    public override void OnEnable() => Engine.Current.GetSystem<UiSystem>().AddCanvas(this);

    public override void OnDisable() => Engine.Current.TryGetSystem<UiSystem>()?.RemoveCanvas(this);

    public override void OnDestroy() => Engine.Current.TryGetSystem<UiSystem>()?.RemoveCanvas(this);
}

/// <summary>Fades a subtree and switches its interaction and pointer hits off.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? MathUtil.Clamp01(value) : 1f;
    }

    /// <summary>When false, the widgets below take no input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointer hits pass through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one do not count.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above <paramref name="go"/> allow interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { } g)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips the children of its object to its rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask2D : Component
{
    /// <summary>Inset of the clip rectangle (left, bottom, right, top) in layout units.</summary>
    public Vector4 Padding { get; set; }
}
