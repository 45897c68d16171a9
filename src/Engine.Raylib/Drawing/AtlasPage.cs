using System.Runtime.InteropServices;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// One texture holding many sprite pictures, so the sprites drawn from it one after another go to
/// the GL in one draw call. Pictures go in the places planned for them (<see cref="AtlasPlanner"/>),
/// or where an <see cref="AtlasLayout"/> finds room as they arrive, and are uploaded straight into
/// their place (with their gutter: an edge-repeating ring and a transparent one), so the page never
/// needs a CPU copy of itself. The texture is filtered bilinearly and
/// never switched to the nearest filter: its pictures share it. Main thread only, with a GL context.
/// </summary>
public sealed class AtlasPage : IDisposable
{
    Texture2D _texture;

    public AtlasPage(int width, int height)
        : this(new AtlasLayout(Math.Clamp(width, 2 * AtlasLayout.Gutter + 1, Gpu.MaxTextureSide), Math.Clamp(height, 2 * AtlasLayout.Gutter + 1, Gpu.MaxTextureSide)))
    {
    }

    /// <summary>A page of exactly the size of <paramref name="plan"/>'s layout, its places kept for the pictures they were planned for.</summary>
    public AtlasPage(AtlasPlan plan) : this(plan.Layout)
    {
        foreach (var (key, slot) in plan.Slots)
            _planned.Add(key, slot);
    }

