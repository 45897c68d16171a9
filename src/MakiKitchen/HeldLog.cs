using MakiKitchen.Engine.Services;

namespace MakiKitchen;

/// <summary>
/// A log for what happens before the run's own log exists (the window opens while the services are
/// still being made): its lines are kept, then passed on in order once <see cref="Forward"/> names
/// the run's log, and every later line goes straight there.
/// </summary>
internal sealed class HeldLog : ILog
{
    readonly object _gate = new();
    readonly List<LogEntry> _held = [];
    ILog? _target;

    public void Write(LogLevel level, string message)
    {
        ILog? target;
        lock (_gate)
        {
            target = _target;
            if (target is null)
            {
                _held.Add(new LogEntry(level, message));
                return;
            }
        }
        target.Write(level, message);
    }

    /// <summary>Sends the lines held so far to <paramref name="target"/>, and every line after them.</summary>
    public void Forward(ILog target)
    {
        lock (_gate)
        {
            foreach (var entry in _held)
                target.Write(entry.Level, entry.Message);
            _held.Clear();
            _target = target;
        }
    }
}
