/*
 * Copies the devices of a Raylib window into a shared InputState once per Poll, and adds that
 * source to a host that has a window. Poll reads keys and mouse first, then typed text, touches
 * and gamepad, and finally applies a requested cursor lock. Touches depend on the mouse position
 * stored earlier in the same call. Finger history and the last applied lock live in the instance,
 * so one instance must serve successive frames. InputModule does the wiring and also supplies the
 * axis mapper.
 */
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlPad = Raylib_cs.GamepadButton;

namespace Zul.Platform;

/// <summary>
/// The window's keyboard, mouse, touch screen and first gamepad, read from Raylib at the start of
/// each frame (Raylib gathers the events when the previous frame is presented).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Used by both Poll and ToRaylib, so a key added in BuildKeyMap is polled and can be looked up
    /// at once.
    /// </summary>
    static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    static readonly (GamepadButton Button, RlPad Raylib)[] PadButtons =
    [
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RlPad.LeftTrigger2), (GamepadButton.RightTrigger, RlPad.RightTrigger2),
        (GamepadButton.Select, RlPad.MiddleLeft), (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb), (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp), (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft), (GamepadButton.DpadRight, RlPad.LeftFaceRight),
    ];

    readonly Dictionary<int, Vector2> fingers = new();
    /// <summary>
    /// Remembers the previous frame's fingers, which is how a touch gets its phase and movement.
    /// </summary>
    readonly TouchTracker touches = new();
    readonly System.Text.StringBuilder typed = new();
    /// <summary>
    /// The lock last applied to the window, compared with the requested one so that Raylib is
    /// called only on a change.
    /// </summary>
    bool cursorLocked;

    /// <summary>Stick values below this are 0; above it they are rescaled to reach 1 at the end.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>The Raylib key for one of ours (Null when it has none).</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        foreach (var (k, r) in Keys)
            if (k == key) return r;
        return KeyboardKey.Null;
    }

    public void Poll(InputState state)
    {
        // Without a ready window nothing is written, and the touch history and cursor lock stay as
        // they were.
        if (!Raylib.IsWindowReady()) return;

        // Keys are only ever reported down, never up, so this source can't undo a key that another
        // source holds in the same state.
        foreach (var (key, rk) in Keys)
            if (Raylib.IsKeyDown(rk) || Raylib.IsKeyPressed(rk)) state.SetKey(key, true);

        state.MousePosition = Raylib.GetMousePosition();
        state.MouseDelta = Raylib.GetMouseDelta();
        // Assigned, whereas ScriptedInputSource adds its scroll, so a scripted scroll survives
        // only when this source is polled first.
        state.MouseScroll = Raylib.GetMouseWheelMoveV();
        ReadMouse(state, 0, MouseButton.Left);
        ReadMouse(state, 1, MouseButton.Right);
        ReadMouse(state, 2, MouseButton.Middle);

        ReadTyped(state);
        ReadTouches(state);
        ReadGamepad(state);

        if (state.CursorLocked != cursorLocked)
        {
            cursorLocked = state.CursorLocked;
            if (cursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
        }
    }

    static void ReadMouse(InputState state, int index, MouseButton button)
    {
        if (Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button)) state.SetMouseButton(index, true);
    }

    void ReadTyped(InputState state)
    {
        typed.Clear();
        // Each GetCharPressed call takes one character off Raylib's queue and returns 0 once it is
        // empty. The loop makes at most 64 reads a frame, counting skipped characters.
        for (int guard = 0; guard < 64; guard++)
        {
            int c = Raylib.GetCharPressed();
            if (c <= 0) break;
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so these are
            // dropped. A valid code above 0xFFFF, such as 0x1F600, adds two chars to the text.
            if (c is >= 0xD800 and <= 0xDFFF || c > 0x10FFFF) continue;
            typed.Append(char.ConvertFromUtf32(c));
        }
        // Text fields also need the editing keys, as characters in the typed text.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        // Both Enter keys give the same newline, once per press, while a held Backspace also
        // repeats.
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) typed.Append('\n');
        if (typed.Length > 0) state.TypedText += typed.ToString();
    }

    void ReadTouches(InputState state)
    {
        fingers.Clear();
        int count = Math.Min(Raylib.GetTouchPointCount(), 10);
        // On the desktop Raylib reports the held left mouse button as touch 0 at the cursor; that is
        // the mouse, already read above, not a finger.
        bool emulated = count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) &&
                        Vector2.DistanceSquared(Raylib.GetTouchPosition(0), state.MousePosition) < 1f;
        // For an emulated touch the dictionary stays empty, so the mouse never becomes a finger.
        if (!emulated)
            for (int i = 0; i < count; i++) fingers[Raylib.GetTouchPointId(i)] = Raylib.GetTouchPosition(i);
        // Must run even with no fingers, because a touch ends when its id is absent. A finger at
        // (10,10), then (14,10), then gone gives Began, Moved by (4,0), and Ended at (14,10).
        touches.Update(fingers, state.Touches);
    }

    void ReadGamepad(InputState state)
    {
        // Leaves GamepadConnected alone, so a pad reported by another source still counts.
        if (!Raylib.IsGamepadAvailable(0)) return;
        state.GamepadConnected = true;
        foreach (var (b, rb) in PadButtons)
            if (Raylib.IsGamepadButtonDown(0, rb) || Raylib.IsGamepadButtonPressed(0, rb)) state.SetPadButton(b, true);
        state.SetPadAxis(GamepadAxis.LeftX, Dead(Raylib.GetGamepadAxisMovement(0, RlAxis.LeftX)));
        // Raylib's stick Y is negative when pushed up; the sign is flipped so that up is positive.
        state.SetPadAxis(GamepadAxis.LeftY, -Dead(Raylib.GetGamepadAxisMovement(0, RlAxis.LeftY)));
        state.SetPadAxis(GamepadAxis.RightX, Dead(Raylib.GetGamepadAxisMovement(0, RlAxis.RightX)));
        state.SetPadAxis(GamepadAxis.RightY, -Dead(Raylib.GetGamepadAxisMovement(0, RlAxis.RightY)));
        // Triggers rest at -1 and reach 1 fully pulled.
        state.SetPadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, RlAxis.LeftTrigger) + 1f) * 0.5f);
        // Maps -1..1 to 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1. No dead zone is applied to
        // triggers.
        state.SetPadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, RlAxis.RightTrigger) + 1f) * 0.5f);
    }

    float Dead(float v) => ApplyDeadZone(v, DeadZone);

    /// <summary>0 inside the dead zone, then rescaled so the stick still reaches ±1.</summary>
    public static float ApplyDeadZone(float v, float deadZone)
    {
        // Infinity and NaN count as a centred stick; MathF.Sign would throw on NaN.
        if (!float.IsFinite(v)) return 0f;
        float a = MathF.Abs(v);
        if (a <= deadZone) return 0f;
        // The cap at 0.95 keeps the divisor below from reaching zero when the dead zone is set to
        // 1.
        float dz = Math.Clamp(deadZone, 0f, 0.95f);
        // With a dead zone of 0.15, an input of -0.575 gives -(0.425 / 0.85) = -0.5. Input beyond
        // ±1 is capped at ±1.
        return MathF.Sign(v) * MathF.Min(1f, (a - dz) / (1f - dz));
    }

    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Ranges are mapped by offset, which needs both enums to number them consecutively: C is A
        // + 2 on each side.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) list.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) list.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
        for (var k = KeyCode.Keypad0; k <= KeyCode.Keypad9; k++) list.Add((k, KeyboardKey.Kp0 + (k - KeyCode.Keypad0)));
        list.AddRange(
        [
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        ]);
        return list.ToArray();
    }
}

/// <summary>Joins every host: the named-axis mapping always, the window's devices when there is a window.</summary>
public sealed class InputModule : IHostModule
{
    public int Order => -100;

    public void Attach(IHost host)
    {
        var input = host.Engine.GetSystem<InputSystem>();
        // Keeps a mapper that is already set. The clock is read on each call, so the mapping gets
        // the current unscaled frame time.
        input.AxisMapper ??= s => input.Mapping.Apply(s, host.Engine.Clock.UnscaledDeltaTime, input.Virtual);
        // Headless hosts get no window source, and the type check prevents a second one if the
        // engine is attached again. Index 0 puts it ahead of the sources already listed.
        if (!host.Engine.Headless && !input.Sources.Exists(s => s is RaylibInputSource))
            input.Sources.Insert(0, new RaylibInputSource());
    }
}
