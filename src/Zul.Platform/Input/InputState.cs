namespace Zul.Platform;

/// <summary>
/// The input of one frame. At the start of every frame the raw part (keys, mouse buttons, gamepad,
/// touches, typed text, deltas) is cleared and every source writes what it holds now, so sources
/// combine: a key is held when any source holds it. The named axes and buttons are then worked out
/// from the raw state and the virtual controls by the axis mapping.
/// </summary>
public sealed class InputState
{
    internal const int KeyCount = (int)KeyCode.KeypadMinus + 1;
    internal const int PadButtonCount = (int)GamepadButton.DpadRight + 1;
    internal const int PadAxisCount = (int)GamepadAxis.RightTrigger + 1;

    internal readonly bool[] keysHeld = new bool[KeyCount];
    internal readonly bool[] keysPrev = new bool[KeyCount];
    internal readonly bool[] mouseHeld = new bool[3];
    internal readonly bool[] mousePrev = new bool[3];
    internal readonly bool[] padHeld = new bool[PadButtonCount];
    internal readonly bool[] padPrev = new bool[PadButtonCount];
    internal readonly float[] padAxes = new float[PadAxisCount];
    internal readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> rawAxes = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, ButtonEntry> buttons = new(StringComparer.Ordinal);

    // Written by sources during the frame's poll, read by the mapping.
    internal readonly Dictionary<string, float> axisOverrides = new(StringComparer.Ordinal);
    internal readonly HashSet<string> buttonsAsserted = new(StringComparer.Ordinal);
    internal bool accelerationSet;
    Vector3 acceleration = new(0, 0, -1);

    internal sealed class ButtonEntry
    {
        public bool Held, Prev;
    }

    /// <summary>Screen pixels, origin top-left. Kept from frame to frame; sources move it.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Pixels the mouse moved this frame (y grows downwards).</summary>
    public Vector2 MouseDelta { get; set; }
    public Vector2 MouseScroll { get; set; }
    public List<Touch> Touches { get; } = new();
    public bool GamepadConnected { get; set; }
    public string TypedText { get; set; } = "";

    /// <summary>The game wants the cursor hidden and held (mouse look without a button). Kept until changed.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Device tilt: x right, y forward (top away from the player), z -1 when flat.</summary>
    public Vector3 Acceleration
    {
        get => acceleration;
        set
        {
            acceleration = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : new Vector3(0, 0, -1);
            accelerationSet = true;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++)
                if (keysHeld[i] && !keysPrev[i]) return true;
            for (int i = 0; i < 3; i++)
                if (mouseHeld[i] && !mousePrev[i]) return true;
            for (int i = 0; i < PadButtonCount; i++)
                if (padHeld[i] && !padPrev[i]) return true;
            return false;
        }
    }

    static bool Query(bool held, bool prev, ButtonQuery q) => q switch
    {
        ButtonQuery.Held => held,
        ButtonQuery.Down => held && !prev,
        _ => !held && prev,
    };

    public bool Key(KeyCode k, ButtonQuery q)
    {
        int i = (int)k;
        if (i <= 0 || i >= KeyCount) return false;
        return Query(keysHeld[i], keysPrev[i], q);
    }

    public bool Mouse(int b, ButtonQuery q) => (uint)b < 3 && Query(mouseHeld[b], mousePrev[b], q);

    public bool Pad(GamepadButton b, ButtonQuery q)
    {
        int i = (int)b;
        return (uint)i < PadButtonCount && Query(padHeld[i], padPrev[i], q);
    }

    public float PadAxis(GamepadAxis a) => (uint)a < PadAxisCount ? padAxes[(int)a] : 0f;

    public float GetAxis(string name, bool smoothed)
    {
        var map = smoothed ? axes : rawAxes;
        return map.TryGetValue(name, out var v) ? v : 0f;
    }

    public bool GetButton(string name, ButtonQuery q) => buttons.TryGetValue(name, out var b) && Query(b.Held, b.Prev, q);

    // Writers, used by sources while the frame is polled.

    public void SetKey(KeyCode k, bool held)
    {
        int i = (int)k;
        if (i > 0 && i < KeyCount) keysHeld[i] = held;
    }

    public void SetMouseButton(int b, bool held)
    {
        if ((uint)b < 3) mouseHeld[b] = held;
    }

    public void SetPadButton(GamepadButton b, bool held)
    {
        int i = (int)b;
        if ((uint)i < PadButtonCount) padHeld[i] = held;
    }

    /// <summary>Sticks: -1..1, up = +1 on the Y axes; triggers 0..1.</summary>
    public void SetPadAxis(GamepadAxis a, float v)
    {
        if ((uint)a < PadAxisCount) padAxes[(int)a] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    }

    /// <summary>Forces a named axis to a value this frame (raw and smoothed), over everything that feeds it.</summary>
    public void OverrideAxis(string name, float value) => axisOverrides[name] = float.IsFinite(value) ? Math.Clamp(value, -1000f, 1000f) : 0f;

    /// <summary>Holds a named button this frame, as if one of its keys were held.</summary>
    public void AssertButton(string name) => buttonsAsserted.Add(name);

    /// <summary>Sets a named axis as worked out by the mapping.</summary>
    public void SetAxis(string name, float smoothed, float raw)
    {
        axes[name] = float.IsFinite(smoothed) ? Math.Clamp(smoothed, -1000f, 1000f) : 0f;
        rawAxes[name] = float.IsFinite(raw) ? Math.Clamp(raw, -1000f, 1000f) : 0f;
    }

    /// <summary>Sets a named button as worked out by the mapping.</summary>
    public void SetButton(string name, bool held)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonEntry();
        b.Held = held;
    }

    /// <summary>
    /// Starts a new frame: this frame's held states become the previous ones (so Down and Up can be
    /// told), and the raw state is cleared for the sources to write again.
    /// </summary>
    public void BeginFrame()
    {
        Array.Copy(keysHeld, keysPrev, KeyCount);
        Array.Clear(keysHeld);
        Array.Copy(mouseHeld, mousePrev, 3);
        Array.Clear(mouseHeld);
        Array.Copy(padHeld, padPrev, PadButtonCount);
        Array.Clear(padHeld);
        Array.Clear(padAxes);
        foreach (var b in buttons.Values) b.Prev = b.Held;
        MouseDelta = Vector2.Zero;
        MouseScroll = Vector2.Zero;
        Touches.Clear();
        TypedText = "";
        GamepadConnected = false;
        axisOverrides.Clear();
        buttonsAsserted.Clear();
        accelerationSet = false;
        acceleration = new Vector3(0, 0, -1);
    }
}
