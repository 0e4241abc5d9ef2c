namespace Zul.Platform;

/// <summary>
/// A track the player can play: a file path, its duration and tags (filled in off the main thread
/// once the player has it), and the streaming and lyrics links its tags carry (empty otherwise).
/// </summary>
public sealed class AudioRecord
{
    public AudioRecord(string filePath)
    {
        FilePath = filePath ?? "";
    }

    public string FilePath { get; }

    /// <summary>Seconds; 0 until known.</summary>
    public float Duration { get; set; }

    public AudioTags Tags { get; set; } = new();

    /// <summary>True once duration and tags have been read.</summary>
    public bool InfoLoaded { get; internal set; }

    /// <summary>Why the file could not be read, or null.</summary>
    public string? Error { get; internal set; }

    public string StreamingUrl => Tags.StreamingUrl;

    public string LyricsUrl => Tags.LyricsUrl;

    /// <summary>The tag names shown beside <see cref="FormattedTagText"/>, one a line.</summary>
    public string TagLabels => string.Join(Environment.NewLine, "Artist:", "Title:", "Album:", "Year:");

    /// <summary>Artist, title (the file's name when untagged), album and year, one a line, each cut to <paramref name="rowLength"/> characters (no limit when 0 or less).</summary>
    public string FormattedTagText(int rowLength)
    {
        string title = Tags.Title.Length > 0 ? Tags.Title : Path.GetFileNameWithoutExtension(FilePath);
        return string.Join(Environment.NewLine, Fit(Tags.Artist, rowLength), Fit(title, rowLength), Fit(Tags.Album, rowLength), Fit(Tags.Year, rowLength));
    }

    static string Fit(string s, int width)
    {
        s = s.Replace('\r', ' ').Replace('\n', ' ');
        if (width <= 0 || s.Length <= width) return s;
        return width == 1 ? "…" : s[..(width - 1)] + "…";
    }

    /// <summary>Reads duration and tags now (worker thread): opens the file, reads no sound.</summary>
    internal (float Duration, AudioTags Tags, string? Error) ReadInfo()
    {
        try
        {
            using var d = AudioFiles.Open(FilePath);
            float seconds = d.TotalFrames > 0 ? (float)(d.TotalFrames / (double)d.SampleRate) : 0f;
            return (seconds, d.Tags, null);
        }
        catch (AudioFileException e) { return (0f, new AudioTags(), e.Message); }
        catch (Exception e) when (e is not OutOfMemoryException) { return (0f, new AudioTags(), $"'{Path.GetFileName(FilePath)}' could not be read: {e.Message}"); }
    }

    public override string ToString() => $"AudioRecord '{FilePath}'";
}
