/*
 * Checks the text table and language choice held by the static Localisation class. The constructor
 * clears the shared log and state and loads a small table, and Dispose resets that state, so one
 * test's language or texts don't leak into the next. The tests read texts, switch languages and
 * look in Log.Recent for what was reported. They also cover a UI label that follows the language,
 * language detection from the command line or environment, badly formed tables, and the game's own
 * table, which must have a drawable text for every key and language.
 */
using Zul.Platform.UI;

namespace Zul.Platform.Tests.LocalisationTests;

public sealed class LocalisationTests : IDisposable
{
    /// <summary>
    /// Columns are split by tabs, and two tabs in a row leave a cell empty, so menu.back has no
    /// pt-br or ar text. The doubled backslash puts a backslash and an n into the table; the loader
    /// has to turn that pair into a line break, as the two.lines check expects.
    /// </summary>
    const string Table = "key\teng\tpt-br\tar\tjp\n" +
                         "# a comment\n" +
                         "menu.play\tPlay\tJogar\tالعب\tプレイ\n" +
                         "menu.back\tBack\t\t\t戻る\n" +
                         "two.lines\tOne\\nTwo\tUm\\nDois\t\t\n" +
                         "greet\tHello {0}\tOlá {0}\t\t\n";

    public LocalisationTests()
    {
        // Log and Localisation are static. The log is emptied and the old state dropped before the
        // table loads, so that checks for a message logged once count from zero.
        Log.ToStderr = false;
        Log.ClearRecent();
        Localisation.Reset();
        Localisation.LoadText(Table, "test table");
    }

    public void Dispose() => Localisation.Reset();

