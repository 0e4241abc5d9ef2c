/*
 * Reads uncompressed samples from WAV and AIFF files and turns them into floats for one or two
 * output channels. A subclass constructor walks the file's chunks, collects format, data position
 * and tags, and finishes with SetData, which validates the layout and places the stream at the
 * first sample. SetData has to run before Read or Seek, as both rely on the channel count and
 * sample size it stores. From then on the base class does the work: Seek turns a frame number into
 * a byte offset, and Read loads raw bytes and converts them one by one through Sample.
 */
using System.Buffers.Binary;

namespace Zul.Platform;

/// <summary>
/// Sample type, width and byte order in one value. WAV stores 8-bit samples unsigned and AIFF
/// stores them signed, so both forms are needed.
/// </summary>
internal enum PcmEncoding { U8, S8, S16LE, S16BE, S24LE, S24BE, S32LE, S32BE, F32LE, F32BE, F64LE, F64BE }

/// <summary>
/// Uncompressed sample data at a known place of a file (WAV and AIFF). Files with more than two
/// channels are folded to stereo (even channels left, odd right).
/// </summary>
internal abstract class PcmDecoder : IAudioDecoder
{
    readonly Stream stream;
    long dataStart;
    long frameCount;
    /// <summary>
    /// Channels as stored in the file, which byte offsets must use; Channels is what Read delivers
    /// and is at most 2.
    /// </summary>
    int fileChannels;
    int bytesPerSample;
    PcmEncoding encoding;
    long frame;
    /// <summary>
    /// Raw bytes for Read, kept between calls and replaced only when a request needs more room.
    /// </summary>
    byte[] buffer = [];

    protected PcmDecoder(Stream stream, string name)
    {
        this.stream = stream;
        Name = name;
    }

    protected string Name { get; }

    public abstract AudioFileFormat Format { get; }
    public int Channels { get; private set; }
    public int SampleRate { get; private set; }
    public long TotalFrames => frameCount;
    public AudioTags Tags { get; } = new();

    /// <summary>
    /// Used while subclass constructors still run; this works because the Format overrides return
    /// constants and Name is set by the base constructor.
    /// </summary>
    protected AudioFileException Bad(string why) => new($"'{Name}' is not a valid {AudioFiles.FormatName(Format)} file: {why}");

    /// <summary>
    /// Throws before storing the layout if a value is out of range or the samples would run past
    /// the end of the file. For 44100 stereo frames of 16 bits, 44100 * 2 * 2 = 176400 bytes must
    /// follow start.
    /// </summary>
    protected void SetData(long start, long frames, int channels, int rate, PcmEncoding enc)
    {
        if (channels is < 1 or > 32) throw Bad($"{channels} channels");
        if (rate is < 1000 or > 768000) throw Bad($"sample rate {rate} Hz");
        if (frames <= 0) throw new AudioFileException($"'{Name}' holds no sound");
        bytesPerSample = enc switch
        {
            PcmEncoding.U8 or PcmEncoding.S8 => 1,
            PcmEncoding.S16LE or PcmEncoding.S16BE => 2,
            PcmEncoding.S24LE or PcmEncoding.S24BE => 3,
            PcmEncoding.F64LE or PcmEncoding.F64BE => 8,
            _ => 4,
        };
        long bytes = frames * channels * bytesPerSample;
        if (start + bytes > stream.Length)
            throw new AudioFileException($"'{Name}' is cut short: the header promises {frames} frames ({bytes} bytes) but the file ends {start + bytes - stream.Length} bytes early");
        dataStart = start;
        frameCount = frames;
        fileChannels = channels;
        Channels = Math.Min(channels, 2);
        SampleRate = rate;
        encoding = enc;
        stream.Position = start;
    }

    public void Seek(long f)
    {
        // The position just after the last frame is allowed; Read then returns 0.
        frame = Math.Clamp(f, 0, frameCount);
        // With six 16-bit channels a frame takes 12 bytes, so frame 100 lies 1200 bytes after
        // dataStart.
        stream.Position = dataStart + frame * fileChannels * bytesPerSample;
    }