    AtlasPage(AtlasLayout layout)
    {
        Layout = layout;
        int width = layout.Width, height = layout.Height;
        if (width > Gpu.MaxTextureSide || height > Gpu.MaxTextureSide)
            throw new ArgumentException($"A {width}x{height} page is bigger than the GL takes.", nameof(layout));
        unsafe
        {
            // No pixels: only texels round the placed pictures are ever read, and those are uploaded.
            uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
                throw new InvalidOperationException($"The GL refused a {width}x{height} atlas page.");
            _texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    // Places planned for pictures not on the page now, and the pictures on it that came to theirs.
    readonly Dictionary<string, AtlasSlot> _planned = new(StringComparer.Ordinal);
    readonly Dictionary<(int X, int Y), (string Key, AtlasSlot Slot)> _filled = [];

    public Texture2D Texture => _texture;
    public AtlasLayout Layout { get; }
    public int Width => Layout.Width;
    public int Height => Layout.Height;

    /// <summary>GPU memory the page takes, whatever is on it.</summary>
    public long Bytes => (long)Width * Height * 4;

    /// <summary>Pictures placed on the page.</summary>
    public int Count => Layout.Count;

    /// <summary>Pictures on the page still in use (placed and not <see cref="Release"/>d).</summary>
    public int Live { get; private set; }

    /// <summary>Takes no more pictures (its pictures are of a size no longer made); it goes with its last one.</summary>
    public bool Closed { get; set; }

    /// <summary>
    /// Places and uploads <paramref name="image"/> (premultiplied RGBA); false when the page has no
    /// room for it. <paramref name="opaque"/> is told back in the region (the picture's, not the page's).
    /// </summary>
    public bool TryAdd(RgbaImage image, bool opaque, out SpriteRegion region) =>
        TryAdd(image.Pixels, image.Width, image.Height, opaque, out region);

    /// <summary>As <see cref="TryAdd(RgbaImage, bool, out SpriteRegion)"/>, for premultiplied RGBA rows, top row first.</summary>
    public bool TryAdd(ReadOnlySpan<byte> rgba, int width, int height, bool opaque, out SpriteRegion region)
    {
        region = default;
        Check(rgba, width, height);
        if (_texture.Id == 0 || Closed || !Layout.TryPlace(width, height, out var slot))
            return false;
        Put(rgba, width, height, opaque, slot, out region);
        return true;
    }

    /// <summary>Whether a place on this page is kept for the picture <paramref name="key"/> and holds one of this size.</summary>
    public bool HasPlaceFor(string key, int width, int height) =>
        !Closed && _planned.TryGetValue(key, out var slot) && width <= slot.Width && height <= slot.Height;

    /// <summary>Keeps a place in the room left on the page for the picture <paramref name="key"/>; false when there is none.</summary>
    public bool Reserve(string key, int width, int height)
    {
        if (_texture.Id == 0 || Closed || _planned.ContainsKey(key) || !Layout.TryPlace(width, height, out var slot))
            return false;
        _planned.Add(key, slot);
        return true;
    }

    /// <summary>
    /// Puts the picture <paramref name="key"/> in the place planned for it (see <see cref="AtlasPlanner"/>);
    /// false when the page kept none for it, or one too small.
    /// </summary>
    public bool TryPut(string key, ReadOnlySpan<byte> rgba, int width, int height, bool opaque, out SpriteRegion region)
    {
        region = default;
        Check(rgba, width, height);
        if (_texture.Id == 0 || !HasPlaceFor(key, width, height))
            return false;
        var slot = _planned[key];
        _planned.Remove(key);
        _filled[(slot.X, slot.Y)] = (key, slot);
        Put(rgba, width, height, opaque, slot with { Width = width, Height = height }, out region);
        return true;
    }

    static void Check(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} picture.", nameof(rgba));
    }

    void Put(ReadOnlySpan<byte> rgba, int width, int height, bool opaque, AtlasSlot slot, out SpriteRegion region)
    {
        Upload(rgba, width, height, slot);
        region = new SpriteRegion(_texture, new Rectangle(slot.X, slot.Y, slot.Width, slot.Height), opaque);
        Live++;
    }

    /// <summary>
    /// Notes that a picture of this page is no longer drawn. A planned picture's place is kept for
    /// it (it may come again); anything else's is not reused.
    /// </summary>
    public void Release(SpriteRegion region)
    {
        Live = Math.Max(0, Live - 1);
        if (_filled.Remove(((int)region.Source.X, (int)region.Source.Y), out var was))
            _planned.TryAdd(was.Key, was.Slot);
    }

    // Strips of gutter on their way to the GL: at most two rows of the widest picture a page
    // takes, so never a large object; main thread only, like the pages.
    static uint[] s_strip = [];

    static Span<uint> Strip(int length)
    {
        if (s_strip.Length < length)
            s_strip = new uint[Math.Max(length, 2 * s_strip.Length)];
        var strip = s_strip.AsSpan(0, length);
        strip.Clear();
        return strip;
    }

    /// <summary>
    /// The picture straight from its own memory (no copy of it), then its gutter in four strips:
    /// the ring next to it repeats its edge texels, the ring outside that is transparent.
    /// </summary>
    unsafe void Upload(ReadOnlySpan<byte> rgba, int w, int h, AtlasSlot slot)
    {
        const int g = AtlasLayout.Gutter;
        int cw = w + 2 * g;
        var source = MemoryMarshal.Cast<byte, uint>(rgba);
        fixed (byte* pixels = rgba)
            RL.UpdateTextureRec(_texture, new Rectangle(slot.X, slot.Y, w, h), pixels);

        // Above and below: g rows across the whole cell, the one touching the picture its edge row.
        for (int side = 0; side < 2; side++)
        {
            var strip = Strip(cw * g);
            var edge = source.Slice(side == 0 ? 0 : (h - 1) * w, w);
            var row = strip.Slice((side == 0 ? g - 1 : 0) * cw, cw);
            edge.CopyTo(row[g..]);
            row[g - 1] = edge[0];
            row[g + w] = edge[w - 1];
            fixed (uint* p = strip)
                RL.UpdateTextureRec(_texture, new Rectangle(slot.X - g, side == 0 ? slot.Y - g : slot.Y + h, cw, g), p);
        }
        // Left and right: g columns down the picture's rows, the one touching it its edge column.
        for (int side = 0; side < 2; side++)
        {
            var strip = Strip(g * h);
            int column = side == 0 ? g - 1 : 0, from = side == 0 ? 0 : w - 1;
            for (int y = 0; y < h; y++)
                strip[y * g + column] = source[y * w + from];
            fixed (uint* p = strip)
                RL.UpdateTextureRec(_texture, new Rectangle(side == 0 ? slot.X - g : slot.X + w, slot.Y, g, h), p);
        }
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
            RL.UnloadTexture(_texture);
        _texture = default;
    }
}

/// <summary>
/// The atlas pages of one set of sprites (a scene's). When the pictures to come are known
/// (<see cref="Plan"/>), each gets its place on a page made to the size of what is planned on it,
/// opened when the first of them arrives; other pictures go where there is room left, or on a
/// small page of their own. A page whose pictures are all released is freed, and
/// everything can be freed at once. Pictures too big to share a page well (see <see cref="Takes"/>)
/// are left to the caller, which gives them a texture of their own. Main thread only.
/// </summary>
public sealed class AtlasPages : IDisposable
{
    /// <summary>The side of a page when nothing says how much will go on it.</summary>
    public const int DefaultSide = 2048;

