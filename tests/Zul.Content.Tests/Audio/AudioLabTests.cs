using Zul.Content.Audio;
using Zul.Game.Audio;

namespace Zul.Content.Tests.Audio;

/// <summary>The audio lab run headless: the engine voice, the music and the muffled trunk can all be heard in the mix.</summary>
public sealed class AudioLabTests
{
    const int Rate = AudioSettings.OutputSampleRate;

    /// <summary>Two cascaded cookbook high-passes at lo and low-passes at hi.</summary>
    static double BandRms(float[] x, double start, double seconds, double lo, double hi)
    {
        var y = x.AsSpan((int)(start * Rate), (int)(seconds * Rate)).ToArray();
        foreach (var (f, high) in new[] { (lo, true), (lo, true), (hi, false), (hi, false) })
        {
            double w = 2 * Math.PI * f / Rate, alpha = Math.Sin(w) / (2 * 0.707), cos = Math.Cos(w), a0 = 1 + alpha;
            double b0 = (high ? (1 + cos) / 2 : (1 - cos) / 2) / a0, b1 = (high ? -(1 + cos) : 1 - cos) / a0, b2 = b0;
            double a1 = -2 * cos / a0, a2 = (1 - alpha) / a0, x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double v = b0 * y[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = y[i]; y2 = y1; y1 = v;
                y[i] = (float)v;
            }
        }
        int skip = Rate / 20; // let the filters settle
        double s = 0;
        for (int i = skip; i < y.Length; i++) s += y[i] * (double)y[i];
        return Math.Sqrt(s / (y.Length - skip));
    }

    static double Db(double a, double b) => 20 * Math.Log10(a / b);

    [Fact]
    public void The_lab_mix_carries_engine_music_and_the_muffled_trunk()
    {
        Log.ToStderr = false;
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        HostModules.Enabled = false;
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        HostModules.Enabled = true;
        using var cap = host.Engine.GetSystem<AudioSystem>().StartCapture(12);
        host.LoadScene("audio-lab");
        host.Step(600);
        var left = cap.Channel(0);
        float t0 = (float)(Time.TimeSinceStart - left.Length / (double)Rate); // game time of the first captured frame
        double At(double t) => t - t0;

        // Music: the kick and bass are there from the start, as are the hats.
        Assert.True(BandRms(left, At(0.5), 1.0, 40, 120) > 0.05);
        // Engine: revving (2.8–3.4 s) against idle (0.5–1.5 s), where the music is the same.
        double idle = BandRms(left, At(0.5), 1.0, 1200, 2500), revved = BandRms(left, At(2.8), 0.6, 1200, 2500);
        Assert.True(Db(revved, idle) > 5, $"engine: {Db(revved, idle):0.0} dB");
        // Trunk: 3–10 kHz drops while closed (5.5–7.3 s) and comes back (8–9.5 s).
        double open = BandRms(left, At(0.5), 1.0, 3000, 10000), closed = BandRms(left, At(5.5), 1.8, 3000, 10000), reopened = BandRms(left, At(8.0), 1.5, 3000, 10000);
        Assert.True(Db(open, closed) > 9, $"muffled: {Db(open, closed):0.0} dB");
        Assert.True(Math.Abs(Db(open, reopened)) < 2, $"reopened: {Db(open, reopened):0.0} dB");
        // The cone follows the bass of the third output.
        var cone = EngineObject.FindFirstObjectByType<EspectroAltoFalante>()!;
        Assert.True(cone.vol > 0 && cone.freq > 20);
        var ys = new List<float>();
        for (int i = 0; i < 30; i++) { host.Step(1); ys.Add(cone.Transform.LocalPosition.Y - cone.SomVec.Y); }
        Assert.InRange(ys.Max() - ys.Min(), 0.005f, 0.3f); // a visible pump, not a jump out of the box
        Assert.Equal(cone.SomVec.X, cone.Transform.LocalPosition.X);
    }
}
