namespace Zul.Platform;

/// <summary>
/// A two-pole filter of the audio-cookbook kind, state included (one channel). Audio thread.
/// </summary>
internal struct Biquad
{
    float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public void BandPass(float hz, float q, int rate)
    {
        double w = 2 * Math.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        double alpha = Math.Sin(w) / (2 * Math.Max(0.1f, q));
        double a0 = 1 + alpha;
        b0 = (float)(alpha / a0); b1 = 0; b2 = (float)(-alpha / a0);
        a1 = (float)(-2 * Math.Cos(w) / a0); a2 = (float)((1 - alpha) / a0);
    }

    public void LowPass(float hz, float q, int rate)
    {
        double w = 2 * Math.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        double alpha = Math.Sin(w) / (2 * Math.Max(0.1f, q));
        double cos = Math.Cos(w), a0 = 1 + alpha;
        b0 = (float)((1 - cos) / 2 / a0); b1 = (float)((1 - cos) / a0); b2 = b0;
        a1 = (float)(-2 * cos / a0); a2 = (float)((1 - alpha) / a0);
    }

    public void HighPass(float hz, float q, int rate)
    {
        double w = 2 * Math.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        double alpha = Math.Sin(w) / (2 * Math.Max(0.1f, q));
        double cos = Math.Cos(w), a0 = 1 + alpha;
        b0 = (float)((1 + cos) / 2 / a0); b1 = (float)(-(1 + cos) / a0); b2 = b0;
        a1 = (float)(-2 * cos / a0); a2 = (float)((1 - alpha) / a0);
    }

    public float Run(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    public void Settle()
    {
        if (!float.IsFinite(y1) || !float.IsFinite(y2) || MathF.Abs(y1) < 1e-20f) { x1 = x2 = y1 = y2 = 0; }
    }
}

/// <summary>
/// The engine voice, made from engine speed and load: each cylinder's firing is a pressure pulse
/// (a train at rpm/60 × cylinders/2 per second for a four-stroke, so the firing order and its
/// unevenness give the harmonics), shaped by the exhaust's resonances, with exhaust hiss riding on
/// the pulses, intake roar and mechanical ticking, a rev limiter that cuts ignition, and pops when
/// the throttle closes at high revs. Settings come from the main thread through the volatile fields.
/// </summary>
public sealed class EngineVoice : AudioGenerator
{
    public volatile EngineVoiceProfile Profile;
    public volatile float TargetRpm;
    public volatile float Load;
    public volatile bool Running = true;
    public volatile float MaxRpm;
    public volatile float Volume = 1f;

    const int MaxPulses = 24;
    readonly float[] pulseAge = new float[MaxPulses];
    readonly float[] pulseAmp = new float[MaxPulses];
    readonly float[] pulseTau = new float[MaxPulses];
    int pulseCount;

    EngineVoiceProfile? built;
    int builtRate;
    Biquad[] formants = [];
    Biquad rumble, exhaustNoise, intake, mech, popFilter;
    float[] offsets = [];
    float[] gains = [];
    float dcX, dcY;
    double rpm;
    double phase;          // position in the engine cycle, 0..1
    double limiterPhase;
    float noiseEnv;
    float popEnv;
    float smoothLoad;
    uint rng = 0x9E3779B9u;
    float lastLoad;

    public EngineVoice(EngineVoiceProfile profile)
    {
        Profile = profile;
        MaxRpm = profile.MaxRpm;
    }

    /// <summary>Engine speed the voice is sounding now (audio thread's view, for tests and meters).</summary>
    public float CurrentRpm => (float)Volatile.Read(ref rpm);

    protected internal override void Restart()
    {
        pulseCount = 0;
        noiseEnv = popEnv = 0;
    }

    float Noise()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 8388608f - 1f;
    }

