namespace Zul.Platform;

/// <summary>Owns the engine and drives its frames from a clock: a window, or a manual clock without one.</summary>
public interface IHost : IDisposable
{
    Engine Engine { get; }

    HostOptions Options { get; }

    /// <summary>Runs frames until quit is requested, the frame limit is reached or the window closes.</summary>
    void Run();

    /// <summary>Asks the host to stop after the current frame.</summary>
    void RequestQuit();

    bool QuitRequested { get; }
}

/// <summary>What every host does the same way: quit requests from the game and the frame limit.</summary>
public static class Application
{
    static IHost? host;

    internal static void Attach(IHost h) => host = h;

    internal static void Detach(IHost h)
    {
        if (ReferenceEquals(host, h)) host = null;
    }

    public static IHost? Host => host;

    /// <summary>The game asks to close.</summary>
    public static void Quit() => host?.RequestQuit();

    public static bool IsHeadless => host?.Options.Headless ?? true;

    /// <summary>Raised after the frame in which a screenshot was asked for has been drawn (path).</summary>
    public static Action<string>? ScreenshotHandler { get; set; }

    /// <summary>Saves the current frame to a PNG (headless hosts write nothing and say so).</summary>
    public static void CaptureScreenshot(string path)
    {
        if (ScreenshotHandler is null) { Log.Warning($"no window: screenshot {path} not taken"); return; }
        ScreenshotHandler(path);
    }
}
