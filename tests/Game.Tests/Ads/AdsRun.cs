using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;
using MakiKitchen.Game.Ads;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Ads;

/// <summary>A whole game on fake services with the ads switched on (or off), stepped headless.</summary>
sealed class AdsRun : IDisposable
{
    public AdsRun(bool showAds = true, bool consent = true, AdSimSettings? sim = null, Action<FakeEngineServices>? setup = null,
        RunOptions? options = null, EngineServices? services = null, GameContent? content = null)
    {
        var s = services ?? EngineServices.CreateFakes();
        if (services == null)
        {
            var f = (FakeEngineServices)s;
            if (consent) f.Preferences.SetInt("PrivacyPolicy", 1);
            if (showAds) f.RemoteSettings.Set("showAds", true);
            setup?.Invoke(f);
        }
        if (sim != null) s.Ads.Configure(sim);
        Run = new GameRun(options, s, content: content);
    }

    public GameRun Run { get; }
    public World World => Run.World;
    public AdSimulator Ads => Run.Services.Ads;
    public FakeEngineServices Fakes => Run.Fakes;

    public void Step(int frames = 1) => Run.Steps(frames);

    /// <summary>To the menu, its start done, the ads loaded (their 1 s latency is over by then).</summary>
    public AdsRun ToMenu()
    {
        Run.StepUntilScene(SceneTable.MainMenu);
        Run.Steps(2);
        return this;
    }

    public GameObject Object(string name) => World.FindAll(name, includeInactive: true).First();

    /// <summary>Hides and shows a placement's object: one more request.</summary>
    public void Activate(string name)
    {
        var o = Object(name);
        o.SetActive(false);
        o.SetActive(true);
    }

    public IEnumerable<TraceLine> Lines(string type) => Run.TraceLines().Where(l => l.Type == type);

    public IEnumerable<string> AdOps() => Lines("ad").Select(l => $"{l.Text("network")} {l.Text("format")} {l.Text("op")} {l.Text("result")}");

    /// <summary>"AdMob interstitial", "UnityAds interstitial"... of every ad that opened.</summary>
    public List<string> Shown() => Lines("ad").Where(l => l.Text("op") == "show" && l.Text("result") == "shown")
        .Select(l => $"{l.Text("network")} {l.Text("format")}").ToList();

    public void TapScreen(System.Numerics.Vector2 at)
    {
        World.Input.PointerDown(at);
        Run.Step();
        World.Input.PointerUp(at);
        Run.Step();
    }

    public void Tap(GameObject o) => TapScreen(StepPlayer.ScreenPointOf(o));

    public void Dispose() => Run.Dispose();
}
