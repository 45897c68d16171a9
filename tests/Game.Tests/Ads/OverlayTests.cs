/*
 * Checks the AdMob adapter and the overlay that draws ads over the game, in headless runs that are
 * mostly taken to the menu first. A placement's object coming up asks for an interstitial; while
 * that ad is up the world's time and sound stop, and taps and the back key go to the ad. Closing
 * it gives time back and starts the next load. The banner tests follow one shared view through the
 * adapter's static field and the settings on AssignAdIds_Vorn. The remaining tests count loads,
 * rewards, failures and leftover objects. One second is 60 steps.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation.Ads;
using MakiKitchen.Engine.Services.Ads;
using MakiKitchen.Game.Ads;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Tests.Ads;

public class OverlayTests
{
    /// <summary>At the menu with an AdMob interstitial just opened by the menu's placement.</summary>
    static AdsRun WithInterstitial(AdSimSettings? sim = null)
    {
        var run = new AdsRun(sim: sim).ToMenu();
        run.Activate("Menu_Ads");
        run.Run.StepUntil(() => run.Ads.FullScreen != null, 30, "the interstitial");
        run.Step();
        return run;
    }

    [Fact]
    public void A_full_screen_ad_stops_the_worlds_time_and_sound_and_takes_every_tap_until_it_closes()
    {
        using var run = WithInterstitial();
        Assert.Equal(0f, run.World.TimeScale);
        Assert.True(run.World.Audio.Paused);
        Assert.Contains(run.Lines("audioPause"), l => l.Text("holder") == "ad" && l.Text("paused") == "true");
        Assert.True(run.World.Find("Ad_Blocker")!.ActiveInHierarchy);
        Assert.True(run.World.Find("Ad_Interstitial")!.ActiveInHierarchy);

        // The Play button under the ad does nothing.
        run.TapScreen(StepPlayer.ScreenPointOf(run.Object("Play_Btn")));
        // Ten frames, because a button's message comes some frames after the press; checking at
        // once would pass even if the tap had gone through.
        run.Step(10);
        Assert.Equal(SceneTable.MainMenu, run.Run.Scene);

        var close = run.Object(AdOverlayPresenter.CloseButtonName);
        Assert.True(close.ActiveInHierarchy); // there, counting down
        run.Tap(close);
        Assert.NotNull(run.Ads.FullScreen); // too early
        // The close button counts down although the world's own time stands still; 60 frames give
        // it the second it needs.
        run.Step(60);
        run.Tap(close);
        Assert.Null(run.Ads.FullScreen);
        Assert.Equal(1f, run.World.TimeScale);
        Assert.False(run.World.Audio.Paused);
        Assert.False(run.World.Find("Ad_Blocker")?.ActiveInHierarchy ?? false);
        // Closed: the next interstitial starts loading at once.
        Assert.Equal(2, IntitializeAdmobAds_Vorn.interstitial!.LoadsStarted);
    }

    [Fact]
    public void The_back_key_under_an_ad_reaches_only_the_ad_and_closes_it_once_its_close_button_is_there()
    {
        using var run = WithInterstitial();
        run.Run.PressBack();
        Assert.NotNull(run.Ads.FullScreen);
        Assert.False(run.Object("Exit_Panel_Pop_Up").ActiveSelf);
        // The same second as for the close button: before it the key is swallowed, after it the
        // key closes the ad, and in both cases the menu's exit panel stays shut.
        run.Step(60);
        run.Run.PressBack();
        Assert.Null(run.Ads.FullScreen);
        Assert.False(run.Object("Exit_Panel_Pop_Up").ActiveSelf); // the menu never heard it
        Assert.Contains(run.Lines("ad"), l => l.Text("op") == "closed" && l.Text("result") == "back");
        run.Run.PressBack();
        Assert.True(run.Object("Exit_Panel_Pop_Up").ActiveSelf); // with no ad up the key is the menu's again
    }

    [Fact]
    public void Script_waits_and_max_seconds_run_on_while_an_ad_stops_the_world()
    {
        using var run = WithInterstitial(AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Interstitial, new AdUnitSettings { CloseAfter = 100 }));
        // The ad stays up for the 120 frames measured, as it cannot close before 100 s. Scaled
        // time must not move at all, hence the exact comparison, while unscaled time gains 120 /
        // 60 = 2 s.
        float scaled = run.World.Time.Elapsed, unscaled = run.World.Time.UnscaledElapsed;
        run.Step(120);
        Assert.Equal(scaled, run.World.Time.Elapsed);
        Assert.Equal(unscaled + 2f, run.World.Time.UnscaledElapsed, 3);
    }

    [Fact]
    public void A_max_seconds_run_ends_on_time_with_an_ad_up_that_never_closes()
    {
        var sim = AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Interstitial, new AdUnitSettings { CloseAfter = 1000 });
        using var run = new AdsRun(sim: sim, options: new RunOptions { MaxSeconds = 12 });
        run.ToMenu();
        run.Activate("Menu_Ads");
        // The cap is 1200 frames, 20 s, so a run that measured its 12 s in the stopped world time
        // would reach the cap instead. The accepted range is a frame or so around 12 s.
        Assert.Equal(0, run.Run.RunToEnd(60 * 20));
        Assert.NotNull(run.Ads.FullScreen);
        Assert.InRange(run.World.Time.UnscaledElapsed, 11.99f, 12.02f);
    }

    [Fact]
    public void A_Chartboost_ad_takes_the_taps_but_leaves_time_running()
    {
        using var run = new AdsRun().ToMenu();
        run.Ads.Chartboost.CacheInterstitial("MainMenuEnd");
        run.Step(61);
        run.Ads.Chartboost.ShowInterstitial("MainMenuEnd");
        run.Step();
        Assert.NotNull(run.Ads.FullScreen);
        Assert.Equal(1f, run.World.TimeScale);
        Assert.True(run.World.Find("Ad_Blocker")!.ActiveInHierarchy);
    }

    [Fact]
    public void Autoplay_waits_under_an_ad_and_closes_it_through_its_close_button()
    {
        using var run = new AdsRun(options: new RunOptions { Autoplay = true, UntilScene = SceneTable.OrderScene });
        run.ToMenu();
        // The placement comes up again as autoplay plays the menu: force one ad up now.
        run.Ads.AdMob.Rewarded.Show();
        // Autoplay has to get past the ad to reach the order scene within 1800 frames. The result
        // close in the trace, not back, tells that it used the ad's button.
        Assert.Equal(0, run.Run.RunToEnd(60 * 30));
        Assert.Contains(run.Lines("ad"), l => l.Text("op") == "closed" && l.Text("result") == "close");
    }
}

public class BannerTests
{
    /// <summary>
    /// The banner is made during start-up, so its settings go into the content before the run is
    /// created. The with expressions copy the shared defaults and leave them untouched.
    /// </summary>
    static AdsRun Menu(bool showAds = true, int showBanner = 1, int position = 1, int type = 1)
    {
        var content = Support.GameRun.Content(GameSettings.Defaults with
        {
            Ads = GameSettings.Defaults.Ads with { showBanner = showBanner, adsPosition = position, bannerType = type },
        });
        return new AdsRun(showAds: showAds, content: content).ToMenu();
    }

    /// <summary>
    /// Position 1 puts the strip at a negative y and 0 at the mirrored positive y. Type 1 is 320
    /// pixels wide at 72 to the unit, 4.4444 units; type 2, the smart banner, is 17.7778 units,
    /// which is 1280 pixels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 320f / 72f, -4.6528f)]
    [InlineData(0, 2, 17.7778f, 4.6528f)]
    public void The_banner_shows_at_its_anchor_in_its_size_once_loaded(int position, int type, float width, float y)
    {
        using var run = Menu(position: position, type: type);
        var banner = IntitializeAdmobAds_Vorn.bannerView!;
        Assert.True(banner.Showing);
        Assert.Equal(type == 2, banner.Smart);
        var strip = run.World.Find("Ad_Banner")!;
        Assert.Equal(width, strip.GetComponent<Engine.Presentation.UiImage>()!.Size.X, 3);
        Assert.Equal(y, strip.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, strip.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void With_the_gate_off_no_banner_is_made_but_the_interstitial_and_video_still_load()
    {
        using var run = Menu(showAds: false);
        Assert.Null(IntitializeAdmobAds_Vorn.bannerView);
        Assert.True(IntitializeAdmobAds_Vorn.interstitial!.IsLoaded);
        Assert.True(IntitializeAdmobAds_Vorn.rewardBasedVideo!.IsLoaded);
        Assert.Null(run.World.Find("Ad_Banner"));
    }

    [Fact]
    public void Hide_show_destroy_and_request_act_on_the_live_banner_and_a_destroyed_one_counts_as_none()
    {
        using var run = Menu();
        var config = AssignAdIds_Vorn.instance!;
        var first = IntitializeAdmobAds_Vorn.bannerView!;
        // Hiding takes the strip out of the world but keeps the view and its loaded ad, which is
        // why one step is enough to bring it back.
        config.HideBanner();
        run.Step();
        Assert.Null(run.World.Find("Ad_Banner"));
        config.ShowBanner();
        run.Step();
        Assert.NotNull(run.World.Find("Ad_Banner"));
        config.DestoryBanner();
        run.Step();
        Assert.Equal(AdState.Destroyed, first.State);
        Assert.Null(run.World.Find("Ad_Banner"));
        config.ShowBanner(); // nothing to show: the destroyed banner is none
        config.RequestBanner(); // so a new one is made
        run.Step(61);
        var second = IntitializeAdmobAds_Vorn.bannerView!;
        Assert.NotSame(first, second);
        Assert.True(second.Showing);
        Assert.NotNull(run.World.Find("Ad_Banner"));
    }

    [Fact]
    public void A_new_banner_destroys_the_one_before_so_no_strip_is_left_behind()
    {
        using var run = Menu();
        var first = IntitializeAdmobAds_Vorn.bannerView!;
        IntitializeAdmobAds_Vorn._instance!.RequestBanner();
        run.Step(61);
        Assert.Equal(AdState.Destroyed, first.State);
        Assert.Single(run.Ads.Banners);
    }

    [Fact]
    public void With_show_banner_stored_as_0_show_and_hide_destroy_it_and_request_does_nothing()
    {
        using var run = Menu();
        var config = AssignAdIds_Vorn.instance!;
        var banner = IntitializeAdmobAds_Vorn.bannerView!;
        // Changed while a banner is up, so HideBanner meets a live view and destroys it. The field
        // keeps pointing to that destroyed view, and the Same check below shows that RequestBanner
        // made no other.
        config.showBanner = ShowBannerEnum.hideBanner;
        config.HideBanner();
        Assert.Equal(AdState.Destroyed, banner.State);
        config.RequestBanner();
        Assert.Same(banner, IntitializeAdmobAds_Vorn.bannerView);
    }
}

public class AdapterTests
{
    [Fact]
    public void The_adapter_starts_once_per_run_so_one_video_rewards_once()
    {
        using var run = new AdsRun().ToMenu();
        // A second adapter (a scene that carries one too) sets the shared instance but starts nothing again.
        var second = run.World.CreateObject("Other").AddComponent<IntitializeAdmobAds_Vorn>();
        run.Step(2);
        Assert.Same(second, IntitializeAdmobAds_Vorn._instance);
        var asker = run.World.CreateObject("Asker");
        int rewards = 0;
        asker.AddComponent<RewardCounter>(c => c.OnReward = () => rewards++);
        RewardedRequests.Begin(asker);
        run.Ads.AdMob.Rewarded.Show();
        // The default rewarded video runs 5 s, 300 frames; two more make sure it has ended before
        // the close.
        run.Step(5 * 60 + 2);
        run.Ads.Close();
        run.Step();
        Assert.Equal(1, rewards);
        Assert.Single(run.Lines("message"), l => l.Text("name") == "VideoWatches");
    }

    [Fact]
    public void Asking_three_times_while_the_interstitial_loads_starts_one_load_and_a_closed_one_reloads()
    {
        using var run = new AdsRun(sim: AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Interstitial, new AdUnitSettings { Outcomes = [AdOutcome.NoFill, AdOutcome.Fill] }));
        // The start's load has ended with no fill by now. The first of the three calls starts the
        // second load and the other two find it running, which gives LoadsStarted 2 and two
        // already-loading lines.
        run.Step(62);
        var adapter = IntitializeAdmobAds_Vorn._instance!;
        for (int i = 0; i < 3; i++) Assert.False(adapter.HasAdmobInterstialAvaible());
        Assert.Equal(2, IntitializeAdmobAds_Vorn.interstitial!.LoadsStarted); // the start's, then one: no busy loop of loads
        Assert.Equal(2, run.Lines("ad").Count(l => l.Text("op") == "load" && l.Text("result") == "already loading"));
    }

    [Fact]
    public void A_failed_reload_after_a_reward_is_nobodys_failure_and_no_toast_says_so()
    {
        // The first load fills and the reload after the reward fails. By then the request has been
        // answered, so there is no asker left to tell.
        var sim = AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Rewarded, new AdUnitSettings { Outcomes = [AdOutcome.Fill, AdOutcome.Error] });
        using var run = new AdsRun(sim: sim).ToMenu();
        var asker = run.World.CreateObject("Asker");
        RewardedRequests.Begin(asker);
        run.Ads.AdMob.Rewarded.Show();
        run.Step(5 * 60 + 2);
        run.Ads.Close();
        run.Step(70); // the reload fails
        Assert.Contains(run.Lines("ad"), l => l.Text("format") == "rewarded" && l.Text("op") == "failedToLoad");
        Assert.DoesNotContain(run.Lines("message"), l => l.Text("name") == "RewardedVideoFailed");
        Assert.DoesNotContain(run.Fakes.Toast.Shown, t => t.Text == IntitializeAdmobAds_Vorn.RewardedFailedToast);
    }

    [Fact]
    public void A_failed_load_while_a_request_waits_tells_the_asker_and_shows_the_toast()
    {
        var sim = AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Rewarded, new AdUnitSettings { Outcomes = [AdOutcome.Error] });
        using var run = new AdsRun(sim: sim).ToMenu();
        var asker = run.World.CreateObject("Asker");
        // Begun after the start's own load has already failed, which nobody was told about; the
        // one message and one toast below belong to the load asked for here.
        RewardedRequests.Begin(asker);
        IntitializeAdmobAds_Vorn._instance!.LoadRewardBasedVideo();
        run.Step(61);
        Assert.Single(run.Lines("message"), l => l.Text("name") == "RewardedVideoFailed" && l.Text("to") == "Asker");
        Assert.Equal([(IntitializeAdmobAds_Vorn.RewardedFailedToast, true)], run.Fakes.Toast.Shown);
    }

    /// <summary>
    /// Hears the reward by method name, so VideoWatches must match the message that is sent to the
    /// asker.
    /// </summary>
    sealed class RewardCounter : Component
    {
        public Action? OnReward;
        public void VideoWatches() => OnReward?.Invoke();
    }
}

public class BoundedTests
{
    [Fact]
    public void A_hundred_interstitials_leave_no_objects_loads_or_listeners_behind()
    {
        using var run = new AdsRun().ToMenu();
        // Counted before the loop, at the loaded menu; one overlay object left behind per ad would
        // add 100 to it.
        int objects = run.World.Objects.Count;
        var unit = IntitializeAdmobAds_Vorn.interstitial!;
        for (int i = 0; i < 100; i++)
        {
            // The first round finds the start's load ready; later ones wait for the reload that
            // the close set off, one per round, so the total is 1 + 100 = 101.
            run.Run.StepUntil(() => unit.IsLoaded, 120, "the reload");
            Assert.True(unit.Show());
            run.Step(61);
            Assert.True(run.Ads.Close());
            run.Step();
        }
        Assert.Equal(objects, run.World.Objects.Count);
        Assert.Equal(101, unit.LoadsStarted); // one reload per close
        Assert.True(run.Ads.LoadsRunning <= 4);
        Assert.Single(run.Ads.Banners);
    }
}
