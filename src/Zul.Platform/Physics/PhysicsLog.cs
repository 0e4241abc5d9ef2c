namespace Zul.Platform;

/// <summary>
/// Checks the numbers that reach the physics kit. A bad value (NaN, infinite, absurd) is refused or
/// clamped and logged once per object and setting, so a broken caller cannot flood the log.
/// </summary>
internal static class PhysicsLog
{
    static readonly HashSet<(long, string)> said = new();

    public const float MinLength = 1e-3f;
    public const float MaxLength = 1e4f;

    public static void Reject(EngineObject? who, string what, string message)
    {
        long id = who?.InstanceId ?? 0;
        lock (said)
        {
            if (said.Count > 20000) said.Clear();
            if (!said.Add((id, what))) return;
        }
        string name = who switch
        {
            Component c => SafePath(c),
            GameObject g => g.Name,
            _ => "physics",
        };
        Log.Warning($"{name}: {message}");
    }

    static string SafePath(Component c)
    {
        try { return $"{c.GetType().Name} on '{c.GameObject.Path}'"; }
        catch (InvalidOperationException) { return c.GetType().Name; }
    }

    /// <summary>A positive length: non-finite or ≤ 0 keeps the previous value; too large is clamped.</summary>
    public static float Length(EngineObject who, string what, float value, float previous)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            Reject(who, what, $"{what} {value} is not a positive finite number; kept {previous}");
            return previous;
        }
        if (value < MinLength) { Reject(who, what, $"{what} {value} is too small; clamped to {MinLength}"); return MinLength; }
        if (value > MaxLength) { Reject(who, what, $"{what} {value} is too large; clamped to {MaxLength}"); return MaxLength; }
        return value;
    }

    public static Vector3 Size(EngineObject who, string what, Vector3 value, Vector3 previous)
    {
        if (!J.Finite(value) || value.X <= 0 || value.Y <= 0 || value.Z <= 0)
        {
            Reject(who, what, $"{what} {value} is not a positive finite size; kept {previous}");
            return previous;
        }
        var c = Vector3.Clamp(value, new Vector3(MinLength), new Vector3(MaxLength));
        if (c != value) Reject(who, what, $"{what} {value} is out of range; clamped to {c}");
        return c;
    }

    public static float ClampLength(float v) => float.IsFinite(v) ? Math.Clamp(v, MinLength, MaxLength) : MinLength;

    public static Vector3 ClampSize(Vector3 v) => new(ClampLength(v.X), ClampLength(v.Y), ClampLength(v.Z));

    /// <summary>A finite vector, or the fallback (logged).</summary>
    public static bool Vector(EngineObject? who, string what, Vector3 value)
    {
        if (J.Finite(value)) return true;
        Reject(who, what, $"{what} {value} is not a finite vector; ignored");
        return false;
    }
}
