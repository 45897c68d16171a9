using System.Collections.Concurrent;
using System.Diagnostics;

namespace MakiKitchen.Engine.Skia;

/// <summary>A sprite that could not be loaded or rasterised, and why.</summary>
public sealed record SvgLoadError(string Name, string Path, string Reason)
{
    public override string ToString() => $"{Name} ({Path}): {Reason}";
}

/// <summary>The outcome of rasterising a whole library: images by sprite id, failures and wall time.</summary>
public sealed record RasterizedKit(IReadOnlyDictionary<string, RgbaImage> Images, IReadOnlyList<SvgLoadError> Errors, TimeSpan Elapsed);

/// <summary>
/// Every *.svg under an art folder (recursively), keyed by sprite id (file name without ".svg").
/// Files that fail to parse, and ids used twice, are reported in <see cref="Errors"/> and skipped;
/// loading never throws for bad art.
/// </summary>
public sealed class SvgLibrary : IDisposable
{
    private readonly Dictionary<string, SvgArt> _byName;
    private readonly List<SvgArt> _ordered;

    public string Root { get; }
    public IReadOnlyList<SvgLoadError> Errors { get; }

    /// <summary>All sprites, ordered by folder, then name.</summary>
    public IReadOnlyList<SvgArt> Sprites => _ordered;
    public int Count => _ordered.Count;
    public TimeSpan LoadTime { get; }

    private SvgLibrary(string root, List<SvgArt> ordered, List<SvgLoadError> errors, TimeSpan loadTime)
    {
        Root = root;
        _ordered = ordered;
        _byName = ordered.ToDictionary(a => a.Name, StringComparer.Ordinal);
        Errors = errors;
        LoadTime = loadTime;
    }

    public SvgArt this[string name] =>
        _byName.TryGetValue(name, out var art) ? art : throw new KeyNotFoundException($"no sprite \"{name}\" under {Root}");

    public bool TryGet(string name, out SvgArt art) => _byName.TryGetValue(name, out art!);

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>Loads the folder; a missing folder gives an empty library with one error.</summary>
    public static SvgLibrary Load(string artRoot, bool parallel = true)
    {
        var clock = Stopwatch.StartNew();
        var errors = new List<SvgLoadError>();
        if (!Directory.Exists(artRoot))
        {
            errors.Add(new SvgLoadError("*", artRoot, "art folder does not exist"));
            return new SvgLibrary(artRoot, [], errors, clock.Elapsed);
        }

        var files = Directory.EnumerateFiles(artRoot, "*.svg", SearchOption.AllDirectories)
            .Select(path => (Path: path, Group: GroupOf(artRoot, path)))
            .OrderBy(f => f.Group, StringComparer.Ordinal)
            .ThenBy(f => Path.GetFileName(f.Path), StringComparer.Ordinal)
            .ToArray();

        var loaded = new SvgArt?[files.Length];
        var reasons = new string?[files.Length];
        void LoadOne(int i)
        {
            try
            {
                loaded[i] = SvgArt.Load(files[i].Path, files[i].Group);
            }
            catch (Exception e)
            {
                reasons[i] = e.Message;
            }
        }
        if (parallel) Parallel.For(0, files.Length, LoadOne);
        else for (int i = 0; i < files.Length; i++) LoadOne(i);

        var ordered = new List<SvgArt>(files.Length);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
        {
            string name = Path.GetFileNameWithoutExtension(files[i].Path);
            if (loaded[i] is not { } art)
            {
                errors.Add(new SvgLoadError(name, files[i].Path, reasons[i] ?? "unknown failure"));
                continue;
            }
            if (seen.TryGetValue(name, out var first))
            {
                errors.Add(new SvgLoadError(name, files[i].Path, $"sprite id already used by {first}"));
                art.Dispose();
                continue;
            }
            seen[name] = files[i].Path;
            ordered.Add(art);
        }
        return new SvgLibrary(artRoot, ordered, errors, clock.Elapsed);
    }

    /// <summary>
    /// Rasterises every sprite at its design size times <paramref name="screenPixelsPerDesignPixel"/>
    /// (1 at 1280x720, 1.5 at 1920x1080), spread over all cores.
    /// </summary>
    public RasterizedKit RasterizeAll(float screenPixelsPerDesignPixel) =>
        RasterizeAll(art => art.PixelSizeAt(screenPixelsPerDesignPixel));

    /// <summary>Rasterises every sprite at the size <paramref name="pixelSize"/> picks, in parallel.</summary>
    public RasterizedKit RasterizeAll(Func<SvgArt, (int Width, int Height)> pixelSize)
    {
        var clock = Stopwatch.StartNew();
        var images = new ConcurrentDictionary<string, RgbaImage>(StringComparer.Ordinal);
        var errors = new ConcurrentBag<(int Index, SvgLoadError Error)>();
        Parallel.ForEach(_ordered, (art, _, index) =>
        {
            try
            {
                var (w, h) = pixelSize(art);
                images[art.Name] = art.Rasterize(w, h);
            }
            catch (Exception e)
            {
                errors.Add(((int)index, new SvgLoadError(art.Name, art.SourcePath ?? art.Name, $"rasterising failed: {e.Message}")));
            }
        });
        var sortedErrors = errors.OrderBy(e => e.Index).Select(e => e.Error).ToList();
        return new RasterizedKit(new Dictionary<string, RgbaImage>(images, StringComparer.Ordinal), sortedErrors, clock.Elapsed);
    }

    public void Dispose()
    {
        foreach (var art in _ordered) art.Dispose();
    }

    private static string GroupOf(string root, string path)
    {
        var dir = Path.GetRelativePath(root, Path.GetDirectoryName(path) ?? root);
        return dir == "." ? "" : dir.Replace(Path.DirectorySeparatorChar, '/');
    }
}