    /// <summary>The largest page side asked for.</summary>
    public const int MaxSide = 4096;

    readonly List<AtlasPage> _pages = [];
    // Pages planned and not opened yet: no picture of theirs has come.
    readonly List<AtlasPlan> _plans = [];
    long _expected, _placed;
    bool _planned;

    /// <param name="expectedTexels">See <see cref="Expect"/>.</param>
    public AtlasPages(long expectedTexels = 0) => Expect(expectedTexels);

    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>Pictures in use on every page.</summary>
    public int Count => _pages.Sum(p => p.Live);

    /// <summary>GPU memory of every page.</summary>
    public long Bytes => _pages.Sum(p => p.Bytes);

    /// <summary>
    /// About how many texels of pictures are still to come (0 when unknown): pages opened from now
    /// on are made big enough for them, up to <see cref="MaxSide"/> square, so a set takes one page where it can.
    /// </summary>
    public void Expect(long texels)
    {
        _expected = Math.Max(0, texels);
        _placed = 0;
        _planned = false;
    }

    /// <summary>Pages planned whose pictures have not begun to come (no GPU memory yet).</summary>
    public int Planned => _plans.Count;

    /// <summary>
    /// Plans a place for each of <paramref name="pictures"/> (keyed as they will be given to
    /// <see cref="TryAdd(ReadOnlySpan{byte}, int, int, bool, out SpriteRegion, long, bool, string?)"/>),
    /// except those a page already keeps one for: in the room left on the pages there are (a
    /// picture a scene asks for late still shares its pages), then on new pages; plans not begun
    /// are made again with the rest. Pictures that come unplanned afterwards get small pages
    /// (see <see cref="NextPage"/>).
    /// </summary>
    public void Plan(IEnumerable<AtlasPicture> pictures)
    {
        _planned = true;
        _expected = _placed = 0;
        _plans.Clear();
        var coming = pictures.Where(p => !_pages.Any(page => page.HasPlaceFor(p.Key, p.Width, p.Height)))
            .OrderByDescending(p => p.Height).ThenByDescending(p => p.Width).ToList();
        coming.RemoveAll(p => _pages.Any(page => page.Reserve(p.Key, p.Width, p.Height)));
        _plans.AddRange(AtlasPlanner.Plan(coming, MaxSide));
    }

    /// <summary>
    /// Whether a picture of this size belongs on a page: under a quarter of the screen
    /// (<paramref name="screenTexels"/>: the target's pixels) and no side over half the biggest
    /// page. Backgrounds, counter fronts and panels fill much of a page alone, and a background is
    /// drawn by itself anyway (first, unblended), so they keep textures of their own, which also
    /// keeps the nearest filter for those drawn pixel for pixel.
    /// </summary>
    public static bool Takes(int width, int height, long screenTexels) =>
        width > 0 && height > 0 && width <= MaxSide / 2 && height <= MaxSide / 2 && (long)width * height * 4 < screenTexels;

    /// <summary>
    /// A page size for about <paramref name="texels"/> of pictures: width a power of two, height a
    /// multiple of 256, with a fifth to spare for what packing leaves empty, at most <see cref="MaxSide"/> square.
    /// </summary>
    public static (int Width, int Height) SizeFor(long texels)
    {
        long need = texels + texels / 4;
        int width = 512;
        while (width < MaxSide && (long)width * width < need)
            width *= 2;
        long rows = (need + width - 1) / width;
        int height = (int)Math.Clamp((rows + 255) / 256 * 256, 256, MaxSide);
        return (width, Math.Min(height, width));
    }

    /// <summary>
    /// Puts <paramref name="image"/> on a page (opening one when none has room); false when it does
    /// not belong on a page (<see cref="Takes"/>, for a screen of <paramref name="screenTexels"/>;
    /// 0 takes anything up to half the biggest page's side).
    /// </summary>
    public bool TryAdd(RgbaImage image, bool opaque, out SpriteRegion region, long screenTexels = 0) =>
        TryAdd(image.Pixels, image.Width, image.Height, opaque, out region, screenTexels);

