namespace Zul.Platform;

/// <summary>
/// Feeds an <see cref="EngineSound"/> on the same object (or a parent) with engine speed. Of the
/// feeders of one engine sound exactly one is enabled: enabling one disables the others, and
/// disabling the enabled one hands over to another. When an object comes up with several enabled,
/// the last one in component order is the one that stays (templates set the others off).
/// </summary>
public abstract class EngineSpeedFeeder : Behaviour
{
    bool handingOver;

    protected EngineSound? Sound => GetComponent<EngineSound>() ?? GetComponentInParent<EngineSound>();

    public override void OnEnable()
    {
        if (Sound is not { } sound) return;
        foreach (var f in sound.Feeders)
            // Only feeders already running: one still waiting for its own OnEnable (an object being built) comes after this one and wins.
            if (!ReferenceEquals(f, this) && f.Enabled && f.live)
            {
                f.handingOver = true;
                f.Enabled = false;
                f.handingOver = false;
            }
    }

    public override void OnDisable()
    {
        // Only a feeder switched off on purpose hands over; one whose object goes away does not.
        if (handingOver || Enabled || IsDestroyPending || IsDestroyed || Owner is not { ActiveInHierarchy: true }) return;
        if (Sound is not { } sound) return;
        foreach (var f in sound.Feeders)
            if (!ReferenceEquals(f, this) && !f.IsDestroyPending && !f.IsDestroyed)
            {
                f.Enabled = true;
                return;
            }
    }

    public override void Update()
    {
        if (Sound is { } s) Feed(s);
    }

    protected abstract void Feed(EngineSound sound);
}

/// <summary>Engine speed and throttle from the car's controller (any <see cref="IEngineSpeedSource"/> above this object, or the one set here).</summary>
public sealed class EngineSpeedFromCar : EngineSpeedFeeder
{
    IEngineSpeedSource? car;

    /// <summary>The car's controller; found in the parents when not set.</summary>
    public IEngineSpeedSource? Car
    {
        get => car;
        set => car = value;
    }

    protected override void Feed(EngineSound sound)
    {
        car ??= GetComponentInParent<IEngineSpeedSource>();
        if (car is null)
        {
            sound.Feed(0, 0, false);
            return;
        }
        sound.Feed(car.EngineRpm, car.Throttle, car.EngineRunning, car.IdleRpm, car.MaxRpm);
    }
}

/// <summary>
/// Engine speed from a UI slider (the workshop's rev test): the slider's value between
/// <see cref="MinValue"/> and <see cref="MaxValue"/> is the throttle, and the engine revs freely
/// towards the matching speed between idle and the limiter.
/// </summary>
public sealed class EngineSpeedFromSlider : EngineSpeedFeeder
{
    float value;
    float rpm = -1;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary>The slider's value (bind the slider's value-changed event to <see cref="SetValue"/>).</summary>
    public float Value
    {
        get => value;
        set => this.value = float.IsFinite(value) ? value : 0f;
    }

    public void SetValue(float v) => Value = v;

    /// <summary>How fast the engine follows the slider, revolutions per minute per second.</summary>
    public float RevRate { get; set; } = 9000f;

    /// <summary>Engine speed this feeder last gave.</summary>
    public float Rpm => Math.Max(0, rpm);

    protected override void Feed(EngineSound sound)
    {
        float span = MaxValue - MinValue;
        float t = span > 0 ? Math.Clamp((value - MinValue) / span, 0f, 1f) : 0f;
        float idle = sound.IdleRpm, max = sound.MaxRpm;
        float target = idle + t * (max - idle);
        if (rpm < 0) rpm = idle;
        float step = RevRate * Time.DeltaTime;
        float before = rpm;
        rpm += Math.Clamp(target - rpm, -step * 0.6f, step);
        // Open throttle while it climbs, shut while it falls, a little to hold it.
        float throttle = rpm > before + 1 ? 0.6f + 0.4f * t : rpm < before - 1 ? 0f : 0.15f + 0.5f * t;
        sound.Feed(rpm, throttle, true, idle, max);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        rpm = -1;
    }
}
