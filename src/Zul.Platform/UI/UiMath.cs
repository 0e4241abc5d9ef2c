/*
 * Float and rectangle helpers: a comparison with tolerance, and an intersection that keeps a
 * usable position when nothing overlaps.
 */
namespace Zul.Platform.UI;

internal static class UiMath
{
    /// <summary>
    /// The tolerance is 1e-5 until a value passes 10, then a millionth of the larger one, so 0.001
    /// at 1000.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-5f);

    public static System.Drawing.RectangleF Intersect(System.Drawing.RectangleF a, System.Drawing.RectangleF b)
    {
        var r = System.Drawing.RectangleF.Intersect(a, b);
        // Without overlap the result has zero size but sits at a's corner, not at the origin.
        return r.IsEmpty ? new System.Drawing.RectangleF(a.X, a.Y, 0, 0) : r;
    }
}
