namespace Zul.Platform;

/// <summary>
/// Opening sound files: path checks, recognising the format from the bytes (never from the name
/// alone), and the decoder for it. Everything here may run on a worker thread.
/// </summary>
public static class AudioFiles
{
    /// <summary>Files above this size are refused outright.</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>The extensions the game reads, lower case, without the dot.</summary>
    public static readonly IReadOnlyList<string> KnownExtensions = ["mp3", "ogg", "oga", "xm", "it", "mod", "s3m", "aif", "aiff", "aifc", "wav", "wave"];

    public static AudioFileFormat FormatFromExtension(string path)
    {
        string ext = Path.GetExtension(path).TrimStart('.').ToLowerInvariant();
        return ext switch
        {
            "wav" or "wave" => AudioFileFormat.Wav,
            "aif" or "aiff" or "aifc" => AudioFileFormat.Aiff,
            "ogg" or "oga" => AudioFileFormat.OggVorbis,
            "mp3" => AudioFileFormat.Mp3,
            "xm" => AudioFileFormat.Xm,
            "it" => AudioFileFormat.It,
            "mod" => AudioFileFormat.Mod,
            "s3m" => AudioFileFormat.S3m,
            _ => AudioFileFormat.Unknown,
        };
    }

    public static string FormatName(AudioFileFormat f) => f switch
    {
        AudioFileFormat.Wav => "WAV",
        AudioFileFormat.Aiff => "AIFF",
        AudioFileFormat.OggVorbis => "Ogg Vorbis",
        AudioFileFormat.Mp3 => "MP3",
        AudioFileFormat.Xm => "XM module",
        AudioFileFormat.It => "IT module",
        AudioFileFormat.Mod => "MOD module",
        AudioFileFormat.S3m => "S3M module",
        _ => "unknown",
    };

    public static bool IsTracker(AudioFileFormat f) => f is AudioFileFormat.Xm or AudioFileFormat.It or AudioFileFormat.Mod or AudioFileFormat.S3m;

