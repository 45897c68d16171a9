/*
 * Tests how a menu placement turns into a full-screen ad, from the reachability probe to the
 * network that shows. ProbeTests drives the probe alone, counting frames from request to answer;
 * PlacementTests first brings a run to the menu through Ready, then fires placements through
 * Request and compares the ads newly shown. Simulated outcomes, preferences and ping times go in
 * before the run starts, because they decide what gets loaded and chosen. The adapters and the ad
 * counter are reached through static members, so a run has to be disposed before another begins.
 */
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;
using MakiKitchen.Game.Ads;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Tests.Ads;

public class ProbeTests
{
    /// <summary>The frame a probe started in frame <paramref name="start"/> answers in, and what it answered.</summary>
    static (long Frame, bool Reachable) Probe(int pingMs, bool reply = true, float timeOut = 1f)
    {
        // The ping time and hold are set in the setup callback, so they are in force before the
        // first frame runs.
        using var run = new AdsRun(setup: f =>
        {
            f.Network.DefaultPingTime = pingMs;
            if (!reply) f.Network.Hold = true;
        });
        run.Step(3);
        var probe = CheckInternetConnectivity_Vorn._instance!;
        probe.timeOut = timeOut;
        // Asker sends the request from its Update in the next frame, so that frame counts as zero.
        // An answer in the same frame gives 0, and one poll later gives 3.
        long start = run.Run.Frame + 1;
        (long, bool)? answer = null;
        var host = run.World.CreateObject("Asker").AddComponent<Asker>(a => a.Ask = () =>
            probe.CheckInternetConnection((ok, _) => answer = (run.Run.Frame, ok)));
        run.Run.StepUntil(() => answer != null, 600);
        // An answered probe must be ready for reuse: a leftover busy flag would drop the next
        // request, and leftover tempTime would shorten its time-out.
        Assert.False(probe.busy);
        Assert.Equal(0f, probe.tempTime);
        return (answer!.Value.Item1 - start, answer.Value.Item2);
    }

    /// <summary>
    /// Sends the request from inside a frame's Update, as a component would, and clears Ask
    /// afterwards so that later frames do not ask again.
    /// </summary>
    sealed class Asker : Component
    {
        public Action? Ask;
        protected override void Update()
        {
            Ask?.Invoke();
            Ask = null;
        }
    }

    /// <summary>
    /// The limit is strict: 119 ms counts as reachable and 120 ms does not. The answer comes after
    /// 3 frames in all four cases, since the fake's ping time is a reported figure and not a real
    /// wait.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(119, true)]
    [InlineData(120, false)]
    [InlineData(-1, false)] // no reply: a failed ping is never "fast"
    public void A_reply_is_polled_every_0_05_s_and_only_a_reply_under_120_ms_is_reachable(int ms, bool reachable)
    {
        // The ping answers at the next frame's pump; the first poll after that is 3 frames (0.05 s) on.
        Assert.Equal((3L, reachable), Probe(ms));
    }

    [Fact]
    public void No_reply_ends_by_the_time_out_counted_in_frame_times_of_the_polls()
    {
        // Each poll adds one frame (1/60 s) and waits 0.05 s (3 frames): a 1 s time-out is 60 polls, 180 frames.
        float t = 0f;
        int polls = 0;
        // The expected count repeats the float additions instead of using 60, because 1/60 is
        // rounded and the sum need not reach 1 on exactly the sixtieth step.
        while (t < 1f)
        {
            t += 1f / 60f;
            polls++;
        }
        Assert.Equal(((long)polls * 3, false), Probe(5, reply: false));
        Assert.Equal((0L, false), Probe(5, reply: false, timeOut: 0f)); // the first poll already finds the time up
    }

    [Fact]
    public void A_request_during_a_probe_is_dropped_and_a_probe_cut_short_does_not_leave_it_busy()
    {
        using var run = new AdsRun(setup: f => f.Network.Hold = true);
        run.Step(3);
        var probe = CheckInternetConnectivity_Vorn._instance!;
        int answers = 0;
        // The callbacks add 1, 10 and 100, so the total shows which of them ran. A final 100 means
        // that neither the interrupted request nor the dropped one ever answered.
        probe.CheckInternetConnection((_, _) => answers++);
        probe.CheckInternetConnection((_, _) => answers += 10);
        Assert.Single(run.Lines("probe"), l => l.Text("op") == "drop");
        // Disabling the component ends the pending probe before its callback. If busy stayed true
        // here, the third request would be dropped like the second.
        probe.Enabled = false; // its routine is gone with it
        Assert.False(probe.busy);
        probe.Enabled = true;
        run.Fakes.Network.Hold = false;
        probe.CheckInternetConnection((_, _) => answers += 100);
        run.Step(10);
        Assert.Equal(100, answers);
    }
}

public class PlacementTests
{
    static AdSimSettings Fill(params (AdNetwork, AdFormat, AdOutcome)[] units)
    {
        var s = AdSimSettings.Default;
        // With returns new settings, so the result must be assigned back. Units that are not
        // listed keep the default behaviour.
        foreach (var (n, f, o) in units) s = s.With(n, f, new AdUnitSettings { Outcomes = [o] });
        return s;
    }

