namespace Zul.Platform;

/// <summary>
/// Input played by a script or a test: keys, mouse buttons, gamepad buttons and named buttons held or
/// pressed for one frame, axes forced to a value, the mouse moved, fingers on the screen, text typed
/// and the device tilted. What it holds is written into every frame until released.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly HashSet<KeyCode> keys = new();
    readonly HashSet<KeyCode> keysOnce = new();
    readonly bool[] mouse = new bool[3];
    readonly bool[] mouseOnce = new bool[3];
    readonly HashSet<GamepadButton> pad = new();
    readonly HashSet<GamepadButton> padOnce = new();
    readonly Dictionary<GamepadAxis, float> padAxes = new();
    readonly HashSet<string> buttons = new(StringComparer.Ordinal);
    readonly HashSet<string> buttonsOnce = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<int, Vector2> fingers = new();
    readonly TouchTracker touches = new();
    Vector2? mousePosition;
    Vector2 mouseMoved;
    Vector2 scroll;
    string typed = "";
    Vector2? tilt;

    public void Hold(KeyCode key) => keys.Add(key);
    public void Release(KeyCode key) => keys.Remove(key);
    /// <summary>Down in the next frame, up in the one after.</summary>
    public void Press(KeyCode key) => keysOnce.Add(key);
    public bool IsHeld(KeyCode key) => keys.Contains(key);

    public void HoldMouse(int button) { if ((uint)button < 3) mouse[button] = true; }
    public void ReleaseMouse(int button) { if ((uint)button < 3) mouse[button] = false; }
    public void PressMouse(int button) { if ((uint)button < 3) mouseOnce[button] = true; }

    public void HoldPad(GamepadButton b) => pad.Add(b);
    public void ReleasePad(GamepadButton b) => pad.Remove(b);
    public void PressPad(GamepadButton b) => padOnce.Add(b);

    /// <summary>Sets a stick or trigger (null: let go of it).</summary>
    public void SetPadAxis(GamepadAxis a, float? value)
    {
        if (value is { } v) padAxes[a] = v; else padAxes.Remove(a);
    }

    /// <summary>Holds a named button ("Jump", "Slow Motion").</summary>
    public void HoldButton(string name) => buttons.Add(name);
    public void ReleaseButton(string name) => buttons.Remove(name);
    public void PressButton(string name) => buttonsOnce.Add(name);

    /// <summary>Forces a named axis to a value, over keys, sticks and on-screen controls (null: stop forcing it).</summary>
    public void SetAxis(string name, float? value)
    {
        if (value is { } v) axes[name] = v; else axes.Remove(name);
    }

    public float? GetAxisOverride(string name) => axes.TryGetValue(name, out var v) ? v : null;

    /// <summary>Moves the mouse to a screen position (pixels, origin top-left); the game sees the movement as this frame's mouse delta.</summary>
    public void MoveMouse(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        var from = mousePosition ?? position;
        mouseMoved += position - from;
        mousePosition = position;
    }

    public Vector2? MousePosition => mousePosition;

    /// <summary>Hands the mouse position back to the window.</summary>
    public void ReleaseMouseControl() => mousePosition = null;

    public void Scroll(Vector2 delta) => scroll += delta;

    public void Type(string text) => typed += text;

    /// <summary>Tilts the device (x right, y forward, -1..1); null: the tilt follows the axes again.</summary>
    public void SetTilt(Vector2? value) => tilt = value;

    public void TouchDown(int fingerId, Vector2 position) => fingers[fingerId] = position;

    public void TouchMove(int fingerId, Vector2 position)
    {
        if (fingers.ContainsKey(fingerId)) fingers[fingerId] = position;
    }

    public void TouchUp(int fingerId) => fingers.Remove(fingerId);

    public bool IsTouching(int fingerId) => fingers.ContainsKey(fingerId);

    /// <summary>Lets go of everything (keys, buttons, axes, fingers, tilt); the mouse stays where it is.</summary>
    public void ReleaseAll()
    {
        keys.Clear(); keysOnce.Clear();
        Array.Clear(mouse); Array.Clear(mouseOnce);
        pad.Clear(); padOnce.Clear(); padAxes.Clear();
        buttons.Clear(); buttonsOnce.Clear();
        axes.Clear();
        fingers.Clear();
        tilt = null;
    }

    public void Poll(InputState state)
    {
        foreach (var k in keys) state.SetKey(k, true);
        foreach (var k in keysOnce) state.SetKey(k, true);
        keysOnce.Clear();
        for (int i = 0; i < 3; i++)
        {
            if (mouse[i] || mouseOnce[i]) state.SetMouseButton(i, true);
            mouseOnce[i] = false;
        }
        if (pad.Count + padOnce.Count + padAxes.Count > 0) state.GamepadConnected = true;
        foreach (var b in pad) state.SetPadButton(b, true);
        foreach (var b in padOnce) state.SetPadButton(b, true);
        padOnce.Clear();
        foreach (var (a, v) in padAxes) state.SetPadAxis(a, v);
        foreach (var b in buttons) state.AssertButton(b);
        foreach (var b in buttonsOnce) state.AssertButton(b);
        buttonsOnce.Clear();
        foreach (var (name, v) in axes) state.OverrideAxis(name, v);
        if (mousePosition is { } p)
        {
            state.MousePosition = p;
            state.MouseDelta = mouseMoved;
        }
        mouseMoved = Vector2.Zero;
        if (scroll != Vector2.Zero) state.MouseScroll += scroll;
        scroll = Vector2.Zero;
        if (typed.Length > 0) state.TypedText += typed;
        typed = "";
        if (tilt is { } t) state.Acceleration = new Vector3(Math.Clamp(t.X, -1f, 1f), Math.Clamp(t.Y, -1f, 1f), -1f);
        touches.Update(fingers, state.Touches);
    }
}

/// <summary>Turns the fingers held now into touches with phases, from one frame to the next.</summary>
public sealed class TouchTracker
{
    readonly Dictionary<int, Vector2> previous = new();
    readonly List<int> gone = new();

    /// <summary>Adds this frame's touches for <paramref name="now"/> (finger id → position) to <paramref name="into"/>.</summary>
    public void Update(Dictionary<int, Vector2> now, List<Touch> into)
    {
        foreach (var (id, pos) in now)
        {
            if (previous.TryGetValue(id, out var before))
            {
                var d = pos - before;
                into.Add(new Touch(id, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else into.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        gone.Clear();
        foreach (var (id, pos) in previous)
            if (!now.ContainsKey(id))
            {
                into.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
                gone.Add(id);
            }
        foreach (var id in gone) previous.Remove(id);
        foreach (var (id, pos) in now) previous[id] = pos;
    }
}