    /// <summary>
    /// The checks a path must pass before the game tries to play it: it exists, is a regular file
    /// with something in it, can be read, is not too large and has an extension the game knows.
    /// </summary>
    public static bool Validate(string? path, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(path)) { error = "no file given"; return false; }
        string name = Path.GetFileName(path);
        try
        {
            if (Directory.Exists(path)) { error = $"'{name}' is a folder, not a file"; return false; }
            var fi = new FileInfo(path);
            if (!fi.Exists) { error = $"'{name}' does not exist"; return false; }
            // Devices, pipes and the like report no length; they are not sound files.
            if (fi.Length == 0) { error = $"'{name}' is empty or not a regular file"; return false; }
            if (fi.Length > MaxFileBytes) { error = $"'{name}' is too large ({fi.Length / (1024 * 1024)} MB; at most {MaxFileBytes / (1024 * 1024)} MB)"; return false; }
            if (FormatFromExtension(path) == AudioFileFormat.Unknown)
            {
                error = $"'{name}' is not a type the player knows (use {string.Join(", ", KnownExtensions)})";
                return false;
            }
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = $"'{name}' cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>What the first bytes of a file say it is (<see cref="AudioFileFormat.Unknown"/> when they say nothing).</summary>
    public static AudioFileFormat Detect(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return AudioFileFormat.Wav;
        if (head.Length >= 12 && head[..4].SequenceEqual("FORM"u8) && (head[8..12].SequenceEqual("AIFF"u8) || head[8..12].SequenceEqual("AIFC"u8))) return AudioFileFormat.Aiff;
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return AudioFileFormat.OggVorbis;
        if (head.Length >= 17 && head[..17].SequenceEqual("Extended Module: "u8)) return AudioFileFormat.Xm;
        if (head.Length >= 4 && head[..4].SequenceEqual("IMPM"u8)) return AudioFileFormat.It;
        if (head.Length >= 48 && head[44..48].SequenceEqual("SCRM"u8)) return AudioFileFormat.S3m;
        if (head.Length >= 1084 && IsModSignature(head.Slice(1080, 4))) return AudioFileFormat.Mod;
        if (Mp3Scanner.LooksLikeMp3(head)) return AudioFileFormat.Mp3;
        return AudioFileFormat.Unknown;
    }

    static bool IsModSignature(ReadOnlySpan<byte> s)
    {
        if (s.SequenceEqual("M.K."u8) || s.SequenceEqual("M!K!"u8) || s.SequenceEqual("FLT4"u8) || s.SequenceEqual("FLT8"u8) ||
            s.SequenceEqual("CD81"u8) || s.SequenceEqual("OKTA"u8) || s.SequenceEqual("OCTA"u8)) return true;
        // "4CHN".."9CHN", "10CH".."32CH", "TDZ1".."TDZ9"
        if (s[1..].SequenceEqual("CHN"u8) && s[0] is >= (byte)'1' and <= (byte)'9') return true;
        if (s[2..].SequenceEqual("CH"u8) && char.IsAsciiDigit((char)s[0]) && char.IsAsciiDigit((char)s[1])) return true;
        if (s[..3].SequenceEqual("TDZ"u8) && char.IsAsciiDigit((char)s[3])) return true;
        return false;
    }

    /// <summary>
    /// Opens a decoder for a sound file. Any problem (missing, empty, too large, a name that does not
    /// match the contents, a damaged or cut-short file) ends in an <see cref="AudioFileException"/>
    /// with a plain message; nothing else escapes.
    /// </summary>
    public static IAudioDecoder Open(string path)
    {
        if (!Validate(path, out var error)) throw new AudioFileException(error);
        string name = Path.GetFileName(path);
        var expected = FormatFromExtension(path);
        FileStream? fs = null;
        try
        {
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
            var head = new byte[Math.Min(fs.Length, 4096)];
            fs.ReadExactly(head);
            fs.Position = 0;
            var found = Detect(head);
            // A .mod file may be an old 15-sample module without a signature; the module library decides.
            if (found == AudioFileFormat.Unknown && expected == AudioFileFormat.Mod) found = AudioFileFormat.Mod;
            if (found == AudioFileFormat.Unknown)
                throw new AudioFileException($"'{name}' is not a {FormatName(expected)} file (its contents are not a sound format the game knows)");
            if (found != expected)
                throw new AudioFileException($"'{name}' is named as {FormatName(expected)} but contains {FormatName(found)}");
            IAudioDecoder decoder = found switch
            {
                AudioFileFormat.Wav => new WavDecoder(fs, name),
                AudioFileFormat.Aiff => new AiffDecoder(fs, name),
                AudioFileFormat.OggVorbis => new VorbisDecoder(fs, name),
                AudioFileFormat.Mp3 => new Mp3Decoder(fs, name),
                _ => ModuleDecoder.Open(fs, name, found),
            };
            fs = null; // the decoder owns it now
            return decoder;
        }
        catch (AudioFileException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioFileException($"'{name}' could not be read: {e.Message}", e);
        }
        finally
        {
            fs?.Dispose();
        }
    }

    /// <summary>Decodes a whole file into memory (at most <paramref name="maxFrames"/> frames).</summary>
    public static DecodedAudio DecodeAll(string path, Action<float>? progress = null, long maxFrames = 48000L * 60 * 30, CancellationToken cancel = default)
    {
        using var d = Open(path);
        return DecodeAll(d, Path.GetFileName(path), progress, maxFrames, cancel);
    }

    public static DecodedAudio DecodeAll(IAudioDecoder d, string name, Action<float>? progress = null, long maxFrames = 48000L * 60 * 30, CancellationToken cancel = default)
    {
        int ch = d.Channels;
        long total = d.TotalFrames;
        if (total > maxFrames) throw new AudioFileException($"'{name}' is too long to load whole ({total} frames)");
        var data = new float[total > 0 ? checked((int)(total * ch)) : 48000 * ch];
        long frames = 0;
        var chunk = new float[4096 * ch];
        int reports = 0;
        try
        {
            while (true)
            {
                cancel.ThrowIfCancellationRequested();
                int n = d.Read(chunk);
                if (n <= 0) break;
                if (frames + n > maxFrames) throw new AudioFileException($"'{name}' is too long to load whole");
                long need = (frames + n) * ch;
                if (need > data.Length)
                {
                    long grow = Math.Max(need, Math.Min((long)data.Length * 2, maxFrames * ch));
                    Array.Resize(ref data, checked((int)grow));
                }
                chunk.AsSpan(0, n * ch).CopyTo(data.AsSpan((int)(frames * ch)));
                frames += n;
                if (progress is not null && total > 0 && (++reports & 15) == 0) progress(Math.Clamp(frames / (float)total, 0f, 1f));
            }
        }
        catch (AudioFileException) { throw; }
        catch (OperationCanceledException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioFileException($"'{name}' is damaged: {e.Message}", e);
        }
        if (frames == 0) throw new AudioFileException($"'{name}' holds no sound");
        if (total > 0 && frames < total * 0.98 - 4096 && d.Format is AudioFileFormat.OggVorbis or AudioFileFormat.Mp3)
            throw new AudioFileException($"'{name}' is cut short ({frames} of {total} frames)");
        if (data.Length != frames * ch) Array.Resize(ref data, (int)(frames * ch));
        progress?.Invoke(1f);
        return new DecodedAudio(data, ch, d.SampleRate, d.Tags, d.Format);
    }
}

/// <summary>A whole file in memory: interleaved floats.</summary>
public sealed record DecodedAudio(float[] Samples, int Channels, int SampleRate, AudioTags Tags, AudioFileFormat Format)
{
    public long Frames => Samples.Length / Channels;
    public double Seconds => Frames / (double)SampleRate;
}
