/*
 * Provides a scroll bar and a scroll view that drive each other. Moving the bar by pointer or
 * navigation raises its event, and the view answers by shifting the anchored position of its
 * content. Dragging and the wheel shift that same position directly, and the view's LateUpdate
 * then adds spring or inertia, compares the result with the state it last recorded, and writes
 * size and value back to the bars without raising their events, so the two never loop. Positions
 * are measured on cached bounds in the viewport's space, so UpdateBounds has to run before
 * anything that calculates from them.
 */
namespace Zul.Platform.UI;

/// <summary>
/// The direction runs from the end where the value is 0 to the end where it is 1, so with
/// TopToBottom the handle is at the top for 0.
/// </summary>
public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar with a handle whose length is the visible share (<see cref="Size"/>) and whose position is
/// <see cref="Value"/> (0..1). Setting the value moves a scroll view bound to it.
/// </summary>
public class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Both stay finite and within 0..1, as every write goes through Set or the Size setter.
    /// </summary>
    float value, size = 0.2f;
    int steps;
    /// <summary>
    /// Pointer position minus handle centre at the moment of the press, kept so that a grabbed
    /// handle does not jump to centre itself under the pointer.
    /// </summary>
    Vector2 dragOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The handle; its parent is the sliding area.</summary>
    public RectTransform? HandleRect { get; set; }

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.LeftToRight;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float Size
    {
        get => size;
        // In here "value" is the incoming number, not the field. A NaN or infinity keeps the old
        // size, and the change raises no event.
        set { size = float.IsFinite(value) ? MathUtil.Clamp01(value) : size; UpdateVisuals(); }
    }

    /// <summary>Snaps the value to this many positions (0 or 1: continuous).</summary>
    public int NumberOfSteps
    {
        get => steps;
        // Snaps the current value to the new grid at once, without telling listeners. At the limit
        // of 11 positions they lie 0.1 apart.
        set { steps = Math.Clamp(value, 0, 11); Set(this.value, false); }
    }

    /// <summary>
    /// Common path for all value changes: non-finite input is dropped, the rest is clamped, snapped
    /// and shown. Listeners hear only of a real change, judged after snapping, so small drags
    /// within one step stay silent.
    /// </summary>
    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = MathUtil.Clamp01(v);
        // The positions include both ends, hence steps - 1 intervals: with 5 steps, 0.4 becomes
        // round(1.6) / 4 = 0.5.
        if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        bool changed = !UiMath.Approximately(v, value);
        value = v;
        UpdateVisuals();
        if (notify && changed) OnValueChanged.Invoke(value);
    }

    int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    /// <summary>
    /// True when the value grows against the coordinate. Since y points up, that is TopToBottom and
    /// not BottomToTop.
    /// </summary>
    bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// Places the handle purely by anchors within its parent, so it follows when the sliding area
    /// is resized. Value 0.5 with size 0.2 starts at 0.5 * 0.8 = 0.4 and spans 0.4 to 0.6.
    /// </summary>
    public void UpdateVisuals()
    {
        if (HandleRect is not { } h || !h.IsAlive()) return;
        float start = value * (1f - size);
        // Mirrors the span: value 0 with size 0.2 gives 0.8 to 1 instead of 0 to 0.2.
        if (Reversed) start = 1f - size - start;
        var aMin = Vector2.Zero;
        var aMax = Vector2.One;
        if (Axis == 0) { aMin.X = start; aMax.X = start + size; }
        else { aMin.Y = start; aMax.Y = start + size; }
        h.AnchorMin = aMin;
        h.AnchorMax = aMax;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || e.Button != PointerButton.Left) return;
        dragOffset = Vector2.Zero;
        // A press on the handle only records the grip, while a press elsewhere on the bar brings
        // the handle's centre to the pointer.
        if (HandleRect is { } h && h.ContainsScreenPoint(e.Position) && h.ScreenToLocal(e.Position, out var local))
            dragOffset = local - h.Rect.Center;
        else DragTo(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable() || e.Button != PointerButton.Left) return;
        DragTo(e.Position);
    }

    /// <summary>
    /// Turns a screen point into a value. In an area 200 long with size 0.2 the handle is 40 long
    /// and has 160 to travel, so a centre at 100 gives (100 - 20) / 160 = 0.5. Points beyond the
    /// ends are clamped by Set.
    /// </summary>
    void DragTo(Vector2 screen)
    {
        var area = HandleRect?.ParentRect;
        if (area is null || !area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        float length = Axis == 0 ? r.Width : r.Height;
        float remaining = length * (1f - size);
        // A handle that fills the area has no room to travel, and the division below would be by
        // zero.
        if (remaining <= 0) return;
        float centre = (Axis == 0 ? local.X - r.XMin : local.Y - r.YMin) - (Axis == 0 ? dragOffset.X : dragOffset.Y);
        float t = (centre - length * size / 2f) / remaining;
        Value = Reversed ? 1f - t : t;
    }

    public override void OnMove(AxisEventData e)
    {
        // Only moves along the bar's own axis change the value; moves across it get 0 and go to
        // the base class.
        int sign = (e.MoveDir, Axis) switch
        {
            (MoveDirection.Left, 0) => -1,
            (MoveDirection.Right, 0) => 1,
            (MoveDirection.Down, 1) => -1,
            (MoveDirection.Up, 1) => 1,
            _ => 0,
        };
        if (sign == 0 || !IsInteractable()) { base.OnMove(e); return; }
        if (Reversed) sign = -sign;
        float step = steps > 1 ? 1f / (steps - 1) : 0.1f;
        float before = value;
        Value = value + sign * step;
        // At an end the value cannot change, so the move goes to the base class instead of being
        // used up here.
        if (UiMath.Approximately(before, value)) base.OnMove(e); else e.Use();
    }
}

