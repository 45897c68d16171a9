/*
 * Puts four networks' calling styles over one AdSimulator, which gives each client its AdUnits
 * through NewUnit. Calls go down to AdUnit.Load and Show. Answers come back through AdUnit.Events:
 * load results from the simulator's tick, opening from inside Show, closing from the simulator's
 * Close. AdMob hands out the units themselves, Unity Ads turns the end of a show into one
 * callback, AppLovin sends texts, and Chartboost calls handlers by event name. Unity Ads and
 * AppLovin refuse loads and shows until Initialize. The clients share the simulator's single
 * full-screen slot, so an ad of one network blocks the others.
 */
namespace MakiKitchen.Engine.Services.Ads;

/// <summary>AdMob: banners and interstitials made by the game, and the one rewarded-video object of the run.</summary>
public sealed class AdMobClient
{
    readonly AdSimulator _sim;
    /// <summary>
    /// Made on the first read of Rewarded and then kept, so handlers attached to it go on hearing
    /// later loads and shows.
    /// </summary>
    AdUnit? _rewarded;

    internal AdMobClient(AdSimulator sim) => _sim = sim;

    /// <summary>A banner at anchor <paramref name="position"/> (0-6), full width when <paramref name="smart"/>; it loads on <see cref="AdUnit.Load"/>.</summary>
    public AdUnit CreateBanner(string id, bool smart, int position)
    {
        var unit = _sim.NewUnit(AdNetwork.AdMob, AdFormat.Banner, "banner", id);
        unit.Smart = smart;
        // An anchor outside 0-6 falls back to 1, Bottom: both -1 and 7 give 1. The trace below
        // reports the corrected value.
        unit.Position = position is >= 0 and <= 6 ? position : 1;
        _sim.Trace(unit, "create", smart ? "smart" : "standard", $"position {unit.Position}");
        return unit;
    }

    public AdUnit CreateInterstitial(string id)
    {
        var unit = _sim.NewUnit(AdNetwork.AdMob, AdFormat.Interstitial, "interstitial", id);
        _sim.Trace(unit, "create", null);
        return unit;
    }

    /// <summary>The same object for the whole run.</summary>
    public AdUnit Rewarded => _rewarded ??= _sim.NewUnit(AdNetwork.AdMob, AdFormat.Rewarded, "rewarded", "");

    public void LoadRewarded(string id)
    {
        // The id is only a label on the shared unit. A call during a running load changes the
        // label, but that load keeps its timer and outcome.
        Rewarded.Id = id;
        Rewarded.Load();
    }
}

/// <summary>
/// Failed covers both a show that was refused and one that broke. Skipped comes only from a
/// rewarded video left before its end.
/// </summary>
public enum UnityShowResult { Failed, Skipped, Finished }

/// <summary>Unity Ads: placement "video" (interstitial) and "rewardedVideo", loaded after initialising and after each show.</summary>
public sealed class UnityAdsClient
{
    public const string VideoPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    readonly AdSimulator _sim;
    readonly AdUnit _video, _rewarded;
    /// <summary>
    /// Callback of the show that is up. One slot serves both placements because the simulator
    /// allows one full-screen ad at a time.
    /// </summary>
    Action<UnityShowResult>? _pending;

    internal UnityAdsClient(AdSimulator sim)
    {
        _sim = sim;
        _video = sim.NewUnit(AdNetwork.UnityAds, AdFormat.Interstitial, VideoPlacement, "");
        _rewarded = sim.NewUnit(AdNetwork.UnityAds, AdFormat.Rewarded, RewardedPlacement, "");
        _video.Events += OnEvent;
        _rewarded.Events += OnEvent;
    }

    public bool Initialized { get; private set; }
    public string? GameId { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        // The first call wins: a second one, even with another game id, changes nothing and starts
        // no load.
        if (Initialized)
        {
            _sim.Trace(AdNetwork.UnityAds, AdFormat.Interstitial, "init", "", "already initialised");
            return;
        }
        Initialized = true;
        GameId = gameId;
        _video.Id = _rewarded.Id = gameId;
        _sim.Trace(AdNetwork.UnityAds, AdFormat.Interstitial, "init", "", "initialised", testMode ? "test mode" : null);
        // Load only starts the timer. Even with zero latency the placement becomes ready in a
        // later tick, so IsReady is still false right after this.
        _video.Load();
        _rewarded.Load();
    }

