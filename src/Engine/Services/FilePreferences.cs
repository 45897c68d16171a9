using System.Globalization;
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

    public FilePreferences(string path, ILog log, IClock clock, IFileSystem? fileSystem = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _fs = fileSystem ?? PhysicalFileSystem.Instance;
        AtomicFile.RemoveLeftovers(_fs, Path);
        Load(clock);
    }

    public string Path { get; }

    /// <summary>Where the last unreadable file was moved, if that happened at start.</summary>
    public string? CorruptBackupPath { get; private set; }

    void Load(IClock clock)
    {
        byte[] bytes;
        try
        {
            if (!_fs.FileExists(Path)) return;
            bytes = _fs.ReadAllBytes(Path);
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e))
        {
            // Unreadable but maybe intact (locked, permissions): run on defaults and never save over it.
            _log.Error($"Preferences: could not read '{Path}'; starting from defaults and not saving this run", e);
            _savingBlocked = true;
            return;
        }

        try
        {
            Parse(bytes, Values);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Values.Clear();
            string backup = $"{Path}.corrupt-{clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            for (int n = 2; _fs.FileExists(backup); n++)
                backup = $"{Path}.corrupt-{clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}";
            try
            {
                _fs.Move(Path, backup, overwrite: false);
                CorruptBackupPath = backup;
                _log.Error($"Preferences: '{Path}' is corrupt ({e.Message}); kept it as '{backup}' and started from defaults");
            }
            catch (Exception moveError) when (DataFolder.IsIoProblem(moveError))
            {
                _log.Error($"Preferences: '{Path}' is corrupt ({e.Message}) and could not be moved aside ({moveError.Message}); started from defaults");
            }
        }
    }

    static void Parse(byte[] bytes, Dictionary<string, object> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    if (section.Value.ValueKind != JsonValueKind.Number) throw new FormatException("version is not a number");
                    break;
                case "ints":
                    foreach (var p in Entries(section))
                        into[p.Name] = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i) ? i : throw new FormatException($"'{p.Name}' is not an integer");
                    break;
                case "floats":
                    foreach (var p in Entries(section))
                        into[p.Name] = ReadFloat(p);
                    break;
                case "strings":
                    foreach (var p in Entries(section))
                        into[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException($"'{p.Name}' is not a string");
                    break;
                default:
                    throw new FormatException($"unknown section '{section.Name}'");
            }
        }
    }

    static JsonElement.ObjectEnumerator Entries(JsonProperty section) =>
        section.Value.ValueKind == JsonValueKind.Object
            ? section.Value.EnumerateObject()
            : throw new FormatException($"'{section.Name}' is not an object");

    // JSON has no NaN or infinities, so those are stored as their names.
    static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f)) return f;
        if (p.Value.ValueKind == JsonValueKind.String
            && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f))
            return f;
        throw new FormatException($"'{p.Name}' is not a float");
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

    void WriteSection<T>(Utf8JsonWriter json, string name, Action<Utf8JsonWriter, string, T> write)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            if (value is T typed) write(json, key, typed);
        json.WriteEndObject();
    }

    protected override void Persist()
    {
        if (_savingBlocked) return;
        try
        {
            AtomicFile.Write(_fs, Path, Serialize());
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e))
        {
            _log.Error($"Preferences: could not save '{Path}'; the previous file is unchanged", e);
        }
    }
}
