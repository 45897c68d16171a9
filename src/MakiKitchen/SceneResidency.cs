using MakiKitchen.Engine;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Shell;

namespace MakiKitchen;

/// <summary>
/// Keeps on the GPU the art of the scenes that are on screen or about to be (<see cref="SceneArt.WantedScenes"/>):
/// one sprite group per wanted scene, handed to <see cref="SpriteTextures.Keep"/> whenever the set
/// changes, so the next scene's art is made while the splash or the loading screen shows and the
/// art of scenes left behind is freed. Without a list of sprites per scene the whole kit is kept.
/// Also notes in the debug log a scene that opens before its art is ready.
/// </summary>
public sealed class SceneResidency
{
    readonly World _world;
    readonly SpriteTextures _sprites;
    readonly SceneArt _art;
    readonly ILog _log;
    string? _active, _pending;
    IReadOnlyList<string> _wanted = [];

    public SceneResidency(World world, SpriteTextures sprites, SceneArt art, ILog log)
    {
        _world = world;
        _sprites = sprites;
        _art = art;
        _log = log;
        if (art.IsEmpty)
            sprites.PrefetchAll();
        else
            world.Scenes.Opened += NoteOpened;
    }

    /// <summary>Call after every frame (and once before the first): tells the sprites when the wanted scenes change.</summary>
    public void Follow()
    {
        if (_art.IsEmpty)
            return;
        // What is wanted follows the scene on screen and the one asked for (the loading screen's
        // target is set together with its request), so nothing is worked out while neither moves.
        var scenes = _world.Scenes;
        if (scenes.ActiveName == _active && scenes.PendingName == _pending)
            return;
        _active = scenes.ActiveName;
        _pending = scenes.PendingName;
        var wanted = SceneArt.WantedScenes(_world);
        if (wanted.SequenceEqual(_wanted, StringComparer.Ordinal))
            return;
        _wanted = wanted;
        _sprites.Keep(wanted.Select(name => new SpriteGroup(name, _art.SpritesOf(name))).ToList());
    }

    void NoteOpened(string scene)
    {
        var ids = _art.SpritesOf(scene);
        int missing = _sprites.NotReady(ids);
        if (missing > 0)
            _log.Debug($"Art: scene \"{scene}\" opened with {missing} of {ids.Count} sprites not ready.");
        else
            _log.Debug($"Art: scene \"{scene}\" opened with all {ids.Count} sprites ready.");
    }
}
