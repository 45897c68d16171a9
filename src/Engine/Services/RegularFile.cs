using System.Runtime.InteropServices;

namespace MakiKitchen.Engine.Services;

/// <summary>
/// Reads files that a person may have pointed anywhere: only regular files (a pipe with no writer
/// would block the read forever, a device such as /dev/zero never ends) and only up to a size.
/// Problems are thrown as <see cref="IOException"/> with a message fit for the log.
/// </summary>
public static class RegularFile
{
    /// <summary>The bytes of the file; throws IOException when it is not a regular file or is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        if (Directory.Exists(path))
            throw new IOException($"\"{path}\" is a folder, not a file");
        if (KindOf(path) is { } kind && kind != Kind.Regular)
            throw new IOException($"\"{path}\" is not a regular file (it is a {Describe(kind)})");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // Read one byte past the cap, so a file that grows while read is still refused.
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes)
                throw new IOException($"\"{path}\" is larger than {Size(maxBytes)}");
        }
        return buffer.ToArray();
    }

    /// <summary>True for an existing regular file (links followed); false for folders, pipes, devices and missing paths.</summary>
    public static bool IsRegular(string path) =>
        File.Exists(path) && !Directory.Exists(path) && (KindOf(path) ?? Kind.Regular) == Kind.Regular;

    enum Kind { Regular, Folder, Pipe, Device, Other }

    static string Describe(Kind kind) => kind switch
    {
        Kind.Pipe => "pipe",
        Kind.Device => "device",
        Kind.Folder => "folder",
        _ => "special file",
    };

    static string Size(long bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB" : $"{bytes} bytes";

    /// <summary>What the path is, when the system can tell without opening it (Linux); null otherwise.</summary>
    static Kind? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            return LinuxKind(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    const int AtFdCwd = -100;
    const uint StatxType = 1;

    // statx has the same layout on every Linux architecture (stx_mode is the 16 bits at offset 28).
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    static Kind? LinuxKind(string path)
    {
        var buffer = new byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            return null; // missing or unreachable: the open that follows says why
        int mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0x1000 => Kind.Pipe,
            0x2000 or 0x6000 => Kind.Device,
            _ => Kind.Other,
        };
    }
}
