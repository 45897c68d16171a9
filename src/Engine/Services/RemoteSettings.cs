using System.Globalization;
using System.Text.Json;

namespace MakiKitchen.Engine.Services;

/// <summary>
/// Settings published from outside the game. Values read before any copy has arrived give the
/// caller's default. <see cref="Fetch"/> asks for a fresh copy in the background; when it
/// arrives (on the main thread) it replaces every value and <see cref="Updated"/> is raised.
/// </summary>
public interface IRemoteSettings
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    bool GetBool(string key, bool defaultValue = false);
    bool HasKey(string key);
    bool IsFetching { get; }
    void Fetch();
    event Action? Updated;
}

/// <summary>
/// Reading rules shared by the real store and the fake: a JSON object whose values are numbers,
/// strings and booleans. Numbers written as strings ("5") and "true"/"false" strings are read as
/// such; nested objects and arrays read as their JSON text; any other mismatch gives the default.
/// </summary>
public abstract class RemoteSettingsValues
{
    protected Dictionary<string, JsonElement> Values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => Values.Keys;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.Number when v.TryGetInt32(out int i) => i,
            JsonValueKind.String when int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) => i,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Object or JsonValueKind.Array => v.GetRawText(),
            _ => defaultValue,
        };
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String when bool.TryParse(v.GetString(), out bool b) => b,
            JsonValueKind.Number when v.TryGetInt32(out int i) && i is 0 or 1 => i == 1,
            _ => defaultValue,
        };
    }

    /// <summary>Parses a settings document; throws <see cref="FormatException"/> when it is not one.</summary>
    public static Dictionary<string, JsonElement> Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.Clone();
            return values;
        }
    }
}

/// <summary>
/// The real store. The source is a file path or an http(s) address. At construction the last
/// good copy (cached in the data folder) is loaded; a fresh copy that parses replaces it and is
/// cached in turn. A failed or malformed fetch is logged and changes nothing.
/// </summary>
public sealed class RemoteSettings : RemoteSettingsValues, IRemoteSettings
{
    public const string CacheName = "remote-settings.json";

    readonly string? _source;
    readonly Downloader _downloader;
    readonly IDataFolder _data;
    readonly MainThreadQueue _mainThread;
    readonly ILog _log;

    public RemoteSettings(string? source, Downloader downloader, IDataFolder data, MainThreadQueue mainThread, ILog log)
    {
        _source = string.IsNullOrWhiteSpace(source) ? null : source;
        _downloader = downloader;
        _data = data;
        _mainThread = mainThread;
        _log = log;
        LoadCache();
    }

    public event Action? Updated;

    public bool IsFetching { get; private set; }

    /// <summary>How many fresh copies have been applied since start.</summary>
    public int UpdateCount { get; private set; }

    void LoadCache()
    {
        if (_data.ReadAllBytes(CacheName) is not { } cached) return;
        try
        {
            Values = Parse(cached);
            _log.Debug($"Remote settings: {Values.Count} values from the cached copy");
        }
        catch (FormatException e)
        {
            _log.Warning($"Remote settings: the cached copy is unusable ({e.Message}); waiting for a fresh one");
        }
    }

    public void Fetch()
    {
        if (_source is null)
        {
            _log.Debug("Remote settings: no source configured; keeping what is there");
            return;
        }
        if (IsFetching) return;
        IsFetching = true;
        string source = _source;
        var job = _mainThread.BeginJob(_downloader.Timeout);
        _ = Task.Run(async () =>
        {
            try
            {
                byte[] body = Downloader.IsWebAddress(source, out var uri)
                    ? await _downloader.GetAsync(uri).ConfigureAwait(false)
                    : await _downloader.ReadFileAsync(source).ConfigureAwait(false);
                var values = Parse(body);
                job.Report(() => Apply(values, body));
            }
            catch (Exception e) when (e is DownloadException or FormatException)
            {
                string what = e is FormatException ? "malformed, ignored" : "not fetched";
                job.Report(() =>
                {
                    IsFetching = false;
                    _log.Warning($"Remote settings: {what}: {e.Message}; keeping the current values");
                });
            }
            catch (Exception e)
            {
                job.Report(() =>
                {
                    IsFetching = false;
                    _log.Error("Remote settings: fetch failed; keeping the current values", e);
                });
            }
        });
    }

    void Apply(Dictionary<string, JsonElement> values, byte[] body)
    {
        IsFetching = false;
        Values = values;
        UpdateCount++;
        _data.Write(CacheName, body);
        _log.Info($"Remote settings: {values.Count} values updated");
        Updated?.Invoke();
    }
}

/// <summary>
/// Remote settings for tests: <see cref="Set"/> changes a value at once; <see cref="NextFetch"/>
/// is what a <see cref="Fetch"/> delivers at the next pump (nothing arrives while it is null).
/// </summary>
public sealed class FakeRemoteSettings : RemoteSettingsValues, IRemoteSettings
{
    readonly MainThreadQueue _mainThread;

    public FakeRemoteSettings(MainThreadQueue mainThread) => _mainThread = mainThread;

    public event Action? Updated;
    public bool IsFetching { get; private set; }
    public int FetchCount { get; private set; }

    /// <summary>Settings a fetch delivers, as JSON text of a flat object; null = the fetch never answers.</summary>
    public string? NextFetch { get; set; }

    public void Set(string key, object value)
    {
        var json = JsonSerializer.SerializeToElement(value);
        Values = new Dictionary<string, JsonElement>(Values, StringComparer.Ordinal) { [key] = json };
    }

    /// <summary>Replaces every value with the given document and raises <see cref="Updated"/>.</summary>
    public void Publish(string json)
    {
        Values = Parse(System.Text.Encoding.UTF8.GetBytes(json));
        Updated?.Invoke();
    }

    public void Fetch()
    {
        FetchCount++;
        if (NextFetch is not { } json) return;
        IsFetching = true;
        _mainThread.Post(() =>
        {
            IsFetching = false;
            Publish(json);
        });
    }
}
