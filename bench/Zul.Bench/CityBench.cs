/*
 * Run measures the same city in stages, from bare geometry to a full scene load with no window,
 * and hands over to Windowed when a display exists. Both load measurements request the scene, run
 * frames until the operation reports done, then time one further frame on its own. One stopwatch
 * spans request and extra frame, so the totals contain the parts. Headless runs each get a new
 * host, while the windowed runs share one window and return to a placeholder scene in between.
 */
using System.Diagnostics;
using Zul.Content;
using Zul.Content.World;

namespace Zul.Bench;

/// <summary>
/// The map "MapaNovo": the geometry alone on worker threads; the whole scene load headless (request to
/// active scene, objects made); and, when a display is there, the load in a window up to the first drawn
/// frame. Prints medians and what was built. Options: --runs=N (default 9).
/// </summary>
public static class CityBench
{
    public static void Run(string[] args)
    {
        int runs = 9;
        // Accepts "--runs 5" here and "--runs=5" below. The second form is read later and wins if
        // both are given, text that is no number is ignored, and values below 1 become 1.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out int r)) runs = Math.Max(1, r);
        foreach (var a in args)
            if (a.StartsWith("--runs=", StringComparison.Ordinal) && int.TryParse(a[7..], out int r2)) runs = Math.Max(1, r2);
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = false;
        ZulContent.Install();

        // Geometry only.
        CityData? data = null;
        var gen = new double[runs];
        // The seed is the same each time, so the runs repeat the same request, and the counts
        // printed afterwards come from the last result. At least one run is guaranteed, so data is
        // set by then.
        for (int k = 0; k < runs; k++)
        {
            var sw = Stopwatch.StartNew();
            data = CityData.Generate(MapaNovoBuilder.DefaultSeed);
            gen[k] = sw.Elapsed.TotalMilliseconds;
        }
        Report("geometry on worker threads (CityData.Generate)", gen);
        Console.WriteLine($"  {data!.Meshes.Count} merged meshes, {data.VertexCount:N0} vertices, {data.TriangleCount:N0} triangles, " +
                          $"{data.Meshes.Max(m => m.Mesh.Vertices.Length):N0} vertices in the largest; {data.Lamps.Count} street lights, " +
                          $"{data.Solids.Count:N0} solid boxes, {data.Roads.NodeCount} road nodes");

        // The whole scene, headless.
        var load = new double[runs];
        var firstFrame = new double[runs];
        var total = new double[runs];
        int frames = 0;
        for (int k = 0; k < runs; k++)
        {
            using var host = new HeadlessHost();
            // Two frames pass before the clock starts, keeping the host's own start-up out of the
            // load time.
            host.Step(2);
            var sw = Stopwatch.StartNew();
            var op = SceneManager.LoadSceneAsync(MapaNovoLayout.SceneName);
            // Reset per run, so the count in the report belongs to the last run only.
            frames = 0;
            while (!op.IsDone) { host.Step(1); frames++; }
            load[k] = sw.Elapsed.TotalMilliseconds;
            var f = Stopwatch.StartNew();
            host.Step(1);
            firstFrame[k] = f.Elapsed.TotalMilliseconds;
            // The first stopwatch was never stopped, so this covers the load plus the frame just
            // timed: 400 ms and 30 ms would give about 430.
            total[k] = sw.Elapsed.TotalMilliseconds;
        }
        Report($"MapaNovo load headless, request to active ({frames} frames)", load);
        Report("first headless frame after the load (colliders taken in)", firstFrame);
        Report("MapaNovo headless, request to the end of the first frame", total);

        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("  no display: the windowed load (to the first drawn frame) was not measured");
            return;
        }
        // Caps the windowed part at five runs: the default 9 becomes 5, while 3 stays 3.
        Windowed(Math.Min(runs, 5));
    }

    static void Windowed(int runs)
    {
        var total = new double[runs];
        var draw = new double[runs];
        using var host = new WindowHost(new HostOptions { WindowWidth = 1280, WindowHeight = 720 });
        host.Open();
        host.Engine.MakeCurrent();
        Time.TargetFrameRate = 0;
        for (int k = 0; k < runs; k++)
        {
            // Start each run from an empty scene (the previous city's teardown is not part of the load).
            var empty = SceneManager.LoadSceneAsync("placeholder");
            while (!empty.IsDone) host.Engine.RunFrame(1f / 60f);
            // Three more frames after the switch let leftover work from the previous city run
            // before timing begins.
            for (int f0 = 0; f0 < 3; f0++) host.Engine.RunFrame(1f / 60f);
            var sw = Stopwatch.StartNew();
            var op = SceneManager.LoadSceneAsync(MapaNovoLayout.SceneName);
            while (!op.IsDone) host.Engine.RunFrame(1f / 60f);
            var f = Stopwatch.StartNew();
            host.Engine.RunFrame(1f / 60f);
            draw[k] = f.Elapsed.TotalMilliseconds;
            total[k] = sw.Elapsed.TotalMilliseconds;
        }
        Report("MapaNovo load in a window, request to first drawn frame", total);
        Report("  of which the first drawn frame (uploads included)", draw);
    }

    static void Report(string what, double[] ms)
    {
        // Sorts a copy, leaving the caller's array in run order. With 9 runs the median is index
        // 4; with an even count such as 4 it is the upper middle value, index 2.
        var s = (double[])ms.Clone();
        Array.Sort(s);
        Console.WriteLine($"  {what,-62} median {s[s.Length / 2]:0.0} ms (min {s[0]:0.0}, max {s[^1]:0.0}, {s.Length} runs)");
    }
}
