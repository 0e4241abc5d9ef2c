/*
 * Command-line entry point for the benchmarks, with the shared timing helper and the idle-frame
 * benchmark. Main takes the arguments without a leading dash as names, looks each up in Benches
 * and hands the full argument list to its method, which picks out its own options. With no name,
 * or with "help", it prints the table instead. Benchmarks run one after another in the same
 * process, so static settings changed by one are still there for the next unless it sets them
 * itself.
 */
using System.Diagnostics;

namespace Zul.Bench;

/// <summary>Benchmarks run on demand: dotnet run -c Release --project bench/Zul.Bench -- [name...]</summary>
public static class Program
{
    /// <summary>
    /// Maps a name to the text shown in the list and above each run, and to the method to call.
    /// Lookup is case-sensitive. An entry here is enough for a benchmark to be listed and included
    /// in "all".
    /// </summary>
    static readonly Dictionary<string, (string About, Action<string[]> Run)> Benches = new()
    {
        ["frame"] = ("headless frame with 1,000 idle behaviours (and with 1,000 empty Updates)", FrameBench.Run),
        ["prefs"] = ("preference set in memory; end-of-frame flush of 100 changed keys", a => PrefsBench.Run(a)),
        ["physics"] = ("fixed step with 20 cars, 2 trailers, a walker and 3,000 statics; one car's wheel update", PhysicsBench.Run),
        ["ui"] = ("text layout of 200 characters (cached and not); a frame of the ui-gallery", UiBench.Run),
        ["audio"] = ("mixer block of 16 sources with filters, speaker-cone analysis, MP3/Ogg decoding speed", AudioBench.Run),
        ["carinit"] = ("a car's start-up with every part saved (loads excluded)", CarInitBench.Run),
        ["render"] = ("1280x720 window: 2,000 static boxes + 50 moving cars through the renderer vs a raw raylib loop", RenderBench.Run),
        ["city"] = ("the map MapaNovo built: geometry, headless load, windowed load to the first frame", CityBench.Run),
        ["gameplay"] = ("headless gameplay frame with the character walking, the companion and the car", GameplayBench.Run),
        ["wheel"] = ("a wheel change from the call to the first frame drawn with the new mesh (window and headless)", WheelChangeBench.Run),
        ["carlab"] = ("the car-lab frame at 1280x720: the row as the scene frames it, then driving the first car", CarLabFrameBench.Run),
        ["mapa"] = ("the MapaNovo frame at 1280x720: the map's own view, then a character walking", MapaFrameBench.Run),
        ["gameplay-map"] = ("gameplay frame on MapaNovo with the rig: walking and driving, headless and in a 1280x720 window", GameplayMapBench.Run),
    };

    public static int Main(string[] args)
    {
        Log.ToStderr = false;
        var names = args.Where(a => !a.StartsWith('-')).ToList();
        if (names.Count == 0 || names.Contains("help"))
        {
            Console.WriteLine("benchmarks:");
            foreach (var (name, (about, _)) in Benches) Console.WriteLine($"  {name,-10} {about}");
            Console.WriteLine("  all        every benchmark above");
            return names.Count == 0 ? 0 : 0;
        }
        // "all" replaces the whole list, so other names given with it are neither run nor checked.
        if (names.Contains("all")) names = Benches.Keys.ToList();
        foreach (var n in names)
        {
            // Names are checked one at a time as they come up: "ui nosuch" runs ui first and only
            // then exits with code 2.
            if (!Benches.TryGetValue(n, out var b)) { Console.Error.WriteLine($"unknown benchmark '{n}'"); return 2; }
            Console.WriteLine($"== {n}: {b.About}");
            b.Run(args);
        }
        return 0;
    }
}

/// <summary>Timing helpers: medians over repeated runs.</summary>
public static class Measure
{
    /// <summary>Median over <paramref name="runs"/> of the time per call of <paramref name="body"/> (called <paramref name="iterations"/> times per run), in nanoseconds.</summary>
    public static double MedianNs(int runs, int iterations, Action body)
    {
        // Both counts must be at least 1: zero runs leave no sample to return, and iterations is a
        // divisor.
        var samples = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) body();
            sw.Stop();
            samples[r] = sw.Elapsed.TotalNanoseconds / iterations;
        }
        Array.Sort(samples);
        // For 31 runs this is element 15, with 15 samples on either side. An even count takes the
        // upper of the two middle samples.
        return samples[runs / 2];
    }

    public static void Report(string what, double ns)
    {
        // The unit follows the size: 2,500 ns prints as 2.500 µs and 1,500,000 ns as 1.500 ms.
        string text = ns >= 1e6 ? $"{ns / 1e6:0.000} ms" : ns >= 1e3 ? $"{ns / 1e3:0.000} µs" : $"{ns:0.0} ns";
        Console.WriteLine($"  {what,-58} median {text}");
    }
}

/// <summary>A component that does nothing per frame (most of a city's components).</summary>
sealed class Idle : Behaviour
{
}

/// <summary>
/// Has an Update override with an empty body, so set against Idle it shows what the calls alone add
/// to a frame.
/// </summary>
sealed class EmptyUpdate : Behaviour
{
    public override void Update() { }
}

static class FrameBench
{
    public static void Run(string[] args)
    {
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = false;
        foreach (var (label, make) in new (string, Func<GameObject, Behaviour>)[]
                 {
                     ("empty frame, 1,000 idle behaviours", go => go.AddComponent<Idle>()),
                     ("empty frame, 1,000 behaviours with an empty Update", go => go.AddComponent<EmptyUpdate>()),
                 })
        {
            // Declared inside the loop, so each case gets its own host, disposed before the next
            // case starts.
            using var host = new HeadlessHost();
            for (int i = 0; i < 1000; i++) make(new GameObject("b" + i));
            host.Step(200); // warm up
            // After the 200 warm-up frames this steps 31 x 200 = 6,200 single frames and reports
            // the median time of one.
            Measure.Report(label, Measure.MedianNs(31, 200, () => host.Step(1)));
        }
    }
}
