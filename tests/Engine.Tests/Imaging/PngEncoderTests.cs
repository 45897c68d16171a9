/*
 * Tests the PNG encoder by decoding its output with a small independent reader and comparing
 * pixels. MiniPngReader walks the chunks, checks each CRC, inflates the joined image data and
 * undoes the row filters, recording chunk types and filters along the way so that tests can also
 * check how the encoder laid out the file. TestPattern supplies images that mix noise and smooth
 * areas.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using MakiKitchen.Engine.Imaging;

namespace MakiKitchen.Engine.Tests.ImagingTests;

public class PngEncoderTests
{
    [Fact]
    public void Crc_matches_the_published_check_value()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        // Append has to continue from a finished checksum, so that data arriving in pieces gives
        // the same result as one call.
        Assert.Equal(Crc32.Compute("123456789"u8), Crc32.Append(Crc32.Compute("1234"u8), "56789"u8));
    }

    [Theory]
    [InlineData(1, 1, PixelFormat.Rgb24)]
    [InlineData(1, 1, PixelFormat.Rgba32)]
    [InlineData(7, 5, PixelFormat.Rgb24)]
    [InlineData(64, 48, PixelFormat.Rgba32)]
    [InlineData(640, 600, PixelFormat.Rgba32)] // big and noisy: several IDAT chunks
    public void Encoded_images_decode_back_to_the_same_pixels(int width, int height, PixelFormat format)
    {
        var image = TestPattern(width, height, format);

        var png = MiniPngReader.Read(PngEncoder.Encode(image));

        // PNG colour type 6 is RGB with alpha and 2 is plain RGB.
        Assert.Equal((width, height, 8, format == PixelFormat.Rgba32 ? 6 : 2, 0), (png.Width, png.Height, png.BitDepth, png.ColourType, png.Interlace));
        Assert.Equal(image.Pixels, png.Pixels);
        Assert.Equal("IHDR", png.ChunkTypes[0]);
        Assert.Equal("IEND", png.ChunkTypes[^1]);
        // Only the 640 by 600 case passes this limit, with 384,000 pixels of noise that hardly
        // compress.
        if (width * height > 100_000) Assert.True(png.ChunkTypes.Count(t => t == "IDAT") > 1);
    }

    [Fact]
    public void Rows_pick_the_filter_that_suits_them()
    {
        // A horizontal ramp suits "sub"; the same row repeated suits "up".
        var pixels = new byte[32 * 4 * 3];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 32; x++)
                pixels[(y * 32 + x) * 3] = (byte)(x * 8);
        // Only red is filled, with steps of 8 up to 248, so no value wraps.
        var png = MiniPngReader.Read(PngEncoder.Encode(new PixelImage(32, 4, PixelFormat.Rgb24, pixels)));
        // Filter 1 is sub and 2 is up. The first row has nothing above it, so sub reduces it to
        // small equal steps; each later row equals the one above, so up leaves only zeros.
        Assert.Equal([1, 2, 2, 2], png.RowFilters);
        Assert.Equal(pixels, png.Pixels);
    }

    [Fact]
    public void Blank_images_are_filled_with_the_given_colour()
    {
        var image = PixelImage.Blank(2, 1, PixelFormat.Rgba32, 10, 20, 30, 40);
        Assert.Equal([10, 20, 30, 40, 10, 20, 30, 40], image.Pixels);
        // A 2 by 2 RGB image needs 12 bytes, so 11 are refused.
        Assert.Throws<ArgumentException>(() => new PixelImage(2, 2, PixelFormat.Rgb24, new byte[11]));
    }

    static PixelImage TestPattern(int width, int height, PixelFormat format)
    {
        // The format's numeric value serves as its bytes per pixel, so the enum values must stay 3
        // and 4.
        int bpp = (int)format;
        var pixels = new byte[width * height * bpp];
        // A fixed seed gives the same image on each run, so a failure can be repeated.
        var random = new Random(5);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * bpp;
                // Large images are noise throughout. Smaller ones alternate in 16 by 16 blocks, so
                // one row can hold both noise and a ramp; a 7 by 5 image lies wholly in the first,
                // noisy block.
                bool noisy = width * height > 100_000 || (x / 16 + y / 16) % 2 == 0;
                pixels[i] = (byte)(noisy ? random.Next(256) : x * 3);
                pixels[i + 1] = (byte)(noisy ? random.Next(256) : y * 5);
                pixels[i + 2] = (byte)(noisy && width * height > 100_000 ? random.Next(256) : (x + y) * 7);
                if (bpp == 4) pixels[i + 3] = (byte)(noisy ? random.Next(256) : 255 - x);
            }
        return new PixelImage(width, height, format, pixels);
    }
}

/// <summary>Just enough of a PNG reader to check our own output: 8-bit RGB/RGBA, not interlaced.</summary>
sealed class MiniPngReader
{
    public int Width, Height, BitDepth, ColourType, Interlace;
    public List<string> ChunkTypes = [];
    public List<int> RowFilters = [];
    public byte[] Pixels = [];

    /// <summary>
    /// Fails through assertions on a bad signature, checksum or length, so a malformed file is
    /// reported where it breaks and not as a pixel mismatch.
    /// </summary>
    public static MiniPngReader Read(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        var png = new MiniPngReader();
        var idat = new MemoryStream();
        int at = 8;
        while (at < file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            // The checksum covers the type and the data but not the length field, so those two are
            // sliced together.
            var typeAndData = file.AsSpan(at + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            Assert.Equal(Crc32.Compute(typeAndData), crc);
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            png.ChunkTypes.Add(type);
            if (type == "IHDR")
            {
                png.Width = BinaryPrimitives.ReadInt32BigEndian(data);
                png.Height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                (png.BitDepth, png.ColourType, png.Interlace) = (data[8], data[9], data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            // The length counts only data; the other 12 bytes are the length, type and checksum
            // fields, 4 each.
            at += 12 + length;
        }
        // The last chunk must end exactly at the end of the file, with nothing after it.
        Assert.Equal(file.Length, at);

        int bpp = png.ColourType == 6 ? 4 : 3;
        int stride = png.Width * bpp;
        // The IDAT pieces form one compressed stream and can be cut anywhere, so they are joined
        // first and then read from the start.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress)) zlib.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each row carries one filter byte ahead of its pixels. A 32 by 4 RGB image has 96 bytes a
        // row, so 4 * 97 = 388.
        Assert.Equal(png.Height * (stride + 1), raw.Length);

        png.Pixels = new byte[png.Height * stride];
        // Rows go top to bottom and bytes left to right, because each prediction uses pixels that
        // have already been restored.
        for (int y = 0; y < png.Height; y++)
        {
            int filter = raw[y * (stride + 1)];
            png.RowFilters.Add(filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are a to the left, b above and c above left, each one whole pixel
                // or row away. Outside the image they count as 0.
                int a = i >= bpp ? png.Pixels[y * stride + i - bpp] : 0;
                int b = y > 0 ? png.Pixels[(y - 1) * stride + i] : 0;
                int c = y > 0 && i >= bpp ? png.Pixels[(y - 1) * stride + i - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast keeps the low 8 bits, as the filters work modulo 256: 250 + 10 gives 4.
                png.Pixels[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + predicted);
            }
        }
        return png;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a=10, b=20, c=15
    /// the estimate is 15, so c wins with distance 0.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
