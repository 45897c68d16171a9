using System.Numerics;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Presentation;

/// <summary>What the engine knows about one sprite: its size in world units and its pivot as fractions.</summary>
public readonly record struct SpriteInfo(string Name, Vector2 Size, Vector2 Pivot, string? Path = null);

/// <summary>
/// Sprite ids to sizes and pivots, read headless from the art folder (nothing is rasterised here).
/// An id the atlas does not know resolves to a 1x1 placeholder, with one warning per id.
/// </summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, SpriteInfo> _sprites = new(StringComparer.Ordinal);
    readonly HashSet<string> _warnedUnknown = new(StringComparer.Ordinal);
    readonly ILog? _log;

    public SpriteAtlas(ILog? log = null) => _log = log;

    /// <summary>An atlas with no sprites and no log, for tests that do not care about sizes.</summary>
    public static SpriteAtlas Empty => new();

    public static readonly Vector2 PlaceholderSize = Vector2.One;

    public int Count => _sprites.Count;
    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>
    /// Reads every *.svg under <paramref name="folder"/> (sub-folders too, in ordinal path order so the
    /// result never depends on the file system). A broken file is logged and skipped; a duplicate
    /// name keeps the first file and warns.
    /// </summary>
    public static SpriteAtlas Load(string folder, ILog log)
    {
        var atlas = new SpriteAtlas(log);
        if (!Directory.Exists(folder))
        {
            log.Error($"Sprite folder \"{folder}\" does not exist; every sprite will be a placeholder.");
            return atlas;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot list sprite folder \"{folder}\"", e);
            return atlas;
        }
        Array.Sort(files, StringComparer.Ordinal);

        foreach (var file in files)
        {
            string name = System.IO.Path.GetFileNameWithoutExtension(file);
            var result = SvgManifest.ReadFile(file);
            if (!result.Ok)
            {
                log.Error($"Sprite \"{file}\" skipped: {result.Error}");
                continue;
            }
            if (result.Warning is not null)
                log.Warning($"Sprite \"{file}\": {result.Warning}");
            if (atlas._sprites.TryGetValue(name, out var first))
            {
                log.Warning($"Sprite name \"{name}\" is used twice: keeping \"{first.Path}\", ignoring \"{file}\".");
                continue;
            }
            atlas._sprites.Add(name, new SpriteInfo(name, result.Size, result.Pivot, file));
        }
        log.Info($"Sprite atlas: {atlas.Count} sprites from \"{folder}\".");
        return atlas;
    }

    /// <summary>Adds or replaces a sprite by hand (tests, generated sprites).</summary>
    public SpriteAtlas Add(string name, Vector2 size, Vector2? pivot = null)
    {
        _sprites[name] = new SpriteInfo(name, size, pivot ?? SvgManifest.DefaultPivot);
        _warnedUnknown.Remove(name);
        return this;
    }

    public bool Contains(string name) => _sprites.ContainsKey(name);

    public bool TryGet(string name, out SpriteInfo info) => _sprites.TryGetValue(name, out info);

    /// <summary>The sprite, or a 1x1 centred placeholder for an unknown id (warned once per id).</summary>
    public SpriteInfo Resolve(string name, ILog? log = null)
    {
        if (_sprites.TryGetValue(name, out var info))
            return info;
        if (_warnedUnknown.Add(name))
            (log ?? _log)?.Warning($"Unknown sprite \"{name}\": drawn as a 1x1 placeholder.");
        return new SpriteInfo(name, PlaceholderSize, SvgManifest.DefaultPivot);
    }
}
