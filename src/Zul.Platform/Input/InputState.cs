namespace Zul.Platform;

/// <summary>
/// The input of one frame. Backends (the window, a script, a test) write the raw state at the start
/// of the frame; the named axes and buttons are worked out from it and from the virtual controls.
/// </summary>
public sealed class InputState
{
    internal readonly HashSet<KeyCode> keysHeld = new();
    internal readonly HashSet<KeyCode> keysPrev = new();
    internal readonly bool[] mouseHeld = new bool[3];
    internal readonly bool[] mousePrev = new bool[3];
    internal readonly HashSet<GamepadButton> padHeld = new();
    internal readonly HashSet<GamepadButton> padPrev = new();
    internal readonly float[] padAxes = new float[6];
    internal readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> rawAxes = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, (bool Held, bool Prev)> buttons = new(StringComparer.Ordinal);

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public Vector2 MouseScroll { get; set; }
    public List<Touch> Touches { get; } = new();
    public bool GamepadConnected { get; set; }
    public string TypedText { get; set; } = "";
    public Vector3 Acceleration { get; set; }

    public bool AnyKeyDown => keysHeld.Any(k => !keysPrev.Contains(k)) || (mouseHeld[0] && !mousePrev[0]);

    public bool Key(KeyCode k, ButtonQuery q) => q switch
    {
        ButtonQuery.Held => keysHeld.Contains(k),
        ButtonQuery.Down => keysHeld.Contains(k) && !keysPrev.Contains(k),
        _ => !keysHeld.Contains(k) && keysPrev.Contains(k),
    };

    public bool Mouse(int b, ButtonQuery q)
    {
        if ((uint)b >= 3) return false;
        return q switch
        {
            ButtonQuery.Held => mouseHeld[b],
            ButtonQuery.Down => mouseHeld[b] && !mousePrev[b],
            _ => !mouseHeld[b] && mousePrev[b],
        };
    }

    public bool Pad(GamepadButton b, ButtonQuery q) => q switch
    {
        ButtonQuery.Held => padHeld.Contains(b),
        ButtonQuery.Down => padHeld.Contains(b) && !padPrev.Contains(b),
        _ => !padHeld.Contains(b) && padPrev.Contains(b),
    };

    public float PadAxis(GamepadAxis a) => padAxes[(int)a];

    public float GetAxis(string name, bool smoothed)
    {
        var map = smoothed ? axes : rawAxes;
        return map.TryGetValue(name, out var v) ? v : 0f;
    }

    public bool GetButton(string name, ButtonQuery q)
    {
        if (!buttons.TryGetValue(name, out var b)) return false;
        return q switch
        {
            ButtonQuery.Held => b.Held,
            ButtonQuery.Down => b.Held && !b.Prev,
            _ => !b.Held && b.Prev,
        };
    }

    // Writers, used by backends at the start of a frame.

    public void SetKey(KeyCode k, bool held)
    {
        if (held) keysHeld.Add(k); else keysHeld.Remove(k);
    }

    public void SetMouseButton(int b, bool held)
    {
        if ((uint)b < 3) mouseHeld[b] = held;
    }

    public void SetPadButton(GamepadButton b, bool held)
    {
        if (held) padHeld.Add(b); else padHeld.Remove(b);
    }

    public void SetPadAxis(GamepadAxis a, float v) => padAxes[(int)a] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    public void SetAxis(string name, float smoothed, float raw)
    {
        axes[name] = float.IsFinite(smoothed) ? Math.Clamp(smoothed, -1000f, 1000f) : 0f;
        rawAxes[name] = float.IsFinite(raw) ? Math.Clamp(raw, -1000f, 1000f) : 0f;
    }

    public void SetButton(string name, bool held)
    {
        buttons.TryGetValue(name, out var b);
        buttons[name] = (held, b.Prev);
    }

    /// <summary>Remembers this frame's held state so next frame's Down/Up can be told.</summary>
    public void EndFrame()
    {
        keysPrev.Clear();
        keysPrev.UnionWith(keysHeld);
        Array.Copy(mouseHeld, mousePrev, 3);
        padPrev.Clear();
        padPrev.UnionWith(padHeld);
        foreach (var k in buttons.Keys.ToArray()) buttons[k] = (buttons[k].Held, buttons[k].Held);
    }
}
