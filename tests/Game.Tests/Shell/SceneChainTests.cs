/*
 * Drives runs of the game frame by frame and checks how one scene leads to the next: splash to
 * menu, station to station through the loading screen, and back home. The target of the loading
 * screen travels in the static LoadingScene.SceneNumber, an index into SceneTable.Numbered, so a
 * test that opens that screen itself must set the number before the scene loads. A requested scene
 * first shows as PendingName and opens at EndFrame. The longer walks are checked afterwards from
 * the lines of the run's trace.
 */
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Shell;

public class SceneChainTests
{
    /// <summary>
    /// Index 0 of the numbered list is the menu, so skipping one entry leaves the 14 stations in
    /// playing order.
    /// </summary>
    static readonly string[] AllStations = SceneTable.Numbered.Skip(1).ToArray();

    [Theory]
    [InlineData(60)]
    [InlineData(7)]
    [InlineData(144)]
    public void The_splash_starts_analytics_and_opens_the_menu_directly_after_3_seconds(int fps)
    {
        using var run = new GameRun(fps: fps);
        run.Step();
        Assert.True(run.Services.Analytics.IsInitialized);
        run.StepUntilScene(SceneTable.MainMenu);
        // The first step takes one frame and the wait takes 3 * fps more: frame 181 at 60 fps, 22
        // at 7 fps. The differing rates show that the wait follows time and not a fixed count of
        // frames.
        Assert.Equal(1 + 3 * fps, run.Frame);
        Assert.Equal(["scene Splash_Scene", "scene 0_0_Main_Scene"], run.TraceLines().Where(l => l.Type == "scene").Select(l => l.Brief()));
    }

    [Fact]
    public void Every_numbered_scene_has_a_short_title_of_its_own_for_the_screen()
    {
        var titles = SceneTable.Numbered.Select(SceneTable.TitleOf).ToArray();
        Assert.Equal("Spreading the rice", SceneTable.TitleOf(SceneTable.SushiRiceSpread));
        Assert.Equal(titles.Length, titles.Distinct().Count());
        // The splash gets its own name back as its title, so a title that differs from the name
        // shows that the scene has a real entry.
        Assert.All(SceneTable.Numbered, n => Assert.NotEqual(n, SceneTable.TitleOf(n)));
        // The placeholder's name plate holds about 20 letters at its size.
        Assert.All(titles, t => Assert.True(t.Length <= 20, t));
        Assert.Equal(SceneTable.Splash, SceneTable.TitleOf(SceneTable.Splash));
    }

