using System.Diagnostics;

namespace Zul.Bench;

/// <summary>
/// Splits each frame of an engine into its phases by timestamps taken from probe systems at both ends of
/// every system phase and from the render hooks: input, loads and fixed behaviours, physics, UI events,
/// Update, animation, LateUpdate, the 3D renderer, the UI, the buffer swap and the end of the frame.
/// Attach after the window is open (the hooks then run after the host's BeginDrawing / EndDrawing).
/// </summary>
public sealed class FrameProbe
{
    public static readonly string[] Phases =
    [
        "input (systems' FrameBegin)",
        "main queue, loads done, fixed behaviours",
        "physics (systems' FixedStep)",
        "UI events (systems' PreUpdate)",
        "Update, timed calls, routines",
        "animation (systems' Animate)",
        "LateUpdate",
        "3D renderer (RenderSystem.Render)",
        "UI and overlays (later Render systems)",
        "swap (EndDrawing)",
        "end of frame (destroys, FrameEnd, prefs)",
    ];

    readonly Engine engine;
    readonly double[] current = new double[Phases.Length];
    long mark;
    long frameStart;

    public readonly List<double[]> Frames = new();
    public readonly List<double> Totals = new();
    public readonly List<int> FixedSteps = new();
    int steps;
    public bool Recording { get; set; }

    public FrameProbe(Engine engine)
    {
        this.engine = engine;
        engine.AddSystem(new ProbeFirst(this));
        engine.AddSystem(new ProbeAfterRenderer(this));
        engine.AddSystem(new ProbeLast(this));
        engine.RenderBegin += () => Lap(6);
        engine.RenderEnd += () => Lap(9);
    }

    /// <summary>Runs one frame and records it (when <see cref="Recording"/>); the frame's wall time in ms.</summary>
    public double RunFrame(float dt)
    {
        Array.Clear(current);
        steps = 0;
        frameStart = mark = Stopwatch.GetTimestamp();
        engine.RunFrame(dt);
        long end = Stopwatch.GetTimestamp();
        current[10] += Ms(mark, end);
        double total = Ms(frameStart, end);
        if (Recording)
        {
            Frames.Add((double[])current.Clone());
            Totals.Add(total);
            FixedSteps.Add(steps);
        }
        return total;
    }

    public void Clear()
    {
        Frames.Clear();
        Totals.Clear();
        FixedSteps.Clear();
    }

    static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

    void Lap(int phase)
    {
        long now = Stopwatch.GetTimestamp();
        current[phase] += Ms(mark, now);
        mark = now;
    }

    /// <summary>Prints the median and 90th percentile of each phase over the recorded frames.</summary>
    public void Report(string indent = "    ")
    {
        if (Frames.Count == 0) return;
        var s = new Sample();
        foreach (var f in Frames) s.Add(f);
        s.Report(indent);
        Console.WriteLine($"{indent}{"fixed steps per frame (mean)",-44} {FixedSteps.Average(),7:0.00}");
    }

    /// <summary>A set of frames split by phase.</summary>
    public sealed class Sample
    {
        public readonly List<double[]> Frames = new();

        public void Add(double[] phases) => Frames.Add(phases);

        public double Median(int phase) => Stats.Median(Frames.Select(f => f[phase]));

        public void Report(string indent = "    ")
        {
            if (Frames.Count == 0) return;
            for (int p = 0; p < Phases.Length; p++)
            {
                var xs = Frames.Select(f => f[p]).ToList();
                Console.WriteLine($"{indent}{Phases[p],-44} median {Stats.Median(xs),7:0.00} ms   p90 {Stats.Percentile(xs, 0.9),7:0.00} ms");
            }
            var totals = Frames.Select(f => f.Sum()).ToList();
            Console.WriteLine($"{indent}{"whole frame",-44} median {Stats.Median(totals),7:0.00} ms   p90 {Stats.Percentile(totals, 0.9),7:0.00} ms  ({Frames.Count} frames)");
        }
    }

    // Order int.MinValue: the first of every phase.
    sealed class ProbeFirst(FrameProbe p) : EngineSystem
    {
        public override int Order => int.MinValue;
        public override void FrameBegin() => p.mark = Stopwatch.GetTimestamp();
        public override void FixedStep(float dt) { p.steps++; p.Lap(1); }
        public override void PreUpdate() => p.Lap(1);
        public override void Animate(float dt) => p.Lap(4);
        public override void Render() => p.mark = Stopwatch.GetTimestamp();
    }

    // Right after the 3D renderer (order 0), before the UI (1000).
    sealed class ProbeAfterRenderer(FrameProbe p) : EngineSystem
    {
        public override int Order => 1;
        public override void Render() => p.Lap(7);
    }

    sealed class ProbeLast(FrameProbe p) : EngineSystem
    {
        public override int Order => int.MaxValue;
        public override void FrameBegin() => p.Lap(0);
        public override void FixedStep(float dt) => p.Lap(2);
        public override void PreUpdate() => p.Lap(3);
        public override void Animate(float dt) => p.Lap(5);
        public override void Render() => p.Lap(8);
    }
}

/// <summary>Medians and percentiles of samples.</summary>
public static class Stats
{
    public static double Median(IEnumerable<double> xs) => Percentile(xs, 0.5);

    /// <summary>The nearest-rank percentile (q in 0..1).</summary>
    public static double Percentile(IEnumerable<double> xs, double q)
    {
        var a = xs.ToArray();
        if (a.Length == 0) return double.NaN;
        Array.Sort(a);
        int i = (int)Math.Ceiling(q * a.Length) - 1;
        return a[Math.Clamp(i, 0, a.Length - 1)];
    }

    public static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}