    /// <summary>At the menu with every network loaded (AppLovin preloaded too), the counter past its first.</summary>
    static AdsRun Ready(AdSimSettings? sim = null, Action<FakeEngineServices>? setup = null)
    {
        var run = new AdsRun(sim: sim, setup: setup).ToMenu();
        run.Ads.AppLovin.Initialize();
        run.Ads.AppLovin.PreloadInterstitial();
        // A default load takes 1 s, which is 60 frames, so 61 frames bring in the loads just
        // started.
        run.Step(61);
        return run;
    }

    /// <summary>
    /// Returns just the ads shown by this request, by skipping those counted beforehand. Six frames
    /// leave room for the probe's three-frame wait and the show that follows it.
    /// </summary>
    static List<string> Request(AdsRun run, string placement = "Menu_Ads")
    {
        int before = run.Shown().Count;
        run.Activate(placement);
        run.Step(6);
        return run.Shown().Skip(before).ToList();
    }

    /// <summary>
    /// The rows spell out four chains: 0 is AdMob, AppLovin, UnityAds; 1 is UnityAds, AdMob,
    /// AppLovin; 2 is AppLovin, AdMob, UnityAds; 3 is AdMob, UnityAds, AppLovin. Index 7 or -1 has
    /// no chain, so nothing shows even with all three loaded.
    /// </summary>
    [Theory]
    // index, AdMob fills, Unity fills, AppLovin fills -> the network shown
    [InlineData(0, true, true, true, "AdMob")]
    [InlineData(0, false, true, true, "AppLovin")]
    [InlineData(0, false, true, false, "UnityAds")]
    [InlineData(1, true, true, true, "UnityAds")]
    [InlineData(1, true, false, true, "AdMob")]
    [InlineData(1, false, false, true, "AppLovin")]
    [InlineData(2, true, true, true, "AppLovin")]
    [InlineData(2, true, true, false, "AdMob")]
    [InlineData(2, false, true, false, "UnityAds")]
    [InlineData(3, true, true, true, "AdMob")]
    [InlineData(3, false, true, true, "UnityAds")]
    [InlineData(3, false, false, true, "AppLovin")]
    [InlineData(0, false, false, false, null)]
    [InlineData(7, true, true, true, null)]
    [InlineData(-1, true, true, true, null)]
    public void Each_sequence_walks_its_chain_to_the_first_network_that_can_show(int index, bool admob, bool unity, bool applovin, string? shown)
    {
        var o = (bool fill) => fill ? AdOutcome.Fill : AdOutcome.NoFill;
        using var run = Ready(Fill((AdNetwork.AdMob, AdFormat.Interstitial, o(admob)), (AdNetwork.UnityAds, AdFormat.Interstitial, o(unity)),
            (AdNetwork.AppLovin, AdFormat.Interstitial, o(applovin))), f => f.Preferences.SetInt("menu_ads_sequence", index));
        var result = Request(run);
        Assert.Equal(shown == null ? [] : [$"{shown} interstitial"], result);
    }

    [Fact]
    public void Nothing_ready_anywhere_asks_AppLovin_to_preload_and_AdMob_to_load_and_shows_nothing()
    {
        using var run = Ready(Fill((AdNetwork.AdMob, AdFormat.Interstitial, AdOutcome.Error), (AdNetwork.UnityAds, AdFormat.Interstitial, AdOutcome.NoFill),
            (AdNetwork.AppLovin, AdFormat.Interstitial, AdOutcome.Error)), f => f.Preferences.SetInt("menu_ads_sequence", 2));
        int admobLoads = run.Ads.AdMob.Rewarded.LoadsStarted; // unrelated unit, must not move
        // Both counts are read after Ready, so the loads made at launch are already in them and
        // the request must account for exactly one more each.
        int interLoads = IntitializeAdmobAds_Vorn.interstitial!.LoadsStarted;
        int lovinLoads = run.Ads.AppLovin.InterstitialUnit.LoadsStarted;
        Assert.Empty(Request(run));
        Assert.Equal(interLoads + 1, IntitializeAdmobAds_Vorn.interstitial!.LoadsStarted);
        Assert.Equal(lovinLoads + 1, run.Ads.AppLovin.InterstitialUnit.LoadsStarted);
        Assert.Equal(admobLoads, run.Ads.AdMob.Rewarded.LoadsStarted);
    }

    [Fact]
    public void The_first_placement_after_launch_never_asks_and_every_later_one_may()
    {
        using var run = Ready();
        // Reaching the menu already fired one placement, with the counter at 0. It is traced with
        // the gate open but not asked, and it starts no probe. The request below finds the counter
        // at 1 and leaves it at 2.
        var first = run.Lines("adRequest").Single();
        Assert.Equal(("0", "true", "false"), (first.Text("counter"), first.Text("gate"), first.Text("asked")));
        Assert.Empty(run.Lines("probe"));
        Assert.Equal(["AdMob interstitial"], Request(run));
        Assert.Equal(2, AssignAdIds_Vorn.adsCounter);
    }

