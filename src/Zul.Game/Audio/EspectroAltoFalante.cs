using Zul.Game.Save;

namespace Zul.Game.Audio;

/// <summary>
/// Moves a trunk speaker's cone with the bass of the music output that is selected: finds the
/// loudest low band of its spectrum and swings the cone along one local axis at a speed and depth
/// that follow that band. Only while the realistic-speaker option is on.
/// </summary>
public sealed class EspectroAltoFalante : Behaviour
{
    static EspectroAltoFalante? instance;

    /// <summary>Spectrum bins, <see cref="nSamples"/> long.</summary>
    public float[] spectrum = [];

    /// <summary>Number of spectrum bins: a power of two from 64 to 8192 (scene).</summary>
    public int nSamples = 1024;

    /// <summary>Highest frequency the spectrum represents: half the output rate.</summary>
    public float fMax;

    /// <summary>The cone that moves (own transform when not set).</summary>
    public Transform? speaker;

    public float excursion = 0.001f;
    public int samplesLength = 100;
    public float fidelity = 3f;

    /// <summary>Weight over frequency / maxFreq: 1 up to 0.8, then an S-shaped fall to 0 at 1.</summary>
    public AnimationCurve crossover = new(new Keyframe(0f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f));

    public float minFreq = 1f;
    public float maxFreq = 300f;
    public bool debugExtra;

    /// <summary>Centre of the loudest band of the last analysis (Hz).</summary>
    public float freq;

    /// <summary>Weighted level of that band.</summary>
    public float vol;

    public AudioSource? sistemaSomLista, sistemaSomRadio, sistemaSomSingle;

    /// <summary>Selected output: 1 playlist, 2 radio, 3 single file.</summary>
    public int som;

    public bool altoFalanteRealista;
    public bool batidaFrenteTras = true;
    public bool batidaCimaBaixo;

    /// <summary>The cone's rest position (its local position at start).</summary>
    public Vector3 SomVec;

    public int interval = 2;

    /// <summary>The analyser enabled last.</summary>
    public static EspectroAltoFalante? Instance => instance;

    public override void OnEnable()
    {
        instance = this;
        som = Preferences.GetInt(SaveController.ChavesDiretas.numPlayerMusica, 2);
        altoFalanteRealista = SaveController.Instance?.GetAltoFalanteRealista() ?? false;
    }

    public override void Start()
    {
        if (MixerControllerSOM.Instance is { } m)
        {
            var outs = m.musicaAudioSources;
            sistemaSomLista = outs.Length > 0 ? outs[0] : null;
            sistemaSomRadio = outs.Length > 1 ? outs[1] : null;
            sistemaSomSingle = outs.Length > 2 ? outs[2] : null;
        }
        speaker = Transform;
        nSamples = ValidSize(nSamples);
        spectrum = new float[nSamples];
        filledFrom = null;
        fMax = AudioSettings.OutputSampleRate / 2;
        SomVec = Transform.LocalPosition;
    }

    /// <summary>Spectrum sizes are powers of two from 64 to 8192; another value from the scene takes the nearest.</summary>
    static int ValidSize(int n)
    {
        int valid = Math.Clamp(n <= 64 ? 64 : (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n), 64, 8192);
        if (valid != n) Log.Warning($"EspectroAltoFalante: nSamples {n} is not a power of two from 64 to 8192; using {valid}");
        return valid;
    }

    AudioSource? Selected => som switch
    {
        1 => sistemaSomLista,
        2 => sistemaSomRadio,
        3 => sistemaSomSingle,
        _ => null,
    };

    AudioSource? filledFrom;
    long filledAt = -1;

    /// <summary>Mean level of the spectrum between two frequencies, from a fresh spectrum of the selected output.</summary>
    public float BandVol(float fLow, float fHigh)
    {
        if (spectrum.Length == 0) return 0f;
        if (altoFalanteRealista && Selected is { } src && src.IsAlive())
        {
            // A fresh snapshot each call; when no sound has come out since the last one it is the same one.
            long at = src.OutputFrames;
            if (!ReferenceEquals(src, filledFrom) || at != filledAt)
            {
                src.GetSpectrumData(spectrum, 0, FFTWindow.Rectangular);
                filledFrom = src;
                filledAt = at;
            }
        }
        fLow = Math.Clamp(fLow, 20f, fMax);
        fHigh = Math.Clamp(fHigh, fLow, fMax);
        int n = spectrum.Length;
        int first = (int)MathF.Floor(fLow * n / fMax);
        int last = (int)MathF.Floor(fHigh * n / fMax);
        // fHigh at fMax would read one past the end.
        last = Math.Min(last, n - 1);
        first = Math.Min(first, last);
        float sum = 0f;
        for (int i = first; i <= last; i++) sum += spectrum[i];
        return sum / (last - first + 1);
    }

    public override void Update()
    {
        long frame = Time.FrameCount;
        if (interval == 0 ? frame != 0 : frame % interval != 0) return;
        if (!altoFalanteRealista || fMax <= 0) return;
        freq = 0f;
        vol = 0f;
        for (int i = 0; i < samplesLength; i++)
        {
            float low = minFreq + fidelity * i;
            float high = low + fidelity;
            if (BandVol(low, high) > vol)
            {
                float w = crossover.Evaluate(freq / maxFreq);
                vol = BandVol(low, high) * w;
                freq = (low + high) / 2f;
            }
        }
        var cone = speaker ?? Transform;
        float t = Time.TimeSinceStart;
        float swing = vol * excursion * MathF.Sin(t * freq);
        if (batidaFrenteTras) cone.LocalPosition = new Vector3(SomVec.X, SomVec.Y - swing, SomVec.Z);
        if (batidaCimaBaixo) cone.LocalPosition = new Vector3(SomVec.X, SomVec.Y, SomVec.Z - swing);
    }
}
