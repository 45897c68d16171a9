using System.IO.Compression;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.EndToEnd;

/// <summary>A cached picture whose file still decodes but holds other pixels is drawn afresh, not shown.</summary>
public sealed class RasterCacheCheckTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("maki-cache-check-").FullName;

    public void Dispose()
    {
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
        string stored = Directory.GetFiles(Path.Combine(_folder, "cache")).Single();

        // Same header, same size, pixels that decode fine but are not the ones stored.
        byte[] file = File.ReadAllBytes(stored);
        const int header = 20;
        byte[] pixels;
        using (var unzip = new ZLibStream(new MemoryStream(file, header, file.Length - header), CompressionMode.Decompress))
        {
            pixels = new byte[64 * 32 * 4];
            unzip.ReadExactly(pixels);
        }
        pixels[1000] ^= 0x40;
        using (var rewritten = new MemoryStream())
        {
            rewritten.Write(file, 0, header);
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

    static byte[] Zip(byte[] bytes)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZLibStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
            zip.Write(bytes);
        return buffer.ToArray();
    }
}
