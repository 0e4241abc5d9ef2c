using System.Text;

namespace Zul.Platform;

/// <summary>
/// The game's texts by language: one UTF-8 TSV table (a "key" column, then one column per language
/// code), the current language set by code, and the device's language read from the command line
/// or the environment. A text missing in the current language falls back to English, logged once.
/// </summary>
public static class Localisation
{
    /// <summary>The codes the game offers, in the order of the language panel.</summary>
    public static readonly IReadOnlyList<string> Languages =
        ["eng", "pt-br", "es", "fr", "it", "rus", "jp", "gr", "thai", "ido", "tr", "hi", "ms", "ar", "af", "ro", "pl", "uk"];

    public const string English = "eng";

    static Dictionary<string, Dictionary<string, string>> table = new(StringComparer.Ordinal); // key -> code -> text
    static bool loaded;
    static string current = English;
    static string? systemOverride;
    static readonly HashSet<string> loggedMissing = new(StringComparer.Ordinal);

    /// <summary>Where the table is read from on first use.</summary>
    public static string TablePath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Localisation", "texts.tsv");

    /// <summary>Raised with the new code after the language changes.</summary>
    public static event Action<string>? LanguageChanged;

    public static string CurrentLanguage => current;

    public static bool IsLanguage(string? code) => code is not null && Languages.Contains(code);

    /// <summary>Every key of the loaded table.</summary>
    public static IReadOnlyCollection<string> Keys
    {
        get { EnsureLoaded(); return table.Keys; }
    }

