/*
 * Checks how ad settings move from the remote document into stored preferences and from there into
 * the live AssignAdIds_Vorn. Each test seeds the fakes in the setup callback, starts the game
 * through AdsRun and steps to RefreshFrame, where a remote version above the stored one is copied.
 * Stored identifiers are read at start-up, so a copied one takes effect at the next launch. The
 * version, "updateCounter", is written last, so a copy that breaks off leaves the old version in
 * place and is repeated.
 */
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Ads;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Ads;

public class AdConfigTests
{
    const int RefreshFrame = 181; // start-up in frame 1, then 3 s at 60 fps

    /// <summary>
    /// The exact order in which a refresh writes its keys. The version must stay at the end, or a
    /// failure halfway would mark an incomplete set as applied.
    /// </summary>
    static readonly string[] StoredOrder =
    [
        "pause_ads_sequence", "menu_ads_sequence", "selection_ads_sequence", "gameEnd_ads_sequence", "rewarded_ads_sequence",
        "show_banner", "banner_type", "Show_CB", "admobBanner", "admobInterstial", "admobRewarded", "unityId", "LovinID",
        "updateCounter",
    ];

    [Fact]
    public void A_first_launch_with_nothing_stored_and_no_remote_settings_keeps_the_configured_values_and_writes_nothing()
    {
        using var run = new AdsRun(showAds: false);
        run.Step(RefreshFrame + 5);
        var config = AssignAdIds_Vorn.instance!;
        Assert.Equal(("sim-banner", "sim-interstitial", "sim-rewarded", ShowBannerEnum.showBanner, BannerType.Simple_Banner, false),
            (config.admobBanner, config.admobInterstial, config.admobRewarded, config.showBanner, config.bannerType, config.CB_Promotion));
        Assert.Equal("sim-applovin", AssignAdIds_Vorn._lovinid);
        // Even writing back unchanged values would count as a fault here, so the history is
        // checked rather than the stored values.
        Assert.DoesNotContain(run.Fakes.Preferences.History, h => AssignAdIds_Vorn.RefreshKeys.Contains(h.Key) || h.Key == "updateCounter");
        Assert.Equal("sim-unity", run.Ads.UnityAds.GameId);
    }

    [Fact]
    public void A_newer_remote_version_is_copied_at_3_s_in_order_with_the_version_last()
    {
        using var run = new AdsRun(setup: f =>
        {
            f.RemoteSettings.Publish("""{ "showAds": true, "updateCounter": 6, "menu_ads_sequence": 2, "Show_CB": 1, "admobBanner": "new-banner" }""");
        });
        run.Step(RefreshFrame - 1);
        // One frame before the refresh nothing is stored yet; together with the next step this
        // pins the copy to a single frame.
        Assert.False(run.Fakes.Preferences.HasKey("updateCounter"));
        run.Step();
        // Other parts of the game write preferences too, so only the ad keys are kept. Comparing
        // the whole list also catches a key that is written twice.
        var writes = run.Fakes.Preferences.History.Select(h => h.Key).Where(k => StoredOrder.Contains(k)).ToList();
        Assert.Equal(StoredOrder, writes);
        var prefs = run.Fakes.Preferences;
        // The document holds no "unityId", so the configured "sim-unity" is stored in its place.
        Assert.Equal((6, 2, 1, "new-banner", "sim-unity"), (prefs.GetInt("updateCounter"), prefs.GetInt("menu_ads_sequence"),
            prefs.GetInt("Show_CB"), prefs.GetString("admobBanner"), prefs.GetString("unityId")));
        var config = AssignAdIds_Vorn.instance!;
        Assert.True(config.CB_Promotion); // at once
        Assert.Equal("sim-banner", config.admobBanner); // only at the next start
        Assert.All(run.Lines("prefs").Where(l => StoredOrder.Contains(l.Text("key"))), l => Assert.Equal(RefreshFrame, l.Frame));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(4)]
    public void An_equal_or_lower_remote_version_changes_nothing(int remote)
    {
        using var run = new AdsRun(setup: f =>
        {
            f.Preferences.SetInt("updateCounter", 5);
            f.Preferences.SetString("admobBanner", "applied-5");
            f.RemoteSettings.Publish($$"""{ "showAds": true, "updateCounter": {{remote}}, "admobBanner": "other", "menu_ads_sequence": 3 }""");
        });
        // (the menu's rate-us prompt counts its start meanwhile: not an ad value)
        int AdWrites() => run.Fakes.Preferences.History.Count(h => h.Key != "ratePopupCount");
        // Taken after start-up, so the seeded values and any start-up writes cannot be mistaken
        // for a refresh.
        int before = AdWrites();
        run.Step(RefreshFrame + 5);
        Assert.Equal(before, AdWrites());
        Assert.Equal("applied-5", AssignAdIds_Vorn.instance!.admobBanner);
    }

