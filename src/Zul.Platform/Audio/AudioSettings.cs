namespace Zul.Platform;

/// <summary>The mixer's fixed output format.</summary>
public static class AudioSettings
{
    /// <summary>Frames per second of the mixed output (stereo float).</summary>
    public const int OutputSampleRate = 48000;

    /// <summary>Frames the mixer renders at a time.</summary>
    public const int BlockFrames = 1024;

    /// <summary>The output sample rate, as the usual engines name it.</summary>
    public static int outputSampleRate => OutputSampleRate;

    /// <summary>Seconds one mixer block lasts.</summary>
    public static double BlockSeconds => BlockFrames / (double)OutputSampleRate;
}

/// <summary>
/// Sound made on the audio thread instead of read from a clip (the engine voices). Runs on the
/// audio thread: it may read only values that the main thread publishes with plain or volatile
/// stores of single fields, and must never call into scene objects.
/// </summary>
public abstract class AudioGenerator
{
    /// <summary>Adds (or writes) <paramref name="frames"/> stereo frames into <paramref name="stereo"/>, which arrives zeroed.</summary>
    protected internal abstract void Render(Span<float> stereo, int frames, int sampleRate);

    /// <summary>Called on the audio thread when the source starts playing (before the first Render).</summary>
    protected internal virtual void Restart() { }
}
