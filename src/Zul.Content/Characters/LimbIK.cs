namespace Zul.Content.Characters;

/// <summary>
/// Two-bone IK for an arm or a leg: after the animation has posed the limb, bends it so that its end
/// reaches <see cref="Goal"/> (the rig constraint that follows a hand or foot target, on the car's
/// wheel or pedals), with the elbow or knee towards <see cref="Pole"/>. Its strength is
/// <see cref="Weight"/> times the rig's weight, so the rig switches every limb at once.
/// </summary>
public sealed class LimbIK : Behaviour
{
    public Transform? Upper;
    public Transform? Lower;
    public Transform? End;

    /// <summary>Where the end should be: the constraint that follows the target (applied first).</summary>
    public PositionConstraint? Goal;

    public Transform? Pole;

    /// <summary>The rig's weight (0 on foot, 1 seated at the wheel).</summary>
    public RigWeight? Rig;

    public float Weight = 1f;

    /// <summary>Also turn the end to the rotation of the target the goal follows (off: the end keeps its animated turn).</summary>
    public bool MatchRotation;

    public override void LateUpdate() => Solve();

    public void Solve()
    {
        float w = Math.Clamp(Weight, 0f, 1f) * (Rig.IsAlive() ? Rig.Weight : 1f);
        if (w <= 0f || !Upper.IsAlive() || !Lower.IsAlive() || !End.IsAlive() || !Goal.IsAlive()) return;
        Goal.Apply();
        var goal = Goal.Transform;
        var startUpper = Upper.Rotation;
        var startLower = Lower.Rotation;
        var startEnd = End.Rotation;

        Vector3 a = Upper.Position, b = Lower.Position, c = End.Position, t = goal.Position;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;
        float d = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);

        // The plane of the bend: through the limb and its pole, or the way it already bends.
        var toT = t - a;
        var bendDir = Pole.IsAlive() ? Pole.Position - a : b - (a + c) * 0.5f;
        var axis = Vector3.Cross(toT, bendDir);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(c - a, b - a);
        if (axis.LengthSquared() < 1e-10f) axis = Upper.Right;
        axis = Vector3.Normalize(axis);

        // Where the middle joint goes: law of cosines in that plane.
        var dir = Vector3.Normalize(toT);
        float cosA = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        float angA = MathF.Acos(cosA);
        var side = Vector3.Normalize(Vector3.Cross(axis, dir));
        var bTarget = a + (dir * MathF.Cos(angA) + side * MathF.Sin(angA)) * l1;
        var cTarget = a + dir * d;

        // Turn the upper bone so its child lands on bTarget, then the lower so the end lands on cTarget.
        Upper.Rotation = Quaternion.Normalize(Turn(b - a, bTarget - a) * startUpper);
        var bNow = Lower.Position;
        var cNow = End.Position;
        Lower.Rotation = Quaternion.Normalize(Turn(cNow - bNow, cTarget - bNow) * Lower.Rotation);
        if (w < 1f)
        {
            Upper.Rotation = Quaternion.Slerp(startUpper, Upper.Rotation, w);
            Lower.Rotation = Quaternion.Slerp(startLower, Lower.Rotation, w);
        }
        if (MatchRotation && Goal.SourceCount > 0 && Goal.GetSource(0).SourceTransform is { } src && src.IsAlive())
            End.Rotation = Quaternion.Slerp(startEnd, src.Rotation, w);
    }

    static Quaternion Turn(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return BodyPainter.FromTo(Vector3.Normalize(from), Vector3.Normalize(to));
    }
}
