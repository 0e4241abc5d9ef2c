/*
 * Times the UI from the inside out: text layout alone, then the ui-gallery scene without a window,
 * then the same scene in a window with its canvases on and off. Run sets the preferences store and
 * installs the content first, as the game does at startup, and the parts follow in turn. Most
 * figures come from Measure.MedianNs; whole windowed frames are timed by MedianFrame. The scene
 * parts each make their own host and dispose it on return, so the headless one is gone before the
 * window opens.
 */
using System.Diagnostics;
using Zul.Content;
using Zul.Platform.UI;

namespace Zul.Bench;

/// <summary>
/// UI costs: laying out a 200-character text (cached and not), and a frame of the ui-gallery scene:
/// headless (layout, events and the draw traversal without a window) and, when a display is there,
/// in a real window (everything the frame does, GPU submission included). Prints medians.
/// Options: --window=WxH for the windowed run (default 1280x720).
/// </summary>
public static class UiBench
{
    public static void Run(string[] args)
    {
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        TextBench();
        HeadlessGalleryFrame();
        if (WindowHost.DisplayAvailable()) WindowGalleryFrame(args);
        else Console.WriteLine("  (no display: the windowed gallery frame is skipped; run under xvfb-run for it)");
    }

    static void TextBench()
    {
        // The slice throws if the text is too short, so the repeats must reach 200: five times 44
        // characters is 220, and seven times 32 below is 224.
        string latin = string.Concat(Enumerable.Repeat("Tune your car and cruise the city at night. ", 5))[..200];
        string mixed = string.Concat(Enumerable.Repeat("Play العب プレイ खेलें เล่น Играть ", 7))[..200];
        var key = new TextLayoutKey(latin, 30, 800, true, true, false, TextAlign.Left, 1f);
        // Fills the cache entry first, so the timed calls only look it up.
        TextLayoutCache.Get(key);
        Measure.Report("text layout, 200 characters, cached", Measure.MedianNs(31, 20_000, () => TextLayoutCache.Get(key)));
        var mixedKey = key with { Text = mixed };
        TextLayoutCache.Get(mixedKey);
        Measure.Report("text layout, 200 characters in six scripts, cached", Measure.MedianNs(31, 20_000, () => TextLayoutCache.Get(mixedKey)));
        // Calls Build directly, bypassing the cache, so each call does the whole layout again.
        Measure.Report("text layout, 200 Latin characters, first time (shaping, wrapping)", Measure.MedianNs(15, 200, () => TextLayoutEngine.Build(key)));
        Measure.Report("text layout, 200 characters in six scripts, first time", Measure.MedianNs(15, 200, () => TextLayoutEngine.Build(mixedKey)));
    }

    static void HeadlessGalleryFrame()
    {
        HostModules.Enabled = false;
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        Screen.SetSizeForHost(1280, 720);
        host.LoadScene("ui-gallery");
        var ui = host.Engine.GetSystem<UiSystem>();
        ui.TraverseHeadless = true;
        // Sixty untimed frames come first, to keep loading and first-frame work out of the median.
        host.Step(60);
        Measure.Report("ui-gallery frame, headless (layout, events, draw traversal)", Measure.MedianNs(31, 20, () => host.Step(1)));
        Console.WriteLine($"  {"",-58} ({ui.LastQuadCount} quads a frame)");
    }

    static void WindowGalleryFrame(string[] args)
    {
        int w = 1280, h = 720;
        // The prefix is 9 characters long. Only two integers around a lower-case x change the
        // size; 1920X1080 leaves it as it was.
        foreach (var a in args)
            if (a.StartsWith("--window=", StringComparison.Ordinal) && a[9..].Split('x') is [var ws, var hs] && int.TryParse(ws, out var pw) && int.TryParse(hs, out var ph)) (w, h) = (pw, ph);
        HostModules.Enabled = false;
        using var host = new WindowHost(new HostOptions { WindowWidth = w, WindowHeight = h });
        Time.TargetFrameRate = 0; // unpaced: measure the work, not the wait
        host.Open();
        var op = SceneManager.LoadSceneAsync("ui-gallery");
        // Loading advances as frames run; the cap of 600 frames, 10 s of game time, keeps a stuck
        // load from looping forever.
        for (int i = 0; i < 600 && !op.IsDone; i++) host.Engine.RunFrame(1f / 60f);
        for (int i = 0; i < 60; i++) host.Engine.RunFrame(1f / 60f);
        var ui = host.Engine.GetSystem<UiSystem>();
        Measure.Report($"ui-gallery frame in a {w}x{h} window (whole frame)", MedianFrame(host));
        Console.WriteLine($"  {"",-58} ({ui.LastQuadCount} quads, {ui.LastTextureSwitches} texture changes a frame; the UI's own main-thread part {ui.LastRenderMilliseconds:0.00} ms)");
        // A copy, so that switching canvases off does not disturb the enumeration, and the last
        // loop turns the same ones back on.
        var canvases = ui.Canvases.ToArray();
        foreach (var c in canvases) c.GameObject.SetActive(false);
        // One untimed frame absorbs the switch-off before the second measurement.
        host.Engine.RunFrame(1f / 60f);
        Measure.Report($"the same window with the UI switched off", MedianFrame(host));
        foreach (var c in canvases) c.GameObject.SetActive(true);
    }

    static double MedianFrame(WindowHost host)
    {
        var samples = new double[240];
        for (int i = 0; i < samples.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Engine.RunFrame(1f / 60f);
            samples[i] = sw.Elapsed.TotalNanoseconds;
        }
        Array.Sort(samples);
        // With 240 sorted samples this is index 120, the upper of the two middle values; a few
        // slow frames barely move it.
        return samples[samples.Length / 2];
    }
}
