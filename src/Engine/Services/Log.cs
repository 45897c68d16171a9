namespace MakiKitchen.Engine.Services;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// Where diagnostics go. Safe to call from any thread. Log lines are for developers only;
/// nothing the game does may depend on them.
/// </summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);

    public static void Error(this ILog log, string message, Exception exception) =>
        log.Write(LogLevel.Error, $"{message}: {exception.GetType().Name}: {exception.Message}");
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Keeps every line in memory; the log of the test fakes.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<LogEntry> _entries = [];

    /// <summary>A copy of the lines written so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message));
    }

    /// <summary>Lines of the given level whose text contains <paramref name="fragment"/> (ordinal, ignoring case).</summary>
    public int Count(LogLevel level, string fragment = "")
    {
        lock (_entries)
        {
            int n = 0;
            foreach (var e in _entries)
                if (e.Level == level && e.Message.Contains(fragment, StringComparison.OrdinalIgnoreCase))
                    n++;
            return n;
        }
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
