using System.Collections.Concurrent;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.Engine.Raylib.Art;

/// <summary>
/// Where sprite art comes from: every *.svg under the art folder by sprite id, parsed the first time
/// it is asked for (from any thread) and kept, so the splash does not wait for the whole kit.
/// A file that cannot be used is logged once and then counts as missing.
/// </summary>
public sealed class ArtSource : IDisposable
{
    readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Lazy<SvgArt?>> _loaded = new(StringComparer.Ordinal);
    readonly ILog _log;

    public ArtSource(string folder, ILog log)
    {
        _log = log;
        Folder = folder;
        if (!Directory.Exists(folder))
        {
            log.Error($"Art folder \"{folder}\" does not exist; sprites will not be drawn.");
            return;
        }
        var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories);
        // Ordinal order so a duplicate id resolves the same way the engine's atlas resolves it.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
            _paths.TryAdd(Path.GetFileNameWithoutExtension(file), file);
    }

    /// <summary>Art made in code (tests, tools), keyed by id; nothing is read from disk.</summary>
    public ArtSource(IEnumerable<SvgArt> arts, ILog log)
    {
        _log = log;
        Folder = "";
        foreach (var art in arts)
            _loaded[art.Name] = new Lazy<SvgArt?>(art);
    }

    public string Folder { get; }

    /// <summary>Every id this source can draw, in file order.</summary>
    public IEnumerable<string> Ids => _paths.Count > 0 ? _paths.Keys : _loaded.Keys;

    public bool Contains(string id) => _paths.ContainsKey(id) || _loaded.ContainsKey(id);

    /// <summary>The parsed art, or null when there is none or it is broken (logged once).</summary>
    public SvgArt? Get(string id)
    {
        if (_loaded.TryGetValue(id, out var ready))
            return ready.Value;
        if (!_paths.TryGetValue(id, out var path))
            return null;
        return _loaded.GetOrAdd(id, _ => new Lazy<SvgArt?>(() => Load(id, path))).Value;
    }

    SvgArt? Load(string id, string path)
    {
        try
        {
            return SvgArt.Load(path);
        }
        catch (SvgArtException e)
        {
            _log.Error($"Sprite \"{id}\" ({path}) cannot be drawn: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var lazy in _loaded.Values)
            if (lazy.IsValueCreated)
                lazy.Value?.Dispose();
        _loaded.Clear();
    }
}
