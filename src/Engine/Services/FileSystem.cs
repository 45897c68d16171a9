namespace MakiKitchen.Engine.Services;

/// <summary>
/// The few file operations the stores need, behind a seam so tests can make a write fail
/// half-way like a killed process would.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Creates or truncates the file for writing.</summary>
    Stream OpenWrite(string path);
    /// <summary>Renames over an existing target in one step.</summary>
    void Move(string source, string destination, bool overwrite);
    void Delete(string path);
    void CreateDirectory(string path);
    string[] GetFiles(string folder, string pattern);
}

public sealed class PhysicalFileSystem : IFileSystem
{
    public static readonly PhysicalFileSystem Instance = new();

    /// <summary>The largest file the stores read; nothing they keep comes near it.</summary>
    public const long MaxReadBytes = 64L * 1024 * 1024;

    public bool FileExists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => RegularFile.ReadAll(path, MaxReadBytes);
    public Stream OpenWrite(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);
    public void Delete(string path) => File.Delete(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public string[] GetFiles(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];
}

/// <summary>
/// Whole-file replacement that never leaves a torn file behind: the bytes go to a temporary
/// file beside the target, are flushed to the disk, and then renamed over the target. A crash
/// at any point leaves either the old file or the new one, plus at worst a stray temporary.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Temporary files are named "&lt;target&gt;.&lt;random&gt;.tmp"; this pattern finds leftovers of a crash.</summary>
    public static string LeftoverPattern(string targetPath) => Path.GetFileName(targetPath) + ".*" + TempSuffix;

    /// <summary>Replaces the file; throws on failure after removing its temporary file (when it still can).</summary>
    public static void Write(IFileSystem fs, string path, ReadOnlySpan<byte> data)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        fs.CreateDirectory(folder);
        string temp = Path.Combine(folder, $"{Path.GetFileName(path)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = fs.OpenWrite(temp))
            {
                stream.Write(data);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            fs.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(fs, temp);
            throw;
        }
    }

    /// <summary>Removes temporaries that a crash left beside the target.</summary>
    public static void RemoveLeftovers(IFileSystem fs, string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        try
        {
            foreach (var leftover in fs.GetFiles(folder, LeftoverPattern(path)))
                TryDelete(fs, leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(IFileSystem fs, string path)
    {
        try
        {
            if (fs.FileExists(path)) fs.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
