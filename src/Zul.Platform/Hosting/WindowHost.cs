/*
 * Runs the engine inside a Raylib window. Run opens the window, then on each pass applies pending
 * window changes, picks a time step and runs one engine frame; BeginDraw and EndDraw are hooked to
 * the engine's render events to bracket the drawing. Quit and screenshot requests are only stored
 * in fields, and take effect at the next loop check or at the end of drawing. Dispose undoes what
 * Open set up.
 */
using Raylib_cs;

namespace Zul.Platform;

/// <summary>
/// The desktop host: a resizable Raylib window, frames paced at the target frame rate on the real
/// clock, a clean quit (preferences flushed) when the window closes.
/// </summary>
public sealed class WindowHost : IHost
{
    bool quit;
    bool opened;
    string? screenshotRequest;
    /// <summary>
    /// Means "not minimised" here, not keyboard focus; kept so that Pause is called only when it
    /// changes.
    /// </summary>
    bool focused = true;

    public WindowHost(HostOptions options)
    {
        Options = options with { Headless = false };
        Engine = new Engine { Headless = false };
        Application.Attach(this);
        HostModules.AttachAll(this);
    }

    public Engine Engine { get; }

    public HostOptions Options { get; }

    public bool QuitRequested => quit;

    public void RequestQuit() => quit = true;

    /// <summary>True when the game has somewhere to open a window (an X or Wayland display on Linux).</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Draws something when no renderer is part of the engine yet.</summary>
    public Action? FallbackDraw { get; set; }

    /// <summary>
    /// Does nothing once the window is open, so a caller may open it before Run, which calls this
    /// too.
    /// </summary>
    public void Open()
    {
        if (opened) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (Options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.WindowWidth, Options.WindowHeight, "Zul");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3?)");
        // Raylib closes the window on Escape by default; clearing the exit key leaves Escape to
        // the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        int monitor = Raylib.GetCurrentMonitor();
        Screen.NativeWidth = Math.Max(1, Raylib.GetMonitorWidth(monitor));
        Screen.NativeHeight = Math.Max(1, Raylib.GetMonitorHeight(monitor));
        Screen.SetSizeForHost(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ApplyFrameRate();
        Engine.RenderBegin += BeginDraw;
        Engine.RenderEnd += EndDraw;
        // Only stores the path, as the picture is taken in EndDraw; a second request before then
        // replaces the first.
        Application.ScreenshotHandler = p => screenshotRequest = p;
        opened = true;
    }

    void ApplyFrameRate()
    {
        int fps = Time.TargetFrameRate;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
        // Keeps the unclamped value, so a target of -1 (sent to Raylib as 0, no cap) still
        // compares equal on the next frame.
        lastFps = fps;
    }

    int lastFps;

    void BeginDraw()
    {
        Raylib.BeginDrawing();
        // Checked every frame, so the fallback stops as soon as a system that draws the frame is
        // added.
        if (!Engine.Systems.Any(s => s is IDrawsFrame)) FallbackDraw?.Invoke();
    }

    void EndDraw()
    {
        if (screenshotRequest is { } path)
        {
            // Cleared first so one request gives one picture, taken before EndDrawing swaps the
            // buffers.
            screenshotRequest = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Failures are logged rather than thrown, so a bad path does not end the frame loop.
    /// </summary>
    public static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive(); // what is still batched must reach the framebuffer first
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            // The image holds unmanaged memory that the garbage collector does not free.
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"screenshot saved: {full}");
            else Log.Error($"screenshot could not be written: {full}");
        }
        catch (Exception e)
        {
            Log.Error($"screenshot failed: {e.Message}");
        }
    }

    public void Run()
    {
        Open();
        Engine.MakeCurrent();
        int frame = 0;
        while (!quit)
        {
            if (Raylib.WindowShouldClose()) break;
            ApplyWindowRequests();
            frame++;
            // Frames of 0 or less means no limit; with 3, the third pass is the last and still
            // runs in full.
            bool last = Options.Frames > 0 && frame >= Options.Frames;
            if (last && Options.Screenshot is { } shot) screenshotRequest = shot;
            // The first frame has no earlier one to measure, so it gets a nominal step: 1/60 s
            // without a target rate, 1/30 s with a target of 30.
            float dt = frame == 1 ? 1f / Math.Max(1, Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60) : Raylib.GetFrameTime();
            Engine.RunFrame(dt);
            if (last) break;
        }
    }

    void ApplyWindowRequests()
    {
        if (Time.TargetFrameRate != lastFps) ApplyFrameRate();
        if (Screen.requested is { } r)
        {
            Screen.requested = null;
            // Raylib offers a toggle here, so the current mode is compared first; the requested
            // size is used only when windowed.
            if (r.Full != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            if (!r.Full) Raylib.SetWindowSize(r.W, r.H);
            Screen.fullScreen = r.Full;
        }
        // Read back every frame, which also picks up resizing by the user.
        Screen.SetSizeForHost(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Minimising pauses the game (focus alone does not: a window manager may never give it).
        bool nowFocused = !Raylib.IsWindowMinimized();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            if (!nowFocused) Engine.Pause(true);
            else Engine.Pause(false);
        }
    }

    public void Dispose()
    {
        // The engine goes first, while the window and its graphics context still exist; textures
        // are likewise cleared before CloseWindow.
        Engine.Dispose();
        if (opened)
        {
            Engine.RenderBegin -= BeginDraw;
            Engine.RenderEnd -= EndDraw;
            Application.ScreenshotHandler = null;
            GpuTextures.Clear();
            Raylib.CloseWindow();
            opened = false;
        }
        Application.Detach(this);
    }
}

/// <summary>Marks an engine system that draws the whole frame (the window host's fallback then stays out).</summary>
public interface IDrawsFrame
{
}
