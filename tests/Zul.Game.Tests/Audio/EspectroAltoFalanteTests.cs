/*
 * Checks the speaker cone component, which turns the spectrum of a selected music output into
 * movement of its own transform. Cone builds one with chosen settings, and Analyse recomputes the
 * expected frequency and volume from the component's spectrum so that the tests can compare
 * results frame by frame. The tests cover start-up, silence, the movement formula, an unknown
 * output number, the on/off option, the band average and the analysis interval.
 */
using Zul.Game.Audio;

namespace Zul.Game.Tests.Audio;

public sealed class EspectroAltoFalanteTests : AudioGameTest
{
    EspectroAltoFalante Cone(int som = 3, bool realista = true)
    {
        // The option, the output number and the rest position are set before the step below,
        // because the component picks them up in Start.
        Save.SetAltoFalanteRealista(realista);
        Preferences.SetInt("numPlayerMusica", som);
        var go = new GameObject("AltoFalante");
        go.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        var c = go.AddComponent<EspectroAltoFalante>();
        Host.Step(1); // Start
        return c;
    }

    /// <summary>The analysis as the game describes it, run over a spectrum snapshot.</summary>
    static (float Freq, float Vol) Analyse(EspectroAltoFalante c, float[] s)
    {
        float Band(float lo, float hi)
        {
            lo = Math.Clamp(lo, 20, c.fMax);
            hi = Math.Clamp(hi, lo, c.fMax);
            // Maps a frequency to a bin: with 1024 bins over 24000 Hz, 60 Hz falls in bin 2 and
            // 100 Hz in bin 4, so that band averages bins 2 to 4, both ends included.
            int a = (int)MathF.Floor(lo * s.Length / c.fMax), b = (int)MathF.Floor(hi * s.Length / c.fMax);
            return s[a..(b + 1)].Sum() / (b - a + 1);
        }
        float freq = 0, vol = 0;
        for (int i = 0; i < c.samplesLength; i++)
        {
            float lo = c.minFreq + c.fidelity * i, hi = lo + c.fidelity;
            if (Band(lo, hi) > vol)
            {
                // The weight comes from the band that led before this one, since freq is updated
                // only afterwards; the first leader is weighted at 0. Swapping these steps would
                // change vol and break the comparison with the component.
                float w = c.crossover.Evaluate(freq / c.maxFreq);
                vol = Band(lo, hi) * w;
                freq = (lo + hi) / 2;
            }
        }
        return (freq, vol);
    }

