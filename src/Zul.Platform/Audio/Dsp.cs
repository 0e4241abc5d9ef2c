namespace Zul.Platform;

/// <summary>
/// The audio-thread half of a filter component. The component writes its settings into the
/// volatile fields; the mixer reads them once per block.
/// </summary>
internal abstract class FilterDsp
{
    public volatile bool Enabled = true;

    /// <summary>Filters <paramref name="frames"/> interleaved stereo frames in place.</summary>
    public abstract void Process(Span<float> stereo, int frames, int sampleRate);
}

/// <summary>A resonant two-pole low-pass per channel (the usual audio-cookbook biquad).</summary>
internal sealed class LowPassDsp : FilterDsp
{
    public volatile float Cutoff = 5000f;
    public volatile float Resonance = 1f;

    float cCut = -1, cQ = -1;
    int cRate;
    float b0, b1, b2, a1, a2;
    float xl1, xl2, yl1, yl2, xr1, xr2, yr1, yr2;

    public override void Process(Span<float> s, int frames, int rate)
    {
        float cut = Cutoff, q = Resonance;
        if (cut != cCut || q != cQ || rate != cRate) Design(cut, q, rate);
        float lx1 = xl1, lx2 = xl2, ly1 = yl1, ly2 = yl2, rx1 = xr1, rx2 = xr2, ry1 = yr1, ry2 = yr2;
        for (int i = 0; i < frames; i++)
        {
            float x = s[i * 2];
            float y = b0 * x + b1 * lx1 + b2 * lx2 - a1 * ly1 - a2 * ly2;
            lx2 = lx1; lx1 = x; ly2 = ly1; ly1 = y;
            s[i * 2] = y;
            x = s[i * 2 + 1];
            y = b0 * x + b1 * rx1 + b2 * rx2 - a1 * ry1 - a2 * ry2;
            rx2 = rx1; rx1 = x; ry2 = ry1; ry1 = y;
            s[i * 2 + 1] = y;
        }
        // Denormals and runaway values would cost or blow up later blocks.
        xl1 = Flush(lx1); xl2 = Flush(lx2); yl1 = Flush(ly1); yl2 = Flush(ly2);
        xr1 = Flush(rx1); xr2 = Flush(rx2); yr1 = Flush(ry1); yr2 = Flush(ry2);
    }

    static float Flush(float v) => float.IsFinite(v) && MathF.Abs(v) > 1e-20f ? v : 0f;

    void Design(float cut, float q, int rate)
    {
        cCut = cut; cQ = q; cRate = rate;
        float f = Math.Clamp(float.IsFinite(cut) ? cut : 5000f, 10f, rate * 0.49f);
        float qq = Math.Clamp(float.IsFinite(q) ? q : 1f, 0.1f, 10f);
        double w = 2 * Math.PI * f / rate;
        double alpha = Math.Sin(w) / (2 * qq);
        double cos = Math.Cos(w);
        double a0 = 1 + alpha;
        b0 = (float)((1 - cos) / 2 / a0);
        b1 = (float)((1 - cos) / a0);
        b2 = b0;
        a1 = (float)(-2 * cos / a0);
        a2 = (float)((1 - alpha) / a0);
    }
}

/// <summary>A soft waveshaper: more level, more harmonics (the classic k = 2d/(1-d) curve).</summary>
internal sealed class DistortionDsp : FilterDsp
{
    public volatile float Level = 0.5f;

    public override void Process(Span<float> s, int frames, int rate)
    {
        float d = Math.Clamp(float.IsFinite(Level) ? Level : 0f, 0f, 0.999f);
        if (d <= 0f) return;
        float k = 2f * d / (1f - d);
        for (int i = 0; i < frames * 2; i++)
        {
            float x = s[i];
            s[i] = (1f + k) * x / (1f + k * MathF.Abs(x));
        }
    }
}

/// <summary>
/// The last few hundred milliseconds a source (or the whole mix) sent out, one array per channel.
/// The mixer writes; the main thread copies the newest samples for output and spectrum data.
/// </summary>
internal sealed class OutputRing
{
    public const int Capacity = 1 << 15;
    const int Mask = Capacity - 1;

    readonly float[] left = new float[Capacity];
    readonly float[] right = new float[Capacity];
    long written;

    public long Written => Volatile.Read(ref written);

    public void Write(ReadOnlySpan<float> stereo, int frames, float gain)
    {
        long w = written;
        for (int i = 0; i < frames; i++)
        {
            long at = (w + i) & Mask;
            left[at] = stereo[i * 2] * gain;
            right[at] = stereo[i * 2 + 1] * gain;
        }
        Volatile.Write(ref written, w + frames);
    }

    /// <summary>The newest <c>dest.Length</c> samples of a channel, oldest first (zeros before anything was written).</summary>
    public void CopyLatest(Span<float> dest, int channel)
    {
        var src = channel == 1 ? right : left;
        long end = Written;
        int n = dest.Length;
        for (int i = 0; i < n; i++)
        {
            long idx = end - n + i;
            dest[i] = idx < 0 ? 0f : src[idx & Mask];
        }
    }

    /// <summary>The last spectrum made from this ring, reused while no new sound has arrived.</summary>
    internal SpectrumCache? Spectrum;
}
