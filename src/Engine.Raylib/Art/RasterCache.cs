using System.Buffers.Binary;
using System.IO.Compression;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.Engine.Raylib.Art;

/// <summary>
/// Rasterised sprites kept on disk between runs: reading one back is far quicker than waking the
/// SVG library up and drawing it. A file is named after the sprite, its pixel
/// size (and for a picture trimmed to what it draws, the whole's size and where the part sits)
/// and a hash of its SVG text, so edited art, another window size or other bounds simply miss. The header
/// also holds a hash of the pixels, so a file that decodes but holds other pixels is drawn afresh.
/// Any problem reading or writing counts as a miss (logged once); the game never depends on the cache.
/// </summary>
public sealed class RasterCache
{
    internal static ReadOnlySpan<byte> Magic => "MKR2"u8;
    internal const int HeaderSize = 20; // magic, width, height, pixel hash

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
    /// once the picture is used; <paramref name="part"/> tells a part of a bigger picture (see <see cref="PicturePart.FileTag"/>).
    /// </summary>
    public PixelBuffer? TryLoadPixels(string id, string svgPath, int width, int height, string part = "")
    {
        try
        {
            string file = FileFor(id, svgPath, width, height, part);
            if (!File.Exists(file))
                return null;
            using var stream = File.OpenRead(file);
            using var reader = PictureReader.Open(stream, width, height);
            return reader is null ? null : ReadWholeOf(id, reader);
        }
        catch (Exception e) when (IsReadFault(e))
        {
            Rejected(id, e);
            return null;
        }
    }

    /// <summary>
    /// The cached picture of <paramref name="svgPath"/> at that size still compressed, as the file
    /// holds it (a 4K background: about a megabyte, against 33 MB inflated), its header checked;
    /// null when there is none. Its rows are read a strip at a time with <see cref="CachedPicture.Open"/>.
    /// </summary>
    public CachedPicture? TryLoadCompressed(string id, string svgPath, int width, int height)
    {
        try
        {
            string file = FileFor(id, svgPath, width, height);
            if (!File.Exists(file))
                return null;
            byte[] bytes = File.ReadAllBytes(file);
            using var check = PictureReader.Open(new MemoryStream(bytes, writable: false), width, height);
            return check is null ? null : new CachedPicture(this, id, width, height, bytes);
        }
        catch (Exception e) when (IsReadFault(e))
        {
            Rejected(id, e);
            return null;
        }
    }

