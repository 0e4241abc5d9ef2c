namespace Zul.Platform;

/// <summary>
/// A host without a window: a manual clock that runs frames as fast as asked, never sleeping.
/// Tests drive it with <see cref="Step"/>; the app uses it for --headless.
/// </summary>
public sealed class HeadlessHost : IHost
{
    bool quit;

    public HeadlessHost(HostOptions? options = null)
    {
        Options = (options ?? new HostOptions()) with { Headless = true };
        Engine = new Engine { Headless = true };
        FrameTime = Options.HeadlessFrameTime;
        Application.Attach(this);
        HostModules.AttachAll(this);
    }

    public Engine Engine { get; }

    public HostOptions Options { get; }

    /// <summary>Seconds each frame lasts on the manual clock.</summary>
    public float FrameTime { get; set; }

    public bool QuitRequested => quit;

    public void RequestQuit() => quit = true;

    /// <summary>
    /// Before each frame, wait for the work other threads are doing for the game (asset loads, scene
    /// building), so that a given sequence of frames always sees the same completions. On by default.
    /// </summary>
    public bool WaitForBackgroundWork { get; set; } = true;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < frames; i++) Frame();
    }

    void Frame()
    {
        if (WaitForBackgroundWork) Engine.WaitForBackgroundWork(TimeSpan.FromSeconds(30));
        Engine.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game clock have passed.</summary>
    public void RunFor(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Loads a scene and runs frames until it is active.</summary>
    public void LoadScene(string name, int maxFrames = 6000)
    {
        Engine.MakeCurrent();
        var op = SceneManager.LoadSceneAsync(name);
        if (!StepUntil(() => op.IsDone, maxFrames)) throw new TimeoutException($"scene '{name}' did not load in {maxFrames} frames");
    }

    public void Run()
    {
        Engine.MakeCurrent();
        int limit = Options.Frames > 0 ? Options.Frames : int.MaxValue;
        for (int i = 0; i < limit && !quit; i++) Frame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Application.Detach(this);
    }
}
