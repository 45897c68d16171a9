using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game;

/// <summary>
/// The big picture of a pop-up panel, made only while the panel is open or about to open rather than
/// kept on the GPU all the time its scene shows (<see cref="World.Art"/>): <see cref="Open"/> asks for
/// it and shows the panel once it can be drawn (at once headless), <see cref="Close"/> lets it go.
/// Opening again while open shows again (showing twice is no harm); while a show waits, it does nothing more.
/// </summary>
public sealed class PanelArt(params string[] ids)
{
    ArtRequest? _request;
    Routine? _waiting;

    public IReadOnlyList<string> Ids { get; } = ids;

    /// <summary>Asked for and not let go of since: the panel is open or about to open.</summary>
    public bool IsAsked => _request is { Gone: false };

    /// <summary>Asks for the picture ahead of showing (once; a panel with no picture of its own asks for nothing).</summary>
    public void Ask(World world)
    {
        if (Ids.Count > 0 && !IsAsked)
            _request = world.Art.Ask(Ids);
    }

    /// <summary>
    /// Asks for the picture and runs <paramref name="show"/> once it can be drawn: now when it can
    /// (then true), else from a routine of <paramref name="host"/>, which must stay active meanwhile.
    /// </summary>
    public bool Open(Component host, Action show)
    {
        Ask(host.World);
        if (_waiting is { IsRunning: true })
            return false;
        if (_request is not { IsReady: false } request)
        {
            show();
            return true;
        }
        _waiting = host.StartRoutine(ShowWhenReady(request, show));
        return false;
    }

    static IEnumerator ShowWhenReady(ArtRequest request, Action show)
    {
        yield return Wait.Until(() => request.IsReady || request.Gone);
        if (!request.Gone)
            show();
    }

    /// <summary>The panel is put away (or never to show): a show still waiting gives up and the picture may go.</summary>
    public void Close()
    {
        _waiting?.Stop();
        _waiting = null;
        _request?.Release();
        _request = null;
    }
}
