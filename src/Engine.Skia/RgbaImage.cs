/*
 * Keeps a picture as one managed byte array and lends that array to Skia by address, so drawing
 * and PNG encoding work on the same memory. Draw starts from a transparent image, lets a callback
 * paint into its bytes and returns that image. SavePng writes what EncodePng produces, and
 * EncodePng uses the alpha flag to tell Skia how the bytes are stored. The constructor ties the
 * array length to the size, which the pixel indexing and the Skia calls rely on.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace MakiKitchen.Engine.Skia;

/// <summary>
/// A CPU-side RGBA8888 picture, rows top to bottom, four bytes a pixel. What Skia hands back is
/// premultiplied, which is what the GPU upload wants as is.
/// </summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// The caller's array is kept, not copied, so later writes to it change this image.
    /// </summary>
    public byte[] Pixels { get; }
    public bool Premultiplied { get; }

    public RgbaImage(int width, int height, byte[] pixels, bool premultiplied)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        // Rows carry no padding: a 2x3 image needs exactly 24 bytes.
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Premultiplied = premultiplied;
    }

    /// <summary>A fully transparent image.</summary>
    public static RgbaImage Transparent(int width, int height) => new(width, height, new byte[width * height * 4], true);

    public int Stride => Width * 4;

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        // Casting to uint turns a negative coordinate into a huge one (-1 becomes 4294967295), so
        // one comparison per axis rejects both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside {Width}x{Height}");
        // For a width of 10, pixel (3,2) is number 23 and starts at byte 92.
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>True when at least one pixel is not fully transparent.</summary>
    public bool HasInk()
    {
        // Alpha is the fourth byte of each pixel, so the scan starts at 3 and ignores colour.
        for (int i = 3; i < Pixels.Length; i += 4)
            if (Pixels[i] != 0) return true;
        return false;
    }

    /// <summary>Encodes as PNG (straight alpha, as the format requires).</summary>
    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, Premultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul);
        // Skia gets a raw address, so the garbage collector must not move the array until the
        // image made from it is disposed.
        var pin = GCHandle.Alloc(Pixels, GCHandleType.Pinned);
        try
        {
            using var image = SKImage.FromPixels(info, pin.AddrOfPinnedObject(), Stride)
                ?? throw new InvalidOperationException("Skia refused the pixels");
            using var data = image.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally
        {
            pin.Free();
        }
    }

    public void SavePng(string path)
    {
        // The full path gives a bare file name a parent folder too; a root has none, hence the
        // check.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, EncodePng());
    }

    /// <summary>Runs <paramref name="draw"/> on a premultiplied canvas backed by a new image's pixels.</summary>
    public static RgbaImage Draw(int width, int height, Action<SKCanvas> draw)
    {
        var image = Transparent(width, height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), image.Stride)
                ?? throw new InvalidOperationException($"Skia could not make a {width}x{height} surface");
            // The canvas is only valid during this call, because the surface is disposed and the
            // array unpinned afterwards.
            draw(surface.Canvas);
            surface.Flush();
        }
        finally
        {
            pin.Free();
        }
        return image;
    }
}
