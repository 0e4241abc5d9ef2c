namespace Zul.Platform;

/// <summary>What an engine voice needs from whatever turns the engine (a car controller, a rev slider).</summary>
public interface IEngineSpeedSource
{
    /// <summary>Engine speed in revolutions per minute.</summary>
    float EngineRpm { get; }

    /// <summary>Idle and limiter speeds of this engine.</summary>
    float IdleRpm { get; }
    float MaxRpm { get; }

    /// <summary>Throttle 0..1 (load on the engine).</summary>
    float Throttle { get; }

    /// <summary>The engine is running.</summary>
    bool EngineRunning { get; }
}
