using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Zul.Content;
using Zul.Content.Cars;
using Zul.Content.Catalogue;
using Zul.Content.Scenes;
using Zul.Game.Save;
using Zul.Game.Vehicles;

namespace Zul.Bench;

/// <summary>
/// A wheel change as the workshop makes it: from the call <see cref="Carro.MudarRodaCarro"/> (in an
/// Update, where the tap arrives) to the end of the first frame drawn with the new mesh on the four
/// wheels. One car from its template (the sedan, id 4) on a small plaza in a 1280x720 window, then the
/// same in the headless host (which waits for worker work before each frame). Each run makes warm-up
/// changes, then changes of three kinds in a fixed pattern:
/// cold (a wheel never loaded), warm (one worn before and still held by the catalogue, as when another
/// car in the scene wears it) and reloaded (one worn before and released, as with a single car).
/// Options: --changes=N (measured, default 30), --gap=N (frames between changes, default 8), --quality=Q, --verbose.
/// </summary>
public static class WheelChangeBench
{
    const int CarId = 4;
    const int WarmUps = 2;

    enum Kind { Cold, Warm, Reload }

    static readonly Kind[] Pattern = [Kind.Cold, Kind.Cold, Kind.Warm, Kind.Cold, Kind.Warm, Kind.Reload];

    sealed record Change(int Wheel, Kind Kind, bool WarmUp, int Frames, double Ms, double ShownFrameMs, bool Shown);

