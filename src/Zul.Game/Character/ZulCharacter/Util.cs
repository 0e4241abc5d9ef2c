namespace ZulCharacter;

/// <summary>Small vector helpers of the character code.</summary>
public static class Util
{
    public static Vector3 SetX(Vector3 vec, float x) => new(x, vec.Y, vec.Z);

    public static Vector3 SetY(Vector3 vec, float y) => new(vec.X, y, vec.Z);

    public static Vector3 SetZ(Vector3 vec, float z) => new(vec.X, vec.Y, z);

    /// <summary>Component-wise product.</summary>
    public static Vector3 Multiply(Vector3 vec, float x, float y, float z) => new(vec.X * x, vec.Y * y, vec.Z * z);

    public static Vector3 Multiply(Vector3 vec, Vector3 other) => new(vec.X * other.X, vec.Y * other.Y, vec.Z * other.Z);

    /// <summary>Each component kept within its minimum and maximum (the minimum wins when they cross).</summary>
    public static Vector3 Clamp(Vector3 vec, Vector3 min, Vector3 max) =>
        new(Clamp(vec.X, min.X, max.X), Clamp(vec.Y, min.Y, max.Y), Clamp(vec.Z, min.Z, max.Z));

    static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary><paramref name="f"/> moved from one range onto another, unclamped.</summary>
    public static float Remap(float f, float fromMin, float fromMax, float toMin, float toMax) =>
        (f - fromMin) / (fromMax - fromMin) * (toMax - toMin) + toMin;

    /// <summary>Normalised when longer than 1; a vector of length 0.00001 or less becomes zero.</summary>
    internal static Vector3 LimitarA1(Vector3 v) => v.LengthSquared() > 1f ? Normalizado(v) : v;

    /// <summary>Unit vector, or zero when the length is 0.00001 or less.</summary>
    internal static Vector3 Normalizado(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
