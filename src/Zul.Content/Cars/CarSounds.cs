/*
 * Builds short sound effects from formulas of time. Each clip sits behind a lazy field: the first
 * read of its property runs Make, which calls the clip's formula once per sample with the time in
 * seconds and a noise source, then fades the ends and stores the result. The formulas add up small
 * pieces such as Thump, Click, Env and Noise, each scaled by a weight that sets its share of the
 * mix. Later reads return the same clip object, so its users share it.
 */
namespace Zul.Content.Cars;

/// <summary>
/// The car's sound effects, synthesised once per process (mono, 22 050 Hz): door open and close,
/// trunk open and close, light and heavy crash, the wheel-change and box-change whooshes, the horn,
/// the police siren and the ambulance siren. Deterministic: the same samples every run.
/// </summary>
public static class CarSounds
{
    public const int Rate = 22050;

    static readonly Lazy<AudioClip> doorOpen = new(() => Make("abrir porta", 0.35f, DoorOpen));
    static readonly Lazy<AudioClip> doorClose = new(() => Make("fechar porta", 0.45f, DoorClose));
    static readonly Lazy<AudioClip> trunkOpen = new(() => Make("abrir porta-malas", 0.55f, TrunkOpen));
    static readonly Lazy<AudioClip> trunkClose = new(() => Make("fechar porta-malas", 0.5f, (t, r) => DoorClose(t, r) * 1.1f + Thump(t, 0.02f, 70f, 0.12f) * 0.5f));
    static readonly Lazy<AudioClip> crashLight = new(() => Make("batida fraca", 0.6f, CrashLight));
    static readonly Lazy<AudioClip> crashHeavy = new(() => Make("batida forte", 1.3f, CrashHeavy));
    /// <summary>
    /// Centres of 500, 760 and 1020 with a rising sweep. The three names have the same length and
    /// first letter, so Make seeds them alike and they differ by tone, not by noise.
    /// </summary>
    static readonly Lazy<AudioClip[]> wheelChange = new(() => Enumerable.Range(0, 3).Select(i => Make("efeito rodas " + i, 0.7f, (t, r) => Whoosh(t, r, 0.7f, 500f + i * 260f, 1))).ToArray());
    static readonly Lazy<AudioClip[]> boxChange = new(() => Enumerable.Range(0, 4).Select(i => Make("efeito som " + i, 0.8f, (t, r) => Whoosh(t, r, 0.8f, 300f + i * 180f, -1) + Bass(t, 55f + i * 8f) * 0.5f)).ToArray());
    static readonly Lazy<AudioClip> horn = new(() => Make("buzina", 0.6f, Horn));
    /// <summary>
    /// One wail lasts the whole clip, and its phase ends on a whole number of cycles (1050 * 4 =
    /// 4200), so a looping source meets the start in step.
    /// </summary>
    static readonly Lazy<AudioClip> sirenPolice = new(() => Make("sirene policia", 4f, (t, _) => Siren(t, 650f, 1450f, 4f)));
    static readonly Lazy<AudioClip> sirenAmbulance = new(() => Make("sirene ambulancia", 2f, (t, _) => HiLo(t, 960f, 770f, 0.5f)));

    public static AudioClip DoorOpenClip => doorOpen.Value;
    public static AudioClip DoorCloseClip => doorClose.Value;
    public static AudioClip TrunkOpenClip => trunkOpen.Value;
    public static AudioClip TrunkCloseClip => trunkClose.Value;
    public static AudioClip CrashLightClip => crashLight.Value;
    public static AudioClip CrashHeavyClip => crashHeavy.Value;
    public static IReadOnlyList<AudioClip> WheelChangeClips => wheelChange.Value;
    public static IReadOnlyList<AudioClip> BoxChangeClips => boxChange.Value;
    public static AudioClip HornClip => horn.Value;
    public static AudioClip PoliceSirenClip => sirenPolice.Value;
    public static AudioClip AmbulanceSirenClip => sirenAmbulance.Value;

