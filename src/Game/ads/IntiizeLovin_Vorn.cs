using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Ads;

/// <summary>
/// Starts AppLovin with the configured key and turns its event texts into preloads and rewards.
/// It is the events' receiver (on the object kept across scenes, named "AdsManager"); an event for
/// a receiver that is not there is logged and dropped. A failed rewarded load is asked again no
/// sooner than 5 s after the previous request, so an offline run does not spin.
/// </summary>
public class IntiizeLovin_Vorn : Component
{
    public const string EventHandler = "onAppLovinEventReceived";
    public const float ReloadBackOff = 5f;

    static readonly GameStatic<float> LastRewardedRequest = new(float.NegativeInfinity);
    static readonly GameStatic<bool> Subscribed = new(false);
    Routine? _retry;

    protected override void Start()
    {
        var lovin = World.Services.Ads.AppLovin;
        World.Guarded("AppLovin start-up", () =>
        {
            lovin.SetSdkKey(AssignAdIds_Vorn._lovinid);
            lovin.Initialize();
            RequestRewardedLoad(World);
            lovin.SetEventReceiver(GameObject.Name);
            if (!Subscribed.Value)
            {
                Subscribed.Value = true;
                var world = World;
                lovin.Message += (to, text) => Deliver(world, to, text);
            }
            lovin.PreloadInterstitial();
        });
    }

    /// <summary>A rewarded load, noting when it was asked for.</summary>
    public static void RequestRewardedLoad(World world)
    {
        LastRewardedRequest.Value = world.Time.UnscaledElapsed;
        world.Services.Ads.AppLovin.LoadRewardedInterstitial();
    }

    static void Deliver(World world, string to, string text)
    {
        GameObject? receiver = null;
        foreach (var o in world.FindAll(to))
            if (o.GetComponent<IntiizeLovin_Vorn>() != null) receiver = o;
        if (receiver == null)
        {
            world.Log.Warning($"Ads: AppLovin event \"{text}\" for \"{to}\", which is not there; dropped.");
            return;
        }
        // The simulator's "ad" line has the text already; a message line for each would crowd the scenes' own.
        receiver.SendMessage(EventHandler, text);
    }

    public void onAppLovinEventReceived(object? arg) => World.Guarded("AppLovin event", () =>
    {
        string text = arg as string ?? "";
        if (text.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal))
        {
            RequestRewardedLoad(World);
            if (RewardedRequests.TakeReward(World, out var asker)) World.SendAdMessage(GameObject.Name, asker, RewardedRequests.RewardMessage);
        }
        if (text.Contains("HIDDENINTER", StringComparison.Ordinal)) World.Services.Ads.AppLovin.PreloadInterstitial();
        if (text.Contains("HIDDENREWARDED", StringComparison.Ordinal)) RewardedRequests.Drop();
        if (text == "LOADEDINTER") return;
        if (text == "LOADFAILED") RetryRewardedLoad();
    });

    void RetryRewardedLoad()
    {
        float wait = LastRewardedRequest.Value + ReloadBackOff - World.Time.UnscaledElapsed;
        if (wait <= 0f)
        {
            RequestRewardedLoad(World);
            return;
        }
        if (_retry is { IsRunning: true }) return;
        _retry = StartRoutine(RetryLater(wait));
    }

    IEnumerator RetryLater(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        _retry = null;
        RequestRewardedLoad(World);
    }
}

/// <summary>
/// Chartboost's delegates while the listener is active: the game's sound pauses (holder
/// "chartboost") while its interstitial is up. A listener switched off with its ad up lets go of
/// the pause before it unsubscribes.
/// </summary>
public class ChartBoostListeners_Vorn : Component
{
    public const string PauseHolder = "chartboost";

    static readonly string[] LogOnly =
    [
        "didFailToLoadInterstitial", "didClickInterstitial", "didCacheInterstitial",
        "didFailToLoadMoreApps", "didDismissMoreApps", "didCloseMoreApps", "didClickMoreApps", "didCacheMoreApps", "didDisplayMoreApps",
        "didFailToRecordClick",
        "didFailToLoadRewardedVideo", "didDismissRewardedVideo", "didCloseRewardedVideo", "didClickRewardedVideo",
        "didCacheRewardedVideo", "didCompleteRewardedVideo", "didDisplayRewardedVideo",
        "didCacheInPlay", "didFailToLoadInPlay", "didPauseClickForConfirmation",
    ];

    readonly List<(string Name, Action<string> Handler)> _handlers = [];
    Func<string, bool>? _shouldDisplay;

    /// <summary>Handlers attached: 23 delegates and the three should-display questions (one asked of the simulator).</summary>
    public int Attached => _handlers.Count + (_shouldDisplay != null ? 3 : 0);

    protected override void OnEnable()
    {
        var cb = World.Services.Ads.Chartboost;
        Add("didDisplayInterstitial", _ => World.Audio.Hold(PauseHolder));
        Add("didDismissInterstitial", _ => World.Audio.Release(PauseHolder));
        Add("didCloseInterstitial", _ => World.Audio.Release(PauseHolder));
        foreach (var name in LogOnly) Add(name, location => World.Log.Debug($"Ads: Chartboost {name} at {location}"));
        foreach (var (name, handler) in _handlers) cb.Subscribe(name, handler);
        _shouldDisplay = shouldDisplayInterstitial;
        cb.SubscribeShouldDisplayInterstitial(_shouldDisplay);
    }

    void Add(string name, Action<string> handler) => _handlers.Add((name, handler));

    protected override void OnDisable()
    {
        World.Audio.Release(PauseHolder); // resume what it paused before it stops listening
        var cb = World.Services.Ads.Chartboost;
        foreach (var (name, handler) in _handlers) cb.Unsubscribe(name, handler);
        _handlers.Clear();
        if (_shouldDisplay != null) cb.UnsubscribeShouldDisplayInterstitial(_shouldDisplay);
        _shouldDisplay = null;
    }

    public bool shouldDisplayInterstitial(string location) => true;
    public bool shouldDisplayMoreApps(string location) => true;
    public bool shouldDisplayRewardedVideo(string location) => true;
}
