namespace Zul.Content.Cars;

/// <summary>Outer sizes of the sound boxes (width, height, depth in box space), so each car's markers can fit them in its trunk.</summary>
public static class SoundBoxes
{
    // The catalogue's box cabinets, by box number (0 is the empty trunk).
    static readonly Vector3[] sizes =
    [
        Vector3.Zero,
        new(0.55f, 0.42f, 0.38f), new(0.95f, 0.42f, 0.4f), new(0.6f, 0.52f, 0.45f), new(1.1f, 0.52f, 0.46f),
        new(0.95f, 0.8f, 0.4f), new(1.0f, 0.5f, 0.45f), new(1.2f, 0.92f, 0.5f), new(0.9f, 0.3f, 0.22f),
        new(0.9f, 0.42f, 0.45f), new(1.0f, 0.45f, 0.4f), new(0.85f, 0.36f, 0.36f), new(0.9f, 0.3f, 0.42f),
        new(0.7f, 0.42f, 0.38f), new(0.85f, 0.62f, 0.32f), new(0.8f, 0.32f, 0.32f), new(1.3f, 0.42f, 0.4f),
        new(0.9f, 0.55f, 0.45f), new(1.4f, 1.0f, 0.55f),
    ];

    public static int Count => sizes.Length;

    public static Vector3 Size(int n) => (uint)n < (uint)sizes.Length ? sizes[n] : Vector3.One;
}