/// <summary>
/// Unrestricted applies no edge correction, Elastic lets content pass an edge and pulls it back,
/// and Clamped stops it at the edge.
/// </summary>
public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> by dragging (with inertia
/// and elastic edges), the mouse wheel and bound scroll bars. The content position is its anchored
/// position; <see cref="Velocity"/> is in layout units per second. Other components on the same object
/// receive the same begin-drag, drag and end-drag events (pagers snap pages that way).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Scrollbar? hBar, vBar;
    Vector2 velocity;
    bool dragging;
    /// <summary>
    /// The first two are taken when a drag begins, each in its own space; prevPosition is the
    /// content position LateUpdate last recorded.
    /// </summary>
    Vector2 pointerStart, contentStart, prevPosition;
    Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    /// <summary>
    /// While false, the next LateUpdate refreshes the bars and records the state without raising
    /// OnValueChanged.
    /// </summary>
    bool hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area (this object's rectangle when unset).</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes to spring back past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Layout units moved per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => dragging;

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => hBar;
        set
        {
            // The old bar must be released first, or it would go on moving this content.
            hBar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
            hBar = value;
            hBar?.OnValueChanged.AddListener(SetHorizontalFromBar);
            hasPrev = false; // the new bar is brought up to date next frame
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => vBar;
        set
        {
            vBar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
            vBar = value;
            vBar?.OnValueChanged.AddListener(SetVerticalFromBar);
            hasPrev = false;
        }
    }

    void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);
    void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    /// <summary>
    /// Falls back to this object's own rectangle when the viewport is unset or no longer alive.
    /// </summary>
    RectTransform ViewRect => Viewport is { } v && v.IsAlive() ? v : this.Rt();

    public override void Awake() => RectTransform.Of(GameObject);

    public override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Where the pointer is in the viewport's space.</summary>
    bool PointerLocal(PointerEventData e, out Vector2 local) => ViewRect.ScreenToLocal(e.Position, out local);

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        // Pressing the button stops content that is still gliding, even if no drag follows.
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        if (!PointerLocal(e, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        dragging = false;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || e.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!PointerLocal(e, out var local)) return;
        UpdateBounds();
        // The target is worked out from the start of the drag rather than from the last event, so
        // the resistance at the edges does not add up from one event to the next.
        var delta = local - pointerStart;
        var position = contentStart + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // This puts the content exactly on the edge, which is the final answer for Clamped.
        // Elastic then gives back a damped part of the overshoot.
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        delta.Y *= -1f; // wheel up shows what is above
        // With one axis enabled, the stronger wheel direction drives it, so an ordinary wheel also
        // scrolls a horizontal list.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            // Y was negated above, so this restores its sign: wheel up moves the content right and
            // shows what lies to the left.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may be wheeled past the edge; LateUpdate springs it back.
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Keeps the current coordinate on a disabled axis, whatever the caller asked for.
    /// </summary>
    void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        if (!Horizontal) position.X = p.X;
        if (!Vertical) position.Y = p.Y;
        if (position != p)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    public override void LateUpdate()
    {
        if (Content is null || !Content.IsAlive()) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    // Pos + off is the resting place at the edge. SmoothDamp carries the velocity
                    // on, so a fling runs into the spring without a jolt, and the lower limit
                    // avoids a zero smoothing time.
                    pos = MathUtil.SmoothDamp(pos, pos + off, ref v, MathF.Max(0.001f, Elasticity), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power of dt makes the slowdown independent of the frame rate: at 0.135,
                    // half a second leaves about 37% of the speed. Speeds below 1 unit per second
                    // count as stopped.
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    pos += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = pos; velocity.X = v; } else { position.Y = pos; velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            // Must run before prevPosition is updated below. Blending evens out jerky pointer
            // input: a 0.02 s frame takes in 20% of the new speed, and the result is what inertia
            // continues with after release.
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || Content.AnchoredPosition != prevPosition)
        {
            UpdateScrollbars();
            if (hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = Content.AnchoredPosition;
            hasPrev = true;
        }
    }

    void UpdateScrollbars()
    {
        if (hBar is { } h && h.IsAlive())
        {
            // Overshoot shortens the handle: a view of 200 over content of 800 shows 0.25, but 40
            // past the edge gives 160 / 800 = 0.2.
            h.Size = contentBounds.Width > 0 ? MathUtil.Clamp01((viewBounds.Width - MathF.Abs(CalculateOffset(Vector2.Zero).X)) / contentBounds.Width) : 1f;
            // The bar clamps to 0..1, so a notifying write during overshoot could send the clamped
            // value back and snap the content to its edge.
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (vBar is { } v && v.IsAlive())
        {
            v.Size = contentBounds.Height > 0 ? MathUtil.Clamp01((viewBounds.Height - MathF.Abs(CalculateOffset(Vector2.Zero).Y)) / contentBounds.Height) : 1f;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        // 0 means the left edges meet and 1 the right edges. With 800 wide content in a 200 wide
        // view, 300 hidden on the left gives 300 / 600 = 0.5. Past an edge the result leaves 0..1.
        get
        {
            UpdateBounds();
            // Nothing is hidden here, so the division is avoided and only the side of the offset
            // is reported.
            if (contentBounds.Width <= viewBounds.Width || UiMath.Approximately(contentBounds.Width, viewBounds.Width))
                return viewBounds.XMin > contentBounds.XMin ? 1f : 0f;
            return (viewBounds.XMin - contentBounds.XMin) / (contentBounds.Width - viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        // Measured from the bottom: 0 shows the lower end of the content and 1 its top.
        get
        {
            UpdateBounds();
            if (contentBounds.Height <= viewBounds.Height || UiMath.Approximately(contentBounds.Height, viewBounds.Height))
                return viewBounds.YMin > contentBounds.YMin ? 1f : 0f;
            return (viewBounds.YMin - contentBounds.YMin) / (contentBounds.Height - viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Moves the content so that the given share of the hidden length lies before the view's lower
    /// or left edge: 0.25 of 600 hidden puts the content's edge 150 before it. The value is not
    /// clamped, and the Horizontal and Vertical switches are not consulted.
    /// </summary>
    void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null || !float.IsFinite(value)) return;
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float targetMin = viewMin - value * hidden;
        float shift = targetMin - contentMin;
        // Tiny shifts are ignored and leave the velocity alone; a real move stops the glide on
        // this axis only.
        if (MathF.Abs(shift) <= 0.01f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        Content.AnchoredPosition = p;
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        UpdateBounds();
    }

    /// <summary>Recomputes the view and content bounds in the viewport's space.</summary>
    public void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (Content is null || !Content.IsAlive()) { contentBounds = default; return; }
        var cr = Content.Rect;
        var toView = Content.LocalToCanvas;
        // Goes from content to canvas to view, so the content need not be a direct child of the
        // viewport.
        if (Matrix3x2.Invert(view.LocalToCanvas, out var inv)) toView *= inv;
        var a = Vector2.Transform(new Vector2(cr.XMin, cr.YMin), toView);
        var b = Vector2.Transform(new Vector2(cr.XMax, cr.YMax), toView);
        // Negative scale can swap the corners, so they are sorted again.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        var centre = (min + max) / 2f;
        // Content smaller than the view counts as filling it (placed by its pivot).
        var pivot = Content.Pivot;
        var excess = viewBounds.Size - size;
        // Content 120 wide with pivot 0 at the left of a 200 wide view has its centre moved from
        // 60 to 100, giving bounds 0 to 200. It therefore rests there with no correction; with
        // pivot 1 it rests at the right.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
    }

    public Rect ViewBounds => viewBounds;
    public Rect ContentBounds => contentBounds;

    /// <summary>
    /// Returns what must be added to the content, once moved by delta, for it to cover the view
    /// again. With a view of 0 to 200 and content of 30 to 830 that is -30. Disabled axes give 0,
    /// and gaps up to 0.001 are ignored so that rounding does not start the spring.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = viewBounds.XMax - max.X;
            float minOffset = viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = viewBounds.YMax - max.Y;
            float minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Damps an overshoot so that it nears the view's size but never reaches it, keeping its sign:
    /// 100 over in a view of 200 gives (1 - 1 / 1.275) * 200, about 43.
    /// </summary>
    static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);
}
