using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game;

/// <summary>
/// What the game itself reports to a trace, beside the engine's hooks. A trace sink set as
/// <see cref="World.Trace"/> that also implements this gets these calls; every hook is optional.
/// </summary>
public interface IGameTrace
{
    void Analytics(ProgressionStatus status, string p1, string? p2, string? p3, int? score) { }
    /// <summary>A sound-manager operation ran; <paramref name="clip"/> is what it put on the channel, if anything.</summary>
    void SoundOp(string op, string? clip) { }
    /// <summary>A sound-manager particle operation ran on <paramref name="system"/> (null when it had none).</summary>
    void ParticleOp(string op, GameObject? system) { }
    /// <summary>A scene button sent <paramref name="name"/> to <paramref name="to"/>.</summary>
    void ButtonMessage(GameObject from, GameObject to, string name, int? arg) { }
    void Toast(string text) { }
    /// <summary>An ad placement or a rewarded request was asked: what asked, its counter before, the gate, and whether it went on to the probe.</summary>
    void AdRequest(string kind, string obj, string placement, int counter, bool gate, bool asked) { }
    /// <summary>The connectivity probe started, dropped a request, or gave its result.</summary>
    void Probe(string op, string host, bool? reachable, int? ms) { }
    /// <summary>An ad callback message (<c>VideoWatches</c>, <c>RewardedVideoFailed</c>, an AppLovin event) was sent.</summary>
    void AdMessage(string from, string to, string name, string? arg) { }
    void Url(string url) { }
    /// <summary>A house ad was shown or hidden: which handler, the entry's index and store identifier.</summary>
    void Promo(string handler, string op, int index, string id) { }
    /// <summary>A screenshot went to the share sheet.</summary>
    void Share(string text, string file) { }
    void Quit() { }
}

/// <summary>
/// The game's calls to outside services, each reported to the trace as well. Game code goes
/// through these rather than the services directly, so scripted runs see every one.
/// </summary>
public static class GameCalls
{
    public static IGameTrace? GameTrace(this World world) => world.Trace as IGameTrace;

    public static void SendProgression(this World world, ProgressionStatus status, string p1, string? p2, string? p3, int? score)
    {
        world.GameTrace()?.Analytics(status, p1, p2, p3, score);
        world.Services.Analytics.ProgressionEvent(status, p1, p2, p3, score);
    }

    /// <summary>
    /// Hands the address to the opener without waiting for it; when it cannot be opened the player
    /// is told so with a toast naming the address, and the game goes on.
    /// </summary>
    public static void OpenUrl(this World world, string url)
    {
        world.GameTrace()?.Url(url);
        bool opened = false;
        try
        {
            opened = world.Services.Urls.Open(url);
        }
        catch (Exception e)
        {
            world.Log.Warning($"Opening '{url}' failed: {e.Message}");
        }
        if (!opened)
            world.PageNotOpened(url);
    }

    /// <summary>The toast for an address that could not be shown (also when the opener gives up later).</summary>
    public static void PageNotOpened(this World world, string url) => world.ShowToast(PageNotOpenedText(url));

    public static string PageNotOpenedText(string url) => $"Could not open the page {url}";

    public static void ShowToast(this World world, string text, bool longDuration = false)
    {
        world.GameTrace()?.Toast(text);
        world.Services.Toast.Show(text, longDuration);
    }

    public static void QuitGame(this World world)
    {
        world.GameTrace()?.Quit();
        world.Services.Quit.Quit();
    }
}
