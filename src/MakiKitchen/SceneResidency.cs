using MakiKitchen.Engine;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Shell;

namespace MakiKitchen;

/// <summary>
/// Keeps on the GPU the art of the scenes that are on screen or about to be (<see cref="SceneArt.WantedScenes"/>):
/// one sprite group per wanted scene, handed to <see cref="SpriteTextures.Keep"/> whenever the set
/// changes, so the next scene's art is made while the splash or the loading screen shows and the
/// art of scenes left behind is freed. Sprites a scene asks for while it runs (<see cref="World.Art"/>)
/// join its group until it lets go of them or leaves. Without a list of sprites per scene the whole kit is kept.
/// Also notes in the debug log a scene that opens before its art is ready.
/// </summary>
public sealed class SceneResidency
{
    readonly World _world;
    readonly SpriteTextures _sprites;
    readonly SceneArt _art;
    readonly ILog _log;
    readonly Func<string, World, IReadOnlyCollection<string>>? _notDrawn;
    string? _active, _pending;
    int _asked = -1;
    IReadOnlyList<(string Name, IReadOnlyList<string> Ids)> _wanted = [];

    /// <param name="notDrawn">The sprites of a scene's list it will not draw this time (<see cref="Game.Stations.StationList.NotDrawn"/>).</param>
    public SceneResidency(World world, SpriteTextures sprites, SceneArt art, ILog log,
        Func<string, World, IReadOnlyCollection<string>>? notDrawn = null)
    {
        _world = world;
        _sprites = sprites;
        _art = art;
        _log = log;
        _notDrawn = notDrawn;
        if (art.IsEmpty)
            sprites.PrefetchAll();
        else
            world.Scenes.Opened += NoteOpened;
        // Sprites a scene asks for are ready once they have textures at the current size.
        world.Art.Ready = ids => sprites.NotReady(ids) == 0;
    }

    /// <summary>Call after every frame (and once before the first): tells the sprites when the wanted scenes or what they asked for change.</summary>
    public void Follow()
    {
        if (_art.IsEmpty)
            return;
        // What is wanted follows the scene on screen, the one asked for (the loading screen's
        // target is set together with its request) and what scenes asked for as they run, so
        // nothing is worked out while none of them moves.
        var scenes = _world.Scenes;
        int asked = _world.Art.Version;
        if (scenes.ActiveName == _active && scenes.PendingName == _pending && asked == _asked)
            return;
        _active = scenes.ActiveName;
        _pending = scenes.PendingName;
        _asked = asked;
        // A room swapped for another may take over its texture (no moment with both on the GPU).
        _sprites.InPlaceOf = _world.Art.InPlaceBy(scenes.ActiveName);
        var groups = _art.WantedGroups(_world, _notDrawn);
        if (groups.Select(g => g.Name).SequenceEqual(_wanted.Select(g => g.Name), StringComparer.Ordinal)
            && groups.Zip(_wanted).All(pair => pair.First.Ids.SequenceEqual(pair.Second.Ids, StringComparer.Ordinal)))
            return;
        _wanted = groups;
        _sprites.Keep(groups.Select(g => new SpriteGroup(g.Name, g.Ids)).ToList());
    }

    void NoteOpened(string scene)
    {
        var ids = _art.WantedGroups(_world, _notDrawn).FirstOrDefault(g => g.Name == scene).Ids ?? [];
        int missing = _sprites.NotReady(ids);
        if (missing > 0)
            _log.Debug($"Art: scene \"{scene}\" opened with {missing} of {ids.Count} sprites not ready.");
        else
            _log.Debug($"Art: scene \"{scene}\" opened with all {ids.Count} sprites ready.");
    }
}
