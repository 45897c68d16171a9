/*
 * Drives the menu's consent and back-key logic, the rating prompts and picture sharing, and checks
 * stored preferences, opened addresses, toasts and shared files. In EngagementTests, Start builds
 * a fresh world with its link configuration on given services; the constructor calls it once, and
 * a test can call it again with the same preferences to play a restart. Tests then make components
 * on simple objects and move time on with Frames or Back. The two classes at the end run the game
 * itself through Support.GameRun and reach the same features by tapping named objects.
 */
using MakiKitchen.Engine;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Ads;
using MakiKitchen.Game.Engagement;

namespace MakiKitchen.Game.Tests.Engagement;

/// <summary>Consent, the back key's panels, the rate-us prompt, the star panel and sharing, on fake services at 60 fps.</summary>
public class EngagementTests
{
    const int Fps = 60;

    /// <summary>
    /// Not readonly, because Start exchanges services and world together; helpers and tests have to
    /// read these fields again after a restart.
    /// </summary>
    FakeEngineServices _services = EngineServices.CreateFakes();
    World _world = null!;

    public EngagementTests() => Start(_services);

    /// <summary>A new run on these services (their preferences and data folder stay).</summary>
    void Start(FakeEngineServices services)
    {
        // Static state would otherwise outlive the old world and reach into the new run.
        GameStatics.ResetForTests();
        _services = services;
        _world = new World(services) { RethrowExceptions = true };
        _world.CreateObject("AdsManager").AddComponent<AssignAdIds_Vorn>(c =>
        {
            c.moreGames = "http://127.0.0.1:8080/more";
            c.privacypolicy = "http://127.0.0.1:8080/privacy";
            c.storeDetailsUrl = "http://127.0.0.1:8080/store/details";
            c.textToShare = "I made sushi!";
        });
        // Lets the configuration register itself before a test adds components that read its
        // links.
        Frames(1);
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Frame(1f / Fps);
    }

    /// <summary>
    /// The key press is queued first and the frame after it lets the menu react.
    /// </summary>
    void Back()
    {
        _world.Input.PressBack();
        Frames(1);
    }

