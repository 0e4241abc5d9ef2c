namespace Zul.Platform;

/// <summary>The engine clock of one host: all time comes from the host.</summary>
public sealed class EngineClock
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double Time;
    public double UnscaledTime;
    public double FixedTime;
    public long FrameCount;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public int TargetFrameRate = 60;
    public float MaximumDeltaTime = 1f / 3f;
    public int MaxFixedStepsPerFrame = 5;
    /// <summary>When above 0, every frame lasts exactly this many seconds of game time, however long it took.</summary>
    public float CaptureDeltaTime;
    public bool InFixedStep;
    internal double fixedAccumulator;
    internal float frameDeltaTime;
}

/// <summary>Static access to the clock of the running engine.</summary>
public static class Time
{
    static EngineClock C => Engine.Current.Clock;

    /// <summary>Seconds since the last frame (scaled); inside FixedUpdate, the fixed step.</summary>
    public static float DeltaTime => C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)C.Time;

    public static double TimeAsDouble => C.Time;

    public static float UnscaledTime => (float)C.UnscaledTime;

    public static float RealtimeSinceStartup => (float)C.UnscaledTime;

    public static float FixedTime => (float)C.FixedTime;

    public static long FrameCount => C.FrameCount;

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = Math.Clamp(value, 0.001f, 0.25f);
    }

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Frames per second the window host aims at; -1 or 0 means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }

    public static bool InFixedTimeStep => C.InFixedStep;

    /// <summary>
    /// A fixed game time per frame (0: off, the frame's real duration). A slow window then plays the
    /// game slower instead of in larger steps, so a run plays the same on any machine; real-time
    /// clocks (<see cref="UnscaledDeltaTime"/>, <see cref="RealtimeSinceStartup"/>) are not affected.
    /// </summary>
    public static float CaptureDeltaTime
    {
        get => C.CaptureDeltaTime;
        set => C.CaptureDeltaTime = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
