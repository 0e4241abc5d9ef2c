namespace Zul.Platform;

/// <summary>How a named axis is fed: two groups of keys, a stick, the d-pad, the mouse.</summary>
public sealed class AxisBinding
{
    public required string Name { get; init; }
    public KeyCode[] Negative { get; init; } = [];
    public KeyCode[] Positive { get; init; } = [];
    public GamepadAxis? Stick { get; init; }
    public GamepadButton? PadNegative { get; init; }
    public GamepadButton? PadPositive { get; init; }

    /// <summary>0: not a mouse axis; 1: mouse X (right +); 2: mouse Y (up +). Mouse axes sum their inputs and are not smoothed.</summary>
    public int MouseAxis { get; init; }

    // Smoothing state of the keys and d-pad.
    internal float smooth;
}

/// <summary>How a named button is fed: keys, gamepad buttons, mouse buttons.</summary>
public sealed class ButtonBinding
{
    public required string Name { get; init; }
    public KeyCode[] Keys { get; init; } = [];
    public GamepadButton[] PadButtons { get; init; } = [];
    public int[] MouseButtons { get; init; } = [];
}

/// <summary>
/// Works out the named axes and buttons each frame. Movement axes: keys and d-pad give -1/0/1 raw and
/// a smoothed value that moves towards it at <see cref="Sensitivity"/> units/s (back to 0 at
/// <see cref="Gravity"/>, snapping to 0 when the direction reverses); the stick and the on-screen
/// controls are analog and pass through; the strongest input wins. Mouse axes: mouse movement while
/// the look button is held or the cursor is locked, times <see cref="MouseSensitivity"/> per pixel,
/// plus the right stick and the on-screen drag area. A script's override replaces everything.
/// </summary>
public sealed class AxisMapping
{
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public bool Snap { get; set; } = true;

    /// <summary>Axis units per pixel of mouse movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Mouse button that turns the camera while held (0 left, 1 right, 2 middle; -1: always).</summary>
    public int LookMouseButton { get; set; } = 1;

    /// <summary>Mouse-axis units per second with the right stick fully over (60: one unit per frame at 60 fps).</summary>
    public float StickLookSpeed { get; set; } = 60f;

    /// <summary>When no source set the tilt this frame, it follows the smoothed "Horizontal" and "Vertical".</summary>
    public bool TiltFromAxes { get; set; } = true;

    public List<AxisBinding> Axes { get; } =
    [
        new AxisBinding
        {
            Name = "Horizontal", Negative = [KeyCode.A, KeyCode.LeftArrow], Positive = [KeyCode.D, KeyCode.RightArrow],
            Stick = GamepadAxis.LeftX, PadNegative = GamepadButton.DpadLeft, PadPositive = GamepadButton.DpadRight,
        },
        new AxisBinding
        {
            Name = "Vertical", Negative = [KeyCode.S, KeyCode.DownArrow], Positive = [KeyCode.W, KeyCode.UpArrow],
            Stick = GamepadAxis.LeftY, PadNegative = GamepadButton.DpadDown, PadPositive = GamepadButton.DpadUp,
        },
        new AxisBinding { Name = "Mouse X", MouseAxis = 1, Stick = GamepadAxis.RightX },
        new AxisBinding { Name = "Mouse Y", MouseAxis = 2, Stick = GamepadAxis.RightY },
    ];

    public List<ButtonBinding> Buttons { get; } =
    [
        new ButtonBinding { Name = "Jump", Keys = [KeyCode.Space], PadButtons = [GamepadButton.South] },
        new ButtonBinding { Name = "Slow Motion", Keys = [KeyCode.Tab], PadButtons = [GamepadButton.West] },
    ];

    public bool IsButtonName(string name) => Buttons.Exists(b => b.Name == name);

    public bool IsAxisName(string name) => Axes.Exists(a => a.Name == name);

    /// <summary>Forgets the smoothing (axes start again from 0).</summary>
    public void ResetSmoothing()
    {
        foreach (var a in Axes) a.smooth = 0f;
    }

    public void Apply(InputState s, float dt, IVirtualControls? virtualControls)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        bool look = s.CursorLocked || (LookMouseButton < 0 ? true : s.Mouse(LookMouseButton, ButtonQuery.Held));

        foreach (var a in Axes)
        {
            float virt = virtualControls?.GetAxis(a.Name) ?? 0f;
            if (!float.IsFinite(virt)) virt = 0f;
            float stick = a.Stick is { } st ? s.PadAxis(st) : 0f;
            float smoothed, raw;
            if (a.MouseAxis != 0)
            {
                float mouse = 0f;
                if (look) mouse = a.MouseAxis == 1 ? s.MouseDelta.X * MouseSensitivity : -s.MouseDelta.Y * MouseSensitivity;
                smoothed = raw = mouse + stick * StickLookSpeed * dt + virt;
            }
            else
            {
                int digital = 0;
                if (AnyHeld(s, a.Negative) || (a.PadNegative is { } pn && s.Pad(pn, ButtonQuery.Held))) digital--;
                if (AnyHeld(s, a.Positive) || (a.PadPositive is { } pp && s.Pad(pp, ButtonQuery.Held))) digital++;
                a.smooth = Smooth(a.smooth, digital, dt);
                float analog = Strongest(stick, Math.Clamp(virt, -1f, 1f));
                raw = Strongest(digital, analog);
                smoothed = Strongest(a.smooth, analog);
            }
            if (s.axisOverrides.TryGetValue(a.Name, out var forced))
            {
                raw = smoothed = forced;
                if (a.MouseAxis == 0) a.smooth = Math.Clamp(forced, -1f, 1f);
            }
            s.SetAxis(a.Name, smoothed, raw);
        }
        // Overrides of axes that no binding names still reach the game.
        foreach (var (name, value) in s.axisOverrides)
            if (!IsAxisName(name)) s.SetAxis(name, value, value);

        foreach (var b in Buttons)
        {
            bool held = AnyHeld(s, b.Keys) || s.buttonsAsserted.Contains(b.Name) || (virtualControls?.GetButton(b.Name) ?? false);
            foreach (var p in b.PadButtons) held |= s.Pad(p, ButtonQuery.Held);
            foreach (var m in b.MouseButtons) held |= s.Mouse(m, ButtonQuery.Held);
            s.SetButton(b.Name, held);
        }
        foreach (var name in s.buttonsAsserted)
            if (!IsButtonName(name)) s.SetButton(name, true);
        foreach (var (name, entry) in s.buttons)
            if (entry.Held && !s.buttonsAsserted.Contains(name) && !IsButtonName(name)) entry.Held = false;

        if (TiltFromAxes && !s.accelerationSet)
        {
            s.Acceleration = new Vector3(s.GetAxis("Horizontal", true), s.GetAxis("Vertical", true), -1f);
            s.accelerationSet = false;
        }
    }

    float Smooth(float current, int target, float dt)
    {
        if (target != 0)
        {
            if (Snap && current != 0f && MathF.Sign(current) != target) current = 0f;
            return MathUtil.MoveTowards(current, target, Sensitivity * dt);
        }
        return MathUtil.MoveTowards(current, 0f, Gravity * dt);
    }

    static bool AnyHeld(InputState s, KeyCode[] keys)
    {
        foreach (var k in keys)
            if (s.Key(k, ButtonQuery.Held)) return true;
        return false;
    }

    static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
