/*
 * Decodes Ogg Vorbis to interleaved float frames in mono or stereo. The constructor first checks
 * the container's first and last pages, so a truncated file is refused at opening, and only then
 * rewinds the stream and gives it to NVorbis. Read and Seek count in frames, one sample per
 * channel, and files with more than two channels are folded to stereo on the way out. Failures
 * other than running out of memory surface as AudioFileException with the file's name, except in
 * tags and total length, which are optional.
 */
using System.Buffers.Binary;

namespace Zul.Platform;

/// <summary>Ogg Vorbis through NVorbis; the Ogg pages at both ends are checked first.</summary>
internal sealed class VorbisDecoder : IAudioDecoder
{
    readonly NVorbis.VorbisReader reader;
    readonly string name;

    public VorbisDecoder(Stream s, string name)
    {
        this.name = name;
        CheckPages(s, name);
        // CheckPages leaves the stream near its end, and NVorbis has to start at the first page.
        s.Position = 0;
        // The true argument makes the reader close the stream when it is disposed.
        try { reader = new NVorbis.VorbisReader(s, true); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new AudioFileException($"'{name}' is not a valid Ogg Vorbis file: {e.Message}", e); }
        fileChannels = reader.Channels;
        SampleRate = reader.SampleRate;
        if (fileChannels is < 1 or > 8 || SampleRate is < 1000 or > 384000)
        {
            // The caller gets no object to dispose when a constructor throws, so the reader is
            // closed here.
            reader.Dispose();
            throw new AudioFileException($"'{name}' is not a valid Ogg Vorbis file ({fileChannels} channels, {SampleRate} Hz)");
        }
        // -1 stands for an unknown length; a failed or zero count does not stop the file from
        // playing.
        long total = -1;
        try { total = reader.TotalSamples; }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        TotalFrames = total > 0 ? total : -1;
        Tags = ReadTags(reader);
        outChannels = Math.Min(fileChannels, 2);
    }

    readonly int outChannels;
    readonly int fileChannels;
    float[] wide = [];

    public AudioFileFormat Format => AudioFileFormat.OggVorbis;
    public int Channels => outChannels;
    public int SampleRate { get; }
    public long TotalFrames { get; }
    public AudioTags Tags { get; }

    public int Read(Span<float> buffer)
    {
        // Only whole frames are filled: a stereo buffer of 4097 floats takes 2048 frames and the
        // last float is left alone. The return value is in frames too.
        int frames = buffer.Length / outChannels;
        if (frames == 0) return 0;
        try
        {
            // With one or two channels the file's layout equals the output layout, so samples go
            // straight into the caller's buffer.
            if (fileChannels <= 2) return reader.ReadSamples(buffer[..(frames * fileChannels)]) / fileChannels;
            if (wide.Length < frames * fileChannels) wide = new float[frames * fileChannels];
            int got = reader.ReadSamples(wide.AsSpan(0, frames * fileChannels)) / fileChannels;
            for (int f = 0; f < got; f++)
            {
                float l = 0, r = 0;
                // Even channels are averaged into the left, odd ones into the right. With five
                // channels the left is the mean of 0, 2 and 4 and the right of 1 and 3, so neither
                // side exceeds the loudest input.
                for (int c = 0; c < fileChannels; c++)
                    if ((c & 1) == 0) l += wide[f * fileChannels + c]; else r += wide[f * fileChannels + c];
                buffer[f * 2] = l / ((fileChannels + 1) / 2);
                buffer[f * 2 + 1] = r / (fileChannels / 2);
            }
            return got;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new AudioFileException($"'{name}' is damaged: {e.Message}", e); }
    }

    public void Seek(long frame)
    {
        try { reader.SeekTo(Math.Max(0, frame), SeekOrigin.Begin); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new AudioFileException($"'{name}' cannot be searched: {e.Message}", e); }
    }

    public void Dispose() => reader.Dispose();

    static AudioTags ReadTags(NVorbis.VorbisReader r)
    {
        var t = new AudioTags();
        // A bad comment block costs only the tags not yet read; the sound still plays.
        try
        {
            var d = r.Tags;
            t.Artist = AudioTags.Clean(d.Artist);
            t.Title = AudioTags.Clean(d.Title);
            t.Album = AudioTags.Clean(d.GetTagSingle("ALBUM", false));
            string date = AudioTags.Clean(d.GetTagSingle("DATE", false));
            t.Year = date.Length > 4 && char.IsAsciiDigit(date[0]) ? date[..4] : date;
            t.Comment = AudioTags.Clean(d.GetTagSingle("COMMENT", false));
            foreach (var (key, values) in d.All)
                if (key.Contains("URL", StringComparison.OrdinalIgnoreCase) || key.Contains("SPOTIFY", StringComparison.OrdinalIgnoreCase) || key.Contains("LYRICS", StringComparison.OrdinalIgnoreCase))
                    foreach (var v in values) t.NoteUrl(key, v);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        return t;
    }

    /// <summary>
    /// The first page must open a Vorbis stream; the last page must be whole and close the stream,
    /// otherwise the file was cut short.
    /// </summary>
    static void CheckPages(Stream s, string name)
    {
        long length = s.Length;
        if (length < 58) throw new AudioFileException($"'{name}' is cut short (too small for an Ogg Vorbis file)");
        // Room for the 27-byte page header, the longest segment table (255) and the start of the
        // packet after it.
        var head = new byte[Math.Min(length, 27 + 255 + 8)];
        s.Position = 0;
        s.ReadExactly(head);
        // Byte 4 is the Ogg version, and bit 0x02 of byte 5 marks the first page of a stream.
        if (head[4] != 0 || (head[5] & 0x02) == 0) throw new AudioFileException($"'{name}' is not a valid Ogg Vorbis file: bad first page");
        int segs = head[26];
        int packet = 27 + segs;
        // The identification packet starts after the segment table: with one segment at byte 28,
        // type 1, then "vorbis". The length test comes first because a small file gives a shorter
        // head.
        if (packet + 7 > head.Length || head[packet] != 1 || !head.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new AudioFileException($"'{name}' is an Ogg file without Vorbis sound");

        // An Ogg page is at most 27 + 255 + 255 * 255 = 65307 bytes, so this tail holds a whole
        // last page.
        int tailLen = (int)Math.Min(length, 65536 + 27 + 255);
        var tail = new byte[tailLen];
        s.Position = length - tailLen;
        s.ReadExactly(tail);
        // Searching backwards from the last spot where a header fits meets the final page first.
        for (int i = tailLen - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8) || tail[i + 4] != 0) continue;
            int n = tail[i + 26];
            // The segment table must lie within the tail before the loop below indexes it.
            if (i + 27 + n > tailLen) throw new AudioFileException($"'{name}' is cut short inside its last Ogg page");
            int body = 0;
            // The table entries add up to the page's body length: 255, 255 and 10 make 520 bytes.
            for (int k = 0; k < n; k++) body += tail[i + 27 + k];
            long pageEnd = length - tailLen + i + 27 + n + body;
            if (pageEnd > length) throw new AudioFileException($"'{name}' is cut short inside its last Ogg page");
            // Bit 0x04 marks the end of the stream; without it, pages that should follow are
            // absent.
            if ((tail[i + 5] & 0x04) == 0) throw new AudioFileException($"'{name}' is cut short: its last Ogg page does not end the stream");
            _ = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            return;
        }
        throw new AudioFileException($"'{name}' is not a valid Ogg Vorbis file: no final page");
    }
}
