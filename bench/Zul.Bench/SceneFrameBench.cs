using System.Globalization;
using System.Numerics;
using Zul.Content;
using Zul.Content.Characters;
using Zul.Content.Scenes;
using Zul.Content.World;
using Zul.Game.Character;
using Zul.Game.Vehicles;

namespace Zul.Bench;

/// <summary>
/// A content scene in a 1280x720 window (run it under Xvfb), as the app runs it: host modules on, no
/// frame pacing, each frame told how long the one before took. Loads the scene, lets it settle, then
/// records frames and prints the median, 90th percentile and maximum frame time, what was drawn, the
/// time by phase of the frame and the garbage collections.
/// Common options: --frames=N (recorded per view, default 300), --settle=S (game seconds after the load,
/// default 6), --quality=Q (default 3, the engine's default), --shots=DIR (a screenshot of each view).
/// </summary>
sealed class SceneFrames : IDisposable
{
    readonly WindowHost host;
    readonly FrameProbe probe;
    readonly string? shots;
    double last = 1000.0 / 60.0;
    int warnings;
    readonly List<string> firstWarnings = new();

    public int Frames { get; }
    public float SettleSeconds { get; }
    public RenderSystem Render { get; }

    SceneFrames(string[] args)
    {
        Frames = Args.Int(args, "--frames", 300);
        SettleSeconds = Args.Int(args, "--settle", 6);
        shots = Args.Text(args, "--shots");
        HostModules.Enabled = true;
        host = new WindowHost(new HostOptions { WindowWidth = 1280, WindowHeight = 720 });
        host.Open();
        host.Engine.MakeCurrent();
        Time.TargetFrameRate = 0; // never sleep between frames
        QualitySettings.SetQualityLevel(Args.Int(args, "--quality", 3));
        Render = host.Engine.GetSystem<RenderSystem>();
        probe = new FrameProbe(host.Engine);
        Log.Written += Noted;
        Console.WriteLine($"  load average {Stats.LoadAverage()}; {Environment.ProcessorCount} cores; GL renderer: {GlExtras.Renderer}; " +
                          $"quality {QualitySettings.Current.Name}; window {Screen.Width}x{Screen.Height}");
    }

    void Noted(LogLevel level, string text)
    {
        if (level == LogLevel.Info) return;
        warnings++;
        if (firstWarnings.Count < 5) firstWarnings.Add(text.Length > 160 ? text[..160] : text);
    }

