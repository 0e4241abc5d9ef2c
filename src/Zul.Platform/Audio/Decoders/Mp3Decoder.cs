/*
 * Checks an MP3 by its frame headers and then decodes it with NLayer. Mp3Decoder's constructor
 * runs Mp3Scanner.Scan first, which skips the tags, finds the first frame and hops from header to
 * header, so that broken files fail with a named error and the length is known up front. Only then
 * is the stream rewound and given to NLayer, which supplies the channel count, the sample rate and
 * the samples. Scanner and decoder share one seekable stream, and the decoder disposes it.
 */
namespace Zul.Platform;

/// <summary>
/// Walks the frame headers of an MP3 file: finds where the sound starts, counts frames (so the
/// duration is known without decoding) and notices a file cut off in the middle of a frame.
/// </summary>
internal static class Mp3Scanner
{
    /// <summary>
    /// Bit rates in kbit/s, indexed by the header's four-bit field. Index 0 and index 15, which has
    /// no entry, are refused by TryHeader before the lookup.
    /// </summary>
    static readonly int[] BrV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    static readonly int[] BrV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    static readonly int[] BrV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    static readonly int[] BrV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    static readonly int[] BrV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];

    public readonly record struct FrameHeader(int Length, int Samples, int SampleRate, int Channels);

    /// <summary>
    /// Decodes one four-byte header without looking at the frame's body. For example FF FB 90 00 is
    /// version 1, layer III, index 9 = 128 kbit/s at 44100 Hz, unpadded and stereo: 417 bytes
    /// holding 1152 samples per channel.
    /// </summary>
    public static bool TryHeader(ReadOnlySpan<byte> b, out FrameHeader h)
    {
        h = default;
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0) return false;
        int ver = (b[1] >> 3) & 3;      // 0: 2.5, 1: reserved, 2: 2, 3: 1
        int layer = (b[1] >> 1) & 3;    // 1: III, 2: II, 3: I
        int bri = b[2] >> 4;
        int sri = (b[2] >> 2) & 3;
        // Refusing reserved and unusable field values keeps the table lookups in range and weeds
        // out most chance matches, since the sync pattern alone is only eleven bits.
        if (ver == 1 || layer == 0 || bri == 0 || bri == 15 || sri == 3 || (b[3] & 3) == 2) return false;
        int pad = (b[2] >> 1) & 1;
        int rate = (ver switch { 3 => new[] { 44100, 48000, 32000 }, 2 => new[] { 22050, 24000, 16000 }, _ => new[] { 11025, 12000, 8000 } })[sri];
        int br = (ver == 3
            ? layer switch { 3 => BrV1L1, 2 => BrV1L2, _ => BrV1L3 }
            : layer == 3 ? BrV2L1 : BrV2L23)[bri] * 1000;
        int len, samples;
        if (layer == 3) { len = (12 * br / rate + pad) * 4; samples = 384; }
        else if (layer == 2) { len = 144 * br / rate + pad; samples = 1152; }
        else if (ver == 3) { len = 144 * br / rate + pad; samples = 1152; }
        else { len = 72 * br / rate + pad; samples = 576; }
        if (len < 8) return false;
        h = new FrameHeader(len, samples, rate, (b[3] >> 6) == 3 ? 1 : 2);
        return true;
    }

    /// <summary>An ID3v2 tag, or two frames in a row at the start.</summary>
    public static bool LooksLikeMp3(ReadOnlySpan<byte> head)
    {
        if (TagReader.Id3v2Size(head) > 0) return true;
        // The head must reach four bytes into the second frame, so a 417-byte first frame needs at
        // least 421 bytes; a shorter head gives false.
        return TryHeader(head, out var h) && h.Length + 4 <= head.Length && TryHeader(head[h.Length..], out var h2) && h2.SampleRate == h.SampleRate;
    }

    public sealed record ScanResult(long FirstFrame, long TotalSamples, int SampleRate, int Channels, AudioTags Tags);

    public static ScanResult Scan(Stream s, string name)
    {
        long length = s.Length;
        var tags = new AudioTags();
        var head = new byte[10];
        s.Position = 0;
        s.ReadExactly(head);
        long start = TagReader.Id3v2Size(head);
        if (start > 0)
        {
            if (start > length) throw new AudioFileException($"'{name}' is cut short inside its ID3 tag");
            // A tag above 4 MiB is not parsed, but start still skips it.
            if (start <= 1 << 22)
            {
                var tag = new byte[start];
                s.Position = 0;
                s.ReadExactly(tag);
                tags = TagReader.ParseId3v2(tag);
            }
        }
        long end = length;
        if (length >= 128)
        {
            var last = new byte[128];
            s.Position = length - 128;
            s.ReadExactly(last);
            // An ID3v1 tag fills the last 128 bytes; moving end keeps it from being taken for
            // audio or for a cut-off frame.
            if (TagReader.ParseId3v1(last) is { } v1) { tags.FillFrom(v1); end -= 128; }
        }
        // Find the first of two frames in a row (junk or padding may come first).
        var window = new byte[65536 + 8];
        s.Position = start;
        int got = ReadUpTo(s, window);
        long first = -1;
        FrameHeader fh = default;
        for (int i = 0; i + 4 <= got; i++)
        {
            if (!TryHeader(window.AsSpan(i), out var h)) continue;
            int n = i + h.Length;
            // One header may be a chance match, so it counts only if a second with the same rate
            // follows, or if its frame ends exactly where the audio ends, as in a file with a
            // single frame.
            if (start + n == end || (n + 4 <= got && TryHeader(window.AsSpan(n), out var h2) && h2.SampleRate == h.SampleRate))
            {
                first = start + i;
                fh = h;
                break;
            }
        }
        if (first < 0) throw new AudioFileException($"'{name}' is not a valid MP3 file: no MPEG audio frames found");

        long pos = first, samples = 0;
        var hb = new byte[4];
        int frames = 0;
        while (pos + 4 <= end)
        {
            s.Position = pos;
            // Trailing junk or a change of sample rate ends the count quietly; only a valid header
            // whose frame runs past end is reported as cut short.
            if (ReadUpTo(s, hb) < 4 || !TryHeader(hb, out var h) || h.SampleRate != fh.SampleRate) break;
            if (pos + h.Length > end) throw new AudioFileException($"'{name}' is cut short: its last MPEG frame is incomplete");
            samples += h.Samples;
            pos += h.Length;
            frames++;
        }
        if (frames == 0) throw new AudioFileException($"'{name}' holds no sound");
        s.Position = 0;
        return new ScanResult(first, samples, fh.SampleRate, fh.Channels, tags);
    }

    static int ReadUpTo(Stream s, byte[] buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = s.Read(buffer, got, buffer.Length - got);
            if (n <= 0) break;
            got += n;
        }
        return got;
    }
}

