/*
 * Runs scripts against the game and checks the exit code, the trace with its frame numbers, and
 * where the pointer was during presses and drags. RunHeadless writes a script to disk and goes
 * through HeadlessRunner, as a run with files would; other tests step a GameRun by hand. The two
 * pointer tests build a bare World and drive a RunController themselves, where each frame must go
 * BeforeFrame, World.Frame, AfterFrame. Expected frame numbers rest on 60 frames a second, so 0.5
 * s is 30 frames. Statics are reset around each test, since they outlive the world that used them.
 */
using MakiKitchen.Engine.Presentation;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Boot;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Qa;

public sealed class ScriptedRunTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("maki-run-").FullName;

    public ScriptedRunTests() => GameStatics.ResetForTests();

    public void Dispose()
    {
        GameStatics.ResetForTests();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Steps run one after another, and "after" is a delay in seconds before the step acts. With
    /// the menu open at frame 181, a tap after 0.5 s gives its click at 215, 34 frames later; the
    /// order scene repeats this from 483 to 517. The waitScene steps are needed because the buttons
    /// belong to scenes that are not open yet.
    /// </summary>
    const string ToRice = """
        [
          {"do": "waitScene", "name": "0_0_Main_Scene"},
          {"do": "tap", "object": "Accept_Btn", "after": 0.5},
          {"do": "tap", "object": "Play_Btn", "after": 1.0},
          {"do": "waitScene", "name": "01_Order_Scene"},
          {"do": "tap", "object": "Next_Btn", "after": 0.5}
        ]
        """;

    (int Code, IReadOnlyList<TraceLine> Trace, FakeEngineServices Services) RunHeadless(string script, RunOptions options)
    {
        string scriptPath = Path.Combine(folder, "script.json");
        string tracePath = Path.Combine(folder, "trace.jsonl");
        File.WriteAllText(scriptPath, script);
        var services = EngineServices.CreateFakes();
        var console = new StringWriter();
        // The copy made by "with" replaces any script or trace path the caller set, so the files
        // read back below are the ones this run used.
        int code = HeadlessRunner.Run(services, options with { ScriptPath = scriptPath, TracePath = tracePath }, GameRun.Content(), console);
        // If the run made no trace file, the caller gets an empty list instead of an exception,
        // and can still check the code and the log.
        var trace = File.Exists(tracePath) ? TraceLine.Parse(File.ReadAllText(tracePath)) : [];
        // Checked here for every caller: a run refused with code 2 prints its last logged error to
        // the console, once and with nothing around it.
        if (code == 2) Assert.Equal(LastError(services) + Environment.NewLine, console.ToString());
        return (code, trace, services);
    }

    /// <summary>
    /// Last throws when no error was logged, which fails a test that expected one.
    /// </summary>
    static string LastError(FakeEngineServices s) => s.Log.Entries.Last(e => e.Level == LogLevel.Error).Message;

    [Fact]
    public void A_scripted_run_from_the_start_to_the_rice_scene_traces_every_event_at_its_frame()
    {
        // The script ends with the tap on Next_Btn; UntilScene keeps the run going through the
        // loading screen to the rice scene. That is frame 723, about 12 s, well inside the 30 s
        // limit.
        var (code, trace, services) = RunHeadless(ToRice, new RunOptions
        {
            UntilScene = SceneTable.AddRice,
            MaxSeconds = 30,
            Placeholders = [SceneTable.OrderScene, SceneTable.AddRice],
        });
        Assert.Equal(0, code);

        // Taps press for one frame; the button scales up for 3 frames (click), waits a frame, scales down for 3 (message).
        // The loading screen fills in 201 frames and asks for the scene in the next one.
        string[] expected =
        [
            "0 scene Splash_Scene",
            // The ads start with the splash and load whatever the remote gate says (1 s of simulated latency).
            "1 ad UnityAds interstitial init  initialised",
            "1 ad UnityAds interstitial load video started",
            "1 ad UnityAds rewarded load rewardedVideo started",
            "1 ad AdMob rewarded load rewarded started",
            "1 ad AdMob interstitial create interstitial null",
            "1 ad AdMob interstitial load interstitial started",
            "1 ad AppLovin interstitial init  initialised",
            "1 ad AppLovin rewarded load rewardedInterstitial started",
            "1 ad AppLovin interstitial load interstitial started",
            "61 ad UnityAds interstitial loaded video fill",
            "61 ad UnityAds rewarded loaded rewardedVideo fill",
            "61 ad AdMob rewarded loaded rewarded fill",
            "61 ad AdMob interstitial loaded interstitial fill",
            "61 ad AppLovin rewarded loaded rewardedInterstitial fill",
            "61 ad AppLovin interstitial message AdsManager sent", // its event text, to the receiver kept across scenes
            "61 ad AppLovin interstitial loaded interstitial fill",
            "61 ad AppLovin interstitial message AdsManager sent",
            "181 audio Bg_Sound music_loop play",
            "181 scene 0_0_Main_Scene",
            "182 particles superb_part superb_partticle",
            "182 particles end_part ending_particles",
            "215 sound Click_s",
            "215 audio SoundManager click_soft play",
            "219 message Accept_Btn->PrivacyPanel AcceptPrivacyPolicy null",
            "219 prefs PrivacyPolicy=1",
            // The menu's placement comes up with the buttons: the first after launch never asks.
            "219 adRequest interstitial Menu_Ads Menu counter=0 gate=false asked=false",
            // The rate-us prompt counts the starts of the menu once the consent is in.
            "220 prefs ratePopupCount=2",
            "277 sound Click_s",
            "277 audio SoundManager click_soft play",
            "281 message Play_Btn->Main Play_Btn null",
            "281 scene LoadingScene",
            "483 scene 01_Order_Scene",
            "517 sound Click_s",
            "517 audio SoundManager click_pop play",
            "521 message Next_Btn->Next_Btn Next_Btn_F null",
            "521 analytics Complete 01_Order_Scene End _Level_ '' 0",
            "521 scene LoadingScene",
            "723 scene 02_Add_Rice",
        ];
        // The whole list is compared in order, so one event more, one less or one frame of shift
        // fails. The numbers hang together: an ad load started at 1 ends 60 frames later at 61, a
        // click at 215 sends its message at 219, and a loading screen opened at 281 gives way 202
        // frames later at 483, as does the one from 521 at 723. A change to a delay early on moves
        // everything after it.
        Assert.Equal(expected, trace.Select(l => $"{l.Frame} {l.Brief()}"));
        foreach (var line in trace) Assert.Equal(line.Frame / 60.0, line.Time, 4);
        Assert.Equal(1, services.Preferences.GetInt("PrivacyPolicy"));
        Assert.Equal([new ProgressionEventRecord(ProgressionStatus.Complete, SceneTable.OrderScene, "End _Level_", "", 0)], services.Analytics.Events);
    }

    [Fact]
    public void Full_detail_adds_activations_enables_and_tweens_with_their_paths()
    {
        using var run = new GameRun(new RunOptions { TraceFull = true, StartScene = SceneTable.MainMenu });
        run.StepUntilScene(SceneTable.MainMenu);
        run.Steps(2);
        // This is the only enabled change the trace may hold, as the Single below demands.
        run.World.FindComponent<Main>()!.Enabled = false;
        var lines = run.TraceLines();

        var title = lines.Single(l => l.Type == "tween" && l.Text("object") == "Tittle");
        Assert.Equal(("Tittle_Holder/Tittle", "move", "true", "[1.05,5.3,0]", "1.5", "OutBounce"),
            (title.Text("path"), title.Text("kind"), title.Text("local"), title.Text("to"), title.Text("seconds"), title.Text("ease")));
        Assert.Contains(lines, l => l.Type == "active" && l.Text("path") == "All_Btn/Other_Btn" && l.Text("active") == "false");
        var enabled = lines.Single(l => l.Type == "enabled");
        Assert.Equal(("Main", "Main", "Main", "false"),
            (enabled.Text("object"), enabled.Text("path"), enabled.Text("component"), enabled.Text("enabled")));

        // The same opening without TraceFull must leave these three kinds out, which shows that
        // the option, and not the scene, brings them in.
        using var basic = new GameRun(new RunOptions { StartScene = SceneTable.MainMenu });
        basic.StepUntilScene(SceneTable.MainMenu);
        basic.Steps(2);
        Assert.DoesNotContain(basic.TraceLines(), l => l.Type is "tween" or "active" or "enabled");
    }

    [Fact]
    public void Full_detail_names_objects_made_while_a_scene_runs_and_sprite_changes()
    {
        using var run = new GameRun(new RunOptions { TraceFull = true, StartScene = SceneTable.MainMenu });
        run.StepUntilScene(SceneTable.MainMenu);
        run.Steps(2);
        Assert.DoesNotContain(run.TraceLines(), l => l.Type is "created" or "sprite"); // the scene's own build is not listed

        var holder = run.Find("Tittle_Holder");
        // The copy keeps the name of its source and lands under the same parent, so the trace is
        // expected to give it the source's own path.
        var copy = run.World.Instantiate(holder.Transform.GetChild(0).GameObject);
        copy.GetComponent<SpriteRenderer>()!.Sprite = "fx_star";
        run.Steps(1);
        var lines = run.TraceLines();
        var created = lines.Single(l => l.Type == "created");
        Assert.Equal(("Tittle", "Tittle_Holder/Tittle"), (created.Text("object"), created.Text("path")));
        var sprite = lines.Single(l => l.Type == "sprite");
        Assert.Equal(("Tittle", "fx_star"), (sprite.Text("object"), sprite.Text("sprite")));

        // Without TraceFull even a copy of the holder with its children leaves no line.
        using var basic = new GameRun(new RunOptions { StartScene = SceneTable.MainMenu });
        basic.StepUntilScene(SceneTable.MainMenu);
        basic.World.Instantiate(basic.Find("Tittle_Holder"));
        basic.Steps(1);
        Assert.DoesNotContain(basic.TraceLines(), l => l.Type is "created" or "sprite");
    }

    /// <summary>
    /// Steps count from 0, so a bad second step is reported as step 1. The first two cases are well
    /// formed and fail only while running, when the object is not found; the others are refused for
    /// their JSON, an unknown action, or a field that is missing, unknown or out of range. 1e39 is
    /// an ordinary double but lies beyond the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""[{"do":"tap","object":"Nope"}]""", "Script step 0", "Nope")]
    [InlineData("""[{"do":"waitScene","name":"0_0_Main_Scene"},{"do":"drag","from":"Nope","to":"Play_Btn","after":0.1}]""", "Script step 1", "Nope")]
    [InlineData("{", "not valid JSON", "")]
    [InlineData("""{"do":"tap"}""", "JSON array", "")]
    [InlineData("""[{"do":"wait","seconds":1},{"do":"jump"}]""", "Script step 1", "jump")]
    [InlineData("""[{"do":"tap"}]""", "Script step 0", "\"object\" is missing")]
    [InlineData("""[{"do":"tap","object":"Play_Btn","when":2}]""", "Script step 0", "unknown field \"when\"")]
    [InlineData("""[{"do":"wait","seconds":-1}]""", "Script step 0", "negative")]
    [InlineData("""[{"do":"down","x":"left","y":3}]""", "Script step 0", "\"x\" must be a number")]
    [InlineData("""[{"do":"back","after":"soon"}]""", "Script step 0", "\"after\" must be a number")]
    [InlineData("""[{"do":"wait","seconds":1e39}]""", "Script step 0", "\"seconds\" must be a number from")]
    [InlineData("""[{"do":"back","after":1e300}]""", "Script step 0", "\"after\" must be a number from")]
    [InlineData("""[{"do":"down","x":-1e39,"y":0}]""", "Script step 0", "\"x\" must be a number from")]
    public void A_bad_or_missing_step_stops_the_run_with_code_2_naming_the_step(string script, string where, string what)
    {
        // The second case first waits for the menu, which opens at about 3 s, so the limit must
        // leave room for that before the drag can fail.
        var (code, _, services) = RunHeadless(script, new RunOptions { MaxSeconds = 10 });
        Assert.Equal(2, code);
        string message = LastError(services);
        Assert.Contains(where, message);
        Assert.Contains(what, message);
    }

    /// <summary>
    /// Names in a path are compared one whole name at a time, from the object upwards. Main is a
    /// root object in the menu, yet Rate_Btn is not under it, so that path finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Rate_Btn", 0)]
    [InlineData("All_Btn/Other_Btn/Rate_Btn", 0)] // from the root
    [InlineData("Other_Btn/Rate_Btn", 0)]         // from any parent
    [InlineData("btn/Rate_Btn", 2)]               // only whole names count
    [InlineData("Main/Rate_Btn", 2)]
    public void Steps_find_objects_by_name_or_by_a_path_ending_in_it(string target, int expectedCode)
    {
        // In the failing cases waitActive still gets the plain name, so that the run stops at the
        // tap with code 2 and not at a wait that is never met. The last wait gives the button time
        // to play its press and send its message before the script ends.
        string script = $$"""
            [
              {"do": "waitScene", "name": "0_0_Main_Scene"},
              {"do": "tap", "object": "Accept_Btn", "after": 0.5},
              {"do": "tap", "object": "Menu_Btn", "after": 0.3},
              {"do": "waitActive", "object": "{{(expectedCode == 0 ? target : "Rate_Btn")}}"},
              {"do": "tap", "object": "{{target}}", "after": 0.3},
              {"do": "wait", "seconds": 0.5}
            ]
            """;
        var (code, trace, _) = RunHeadless(script, new RunOptions { MaxSeconds = 20 });
        Assert.Equal(expectedCode, code);
        // Opening a url is the effect of the button, so the count shows that the tap reached it
        // exactly once, or not at all.
        Assert.Equal(expectedCode == 0 ? 1 : 0, trace.Count(l => l.Type == "url"));
    }

    [Theory]
    [InlineData(SceneTable.OrderScene, 2.0, 1)]  // the scene is not reached in time
    [InlineData(null, 2.0, 0)]                   // only a time was asked for
    public void Running_out_of_time_ends_with_1_only_when_more_was_asked(string? until, double seconds, int expected)
    {
        using var run = new GameRun(new RunOptions { UntilScene = until, MaxSeconds = seconds });
        Assert.Equal(expected, run.RunToEnd());
        // 2 s at 60 frames a second is 120 frames. The menu alone takes 181, so the order scene
        // cannot have been reached.
        Assert.Equal(120, run.Frame);
    }

    [Fact]
    public void Bad_arguments_end_the_run_before_it_starts()
    {
        using var run = new GameRun(new RunOptions { StartScene = "No_Such_Scene" });
        // No step has been played here: the controller has already refused the options by the time
        // GameRun is built.
        Assert.True(run.Controller!.Finished);
        Assert.Equal(2, run.Controller.ExitCode);
        Assert.Contains("No_Such_Scene", run.Controller.Message);
        Assert.Equal("", run.Scene);
    }

    [Fact]
    public void A_start_scene_opens_after_one_frame_of_the_splash_which_still_starts_analytics()
    {
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.CashScene, Placeholders = [SceneTable.CashScene] });
        run.Steps(2);
        Assert.Equal(SceneTable.CashScene, run.Scene);
        Assert.Equal(["0 scene Splash_Scene", "1 scene 13_Cash_Scene"],
            run.TraceLines().Where(l => l.Type == "scene").Select(l => $"{l.Frame} {l.Brief()}"));
        Assert.True(run.Services.Analytics.IsInitialized);
        // One more frame is played before the start event is looked for; Single also fails if a
        // second event was recorded.
        run.Step();
        Assert.Equal(ProgressionStatus.Start, Assert.Single(run.Fakes.Analytics.Events).Status);
    }

    [Fact]
    public void A_scripted_press_stays_where_the_script_put_it_while_a_window_reports_the_real_mouse_elsewhere()
    {
        var world = new World(EngineServices.CreateFakes()) { RethrowExceptions = true };
        // Filled in by the scene's builder, which runs before the loop below, so it is set when
        // the events are read.
        PointerLog? log = null;
        world.Scenes.Register("Test", w =>
        {
            var held = w.CreateObject("Held");
            // A world unit is 72 pixels and the origin is at (640, 360), so this collider covers x
            // 496 to 784 and y 216 to 504. Both scripted points lie on it, while the real mouse at
            // (5, 5) does not.
            held.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 1f));
            log = held.AddComponent<PointerLog>();
        });
        world.Scenes.Load("Test");
        world.EndFrame();
        var at = new Vector2(640f, 360f);
        var moved = new Vector2(700f, 330f);
        using var controller = new RunController(world, new RunOptions
        {
            Script = [ScriptStep.Down(at.X, at.Y), ScriptStep.Move(moved.X, moved.Y, after: 0.1f), ScriptStep.Wait(0.2f), ScriptStep.Up(moved.X, moved.Y)],
        });
        // The limit of 60 frames, 1 s, is well over the 0.3 s the script needs. A script that gets
        // stuck then fails the Finished check instead of hanging the test.
        for (int i = 0; i < 60 && !controller.Finished; i++)
        {
            // What a window's poll does every frame: the real mouse, far off in a corner.
            world.Input.PointerMove(new Vector2(5f, 5f));
            // The order matters: the controller speaks after the window's mouse move and before
            // the frame reads the input, so its position is the one the frame sees.
            controller.BeforeFrame();
            world.Frame(1f / 60f);
            controller.AfterFrame();
        }
        Assert.True(controller.Finished);
        var events = log!.Events;
        Assert.Equal(("down", at), events[0]);
        Assert.Equal(("up", moved), events[^1]);
        var drags = events.Where(e => e.What == "drag").Select(e => e.At).ToList();
        // The button is held for 0.1 s and then 0.2 s, about 18 frames. More than 10 drags prove
        // that the position was sampled all through the hold, so the check below is not passed by
        // an almost empty list.
        Assert.True(drags.Count > 10);
        // Exact equality is intended: a single frame at the real mouse's (5, 5), or anywhere
        // between the two points, fails.
        Assert.All(drags, d => Assert.True(d == at || d == moved, $"the held pointer went to {d}"));
        Assert.Equal(moved, drags[^1]);
    }

    /// <summary>Records where the routed pointer is at each pointer callback.</summary>
    sealed class PointerLog : Component
    {
        /// <summary>
        /// Kept in the order of the callbacks, so the first and last entries are the press and the
        /// release. Positions are in screen pixels, as the script gives them.
        /// </summary>
        public readonly List<(string What, Vector2 At)> Events = [];
        public override void OnPointerDown() => Events.Add(("down", World.Pointers.Position));
        public override void OnPointerDrag() => Events.Add(("drag", World.Pointers.Position));
        public override void OnPointerUp() => Events.Add(("up", World.Pointers.Position));
    }

    [Fact]
    public void A_drag_presses_on_the_first_object_moves_straight_over_its_seconds_and_releases_over_the_second()
    {
        var world = new World(EngineServices.CreateFakes()) { RethrowExceptions = true };
        PointerLog? log = null;
        world.Scenes.Register("Test", w =>
        {
            var from = w.CreateObject("From");
            from.Transform.LocalPosition = new Vector3(-4f, 1f, 0f);
            from.AddComponent<BoxCollider>();
            log = from.AddComponent<PointerLog>();
            // The target has no collider: the drag takes only a position from it, while the first
            // object needs one to receive the pointer callbacks.
            w.CreateObject("To").Transform.LocalPosition = new Vector3(3f, -2f, 0f);
        });
        world.Scenes.Load("Test");
        world.EndFrame();
        using var controller = new RunController(world, new RunOptions { Script = [ScriptStep.Drag("From", "To", seconds: 0.25f)] });
        for (int i = 0; i < 40 && !controller.Finished; i++)
        {
            controller.BeforeFrame();
            world.Frame(1f / 60f);
            controller.AfterFrame();
        }
        Assert.True(controller.Finished);
        Assert.Equal(0, controller.ExitCode);

        // World positions turned into pixels, 72 to a unit from the centre (640, 360), with y
        // growing downwards on the screen. (-4, 1) becomes (352, 288) and (3, -2) becomes (856,
        // 504).
        var a = new Vector2(640f - 4f * 72f, 360f - 72f);
        var b = new Vector2(640f + 3f * 72f, 360f + 2f * 72f);
        var events = log!.Events;
        Assert.Equal(("down", a), events[0]);
        Assert.Equal(("up", b), events[^1]);
        var drags = events.Where(e => e.What == "drag").ToList();
        Assert.Equal(15, drags.Count); // 0.25 s of moving, the last frame at the target; the release follows
        for (int k = 0; k < 15; k++)
        {
            // The first drag has already moved one fifteenth of the way, 33.6 pixels across and
            // 14.4 down, to (385.6, 302.4); the fifteenth is exactly at the target. The tolerance
            // of 0.05 pixels only allows for float rounding.
            var expected = Vector2.Lerp(a, b, Math.Min(1f, (k + 1) / 15f));
            Assert.True(Vector2.Distance(expected, drags[k].At) < 0.05f, $"frame {k + 1}: {drags[k].At} instead of {expected}");
        }
    }
}