    public int Read(Span<float> output)
    {
        // Limited by the room in output and by the frames left, so chunks stored after the samples
        // are not read as sound. Zero means the end or a buffer too small for one frame.
        int want = (int)Math.Min(output.Length / Channels, frameCount - frame);
        if (want <= 0) return 0;
        int frameBytes = fileChannels * bytesPerSample;
        int need = want * frameBytes;
        if (buffer.Length < need) buffer = new byte[need];
        int got = 0;
        // A stream may return fewer bytes than asked, so reading goes on until the request is full
        // or the stream ends.
        while (got < need)
        {
            int n = stream.Read(buffer, got, need - got);
            if (n <= 0) break;
            got += n;
        }
        // An incomplete last frame is dropped. A short result is still returned; the call throws
        // only if not even one whole frame arrived although more were expected.
        int frames = got / frameBytes;
        if (frames < want && frames == 0) throw new AudioFileException($"'{Name}' is cut short");
        var src = buffer.AsSpan(0, frames * frameBytes);
        if (fileChannels <= 2)
        {
            for (int i = 0; i < frames * fileChannels; i++) output[i] = Sample(src, i);
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                float l = 0, r = 0;
                int nl = 0, nr = 0;
                for (int c = 0; c < fileChannels; c++)
                {
                    float s = Sample(src, f * fileChannels + c);
                    if ((c & 1) == 0) { l += s; nl++; } else { r += s; nr++; }
                }
                // Each side is averaged over its own channels, which keeps the sum in range. With
                // three channels, left is (c0 + c2) / 2 and right is c1; nr is at least 1 because
                // this branch has three or more channels.
                output[f * 2] = l / nl;
                output[f * 2 + 1] = r / nr;
            }
        }
        frame += frames;
        return frames;
    }

    /// <summary>
    /// The index counts single samples across all file channels, not frames. Integer formats are
    /// divided by half their range: in U8, 0 gives -1, 128 gives 0 and 255 gives about 0.992.
    /// </summary>
    float Sample(ReadOnlySpan<byte> b, int index)
    {
        int o = index * bytesPerSample;
        switch (encoding)
        {
            case PcmEncoding.U8: return (b[o] - 128) / 128f;
            case PcmEncoding.S8: return (sbyte)b[o] / 128f;
            case PcmEncoding.S16LE: return BinaryPrimitives.ReadInt16LittleEndian(b[o..]) / 32768f;
            case PcmEncoding.S16BE: return BinaryPrimitives.ReadInt16BigEndian(b[o..]) / 32768f;
            // The three bytes go into the top of an int so that the arithmetic shift back down
            // extends the sign: FF FF FF becomes -256, then -1. Without this, negative samples
            // would come out as large positive ones.
            case PcmEncoding.S24LE: return ((b[o] << 8 | b[o + 1] << 16 | b[o + 2] << 24) >> 8) / 8388608f;
            case PcmEncoding.S24BE: return ((b[o + 2] << 8 | b[o + 1] << 16 | b[o] << 24) >> 8) / 8388608f;
            case PcmEncoding.S32LE: return (float)(BinaryPrimitives.ReadInt32LittleEndian(b[o..]) / 2147483648.0);
            case PcmEncoding.S32BE: return (float)(BinaryPrimitives.ReadInt32BigEndian(b[o..]) / 2147483648.0);
            case PcmEncoding.F32LE: return Finite(BinaryPrimitives.ReadSingleLittleEndian(b[o..]));
            case PcmEncoding.F32BE: return Finite(BinaryPrimitives.ReadSingleBigEndian(b[o..]));
            case PcmEncoding.F64LE: return Finite((float)BinaryPrimitives.ReadDoubleLittleEndian(b[o..]));
            default: return Finite((float)BinaryPrimitives.ReadDoubleBigEndian(b[o..]));
        }
    }

    /// <summary>
    /// Float files can hold any bit pattern. NaN and infinities become silence and the rest is
    /// limited to ±4, so 10.0 gives 4, while a 64-bit value too large for a float turns infinite in
    /// the cast and gives 0.
    /// </summary>
    static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -4f, 4f) : 0f;

    public void Dispose() => stream.Dispose();

    /// <summary>Reads exactly <paramref name="count"/> bytes at the current position, or fails as truncated.</summary>
    protected byte[] ReadBytes(int count)
    {
        var b = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = stream.Read(b, got, count - got);
            if (n <= 0) throw new AudioFileException($"'{Name}' is cut short");
            got += n;
        }
        return b;
    }

    protected Stream Stream => stream;
}

