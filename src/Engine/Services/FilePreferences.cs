using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MakiKitchen.Engine.Services;

/// <summary>
/// Preferences kept in a JSON file, rewritten atomically after every change so a crash or kill
/// never loses or tears what was stored. A file that cannot be read as ours is moved aside as a
/// timestamped backup and the store starts empty; a failed save is logged and the values stay
/// in memory for the next save.
/// </summary>
/// <remarks>File shape: { "version": 1, "ints": {..}, "floats": {..}, "strings": {..} }.</remarks>
public sealed class FilePreferences : PreferencesStore
{
    public const string DefaultFileName = "preferences.json";

    readonly ILog _log;
    readonly IFileSystem _fs;
    bool _savingBlocked;
    // The values as this run last read or wrote them: what it changed since is what it saves.
    Dictionary<string, object> _saved = new(StringComparer.Ordinal);

    public FilePreferences(string path, ILog log, IClock clock, IFileSystem? fileSystem = null)
    {
        _log = log;
        _fs = fileSystem ?? PhysicalFileSystem.Instance;
        // A link is followed, so the values are kept where it points and it keeps working.
        Path = FollowLink(System.IO.Path.GetFullPath(path), log);
        AtomicFile.RemoveLeftovers(_fs, Path);
        Load(clock);
    }

    /// <summary>The file the values are read from and saved to (a link already followed).</summary>
    public string Path { get; }

    /// <summary>Where the last unreadable file was moved, if that happened at start.</summary>
    public string? CorruptBackupPath { get; private set; }

    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static string FollowLink(string path, ILog log)
    {
        try
        {
            if (new FileInfo(path).LinkTarget is not null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target)
            {
                if (!target.Exists)
                    log.Warning($"Preferences: '{path}' links to '{target.FullName}', which does not exist yet; it is made at the first save");
                return target.FullName;
            }
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e))
        {
            log.Warning($"Preferences: could not follow the link '{path}' ({e.Message})");
        }
        return path;
    }

    void Load(IClock clock)
    {
        byte[] bytes;
        try
        {
            if (!_fs.FileExists(Path)) return;
            bytes = _fs.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // gone between the two calls: nothing stored yet
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e))
        {
            // Unreadable but maybe intact (locked, permissions): run on defaults and never save over it.
            _log.Error($"Preferences: could not read '{Path}'; starting from defaults, and nothing is saved this run", e);
            _savingBlocked = true;
            return;
        }

        var problems = new List<string>();
        try
        {
            Parse(bytes, Values, problems);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            Values.Clear();
            problems.Add(e.Message);
        }
        if (problems.Count == 0)
        {
            _saved = new(Values, StringComparer.Ordinal);
            return;
        }

        string kept = Values.Count == 0 ? "started from defaults" : $"kept the {Values.Count} value(s) that read";
        string stamp = clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = $"{Path}.corrupt-{stamp}";
        for (int n = 2; _fs.FileExists(backup); n++)
            backup = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            _fs.Move(Path, backup, overwrite: false);
            CorruptBackupPath = backup;
            _log.Error($"Preferences: '{Path}' is corrupt ({string.Join("; ", problems)}); kept it as '{backup}' and {kept}");
        }
        catch (Exception moveError) when (DataFolder.IsIoProblem(moveError))
        {
            _log.Error($"Preferences: '{Path}' is corrupt ({string.Join("; ", problems)}) and could not be moved aside ({moveError.Message}); {kept}");
        }
        // What was read is stored again at once, so it does not hang on the next change.
        if (Values.Count > 0) Persist();
    }

    /// <summary>
    /// Reads what a person editing the file could leave (a byte-order mark, comments, trailing
    /// commas). An entry that cannot be read is skipped and reported in <paramref name="problems"/>;
    /// a file that is not a JSON object at all throws.
    /// </summary>
    static void Parse(byte[] bytes, Dictionary<string, object> into, List<string> problems)
    {
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
        using var doc = JsonDocument.Parse(json, Lenient);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            string name = NameOf(section);
            switch (name)
            {
                case "version":
                    if (section.Value.ValueKind != JsonValueKind.Number) problems.Add("version is not a number");
                    break;
                case "ints":
                    ReadEntries(section, problems, into, p =>
                        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i) ? i : throw new FormatException("is not an integer"));
                    break;
                case "floats":
                    ReadEntries(section, problems, into, p => ReadFloat(p));
                    break;
                case "strings":
                    ReadEntries(section, problems, into, p =>
                        p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException("is not a string"));
                    break;
                default:
                    problems.Add($"unknown section '{name}'");
                    break;
            }
        }
    }

    // Invalid UTF-8 or a lone surrogate escape only shows when the text is decoded.
    static string NameOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            return "(unreadable name)";
        }
    }

    static void ReadEntries(JsonProperty section, List<string> problems, Dictionary<string, object> into, Func<JsonProperty, object> read)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"'{NameOf(section)}' is not an object");
            return;
        }
        foreach (var p in section.Value.EnumerateObject())
        {
            string? key = null;
            try
            {
                key = p.Name;
                into[key] = read(p);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                problems.Add(key is null ? "a name is not valid text" : $"'{key}' {(e is FormatException ? e.Message : "is not valid text")}");
            }
        }
    }

    // JSON has no NaN or infinities, so those are stored as their names.
    static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f)) return f;
        if (p.Value.ValueKind == JsonValueKind.String
            && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f))
            return f;
        throw new FormatException("is not a float");
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            WriteSection<int>(json, "ints", (w, k, v) => w.WriteNumber(k, v));
            WriteSection<float>(json, "floats", (w, k, v) =>
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            });
            WriteSection<string>(json, "strings", (w, k, v) => w.WriteString(k, v));
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>What the file holds now, or null when it is missing or does not read cleanly (then this run's values stand).</summary>
    Dictionary<string, object>? StoredNow()
    {
        try
        {
            if (!_fs.FileExists(Path)) return null;
            var stored = new Dictionary<string, object>(StringComparer.Ordinal);
            var problems = new List<string>();
            Parse(_fs.ReadAllBytes(Path), stored, problems);
            return problems.Count == 0 ? stored : null;
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e) || e is JsonException or FormatException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            return null;
        }
    }

    void WriteSection<T>(Utf8JsonWriter json, string name, Action<Utf8JsonWriter, string, T> write)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            if (value is T typed) write(json, key, typed);
        json.WriteEndObject();
    }

    /// <summary>
    /// Saves this run's changes on top of what the file holds now, so another run sharing the data
    /// folder keeps what it stored meanwhile (each key: the change saved last wins). The merge also
    /// brings the other run's values into this one.
    /// </summary>
    protected override void Persist()
    {
        if (_savingBlocked) return;
        try
        {
            if (StoredNow() is { } stored)
            {
                foreach (var key in _saved.Keys.Union(Values.Keys).ToArray())
                {
                    bool had = _saved.TryGetValue(key, out var before);
                    bool has = Values.TryGetValue(key, out var now);
                    if (had && has && before!.Equals(now)) continue; // not changed here
                    if (has) stored[key] = now!;
                    else stored.Remove(key);
                }
                Values.Clear();
                foreach (var (key, value) in stored) Values[key] = value;
            }
            AtomicFile.Write(_fs, Path, Serialize());
            _saved = new(Values, StringComparer.Ordinal);
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e))
        {
            _log.Error($"Preferences: could not save '{Path}'; the previous file is unchanged and this change lasts only until the game closes", e);
        }
    }
}
