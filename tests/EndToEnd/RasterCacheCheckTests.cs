/*
 * Saves pictures through RasterCache into a temporary folder, then alters the stored file or reads
 * it back another way. Damaged files must come back as null, a miss, and a new save over them must
 * load again. The other tests compare PixelHasher, fed in pieces, with RasterCache.PixelHash over
 * the whole, and the strip reader from TryLoadCompressed with the full read of TryLoadPixels.
 */
using System.IO.Compression;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.EndToEnd;

/// <summary>A cached picture whose file still decodes but holds other pixels is drawn afresh, not shown; pictures read in strips hash and read as they do whole.</summary>
public sealed class RasterCacheCheckTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("maki-cache-check-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_cache_file_with_other_pixels_is_a_miss_with_a_warning()
    {
        string svg = Path.Combine(_folder, "logo.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="32" viewBox="0 0 64 32"><rect width="64" height="32" fill="#E84A4A"/></svg>""");
        var log = new MemoryLog();
        var cache = new RasterCache(Path.Combine(_folder, "cache"), log);
        var picture = SvgArt.Load(svg).Rasterize(64, 32);
        cache.Save("logo", svg, picture);
        // Single also checks that one save leaves exactly one file in the cache folder.
        string stored = Directory.GetFiles(Path.Combine(_folder, "cache")).Single();

        // Same header, same size, pixels that decode fine but are not the ones stored.
        byte[] file = File.ReadAllBytes(stored);
        // The zlib stream of the pixels starts right after these 20 bytes; the cases of the damage
        // test below cut at the same place.
        const int header = 20;
        byte[] pixels;
        using (var unzip = new ZLibStream(new MemoryStream(file, header, file.Length - header), CompressionMode.Decompress))
        {
            pixels = new byte[64 * 32 * 4];
            unzip.ReadExactly(pixels);
        }
        // One flipped bit. Byte 1000 belongs to pixel 250, which is column 58 of row 3. The length
        // and the compression stay valid, so only a check of the pixels themselves can notice.
        pixels[1000] ^= 0x40;
        using (var rewritten = new MemoryStream())
        {
            rewritten.Write(file, 0, header);
            // The compressor must be disposed before ToArray, since it writes the end of its
            // stream only then; leaveOpen keeps the memory stream usable afterwards.
            using (var zip = new ZLibStream(rewritten, CompressionLevel.Fastest, leaveOpen: true))
                zip.Write(pixels);
            File.WriteAllBytes(stored, rewritten.ToArray());
        }

        Assert.Null(cache.TryLoad("logo", svg, 64, 32));
        Assert.Equal(1, log.Count(LogLevel.Warning, "other pixels"));

        cache.Save("logo", svg, picture);
        Assert.Equal(picture.Pixels, cache.TryLoad("logo", svg, 64, 32)?.Pixels);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("short")]
    [InlineData("header only")]
    [InlineData("garbage after the header")]
    [InlineData("too few pixels")]
    [InlineData("older format")]
    public void A_damaged_cache_file_is_a_miss_and_the_next_save_mends_it(string damage)
    {
        string svg = Path.Combine(_folder, "logo.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="32" viewBox="0 0 64 32"><rect width="64" height="32" fill="#4A90E2"/></svg>""");
        var log = new MemoryLog();
        var cache = new RasterCache(Path.Combine(_folder, "cache"), log);
        var picture = SvgArt.Load(svg).Rasterize(64, 32);
        cache.Save("logo", svg, picture);
        string stored = Directory.GetFiles(Path.Combine(_folder, "cache")).Single();
        byte[] file = File.ReadAllBytes(stored);
        // The cases fail at different depths: no complete header, a header with nothing behind it,
        // bytes that are no zlib stream, a valid stream of 100 bytes where 64 x 32 x 4 = 8192 are
        // needed, and right pixels behind a header of 12 bytes instead of 20.
        byte[] damaged = damage switch
        {
            "empty" => [],
            "short" => file[..3],
            "header only" => file[..20],
            "garbage after the header" => [.. file[..20], .. Enumerable.Repeat((byte)0x5A, 200)],
            "too few pixels" => [.. file[..20], .. Zip(new byte[100])],
            _ => [.. "MKRC"u8.ToArray(), .. file[4..12], .. Zip(picture.Pixels)],
        };
        File.WriteAllBytes(stored, damaged);

        Assert.Null(cache.TryLoad("logo", svg, 64, 32));
        cache.Save("logo", svg, picture);
        Assert.Equal(picture.Pixels, cache.TryLoad("logo", svg, 64, 32)?.Pixels);
    }

    [Fact]
    public void The_hash_taken_piece_by_piece_is_the_hash_of_the_whole_whatever_the_pieces()
    {
        // 4 bytes past a whole number of words, as a picture of odd width x odd height is.
        var pixels = new byte[8 * 1001 + 4];
        // A fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(pixels);
        ulong whole = RasterCache.PixelHash(pixels);
        // The sizes are used in turn and the last piece is cut to what remains. For [4, 8000, 3]
        // the 8012 bytes arrive as 4, 8000, 3, 4 and 1, so pieces start and end inside a word.
        foreach (int[] pieces in new[] { new[] { pixels.Length }, [1], [3], [7, 1], [8], [13, 5, 8], [4, 8000, 3] })
        {
            var hash = new PixelHasher(pixels.Length);
            for (int at = 0, i = 0; at < pixels.Length; i++)
            {
                int n = Math.Min(pieces[i % pieces.Length], pixels.Length - at);
                hash.Add(pixels.AsSpan(at, n));
                at += n;
            }
            Assert.True(whole == hash.Value, $"pieces of {string.Join(", ", pieces)}");
        }
        pixels[5000] ^= 1;
        Assert.NotEqual(whole, RasterCache.PixelHash(pixels));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]  // divides the height
    [InlineData(7)]  // does not
    [InlineData(30)] // all at once
    public void A_cached_picture_read_a_strip_at_a_time_holds_the_bytes_read_whole(int rows)
    {
        // A row is 33 x 4 = 132 bytes, not a multiple of 8, so a strip with an odd number of rows
        // ends in the middle of a hash word.
        const int width = 33, height = 30;
        string svg = Path.Combine(_folder, "room.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="33" height="30" viewBox="0 0 33 30"/>""");
        var log = new MemoryLog();
        var cache = new RasterCache(Path.Combine(_folder, "cache"), log);
        var pixels = new byte[width * height * 4];
        new Random(rows).NextBytes(pixels);
        // This overload takes bare pixels, so random bytes can be stored although the SVG itself
        // draws nothing.
        cache.Save("room", svg, width, height, pixels);
        using var whole = cache.TryLoadPixels("room", svg, width, height);
        Assert.NotNull(whole);

        var picture = cache.TryLoadCompressed("room", svg, width, height);
        Assert.NotNull(picture);
        using var reader = picture.Open();
        var read = new List<byte>();
        var strip = new byte[4 * width * rows];
        while (reader.Rows < height)
        {
            Assert.False(reader.HashMatches()); // not before the last row is in
            // The last strip may be shorter: 7 rows at a time reads 7, 7, 7, 7 and 2. Only that
            // part of the reused buffer is filled and copied.
            int n = Math.Min(rows, height - reader.Rows);
            reader.Read(strip.AsSpan(0, 4 * width * n));
            read.AddRange(strip.AsSpan(0, 4 * width * n));
        }
        Assert.True(reader.HashMatches());
        Assert.Equal(whole.Span.ToArray(), read.ToArray());
        Assert.Equal(pixels, read.ToArray());
        Assert.Equal(0, log.Count(LogLevel.Warning, "Art cache"));
        Assert.Null(cache.TryLoadCompressed("room", svg, width, height + 1)); // another size: a miss
    }

    /// <summary>
    /// Compresses as the cache files do, so a damaged file can carry a valid stream with the wrong
    /// content.
    /// </summary>
    static byte[] Zip(byte[] bytes)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZLibStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
            zip.Write(bytes);
        return buffer.ToArray();
    }
}
