namespace Zul.Platform;

/// <summary>A transform a constraint follows, and how much it counts.</summary>
public struct ConstraintSource
{
    public Transform? SourceTransform;
    public float Weight;

    public ConstraintSource(Transform? source, float weight)
    {
        SourceTransform = source;
        Weight = weight;
    }
}

/// <summary>
/// Keeps its object at the weighted average position of its sources (plus an offset), blended with
/// its rest position by <see cref="Weight"/>. Applied after animation, in LateUpdate.
/// </summary>
public sealed class PositionConstraint : Behaviour
{
    readonly List<ConstraintSource> sources = new();

    public bool ConstraintActive { get; set; } = true;

    /// <summary>0: at rest; 1: fully on the sources.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Added to the sources' position (world units).</summary>
    public Vector3 TranslationOffset { get; set; }

    /// <summary>World position with the constraint at weight 0.</summary>
    public Vector3 TranslationAtRest { get; set; }

    public bool AffectX { get; set; } = true;
    public bool AffectY { get; set; } = true;
    public bool AffectZ { get; set; } = true;

    public int SourceCount => sources.Count;

    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        return sources.Count - 1;
    }

    public ConstraintSource GetSource(int index) => sources[index];

    /// <summary>Replaces source <paramref name="index"/>; the index just past the last adds one.</summary>
    public void SetSource(int index, ConstraintSource source)
    {
        if (index == sources.Count) sources.Add(source);
        else if ((uint)index < (uint)sources.Count) sources[index] = source;
        else throw new ArgumentOutOfRangeException(nameof(index), $"the constraint has {sources.Count} sources");
    }

    public void RemoveSource(int index) => sources.RemoveAt(index);

    public override void LateUpdate() => Apply();

    /// <summary>Moves the object now.</summary>
    public void Apply()
    {
        if (!ConstraintActive) return;
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var s in sources)
        {
            if (s.SourceTransform is not { } t || t.IsDestroyed || !(s.Weight > 0f)) continue;
            sum += t.Position * s.Weight;
            total += s.Weight;
        }
        if (total <= 0f) return;
        float w = float.IsFinite(Weight) ? Math.Clamp(Weight, 0f, 1f) : 0f;
        var goal = Vector3.Lerp(TranslationAtRest, sum / total + TranslationOffset, w);
        var now = Transform.Position;
        var result = new Vector3(AffectX ? goal.X : now.X, AffectY ? goal.Y : now.Y, AffectZ ? goal.Z : now.Z);
        if (result != now) Transform.Position = result;
    }
}
