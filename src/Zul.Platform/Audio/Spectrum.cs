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
/// Spectrum of a ring's newest sound: a transform of 2·N samples gives N bins from 0 Hz up to half
/// the output rate; a sine of amplitude A on a bin reads about A, whatever the window. The 2·N real
/// samples go through NAudio's N-point complex FFT (even samples as real parts, odd as imaginary)
/// and are split back into the real signal's bins. Main thread only.
/// </summary>
internal static class Spectrum
{
    static NAudio.Dsp.Complex[] work = [];
    static float[] samples = [];
    static readonly Dictionary<(FFTWindow, int), (float[] Window, float Sum)> Windows = new();
    static readonly Dictionary<int, (float[] Cos, float[] Sin)> Twiddles = new();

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
        if (work.Length != n) work = new NAudio.Dsp.Complex[n];
        if (samples.Length != size) samples = new float[size];
        ring.CopyLatest(samples, channel);
        var (w, sum) = WindowFor(window, size);
        for (int k = 0; k < n; k++)
        {
            work[k].X = samples[2 * k] * w[2 * k];
            work[k].Y = samples[2 * k + 1] * w[2 * k + 1];
        }
        NAudio.Dsp.FastFourierTransform.FFT(true, System.Numerics.BitOperations.Log2((uint)n), work);
        var (cos, sin) = TwiddlesFor(n);
        // NAudio's forward transform is divided by its length n; the real 2n-point bins are n times the split.
        float scale = 2f * n / sum;
        for (int k = 0; k < n; k++)
        {
            var a = work[k];
            var b = work[(n - k) & (n - 1)];
            float feR = (a.X + b.X) * 0.5f, feI = (a.Y - b.Y) * 0.5f;
            float foR = (a.Y + b.Y) * 0.5f, foI = (b.X - a.X) * 0.5f;
            float c = cos[k], s = sin[k];
            float xr = feR + c * foR + s * foI;
            float xi = feI + c * foI - s * foR;
            output[k] = MathF.Sqrt(xr * xr + xi * xi) * scale;
        }
        cache ??= ring.Spectrum = new SpectrumCache();
        if (cache.Result.Length != n) cache.Result = new float[n];
        output.AsSpan().CopyTo(cache.Result);
        cache.Written = written;
        cache.Size = n;
        cache.Channel = channel;
        cache.Window = window;
    }

    /// <summary>cos and sin of πk/n: the twiddle e^(−iπk/n) joins the two halves.</summary>
    static (float[] Cos, float[] Sin) TwiddlesFor(int n)
    {
        if (Twiddles.TryGetValue(n, out var t)) return t;
        var c = new float[n];
        var s = new float[n];
        for (int k = 0; k < n; k++)
        {
            c[k] = (float)Math.Cos(Math.PI * k / n);
            s[k] = (float)Math.Sin(Math.PI * k / n);
        }
        return Twiddles[n] = (c, s);
    }

    static (float[] Window, float Sum) WindowFor(FFTWindow window, int size)
    {
        if (Windows.TryGetValue((window, size), out var found)) return found;
        var w = new float[size];
        double sum = 0;
        for (int i = 0; i < size; i++)
        {
            double x = 2 * Math.PI * i / (size - 1);
            double v = window switch
            {
                FFTWindow.Triangle => 1 - Math.Abs((i - (size - 1) / 2.0) / ((size - 1) / 2.0)),
                FFTWindow.Hamming => 0.54 - 0.46 * Math.Cos(x),
                FFTWindow.Hanning => 0.5 - 0.5 * Math.Cos(x),
                FFTWindow.Blackman => 0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x),
                FFTWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x),
                _ => 1.0,
            };
            w[i] = (float)v;
            sum += v;
        }
        return Windows[(window, size)] = (w, (float)sum);
    }
}