    void Build(EngineVoiceProfile p, int rate)
    {
        built = p;
        builtRate = rate;
        formants = new Biquad[p.Formants.Length];
        for (int i = 0; i < formants.Length; i++) formants[i].BandPass(p.Formants[i].Hz, p.Formants[i].Q, rate);
        rumble.LowPass(Math.Max(60f, p.Formants.Length > 0 ? p.Formants[0].Hz * 0.8f : 150f), 0.7f, rate);
        exhaustNoise.BandPass(p.ExhaustNoiseHz, 0.9f, rate);
        intake.BandPass(p.IntakeNoiseHz, 1.2f, rate);
        mech.HighPass(p.MechanicalHz, 0.8f, rate);
        popFilter.BandPass(900f, 0.8f, rate);
        int n = Math.Clamp(p.Cylinders, 1, 16);
        offsets = new float[n];
        gains = new float[n];
        for (int i = 0; i < n; i++)
        {
            offsets[i] = p.FiringOffsets is { } o && i < o.Length ? o[i] - MathF.Floor(o[i]) : i / (float)n;
            gains[i] = p.CylinderGains is { } g && i < g.Length ? g[i] : 1f;
        }
    }

    protected internal override void Render(Span<float> stereo, int frames, int rate)
    {
        var p = Profile;
        if (!ReferenceEquals(p, built) || rate != builtRate) Build(p, rate);
        float target = Running ? Math.Max(0f, TargetRpm) : 0f;
        float max = MaxRpm > 100 ? MaxRpm : p.MaxRpm;
        float load = Math.Clamp(Load, 0f, 1f);
        float vol = Volume * p.Level;
        double dt = 1.0 / rate;
        // Engine speed follows its target with a little inertia (about 40 ms).
        double follow = 1 - Math.Exp(-dt / 0.04);
        double cyclesPerRev = p.FiresEveryRevolution ? 1.0 : 0.5;
        bool closing = load < 0.12f && lastLoad >= 0.12f;
        lastLoad = load;
        int n = offsets.Length;
        for (int i = 0; i < frames; i++)
        {
            rpm += (target - rpm) * follow;
            smoothLoad += (load - smoothLoad) * 0.002f;
            double prev = phase;
            phase += rpm / 60.0 * cyclesPerRev * dt;
            bool wrapped = phase >= 1.0;
            if (wrapped) phase -= Math.Floor(phase);
            // Limiter: ignition cut in bursts while the engine sits at its maximum.
            bool cut = false;
            if (rpm >= max * 0.985)
            {
                limiterPhase += p.LimiterHz * dt;
                if (limiterPhase >= 1) limiterPhase -= 1;
                cut = limiterPhase < 0.5;
            }
            else limiterPhase = 0;
            if (rpm > 40)
            {
                for (int c = 0; c < n; c++)
                {
                    double o = offsets[c];
                    bool crossed = wrapped ? (o >= prev || o < phase) : (o >= prev && o < phase);
                    if (!crossed) continue;
                    if (cut)
                    {
                        // Unburnt mixture pops in the exhaust now and then.
                        if (p.Crackle > 0 && (Noise() + 1) * 0.5f < p.Crackle * 0.15f) popEnv = Math.Max(popEnv, 0.6f);
                        continue;
                    }
                    float amp = (0.3f + 0.7f * smoothLoad) * gains[c] * (1f + p.Irregularity * Noise());
                    // Faster engines make shorter pulses.
                    float tau = Math.Clamp(p.PulseMs * 0.001f * MathF.Sqrt(p.IdleRpm / (float)Math.Max(rpm, 100)), 0.00025f, 0.004f);
                    if (pulseCount < MaxPulses)
                    {
                        pulseAge[pulseCount] = 0;
                        pulseAmp[pulseCount] = amp;
                        pulseTau[pulseCount] = tau;
                        pulseCount++;
                    }
                    // Overrun: the throttle is shut at high revs.
                    if (p.Crackle > 0 && load < 0.1f && rpm > max * 0.45 && (Noise() + 1) * 0.5f < p.Crackle * 0.08f)
                        popEnv = Math.Max(popEnv, 0.35f + 0.4f * (Noise() + 1) * 0.5f);
                }
            }
            // Sum of pulses: a fast rise and an exponential fall (t/τ·e^(1−t/τ)).
            float e = 0;
            for (int k = pulseCount - 1; k >= 0; k--)
            {
                float t = pulseAge[k] / pulseTau[k];
                e += pulseAmp[k] * t * MathF.Exp(1f - t);
                pulseAge[k] += (float)dt;
                if (t > 12f)
                {
                    pulseCount--;
                    pulseAge[k] = pulseAge[pulseCount];
                    pulseAmp[k] = pulseAmp[pulseCount];
                    pulseTau[k] = pulseTau[pulseCount];
                }
            }
            float body = rumble.Run(e) * p.Rumble;
            for (int f = 0; f < formants.Length; f++) body += formants[f].Run(e) * p.Formants[f].Gain * 2.5f;
            // Hiss rides on the pulses.
            float env = MathF.Abs(e);
            noiseEnv += (env - noiseEnv) * (env > noiseEnv ? 0.2f : 0.004f);
            float w = Noise();
            // No air moves through an engine that has stopped.
            float alive = (float)Math.Min(1.0, rpm / Math.Max(100f, p.IdleRpm * 0.5f));
            w *= alive;
            float hiss = exhaustNoise.Run(w) * p.ExhaustNoise * (0.25f + 0.75f * smoothLoad) * (0.3f + 2.5f * noiseEnv);
            float revs = (float)Math.Min(1.0, rpm / max);
            float roar = intake.Run(w) * p.IntakeNoise * smoothLoad * revs * 1.5f;
            float tick = mech.Run(w) * p.Mechanical * (0.3f + revs) * (0.5f + 2f * noiseEnv);
            float pop = 0;
            if (popEnv > 0.001f)
            {
                pop = popFilter.Run(w) * popEnv * 4f;
                popEnv *= 0.9975f;
            }
            float x = body + hiss + roar + tick + pop;
            float drive = Math.Max(1f, p.Drive);
            float y = MathF.Tanh(x * drive) / drive * 1.4f;
            // Remove any DC the asymmetric pulses leave.
            float dc = y - dcX + 0.999f * dcY;
            dcX = y; dcY = dc;
            float s = dc * vol;
            stereo[i * 2] += s;
            stereo[i * 2 + 1] += s;
        }
        for (int f = 0; f < formants.Length; f++) formants[f].Settle();
        rumble.Settle(); exhaustNoise.Settle(); intake.Settle(); mech.Settle(); popFilter.Settle();
        if (!float.IsFinite(dcY)) dcX = dcY = 0;
        if (closing && p.Crackle > 0 && rpm > max * 0.5) popEnv = Math.Max(popEnv, 0.5f * p.Crackle);
    }
}