    /// <summary>As <see cref="TryAdd(RgbaImage, bool, out SpriteRegion, long)"/>, for premultiplied RGBA rows, top row first.</summary>
    /// <param name="mayOpen">False: only the pages there are now, none opened for it.</param>
    /// <param name="key">Names the picture: it goes in the place planned for it, if any (see <see cref="Plan"/>).</param>
    public bool TryAdd(ReadOnlySpan<byte> rgba, int width, int height, bool opaque, out SpriteRegion region, long screenTexels = 0, bool mayOpen = true, string? key = null)
    {
        region = default;
        if (!Takes(width, height, screenTexels > 0 ? screenTexels : long.MaxValue))
            return false;
        if (key is not null)
        {
            foreach (var page in _pages)
                if (page.TryPut(key, rgba, width, height, opaque, out region))
                    return true;
            int planned = mayOpen ? _plans.FindIndex(p => p.Slots.TryGetValue(key, out var slot) && width <= slot.Width && height <= slot.Height) : -1;
            if (planned >= 0)
            {
                var opened = new AtlasPage(_plans[planned]);
                _plans.RemoveAt(planned);
                _pages.Add(opened);
                return opened.TryPut(key, rgba, width, height, opaque, out region);
            }
        }
        foreach (var page in _pages)
            if (page.TryAdd(rgba, width, height, opaque, out region))
                return Placed(width, height);
        if (!mayOpen)
            return false;
        var (w, h) = NextPage(width, height);
        var fresh = new AtlasPage(w, h);
        _pages.Add(fresh);
        return fresh.TryAdd(rgba, width, height, opaque, out region) && Placed(width, height);
    }

    /// <summary>Whether the region is on one of these pages.</summary>
    public bool Holds(SpriteRegion region) => PageOf(region) >= 0;

    /// <summary>
    /// Gives back a region made by <see cref="TryAdd(ReadOnlySpan{byte}, int, int, bool, out SpriteRegion, long)"/>;
    /// a page left with nothing in use is freed. False when the region is not on these pages.
    /// </summary>
    public bool Release(SpriteRegion region)
    {
        int i = PageOf(region);
        if (i < 0)
            return false;
        var page = _pages[i];
        page.Release(region);
        if (page.Live == 0)
        {
            page.Dispose();
            _pages.RemoveAt(i);
        }
        return true;
    }

    int PageOf(SpriteRegion region)
    {
        for (int i = 0; i < _pages.Count; i++)
            if (_pages[i].Texture.Id == region.Texture.Id && region.Texture.Id != 0)
                return i;
        return -1;
    }

    bool Placed(int width, int height)
    {
        _placed += (long)(width + 2 * AtlasLayout.Gutter) * (height + 2 * AtlasLayout.Gutter);
        return true;
    }

    /// <summary>
    /// The size of a page opened for a picture no page has room for: enough for what is still
    /// expected, and at least for this picture; once more came than was expected, room for four
    /// such pictures and at least a sixteenth of the default page (a page per straggler would undo
    /// the atlas; a bigger one stays mostly empty, since the labels of a scene or two after the first
    /// page filled need little room, and a page is resident whole from its creation). After a
    /// <see cref="Plan"/> what comes unplanned is rare (a picture of art made
    /// in code, one bigger than its plan): room for two of it, at least 256 square, and as much as
    /// came unplanned so far, so many of them still share few pages.
    /// </summary>
    (int Width, int Height) NextPage(int width, int height)
    {
        const int g = 2 * AtlasLayout.Gutter;
        long cell = (long)(width + g) * (height + g);
        if (_planned)
        {
            long room = Math.Max(2 * cell, _placed);
            int across = Math.Clamp(Math.Max(width + g, (int)Math.Ceiling(Math.Sqrt(room))), 256, MaxSide);
            return (across, (int)Math.Clamp(Math.Max(height + g, (room + across - 1) / across), 256, MaxSide));
        }
        long remaining = _expected - _placed;
        var (w, h) = _expected <= 0 ? (DefaultSide, DefaultSide)
            : remaining < cell ? SizeFor(Math.Max(4 * cell, (long)DefaultSide * DefaultSide / 16))
            : SizeFor(remaining);
        while (w < MaxSide && w < width + g)
            w *= 2;
        if (h < height + g)
            h = Math.Min(MaxSide, (height + g + 255) / 256 * 256);
        return (w, h);
    }

