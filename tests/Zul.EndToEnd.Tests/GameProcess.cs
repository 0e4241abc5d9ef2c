/*
 * Starts the built game through the dotnet host, waits for it under a time limit, and returns its
 * exit code and both output streams in one object. Run forwards to RunIn with no working folder;
 * RunIn does the launching and throws if the limit passes, so a returned object describes a
 * finished process. DistinctColours needs no process: it decodes a PNG by hand and counts colours,
 * which lets a test tell a drawn picture from a blank one.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Zul.EndToEnd.Tests;

/// <summary>Runs the built game as its own process and reads what it leaves behind.</summary>
public sealed class GameProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "zul.dll");

    public int ExitCode { get; private set; }
    public string StdErr { get; private set; } = "";
    public string StdOut { get; private set; } = "";

    public static GameProcess Run(TimeSpan timeout, params string[] args) => RunIn(null, timeout, args);

    /// <summary>Runs the game with <paramref name="workingDirectory"/> as its working folder (where relative screenshot paths land).</summary>
    public static GameProcess RunIn(string? workingDirectory, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (workingDirectory is not null)
        {
            Directory.CreateDirectory(workingDirectory);
            psi.WorkingDirectory = workingDirectory;
        }
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills an undrained pipe would
        // block and run into the timeout.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in {timeout.TotalSeconds} s");
        }
        return new GameProcess { ExitCode = p.ExitCode, StdErr = err.Result, StdOut = output.Result };
    }

    /// <summary>Number of distinct colours in a PNG written by the game (8-bit RGB or RGBA, any filter).</summary>
    public static int DistinctColours(string pngPath)
    {
        var data = File.ReadAllBytes(pngPath);
        // Starts at 8 to step over the PNG signature; the loop then walks chunk by chunk.
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (kind == "IHDR")
            {
                width = (data[pos + 8] << 24) | (data[pos + 9] << 16) | (data[pos + 10] << 8) | data[pos + 11];
                height = (data[pos + 12] << 24) | (data[pos + 13] << 16) | (data[pos + 14] << 8) | data[pos + 15];
                // Colour type 2 has three bytes a pixel and 6 has four; greyscale and palette
                // pictures throw.
                channels = data[pos + 17] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("unexpected PNG colour type") };
            }
            // The compressed data may be split over several IDAT chunks, which form one zlib
            // stream only when joined in file order.
            if (kind == "IDAT") idat.Write(data, pos + 8, len);
            // Twelve is the length, type and checksum fields, four bytes each, around the data.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var colours = new HashSet<int>();
        for (int y = 0; y < height; y++)
        {
            // A row is one filter byte plus stride bytes: at 100 RGB pixels, row 2 begins at 602.
            int f = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left neighbours count as zero outside the picture, so the
                // first row works against an all-zero prev.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = (byte)(f switch
                {
                    1 => cur[i] + a,
                    2 => cur[i] + b,
                    3 => cur[i] + (a + b) / 2,
                    4 => cur[i] + Paeth(a, b, c),
                    _ => cur[i],
                });
            }
            // Samples every third pixel and ignores alpha, so the result is a lower bound.
            for (int x = 0; x < width; x += 3) colours.Add(cur[x * channels] << 16 | cur[x * channels + 1] << 8 | cur[x * channels + 2]);
            (prev, cur) = (cur, prev);
        }
        return colours.Count;

        static int Paeth(int a, int b, int c)
        {
            // Ties go to a, then b. With a=10, b=20, c=15, p is 15 and c wins at distance 0.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
