namespace Zul.Platform.UI;

/// <summary>A rectangle in layout units: x right, y up.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public readonly Rect Inset(float d) => new(X + d, Y + d, Width - 2 * d, Height - 2 * d);

    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})";
}

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of a UI object, placed by anchors in its parent's rectangle the way the familiar engine
/// does it: anchors (0..1 of the parent), a pivot (0..1 of its own size), the pivot's offset from the
/// anchors, and a size delta added to the anchors' span. Units are the canvas's reference pixels,
/// y up. The object's Transform gives the hierarchy, its local scale and its rotation about z.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = Finite(value, anchorMin); }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = Finite(value, anchorMax); }
    public Vector2 Pivot { get => pivot; set => pivot = Finite(value, pivot); }
    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = Finite(value, anchoredPosition); }
    /// <summary>Size added to the distance between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = Finite(value, sizeDelta); }

    static Vector2 Finite(Vector2 v, Vector2 old) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : old;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = anchoredPosition + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = anchoredPosition + offset * pivot;
        }
    }

    /// <summary>The parent's rectangle object (null at a canvas root).</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    internal Canvas? OwnRootCanvas
    {
        get
        {
            var c = GetComponent<Canvas>();
            return c is not null && c.IsRootCanvas ? c : null;
        }
    }

    /// <summary>The local rectangle, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(ParentRectValue());
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    internal Rect ParentRectValue()
    {
        if (OwnRootCanvas is { } canvas)
        {
            var s = canvas.Size;
            return new Rect(0, 0, s.X, s.Y);
        }
        var p = ParentRect;
        return p is null ? new Rect(0, 0, 0, 0) : p.Rect;
    }

    Vector2 ComputeSize(in Rect parent)
    {
        if (OwnRootCanvas is { } canvas) return canvas.Size;
        var span = (anchorMax - anchorMin) * parent.Size;
        return span + sizeDelta;
    }

    /// <summary>Works out the rectangle and the local placement (pivot position in the parent's space) for a parent rectangle.</summary>
    internal void Compute(in Rect parent, out Rect rect, out Vector2 localPos)
    {
        if (OwnRootCanvas is { } canvas)
        {
            var s = canvas.Size;
            rect = new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
            localPos = pivot * s;
            return;
        }
        var aMin = parent.Min + anchorMin * parent.Size;
        var aMax = parent.Min + anchorMax * parent.Size;
        var size = aMax - aMin + sizeDelta;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        localPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
    }

    /// <summary>Where the pivot sits in the parent's local space (the parent's pivot at the origin).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            Compute(ParentRectValue(), out _, out var lp);
            return lp;
        }
        set
        {
            Compute(ParentRectValue(), out _, out var lp);
            AnchoredPosition = anchoredPosition + (value - lp);
        }
    }

    /// <summary>Local matrix: scale, rotation about z, then the pivot's placement (row vectors: p * M).</summary>
    internal Matrix3x2 LocalMatrix(Vector2 localPos)
    {
        var t = Transform;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        // Only the turn about z counts for the flat UI.
        if (q.Z != 0f) m *= Matrix3x2.CreateRotation(2f * MathF.Atan2(q.Z, q.W));
        m *= Matrix3x2.CreateTranslation(localPos);
        return m;
    }

    /// <summary>From this object's local space to its root canvas's space (origin at the canvas's lower left).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Compute(ParentRectValue(), out _, out var lp);
            var local = LocalMatrix(lp);
            if (OwnRootCanvas is not null) return local;
            var p = ParentRect;
            if (p is null) return local;
            // The parent's local space has its pivot at the origin.
            return local * p.LocalToCanvas;
        }
    }

    /// <summary>The root canvas this rectangle is drawn on.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Local space to screen pixels (origin top-left, y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var canvas = RootCanvas;
            return canvas is null ? LocalToCanvas : LocalToCanvas * canvas.CanvasToScreen;
        }
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var r = Rect;
        var m = LocalToScreen;
        return
        [
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        ];
    }

    /// <summary>The screen-pixel box around this rectangle (origin top-left).</summary>
    public System.Drawing.RectangleF ScreenRect
    {
        get
        {
            var c = GetScreenCorners();
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new System.Drawing.RectangleF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>A screen point in this object's local space (relative to the pivot, y up); false if the transform cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && Rect.Contains(l);

    /// <summary>Moves the pivot without moving the rectangle (a wheel that must turn about its centre).</summary>
    public void SetPivotKeepingPlace(Vector2 newPivot)
    {
        var size = Rect.Size;
        var shift = (newPivot - pivot) * size;
        var s = Transform.LocalScale;
        AnchoredPosition = anchoredPosition + new Vector2(shift.X * s.X, shift.Y * s.Y);
        Pivot = newPivot;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRectValue();
        int i = axis == RectAxis.Horizontal ? 0 : 1;
        float span = i == 0 ? (anchorMax.X - anchorMin.X) * parent.Width : (anchorMax.Y - anchorMin.Y) * parent.Height;
        var sd = sizeDelta;
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    // Builders used by code that lays out screens.

    /// <summary>Stretches over the parent with insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each), pivot there too, with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>The rectangle component of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}

public static class RectTransformExtensions
{
    /// <summary>The object's rectangle (added when missing).</summary>
    public static RectTransform Rt(this GameObject go) => RectTransform.Of(go);

    /// <summary>The rectangle of the component's object (added when missing).</summary>
    public static RectTransform Rt(this Component c) => RectTransform.Of(c.GameObject);
}
