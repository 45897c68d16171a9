using System.Collections.Concurrent;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.Engine.Raylib.Art;

/// <summary>
/// Where sprite art comes from: every *.svg under the art folder by sprite id, parsed the first time
/// it is asked for (from any thread), so the splash does not wait for the whole kit. Art asked for
/// with <see cref="Get"/> is kept; art used through <see cref="Use"/> is let go once nobody is drawing
/// it when <see cref="DropAfterUse"/> is set (a parsed document holds far more memory than its file,
/// and a rasterised sprite seldom needs it again). A file that cannot be used is logged once and
/// then counts as missing.
/// </summary>
public sealed class ArtSource : IDisposable
{
    readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Lazy<SvgArt?>> _loaded = new(StringComparer.Ordinal);
    // Users drawing each document now, and the ids Get handed out (kept for good); under _gate.
    readonly Dictionary<string, int> _users = new(StringComparer.Ordinal);
    readonly HashSet<string> _pinned = new(StringComparer.Ordinal);
    readonly object _gate = new();
    readonly ILog _log;
    // Where each sprite's content lies: from the file beside the art, or given with art made in code.
    readonly SpriteBounds? _boundsFile;
    readonly IReadOnlyDictionary<string, ContentBounds>? _givenBounds;
    readonly ConcurrentDictionary<string, ContentBounds?> _bounds = new(StringComparer.Ordinal);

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
        _boundsFile = SpriteBounds.Load(folder, out var error);
        if (error is not null)
            log.Warning($"Art: {error}; sprite pictures are made whole, transparent edges and all.");
    }

    /// <summary>
    /// Art made in code (tests, tools), keyed by id; nothing is read from disk. Pictures of the
    /// sprites in <paramref name="bounds"/> are made trimmed to those bounds.
    /// </summary>
    public ArtSource(IEnumerable<SvgArt> arts, ILog log, IReadOnlyDictionary<string, ContentBounds>? bounds = null)
    {
        _log = log;
        Folder = "";
        _givenBounds = bounds;
        foreach (var art in arts)
            _loaded[art.Name] = new Lazy<SvgArt?>(art);
    }

    public string Folder { get; }

    /// <summary>Every id this source can draw, in file order.</summary>
    public IEnumerable<string> Ids => _paths.Count > 0 ? _paths.Keys : _loaded.Keys;

    public bool Contains(string id) => _paths.ContainsKey(id) || _loaded.ContainsKey(id);

    /// <summary>The SVG file of a sprite, or null for art made in code.</summary>
    public string? PathOf(string id) => _paths.GetValueOrDefault(id);

    /// <summary>
    /// Where the sprite's content lies on its canvas, or null when that is not known for its art as
    /// it is now (not listed, or the SVG edited since it was measured): its pictures are then made whole.
    /// </summary>
    public ContentBounds? BoundsOf(string id) => _bounds.GetOrAdd(id, Bounds);

    ContentBounds? Bounds(string id)
    {
        if (_givenBounds is not null)
            return _givenBounds.TryGetValue(id, out var given) ? given : null;
        if (_boundsFile is null || !_paths.TryGetValue(id, out var path) || !_boundsFile.TryGet(id, out ulong hash, out var bounds))
            return null;
        try
        {
            if (SpriteBounds.HashOf(File.ReadAllBytes(path)) == hash)
                return bounds;
            _log.Debug($"Art: \"{id}\" changed since its bounds were measured; its pictures are made whole.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now: Load reports it.
        }
        return null;
    }

    /// <summary>Documents used through <see cref="Use"/> are disposed once their last user is done (files only: art made in code stays).</summary>
    public bool DropAfterUse { get; set; }

    /// <summary>Parsed documents held now.</summary>
    public int Parsed => _loaded.Values.Count(l => l.IsValueCreated && l.Value is not null);

    /// <summary>The parsed art, kept for good, or null when there is none or it is broken (logged once).</summary>
    public SvgArt? Get(string id)
    {
        lock (_gate)
            _pinned.Add(id);
        return Slot(id)?.Value;
    }

    /// <summary>
    /// Runs <paramref name="use"/> on the parsed art (parsing it first if need be); null when there
    /// is none or it is broken. Any thread; the document is not disposed while any user holds it.
    /// </summary>
    public T? Use<T>(string id, Func<SvgArt, T?> use) where T : class
    {
        lock (_gate)
            _users[id] = _users.GetValueOrDefault(id) + 1;
        try
        {
            return Slot(id)?.Value is { } art ? use(art) : null;
        }
        finally
        {
            Lazy<SvgArt?>? dropped = null;
            lock (_gate)
            {
                int left = _users[id] - 1;
                if (left > 0)
                    _users[id] = left;
                else
                {
                    _users.Remove(id);
                    // A broken file stays known as broken, so it is reported once.
                    if (DropAfterUse && !_pinned.Contains(id) && _paths.ContainsKey(id)
                        && _loaded.TryGetValue(id, out var slot) && slot.IsValueCreated && slot.Value is not null)
                        _loaded.TryRemove(id, out dropped);
                }
            }
            dropped?.Value?.Dispose();
        }
    }

    Lazy<SvgArt?>? Slot(string id)
    {
        if (_loaded.TryGetValue(id, out var ready))
            return ready;
        if (!_paths.TryGetValue(id, out var path))
            return null;
        return _loaded.GetOrAdd(id, _ => new Lazy<SvgArt?>(() => Load(id, path)));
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

    /// <summary>
    /// Parses and draws a tiny picture on a worker thread, so the SVG library's one-off start
    /// (loading and compiling a good deal of code) is behind us when the first real sprite is needed.
    /// Call it as early as the program can.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" width="8" height="8" viewBox="0 0 8 8" data-pivot="0.5 0.5">
              <defs><radialGradient id="g"><stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="#000000"/></radialGradient></defs>
              <rect x="0" y="0" width="8" height="8" rx="2" fill="url(#g)"/>
              <g transform="translate(4 4) scale(0.5)"><circle cx="0" cy="0" r="3" fill="#3D2B2B" opacity="0.5"/>
              <ellipse cx="1" cy="1" rx="2" ry="1" fill="none" stroke="#FFF8EE" stroke-width="1" stroke-linecap="round"/></g>
              <path d="M 1 1 L 7 1 A 3 3 0 0 1 1 7 Z" fill="#E84A4A" style="opacity:0.8"/>
              <polygon points="0,0 4,2 0,4" fill="#4A90E2"/>
            </svg>
            """;
        try
        {
            using var art = SvgArt.Parse("warm-up", svg);
            art.Rasterize(8, 8);
        }
        catch (SvgArtException)
        {
            // Only a warm-up: the real sprites report their own problems.
        }
    });

    public void Dispose()
    {
        foreach (var lazy in _loaded.Values)
            if (lazy.IsValueCreated)
                lazy.Value?.Dispose();
        _loaded.Clear();
    }
}
