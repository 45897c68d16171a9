namespace MakiKitchen.Engine.Services;

/// <summary>
/// Persistent key-value store of integers, floats and strings. Each key holds one kind of
/// value; reading it as another kind gives the default. Every change is stored at once.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Raised after every set (with the new value) and delete (with null), for traces.</summary>
    event Action<string, object?>? Changed;
}

/// <summary>The shared in-memory part of both stores; <see cref="Persist"/> decides where values go.</summary>
public abstract class PreferencesStore : IPreferences
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public event Action<string, object?>? Changed;

    /// <summary>Keys and values (int, float or string) as they stand.</summary>
    public IReadOnlyDictionary<string, object> Snapshot => new Dictionary<string, object>(Values, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool same = Values.TryGetValue(key, out var old) && old.Equals(value);
        Values[key] = value;
        if (!same) Persist();
        Changed?.Invoke(key, value);
    }

    public void DeleteKey(string key)
    {
        if (!Values.Remove(key)) return;
        Persist();
        Changed?.Invoke(key, null);
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        var keys = Values.Keys.ToArray();
        Values.Clear();
        Persist();
        foreach (var key in keys) Changed?.Invoke(key, null);
    }

    /// <summary>Called after each change that alters the stored values.</summary>
    protected abstract void Persist();
}

/// <summary>The test fake: values in memory, counting how often they would have been stored.</summary>
public sealed class MemoryPreferences : PreferencesStore
{
    public int SaveCount { get; private set; }

    /// <summary>Every change in order (key, new value or null for a delete).</summary>
    public List<(string Key, object? Value)> History { get; } = [];

    public MemoryPreferences() => Changed += (k, v) => History.Add((k, v));

    protected override void Persist() => SaveCount++;
}