    /// <summary>Frames of Update it takes the bar to fill at this rate, with the same float sums as the game.</summary>
    static int FillFrames(float dt)
    {
        float fill = 0f;
        int frames = 0;
        while (fill < 1f)
        {
            // At 60 fps each pass adds 0.005, so about 200 passes fill the bar. Float rounding can
            // cost one more pass than a division would suggest, so the frames are counted, not
            // computed. A dt of zero would never end the loop.
            fill = Math.Clamp(fill + 0.3f * dt, 0f, 1f);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Opens the loading screen without playing the splash first. EndFrame carries out the load, so
    /// the run is returned with the screen open and the bar not yet moved.
    /// </summary>
    static GameRun OpenLoading(int sceneNumber, int fps = 60)
    {
        var run = new GameRun(fps: fps, launch: false);
        LoadingScene.SceneNumber = sceneNumber;
        run.World.Scenes.Load(SceneTable.Loading);
        run.World.EndFrame();
        return run;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void The_bar_fills_in_about_3_33_seconds_and_the_scene_is_asked_for_once_in_the_first_frame_that_finds_it_full(int fps)
    {
        using var run = OpenLoading(4, fps);
        var loading = run.World.FindComponent<LoadingScene>()!;
        var text = run.Find("percentageText").GetComponent<UiText>()!;
        int fillFrames = FillFrames(run.Dt);
        // One frame is added because the scene is asked for in the frame after the fill: about 201
        // / 60 = 3.35 s at 60 fps.
        Assert.InRange((fillFrames + 1) / (double)fps, 3.33, 3.41);

        for (int i = 1; i <= fillFrames; i++)
        {
            // Step and EndFrame are called apart so that PendingName can be read in between;
            // EndFrame would already have opened the scene.
            run.World.Step(run.Dt);
            Assert.Null(run.World.Scenes.PendingName); // the frame that reaches full only fills
            run.World.EndFrame();
        }
        Assert.Equal(1f, loading.LoadingBar!.FillAmount);
        // The flag turns true one frame after the fill amount reaches 1, together with the
        // request.
        Assert.False(loading.barFilled);
        Assert.Equal("100", text.Text);
        Assert.Equal(0.3f, loading.LoadingTime);

        run.World.Step(run.Dt);
        Assert.True(loading.barFilled);
        Assert.Equal("100", text.Text);
        Assert.Equal(SceneTable.SushiRiceSpread, run.World.Scenes.PendingName);
        run.World.EndFrame();
        Assert.Equal(SceneTable.SushiRiceSpread, run.Scene);
    }

    [Fact]
    public void The_text_rises_from_0_to_100_as_a_whole_number_and_the_title_bounces_to_its_place()
    {
        using var run = OpenLoading(2);
        var text = run.Find("percentageText").GetComponent<UiText>()!;
        var seen = new List<string>();
        run.Steps(1);
        seen.Add(text.Text);
        // 1 + 99 frames at 0.5 % each bring the bar to 50 %.
        run.Steps(99);
        Assert.Equal("50", text.Text);
        Assert.Equal(new System.Numerics.Vector3(-1.07f, 2.88f, 0f), run.Find("Tittle").Transform.LocalPosition);
        Assert.Equal("1", seen[0]); // 0.5 % after one frame at 60 fps rounds to 1
    }

    [Fact]
    public void A_very_long_frame_fills_the_bar_at_once_and_the_next_frame_asks_for_the_scene()
    {
        using var run = OpenLoading(3);
        var loading = run.World.FindComponent<LoadingScene>()!;
        // 5 s at 0.3 per second would give 1.5, which is clamped to 1. Even so the scene is not
        // left yet, because filling and asking take separate frames.
        run.World.Frame(5f);
        Assert.Equal(1f, loading.LoadingBar!.FillAmount);
        Assert.Equal(SceneTable.Loading, run.Scene);
        Assert.Equal("100", run.Find("percentageText").GetComponent<UiText>()!.Text);
        run.World.Frame(run.Dt);
        Assert.Equal(SceneTable.ButterMaking, run.Scene);
    }

    /// <summary>
    /// Valid indexes run from 0 to 14, so 15 and -1 are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(-1)]
    public void A_scene_number_outside_the_table_leaves_the_loading_screen_full_for_good(int number)
    {
        using var run = OpenLoading(number);
        // 1200 frames are 20 s at 60 fps, far beyond the 3.4 s a fill takes, so a late request
        // would show up.
        run.Steps(60 * 20);
        Assert.Equal(SceneTable.Loading, run.Scene);
        Assert.True(run.World.FindComponent<LoadingScene>()!.barFilled);
        Assert.Equal("100", run.Find("percentageText").GetComponent<UiText>()!.Text);
        Assert.Null(run.World.Scenes.PendingName);
    }

    [Fact]
    public void Next_buttons_walk_the_whole_table_and_the_last_one_leads_home_with_the_events_of_each_scene()
    {
        using var run = new GameRun(new RunOptions { Autoplay = true, Placeholders = AllStations });
        // The first menu follows the splash, so the second one marks the end of the full round.
        run.StepUntil(() => run.TraceLines().Count(l => l.Brief() == "scene 0_0_Main_Scene") == 2, 60 * 200, "the second menu");

        var lines = run.TraceLines();
        var scenes = lines.Where(l => l.Type == "scene").Select(l => l.Text("name")).ToList();
        var expected = new List<string?> { SceneTable.Splash, SceneTable.MainMenu };
        // Every station is reached through a loading screen, which makes 2 + 14 * 2 + 2 = 32 scene
        // lines in all.
        foreach (var station in AllStations) expected.AddRange([SceneTable.Loading, station]);
        expected.AddRange([SceneTable.Loading, SceneTable.MainMenu]);
        Assert.Equal(expected, scenes);

        var analytics = lines.Where(l => l.Type == "analytics").Select(l => l.Brief()).ToList();
        var expectedEvents = new List<string>();
        foreach (var station in AllStations)
        {
            // The order scene sends a Complete event but no Start, so the 14 stations give 13 + 14
            // = 27 events.
            if (station != SceneTable.OrderScene) expectedEvents.Add($"analytics Start {station} Start_Level_ '' null");
            expectedEvents.Add($"analytics Complete {station} End _Level_ '' 0");
        }
        Assert.Equal(expectedEvents, analytics);

        // Each end event is sent in the frame the loading screen is asked for, by the scene being left.
        foreach (var end in lines.Where(l => l.Text("status") == "Complete"))
            Assert.Contains(lines, l => l.Frame == end.Frame && l.Brief() == "scene LoadingScene");
        // The last Next button points at index 0, the menu.
        Assert.Equal(0, LoadingScene.SceneNumber);
    }

    [Theory]
    [InlineData(SceneTable.OrderScene)]
    [InlineData(SceneTable.MixingMold)]
    [InlineData(SceneTable.TabToEat)]
    public void Home_returns_to_the_menu_through_the_loading_screen_without_an_analytics_event(string scene)
    {
        using var run = new GameRun(new RunOptions
        {
            StartScene = scene,
            Placeholders = AllStations,
            Script = [ScriptStep.WaitScene(scene), ScriptStep.Tap("Home_Btn", after: 0.5f), ScriptStep.WaitScene(SceneTable.MainMenu)],
        });
        run.StepUntilScene(scene);
        // Any value other than 0 will do here: it proves that the 0 found at the end was written
        // by the Home button and was not left over.
        LoadingScene.SceneNumber = 9;
        long opened = run.Frame;
        Assert.Equal(0, run.RunToEnd());

        // Leaves out the lines of the scene's own opening, whose Start event would otherwise break
        // the check for no analytics.
        var after = run.TraceLines().Where(l => l.Frame > opened + 1).ToList();
        Assert.DoesNotContain(after, l => l.Type == "analytics");
        Assert.Equal(["scene LoadingScene", "scene 0_0_Main_Scene"], after.Where(l => l.Type == "scene").Select(l => l.Brief()));
        Assert.Equal(0, LoadingScene.SceneNumber);
    }

    [Fact]
    public void Every_scene_of_the_game_is_registered_by_its_name()
    {
        using var run = new GameRun(launch: false);
        // The 15 numbered scenes plus the splash and the loading screen.
        Assert.Equal(17, SceneTable.All.Count());
        foreach (var name in SceneTable.All) Assert.True(run.World.Scenes.Has(name), name);
        // The order matters as much as the names, because SceneNumber picks its target by
        // position: 4 must give 04_SushiRice_Spread.
        Assert.Equal(["0_0_Main_Scene", "01_Order_Scene", "02_Add_Rice", "03_Butter_Making", "04_SushiRice_Spread",
            "05_Cutting_Scene", "06_Mixing_Scene", "07_Mixing_Mold", "08_Topping_Scene", "09_Cutting_Scene", "10_Box_Selection",
            "11_Stick_Selection", "12_Box_Scene", "13_Cash_Scene", "14_Tab_To_eat"], SceneTable.Numbered);
    }
}
