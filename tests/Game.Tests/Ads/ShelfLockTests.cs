/*
 * Covers the video locks on the box and stick shelves, and the ad placements that open with the
 * shelves and at the end of the game. The lock tests look at names and colliders, then play a
 * script that earns a box by watching videos. The placement tests let autoplay run to a target
 * scene and read the trace to see when an ad was requested and closed. Fakes are built first and
 * passed in, so showAds is on before the run starts.
 */
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Ads;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxSelection;
using MakiKitchen.Game.Stations.StickSelection;
using MakiKitchen.Game.Tests.Support;
using MakiKitchen.Game.Tests.Stations;

namespace MakiKitchen.Game.Tests.Ads;

public class ShelfLockTests
{
    /// <summary>Every key the game stores besides the locks' counts.</summary>
    static readonly string[] GameKeys =
    [
        "PrivacyPolicy", "privacy", "rateus", "AppRate", "ratePopupCount", AssignAdIds_Vorn.UpdateCounterKey, .. AssignAdIds_Vorn.RefreshKeys,
    ];

    [Fact]
    public void Every_lock_in_every_scene_has_a_name_of_its_own_that_is_none_of_the_games_keys()
    {
        // A lock stores its video count in the preferences under its own object name. Two locks
        // with one name would share a count, and a lock named like a game key would overwrite that
        // setting.
        var names = new List<string>();
        foreach (string scene in SceneTable.All)
        {
            using var run = new GameRun(new RunOptions { StartScene = scene, Sushi = 1, Box = 1 });
            run.StepUntilScene(scene);
            run.Step();
            // Inactive objects are included so that a lock hidden when the scene opens is still
            // checked.
            names.AddRange(run.World.FindComponents<DestroyableRewardedAdCaller_Vorn>(includeInactive: true).Select(l => l.GameObject.Name));
        }
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.DoesNotContain(names, n => GameKeys.Contains(n));
        Assert.Equal(["Box_1_Video_Lock", "Box_4_Video_Lock", "Stick_3_Video_Lock"], names.Order());
    }

    [Fact]
    public void The_shelves_lock_their_premium_items_and_leave_the_others_free()
    {
        using var box = new StationPlay(SceneTable.BoxSelection);
        // A locked item has its collider disabled, so taps cannot choose it. The list runs from
        // Box_1 to Box_4: 1 and 4 are locked.
        Assert.Equal([false, true, true, false], Enumerable.Range(1, 4).Select(j => box.World.Find($"Box_{j}")!.GetComponent<MakiKitchen.Engine.BoxCollider>()!.Enabled));
        Assert.Equal("0/3", box.World.Find("Box_1_Video_Lock_Count")!.GetComponent<MakiKitchen.Engine.Presentation.UiText>()!.Text);
        using var sticks = new StationPlay(SceneTable.StickSelection);
        Assert.Equal([true, true, false, true], Enumerable.Range(1, 4).Select(j => sticks.World.Find($"Stick_{j}")!.GetComponent<MakiKitchen.Engine.BoxCollider>()!.Enabled));
    }

    [Fact]
    public void A_scripted_run_unlocks_a_premium_box_with_three_videos_and_chooses_it()
    {
        var f = EngineServices.CreateFakes();
        f.RemoteSettings.Set("showAds", true);
        // Each video loads in 1 s (the first at start, the next once the one before has closed).
        ScriptStep Video() => ScriptStep.Tap("Box_4_Video_Lock", after: 1.5f);
        var steps = new List<ScriptStep> { ScriptStep.WaitActive("hand") };
        for (int i = 0; i < 3; i++)
        {
            // Each round is tap, wait for the close button, then close. Waiting on the button
            // rather than a fixed time keeps the script independent of the video's length.
            steps.Add(Video());
            steps.Add(ScriptStep.WaitActive("Ad_Close_Btn"));
            steps.Add(ScriptStep.Tap("Ad_Close_Btn", after: 0.3f));
        }
        steps.Add(ScriptStep.Tap("Box_4", after: 1f));
        steps.Add(ScriptStep.Wait(1f));
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.BoxSelection, Script = steps, Sushi = 1 }, f);
        // The limit is 5400 frames, or 90 s of game time, and the result 0 means the script ran
        // through to its end.
        Assert.Equal(0, run.RunToEnd(60 * 90));
        // The count stays stored under the lock's name after the lock object is gone. Box_4 can
        // then be tapped, which sets the chosen box to 4.
        Assert.Equal(3, f.Preferences.GetInt("Box_4_Video_Lock"));
        Assert.Null(run.World.Find("Box_4_Video_Lock"));
        Assert.Equal(4, GameManager.Instance.Box);
    }
}

