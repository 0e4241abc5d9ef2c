using System.Diagnostics;
using System.Numerics;

namespace Zul.Bench;

/// <summary>
/// Physics costs on the main thread, in a scene of 20 driving cars (two towing trailers), one
/// walking character and 3,000 static box colliders (400 ground tiles and 2,600 blocks): the median fixed step (the cars' wheel work,
/// the world step, trigger and contact reports), the world step alone, and one car's wheel update
/// as it runs inside the steps. Then the first 300 fixed steps after the map "MapaNovo" loads (median and
/// worst, the first step apart); --map-only runs just that part.
/// </summary>
public static class PhysicsBench
{
    const int Statics = 3000;
    const int Cars = 20;

    static readonly Stopwatch CarWatch = new();
    static readonly List<double> CarSamples = new();
    static readonly Stopwatch WorldWatch = new();
    static readonly List<double> WorldSamples = new();
    static bool recording;

    sealed class Walker : Behaviour
    {
        public CharacterMover? Mover;
        float t;
        float vy;

        public override void Update()
        {
            if (Mover is null) return;
            t += Time.DeltaTime;
            vy = Mover.IsGrounded ? -5f : vy - 20f * Time.DeltaTime;
            var v = new Vector3(MathF.Cos(t * 0.5f) * 4f, vy, MathF.Sin(t * 0.5f) * 4f);
            Mover.Move(v * Time.DeltaTime);
        }
    }

    /// <summary>Drives its car round in circles (runs before the cars).</summary>
    [ExecutionOrder(-100)]
    sealed class Circler : Behaviour
    {
        public CarController? Car;
        public float Steer;

        public override void FixedUpdate()
        {
            if (Car is null) return;
            Car.SetInput(Car.SpeedKmh < 40f ? 0.7f : 0.1f, 0f, Steer);
        }
    }

    // Stopwatches around the cars' FixedUpdate (made just before and just after the cars, same order) and
    // around the physics system's fixed step (engine systems run by order).
    [ExecutionOrder(-50)]
    sealed class CarsStart : Behaviour
    {
        public override void FixedUpdate() => CarWatch.Restart();
    }

    sealed class CarsEnd : Behaviour
    {
        public override void FixedUpdate()
        {
            CarWatch.Stop();
            if (recording) CarSamples.Add(CarWatch.Elapsed.TotalNanoseconds / Cars);
        }
    }

    sealed class WorldStart : EngineSystem
    {
        public override int Order => 99;
        public override void FixedStep(float dt) => WorldWatch.Restart();
    }

    sealed class WorldEnd : EngineSystem
    {
        public override int Order => 101;

        public override void FixedStep(float dt)
        {
            WorldWatch.Stop();
            if (recording) WorldSamples.Add(WorldWatch.Elapsed.TotalNanoseconds);
        }
    }

    public static void Run(string[] args)
    {
        if (!args.Contains("--map-only")) Scene(args);
        MapLoad();
    }

