/*
 * Builds sound files in memory and measures samples for the audio tests. Signals travel as one
 * float array per channel: Sines makes them, Wav and Aiff quantise them through PutSample into
 * interleaved bytes and wrap those in headers, and Channel takes one channel back out of
 * interleaved output. Amplitude and Rms then reduce a channel to one number that a test can bound.
 * The class has no fields, so calls don't affect one another.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zul.Platform.Tests.Audio;

/// <summary>Writes small sound files and measures signals for the audio tests.</summary>
public static class AudioTestKit
{
    /// <summary>
    /// Climbs from the folder of the test binary until the source tree's Fixtures path is found
    /// below it, so the depth of the build output doesn't matter. The parent of the root is null,
    /// which ends the loop in the exception.
    /// </summary>
    public static string Fixture(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            var p = Path.Combine(dir.FullName, "tests", "Zul.Platform.Tests", "Audio", "Fixtures", name);
            if (File.Exists(p)) return p;
            dir = dir.Parent;
        }
        throw new FileNotFoundException($"fixture {name} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Eight hex digits of a new GUID name the folder, so tests don't write over each other's
    /// files. Deleting it is left to the caller.
    /// </summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "zul-audio-tests", Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>A sine per channel, amplitude a.</summary>
    public static float[][] Sines(int frames, int rate, float amplitude, params float[] freqs) =>
        freqs.Select(f => Enumerable.Range(0, frames).Select(i => amplitude * MathF.Sin(2 * MathF.PI * f * i / rate)).ToArray()).ToArray();

    /// <summary>
    /// The first channel sets the frame count, so a longer later channel is cut and a shorter one
    /// throws. Two channels of two frames come out as L0 R0 L1 R1.
    /// </summary>
    public static float[] Interleave(float[][] ch)
    {
        int frames = ch[0].Length;
        var o = new float[frames * ch.Length];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < ch.Length; c++) o[i * ch.Length + c] = ch[c][i];
        return o;
    }

    public enum Pcm { U8, S8, S16, S24, S32, F32, F64 }

    /// <summary>
    /// The default arm serves S32 and F32. The result is used as the sample stride and, times
    /// eight, as the bit depth in the headers.
    /// </summary>
    static int Bytes(Pcm p) => p switch { Pcm.U8 or Pcm.S8 => 1, Pcm.S16 => 2, Pcm.S24 => 3, Pcm.F64 => 8, _ => 4 };

    /// <summary>
    /// Writes one sample at the start of b. Callers pass a span that runs on to the end of the
    /// data, so only the first Bytes(p) bytes may be touched.
    /// </summary>
    static void PutSample(Span<byte> b, Pcm p, float v, bool bigEndian)
    {
        // The limit holds for the float encodings too, so no file made here carries a sample
        // beyond full scale.
        v = Math.Clamp(v, -1f, 1f);
        switch (p)
        {
            // Eight-bit WAV is unsigned with silence at 128: 0.8 becomes 102 + 128 = 230.
            case Pcm.U8: b[0] = (byte)Math.Clamp((int)MathF.Round(v * 127f) + 128, 0, 255); break;
            case Pcm.S8: b[0] = (byte)(sbyte)Math.Clamp((int)MathF.Round(v * 127f), -128, 127); break;
            case Pcm.S16:
                short s16 = (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
                if (bigEndian) BinaryPrimitives.WriteInt16BigEndian(b, s16); else BinaryPrimitives.WriteInt16LittleEndian(b, s16);
                break;
            case Pcm.S24:
                // BinaryPrimitives is not used for three bytes, so they are shifted out by hand.
                // The casts keep the low eight bits and the sign lives in the top byte: -1 gives
                // -8388607, stored little-endian as 01 00 80.
                int s24 = Math.Clamp((int)MathF.Round(v * 8388607f), -8388608, 8388607);
                if (bigEndian) { b[0] = (byte)(s24 >> 16); b[1] = (byte)(s24 >> 8); b[2] = (byte)s24; }
                else { b[0] = (byte)s24; b[1] = (byte)(s24 >> 8); b[2] = (byte)(s24 >> 16); }
                break;
            case Pcm.S32:
                // The product is taken in double because a float can't hold 2147483647 and would
                // round it up to 2^31, past the int range.
                int s32 = (int)Math.Clamp(Math.Round(v * 2147483647.0), int.MinValue, int.MaxValue);
                if (bigEndian) BinaryPrimitives.WriteInt32BigEndian(b, s32); else BinaryPrimitives.WriteInt32LittleEndian(b, s32);
                break;
            case Pcm.F32:
                if (bigEndian) BinaryPrimitives.WriteSingleBigEndian(b, v); else BinaryPrimitives.WriteSingleLittleEndian(b, v);
                break;
            case Pcm.F64:
                if (bigEndian) BinaryPrimitives.WriteDoubleBigEndian(b, v); else BinaryPrimitives.WriteDoubleLittleEndian(b, v);
                break;
        }
    }

    /// <summary>The quantisation step of an encoding (for comparing decoded samples).</summary>
    public static float Step(Pcm p) => p switch { Pcm.U8 or Pcm.S8 => 1f / 64f, Pcm.S16 => 1f / 16000f, Pcm.S24 => 1e-6f, _ => 1e-6f };

    /// <summary>
    /// With no info the header is exactly 44 bytes, a length the broken-file tests cut at.
    /// claimFrames alters only the size stated for the data chunk; the samples and the RIFF size
    /// stay true.
    /// </summary>
    public static byte[] Wav(float[][] ch, int rate, Pcm p, (string Id, string Text)[]? info = null, long? claimFrames = null)
    {
        int n = ch.Length, frames = ch[0].Length, bs = Bytes(p);
        var data = new byte[frames * n * bs];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < n; c++) PutSample(data.AsSpan((i * n + c) * bs), p, ch[c][i], false);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // Tag 3 means IEEE float and 1 integer PCM. BinaryWriter picks the width from the
        // argument's type, so the short casts are what keep this chunk at its stated 16 bytes.
        w.Write("fmt "u8); w.Write(16); w.Write((short)(p is Pcm.F32 or Pcm.F64 ? 3 : 1)); w.Write((short)n);
        w.Write(rate); w.Write(rate * n * bs); w.Write((short)(n * bs)); w.Write((short)(bs * 8));
        if (info is not null)
        {
            var list = new MemoryStream();
            list.Write("INFO"u8);
            foreach (var (id, text) in info)
            {
                // The closing NUL counts in the entry's size but the pad byte doesn't: "1999" is
                // stated as 5 bytes and takes 6. Each id must be four ASCII characters.
                var t = Encoding.UTF8.GetBytes(text + "\0");
                list.Write(Encoding.ASCII.GetBytes(id));
                list.Write(BitConverter.GetBytes(t.Length));
                list.Write(t);
                if ((t.Length & 1) != 0) list.WriteByte(0);
            }
            w.Write("LIST"u8); w.Write((int)list.Length); w.Write(list.ToArray());
        }
        w.Write("data"u8);
        // The product is a long, so a huge claim can be capped instead of wrapping: 2^31 stereo
        // 16-bit frames need 2^33 bytes and are written as uint.MaxValue.
        w.Write(claimFrames is { } cf ? (uint)Math.Min(cf * n * bs, uint.MaxValue) : (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The size field was written as zero and can be filled in only now. It leaves out the
        // eight bytes of the tag and the field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Aiff(float[][] ch, int rate, Pcm p, bool littleEndian = false, string? name = null, string? author = null, long? claimFrames = null)
    {
        int n = ch.Length, frames = ch[0].Length, bs = Bytes(p);
        // Only the AIFC form has a compression type in its COMM chunk, which float or
        // little-endian samples need.
        bool aifc = littleEndian || p is Pcm.F32 or Pcm.F64;
        var data = new byte[frames * n * bs];
        // AIFF keeps eight-bit samples signed, so U8 is written as S8; both take one byte, so bs
        // still fits.
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < n; c++) PutSample(data.AsSpan((i * n + c) * bs), p == Pcm.U8 ? Pcm.S8 : p, ch[c][i], !littleEndian);
        var ms = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); ms.Write(b); }
        // The size leaves out the pad byte: a five-letter name states 5 and takes 6, which keeps
        // the next chunk on an even offset.
        void Chunk(string id, byte[] body)
        {
            ms.Write(Encoding.ASCII.GetBytes(id)); U32((uint)body.Length); ms.Write(body);
            if ((body.Length & 1) != 0) ms.WriteByte(0);
        }
        ms.Write("FORM"u8); U32(0); ms.Write(aifc ? "AIFC"u8 : "AIFF"u8);
        var comm = new MemoryStream();
        var cw = new BinaryWriter(comm);
        // BinaryWriter is little-endian, so the COMM fields are put out byte by byte, highest
        // first.
        void BE16(short v) { cw.Write((byte)(v >> 8)); cw.Write((byte)v); }
        void BE32(uint v) { cw.Write((byte)(v >> 24)); cw.Write((byte)(v >> 16)); cw.Write((byte)(v >> 8)); cw.Write((byte)v); }
        BE16((short)n); BE32((uint)(claimFrames ?? frames)); BE16((short)(bs * 8));
        cw.Write(Extended(rate));
        if (aifc)
        {
            string type = p switch { Pcm.F32 => "fl32", Pcm.F64 => "fl64", _ => littleEndian ? "sowt" : "NONE" };
            // An empty compression name: a zero length byte and one more zero to keep the count
            // even.
            cw.Write(Encoding.ASCII.GetBytes(type)); cw.Write((byte)0); cw.Write((byte)0);
        }
        cw.Flush();
        Chunk("COMM", comm.ToArray());
        if (name is not null) Chunk("NAME", Encoding.ASCII.GetBytes(name));
        if (author is not null) Chunk("AUTH", Encoding.ASCII.GetBytes(author));
        // The first eight bytes stay zero: they are the offset and block size fields, so the
        // samples follow them directly.
        var ssnd = new byte[8 + data.Length];
        data.CopyTo(ssnd, 8);
        Chunk("SSND", ssnd);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>
    /// Makes the 80-bit float that COMM uses for the rate: exponent biased by 16383, then a 64-bit
    /// mantissa with its leading one stored. For 8000 the exponent is 12, giving 40 0B, and the
    /// mantissa starts with FA. The value must be above zero, as its logarithm is taken.
    /// </summary>
    static byte[] Extended(double v)
    {
        var b = new byte[10];
        int exp = (int)Math.Floor(Math.Log2(v));
        ulong mant = (ulong)(v / Math.Pow(2, exp - 63));
        int e = exp + 16383;
        b[0] = (byte)(e >> 8); b[1] = (byte)e;
        BinaryPrimitives.WriteUInt64BigEndian(b.AsSpan(2), mant);
        return b;
    }

    /// <summary>A one-pattern four-channel module: a looped square-wave sample played at C-3 on channel 1.</summary>
    public static byte[] TinyMod()
    {
        // Header, then one pattern of 64 rows by 4 channels by 4 bytes, then the 64 sample bytes.
        var b = new byte[1084 + 1024 + 64];
        Encoding.ASCII.GetBytes("zul test").CopyTo(b, 0);
        // Sample 1 header at 20: name(22) length(2 words) finetune volume loopstart looplength
        int s = 20;
        Encoding.ASCII.GetBytes("square").CopyTo(b, s);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(s + 22), 32); // 64 bytes
        b[s + 25] = 64;
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(s + 26), 0);
        // Lengths count 16-bit words, so this loop spans the whole sample and the note keeps
        // sounding.
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(s + 28), 32);
        for (int i = 1; i < 31; i++) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(20 + i * 30 + 28), 1);
        b[950] = 1;    // song length
        b[951] = 127;
        b[952] = 0;    // order 0 = pattern 0
        Encoding.ASCII.GetBytes("M.K.").CopyTo(b, 1080);
        // Pattern 0, row 0, channel 0: sample 1, period 214 (C-3).
        int p = 1084;
        // The 12-bit period is split: 214 is 0x0D6, so 0 goes here and D6 in the next byte. The
        // upper half of the third byte holds the sample number.
        b[p] = (byte)(0x00 | (214 >> 8));
        b[p + 1] = 214 & 0xFF;
        b[p + 2] = 0x10;
        b[p + 3] = 0;
        int sd = 1084 + 1024;
        for (int i = 0; i < 64; i++) b[sd + i] = (byte)(sbyte)(i < 32 ? 100 : -100);
        return b;
    }

    /// <summary>Amplitude of the component at <paramref name="freq"/> (Goertzel over the whole signal).</summary>
    public static double Amplitude(ReadOnlySpan<float> x, int rate, double freq)
    {
        // c drives a two-value recurrence tuned to freq, whose last two values give the real and
        // imaginary parts.
        double w = 2 * Math.PI * freq / rate, c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        // A Hann window keeps a strong neighbour from leaking in.
        int n = x.Length;
        for (int i = 0; i < n; i++)
        {
            // Dividing by n - 1 means the signal needs at least two samples; with fewer the result
            // is NaN.
            double win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            double s0 = x[i] * win + c * s1 - s2;
            s2 = s1; s1 = s0;
        }
        double re = s1 - s2 * Math.Cos(w), im = s2 * Math.Sin(w);
        // A sine of amplitude a sums to a * n / 2 and the Hann window halves that, so 4 / n brings
        // back a.
        return Math.Sqrt(re * re + im * im) * 4 / n;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        // Without this an empty signal would give NaN. A full sine of amplitude 0.5 measures about
        // 0.354.
        if (x.Length == 0) return 0;
        double s = 0;
        foreach (var v in x) s += v * (double)v;
        return Math.Sqrt(s / x.Length);
    }

    public static float[] Channel(float[] interleaved, int channels, int c) =>
        Enumerable.Range(0, interleaved.Length / channels).Select(i => interleaved[i * channels + c]).ToArray();
}
