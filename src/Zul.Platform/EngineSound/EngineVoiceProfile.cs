namespace Zul.Platform;

/// <summary>One exhaust resonance: centre frequency (Hz), sharpness and level.</summary>
public readonly record struct Formant(float Hz, float Q, float Gain);

/// <summary>
/// The character of an engine voice, as data: how many cylinders fire and when, how each pulse is
/// shaped, which resonances the exhaust has and how much noise comes with load.
/// </summary>
public sealed record EngineVoiceProfile
{
    public required string Name { get; init; }

    /// <summary>Cylinders (rotors for a rotary).</summary>
    public int Cylinders { get; init; } = 4;

    /// <summary>Fires every revolution instead of every other (two-strokes, rotaries).</summary>
    public bool FiresEveryRevolution { get; init; }

    /// <summary>Where in the cycle each cylinder fires (0..1); even spacing when null.</summary>
    public float[]? FiringOffsets { get; init; }

    /// <summary>Relative strength of each cylinder's pulse in firing order (the burble of a cross-plane V8); 1 each when null.</summary>
    public float[]? CylinderGains { get; init; }

    /// <summary>Width of a firing pulse at idle, milliseconds (narrows as revs rise).</summary>
    public float PulseMs { get; init; } = 1.2f;

    public Formant[] Formants { get; init; } = [new(300, 2, 1), new(900, 3, 0.5f), new(2200, 4, 0.2f)];

    /// <summary>Level of the raw low end of the pulses (the thump under the resonances).</summary>
    public float Rumble { get; init; } = 0.6f;

    /// <summary>Exhaust hiss that comes with each pulse, growing with load.</summary>
    public float ExhaustNoise { get; init; } = 0.25f;

    public float ExhaustNoiseHz { get; init; } = 1800f;

    /// <summary>Intake roar with open throttle at high revs.</summary>
    public float IntakeNoise { get; init; } = 0.12f;

    public float IntakeNoiseHz { get; init; } = 3200f;

    /// <summary>Valve train and injector ticking (diesels knock here).</summary>
    public float Mechanical { get; init; } = 0.04f;

    public float MechanicalHz { get; init; } = 5000f;

    /// <summary>Random variation of each firing, 0..0.5.</summary>
    public float Irregularity { get; init; } = 0.06f;

    /// <summary>How hard the sum is driven into the soft clip (1 clean .. 4 raw).</summary>
    public float Drive { get; init; } = 1.6f;

    /// <summary>Chance of pops and crackles when the throttle closes at high revs, 0..1.</summary>
    public float Crackle { get; init; }

    /// <summary>Cuts per second of the rev limiter.</summary>
    public float LimiterHz { get; init; } = 14f;

    public float IdleRpm { get; init; } = 850f;
    public float MaxRpm { get; init; } = 6500f;

    /// <summary>Overall level so that the voices sit alike in the mix.</summary>
    public float Level { get; init; } = 1f;
}

