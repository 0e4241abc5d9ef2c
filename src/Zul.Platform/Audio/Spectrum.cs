using System.Numerics;

namespace Zul.Platform;

/// <summary>Windows for spectrum data.</summary>
public enum FFTWindow { Rectangular, Triangle, Hamming, Hanning, Blackman, BlackmanHarris }

internal sealed class SpectrumCache
{
    public long Written = -1;
    public int Size;
    public int Channel;
    public FFTWindow Window;
    public float[] Result = [];
}

/// <summary>
/// Spectrum of a ring's newest sound: an FFT (FftSharp) of 2·N samples gives N bins from 0 Hz up to
/// half the output rate; a sine of amplitude A on a bin reads about A, whatever the window.
/// Main thread only.
/// </summary>
internal static class Spectrum
{
    static Complex[] work = [];
    static float[] samples = [];
    static readonly Dictionary<(FFTWindow, int), double[]> Windows = new();

    public static void Fill(OutputRing ring, float[] output, int channel, FFTWindow window)
    {
        ArgumentNullException.ThrowIfNull(output);
        int n = output.Length;
        if (n < 64 || n > 8192 || (n & (n - 1)) != 0)
            throw new ArgumentException($"spectrum arrays are a power of two from 64 to 8192 long (got {n})", nameof(output));
        if (channel is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(channel), "channel is 0 (left) or 1 (right)");
        long written = ring.Written;
        var cache = ring.Spectrum;
        if (cache is not null && cache.Written == written && cache.Size == n && cache.Channel == channel && cache.Window == window)
        {
            cache.Result.AsSpan().CopyTo(output);
            return;
        }
        int size = n * 2;
        if (work.Length != size) work = new Complex[size];
        if (samples.Length != size) samples = new float[size];
        ring.CopyLatest(samples, channel);
        var w = WindowFor(window, size);
        double sum = 0;
        for (int i = 0; i < size; i++)
        {
            work[i] = new Complex(samples[i] * w[i], 0);
            sum += w[i];
        }
        FftSharp.FFT.Forward(work.AsSpan());
        double scale = 2.0 / sum;
        for (int k = 0; k < n; k++) output[k] = (float)(work[k].Magnitude * scale);
        cache ??= ring.Spectrum = new SpectrumCache();
        if (cache.Result.Length != n) cache.Result = new float[n];
        output.AsSpan().CopyTo(cache.Result);
        cache.Written = written;
        cache.Size = n;
        cache.Channel = channel;
        cache.Window = window;
    }

    static double[] WindowFor(FFTWindow window, int size)
    {
        if (Windows.TryGetValue((window, size), out var w)) return w;
        w = window switch
        {
            FFTWindow.Triangle => new FftSharp.Windows.Bartlett().Create(size, false),
            FFTWindow.Hamming => new FftSharp.Windows.Hamming().Create(size, false),
            FFTWindow.Hanning => new FftSharp.Windows.Hanning().Create(size, false),
            FFTWindow.Blackman => new FftSharp.Windows.Blackman().Create(size, false),
            FFTWindow.BlackmanHarris => BlackmanHarris(size),
            _ => new FftSharp.Windows.Rectangular().Create(size, false),
        };
        Windows[(window, size)] = w;
        return w;
    }

    static double[] BlackmanHarris(int size)
    {
        var w = new double[size];
        for (int i = 0; i < size; i++)
        {
            double x = 2 * Math.PI * i / (size - 1);
            w[i] = 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x);
        }
        return w;
    }
}
