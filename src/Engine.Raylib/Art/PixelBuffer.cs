using System.Runtime.InteropServices;

namespace MakiKitchen.Engine.Raylib.Art;

/// <summary>
/// A sprite's picture on its way to the GPU: premultiplied RGBA8888 pixels in memory of its own,
/// outside the managed heap, given back to the system the moment it is disposed. A full-screen
/// picture at 4K is 33 MB; as a managed array it would wait in the large-object heap for a full
/// collection long after its upload, and dozens of them add up. On Linux the memory is its own
/// mapping, so freeing it really returns it (the C heap may keep freed blocks); elsewhere it comes
/// from the C heap. The pixels start transparent (all zero).
/// </summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    static long s_liveBytes;

    nint _pixels;
    readonly bool _mapped;

    public PixelBuffer(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Length = checked(width * height * 4);
        (_pixels, _mapped) = Allocate((nuint)Length);
        Interlocked.Add(ref s_liveBytes, Length);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bytes of pixels (width x height x 4).</summary>
    public int Length { get; }

    /// <summary>Bytes held by every buffer not yet disposed (for the memory line of the debug log).</summary>
    public static long LiveBytes => Interlocked.Read(ref s_liveBytes);

    /// <summary>The first pixel; valid until <see cref="Dispose"/>.</summary>
    public nint Pointer => _pixels != 0 ? _pixels : throw new ObjectDisposedException(nameof(PixelBuffer));

    public Span<byte> Span => new((void*)Pointer, Length);

    public bool IsDisposed => _pixels == 0;

    /// <summary>Safe to call more than once and from any thread; only the first call frees.</summary>
    public void Dispose()
    {
        nint pixels = Interlocked.Exchange(ref _pixels, 0);
        if (pixels == 0)
            return;
        Free(pixels, (nuint)Length, _mapped);
        Interlocked.Add(ref s_liveBytes, -Length);
        GC.SuppressFinalize(this);
    }

    ~PixelBuffer()
    {
        // A picture dropped without Dispose (a fault elsewhere) still gives its memory back.
        nint pixels = Interlocked.Exchange(ref _pixels, 0);
        if (pixels != 0)
        {
            Free(pixels, (nuint)Length, _mapped);
            Interlocked.Add(ref s_liveBytes, -Length);
        }
    }

    const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20;

    static (nint Pixels, bool Mapped) Allocate(nuint bytes)
    {
        if (OperatingSystem.IsLinux())
        {
            // Fresh anonymous pages read as zero and cost nothing until written.
            nint mapped = mmap(0, bytes, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (mapped != -1)
                return (mapped, true);
        }
        return ((nint)NativeMemory.AllocZeroed(bytes), false);
    }

    static void Free(nint pixels, nuint bytes, bool mapped)
    {
        if (mapped)
            munmap(pixels, bytes);
        else
            NativeMemory.Free((void*)pixels);
    }

    [DllImport("libc", SetLastError = true)]
    static extern nint mmap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [DllImport("libc", SetLastError = true)]
    static extern int munmap(nint address, nuint length);
}
