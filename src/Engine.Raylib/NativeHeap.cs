using System.Runtime.InteropServices;

namespace MakiKitchen.Engine.Raylib;

/// <summary>
/// The C heap the GL shares with us. A software GL keeps every texture in the process's C heap,
/// and textures come and go with the scenes; by default glibc serves a freed big block's size from
/// its main heap from then on (its threshold for giving blocks their own mapping slides up to
/// 32 MiB), where freed holes between live blocks stay resident and the heap keeps growing over a
/// run. A fixed threshold gives every block from <see cref="MappedFrom"/> up its own mapping,
/// returned to the system when freed. Linux with glibc only; elsewhere nothing changes.
/// </summary>
public static class NativeHeap
{
    /// <summary>Blocks at least this big get a mapping of their own (a 256x256 RGBA texture).</summary>
    public const int MappedFrom = 256 * 1024;

    const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    static int s_configured;

    /// <summary>Call once, before the window opens (before the GL allocates anything).</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_configured, 1) != 0)
            return;
        try
        {
            mallopt(MmapThreshold, MappedFrom);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its own heap rules hold.
        }
    }

    /// <summary>Gives free pages inside the C heap back to the system (after many blocks were freed at once).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref s_configured) == 0)
            return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    [DllImport("libc")]
    static extern int mallopt(int parameter, int value);

    [DllImport("libc")]
    static extern int malloc_trim(nuint pad);
}
