namespace Zul.Platform.UI;

public enum JoystickMode
{
    /// <summary>The stick stays where it is placed.</summary>
    Fixed,
    /// <summary>The stick jumps to where the finger lands inside its area.</summary>
    Floating,
}

/// <summary>
/// An on-screen stick: a finger dragged inside its area moves the handle and writes two axes
/// (x right, y up; -1..1, limited to a circle) into <see cref="VirtualInput"/>. Releasing centres it.
/// The component sits on the touch area; <see cref="Background"/> is the ring, <see cref="Handle"/> the knob.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    int pointer = int.MinValue;
    Vector2 restPosition;
    bool restKnown;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    public RectTransform? Background { get; set; }
    public RectTransform? Handle { get; set; }
    public JoystickMode Mode { get; set; } = JoystickMode.Fixed;
    /// <summary>How far the handle travels, as a share of the background's radius.</summary>
    public float HandleRange { get; set; } = 0.8f;
    /// <summary>Input below this length counts as none.</summary>
    public float DeadZone { get; set; } = 0.05f;

    public Vector2 Value { get; private set; }
    public bool IsHeld => pointer != int.MinValue;

    public override void Awake() => RectTransform.Of(GameObject);

    public override void OnDisable() => Release();

    public override void OnDestroy() => VirtualInput.Release(this);

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld) return; // one finger per stick
        pointer = e.PointerId;
        var bg = Background ?? this.Rt();
        if (!restKnown) { restPosition = bg.AnchoredPosition; restKnown = true; }
        if (Mode == JoystickMode.Floating && bg != this.Rt() && bg.ParentRect is { } parent && parent.ScreenToLocal(e.Position, out var lp))
        {
            // Put the ring's centre under the finger.
            var current = bg.LocalPosition;
            var centre = Vector2.Transform(bg.Rect.Center, Matrix3x2.CreateTranslation(current));
            bg.LocalPosition = current + (lp - centre);
        }
        Track(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == pointer) Track(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == pointer) Release();
    }

    void Track(Vector2 screen)
    {
        var bg = Background ?? this.Rt();
        if (!bg.ScreenToLocal(screen, out var local)) return;
        var r = bg.Rect;
        float radius = MathF.Max(1f, MathF.Min(r.Width, r.Height) / 2f);
        var v = (local - r.Center) / radius;
        if (v.Length() > 1f) v = Vector2.Normalize(v);
        if (v.Length() < DeadZone) v = Vector2.Zero;
        Set(v, radius);
    }

    void Set(Vector2 v, float radius)
    {
        Value = v;
        VirtualInput.SetAxis(HorizontalAxis, v.X, this);
        VirtualInput.SetAxis(VerticalAxis, v.Y, this);
        if (Handle is { } h && h.IsAlive()) h.AnchoredPosition = v * radius * HandleRange;
    }

    void Release()
    {
        pointer = int.MinValue;
        Set(Vector2.Zero, 0f);
        if (Mode == JoystickMode.Floating && restKnown && Background is { } bg && bg.IsAlive()) bg.AnchoredPosition = restPosition;
    }
}

/// <summary>An on-screen button that holds a virtual button ("Jump") while a finger is on it.</summary>
public sealed class TouchButton : Selectable
{
    readonly HashSet<int> fingers = new();

    public string ButtonName { get; set; } = "Jump";

    public bool IsHeld => fingers.Count > 0;

    public TouchButton() => Navigation = Navigation.None;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        fingers.Add(e.PointerId);
        VirtualInput.SetButton(ButtonName, true, this);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        fingers.Remove(e.PointerId);
        if (fingers.Count == 0) VirtualInput.SetButton(ButtonName, false, this);
    }

    public override void OnDisable()
    {
        fingers.Clear();
        VirtualInput.Release(this);
        base.OnDisable();
    }
}