    /// <summary>
    /// Made inactive, so a panel that is found active was opened by the code under test.
    /// </summary>
    GameObject Panel(string name)
    {
        var o = _world.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void A_fresh_store_shows_consent_at_once_the_first_back_key_only_clears_the_flag_and_rate_us_is_offered_after()
    {
        var exit = Panel("ExistPanel");
        var rate = Panel("RateUs");
        var consent = Panel("GDPRPanel");
        var menu = _world.CreateObject("MainMenuButtons").AddComponent<MainMenuButtons_Vorn>(m =>
        {
            m.ExistPanel = exit;
            m.RateUs = rate;
            m.GDPRPanel = consent;
        });
        Frames(1);
        Assert.True(consent.ActiveSelf);
        Assert.True(menu.ispanel);

        menu.CloseGDPRPanel();
        Assert.Equal(1, _services.Preferences.GetInt("privacy", 0));
        Assert.False(consent.ActiveSelf);

        // Closing the consent panel left ispanel set. This press only clears it, and it takes
        // another press to open a panel.
        Back();
        Assert.False(rate.ActiveSelf || exit.ActiveSelf);
        Assert.False(menu.ispanel);
        // Two rounds show that the key opens and closes the same panel in turn and that closing it
        // does not mark the game as rated.
        for (int round = 0; round < 2; round++)
        {
            Back();
            Assert.True(rate.ActiveSelf); // nothing writes "rateus", so it is always the rate-us panel
            Assert.False(exit.ActiveSelf);
            Back();
            Assert.False(rate.ActiveSelf);
        }
        _services.Preferences.SetInt("rateus", 1);
        Back();
        Assert.True(exit.ActiveSelf);
    }

    [Fact]
    public void A_menu_without_the_framework_panels_leaves_the_back_key_alone_and_its_links_open_the_configured_pages()
    {
        // None of the panel fields is set, so the back key meets null panels and must neither
        // throw nor set the flag.
        var menu = _world.CreateObject("MainMenuButtons").AddComponent<MainMenuButtons_Vorn>();
        Frames(1);
        Back();
        Assert.False(menu.ispanel);

        menu.MoreGames();
        menu.RateUsLink();
        menu.PrivacyPolicyLink();
        _world.CreateObject("Privacy").AddComponent<PrivacyPanel_Vorn>().VisitWebsite();
        // In calling order: more games, the store page, then the privacy page twice, from the menu
        // and from the panel. The app's identifier is escaped before it goes into the query.
        Assert.Equal(
            ["http://127.0.0.1:8080/more", "http://127.0.0.1:8080/store/details?id=" + Uri.EscapeDataString(_services.App.Identifier),
             "http://127.0.0.1:8080/privacy", "http://127.0.0.1:8080/privacy"],
            _services.Urls.Opened);
    }

    [Fact]
    public void A_privacy_panel_whose_consent_is_stored_hides_at_start()
    {
        var given = _world.CreateObject("Given");
        var panel = given.AddComponent<PrivacyPanel_Vorn>();
        panel.AcceptOurPrivacyPolicy();
        Assert.True(given.ActiveSelf); // hiding is the button's own wiring
        // Made after consent was stored, this panel hides itself in its first frame.
        var later = _world.CreateObject("Later");
        later.AddComponent<PrivacyPanel_Vorn>();
        Frames(1);
        Assert.False(later.ActiveSelf);
    }

    [Fact]
    public void The_rate_prompt_shows_on_every_third_start_across_restarts_until_the_player_rates()
    {
        // Each start is a new process in all but the stored preferences.
        var stored = new MemoryPreferences();
        // Takes everything from new fakes except the preferences, so only stored values can pass
        // from one start to the next.
        FakeEngineServices Run()
        {
            var f = EngineServices.CreateFakes();
            return new FakeEngineServices(f.Log, f.MainThread, stored, f.RemoteSettings, f.Network, f.Data, f.Clock, f.Random,
                f.Urls, f.Toast, f.Share, f.Capture, f.Analytics, f.Quit, f.App);
        }

        var shown = new List<bool>();
        PopupHandler_Vorn? last = null;
        // The prompt shows while the stored count is 3 and again at 6. Six counted starts take it
        // from 1 to 7, and the seventh start, already rated, leaves it there.
        for (int start = 1; start <= 7; start++)
        {
            Start(Run());
            var popup = Panel("rateUsPopUp");
            last = _world.CreateObject("Rate_Us_Panel").AddComponent<PopupHandler_Vorn>(p => p.rateUsPopUp = popup);
            // Two seconds are more than the prompt waits before it appears.
            Frames(2 * Fps);
            shown.Add(popup.ActiveSelf);
            // Rates while the second prompt is open, so start 7 tests a player who has rated.
            if (start == 6) last.RateUs();
        }
        Assert.Equal([false, false, true, false, false, true, false], shown);
        Assert.Equal(7, _services.Preferences.GetInt("ratePopupCount", 1)); // stopped counting once rated
        Assert.Equal(1, _services.Preferences.GetInt("AppRate", 0));
    }

    [Fact]
    public void The_rate_prompt_waits_for_the_menu_to_settle_and_for_a_full_screen_ad_to_close()
    {
        // A stored count of 3 makes the prompt due in this very start, so only the waiting is
        // tested.
        _services.Preferences.SetInt("ratePopupCount", 3);
        var popup = Panel("rateUsPopUp");
        _world.CreateObject("Rate_Us_Panel").AddComponent<PopupHandler_Vorn>(p => p.rateUsPopUp = popup);
        Frames(1);
        var ads = _services.Ads;
        var unit = ads.AdMob.CreateInterstitial("sim-interstitial");
        unit.Load();
        Frames(Fps + 5); // loaded after its second of latency, shown before the menu has settled
        Assert.True(unit.Show());
        Frames(1);
        Assert.False(popup.ActiveSelf);
        Frames(3 * Fps); // the menu settled long ago, but the ad is still up
        Assert.False(popup.ActiveSelf);
        Assert.True(ads.Close());
        Frames(Fps); // (the ad stopped game time, so the menu's settling resumes where it was)
        Assert.True(popup.ActiveSelf);
    }

    (RateUsCheckObj panel, List<GameObject> stars, List<Component> buttons) Stars()
    {
        // Five dark stars with five buttons of the same index, the arrangement StarClick works on.
        var root = _world.CreateObject("RateUsCheckObj");
        var stars = Enumerable.Range(0, 5).Select(i => Panel($"Star_{i}")).ToList();
        var buttons = Enumerable.Range(0, 5).Select(i => (Component)_world.CreateObject($"StarBtn_{i}").AddComponent<UiButton>()).ToList();
        var panel = root.AddComponent<RateUsCheckObj>(r =>
        {
            r.SelectedStars_Img = stars;
            r.All_StarsBtn = buttons;
            r.SuggestionBox = Panel("SuggestionBox");
            r.ThankYou_Text = Panel("ThankYou_Text");
        });
        return (panel, stars, buttons);
    }

    /// <summary>
    /// The third and fourth rows hold the ends of the range. An index outside 0 to 4 is moved to
    /// the nearest star: 9 lights all five, -3 lights one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    [InlineData(9, 5)]
    [InlineData(-3, 1)]
    public void A_star_lights_itself_and_those_before_it_and_opens_the_store(int star, int lit)
    {
        var (panel, stars, buttons) = Stars();
        panel.StarClick(star);
        Assert.Equal(lit, stars.Count(s => s.ActiveSelf));
        // One click settles the rating; the buttons stay off until the suggestion is posted.
        Assert.All(buttons, b => Assert.False(b.Enabled));
        Assert.Single(_services.Urls.Opened);
        Assert.Equal(1, _services.Preferences.GetInt("AppRate", 0));
        // A warning is logged only when the index had to be moved into range.
        Assert.Equal(star is >= 0 and < 5 ? 0 : 1, _services.Log.Count(LogLevel.Warning, "Rate us: star"));
    }

    [Fact]
    public void The_suggestion_box_ends_in_a_thank_you_that_closes_the_panel_after_a_second()
    {
        var (panel, stars, buttons) = Stars();
        panel.StarClick(1);
        panel.PostClick();
        Assert.All(buttons, b => Assert.True(b.Enabled));
        Assert.True(panel.ThankYou_Text!.ActiveSelf);
        // Checks the second to the frame: after 59 frames the panel is still open, and the 60th
        // closes it.
        Frames(Fps - 1);
        Assert.True(panel.GameObject.ActiveSelf);
        Frames(1);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(panel.ThankYou_Text.ActiveSelf);
        // The stars are dark again, so a later opening does not begin with an old rating.
        Assert.All(stars, s => Assert.False(s.ActiveSelf));
    }

    /// <summary>
    /// The service registers itself in a frame, so callers run Frames(1) before they rely on
    /// GeneralScript._instance.
    /// </summary>
    GeneralScript Sharer() => _world.CreateObject("GeneralScript").AddComponent<GeneralScript>();

    [Fact]
    public void Each_share_sends_one_fresh_picture_with_the_text_and_only_the_newest_picture_stays()
    {
        var service = Sharer();
        var button = _world.CreateObject("Share_Btn").AddComponent<ShareScreenScript_Vorn>();
        // The platform's reply to a share, which must reach the player as a toast.
        _services.Share.Answer = "Picture saved to /home/p/Pictures/x.png";
        Frames(1);

        for (int share = 0; share < 3; share++)
        {
            button.ShareScreenShot();
            Frames(3);
            // File names are made from the date down to the second, so the clock has to move on
            // for each share to get a name of its own.
            _services.Clock.Advance(2);
        }

        Assert.Equal(3, _services.Share.Shared.Count);
        Assert.All(_services.Share.Shared, s => Assert.Equal("I made sushi!", s.Text));
        Assert.Equal(3, _services.Share.Shared.Select(s => s.FilePath).Distinct().Count());
        Assert.Single(service.nativeShare!.Files);
        var kept = _services.Data.List(GeneralScript.Folder);
        // The file left in the folder is the last one shared, so earlier pictures are removed and
        // not the new one.
        Assert.Equal([Path.GetFileName(_services.Share.Shared[^1].FilePath)], kept);
        Assert.Equal(["Picture saved to /home/p/Pictures/x.png"], _services.Toast.Shown.Select(t => t.Text).Distinct());
        var png = _services.Data.ReadAllBytes($"{GeneralScript.Folder}/{kept[0]}")!;
        // The first four bytes of the PNG signature show that a real picture was written.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }

    [Fact]
    public void What_was_hidden_for_the_picture_comes_back_when_the_capture_fails()
    {
        var service = Sharer();
        Frames(1);
        var hide = _world.CreateObject("Share_Btn");
        var show = Panel("Watermark");
        _services.Capture.FailWith = "no frame";

        // The swap happens inside the call, before any frame runs: the button is out of the
        // picture and the watermark in it.
        service.TakeScreenShot(hide, show);
        Assert.False(hide.ActiveSelf);
        Assert.True(show.ActiveSelf);
        Frames(3);

        Assert.True(hide.ActiveSelf);
        Assert.False(show.ActiveSelf);
        Assert.Empty(_services.Share.Shared);
        // A failed capture must end the sharing state as well as restore the two objects.
        Assert.False(service.IsSharing);
        Assert.Contains(_services.Toast.Shown, t => t.Text == "Could not take the picture to share");
    }

    [Fact]
    public void A_second_service_does_not_replace_the_first_and_names_follow_the_date()
    {
        var first = Sharer();
        var second = Sharer();
        Frames(1);
        Assert.Same(first, GeneralScript._instance);
        // The parts are joined without leading zeros: 2024, 3 and 7 give "202437", and 9, 5 and 2
        // give "952".
        Assert.Equal("202437_952", GeneralScript.FileNameByDate(new DateTime(2024, 3, 7, 9, 5, 2)));
        // The second service was not registered, so its call must not share anything.
        second.TakeScreenShot();
        Frames(3);
        Assert.Empty(_services.Share.Shared);
    }
}

/// <summary>The rate-us prompt in the real menu, played through the real input path.</summary>
public class MenuRatePromptTests
{
    [Fact]
    public void On_the_third_start_the_prompt_covers_the_menu_until_put_away()
    {
        var services = EngineServices.CreateFakes();
        services.Preferences.SetInt("PrivacyPolicy", 1);
        // Makes the prompt due in this start; the 4 checked at the end shows that the start was
        // counted once.
        services.Preferences.SetInt("ratePopupCount", 3);
        using var run = new Support.GameRun(services: services);
        run.StepUntilScene(MakiKitchen.Game.Shell.SceneTable.MainMenu);
        // The prompt is still hidden after 60 steps and visible after 120, so its delay ends
        // between the two.
        run.Steps(60);
        Assert.False(run.IsShown("rateUsPopUp")); // not over the menu's opening moves
        run.Steps(60);
        Assert.True(run.IsShown("rateUsPopUp"));

        // The same tap opens the loading scene at the end of the test, so here it is the prompt
        // that holds it back.
        run.Tap("Play_Btn"); // the dim takes the tap
        Assert.Equal(MakiKitchen.Game.Shell.SceneTable.MainMenu, run.Scene);
        run.Tap("Star_3");
        // The scene's names count from 1, so Star_3 lights the first three.
        Assert.Equal([true, true, true, false, false], Enumerable.Range(1, 5).Select(i => run.IsShown($"Star_Lit_{i}")));
        Assert.Single(services.Urls.Opened);
        run.Tap("Later_Btn");
        Assert.False(run.IsShown("rateUsPopUp"));
        Assert.Equal(4, services.Preferences.GetInt("ratePopupCount", 1));
        run.Tap("Play_Btn");
        run.Steps(2);
        Assert.Equal(MakiKitchen.Game.Shell.SceneTable.Loading, run.Scene);
    }
}

/// <summary>The eating scene's share button, through the real input path.</summary>
public class EatSceneShareTests
{
    [Fact]
    public void The_share_button_shares_a_picture_of_the_dish_with_the_configured_text()
    {
        var services = EngineServices.CreateFakes();
        using var run = new Support.GameRun(new MakiKitchen.Game.Qa.RunOptions { StartScene = "14_Tab_To_eat", Sushi = 2, Box = 3 }, services);
        run.StepUntilScene("14_Tab_To_eat");
        run.Steps(30);
        run.Tap("Share_Btn");
        var shared = Assert.Single(services.Share.Shared);
        // Compared with the running game's own configuration, so changing the text there does not
        // break the test.
        Assert.Equal(AssignAdIds_Vorn.instance!.textToShare, shared.Text);
        Assert.StartsWith("TempImages", Path.GetFileName(shared.FilePath));
        Assert.Contains(run.TraceLines(), l => l.Type == "share");
        // Sharing must leave the player in the eating scene.
        Assert.Equal("14_Tab_To_eat", run.Scene);
    }
}
