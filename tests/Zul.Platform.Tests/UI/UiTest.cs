/*
 * Supplies the base class and input source for UI tests that run without a window. Helpers such as
 * Click, DragMouse and Tap change fields of FakeInput and then call Step; during the frame
 * FakeInput.Poll copies those fields into the engine's InputState. Mouse position, button, keys
 * and pad buttons hold until the test changes them, while scroll and typed text are used up by one
 * poll. Engine, screen size and VirtualInput are shared static state, so the constructor sets them
 * up and Dispose puts screen size and VirtualInput back.
 */
using Zul.Platform.UI;

namespace Zul.Platform.Tests.UI;

/// <summary>Writes a test's mouse, fingers, keys and typing into each frame.</summary>
public sealed class FakeInput : IInputSource
{
    public Vector2 Mouse;
    public bool Left;
    public Vector2 Scroll;
    public string Typed = "";
    public readonly HashSet<KeyCode> Keys = new();
    public readonly HashSet<GamepadButton> Pad = new();
    public readonly List<Touch> Touches = new();

    public void Poll(InputState s)
    {
        s.MousePosition = Mouse;
        s.SetMouseButton(0, Left);
        s.MouseScroll = Scroll;
        Scroll = Vector2.Zero;
        s.TypedText = Typed;
        Typed = "";
        // Writes released keys as well as held ones, so taking a key out of the set counts as
        // letting go in the next frame.
        foreach (KeyCode k in Enum.GetValues<KeyCode>()) s.SetKey(k, Keys.Contains(k));
        foreach (GamepadButton b in Enum.GetValues<GamepadButton>()) s.SetPadButton(b, Pad.Contains(b));
        s.Touches.Clear();
        s.Touches.AddRange(Touches);
        // Began and ended phases last one frame.
        for (int i = Touches.Count - 1; i >= 0; i--)
        {
            // Runs from the end so that RemoveAt does not shift entries still to be visited. A
            // Moved touch keeps its phase until the test replaces it.
            var t = Touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) Touches.RemoveAt(i);
            else if (t.Phase == TouchPhase.Began) Touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }
}

/// <summary>A headless engine with a canvas on a 1280x720 screen and a fake input source.</summary>
public abstract class UiTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly FakeInput In = new();
    protected readonly Canvas Canvas;

    protected UiTest(int screenW = 1280, int screenH = 720)
    {
        Log.ToStderr = false;
        Preferences.Store = new MemoryPreferencesStore();
        Screen.SetSizeForHost(screenW, screenH);
        Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        Engine.Current.GetSystem<InputSystem>().Sources.Add(In);
        VirtualInput.Clear();
        Canvas = UiBuilder.Canvas("TestCanvas");
    }

    protected EventSystem Events => Engine.Current.GetSystem<UiSystem>().Events;

    protected void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A plain hit-taking image at a rectangle given from the canvas's top left (reference pixels).</summary>
    protected static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = UiBuilder.Node(parent, name);
        // Anchor and pivot are both the top left corner. Anchored y grows upwards, so y is
        // negated: 600 down becomes -600.
        go.Rt().Place(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y), new Vector2(0, 1));
        var img = go.AddComponent<Image>();
        img.RaycastTarget = true;
        return go.Rt();
    }

    protected void MoveMouse(Vector2 p)
    {
        In.Mouse = p;
        Step();
    }

    protected void Press(Vector2 p)
    {
        In.Mouse = p;
        In.Left = true;
        Step();
    }

    protected void Release()
    {
        In.Left = false;
        Step();
    }

    protected void Click(Vector2 p)
    {
        MoveMouse(p);
        Press(p);
        Release();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release.</summary>
    protected void DragMouse(Vector2 from, Vector2 to, int steps = 6, bool release = true)
    {
        MoveMouse(from);
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division fractional: 1 / 6 in integers would be 0. With steps at
            // 0 the loop is skipped and the press is released where it began.
            In.Mouse = Vector2.Lerp(from, to, i / (float)steps);
            Step();
        }
        if (release) Release();
    }

    protected void Tap(Key key)
    {
        In.Keys.Add(key.Code);
        Step();
        // The second frame sees the key up, so two taps in a row count as two presses.
        In.Keys.Remove(key.Code);
        Step();
    }

    protected readonly record struct Key(KeyCode Code);

    protected static Vector2 Centre(System.Drawing.RectangleF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    public virtual void Dispose()
    {
        Host.Dispose();
        Screen.SetSizeForHost(1280, 720);
        VirtualInput.Clear();
    }
}