    /// <summary>Samples of a clip of <paramref name="seconds"/> from <paramref name="f"/>(time, noise source), limited to ±1.</summary>
    static AudioClip Make(string name, float seconds, Func<float, Random, float> f)
    {
        // The cast drops the fraction: 0.35 s gives 7717 samples, not 7717.5.
        int n = (int)(seconds * Rate);
        var data = new float[n];
        // The seed comes from the name's length and first letter because .NET string hash codes
        // change between runs. Renaming a clip can therefore change its noise.
        var rng = new Random(name.Length * 7919 + name[0]);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = f(t, rng);
            // Short fades so no clip clicks.
            float edge = MathF.Min(1f, MathF.Min(t / 0.004f, (seconds - t) / 0.01f));
            // The first sample is silent, since the fade-in starts from zero and takes 4 ms; the
            // fade-out takes 10 ms. Recipes may add up to more than 1, and the clamp flattens
            // those peaks.
            data[i] = Math.Clamp(v * edge, -1f, 1f);
        }
        return AudioClip.Create(name, n, 1, Rate, data);
    }

    /// <summary>
    /// Rises in a straight line to 1 over attack, then falls by a factor of e every decay seconds.
    /// With 0.04 and 0.08, t = 0.02 gives 0.5 and t = 0.12 gives about 0.37.
    /// </summary>
    static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    static float Noise(Random r) => (float)(r.NextDouble() * 2.0 - 1.0);

    /// <summary>
    /// A decaying sine that starts at 1.6 times freq and settles to freq within a few hundredths of
    /// a second, which gives the knock: 95 Hz begins near 152 Hz.
    /// </summary>
    static float Thump(float t, float at, float freq, float decay)
    {
        if (t < at) return 0f;
        float u = t - at;
        return MathF.Sin(2f * MathF.PI * freq * u * (1f + 0.6f * MathF.Exp(-u / 0.02f))) * MathF.Exp(-u / decay);
    }

    /// <summary>
    /// Draws from the noise source only inside its window, so moving or resizing a click also
    /// shifts the random numbers that later samples get.
    /// </summary>
    static float Click(float t, Random r, float at, float len) => t >= at && t < at + len ? Noise(r) * (1f - (t - at) / len) : 0f;

    static float DoorOpen(float t, Random r) =>
        // The latch clicks, the seal lets go.
        Click(t, r, 0.0f, 0.012f) * 0.7f + Click(t, r, 0.03f, 0.02f) * 0.45f + Noise(r) * Env(t, 0.04f, 0.08f) * 0.12f + Thump(t, 0.03f, 180f, 0.05f) * 0.25f;

    static float DoorClose(float t, Random r) =>
        // A deep thud with the latch on top.
        Thump(t, 0.0f, 95f, 0.09f) * 0.85f + Thump(t, 0.0f, 210f, 0.04f) * 0.35f + Click(t, r, 0.004f, 0.015f) * 0.5f + Noise(r) * Env(t, 0.002f, 0.03f) * 0.25f;

    static float TrunkOpen(float t, Random r) =>
        Click(t, r, 0.0f, 0.01f) * 0.6f + Noise(r) * Env(t, 0.05f, 0.2f) * 0.08f + MathF.Sin(2f * MathF.PI * (300f + 200f * t) * t) * Env(t, 0.05f, 0.2f) * 0.06f;

    static float CrashLight(float t, Random r) =>
        Thump(t, 0f, 80f, 0.12f) * 0.7f + Noise(r) * Env(t, 0.003f, 0.08f) * 0.5f + MathF.Sin(2f * MathF.PI * 1900f * t) * Env(t, 0.01f, 0.1f) * 0.08f;

    static float CrashHeavy(float t, Random r)
    {
        float v = Thump(t, 0f, 55f, 0.25f) * 0.9f + Noise(r) * Env(t, 0.005f, 0.2f) * 0.7f;
        // Glass and metal bits falling after the hit.
        for (int k = 0; k < 8; k++)
        {
            // The eight bits start from 0.15 s to 0.92 s, each 380 Hz above the last, so they die
            // away well inside the 1.3 s clip.
            float at = 0.15f + k * 0.11f;
            v += MathF.Sin(2f * MathF.PI * (2400f + 380f * k) * t) * (t > at ? MathF.Exp(-(t - at) / 0.03f) : 0f) * 0.12f;
        }
        return v;
    }

    static float Whoosh(float t, Random r, float len, float centre, int dir)
    {
        float u = t / len;
        float sweep = dir > 0 ? u : 1f - u;
        // Zero at both ends and highest halfway. Holding u at 1 keeps the sound from swelling
        // again past len.
        float env = MathF.Sin(MathF.PI * MathF.Min(u, 1f));
        float tone = MathF.Sin(2f * MathF.PI * (centre * (0.5f + sweep)) * t);
        return (Noise(r) * 0.35f + tone * 0.25f) * env * env;
    }

    static float Bass(float t, float f) => MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t / 0.2f);

    static float Horn(float t, Random _)
    {
        // Two buzzing tones a third apart.
        float a = Saw(t * 415f), b = Saw(t * 520f);
        return (a + b) * 0.22f * MathF.Min(1f, t / 0.02f);
    }

    /// <summary>
    /// Takes the phase in cycles, not radians, and runs from -1 up to 1: 0.25 gives 0.5, and 0.5
    /// jumps back to -1.
    /// </summary>
    static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));

    static float Siren(float t, float lo, float hi, float period)
    {
        // A wail: the pitch rises and falls once per period.
        float phase = PhaseOf(t, lo, hi, period);
        return Square(phase) * 0.18f + MathF.Sin(2f * MathF.PI * phase) * 0.2f;
    }

    /// <summary>
    /// Returns cycles. The frequency starts at lo, reaches hi at half the period and returns: 650
    /// Hz at 0 s, 1450 Hz at 2 s and 650 Hz at 4 s for the police siren.
    /// </summary>
    static float PhaseOf(float t, float lo, float hi, float period)
    {
        // Integral of the wail's frequency, so the tone glides without clicks.
        float mid = (lo + hi) * 0.5f, amp = (hi - lo) * 0.5f;
        return mid * t - amp * period / (2f * MathF.PI) * MathF.Sin(2f * MathF.PI * t / period);
    }

    static float HiLo(float t, float hi, float lo, float each)
    {
        // Even steps are high and odd ones low: with each at 0.5, t = 0.6 falls in step 1 and
        // plays lo. At 960 and 770 Hz each half second holds whole cycles, so the tones change
        // without a jump.
        bool high = (int)(t / each) % 2 == 0;
        float f = high ? hi : lo;
        return (Square(f * t) * 0.16f + MathF.Sin(2f * MathF.PI * f * t) * 0.2f);
    }

    static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
}