/// <summary>RIFF WAVE: PCM 8/16/24/32-bit, float 32/64-bit, plain or extensible format chunk; INFO tags.</summary>
internal sealed class WavDecoder : PcmDecoder
{
    public override AudioFileFormat Format => AudioFileFormat.Wav;

    /// <summary>
    /// Chunks may come in any order, so the loop only collects values and the checks that need both
    /// format and data wait until it is done. The samples are not read here, just located.
    /// </summary>
    public WavDecoder(Stream s, string name) : base(s, name)
    {
        var riff = ReadBytes(12);
        if (!riff.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !riff.AsSpan(8, 4).SequenceEqual("WAVE"u8)) throw Bad("no RIFF/WAVE header");
        int channels = 0, rate = 0, bits = 0, tag = 0, blockAlign = 0;
        bool haveFmt = false;
        long dataStart = -1, dataBytes = 0;
        while (s.Position + 8 <= s.Length)
        {
            var h = ReadBytes(8);
            var id = System.Text.Encoding.ASCII.GetString(h, 0, 4);
            // Read as unsigned into a long, so sizes above 2 GB do not turn negative in the sums
            // below.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(4));
            long bodyStart = s.Position;
            if (id == "fmt ")
            {
                // The fields read below reach to byte 15, hence the minimum of 16; the upper limit
                // bounds the allocation.
                if (size < 16 || size > 4096) throw Bad("bad format chunk");
                var f = ReadBytes((int)size);
                tag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(2));
                // A rate too large for an int is capped instead of wrapping to a negative number,
                // and SetData then refuses it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(4)), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(14));
                // In an extensible format chunk the real format code is the first two bytes of the
                // sub-format identifier at offset 24.
                if (tag == 0xFFFE && size >= 40) tag = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(24));
                haveFmt = true;
            }
            else if (id == "data")
            {
                dataStart = bodyStart;
                dataBytes = size;
                if (dataStart + dataBytes > s.Length)
                    throw new AudioFileException($"'{Name}' is cut short: its data chunk promises {dataBytes} bytes, the file holds {s.Length - dataStart}");
            }
            else if (id == "LIST" && size >= 4 && size < (1 << 20) && bodyStart + size <= s.Length)
            {
                ReadInfo(ReadBytes((int)size));
            }
            else if ((id == "id3 " || id == "ID3 ") && size < (1 << 22) && bodyStart + size <= s.Length)
            {
                Tags.FillFrom(TagReader.ParseId3v2(ReadBytes((int)size)));
            }
            // Chunks are padded to an even length, so a body of 5 bytes takes 6. The target is
            // absolute, so it does not matter how much of the body was read. A last chunk lacking
            // its pad byte just ends the loop.
            long next = bodyStart + size + (size & 1);
            if (next > s.Length) break;
            s.Position = next;
        }
        if (!haveFmt) throw Bad("no format chunk");
        if (dataStart < 0) throw Bad("no data chunk");
        var enc = (tag, bits) switch
        {
            (1, 8) => PcmEncoding.U8,
            (1, 16) => PcmEncoding.S16LE,
            (1, 24) => PcmEncoding.S24LE,
            (1, 32) => PcmEncoding.S32LE,
            (3, 32) => PcmEncoding.F32LE,
            (3, 64) => PcmEncoding.F64LE,
            _ => throw new AudioFileException($"'{Name}' uses a WAV encoding the game does not read (format {tag}, {bits} bits)"),
        };
        // Must come before the division by frameBytes below, which would be zero without channels.
        if (channels < 1) throw Bad("no channels");
        int frameBytes = channels * (bits / 8);
        // A stored block size of 0 is accepted as not given. Otherwise samples must be tightly
        // packed: two channels of 24 bits need exactly 6.
        if (blockAlign != 0 && blockAlign != frameBytes) throw Bad($"block size {blockAlign} does not fit {channels} channels of {bits} bits");
        // The division drops an incomplete last frame: 1001 bytes at 4 bytes a frame give 250
        // frames. An empty data chunk gives 0, which SetData refuses.
        SetData(dataStart, dataBytes / frameBytes, channels, rate, enc);
    }

    /// <summary>
    /// Needs at least four bytes, which the caller's size check ensures. Each entry is a
    /// four-letter id, a length and the text, padded to even length; a repeated id replaces the
    /// earlier text.
    /// </summary>
    void ReadInfo(byte[] list)
    {
        if (!list.AsSpan(0, 4).SequenceEqual("INFO"u8)) return;
        int p = 4;
        while (p + 8 <= list.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(list, p, 4);
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(list.AsSpan(p + 4)), int.MaxValue);
            p += 8;
            // A length beyond the list ends the loop but keeps the tags found so far, so damaged
            // tags do not stop the file from playing. Comparing with what is left avoids overflow
            // in p + size.
            if (size > list.Length - p) break;
            string text = AudioTags.Clean(System.Text.Encoding.UTF8.GetString(list, p, size));
            switch (id)
            {
                case "IART": Tags.Artist = text; break;
                case "INAM": Tags.Title = text; break;
                case "IPRD": Tags.Album = text; break;
                case "ICRD": Tags.Year = text; break;
                case "ICMT": Tags.Comment = text; break;
            }
            p += size + (size & 1);
        }
    }
}

