/*
 * Drives a game from a parsed script by running an iterator over its commands, one step per frame.
 * The module at the end passes the command line's script path to the runner, which loads it, joins
 * the engine as a system and collects log lines. FrameBegin then advances the iterator until it
 * yields, so a command without a yield shares its frame with the next one. Commands act through
 * the scripted input source, scenes, preferences and log. The run ends once, through either Finish
 * or Fail, and both drop the log subscription. Code inside the iterator must leave it right after
 * calling Fail, which only records and reports.
 */
using System.Drawing;
using System.Globalization;

namespace Zul.Platform;

/// <summary>
/// Plays a script on the engine clock, at the very start of each frame (before input is read), so
/// what a line does is seen by the game in the same frame. Commands that take no time run one after
/// the other in the same frame; waits, presses, clicks and drags span frames. A bad script or a UI
/// element that is not there stops the game with exit code 2, a failed check with exit code 1,
/// each with one line "file:line: what went wrong" on stderr.
/// </summary>
public sealed class ScriptRunner : EngineSystem
{
    /// <summary>Exit code of a script that cannot run as written (a syntax error, an unknown element or scene).</summary>
    public const int BadScriptExitCode = 2;

    /// <summary>Exit code of a script whose check failed (assert-log, assert-pref, a wait that timed out).</summary>
    public const int FailedCheckExitCode = 1;

    /// <summary>Finds an active UI element by name: its rectangle in screen pixels (origin top-left), or null.</summary>
    public static Func<string, RectangleF?>? ElementLocator { get; set; }

    /// <summary>The names of the UI elements active now (for the message when one is missing).</summary>
    public static Func<IReadOnlyList<string>>? ElementNames { get; set; }

    /// <summary>Where the one-line failure goes (stderr by default).</summary>
    public static TextWriter ErrorOutput { get; set; } = Console.Error;

    /// <summary>
    /// Null when the script was started on a bare engine; Stop then makes no exit request and quit
    /// goes through Application instead.
    /// </summary>
    readonly IHost? host;
    /// <summary>
    /// The iterator's own state is the place in the script, so nothing else has to remember which
    /// wait or drag step is under way.
    /// </summary>
    readonly IEnumerator<bool> program;
    readonly List<string> logLines = new();
    /// <summary>
    /// Guards logLines, which both the frame code and the Log.Written handler touch; a new access
    /// needs this lock too.
    /// </summary>
    readonly object logGate = new();
    bool subscribed;

    ScriptRunner(InputScript script, IHost? host)
    {
        Script = script;
        this.host = host;
        // Calling Run executes none of its body, which starts at the first MoveNext. That matters
        // because the commands use Engine, and Begin adds this system to it only after
        // construction.
        program = Run().GetEnumerator();
    }

    public override int Order => -2000;

    public InputScript Script { get; }

    /// <summary>The line being played (0 before the first frame).</summary>
    public int CurrentLine { get; private set; }

    /// <summary>
    /// True after success, quit or failure alike; Failure tells them apart.
    /// </summary>
    public bool Finished { get; private set; }

    /// <summary>The failure line ("file:line: ..."), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Stays 0 unless Fail sets it.
    /// </summary>
    public int ExitCode { get; private set; }

    /// <summary>Starts <paramref name="script"/> on the host's engine from its next frame.</summary>
    public static ScriptRunner Start(IHost host, InputScript script)
    {
        var runner = new ScriptRunner(script, host);
        runner.Begin(host.Engine);
        return runner;
    }

    /// <summary>Starts a script on an engine without a host (a failure then only sets <see cref="Failure"/>).</summary>
    public static ScriptRunner Start(Engine engine, InputScript script)
    {
        var runner = new ScriptRunner(script, null);
        runner.Begin(engine);
        return runner;
    }

    /// <summary>Reads and starts the script file of the command line; a file that cannot be read or parsed stops the host with exit code 2.</summary>
    public static ScriptRunner? StartFile(IHost host, string path)
    {
        InputScript script;
        try
        {
            // The loader takes the input mapping as well as the path, so the host's engine must
            // already provide its input system here.
            script = InputScript.Load(path, host.Engine.GetSystem<InputSystem>().Mapping);
        }
        catch (ScriptSyntaxException e)
        {
            // The parser's message goes out as it stands, while a read error below gets the path
            // put in front. In both cases no runner is created and the caller gets null.
            Stop(host, e.Message, BadScriptExitCode);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Stop(host, $"{path}: the script cannot be read: {e.Message}", BadScriptExitCode);
            return null;
        }
        return Start(host, script);
    }

