namespace Zul.Platform;

public enum ParticleShape
{
    /// <summary>The texture as it is.</summary>
    Texture,
    /// <summary>A thin soft streak stretched along the velocity (rain).</summary>
    Streak,
    /// <summary>A soft round blob (spray, dust).</summary>
    Soft,
}

/// <summary>
/// A simple particle emitter: particles are born in a box around the object at a rate per second,
/// fly with a velocity for a lifetime and are drawn as camera-facing sprites or streaks. Enough for rain.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    internal RenderSystem? system;
    internal int registration;

    internal Vector3[] positions = [];
    internal Vector3[] velocities = [];
    internal float[] ages = [];
    internal float[] lifetimes = [];
    internal int count;
    float emitDebt;
    bool playing;
    bool emitting;
    Random rng;
    int seed = 1234;

    public ParticleSystem() => rng = new Random(seed);

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Particles born per second (scaled by the quality level's particle density).</summary>
    public float EmissionRate { get; set; } = 600f;
    public int MaxParticles { get; set; } = 6000;
    /// <summary>Size of the emitter box, in the object's space (not rotated with it).</summary>
    public Vector3 BoxSize { get; set; } = new(24f, 0f, 24f);
    /// <summary>Centre of the emitter box relative to the object.</summary>
    public Vector3 BoxOffset { get; set; } = new(0f, 12f, 0f);
    /// <summary>Start velocity in world space.</summary>
    public Vector3 Velocity { get; set; } = new(0.6f, -16f, 0.3f);
    /// <summary>Random part of the speed (fraction).</summary>
    public float SpeedJitter { get; set; } = 0.15f;
    public float Lifetime { get; set; } = 1.4f;
    public Vector3 Gravity { get; set; } = Vector3.Zero;
    public Color StartColor { get; set; } = new(0.78f, 0.84f, 0.95f, 0.45f);
    /// <summary>Width of a sprite or streak, metres.</summary>
    public float StartSize { get; set; } = 0.025f;
    /// <summary>Length of a streak, metres.</summary>
    public float StreakLength { get; set; } = 0.7f;
    public ParticleShape Shape { get; set; } = ParticleShape.Streak;
    public Texture2D? Texture { get; set; }
    /// <summary>Additive blending (sparks) instead of alpha.</summary>
    public bool Additive { get; set; }

    /// <summary>Seed of the particle randomness (the same seed gives the same rain).</summary>
    public int Seed
    {
        get => seed;
        set { seed = value; rng = new Random(value); }
    }

    public bool IsPlaying => playing;
    public bool IsEmitting => playing && emitting;
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public override void OnEnable() => GameObject.Engine.GetSystem<RenderSystem>().Add(this);

    public override void OnDisable() => system?.Remove(this);

    public void Play()
    {
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; the particles in the air finish their flight unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        count = 0;
        emitDebt = 0f;
    }

    /// <summary>Emits <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn(Transform.Position);
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Age and move.
        var g = Gravity * dt;
        for (int i = 0; i < count; i++)
        {
            ages[i] += dt;
            if (ages[i] >= lifetimes[i])
            {
                int last = --count;
                positions[i] = positions[last];
                velocities[i] = velocities[last];
                ages[i] = ages[last];
                lifetimes[i] = lifetimes[last];
                i--;
                continue;
            }
            velocities[i] += g;
            positions[i] += velocities[i] * dt;
        }
        if (!IsEmitting) return;
        float rate = MathF.Max(EmissionRate, 0f) * QualitySettings.Current.ParticleDensity;
        emitDebt += rate * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        if (n <= 0) return;
        var origin = Transform.Position;
        for (int i = 0; i < n; i++) Spawn(origin);
        if (!Looping) emitting = false;
    }

    void Spawn(Vector3 origin)
    {
        int max = Math.Max(0, MaxParticles);
        if (count >= max) return;
        if (positions.Length < max)
        {
            int size = Math.Min(max, Math.Max(64, positions.Length * 2));
            Array.Resize(ref positions, size);
            Array.Resize(ref velocities, size);
            Array.Resize(ref ages, size);
            Array.Resize(ref lifetimes, size);
        }
        var box = BoxSize;
        var p = origin + BoxOffset + new Vector3(
            ((float)rng.NextDouble() - 0.5f) * box.X,
            ((float)rng.NextDouble() - 0.5f) * box.Y,
            ((float)rng.NextDouble() - 0.5f) * box.Z);
        float jitter = 1f + ((float)rng.NextDouble() * 2f - 1f) * SpeedJitter;
        int i = count++;
        positions[i] = p;
        velocities[i] = Velocity * jitter;
        ages[i] = 0f;
        lifetimes[i] = MathF.Max(0.01f, Lifetime * (0.85f + 0.3f * (float)rng.NextDouble()));
    }
}