/// <summary>The engine voices the game offers, from a small four-cylinder to a truck diesel and motorcycles.</summary>
public static class EngineVoiceProfiles
{
    public static readonly IReadOnlyList<EngineVoiceProfile> All =
    [
        new() { Name = "small-four", Cylinders = 4, PulseMs = 1.1f, Formants = [new(340, 2f, 1f), new(950, 3f, 0.55f), new(2300, 4f, 0.25f)], Rumble = 0.45f, ExhaustNoise = 0.22f, IntakeNoise = 0.14f, IdleRpm = 850, MaxRpm = 6500, Level = 1.1f },
        new() { Name = "sport-four", Cylinders = 4, PulseMs = 0.9f, Formants = [new(190, 1.6f, 1f), new(620, 2.5f, 0.7f), new(1700, 3f, 0.35f)], Rumble = 0.7f, ExhaustNoise = 0.32f, IntakeNoise = 0.2f, Crackle = 0.35f, Drive = 2.2f, IdleRpm = 900, MaxRpm = 7800 },
        new() { Name = "three-turbo", Cylinders = 3, PulseMs = 1.2f, Formants = [new(260, 1.8f, 1f), new(760, 2.5f, 0.6f), new(1900, 3.5f, 0.3f)], Rumble = 0.6f, Irregularity = 0.09f, ExhaustNoise = 0.2f, IdleRpm = 900, MaxRpm = 6200 },
        new() { Name = "inline-five", Cylinders = 5, PulseMs = 1.0f, Formants = [new(230, 1.7f, 1f), new(680, 2.2f, 0.7f), new(2000, 3f, 0.3f)], Rumble = 0.65f, CylinderGains = [1f, 0.85f, 0.95f, 0.8f, 0.9f], ExhaustNoise = 0.25f, Crackle = 0.2f, IdleRpm = 850, MaxRpm = 6800 },
        new() { Name = "inline-six", Cylinders = 6, PulseMs = 0.9f, Formants = [new(220, 2f, 1f), new(720, 3f, 0.6f), new(2500, 4f, 0.3f)], Rumble = 0.5f, Irregularity = 0.03f, ExhaustNoise = 0.18f, Drive = 1.3f, IdleRpm = 750, MaxRpm = 7000 },
        new() { Name = "v6", Cylinders = 6, PulseMs = 1.0f, Formants = [new(200, 1.6f, 1f), new(610, 2.4f, 0.65f), new(1800, 3f, 0.3f)], CylinderGains = [1f, 0.88f, 0.96f, 0.85f, 1f, 0.9f], Rumble = 0.7f, ExhaustNoise = 0.24f, IdleRpm = 750, MaxRpm = 6800 },
        new() { Name = "v8-muscle", Cylinders = 8, PulseMs = 1.4f, Formants = [new(125, 1.4f, 1f), new(390, 2f, 0.75f), new(1150, 2.5f, 0.35f)], CylinderGains = [1f, 0.72f, 1.12f, 0.68f, 1.06f, 0.8f, 0.95f, 0.7f], Rumble = 1f, Irregularity = 0.08f, ExhaustNoise = 0.3f, Drive = 2.4f, Crackle = 0.6f, IdleRpm = 700, MaxRpm = 6500, Level = 0.9f },
        new() { Name = "v8-big-block", Cylinders = 8, PulseMs = 1.7f, Formants = [new(95, 1.3f, 1f), new(310, 1.8f, 0.8f), new(900, 2.2f, 0.4f)], CylinderGains = [1f, 0.6f, 1.2f, 0.62f, 1.1f, 0.75f, 1f, 0.66f], Rumble = 1.1f, Irregularity = 0.12f, ExhaustNoise = 0.34f, Drive = 2.8f, Crackle = 0.5f, IdleRpm = 650, MaxRpm = 5800, Level = 0.85f },
        new() { Name = "v8-flat-plane", Cylinders = 8, PulseMs = 0.8f, Formants = [new(270, 1.8f, 1f), new(880, 2.5f, 0.7f), new(2700, 3.5f, 0.35f)], Rumble = 0.6f, Irregularity = 0.04f, ExhaustNoise = 0.28f, IntakeNoise = 0.22f, Drive = 2f, Crackle = 0.4f, IdleRpm = 1000, MaxRpm = 8500 },
        new() { Name = "v10", Cylinders = 10, PulseMs = 0.75f, Formants = [new(300, 1.8f, 1f), new(950, 2.5f, 0.7f), new(3000, 3.5f, 0.3f)], Rumble = 0.55f, Irregularity = 0.04f, ExhaustNoise = 0.25f, IntakeNoise = 0.25f, Drive = 1.9f, Crackle = 0.3f, IdleRpm = 1000, MaxRpm = 8700 },
        new() { Name = "v12", Cylinders = 12, PulseMs = 0.7f, Formants = [new(330, 2f, 1f), new(1050, 3f, 0.6f), new(3300, 4f, 0.3f)], Rumble = 0.45f, Irregularity = 0.025f, ExhaustNoise = 0.2f, IntakeNoise = 0.25f, Drive = 1.5f, IdleRpm = 900, MaxRpm = 9000 },
        new() { Name = "boxer-four", Cylinders = 4, FiringOffsets = [0f, 0.23f, 0.5f, 0.77f], CylinderGains = [1f, 0.7f, 0.95f, 0.78f], PulseMs = 1.3f, Formants = [new(170, 1.5f, 1f), new(540, 2.2f, 0.7f), new(1500, 3f, 0.3f)], Rumble = 0.8f, Irregularity = 0.07f, ExhaustNoise = 0.26f, Drive = 2f, Crackle = 0.3f, IdleRpm = 800, MaxRpm = 7000 },
        new() { Name = "boxer-six", Cylinders = 6, PulseMs = 1.0f, Formants = [new(210, 1.7f, 1f), new(650, 2.4f, 0.65f), new(2100, 3f, 0.35f)], CylinderGains = [1f, 0.9f, 0.95f, 1f, 0.88f, 0.93f], Rumble = 0.6f, ExhaustNoise = 0.26f, IntakeNoise = 0.2f, Crackle = 0.25f, IdleRpm = 850, MaxRpm = 8000 },
        new() { Name = "diesel-four", Cylinders = 4, PulseMs = 0.55f, Formants = [new(160, 1.5f, 0.8f), new(520, 2f, 0.5f), new(3600, 5f, 0.6f)], Rumble = 0.7f, Irregularity = 0.1f, ExhaustNoise = 0.15f, Mechanical = 0.3f, MechanicalHz = 3800f, Drive = 2.2f, IdleRpm = 750, MaxRpm = 4500, LimiterHz = 8f },
        new() { Name = "diesel-truck-six", Cylinders = 6, PulseMs = 0.7f, Formants = [new(85, 1.3f, 1f), new(280, 1.8f, 0.6f), new(3000, 5f, 0.5f)], Rumble = 1f, Irregularity = 0.08f, ExhaustNoise = 0.18f, Mechanical = 0.25f, MechanicalHz = 3200f, Drive = 2.5f, IdleRpm = 600, MaxRpm = 2800, LimiterHz = 6f, Level = 0.9f },
        new() { Name = "rotary", Cylinders = 2, FiresEveryRevolution = true, PulseMs = 0.45f, Formants = [new(420, 1.6f, 1f), new(1300, 2.2f, 0.7f), new(3200, 3f, 0.45f)], Rumble = 0.5f, Irregularity = 0.05f, ExhaustNoise = 0.34f, IntakeNoise = 0.2f, Drive = 2.6f, Crackle = 0.7f, IdleRpm = 1000, MaxRpm = 9000 },
        new() { Name = "moto-single", Cylinders = 1, PulseMs = 1.0f, Formants = [new(260, 1.5f, 1f), new(820, 2.2f, 0.6f), new(2400, 3f, 0.3f)], Rumble = 0.8f, Irregularity = 0.1f, ExhaustNoise = 0.3f, Drive = 2.4f, Crackle = 0.3f, IdleRpm = 1300, MaxRpm = 9000 },
        new() { Name = "moto-v-twin", Cylinders = 2, FiringOffsets = [0f, 0.4375f], CylinderGains = [1f, 0.9f], PulseMs = 1.6f, Formants = [new(110, 1.3f, 1f), new(350, 1.8f, 0.7f), new(1000, 2.5f, 0.3f)], Rumble = 1f, Irregularity = 0.12f, ExhaustNoise = 0.3f, Drive = 2.6f, Crackle = 0.4f, IdleRpm = 900, MaxRpm = 5500 },
        new() { Name = "moto-four", Cylinders = 4, PulseMs = 0.6f, Formants = [new(480, 2f, 1f), new(1500, 3f, 0.6f), new(3600, 4f, 0.3f)], Rumble = 0.45f, Irregularity = 0.04f, ExhaustNoise = 0.25f, IntakeNoise = 0.3f, Drive = 1.8f, Crackle = 0.2f, IdleRpm = 1400, MaxRpm = 13000 },
        new() { Name = "two-stroke", Cylinders = 1, FiresEveryRevolution = true, PulseMs = 0.5f, Formants = [new(650, 2f, 0.8f), new(1250, 6f, 1f), new(3100, 4f, 0.4f)], Rumble = 0.4f, Irregularity = 0.08f, ExhaustNoise = 0.35f, Drive = 3f, IdleRpm = 1500, MaxRpm = 11000 },
    ];

    /// <summary>The profile with this name, or null.</summary>
    public static EngineVoiceProfile? Find(string name) => All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
}
