namespace MakiKitchen.Engine.Services;

public interface IRandom
{
    /// <summary>An integer in [min, maxExclusive); <paramref name="min"/> itself when maxExclusive &lt;= min.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value { get; }
}

/// <summary>
/// SplitMix64: tiny, fast and the same sequence on every runtime for a given seed, which the
/// headless tests rely on.
/// </summary>
public sealed class SeededRandom : IRandom
{
    ulong _state;

    public SeededRandom(int seed) => _state = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL);

    /// <summary>Seeded from the wall clock, for real play.</summary>
    public static SeededRandom FromTime() => new(Environment.TickCount ^ (int)DateTime.UtcNow.Ticks);

    uint Next32()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 32);
    }

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)((Next32() * span) >> 32));
    }

    public float Range(float min, float max) => min + (max - min) * Value;

    public float Value => (Next32() >> 8) * (1f / 16777215f);
}

/// <summary>
/// Seeded random for tests that can also be told exactly what to return next; records each
/// integer range asked for.
/// </summary>
public sealed class FakeRandom : IRandom
{
    readonly SeededRandom _random;
    readonly Queue<int> _ints = new();
    readonly Queue<float> _values = new();

    public FakeRandom(int seed = 1) => _random = new SeededRandom(seed);

    public List<(int Min, int MaxExclusive)> IntRanges { get; } = [];

    /// <summary>Queues results for the next integer draws; each must fit the range then asked for.</summary>
    public void QueueInts(params int[] values)
    {
        foreach (var v in values) _ints.Enqueue(v);
    }

    /// <summary>Queues results for the next float draws (Value, or the fraction used by float Range).</summary>
    public void QueueValues(params float[] values)
    {
        foreach (var v in values) _values.Enqueue(v);
    }

    public int Range(int min, int maxExclusive)
    {
        IntRanges.Add((min, maxExclusive));
        if (!_ints.TryDequeue(out int v)) return _random.Range(min, maxExclusive);
        bool fits = maxExclusive <= min ? v == min : v >= min && v < maxExclusive;
        if (!fits) throw new InvalidOperationException($"queued {v} does not fit Range({min}, {maxExclusive})");
        return v;
    }

    public float Range(float min, float max) => min + (max - min) * Value;

    public float Value => _values.TryDequeue(out float v) ? v : _random.Value;
}
