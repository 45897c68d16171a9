/*
 * Plays the rewarded-video locks through a whole headless game, from the tap on a lock to the
 * stored count and the opened item. LockShelf builds a scene of three locked items on top of an
 * AdsRun, and the tests drive it mainly with TapLock and WatchToTheEnd. A tap sends a request, a
 * network probe answers, a chain of ad networks picks a video, and its end brings the reward
 * message back to the lock. The tests read the outcome from the preferences, the toasts and the
 * trace lines. Frame counts matter throughout: 60 steps make one second.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;
using MakiKitchen.Game.Ads;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Ads;

/// <summary>A test shelf of three items, each under a lock of one kind, opened after the splash has made the ads.</summary>
sealed class LockShelf : IDisposable
{
    public const string Scene = "Lock_Fixture";
    /// <summary>
    /// Each name does three jobs: it is the lock's object name, the preference key looked up for
    /// it, and the stem of its label, as in Fixture_Count_Lock_Count.
    /// </summary>
    public const string CountLock = "Fixture_Count_Lock", PermanentLock = "Fixture_Permanent_Lock", TempLock = "Fixture_Temp_Lock";

    /// <summary>
    /// Order matters: the ads start with the run, the 62 steps let their loads answer, and only
    /// then does the shelf open, so the first tap can find a loaded video. AdsRun ignores setup
    /// when services are given.
    /// </summary>
    public LockShelf(AdSimSettings? sim = null, Action<FakeEngineServices>? setup = null, EngineServices? services = null, int videos = 3)
    {
        Ads = new AdsRun(sim: sim, setup: setup, services: services);
        var content = GameRun.Content();
        // Registering a builder, not a built scene, lets a test load the scene again and get fresh
        // locks that read the preferences anew.
        World.Scenes.Register(Scene, w => Build(new SceneKit(w, content, Scene), videos));
        Ads.Step(62); // the networks' first loads answer after their 1 s
        World.Scenes.Load(Scene);
        Ads.Step(2);
    }

    public AdsRun Ads { get; }
    public World World => Ads.World;
    public List<int> Taps { get; } = [];

    /// <summary>
    /// Receives the items' button messages. ButtonOn finds the method by name and passes the item's
    /// number, so the one int parameter has to stay.
    /// </summary>
    sealed class ShelfMain : Component
    {
        public List<int>? Taps;
        public void Item_Btn(int n) => Taps?.Add(n);
    }

    void Build(SceneKit kit, int videos)
    {
        var main = kit.Empty("Fixture_Main", Vector3.Zero);
        main.AddComponent<ShelfMain>(m => m.Taps = Taps);
        kit.SoundManager();
        (string, RewardedVideoType, float)[] items =
            [(CountLock, RewardedVideoType.VideoCountUnlock, -4f), (PermanentLock, RewardedVideoType.PremanentUnlock, 0f), (TempLock, RewardedVideoType.TempUnlock, 4f)];
        // The numbers follow the array: Item_1 is under the count lock at x = -4, Item_2 under the
        // permanent one at 0, Item_3 under the temporary one at 4. Tests address the items by
        // these numbers.
        int n = 0;
        foreach (var (name, kind, x) in items)
        {
            var item = kit.Empty($"Item_{++n}", new Vector3(x, 0f, 0f));
            // ItemOpen looks at this collider: it is off while the lock is closed and on again
            // once the item is open.
            item.AddComponent<BoxCollider>(b => b.Size = new Vector3(2.5f, 2.5f, 0.2f));
            kit.ButtonOn(item, main, nameof(ShelfMain.Item_Btn), n);
            RewardedLocks.Add(kit, item, name, kind, videos, Vector3.Zero, 0.9f);
        }
    }

    /// <summary>
    /// Null means opened here: a lock that has done its work is gone from the world.
    /// </summary>
    public GameObject? Lock(string name) => World.Find(name);
    public DestroyableRewardedAdCaller_Vorn? LockOf(string name) => Lock(name)?.GetComponent<DestroyableRewardedAdCaller_Vorn>();
    public string? Count(string name) => World.Find($"{name}_Count")?.GetComponent<Engine.Presentation.UiText>()?.Text;
    public bool ItemOpen(int n) => World.Find($"Item_{n}")!.GetComponent<BoxCollider>()!.Enabled;

    /// <summary>Taps the lock, lets the probe answer and the video open.</summary>
    public void TapLock(string name)
    {
        Ads.Run.Tap(name, 24); // the button's message comes 7 frames after the press, the probe's answer 3 after that
    }

    /// <summary>Waits out the open video and closes it.</summary>
    public void WatchToTheEnd()
    {
        // With no video open FullScreen is null, which does not match the pattern, so calling this
        // too early uses up the 600-frame limit.
        Ads.Run.StepUntil(() => Ads.Ads.FullScreen is { CanClose: true }, 60 * 10, "the video's end");
        Ads.Tap(World.Find("Ad_Close_Btn")!);
        Ads.Step(2);
    }

    public List<string> Toasts => Ads.Fakes.Toast.Shown.Select(t => t.Text).ToList();

    public void Dispose() => Ads.Dispose();
}

public class LockTests
{
    [Fact]
    public void A_video_count_lock_of_3_counts_each_watched_video_and_opens_its_item_on_the_third()
    {
        using var shelf = new LockShelf();
        Assert.Equal("0/3", shelf.Count(LockShelf.CountLock));
        Assert.False(shelf.ItemOpen(1));
        shelf.Ads.Run.Tap("Item_1");
        Assert.Empty(shelf.Taps); // the lock takes the tap
        for (int watched = 1; watched <= 3; watched++)
        {
            shelf.TapLock(LockShelf.CountLock);
            Assert.Equal(AdFormat.Rewarded, shelf.Ads.Ads.FullScreen?.Unit.Format);
            Assert.True(shelf.World.Find("Ad_Rewarded")!.ActiveInHierarchy);
            shelf.WatchToTheEnd();
            // The stored number must follow each video: 1, 2, 3. The label is checked only up to
            // 2/3, since the third video opens the lock.
            Assert.Equal(watched, shelf.Ads.Fakes.Preferences.GetInt(LockShelf.CountLock));
            if (watched < 3) Assert.Equal($"{watched}/3", shelf.Count(LockShelf.CountLock));
        }
        Assert.Null(shelf.Lock(LockShelf.CountLock));
        Assert.True(shelf.ItemOpen(1));
        shelf.Ads.Run.Tap("Item_1");
        Assert.Equal([1], shelf.Taps);
        Assert.Equal(3, shelf.Ads.Lines("message").Count(l => l.Text("name") == "VideoWatches" && l.Text("to") == LockShelf.CountLock));
    }

    [Fact]
    public void Earned_locks_open_at_once_on_a_later_visit_without_storing_anything_and_a_temporary_one_locks_again()
    {
        using var shelf = new LockShelf(setup: f =>
        {
            f.Preferences.SetInt(LockShelf.CountLock, 3);
            f.Preferences.SetInt(LockShelf.PermanentLock, 1);
        });
        // Taken before the temporary lock is played. The history holds the two writes of setup,
        // made before the run started, so a write by an opening lock would make it 3 or more.
        int writes = shelf.Ads.Fakes.Preferences.History.Count(h => h.Key.StartsWith("Fixture_"));
        Assert.Null(shelf.Lock(LockShelf.CountLock));
        Assert.Null(shelf.Lock(LockShelf.PermanentLock));
        Assert.True(shelf.ItemOpen(1) && shelf.ItemOpen(2));
        Assert.Equal(2, writes); // only the two set up: opening stores nothing

        shelf.TapLock(LockShelf.TempLock);
        shelf.WatchToTheEnd();
        Assert.Null(shelf.Lock(LockShelf.TempLock));
        Assert.False(shelf.Ads.Fakes.Preferences.HasKey(LockShelf.TempLock));
        // Loading the scene again stands for a later visit. The temporary lock left no key behind,
        // so its rebuilt copy has nothing to read and is closed.
        shelf.World.Scenes.Load(LockShelf.Scene);
        shelf.Ads.Step(2);
        Assert.NotNull(shelf.Lock(LockShelf.TempLock));
        Assert.False(shelf.ItemOpen(3));
    }

    [Fact]
    public void The_count_survives_a_restart_with_the_file_preferences()
    {
        string folder = Path.Combine(Path.GetTempPath(), "maki-locks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // AdsRun prepares only services it made itself, so consent and the ad gate are set
            // here by hand.
            var first = GameRun.WithFilePreferences(folder);
            first.Preferences.SetInt("PrivacyPolicy", 1);
            ((FakeRemoteSettings)first.RemoteSettings).Set("showAds", true);
            using (var shelf = new LockShelf(services: first))
            {
                shelf.TapLock(LockShelf.CountLock);
                shelf.WatchToTheEnd();
                Assert.Equal("1/3", shelf.Count(LockShelf.CountLock));
            }
            // A new set of services on the same folder. Consent is not set again, because it was
            // stored as a preference; the remote gate is, because it was not.
            var second = GameRun.WithFilePreferences(folder);
            ((FakeRemoteSettings)second.RemoteSettings).Set("showAds", true);
            using var again = new LockShelf(services: second);
            Assert.Equal("1/3", again.Count(LockShelf.CountLock));
            again.TapLock(LockShelf.CountLock);
            again.WatchToTheEnd();
            Assert.Equal("2/3", again.Count(LockShelf.CountLock));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Closing_a_skippable_video_early_gives_no_reward_and_no_message()
    {
        // AdMob is the network a lock reaches with no sequence stored. Its skip button comes after
        // 1 s, before the video has run long enough to reward.
        var sim = AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Rewarded, new AdUnitSettings { SkipAfter = 1f });
        using var shelf = new LockShelf(sim);
        shelf.TapLock(LockShelf.CountLock);
        shelf.Ads.Run.StepUntil(() => shelf.World.Find("Ad_Skip_Btn") != null, 120, "the skip button");
        shelf.Ads.Tap(shelf.World.Find("Ad_Skip_Btn")!);
        shelf.Ads.Step(2);
        Assert.Null(shelf.Ads.Ads.FullScreen);
        Assert.Equal("0/3", shelf.Count(LockShelf.CountLock));
        // The or joins the two names inside the pattern, so the line's addressee is checked for
        // both of them.
        Assert.DoesNotContain(shelf.Ads.Lines("message"), l => l.Text("to") == LockShelf.CountLock && l.Text("name") is "VideoWatches" or "RewardedVideoFailed");
        Assert.Empty(shelf.Toasts);
    }

    [Fact]
    public void A_skipped_Unity_video_gives_nothing_and_a_finished_one_rewards()
    {
        var sim = AdSimSettings.Default.With(AdNetwork.UnityAds, AdFormat.Rewarded, new AdUnitSettings { SkipAfter = 1f });
        // Sequence 1 puts Unity first, so the same tap opens its video instead of AdMob's.
        using var shelf = new LockShelf(sim, f => f.Preferences.SetInt("rewarded_ads_sequence", 1));
        shelf.TapLock(LockShelf.CountLock);
        Assert.Equal(AdNetwork.UnityAds, shelf.Ads.Ads.FullScreen!.Unit.Network);
        shelf.Ads.Step(70);
        shelf.Ads.Tap(shelf.World.Find("Ad_Skip_Btn")!);
        shelf.Ads.Step(2);
        Assert.Equal("0/3", shelf.Count(LockShelf.CountLock));
        shelf.Ads.Step(61); // the next Unity video loads after the show
        shelf.TapLock(LockShelf.CountLock);
        shelf.WatchToTheEnd();
        Assert.Equal("1/3", shelf.Count(LockShelf.CountLock));
    }

    [Fact]
    public void With_no_video_anywhere_the_lock_hears_of_it_and_two_toasts_say_so()
    {
        var none = new AdUnitSettings { Outcomes = [AdOutcome.NoFill] };
        var sim = AdSimSettings.Default.With(AdNetwork.AdMob, AdFormat.Rewarded, none).With(AdNetwork.UnityAds, AdFormat.Rewarded, none)
            .With(AdNetwork.AppLovin, AdFormat.Rewarded, none);
        using var shelf = new LockShelf(sim);
        shelf.Ads.Step(70);
        shelf.TapLock(LockShelf.CountLock);
        Assert.Null(shelf.Ads.Ads.FullScreen);
        // The lock hears first (its own toast), then the dispatcher's toast, which stays on screen.
        Assert.Equal([DestroyableRewardedAdCaller_Vorn.FailedToast, WatchRewardedVideoAd_Vorn.NoVideoToast], shelf.Toasts);
        Assert.Single(shelf.Ads.Lines("message"), l => l.Text("name") == "RewardedVideoFailed" && l.Text("to") == LockShelf.CountLock);
        shelf.Ads.Step(120); // the loads asked for fail too: nobody is told twice
        Assert.Single(shelf.Ads.Lines("message"), l => l.Text("name") == "RewardedVideoFailed");
    }

    /// <summary>
    /// The toast's class tells who speaks: the lock itself when there is no network, the dispatcher
    /// for the closed gate and the slow ping.
    /// </summary>
    [Theory]
    [InlineData("gate off", WatchRewardedVideoAd_Vorn.NoVideoAdToast)]
    [InlineData("no network", DestroyableRewardedAdCaller_Vorn.NoNetworkToast)]
    [InlineData("slow", WatchRewardedVideoAd_Vorn.SlowToast)]
    public void Refusals_show_the_toast_of_their_case_and_send_nothing(string why, string toast)
    {
        using var shelf = new LockShelf(setup: f =>
        {
            if (why == "gate off") f.RemoteSettings.Set("showAds", false);
            if (why == "slow") f.Network.DefaultPingTime = 500;
        });
        // Cut only after the shelf has opened, so the ads have had their loading time and the
        // refusal comes from the network check.
        if (why == "no network") shelf.Ads.Fakes.Network.Reachability = Reachability.NotReachable;
        shelf.TapLock(LockShelf.CountLock);
        Assert.Equal([toast], shelf.Toasts);
        Assert.DoesNotContain(shelf.Ads.Lines("message"), l => l.Text("to") == LockShelf.CountLock && l.Text("name") is "VideoWatches" or "RewardedVideoFailed");
        if (why == "slow") Assert.NotNull(shelf.Ads.Ads.FullScreen); // the loaded AdMob video still shows
        else Assert.Null(shelf.Ads.Ads.FullScreen);
    }

    [Fact]
    public void A_request_while_the_probe_is_busy_is_dropped_without_a_word()
    {
        // With Hold on, the first probe gets no answer, so it is still out when the second lock is
        // tapped. That request must leave only a drop line in the trace, with no toast for the
        // player.
        using var shelf = new LockShelf(setup: f => f.Network.Hold = true);
        shelf.TapLock(LockShelf.CountLock);
        shelf.TapLock(LockShelf.PermanentLock);
        Assert.Single(shelf.Ads.Lines("probe"), l => l.Text("op") == "drop");
        Assert.Empty(shelf.Toasts);
    }

    [Fact]
    public void One_show_gives_at_most_one_reward_even_when_the_reward_event_comes_twice()
    {
        using var shelf = new LockShelf();
        shelf.TapLock(LockShelf.CountLock);
        shelf.WatchToTheEnd();
        // The event goes straight to the object that hears AppLovin. It carries an amount, as a
        // real reward does, so only the request having been rewarded already keeps the count at 1.
        var lovin = shelf.World.Find("AdsManager")!;
        lovin.SendMessage(IntiizeLovin_Vorn.EventHandler, "REWARDAPPROVEDINFO|10"); // a duplicate, after the request had its reward
        shelf.Ads.Step();
        Assert.Equal(1, shelf.Ads.Fakes.Preferences.GetInt(LockShelf.CountLock));
    }

    [Fact]
    public void Each_reward_reads_the_stored_count_afresh()
    {
        using var shelf = new LockShelf();
        shelf.TapLock(LockShelf.CountLock);
        shelf.WatchToTheEnd();
        shelf.Ads.Fakes.Preferences.SetInt(LockShelf.CountLock, 0); // changed behind the lock's back
        shelf.TapLock(LockShelf.CountLock);
        shelf.WatchToTheEnd();
        // A lock that counted in memory would store 2 here; reading the stored 0 and adding one
        // gives 1.
        Assert.Equal(1, shelf.Ads.Fakes.Preferences.GetInt(LockShelf.CountLock));
        Assert.Equal("1/3", shelf.Count(LockShelf.CountLock));
    }

    [Fact]
    public void A_count_under_1_counts_as_1_and_the_scene_error_is_logged_once()
    {
        using var shelf = new LockShelf(videos: 0);
        Assert.Equal("0/1", shelf.Count(LockShelf.CountLock));
        shelf.TapLock(LockShelf.CountLock);
        shelf.WatchToTheEnd();
        Assert.Null(shelf.Lock(LockShelf.CountLock));
        Assert.Equal(1, shelf.Ads.Fakes.Log.Count(LogLevel.Error, "counts as 1"));
    }

    [Fact]
    public void The_reward_goes_to_the_lock_tapped_last()
    {
        using var shelf = new LockShelf(setup: f => f.Network.DefaultPingTime = 1);
        shelf.TapLock(LockShelf.PermanentLock);
        shelf.WatchToTheEnd();
        // One video is enough although Build passed 3 for this lock as well: the permanent kind
        // opens on its first reward.
        Assert.Null(shelf.Lock(LockShelf.PermanentLock));
        Assert.Equal("0/3", shelf.Count(LockShelf.CountLock));
        Assert.Equal(1, shelf.Ads.Fakes.Preferences.GetInt(LockShelf.PermanentLock));
    }

    [Fact]
    public void The_pop_up_falls_back_to_the_kept_dispatcher_and_with_none_logs_and_does_nothing()
    {
        using var shelf = new LockShelf();
        var popup = shelf.World.CreateObject("Popup").AddComponent<RewardedVideoConfirmationPopup_Vorn>();
        shelf.Ads.Step();
        Assert.False(popup.GameObject.ActiveSelf); // hides itself at start
        // Names the lock as the asker without starting a request, which leaves the start to the
        // pop-up.
        RewardedRequests.Register(shelf.Lock(LockShelf.CountLock)!);
        popup.ShowRewardedAd();
        shelf.Ads.Step(6);
        Assert.NotNull(shelf.Ads.Ads.FullScreen);
        shelf.WatchToTheEnd();
        Assert.Equal("1/3", shelf.Count(LockShelf.CountLock));

        // From here no dispatcher is left. The step lets the destruction take effect before the
        // second pop-up looks for one.
        shelf.World.Destroy(WatchRewardedVideoAd_Vorn.instance!);
        shelf.Ads.Step();
        var orphan = shelf.World.CreateObject("Popup_2").AddComponent<RewardedVideoConfirmationPopup_Vorn>();
        orphan.ShowRewardedAd();
        Assert.Equal(1, shelf.Ads.Fakes.Log.Count(LogLevel.Warning, "no rewarded-video dispatcher"));
    }
}

public class RewardedDispatchTests
{
    [Fact]
    public void A_Unity_video_that_fails_to_show_tells_the_asker_with_its_toast()
    {
        var sim = AdSimSettings.Default.With(AdNetwork.UnityAds, AdFormat.Rewarded, new AdUnitSettings { ShowFails = true });
        using var shelf = new LockShelf(sim, f => f.Preferences.SetInt("rewarded_ads_sequence", 1));
        shelf.TapLock(LockShelf.CountLock);
        Assert.Contains(IntitializeAdmobAds_Vorn.RewardedFailedToast, shelf.Toasts);
        Assert.Contains(DestroyableRewardedAdCaller_Vorn.FailedToast, shelf.Toasts);
        Assert.Single(shelf.Ads.Lines("message"), l => l.Text("name") == "RewardedVideoFailed");
    }

    [Fact]
    public void Losing_the_network_between_the_probe_and_the_chain_says_so_and_sends_nothing()
    {
        using var shelf = new LockShelf();
        // Frame 8 falls in the gap: the button's message comes 7 frames after the press and the
        // probe's answer 3 frames later, at about 10.
        shelf.Ads.Run.Tap(LockShelf.CountLock, 8); // the request is made, the probe is out
        shelf.Ads.Fakes.Network.Reachability = Reachability.NotReachable;
        shelf.Ads.Step(10);
        // A different toast from the one for a tap made with no network: here the dispatcher
        // speaks, not the lock.
        Assert.Equal([WatchRewardedVideoAd_Vorn.NoInternetToast], shelf.Toasts);
        Assert.Null(shelf.Ads.Ads.FullScreen);
    }

    [Fact]
    public void A_sequence_that_names_no_chain_does_nothing_at_all()
    {
        // In these tests 1 picks Unity and 2 AppLovin; 9 matches no chain, and the request ends
        // without a toast, a video or a count.
        using var shelf = new LockShelf(setup: f => f.Preferences.SetInt("rewarded_ads_sequence", 9));
        shelf.TapLock(LockShelf.CountLock);
        Assert.Empty(shelf.Toasts);
        Assert.Null(shelf.Ads.Ads.FullScreen);
        Assert.Equal("0/3", shelf.Count(LockShelf.CountLock));
    }

    [Fact]
    public void A_watch_video_button_closes_its_pop_up_on_the_reward()
    {
        using var shelf = new LockShelf();
        var popup = shelf.World.CreateObject("Watch_Popup");
        var button = shelf.World.CreateObject("Watch_Btn").AddComponent<RewardVideoAdCaller_Vorn>(b =>
        {
            b.showPopup = true;
            b.confirmationPopup = popup;
        });
        popup.SetActive(false);
        button.CallRewardedVideo();
        Assert.True(popup.ActiveSelf);
        WatchRewardedVideoAd_Vorn.instance!.CallRewardedAd(); // the pop-up's watch button
        shelf.Ads.Step(6);
        shelf.WatchToTheEnd();
        Assert.False(popup.ActiveSelf);
        Assert.Single(shelf.Ads.Lines("message"), l => l.Text("name") == "VideoWatches" && l.Text("to") == "Watch_Btn");
    }
}
