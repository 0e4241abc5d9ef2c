namespace Zul.Platform;

/// <summary>The kinds of sound file the game reads.</summary>
public enum AudioFileFormat
{
    Unknown,
    Wav,
    Aiff,
    OggVorbis,
    Mp3,
    Xm,
    It,
    Mod,
    S3m,
}

/// <summary>Why a sound file could not be read; the message says it plainly, with the file's name.</summary>
public sealed class AudioFileException : Exception
{
    public AudioFileException(string message) : base(message) { }

    public AudioFileException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Text tags of a sound file (ID3, Vorbis comments, RIFF INFO, AIFF text chunks, module metadata).</summary>
public sealed class AudioTags
{
    public string Artist { get; set; } = "";
    public string Title { get; set; } = "";
    public string Album { get; set; } = "";
    public string Year { get; set; } = "";
    public string Comment { get; set; } = "";

    /// <summary>A link to the track on a streaming service, when a tag carries one.</summary>
    public string StreamingUrl { get; set; } = "";

    /// <summary>A link to the track's lyrics, when a tag carries one.</summary>
    public string LyricsUrl { get; set; } = "";

    public bool IsEmpty => Artist.Length == 0 && Title.Length == 0 && Album.Length == 0 && Year.Length == 0;

    /// <summary>Fills the fields this one lacks from <paramref name="other"/>.</summary>
    public void FillFrom(AudioTags other)
    {
        if (Artist.Length == 0) Artist = other.Artist;
        if (Title.Length == 0) Title = other.Title;
        if (Album.Length == 0) Album = other.Album;
        if (Year.Length == 0) Year = other.Year;
        if (Comment.Length == 0) Comment = other.Comment;
        if (StreamingUrl.Length == 0) StreamingUrl = other.StreamingUrl;
        if (LyricsUrl.Length == 0) LyricsUrl = other.LyricsUrl;
    }

    internal static string Clean(string? s) => (s ?? "").Replace("\0", "").Trim();

    /// <summary>Sorts a URL found in a tag into the streaming or lyrics link by its description and address.</summary>
    internal void NoteUrl(string description, string url)
    {
        url = Clean(url);
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return;
        string d = description.ToLowerInvariant();
        string u = url.ToLowerInvariant();
        if (d.Contains("lyric") || u.Contains("lyric")) { if (LyricsUrl.Length == 0) LyricsUrl = url; }
        else if (d.Contains("spotify") || d.Contains("stream") || u.Contains("spotify") || u.Contains("deezer") || u.Contains("music.apple") || u.Contains("tidal"))
        {
            if (StreamingUrl.Length == 0) StreamingUrl = url;
        }
    }
}

/// <summary>
/// A source of decoded sound: interleaved float frames at the file's own rate. Not thread-safe: one
/// reader at a time (a worker while loading or streaming).
/// </summary>
public interface IAudioDecoder : IDisposable
{
    AudioFileFormat Format { get; }
    int Channels { get; }
    int SampleRate { get; }

    /// <summary>Frames in the file, or -1 when only decoding to the end can tell.</summary>
    long TotalFrames { get; }

    AudioTags Tags { get; }

    /// <summary>Reads up to <c>buffer.Length / Channels</c> frames; returns the frames read, 0 at the end.</summary>
    int Read(Span<float> buffer);

    /// <summary>Moves to a frame (clamped to the file).</summary>
    void Seek(long frame);
}
