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
    readonly object _jobsLock = new();
    readonly List<long> _jobDeadlines = []; // Environment.TickCount64 by which each job in flight reports
    int _inFlight;

    public MainThreadQueue(ILog log) => _log = log;

    public int Pending => _actions.Count;

    /// <summary>Background jobs started and not yet reported back (downloads, pings, fetches, decodes).</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Counts a background job until it reports with <see cref="PostResult"/>. <paramref name="timeout"/> is
    /// the longest the job can take (its own time limit); a headless frame loop waits no longer for it.
    /// </summary>
    public InFlightJob BeginJob(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)Math.Clamp(timeout.TotalMilliseconds + 250, 0, int.MaxValue);
        lock (_jobsLock)
        {
            _jobDeadlines.Add(deadline);
            _inFlight++;
        }
        return new InFlightJob(this, deadline);
    }

    /// <summary>Queues the job's result and stops counting the job, in that order, so a waiting loop sees one or the other.</summary>
    internal void PostResult(InFlightJob job, Action result)
    {
        Post(result);
        EndJob(job);
    }

    internal void EndJob(InFlightJob job)
    {
        lock (_jobsLock)
        {
            if (!_jobDeadlines.Remove(job.Deadline)) return;
            _inFlight--;
        }
        _posted.Set();
    }

    /// <summary>
    /// The headless rule: while jobs are in flight, block (no longer than the latest job's time limit),
    /// so all work started in one frame reports in the next on every machine, however fast each job is.
    /// Window runs never call this.
    /// </summary>
    /// <returns>False when it gave up waiting on a job past its time limit.</returns>
    public bool WaitForInFlight()
    {
        while (true)
        {
            long wait;
            lock (_jobsLock)
            {
                if (_inFlight == 0) return true;
                long latest = 0;
                foreach (var d in _jobDeadlines) latest = Math.Max(latest, d);
                wait = latest - Environment.TickCount64;
                if (wait <= 0)
                {
                    _log.Warning($"Main thread: {_inFlight} background job(s) overran their time limit; the frame goes on without them.");
                    _jobDeadlines.Clear();
                    _inFlight = 0;
                    return false;
                }
                _posted.Reset();
            }
            _posted.Wait(TimeSpan.FromMilliseconds(Math.Min(wait, 100)));
        }
    }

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

/// <summary>One background job counted by <see cref="MainThreadQueue.InFlight"/>; report exactly once.</summary>
public readonly struct InFlightJob
{
    readonly MainThreadQueue? _queue;

    internal InFlightJob(MainThreadQueue queue, long deadline)
    {
        _queue = queue;
        Deadline = deadline;
    }

    internal long Deadline { get; }

    /// <summary>Hands the result to the main thread and ends the job.</summary>
    public void Report(Action result)
    {
        if (_queue is null) throw new InvalidOperationException("Not a started job.");
        _queue.PostResult(this, result);
    }
}
