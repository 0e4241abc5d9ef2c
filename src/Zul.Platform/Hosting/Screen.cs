namespace Zul.Platform;

/// <summary>The size of what the game draws into: the window, or a virtual screen when headless.</summary>
public static class Screen
{
    internal static int width = 1280, height = 720;
    internal static bool fullScreen;
    internal static (int W, int H, bool Full)? requested;

    public static int Width => width;
    public static int Height => height;

    public static bool FullScreen
    {
        get => fullScreen;
        set => requested = (width, height, value);
    }

    /// <summary>Resolution of the monitor the window is on (the virtual screen when headless).</summary>
    public static int NativeWidth { get; internal set; } = 1920;
    public static int NativeHeight { get; internal set; } = 1080;

    /// <summary>Asks the host for a new window size; applied at the start of the next frame.</summary>
    public static void SetResolution(int w, int h, bool full)
    {
        if (w < 320 || h < 200 || w > 16384 || h > 16384) { Log.Warning($"resolution {w}x{h} refused"); return; }
        requested = (w, h, full);
    }

    /// <summary>Used by hosts and tests to say how big the screen is now.</summary>
    public static void SetSizeForHost(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
