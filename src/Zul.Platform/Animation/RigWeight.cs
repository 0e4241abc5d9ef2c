namespace Zul.Platform;

/// <summary>
/// The weight 0..1 of a rig (hand and foot IK, aiming) that the IK code reads each frame. Setting
/// <see cref="Weight"/> jumps; <see cref="BlendTo"/> moves towards a target over <see cref="BlendTime"/>.
/// </summary>
public sealed class RigWeight : Behaviour
{
    float weight = 1f;
    float target = 1f;

    /// <summary>The weight now (setting it also stops any blend).</summary>
    public float Weight
    {
        get => weight;
        set => weight = target = Clamp(value);
    }

    /// <summary>Where the weight is heading.</summary>
    public float Target => target;

    /// <summary>Seconds a full 0 → 1 blend takes (0: at once).</summary>
    public float BlendTime { get; set; } = 0.25f;

    public bool IsBlending => weight != target;

    public void BlendTo(float value)
    {
        target = Clamp(value);
        if (BlendTime <= 0f) weight = target;
    }

    public override void Update()
    {
        if (weight == target) return;
        weight = BlendTime <= 0f ? target : MathUtil.MoveTowards(weight, target, Time.DeltaTime / BlendTime);
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