    [Fact]
    public void A_partial_document_writes_every_key_with_the_defaults_of_the_table()
    {
        using var run = new AdsRun(setup: f =>
        {
            f.Preferences.SetInt("updateCounter", 5);
            f.Preferences.SetString("admobBanner", "applied-5");
            f.Preferences.SetInt("show_banner", 0);
            f.Preferences.SetInt("Show_CB", 1);
            f.Preferences.SetInt("pause_ads_sequence", 3);
            // Keys missing from the document fall back in two ways: some keep the value loaded at
            // start, others return to the configured default. The seeded values differ from the
            // defaults to tell the two apart.
            f.RemoteSettings.Publish("""{ "updateCounter": 6, "menu_ads_sequence": 1 }""");
        });
        run.Step(RefreshFrame);
        var p = run.Fakes.Preferences;
        Assert.Equal(1, p.GetInt("menu_ads_sequence"));
        Assert.Equal("applied-5", p.GetString("admobBanner")); // loaded at start, so written back
        Assert.Equal(0, p.GetInt("show_banner"));
        Assert.Equal(0, p.GetInt("pause_ads_sequence")); // back to the configured value
        Assert.Equal(0, p.GetInt("Show_CB"));
        Assert.False(AssignAdIds_Vorn.instance!.CB_Promotion);
        Assert.Equal(("sim-unity", "sim-applovin", 6), (p.GetString("unityId"), p.GetString("LovinID"), p.GetInt("updateCounter")));
    }

    /// <summary>
    /// Each value is pasted into the JSON as raw text, quotes included, so "null" becomes a JSON
    /// null, and the escapes become a real line break and tab only once the document is parsed.
    /// </summary>
    [Theory]
    [InlineData("\"\"")]
    [InlineData("\"line\\nbreak\"")]
    [InlineData("\"tab\\there\"")]
    [InlineData("null")]
    public void A_remote_identifier_that_is_empty_or_holds_control_characters_keeps_the_configured_one(string value)
    {
        using var run = new AdsRun(setup: f => f.RemoteSettings.Publish($$"""{ "updateCounter": 1, "admobBanner": {{value}}, "unityId": "ok-unity" }"""));
        run.Step(RefreshFrame);
        Assert.Equal("sim-banner", run.Fakes.Preferences.GetString("admobBanner"));
        // One refused identifier must not stop the others in the same document from being taken.
        Assert.Equal("ok-unity", run.Fakes.Preferences.GetString("unityId"));
    }

    [Fact]
    public void An_overlong_remote_identifier_is_refused_and_one_of_256_characters_taken()
    {
        // The two lengths sit on either side of the limit: 256 is still accepted, 257 is not.
        string longest = new('a', 256), over = new('b', 257);
        using var run = new AdsRun(setup: f => f.RemoteSettings.Publish($$"""{ "updateCounter": 1, "admobBanner": "{{longest}}", "admobRewarded": "{{over}}" }"""));
        run.Step(RefreshFrame);
        Assert.Equal(longest, run.Fakes.Preferences.GetString("admobBanner"));
        Assert.Equal("sim-rewarded", run.Fakes.Preferences.GetString("admobRewarded"));
        // The refusal is logged once and names the key, so a bad document can be traced.
        Assert.Equal(1, run.Fakes.Log.Count(LogLevel.Warning, "admobRewarded"));
    }

