namespace MakiKitchen.Sound.Synth;

/// <summary>
/// SplitMix64: tiny, fast and fully deterministic, so a clip renders to the same bits on every run
/// regardless of which thread generates it.
/// </summary>
public struct Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int maxExclusive) => (int)((NextULong() >> 33) % (ulong)maxExclusive);

    public bool Chance(float probability) => Next() < probability;

    /// <summary>Gap to the next event of a Poisson process with the given mean gap.</summary>
    public float Gap(float mean) => -mean * MathF.Log(1f - Next());

    /// <summary>Stable seed from a name (string.GetHashCode changes between processes).</summary>
    public static ulong SeedFrom(string name, int stream = 0)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h ^ ((ulong)stream * 0x9E3779B97F4A7C15UL);
    }
}
