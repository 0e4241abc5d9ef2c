using System.Diagnostics;
using Zul.Content;
using Zul.Content.World;
using Zul.Game.Flow;
using Zul.Game.Vehicles;

namespace Zul.Bench;

/// <summary>
/// One gameplay frame on the city map as the game starts it (the rig with its HUD, the saved
/// character, companion 1 and car 0), headless and in a 1280x720 window: the character walking in
/// circles while the view turns, then the character driving the car round the workshop's forecourt.
/// Options: --frames=N (samples per case in the window, default 120), --quality=Q (0..3, default 3: the
/// saved quality and the engine's level), --no-window.
/// </summary>
public static class GameplayMapBench
{
    static int quality = 3;

    static void Save()
    {
        Preferences.Store = new MemoryPreferencesStore();
        Preferences.SetInt("Companheiro", 1);
        Preferences.SetInt("Qualidade", quality);
        QualitySettings.SetQualityLevel(quality);
    }

    public static void Run(string[] args)
    {
        int samples = Math.Max(11, Opt(args, "--frames", 120));
        quality = Math.Clamp(Opt(args, "--quality", 3), 0, 3);
        Console.WriteLine($"  quality {quality}");
        ZulContent.Install();
        Headless();
        if (args.Contains("--no-window")) return;
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("  no display: the window frame was not measured (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        Windowed(samples);
    }

    static void Headless()
    {
        Save();
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        void Frame() => host.Step(1);
        if (!Start(Frame)) return;
        Walk();
        for (int i = 0; i < 120; i++) Frame();
        Measure.Report("headless map frame: walking, companion, car", Measure.MedianNs(31, 60, Frame));
        Report();
        if (!GetIn(Frame)) return;
        Drive();
        for (int i = 0; i < 120; i++) Frame();
        Measure.Report("headless map frame: driving", Measure.MedianNs(31, 60, Frame));
        Report();
    }

    static void Windowed(int samples)
    {
        Preferences.Store = new MemoryPreferencesStore();
        using var host = new WindowHost(new HostOptions { WindowWidth = 1280, WindowHeight = 720 });
        host.Open();
        host.Engine.MakeCurrent();
        Save();
        Time.TargetFrameRate = 0; // never wait for the display between frames
        var sw = new Stopwatch();
        double last = 1f / 60f;
        // Each frame is given the time the previous one took, as the window's own loop does.
        void Frame()
        {
            sw.Restart();
            host.Engine.RunFrame((float)Math.Clamp(last, 1e-4, 0.25));
            last = sw.Elapsed.TotalSeconds;
        }
        if (!Start(Frame)) return;
        Walk();
        for (int i = 0; i < 30; i++) Frame();
        Measure.Report("1280x720 window frame: walking, companion, car", Measure.MedianNs(samples, 1, Frame));
        Report();
        if (!GetIn(Frame)) return;
        Drive();
        for (int i = 0; i < 30; i++) Frame();
        Measure.Report("1280x720 window frame: driving", Measure.MedianNs(samples, 1, Frame));
        Report();
    }

    /// <summary>Loads the map and runs until the character's body has loaded and the fade has gone.</summary>
    static bool Start(Action frame)
    {
        Log.ClearRecent();
        var op = SceneManager.LoadSceneAsync(MapaNovoLayout.SceneName);
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed.TotalSeconds < 120)
        {
            frame();
            if (op.IsDone && GameController.Instance is { } gc && gc.fade is { } fade && !fade.ActiveSelf
                && Log.Contains("CARREGADO O MESH DO PERSONAGEM")) return true;
        }
        Console.WriteLine("  the map did not start within 120 s");
        return false;
    }

    static ScriptedInputSource In => Engine.Current.GetSystem<InputSystem>().Scripted;

    static void Walk()
    {
        In.SetAxis("Vertical", 1f);
        In.SetAxis("Horizontal", 0.5f);
        In.SetAxis("Mouse X", 0.4f);
    }

    /// <summary>Walks back to the car and gets in as driver.</summary>
    static bool GetIn(Action frame)
    {
        In.SetAxis("Vertical", null);
        In.SetAxis("Horizontal", null);
        In.SetAxis("Mouse X", null);
        var gc = GameController.Instance!;
        var car = Carro.Instance!;
        var player = gc.playerComponentes.player!.Transform.Root;
        var spot = car.player.posPlayerMotoristaFora!;
        // Put the character beside the driver's door; the door zone then offers the enter button.
        player.Position = spot.Position;
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed.TotalSeconds < 30 && !(gc.auxCarro.bntEntrarCarro?.GameObject.ActiveInHierarchy ?? false)) frame();
        In.Press(KeyCode.F);
        while (wait.Elapsed.TotalSeconds < 60 && !gc.dentroCarro) frame();
        if (!gc.dentroCarro)
        {
            Console.WriteLine("  the character did not get into the car");
            return false;
        }
        for (int i = 0; i < 30; i++) frame();
        return true;
    }

    static void Drive()
    {
        // Slow circles on the forecourt.
        In.SetAxis("Vertical", 0.25f);
        In.SetAxis("Horizontal", 1f);
    }

    static void Report()
    {
        var gc = GameController.Instance!;
        var pc = gc.playerComponentes;
        var motor = pc.playerCharacter;
        var kit = Carro.Instance?.carro.physicsCarScript;
        Console.WriteLine($"  ({(gc.dentroCarro ? $"driving at {kit?.SpeedKmh:0} km/h" : $"walking at {motor?.HorizontalVelocity.Length():0.0} m/s")}, " +
                          $"companion: {pc.personagemControllerCompanheiro is not null}, car: {Carro.Instance is not null}, frames: {Time.FrameCount})");
        var f = Engine.Current.GetSystem<RenderSystem>().LastFrame;
        var cams = string.Join(", ", Camera.AllCameras.Where(c => c.IsActiveAndEnabled).Select(c => c.GameObject.Name));
        Console.WriteLine($"  (drawn: {f.Cameras} cameras [{cams}], {f.VisibleRenderers} renderers, {f.DrawCalls} draws, {f.ShadowCasters} shadow casters, {f.PointLights} point lights)");
    }

    static int Opt(string[] args, string name, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a[(name.Length + 1)..], out int v)) return v;
        return fallback;
    }
}
