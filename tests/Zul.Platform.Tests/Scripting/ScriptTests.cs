/*
 * Exercises the input script language in three stages: text parsed to commands, commands played by
 * a ScriptRunner on a stepped host, and a script file named in the host's options. The run tests
 * start a script, step the host a set number of frames and compare what a probe saw, what the log
 * holds or how the runner ended. A failure carries file and line; HostExit then gives 2 for a
 * script that cannot be carried out, 1 for a failed check and null for a clean end. ScriptRunner's
 * hooks, the log and the preference store are static, so what one test leaves there can reach the
 * next.
 */
using System.Drawing;
using Zul.Platform.Tests.Core;
using Zul.Platform.Tests.Input;
using In = Zul.Platform.Input;

namespace Zul.Platform.Tests.Scripting;

public class ScriptParseTests
{
    public static TheoryData<string, string> BadLines => new()
    {
        { "presss Space", "t.txt:1: expected a command (wait, wait-frames," },
        { "wait abc", "t.txt:1: expected a number of seconds but found 'abc'" },
        { "wait -1", "t.txt:1: expected a number of seconds but found '-1'" },
        { "wait", "t.txt:1: expected a number of seconds but found end of line" },
        { "wait 1 2", "t.txt:1: expected end of line but found '2'" },
        { "wait-frames 1.5", "t.txt:1: expected a number of frames but found '1.5'" },
        { "press Spacebar", "t.txt:1: expected a key (Space, W, LeftShift...), mouse0..mouse2, pad:BUTTON or a button name ('Jump', 'Slow Motion') but found 'Spacebar'" },
        { "hold mouse3", "t.txt:1: expected a key" },
        { "hold pad:Triangle", "t.txt:1: expected a gamepad button (pad:South, pad:East," },
        { "axis Horizonal 1", "t.txt:1: expected an axis name ('Horizontal', 'Vertical', 'Mouse X', 'Mouse Y') but found 'Horizonal'" },
        { "axis \"Mouse X\" fast", "t.txt:1: expected a value or 'off' but found 'fast'" },
        { "tilt 2 0", "t.txt:1: expected a tilt x from -1 to 1 or 'off' but found '2'" },
        { "log \"unterminated", "t.txt:1: expected a closing '\"' but found end of line" },
        { "touch sideways 1 2 3", "t.txt:1: expected down, move or up but found 'sideways'" },
        { "pref-int vidas 1.5", "t.txt:1: expected a whole number but found '1.5'" },
        { "click", "t.txt:1: expected a UI element name but found end of line" },
        { "mouse 10", "t.txt:1: expected a y position in pixels but found end of line" },
        { "frame-time 0", "t.txt:1: expected seconds per frame (above 0, at most 1) or 'off' but found '0'" },
        { "# a comment\n\n   wait 1 # fine\nquit now", "t.txt:4: expected end of line but found 'now'" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_reported_with_the_file_the_line_and_what_was_expected(string text, string messageStart)
    {
        var e = Assert.Throws<ScriptSyntaxException>(() => InputScript.Parse(text, "t.txt"));
        Assert.StartsWith(messageStart, e.Message);
        // The message may quote script text or list choices, but it must stay on one line to be
        // usable as console output.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Words_quotes_comments_and_names_are_read_as_written()
    {
        var s = InputScript.Parse("""
            # comment line
            press space          # KeyCode names, any case
            hold "Slow Motion"
            release pad:south
            press mouse2
            press 7
            axis "mouse x" off
            log "a \"quoted\" # not a comment"
            pref-string "nome carro" "Fusca 1970"
            drag bntVolante 40 -10
            touch up 3
            """, "t.txt");
        // Collection wants one check per command in order, so an extra or missing command fails as
        // well. Left-out parts show their defaults: "off" gives a null axis value, drag takes
        // DefaultDragSeconds and "touch up" a zero position.
        Assert.Collection(s.Commands,
            c => Assert.Equal(new PressCommand(2, new InputTarget(InputTargetKind.Key, Key: KeyCode.Space)), c),
            c => Assert.Equal(new HoldCommand(3, new InputTarget(InputTargetKind.Button, ButtonName: "Slow Motion")), c),
            c => Assert.Equal(new ReleaseCommand(4, new InputTarget(InputTargetKind.Pad, PadButton: GamepadButton.South)), c),
            c => Assert.Equal(new PressCommand(5, new InputTarget(InputTargetKind.Mouse, MouseButton: 2)), c),
            c => Assert.Equal(new PressCommand(6, new InputTarget(InputTargetKind.Key, Key: KeyCode.Alpha7)), c),
            c => Assert.Equal(new AxisCommand(7, "Mouse X", null), c),
            c => Assert.Equal(new LogCommand(8, "a \"quoted\" # not a comment"), c),
            c => Assert.Equal(new PrefSetCommand(9, "nome carro", PreferenceValue.Of("Fusca 1970")), c),
            c => Assert.Equal(new DragCommand(10, "bntVolante", Vector2.Zero, new Vector2(40, -10), InputScript.DefaultDragSeconds), c),
            c => Assert.Equal(new TouchCommand(11, TouchPhase.Ended, 3, Vector2.Zero), c));
    }

    [Fact]
    public void Every_example_script_in_the_repository_parses()
    {
        // Climbs from the test binaries to the folder that holds the solution file.
        // GetDirectoryName returns null above the root, which ends the loop and fails the next
        // assertion instead of looping on.
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Zul.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var files = Directory.GetFiles(Path.Combine(dir, "scripts"), "*.txt");
        // Without this an empty folder would let the loop below pass with nothing parsed.
        Assert.NotEmpty(files);
        // There is no assertion because a bad script throws, and the exception text already names
        // the file and line.
        foreach (var f in files) InputScript.Load(f);
    }
}

/// <summary>
/// Plays scripts against the live engine. Nothing advances by itself: a test queues a script with
/// Run, then moves time on with Host.Step, so the step counts are part of what is checked.
/// </summary>
public class ScriptRunTests : EngineTest
{
    readonly StringWriter errors = new();

    public ScriptRunTests()
    {
        ScriptRunner.ErrorOutput = errors;
        // Several tests assert that a line is absent from Log.Recent or wait for it to appear, so
        // lines from an earlier test must not be there.
        Log.ClearRecent();
    }

    public override void Dispose()
    {
        // The locator hooks are static and hold closures over one test's data; clearing them keeps
        // a later click from finding that test's elements.
        ScriptRunner.ElementLocator = null;
        ScriptRunner.ElementNames = null;
        ScriptRunner.ErrorOutput = Console.Error;
        base.Dispose();
    }

    /// <summary>
    /// The fixed name "t.txt" is what the expected failures start with. A syntax error throws here,
    /// before any runner exists.
    /// </summary>
    ScriptRunner Run(string text) => ScriptRunner.Start(Host, InputScript.Parse(text, "t.txt"));

    /// <summary>
    /// Attaches a component that evaluates read once a frame and appends the result to Seen, so
    /// Seen[0] is the first frame stepped after this call. Create it before stepping, or the frame
    /// positions in the expected arrays shift.
    /// </summary>
    InputProbe Probe(Func<string> read)
    {
        var p = new GameObject("probe").AddComponent<InputProbe>();
        p.Read = read;
        return p;
    }

    [Fact]
    public void A_script_drives_the_named_axes_frame_by_frame()
    {
        // Horizontal is read raw while Vertical is smoothed, so the script's axis value shows at
        // once and the held key shows as a ramp.
        var probe = Probe(() => $"{In.GetAxisRaw("Horizontal")}/{In.GetAxis("Mouse X")}/{In.GetAxis("Vertical"):0.00}");
        Run("""
            axis Horizontal 1
            axis "Mouse X" 2.5
            wait-frames 2
            axis Horizontal off
            axis "Mouse X" off
            hold W
            wait-frames 2
            release W
            """);
        Host.Step(6);
        // The first wait covers frames 1 and 2. W is held in frames 3 and 4, where Vertical climbs
        // 0.06 per 0.02 s frame (3 units a second), and after the release it falls at the same
        // rate to 0.
        Assert.Equal(new[] { "1/2.5/0.00", "1/2.5/0.00", "0/0/0.06", "0/0/0.12", "0/0/0.06", "0/0/0.00" }, probe.Seen);
    }

    [Fact]
    public void A_press_is_down_for_exactly_one_frame_and_the_script_goes_on_after_the_up()
    {
        var probe = Probe(() => $"{(In.GetButtonDown("Jump") ? "D" : "")}{(In.GetButton("Jump") ? "H" : "")}{(In.GetButtonUp("Jump") ? "U" : "")}{(In.GetKey(KeyCode.E) ? "E" : "")}");
        Run("""
            press Space
            press Jump
            hold E
            """);
        Host.Step(6);
        // Each press takes two frames, down then up, so the second starts in frame 3 and "hold E"
        // in frame 5. E stays down in frame 6 because a hold lasts until a release, even past the
        // script's end. Space and Jump read alike since the key drives that button.
        Assert.Equal(new[] { "DH", "U", "DH", "U", "E", "E" }, probe.Seen);
    }

    [Fact]
    public void Click_finds_the_element_by_name_and_presses_and_releases_the_mouse_over_its_centre()
    {
        var rects = new Dictionary<string, RectangleF> { ["bntJogar"] = new RectangleF(100, 200, 80, 40), ["bntSair"] = new RectangleF(0, 0, 10, 10) };
        // A null rectangle is how the locator says that no element has the name.
        ScriptRunner.ElementLocator = n => rects.TryGetValue(n, out var r) ? r : null;
        var probe = Probe(() =>
            $"{In.MousePosition.X},{In.MousePosition.Y}:{(In.GetMouseButtonDown(0) ? "D" : "")}{(In.GetMouseButton(0) ? "H" : "")}{(In.GetMouseButtonUp(0) ? "U" : "")}");
        var runner = Run("""
            click bntJogar
            log "after click"
            """);
        Host.Step(4);
        // The centre is 100 + 80/2 = 140 and 200 + 40/2 = 220. The pointer arrives one frame
        // before the button goes down, so the element is hovered first, and the up comes a frame
        // later.
        Assert.Equal(new[] { "140,220:", "140,220:DH", "140,220:U", "140,220:" }, probe.Seen);
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);
        Assert.Contains("after click", Log.Recent);
    }

    [Fact]
    public void Click_on_a_name_no_element_has_stops_the_script_with_the_line_and_exit_code_2()
    {
        // The script below misspells the name on purpose. The locator then returns null, and
        // ElementNames supplies the list of active names for the message.
        ScriptRunner.ElementLocator = n => n == "bntJogar" ? new RectangleF(0, 0, 10, 10) : null;
        ScriptRunner.ElementNames = () => ["bntJogar", "bntOpcoes"];
        var runner = Run("""
            wait-frames 1

            click bntJogr
            log "never"
            """);
        Host.Step(5);
        Assert.Equal("t.txt:3: no UI element named 'bntJogr' (active: 'bntJogar', 'bntOpcoes')", runner.Failure);
        // The same text goes to the error output as exactly one line, so the user sees it without
        // reading the log.
        Assert.Equal(runner.Failure + Environment.NewLine, errors.ToString());
        Assert.Equal(2, HostExit.CodeFor(Host));
        Assert.True(Host.QuitRequested);
        Assert.DoesNotContain("never", Log.Recent);
    }

    [Fact]
    public void Drag_holds_the_mouse_from_the_element_centre_and_lets_go_at_the_end()
    {
        // The centre is (100, 100). The drag's 0 40 is an offset from there, not a screen
        // position, and 0.04 is its length in seconds.
        ScriptRunner.ElementLocator = n => n == "alavanca" ? new RectangleF(90, 90, 20, 20) : null;
        var probe = Probe(() => $"{In.MousePosition.X},{In.MousePosition.Y}:{(In.GetMouseButton(0) ? "H" : "")}{(In.GetMouseButtonUp(0) ? "U" : "")}");
        Run("drag alavanca 0 40 0.04");
        Host.Step(8);
        // over, down, moving (0.02 s frames: half way, then there), up at the end.
        Assert.Equal(new[] { "100,100:", "100,100:H", "100,120:H", "100,140:H", "100,140:U", "100,140:" }, probe.Seen.Take(6));
    }

    [Fact]
    public void Waits_count_game_seconds_and_frames()
    {
        Run("""
            wait 0.5
            log "half a second"
            wait-frames 3
            log "three frames more"
            """);
        // The script starts in frame 1; half a second of 0.02 s frames later is frame 26.
        Host.Step(25);
        Assert.DoesNotContain("half a second", Log.Recent);
        Host.Step(1);
        Assert.Contains("half a second", Log.Recent);
        Assert.Equal(26, Time.FrameCount);
        // The three-frame wait begins in frame 26, where the first line was logged, so it ends in
        // frame 29. Two steps reach only frame 28.
        Host.Step(2);
        Assert.DoesNotContain("three frames more", Log.Recent);
        Host.Step(1);
        Assert.Contains("three frames more", Log.Recent);
    }

    [Fact]
    public void Frame_time_fixes_the_game_time_of_each_frame_until_turned_off()
    {
        Run("""
            frame-time 0.1
            wait 0.5
            log "half a second"
            frame-time off
            wait 0.1
            log "back to real time"
            """);
        // The host's frames last 0.02 s. The fixed 0.1 s holds from the next frame on: the wait that
        // began in frame 1 ends in frame 6, and each of those frames runs five physics steps.
        Host.Step(2);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        // Taken in frame 2; frames 3 to 5 then add 3 × 0.1 s of physics time.
        double fixedBefore = Time.FixedTime;
        Host.Step(3);
        Assert.Equal(fixedBefore + 0.3, Time.FixedTime, 4);
        Assert.DoesNotContain("half a second", Log.Recent);
        Host.Step(1);
        Assert.Contains("half a second", Log.Recent);
        Host.Step(1);
        Assert.Equal(0.02f, Time.DeltaTime, 5);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime, 5);
        // The last wait began in frame 6, where the fixed time was turned off, so it needs five
        // frames of 0.02 s, 7 to 11. Stepping to frame 12 leaves one spare for rounding.
        Host.Step(5);
        Assert.Contains("back to real time", Log.Recent);
    }

    [Fact]
    public void Wait_log_waits_for_a_line_and_fails_with_exit_code_1_after_its_timeout()
    {
        var ok = Run("""
            wait-log "motor ligado" 5
            log "seen it"
            """);
        // Ten frames are 0.2 s, well inside the 5 s timeout, so the script is still waiting when
        // the line is logged from outside.
        Host.Step(10);
        Log.Info("Carro: motor ligado");
        // The awaited text need only be part of a logged line, and one step is enough to notice it
        // and run the next command.
        Host.Step(1);
        Assert.Contains("seen it", Log.Recent);
        Assert.Null(ok.Failure);
    }

    [Fact]
    public void A_wait_that_times_out_is_a_failed_check()
    {
        var runner = Run("wait-log \"never said\" 0.1");
        // The 0.1 s timeout is five frames, so ten steps are sure to pass it.
        Host.Step(10);
        Assert.Equal("t.txt:1: the log did not show \"never said\" within 0.1 s", runner.Failure);
        Assert.Equal(1, HostExit.CodeFor(Host));
    }

    /// <summary>
    /// Pairs a script with the failure it must end in, or null when it must pass. The line number
    /// in the failure is that of the check, not of the command that set the value.
    /// </summary>
    public static TheoryData<string, string?> Checks => new()
    {
        { "log \"Salvo\"\nassert-log \"Salvo\"", null },
        { "assert-log \"Nunca\"", "t.txt:1: the log does not show \"Nunca\"" },
        { "log \"Erro\"\nassert-no-log \"Erro\"", "t.txt:2: the log shows \"Erro\"" },
        { "pref-int vidas 3\nassert-pref vidas 3", null },
        { "pref-float volume 0.75\nassert-pref volume 0.75", null },
        { "pref-string nome \"Zé\"\nassert-pref nome \"Zé\"", null },
        { "pref-int vidas 3\nassert-pref vidas 4", "t.txt:2: preference 'vidas' is 3, expected 4" },
        { "pref-string nome Ana\nassert-pref nome Bia", "t.txt:2: preference 'nome' is \"Ana\", expected Bia" },
        { "pref-float volume 0.5\nassert-pref volume 1", "t.txt:2: preference 'volume' is 0.5, expected 1" },
        { "pref-int vidas 3\npref-delete vidas\nassert-no-pref vidas", null },
        { "assert-pref dinheiro 10", "t.txt:1: preference 'dinheiro' is not set (expected 10)" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Log_and_preference_checks_pass_or_stop_the_game_with_exit_code_1(string text, string? failure)
    {
        var runner = Run(text);
        // Commands that do not wait need no frames of their own, so three steps are plenty for
        // these scripts.
        Host.Step(3);
        Assert.Equal(failure, runner.Failure);
        // A passing script leaves no exit code at all, which differs from a code of 0. Finished is
        // true in both outcomes: a failure ends the runner too.
        Assert.Equal(failure is null ? null : 1, HostExit.CodeFor(Host));
        Assert.True(runner.Finished);
    }

    [Fact]
    public void Scene_loads_by_name_and_wait_until_scene_waits_for_it()
    {
        SceneManager.Register("Oficina", Build);
        Run("""
            scene Oficina
            wait-until-scene Oficina
            log "na oficina"
            scene Nada
            """);
        // Run's result can be ignored because starting a runner also registers it as an engine
        // system, where it can be looked up.
        var runner = Host.Engine.TryGetSystem<ScriptRunner>()!;
        Host.Step(20);
        Assert.Equal("Oficina", SceneManager.ActiveScene.Name);
        Assert.Contains("na oficina", Log.Recent);
        Assert.StartsWith("t.txt:4: no scene named 'Nada' (known: ", runner.Failure);
        Assert.Equal(2, HostExit.CodeFor(Host));

        // Gives the scene one object and a pause of a frame, so wait-until-scene has something to
        // wait for.
        static IEnumerator Build(SceneBuildContext ctx)
        {
            new GameObject("bancada");
            yield return null;
        }
    }

    [Fact]
    public void Quit_asks_the_host_to_stop_with_a_clean_exit()
    {
        var runner = Run("quit\nlog \"after quit\"");
        Host.Step(2);
        Assert.True(Host.QuitRequested);
        Assert.Null(HostExit.CodeFor(Host));
        Assert.True(runner.Finished);
        // Commands after quit are dropped, even though the host is stepped again.
        Assert.DoesNotContain("after quit", Log.Recent);
    }

    [Fact]
    public void Touch_commands_put_fingers_on_the_screen_one_frame_each()
    {
        // A dash marks a frame without fingers, which tells "no touch" apart from a touch in some
        // phase.
        var probe = Probe(() => In.TouchCount == 0 ? "-" : $"{In.GetTouch(0).FingerId}:{In.GetTouch(0).Phase}");
        Run("""
            touch down 4 10 10
            touch move 4 20 10
            touch up 4
            touch move 4 0 0
            """);
        Host.Step(5);
        Assert.Equal(new[] { "4:Began", "4:Moved", "4:Ended", "-" }, probe.Seen.Take(4));
        Assert.Equal("t.txt:4: finger 4 is not down (touch down 4 X Y first)", Host.Engine.TryGetSystem<ScriptRunner>()!.Failure);
    }
}

/// <summary>The --script option through a real host: the module reads the file before the first frame.</summary>
public class ScriptOptionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets its own folder, deleted again
    /// in Dispose.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("zul-script-").FullName;
    readonly StringWriter errors = new();

    public ScriptOptionTests()
    {
        Log.ToStderr = false;
        // An in-memory store keeps the script's pref-int away from the preferences of whoever runs
        // the tests.
        Preferences.Store = new MemoryPreferencesStore();
        ScriptRunner.ErrorOutput = errors;
    }

    public void Dispose()
    {
        ScriptRunner.ErrorOutput = Console.Error;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_script_with_a_syntax_error_stops_the_host_before_its_first_frame_with_exit_code_2()
    {
        var file = Path.Combine(dir, "smoke.txt");
        File.WriteAllText(file, "wait 1\npress Space\naxis Vertical up\n");
        using var host = new HeadlessHost(new HostOptions { Script = file, Frames = 100 });
        host.Run();
        // Frames allows 100, so a count of 0 proves that Run gave up before the first frame rather
        // than part way through.
        Assert.Equal(0, host.Engine.Clock.FrameCount);
        Assert.Equal(2, HostExit.CodeFor(host));
        Assert.Equal($"{file}:3: expected a value or 'off' but found 'up'{Environment.NewLine}", errors.ToString());
    }

    [Fact]
    public void A_missing_script_file_is_one_line_and_exit_code_2()
    {
        var file = Path.Combine(dir, "nope.txt");
        using var host = new HeadlessHost(new HostOptions { Script = file });
        // Run is not called: the file is read while the host is being built, so the exit code is
        // already set.
        Assert.Equal(2, HostExit.CodeFor(host));
        Assert.StartsWith($"{file}: the script cannot be read:", errors.ToString());
    }

    [Fact]
    public void A_good_script_plays_and_quits_cleanly()
    {
        var file = Path.Combine(dir, "ok.txt");
        File.WriteAllText(file, "pref-int TipoControle 2\nwait 0.1\nquit\n");
        using var host = new HeadlessHost(new HostOptions { Script = file, Frames = 1000 });
        host.Run();
        Assert.Null(HostExit.CodeFor(host));
        Assert.Equal(2, Preferences.GetInt("TipoControle"));
        // Starting in frame 1, 0.1 s at 0.02 s a frame ends in frame 6; the range allows a little
        // slack. It is far below the cap of 1000, so quit ended the run.
        Assert.InRange(host.Engine.Clock.FrameCount, 6, 8);
        Assert.Equal("", errors.ToString());
    }
}
