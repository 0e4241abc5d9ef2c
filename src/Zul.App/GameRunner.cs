using Zul.Content;

namespace Zul.App;

/// <summary>Starts the game with the chosen host, and always leaves with the preferences written.</summary>
public static class GameRunner
{
    public static int Run(HostOptions options)
    {
        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("zul: no display found (DISPLAY is not set). Run it under a virtual display with xvfb-run -s \"-screen 0 1280x720x24\" dotnet run --project src/Zul.App, or pass --headless.");
            return 2;
        }

        string dataDir;
        try { dataDir = DataFolder.Resolve(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"zul: the data folder could not be made: {e.Message}");
            return 2;
        }
        Log.OpenFile(Path.Combine(dataDir, "zul.log"));
        Log.Info($"Zul starting; data folder {dataDir}");
        // The UI cannot draw a word without its fonts: stop now with the reason rather than show blank screens.
        if (FontLibrary.Check() is { } fontError)
        {
            Log.Error("zul: " + fontError);
            Log.CloseFile();
            return 2;
        }

        var store = SqlitePreferencesStore.Open(dataDir);
        Preferences.Store = store;
        ZulContent.Install();

        IHost? host = null;
        int exit = 0;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Log.Error($"Unhandled exception on another thread: {e.ExceptionObject}");
            try { Preferences.Store.Flush(); } catch (Exception) { }
        };
        try
        {
            host = options.Headless ? new HeadlessHost(options) : CreateWindowHost(options);
            if (HostExit.CodeFor(host) is { } early) return early; // e.g. a --script that cannot be read
            // Until the main menu exists the game starts on the map, with the saved choices.
            string name = options.Scene ?? DefaultScene;
            {
                if (!SceneManager.IsRegistered(name))
                {
                    Console.Error.WriteLine($"zul: unknown scene '{name}'. Known scenes: {string.Join(", ", SceneManager.RegisteredNames.OrderBy(n => n))}");
                    return 2;
                }
                SceneManager.LoadSceneAsync(name);
            }
            host.Run();
            if (HostExit.CodeFor(host) is { } code) exit = code;
        }
        catch (Exception e)
        {
            string sceneName = Engine.HasCurrent ? SceneManager.ActiveScene.Name : "?";
            long frame = Engine.HasCurrent ? Time.FrameCount : 0;
            Log.Error($"Unhandled exception in scene '{sceneName}' at frame {frame}: {e}");
            exit = 1;
        }
        finally
        {
            try { host?.Dispose(); }
            catch (Exception e) { Log.Error($"shutdown failed: {e.Message}"); exit = exit == 0 ? 1 : exit; }
            store.Flush();
            store.Dispose();
            Log.Info("Zul stopped");
            Log.CloseFile();
        }
        return exit;
    }

    /// <summary>The scene the game opens in when no --scene is given.</summary>
    public const string DefaultScene = "MapaNovo";

    static WindowHost CreateWindowHost(HostOptions options)
    {
        var host = new WindowHost(options) { FallbackDraw = PlaceholderView.Draw };
        if (HostExit.CodeFor(host) is null) host.Open();
        return host;
    }
}
