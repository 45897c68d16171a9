/*
 * Plays the main menu headless and checks what the player sees and what reaches the services. Menu
 * builds a run and steps it past the menu's starts; the tests then tap buttons by object name or
 * press back, and read the result from object visibility, the fake services and the trace lines.
 * The consent flag in the preferences decides which menu appears, so tests of the buttons set it
 * before the run is made. The last test leaves the scene out and loads the settings file directly.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Shell;

public class MainMenuTests
{
    /// <summary>
    /// Opens the menu one frame past its build, so its starts have run. Consent is written before
    /// the run is created, because the menu reads it as it starts. The caller owns the returned run
    /// and disposes it.
    /// </summary>
    static GameRun Menu(EngineServices? services = null, bool consented = false, GameSettings? settings = null)
    {
        services ??= EngineServices.CreateFakes();
        if (consented) services.Preferences.SetInt("PrivacyPolicy", 1);
        var run = new GameRun(new RunOptions { StartScene = SceneTable.MainMenu }, services, content: GameRun.Content(settings));
        run.StepUntilScene(SceneTable.MainMenu);
        run.Step(); // the menu's starts
        return run;
    }

    [Fact]
    public void First_run_shows_only_the_consent_panel_and_accepting_stores_it_for_this_and_later_runs()
    {
        // Preferences kept in a real folder are what lets the second run see the first one's
        // consent; the in-memory fakes would start empty.
        string folder = Directory.CreateTempSubdirectory("maki-consent-").FullName;
        try
        {
            // The block disposes the first run before the second opens the same folder.
            using (var first = Menu(GameRun.WithFilePreferences(folder)))
            {
                Assert.True(first.IsShown("PrivacyPanel"));
                Assert.False(first.IsShown("All_Btn"));
                Assert.False(first.IsShown("Exit_Panel"));
                // With consent still open, the back key must not bring up the exit prompt.
                first.PressBack();
                Assert.False(first.IsShown("Exit_Panel_Pop_Up"));

                first.Tap("Accept_Btn");
                Assert.Equal(1, first.Services.Preferences.GetInt("PrivacyPolicy"));
                Assert.False(first.IsShown("PrivacyPanel"));
                Assert.True(first.IsShown("All_Btn") && first.IsShown("Exit_Panel") && first.IsShown("Rate_Us_Panel"));
                var lines = first.TraceLines();
                // Single also fails if one tap sends the message twice. The preference must be
                // written in that same frame, not at some later save.
                var accepted = lines.Single(l => l.Brief() == "message Accept_Btn->PrivacyPanel AcceptPrivacyPolicy null");
                Assert.Contains(lines, l => l.Frame == accepted.Frame && l.Brief() == "prefs PrivacyPolicy=1");

                // A later visit in the same run skips the panel.
                first.World.Scenes.Load(SceneTable.MainMenu);
                first.Steps(2);
                Assert.False(first.IsShown("PrivacyPanel"));
                Assert.True(first.IsShown("Play_Btn"));
            }
            // Declared inside the try, so this run is disposed before the finally block deletes
            // its folder.
            using var second = Menu(GameRun.WithFilePreferences(folder));
            Assert.False(second.IsShown("PrivacyPanel"));
            Assert.True(second.IsShown("Play_Btn"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_back_key_opens_the_exit_prompt_No_brings_the_buttons_back_and_Yes_quits()
    {
        using var run = Menu(consented: true);
        run.PressBack();
        Assert.True(run.IsShown("Exit_Panel_Pop_Up"));
        Assert.False(run.IsShown("All_Btn"));
        run.PressBack(); // again while open: the same
        Assert.True(run.IsShown("Exit_Panel_Pop_Up"));

        run.Tap("No_Btn");
        Assert.False(run.IsShown("Exit_Panel_Pop_Up"));
        Assert.True(run.IsShown("All_Btn"));
        Assert.Equal(0, run.Fakes.Quit.Calls);

        // The quit count was 0 after No, so the 1 below comes from Yes alone.
        run.PressBack();
        run.Tap("Yes_Btn");
        Assert.Equal(1, run.Fakes.Quit.Calls);
        Assert.Contains(run.TraceLines(), l => l.Type == "quit");
        Assert.True(run.Controller!.Finished);
        Assert.Equal(0, run.Controller.ExitCode);
    }

    [Fact]
    public void The_menu_toggle_shows_and_hides_the_links_which_open_the_configured_addresses()
    {
        // Port 9001 differs from the defaults' 8080, so a match proves the configured addresses
        // were used.
        var settings = new GameSettings
        {
            RateUrl = "http://127.0.0.1:9001/rate",
            MoreUrl = "http://127.0.0.1:9001/more",
            PrivacyUrl = "http://127.0.0.1:9001/privacy",
        };
        using var run = Menu(consented: true, settings: settings);
        Assert.False(run.IsShown("Other_Btn"));
        run.Tap("Menu_Btn");
        Assert.True(run.IsShown("Other_Btn"));
        run.Tap("Rate_Btn");
        run.Tap("More_Btn");
        run.Tap("Privacy_Btn");
        run.Tap("Menu_Btn");
        Assert.False(run.IsShown("Other_Btn"));

        // Listed in the order of the taps above; both comparisons check order as well as content.
        string[] urls = [settings.RateUrl, settings.MoreUrl, settings.PrivacyUrl];
        Assert.Equal(urls, run.Fakes.Urls.Opened);
        Assert.Equal(urls.Select(u => $"url {u}"), run.TraceLines().Where(l => l.Type == "url").Select(l => l.Brief()));
        Assert.Empty(run.Fakes.Toast.Shown);
    }

    [Fact]
    public void A_page_that_cannot_be_opened_is_told_in_a_toast_with_its_address_and_the_menu_goes_on()
    {
        using var run = Menu(consented: true);
        // The fake opener now reports failure but still records the address, which is how the test
        // learns what was asked for.
        run.Fakes.Urls.Result = false;
        run.Tap("Menu_Btn");
        run.Tap("Rate_Btn");
        string rate = run.Fakes.Urls.Opened.Single();
        Assert.Equal([(GameCalls.PageNotOpenedText(rate), false)], run.Fakes.Toast.Shown);
        Assert.Contains(rate, GameCalls.PageNotOpenedText(rate));
        Assert.Contains(run.TraceLines(), l => l.Type == "toast" && l.Text("text") == GameCalls.PageNotOpenedText(rate));
        // The toggle still answers after the failure, so the menu was not left stuck.
        run.Tap("Menu_Btn");
        Assert.False(run.IsShown("Other_Btn"));
    }

    [Fact]
    public void The_sound_switch_stops_the_music_and_the_next_visit_starts_the_one_surviving_copy_again()
    {
        using var run = Menu(consented: true);
        var music = run.World.FindComponent<Main>()!.Bg_Sound!;
        Assert.True(music.IsPlaying);

        run.Tap("Sound_on");
        Assert.False(music.IsPlaying);
        Assert.True(run.IsShown("Sound_off") && !run.IsShown("Sound_on"));
        // The click still sounds on the sound manager's channel.
        Assert.Contains(run.TraceLines(), l => l.Type == "audio" && l.Text("object") == "SoundManager" && l.Text("action") == "play");

        run.Tap("Sound_off");
        Assert.True(music.IsPlaying);
        // Switched off again before leaving, so the music heard on the next visit was started by
        // that visit and not merely left playing.
        run.Tap("Sound_on");

        // The music object survives the scene change and is the only copy: the next visit takes it
        // over and opens with the music on, as laid out, instead of stacking a second tune on it.
        run.World.Scenes.Load(SceneTable.MainMenu);
        run.Steps(2);
        var objects = run.World.FindAll("Bg_Sound").ToList();
        Assert.Single(objects);
        var again = run.World.FindComponent<Main>()!.Bg_Sound!;
        Assert.Same(music, again);
        Assert.True(again.IsPlaying);
        Assert.True(run.IsShown("Sound_on") && !run.IsShown("Sound_off"));
    }

    [Fact]
    public void Title_and_decorations_bounce_to_their_places_in_1_5_seconds_under_two_bursts()
    {
        using var run = Menu(consented: true);
        var manager = SoundManager_Own.Instance!;
        Assert.True(manager.superb_partticle!.AliveCount > 0);
        Assert.True(manager.ending_particles!.AliveCount > 0);
        var title = run.Find("Tittle").Transform;
        // Taken after the first tween step, so it is already a little way along the path.
        var start = title.LocalPosition;
        // At 60 steps a second, 1.5 seconds is 90 steps: one in Menu and 88 here make 89, one
        // short of the end. The single step below completes it, and the positions must then match
        // exactly.
        run.Steps(88); // the tweens took their first step in the menu's first frame
        Assert.NotEqual(new Vector3(1.05f, 5.3f, 0f), title.LocalPosition);
        Assert.NotEqual(start, title.LocalPosition);
        run.Steps(1);
        Assert.Equal(new Vector3(1.05f, 5.3f, 0f), title.LocalPosition);
        Assert.Equal(new Vector3(-0.5f, -0.97f, 0f), run.Find("Slush1").Transform.LocalPosition);
        Assert.Equal(new Vector3(-2.96f, -0.5907998f, 0f), run.Find("Slush2").Transform.LocalPosition);
        // Once in place the title sits high on the wall, whole on screen, above where the consent panel's top edge comes.
        var logo = title.GameObject.GetComponent<SpriteRenderer>()!;
        // Edges go through TransformPoint so that scale and parents count, which makes the two
        // heights comparable in world units.
        float logoBottom = title.TransformPoint(new Vector3(0f, logo.LocalMin.Y, 0f)).Y;
        // Consent is given here, so the panel is hidden and must be looked up among inactive
        // objects too.
        var panel = run.World.FindAll("PrivacyPanel", includeInactive: true).First().GetComponent<SpriteRenderer>()!;
        float panelTop = panel.Transform.TransformPoint(new Vector3(0f, panel.LocalMax.Y, 0f)).Y;
        // The picture's box has margins round the art: its middle low enough keeps the art on screen.
        Assert.InRange(title.Position.Y, 2.5f, 3.6f);
        // The logo's box may dip up to 0.6 units below the panel's top edge because of its empty
        // margins.
        Assert.True(logoBottom > panelTop - 0.6f, $"the logo (bottom {logoBottom}) hides behind the consent panel (top {panelTop})");
    }

    [Fact]
    public void At_start_the_menu_bursts_before_the_consent_panel_steps_aside()
    {
        var services = EngineServices.CreateFakes();
        services.Preferences.SetInt("PrivacyPolicy", 1);
        // Built by hand rather than through Menu, since the frame number is needed between the
        // scene's opening and its starts.
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.MainMenu, TraceFull = true }, services);
        run.StepUntilScene(SceneTable.MainMenu);
        long opened = run.Frame;
        run.Step();
        // The pattern groups as "particles" or "active", so the frame condition applies to both
        // kinds. Starts run in the frame after the one that opened the scene, hence opened + 1.
        var starts = run.TraceLines()
            .Where(l => l.Frame == opened + 1 && l.Type is "particles" or "active")
            .Select(l => l.Type == "active" ? $"{l.Text("object")} {l.Text("active")}" : l.Text("op"));
        // The sequence is compared whole: both bursts come first, then the panel hides itself and
        // the three button groups appear.
        Assert.Equal(["superb_part", "end_part", "PrivacyPanel false", "All_Btn true", "Exit_Panel true", "Rate_Us_Panel true"], starts);
    }

    /// <summary>
    /// A bad value costs just its own key: with an ftp rateUrl the good privacyUrl beside it is
    /// kept and one error logged. Text that is not JSON, or not an object, costs every key but
    /// still logs one error. No file at all is no error.
    /// </summary>
    [Theory]
    [InlineData(null, "http://127.0.0.1:8080/rate", "http://127.0.0.1:8080/privacy", 0)]
    [InlineData("""{"rateUrl":"http://127.0.0.1:7/r","privacyUrl":"http://127.0.0.1:7/p"}""", "http://127.0.0.1:7/r", "http://127.0.0.1:7/p", 0)]
    [InlineData("""{"rateUrl":"ftp://127.0.0.1/r","privacyUrl":"http://127.0.0.1:7/p"}""", "http://127.0.0.1:8080/rate", "http://127.0.0.1:7/p", 1)]
    [InlineData("{ not json", "http://127.0.0.1:8080/rate", "http://127.0.0.1:8080/privacy", 1)]
    [InlineData("[1, 2]", "http://127.0.0.1:8080/rate", "http://127.0.0.1:8080/privacy", 1)]
    public void Addresses_come_from_the_settings_file_and_a_bad_file_or_value_keeps_the_default(string? file, string rate, string privacy, int errors)
    {
        var services = EngineServices.CreateFakes();
        if (file != null) services.Data.Write(GameSettings.FileName, file);
        var settings = GameSettings.Load(services.Data, services.Log);
        Assert.Equal(rate, settings.RateUrl);
        Assert.Equal(privacy, settings.PrivacyUrl);
        // No case sets moreUrl, so it stays at its default whatever happens to the others.
        Assert.Equal("http://127.0.0.1:8080/more", settings.MoreUrl);
        Assert.Equal(errors, services.Log.Count(LogLevel.Error, "settings"));
    }
}