    public static void Run(string[] args)
    {
        int changes = Args.Int(args, "--changes", 30), gap = Args.Int(args, "--gap", 8), quality = Args.Int(args, "--quality", 3);
        bool verbose = args.Contains("--verbose");
        ZulContent.Install();
        Console.WriteLine($"  load average {Stats.LoadAverage()}; {Environment.ProcessorCount} cores");
        if (WindowHost.DisplayAvailable()) Windowed(changes, gap, quality, verbose);
        else Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" for the windowed numbers");
        Headless(changes, gap, verbose);
        BuildTimes();
    }

    // ---- In a window ------------------------------------------------------------------------

    static void Windowed(int changes, int gap, int quality, bool verbose)
    {
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = true;
        using var host = new WindowHost(new HostOptions { WindowWidth = 1280, WindowHeight = 720 });
        host.Open();
        host.Engine.MakeCurrent();
        Time.TargetFrameRate = 0;
        QualitySettings.SetQualityLevel(quality);
        var render = host.Engine.GetSystem<RenderSystem>();
        var probe = new FrameProbe(host.Engine);
        Console.WriteLine($"  GL renderer: {GlExtras.Renderer}; quality {QualitySettings.Current.Name}");

        var (car, tap) = Plaza();
        // Each frame is told how long the one before took, as the window host does.
        double last = 1000.0 / 60.0;
        double Frame() => last = probe.RunFrame((float)Math.Min(last / 1000.0, 0.1));
        // The car's start: its saved parts load, the engine starts, the first wheel goes on.
        for (int i = 0; i < 120 || car.OperationHandleRoda?.IsDone != true; i++)
        {
            Frame();
            if (i > 2000) throw new TimeoutException("the car's first wheel never arrived");
        }
        var idle = new List<double>();
        for (int i = 0; i < 60; i++) idle.Add(Frame());

        probe.Recording = true;
        var shownIn = new FrameProbe.Sample();
        var list = Sequence(car, tap, changes, gap, step: Frame, shownBy: r => render.LastFrame.WasDrawn(r), idle,
            after: ch => { if (!ch.WarmUp && ch.Frames > 0) shownIn.Add(probe.Frames[^1]); });
        Console.WriteLine($"  window, small scene: idle frame median {Stats.Median(idle):0.00} ms (p90 {Stats.Percentile(idle, 0.9):0.00}); " +
                          $"{render.LastFrame.VisibleRenderers} visible renderers, {render.LastFrame.GpuDrawCalls} GL draws");
        Summarise("window", list, verbose);
        if (verbose)
        {
            Console.WriteLine("  the frames that showed a new wheel, by phase:");
            shownIn.Report();
            Console.WriteLine("  every frame of the run, by phase:");
            probe.Report();
        }
    }

    // ---- Headless ---------------------------------------------------------------------------

    static void Headless(int changes, int gap, bool verbose)
    {
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = true;
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        host.Engine.MakeCurrent();
        var (car, tap) = Plaza();
        host.Step(120);
        host.StepUntil(() => car.OperationHandleRoda?.IsDone == true, 600);
        var idle = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Step(1);
            idle.Add(sw.Elapsed.TotalMilliseconds);
        }
        var list = Sequence(car, tap, changes, gap, step: () =>
        {
            var sw = Stopwatch.StartNew();
            host.Step(1);
            return sw.Elapsed.TotalMilliseconds;
        }, shownBy: _ => true, idle, after: null);
        Console.WriteLine($"  headless, small scene: idle frame median {Stats.Median(idle):0.00} ms");
        Summarise("headless", list, verbose);
    }

    // ---- The changes ------------------------------------------------------------------------

    /// <summary>Warm-up changes, then <paramref name="changes"/> measured ones in the pattern of kinds.</summary>
    static List<Change> Sequence(Carro car, WheelTap tap, int changes, int gap, Func<double> step, Func<Renderer, bool> shownBy, List<double> idle, Action<Change>? after)
    {
        var rng = new Random(11);
        var unused = Enumerable.Range(0, CatalogueKeys.WheelCount).OrderBy(_ => rng.Next()).ToList();
        int worn = car.rodas.rodaSelecionada;
        unused.Remove(worn);
        var held = new List<int>();      // worn before, the bench keeps a handle: the mesh stays loaded
        var released = new List<int>();  // worn before, nothing holds it any more
        released.Add(worn);
        var handles = new List<LoadHandle<Mesh>>();
        var result = new List<Change>();
        int total = WarmUps + changes;
        for (int c = 0; c < total; c++)
        {
            bool warmUp = c < WarmUps;
            var kind = warmUp ? Kind.Cold : Pattern[(c - WarmUps) % Pattern.Length];
            if (kind == Kind.Warm && held.All(w => w == worn)) kind = Kind.Cold;
            if (kind == Kind.Reload && released.All(w => w == worn)) kind = Kind.Cold;
            int wheel = kind switch
            {
                Kind.Cold => unused[0],
                Kind.Warm => held.First(w => w != worn),
                _ => released.First(w => w != worn),
            };
            unused.Remove(wheel);
            if (kind == Kind.Warm) { held.Remove(wheel); held.Add(wheel); }
            if (kind == Kind.Reload) released.Remove(wheel);

            var ch = Measure1(car, tap, wheel, kind, warmUp, step, shownBy);
            result.Add(ch);
            after?.Invoke(ch);
            // Cold wheels alternate: one stays loaded (held), the next is let go when the car moves on.
            if (kind == Kind.Cold && held.Count <= released.Count)
            {
                var h = AssetCatalogue.LoadAssetAsync<Mesh>(CatalogueKeys.Wheel(wheel));
                handles.Add(h);
                held.Add(wheel);
            }
            else if (kind != Kind.Warm && !held.Contains(wheel)) released.Add(wheel);
            worn = wheel;
            for (int i = 0; i < gap; i++) idle.Add(step());
        }
        foreach (var h in handles) h.Release();
        return result;
    }

    static Change Measure1(Carro car, WheelTap tap, int wheel, Kind kind, bool warmUp, Func<double> step, Func<Renderer, bool> shownBy)
    {
        string name = WheelMeshes.MeshName(wheel, lod: false);
        var wheels = car.rodas.skineedMeshRendererRodas.Where(r => r is not null).Cast<SkinnedMeshRenderer>().ToArray();
        tap.Arm(car, wheel);
        // The tap's frame: the call is made in its Update.
        step();
        if (tap.Tapped is not long t0) throw new InvalidOperationException("the tap did not run");
        int frames = 0;
        double shownFrame = 0;
        bool shown = false;
        while (frames < 600)
        {
            if (wheels.All(r => r.SharedMesh?.Name == name) && shownBy(wheels[0])) { shown = true; break; }
            shownFrame = step();
            frames++;
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // A wheel that was on already after the tap's own frame counts as one frame.
        return new Change(wheel, kind, warmUp, frames, shown ? ms : double.NaN, shownFrame, shown);
    }

    static void Summarise(string where, List<Change> list, bool verbose)
    {
        var measured = list.Where(c => !c.WarmUp).ToList();
        if (verbose)
            foreach (var c in list)
                Console.WriteLine($"    {(c.WarmUp ? "warm-up" : c.Kind.ToString().ToLowerInvariant()),-8} wheel {c.Wheel,2}: {c.Frames} frames, {c.Ms,7:0.00} ms (shown in a frame of {c.ShownFrameMs:0.00} ms)");
        var first = list[0];
        Console.WriteLine($"  {where}: first change of the process (warm-up, cold) {first.Ms:0.0} ms, {first.Frames} frames");
        void Line(string label, List<Change> xs)
        {
            if (xs.Count == 0) return;
            var ms = xs.Select(c => c.Ms).ToList();
            var fr = xs.Select(c => (double)c.Frames).ToList();
            var sf = xs.Select(c => c.ShownFrameMs).ToList();
            string missing = xs.Any(c => !c.Shown) ? $" ({xs.Count(c => !c.Shown)} never shown)" : "";
            Console.WriteLine($"  {where} {label,-9} n={xs.Count,2}  tap to shown median {Stats.Median(ms),6:0.00} ms  max {ms.Max(),6:0.00} ms  " +
                              $"frames median {Stats.Median(fr):0} max {fr.Max():0}  shown-in frame median {Stats.Median(sf):0.00} ms{missing}");
        }
        Line("all", measured);
        Line("cold", measured.Where(c => c.Kind == Kind.Cold).ToList());
        Line("warm", measured.Where(c => c.Kind == Kind.Warm).ToList());
        Line("reloaded", measured.Where(c => c.Kind == Kind.Reload).ToList());
    }

    /// <summary>Provider cost of a wheel mesh (what a cold change waits for on a worker thread).</summary>
    static void BuildTimes()
    {
        var ids = Enumerable.Range(0, CatalogueKeys.WheelCount).ToArray();
        WheelMeshes.Build(0);
        var ms = new List<double>();
        var verts = new List<int>();
        foreach (int id in ids)
        {
            var sw = Stopwatch.StartNew();
            var m = WheelMeshes.Build(id);
            ms.Add(sw.Elapsed.TotalMilliseconds);
            verts.Add(m.Vertices.Length);
        }
        var par = new List<double>();
        for (int k = 0; k < 12; k++)
        {
            int id = ids[(k * 7) % ids.Length];
            var sw = Stopwatch.StartNew();
            Task.Run(() => WheelMeshes.Build(id)).Wait();
            par.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"  wheel mesh build (WheelMeshes.Build, all {ids.Length}): median {Stats.Median(ms):0.00} ms, max {ms.Max():0.00} ms; " +
                          $"on a worker incl. hand-off median {Stats.Median(par):0.00} ms; {Stats.Median(verts.Select(v => (double)v)):0} vertices (max {verts.Max()})");
    }

    // ---- The small scene --------------------------------------------------------------------

    /// <summary>Sun and sky, a plaza, the save store, the wheel catalogue, the car and a camera on its front wheel side.</summary>
    static (Carro Car, WheelTap Tap) Plaza()
    {
        CarLabScene.DayLighting();
        CarLabScene.Ground(80f);
        var save = new GameObject("SaveController").AddComponent<SaveController>();
        save.retrovisorRealista = RetrovisorCamera.Fallback;
        save.retrovisorFake = new Texture2D(4, 4, "retrovisor parado");
        CarCatalogue.AddWheelCatalogue(new GameObject("RodasController"));
        var go = CarLabScene.Spawn(CarId, new Vector3(0, 0.05f, 0), 0f) ?? throw new InvalidOperationException($"car {CarId} has no template");
        var car = go.GetComponent<Carro>() ?? throw new InvalidOperationException("the template has no Carro");
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(4.2f, 1.5f, 4.8f);
        camGo.Transform.LookAt(new Vector3(0f, 0.5f, 0.3f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.FarClipPlane = 500f;
        var tap = new GameObject("Tap").AddComponent<WheelTap>();
        return (car, tap);
    }
}

/// <summary>Makes the wheel call from an Update, as the workshop's button does, and notes when.</summary>
public sealed class WheelTap : Behaviour
{
    Carro? car;
    int wheel = -1;

    public long? Tapped { get; private set; }

    public void Arm(Carro target, int n)
    {
        car = target;
        wheel = n;
        Tapped = null;
    }

    public override void Update()
    {
        if (car is null || wheel < 0) return;
        Tapped = Stopwatch.GetTimestamp();
        car.MudarRodaCarro(wheel);
        wheel = -1;
    }
}

/// <summary>Command-line options of the form --name=value.</summary>
static class Args
{
    public static int Int(string[] args, string name, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a[(name.Length + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        return fallback;
    }

    public static string? Text(string[] args, string name)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal)) return a[(name.Length + 1)..];
        return null;
    }
}
