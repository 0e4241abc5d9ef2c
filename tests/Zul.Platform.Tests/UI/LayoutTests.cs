/*
 * Checks the arithmetic of UI layout: anchors, pivots and offsets, transforms on screen, layout
 * groups, and text that measures itself. Tests place nodes under the inherited Canvas, call Step
 * where a layout group or a changed transform has to be processed, and compare rectangles with
 * sums worked out by hand. Layout coordinates have Y pointing up, whereas screen rectangles and
 * points have Y pointing down.
 */
using Zul.Platform.UI;

namespace Zul.Platform.Tests.UI;

public sealed class LayoutTests : UiTest
{
    /// <summary>
    /// At this size the canvas scale is 1, so layout units and screen pixels can be compared
    /// directly.
    /// </summary>
    public LayoutTests() : base(1920, 1080) { }

    [Fact]
    public void AnchorsPivotAndOffsetsPlaceRectanglesAsTheFamiliarEngineDoes()
    {
        var parent = UiBuilder.Node(Canvas.Transform, "Parent").Rt();
        parent.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 500));
        // The anchors span 0.4 of the parent each way, 400 by 200, and SizeDelta is added to that
        // span. The pivot (0, 1) is the top-left corner, so the rectangle runs from Y = -160 up to
        // 0.
        var child = UiBuilder.Node(parent.Transform, "Child").Rt();
        child.AnchorMin = new Vector2(0.1f, 0.2f);
        child.AnchorMax = new Vector2(0.5f, 0.6f);
        child.Pivot = new Vector2(0, 1);
        child.SizeDelta = new Vector2(20, -40);
        child.AnchoredPosition = new Vector2(5, 7);
        var r = child.Rect;
        Assert.Equal(420f, r.Width, 3);   // 0.4 * 1000 + 20
        Assert.Equal(160f, r.Height, 3);  // 0.4 * 500 - 40
        Near(new Vector2(0, -160), r.Min);
        // The pivot sits at the anchors' lower-left plus its share of their span, then the offset.
        Near(new Vector2(-500 + 100 + 5, -250 + 300 + 7), child.LocalPosition);

        // Offsets are the distances of the corners from their anchors. Both are read before either
        // is written; moving the lower-left one by (10, 10) takes 10 off each side, from 420x160
        // to 410x150, and the upper-right one must not move.
        var min = child.OffsetMin;
        var max = child.OffsetMax;
        child.OffsetMin = min + new Vector2(10, 10);
        child.OffsetMax = max;
        Assert.Equal(410f, child.Rect.Width, 3);
        Assert.Equal(150f, child.Rect.Height, 3);
        Near(max, child.OffsetMax);

        child.LocalPosition = new Vector2(0, 0);
        Near(Vector2.Zero, child.LocalPosition);

        // On screen at 1920x1080 (scale 1): the parent is centred.
        var sr = parent.ScreenRect;
        // Centred: (1920 - 1000) / 2 = 460 and (1080 - 500) / 2 = 290.
        Assert.Equal(new System.Drawing.RectangleF(460, 290, 1000, 500), sr);
    }

    /// <summary>
    /// Compares each axis to two decimals, which absorbs float rounding.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    [Fact]
    public void ScaleAndRotationAffectScreenRectanglesAndHits()
    {
        var box = Box(Canvas.Transform, "Box", 860, 440, 200, 200);
        // Scale and rotation act about the pivot. Moving it to the centre and setting the position
        // to the box's middle keeps the box where it was, centred on (960, 540).
        box.Pivot = new Vector2(0.5f, 0.5f);
        box.AnchoredPosition = new Vector2(960, -540);
        box.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        Step();
        var r = box.ScreenRect;
        Assert.Equal(400f, r.Width, 2);
        Assert.Equal(100f, r.Height, 2);
        box.Transform.LocalScale = Vector3.One;
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        Step();
        var c = new Vector2(960, 540);
        // The half diagonal is 100 * 1.414, about 141, so a point 135 above the centre is inside
        // the turned square. The point (95, -95) is inside the upright square but outside the
        // turned one.
        Assert.True(box.ContainsScreenPoint(c + new Vector2(0, -135))); // a corner now points up
        Assert.False(box.ContainsScreenPoint(c + new Vector2(95, -95)));
        Assert.Equal("Box", Events.Raycast(c + new Vector2(0, -135))!.Value.GameObject.Name);
    }

    [Fact]
    public void ColumnsRowsAndGridsArrangeTheirChildren()
    {
        var col = UiBuilder.Column(Canvas.Transform, "Column", spacing: 10);
        col.Padding = new RectOffset(20, 20, 30, 30);
        col.Rt().Place(new Vector2(0, 1), new Vector2(400, 800), Vector2.Zero, new Vector2(0, 1));
        var a = UiBuilder.Node(col.Transform, "A").Rt().Sized(height: 100);
        var b = UiBuilder.Node(col.Transform, "B").Rt().Sized(height: 50);
        // Takes neither its 500 units nor a gap, because inactive children are left out of the
        // layout.
        var hidden = UiBuilder.Node(col.Transform, "Hidden").Rt().Sized(height: 500);
        hidden.GameObject.SetActive(false);
        var c = UiBuilder.Node(col.Transform, "C").Rt().Sized(height: 70);
        // Replaces the height of 800 given above with the preferred one, 300, which includes the
        // padding at both ends.
        var fitter = col.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Step();
        Assert.Equal(30 + 100 + 10 + 50 + 10 + 70 + 30, col.Rt().Rect.Height, 2);
        Assert.Equal(360f, a.Rect.Width, 2); // the column controls widths
        // Turns the pivot's position into the distance of the top edge from the column's top, so
        // the check holds for whatever pivot the child has.
        Assert.Equal(30f, -a.AnchoredPosition.Y - a.Rect.Height * (1 - a.Pivot.Y), 2);
        Assert.Equal(30 + 100 + 10f, -b.AnchoredPosition.Y - b.Rect.Height * (1 - b.Pivot.Y), 2);
        Assert.Equal(30 + 100 + 10 + 50 + 10f, -c.AnchoredPosition.Y - c.Rect.Height * (1 - c.Pivot.Y), 2);

        var grid = UiBuilder.Node(Canvas.Transform, "Grid").AddComponent<GridLayoutGroup>();
        grid.Rt().Place(new Vector2(0, 1), new Vector2(330, 400), Vector2.Zero, new Vector2(0, 1));
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        // Select is lazy: ToArray creates the five cells now, before the Step, and keeps the same
        // ones for the checks.
        var cells = Enumerable.Range(0, 5).Select(i => UiBuilder.Node(grid.Transform, "Cell" + i).Rt()).ToArray();
        Step();
        // Three fit in a row of 330; the fourth starts the second row.
        Assert.Equal(new Vector2(100, 50), cells[4].Rect.Size);
        Assert.Equal(cells[0].AnchoredPosition.X, cells[3].AnchoredPosition.X, 2);
        Assert.Equal(cells[0].AnchoredPosition.Y - 60, cells[3].AnchoredPosition.Y, 2);
        // Two cells and two gaps, 2 * (100 + 10) = 220. A row of three needs 320 of the 330 units,
        // and a fourth cell would need 430.
        Assert.Equal(cells[0].AnchoredPosition.X + 220, cells[2].AnchoredPosition.X, 2);
    }

    [Fact]
    public void TextsMeasureThemselvesAndShrinkToFit()
    {
        var t = UiBuilder.Label(Canvas.Transform, "Label", "Desbloquear (assistir a um anúncio)", 40);
        t.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 60));
        t.Wrap = false;
        // Measured with wrapping off, so this is the width of the whole text on one line; it must
        // exceed the box or there would be nothing to shrink.
        float natural = t.PreferredWidth;
        Assert.True(natural > 300);
        t.AutoShrink = true;
        var lay = t.LayoutFor(t.Rt().Rect, 1f);
        Assert.True(lay.Width <= 300.5f);
        // Shows that the fit came from a smaller font, and that shrinking stopped no lower than
        // the minimum size.
        Assert.True(t.ShownFontSize < 40 && t.ShownFontSize >= t.MinFontSize);
        t.Wrap = true;
        t.AutoShrink = false;
        // A width of 0 means no limit, so that call gives the height of a single line.
        Assert.True(t.GetPreferredSize(300).Y > t.GetPreferredSize(0).Y); // wrapping at 300 takes more lines
    }
}
