using System.Collections.Concurrent;

namespace MakiKitchen.Engine.Services;

/// <summary>
/// Hands results of background work (downloads, pings, captures) to the main thread.
/// Any thread may <see cref="Post"/>; the frame loop calls <see cref="Pump"/> once per frame,
/// which runs what was queued, in order, each action guarded so one failure does not stop the rest.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _actions = new();
    readonly ManualResetEventSlim _posted = new(false);
    readonly ILog _log;

    public MainThreadQueue(ILog log) => _log = log;

    public int Pending => _actions.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
        _posted.Set();
    }

    /// <summary>
    /// Runs the actions queued before the call. Actions they post wait for the next pump, so a
    /// chain of callbacks advances one step per frame and cannot spin a frame forever.
    /// </summary>
    /// <returns>How many actions ran.</returns>
    public int Pump()
    {
        _posted.Reset();
        int count = _actions.Count;
        int ran = 0;
        while (ran < count && _actions.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Error("Main-thread callback failed", e);
            }
        }
        if (!_actions.IsEmpty) _posted.Set();
        return ran;
    }

    /// <summary>
    /// Blocks until something is waiting to be pumped or the timeout passes. For tools and tests
    /// that drive real background work without a frame loop.
    /// </summary>
    public bool WaitForPending(TimeSpan timeout) => !_actions.IsEmpty || _posted.Wait(timeout);
}