    /// <summary>Sets the language by code; an unknown code is refused (false) and the language stays.</summary>
    public static bool SetLanguage(string code)
    {
        if (!IsLanguage(code))
        {
            Log.Warning($"localisation: '{code}' is not a language of the game ({string.Join(", ", Languages)})");
            return false;
        }
        if (code == current) return true;
        current = code;
        var handlers = LanguageChanged;
        if (handlers is not null)
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<string>)h)(code); }
                catch (Exception e) { Log.Error($"localisation: a language-change listener failed: {e.Message}"); }
            }
        return true;
    }

    /// <summary>The text of a key in the current language (English when missing there; the key itself when unknown).</summary>
    public static string Get(string key) => Get(key, current);

    public static string Get(string key, string code)
    {
        EnsureLoaded();
        if (!table.TryGetValue(key, out var row))
        {
            NoteMissing($"key:{key}", $"localisation: unknown text key '{key}'");
            return key;
        }
        if (row.TryGetValue(code, out var text) && text.Length > 0) return text;
        if (code != English)
            NoteMissing($"{code}:{key}", $"localisation: no '{code}' text for '{key}'; using English");
        if (row.TryGetValue(English, out var eng) && eng.Length > 0) return eng;
        NoteMissing($"eng:{key}", $"localisation: no English text for '{key}'");
        return key;
    }

    /// <summary>The text with {0}, {1}... filled in.</summary>
    public static string Format(string key, params object[] args)
    {
        var text = Get(key);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text; }
    }

    public static bool Has(string key)
    {
        EnsureLoaded();
        return table.ContainsKey(key);
    }

    /// <summary>The text in a language without falling back (false when that cell is empty).</summary>
    public static bool TryGet(string key, string code, out string text)
    {
        EnsureLoaded();
        text = "";
        return table.TryGetValue(key, out var row) && row.TryGetValue(code, out text!) && text.Length > 0;
    }

    static void NoteMissing(string id, string message)
    {
        lock (loggedMissing)
        {
            if (!loggedMissing.Add(id)) return;
        }
        Log.Warning(message);
    }

    public static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (!File.Exists(TablePath))
        {
            Log.Error($"localisation: the text table {TablePath} is missing; texts show their keys");
            return;
        }
        try { LoadText(File.ReadAllText(TablePath, Encoding.UTF8), TablePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"localisation: the text table {TablePath} could not be read: {e.Message}");
        }
    }

    /// <summary>Reads a table from a file (replacing the loaded one).</summary>
    public static void Load(string path)
    {
        TablePath = path;
        loaded = false;
        table = new(StringComparer.Ordinal);
        EnsureLoaded();
    }

    /// <summary>
    /// Reads a table from TSV text: the first line is "key" and the language codes; each further line
    /// a key and its texts (\n, \t and \\ stand for a new line, a tab and a backslash). Lines starting
    /// with '#' and empty lines are skipped; bad lines are reported and skipped.
    /// </summary>
    public static void LoadText(string tsv, string source = "texts")
    {
        loaded = true;
        var rows = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var lines = tsv.Replace("\r\n", "\n").Split('\n');
        int headerLine = Array.FindIndex(lines, l => l.Trim().Length > 0 && !l.StartsWith('#'));
        if (headerLine < 0) { table = rows; Log.Error($"localisation: {source} is empty"); return; }
        var header = lines[headerLine].TrimStart('\uFEFF').Split('\t');
        if (header[0].Trim() != "key")
        {
            table = rows;
            Log.Error($"localisation: {source} must start with a header line \"key<TAB>eng<TAB>...\"");
            return;
        }
        var codes = header.Skip(1).Select(h => h.Trim()).ToArray();
        foreach (var c in codes.Where(c => !IsLanguage(c)).Distinct())
            Log.Warning($"localisation: {source} has a column '{c}' that is not a language of the game; ignored");
        if (!codes.Contains(English)) Log.Warning($"localisation: {source} has no English column; missing texts will show their keys");
        for (int i = headerLine + 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            var key = cells[0].Trim();
            if (key.Length == 0) { Log.Warning($"localisation: {source} line {i + 1} has no key; skipped"); continue; }
            if (cells.Length - 1 > codes.Length) Log.Warning($"localisation: {source} line {i + 1} ('{key}') has more cells than languages; the extra ones are ignored");
            if (rows.ContainsKey(key)) Log.Warning($"localisation: {source} line {i + 1} repeats the key '{key}'; the later line wins");
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int c = 0; c < codes.Length && c + 1 < cells.Length; c++)
                if (IsLanguage(codes[c])) row[codes[c]] = Unescape(cells[c + 1]);
            rows[key] = row;
        }
        table = rows;
    }

    static string Unescape(string cell)
    {
        if (cell.IndexOf('\\') < 0) return cell;
        var sb = new StringBuilder(cell.Length);
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c == '\\' && i + 1 < cell.Length)
            {
                char n = cell[i + 1];
                if (n == 'n') { sb.Append('\n'); i++; continue; }
                if (n == 't') { sb.Append('\t'); i++; continue; }
                if (n == '\\') { sb.Append('\\'); i++; continue; }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    // The device's language.

    /// <summary>
    /// The language the device asks for: the --lang code when one was given, else the locale of the
    /// environment (LC_ALL, then LC_MESSAGES, then LANG) when it is one of the languages a device
    /// can select (Hindi and Malay are only chosen in the panel); null otherwise.
    /// </summary>
    public static string? SystemLanguage => systemOverride ?? DetectSystemLanguage(null, Environment.GetEnvironmentVariable);

    /// <summary>The command line's choice (the host module sets it from --lang); null to read the environment.</summary>
    public static void SetSystemLanguageOverride(string? code) => systemOverride = IsLanguage(code) ? code : null;

    public static string? DetectSystemLanguage(string? commandLine, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(commandLine))
        {
            var c = commandLine.Trim();
            if (IsLanguage(c)) return c;
            if (FromLocale(c) is { } fromLocale) return fromLocale;
        }
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var v = env(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            // The first variable that is set decides, as the C library does.
            return FromLocale(v);
        }
        return null;
    }

    /// <summary>
    /// A POSIX locale ("pt_BR.UTF-8", "de_DE@euro", "ja") to a language code, for the sixteen
    /// languages a device selects; null for others ("C", Hindi, Malay, Greek...).
    /// </summary>
    public static string? FromLocale(string locale)
    {
        var l = locale.Trim();
        int cut = l.IndexOfAny(['.', '@']);
        if (cut >= 0) l = l[..cut];
        var lang = l.Split('_', '-')[0].ToLowerInvariant();
        return lang switch
        {
            "en" => "eng",
            "pt" => "pt-br",
            "es" => "es",
            "fr" => "fr",
            "it" => "it",
            "ru" => "rus",
            "ja" => "jp",
            "de" => "gr",
            "th" => "thai",
            "id" or "in" => "ido",
            "tr" => "tr",
            "ar" => "ar",
            "af" => "af",
            "ro" => "ro",
            "pl" => "pl",
            "uk" => "uk",
            _ => null,
        };
    }

    /// <summary>Back to a fresh state (tests).</summary>
    public static void Reset()
    {
        table = new(StringComparer.Ordinal);
        loaded = false;
        current = English;
        systemOverride = null;
        lock (loggedMissing) loggedMissing.Clear();
        LanguageChanged = null;
        TablePath = Path.Combine(AppContext.BaseDirectory, "Localisation", "texts.tsv");
    }
}

/// <summary>Sets the language from --lang (or the device) when a host starts.</summary>
public sealed class LocalisationModule : IHostModule
{
    public int Order => -100;

    public void Attach(IHost host)
    {
        var asked = host.Options.Language;
        if (!string.IsNullOrWhiteSpace(asked))
        {
            var code = Localisation.DetectSystemLanguage(asked, _ => null);
            if (code is null)
                Log.Warning($"--lang '{asked}' is not one of the game's languages ({string.Join(", ", Localisation.Languages)}); using the device's");
            Localisation.SetSystemLanguageOverride(code);
        }
        Localisation.SetLanguage(Localisation.SystemLanguage ?? Localisation.English);
    }
}
