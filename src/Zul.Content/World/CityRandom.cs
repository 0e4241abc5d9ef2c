namespace Zul.Content.World;

/// <summary>
/// A small deterministic random source (SplitMix64). The city is built from one seed, and every block
/// draws from its own stream, so the blocks can be built on several threads and still come out the same.
/// </summary>
public struct CityRandom
{
    ulong state;

    public CityRandom(ulong seed) => state = seed;

    /// <summary>A stream for one part of the city: the seed mixed with up to three numbers.</summary>
    public static CityRandom For(int seed, int a, int b = 0, int c = 0)
    {
        ulong s = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;
        s ^= Mix((ulong)(uint)a + 0x632BE59BD9B4E019UL);
        s ^= Mix((ulong)(uint)b * 31 + 0x85157AF5UL);
        s ^= Mix((ulong)(uint)c * 131 + 0x9AE16A3B2F90404FUL);
        return new CityRandom(Mix(s));
    }

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float Next() => (NextULong() >> 40) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> exclusive.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    public bool Chance(float p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
