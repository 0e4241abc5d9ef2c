
/*
 * Runs the canvases in two steps per frame. PreUpdate lays them out, refreshes the widgets' look
 * and processes events; Render lays them out again and walks each tree twice, first to prepare
 * graphics and then to emit quads. Layout, drawing and hit tests all take their canvases from
 * Sorted, a cached list rebuilt when an order changes or a canvas comes or goes. VisitNode and
 * HitNode repeat the same transform steps in opposite order, front to back for hits, so a change
 * to one usually needs the same change in the other.
 */
namespace Zul.Platform.UI;

/// <summary>
/// The UI of the engine: lays out every canvas, dispatches pointer and key events before Update,
/// and draws the canvases over the 3D frame (after the renderer) in sort order. Headless, layout and
/// events work the same and nothing is drawn.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    /// <summary>
    /// In the order they were added, which decides between equal sort orders.
    /// </summary>
    readonly List<Canvas> canvases = new();
    readonly UiDrawContext ctx = new();
    Canvas[] sorted = [];
    bool sortDirty = true;

    public UiSystem() => Events = new EventSystem(this);

    public override int Order => 1000;

    public EventSystem Events { get; }

    /// <summary>Runs the draw traversal without a window too (for measuring its cost); nothing reaches a screen.</summary>
    public bool TraverseHeadless { get; set; }

    /// <summary>Quads emitted by the last drawn frame.</summary>
    public int LastQuadCount { get; private set; }

    /// <summary>Texture changes in the last drawn frame (each one is a separate draw call).</summary>
    public int LastTextureSwitches { get; private set; }

    /// <summary>Colour and thickness of the keyboard-focus outline.</summary>
    public Color FocusColor { get; set; } = new(0.12f, 0.16f, 0.25f);
    public float FocusThickness { get; set; } = 5f;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// Adding a canvas twice keeps its first position but still forces a new sort.
    /// </summary>
    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        sortDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (canvases.Remove(c)) sortDirty = true;
    }

    /// <summary>
    /// The sort order each entry of sorted had when it was sorted, index for index; Sorted compares
    /// against it to notice changes.
    /// </summary>
    int[] sortedOrders = [];

    /// <summary>Root canvases bottom to top (sort order, then the order they were enabled).</summary>
    Canvas[] Sorted()
    {
        if (!sortDirty)
        {
            // A sort order changed or a canvas went away since the last sort.
            for (int i = 0; i < sorted.Length && !sortDirty; i++)
                sortDirty = sorted[i].IsDestroyed || sorted[i].SortOrder != sortedOrders[i];
        }
        if (sortDirty)
        {
            // Destroyed canvases leave the list only here, just before sorting; other code merely
            // marks the order as dirty.
            canvases.RemoveAll(c => c.IsDestroyed);
            // Canvases with orders 0, 5, 0 come out as first, third, second. A new array is made
            // each time, so a loop over an earlier result isn't disturbed by a new sort.
            sorted = canvases.Select((c, i) => (c, i)).OrderBy(x => x.c.SortOrder).ThenBy(x => x.i).Select(x => x.c).ToArray();
            sortedOrders = sorted.Select(c => c.SortOrder).ToArray();
            sortDirty = false;
        }
        return sorted;
    }

    internal void MarkSortDirty() => sortDirty = true;

    /// <summary>
    /// The sorted list may hold inactive or nested canvases, so each loop over it filters with
    /// this. Nested ones are reached through their root's tree.
    /// </summary>
    static bool IsDrawnRoot(Canvas c) => c.IsActiveAndEnabled && c.IsRootCanvas;

    public override void PreUpdate()
    {
        // Layout comes before events so that pointer hits are tested against current rectangles.
        LayoutAll();
        var all = Selectable.AllSelectables;
        // Going backwards and checking the index again tolerates entries leaving the list while
        // the looks are refreshed.
        for (int i = all.Count - 1; i >= 0; i--)
            if (i < all.Count) all[i].RefreshLook(false);
        Events.Process();
    }

    /// <summary>Main-thread time the last Render took (layout, glyphs, building the batch), in milliseconds.</summary>
    public double LastRenderMilliseconds { get; private set; }

    public override void Render()
    {
        bool drawing = !Engine.Headless && GpuTextures.Available;
        // Returning here leaves the quad count, switch count and time of the last traversal in
        // place.
        if (!drawing && !TraverseHeadless) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        RenderCanvases(drawing);
        LastRenderMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    void RenderCanvases(bool drawing)
    {
        // Laid out again because Update may have moved or changed things since PreUpdate.
        LayoutAll();
        var list = Sorted();
        // First pass: texts lay out and put their glyphs in the atlas; then the atlas is uploaded once.
        ctx.Begin(drawing);
        foreach (var c in list)
            if (IsDrawnRoot(c)) Visit(c, prepare: true);
        if (drawing) GlyphAtlas.Shared.ApplyPending();
        ctx.Begin(drawing);
        foreach (var c in list)
            if (IsDrawnRoot(c)) Visit(c, prepare: false);
        // Drawn last and outside the tree walk, so the outline lies above every canvas and no mask
        // clips it.
        DrawFocus();
        ctx.Flush();
        LastQuadCount = ctx.QuadCount;
        LastTextureSwitches = ctx.TextureSwitches;
    }

    public override void SceneUnloaded(Scene scene) => Events.Clear();

    public override void FrameEnd()
    {
        // Only marks the order; Sorted does the removal, so the list isn't changed while it is
        // enumerated.
        foreach (var c in canvases)
            if (c.IsDestroyed) { sortDirty = true; break; }
    }

    // Layout.

    void LayoutAll()
    {
        foreach (var c in Sorted())
            if (IsDrawnRoot(c)) LayoutNode(c.GameObject);
    }

    /// <summary>
    /// Works from parent to child, since a group may resize or move children that then lay out
    /// their own contents. An inactive object ends its whole branch.
    /// </summary>
    static void LayoutNode(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        // Fitters get their own pass so that groups arrange within the fitted size, whatever order
        // the components are in.
        foreach (var comp in go.Components)
        {
            if (comp is ContentSizeFitter f) f.Apply();
        }
        foreach (var comp in go.Components)
        {
            if (comp is LayoutGroup g) g.Arrange();
        }
        foreach (var child in go.Transform.Children) LayoutNode(child.GameObject);
    }

    // Drawing.

    void Visit(Canvas canvas, bool prepare)
    {
        var root = canvas.GameObject;
        var rt = RectTransform.Of(root);
        // A root canvas has no parent rectangle, so it is computed against an empty one. VisitNode
        // receives the finished rectangle and matrix and doesn't compute them again for the root.
        rt.Compute(default, out var rect, out var lp);
        var m = rt.LocalMatrix(lp);
        ctx.CanvasScale = canvas.ScaleFactor;
        ctx.Alpha = 1f;
        var toScreen = canvas.CanvasToScreen;
        VisitNode(root, rect, m, toScreen, 1f, prepare, isRoot: true);
    }

    void VisitNode(GameObject go, in Rect parentRect, in Matrix3x2 parentM, in Matrix3x2 toScreen, float alpha, bool prepare, bool isRoot = false)
    {
        if (!go.ActiveInHierarchy) return;
        Rect rect;
        Matrix3x2 m;
        var rt = go.GetComponent<RectTransform>();
        // An object without a RectTransform takes over its parent's space and passes it on to its
        // children.
        if (isRoot || rt is null)
        {
            rect = isRoot ? parentRect : parentRect;
            m = parentM;
        }
        else
        {
            rt.Compute(parentRect, out rect, out var lp);
            // Row vectors: the local step is applied first, then the parent's, and toScreen last.
            m = rt.LocalMatrix(lp) * parentM;
            // A pressed widget squashes about its centre (drawing only; hits keep the full size).
            float squash = Selectable.VisualScaleOf(go);
            if (squash != 1f)
            {
                var c0 = rect.Center;
                // Moves the centre to the origin, scales and moves back. With squash 0.9 and
                // centre (50, 20), the point (60, 20) goes to (59, 20). Children inherit this
                // matrix and shrink along.
                m = Matrix3x2.CreateTranslation(-c0) * Matrix3x2.CreateScale(squash) * Matrix3x2.CreateTranslation(c0) * m;
            }
        }
        Graphic? graphic = null;
        RectMask2D? mask = null;
        foreach (var c in go.Components)
        {
            switch (c)
            {
                // Group alphas multiply down the tree, so 0.5 within 0.5 gives 0.25, unless a
                // group ignores its parents. The parameter is a copy, so siblings are unaffected.
                case CanvasGroup g: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled: graphic = gr; break;
                case RectMask2D rm: mask = rm; break;
            }
        }
        // Ends the branch in both passes, so nothing below is prepared or drawn.
        if (alpha <= 0.001f) return;
        var screenM = m * toScreen;
        if (graphic is not null)
        {
            // Set for each graphic because the previous one leaves its own alpha in the context.
            ctx.Alpha = alpha;
            if (prepare) graphic.Prepare(ctx, rect, screenM);
            else graphic.Draw(ctx, rect, screenM);
        }
        // Pushed after the object's own graphic, so the mask clips only the children. The clip is
        // an upright screen rectangle, so a rotated mask clips to its bounds. Every push needs the
        // pop below; don't return in between.
        if (mask is not null && !prepare) ctx.PushClip(ScreenBounds(Inset(rect, mask.Padding), screenM));
        var kids = go.Transform.Children;
        // Later siblings are drawn over earlier ones. They get m, not screenM, because toScreen is
        // applied again in each node.
        for (int i = 0; i < kids.Count; i++) VisitNode(kids[i].GameObject, rect, m, toScreen, alpha, prepare);
        if (mask is not null && !prepare) ctx.PopClip();
    }

    /// <summary>
    /// X and Y come off the minimum edges, Z and W off the maximum ones: 100 by 50 at the origin
    /// with (10, 5, 20, 5) becomes 70 by 40 at (10, 5).
    /// </summary>
    static Rect Inset(in Rect r, Vector4 pad) => new(r.X + pad.X, r.Y + pad.Y, r.Width - pad.X - pad.Z, r.Height - pad.Y - pad.W);

    /// <summary>
    /// All four corners are transformed because under rotation any of them can be the outermost.
    /// </summary>
    internal static System.Drawing.RectangleF ScreenBounds(in Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new System.Drawing.RectangleF(x0, y0, x1 - x0, y1 - y0);
    }

    void DrawFocus()
    {
        if (!Events.NavigationActive || Events.CurrentSelectedGameObject is not { } go) return;
        if (go.GetComponent<Selectable>() is not { } s || !s.IsActiveAndEnabled) return;
        var rt = go.Rt();
        var canvas = rt.RootCanvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        const float pad = 7f;
        var r = rt.Rect;
        var outer = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var ring = UiSprites.FocusRing;
        // The tree walk leaves the alpha of its last graphic, which would otherwise fade the
        // outline.
        ctx.Alpha = 1f;
        // A dark ring with a white one inside reads on light and dark widgets alike.
        DrawSlicedRing(ring, outer, rt.LocalToScreen, ring.Border.X, FocusColor);
        // The outer ring starts 7 units outside the widget and this one 3, so the two lie inside
        // each other.
        var inner = new Rect(outer.X + 4, outer.Y + 4, outer.Width - 8, outer.Height - 8);
        DrawSlicedRing(ring, inner, rt.LocalToScreen, ring.Border.X, Color.White);
    }

    void DrawSlicedRing(Sprite s, in Rect r, in Matrix3x2 m, float border, Color color)
    {
        var b = s.Border;
        float tw = s.Texture.Width, th = s.Texture.Height;
        // Limits the border to half the size so that corners never overlap: a border of 23 on a
        // width of 30 becomes 15.
        float l = MathF.Min(border, r.Width / 2), t = MathF.Min(border, r.Height / 2);
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - l, r.XMax];
        // Runs from top to bottom to match the texture's rows, while y grows upwards in the
        // layout.
        Span<float> ys = [r.YMax, r.YMax - t, r.YMin + t, r.YMin];
        var sr = s.Rect;
        // Measured from the sprite's own rectangle, since it may be one piece of the shared atlas.
        Span<float> us = [sr.X / tw, (sr.X + b.X) / tw, (sr.Right - b.Z) / tw, sr.Right / tw];
        Span<float> vs = [sr.Y / th, (sr.Y + b.Y) / th, (sr.Bottom - b.W) / th, sr.Bottom / th];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // The middle of an outline is empty, so eight quads are enough.
                if (row == 1 && col == 1) continue;
                ctx.RectQuad(s.Texture, new Rect(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]), m,
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color);
            }
    }

    // Pointer hits.

    /// <summary>The topmost graphic under a screen point that takes pointer hits, or null.</summary>
    public RaycastResult? Raycast(Vector2 screen)
    {
        var list = Sorted();
        // From the topmost canvas down, the reverse of drawing, so the first hit is the one the
        // user sees.
        for (int i = list.Length - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!IsDrawnRoot(c)) continue;
            var rt = RectTransform.Of(c.GameObject);
            rt.Compute(default, out var rect, out var lp);
            var m = rt.LocalMatrix(lp);
            int depth = 0;
            var hit = HitNode(c.GameObject, rect, m, c.CanvasToScreen, screen, ref depth, isRoot: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Follows VisitNode's transforms but leaves out the squash, so a pressed widget doesn't slip
    /// away from under the pointer.
    /// </summary>
    static RaycastResult? HitNode(GameObject go, in Rect parentRect, in Matrix3x2 parentM, in Matrix3x2 toScreen, Vector2 screen, ref int depth, bool isRoot = false)
    {
        if (!go.ActiveInHierarchy) return null;
        Rect rect;
        Matrix3x2 m;
        var rt = go.GetComponent<RectTransform>();
        if (isRoot || rt is null) { rect = parentRect; m = parentM; }
        else
        {
            rt.Compute(parentRect, out rect, out var lp);
            m = rt.LocalMatrix(lp) * parentM;
        }
        Graphic? graphic = null;
        RectMask2D? mask = null;
        foreach (var c in go.Components)
        {
            switch (c)
            {
                // Takes the whole branch out of hit testing, not just this object.
                case CanvasGroup { BlocksRaycasts: false }: return null;
                case CanvasGroup g when g.Alpha <= 0.001f && !g.IgnoreParentGroups: return null;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled: graphic = gr; break;
                case RectMask2D rm: mask = rm; break;
            }
        }
        var screenM = m * toScreen;
        // Fails when the matrix is flat, such as at scale 0. The object then can't be hit, but its
        // children are still tried.
        bool inverted = Matrix3x2.Invert(screenM, out var inv);
        var local = inverted ? Vector2.Transform(screen, inv) : default;
        if (mask is not null && inverted && !Inset(rect, mask.Padding).Contains(local)) return null; // clipped away, children too
        // Counts the objects reached so far in this canvas, not the nesting level; the ref
        // parameter carries it across branches.
        depth++;
        var kids = go.Transform.Children;
        // Children are tried before their parent and the last one first, because they are drawn on
        // top of it.
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(kids[i].GameObject, rect, m, toScreen, screen, ref depth);
            if (hit is not null) return hit;
        }
        // A graphic that isn't a raycast target lets the search go on to what lies behind it.
        if (graphic is { RaycastTarget: true } && inverted && graphic.HitTest(local, rect))
            return new RaycastResult(go, graphic, screen, depth);
        return null;
    }

    /// <summary>Whether a widget's centre is on the screen and not clipped away by a mask above it.</summary>
    internal bool IsOnScreen(Selectable s)
    {
        // Only the centre counts: a button that is half visible but has its centre outside is off
        // the screen, while a centre exactly on the border is on it.
        var r = s.Rt().ScreenRect;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        if (c.X < 0 || c.Y < 0 || c.X > Screen.Width || c.Y > Screen.Height) return false;
        // Starts at the parent, so a mask on the widget itself isn't considered.
        for (var t = s.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask2D>() is not null && !t.GameObject.Rt().ContainsScreenPoint(c)) return false;
        return true;
    }
}
