namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// A list of actions run in the order they were added. Listeners added or removed while it runs
/// take effect from the next invoke. Exceptions go to the caller (the engine's pointer routing
/// logs them like any other handler's).
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = [];
    Action[] _spare = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0)
            return;
        // Take the spare copy so a re-entrant invoke (a listener clicking another button) gets its own.
        var running = _spare.Length >= n ? _spare : new Action[n];
        _spare = [];
        _listeners.CopyTo(running);
        try
        {
            for (int i = 0; i < n; i++)
                running[i]();
        }
        finally
        {
            Array.Clear(running, 0, n);
            if (running.Length > _spare.Length)
                _spare = running;
        }
    }
}
