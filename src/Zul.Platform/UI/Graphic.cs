using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zul.Platform.UI;

/// <summary>
/// Something the UI draws in its object's rectangle (an image, a text). It takes pointer hits when
/// <see cref="RaycastTarget"/> is set. Its colour is multiplied by the tint a widget cross-fades to
/// and by the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color color = Color.White;
    Color tintFrom = Color.White, tintTo = Color.White;
    float tintStart, tintDuration;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public override void Awake() => RectTransform.Of(GameObject);

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of unscaled time.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        tintFrom = CurrentTint;
        tintTo = target;
        tintStart = Engine.HasCurrent ? Time.UnscaledTime : 0f;
        tintDuration = MathF.Max(0f, duration);
    }

    /// <summary>The tint now (widgets' state colours).</summary>
    public Color CurrentTint
    {
        get
        {
            if (tintDuration <= 0f) return tintTo;
            float t = (Time.UnscaledTime - tintStart) / tintDuration;
            return t >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>The colour drawn: own colour × tint × group alpha.</summary>
    internal Color FinalColor(float groupAlpha)
    {
        var c = color * CurrentTint;
        c.A *= groupAlpha;
        return c;
    }

    /// <summary>Size this graphic would like (layout units); by default its current size.</summary>
    public virtual Vector2 GetPreferredSize(float availableWidth) => RectTransform.Rect.Size;

    /// <summary>Called before drawing each frame (texts lay out and rasterise their glyphs here).</summary>
    internal virtual void Prepare(UiDrawContext ctx, in Rect rect, in Matrix3x2 toScreen) { }

    internal abstract void Draw(UiDrawContext ctx, in Rect rect, in Matrix3x2 toScreen);

    /// <summary>Whether a local point hits this graphic (the rectangle by default).</summary>
    public virtual bool HitTest(Vector2 local, in Rect rect) => rect.Contains(local);
}

/// <summary>
/// Draws UI quads and triangles with the window's 2D batch (screen pixels, origin top left), with
/// nested scissor clipping. Headless, it only tracks state and draws nothing.
/// </summary>
internal sealed class UiDrawContext
{
    readonly Stack<(int X, int Y, int W, int H)> clips = new();

    public bool Drawing;
    public float CanvasScale = 1f;
    public float Alpha = 1f;
    public int QuadCount;
    /// <summary>Times the texture changed between quads (each change is another draw call).</summary>
    public int TextureSwitches;
    uint lastTexture = uint.MaxValue;

    bool open;
    Texture2D? lastTex;

    public void Begin(bool drawing)
    {
        Drawing = drawing;
        clips.Clear();
        QuadCount = 0;
        TextureSwitches = 0;
        lastTexture = uint.MaxValue;
        lastTex = null;
        open = false;
    }

    /// <summary>Opens (or keeps open) a run of quads with one texture; quads of one texture go out as one run.</summary>
    void Use(Texture2D tex)
    {
        if (open && ReferenceEquals(tex, lastTex)) return;
        uint id = GpuTextures.Get(tex) is { } g ? g.Id : Rlgl.GetTextureIdDefault();
        lastTex = tex;
        UseId(id);
    }

    void UseId(uint id)
    {
        if (open && id == lastTexture) return;
        if (open) Rlgl.End();
        if (id != lastTexture) TextureSwitches++;
        lastTexture = id;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        open = true;
    }

    /// <summary>Closes the current run (before anything else touches the batch, and at the end of the frame).</summary>
    public void Flush()
    {
        if (!open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        open = false;
        lastTex = null;
        lastTexture = uint.MaxValue;
    }

    static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>A textured quad; corners in screen pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public void Quad(Texture2D? tex, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, Color color)
    {
        if (color.A <= 0.001f) return;
        QuadCount++;
        if (!Drawing) return;
        if (tex is null)
        {
            // Plain colour: the atlas's white block, so it shares the texture with everything else.
            (tex, var w) = UiAtlas.Shared.White;
            uvTl = uvTr = uvBr = uvBl = w;
        }
        var c = ToRl(color);
        // Mirrored quads (a negative scale) would face away and be culled: keep them facing the screen.
        if (Cross(bl - tl, br - tl) > 0)
        {
            (tl, tr) = (tr, tl);
            (bl, br) = (br, bl);
            (uvTl, uvTr) = (uvTr, uvTl);
            (uvBl, uvBr) = (uvBr, uvBl);
        }
        Use(tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(tr.X, tr.Y);
    }

    /// <summary>A textured triangle (drawn as a quad with its last corner repeated).</summary>
    public void Triangle(Texture2D? tex, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        if (color.A <= 0.001f) return;
        QuadCount++;
        if (!Drawing) return;
        if (tex is null)
        {
            (tex, var w) = UiAtlas.Shared.White;
            uvA = uvB = uvC = w;
        }
        var col = ToRl(color);
        Use(tex);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Counter-clockwise on screen (y down) as the batch expects.
        if (Cross(b - a, c - a) > 0) (b, c, uvB, uvC) = (c, b, uvC, uvB);
        Rlgl.TexCoord2f(uvA.X, uvA.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X, uvB.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>A local rectangle mapped to the screen showing a GPU texture by its id (what a camera drew into).</summary>
    public void TextureIdQuad(uint id, in Rect r, in Matrix3x2 m, Vector2 uv0, Vector2 uv1, Color color)
    {
        if (color.A <= 0.001f) return;
        QuadCount++;
        if (!Drawing) return;
        var tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var tr = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var br = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var bl = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        Vector2 uvTl = uv0, uvTr = new(uv1.X, uv0.Y), uvBr = uv1, uvBl = new(uv0.X, uv1.Y);
        if (Cross(bl - tl, br - tl) > 0)
        {
            (tl, tr) = (tr, tl);
            (bl, br) = (br, bl);
            (uvTl, uvTr) = (uvTr, uvTl);
            (uvBl, uvBr) = (uvBr, uvBl);
        }
        var c = ToRl(color);
        lastTex = null;
        UseId(id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(tr.X, tr.Y);
    }

    /// <summary>A local rectangle mapped to the screen, with a texture region (u0,v0 top-left; u1,v1 bottom-right).</summary>
    public void RectQuad(Texture2D? tex, in Rect r, in Matrix3x2 m, Vector2 uv0, Vector2 uv1, Color color)
    {
        var tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var tr = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var br = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var bl = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        Quad(tex, tl, tr, br, bl, uv0, new Vector2(uv1.X, uv0.Y), uv1, new Vector2(uv0.X, uv1.Y), color);
    }

    public void SolidRect(in Rect r, in Matrix3x2 m, Color color) => RectQuad(null, r, m, Vector2.Zero, Vector2.One, color);

    /// <summary>Screen-pixel rectangle, axis aligned.</summary>
    public void ScreenRect(Texture2D? tex, float x, float y, float w, float h, Vector2 uv0, Vector2 uv1, Color color) =>
        Quad(tex, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h),
            uv0, new Vector2(uv1.X, uv0.Y), uv1, new Vector2(uv0.X, uv1.Y), color);

    /// <summary>Clips what follows to a screen rectangle intersected with the current clip.</summary>
    public void PushClip(System.Drawing.RectangleF screen)
    {
        int x0 = (int)MathF.Floor(screen.X), y0 = (int)MathF.Floor(screen.Y);
        int x1 = (int)MathF.Ceiling(screen.Right), y1 = (int)MathF.Ceiling(screen.Bottom);
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            x0 = Math.Max(x0, p.X); y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.W); y1 = Math.Min(y1, p.Y + p.H);
        }
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Push(clip);
        if (Drawing) Flush();
        if (Drawing) Raylib.BeginScissorMode(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (!Drawing) return;
        Flush();
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            Raylib.BeginScissorMode(p.X, p.Y, p.W, p.H);
        }
        else Raylib.EndScissorMode();
    }

    public int ClipDepth => clips.Count;

    /// <summary>The current clip, or null when nothing clips.</summary>
    public (int X, int Y, int W, int H)? CurrentClip => clips.Count > 0 ? clips.Peek() : null;
}
