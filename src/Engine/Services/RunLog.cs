using System.Globalization;

namespace MakiKitchen.Engine.Services;

/// <summary>
/// The real log: lines go to the console (from <see cref="ConsoleLevel"/> up; warnings and
/// errors on stderr) and to one file per run. <see cref="OpenInFolder"/> names that file by
/// start time and removes the oldest run files so only the newest few remain.
/// If the file cannot be opened the log carries on with the console alone.
/// </summary>
public sealed class RunLog : ILog, IDisposable
{
    public const string FilePrefix = "run-";
    public const string FileExtension = ".log";

    readonly object _gate = new();
    StreamWriter? _file;
    bool _consoleBroken;

    /// <param name="filePath">File to write; null for console only.</param>
    /// <param name="consoleLevel">Lowest level shown on the console; null for no console output.</param>
    public RunLog(string? filePath, LogLevel? consoleLevel = LogLevel.Info, LogLevel fileLevel = LogLevel.Debug)
    {
        ConsoleLevel = consoleLevel;
        FileLevel = fileLevel;
        if (filePath is null) return;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Write(LogLevel.Warning, $"Log file '{filePath}' could not be opened ({e.Message}); logging to the console only");
        }
    }

    /// <summary>Opens a new run file in <paramref name="folder"/>, keeping at most <paramref name="keep"/> run files.</summary>
    public static RunLog OpenInFolder(string folder, DateTime utcNow, int keep = 5,
        LogLevel? consoleLevel = LogLevel.Info, LogLevel fileLevel = LogLevel.Debug)
    {
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string? path = Path.Combine(folder, FilePrefix + stamp + FileExtension);
        string? problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            RemoveOldRuns(folder, Math.Max(0, keep - 1));
            // Claimed by creating it, so runs started in the same millisecond never share a file.
            for (int n = 2; !TryClaim(path); n++)
                path = Path.Combine(folder, $"{FilePrefix}{stamp}-{n}{FileExtension}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        var log = new RunLog(path, consoleLevel, fileLevel);
        if (problem is not null) log.Warning($"Old run logs in '{folder}' could not be tidied: {problem}");
        return log;
    }

    static bool TryClaim(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { }
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
    }

    // Stamped names sort by time, so the oldest come first. A run holds its file open (shared) as
    // long as it lives, so a file that cannot be opened exclusively belongs to a run still going:
    // it is left alone. The exclusive open deletes the file when it closes.
    static void RemoveOldRuns(string folder, int keep)
    {
        var runs = Directory.GetFiles(folder, FilePrefix + "*" + FileExtension);
        Array.Sort(runs, StringComparer.Ordinal);
        int excess = runs.Length - keep;
        for (int i = 0; i < runs.Length && excess > 0; i++)
        {
            try
            {
                using (new FileStream(runs[i], FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
                excess--;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // still written by a live run, or already gone
            }
        }
    }

    public LogLevel? ConsoleLevel { get; }
    public LogLevel FileLevel { get; }

    /// <summary>The file being written, or null when logging to the console only.</summary>
    public string? FilePath { get; private set; }

    public void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{Label(level)}] {message}";
        lock (_gate)
        {
            if (ConsoleLevel is { } shown && level >= shown && !_consoleBroken)
            {
                try
                {
                    (level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // A closed or full console must not stop the game: the file still has every line.
                    _consoleBroken = true;
                    TryWriteFile($"{line[..12]} [WARN] The console cannot be written ({e.Message}); logging to this file only");
                }
            }
            if (level >= FileLevel)
                TryWriteFile(line);
        }
    }

    void TryWriteFile(string line)
    {
        if (_file is null) return;
        try { _file.WriteLine(line); }
        catch (IOException) { /* a full disk must not stop the game */ }
    }

    static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
