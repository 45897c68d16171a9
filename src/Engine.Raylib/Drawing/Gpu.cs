using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>Small GPU chores shared by the texture caches. Main thread only, with a GL context.</summary>
internal static class Gpu
{
    /// <summary>Largest texture side we ask for; every GL 3.3 driver takes at least this.</summary>
    public const int MaxTextureSide = 8192;

    /// <summary>Uploads premultiplied RGBA as is (the batcher blends premultiplied), filtered and clamped.</summary>
    public static unsafe Texture2D Upload(RgbaImage image)
    {
        fixed (byte* pixels = image.Pixels)
            return Upload(pixels, image.Width, image.Height);
    }

    /// <summary>As <see cref="Upload(RgbaImage)"/>, from pixels outside the managed heap.</summary>
    public static unsafe Texture2D Upload(Art.PixelBuffer picture) => Upload((byte*)picture.Pointer, picture.Width, picture.Height);

    static unsafe Texture2D Upload(byte* pixels, int width, int height)
    {
        var cpu = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = RL.LoadTextureFromImage(cpu);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// A texture for premultiplied RGBA of that size, filtered and clamped as <see cref="Upload(RgbaImage)"/>
    /// makes them, its pixels to come with <see cref="UploadRows"/>. Id 0 when the GL made none.
    /// </summary>
    public static unsafe Texture2D Empty(int width, int height)
    {
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
            return default;
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Puts <paramref name="rows"/> whole rows of premultiplied RGBA at <paramref name="pixels"/> into the texture from row <paramref name="y"/> down.</summary>
    public static unsafe void UploadRows(Texture2D texture, int y, nint pixels, int rows) =>
        Rlgl.UpdateTexture(texture.Id, 0, y, texture.Width, rows, PixelFormat.UncompressedR8G8B8A8, (void*)pixels);

    /// <summary>
    /// A texture's RGBA bytes, rows as uploaded, or the other way up with <paramref name="flipRows"/>
    /// (a GPU read: for checks and captures, not for every frame).
    /// </summary>
    public static unsafe byte[] Read(Texture2D texture, bool flipRows = false)
    {
        var image = RL.LoadImageFromTexture(texture);
        try
        {
            if (flipRows)
                RL.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            System.Runtime.InteropServices.Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Whether every pixel's alpha is full (such a picture needs no blending).</summary>
    public static bool IsOpaque(RgbaImage image) => IsOpaque(image.Pixels);

    /// <summary>As <see cref="IsOpaque(RgbaImage)"/>, for premultiplied RGBA bytes.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var mask = new System.Numerics.Vector<uint>(alpha);
            int step = System.Numerics.Vector<uint>.Count;
            for (; i + step <= pixels.Length; i += step)
                if (!System.Numerics.Vector.EqualsAll(new System.Numerics.Vector<uint>(pixels[i..]) & mask, mask))
                    return false;
        }
        for (; i < pixels.Length; i++)
            if ((pixels[i] & alpha) != alpha)
                return false;
        return pixels.Length > 0;
    }

    /// <summary>A 1x1 opaque white texel: plain rectangles are drawn as tinted quads of it.</summary>
    public static Texture2D White()
    {
        var image = new RgbaImage(1, 1, [255, 255, 255, 255], premultiplied: true);
        return Upload(image);
    }

    /// <summary>Engine colour to premultiplied bytes (what the premultiplied blend expects of a tint).</summary>
    public static RlColor Premultiply(Color c, float alphaScale = 1f)
    {
        float a = Clamp01(c.A * alphaScale);
        return new RlColor(Byte(Clamp01(c.R) * a), Byte(Clamp01(c.G) * a), Byte(Clamp01(c.B) * a), Byte(a));
    }

    public static byte Byte(float v) => (byte)MathF.Round(Clamp01(v) * 255f);

    /// <summary>
    /// Waits until the GL has drawn everything queued so far. A software GL (llvmpipe) hands each
    /// stretch of drawing between target switches to the first of its frame queues that is idle, and
    /// an idle queue holds on to every texture it last drew with until it is taken again: a queue
    /// taken only while another target was still being drawn (a mask pass) kept a whole scene's
    /// pages alive after they were freed. Finishing there keeps every frame on the same queues.
    /// No-op where the GL library cannot be found.
    /// </summary>
    public static unsafe void Finish()
    {
        var finish = GlFinish.Value;
        if (finish != 0)
            ((delegate* unmanaged<void>)finish)();
    }

    static readonly Lazy<nint> GlFinish = new(() =>
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var library)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, "glFinish", out var address))
                return address;
        return 0;
    });

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