    [Fact]
    public void Start_takes_the_outputs_and_the_rest_position()
    {
        var c = Cone();
        Assert.Same(Mixer.musicaAudioSources[0], c.sistemaSomLista);
        Assert.Same(Mixer.musicaAudioSources[1], c.sistemaSomRadio);
        Assert.Same(Mixer.musicaAudioSources[2], c.sistemaSomSingle);
        Assert.Equal(24000f, c.fMax);
        Assert.Equal(1024, c.spectrum.Length);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), c.SomVec);
        Assert.Same(c, EspectroAltoFalante.Instance);
        Assert.Equal(3, c.som);
        Assert.True(c.altoFalanteRealista);
        // The crossover: flat to 0.8, then the Hermite fall with flat tangents.
        Assert.Equal(1f, c.crossover.Evaluate(0.5f));
        // A quarter of the way from 0.8 to 1.0: 1 - 3(0.25)² + 2(0.25)³ = 0.84375.
        Assert.Equal(0.84375f, c.crossover.Evaluate(0.85f), 5);
        Assert.Equal(0.5f, c.crossover.Evaluate(0.9f), 5);
        Assert.Equal(0f, c.crossover.Evaluate(1.2f));
    }

    [Fact]
    public void Silence_leaves_the_cone_at_rest()
    {
        var c = Cone();
        // Moved off its rest on purpose, so the test shows that silence writes the rest position
        // back instead of leaving the cone alone.
        c.Transform.LocalPosition = new Vector3(0.1f, 0.25f, 0.3f); // left off its rest by a last beat
        Host.Step(6);
        Assert.Equal(0f, c.freq);
        Assert.Equal(0f, c.vol);
        Assert.Equal(c.SomVec, c.Transform.LocalPosition);
    }

    [Fact]
    public void A_60_Hz_tone_moves_the_cone_along_local_y_by_the_formula()
    {
        var c = Cone(som: 3);
        c.excursion = 0.05f;
        PlayOn(2, Tone(0.8f, 2f, 60f));
        Host.RunFor(0.5f);
        var seen = new HashSet<float>();
        for (int k = 0; k < 8; k++)
        {
            Host.Step(1);
            // On other frames the position dates from an earlier time, so the formula below would
            // not match.
            if (Time.FrameCount % c.interval != 0) continue;
            var (freq, vol) = Analyse(c, c.spectrum);
            Assert.Equal(freq, c.freq);
            Assert.Equal(vol, c.vol, 6);
            // A bin is about 23.4 Hz wide, so the detected frequency is only near 60.
            Assert.InRange(c.freq, 40f, 80f);
            Assert.True(c.vol > 0.05f, $"vol {c.vol}");
            // The swing goes around the rest height and stays within vol times excursion.
            float expectedY = c.SomVec.Y - c.vol * c.excursion * MathF.Sin(Time.TimeSinceStart * c.freq);
            var p = c.Transform.LocalPosition;
            Assert.Equal(c.SomVec.X, p.X);
            Assert.Equal(c.SomVec.Z, p.Z);
            Assert.Equal(expectedY, p.Y, 6);
            seen.Add(p.Y);
        }
        Assert.True(seen.Count >= 3, "the cone swings");

        c.batidaCimaBaixo = true; // both set: the z write wins
        Host.Step(2);
        // The y axis is back at rest while z now carries the movement.
        Assert.Equal(c.SomVec.Y, c.Transform.LocalPosition.Y);
        Assert.NotEqual(c.SomVec.Z, c.Transform.LocalPosition.Z);
    }

    [Fact]
    public void A_selection_outside_one_to_three_keeps_the_stale_spectrum()
    {
        var c = Cone(som: 1);
        PlayOn(0, Tone(0.8f, 2f, 60f));
        Host.RunFor(0.5f);
        var before = (float[])c.spectrum.Clone();
        Assert.True(before.Max() > 0.1f);
        // No output matches 7, so the spectrum is not refilled. Stopping the source as well means
        // that a fresh read would give different data.
        c.som = 7;
        Mixer.musicaAudioSources[0]!.Stop();
        var positions = new HashSet<float>();
        // The sine still advances with time, so the old frequency and volume keep the cone moving.
        for (int i = 0; i < 12; i++) { Host.Step(1); positions.Add(c.Transform.LocalPosition.Y); }
        Assert.Equal(before, c.spectrum);
        Assert.True(c.vol > 0.05f);
        Assert.True(positions.Count > 2, "still moving on old data");
    }

    [Fact]
    public void Switching_the_option_off_freezes_the_cone()
    {
        var c = Cone(som: 2);
        c.excursion = 0.05f;
        PlayOn(1, Tone(0.8f, 2f, 60f));
        Host.RunFor(0.5f);
        Host.Step(1);
        c.altoFalanteRealista = false;
        // The cone must hold the place it had when the option went off, not return to rest.
        var frozen = c.Transform.LocalPosition;
        float freq = c.freq, vol = c.vol;
        Host.Step(10);
        Assert.Equal(frozen, c.Transform.LocalPosition);
        Assert.Equal((freq, vol), (c.freq, c.vol));
    }

    [Fact]
    public void BandVol_floors_at_20_Hz_and_never_reads_past_the_array()
    {
        var c = Cone(realista: false);
        // With each bin holding its own index, an average reveals which bins were read.
        for (int i = 0; i < c.spectrum.Length; i++) c.spectrum[i] = i;
        // Both ranges lie below 20 Hz and are raised to it, so they read the same bin.
        Assert.Equal(c.BandVol(1, 4), c.BandVol(10, 15));
        Assert.Equal(0f, c.BandVol(1, 4)); // 20 Hz is bin 0 of 1024 over 24 kHz
        Assert.Equal(c.spectrum.Length - 1, c.BandVol(c.fMax, c.fMax * 2));
        // 23970 Hz falls in bin 1022 and the top is held at 1023, the last index.
        Assert.Equal((1022f + 1023f) / 2, c.BandVol(c.fMax - 30, c.fMax));
    }

    [Fact]
    public void The_analysis_runs_every_interval_frames()
    {
        var c = Cone(som: 3);
        c.interval = 3;
        PlayOn(2, Tone(0.8f, 2f, 60f));
        Host.RunFor(0.3f);
        var changes = new List<long>();
        var last = c.Transform.LocalPosition;
        for (int i = 0; i < 12; i++)
        {
            Host.Step(1);
            if (c.Transform.LocalPosition != last) changes.Add(Time.FrameCount);
            last = c.Transform.LocalPosition;
        }
        Assert.NotEmpty(changes);
        // The position may change only on frames whose number divides by the interval.
        Assert.All(changes, f => Assert.Equal(0, f % 3));
    }
}
