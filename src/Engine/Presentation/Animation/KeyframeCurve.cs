namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Keyframes sorted by time. Between two keys the value is blended by <c>blend</c>, or held at the
/// earlier key when there is none (stepped tracks such as sprite frames and active flags).
/// Before the first key the first value holds; after the last key the last value holds.
/// </summary>
public sealed class KeyframeCurve<T>
{
    readonly float[] _times;
    readonly T[] _values;
    readonly Func<T, T, float, T>? _blend;
    int _lastIndex;

    public KeyframeCurve(ReadOnlySpan<(float Time, T Value)> keys, Func<T, T, float, T>? blend)
    {
        if (keys.IsEmpty)
            throw new ArgumentException("a curve needs at least one keyframe", nameof(keys));
        var sorted = keys.ToArray();
        // Stable on equal times, so a duplicated time acts as an instant jump to the later key.
        var order = new int[sorted.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = sorted[a].Time.CompareTo(sorted[b].Time);
            return c != 0 ? c : a.CompareTo(b);
        });
        _times = new float[sorted.Length];
        _values = new T[sorted.Length];
        for (int i = 0; i < order.Length; i++)
        {
            var key = sorted[order[i]];
            if (!float.IsFinite(key.Time) || key.Time < 0)
                throw new ArgumentException($"keyframe time {key.Time} must be finite and not negative", nameof(keys));
            _times[i] = key.Time;
            _values[i] = key.Value;
        }
        _blend = blend;
    }

    public int Count => _times.Length;
    public float StartTime => _times[0];
    public float EndTime => _times[^1];
    public bool IsStepped => _blend is null;

    public T Evaluate(float time)
    {
        var times = _times;
        if (time <= times[0] || times.Length == 1)
            return _values[time < times[0] ? 0 : FirstIndexAfter(time) - 1];
        if (time >= times[^1])
            return _values[^1];

        // Clips play forward almost always: start the search at the key used last time.
        int i = _lastIndex;
        if (i >= times.Length - 1 || times[i] > time || times[i + 1] <= time)
            i = FirstIndexAfter(time) - 1;
        _lastIndex = i;

        if (_blend is null)
            return _values[i];
        float span = times[i + 1] - times[i];
        float t = span > 0 ? (time - times[i]) / span : 1f;
        return _blend(_values[i], _values[i + 1], t);
    }

    /// <summary>Index of the first key whose time is greater than <paramref name="time"/>.</summary>
    int FirstIndexAfter(float time)
    {
        int lo = 0, hi = _times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_times[mid] <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
