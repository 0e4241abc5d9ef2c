namespace Zul.Platform;

/// <summary>
/// Reads the frame's input at the start of the frame. The backends that feed it (window, script,
/// virtual controls) and the named axis mapping are filled in by the input module.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public override int Order => -1000;

    public InputState State { get; } = new();

    /// <summary>Sources that write raw state at the start of each frame, in order (window, then scripts, then tests).</summary>
    public List<IInputSource> Sources { get; } = new();

    public override void FrameBegin()
    {
        State.EndFrame();
        foreach (var s in Sources) s.Poll(State);
        AxisMapper?.Invoke(State);
    }

    /// <summary>Works out the named axes and buttons from the raw state (set by the input module).</summary>
    public Action<InputState>? AxisMapper { get; set; }
}

/// <summary>Something that writes raw input into the frame's state: the window, a script, a test.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