/// <summary>The whistle of a turbo: a tone that rises with boost, its hiss, and the blow-off when the throttle shuts.</summary>
public sealed class TurboVoice : AudioGenerator
{
    public volatile float Boost;
    public volatile float Volume = 0.5f;
    /// <summary>Counts blow-offs; each increase starts one.</summary>
    public volatile int BlowOffs;

    int seenBlowOffs;
    double phase;
    float smoothBoost;
    float blow;
    Biquad hissBand, blowBand;
    int builtRate;
    uint rng = 0x2545F491u;

    float Noise()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 8388608f - 1f;
    }

    protected internal override void Render(Span<float> stereo, int frames, int rate)
    {
        if (rate != builtRate)
        {
            builtRate = rate;
            blowBand.BandPass(2500f, 0.7f, rate);
        }
        int b = BlowOffs;
        if (b != seenBlowOffs) { seenBlowOffs = b; blow = 1f; }
        float target = Math.Clamp(Boost, 0f, 1f);
        float vol = Volume;
        float startHz = 2500f + 6500f * smoothBoost;
        hissBand.BandPass(startHz, 12f, rate);
        for (int i = 0; i < frames; i++)
        {
            smoothBoost += (target - smoothBoost) * 0.0005f;
            float hz = 2500f + 6500f * smoothBoost;
            phase += hz / rate;
            if (phase >= 1) phase -= 1;
            float level = smoothBoost * smoothBoost;
            float w = Noise();
            float tone = MathF.Sin((float)(phase * 2 * Math.PI)) * 0.25f * level;
            float hiss = hissBand.Run(w) * 0.6f * level;
            float pssh = 0;
            if (blow > 0.001f)
            {
                pssh = blowBand.Run(w) * blow * 0.7f;
                blow *= 0.99985f;
            }
            float s = (tone + hiss + pssh) * vol;
            stereo[i * 2] += s;
            stereo[i * 2 + 1] += s;
        }
        hissBand.Settle();
        blowBand.Settle();
    }
}
