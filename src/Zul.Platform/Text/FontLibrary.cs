namespace Zul.Platform;

/// <summary>
/// The faces the UI draws with, in fallback order: Latin, Greek and Cyrillic first, then Arabic,
/// Devanagari, Thai and Japanese. A code point is drawn by the face its script prefers when that
/// face has it, else by the first face that has it; a code point no face has is drawn as a box.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>File, name, the bold file (null: thicken the regular one), the scripts it is preferred for.</summary>
    public static readonly (string File, string Name, string? BoldFile, string[] Scripts)[] Manifest =
    [
        ("NotoSans-Regular.ttf", "Noto Sans", "NotoSans-Bold.ttf", ["Latn", "Grek", "Cyrl", "Zyyy"]),
        ("NotoSansArabicUI-Regular.ttf", "Noto Sans Arabic UI", "NotoSansArabicUI-Bold.ttf", ["Arab"]),
        ("NotoSansDevanagariUI-Regular.ttf", "Noto Sans Devanagari UI", "NotoSansDevanagariUI-Bold.ttf", ["Deva"]),
        ("NotoSansThaiUI-Regular.ttf", "Noto Sans Thai UI", "NotoSansThaiUI-Bold.ttf", ["Thai"]),
        ("ipagp.ttf", "IPA P Gothic", null, ["Hani", "Hira", "Kana"]),
    ];

    readonly FontFace[] regular;
    readonly FontFace[] bold;
    readonly Dictionary<string, int> preferred = new(StringComparer.Ordinal);

    FontSet(FontFace[] regular, FontFace[] bold, string[][] scripts)
    {
        this.regular = regular;
        this.bold = bold;
        for (int i = 0; i < scripts.Length; i++)
            foreach (var s in scripts[i]) preferred[s] = i;
    }

    /// <summary>Loads every face of the manifest from <paramref name="directory"/>; any missing or corrupt file throws with its name.</summary>
    public static FontSet Load(string directory)
    {
        var reg = new List<FontFace>();
        var bld = new List<FontFace>();
        try
        {
            foreach (var (file, name, boldFile, _) in Manifest)
            {
                var r = FontFace.Load(Path.Combine(directory, file), name);
                reg.Add(r);
                bld.Add(boldFile is null
                    ? FontFace.Thickened(r)
                    : FontFace.Load(Path.Combine(directory, boldFile), name + " Bold", bold: true));
            }
        }
        catch
        {
            foreach (var f in reg.Concat(bld)) f.Dispose();
            throw;
        }
        return new FontSet(reg.ToArray(), bld.ToArray(), Manifest.Select(m => m.Scripts).ToArray());
    }

    public IReadOnlyList<FontFace> Regular => regular;
    public IReadOnlyList<FontFace> BoldFaces => bold;

    /// <summary>The face whose metrics set line heights.</summary>
    public FontFace Primary => regular[0];

    /// <summary>The face for a code point of a script (ISO 15924 tag), or null when no face has it.</summary>
    public FontFace? FaceFor(int codepoint, string script, bool wantBold)
    {
        var chain = wantBold ? bold : regular;
        if (preferred.TryGetValue(script, out int p) && chain[p].HasGlyph(codepoint)) return chain[p];
        foreach (var f in chain)
            if (f.HasGlyph(codepoint)) return f;
        return null;
    }

    /// <summary>The face a script would be drawn with (for ignorable marks that take their neighbours' face).</summary>
    public FontFace PreferredFace(string script, bool wantBold)
    {
        var chain = wantBold ? bold : regular;
        return preferred.TryGetValue(script, out int p) ? chain[p] : chain[0];
    }

    public void Dispose()
    {
        foreach (var f in regular) f.Dispose();
        foreach (var f in bold) f.Dispose();
    }
}

/// <summary>The fonts shipped with the game, loaded once on first use (or at start through <see cref="Check"/>).</summary>
public static class FontLibrary
{
    static FontSet? fonts;
    static string directory = Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>Folder the font files are read from (the "Fonts" folder beside the game by default).</summary>
    public static string Directory
    {
        get => directory;
        set
        {
            directory = value;
            Reset();
        }
    }

    /// <summary>The loaded set; throws <see cref="FontLoadException"/> when a file is missing or corrupt.</summary>
    public static FontSet Fonts => fonts ??= FontSet.Load(directory);

    public static bool IsLoaded => fonts is not null;

    /// <summary>Loads the fonts now; returns null when they are usable, else what is wrong (for a clear message at start).</summary>
    public static string? Check()
    {
        try
        {
            _ = Fonts;
            return null;
        }
        catch (FontLoadException e)
        {
            return $"the UI fonts could not be loaded: {e.Message}. The game ships them in {directory}; reinstall the game to restore them.";
        }
    }

    /// <summary>Forgets the loaded faces (and every cached layout and glyph with them).</summary>
    public static void Reset()
    {
        var old = fonts;
        fonts = null;
        TextLayoutCache.Clear();
        GlyphAtlas.Shared.Clear();
        old?.Dispose();
    }
}
