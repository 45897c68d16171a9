using System.Buffers.Binary;
using System.IO.Compression;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.Engine.Raylib.Art;

/// <summary>
/// Rasterised sprites kept on disk between runs: reading one back is far quicker than waking the
/// SVG library up and drawing it. A file is named after the sprite, its pixel
/// size and a hash of its SVG text, so edited art or another window size simply misses. The header
/// also holds a hash of the pixels, so a file that decodes but holds other pixels is drawn afresh.
/// Any problem reading or writing counts as a miss (logged once); the game never depends on the cache.
/// </summary>
public sealed class RasterCache
{
    static ReadOnlySpan<byte> Magic => "MKR2"u8;
    const int HeaderSize = 20; // magic, width, height, pixel hash

    readonly string _folder;
    readonly ILog _log;
    int _warned;

    public RasterCache(string folder, ILog log)
    {
        _folder = folder;
        _log = log;
    }

    public string Folder => _folder;

    /// <summary>The cached picture of <paramref name="svgPath"/> at that size, or null.</summary>
    public RgbaImage? TryLoad(string id, string svgPath, int width, int height)
    {
        using var pixels = TryLoadPixels(id, svgPath, width, height);
        return pixels is null ? null : new RgbaImage(width, height, pixels.Span.ToArray(), premultiplied: true);
    }

    /// <summary>
    /// As <see cref="TryLoad"/>, into a buffer outside the managed heap that the caller disposes
    /// once the picture is used.
    /// </summary>
    public PixelBuffer? TryLoadPixels(string id, string svgPath, int width, int height)
    {
        PixelBuffer? pixels = null;
        try
        {
            string file = FileFor(id, svgPath, width, height);
            if (!File.Exists(file))
                return null;
            using var stream = File.OpenRead(file);
            Span<byte> header = stackalloc byte[HeaderSize];
            stream.ReadExactly(header);
            if (!header[..4].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
                return null;
            pixels = new PixelBuffer(width, height);
            using var unzip = new ZLibStream(stream, CompressionMode.Decompress);
            unzip.ReadExactly(pixels.Span);
            if (PixelHash(pixels.Span) != BinaryPrimitives.ReadUInt64LittleEndian(header[12..]))
            {
                Warn($"Art cache: \"{id}\" holds other pixels than were stored; drawing it afresh.");
                pixels.Dispose();
                return null;
            }
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            pixels?.Dispose();
            Warn($"Art cache: could not read \"{id}\" ({e.Message}); drawing it afresh.");
            return null;
        }
    }

    /// <summary>Stores a picture, replacing older ones of the same sprite.</summary>
    public void Save(string id, string svgPath, RgbaImage image) => Save(id, svgPath, image.Width, image.Height, image.Pixels);

    /// <summary>Stores premultiplied RGBA pixels of that size, replacing older pictures of the same sprite.</summary>
    public void Save(string id, string svgPath, int width, int height, ReadOnlySpan<byte> pixels)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            string file = FileFor(id, svgPath, width, height);
            foreach (var old in Directory.GetFiles(_folder, id + "-*.mkrc"))
                if (old != file)
                    File.Delete(old);
            string temp = file + ".tmp";
            using (var stream = File.Create(temp))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                BinaryPrimitives.WriteUInt64LittleEndian(header[12..], PixelHash(pixels));
                stream.Write(header);
                using var zip = new ZLibStream(stream, CompressionLevel.Fastest);
                zip.Write(pixels);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Art cache: could not store \"{id}\" in \"{_folder}\" ({e.Message}).");
        }
    }

    string FileFor(string id, string svgPath, int width, int height) =>
        Path.Combine(_folder, $"{id}-{width}x{height}-{Fnv1a(File.ReadAllBytes(svgPath)):x16}.mkrc");

    /// <summary>A quick 64-bit hash of the pixels, eight bytes a step (a few ms for a full-screen picture).</summary>
    internal static ulong PixelHash(ReadOnlySpan<byte> pixels)
    {
        ulong hash = 14695981039346656037UL ^ (ulong)pixels.Length;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(pixels);
        foreach (ulong w in words)
            hash = System.Numerics.BitOperations.RotateLeft((hash ^ w) * 0x9E3779B97F4A7C15UL, 29);
        foreach (byte b in pixels[(words.Length * 8)..])
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    static ulong Fnv1a(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    void Warn(string message)
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0)
            _log.Warning(message);
    }
}
