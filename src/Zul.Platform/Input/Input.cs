namespace Zul.Platform;

/// <summary>
/// What the player is doing this frame: keys, mouse, touches, gamepad, and the named axes and
/// buttons ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Jump", "Slow Motion") that keyboard,
/// mouse, gamepad, the on-screen controls and scripts all feed. Positions are screen pixels with
/// the origin at the top left.
/// </summary>
public static class Input
{
    static InputState S => Engine.Current.GetSystem<InputSystem>().State;

    public static float GetAxis(string name) => S.GetAxis(name, smoothed: true);
    public static float GetAxisRaw(string name) => S.GetAxis(name, smoothed: false);
    public static bool GetButton(string name) => S.GetButton(name, ButtonQuery.Held);
    public static bool GetButtonDown(string name) => S.GetButton(name, ButtonQuery.Down);
    public static bool GetButtonUp(string name) => S.GetButton(name, ButtonQuery.Up);

    public static bool GetKey(KeyCode key) => S.Key(key, ButtonQuery.Held);
    public static bool GetKeyDown(KeyCode key) => S.Key(key, ButtonQuery.Down);
    public static bool GetKeyUp(KeyCode key) => S.Key(key, ButtonQuery.Up);
    public static bool AnyKeyDown => S.AnyKeyDown;

    /// <summary>Characters typed this frame (for text fields).</summary>
    public static string InputString => S.TypedText;

    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static Vector2 MouseScrollDelta => S.MouseScroll;
    public static bool GetMouseButton(int button) => S.Mouse(button, ButtonQuery.Held);
    public static bool GetMouseButtonDown(int button) => S.Mouse(button, ButtonQuery.Down);
    public static bool GetMouseButtonUp(int button) => S.Mouse(button, ButtonQuery.Up);

    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];

    public static bool GamepadConnected => S.GamepadConnected;
    public static bool GetGamepadButton(GamepadButton b) => S.Pad(b, ButtonQuery.Held);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.Pad(b, ButtonQuery.Down);
    public static float GetGamepadAxis(GamepadAxis a) => S.PadAxis(a);

    /// <summary>Device tilt (x: right, y: forward, z -1 when flat), -1..1; on the desktop it follows the
    /// movement keys and stick ("Horizontal", "Vertical") unless a script tilts it.</summary>
    public static Vector3 Acceleration => S.Acceleration;

    /// <summary>Hides the cursor and holds it in the window; the mouse then turns the camera without a button.</summary>
    public static bool CursorLocked
    {
        get => S.CursorLocked;
        set => S.CursorLocked = value;
    }

    /// <summary>Drops the smoothing of the named axes (they start again from 0).</summary>
    public static void ResetInputAxes() => Engine.Current.GetSystem<InputSystem>().Mapping.ResetSmoothing();
}

public enum ButtonQuery { Held, Down, Up }