    /// <summary>
    /// Names must match exactly, case included. Null means an unknown placement, which IsReady
    /// answers with false and Show with Failed.
    /// </summary>
    AdUnit? Unit(string placement) => placement == RewardedPlacement ? _rewarded : placement == VideoPlacement ? _video : null;

    public bool IsReady(string placement = VideoPlacement)
    {
        bool ready = Initialized && Unit(placement) is { IsLoaded: true };
        var unit = Unit(placement);
        _sim.Trace(AdNetwork.UnityAds, unit?.Format ?? AdFormat.Interstitial, "isReady", placement, ready ? "true" : "false");
        return ready;
    }

    /// <summary>Shows the placement; <paramref name="result"/> hears how it ended (at once with Failed when it cannot show).</summary>
    public void Show(string placement = VideoPlacement, Action<UnityShowResult>? result = null)
    {
        var unit = Unit(placement);
        // The order matters: unit.Show() has effects, so it runs only once the client is
        // initialised and the placement known. It traces its own refusals, which leaves just the
        // unknown name to trace here.
        if (!Initialized || unit is null || !unit.Show())
        {
            if (unit is null) _sim.Trace(AdNetwork.UnityAds, AdFormat.Interstitial, "show", placement, "refused", "unknown placement");
            result?.Invoke(UnityShowResult.Failed);
            return;
        }
        // Stored only after the show succeeded. A show that breaks raises Failed from inside
        // unit.Show(), before this call's callback is stored, so the branch above reports it once
        // and not twice.
        _pending = result;
    }

    void OnEvent(AdUnit unit, AdEvent what, string? detail)
    {
        if (what is not (AdEvent.Closed or AdEvent.Failed)) return;
        // The simulator sets LastClosedSkipped before it raises Closed, so it describes this very
        // ad. With a 30 s video skippable after 5 s, closing at 6 s gives Skipped and at 30 s
        // Finished; a closed interstitial gives Finished.
        var result = what == AdEvent.Failed ? UnityShowResult.Failed
            : unit.Format == AdFormat.Rewarded && _sim.LastClosedSkipped ? UnityShowResult.Skipped : UnityShowResult.Finished;
        var pending = _pending;
        // Cleared before the callback runs, because the callback may show the other placement and
        // store its own; clearing afterwards would lose that one.
        _pending = null;
        _sim.Trace(unit, "finished", result.ToString());
        pending?.Invoke(result);
        // The unit is already Idle when Closed or Failed arrives, so this starts a new load at
        // once and readies the placement for its next show.
        unit.Load();
    }
}

/// <summary>
/// AppLovin: an interstitial and a rewarded interstitial. Its events are texts delivered to the
/// object named as the receiver; with no receiver they are logged and dropped.
/// </summary>
public sealed class AppLovinClient
{
    readonly AdSimulator _sim;
    readonly AdUnit _inter, _rewarded;

    internal AppLovinClient(AdSimulator sim)
    {
        _sim = sim;
        _inter = sim.NewUnit(AdNetwork.AppLovin, AdFormat.Interstitial, "interstitial", "");
        _rewarded = sim.NewUnit(AdNetwork.AppLovin, AdFormat.Rewarded, "rewardedInterstitial", "");
        // Receivers compare these exact texts. Events without a text, such as Clicked or Failed,
        // become null and Send ignores them.
        _inter.Events += (_, what, _) => Send(what switch
        {
            AdEvent.Loaded => "LOADEDINTER",
            AdEvent.FailedToLoad => "LOADINTERFAILED",
            AdEvent.Opening => "DISPLAYEDINTER",
            AdEvent.Closed => "HIDDENINTER",
            _ => null,
        });
        // For a video watched to the end the reward text goes out before HIDDENREWARDED, as the
        // simulator raises Rewarded when the video ends. A skipped video sends HIDDENREWARDED
        // without the reward text.
        _rewarded.Events += (_, what, _) => Send(what switch
        {
            AdEvent.Loaded => "LOADEDREWARDED",
            AdEvent.FailedToLoad => "LOADFAILED",
            AdEvent.Opening => "DISPLAYEDREWARDED",
            AdEvent.Rewarded => "REWARDAPPROVEDINFO|10",
            AdEvent.Closed => "HIDDENREWARDED",
            _ => null,
        });
    }

