using System.Collections.Concurrent;
using System.Diagnostics;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// Sprite textures rasterised from the SVG art at the size they are shown on the real window
/// (<see cref="Scale"/> target pixels per design pixel). A sprite needed for the frame being drawn
/// and not ready yet is rasterised there and then; the rest of the kit is rasterised by worker
/// threads (<see cref="PrefetchAll"/>) and uploaded a few per frame in <see cref="Pump"/>. When the
/// scale moves by more than a quarter from the one a texture was made at, the texture is redone in
/// the background and the old one drawn until the new one arrives.
/// Everything but the worker threads runs on the main thread, which owns the GL context.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    /// <summary>Scale change that makes a texture worth redoing.</summary>
    public const float RedoRatio = 1.25f;

    readonly ArtSource _art;
    readonly ILog _log;
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    readonly object _gate = new();
    readonly Queue<Job> _urgent = new();
    readonly Queue<Job> _background = new();
    readonly SemaphoreSlim _signal = new(0);
    readonly ConcurrentQueue<Job> _finished = new();
    /// <summary>Bytes of finished pictures the workers may hold before the main thread uploads them.</summary>
    const long WaitingBudget = 64L << 20;
    long _waitingBytes;
    readonly List<Thread> _workers = [];
    volatile bool _stopping;
    float _scale = 1f;
    int _outstanding;
    bool _reportedDone = true;
    readonly Stopwatch _prefetchClock = new();

    public SpriteTextures(ArtSource art, ILog log)
    {
        _art = art;
        _log = log;
    }

    public ArtSource Art => _art;

    /// <summary>Keeps the pictures of the sprites asked for first (the splash), or of all with <see cref="CacheEverything"/>, on disk between runs.</summary>
    public RasterCache? Cache { get; set; }

    /// <summary>Every sprite's picture goes through <see cref="Cache"/>, not only the first frame's.</summary>
    public bool CacheEverything { get; set; }

    // Ids whose pictures go through the cache; replaced whole, never changed, so workers can read it.
    volatile HashSet<string> _cachedIds = new(StringComparer.Ordinal);

    /// <summary>
    /// The largest scale art is rasterised at (a 3840x2160 window): a bigger window draws it
    /// stretched, so no window size takes the kit's memory past what this scale costs.
    /// </summary>
    public const float MaxScale = FrameView.MaxSceneScale;

    /// <summary>Target pixels per design pixel of the frame being drawn (1 at 1280x720), at most <see cref="MaxScale"/>.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0 ? Math.Min(value, MaxScale) : 1f;
    }

    /// <summary>Counts every texture made or given back: a frame drawn before and after may differ.</summary>
    public int Version { get; private set; }

    /// <summary>Textures on the GPU now.</summary>
    public int Loaded { get; private set; }

    /// <summary>Jobs queued or running on the workers.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding);

    /// <summary>Sprites rasterised on the main thread because a frame needed them at once.</summary>
    public int RasterisedInFrame { get; private set; }

    /// <summary>
    /// Queues the sprites in <paramref name="ids"/> (the first frame's) for the workers at the
    /// current scale, ahead of anything queued later; their pictures go through <see cref="Cache"/>.
    /// Safe to call before the window exists.
    /// </summary>
    public void PrefetchFirst(IEnumerable<string> ids, int workers = 0)
    {
        StartWorkers(workers);
        var order = ids.Where(_art.Contains).ToList();
        _cachedIds = new HashSet<string>(order, StringComparer.Ordinal);
        Queue(order);
    }

    /// <summary>
    /// Queues every sprite of the art folder for the workers at the current scale, the ids in
    /// <paramref name="first"/> ahead of the rest. A sprite queued or made at another scale is
    /// queued again, so calling this once the window's real size is known makes each picture at
    /// that size.
    /// </summary>
    public void PrefetchAll(IEnumerable<string>? first = null, int workers = 0)
    {
        StartWorkers(workers);
        _prefetchClock.Restart();
        _reportedDone = false;
        var order = new List<string>();
        if (first is not null)
        {
            order.AddRange(first.Where(_art.Contains));
            _cachedIds = new HashSet<string>(order, StringComparer.Ordinal);
        }
        order.AddRange(_art.Ids);
        Queue(order);
    }

    void Queue(List<string> order)
    {
        foreach (var id in order)
        {
            var entry = EntryFor(id);
            if (entry is null)
                continue;
            if (entry.Job is { } job ? job.Scale == _scale : entry.HasTexture && entry.TextureScale == _scale)
                continue;
            entry.Job = new Job(this, entry, _scale);
            Enqueue(entry.Job, urgent: false);
        }
    }

    /// <summary>
    /// The sprite's picture for drawing now. Missing ones are rasterised on the spot; ones made at a
    /// scale far from the current one are queued again and served as they are meanwhile.
    /// </summary>
    public bool TryGet(string id, out SpriteRegion region)
    {
        region = default;
        var entry = EntryFor(id);
        if (entry is null)
            return false;

        if (entry.HasTexture)
        {
            region = SpriteRegion.Whole(entry.Texture, entry.Opaque);
            if (FarApart(entry.TextureScale, _scale) && (entry.Job is not { } job || FarApart(job.Scale, _scale)))
            {
                entry.Job = new Job(this, entry, _scale);
                Enqueue(entry.Job, urgent: true);
            }
            return true;
        }

        var wanted = entry.Job;
        if (wanted is null || FarApart(wanted.Scale, _scale))
            wanted = entry.Job = new Job(this, entry, _scale);
        if (!wanted.IsDone)
            RasterisedInFrame++;
        Install(entry, wanted);
        if (!entry.HasTexture)
            return false;
        region = SpriteRegion.Whole(entry.Texture, entry.Opaque);
        return true;
    }

    /// <summary>
    /// Called once a frame: uploads finished background work, at least one texture and then more
    /// while <paramref name="budgetMs"/> lasts.
    /// </summary>
    public void Pump(double budgetMs = 4)
    {
        long start = Stopwatch.GetTimestamp();
        int uploaded = 0;
        while (_finished.TryDequeue(out var job))
        {
            Interlocked.Add(ref _waitingBytes, -job.Bytes);
            var entry = job.Entry;
            if (!ReferenceEquals(entry.Job, job))
                continue; // superseded by a newer scale
            Install(entry, job);
            uploaded++;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs)
                break;
        }
        if (!_reportedDone && Outstanding == 0 && _finished.IsEmpty)
        {
            _reportedDone = true;
            int opaque = _entries.Values.Count(e => e.HasTexture && e.Opaque);
            _log.Info($"Art: {Loaded} sprite textures ready at scale {_scale:0.##} after {_prefetchClock.ElapsedMilliseconds} ms in the background ({opaque} opaque).");
        }
    }

    Entry? EntryFor(string id)
    {
        if (_entries.TryGetValue(id, out var entry))
            return entry;
        if (_missing.Contains(id))
            return null;
        if (!_art.Contains(id))
        {
            _missing.Add(id);
            return null;
        }
        entry = new Entry(id);
        _entries.Add(id, entry);
        return entry;
    }

    void Install(Entry entry, Job job)
    {
        var image = job.Run();
        entry.Job = null;
        if (image is null)
        {
            if (!entry.HasTexture)
            {
                _entries.Remove(entry.Id);
                _missing.Add(entry.Id);
            }
            return;
        }
        if (entry.HasTexture)
        {
            // A texture that may be on screen changes; a first one is drawn in the frame that asks for it.
            RL.UnloadTexture(entry.Texture);
            Loaded--;
            Version++;
        }
        entry.Texture = Gpu.Upload(image);
        entry.Opaque = job.Opaque;
        entry.TextureScale = job.Scale;
        entry.HasTexture = true;
        Loaded++;
    }

    static bool FarApart(float made, float now) => now > made * RedoRatio || now * RedoRatio < made;

    RgbaImage? Rasterise(string id, float scale)
    {
        var cache = Cache;
        if (cache is not null && (CacheEverything || _cachedIds.Contains(id)) && _art.PathOf(id) is { } path && CachedSize(path, scale) is var (cw, ch))
        {
            if (cache.TryLoad(id, path, cw, ch) is { } hit)
                return hit;
            var fresh = Rasterise(id, cw, ch);
            // The first frame's pictures are saved aside; the rest on this worker, so pictures
            // waiting to be saved never pile up in memory.
            if (fresh is not null && _cachedIds.Contains(id))
                Task.Run(() => cache.Save(id, path, fresh));
            else if (fresh is not null)
                cache.Save(id, path, fresh);
            return fresh;
        }
        var art = _art.Get(id);
        if (art is null)
            return null;
        var (w, h) = art.PixelSizeAt(scale);
        return Rasterise(id, w, h);
    }

    RgbaImage? Rasterise(string id, int w, int h)
    {
        var art = _art.Get(id);
        if (art is null)
            return null;
        w = Math.Min(w, Gpu.MaxTextureSide);
        h = Math.Min(h, Gpu.MaxTextureSide);
        try
        {
            return art.Rasterize(w, h);
        }
        catch (Exception e)
        {
            _log.Error($"Sprite \"{id}\" could not be rasterised at {w}x{h}", e);
            return null;
        }
    }

    /// <summary>Pixel size from the SVG's own header, read without the SVG library (which is what the cache saves us).</summary>
    static (int Width, int Height)? CachedSize(string path, float scale)
    {
        var manifest = SvgManifest.ReadFile(path);
        if (!manifest.Ok)
            return null;
        var design = manifest.Size * SvgManifest.PixelsPerUnit;
        return (Math.Max(1, (int)MathF.Round(design.X * scale)), Math.Max(1, (int)MathF.Round(design.Y * scale)));
    }

    void Enqueue(Job job, bool urgent)
    {
        if (_workers.Count == 0)
            StartWorkers(0);
        Interlocked.Increment(ref _outstanding);
        job.Urgent = urgent;
        lock (_gate)
            (urgent ? _urgent : _background).Enqueue(job);
        _signal.Release();
    }

    void StartWorkers(int count)
    {
        if (_workers.Count > 0)
            return;
        if (count <= 0)
            count = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        for (int i = 0; i < count; i++)
        {
            var thread = new Thread(WorkLoop) { IsBackground = true, Name = $"Sprite rasteriser {i + 1}", Priority = ThreadPriority.BelowNormal };
            _workers.Add(thread);
            thread.Start();
        }
    }

    void WorkLoop()
    {
        while (!_stopping)
        {
            _signal.Wait();
            if (_stopping)
                return;
            Job? job;
            lock (_gate)
                job = _urgent.Count > 0 ? _urgent.Dequeue() : _background.Count > 0 ? _background.Dequeue() : null;
            if (job is null)
                continue;
            try
            {
                // A job the main thread already replaced is not worth the time.
                if (ReferenceEquals(Volatile.Read(ref job.Entry.Job), job))
                {
                    // Pictures waiting for upload are memory twice over (here and then in the GL):
                    // background work waits while too many are queued.
                    while (!job.Urgent && Interlocked.Read(ref _waitingBytes) > WaitingBudget && !_stopping)
                        Thread.Sleep(2);
                    var image = job.Run();
                    job.Bytes = image?.Pixels.Length ?? 0;
                    Interlocked.Add(ref _waitingBytes, job.Bytes);
                    _finished.Enqueue(job);
                }
            }
            finally
            {
                Interlocked.Decrement(ref _outstanding);
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        if (_workers.Count > 0)
            _signal.Release(_workers.Count);
        foreach (var t in _workers)
            t.Join(TimeSpan.FromSeconds(2));
        foreach (var entry in _entries.Values)
            if (entry.HasTexture)
                RL.UnloadTexture(entry.Texture);
        _entries.Clear();
        Loaded = 0;
    }

    sealed class Entry(string id)
    {
        public readonly string Id = id;
        public Texture2D Texture;
        public float TextureScale;
        public bool HasTexture;
        /// <summary>No pixel lets anything through: drawn with blending off.</summary>
        public bool Opaque;
        /// <summary>The raster wanted next; written by the main thread only.</summary>
        public Job? Job;
    }

    /// <summary>One rasterisation; whoever asks first does it, a second asker waits for the same result.</summary>
    sealed class Job
    {
        readonly Lazy<RgbaImage?> _image;

        public Job(SpriteTextures owner, Entry entry, float scale)
        {
            Entry = entry;
            Scale = scale;
            _image = new Lazy<RgbaImage?>(() =>
            {
                var image = owner.Rasterise(entry.Id, scale);
                Opaque = image is not null && Gpu.IsOpaque(image);
                return image;
            }, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        /// <summary>Whether the finished picture is opaque throughout (read after <see cref="Run"/>).</summary>
        public bool Opaque { get; private set; }

        public Entry Entry { get; }
        public float Scale { get; }
        public bool Urgent { get; set; }
        /// <summary>Size of the finished picture while it waits for upload.</summary>
        public long Bytes { get; set; }
        public bool IsDone => _image.IsValueCreated;
        public RgbaImage? Run() => _image.Value;
    }
}