    public static SceneFrames? Open(string[] args)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return null;
        }
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        return new SceneFrames(args);
    }

    public double Frame() => last = probe.RunFrame((float)Math.Min(last / 1000.0, 0.1));

    /// <summary>Loads <paramref name="scene"/>, then runs it for the settle time; prints how long the load took.</summary>
    public void Load(string scene)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var op = SceneManager.LoadSceneAsync(scene);
        int n = 0;
        while (!op.IsDone)
        {
            Frame();
            if (++n > 20000) throw new TimeoutException($"scene '{scene}' did not load");
        }
        double loaded = sw.Elapsed.TotalSeconds;
        Settle(SettleSeconds);
        Console.WriteLine($"  '{scene}' loaded in {loaded:0.0} s ({n} frames), then {SettleSeconds:0} s of game time to settle");
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (at least 30 frames).</summary>
    public void Settle(float seconds, Action? everyFrame = null)
    {
        double until = Time.TimeSinceStart + seconds;
        for (int i = 0; i < 30 || Time.TimeSinceStart < until; i++)
        {
            if (i > 20000) break;
            everyFrame?.Invoke();
            Frame();
        }
    }

    /// <summary>Records <see cref="Frames"/> frames and prints their numbers under <paramref name="label"/>.</summary>
    public List<double> Record(string label, Action? everyFrame = null, bool verbose = false)
    {
        probe.Clear();
        probe.Recording = true;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        var stats = new List<(int Visible, int Draws, int Gl, int Casters, int Lights)>();
        for (int i = 0; i < Frames; i++)
        {
            everyFrame?.Invoke();
            Frame();
            var f = Render.LastFrame;
            stats.Add((f.VisibleRenderers, f.DrawCalls, f.GpuDrawCalls, f.ShadowCasters, f.PointLights));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc;
        probe.Recording = false;
        var t = probe.Totals;
        Console.WriteLine($"  {label}: frame median {Stats.Median(t):0.00} ms, p90 {Stats.Percentile(t, 0.9):0.00} ms, max {t.Max():0.00} ms over {t.Count} frames " +
                          $"({1000.0 / Stats.Median(t):0.0} fps)");
        Console.WriteLine($"    drawn (median): {Stats.Median(stats.Select(s => (double)s.Visible)):0} visible renderers, {Stats.Median(stats.Select(s => (double)s.Draws)):0} draws, " +
                          $"{Stats.Median(stats.Select(s => (double)s.Gl)):0} GL calls, {Stats.Median(stats.Select(s => (double)s.Casters)):0} shadow casters, " +
                          $"{Stats.Median(stats.Select(s => (double)s.Lights)):0} point lights; {Render.Renderers.Count} renderers, {Render.CameraCount} cameras");
        Console.WriteLine($"    GC: {GC.CollectionCount(0) - gen0} gen0, {GC.CollectionCount(1) - gen1} gen1, {GC.CollectionCount(2) - gen2} gen2; " +
                          $"{allocated / (double)t.Count / 1024.0:0} KiB allocated per frame on the main thread");
        if (verbose) probe.Report();
        else
        {
            // The three costliest phases.
            var s = new FrameProbe.Sample();
            foreach (var f in probe.Frames) s.Add(f);
            var top = Enumerable.Range(0, FrameProbe.Phases.Length).OrderByDescending(s.Median).Take(3)
                .Select(p => $"{FrameProbe.Phases[p]} {s.Median(p):0.00}");
            Console.WriteLine($"    costliest phases (median ms): {string.Join("; ", top)}");
        }
        if (shots is not null)
        {
            Application.CaptureScreenshot(Path.Combine(shots, Slug(label) + ".png"));
            Frame();
        }
        return new List<double>(t);
    }

    static string Slug(string s) => new(s.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-').ToArray());

    public void Dispose()
    {
        Log.Written -= Noted;
        if (warnings > 0) Console.WriteLine($"  {warnings} warnings or errors logged; first: {string.Join(" | ", firstWarnings)}");
        host.Dispose();
    }
}

/// <summary>
/// The car-lab scene: the cars of the row started from the lab's saves (the pref lines of
/// scripts/car-lab.txt), first in the lab's own view of the row, then with the car camera following the
/// first car while it is driven (throttle and a little steer through <see cref="CarController.SetInput"/>).
/// </summary>
public static class CarLabFrameBench
{
    public static void Run(string[] args)
    {
        using var s = SceneFrames.Open(args);
        if (s is null) return;
        bool verbose = args.Contains("--verbose");
        int prefs = LabPrefs.Apply();
        Console.WriteLine($"  {prefs} saved parts from scripts/car-lab.txt");
        s.Load(CarLabScene.SceneName);
        var director = EngineObject.FindFirstObjectByType<CarLabDirector>() ?? throw new InvalidOperationException("no car lab director");
        Console.WriteLine($"  {director.cars.Count} cars in the row");
        s.Record("car-lab, the row (view 1)", verbose: verbose);

        var kit = director.cars.FirstOrDefault(c => c.IsAlive() && c.carro.idCarro == CarLabScene.DrivableCar)?.GetComponent<CarController>();
        if (kit is null) { Console.WriteLine("  the drivable car is missing"); return; }
        director.Show(0);
        // Out of the forecourt onto the avenue in front of it, then north along the near lanes at a town speed.
        float kmh = Args.Int(args, "--kmh", 35);
        var driver = new AvenueDriver(kit, kmh);
        var start = kit.Transform.Position;
        s.Settle(1f, driver.Steer);
        var from = kit.Transform.Position;
        float maxKmh = 0f;
        s.Record($"car-lab, driving car {CarLabScene.DrivableCar} (car camera)", () => { driver.Steer(); maxKmh = MathF.Max(maxKmh, kit.SpeedKmh); }, verbose);
        Console.WriteLine($"    (held at {kmh:0} km/h: {Vector3.Distance(from, kit.Transform.Position):0} m in the recorded frames, " +
                          $"{Vector3.Distance(start, kit.Transform.Position):0} m in all, top {maxKmh:0} km/h, now {kit.SpeedKmh:0} km/h at {kit.Transform.Position:0})");
        kit.ClearInput();
    }
}

/// <summary>
/// The gameplay map "MapaNovo": first as the scene sets it (the map's overview camera over the city), then
/// with a character walking from the player's spawn point (the "Player/" template, a camera rig behind
/// it, the stick held forward and a little to the side, the view turning).
/// </summary>
public static class MapaFrameBench
{
    public static void Run(string[] args)
    {
        using var s = SceneFrames.Open(args);
        if (s is null) return;
        bool verbose = args.Contains("--verbose");
        s.Load(MapaNovoLayout.SceneName);
        s.Record("MapaNovo, the map's own camera", verbose: verbose);

        var spawn = MapaNovoLayout.Points.First(p => p.Name == "SpawnPointPlayer");
        var name = CharacterCatalog.All[0].Name;
        var template = Resources.Load(CharacterKeys.ResourcePath(name)) ?? throw new InvalidOperationException($"no template for {name}");
        var person = EngineObject.Instantiate(template, spawn.Position, MathUtil.FromEuler(0, spawn.Yaw, 0));
        var controller = person.GetComponent<ZulCharacter.PlayerController>()!;
        var motor = person.GetComponent<ZulCharacter.Character>()!;

        // The on-foot camera rig: yaw at the character, pitch on the pivot, the camera behind and above.
        var rig = new GameObject("CameraRig");
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(rig.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.SetParent(pivot.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0.4f, 0.5f, -3.6f);
        camGo.Transform.LocalRotation = MathUtil.FromEuler(8f, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1500f;
        camGo.AddComponent<AudioListener>();
        var pc = rig.AddComponent<ZulCharacter.PlayerCamera>();
        pc.Rig = rig.Transform;
        pc.Pivot = pivot.Transform;
        pc.Camera = cam;
        controller.PlayerCamera = pc;
        rig.Transform.Position = spawn.Position;
        // One picture on the screen, as in the game: the gameplay rig's own camera stands down for this one.
        foreach (var other in Camera.AllCameras)
            if (!ReferenceEquals(other, cam) && other.TargetTexture is null) other.Enabled = false;

        var input = Engine.Current.GetSystem<InputSystem>().Scripted;
        input.SetAxis("Vertical", 1f);
        input.SetAxis("Horizontal", 0.3f);
        input.SetAxis("Mouse X", 0.15f);
        s.Settle(2f);
        var from = motor.Transform.Position;
        float speed = 0f;
        s.Record($"MapaNovo, {name} walking (camera behind)", () => speed = MathF.Max(speed, motor.HorizontalVelocity.Length()), verbose);
        Console.WriteLine($"    ({Vector3.Distance(from, motor.Transform.Position):0} m walked in the recorded frames, top {speed:0.0} m/s, grounded: {motor.IsGrounded})");
        input.SetAxis("Vertical", 0f);
        input.SetAxis("Horizontal", 0f);
        input.SetAxis("Mouse X", 0f);
    }
}

/// <summary>
/// Drives the lab's car from its place on the workshop's forecourt (facing west, the avenue at x = 0 in
/// front of it) onto the avenue and north along its near lanes, holding a speed.
/// </summary>
sealed class AvenueDriver(CarController kit, float kmh)
{
    const float LaneX = 3.5f, TurnAtX = 7f;
    bool onAvenue;

    public void Steer()
    {
        if (!kit.IsAlive()) return;
        var t = kit.Transform;
        var p = t.Position;
        if (p.X < TurnAtX) onAvenue = true;
        float target = onAvenue ? Math.Clamp((LaneX - p.X) * 5f, -25f, 25f) : 270f;
        float steer = Math.Clamp(MathUtil.DeltaAngle(t.EulerAngles.Y, target) / 25f, -1f, 1f);
        float speed = kit.SpeedKmh;
        // Slow for the turn, then hold the speed.
        float want = onAvenue ? kmh : MathF.Min(kmh, 20f);
        kit.SetInput(speed < want ? 0.5f : 0f, speed > want + 8f ? 0.3f : 0f, steer);
    }
}

/// <summary>The saved parts the car lab's script gives the cars of its row (its pref-int/float/string lines).</summary>
static class LabPrefs
{
    public static int Apply()
    {
        var path = Find("scripts/car-lab.txt");
        if (path is null) { Console.WriteLine("  scripts/car-lab.txt not found: the cars start with their defaults"); return 0; }
        int n = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3) continue;
            switch (parts[0])
            {
                case "pref-int": Preferences.SetInt(parts[1], int.Parse(parts[2], CultureInfo.InvariantCulture)); n++; break;
                case "pref-float": Preferences.SetFloat(parts[1], float.Parse(parts[2], CultureInfo.InvariantCulture)); n++; break;
                case "pref-string": Preferences.SetString(parts[1], parts[2]); n++; break;
            }
        }
        return n;
    }

    static string? Find(string relative)
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, relative))) return Path.Combine(d.FullName, relative);
        return null;
    }
}
