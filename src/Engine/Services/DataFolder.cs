using System.Runtime.InteropServices;
using System.Text;

namespace MakiKitchen.Engine.Services;

/// <summary>
/// The game's persistent per-user folder. Names are relative to <see cref="Root"/> and may
/// contain sub-folders ("shared/pic.png"); a name that would leave the folder (rooted, "..")
/// is refused with an error in the log. Failures never throw: reads give null, the others false.
/// </summary>
public interface IDataFolder
{
    string Root { get; }
    /// <summary>Full path for a name, or null when the name is refused.</summary>
    string? PathOf(string name);
    bool Exists(string name);
    byte[]? ReadAllBytes(string name);
    /// <summary>UTF-8 text (a byte-order mark is skipped).</summary>
    string? ReadAllText(string name);
    /// <summary>Replaces the whole file atomically, creating folders as needed.</summary>
    bool Write(string name, ReadOnlySpan<byte> data);
    bool Write(string name, string text);
    /// <summary>
    /// Appends UTF-8 text in one write under a lock, so lines appended by several runs at once land
    /// whole and none is lost (for journals such as event logs).
    /// </summary>
    bool AppendText(string name, string text);
    bool Delete(string name);
    /// <summary>Names of the files directly in a folder of the data folder, in ordinal order; none when it is missing.</summary>
    IReadOnlyList<string> List(string folder);
}

public enum DesktopOs
{
    Linux,
    Windows,
    MacOs,
}

/// <summary>The data folder on disk.</summary>
public sealed class DataFolder : IDataFolder
{
    public const string AppFolderName = "maki-kitchen";

    readonly ILog _log;
    readonly IFileSystem _fs;
    readonly string _rootWithSeparator;

    public DataFolder(string root, ILog log, IFileSystem? fileSystem = null)
    {
        Root = Path.GetFullPath(root);
        _rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        _log = log;
        _fs = fileSystem ?? PhysicalFileSystem.Instance;
    }

    public string Root { get; }

    public static DesktopOs CurrentOs =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? DesktopOs.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? DesktopOs.MacOs
        : DesktopOs.Linux;