/// <summary>
/// A held button that writes an axis value (the arrows and pedals): while pressed, its share of the
/// axis ramps to <see cref="Value"/> over <see cref="RampTime"/> seconds; released, back to 0.
/// </summary>
public sealed class TouchAxisButton : Selectable
{
    readonly HashSet<int> fingers = new();
    float current;

    public string AxisName { get; set; } = "Horizontal";
    public float Value { get; set; } = 1f;
    /// <summary>Seconds from rest to full (0: at once).</summary>
    public float RampTime { get; set; }

    public bool IsHeld => fingers.Count > 0;
    public float Current => current;

    public TouchAxisButton() => Navigation = Navigation.None;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        fingers.Add(e.PointerId);
        if (RampTime <= 0f) Write(Value);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        fingers.Remove(e.PointerId);
        if (fingers.Count == 0 && RampTime <= 0f) Write(0f);
    }

    public override void Update()
    {
        if (RampTime <= 0f) return;
        float target = IsHeld ? Value : 0f;
        if (current == target) return;
        Write(MathUtil.MoveTowards(current, target, Time.UnscaledDeltaTime / RampTime * MathF.Max(1f, MathF.Abs(Value))));
    }

    void Write(float v)
    {
        current = v;
        VirtualInput.SetAxis(AxisName, v, this);
    }

    public override void OnDisable()
    {
        fingers.Clear();
        current = 0f;
        VirtualInput.Release(this);
        base.OnDisable();
    }
}

/// <summary>
/// An on-screen steering wheel: dragging turns it about its centre (up to ±<see cref="MaxAngle"/>
/// degrees) and writes the turn as an axis (-1 full left .. 1 full right); released, it springs back.
/// The component's object is the wheel image that rotates.
/// </summary>
public sealed class SteeringWheel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    int pointer = int.MinValue;
    float lastPointerAngle;

    public string AxisName { get; set; } = "Horizontal";
    public float MaxAngle { get; set; } = 200f;
    /// <summary>Degrees per second the wheel turns back when released.</summary>
    public float ReturnSpeed { get; set; } = 400f;

    /// <summary>Turn in degrees, clockwise positive.</summary>
    public float Angle { get; private set; }
    public bool IsHeld => pointer != int.MinValue;
    public float Value => MaxAngle > 0 ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;

    public override void Awake() => CentrePivot();

    // The wheel turns about its middle whatever pivot it was placed with.
    void CentrePivot()
    {
        var rt = RectTransform.Of(GameObject);
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.SetPivotKeepingPlace(new Vector2(0.5f, 0.5f));
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    Vector2 ScreenCentre() => Vector2.Transform(Vector2.Zero, this.Rt().LocalToScreen);

    static float AngleOf(Vector2 d) => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI; // screen: y down, so this grows clockwise

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld) return;
        CentrePivot();
        pointer = e.PointerId;
        lastPointerAngle = AngleOf(e.Position - ScreenCentre());
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        var d = e.Position - ScreenCentre();
        if (d.LengthSquared() < 16f) return; // too close to the centre to tell a direction
        float a = AngleOf(d);
        float delta = MathUtil.DeltaAngle(lastPointerAngle, a);
        lastPointerAngle = a;
        SetAngle(Angle + delta);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == pointer) pointer = int.MinValue;
    }

    public override void Update()
    {
        if (IsHeld || Angle == 0f) return;
        SetAngle(MathUtil.MoveTowards(Angle, 0f, ReturnSpeed * Time.UnscaledDeltaTime));
    }

    void SetAngle(float a)
    {
        Angle = Math.Clamp(a, -MaxAngle, MaxAngle);
        // The layout's z rotation turns anticlockwise; the wheel turns clockwise with the angle.
        Transform.LocalEulerAngles = new Vector3(0, 0, -Angle);
        VirtualInput.SetAxis(AxisName, Value, this);
    }

    public override void OnDisable()
    {
        pointer = int.MinValue;
        Angle = 0f;
        Transform.LocalEulerAngles = Vector3.Zero;
        VirtualInput.Release(this);
    }
}
