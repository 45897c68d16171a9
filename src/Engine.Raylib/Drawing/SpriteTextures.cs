using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// Sprite textures rasterised from the SVG art at the size they are shown on the real window
/// (<see cref="Scale"/> target pixels per design pixel), held per scene: <see cref="Keep"/> names the
/// groups of sprites wanted on the GPU now; worker threads rasterise (or read from <see cref="Cache"/>)
/// what they lack, <see cref="Pump"/> uploads it a few a frame, and what no group holds is given
/// up at a frame boundary once no frame draws it (<see cref="SpriteResidency"/>). A picture's pixels
/// live outside the managed heap (<see cref="PixelBuffer"/>) and go the moment they are uploaded.
/// A sprite needed for the frame being drawn and not ready yet is rasterised there and then.
/// When the scale moves by more than a quarter from the one a texture was made at, the texture is
/// redone in the background and the old one drawn until the new one arrives.
/// A big picture of its own read back from the cache in the background goes to the GPU a strip of
/// rows at a time, so it is never whole in memory beside its texture (see <see cref="StripBytes"/>).
/// Everything but the worker threads runs on the main thread, which owns the GL context.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    /// <summary>Scale change that makes a texture worth redoing.</summary>
    public const float RedoRatio = 1.25f;

    const double MiB = 1024.0 * 1024.0;

    readonly ArtSource _art;
    readonly ILog _log;
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    readonly SpriteResidency _residency = new();
    // Pictures of a kept group share that group's atlas pages; big or opaque ones, and sprites no
    // group holds, have textures of their own.
    readonly GroupPages _pages = new();
    readonly Dictionary<string, string> _pageGroupOf = new(StringComparer.Ordinal);
    readonly object _gate = new();
    readonly Queue<Job> _urgent = new();
    readonly Queue<Job> _background = new();
    // Pictures made again while their old texture is still in use (moved to their group's page,
    // or at a new size) go before new ones: installing them is what lets an old page go.
    readonly Queue<Job> _remade = new();
    readonly SemaphoreSlim _signal = new(0);
    readonly ConcurrentQueue<Job> _finished = new();
    /// <summary>
    /// Bytes of pictures being made or waiting for the main thread to upload them: a picture starts
    /// only while the ones in flight and it stay within this, or when none is in flight (a 4K
    /// background is 33 MB alone). Reading from the art cache outruns the uploads, so more in
    /// flight would only add to the peak of memory (four workers reading four 4K backgrounds at once;
    /// at a loading screen, the next scene's page pictures waiting beside the page they go on).
    /// </summary>
    const long WaitingBudget = 4L << 20;
    long _waitingBytes;

    /// <summary>
    /// Bytes of the rows inflated at a time for a picture streamed to the GPU (at least a row): the
    /// whole of a 4K background (33 MB) is never in memory beside its texture, only its compressed
    /// file and this.
    /// </summary>
    public int StripBytes { get; init; } = 1 << 20;

    // The picture on its way to the GPU a strip at a time, if any; others wait behind it.
    StripUpload? _stream;
    [ThreadStatic] static bool t_worker;
    readonly List<Thread> _workers = [];
    volatile bool _stopping;
    float _scale = 1f;
    float _followedScale = 1f;
    int _outstanding;
    // The wanted sprites of the last Keep, in order; the same until every one of them is ready.
    IReadOnlyList<string> _kept = [];
    IReadOnlyList<string>? _awaited;
    string _awaitedNames = "";
    readonly Stopwatch _keepClock = new();
    // Frames new pictures after a Keep may wait for the art it let go of to be freed.
    const int HoldFrames = 4;
    int _holdFor;
    readonly List<Job> _held = [];
    // Pictures on screen when they were queued to move to their group's page: each gives up its
    // old place as soon as it leaves the screen, so that page goes with the scene left behind.
    readonly List<Entry> _moving = [];
    // Pictures at hand that will take over the texture of a sprite they replace when first drawn.
    readonly List<Job> _parked = [];
    IReadOnlyDictionary<string, IReadOnlyCollection<string>> _inPlaceOf = new Dictionary<string, IReadOnlyCollection<string>>();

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

    /// <summary>Bytes of the sprite textures on the GPU now (RGBA, one level).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Bytes of the pictures on atlas pages (the pages' <see cref="TextureBytes"/> hold them and what packing leaves empty).</summary>
    public long PagedPictureBytes { get; private set; }

    /// <summary>GPU memory of the atlas pages (part of <see cref="TextureBytes"/>).</summary>
    public long PageBytes => _pages.Bytes;

    /// <summary>
    /// Bytes of pictures made and not yet uploaded or dropped (each is freed as it is uploaded); for a
    /// picture streamed to the GPU, its compressed file and the strip of rows being uploaded.
    /// </summary>
    public long PictureBytes => Interlocked.Read(ref _pictureBytes);

    /// <summary>The sprite whose picture is on its way to the GPU a strip at a time, or null.</summary>
    public string? Streaming => _stream?.Job.Entry.Id;

    /// <summary>GPU bytes of the texture being streamed, not yet drawn (nor counted in <see cref="TextureBytes"/>).</summary>
    public long StreamingTextureBytes => _stream is { } s ? 4L * s.Texture.Width * s.Texture.Height : 0;

    long _pictureBytes;

    /// <summary>
    /// Pictures of a kept group go on that group's atlas pages, so a scene draws from a few
    /// textures (a handful of draw calls). Off only to compare.
    /// </summary>
    public bool UseAtlas { get; set; } = true;

    /// <summary>
    /// Pictures small enough for a page are made trimmed to what their sprite draws (from the
    /// art's bounds, a few transparent texels to spare), and drawn onto the matching part of the
    /// sprite's rectangle. Off only to compare.
    /// </summary>
    public bool Trim { get; set; } = true;

    /// <summary>Whether the managed heap is collected down to what is alive once a scene's textures have gone (between scenes).</summary>
    public bool GiveBackManagedHeap { get; set; } = true;

    /// <summary>Atlas pages on the GPU now.</summary>
    public int AtlasPages => _pages.PageCount;

    /// <summary>Whether sprites last asked for (<see cref="Keep"/>, or a new scale) are still being made.</summary>
    public bool Awaiting => _awaited is not null;

    /// <summary>Jobs queued or running on the workers.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding);

    /// <summary>Sprites rasterised on the main thread because a frame needed them at once.</summary>
    public int RasterisedInFrame { get; private set; }

    /// <summary>The groups kept now (<see cref="Keep"/>).</summary>
    public IReadOnlyList<SpriteGroup> Groups => _residency.Groups;

    /// <summary>
    /// What sprites asked for take over from (a room swapped for another): the scene stops drawing
    /// those in the frame it first draws these. A picture the size of a texture of its own that it
    /// takes over from waits at hand, counted ready, and goes into that texture when first drawn,
    /// so the two are never on the GPU together.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyCollection<string>> InPlaceOf
    {
        get => _inPlaceOf;
        set => _inPlaceOf = value ?? new Dictionary<string, IReadOnlyCollection<string>>();
    }

    /// <summary>Pictures at hand waiting to take over a texture (<see cref="InPlaceOf"/>).</summary>
    public int Parked => _parked.Count;

    /// <summary>Whether the sprite has a texture on the GPU now.</summary>
    public bool IsLoaded(string id) => _entries.TryGetValue(id, out var entry) && entry.HasTexture;

    /// <summary>The textures held, for the debug log's memory line.</summary>
    public string Describe() =>
        $"{Loaded} sprite textures ({TextureBytes / MiB:0} MiB; {_pages.PageCount} pages of {_pages.Bytes / MiB:0} MiB holding {PagedPictureBytes / MiB:0} MiB of pictures), pictures {PixelBuffer.LiveBytes / MiB:0} MiB{(_stream is null ? "" : $" (one streaming into a texture of {StreamingTextureBytes / MiB:0} MiB)")}, {_art.Parsed} SVG documents parsed";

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
        Queue(order, exact: true);
    }

    /// <summary>
    /// Keeps every sprite of the art folder (one group of them all), the ids in
    /// <paramref name="first"/> made first: what a run that names no scenes wants.
    /// </summary>
    public void PrefetchAll(IEnumerable<string>? first = null, int workers = 0)
    {
        StartWorkers(workers);
        var order = new List<string>();
        if (first is not null)
        {
            order.AddRange(first.Where(_art.Contains));
            _cachedIds = new HashSet<string>(order, StringComparer.Ordinal);
        }
        order.AddRange(_art.Ids);
        Keep([new SpriteGroup("everything", order)]);
    }

    /// <summary>
    /// Makes <paramref name="groups"/> what should be on the GPU: their sprites not there yet (or
    /// made at another scale) are queued for the workers, earlier groups first; sprites no group
    /// holds are given up at a frame boundary once the frame drawn last no longer drew them, and
    /// work queued for them is dropped. Call it whenever what is wanted changes.
    /// </summary>
    public void Keep(IReadOnlyList<SpriteGroup> groups)
    {
        StartWorkers(0);
        var order = _residency.Keep(groups, _art.Contains);
        // Work for sprites no group wants any more is not worth the time.
        foreach (var entry in _entries.Values)
            if (entry.Job is not null && !_residency.IsWanted(entry.Id))
                entry.Job = null;
        int queued = Queue(order, exact: true) + PlanPages(groups);
        _followedScale = _scale;
        _kept = order;
        _awaited = order;
        // What the scene left behind goes before what comes is put on the GPU (see Pump).
        _holdFor = _residency.LeavingCount > 0 ? HoldFrames : 0;
        _awaitedNames = string.Join(", ", groups.Select(g => g.Name));
        _keepClock.Restart();
        _log.Debug($"Art: keeping {order.Count} sprites for {_awaitedNames}; {queued} to make at scale {_scale:0.##}.");
    }

    /// <summary>
    /// Each sprite's page group is the first kept group that names it: the groups kept all along
    /// (the objects kept across scenes, the loading screen's) come first, so what the loading screen
    /// shares with the scenes stays on its pages from one scene to the next instead of holding a
    /// scene's page alive after the scene (a scene draws those few from there). A sprite on
    /// another group's page is made again for its own group's; one not on screen gives up its old
    /// place at once, so the old page goes with the art of the scene left behind. The sizes of
    /// what is to come are known from the art, so each group's pages are planned now, each made to
    /// the size of what is planned on it. Returns how many sprites were queued to move.
    /// </summary>
    int PlanPages(IReadOnlyList<SpriteGroup> groups)
    {
        _pageGroupOf.Clear();
        foreach (var group in groups)
            foreach (var id in group.Ids)
                _pageGroupOf.TryAdd(id, group.Name);
        var coming = new Dictionary<string, List<AtlasPicture>>(StringComparer.Ordinal);
        if (UseAtlas)
        {
            foreach (var group in groups)
                coming.TryAdd(group.Name, []);
            foreach (var (id, name) in _pageGroupOf)
                if (Coming(id, name) is var (w, h))
                    coming[name].Add(new AtlasPicture(id, w, h));
        }
        _pages.Plan(coming);
        int moved = 0;
        foreach (var entry in _entries.Values)
        {
            if (!UseAtlas || !entry.HasTexture || entry.Job is not null || _pages.GroupOf(entry.Region) is not { } on
                || !_pageGroupOf.TryGetValue(entry.Id, out var group) || group == on)
                continue;
            if (!_residency.OnScreen(entry.Id))
            {
                // Not on screen: its old place goes now, so the page it shared with a scene left
                // behind goes with that scene's art instead of after it is made again.
                Unload(entry);
                Version++;
            }
            else
                _moving.Add(entry);
            entry.Job = new Job(this, entry, _scale);
            Enqueue(entry.Job, urgent: false);
            moved++;
        }
        return moved;
    }

    /// <summary>
    /// The size of the sprite's picture if it is to go on its group's page next (made, or made
    /// again); null when it is there already, is not made from an SVG file, is too big for a page
    /// or is known to be opaque (those keep textures of their own).
    /// </summary>
    (int Width, int Height)? Coming(string id, string group)
    {
        if (_entries.TryGetValue(id, out var entry) && (entry.Opaque && entry.TextureScale > 0
                || entry.HasTexture && entry.Job is null && !FarApart(entry.TextureScale, _scale) && _pages.GroupOf(entry.Region) == group)
            || SizeOf(id, _scale) is not var (w, h) || !Drawing.AtlasPages.Takes(w, h, ScreenTexels(_scale)))
            return null;
        return (w, h);
    }

    /// <summary>The size of the sprite's picture at <paramref name="scale"/> as it is made (trimmed or whole).</summary>
    (int Width, int Height)? SizeOf(string id, float scale) =>
        PartOf(id, scale) is { } part ? (part.Width, part.Height) : null;

    /// <summary>
    /// The part of the sprite's whole picture at <paramref name="scale"/> that is made: what it
    /// draws when its bounds are known and the whole would fit a page, else all of it.
    /// </summary>
    PicturePart? PartOf(string id, float scale)
    {
        if (FullSizeOf(id, scale) is not var (w, h, design))
            return null;
        if (!Trim || !Drawing.AtlasPages.Takes(w, h, ScreenTexels(scale)) || _art.BoundsOf(id) is not { } bounds)
            return PicturePart.Whole(w, h);
        return PicturePart.Of(bounds, design.X, design.Y, w, h);
    }

    /// <summary>The whole picture's size at <paramref name="scale"/> and the art's in design pixels: from its SVG's header, or from the art made in code.</summary>
    (int Width, int Height, Vector2 Design)? FullSizeOf(string id, float scale)
    {
        if (_art.PathOf(id) is { } path)
            return DesignSizeOf(path) is { } design ? (Side(design.X * scale), Side(design.Y * scale), design) : null;
        return _art.Use(id, art => Tuple.Create(art.PixelSizeAt(scale), art.DesignSize)) is { } made
            ? (made.Item1.Width, made.Item1.Height, made.Item2) : null;
    }

    /// <summary>Target pixels of the design screen at <paramref name="scale"/>.</summary>
    static long ScreenTexels(float scale) =>
        (long)(Camera.DefaultDesignWidth * scale) * (long)(Camera.DefaultDesignHeight * scale);

    /// <summary>How many of <paramref name="ids"/> (those the art has) have no texture fit for the current scale yet.</summary>
    public int NotReady(IEnumerable<string> ids)
    {
        int count = 0;
        foreach (var id in ids)
            if (!_missing.Contains(id) && _art.Contains(id) && !(_entries.TryGetValue(id, out var entry) && IsAtHand(entry)))
                count++;
        return count;
    }

    /// <summary>Whether the sprite can be drawn now at about the current scale: it has a texture, or its picture waits at hand to take one over.</summary>
    bool IsAtHand(Entry entry) =>
        entry.HasTexture && !FarApart(entry.TextureScale, _scale) || entry.Job is { Parked: true } parked && !FarApart(parked.Scale, _scale);

    int Queue(IReadOnlyList<string> order, bool exact)
    {
        int queued = 0;
        foreach (var id in order)
        {
            var entry = EntryFor(id);
            if (entry is null)
                continue;
            float? made = entry.Job?.Scale ?? (entry.HasTexture ? entry.TextureScale : null);
            if (made is { } s && (exact ? s == _scale : !FarApart(s, _scale)))
                continue;
            entry.Job = new Job(this, entry, _scale);
            Enqueue(entry.Job, urgent: false);
            queued++;
        }
        return queued;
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
        _residency.Drawn(id);

        if (entry.HasTexture)
        {
            region = entry.Region;
            if (FarApart(entry.TextureScale, _scale) && (entry.Job is not { } job || FarApart(job.Scale, _scale)))
            {
                entry.Job = new Job(this, entry, _scale);
                Enqueue(entry.Job, urgent: true);
            }
            return true;
        }

        if (entry.Job is { Parked: true } parked && TakeOver(entry, parked))
        {
            region = entry.Region;
            return true;
        }
        if (_residency.FirstOutsideGroups(id))
            _log.Debug($"Art: sprite \"{id}\" is drawn but no kept group holds it; rasterised on the spot.");
        var wanted = entry.Job;
        if (wanted is null || FarApart(wanted.Scale, _scale))
            wanted = entry.Job = new Job(this, entry, _scale);
        if (!wanted.IsDone)
            RasterisedInFrame++;
        Install(entry, wanted);
        if (!entry.HasTexture)
            return false;
        region = entry.Region;
        return true;
    }

    /// <summary>
    /// Called once a frame, between frames: gives up what no group holds and the last frame did not
    /// draw, then uploads finished background work, at least one texture and then more while
    /// <paramref name="budgetMs"/> lasts.
    /// </summary>
    public void Pump(double budgetMs = 4)
    {
        var leaving = _residency.FrameBoundary();
        int moved = LeaveOldPlaces();
        if (leaving.Count > 0 || moved > 0)
        {
            foreach (var id in leaving)
                if (_entries.TryGetValue(id, out var entry))
                    Free(entry);
            // A scene's worth of textures just went: small ones leave holes in the C heap, and the
            // managed heap keeps what the scene's busiest moment committed unless told to give it back.
            NativeHeap.Trim();
            if (GiveBackManagedHeap)
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        if (_residency.Managing && _scale != _followedScale)
        {
            // A resize: what is kept (made or on its way) is made again at the new size once it is far enough off.
            _followedScale = _scale;
            if (Queue(_kept, exact: false) > 0)
            {
                _awaited = _kept;
                _keepClock.Restart();
                // Pages for the pictures at their new size; those of the old size go with their pictures.
                _pages.Close();
                PlanPages(_residency.Groups);
            }
        }

        // The last frame of a scene still draws its art, which goes at the next boundary or so;
        // art made meanwhile for the next one waits until then instead of adding to it (at 4K a
        // scene's pages and background are over 100 MiB). A frame's own urgent work never waits.
        // Pictures made again for their group's page come first: each gives up its old place
        // before taking its new one, so an old page goes before a new one is made.
        bool hold = _holdFor > 0 && _residency.LeavingCount > 0;
        _holdFor = hold ? _holdFor - 1 : 0;
        long start = Stopwatch.GetTimestamp();
        bool worked = false;
        if (_stream is not null)
            worked = UploadStrips(start, budgetMs);
        // A picture streaming keeps the others waiting, as one upload does.
        while (_stream is null && !(worked && Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) && _finished.TryDequeue(out var job))
        {
            if (hold && !job.Urgent && ReferenceEquals(job.Entry.Job, job))
            {
                _held.Add(job);
                continue;
            }
            var entry = job.Entry;
            if (!ReferenceEquals(entry.Job, job))
            {
                Interlocked.Add(ref _waitingBytes, -job.Bytes);
                job.Discard(); // superseded by a newer scale, or no longer wanted
                continue;
            }
            if (Park(job))
                continue;
            if (job.Compressed is { } compressed && BeginStream(job, compressed))
            {
                worked = UploadStrips(start, budgetMs);
                continue;
            }
            Interlocked.Add(ref _waitingBytes, -job.Bytes);
            Install(entry, job);
            worked = true;
        }
        foreach (var job in _held)
            _finished.Enqueue(job);
        _held.Clear();
        KeepParked();
        ReportReady();
    }

    /// <summary>
    /// Gives up the old place of each picture waiting to move pages once it is off screen (the
    /// boundary after the last frame that drew it, when the scene it shared a page with goes), so
    /// the old page goes then rather than after the next scene's pictures have come. Returns how many.
    /// </summary>
    int LeaveOldPlaces()
    {
        int left = 0;
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var entry = _moving[i];
            bool stillMoving = entry.HasTexture && entry.Job is not null;
            if (stillMoving && _residency.OnScreen(entry.Id))
                continue;
            _moving.RemoveAt(i);
            if (!stillMoving || _pageGroupOf.GetValueOrDefault(entry.Id) == _pages.GroupOf(entry.Region))
                continue;
            Unload(entry);
            Version++;
            left++;
        }
        return left;
    }

    void ReportReady()
    {
        if (_awaited is not { } awaited)
            return;
        foreach (var id in awaited)
            if (_entries.TryGetValue(id, out var entry) && !(entry.Job is { Parked: true } && IsAtHand(entry))
                && (!entry.HasTexture || entry.Job is not null || FarApart(entry.TextureScale, _scale)))
                return;
        _awaited = null;
        int opaque = _entries.Values.Count(e => e.HasTexture && e.Opaque);
        _log.Info($"Art: {Loaded} sprite textures ready at scale {_scale:0.##} for {_awaitedNames}, {_keepClock.ElapsedMilliseconds} ms after they were asked for ({opaque} opaque, {TextureBytes / MiB:0} MiB).");
        // Drawing SVG files (a first start, or art changed since) leaves the parsed documents'
        // objects behind, managed and native, until a full collection: a scene would carry them
        // (10-20 MiB) until the next one, so they go now that its art is made.
        if (GiveBackManagedHeap && Interlocked.Exchange(ref _drawnFromSvg, 0) > 0)
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    // Pictures drawn from SVG files since the last collection that followed them.
    int _drawnFromSvg;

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
        var picture = job.Picture();
        entry.Job = null;
        if (picture is null)
        {
            if (!entry.HasTexture)
            {
                _entries.Remove(entry.Id);
                _missing.Add(entry.Id);
            }
            return;
        }
        try
        {
            Take(entry, job.Opaque, job.Scale, () => Place(entry, picture, job.Part, job.Opaque, job.Scale));
        }
        finally
        {
            // The GL has its own copy now.
            job.Discard();
        }
    }

    /// <summary>Makes what <paramref name="place"/> puts on the GPU the sprite's texture, in place of the one it had.</summary>
    void Take(Entry entry, bool opaque, float scale, Action place)
    {
        if (entry.HasTexture)
        {
            // A texture that may be on screen changes; a first one is drawn in the frame that asks for it.
            Unload(entry);
            Version++;
        }
        place();
        entry.Opaque = opaque;
        entry.TextureScale = scale;
        entry.HasTexture = true;
        Loaded++;
        _residency.Resident(entry.Id);
    }

    /// <summary>
    /// Starts a picture read back from the cache on its way to the GPU: an empty texture its size,
    /// filled a strip of rows at a time by <see cref="UploadStrips"/>. False when the GL made no texture
    /// (the picture is then installed whole, as any other).
    /// </summary>
    bool BeginStream(Job job, CachedPicture picture)
    {
        var texture = Gpu.Empty(picture.Width, picture.Height);
        if (texture.Id == 0)
            return false;
        var strip = new PixelBuffer(picture.Width, StripRows(picture.Width, picture.Height));
        Interlocked.Add(ref _pictureBytes, strip.Length);
        _stream = new StripUpload(job, picture.Open(), strip, texture);
        return true;
    }

    /// <summary>
    /// Inflates and uploads the streaming picture's next strips, at least one and then more while
    /// <paramref name="budgetMs"/> since <paramref name="start"/> lasts; once the last is in and the
    /// pixels hash to what was stored, the texture is the sprite's. A picture no longer wanted goes
    /// with its half-made texture; a damaged one too, and the sprite is drawn afresh. Returns
    /// whether anything was uploaded.
    /// </summary>
    bool UploadStrips(long start, double budgetMs)
    {
        var s = _stream!;
        var job = s.Job;
        var entry = job.Entry;
        if (!ReferenceEquals(entry.Job, job))
        {
            EndStream(s); // superseded, dropped, or drawn whole by a frame that could not wait
            return false;
        }
        int width = s.Texture.Width, height = s.Texture.Height;
        s.Frames++;
        Exception? fault = null;
        try
        {
            do
            {
                NextStrip(s.Reader, s.Strip, s.Texture, ref s.Opaque);
                s.Strips++;
            }
            while (s.Reader.Rows < height && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
            if (s.Reader.Rows < height)
                return true;
        }
        catch (Exception e) when (RasterCache.IsReadFault(e))
        {
            fault = e;
        }
        if (fault is not null || !s.Reader.HashMatches())
        {
            // Damaged on disk: that texture goes, and the sprite is drawn afresh (and stored again).
            job.Compressed!.Reject(fault);
            EndStream(s);
            entry.Job = new Job(this, entry, job.Scale) { Fresh = true };
            Enqueue(entry.Job, urgent: false);
            return true;
        }
        var texture = s.Texture;
        bool opaque = s.Opaque;
        s.Texture = default; // the sprite's now: not given back with the stream
        EndStream(s);
        entry.Job = null;
        Take(entry, opaque, job.Scale, () => PlaceWhole(entry, texture, opaque));
        _log.Debug($"Art: \"{entry.Id}\" ({width}x{height}) went to the GPU from the cache in {s.Strips} strips over {s.Frames} frames.");
        return true;
    }

    /// <summary>Inflates the picture's next rows into <paramref name="strip"/> and uploads them to their place in <paramref name="texture"/>.</summary>
    static void NextStrip(PictureReader reader, PixelBuffer strip, Texture2D texture, ref bool opaque)
    {
        int y = reader.Rows;
        int rows = Math.Min(strip.Height, reader.Height - y);
        var pixels = strip.Span[..(4 * reader.Width * rows)];
        reader.Read(pixels);
        opaque &= Gpu.IsOpaque(pixels);
        Gpu.UploadRows(texture, y, strip.Pointer, rows);
    }

    /// <summary>
    /// Keeps a finished picture at hand instead of uploading it when it is to take over the texture
    /// of a sprite it replaces (<see cref="InPlaceOf"/>): a texture of its own the same size, which
    /// it goes into when first drawn. It no longer counts as waiting for upload. Returns whether it was kept.
    /// </summary>
    bool Park(Job job)
    {
        var entry = job.Entry;
        if (job.Urgent || entry.HasTexture || SizeOfMade(job) is not var (w, h) || !job.Part.IsWhole || Successor(entry.Id, w, h) is null
            || job.Compressed is null && !job.Opaque && !StreamsAt(w, h, job.Scale) && _pageGroupOf.ContainsKey(entry.Id))
            return false;
        Interlocked.Add(ref _waitingBytes, -job.Bytes);
        job.Bytes = 0;
        job.Parked = true;
        _parked.Add(job);
        return true;
    }

    /// <summary>
    /// Parked pictures no longer wanted go; one with nothing left to take over (the request let go,
    /// the texture gone) is uploaded as any other.
    /// </summary>
    void KeepParked()
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var job = _parked[i];
            if (ReferenceEquals(job.Entry.Job, job) && SizeOfMade(job) is var (w, h) && Successor(job.Entry.Id, w, h) is not null)
                continue;
            _parked.RemoveAt(i);
            job.Parked = false;
            if (ReferenceEquals(job.Entry.Job, job))
                _finished.Enqueue(job);
            else
                job.Discard();
        }
    }

    /// <summary>The size of a finished picture, compressed or whole; null when none was made.</summary>
    static (int Width, int Height)? SizeOfMade(Job job) =>
        job.Compressed is { } c ? (c.Width, c.Height) : job.Picture() is { } p ? (p.Width, p.Height) : null;

    /// <summary>The sprite whose texture of its own, <paramref name="width"/> by <paramref name="height"/>, <paramref name="id"/> may take over, or null.</summary>
    Entry? Successor(string id, int width, int height)
    {
        if (!_inPlaceOf.TryGetValue(id, out var replaced))
            return null;
        foreach (var old in replaced)
            if (_entries.TryGetValue(old, out var entry) && entry.HasTexture && entry.Job is null && entry.Region.IsWholeTexture && !entry.Region.IsTrimmed
                && _pages.GroupOf(entry.Region) is null && entry.Texture.Width == width && entry.Texture.Height == height)
                return entry;
        return null;
    }

    /// <summary>
    /// Puts a parked picture into the texture of the sprite it takes over from, which gives it up,
    /// unless that one was drawn in this frame already. False when it could not: the picture is then
    /// installed as any other (made afresh when what the cache held turned out damaged).
    /// </summary>
    bool TakeOver(Entry entry, Job job)
    {
        _parked.Remove(job);
        job.Parked = false;
        if (SizeOfMade(job) is not var (w, h) || Successor(entry.Id, w, h) is not { } old || _residency.DrawnThisFrame(old.Id))
            return false;
        long start = Stopwatch.GetTimestamp();
        var texture = old.Texture;
        bool opaque = job.Opaque;
        bool filled;
        if (job.Compressed is { } compressed)
            filled = Fill(texture, compressed, out opaque);
        else if (job.Picture() is { } picture)
        {
            Gpu.UploadRows(texture, 0, picture.Pointer, picture.Height);
            filled = true;
        }
        else
            filled = false;
        job.Discard();
        if (!filled)
        {
            // Half overwritten, the old texture goes; the sprite is made afresh there and then.
            Free(old);
            entry.Job = new Job(this, entry, job.Scale) { Fresh = true };
            return false;
        }
        // The old sprite's texture is the new one's from now on.
        old.Region = default;
        old.HasTexture = false;
        Loaded--;
        TextureBytes -= 4L * w * h;
        _residency.Freed(old.Id);
        Version++;
        entry.Job = null;
        Take(entry, opaque, job.Scale, () => PlaceWhole(entry, texture, opaque));
        _log.Debug($"Art: \"{entry.Id}\" ({w}x{h}) took over the texture of \"{old.Id}\" in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms.");
        return true;
    }

    /// <summary>Inflates the whole of a cached picture into <paramref name="texture"/> a strip at a time; false (and the cache told) when it is damaged.</summary>
    bool Fill(Texture2D texture, CachedPicture picture, out bool opaque)
    {
        opaque = true;
        using var reader = picture.Open();
        using var strip = new PixelBuffer(picture.Width, StripRows(picture.Width, picture.Height));
        try
        {
            while (reader.Rows < picture.Height)
                NextStrip(reader, strip, texture, ref opaque);
        }
        catch (Exception e) when (RasterCache.IsReadFault(e))
        {
            picture.Reject(e);
            return false;
        }
        if (reader.HashMatches())
            return true;
        picture.Reject(null);
        return false;
    }

    /// <summary>Frees what the stream holds (its texture too unless it was taken) and lets the next picture come.</summary>
    void EndStream(StripUpload s)
    {
        s.Reader.Dispose();
        Interlocked.Add(ref _pictureBytes, -s.Strip.Length);
        s.Strip.Dispose();
        if (s.Texture.Id != 0)
            RL.UnloadTexture(s.Texture);
        Interlocked.Add(ref _waitingBytes, -s.Job.Bytes);
        s.Job.Discard();
        _stream = null;
    }

    /// <summary>
    /// Uploads the picture onto its group's atlas page, or as a texture of its own when no kept
    /// group holds it, it is too big for a page, or it is opaque (drawn unblended, it is a batch of
    /// its own anyway, and a texture of its own keeps the nearest filter when drawn pixel for pixel).
    /// </summary>
    void Place(Entry entry, PixelBuffer picture, PicturePart part, bool opaque, float scale)
    {
        if (UseAtlas && !opaque && _pageGroupOf.TryGetValue(entry.Id, out var group))
        {
            long before = _pages.Bytes;
            if (_pages.TryAdd(group, picture.Span, picture.Width, picture.Height, opaque, ScreenTexels(scale), out var region, key: entry.Id))
            {
                entry.Region = region.Of(part);
                entry.Texture = region.Texture;
                TextureBytes += _pages.Bytes - before;
                PagedPictureBytes += picture.Length;
                return;
            }
        }
        PlaceWhole(entry, Gpu.Upload(picture), opaque, part);
    }

    void PlaceWhole(Entry entry, Texture2D texture, bool opaque, PicturePart part = default)
    {
        entry.Texture = texture;
        entry.Region = SpriteRegion.Whole(texture, opaque).Of(part);
        TextureBytes += 4L * texture.Width * texture.Height;
    }

    void Unload(Entry entry)
    {
        long before = _pages.Bytes;
        if (_pages.Release(entry.Region))
        {
            TextureBytes -= before - _pages.Bytes;
            PagedPictureBytes -= 4L * (long)entry.Region.Source.Width * (long)entry.Region.Source.Height;
        }
        else
        {
            RL.UnloadTexture(entry.Texture);
            TextureBytes -= 4L * entry.Texture.Width * entry.Texture.Height;
        }
        entry.Region = default;
        Loaded--;
        entry.HasTexture = false;
    }

    void Free(Entry entry)
    {
        entry.Job = null;
        if (entry.HasTexture)
        {
            Unload(entry);
            Version++;
        }
        _residency.Freed(entry.Id);
    }

    static bool FarApart(float made, float now) => now > made * RedoRatio || now * RedoRatio < made;

    /// <summary>
    /// The sprite's picture at <paramref name="scale"/>: from the cache when it goes through it
    /// (unless <paramref name="fresh"/>), still compressed when <paramref name="compressed"/> and it
    /// will be a texture of its own; otherwise rasterised (and stored in the cache).
    /// </summary>
    (PixelBuffer? Picture, CachedPicture? Compressed, PicturePart Part) Make(string id, float scale, bool compressed, bool fresh)
    {
        var cache = Cache;
        if (cache is not null && CachedPath(id, scale) is var (path, part))
        {
            int cw = part.Width, ch = part.Height;
            string tag = part.FileTag;
            if (!fresh && compressed && part.IsWhole && StreamsAt(cw, ch, scale) && cache.TryLoadCompressed(id, path, cw, ch) is { } stored)
                return (null, stored, part);
            if (!fresh && !compressed && cache.TryLoadPixels(id, path, cw, ch, tag) is { } hit)
                return (hit, null, part);
            var made = Rasterise(id, part);
            if (made is null)
                return (null, null, part);
            // The first frame's pictures are saved aside, from a copy; the rest on this worker, so
            // pictures waiting to be saved never pile up in memory.
            if (_cachedIds.Contains(id))
            {
                // A copy of its own, given back the moment it is saved (a managed one would wait
                // for a full collection: 33 MB for the splash's background at 4K).
                var copy = new PixelBuffer(made.Width, made.Height);
                made.Span.CopyTo(copy.Span);
                Task.Run(() =>
                {
                    using (copy)
                        cache.Save(id, path, cw, ch, copy.Span, tag);
                });
            }
            else
                cache.Save(id, path, cw, ch, made.Span, tag);
            return (made, null, part);
        }
        // A header the manifest reader cannot use still goes to the SVG library, which says what is wrong.
        var wanted = PartOf(id, scale);
        var picture = _art.Use(id, art =>
        {
            var (w, h) = art.PixelSizeAt(scale);
            wanted ??= PicturePart.Whole(w, h);
            return Draw(id, art, wanted.Value);
        });
        return (picture, null, wanted ?? default);
    }

    /// <summary>The SVG file and picture part of a sprite whose pictures go through the cache, or null.</summary>
    (string Path, PicturePart Part)? CachedPath(string id, float scale) =>
        (CacheEverything || _cachedIds.Contains(id)) && _art.PathOf(id) is { } path && PartOf(id, scale) is { } part ? (path, part) : null;

    /// <summary>Whether a picture that size will be a texture of its own whatever its pixels (too big for a page).</summary>
    static bool StreamsAt(int width, int height, float scale) => !Drawing.AtlasPages.Takes(width, height, ScreenTexels(scale));

    /// <summary>
    /// For background work that will be streamed from the cache (a big picture of its own whose
    /// file is there), the bytes it holds in flight: its file and a strip. Null for the rest, and
    /// for the first frame's pictures: that frame draws them whole the moment the window is up.
    /// </summary>
    long? StreamedBytes(Job job)
    {
        if (job.Urgent || job.Fresh || _cachedIds.Contains(job.Entry.Id) || Cache is not { } cache || CachedPath(job.Entry.Id, job.Scale) is not var (path, part)
            || !part.IsWhole || !StreamsAt(part.Width, part.Height, job.Scale) || cache.StoredBytes(job.Entry.Id, path, part.Width, part.Height) is not { } stored)
            return null;
        return stored + 4L * part.Width * StripRows(part.Width, part.Height);
    }

    /// <summary>Rows of a picture that wide inflated at a time on its way to the GPU (<see cref="StripBytes"/>, at least one).</summary>
    int StripRows(int width, int height) => Math.Clamp(StripBytes / (4 * width), 1, height);

    PixelBuffer? Rasterise(string id, PicturePart part) => _art.Use(id, art => Draw(id, art, part));

    PixelBuffer? Draw(string id, SvgArt art, PicturePart part)
    {
        PixelBuffer? picture = null;
        try
        {
            picture = new PixelBuffer(part.Width, part.Height);
            art.RasterizeInto(picture.Pointer, part.Width, part.Height, part.FullWidth, part.FullHeight, part.Left, part.Top);
            Interlocked.Increment(ref _drawnFromSvg);
            return picture;
        }
        catch (Exception e)
        {
            picture?.Dispose();
            _log.Error($"Sprite \"{id}\" could not be rasterised at {part.Width}x{part.Height}", e);
            return null;
        }
    }

    /// <summary>
    /// Design size from the SVG's own header, read without the SVG library (which is what the cache
    /// saves us), once per file: planning a scene's pages asks for the size of every sprite it keeps.
    /// </summary>
    Vector2? DesignSizeOf(string path)
    {
        if (!_designSizes.TryGetValue(path, out var design))
        {
            var manifest = SvgManifest.ReadFile(path);
            // A file that cannot be read now is asked about again next time.
            if (!manifest.Ok)
                return null;
            design = _designSizes.GetOrAdd(path, manifest.Size * SvgManifest.PixelsPerUnit);
        }
        return design;
    }

    /// <summary>
    /// Sizes read already from the art folder's files (<paramref name="atlas"/> reads each header,
    /// the same as <see cref="DesignSizeOf"/> does), so the first scenes' pages are planned without
    /// reading them again.
    /// </summary>
    public void KnowSizes(SpriteAtlas atlas)
    {
        foreach (var name in atlas.Names)
            if (atlas.TryGet(name, out var info) && info.Path is { } path && _art.PathOf(name) == path)
                _designSizes.TryAdd(path, info.Size * SvgManifest.PixelsPerUnit);
    }

    // Design pixels of each SVG file, by path; filled from any thread.
    readonly ConcurrentDictionary<string, Vector2> _designSizes = new(StringComparer.Ordinal);

    static int Side(float pixels) => Math.Clamp((int)MathF.Round(pixels), 1, Gpu.MaxTextureSide);

    void Enqueue(Job job, bool urgent)
    {
        if (_workers.Count == 0)
            StartWorkers(0);
        Interlocked.Increment(ref _outstanding);
        job.Urgent = urgent;
        lock (_gate)
            (urgent ? _urgent : job.Entry.HasTexture ? _remade : _background).Enqueue(job);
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
        t_worker = true;
        while (!_stopping)
        {
            _signal.Wait();
            if (_stopping)
                return;
            Job? job;
            lock (_gate)
                job = _urgent.Count > 0 ? _urgent.Dequeue() : _remade.Count > 0 ? _remade.Dequeue() : _background.Count > 0 ? _background.Dequeue() : null;
            if (job is null)
                continue;
            try
            {
                // A job the main thread already replaced or dropped is not worth the time.
                if (ReferenceEquals(Volatile.Read(ref job.Entry.Job), job))
                {
                    // Pictures in flight are memory twice over (here and then in the GL):
                    // background work waits for room; a frame's urgent work does not.
                    // A big picture of its own read from the cache goes to the GPU in strips: only its
                    // file and a strip are ever in memory.
                    long? streamed = StreamedBytes(job);
                    job.MayStream = streamed is not null;
                    long bytes = streamed ?? EstimatedBytes(job);
                    if (job.Urgent)
                        Interlocked.Add(ref _waitingBytes, bytes);
                    else
                        while (!TryReserve(bytes) && !_stopping)
                            Thread.Sleep(2);
                    job.Bytes = bytes;
                    job.Make();
                    _finished.Enqueue(job);
                }
            }
            finally
            {
                Interlocked.Decrement(ref _outstanding);
            }
        }
    }

    /// <summary>The picture's size from its SVG's header (0 for art made in code).</summary>
    long EstimatedBytes(Job job) =>
        _art.PathOf(job.Entry.Id) is not null && PartOf(job.Entry.Id, job.Scale) is { } part ? part.Bytes : 0;

    bool TryReserve(long bytes)
    {
        while (true)
        {
            long now = Interlocked.Read(ref _waitingBytes);
            if (now > 0 && now + bytes > WaitingBudget)
                return false;
            if (Interlocked.CompareExchange(ref _waitingBytes, now + bytes, now) == now)
                return true;
        }
    }

    public void Dispose()
    {
        _stopping = true;
        if (_workers.Count > 0)
            _signal.Release(_workers.Count);
        foreach (var t in _workers)
            t.Join(TimeSpan.FromSeconds(2));
        while (_finished.TryDequeue(out var job))
            job.Discard();
        if (_stream is { } streaming)
            EndStream(streaming);
        foreach (var entry in _entries.Values)
        {
            entry.Job?.Discard();
            if (entry.HasTexture && entry.Region.IsWholeTexture)
                RL.UnloadTexture(entry.Texture);
        }
        _pages.Dispose();
        _entries.Clear();
        Loaded = 0;
        TextureBytes = 0;
    }

    sealed class Entry(string id)
    {
        public readonly string Id = id;
        public Texture2D Texture;
        /// <summary>Where the picture is: the whole of <see cref="Texture"/>, or its place on an atlas page.</summary>
        public SpriteRegion Region;
        public float TextureScale;
        public bool HasTexture;
        /// <summary>No pixel lets anything through: drawn with blending off.</summary>
        public bool Opaque;
        /// <summary>The raster wanted next; written by the main thread only.</summary>
        public Job? Job;
    }

    /// <summary>
    /// One rasterisation; whoever asks first does it, a second asker waits for the same result. The
    /// picture belongs to the job until installed (which frees it) or discarded.
    /// </summary>
    sealed class Job
    {
        readonly Lazy<Made> _made;

        public Job(SpriteTextures owner, Entry entry, float scale)
        {
            Entry = entry;
            Scale = scale;
            _owner = owner;
            _made = new Lazy<Made>(() =>
            {
                // Only a worker's background work is kept compressed; a frame waiting for it reads it whole.
                var (picture, compressed, part) = owner.Make(entry.Id, scale, compressed: MayStream && t_worker, fresh: Fresh);
                var made = new Made { Compressed = compressed, Part = part };
                if (compressed is not null)
                    Interlocked.Add(ref owner._pictureBytes, compressed.Length);
                made.Take(this, picture);
                return made;
            }, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        readonly SpriteTextures _owner;
        int _discarded;

        /// <summary>Whether the finished picture is opaque throughout (read after <see cref="Picture"/>).</summary>
        public bool Opaque { get; private set; }

        public Entry Entry { get; }
        public float Scale { get; }
        public bool Urgent { get; set; }
        /// <summary>Made, and waiting at hand to take over a texture (<see cref="InPlaceOf"/>).</summary>
        public bool Parked { get; set; }
        /// <summary>Made from the SVG, the cache not read (what it held turned out damaged).</summary>
        public bool Fresh { get; init; }
        /// <summary>Set by a worker: the picture may be kept compressed and streamed to the GPU.</summary>
        public bool MayStream { get; set; }
        /// <summary>Bytes the picture holds in flight while it waits for upload.</summary>
        public long Bytes { get; set; }
        public bool IsDone => _made.IsValueCreated;

        /// <summary>Makes the picture (on a worker).</summary>
        public void Make() => _ = _made.Value;

        /// <summary>The part of the sprite's whole picture the picture is (read after <see cref="Picture"/>).</summary>
        public PicturePart Part => _made.IsValueCreated ? _made.Value.Part : default;

        /// <summary>The picture still compressed, once made so (it is then streamed to the GPU), or null.</summary>
        public CachedPicture? Compressed => _made.IsValueCreated ? _made.Value.Compressed : null;

        /// <summary>The whole picture, made (or inflated) now if need be; main thread only.</summary>
        public PixelBuffer? Picture()
        {
            var made = _made.Value;
            if (made.Picture is null && made.Compressed is { } compressed && _discarded == 0)
            {
                var whole = compressed.ReadWhole();
                if (whole is null)
                    (whole, _, made.Part) = _owner.Make(Entry.Id, Scale, compressed: false, fresh: true);
                made.Take(this, whole);
            }
            return made.Picture;
        }

        /// <summary>Frees the picture if one was made; only the first call does anything.</summary>
        public void Discard()
        {
            if (!_made.IsValueCreated || Interlocked.Exchange(ref _discarded, 1) != 0)
                return;
            var made = _made.Value;
            if (made.Picture is { } picture)
            {
                Interlocked.Add(ref _owner._pictureBytes, -picture.Length);
                picture.Dispose();
            }
            if (made.Compressed is { } compressed)
                Interlocked.Add(ref _owner._pictureBytes, -compressed.Length);
        }

        sealed class Made
        {
            public PixelBuffer? Picture;
            public CachedPicture? Compressed;
            public PicturePart Part;

            public void Take(Job job, PixelBuffer? picture)
            {
                Picture = picture;
                job.Opaque = picture is not null && Gpu.IsOpaque(picture.Span);
                if (picture is not null)
                    Interlocked.Add(ref job._owner._pictureBytes, picture.Length);
            }
        }
    }

    /// <summary>A picture on its way to the GPU a strip of rows at a time: its reader, the strip, and the texture it fills.</summary>
    sealed class StripUpload(Job job, PictureReader reader, PixelBuffer strip, Texture2D texture)
    {
        public readonly Job Job = job;
        public readonly PictureReader Reader = reader;
        public readonly PixelBuffer Strip = strip;
        public Texture2D Texture = texture;
        public bool Opaque = true;
        public int Strips;
        public int Frames;
    }
}