    [Fact]
    public void With_the_gate_off_or_no_network_nothing_is_asked_but_the_counter_moves()
    {
        using var off = Ready(setup: f => f.RemoteSettings.Set("showAds", false));
        Assert.Empty(Request(off));
        Assert.Empty(off.Lines("probe"));
        Assert.Equal(2, AssignAdIds_Vorn.adsCounter);
        // Disposed here because the using would wait until the end of the method, after the second
        // run had started on the same static counter. Dispose therefore has to tolerate a second
        // call.
        off.Dispose();

        using var down = Ready(setup: f => f.Network.Reachability = Reachability.NotReachable);
        Assert.Empty(Request(down));
        Assert.Empty(down.Lines("probe"));
    }

    [Fact]
    public void A_splash_placement_never_asks_and_never_counts()
    {
        using var run = Ready();
        int counter = AssignAdIds_Vorn.adsCounter;
        var splash = run.World.FindComponents<AdsCaller_Vorn>().Single(a => a.isSplash);
        // Switching the component off and on makes it act again as if newly opened. The single
        // adRequest line found afterwards is the menu's own, so the splash adds neither a count
        // nor a trace line.
        splash.Enabled = false;
        splash.Enabled = true;
        run.Step(6);
        Assert.Equal(counter, AssignAdIds_Vorn.adsCounter);
        Assert.Single(run.Lines("adRequest"));
    }

    [Fact]
    public void A_slow_network_shows_a_loaded_AdMob_interstitial_without_Chartboost_or_the_sequence()
    {
        using var run = Ready(setup: f =>
        {
            // At 300 ms the probe reports unreachable. Sequence 1 would start with UnityAds, so
            // getting AdMob shows that the sequence was bypassed.
            f.Network.DefaultPingTime = 300;
            f.Preferences.SetInt("menu_ads_sequence", 1);
            f.Preferences.SetInt("Show_CB", 1);
        });
        Assert.Equal(["AdMob interstitial"], Request(run));
        Assert.DoesNotContain(run.Lines("ad"), l => l.Text("network") == "Chartboost");
    }

    [Fact]
    public void With_Chartboost_on_an_uncached_location_is_cached_and_the_chain_still_runs_then_the_cached_one_shows()
    {
        using var run = Ready(setup: f => f.Preferences.SetInt("Show_CB", 1));
        // The uncached Chartboost location only starts caching, and the chain fills this request
        // with AdMob. That ad must be closed before the second request, since a full-screen ad
        // blocks another. The 61 frames let the close button appear and the cache finish.
        Assert.Equal(["AdMob interstitial"], Request(run));
        Assert.Contains("Chartboost interstitial cache null", run.AdOps());
        Assert.False(run.Ads.Close()); // its close button is not there yet
        run.Step(61);
        Assert.True(run.Ads.Close());
        Assert.Equal(["Chartboost interstitial"], Request(run));
    }

    [Fact]
    public void A_missing_configuration_or_adapter_falls_back_to_the_defaults_and_the_next_network()
    {
        using var run = Ready();
        run.World.Destroy(run.World.Find("AdsManager")!.GetComponent<IntitializeAdmobAds_Vorn>()!);
        run.World.Destroy(AssignAdIds_Vorn.instance!);
        // The step lets the destruction take effect, after which both static references must read
        // null. With no configuration the sequence falls back to 0, and with no AdMob adapter that
        // chain moves on to AppLovin.
        run.Step();
        Assert.Null(AssignAdIds_Vorn.instance);
        Assert.Null(IntitializeAdmobAds_Vorn._instance);
        Assert.Equal(["AppLovin interstitial"], Request(run)); // sequence 0 by default: AdMob, else AppLovin
        Assert.True(run.Fakes.Log.Count(LogLevel.Warning, "no AdMob adapter") > 0);
        Assert.True(run.Fakes.Log.Count(LogLevel.Warning, "no ad configuration") > 0);
    }

    [Fact]
    public void Two_full_screen_ads_never_stack_a_show_while_one_is_up_is_refused_and_traced()
    {
        using var run = Ready();
        Assert.Equal(["AdMob interstitial"], Request(run));
        // These calls go straight to the adapters, past the placement logic, so the refusal has to
        // come from the ad layer itself. Both networks are loaded, which rules out a missing ad as
        // the cause.
        run.Ads.UnityAds.Show();
        run.Ads.AppLovin.ShowInterstitial();
        Assert.Equal(["AdMob interstitial"], run.Shown());
        Assert.Equal(2, run.Lines("ad").Count(l => l.Text("op") == "show" && l.Text("result") == "refused"));
        Assert.Same(IntitializeAdmobAds_Vorn.interstitial, run.Ads.FullScreen!.Unit);
    }

    [Fact]
    public void No_interstitial_opens_while_the_player_is_pressing()
    {
        using var run = Ready();
        run.Activate("Menu_Ads");
        // The press starts before any frame has run since the activation, so it covers all six
        // frames in which the interstitial would normally open.
        run.World.Input.PointerDown(new System.Numerics.Vector2(640, 700));
        run.Step(6);
        Assert.Empty(run.Shown());
        run.World.Input.PointerUp();
        run.Step();
    }
}

