namespace MakiKitchen.Engine;

/// <summary>
/// The key/value table of a key-table tween: <c>TweenArgs.Of("x", 1f, "time", 0.5f, "islocal", true)</c>.
/// Keys ignore case; numbers may be any numeric type. Malformed pairs are kept as problems and
/// logged by the tween that reads them.
/// </summary>
public sealed class TweenArgs
{
    readonly Dictionary<string, object?> _values = new(StringComparer.OrdinalIgnoreCase);
    List<string>? _problems;

    public static TweenArgs Of(params object?[] keysAndValues)
    {
        var args = new TweenArgs();
        if (keysAndValues.Length % 2 != 0)
            (args._problems ??= new()).Add($"odd number of entries ({keysAndValues.Length}); the last one has no value");
        for (int i = 0; i + 1 < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is string key && key.Length > 0) args._values[key] = keysAndValues[i + 1];
            else (args._problems ??= new()).Add($"entry {i} is not a key name: {keysAndValues[i] ?? "null"}");
        }
        return args;
    }

    public TweenArgs Set(string key, object? value)
    {
        _values[key] = value;
        return this;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public IEnumerable<string> Keys => _values.Keys;

    internal IReadOnlyList<string> Problems => (IReadOnlyList<string>?)_problems ?? [];

    internal bool TryGet(string key, out object? value) => _values.TryGetValue(key, out value);

    /// <summary>Reads a number; false when missing, or when not a finite number (the reason is added to problems).</summary>
    internal bool TryGetNumber(string key, out float value, ref List<string>? problems)
    {
        value = 0f;
        if (!_values.TryGetValue(key, out var raw)) return false;
        double? d = raw switch
        {
            float f => f,
            double x => x,
            int n => n,
            long n => n,
            short n => n,
            byte n => n,
            decimal m => (double)m,
            _ => null,
        };
        if (d is not { } number || !double.IsFinite(number))
        {
            (problems ??= new()).Add($"\"{key}\" should be a number, got {Describe(raw)}");
            return false;
        }
        value = (float)number;
        return true;
    }

    internal void CheckKeys(string[] known, ref List<string>? problems)
    {
        foreach (var key in _values.Keys)
        {
            bool found = false;
            foreach (var k in known) found |= string.Equals(k, key, StringComparison.OrdinalIgnoreCase);
            if (!found) (problems ??= new()).Add($"unknown key \"{key}\" ignored");
        }
    }

    internal static string Describe(object? v) => v == null ? "null" : $"{v} ({v.GetType().Name})";
}