    public string? SdkKey { get; private set; }
    public bool Initialized { get; private set; }
    /// <summary>Name of the object that receives the event texts.</summary>
    public string? Receiver { get; private set; }

    /// <summary>(receiver name, event text) for every event.</summary>
    public event Action<string, string>? Message;

    public void SetSdkKey(string key) => SdkKey = key;

    /// <summary>
    /// Opens the gate in Ready but loads nothing, unlike Unity Ads: the game has to ask for each ad
    /// itself.
    /// </summary>
    public void Initialize()
    {
        Initialized = true;
        _sim.Trace(AdNetwork.AppLovin, AdFormat.Interstitial, "init", "", "initialised");
    }

    /// <summary>
    /// Read anew for each event, so a change applies from the next text on. Texts dropped earlier
    /// are not sent again.
    /// </summary>
    public void SetEventReceiver(string objectName) => Receiver = objectName;

    public void PreloadInterstitial()
    {
        if (Ready(_inter, "preload")) _inter.Load();
    }

    public bool HasPreloadedInterstitial()
    {
        bool has = Initialized && _inter.IsLoaded;
        _sim.Trace(_inter, "hasCached", has ? "true" : "false");
        return has;
    }

    public void ShowInterstitial()
    {
        // The result of Show is not passed on. Success is heard as DISPLAYEDINTER; a refused or
        // failed show sends no text and appears only in the trace.
        if (Ready(_inter, "show")) _inter.Show();
    }

    public void LoadRewardedInterstitial()
    {
        if (Ready(_rewarded, "load")) _rewarded.Load();
    }

    public bool IsIncentReady()
    {
        bool ready = Initialized && _rewarded.IsLoaded;
        _sim.Trace(_rewarded, "isReady", ready ? "true" : "false");
        return ready;
    }

    public void ShowRewardedInterstitial()
    {
        if (Ready(_rewarded, "show")) _rewarded.Show();
    }

    public AdUnit InterstitialUnit => _inter;
    public AdUnit RewardedUnit => _rewarded;

    /// <summary>
    /// Gate for loads and shows: before Initialize it traces the refused operation under the name
    /// in op, and the unit is not touched.
    /// </summary>
    bool Ready(AdUnit unit, string op)
    {
        if (Initialized) return true;
        _sim.Trace(unit, op, "refused", "not initialised");
        return false;
    }

    void Send(string? text)
    {
        if (text is null) return;
        if (Receiver is not { } to)
        {
            _sim.Log.Warning($"Ads: AppLovin event \"{text}\" has no receiver; dropped.");
            _sim.Trace(AdNetwork.AppLovin, AdFormat.Interstitial, "message", "", "dropped", text);
            return;
        }
        _sim.Trace(AdNetwork.AppLovin, AdFormat.Interstitial, "message", to, "sent", text);
        try
        {
            Message?.Invoke(to, text);
        }
        catch (Exception e)
        {
            _sim.Log.Error($"Ads: AppLovin event \"{text}\" failed", e);
        }
    }
}

/// <summary>
/// Chartboost: interstitials cached by location; its delegates are named events that listeners
/// add and remove handlers for, and "should display" questions any of which may say no.
/// </summary>
public sealed class ChartboostClient
{
    readonly AdSimulator _sim;
    /// <summary>
    /// One unit per location, made on first use by any call, even a question. Names differ by case,
    /// so "Main" and "main" are two units.
    /// </summary>
    readonly Dictionary<string, AdUnit> _units = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Action<string>>> _handlers = new(StringComparer.Ordinal);
    readonly List<Func<string, bool>> _shouldDisplay = [];