    static void Stop(IHost? host, string line, int code)
    {
        // A broken error stream must not prevent the exit request below, so a failed write is
        // ignored.
        try { ErrorOutput.WriteLine(line); ErrorOutput.Flush(); }
        catch (IOException) { }
        if (host is not null) HostExit.Request(host, code);
    }

    void Begin(Engine engine)
    {
        // One script per engine. The test comes before AddSystem and the log subscription, so a
        // refused start leaves both untouched.
        if (engine.TryGetSystem<ScriptRunner>() is not null) throw new InvalidOperationException("a script is already playing on this engine");
        engine.AddSystem(this);
        engine.GetSystem<InputSystem>();
        // The log of this run so far counts for assert-log and wait-log, and so does what comes next.
        lock (logGate) logLines.AddRange(Log.Recent);
        Log.Written += OnLog;
        subscribed = true;
    }

    void OnLog(LogLevel level, string text)
    {
        lock (logGate)
        {
            logLines.Add(text);
            // Bounds memory on long runs: the 50,001st line drops the oldest 10,000 and leaves
            // 40,001. Log checks therefore see only the lines still kept.
            if (logLines.Count > 50_000) logLines.RemoveRange(0, 10_000);
        }
    }

    /// <summary>
    /// Looks for a case-sensitive substring within a single log entry. Older entries count too, so
    /// a log wait can end at once on text written before the wait began.
    /// </summary>
    bool LogHas(string text)
    {
        lock (logGate)
        {
            foreach (var l in logLines)
                if (l.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public override void FrameBegin()
    {
        if (Finished) return;
        bool more;
        // An exception from any command surfaces here and becomes a script failure with exit code
        // 1, reported against the current line, instead of escaping into the engine's frame loop.
        try { more = program.MoveNext(); }
        catch (Exception e)
        {
            Fail($"{e.GetType().Name}: {e.Message}", FailedCheckExitCode);
            return;
        }
        // The iterator also ends after Fail or quit; Finished is already set by then, so this call
        // does nothing.
        if (!more) Finish();
    }

    void Finish()
    {
        if (Finished) return;
        Finished = true;
        Unsubscribe();
        if (Failure is null) Log.Info($"script {Script.FileName}: finished");
    }

    /// <summary>
    /// The first outcome wins: once Finished is set, later failures are ignored. All state is
    /// stored before Stop runs, so it is complete when the host is asked to exit.
    /// </summary>
    void Fail(string what, int code)
    {
        if (Finished) return;
        Failure = $"{Script.FileName}:{CurrentLine}: {what}";
        ExitCode = code;
        Finished = true;
        Unsubscribe();
        Stop(host, Failure, code);
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        Log.Written -= OnLog;
        subscribed = false;
    }

    /// <summary>
    /// Covers an engine torn down in mid-script. Log.Written is static and would otherwise keep
    /// this runner reachable and still collecting lines.
    /// </summary>
    public override void Dispose() => Unsubscribe();

    ScriptedInputSource Input => Engine.GetSystem<InputSystem>().Scripted;

    double Now => Engine.Clock.Time;

    /// <summary>
    /// Timeouts and drags use this clock and plain waits use Now, so a change to the game's time
    /// scale does not stretch a deadline.
    /// </summary>
    double RealNow => Engine.Clock.UnscaledTime;

    // The script as a routine: each `yield return` lets one frame pass.
    IEnumerable<bool> Run()
    {
        foreach (var command in Script.Commands)
        {
            // Set before the command runs, because Fail puts this number in its message.
            CurrentLine = command.Line;
            // A new command type needs its own case here. A case that must be seen by the game
            // before the next command starts has to yield.
            switch (command)
            {
                case WaitCommand w:
                {
                    double until = Now + w.Seconds;
                    // The small tolerance absorbs rounding in summed frame times: a 0.1 s wait
                    // that has reached 0.09999999 s ends now instead of costing another frame. A
                    // wait of 0 passes no frame.
                    while (Now + 1e-6 < until) { yield return true; }
                    break;
                }
                case WaitFramesCommand w:
                    for (int i = 0; i < w.Frames; i++) { yield return true; }
                    break;
                case WaitUntilSceneCommand w:
                {
                    double deadline = RealNow + w.Timeout;
                    // The condition is tested before the deadline, so a scene that becomes active
                    // on the very frame the time runs out still passes. A timeout of 0 still gets
                    // a second look on the next frame. The log and element waits follow the same
                    // pattern.
                    while (SceneManager.ActiveScene.Name != w.Scene)
                    {
                        if (RealNow > deadline)
                        {
                            Fail($"scene '{w.Scene}' was not active after {Seconds(w.Timeout)} s (active: '{SceneManager.ActiveScene.Name}')", FailedCheckExitCode);
                            yield break;
                        }
                            yield return true;
                    }
                    break;
                }
                case WaitLogCommand w:
                {
                    double deadline = RealNow + w.Timeout;
                    while (!LogHas(w.Text))
                    {
                        if (RealNow > deadline)
                        {
                            Fail($"the log did not show \"{w.Text}\" within {Seconds(w.Timeout)} s", FailedCheckExitCode);
                            yield break;
                        }
                            yield return true;
                    }
                    break;
                }
                case WaitElementCommand w:
                {
                    double deadline = RealNow + w.Timeout;
                    while (Locate(w.Element) is null)
                    {
                        if (RealNow > deadline)
                        {
                            // Uses exit code 2 even though it is a timeout, the same as a missing
                            // element in click and drag; the scene and log waits use 1.
                            Fail(MissingElement(w.Element) + $" within {Seconds(w.Timeout)} s", BadScriptExitCode);
                            yield break;
                        }
                            yield return true;
                    }
                    break;
                }
                case PressCommand p:
                    Act(p.Target, pressOnce: true, hold: false);
                    // Two frames pass, so a press in frame 10 lets the next command run in frame
                    // 12, after both the down and the up.
                    yield return true; // down
                    yield return true; // up
                    break;
                case HoldCommand h:
                    // Passes no frame, so several holds can be combined with a following press. A
                    // release written straight after it runs in the same frame, so put a wait
                    // between them if the hold must last.
                    Act(h.Target, pressOnce: false, hold: true);
                    break;
                case ReleaseCommand r:
                    Act(r.Target, pressOnce: false, hold: false);
                    break;
                case AxisCommand a:
                    Input.SetAxis(a.Axis, a.Value);
                    break;
                case TiltCommand t:
                    Input.SetTilt(t.Tilt);
                    break;
                case MouseCommand m:
                    Input.MoveMouse(m.Position);
                    break;
                case ScrollCommand s:
                    Input.Scroll(new Vector2(0, s.Amount));
                    break;
                case ClickCommand c:
                {
                    // Looks once and does not wait; an element that appears later needs an element
                    // wait before the click.
                    if (Locate(c.Element) is not { } rect)
                    {
                        Fail(MissingElement(c.Element), BadScriptExitCode);
                        yield break;
                    }
                    Input.MoveMouse(Centre(rect));
                    // Moving and pressing are kept in separate frames so the UI can register the
                    // pointer over the element before the button goes down.
                    yield return true; // the pointer is over it
                    Input.PressMouse(0);
                    yield return true; // down
                    yield return true; // up
                    break;
                }
                case DragCommand d:
                {
                    // The written start position serves only when no element is named; otherwise
                    // the element's centre replaces it.
                    var from = d.From;
                    if (d.Element is { } name)
                    {
                        if (Locate(name) is not { } rect)
                        {
                            Fail(MissingElement(name), BadScriptExitCode);
                            yield break;
                        }
                        from = Centre(rect);
                    }
                    // The drag distance is relative to the start, so the end follows wherever the
                    // element happens to be.
                    var to = from + d.By;
                    Input.MoveMouse(from);
                    yield return true; // over the start
                    Input.HoldMouse(0);
                    double start = RealNow;
                    yield return true; // down at the start
                    while (true)
                    {
                        // The fraction of the way covered, by elapsed time and not by frame count:
                        // 0.2 s into a 0.5 s drag gives 0.4. A duration of 0 or less jumps
                        // straight to 1, which also avoids dividing by zero.
                        float t = d.Seconds <= 0f ? 1f : (float)Math.Clamp((RealNow - start) / d.Seconds, 0, 1);
                        Input.MoveMouse(Vector2.Lerp(from, to, t));
                        yield return true; // moved, still down
                        // Tested after the yield, so the end position gets a full frame with the
                        // button still down before the release.
                        if (t >= 1f) break;
                    }
                    Input.ReleaseMouse(0);
                    yield return true; // up at the end
                    break;
                }
                case TouchCommand t:
                    switch (t.Phase)
                    {
                        case TouchPhase.Began: Input.TouchDown(t.Finger, t.Position); break;
                        case TouchPhase.Moved:
                            // A move is refused for a finger that is not down, and the script
                            // stops with exit code 2.
                            if (!Input.IsTouching(t.Finger))
                            {
                                Fail($"finger {t.Finger} is not down (touch down {t.Finger} X Y first)", BadScriptExitCode);
                                yield break;
                            }
                            Input.TouchMove(t.Finger, t.Position);
                            break;
                        // Any phase other than began or moved lifts the finger.
                        default: Input.TouchUp(t.Finger); break;
                    }
                    yield return true; // each finger change is its own frame, so every phase is seen
                    break;
                case TypeCommand t:
                    Input.Type(t.Text);
                    yield return true;
                    break;
                case ScreenshotCommand s:
                    Application.CaptureScreenshot(s.Path);
                    break;
                case LogCommand l:
                    Log.Info(l.Text);
                    break;
                case AssertLogCommand a:
                    // Present says which result is wanted. With Present false, finding the text
                    // makes the two sides differ and fails the check.
                    if (LogHas(a.Text) != a.Present)
                    {
                        Fail(a.Present ? $"the log does not show \"{a.Text}\"" : $"the log shows \"{a.Text}\"", FailedCheckExitCode);
                        yield break;
                    }
                    break;
                case PrefSetCommand p:
                    switch (p.Value.Kind)
                    {
                        case PreferenceKind.Int: Preferences.SetInt(p.Key, p.Value.Int); break;
                        case PreferenceKind.Float: Preferences.SetFloat(p.Key, p.Value.Float); break;
                        // Every kind other than int and float is stored as a string, with null
                        // written as an empty one.
                        default: Preferences.SetString(p.Key, p.Value.String ?? ""); break;
                    }
                    break;
                case PrefDeleteCommand p:
                    Preferences.DeleteKey(p.Key);
                    break;
                case AssertPrefCommand a:
                    if (CheckPref(a) is { } problem)
                    {
                        Fail(problem, FailedCheckExitCode);
                        yield break;
                    }
                    break;
                case SceneCommand s:
                    // Checked first so that a misspelt name fails on this line with the sorted
                    // list of known scenes.
                    if (!SceneManager.IsRegistered(s.Scene))
                    {
                        Fail($"no scene named '{s.Scene}' (known: {string.Join(", ", SceneManager.RegisteredNames.OrderBy(x => x, StringComparer.Ordinal))})", BadScriptExitCode);
                        yield break;
                    }
                    // The script does not wait for the load; the next command runs in this same
                    // frame. Follow it with a scene wait when later lines need the new scene.
                    SceneManager.LoadSceneAsync(s.Scene);
                    break;
                case FrameTimeCommand f:
                    Time.CaptureDeltaTime = f.Seconds ?? 0f;
                    break;
                case QuitCommand:
                    // Marks the run as done before asking to quit, so the script counts as
                    // finished, not failed. Commands after this one are not played.
                    Finish();
                    if (host is not null) host.RequestQuit(); else Application.Quit();
                    yield break;
            }
        }
    }

    /// <summary>
    /// The two flags choose one of three actions: pressOnce wins, otherwise hold true means hold
    /// and hold false means release. The default branch expects a button name that is not null.
    /// </summary>
    void Act(InputTarget target, bool pressOnce, bool hold)
    {
        var src = Input;
        switch (target.Kind)
        {
            case InputTargetKind.Key:
                if (pressOnce) src.Press(target.Key); else if (hold) src.Hold(target.Key); else src.Release(target.Key);
                break;
            case InputTargetKind.Mouse:
                if (pressOnce) src.PressMouse(target.MouseButton); else if (hold) src.HoldMouse(target.MouseButton); else src.ReleaseMouse(target.MouseButton);
                break;
            case InputTargetKind.Pad:
                if (pressOnce) src.PressPad(target.PadButton); else if (hold) src.HoldPad(target.PadButton); else src.ReleasePad(target.PadButton);
                break;
            default:
                if (pressOnce) src.PressButton(target.ButtonName!); else if (hold) src.HoldButton(target.ButtonName!); else src.ReleaseButton(target.ButtonName!);
                break;
        }
    }

    RectangleF? Locate(string name)
    {
        var locator = ElementLocator;
        if (locator is null) return null;
        var r = locator(name);
        // A rectangle with NaN or infinite parts counts as not found, so an element wait keeps
        // polling and a click never sends the pointer to a meaningless position.
        if (r is { } rect && (!float.IsFinite(rect.X) || !float.IsFinite(rect.Y) || !float.IsFinite(rect.Width) || !float.IsFinite(rect.Height))) return null;
        return r;
    }

    /// <summary>
    /// For example, a rectangle at (100, 40) sized 200 by 20 gives (200, 50).
    /// </summary>
    static Vector2 Centre(RectangleF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    static string MissingElement(string name)
    {
        if (ElementLocator is null) return $"no UI element named '{name}' (no UI is running)";
        IReadOnlyList<string> names = [];
        // The names only enrich the message, so an error while collecting them is dropped and the
        // missing element is still reported.
        try { names = ElementNames?.Invoke() ?? []; }
        catch (Exception) { }
        if (names.Count == 0) return $"no UI element named '{name}'";
        // At most 12 names are shown; a 13th adds the dots.
        var shown = names.Take(12).Select(n => $"'{n}'");
        return $"no UI element named '{name}' (active: {string.Join(", ", shown)}{(names.Count > 12 ? ", ..." : "")})";
    }

    /// <summary>
    /// Returns null when the check passes, otherwise the failure text. The expected text is tried
    /// as an int, then a float, then a string, and the first match passes. No expected value means
    /// that the key must be absent.
    /// </summary>
    static string? CheckPref(AssertPrefCommand a)
    {
        bool has = Preferences.HasKey(a.Key);
        if (a.Expected is null) return has ? $"preference '{a.Key}' exists" : null;
        if (!has) return $"preference '{a.Key}' is not set (expected {a.Expected})";
        var e = a.Expected;
        if (int.TryParse(e, NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv))
        {
            // The default is chosen to differ from the expected number, so a value of another
            // kind, which reads as the default, cannot pass by accident.
            if (Preferences.GetInt(a.Key, iv == int.MinValue ? 0 : int.MinValue) == iv) return null;
        }
        if (float.TryParse(e, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv) && float.IsFinite(fv))
        {
            float got = Preferences.GetFloat(a.Key, float.NaN);
            // The tolerance grows with the expected value but not below 0.00001: it is 0.01 for
            // 1000 and 0.00001 for 0.5. A NaN default makes the comparison false, so a value that
            // is not a float falls through to the string test.
            if (MathF.Abs(got - fv) <= 1e-5f * MathF.Max(1f, MathF.Abs(fv))) return null;
        }
        const string Missing = "\u0000";
        if (Preferences.GetString(a.Key, Missing) == e) return null;
        return $"preference '{a.Key}' is {Describe(a.Key)}, expected {e}";
    }

    /// <summary>The stored value as text, whatever its kind (a read of another kind gives its default).</summary>
    static string Describe(string key)
    {
        const string Missing = "\u0000";
        var s = Preferences.GetString(key, Missing);
        if (s != Missing) return $"\"{s}\"";
        // Two reads with different defaults agree only when an int is really stored; otherwise
        // they return 1 and 2.
        if (Preferences.GetInt(key, 1) == Preferences.GetInt(key, 2)) return Preferences.GetInt(key).ToString(CultureInfo.InvariantCulture);
        float f = Preferences.GetFloat(key, float.NaN);
        // If no kind gives a readable value, the text only says that the key is set.
        return float.IsNaN(f) ? "set" : f.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The invariant culture keeps messages the same on every machine: 2.5 prints as 2.5 and 2 as
    /// 2.
    /// </summary>
    static string Seconds(float s) => s.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Plays the --script file of the command line on every host that has one.</summary>
public sealed class ScriptModule : IHostModule
{
    public int Order => 100;

    public void Attach(IHost host)
    {
        // The returned runner can be dropped because the engine holds it as a system. Without a
        // script path nothing is started.
        if (host.Options.Script is { Length: > 0 } path) ScriptRunner.StartFile(host, path);
    }
}