public class SelectionPlacementTests
{
    [Theory]
    [InlineData(SceneTable.BoxSelection)]
    [InlineData(SceneTable.StickSelection)]
    public void Opening_a_shelf_asks_for_an_interstitial_and_autoplay_waits_it_out(string scene)
    {
        var f = EngineServices.CreateFakes();
        f.RemoteSettings.Set("showAds", true);
        // The scene after the shelf is where the run stops, so reaching it proves that autoplay
        // got past the ad and made its choice.
        string next = SceneTable.NameOf(SceneTable.NextNumberOf(scene))!;
        using var run = new GameRun(new RunOptions { StartScene = scene, Autoplay = true, UntilScene = next, Sushi = 1, Box = 2 }, f);
        run.StepUntilScene(scene);
        run.Steps(62); // the networks' first loads are in
        // Opened straight after the splash, the shelf's placement is the first after launch and never asks: open it again.
        var placement = run.World.Find("Selection_Ads")!;
        placement.SetActive(false);
        placement.SetActive(true);
        run.Steps(2);
        Assert.Single(run.TraceLines(), l => l.Type == "adRequest" && l.Text("placement") == "Selection" && l.Text("asked") == "true");
        // The interstitial must be up before autoplay continues. Otherwise the run could finish
        // without ever having met an ad.
        run.StepUntil(() => f.Ads.FullScreen != null, 60, "the interstitial");
        Assert.Equal(0, run.RunToEnd(60 * 60));
        Assert.Contains(run.TraceLines(), l => l.Type == "ad" && l.Text("op") == "closed");
    }
}

public class GameEndPlacementTests
{
    [Fact]
    public void The_end_placement_asks_1_5_s_after_the_dish_is_eaten_and_autoplay_goes_on_past_its_ad()
    {
        var f = EngineServices.CreateFakes();
        f.RemoteSettings.Set("showAds", true);
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.TabToEat, Autoplay = true, UntilScene = SceneTable.MainMenu, Sushi = 1, Box = 2 }, f);
        // Allows 14400 frames, or 240 s, because autoplay eats the dish twice before going on to
        // the menu.
        Assert.Equal(0, run.RunToEnd(60 * 240));
        var requests = run.TraceLines().Where(l => l.Type == "adRequest" && l.Text("placement") == "GameEnd").ToList();
        Assert.Equal(2, requests.Count); // the first visit (eat again), then the second (Next)
        Assert.Equal(("0", "false"), (requests[0].Text("counter"), requests[0].Text("asked"))); // the first after launch
        Assert.Equal(("1", "true"), (requests[1].Text("counter"), requests[1].Text("asked")));
        var cheers = run.TraceLines().Where(l => l.Type == "sound" && l.Text("op") == "Celebration_s").Select(l => l.Frame).ToList();
        // Pairs each celebration sound with a request exactly 90 frames later, which is 1.5 s: a
        // cheer in frame 1000 needs a request in frame 1090. Comparing whole sequences also
        // requires as many cheers as requests, so two.
        Assert.Equal(cheers.Select(c => c + 90), requests.Select(r => r.Frame));
        Assert.Contains(run.TraceLines(), l => l.Type == "ad" && l.Text("op") == "closed");
    }
}