    /// <summary>Whether there is a cached picture of <paramref name="svgPath"/> at that size, and its file's size.</summary>
    public long? StoredBytes(string id, string svgPath, int width, int height)
    {
        try
        {
            var file = new FileInfo(FileFor(id, svgPath, width, height));
            return file.Exists ? file.Length : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal PixelBuffer? ReadWholeOf(string id, PictureReader reader)
    {
        var pixels = new PixelBuffer(reader.Width, reader.Height);
        try
        {
            reader.Read(pixels.Span);
            if (reader.HashMatches())
                return pixels;
            Rejected(id, null);
        }
        catch (Exception e) when (IsReadFault(e))
        {
            Rejected(id, e);
        }
        pixels.Dispose();
        return null;
    }

    /// <summary>Says (once, as every problem) that the picture of <paramref name="id"/> could not be read, or held other pixels when <paramref name="fault"/> is null.</summary>
    internal void Rejected(string id, Exception? fault) =>
        Warn(fault is null
            ? $"Art cache: \"{id}\" holds other pixels than were stored; drawing it afresh."
            : $"Art cache: could not read \"{id}\" ({fault.Message}); drawing it afresh.");

    internal static bool IsReadFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException;

    /// <summary>Stores a picture, replacing older ones of the same sprite.</summary>
    public void Save(string id, string svgPath, RgbaImage image) => Save(id, svgPath, image.Width, image.Height, image.Pixels);

    /// <summary>Stores premultiplied RGBA pixels of that size (of a part of a bigger picture: <paramref name="part"/>), replacing older pictures of the same sprite.</summary>
    public void Save(string id, string svgPath, int width, int height, ReadOnlySpan<byte> pixels, string part = "")
    {
        try
        {
            Directory.CreateDirectory(_folder);
            string file = FileFor(id, svgPath, width, height, part);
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

    string FileFor(string id, string svgPath, int width, int height, string part = "") =>
        Path.Combine(_folder, $"{id}-{width}x{height}{part}-{SpriteBounds.HashOf(File.ReadAllBytes(svgPath)):x16}.mkrc");

    /// <summary>A quick 64-bit hash of the pixels, eight bytes a step (a few ms for a full-screen picture).</summary>
    internal static ulong PixelHash(ReadOnlySpan<byte> pixels)
    {
        var hash = new PixelHasher(pixels.Length);
        hash.Add(pixels);
        return hash.Value;
    }

    void Warn(string message)
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0)
            _log.Warning(message);
    }
}

/// <summary>
/// <see cref="RasterCache.PixelHash"/> taken a piece at a time, pieces of any length: a picture
/// read in strips is checked without ever being whole.
/// </summary>
internal struct PixelHasher
{
    ulong _hash;
    ulong _pending; // bytes of a word not yet complete, lowest first
    int _pendingCount;
    long _left;

    public PixelHasher(long length)
    {
        _hash = 14695981039346656037UL ^ (ulong)length;
        _left = length;
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        _left -= bytes.Length;
        while (_pendingCount > 0 && _pendingCount < 8 && bytes.Length > 0)
        {
            _pending |= (ulong)bytes[0] << (8 * _pendingCount++);
            bytes = bytes[1..];
        }
        if (_pendingCount == 8)
        {
            _hash = Mix(_hash, BitConverter.IsLittleEndian ? _pending : BinaryPrimitives.ReverseEndianness(_pending));
            _pending = 0;
            _pendingCount = 0;
        }
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(bytes);
        ulong hash = _hash;
        foreach (ulong w in words)
            hash = Mix(hash, w);
        _hash = hash;
        foreach (byte b in bytes[(words.Length * 8)..])
            _pending |= (ulong)b << (8 * _pendingCount++);
    }

    static ulong Mix(ulong hash, ulong word) => System.Numerics.BitOperations.RotateLeft((hash ^ word) * 0x9E3779B97F4A7C15UL, 29);

    /// <summary>The hash of everything added: the last few bytes that make no whole word go in one by one.</summary>
    public readonly ulong Value
    {
        get
        {
            ulong hash = _hash;
            for (int i = 0; i < _pendingCount; i++)
                hash = (hash ^ (byte)(_pending >> (8 * i))) * 1099511628211UL;
            return hash;
        }
    }
}

/// <summary>Reads a cache file's pixels in order, as many rows at a time as asked, hashing them on the way.</summary>
internal sealed class PictureReader : IDisposable
{
    readonly ZLibStream _unzip;
    readonly ulong _stored;
    PixelHasher _hash;
    long _read;

    PictureReader(Stream file, int width, int height, ulong stored)
    {
        Width = width;
        Height = height;
        _stored = stored;
        _hash = new PixelHasher(4L * width * height);
        _unzip = new ZLibStream(file, CompressionMode.Decompress);
    }

    /// <summary>A reader past the header of <paramref name="file"/>, or null (and the file closed) when the header is of another format or size.</summary>
    public static PictureReader? Open(Stream file, int width, int height)
    {
        try
        {
            Span<byte> header = stackalloc byte[RasterCache.HeaderSize];
            file.ReadExactly(header);
            if (header[..4].SequenceEqual(RasterCache.Magic)
                && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == width
                && BinaryPrimitives.ReadInt32LittleEndian(header[8..]) == height)
                return new PictureReader(file, width, height, BinaryPrimitives.ReadUInt64LittleEndian(header[12..]));
        }
        catch
        {
            file.Dispose();
            throw;
        }
        file.Dispose();
        return null;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows read so far.</summary>
    public int Rows => (int)(_read / (4L * Width));

    /// <summary>Fills <paramref name="pixels"/> with the next pixels; throws when the file ends first or does not inflate.</summary>
    public void Read(Span<byte> pixels)
    {
        if (_read + pixels.Length > 4L * Width * Height)
            throw new ArgumentOutOfRangeException(nameof(pixels), "past the end of the picture");
        _unzip.ReadExactly(pixels);
        _hash.Add(pixels);
        _read += pixels.Length;
    }

    /// <summary>Whether every pixel has been read and they hash to what the file was stored with.</summary>
    public bool HashMatches() => _read == 4L * Width * Height && _hash.Value == _stored;

    public void Dispose() => _unzip.Dispose();
}

/// <summary>A cached picture still compressed: inflated a strip at a time on its way to the GPU.</summary>
public sealed class CachedPicture
{
    readonly RasterCache _cache;
    readonly byte[] _file;

    internal CachedPicture(RasterCache cache, string id, int width, int height, byte[] file)
    {
        _cache = cache;
        Id = id;
        Width = width;
        Height = height;
        _file = file;
    }

    public string Id { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bytes held (the file as stored).</summary>
    public long Length => _file.Length;

    /// <summary>A reader from the first row (its header was checked when the file was read).</summary>
    internal PictureReader Open() => PictureReader.Open(new MemoryStream(_file, writable: false), Width, Height)!;

    /// <summary>Says once, as the cache does, that the picture turned out bad on the way (<paramref name="fault"/>, or other pixels when null).</summary>
    internal void Reject(Exception? fault) => _cache.Rejected(Id, fault);

    /// <summary>The whole picture at once (for a frame that needs it now), or null with a warning.</summary>
    public PixelBuffer? ReadWhole()
    {
        try
        {
            using var reader = Open();
            return _cache.ReadWholeOf(Id, reader);
        }
        catch (Exception e) when (RasterCache.IsReadFault(e))
        {
            Reject(e);
            return null;
        }
    }
}
