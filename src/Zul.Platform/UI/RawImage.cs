namespace Zul.Platform.UI;

/// <summary>
/// A texture shown as it is in the object's rectangle: a picture, or what a camera draws into a
/// <see cref="RenderTexture"/> (live previews, mirrors on the HUD). No sprite borders or fills.
/// </summary>
public sealed class RawImage : Graphic
{
    Rect uvRect = new(0, 0, 1, 1);

    /// <summary>A <see cref="Texture2D"/> or a <see cref="RenderTexture"/>; none draws the plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, 0..1 from its top left (the whole by default).</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Width) && float.IsFinite(value.Height)) uvRect = value;
        }
    }

    /// <summary>The texture's pixel size (the rectangle's own without one).</summary>
    public override Vector2 GetPreferredSize(float availableWidth) =>
        Texture is { IsDisposed: false } t ? new Vector2(t.Width, t.Height) : RectTransform.Rect.Size;

    internal override void Draw(UiDrawContext ctx, in Rect rect, in Matrix3x2 m)
    {
        var color = FinalColor(ctx.Alpha);
        if (color.A <= 0.001f) return;
        var uv0 = new Vector2(uvRect.X, uvRect.Y);
        var uv1 = new Vector2(uvRect.XMax, uvRect.YMax);
        switch (Texture)
        {
            case null:
                ctx.RectQuad(null, rect, m, uv0, uv1, color);
                break;
            case { IsDisposed: true }:
                break;
            case Texture2D t2:
                ctx.RectQuad(t2, rect, m, uv0, uv1, color);
                break;
            case RenderTexture rt:
                uint id = ctx.Drawing ? Engine.Current.GetSystem<RenderSystem>().TextureIdOf(rt) : 0;
                if (id != 0 || !ctx.Drawing) ctx.TextureIdQuad(id, rect, m, uv0, uv1, color);
                break;
        }
    }
}