    /// <summary>The usual per-user data folder for this machine.</summary>
    public static string DefaultRoot() =>
        DefaultRoot(CurrentOs, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Linux: $XDG_DATA_HOME (only when absolute, as the XDG rules say) or ~/.local/share;
    /// Windows: %APPDATA%; macOS: ~/Library/Application Support; then the game's folder.
    /// </summary>
    public static string DefaultRoot(DesktopOs os, Func<string, string?> environment, string home)
    {
        string parent = os switch
        {
            DesktopOs.Windows => NonEmpty(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"),
            DesktopOs.MacOs => Path.Combine(home, "Library", "Application Support"),
            _ => environment("XDG_DATA_HOME") is { Length: > 0 } xdg && xdg.StartsWith('/')
                ? xdg
                : Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(parent, AppFolderName);
    }

    static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    public string? PathOf(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\')
            || name.Contains('\0') || HasParentStep(name))
        {
            _log.Error($"Data folder: refused the name '{name}' (must be a plain path inside the data folder)");
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(Root, name));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
        {
            _log.Error($"Data folder: refused the name '{name}' (it leads outside '{Root}')");
            return null;
        }
        return full;
    }

    static bool HasParentStep(string name)
    {
        foreach (var part in name.Split('/', '\\'))
            if (part == "..") return true;
        return false;
    }

    public bool Exists(string name) => PathOf(name) is { } path && _fs.FileExists(path);

    public byte[]? ReadAllBytes(string name)
    {
        if (PathOf(name) is not { } path) return null;
        try
        {
            return _fs.FileExists(path) ? _fs.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (IsIoProblem(e))
        {
            _log.Error($"Data folder: could not read '{name}'", e);
            return null;
        }
    }

    public string? ReadAllText(string name) => ReadAllBytes(name) is { } bytes ? DecodeUtf8(bytes) : null;

    /// <summary>UTF-8 with an optional byte-order mark.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes) =>
        Encoding.UTF8.GetString(bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes);

    public bool Write(string name, ReadOnlySpan<byte> data)
    {
        if (PathOf(name) is not { } path) return false;
        try
        {
            AtomicFile.Write(_fs, path, data);
            return true;
        }
        catch (Exception e) when (IsIoProblem(e))
        {
            _log.Error($"Data folder: could not write '{name}'", e);
            return false;
        }
    }

    public bool Write(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

    public bool AppendText(string name, string text)
    {
        if (PathOf(name) is not { } path) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AppendLocked(path, Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (IsIoProblem(e))
        {
            _log.Error($"Data folder: could not append to '{name}'", e);
            return false;
        }
    }

    /// <summary>How long an append waits for another run holding the file.</summary>
    static readonly TimeSpan AppendPatience = TimeSpan.FromSeconds(2);

    // The exclusive open locks the file against other runs' appends; the end is found only once
    // the lock is held, and the bytes go out in one write.
    static void AppendLocked(string path, byte[] bytes)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int attempt = 0; ; attempt++)
        {
            FileStream stream;
            try
            {
                stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
            }
            catch (IOException) when (File.Exists(path) && waited.Elapsed < AppendPatience)
            {
                Thread.Sleep(Math.Min(1 + attempt, 10)); // held by another run for a moment
                continue;
            }
            using (stream)
                stream.Write(bytes);
            return;
        }
    }

    public bool Delete(string name)
    {
        if (PathOf(name) is not { } path) return false;
        try
        {
            if (!_fs.FileExists(path)) return false;
            _fs.Delete(path);
            return true;
        }
        catch (Exception e) when (IsIoProblem(e))
        {
            _log.Error($"Data folder: could not delete '{name}'", e);
            return false;
        }
    }

    public IReadOnlyList<string> List(string folder)
    {
        if (PathOf(folder) is not { } path) return [];
        try
        {
            if (!Directory.Exists(path)) return [];
            return Directory.EnumerateFiles(path).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (IsIoProblem(e))
        {
            _log.Error($"Data folder: could not list '{folder}'", e);
            return [];
        }
    }

    internal static bool IsIoProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}

/// <summary>An in-memory data folder for tests; same name rules as the real one.</summary>
public sealed class MemoryDataFolder : IDataFolder
{
    readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    readonly DataFolder _rules;

    public MemoryDataFolder(ILog log, string root = "/fake-data")
    {
        _rules = new DataFolder(root, log);
        Root = _rules.Root;
    }

    public string Root { get; }

    /// <summary>Stored files by full path.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public string? PathOf(string name) => _rules.PathOf(name);
    public bool Exists(string name) => PathOf(name) is { } p && _files.ContainsKey(p);
    public byte[]? ReadAllBytes(string name) => PathOf(name) is { } p && _files.TryGetValue(p, out var b) ? b.ToArray() : null;
    public string? ReadAllText(string name) => ReadAllBytes(name) is { } b ? DataFolder.DecodeUtf8(b) : null;

    public bool Write(string name, ReadOnlySpan<byte> data)
    {
        if (PathOf(name) is not { } p) return false;
        _files[p] = data.ToArray();
        return true;
    }

    public bool Write(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

    public IReadOnlyList<string> List(string folder)
    {
        if (PathOf(folder) is not { } dir) return [];
        string prefix = dir.TrimEnd('/', '\\') + Path.DirectorySeparatorChar;
        return _files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOfAny(['/', '\\'], prefix.Length) < 0)
            .Select(k => k[prefix.Length..]).Order(StringComparer.Ordinal).ToList();
    }

    public bool AppendText(string name, string text)
    {
        if (PathOf(name) is not { } p) return false;
        var add = Encoding.UTF8.GetBytes(text);
        _files[p] = _files.TryGetValue(p, out var old) ? [.. old, .. add] : add;
        return true;
    }

    public bool Delete(string name) => PathOf(name) is { } p && _files.Remove(p);
}