    /// <summary>Preferences whose store fails once on one key, as a full disk might.</summary>
    sealed class FailingOnce(string key) : PreferencesStore
    {
        public bool Failed;
        protected override void Persist()
        {
            // Saves pass until the chosen key is among the values. The flag is set before the
            // throw, so later saves work again.
            if (Failed || !Values.ContainsKey(key)) return;
            Failed = true;
            throw new IOException("disk full");
        }
    }

    [Fact]
    public void A_refresh_cut_short_is_tried_again_at_the_next_start_because_its_version_was_not_stored()
    {
        var f = EngineServices.CreateFakes();
        // "Show_CB" comes eighth of the 14 keys, so the refresh breaks with some values written
        // and the version still to come.
        var prefs = new FailingOnce("Show_CB");
        prefs.SetInt("PrivacyPolicy", 1);
        // The same services, with this store in place of the fake one, go to both runs, so what
        // the first run stored is there for the second, as after a restart.
        var services = new EngineServices(f.Log, f.MainThread, prefs, f.RemoteSettings, f.Network, f.Data, f.Clock, f.Random, f.Urls,
            f.Toast, f.Share, f.Capture, f.Analytics, f.Quit, f.App);
        f.RemoteSettings.Publish("""{ "showAds": true, "updateCounter": 3, "Show_CB": 1, "admobBanner": "v3" }""");
        using (var first = new AdsRun(services: services))
        {
            // The failed save has to be survived inside the game, as in a real run; rethrowing
            // would end the test at this point.
            first.World.RethrowExceptions = false;
            first.Step(RefreshFrame + 1);
            Assert.True(prefs.Failed);
            Assert.False(prefs.HasKey("updateCounter"));
        }
        using var second = new AdsRun(services: services);
        // No version was stored, so 3 still counts as newer and the whole set is copied again,
        // this time to the end.
        second.Step(RefreshFrame + 1);
        Assert.Equal((3, "v3", 1), (prefs.GetInt("updateCounter"), prefs.GetString("admobBanner"), prefs.GetInt("Show_CB")));
    }

    [Fact]
    public void The_rate_address_is_the_store_setting_with_the_escaped_package_identifier()
    {
        using var run = new AdsRun();
        run.Step(2);
        Assert.Equal("http://127.0.0.1:8080/store/details?id=com.makikitchen.game", AssignAdIds_Vorn.instance!.rates_us);
        // A base that already has a query gets "&id=" instead of "?id=". Escaping turns "&", "="
        // and the space into %26, %3D and %20, so the identifier cannot add parameters of its own.
        Assert.Equal("http://127.0.0.1:9/d?lang=en&id=a%26b%3Dc%20d", AssignAdIds_Vorn.RateAddress("http://127.0.0.1:9/d?lang=en", "a&b=c d"));
    }

    [Fact]
    public void The_configuration_survives_scene_changes_and_the_counter_starts_at_0_each_launch()
    {
        using var run = new AdsRun();
        run.ToMenu();
        // The counter is static and outlives a run within the test process, so exactly 1 also
        // shows that a launch sets it back.
        Assert.Equal(1, AssignAdIds_Vorn.adsCounter); // the menu's placement came up once
        run.Run.Tap("Play_Btn");
        run.Run.StepUntilScene(SceneTable.OrderScene);
        // Scene changes normally destroy a scene's objects, so these three must be kept across the
        // load or later scenes would find no ad configuration.
        Assert.NotNull(AssignAdIds_Vorn.instance);
        Assert.NotNull(IntitializeAdmobAds_Vorn._instance);
        Assert.NotNull(CheckInternetConnectivity_Vorn._instance);
    }
}
