using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MakiKitchen.Engine.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public readonly record struct ProgressionEventRecord(ProgressionStatus Status, string P1, string? P2, string? P3, int? Score);

/// <summary>The analytics client: progression events, counted only after <see cref="Initialize"/>.</summary>
public interface IAnalytics
{
    bool IsInitialized { get; }
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string p1, string? p2 = null, string? p3 = null, int? score = null);
}

/// <summary>
/// The newest accepted events are kept in <see cref="Events"/> (a bounded window: a long run must
/// not grow without end; the file is the record); those before initialisation are dropped with a log line.
/// </summary>
public abstract class AnalyticsBase : IAnalytics
{
    /// <summary>How many of the newest events stay in memory.</summary>
    public const int KeptEvents = 512;

    protected readonly ILog Log;
    readonly Queue<ProgressionEventRecord> _events = new();

    protected AnalyticsBase(ILog log) => Log = log;

    public bool IsInitialized { get; private set; }

    /// <summary>The newest accepted events (at most <see cref="KeptEvents"/>), oldest first.</summary>
    public IReadOnlyList<ProgressionEventRecord> Events => _events.ToArray();

    /// <summary>Every event accepted since the start, including those no longer in <see cref="Events"/>.</summary>
    public long AcceptedCount { get; private set; }

    public int DroppedCount { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("Analytics: initialised");
    }

    public void ProgressionEvent(ProgressionStatus status, string p1, string? p2 = null, string? p3 = null, int? score = null)
    {
        var record = new ProgressionEventRecord(status, p1 ?? "", p2, p3, score);
        if (!IsInitialized)
        {
            DroppedCount++;
            Log.Warning($"Analytics: dropped {status} '{p1}' sent before initialisation");
            return;
        }
        if (_events.Count == KeptEvents) _events.Dequeue();
        _events.Enqueue(record);
        AcceptedCount++;
        Record(record);
    }

    protected abstract void Record(ProgressionEventRecord e);
}

/// <summary>Writes each accepted event as one JSON line to &lt;data&gt;/analytics.jsonl.</summary>
public sealed class FileAnalytics : AnalyticsBase
{
    public const string FileName = "analytics.jsonl";

    readonly IDataFolder _data;
    readonly IClock _clock;

    public FileAnalytics(IDataFolder data, IClock clock, ILog log) : base(log)
    {
        _data = data;
        _clock = clock;
    }

    protected override void Record(ProgressionEventRecord e) => _data.AppendText(FileName, ToJsonLine(e, _clock.UtcNow));

    public static string ToJsonLine(ProgressionEventRecord e, DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("utc", utc.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", "progression");
            json.WriteString("status", e.Status.ToString());
            json.WriteString("p1", e.P1);
            WriteOptional(json, "p2", e.P2);
            WriteOptional(json, "p3", e.P3);
            if (e.Score is { } score) json.WriteNumber("score", score);
            else json.WriteNull("score");
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    static void WriteOptional(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null) json.WriteNull(name);
        else json.WriteString(name, value);
    }
}

/// <summary>Analytics for tests: the same drop rule, events kept in memory only.</summary>
public sealed class FakeAnalytics(ILog log) : AnalyticsBase(log)
{
    protected override void Record(ProgressionEventRecord e) { }
}
