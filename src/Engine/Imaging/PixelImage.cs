namespace MakiKitchen.Engine.Imaging;

/// <summary>Byte layout of one pixel, 8 bits per channel, rows top to bottom.</summary>
public enum PixelFormat
{
    Rgb24 = 3,
    Rgba32 = 4,
}

/// <summary>
/// A tightly packed 8-bit image in memory (no row padding, first row at the top).
/// Screen captures arrive as <see cref="PixelFormat.Rgb24"/>.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, PixelFormat format, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (format is not (PixelFormat.Rgb24 or PixelFormat.Rgba32))
            throw new ArgumentOutOfRangeException(nameof(format));
        ArgumentNullException.ThrowIfNull(pixels);
        long expected = (long)width * height * (int)format;
        if (pixels.LongLength != expected)
            throw new ArgumentException($"expected {expected} bytes for {width}x{height} {format}, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
    }

    /// <summary>An image of one colour (black by default); channels beyond the format are ignored.</summary>
    public static PixelImage Blank(int width, int height, PixelFormat format = PixelFormat.Rgb24,
        byte r = 0, byte g = 0, byte b = 0, byte a = 255)
    {
        int bpp = (int)format;
        var pixels = new byte[checked(width * height * bpp)];
        if (r != 0 || g != 0 || b != 0 || (format == PixelFormat.Rgba32 && a != 0))
        {
            for (int i = 0; i < pixels.Length; i += bpp)
            {
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                if (bpp == 4) pixels[i + 3] = a;
            }
        }
        return new PixelImage(width, height, format, pixels);
    }

    public int Width { get; }
    public int Height { get; }
    public PixelFormat Format { get; }
    public int BytesPerPixel => (int)Format;
    public int Stride => Width * (int)Format;

    /// <summary>Packed pixel bytes, <see cref="Stride"/> bytes per row.</summary>
    public byte[] Pixels { get; }
}