    /// <summary>Closes every page (see <see cref="AtlasPage.Closed"/>): what comes next goes on new pages.</summary>
    public void Close()
    {
        foreach (var page in _pages)
            page.Closed = true;
        _plans.Clear();
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            page.Dispose();
        _pages.Clear();
        _plans.Clear();
    }
}

/// <summary>
/// Atlas pages kept per named group of sprites (a scene's), so the sprites one scene draws share
/// few textures. A group's pages go when the last picture on them is released. Main thread only.
/// </summary>
public sealed class GroupPages : IDisposable
{
    readonly Dictionary<string, AtlasPages> _groups = new(StringComparer.Ordinal);

    /// <summary>Pages of every group.</summary>
    public int PageCount => _groups.Values.Sum(g => g.Pages.Count);

    /// <summary>GPU memory of every group's pages.</summary>
    public long Bytes => _groups.Values.Sum(g => g.Bytes);

    /// <summary>The groups that have pages now, or pages planned.</summary>
    public IEnumerable<string> Groups => _groups.Keys;

    /// <summary>Pages planned and not opened yet, of every group.</summary>
    public int PlannedCount => _groups.Values.Sum(g => g.Planned);

    /// <summary>
    /// Closes every group's pages: after a resize the pictures come again at another size, and the
    /// pages made for the old size go as their pictures are replaced instead of taking new ones.
    /// </summary>
    public void Close()
    {
        foreach (var pages in _groups.Values)
            pages.Close();
    }

    /// <summary>About how many texels of pictures are still to come for <paramref name="group"/> (see <see cref="AtlasPages.Expect"/>).</summary>
    public void Expect(string group, long texels) => PagesOf(group).Expect(texels);

    /// <summary>
    /// Plans the pictures to come for each group named (see <see cref="AtlasPages.Plan"/>); the
    /// plans of groups not named are dropped (their pages stay while their pictures do).
    /// </summary>
    public void Plan(IReadOnlyDictionary<string, List<AtlasPicture>> coming)
    {
        foreach (var (name, pages) in _groups.ToList())
            if (!coming.ContainsKey(name))
            {
                pages.Plan([]);
                if (pages.Pages.Count == 0)
                    _groups.Remove(name);
            }
        foreach (var (name, pictures) in coming)
            PagesOf(name).Plan(pictures);
    }

    /// <summary>
    /// Puts the picture on one of <paramref name="group"/>'s pages, in the place planned for
    /// <paramref name="key"/> if there is one; false when it is too big for a page (see <see cref="AtlasPages.Takes"/>).
    /// </summary>
    public bool TryAdd(string group, ReadOnlySpan<byte> rgba, int width, int height, bool opaque, long screenTexels, out SpriteRegion region, string? key = null)
    {
        region = default;
        if (!AtlasPages.Takes(width, height, screenTexels))
            return false;
        return PagesOf(group).TryAdd(rgba, width, height, opaque, out region, screenTexels, key: key);
    }

    /// <summary>The group whose page holds the region, or null (a texture of its own, or already given back).</summary>
    public string? GroupOf(SpriteRegion region)
    {
        foreach (var (name, pages) in _groups)
            if (pages.Holds(region))
                return name;
        return null;
    }

    /// <summary>Gives back a region of a page (freeing the page once nothing on it is in use); false when no page holds it.</summary>
    public bool Release(SpriteRegion region)
    {
        foreach (var (name, pages) in _groups)
        {
            if (!pages.Release(region))
                continue;
            // A group whose pictures are still to come keeps its plans.
            if (pages.Pages.Count == 0 && pages.Planned == 0)
                _groups.Remove(name);
            return true;
        }
        return false;
    }

    AtlasPages PagesOf(string group)
    {
        if (!_groups.TryGetValue(group, out var pages))
            _groups.Add(group, pages = new AtlasPages());
        return pages;
    }

    public void Dispose()
    {
        foreach (var pages in _groups.Values)
            pages.Dispose();
        _groups.Clear();
    }
}
