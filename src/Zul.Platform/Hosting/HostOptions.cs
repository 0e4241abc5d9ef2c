namespace Zul.Platform;

/// <summary>How the game was started (the command line, or a test's settings).</summary>
public sealed record HostOptions
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? AudioOut { get; init; }
    public string? Script { get; init; }
    public string? Language { get; init; }
    public string Ads { get; init; } = "house";
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Seconds per frame of the headless clock.</summary>
    public float HeadlessFrameTime { get; init; } = 1f / 60f;
}
