namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Sprites a scene asks for while it runs, beyond the art made before it opened (a room the player
/// picks, say): the window makes them in the background and <see cref="ArtRequest.IsReady"/> tells
/// when they can be drawn without a hitch. A request belongs to the scene on screen when it is made
/// and lasts until it is released or that scene goes. A scene may also let go of art made for it
/// before it opened that it no longer draws (<see cref="LetGo"/>). Headless, with nothing to make,
/// every request is ready at once.
/// </summary>
public sealed class ArtRequests
{
    readonly World _world;
    readonly List<ArtRequest> _live = [];
    readonly HashSet<string> _letGo = new(StringComparer.Ordinal);
    string _letGoBy = "";

    internal ArtRequests(World world) => _world = world;

    /// <summary>
    /// Whether all of the given sprites can be drawn now; set by the window that makes them.
    /// Null (headless): everything is ready.
    /// </summary>
    public Func<IReadOnlyCollection<string>, bool>? Ready { get; set; }

    /// <summary>Counts every request made or let go, so a follower can tell when what is asked for changed.</summary>
    public int Version { get; private set; }

    /// <summary>Requests not yet released.</summary>
    public int LiveCount => _live.Count;

    /// <summary>Asks for <paramref name="ids"/> on behalf of the scene on screen; release the request once they are no longer drawn.</summary>
    public ArtRequest Ask(IEnumerable<string> ids) => Ask(ids, []);

    /// <summary>
    /// Asks for <paramref name="ids"/> to take over from <paramref name="inPlaceOf"/>, which the scene
    /// stops drawing in the frame it first draws these (a room swapped for another). A picture the
    /// size of one it takes over from may then be put into that one's texture in that frame, so the
    /// two are never on the GPU together; <see cref="ArtRequest.IsReady"/> says the pictures are at hand.
    /// </summary>
    public ArtRequest Ask(IEnumerable<string> ids, IEnumerable<string> inPlaceOf)
    {
        var wanted = ids.Distinct(StringComparer.Ordinal).ToArray();
        var replaced = inPlaceOf.Distinct(StringComparer.Ordinal).Except(wanted, StringComparer.Ordinal).ToArray();
        var request = new ArtRequest(this, _world.Scenes.ActiveName, wanted, replaced);
        _live.Add(request);
        Version++;
        return request;
    }

    /// <summary>The sprites the live requests of <paramref name="scene"/> hold, each once, in the order asked.</summary>
    public IReadOnlyList<string> AskedBy(string scene)
    {
        var ids = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var request in _live)
            if (request.Scene == scene)
                foreach (var id in request.Ids)
                    if (seen.Add(id))
                        ids.Add(id);
        return ids;
    }

    /// <summary>
    /// What each sprite the live requests of <paramref name="scene"/> hold takes over from
    /// (<see cref="Ask(IEnumerable{string}, IEnumerable{string})"/>); sprites that take over from nothing are left out.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyCollection<string>> InPlaceBy(string scene)
    {
        Dictionary<string, IReadOnlyCollection<string>>? map = null;
        foreach (var request in _live)
            if (request.Scene == scene && request.InPlaceOf.Count > 0)
                foreach (var id in request.Ids)
                    (map ??= new(StringComparer.Ordinal))[id] = request.InPlaceOf;
        return map ?? (IReadOnlyDictionary<string, IReadOnlyCollection<string>>)NoneInPlace;
    }

    static readonly Dictionary<string, IReadOnlyCollection<string>> NoneInPlace = new(StringComparer.Ordinal);

    /// <summary>
    /// The scene on screen no longer draws <paramref name="ids"/> of the art made before it opened:
    /// the window may free them while no request holds them. Until the scene goes.
    /// </summary>
    public void LetGo(IEnumerable<string> ids)
    {
        string scene = _world.Scenes.ActiveName;
        if (_letGoBy != scene)
        {
            _letGo.Clear();
            _letGoBy = scene;
        }
        int before = _letGo.Count;
        _letGo.UnionWith(ids);
        if (_letGo.Count != before)
            Version++;
    }

    /// <summary>What <paramref name="scene"/> let go of (<see cref="LetGo"/>).</summary>
    public IReadOnlyCollection<string> LetGoBy(string scene) => scene == _letGoBy ? _letGo : [];

    internal bool IsReady(ArtRequest request) => Ready is not { } ready || ready(request.Ids);

    internal void Release(ArtRequest request)
    {
        if (_live.Remove(request))
            Version++;
    }

    /// <summary>The scene on screen is going: what it asked for goes with it.</summary>
    internal void SceneLeaving()
    {
        _letGoBy = "";
        if (_letGo.Count > 0)
        {
            _letGo.Clear();
            Version++;
        }
        if (_live.Count == 0)
            return;
        foreach (var request in _live)
            request.Gone = true;
        _live.Clear();
        Version++;
    }
}

/// <summary>One ask of <see cref="ArtRequests"/>: the sprites, the scene they are for, and whether they are ready.</summary>
public sealed class ArtRequest
{
    readonly ArtRequests _owner;

    internal ArtRequest(ArtRequests owner, string scene, IReadOnlyCollection<string> ids, IReadOnlyCollection<string> inPlaceOf)
    {
        _owner = owner;
        Scene = scene;
        Ids = ids;
        InPlaceOf = inPlaceOf;
    }

    public string Scene { get; }
    public IReadOnlyCollection<string> Ids { get; }
    /// <summary>The sprites these take over from, if any.</summary>
    public IReadOnlyCollection<string> InPlaceOf { get; }

    /// <summary>Released, or its scene has gone.</summary>
    public bool Gone { get; internal set; }

    /// <summary>Whether every sprite asked for can be drawn now (false once the request is gone).</summary>
    public bool IsReady => !Gone && _owner.IsReady(this);

    /// <summary>The sprites are no longer needed by whoever asked; safe to call more than once.</summary>
    public void Release()
    {
        if (Gone)
            return;
        Gone = true;
        _owner.Release(this);
    }
}
