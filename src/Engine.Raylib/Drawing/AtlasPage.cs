using System.Buffers;
using System.Runtime.InteropServices;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// One texture holding many sprite pictures, so the sprites drawn from it one after another go to
/// the GL in one draw call. Pictures are placed by an <see cref="AtlasLayout"/> as they arrive and
/// uploaded straight into their place (with their gutter: an edge-repeating ring and a transparent
/// one), so the page never needs a CPU copy of itself. The texture is filtered bilinearly and
/// never switched to the nearest filter: its pictures share it. Main thread only, with a GL context.
/// </summary>
public sealed class AtlasPage : IDisposable
{
    Texture2D _texture;

    public AtlasPage(int width, int height)
    {
        width = Math.Clamp(width, 2 * AtlasLayout.Gutter + 1, Gpu.MaxTextureSide);
        height = Math.Clamp(height, 2 * AtlasLayout.Gutter + 1, Gpu.MaxTextureSide);
        Layout = new AtlasLayout(width, height);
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

    public Texture2D Texture => _texture;
    public AtlasLayout Layout { get; }
    public int Width => Layout.Width;
    public int Height => Layout.Height;

    /// <summary>GPU memory the page takes, whatever is on it.</summary>
    public long Bytes => (long)Width * Height * 4;

    /// <summary>Pictures on the page.</summary>
    public int Count => Layout.Count;

    /// <summary>
    /// Places and uploads <paramref name="image"/> (premultiplied RGBA); false when the page has no
    /// room for it. <paramref name="opaque"/> is told back in the region (the picture's, not the page's).
    /// </summary>
    public bool TryAdd(RgbaImage image, bool opaque, out SpriteRegion region)
    {
        region = default;
        if (_texture.Id == 0 || !Layout.TryPlace(image.Width, image.Height, out var slot))
            return false;
        Upload(image, slot);
        region = new SpriteRegion(_texture, new Rectangle(slot.X, slot.Y, slot.Width, slot.Height), opaque);
        return true;
    }

    /// <summary>The picture with its gutter, written into the page in one upload.</summary>
    unsafe void Upload(RgbaImage image, AtlasSlot slot)
    {
        const int g = AtlasLayout.Gutter;
        int w = image.Width, h = image.Height;
        int cw = w + 2 * g, ch = h + 2 * g;
        int bytes = cw * ch * 4;
        var buffer = ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            var cell = MemoryMarshal.Cast<byte, uint>(buffer.AsSpan(0, bytes));
            var source = MemoryMarshal.Cast<byte, uint>(image.Pixels.AsSpan());
            cell.Clear();
            // Rows g-1 .. g+h: the picture's rows, with the first and last repeated once above and below.
            for (int row = -1; row <= h; row++)
            {
                var from = source.Slice(Math.Clamp(row, 0, h - 1) * w, w);
                var to = cell.Slice((g + row) * cw, cw);
                from.CopyTo(to[g..]);
                to[g - 1] = from[0];
                to[g + w] = from[w - 1];
            }
            fixed (byte* pixels = buffer)
                RL.UpdateTextureRec(_texture, new Rectangle(slot.X - g, slot.Y - g, cw, ch), pixels);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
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
/// The atlas pages of one set of sprites (a scene's): pictures go on the first page with room, a
/// new page is opened when none has, and everything is freed at once. Pictures too big to share a
/// page well (see <see cref="Takes"/>) are left to the caller, which gives them a texture of their own.
/// </summary>
public sealed class AtlasPages : IDisposable
{
    /// <summary>The side of a page when nothing says how much will go on it.</summary>
    public const int DefaultSide = 2048;

    /// <summary>The largest page side asked for.</summary>
    public const int MaxSide = 4096;

    readonly List<AtlasPage> _pages = [];
    readonly long _expected;
    long _placed;

    /// <param name="expectedTexels">
    /// About how many texels of pictures will come (0 when unknown): pages are made big enough for
    /// what is still to come, up to <see cref="MaxSide"/> square, so a set needs one page where it can.
    /// </param>
    public AtlasPages(long expectedTexels = 0) => _expected = Math.Max(0, expectedTexels);

    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>Pictures on every page.</summary>
    public int Count => _pages.Sum(p => p.Count);

    /// <summary>GPU memory of every page.</summary>
    public long Bytes => _pages.Sum(p => p.Bytes);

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
    public bool TryAdd(RgbaImage image, bool opaque, out SpriteRegion region, long screenTexels = 0)
    {
        region = default;
        if (!Takes(image.Width, image.Height, screenTexels > 0 ? screenTexels : long.MaxValue))
            return false;
        foreach (var page in _pages)
            if (page.TryAdd(image, opaque, out region))
                return Placed(image);
        var (w, h) = NextPage(image.Width, image.Height);
        var fresh = new AtlasPage(w, h);
        _pages.Add(fresh);
        return fresh.TryAdd(image, opaque, out region) && Placed(image);
    }

    bool Placed(RgbaImage image)
    {
        _placed += (long)image.Width * image.Height;
        return true;
    }

    /// <summary>The size of the next page: enough for what is still expected, and at least for this picture.</summary>
    (int Width, int Height) NextPage(int width, int height)
    {
        const int g = 2 * AtlasLayout.Gutter;
        long cell = (long)(width + g) * (height + g);
        var (w, h) = _expected > 0 ? SizeFor(Math.Max(_expected - _placed, cell)) : (DefaultSide, DefaultSide);
        while (w < MaxSide && w < width + g)
            w *= 2;
        if (h < height + g)
            h = Math.Min(MaxSide, (height + g + 255) / 256 * 256);
        return (w, h);
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            page.Dispose();
        _pages.Clear();
    }
}