/// <summary>AIFF and AIFF-C (uncompressed big-endian, "sowt" little-endian, 32/64-bit float); text chunks as tags.</summary>
internal sealed class AiffDecoder : PcmDecoder
{
    public override AudioFileFormat Format => AudioFileFormat.Aiff;

    /// <summary>
    /// Works like the WAV reader but with big-endian sizes, and the frame count comes from the COMM
    /// chunk rather than from the size of the data.
    /// </summary>
    public AiffDecoder(Stream s, string name) : base(s, name)
    {
        var form = ReadBytes(12);
        bool aifc = form.AsSpan(8, 4).SequenceEqual("AIFC"u8);
        int channels = 0, bits = 0, rate = 0;
        long frames = -1, dataStart = -1, dataBytes = 0;
        // Plain AIFF has no compression field, so this default stands for it and selects
        // big-endian integers below.
        string compression = "NONE";
        while (s.Position + 8 <= s.Length)
        {
            var h = ReadBytes(8);
            string id = System.Text.Encoding.ASCII.GetString(h, 0, 4);
            long size = BinaryPrimitives.ReadUInt32BigEndian(h.AsSpan(4));
            long bodyStart = s.Position;
            if (id == "COMM")
            {
                // Channels (2 bytes), frames (4), bits (2) and the extended sample rate (10) make
                // 18 bytes; the AIFF-C compression code takes the next four.
                if (size < 18 || size > 4096) throw Bad("bad COMM chunk");
                var c = ReadBytes((int)size);
                channels = BinaryPrimitives.ReadInt16BigEndian(c);
                frames = BinaryPrimitives.ReadUInt32BigEndian(c.AsSpan(2));
                bits = BinaryPrimitives.ReadInt16BigEndian(c.AsSpan(6));
                double r = ReadExtended(c.AsSpan(8, 10));
                // Checked before rounding, because a NaN or huge value has no meaningful int;
                // SetData narrows the range further.
                if (!double.IsFinite(r) || r < 1 || r > 1e7) throw Bad("bad sample rate");
                rate = (int)Math.Round(r);
                if (aifc && size >= 22) compression = System.Text.Encoding.ASCII.GetString(c, 18, 4);
            }
            else if (id == "SSND")
            {
                if (size < 8) throw Bad("bad SSND chunk");
                var o = ReadBytes(8);
                long offset = BinaryPrimitives.ReadUInt32BigEndian(o);
                // The sound chunk starts with an offset and a block size of four bytes each, and
                // the samples follow after offset more bytes. A size of 1008 with offset 0 leaves
                // 1000 bytes. An offset larger than the chunk makes dataBytes negative, which the
                // frame check below catches.
                dataStart = bodyStart + 8 + offset;
                dataBytes = size - 8 - offset;
                if (bodyStart + size > s.Length)
                    throw new AudioFileException($"'{Name}' is cut short: its sound chunk promises {size} bytes, the file holds {s.Length - bodyStart}");
            }
            else if (id is "NAME" or "AUTH" or "ANNO" or "(c) " && size < 65536 && bodyStart + size <= s.Length)
            {
                string text = AudioTags.Clean(System.Text.Encoding.Latin1.GetString(ReadBytes((int)size)));
                if (id == "NAME") Tags.Title = text;
                else if (id == "AUTH") Tags.Artist = text;
                else if (id == "ANNO") Tags.Comment = text;
            }
            else if ((id == "ID3 " || id == "id3 ") && size < (1 << 22) && bodyStart + size <= s.Length)
            {
                Tags.FillFrom(TagReader.ParseId3v2(ReadBytes((int)size)));
            }
            long next = bodyStart + size + (size & 1);
            if (next > s.Length) break;
            s.Position = next;
        }
        if (frames < 0) throw Bad("no COMM chunk");
        if (dataStart < 0) throw Bad("no SSND chunk");
        // For the float types the code alone decides and the stated bit count is ignored.
        var enc = (compression, bits) switch
        {
            ("NONE" or "twos", 8) => PcmEncoding.S8,
            ("NONE" or "twos", 16) => PcmEncoding.S16BE,
            ("NONE" or "twos", 24) => PcmEncoding.S24BE,
            ("NONE" or "twos", 32) => PcmEncoding.S32BE,
            ("sowt", 16) => PcmEncoding.S16LE,
            ("sowt", 24) => PcmEncoding.S24LE,
            ("sowt", 32) => PcmEncoding.S32LE,
            ("fl32" or "FL32", _) => PcmEncoding.F32BE,
            ("fl64" or "FL64", _) => PcmEncoding.F64BE,
            _ => throw new AudioFileException($"'{Name}' uses an AIFF encoding the game does not read ({compression.Trim()}, {bits} bits)"),
        };
        if (channels < 1) throw Bad("no channels");
        // Must give the same widths as the switch in SetData. It is needed here because SetData
        // compares only with the end of the file, while the frames also have to fit inside the
        // sound chunk.
        int bytesPer = enc switch { PcmEncoding.S8 => 1, PcmEncoding.S16BE or PcmEncoding.S16LE => 2, PcmEncoding.S24BE or PcmEncoding.S24LE => 3, PcmEncoding.F64BE => 8, _ => 4 };
        if (frames * channels * bytesPer > dataBytes)
            throw new AudioFileException($"'{Name}' is cut short: the header promises {frames} frames, the sound chunk holds {Math.Max(0, dataBytes) / (channels * bytesPer)}");
        SetData(dataStart, frames, channels, rate, enc);
    }

    /// <summary>The 80-bit IEEE extended float AIFF uses for its sample rate.</summary>
    static double ReadExtended(ReadOnlySpan<byte> b)
    {
        // Sign bit, 15-bit exponent with bias 16383, then a 64-bit mantissa whose top bit is the
        // whole part, hence the further 63. For 40 0E AC 44 and zeros the exponent is 16398, the
        // scale 2^-48 and the mantissa 44100 * 2^48, which gives 44100.
        int exponent = ((b[0] & 0x7F) << 8) | b[1];
        ulong mantissa = BinaryPrimitives.ReadUInt64BigEndian(b[2..]);
        if (exponent == 0 && mantissa == 0) return 0;
        // This exponent marks infinities and NaN; both are returned as NaN, which the caller
        // refuses as a bad sample rate.
        if (exponent == 0x7FFF) return double.NaN;
        double v = mantissa * Math.Pow(2, exponent - 16383 - 63);
        return (b[0] & 0x80) != 0 ? -v : v;
    }
}