    internal ChartboostClient(AdSimulator sim) => _sim = sim;

    /// <summary>Handlers attached now, over every event.</summary>
    public int HandlerCount => _handlers.Values.Sum(l => l.Count) + _shouldDisplay.Count;

    /// <summary>
    /// A handler added twice is called twice, and Unsubscribe takes away one of the two. The name
    /// must equal one raised in Unit or the handler is never called.
    /// </summary>
    public void Subscribe(string eventName, Action<string> handler) =>
        (_handlers.TryGetValue(eventName, out var list) ? list : _handlers[eventName] = []).Add(handler);

    public void Unsubscribe(string eventName, Action<string> handler)
    {
        if (_handlers.TryGetValue(eventName, out var list)) list.Remove(handler);
    }

    public void SubscribeShouldDisplayInterstitial(Func<string, bool> handler) => _shouldDisplay.Add(handler);
    public void UnsubscribeShouldDisplayInterstitial(Func<string, bool> handler) => _shouldDisplay.Remove(handler);

    AdUnit Unit(string location)
    {
        if (_units.TryGetValue(location, out var unit)) return unit;
        unit = _sim.NewUnit(AdNetwork.Chartboost, AdFormat.Interstitial, location, location);
        // Wired once, when the unit is made; the early return above keeps later calls from
        // attaching the handlers again, which would repeat each event.
        unit.Events += (u, what, _) => Raise(what switch
        {
            AdEvent.Loaded => "didCacheInterstitial",
            AdEvent.FailedToLoad => "didFailToLoadInterstitial",
            AdEvent.Opening => "didDisplayInterstitial",
            AdEvent.Clicked => "didClickInterstitial",
            _ => null,
        }, u.Placement);
        // Closed needs a handler of its own because it raises two names, dismiss before close,
        // while the switch above yields one name per event.
        unit.Events += (u, what, _) =>
        {
            if (what != AdEvent.Closed) return;
            Raise("didDismissInterstitial", u.Placement);
            Raise("didCloseInterstitial", u.Placement);
        };
        return _units[location] = unit;
    }

    public bool HasInterstitial(string location)
    {
        var unit = Unit(location);
        _sim.Trace(unit, "hasCached", unit.IsLoaded ? "true" : "false");
        return unit.IsLoaded;
    }

    public void CacheInterstitial(string location)
    {
        var unit = Unit(location);
        _sim.Trace(unit, "cache", null);
        // Load on a loaded unit would put it back to Loading and lose the cached ad, so a ready
        // location is left alone. Calls while loading or showing are handled by Load itself.
        if (!unit.IsLoaded) unit.Load();
    }

    public void ShowInterstitial(string location)
    {
        var unit = Unit(location);
        // Asks in order and stops at the first no: with yes, no, yes the third is not asked. The
        // copy lets a handler unsubscribe while the loop runs.
        foreach (var ask in _shouldDisplay.ToArray())
        {
            bool yes;
            try { yes = ask(location); }
            catch (Exception e)
            {
                _sim.Log.Error("Ads: a Chartboost should-display handler failed", e);
                // A handler that throws counts as a yes, so its failure alone does not block the
                // ad; a later handler can still say no.
                yes = true;
            }
            if (yes) continue;
            _sim.Trace(unit, "show", "refused", "should display: no");
            return;
        }
        unit.Show();
    }

    public AdUnit InterstitialUnit(string location) => Unit(location);

    void Raise(string? eventName, string location)
    {
        if (eventName is null || !_handlers.TryGetValue(eventName, out var list)) return;
        // Works on a copy so handlers may subscribe or unsubscribe meanwhile; one removed during
        // the loop is still called this time. Each has its own try, so a failure does not stop the
        // rest.
        foreach (var h in list.ToArray())
        {
            try { h(location); }
            catch (Exception e) { _sim.Log.Error($"Ads: Chartboost {eventName} handler failed", e); }
        }
    }
}