    /// <summary>
    /// The first fixed steps after the map "MapaNovo" loads (every building, prop, ground mesh and zone of
    /// the city in the world at once): the physics system's step, one per frame, median and worst.
    /// </summary>
    static void MapLoad()
    {
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = false;
        Zul.Content.ZulContent.Install();
        const int Steps = 300;
        var runs = new List<double[]>();
        for (int run = 0; run < 3; run++)
        {
            using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
            host.Engine.AddSystem(new WorldStart());
            host.Engine.AddSystem(new WorldEnd());
            host.Step(2);
            host.LoadScene("MapaNovo");
            WorldSamples.Clear();
            recording = true;
            host.Step(Steps);
            recording = false;
            runs.Add(WorldSamples.ToArray());
        }
        // Each run's steps, then the middle run of each step (runs differ by what the JIT is doing).
        var perStep = new double[Steps];
        for (int i = 0; i < Steps; i++)
        {
            var xs = runs.Where(r => r.Length > i).Select(r => r[i]).OrderBy(x => x).ToArray();
            perStep[i] = xs.Length == 0 ? 0 : xs[xs.Length / 2];
        }
        void Span(string what, int from, int to)
        {
            var xs = perStep[from..to].OrderBy(x => x).ToArray();
            Console.WriteLine($"  {what,-58} median {xs[xs.Length / 2] / 1e6:0.000} ms, max {xs[^1] / 1e6:0.000} ms");
        }
        Console.WriteLine($"  {"map load: physics step 1 (the map's colliders built)",-58} {perStep[0] / 1e6:0.000} ms");
        Span("map load: physics step, steps 1-150", 0, 150);
        Span("map load: physics step, steps 2-150", 1, 150);
        Span("map load: physics step, steps 151-300", 150, Steps);
        Span("map load: physics step, first 300 steps", 0, Steps);
    }

    static void Scene(string[] args)
    {
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = false;
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });

        // Ground in 100 m tiles, as a map's ground is made of many pieces.
        const int Tiles = 20;
        for (int x = 0; x < Tiles; x++)
            for (int z = 0; z < Tiles; z++)
            {
                var tile = new GameObject($"Ground{x}_{z}");
                tile.Transform.Position = new Vector3((x - Tiles / 2 + 0.5f) * 100f, -0.5f, (z - Tiles / 2 + 0.5f) * 100f);
                tile.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
            }
        // A town of boxes around an open square where the cars drive.
        var rnd = new Random(7);
        for (int i = 0; i < Statics - Tiles * Tiles; i++)
        {
            var go = new GameObject("Block" + i);
            float r = 120f + rnd.NextSingle() * 700f;
            float a = rnd.NextSingle() * MathF.Tau;
            var size = new Vector3(2 + rnd.NextSingle() * 8, 2 + rnd.NextSingle() * 10, 2 + rnd.NextSingle() * 8);
            go.Transform.Position = new Vector3(MathF.Cos(a) * r, size.Y / 2, MathF.Sin(a) * r);
            go.AddComponent<BoxCollider>().Size = size;
        }
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var zb = zone.AddComponent<BoxCollider>();
        zb.Size = new Vector3(20, 2, 20);
        zb.IsTrigger = true;

        new GameObject("CarsStart").AddComponent<CarsStart>();
        var cars = new List<CarController>();
        for (int i = 0; i < Cars; i++)
        {
            float x = (i % 5) * 30f - 60f, z = (i / 5) * 30f - 45f;
            var car = VehicleRigs.BuildCar("Car" + i, new Vector3(x, 0, z));
            var c = car.GameObject.AddComponent<Circler>();
            c.Car = car;
            c.Steer = 0.45f + 0.01f * i;
            cars.Add(car);
        }
        new GameObject("CarsEnd").AddComponent<CarsEnd>();
        var trailers = new List<TruckTrailer>();
        for (int i = 0; i < 2; i++)
        {
            var p = cars[i].Transform.Position;
            trailers.Add(VehicleRigs.BuildTrailer("Trailer" + i, p + new Vector3(0, 0.05f, -4.55f)));
        }
        var walkerGo = new GameObject("Walker");
        walkerGo.Transform.Position = new Vector3(60, 0.1f, 0);
        var walker = walkerGo.AddComponent<Walker>();
        walker.Mover = walkerGo.AddComponent<CharacterMover>();
        host.Engine.AddSystem(new WorldStart());
        host.Engine.AddSystem(new WorldEnd());

        host.Step(20);
        for (int i = 0; i < trailers.Count; i++) trailers[i].Attach(cars[i]);
        // Warm up: everyone moving, and long enough for the JIT to finish optimising the hot code
        // (a game runs for minutes; the first few hundred frames run unoptimised code).
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 4) host.Step(50);

        recording = true;
        Measure.Report($"fixed step: {Cars} cars, 2 trailers, 1 walker, {Statics:N0} statics", Measure.MedianNs(31, 20, () => host.Step(1)));
        recording = false;
        Measure.Report("  of which the physics world step", Median(WorldSamples));
        Measure.Report("  one car's wheel update (4 raycast wheels), inside the steps", Median(CarSamples));
        int moving = cars.Count(c => c.SpeedKmh > 10f);
        Console.WriteLine($"  ({moving}/{cars.Count} cars driving, trailers hitched: {trailers.Count(t => t.IsAttached)}, walker grounded: {walker.Mover.IsGrounded})");
    }

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count == 0 ? 0 : xs[xs.Count / 2];
    }
}
