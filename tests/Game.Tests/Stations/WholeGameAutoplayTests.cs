using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.TabToEat;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>Autoplay of the whole game: from the splash to the meal, eating again, and back to the menu.</summary>
public sealed class WholeGameAutoplayTests
{
    /// <summary>Runs until the menu opens after the second meal; returns the run's trace.</summary>
    static IReadOnlyList<TraceLine> PlayRound(GameRun run, int fps, int maxSeconds = 900)
    {
        int meals = 0;
        Tab_To_Eat_Main? last = null;
        run.StepUntil(() =>
        {
            // Eat again reopens the same scene: a new main component tells the second meal.
            if (Tab_To_Eat_Main._inst is { } meal && !ReferenceEquals(meal, last))
            {
                last = meal;
                meals++;
            }
            return meals == 2 && run.Scene == SceneTable.MainMenu;
        }, fps * maxSeconds, "the menu after eating twice");
        return run.TraceLines();
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Autoplay_plays_the_whole_game_eats_again_and_comes_back_to_the_menu(int fps)
    {
        using var run = new GameRun(new RunOptions { Autoplay = true }, fps: fps);
        var lines = PlayRound(run, fps);
        Assert.Equal(0, run.Fakes.Log.Count(Engine.Services.LogLevel.Error));

        var scenes = lines.Where(l => l.Type == "scene").Select(l => l.Text("name")).ToList();
        var expected = new List<string?> { SceneTable.Splash, SceneTable.MainMenu };
        for (int n = 1; n < SceneTable.Count; n++) expected.AddRange([SceneTable.Loading, SceneTable.Numbered[n]]);
        // Eat again opens the meal directly; its Next leads through the loading screen to the menu.
        expected.AddRange([SceneTable.TabToEat, SceneTable.Loading, SceneTable.MainMenu]);
        Assert.True(expected.SequenceEqual(scenes), string.Join(" ", scenes));

        // Every station from the rice pot on: one Start in its first frame, one Complete when left by
        // Next; none when the meal is left by eat-again or the ingredient boards by their last board.
        var opened = lines.Select((l, i) => (l, i)).Where(x => x.l.Type == "scene").ToList();
        for (int k = 0; k < opened.Count - 1; k++)
        {
            var (open, at) = opened[k];
            string name = open.Text("name")!;
            int number = SceneTable.NumberOf(name);
            if (number < 2) continue;
            var own = lines.Skip(at + 1).Take(opened[k + 1].i - at - 1).ToList();
            var start = Assert.Single(own, l => l.Type == "analytics" && l.Text("status") == "Start");
            Assert.Equal((name, open.Frame + 1), (start.Text("p1"), start.Frame));
            // The ingredient boards leave through their own last Next, which sends no end event.
            bool leftByNext = opened[k + 1].l.Text("name") == SceneTable.Loading && name != SceneTable.CuttingScene;
            var ends = own.Where(l => l.Type == "analytics" && l.Text("status") == "Complete").ToList();
            Assert.Equal((name, leftByNext ? 1 : 0), (name, ends.Count));
            if (leftByNext)
                Assert.Equal(ends[0].Frame, own.Single(l => l.Brief() == "message Next_Btn->Next_Btn Next_Btn_F null").Frame);
        }
        Assert.Contains(lines, l => l.Type == "message" && l.Text("name") == nameof(Tab_To_Eat_Main.Replay_Btn));
    }

    public static TheoryData<int, int> EveryChoice()
    {
        var data = new TheoryData<int, int>();
        for (int s = 1; s <= GameManager.SushiCount; s++)
            for (int b = 1; b <= GameManager.BoxCount; b++) data.Add(s, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryChoice))]
    public void Each_sushi_in_each_box_is_packed_paid_for_and_eaten_as_it_was_chosen(int sushi, int box)
    {
        using var run = new GameRun(new RunOptions
        {
            StartScene = SceneTable.BoxScene, Sushi = sushi, Box = box, Autoplay = true, TraceFull = true,
        });
        run.StepUntil(() => run.Scene == SceneTable.MainMenu, 60 * 200, "the menu after the meal");
        var lines = run.TraceLines();
        Assert.Equal(0, run.Fakes.Log.Count(Engine.Services.LogLevel.Error));
        Assert.Equal(
            ["scene Splash_Scene", "scene 12_Box_Scene", "scene LoadingScene", "scene 13_Cash_Scene", "scene LoadingScene",
             "scene 14_Tab_To_eat", "scene 14_Tab_To_eat", "scene LoadingScene", "scene 0_0_Main_Scene"],
            lines.Where(l => l.Type == "scene").Select(l => l.Brief()));

        // Both meals draw the dish chosen (the fresh dish of eat-again is drawn hidden, untraced), and each bite leaves its mark and its crumbs.
        int first = lines.ToList().FindIndex(l => l.Brief() == "scene 14_Tab_To_eat");
        var meals = lines.Skip(first).ToList();
        string[] drawn = [.. Enumerable.Range(1, TabToEatBuilder.Pieces).Select(i => $"Sushi_{i}=sushi_piece_{sushi:00}"),
            $"Box_Back=box_back_{box:00}", $"box_cap_1=box_lid_1_{box:00}", $"box_cap_2=box_lid_2_{box:00}", $"front=box_front_{box:00}"];
        var expected = drawn.Where(d => !d.EndsWith("_01")).ToList();
        var sprites = meals.Where(l => l.Type == "sprite" && l.Text("object") is not "Chopsticks" && !l.Text("object")!.StartsWith("Fresh_")).Select(l => $"{l.Text("object")}={l.Text("sprite")}").ToList();
        Assert.Equal([.. expected, .. expected], sprites);
        Assert.Equal(2 * Topping_Collider_R.TapsToEat, meals.Count(l => l.Type == "created" && l.Text("object") == FinalScene.MaskName));
        Assert.Equal(2 * Topping_Collider_R.TapsToEat, meals.Count(l => l.Type == "created" && l.Text("object") == "Bite"));
    }
}
