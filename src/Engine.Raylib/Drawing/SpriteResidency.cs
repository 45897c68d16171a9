namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>The sprites one scene (or anything else shown as a unit) needs on the GPU.</summary>
public readonly record struct SpriteGroup(string Name, IReadOnlyCollection<string> Ids);

/// <summary>
/// Which sprite textures should be on the GPU, and when one may go: the bookkeeping of
/// <see cref="SpriteTextures"/>, kept apart from the GL so it can be tested on its own.
/// A sprite is wanted while a kept group holds it. One that no group holds any more is given up at
/// a frame boundary, but never while the last frame drawn still drew it: a sprite left on screen
/// outside every group stays until it is no longer drawn. Until the first <see cref="Keep"/> nothing
/// is ever given up (tools and tests that never name groups keep what they draw).
/// Main thread only.
/// </summary>
public sealed class SpriteResidency
{
    readonly HashSet<string> _wanted = new(StringComparer.Ordinal);
    readonly HashSet<string> _resident = new(StringComparer.Ordinal);
    // Resident but in no group: the only ones a frame boundary looks at.
    readonly HashSet<string> _leaving = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> _lastDrawn = new(StringComparer.Ordinal);
    readonly HashSet<string> _reportedOutside = new(StringComparer.Ordinal);
    readonly List<string> _free = [];
    // Counts frames that drew anything; a frame that drew nothing (an unchanged picture) does not
    // make what it would have drawn stale.
    long _frame;
    bool _drewThisFrame;

    /// <summary>The groups kept now, in the order given (the first is wanted soonest).</summary>
    public IReadOnlyList<SpriteGroup> Groups { get; private set; } = [];

    /// <summary>Whether any <see cref="Keep"/> came yet.</summary>
    public bool Managing { get; private set; }

    public bool IsWanted(string id) => _wanted.Contains(id);

    public bool IsResident(string id) => _resident.Contains(id);

    public int ResidentCount => _resident.Count;

    /// <summary>Whether the last frame that drew anything drew <paramref name="id"/> (it may be on screen still).</summary>
    public bool OnScreen(string id) =>
        _lastDrawn.TryGetValue(id, out long drawn) && drawn >= (_drewThisFrame ? _frame : _frame - 1);

    /// <summary>Whether the frame being drawn has drawn <paramref name="id"/> so far.</summary>
    public bool DrawnThisFrame(string id) => _drewThisFrame && _lastDrawn.TryGetValue(id, out long drawn) && drawn == _frame;

    /// <summary>Resident sprites no kept group holds: they go once no frame draws them.</summary>
    public int LeavingCount => _leaving.Count;

    /// <summary>
    /// Makes <paramref name="groups"/> the kept set. Returns every wanted sprite once, in the order
    /// the groups name them (first group first), keeping only those <paramref name="known"/> takes.
    /// </summary>
    public IReadOnlyList<string> Keep(IReadOnlyList<SpriteGroup> groups, Func<string, bool>? known = null)
    {
        Managing = true;
        Groups = groups;
        _wanted.Clear();
        var order = new List<string>();
        foreach (var group in groups)
            foreach (var id in group.Ids)
                if ((known is null || known(id)) && _wanted.Add(id))
                    order.Add(id);
        _leaving.Clear();
        foreach (var id in _resident)
            if (!_wanted.Contains(id))
                _leaving.Add(id);
        return order;
    }

    /// <summary>Notes that the frame being drawn uses <paramref name="id"/>.</summary>
    public void Drawn(string id)
    {
        _drewThisFrame = true;
        _lastDrawn[id] = _frame;
    }

    /// <summary>
    /// True the first time a sprite outside every kept group has to be made for drawing (worth a
    /// line in the log: the groups miss it).
    /// </summary>
    public bool FirstOutsideGroups(string id) => Managing && !_wanted.Contains(id) && _reportedOutside.Add(id);

    public void Resident(string id)
    {
        _resident.Add(id);
        if (Managing && !_wanted.Contains(id))
            _leaving.Add(id);
    }

    public void Freed(string id)
    {
        _resident.Remove(id);
        _leaving.Remove(id);
        _lastDrawn.Remove(id);
    }

    /// <summary>
    /// Called between frames (before the next one draws). Returns the resident sprites to give up
    /// now: in no kept group and not drawn by the last frame that drew anything. The list is reused
    /// by the next call; call <see cref="Freed"/> for each one given up.
    /// </summary>
    public IReadOnlyList<string> FrameBoundary()
    {
        if (_drewThisFrame)
        {
            _frame++;
            _drewThisFrame = false;
        }
        _free.Clear();
        if (!Managing || _leaving.Count == 0)
            return _free;
        foreach (var id in _leaving)
            if (!_lastDrawn.TryGetValue(id, out long drawn) || drawn < _frame - 1)
                _free.Add(id);
        return _free;
    }
}
