namespace Zul.Platform;

/// <summary>
/// A part of the engine that joins the frame: input, physics, animation, rendering, audio, UI.
/// Systems are created on first use through <see cref="Engine.GetSystem{T}"/> and run in
/// <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, before anything else (input is read here).</summary>
    public virtual void FrameBegin() { }

    /// <summary>After the components' FixedUpdate in each fixed step (physics steps and sends its messages here).</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the fixed steps, before Update (UI events are dispatched here).</summary>
    public virtual void PreUpdate() { }

    /// <summary>After Update, timed calls and routines, before LateUpdate.</summary>
    public virtual void Animate(float dt) { }

    /// <summary>After LateUpdate: draw the frame (headless systems record and draw nothing).</summary>
    public virtual void Render() { }

    /// <summary>End of the frame, after destroys and scene switches.</summary>
    public virtual void FrameEnd() { }

    /// <summary>A scene was unloaded; its objects are gone.</summary>
    public virtual void SceneUnloaded(Scene scene) { }

    /// <summary>A component was destroyed (after its OnDestroy).</summary>
    public virtual void ComponentDestroyed(Component component) { }

    public virtual void Dispose() { }
}
