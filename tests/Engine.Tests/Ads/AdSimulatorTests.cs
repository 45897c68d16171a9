/*
 * Steps simulated ad networks by hand in ticks of 1/60 second and compares their events, states
 * and trace entries with exact expected lists. No real time passes, so a latency or video length
 * given in the settings falls on a known tick. The tests subscribe first, then load, tick, show
 * and close, since a show needs a finished load. The steady-state test instead runs the networks
 * inside a World with the on-screen overlay and measures what a frame allocates.
 */
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;

namespace MakiKitchen.Engine.Tests.Ads;

public class AdSimulatorTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The list starts empty and is not connected to anything: a test that wants events must
    /// subscribe to its ad unit and add to the list itself.
    /// </summary>
    static (AdSimulator Sim, List<string> Events) Make(AdSimSettings? settings = null)
    {
        var sim = new AdSimulator(settings);
        return (sim, []);
    }

    static void Ticks(AdSimulator sim, int frames)
    {
        for (int i = 0; i < frames; i++) sim.Tick(Dt);
    }

    [Fact]
    public void A_load_answers_after_its_latency_to_the_frame_and_a_second_load_meanwhile_keeps_the_first()
    {
        var (sim, events) = Make(AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Interstitial, new AdUnitSettings { Latency = 0.5f }));
        var unit = sim.AdMob.CreateInterstitial("x");
        unit.Events += (_, e, _) => events.Add(e.ToString());
        unit.Load();
        Ticks(sim, 20);
        // Comes at tick 20 of 30. If it restarted the wait, the answer would move to tick 50 and
        // the checks at ticks 29 and 30 would fail.
        unit.Load();
        Ticks(sim, 9);
        Assert.Equal(AdState.Loading, unit.State);
        Ticks(sim, 1); // frame 30 = 0.5 s
        Assert.Equal(["Loaded"], events);
        Assert.Equal(1, unit.LoadsStarted);
    }

    [Fact]
    public void Outcomes_cycle_and_a_fill_chance_draws_the_same_from_the_same_seed()
    {
        // Three outcomes are used in turn and then start over, so four loads are needed to see the
        // wrap. With no latency, one tick is enough for each answer.
        var (sim, _) = Make(AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Interstitial,
            new AdUnitSettings { Latency = 0f, Outcomes = [AdOutcome.NoFill, AdOutcome.Error, AdOutcome.Fill] }));
        var seen = new List<string>();
        sim.Traced += t => { if (t.Op is "loaded" or "failedToLoad") seen.Add(t.Result!); };
        var unit = sim.AdMob.CreateInterstitial("x");
        for (int i = 0; i < 4; i++)
        {
            // Only the fourth round finds a loaded unit, left by the fill in the third; it is
            // destroyed and replaced. After a failure the same unit is simply loaded again.
            if (unit.IsLoaded) unit.Destroy();
            unit = unit.State == AdState.Destroyed ? sim.AdMob.CreateInterstitial("x") : unit;
            unit.Load();
            Ticks(sim, 1);
        }
        Assert.Equal(["no fill", "network error", "fill", "no fill"], seen);

        // Writes 20 loads as a string of 1 for filled and 0 for not. Each call builds its own
        // simulator, so its draws depend only on the seed.
        string Draws(int seed)
        {
            var s = new AdSimulator(new AdSimSettings { Seed = seed }.With(AdNetwork.AdMob, AdFormat.Interstitial, new AdUnitSettings { Latency = 0f, Fill = 0.5f }));
            var u = s.AdMob.CreateInterstitial("x");
            var r = "";
            for (int i = 0; i < 20; i++)
            {
                u.Load();
                s.Tick(Dt);
                r += u.IsLoaded ? "1" : "0";
                // A filled ad is shown and closed before the next round, so that the next Load has
                // an empty unit to fill.
                if (u.IsLoaded) { u.Show(); s.Tick(2f); s.Close(); }
            }
            return r;
        }
        Assert.Equal(Draws(7), Draws(7));
        // Both digits must occur; a chance that always or never filled would also pass the
        // equality check above.
        Assert.Contains('0', Draws(7));
        Assert.Contains('1', Draws(7));
    }

    [Fact]
    public void A_video_rewards_at_its_end_and_closing_early_where_skipping_is_allowed_gives_no_reward()
    {
        // In ticks, the video lasts 120 and may be skipped from 60 on.
        var settings = AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Rewarded, new AdUnitSettings { Latency = 0f, VideoSeconds = 2f, SkipAfter = 1f });
        var (sim, events) = Make(settings);
        var video = sim.AdMob.Rewarded;
        video.Events += (_, e, _) => events.Add(e.ToString());
        sim.AdMob.LoadRewarded("r");
        Ticks(sim, 1);
        Assert.True(video.Show());
        Assert.False(sim.Close()); // neither skippable nor done yet
        // One second in: skipping is allowed, but the two-second video is not over, so closing now
        // counts as a skip.
        Ticks(sim, 60);
        Assert.True(sim.FullScreen!.CanSkip);
        Assert.True(sim.Close());
        Assert.Equal(["Loaded", "Opening", "Started", "Skipped", "Closed"], events);

        events.Clear();
        video.Load();
        Ticks(sim, 1);
        video.Show();
        // The full two seconds. The reward is given at the end of the video, before the close, and
        // no skip is reported.
        Ticks(sim, 120);
        Assert.True(sim.FullScreen!.VideoFinished);
        Assert.True(sim.Close());
        Assert.Equal(["Loaded", "Opening", "Started", "Rewarded", "Finished", "Closed"], events);
    }

    [Fact]
    public void Shows_are_refused_when_nothing_is_loaded_or_another_ad_is_up_and_auto_close_ends_ads_for_unattended_runs()
    {
        var (sim, _) = Make(new AdSimSettings { AutoCloseSeconds = 1.5f });
        var refused = new List<string?>();
        // The reason for a refusal is read from the trace, which covers both networks.
        sim.Traced += t => { if (t.Op == "show" && t.Result == "refused") refused.Add(t.Detail); };
        var a = sim.AdMob.CreateInterstitial("a");
        Assert.False(a.Show());
        a.Load();
        sim.AppLovin.Initialize();
        sim.AppLovin.PreloadInterstitial();
        // Both networks need their ads loaded here, so that the second show is refused for the ad
        // already up and not for a missing load.
        Ticks(sim, 60);
        Assert.True(a.Show());
        sim.AppLovin.ShowInterstitial();
        Assert.Equal(["not loaded", "AdMob Interstitial is up"], refused);
        // 1.5 seconds are 90 ticks: the ad must still be up after 89 and gone after one more.
        Ticks(sim, 89);
        Assert.NotNull(sim.FullScreen);
        Ticks(sim, 1);
        Assert.Null(sim.FullScreen);
    }

    [Fact]
    public void AppLovin_events_go_to_the_named_receiver_or_are_logged_and_dropped()
    {
        var log = new MemoryLog();
        // Only the rewarded format is set to fail; the interstitial loaded later keeps its default
        // settings and succeeds.
        var sim = new AdSimulator(AdSimSettings.Default.With(AdNetwork.AppLovin, AdFormat.Rewarded, new AdUnitSettings { Outcomes = [AdOutcome.Error] }), log);
        var got = new List<string>();
        sim.AppLovin.Message += (to, text) => got.Add($"{to}:{text}");
        sim.AppLovin.Initialize();
        sim.AppLovin.LoadRewardedInterstitial();
        Ticks(sim, 60);
        Assert.Empty(got);
        Assert.Equal(1, log.Count(LogLevel.Warning, "LOADFAILED"));
        // Events from before this call are not delivered late: the list below holds the
        // interstitial's message alone.
        sim.AppLovin.SetEventReceiver("AdsManager");
        sim.AppLovin.PreloadInterstitial();
        Ticks(sim, 60);
        Assert.Equal(["AdsManager:LOADEDINTER"], got);
    }
}

public class AdSteadyStateTests
{
    [Fact]
    public void Ticking_the_networks_and_following_them_on_screen_allocates_nothing_per_frame_once_running()
    {
        var world = new World(EngineServices.CreateFakes());
        var overlay = MakiKitchen.Engine.Presentation.Ads.AdOverlayPresenter.Create(world);
        var ads = world.Services.Ads;
        var banner = ads.AdMob.CreateBanner("b", smart: false, position: 1);
        banner.Load();
        banner.Show();
        var inter = ads.AdMob.CreateInterstitial("i");
        inter.Load();
        ads.UnityAds.Initialize("u", false);
        // Lets the loads finish and the first-time work of the overlay happen before measuring, so
        // that only steady frames are counted.
        for (int i = 0; i < 70; i++) world.Frame(1f / 60f);
        Assert.True(banner.Showing && inter.IsLoaded);
        Assert.Equal(0, Allocations.Measure(() =>
        {
            for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        }));
        // Confirms that the banner was really on screen, so the measurement covered the overlay's
        // work too.
        Assert.True(world.Find("Ad_Banner")!.ActiveInHierarchy);
        Assert.NotNull(overlay);
    }
}
