/*
 * Turns the text of an input script into a list of typed commands; running them is left to the
 * caller. Parse goes line by line: a LineReader splits the line into words, ParseCommand picks the
 * command by its first word, and each argument is then pulled from the reader in the order
 * written. Ranges and names are checked as they are read, so the first word that does not fit
 * throws a ScriptSyntaxException with file and line, and no partial script is returned. Axis and
 * button names are matched without regard to case and stored as the AxisMapping spells them.
 */
using System.Globalization;
using System.Text;

namespace Zul.Platform;

/// <summary>What a press, hold or release acts on: a key, a mouse button, a gamepad button or a named button.</summary>
public readonly record struct InputTarget(InputTargetKind Kind, KeyCode Key = KeyCode.None, int MouseButton = 0,
    GamepadButton PadButton = GamepadButton.South, string? ButtonName = null)
{
    /// <summary>
    /// Kind decides which field counts, and the rest sit at their defaults. Mouse button 1 gives
    /// "mouse1" and a pad button gives "pad:South", the same forms that Target reads.
    /// </summary>
    public override string ToString() => Kind switch
    {
        InputTargetKind.Key => Key.ToString(),
        InputTargetKind.Mouse => $"mouse{MouseButton}",
        InputTargetKind.Pad => $"pad:{PadButton}",
        _ => ButtonName ?? "",
    };
}

/// <summary>
/// Tells which one field of an InputTarget is meaningful; a new kind needs a branch in Target and
/// in ToString.
/// </summary>
public enum InputTargetKind { Key, Mouse, Pad, Button }

/// <summary>One line of a script.</summary>
public abstract record ScriptCommand(int Line);

/// <summary>
/// The parser refuses negative seconds; 0 is allowed.
/// </summary>
public sealed record WaitCommand(int Line, float Seconds) : ScriptCommand(Line);
public sealed record WaitFramesCommand(int Line, int Frames) : ScriptCommand(Line);
/// <summary>
/// Timeout is in seconds, and a line that leaves it out gets the default for its kind of wait from
/// InputScript.
/// </summary>
public sealed record WaitUntilSceneCommand(int Line, string Scene, float Timeout) : ScriptCommand(Line);
public sealed record WaitLogCommand(int Line, string Text, float Timeout) : ScriptCommand(Line);
public sealed record WaitElementCommand(int Line, string Element, float Timeout) : ScriptCommand(Line);
public sealed record PressCommand(int Line, InputTarget Target) : ScriptCommand(Line);
public sealed record HoldCommand(int Line, InputTarget Target) : ScriptCommand(Line);
public sealed record ReleaseCommand(int Line, InputTarget Target) : ScriptCommand(Line);
/// <summary>
/// A null Value comes from "off" and is not the same as 0, which is an ordinary axis value.
/// </summary>
public sealed record AxisCommand(int Line, string Axis, float? Value) : ScriptCommand(Line);
/// <summary>
/// Null comes from "off"; otherwise the parser keeps both components within -1 to 1.
/// </summary>
public sealed record TiltCommand(int Line, Vector2? Tilt) : ScriptCommand(Line);
public sealed record MouseCommand(int Line, Vector2 Position) : ScriptCommand(Line);
public sealed record ScrollCommand(int Line, float Amount) : ScriptCommand(Line);
public sealed record ClickCommand(int Line, string Element) : ScriptCommand(Line);
/// <summary>
/// Comes in two forms: "drag" names an Element and leaves From at zero, while "drag-at" has a null
/// Element and a start point in From. By is a distance from the start, not an end point.
/// </summary>
public sealed record DragCommand(int Line, string? Element, Vector2 From, Vector2 By, float Seconds) : ScriptCommand(Line);
/// <summary>
/// Position is zero when Phase is Ended, because "up" takes no point; it does not mean the finger
/// was lifted at the corner.
/// </summary>
public sealed record TouchCommand(int Line, TouchPhase Phase, int Finger, Vector2 Position) : ScriptCommand(Line);
public sealed record TypeCommand(int Line, string Text) : ScriptCommand(Line);
public sealed record ScreenshotCommand(int Line, string Path) : ScriptCommand(Line);
public sealed record LogCommand(int Line, string Text) : ScriptCommand(Line);
/// <summary>
/// Present is true for "assert-log" and false for "assert-no-log".
/// </summary>
public sealed record AssertLogCommand(int Line, string Text, bool Present) : ScriptCommand(Line);
/// <summary>
/// The command word fixes the type of the value: "pref-int k 5" stores a whole number, "pref-float
/// k 5" a float and "pref-string k 5" a text.
/// </summary>
public sealed record PrefSetCommand(int Line, string Key, PreferenceValue Value) : ScriptCommand(Line);
public sealed record PrefDeleteCommand(int Line, string Key) : ScriptCommand(Line);
/// <summary>
/// A null Expected comes from "assert-no-pref". Otherwise it is the word as written, so 5 and 5.0
/// are different texts here.
/// </summary>
public sealed record AssertPrefCommand(int Line, string Key, string? Expected) : ScriptCommand(Line);
public sealed record SceneCommand(int Line, string Scene) : ScriptCommand(Line);
public sealed record QuitCommand(int Line) : ScriptCommand(Line);
/// <summary>Fixes the game time of every frame (null: back to real time).</summary>
public sealed record FrameTimeCommand(int Line, float? Seconds) : ScriptCommand(Line);

