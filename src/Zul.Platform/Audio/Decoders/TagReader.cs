/*
 * Turns raw ID3 bytes into an AudioTags object. Id3v2Size gives the length of a leading ID3v2 tag,
 * and ParseId3v2 takes that block and walks its frames in order, passing text and URL bodies
 * through Terminated, which cuts at the terminator and decodes. ParseId3v1 is a separate path for
 * the fixed 128-byte layout. The class keeps no state, so calls don't affect each other.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zul.Platform;

/// <summary>ID3v1 and ID3v2 (2.2, 2.3, 2.4) tags: artist, title, album, year and URL frames.</summary>
internal static class TagReader
{
    /// <summary>Size of the ID3v2 tag at the start of <paramref name="head"/> (header and footer included), or 0.</summary>
    public static long Id3v2Size(ReadOnlySpan<byte> head)
    {
        if (head.Length < 10 || !head[..3].SequenceEqual("ID3"u8)) return 0;
        if (head[3] is < 2 or > 4) return 0;
        // Size bytes carry seven bits each, so a set high bit means this is not a real header.
        // Bytes 0, 0, 2, 1 give 2 * 128 + 1 = 257, and the result is 267, or 277 with a footer.
        for (int i = 6; i < 10; i++) if ((head[i] & 0x80) != 0) return 0;
        long size = (head[6] << 21) | (head[7] << 14) | (head[8] << 7) | head[9];
        bool footer = (head[5] & 0x10) != 0;
        return 10 + size + (footer ? 10 : 0);
    }

    /// <summary>Reads the tags of an ID3v2 block (starting with "ID3"); damaged frames are skipped, never thrown.</summary>
    public static AudioTags ParseId3v2(byte[] tag)
    {
        var tags = new AudioTags();
        // The tags object is filled in place, so whatever was read before an exception is still
        // returned.
        try { ParseId3v2Into(tag, tags); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or DecoderFallbackException) { }
        return tags;
    }

    static void ParseId3v2Into(byte[] tag, AudioTags tags)
    {
        if (tag.Length < 10 || !tag.AsSpan(0, 3).SequenceEqual("ID3"u8)) return;
        int version = tag[3];
        byte flags = tag[5];
        // Limited to the bytes at hand, so a truncated tag is parsed as far as it goes. A rejected
        // header makes Id3v2Size return 0, hence a negative size and no parsing.
        int size = (int)Math.Min(Id3v2Size(tag) - 10, tag.Length - 10);
        if (size <= 0) return;
        byte[] body = tag.AsSpan(10, size).ToArray();
        // Before 2.4 unsynchronisation covers the whole body and must be undone before any size or
        // offset is read; 2.4 marks it per frame.
        if (version < 4 && (flags & 0x80) != 0) body = Unsync(body);
        int p = 0;
        if ((flags & 0x40) != 0 && version >= 3 && body.Length >= 4)
        {
            // The 2.3 extended header size leaves out its own four bytes, the 2.4 size counts
            // them. The clamp keeps p inside the body whatever the size says.
            int ext = version == 3 ? (int)BinaryPrimitives.ReadUInt32BigEndian(body) + 4 : Syncsafe(body, 0);
            p = Math.Clamp(ext, 0, body.Length);
        }
        int idLen = version == 2 ? 3 : 4;
        int headLen = version == 2 ? 6 : 10;
        while (p + headLen <= body.Length)
        {
            if (body[p] == 0) break; // padding
            string id = Encoding.ASCII.GetString(body, p, idLen);
            // Bytes 0, 0, 2, 1 mean 513 in version 2.3 but 257 in 2.4, so the version must choose
            // the reading.
            int fsize = version switch
            {
                2 => (body[p + 3] << 16) | (body[p + 4] << 8) | body[p + 5],
                3 => (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(p + 4)), int.MaxValue),
                _ => Syncsafe(body, p + 4),
            };
            int fflags = version >= 3 ? (body[p + 8] << 8) | body[p + 9] : 0;
            p += headLen;
            // Without a usable size the next frame can't be found, so the walk ends and keeps the
            // tags read so far.
            if (fsize <= 0 || fsize > body.Length - p) break;
            var data = body.AsSpan(p, fsize).ToArray();
            p += fsize;
            // Unsync comes first, because the length indicator removed below is itself part of the
            // unsynchronised data.
            if (version == 4 && (fflags & 0x0002) != 0) data = Unsync(data);
            if (version >= 3 && (fflags & (version == 3 ? 0x00C0 : 0x000C)) != 0) continue; // compressed or encrypted
            if (version == 4 && (fflags & 0x0001) != 0 && data.Length >= 4) data = data[4..]; // data length indicator
            switch (id)
            {
                case "TIT2" or "TT2": tags.Title = Text(data); break;
                case "TPE1" or "TP1": tags.Artist = Text(data); break;
                case "TALB" or "TAL": tags.Album = Text(data); break;
                case "TYER" or "TYE" or "TDRC":
                    string y = Text(data);
                    // "2004-05" becomes "2004"; text that doesn't start with a digit is kept
                    // whole.
                    tags.Year = y.Length > 4 && char.IsAsciiDigit(y[0]) ? y[..4] : y;
                    break;
                case "WXXX" or "WXX":
                    if (data.Length > 1)
                    {
                        // Only the description follows the encoding byte; the URL after it is
                        // Latin-1.
                        var (desc, rest) = Terminated(data.AsSpan(1), data[0]);
                        tags.NoteUrl(desc, Encoding.Latin1.GetString(rest));
                    }
                    break;
                default:
                    // Other W frames hold a bare URL without an encoding byte, so the frame id
                    // serves as its description.
                    if (id.Length == 4 && id[0] == 'W') tags.NoteUrl(id, Encoding.Latin1.GetString(data));
                    break;
            }
        }
    }

    static int Syncsafe(byte[] b, int o) => (b[o] & 0x7F) << 21 | (b[o + 1] & 0x7F) << 14 | (b[o + 2] & 0x7F) << 7 | (b[o + 3] & 0x7F);

    /// <summary>
    /// Drops the zero stuffed after each 0xFF: FF 00 E0 becomes FF E0.
    /// </summary>
    static byte[] Unsync(byte[] b)
    {
        var o = new List<byte>(b.Length);
        for (int i = 0; i < b.Length; i++)
        {
            o.Add(b[i]);
            if (b[i] == 0xFF && i + 1 < b.Length && b[i + 1] == 0) i++;
        }
        return o.ToArray();
    }

    static Encoding EncodingFor(byte enc, ReadOnlySpan<byte> data) => enc switch
    {
        1 => data.Length >= 2 && data[0] == 0xFE && data[1] == 0xFF ? Encoding.BigEndianUnicode : Encoding.Unicode,
        2 => Encoding.BigEndianUnicode,
        3 => Encoding.UTF8,
        _ => Encoding.Latin1,
    };

    /// <summary>A text frame: encoding byte, then one or more strings (the first is taken).</summary>
    static string Text(byte[] data)
    {
        if (data.Length < 1) return "";
        var (s, _) = Terminated(data.AsSpan(1), data[0]);
        return s;
    }

    /// <summary>A string up to its terminator in the frame's encoding, and what follows it.</summary>
    static (string Text, byte[] Tail) Terminated(ReadOnlySpan<byte> data, byte enc)
    {
        bool wide = enc is 1 or 2;
        int end = data.Length;
        if (wide)
        {
            // Steps by whole 16-bit units. In 41 00 00 00 the terminator is at 2; a bytewise
            // search would find it at 1 and split the letter.
            for (int i = 0; i + 1 < data.Length; i += 2)
                if (data[i] == 0 && data[i + 1] == 0) { end = i; break; }
        }
        else
        {
            int z = data.IndexOf((byte)0);
            if (z >= 0) end = z;
        }
        var part = data[..end];
        int skip = Math.Min(data.Length, end + (wide ? 2 : 1));
        var encoding = EncodingFor(enc, part);
        // The byte order mark has already chosen the encoding, and would otherwise stay in the
        // text as a character.
        if (wide && part.Length >= 2 && ((part[0] == 0xFF && part[1] == 0xFE) || (part[0] == 0xFE && part[1] == 0xFF))) part = part[2..];
        return (AudioTags.Clean(encoding.GetString(part)), data[skip..].ToArray());
    }

    /// <summary>The 128-byte ID3v1 tag at the end of an MP3 file, when present.</summary>
    public static AudioTags? ParseId3v1(ReadOnlySpan<byte> last128)
    {
        if (last128.Length != 128 || !last128[..3].SequenceEqual("TAG"u8)) return null;
        // The local function below can't capture a span, so the bytes are copied to an array.
        var b = last128.ToArray();
        string F(int o, int n) => AudioTags.Clean(Encoding.Latin1.GetString(b, o, n));
        return new AudioTags { Title = F(3, 30), Artist = F(33, 30), Album = F(63, 30), Year = F(93, 4), Comment = F(97, 28) };
    }
}
