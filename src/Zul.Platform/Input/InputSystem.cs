namespace Zul.Platform;

/// <summary>
/// Reads the frame's input at the start of the frame: clears the raw state, lets every source write
/// into it (the window, then scripts and tests), then works out the named axes and buttons.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    ScriptedInputSource? scripted;

    public InputSystem()
    {
        AxisMapper = s => Mapping.Apply(s, Engine?.Clock.UnscaledDeltaTime ?? 0f, Virtual);
    }

    public override int Order => -1000;

    public InputState State { get; } = new();

    /// <summary>Sources that write raw state at the start of each frame, in order (window, then scripts, then tests).</summary>
    public List<IInputSource> Sources { get; } = new();

    /// <summary>The named axes and buttons and what feeds them.</summary>
    public AxisMapping Mapping { get; } = new();

    /// <summary>
    /// The on-screen controls (joystick, drag area, buttons): their axis values and held buttons are
    /// added into the named axes and buttons every frame.
    /// </summary>
    public IVirtualControls Virtual { get; set; } = new VirtualControls();

    /// <summary>The scripted source of this engine (made and added to <see cref="Sources"/> on first use).</summary>
    public ScriptedInputSource Scripted
    {
        get
        {
            if (scripted is null)
            {
                scripted = new ScriptedInputSource();
                Sources.Add(scripted);
            }
            return scripted;
        }
    }

    public override void FrameBegin()
    {
        State.BeginFrame();
        foreach (var s in Sources)
        {
            try { s.Poll(State); }
            catch (Exception e) { Engine.ReportException(null, $"input source {s.GetType().Name}", e); }
        }
        AxisMapper?.Invoke(State);
    }

    /// <summary>Works out the named axes and buttons from the raw state (the mapping by default).</summary>
    public Action<InputState>? AxisMapper { get; set; }
}

/// <summary>Something that writes raw input into the frame's state: the window, a script, a test.</summary>
public interface IInputSource
{
    /// <summary>Writes what this source holds now. Called once per frame, after the raw state was cleared.</summary>
    void Poll(InputState state);
}

/// <summary>What the on-screen touch controls say this frame, read by the axis mapping.</summary>
public interface IVirtualControls
{
    /// <summary>The value of a named axis ("Horizontal", "Mouse X"...), 0 when the controls do not feed it.</summary>
    float GetAxis(string name);

    /// <summary>True while a named button ("Jump"...) is held on screen.</summary>
    bool GetButton(string name);
}

/// <summary>The default on-screen controls: named values that widgets (or tests) set and clear.</summary>
public sealed class VirtualControls : IVirtualControls
{
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> buttons = new(StringComparer.Ordinal);

    public void SetAxis(string name, float value) => axes[name] = float.IsFinite(value) ? value : 0f;

    public void SetButton(string name, bool held) => buttons[name] = held;

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b;

    public void Clear()
    {
        axes.Clear();
        buttons.Clear();
    }
}