/// <summary>MP3 through NLayer; the frame walk above checks the file first.</summary>
internal sealed class Mp3Decoder : IAudioDecoder
{
    readonly Stream stream;
    readonly NLayer.MpegFile mpeg;
    readonly string name;
    long frame;

    public Mp3Decoder(Stream s, string name)
    {
        this.name = name;
        stream = s;
        var scan = Mp3Scanner.Scan(s, name);
        Tags = scan.Tags;
        TotalFrames = scan.TotalSamples;
        s.Position = 0;
        mpeg = new NLayer.MpegFile(s);
        Channels = mpeg.Channels;
        SampleRate = mpeg.SampleRate;
        if (Channels is < 1 or > 2 || SampleRate <= 0) throw new AudioFileException($"'{name}' is not a valid MP3 file");
    }

    public AudioFileFormat Format => AudioFileFormat.Mp3;
    public int Channels { get; }
    public int SampleRate { get; }
    public long TotalFrames { get; }
    public AudioTags Tags { get; }

    public int Read(Span<float> buffer)
    {
        // Rounded down to whole frames, so five floats in stereo request four. ReadSamples counts
        // floats, hence the division before returning.
        int want = buffer.Length / Channels * Channels;
        if (want == 0) return 0;
        int n;
        try { n = mpeg.ReadSamples(buffer[..want]); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new AudioFileException($"'{name}' is damaged: {e.Message}", e); }
        int frames = n / Channels;
        frame += frames;
        return frames;
    }

    public void Seek(long f)
    {
        // Clamped to the scanned length, then converted to seconds because NLayer is positioned by
        // time.
        f = Math.Clamp(f, 0, Math.Max(0, TotalFrames));
        try { mpeg.Time = TimeSpan.FromSeconds(f / (double)SampleRate); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new AudioFileException($"'{name}' cannot be searched: {e.Message}", e); }
        frame = f;
    }

    public void Dispose()
    {
        mpeg.Dispose();
        stream.Dispose();
    }
}
