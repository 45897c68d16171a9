/*
 * Checks what the game does with AppLovin, Chartboost and plain network gets, each on a headless
 * AdsRun. AppLovin talks back by sending text events to an object chosen by name, so its tests
 * send such events or read them from the trace. Chartboost calls handlers that a listener
 * component attaches while it is enabled, and its tests follow the audio hold that these take and
 * release. The last class pins down the trace lines of a get. Loads need about 60 steps to answer,
 * so tests step 61 or 62 frames before they rely on one.
 */
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;
using MakiKitchen.Game.Ads;

namespace MakiKitchen.Game.Tests.Ads;

public class AppLovinTests
{
    static GameObject Manager(AdsRun run) => run.World.Find("AdsManager")!;

    [Fact]
    public void Start_up_keys_initialises_loads_a_rewarded_names_the_receiver_and_preloads()
    {
        using var run = new AdsRun();
        run.Step(2);
        var lovin = run.Ads.AppLovin;
        Assert.Equal(("sim-applovin", true, "AdsManager"), (lovin.SdkKey, lovin.Initialized, lovin.Receiver));
        Assert.Equal(1, lovin.RewardedUnit.LoadsStarted);
        Assert.Equal(1, lovin.InterstitialUnit.LoadsStarted);
    }

    [Fact]
    public void A_reward_text_with_an_amount_rewards_the_asker_and_loads_the_next_rewarded()
    {
        using var shelf = new LockShelf(setup: f => f.Preferences.SetInt("rewarded_ads_sequence", 2));
        shelf.TapLock(LockShelf.CountLock);
        Assert.Equal(AdNetwork.AppLovin, shelf.Ads.Ads.FullScreen!.Unit.Network);
        shelf.WatchToTheEnd();
        Assert.Equal("1/3", shelf.Count(LockShelf.CountLock));
        var events = shelf.Ads.Lines("ad").Where(l => l.Text("network") == "AppLovin" && l.Text("op") == "message" && l.Text("result") == "sent")
            .Select(l => l.Text("detail")).ToList();
        Assert.Contains("REWARDAPPROVEDINFO|10", events);
        Assert.Equal(2, shelf.Ads.Ads.AppLovin.RewardedUnit.LoadsStarted); // the start's, then the one the reward asked for (it starts once the video has closed)
    }

    [Fact]
    public void A_closed_interstitial_preloads_the_next_and_loaded_is_a_no_op()
    {
        using var run = new AdsRun();
        run.Step(62);
        var unit = run.Ads.AppLovin.InterstitialUnit;
        // Sent by hand, as the network would on a finished load: if it were answered with another
        // preload, loads would chain without end.
        Manager(run).SendMessage(IntiizeLovin_Vorn.EventHandler, "LOADEDINTER");
        Assert.Equal(1, unit.LoadsStarted);
        run.Ads.AppLovin.ShowInterstitial();
        // The 61 frames go past the ad's close delay; the new load is counted one step after the
        // close.
        run.Step(61);
        run.Ads.Close();
        run.Step();
        Assert.Equal(2, unit.LoadsStarted);
    }

    [Fact]
    public void A_failed_rewarded_load_asks_again_no_sooner_than_5_s_after_the_previous_request()
    {
        var sim = AdSimSettings.Default.With(AdNetwork.AppLovin, AdFormat.Rewarded, new AdUnitSettings { Latency = 0.1f, Outcomes = [AdOutcome.Error] });
        using var run = new AdsRun(sim: sim, setup: f => f.Network.Reachability = Reachability.NotReachable);
        run.Step(60 * 21);
        var starts = run.Lines("ad").Where(l => l.Text("network") == "AppLovin" && l.Text("format") == "rewarded" && l.Text("op") == "load"
            && l.Text("result") == "started").Select(l => l.Frame).ToList();
        // Each load fails after 0.1 s, about 6 frames, yet the next one starts 300 frames, 5 s,
        // after the previous start. In 1260 frames that makes five; the sixth would be due at
        // 1501.
        Assert.Equal([1L, 301, 601, 901, 1201], starts); // not a load every few frames, forever
        Assert.Equal(starts.Count, run.Ads.AppLovin.RewardedUnit.LoadsStarted);
        Assert.DoesNotContain(run.Lines("ad"), l => l.Text("network") == "AppLovin" && l.Text("format") == "interstitial" && l.Text("op") == "preload");
    }

    [Fact]
    public void An_event_for_a_receiver_that_is_not_there_is_logged_and_dropped()
    {
        using var run = new AdsRun();
        run.Step(2);
        // Events find their object by name, so a name that no object has loses them. The preload
        // and the show below are there only to cause some.
        run.Ads.AppLovin.SetEventReceiver("Somebody_Else");
        run.Ads.AppLovin.PreloadInterstitial();
        run.Ads.AppLovin.ShowInterstitial();
        run.Step(62);
        Assert.True(run.Fakes.Log.Count(LogLevel.Warning, "for \"Somebody_Else\", which is not there; dropped") >= 1);
    }
}