    [Fact]
    public void TextsFollowTheLanguageAndMissingOnesFallBackToEnglishLoggedOnce()
    {
        // No language has been chosen since the reset, so this reads the English column.
        Assert.Equal("Play", Localisation.Get("menu.play"));
        Assert.True(Localisation.SetLanguage("pt-br"));
        Assert.Equal("Jogar", Localisation.Get("menu.play"));
        Assert.Equal("Back", Localisation.Get("menu.back"));
        // The second read of the same gap must return the same text without logging again; the
        // Assert.Single below would fail on two messages.
        Assert.Equal("Back", Localisation.Get("menu.back"));
        Assert.Single(Log.Recent, l => l.Contains("no 'pt-br' text for 'menu.back'", StringComparison.Ordinal));
        // A language without a column at all falls back too.
        Assert.Equal("Back", Localisation.Get("menu.back", "pl"));
        Assert.Equal("Um\nDois", Localisation.Get("two.lines"));
        Assert.Equal("Olá Zul", Localisation.Format("greet", "Zul"));
        // An unknown key comes back as its own name, not as null or an exception, so the gap shows
        // on screen.
        Assert.Equal("no.such.key", Localisation.Get("no.such.key"));
        Localisation.Get("no.such.key");
        Assert.Single(Log.Recent, l => l.Contains("unknown text key 'no.such.key'", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownCodesAreRefusedAndChangesAreAnnounced()
    {
        var heard = new List<string>();
        Localisation.LanguageChanged += heard.Add;
        Assert.False(Localisation.SetLanguage("de"));   // German's code is "gr"
        Assert.Equal("eng", Localisation.CurrentLanguage);
        Assert.True(Localisation.SetLanguage("gr"));
        Assert.True(Localisation.SetLanguage("gr"));    // no change, no event
        Assert.True(Localisation.SetLanguage("ar"));
        // Four calls were made after subscribing, but "de" was refused and the second "gr" changed
        // nothing, which leaves two events in the order of the changes.
        Assert.Equal(new[] { "gr", "ar" }, heard);
        Assert.Equal(18, Localisation.Languages.Count);
    }

    [Fact]
    public void ALocalisedTextRerendersWhenTheLanguageChanges()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuilder.Canvas();
        var label = UiBuilder.LocalisedLabel(canvas.Transform, "PlayLabel", "menu.play");
        Assert.Equal("Play", label.Value);
        // The label is not touched here; its text changes because it reacts to the language change
        // itself.
        Localisation.SetLanguage("jp");
        Assert.Equal("プレイ", label.Value);
        label.GameObject.SetActive(false);
        Localisation.SetLanguage("ar");
        Assert.Equal("プレイ", label.Value); // disabled: not listening
        label.GameObject.SetActive(true);
        Assert.Equal("العب", label.Value);   // catches up when shown again
        Assert.True(label.MirrorForRightToLeft);
    }

    /// <summary>
    /// The first four values are the inputs and the last is the expected code; null means not set,
    /// or no language found. The encoding after the dot and the part after @ must not matter, and
    /// the answer is the game's own code, so ja_JP.UTF-8 gives jp and not ja.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string?> SystemCases => new()
    {
        // --lang, LC_ALL, LC_MESSAGES, LANG => code
        { null, null, null, "pt_BR.UTF-8", "pt-br" },
        { null, null, null, "de_DE@euro", "gr" },
        { null, null, null, "ja_JP.UTF-8", "jp" },
        { null, null, null, "ru_RU", "rus" },
        { null, null, null, "th_TH", "thai" },
        { null, null, null, "id_ID", "ido" },
        { null, null, null, "uk_UA.UTF-8", "uk" },
        { null, null, null, "hi_IN", null },          // Hindi and Malay are chosen in the panel only
        { null, null, null, "ms_MY", null },
        { null, null, null, "el_GR.UTF-8", null },    // Greek is not one of the game's languages
        { null, null, null, "C", null },
        { null, "fr_FR.UTF-8", null, "en_US.UTF-8", "fr" },   // LC_ALL wins
        { null, null, "es_ES", "en_US.UTF-8", "es" },         // then LC_MESSAGES
        { "hi", null, null, "en_US.UTF-8", "hi" },            // --lang takes any game code
        { "tr_TR", null, null, "en_US.UTF-8", "tr" },         // or a locale
        { "xx", null, null, "ar_EG.UTF-8", "ar" },            // a bad --lang is ignored
        { null, null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(SystemCases))]
    public void TheDeviceLanguageComesFromTheCommandLineOrTheLocale(string? cli, string? lcAll, string? lcMessages, string? lang, string? expected)
    {
        // The lookup is passed in as a function over this dictionary, so the result does not
        // depend on the machine's real environment.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, Localisation.DetectSystemLanguage(cli, n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void BadLinesAreReportedAndSkipped()
    {
        // Four faults or oddities in one table: column zz is no known language, the second line
        // starts with a tab and so has an empty key, and x appears twice. Loading carries on past
        // all of it, and the later x wins, giving X2.
        Localisation.LoadText("key\teng\tzz\n\tno key\nx\tX\tignored\nx\tX2\n", "bad table");
        Assert.Equal("X2", Localisation.Get("x"));
        Assert.Contains(Log.Recent, l => l.Contains("column 'zz'", StringComparison.Ordinal));
        Assert.Contains(Log.Recent, l => l.Contains("has no key", StringComparison.Ordinal));
        Assert.Contains(Log.Recent, l => l.Contains("repeats the key 'x'", StringComparison.Ordinal));
        // The first cell is eng where key is expected, so the first line doesn't count as a
        // header.
        Localisation.LoadText("eng\tpt-br\nfoo\tbar\n", "headless table");
        Assert.Contains(Log.Recent, l => l.Contains("must start with a header line", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGamesTableHasEveryLanguageForEveryKey()
    {
        // The table shipped with the game lives in the content project.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "src", "Zul.Content", "Localisation", "texts.tsv"))) dir = dir.Parent;
        // The search climbs from the test's output folder and ends with null once it has passed
        // the root, so this fails clearly when the table is nowhere above.
        Assert.NotNull(dir);
        var path = Path.Combine(dir!.FullName, "src", "Zul.Content", "Localisation", "texts.tsv");
        var lines = File.ReadAllLines(path);
        // The header has to list the languages in the same order as Localisation.Languages, not
        // just contain them.
        Assert.Equal("key\t" + string.Join("\t", Localisation.Languages), lines[0]);
        // Cleared so that the check below sees just what loading this table reports.
        Log.ClearRecent();
        Localisation.Load(path);
        Assert.DoesNotContain(Log.Recent, l => l.StartsWith("localisation:", StringComparison.Ordinal));
        // Get would hide a gap by answering with the English text, so completeness is asked
        // through TryGet.
        foreach (var key in Localisation.Keys)
            foreach (var code in Localisation.Languages)
                Assert.True(Localisation.TryGet(key, code, out _), $"'{key}' has no '{code}' text");
        // Every text of the table can be drawn with the shipped fonts.
        foreach (var key in Localisation.Keys)
            foreach (var code in Localisation.Languages)
                Assert.Equal(0, TextLayoutEngine.Build(new TextLayoutKey(Localisation.Get(key, code), 24, 0, false, false, false, TextAlign.Left, 1)).MissingGlyphCount);
    }
}
