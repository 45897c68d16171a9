using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>
/// Finds functions inside a loaded Linux shared library that it does not export, from the file's
/// full symbol table: the window library is linked into the native Raylib library without exporting
/// its functions, and its input callbacks are only reachable that way. Every answer is checked
/// against an exported function of the same library, so a wrong base or a stripped file gives null
/// rather than a bad address.
/// </summary>
internal static class ElfSymbols
{
    const uint SymbolTable = 2;

    /// <summary>
    /// Addresses of <paramref name="names"/> in the loaded library whose file name starts with
    /// <paramref name="fileStart"/>; null (with the reason) when any cannot be found safely.
    /// </summary>
    public static Dictionary<string, nint>? Find(string fileStart, string exported, IReadOnlyList<string> names, out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            why = "only on 64-bit Linux";
            return null;
        }
        try
        {
            if (LoadedLibrary(fileStart) is not { } loaded)
            {
                why = $"no {fileStart}* is loaded";
                return null;
            }
            var wanted = new HashSet<string>(names) { exported };
            var offsets = ReadSymbols(loaded.Path, wanted);
            if (!offsets.TryGetValue(exported, out ulong exportedOffset))
            {
                why = "the library has no symbol table";
                return null;
            }
            nint handle = NativeLibrary.Load(loaded.Path);
            try
            {
                if (NativeLibrary.GetExport(handle, exported) != (nint)(loaded.Base + exportedOffset))
                {
                    why = "the symbol table does not match the loaded library";
                    return null;
                }
            }
            finally
            {
                NativeLibrary.Free(handle);
            }
            var found = new Dictionary<string, nint>();
            foreach (var name in names)
            {
                if (!offsets.TryGetValue(name, out ulong offset) || offset == 0)
                {
                    why = $"{name} is not in the library";
                    return null;
                }
                found[name] = (nint)(loaded.Base + offset);
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
            or EntryPointNotFoundException or FormatException or ArgumentException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The library's file and the address its first page is mapped at, from the process's memory map.</summary>
    static (string Path, ulong Base)? LoadedLibrary(string fileStart)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6)
                continue;
            string path = parts[5].Trim();
            if (!Path.GetFileName(path).StartsWith(fileStart, StringComparison.Ordinal))
                continue;
            if (ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0)
                continue;
            ulong start = ulong.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (path, start);
        }
        return null;
    }

    /// <summary>Values of the wanted names in the file's symbol table (offsets from the load base for a shared library).</summary>
    static Dictionary<string, ulong> ReadSymbols(string path, HashSet<string> wanted)
    {
        var found = new Dictionary<string, ulong>();
        byte[] file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (file.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 /* 64-bit */ || span[5] != 1 /* little-endian */)
            throw new FormatException($"{path} is not a 64-bit little-endian ELF file");
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = Slice(span, sectionsAt + (ulong)(i * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(section[56..]);
            if (entry < 24 || link >= sectionCount)
                throw new FormatException("bad symbol table");
            var strings = Slice(span, sectionsAt + (ulong)(link * sectionSize), 64);
            var names = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
            var symbols = Slice(span, at, size);
            for (ulong s = 0; s + entry <= size; s += entry)
            {
                var symbol = symbols[(int)s..];
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= names.Length)
                    continue;
                var rest = names[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong at, ulong length) =>
        at > (ulong)file.Length || length > (ulong)file.Length - at
            ? throw new FormatException("a section lies outside the file")
            : file.Slice((int)at, (int)length);
}