public class ChartboostTests
{
    /// <summary>
    /// A game at the menu with a Chartboost interstitial ready for MainMenuEnd. Tests must show
    /// that same location, and the caller disposes the run.
    /// </summary>
    static AdsRun WithCached()
    {
        var run = new AdsRun().ToMenu();
        run.Ads.Chartboost.CacheInterstitial("MainMenuEnd");
        run.Step(61);
        return run;
    }

    [Fact]
    public void The_listener_attaches_every_handler_while_active_and_detaches_them_all()
    {
        using var run = new AdsRun();
        run.Step(2);
        var listener = run.World.Find("AdsManager")!.GetComponent<ChartBoostListeners_Vorn>()!;
        // Attached is the listener's own count and HandlerCount the simulator's, so both are
        // checked; a handler added to the listener has to be reflected here.
        Assert.Equal(26, listener.Attached);
        Assert.Equal(24, run.Ads.Chartboost.HandlerCount); // 23 delegates and one should-display question
        listener.Enabled = false;
        Assert.Equal(0, run.Ads.Chartboost.HandlerCount);
        Assert.True(listener.shouldDisplayInterstitial("x") && listener.shouldDisplayMoreApps("x") && listener.shouldDisplayRewardedVideo("x"));
    }

    [Fact]
    public void Sound_pauses_while_its_interstitial_is_up_and_plays_again_when_it_is_dismissed()
    {
        using var run = WithCached();
        run.Ads.Chartboost.ShowInterstitial("MainMenuEnd");
        Assert.True(run.World.Audio.IsHeldBy(ChartBoostListeners_Vorn.PauseHolder));
        Assert.Equal(1f, run.World.TimeScale);
        run.Step(61);
        run.Ads.Close();
        Assert.False(run.World.Audio.Paused);
        var holds = run.Lines("audioPause").Select(l => $"{l.Text("holder")} {l.Text("paused")}").ToList();
        Assert.Equal(["chartboost true", "chartboost false"], holds);
    }

    [Fact]
    public void A_listener_switched_off_while_its_ad_is_up_lets_go_of_the_pause()
    {
        using var run = WithCached();
        run.Ads.Chartboost.ShowInterstitial("MainMenuEnd");
        // Switching off detaches the handlers, so the dismissal could no longer release the hold;
        // the listener has to do it as it goes.
        run.World.Find("AdsManager")!.GetComponent<ChartBoostListeners_Vorn>()!.Enabled = false;
        Assert.False(run.World.Audio.Paused);
    }

    [Fact]
    public void Pause_holders_ad_and_focus_do_not_undo_each_other()
    {
        using var run = new AdsRun().ToMenu();
        run.Activate("Menu_Ads");
        run.Step(6);
        var audio = run.World.Audio;
        Assert.True(audio.IsHeldBy(World.AdPauseHolder));
        // Audio stays paused while at least one holder remains. Closing the ad drops only its own
        // hold, and the sound returns with the release of focus.
        audio.Hold("focus"); // the window loses the focus under the ad
        run.Step(61);
        run.Ads.Close();
        Assert.True(audio.Paused); // still out of focus
        audio.Release("focus");
        Assert.False(audio.Paused);
    }
}

public class NetTraceTests
{
    [Fact]
    public void Every_get_is_traced_when_asked_and_when_it_ends()
    {
        using var run = new AdsRun(showAds: false, setup: f => f.Network.SetText("http://127.0.0.1:8080/promo/apps.json", "{}"));
        // (with the gate off the splash's house-ad prefetching fetches nothing, so only these two are traced)
        run.Step();
        // Both gets start before the step, so their two lines come first and the endings follow in
        // the same order. The known text gives 2 bytes, the length of {}; the image has no answer
        // set and ends as a 404.
        run.World.Services.Network.GetText("http://127.0.0.1:8080/promo/apps.json");
        run.World.Services.Network.GetBytes("http://127.0.0.1:8080/missing.png");
        run.Step();
        var lines = run.Lines("net").Select(l => $"{l.Text("op")} {l.Text("url")} {l.Text("bytes")} {l.Text("error")}").ToList();
        Assert.Equal([
            "get http://127.0.0.1:8080/promo/apps.json null null",
            "get http://127.0.0.1:8080/missing.png null null",
            "done http://127.0.0.1:8080/promo/apps.json 2 null",
            "fail http://127.0.0.1:8080/missing.png null HTTP 404 not found: http://127.0.0.1:8080/missing.png",
        ], lines);
    }
}