/// <summary>A line of a script that could not be read: "file:line: expected ... but found ...".</summary>
public sealed class ScriptSyntaxException(string file, int line, string message)
    : Exception($"{file}:{line}: {message}")
{
    public string File { get; } = file;
    /// <summary>
    /// Counted from 1, as editors do.
    /// </summary>
    public int LineNumber { get; } = line;
}

/// <summary>
/// A script of inputs and UI actions: one command per line, '#' starts a comment, words are separated
/// by spaces and a word with spaces goes in double quotes ("Mouse X"). The format is described in the
/// README's "Scripts" section.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Used when the line ends before the optional number, in seconds like the three below.
    /// </summary>
    public const float DefaultSceneTimeout = 60f;
    public const float DefaultLogTimeout = 30f;
    public const float DefaultElementTimeout = 10f;
    public const float DefaultDragSeconds = 0.3f;

    /// <summary>
    /// Private, so a script comes from Parse and its commands have passed the checks there.
    /// </summary>
    InputScript(string file, IReadOnlyList<ScriptCommand> commands)
    {
        FileName = file;
        Commands = commands;
    }

    /// <summary>The file as named on the command line (used in every message).</summary>
    public string FileName { get; }

    /// <summary>
    /// Blank and comment lines leave no entry, so an index here is not a line number; use the
    /// command's Line for messages.
    /// </summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>
    /// Feeds the error message for an unknown command and nothing else. A new command needs its
    /// case in ParseCommand as well as its name here.
    /// </summary>
    static readonly string[] CommandNames =
    [
        "wait", "wait-frames", "wait-until-scene", "wait-log", "wait-element", "press", "hold", "release", "axis", "tilt",
        "mouse", "scroll", "click", "drag", "drag-at", "touch", "type", "screenshot", "log", "assert-log", "assert-no-log",
        "pref-int", "pref-float", "pref-string", "pref-delete", "assert-pref", "assert-no-pref", "scene", "quit", "frame-time",
    ];

    /// <summary>
    /// Short names tried before the KeyCode names. A modifier without a side means the left key.
    /// </summary>
    static readonly Dictionary<string, KeyCode> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Shift"] = KeyCode.LeftShift,
        ["Ctrl"] = KeyCode.LeftControl, ["Control"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt,
    };

    /// <summary>Reads a script file. Throws <see cref="ScriptSyntaxException"/> for a bad line and IOException when it cannot be read.</summary>
    public static InputScript Load(string path, AxisMapping? names = null) => Parse(File.ReadAllText(path), path, names);

    /// <summary>Reads a script. Axis and button names are checked against <paramref name="names"/> (the default mapping if null).</summary>
    public static InputScript Parse(string text, string fileName, AxisMapping? names = null)
    {
        // Without a mapping from the caller, names are checked against a freshly made default one.
        names ??= new AxisMapping();
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting happens in the constructor, so an unclosed quote already throws here.
            var line = new LineReader(fileName, i + 1, lines[i]);
            if (line.AtEnd) continue;
            commands.Add(ParseCommand(line, names));
            // Catches surplus words: "quit now" fails with "expected end of line but found 'now'".
            line.ExpectEnd();
        }
        return new InputScript(fileName, commands);
    }

    /// <summary>
    /// Reads one command and its arguments. C# evaluates arguments from left to right, so the
    /// reader calls inside a constructor call consume words in the order they stand; reordering
    /// them changes the script format.
    /// </summary>
    static ScriptCommand ParseCommand(LineReader r, AxisMapping names)
    {
        int n = r.Line;
        var word = r.Word("a command");
        switch (word.ToLowerInvariant())
        {
            case "wait": return new WaitCommand(n, r.Number("a number of seconds", min: 0));
            case "wait-frames": return new WaitFramesCommand(n, r.Integer("a number of frames", min: 0));
            case "wait-until-scene": return new WaitUntilSceneCommand(n, r.Word("a scene name"), r.OptionalNumber("a timeout in seconds", DefaultSceneTimeout));
            case "wait-log": return new WaitLogCommand(n, r.Word("a text to wait for"), r.OptionalNumber("a timeout in seconds", DefaultLogTimeout));
            case "wait-element": return new WaitElementCommand(n, r.Word("a UI element name"), r.OptionalNumber("a timeout in seconds", DefaultElementTimeout));
            case "press": return new PressCommand(n, Target(r, names));
            case "hold": return new HoldCommand(n, Target(r, names));
            case "release": return new ReleaseCommand(n, Target(r, names));
            case "axis":
            {
                var word2 = r.Word("an axis name");
                // Stores the mapping's own spelling, so "mouse x" in a script becomes "Mouse X" if
                // that is the axis name. On a miss the error lists the known axes.
                var axis = names.Axes.Find(a => string.Equals(a.Name, word2, StringComparison.OrdinalIgnoreCase))?.Name
                           ?? throw r.Error($"an axis name ({string.Join(", ", names.Axes.Select(a => Quote(a.Name)))})", Quote(word2));
                // Tried before Number, which would reject "off" as not numeric.
                if (r.TryWord("off")) return new AxisCommand(n, axis, null);
                return new AxisCommand(n, axis, r.Number("a value or 'off'"));
            }
            case "tilt":
                if (r.TryWord("off")) return new TiltCommand(n, null);
                return new TiltCommand(n, new Vector2(r.Number("a tilt x from -1 to 1 or 'off'", -1, 1), r.Number("a tilt y from -1 to 1", -1, 1)));
            case "mouse": return new MouseCommand(n, r.Point());
            case "scroll": return new ScrollCommand(n, r.Number("a scroll amount"));
            case "click": return new ClickCommand(n, r.Word("a UI element name"));
            case "drag":
            {
                var element = r.Word("a UI element name");
                // Either distance may be negative, to drag left or the other way along y.
                var by = new Vector2(r.Number("a distance dx in pixels"), r.Number("a distance dy in pixels"));
                return new DragCommand(n, element, Vector2.Zero, by, r.OptionalNumber("a duration in seconds", DefaultDragSeconds, min: 0));
            }
            case "drag-at":
            {
                var from = r.Point();
                var by = new Vector2(r.Number("a distance dx in pixels"), r.Number("a distance dy in pixels"));
                return new DragCommand(n, null, from, by, r.OptionalNumber("a duration in seconds", DefaultDragSeconds, min: 0));
            }
            case "touch":
            {
                var what = r.Word("down, move or up").ToLowerInvariant();
                TouchPhase phase = what switch
                {
                    "down" => TouchPhase.Began,
                    "move" => TouchPhase.Moved,
                    "up" => TouchPhase.Ended,
                    _ => throw r.Error("down, move or up", Quote(what)),
                };
                int finger = r.Integer("a finger number", min: 0);
                // A point after "up" is not read here, so it is reported as surplus by ExpectEnd.
                var at = phase == TouchPhase.Ended ? Vector2.Zero : r.Point();
                return new TouchCommand(n, phase, finger, at);
            }
            case "type": return new TypeCommand(n, r.Word("a text to type"));
            case "screenshot": return new ScreenshotCommand(n, r.Word("a file name"));
            case "log": return new LogCommand(n, r.Word("a text to log"));
            case "assert-log": return new AssertLogCommand(n, r.Word("a text the log must hold"), true);
            case "assert-no-log": return new AssertLogCommand(n, r.Word("a text the log must not hold"), false);
            // The key is read into a variable first because it comes before the value on the line;
            // the braces let the neighbouring cases reuse the name k.
            case "pref-int": { var k = r.Word("a preference key"); return new PrefSetCommand(n, k, PreferenceValue.Of(r.Integer("a whole number"))); }
            case "pref-float": { var k = r.Word("a preference key"); return new PrefSetCommand(n, k, PreferenceValue.Of(r.Number("a number"))); }
            case "pref-string": { var k = r.Word("a preference key"); return new PrefSetCommand(n, k, PreferenceValue.Of(r.Word("a text value"))); }
            case "pref-delete": return new PrefDeleteCommand(n, r.Word("a preference key"));
            case "assert-pref": { var k = r.Word("a preference key"); return new AssertPrefCommand(n, k, r.Word("the expected value")); }
            case "assert-no-pref": return new AssertPrefCommand(n, r.Word("a preference key"), null);
            case "scene": return new SceneCommand(n, r.Word("a scene name"));
            case "quit": return new QuitCommand(n);
            case "frame-time":
                if (r.TryWord("off")) return new FrameTimeCommand(n, null);
                // The lower bound of 0.0001 stands for "above 0": it refuses 0, and also tiny
                // steps such as 0.00005.
                return new FrameTimeCommand(n, r.Number("seconds per frame (above 0, at most 1) or 'off'", 1e-4f, 1f));
            default:
                throw r.Error($"a command ({string.Join(", ", CommandNames)})", Quote(word));
        }
    }

    /// <summary>
    /// Reads one word and tries, in order, mouse buttons, pad buttons, the mapping's buttons, key
    /// aliases, digits and KeyCode names. The first match wins, so a mapped button named "Up" would
    /// hide the arrow key of that alias.
    /// </summary>
    static InputTarget Target(LineReader r, AxisMapping names)
    {
        const string What = "a key (Space, W, LeftShift...), mouse0..mouse2, pad:BUTTON or a button name";
        var w = r.Word(What);
        // Just the six-letter forms mouse0 to mouse2 match; subtracting '0' turns the digit '2'
        // into the number 2. Other words go on to the checks below.
        if (w.Length == 6 && w.StartsWith("mouse", StringComparison.OrdinalIgnoreCase) && w[5] is >= '0' and <= '2')
            return new InputTarget(InputTargetKind.Mouse, MouseButton: w[5] - '0');
        if (w.StartsWith("pad:", StringComparison.OrdinalIgnoreCase))
        {
            var b = w[4..];
            // Enum.TryParse also accepts plain numbers, so without the letter check "pad:99" could
            // yield a value that names no button.
            if (b.Length > 0 && char.IsLetter(b[0]) && Enum.TryParse<GamepadButton>(b, ignoreCase: true, out var pb))
                return new InputTarget(InputTargetKind.Pad, PadButton: pb);
            throw r.Error($"a gamepad button ({string.Join(", ", Enum.GetNames<GamepadButton>().Select(x => "pad:" + x))})", Quote(w));
        }
        foreach (var b in names.Buttons)
            if (string.Equals(b.Name, w, StringComparison.OrdinalIgnoreCase)) return new InputTarget(InputTargetKind.Button, ButtonName: b.Name);
        if (KeyAliases.TryGetValue(w, out var alias)) return new InputTarget(InputTargetKind.Key, Key: alias);
        // "3" becomes Alpha0 + 3, which relies on the digit keys being consecutive in KeyCode. The
        // check below would refuse a word that starts with a digit.
        if (w.Length == 1 && char.IsAsciiDigit(w[0])) return new InputTarget(InputTargetKind.Key, Key: KeyCode.Alpha0 + (w[0] - '0'));
        // None is refused because it is the default Key and stands for no key.
        if (w.Length > 0 && char.IsLetter(w[0]) && Enum.TryParse<KeyCode>(w, ignoreCase: true, out var key) && key != KeyCode.None)
            return new InputTarget(InputTargetKind.Key, Key: key);
        throw r.Error($"{What} ({string.Join(", ", names.Buttons.Select(b => Quote(b.Name)))})", Quote(w));
    }

    internal static string Quote(string s) => $"'{s}'";

    /// <summary>Splits one line into words and reports what it expected where a word does not fit.</summary>
    sealed class LineReader
    {
        readonly string file;
        readonly List<string> words = new();
        /// <summary>
        /// Index of the first unread word. It moves on only when a word has been accepted, so an
        /// error can still quote the one that did not fit.
        /// </summary>
        int next;

        public LineReader(string file, int line, string text)
        {
            this.file = file;
            Line = line;
            // Has to come last, as Split uses the file and line for its own error.
            Split(text);
        }

        public int Line { get; }

        public bool AtEnd => next >= words.Count;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw" inside an
        /// expression such as a switch arm.
        /// </summary>
        public ScriptSyntaxException Error(string expected, string found) =>
            new(file, Line, $"expected {expected} but found {found}");

        /// <summary>
        /// Describes the next unread word; a caller that has already consumed the bad word passes
        /// it to Error itself.
        /// </summary>
        string Found => AtEnd ? "end of line" : Quote(words[next]);

        public string Word(string expected)
        {
            if (AtEnd) throw Error(expected, Found);
            return words[next++];
        }

        /// <summary>
        /// Leaves the word unread when it does not match, so the caller can go on to read it as
        /// something else.
        /// </summary>
        public bool TryWord(string word)
        {
            if (AtEnd || !string.Equals(words[next], word, StringComparison.OrdinalIgnoreCase)) return false;
            next++;
            return true;
        }

        /// <summary>
        /// The invariant culture makes "0.5" read the same on every machine, and "1,5" is refused
        /// because this style allows no group separators. The finite check keeps out NaN and
        /// infinity, which TryParse can return.
        /// </summary>
        public float Number(string expected, float min = float.MinValue, float max = float.MaxValue)
        {
            if (!AtEnd && float.TryParse(words[next], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max)
            {
                next++;
                return v;
            }
            throw Error(expected, Found);
        }

        /// <summary>
        /// The fallback applies just at the end of the line: "wait-log ready soon" is an error, not
        /// a wait with the default timeout. Negative numbers are refused unless min is changed.
        /// </summary>
        public float OptionalNumber(string expected, float fallback, float min = 0f) => AtEnd ? fallback : Number(expected, min);

        /// <summary>
        /// "2.5" and numbers too large for an int fail to parse and are reported like any other
        /// wrong word.
        /// </summary>
        public int Integer(string expected, int min = int.MinValue)
        {
            if (!AtEnd && int.TryParse(words[next], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min)
            {
                next++;
                return v;
            }
            throw Error(expected, Found);
        }

        public Vector2 Point() => new(Number("an x position in pixels"), Number("a y position in pixels"));

        public void ExpectEnd()
        {
            if (!AtEnd) throw Error("end of line", Found);
        }

        /// <summary>
        /// Fills words from left to right, so that press "Mouse X" # go gives the two words press
        /// and Mouse X.
        /// </summary>
        void Split(string text)
        {
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (char.IsWhiteSpace(c)) { i++; continue; }
                // Reached outside quotes, where a comment may also touch a word: "wait 1#x" gives
                // wait and 1. Inside quotes '#' is an ordinary character.
                if (c == '#') break;
                if (c == '"')
                {
                    var sb = new StringBuilder();
                    i++;
                    bool closed = false;
                    while (i < text.Length)
                    {
                        char d = text[i++];
                        if (d == '"') { closed = true; break; }
                        // Backslashes escape inside quotes and nowhere else: \n and \t become
                        // control characters, and any other character stands for itself. A path
                        // such as "C:\temp" would therefore get a tab, and needs a doubled
                        // backslash.
                        if (d == '\\' && i < text.Length)
                        {
                            char e = text[i++];
                            sb.Append(e switch { 'n' => '\n', 't' => '\t', _ => e });
                            continue;
                        }
                        sb.Append(d);
                    }
                    if (!closed) throw new ScriptSyntaxException(file, Line, "expected a closing '\"' but found end of line");
                    // Added even when empty, so "" is a way to pass an empty text.
                    words.Add(sb.ToString());
                    continue;
                }
                // A plain word has at least one character, because spaces, '#' and quotes were
                // handled above, so the outer loop moves forward. An opening quote ends it: ab"c
                // d" gives two words, ab and c d.
                int start = i;
                while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '#' && text[i] != '"') i++;
                words.Add(text[start..i]);
            }
        }
    }
}
