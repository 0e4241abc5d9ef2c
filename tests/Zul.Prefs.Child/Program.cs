using System.Diagnostics;
using System.Globalization;
using Zul.Platform;

namespace Zul.Prefs.Child;

/// <summary>
/// Writes preferences frame after frame until it is killed:
/// <c>Zul.Prefs.Child &lt;data folder&gt; &lt;first frame&gt;</c>. Prints "opening", "opened",
/// then "flushed N" after each frame's Flush has returned.
/// </summary>
public static class Program
{
    // Never outlive a parent that died without killing us.
    static readonly TimeSpan MaxLifetime = TimeSpan.FromSeconds(60);

    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Zul.Prefs.Child <data folder> <first frame>");
            return 2;
        }
        string dir = args[0];
        int frame = int.Parse(args[1], CultureInfo.InvariantCulture);

        var stdout = Console.Out;
        stdout.WriteLine("opening");
        stdout.Flush();
        using var store = SqlitePreferencesStore.Open(dir);
        stdout.WriteLine(store.IsMemoryOnly ? "memory-only" : "opened");
        stdout.Flush();

        var clock = Stopwatch.StartNew();
        for (; clock.Elapsed < MaxLifetime; frame++)
        {
            FrameData.Write(store, frame);
            store.Flush();
            stdout.WriteLine("flushed " + frame.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
        return 0;
    }
}

/// <summary>The keys one frame writes; every value encodes the frame number.</summary>
public static class FrameData
{
    public const string FrameKey = "frame";
    public const string OddKey = "odd";
    public const int Ints = 20, Floats = 20, Strings = 10;

    public static void Write(IPreferencesStore store, int frame)
    {
        store.SetInt(FrameKey, frame);
        foreach (var (key, value) in Expected(frame))
        {
            switch (value.Kind)
            {
                case PreferenceKind.Int: store.SetInt(key, value.Int); break;
                case PreferenceKind.Float: store.SetFloat(key, value.Float); break;
                default: store.SetString(key, value.String!); break;
            }
        }
        // Present on odd frames only, so deletions have to be durable too.
        if (frame % 2 != 0) store.SetInt(OddKey, frame);
        else store.DeleteKey(OddKey);
    }

    /// <summary>Every key of the frame with its value ("frame" and "odd" aside).</summary>
    public static IEnumerable<(string Key, PreferenceValue Value)> Expected(int frame)
    {
        for (int i = 0; i < Ints; i++)
            yield return ("i" + i, PreferenceValue.Of(unchecked(frame * 7919 + i)));
        for (int i = 0; i < Floats; i++)
        {
            // Any bit pattern at all: NaNs with payloads, negative zero, subnormals, infinities.
            float f = i < 4 ? frame / (i + 3f) : BitConverter.Int32BitsToSingle(Mix(frame, i));
            yield return ("f" + i, PreferenceValue.Of(f));
        }
        for (int i = 0; i < Strings; i++)
        {
            int length = i == 0 ? 5000 + frame % 7 * 3000 : (frame * 13 + i * 101) % 700;
            string s = $"{frame}:{i}:ção🚗:" + new string((char)('a' + (frame + i) % 26), length);
            yield return ("s" + i, PreferenceValue.Of(s));
        }
    }

    static int Mix(int frame, int i)
    {
        ulong z = (ulong)(uint)frame << 32 | (uint)i;
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return unchecked((int)(z ^ (z >> 31)));
    }
}
