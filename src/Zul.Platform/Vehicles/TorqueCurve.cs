/*
 * Every point set goes through Sorted, which leaves a non-empty array in ascending rpm, and
 * Evaluate and PeakTorque rely on that without checking.
 */
namespace Zul.Platform;

/// <summary>Engine torque (N·m) against engine speed (rpm), straight lines between points.</summary>
public sealed class TorqueCurve
{
    (float Rpm, float Torque)[] points;

    public TorqueCurve(params (float Rpm, float Torque)[] points)
    {
        this.points = Sorted(points);
    }

    public IReadOnlyList<(float Rpm, float Torque)> Points => points;

    public void SetPoints(params (float Rpm, float Torque)[] pts) => points = Sorted(pts);

    static (float, float)[] Sorted((float Rpm, float Torque)[] pts)
    {
        // Points with a NaN or infinite value are dropped and negative torque becomes 0; equal
        // rpms keep their given order.
        var ok = pts.Where(p => float.IsFinite(p.Rpm) && float.IsFinite(p.Torque)).Select(p => (p.Rpm, MathF.Max(p.Torque, 0f))).OrderBy(p => p.Item1).ToArray();
        return ok.Length > 0 ? ok : [(0f, 0f)];
    }

    public float Evaluate(float rpm)
    {
        // One read of the field, so a SetPoints call midway cannot mix two curves.
        var p = points;
        if (rpm <= p[0].Rpm) return p[0].Torque;
        for (int i = 1; i < p.Length; i++)
        {
            if (rpm > p[i].Rpm) continue;
            // With (1000, 100) and (3000, 200), 1500 rpm gives t = 0.25 and torque 125.
            float t = (rpm - p[i - 1].Rpm) / MathF.Max(p[i].Rpm - p[i - 1].Rpm, 1e-3f);
            return p[i - 1].Torque + (p[i].Torque - p[i - 1].Torque) * t;
        }
        return p[^1].Torque;
    }

    public float PeakTorque => points.Max(p => p.Torque);
}
