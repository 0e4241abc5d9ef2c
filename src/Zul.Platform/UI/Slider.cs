namespace Zul.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers optionally),
/// shown by a fill and a handle, dragged with the pointer or stepped with the arrows. Every set of
/// <see cref="Value"/>, by the player or by code, raises <see cref="OnValueChanged"/> with the value
/// it now holds (panels that load saved values rely on it); <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float min, max = 1f, value;
    bool wholeNumbers;
    Vector2 dragOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the start to the value (its anchors are set by the slider).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors are set by the slider); its parent is the sliding area.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => min;
        set { if (float.IsFinite(value)) { min = value; SetValueWithoutNotify(this.value); } }
    }

    public float MaxValue
    {
        get => max;
        set { if (float.IsFinite(value)) { max = value; SetValueWithoutNotify(this.value); } }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; SetValueWithoutNotify(this.value); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Value as a 0..1 share of the range.</summary>
    public float NormalizedValue
    {
        get => UiMath.Approximately(min, max) ? 0f : MathUtil.InverseLerp(min, max, value);
        set => Value = min + (max - min) * MathUtil.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    float Clean(float v)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return; // a broken number never moves the slider
        value = Clean(v);
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is { } fill && fill.IsAlive())
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            if (Reversed) Set(ref aMin, Axis, 1f - n); else Set(ref aMax, Axis, n);
            fill.AnchorMin = aMin;
            fill.AnchorMax = aMax;
        }
        if (HandleRect is { } handle && handle.IsAlive())
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            float p = Reversed ? 1f - n : n;
            Set(ref aMin, Axis, p);
            Set(ref aMax, Axis, p);
            handle.AnchorMin = aMin;
            handle.AnchorMax = aMax;
        }

        static void Set(ref Vector2 v, int axis, float x)
        {
            if (axis == 0) v.X = x; else v.Y = x;
        }
    }

    RectTransform? DragArea => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? this.Rt();

    bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.Button == PointerButton.Left;

    public override void OnPointerDown(PointerEventData e)
    {
        if (!MayDrag(e)) return;
        base.OnPointerDown(e);
        dragOffset = Vector2.Zero;
        // Pressing on the handle keeps the grab point; elsewhere the handle jumps to the pointer.
        if (HandleRect is { } h && h.ContainsScreenPoint(e.Position) && h.ScreenToLocal(e.Position, out var local))
            dragOffset = local - h.Rect.Center;
        else UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (!MayDrag(e)) return;
        UpdateDrag(e);
    }

    void UpdateDrag(PointerEventData e)
    {
        var area = DragArea;
        if (area is null || !area.ScreenToLocal(e.Position, out var local)) return;
        var r = area.Rect;
        local -= dragOffset;
        float size = Axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        float t = Axis == 0 ? (local.X - r.XMin) / size : (local.Y - r.YMin) / size;
        t = MathUtil.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    /// <summary>One arrow press: a whole step, or a tenth of the range.</summary>
    public float StepSize => wholeNumbers ? 1f : (max - min) * 0.1f;

    public override void OnMove(AxisEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) { base.OnMove(e); return; }
        bool horizontal = Axis == 0;
        int sign = e.MoveDir switch
        {
            MoveDirection.Left when horizontal => -1,
            MoveDirection.Right when horizontal => 1,
            MoveDirection.Down when !horizontal => -1,
            MoveDirection.Up when !horizontal => 1,
            _ => 0,
        };
        if (sign == 0) { base.OnMove(e); return; }
        if (Reversed) sign = -sign;
        float before = value;
        Value = value + sign * StepSize;
        // At the end of the range the arrow moves the focus on.
        if (UiMath.Approximately(before, value)) base.OnMove(e);
        else e.Use();
    }
}
