/*
 * Measures child rectangles and places them in rows, columns or grids; axis 0 is width and axis 1
 * height throughout. Groups take their children from LayoutUtility, which reads sizes from a
 * LayoutElement, a nested group, a text or the current rectangle, and they write results back
 * through SetChild. Measuring recurses into nested groups, but Arrange places only direct children
 * and reads its own rectangle, so an outer group has to be arranged before the groups inside it.
 * For the same reason a ContentSizeFitter on a group's object must be applied before that group's
 * Arrange.
 */
namespace Zul.Platform.UI;

/// <summary>Insets in layout units.</summary>
public struct RectOffset
{
    public float Left, Right, Top, Bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public static RectOffset All(float v) => new(v, v, v, v);

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Overrides what layout groups read from an object: minimum, preferred and flexible sizes (negative: not set).</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>Sizes used by layout groups.</summary>
public static class LayoutUtility
{
    static LayoutElement? Element(RectTransform rt) => rt.GetComponent<LayoutElement>();

    /// <summary>
    /// Reads the LayoutElement alone; a missing element or a negative value counts as 0.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var e = Element(rt);
        float v = e is null ? -1 : axis == 0 ? e.MinWidth : e.MinHeight;
        return v >= 0 ? v : 0f;
    }

    /// <summary>
    /// The result is a weight, not a length: 0, also used when nothing is set, means the child
    /// claims no spare room by itself.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var e = Element(rt);
        float v = e is null ? -1 : axis == 0 ? e.FlexibleWidth : e.FlexibleHeight;
        return v >= 0 ? v : 0f;
    }

    /// <summary>Preferred size along an axis; <paramref name="width"/> is the width a text would wrap at (0: its own).</summary>
    public static float GetPreferredSize(RectTransform rt, int axis, float width = 0)
    {
        // The first source that applies wins: a LayoutElement value (0 counts as set), a layout
        // group, an active text, then the current rectangle. The minimum is a floor under each of
        // them, and the shrinking in LinearLayoutGroup.Arrange relies on that.
        var e = Element(rt);
        float set = e is null ? -1 : axis == 0 ? e.PreferredWidth : e.PreferredHeight;
        float min = GetMinSize(rt, axis);
        if (set >= 0) return MathF.Max(set, min);
        if (rt.GetComponent<LayoutGroup>() is { } g) return MathF.Max(g.GetPreferredSize(axis, width), min);
        if (rt.GetComponent<Text>() is { } t && t.IsActiveAndEnabled)
        {
            // Width is asked with 0, so the text reports its own width. Height depends on
            // wrapping, so it uses the given width, or the current one if none was given.
            var s = t.GetPreferredSize(axis == 0 ? 0 : width > 0 ? width : rt.Rect.Width);
            return MathF.Max(axis == 0 ? s.X : s.Y, min);
        }
        var r = rt.Rect;
        return MathF.Max(axis == 0 ? r.Width : r.Height, min);
    }

    /// <summary>
    /// Checks the child's own active flag, so a group can be measured even while a parent is
    /// inactive. The list is new on each call, which lets Arrange reverse it without touching the
    /// hierarchy.
    /// </summary>
    internal static List<RectTransform> LayoutChildren(Transform parent)
    {
        var list = new List<RectTransform>(parent.ChildCount);
        foreach (var c in parent.Children)
        {
            if (!c.GameObject.ActiveSelf) continue;
            var rt = c.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (rt.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Places a child by its top-left corner inside its parent's rectangle (y measured down from the top).</summary>
    internal static void SetChild(RectTransform child, float x, float yDown, float w, float h)
    {
        // With both anchors on the parent's top-left corner, SizeDelta is the child's real size
        // and the position is an offset from that corner.
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var p = child.Pivot;
        child.SizeDelta = new Vector2(w, h);
        // The position refers to the pivot, and y points up. A 100x40 child with a centred pivot
        // at x 10, yDown 20 gets (10 + 50, -(20 + 20)) = (60, -40).
        child.AnchoredPosition = new Vector2(x + w * p.X, -(yDown + h * (1 - p.Y)));
    }
}

/// <summary>Arranges the active children of its object (and can say how big they want it to be).</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public abstract float GetPreferredSize(int axis, float width);

    /// <summary>Places the children in the current rectangle.</summary>
    public abstract void Arrange();

    /// <summary>
    /// Gives 0, 0.5 or 1 for left, middle, right or top, middle, bottom. It relies on TextAnchor
    /// being numbered in rows of three: value 5 is column 2 (share 1) and row 1 (share 0.5).
    /// </summary>
    protected static float AlignShare(TextAnchor a, int axis) => axis == 0 ? ((int)a % 3) / 2f : ((int)a / 3) / 2f;
}

/// <summary>Children in a row (horizontal) or a column.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Main axis along which children follow each other: 0 for a row, 1 for a column.
    /// </summary>
    protected abstract int Axis { get; }

    public float Spacing { get; set; }
    /// <summary>Set the children's width/height (else they keep their own).</summary>
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    /// <summary>Share spare room among the children along/across the axis.</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    /// <summary>
    /// Places the children last to first; their order in the hierarchy stays as it is.
    /// </summary>
    public bool ReverseArrangement { get; set; }

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// Along the main axis the children add up; across it the largest one decides. Three 50-wide
    /// children in a row with spacing 10 and padding 5 on both sides want 10 + 150 + 20 = 180.
    /// </summary>
    public override float GetPreferredSize(int axis, float width)
    {
        var kids = LayoutUtility.LayoutChildren(Transform);
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // The width passed in is the group's outer width, so the padding comes off before children
        // wrap in it.
        float innerW = width > 0 ? width - Padding.Horizontal : this.Rt().Rect.Width - Padding.Horizontal;
        if (axis == Axis)
        {
            float sum = 0;
            foreach (var k in kids) sum += LayoutUtility.GetPreferredSize(k, axis, ChildWidthHint(k, innerW));
            return pad + sum + Spacing * Math.Max(0, kids.Count - 1);
        }
        float max = 0;
        foreach (var k in kids) max = MathF.Max(max, LayoutUtility.GetPreferredSize(k, axis, ChildWidthHint(k, innerW)));
        return pad + max;
    }

    float ChildWidthHint(RectTransform k, float innerW)
    {
        if (Axis == 1 && ChildControlWidth) return innerW; // a column gives its children its width
        return k.Rect.Width;
    }

    /// <summary>
    /// Measures all children along the axis, then hands out spare room or takes away what is
    /// missing, and only then places them, because a child's size across may depend on its final
    /// size along.
    /// </summary>
    public override void Arrange()
    {
        var kids = LayoutUtility.LayoutChildren(Transform);
        if (kids.Count == 0) return;
        if (ReverseArrangement) kids.Reverse();
        var r = this.Rt().Rect;
        float innerW = r.Width - Padding.Horizontal, innerH = r.Height - Padding.Vertical;
        float along = Axis == 0 ? innerW : innerH;
        float across = Axis == 0 ? innerH : innerW;
        int a = Axis, c = 1 - Axis;

        var sizes = new float[kids.Count];
        var flex = new float[kids.Count];
        float total = 0, totalFlex = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            float hint = Axis == 1 && ChildControlWidth ? innerW : kids[i].Rect.Width;
            sizes[i] = Controls(a) ? LayoutUtility.GetPreferredSize(kids[i], a, hint) : (a == 0 ? kids[i].Rect.Width : kids[i].Rect.Height);
            flex[i] = LayoutUtility.GetFlexibleSize(kids[i], a);
            // Forced expansion gives each child a weight of at least 1; a larger flexible size
            // still counts in full.
            if (Expands(a)) flex[i] = MathF.Max(flex[i], 1f);
            total += sizes[i];
            totalFlex += flex[i];
        }
        float spare = along - total - Spacing * (kids.Count - 1);
        if (Controls(a) && spare > 0 && totalFlex > 0)
        {
            // Spare room is shared by weight. Sizes 50 and 100 with spacing 10 in 300 leave 140;
            // weights 1 and 3 add 35 and 105, giving 85 and 205.
            for (int i = 0; i < kids.Count; i++) sizes[i] += spare * flex[i] / totalFlex;
            spare = 0;
        }
        else if (Controls(a) && spare < 0)
        {
            // Too little room: shrink towards the minimum sizes.
            float shrinkable = 0;
            // Each child gives in proportion to what it has above its minimum. Sizes 100 and 80
            // with minimums 40 and 50 can give 60 and 30; when 45 is missing they lose 30 and 15.
            // The cap at shrinkable keeps children from going below their minimum, so they may
            // still overflow.
            for (int i = 0; i < kids.Count; i++) shrinkable += sizes[i] - LayoutUtility.GetMinSize(kids[i], a);
            if (shrinkable > 0)
                for (int i = 0; i < kids.Count; i++)
                    sizes[i] -= MathF.Min(-spare, shrinkable) * (sizes[i] - LayoutUtility.GetMinSize(kids[i], a)) / shrinkable;
            spare = 0;
        }
        // Only room that no child took moves the block: the children's sizes are not controlled or
        // none is flexible. On overflow the block starts at the padding.
        float pos = MathF.Max(0, spare) * (a == 0 ? AlignShare(ChildAlignment, 0) : AlignShare(ChildAlignment, 1));
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            float cross;
            if (Controls(c))
            {
                float hint = c == 0 ? innerW : sizes[i];
                // Height is measured at the width the child really gets: its final size in a row,
                // the inner width in a column. A text narrowed above therefore asks for the height
                // of its extra lines.
                float pref = LayoutUtility.GetPreferredSize(k, c, c == 1 ? (a == 0 ? sizes[i] : innerW) : hint);
                // Forced or flexible children fill the whole cross size; others keep their
                // preferred size, cut to what fits.
                cross = Expands(c) || LayoutUtility.GetFlexibleSize(k, c) > 0 ? across : MathF.Min(pref, across);
            }
            else cross = c == 0 ? k.Rect.Width : k.Rect.Height;
            // A child that keeps its own size may be larger than the room; the offset is then
            // negative and a centred child sticks out evenly on both sides.
            float crossPos = (across - cross) * AlignShare(ChildAlignment, c);
            if (a == 0) LayoutUtility.SetChild(k, Padding.Left + pos, Padding.Top + crossPos, sizes[i], cross);
            else LayoutUtility.SetChild(k, Padding.Left + crossPos, Padding.Top + pos, cross, sizes[i]);
            pos += sizes[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int Axis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int Axis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    int Columns(float innerW, int n)
    {
        if (Constraint == GridConstraint.FixedColumnCount) return Math.Max(1, ConstraintCount);
        // Enough columns to hold n children in the fixed number of rows: 7 children in 3 rows need
        // 3 columns.
        if (Constraint == GridConstraint.FixedRowCount) return Math.Max(1, (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount)));
        // The last column needs no spacing after it, so one spacing is added to the width first:
        // 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding from
        // losing a column that just fits.
        return Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
    }

    public override float GetPreferredSize(int axis, float width)
    {
        int n = LayoutUtility.LayoutChildren(Transform).Count;
        float innerW = (width > 0 ? width : this.Rt().Rect.Width) - Padding.Horizontal;
        // No more columns than children, but at least one, which also avoids dividing by zero
        // below. An empty grid thus measures as a single cell.
        int cols = Math.Min(Columns(innerW, n), Math.Max(1, n));
        int rows = Math.Max(1, (int)MathF.Ceiling(n / (float)cols));
        return axis == 0
            ? Padding.Horizontal + cols * CellSize.X + (cols - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y;
    }

    public override void Arrange()
    {
        var kids = LayoutUtility.LayoutChildren(Transform);
        if (kids.Count == 0) return;
        var r = this.Rt().Rect;
        float innerW = r.Width - Padding.Horizontal, innerH = r.Height - Padding.Vertical;
        // Capped to the children present, so alignment works on the columns really used and not on
        // empty ones.
        int cols = Math.Min(Columns(innerW, kids.Count), kids.Count);
        int rows = (int)MathF.Ceiling(kids.Count / (float)cols);
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // The block moves as a whole, so a last row that is not full still starts at the block's
        // left edge. A block larger than the room starts at the padding.
        float x0 = Padding.Left + MathF.Max(0, innerW - blockW) * AlignShare(ChildAlignment, 0);
        float y0 = Padding.Top + MathF.Max(0, innerH - blockH) * AlignShare(ChildAlignment, 1);
        for (int i = 0; i < kids.Count; i++)
        {
            // With 3 columns, child 4 lands in column 1 of row 1. Each child gets CellSize,
            // whatever its own LayoutElement says.
            int col = i % cols, row = i / cols;
            LayoutUtility.SetChild(kids[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its object to what its layout group or text needs (scroll contents, labels on buttons).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    /// <summary>
    /// Width is set before height, because the height of wrapped text or of a flexible grid is
    /// measured at the width just applied. MinSize reads only the LayoutElement, so without one
    /// that axis becomes 0.
    /// </summary>
    public void Apply()
    {
        var rt = this.Rt();
        if (HorizontalFit != FitMode.Unconstrained)
        {
            float w = HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0);
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w);
        }
        if (VerticalFit != FitMode.Unconstrained)
        {
            float h = VerticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1, rt.Rect.Width);
            rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
        }
    }
}
