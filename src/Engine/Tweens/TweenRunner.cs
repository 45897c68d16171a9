namespace MakiKitchen.Engine;

/// <summary>
/// Steps every tween of a world once per frame, in the order they were made, so when two tweens
/// drive one property the later one writes last. Tweens made while it steps (in a completion
/// action) join from the next frame. Keeps its lists between frames: stepping allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    readonly List<Tween> _tweens = new(64);
    readonly List<Tween> _joining = new();
    bool _stepping;

    internal TweenRunner(World world) => World = world;

    internal World World { get; }

    /// <summary>Tweens not yet done (delayed ones included).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (!_tweens[i].IsDone) n++;
            for (int i = 0; i < _joining.Count; i++) if (!_joining[i].IsDone) n++;
            return n;
        }
    }

    /// <summary>Stops every tween of <paramref name="target"/>; returns how many were stopped.</summary>
    public int Kill(GameObject target, bool complete = false)
    {
        int n = 0;
        foreach (var t in Running())
        {
            if (t.Target != target) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int Kill(Transform target, bool complete = false) => Kill(target.GameObject, complete);

    public void KillAll()
    {
        foreach (var t in Running()) t.Kill();
    }

    internal Tween Add(Tween tween)
    {
        (_stepping ? _joining : _tweens).Add(tween);
        return tween;
    }

    /// <summary>A key-table tween replaces the running one of the same kind on the same object.</summary>
    internal void StopKeyTable(GameObject target, Tween.Property kind)
    {
        foreach (var t in Running())
            if (t.FromKeyTable && t.Kind == kind && t.Target == target) t.Kill();
    }

    /// <summary>Called once per frame in the tween phase with the frame's scaled delta.</summary>
    internal void Step(float dt)
    {
        _stepping = true;
        int done = 0;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].Step(dt)) done++;
        }
        finally
        {
            _stepping = false;
        }
        if (done > 0) _tweens.RemoveAll(static t => t.IsDone);
        if (_joining.Count > 0)
        {
            _tweens.AddRange(_joining);
            _joining.Clear();
        }
    }

    RunningEnumerable Running() => new(this);

    // Walks both lists without allocating; done tweens are skipped.
    readonly struct RunningEnumerable(TweenRunner runner)
    {
        public Enumerator GetEnumerator() => new(runner);
    }

    struct Enumerator(TweenRunner runner)
    {
        int _index = -1;

        public Tween Current { get; private set; } = null!;

        public bool MoveNext()
        {
            var a = runner._tweens;
            var b = runner._joining;
            while (++_index < a.Count + b.Count)
            {
                var t = _index < a.Count ? a[_index] : b[_index - a.Count];
                if (t.IsDone) continue;
                Current = t;
                return true;
            }
            return false;
        }
    }
}
