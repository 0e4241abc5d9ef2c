/*
 * Turns the command line into a HostOptions and hands it to GameRunner.Run, whose result becomes
 * the exit code of the process. The options are declared first, then gathered in the root command,
 * and their values are read only inside its action, once parsing has succeeded. A bad window size
 * or frame count ends the action with code 2 before the game starts.
 */
using System.CommandLine;
using Zul.Content;

namespace Zul.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file and the log (default: $XDG_DATA_HOME/zul or ~/.local/share/zul)" };
        var scene = new Option<string?>("--scene") { Description = "Scene to start in" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a manual clock" };
        var frames = new Option<int>("--frames") { Description = "Quit after this many frames" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file" };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the mixed sound to this WAV file" };
        var script = new Option<string?>("--script") { Description = "Run a script of inputs and UI actions" };
        var lang = new Option<string?>("--lang") { Description = "Language code (eng, pt-br, es, ...)" };
        var ads = new Option<string>("--ads") { Description = "Advertising: house, none or offline", DefaultValueFactory = _ => "house" };
        var window = new Option<string?>("--window") { Description = "Window size, WxH (default 1280x720)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };

        var root = new RootCommand("Zul: an open-world street-car game")
        {
            dataDir, scene, headless, frames, screenshot, audioOut, script, lang, ads, window, fullscreen,
        };
        root.SetAction(parse =>
        {
            // These defaults stand when --window is absent, because the null test then skips
            // TryParseSize; otherwise the call overwrites both.
            int w = 1280, h = 720;
            if (parse.GetValue(window) is { } size && !TryParseSize(size, out w, out h))
            {
                Console.Error.WriteLine($"--window expects WxH, such as 1280x720; got '{size}'");
                return 2;
            }
            // Without --frames the value is 0, so 0 has to pass.
            if (parse.GetValue(frames) < 0)
            {
                Console.Error.WriteLine("--frames must be 0 or more");
                return 2;
            }
            // Options left out stay null here, and later code picks the fallback: a null Scene
            // makes GameRunner use DefaultScene.
            var options = new HostOptions
            {
                DataDir = parse.GetValue(dataDir),
                Scene = parse.GetValue(scene),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Screenshot = parse.GetValue(screenshot),
                AudioOut = parse.GetValue(audioOut),
                Script = parse.GetValue(script),
                Language = parse.GetValue(lang),
                Ads = parse.GetValue(ads) ?? "house",
                WindowWidth = w,
                WindowHeight = h,
                Fullscreen = parse.GetValue(fullscreen),
            };
            return GameRunner.Run(options);
        });
        return root.Parse(args).Invoke();
    }

    static bool TryParseSize(string text, out int w, out int h)
    {
        // Both outputs need a value up front, since the chain below can stop before either
        // TryParse runs.
        w = h = 0;
        var parts = text.ToLowerInvariant().Split('x');
        // Lower-casing lets 1280X720 through as well. Width must be 320 to 16384 and height 200 to
        // 16384; 300x200 returns false although w already holds 300, so callers must use the
        // outputs only on true.
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w >= 320 && h >= 200 && w <= 16384 && h <= 16384;
    }
}
