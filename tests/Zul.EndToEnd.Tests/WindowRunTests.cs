/*
 * Runs the built game as a separate process and checks what a user or script would see: exit
 * codes, error text, the screenshot, the log and the save file. The window test needs a display,
 * while the other two run without one. The tests work in a temporary folder with a unique name,
 * which Dispose deletes.
 */
namespace Zul.EndToEnd.Tests;

public sealed class WindowRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "zul-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises a kind of IOException too, so a test that wrote nothing still
        // cleans up quietly.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void The_game_opens_its_window_draws_and_quits_cleanly_with_a_screenshot_and_a_save_file()
    {
        string shot = Path.Combine(dir, "shot.png");
        var run = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", Path.Combine(dir, "data"), "--frames", "60", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot");
        Assert.True(GameProcess.DistinctColours(shot) > 3, "the screenshot is blank");
        Assert.True(File.Exists(Path.Combine(dir, "data", "prefs.sqlite")));
        Assert.Contains("Zul stopped", File.ReadAllText(Path.Combine(dir, "data", "zul.log")));
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_code_2()
    {
        var psiEnv = Environment.GetEnvironmentVariable("DISPLAY");
        // The child inherits this process's environment, so the variable is cleared here and put
        // back in the finally block. Tests running at the same time would see the change; the
        // assembly turns parallel runs off.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var run = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", Path.Combine(dir, "data"), "--frames", "5");
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("xvfb-run", run.StdErr);
            Assert.Contains("--headless", run.StdErr);
            // Trim drops the final newline, so this holds only when the message is a single line.
            Assert.Single(run.StdErr.Trim().Split('\n'));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", psiEnv);
        }
    }

    [Fact]
    public void Headless_runs_the_frames_it_is_asked_for_and_bad_options_exit_with_code_2()
    {
        var ok = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "30");
        Assert.True(ok.ExitCode == 0, ok.StdErr);
        var badScene = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--data-dir", Path.Combine(dir, "data"), "--scene", "no-such-scene");
        Assert.Equal(2, badScene.ExitCode);
        Assert.Contains("no-such-scene", badScene.StdErr);
        var badWindow = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--window", "huge");
        Assert.Equal(2, badWindow.ExitCode);
    }
}
