using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

public sealed class FirstStationsAutoplayTests
{
    [Fact]
    public void Autoplay_runs_from_the_splash_through_the_order_and_the_rice_pot_to_the_butter()
    {
        using var run = new GameRun(new RunOptions { Autoplay = true, UntilScene = SceneTable.ButterMaking });
        Assert.Equal(0, run.RunToEnd(60 * 120));

        var lines = run.TraceLines();
        Assert.Equal(
        [
            "scene Splash_Scene", "scene 0_0_Main_Scene", "scene LoadingScene", "scene 01_Order_Scene",
            "scene LoadingScene", "scene 02_Add_Rice", "scene LoadingScene", "scene 03_Butter_Making",
        ], lines.Where(l => l.Type == "scene").Select(l => l.Brief()));

        // The order: cafe and sushi chosen by their buttons; no analytics of its own.
        Assert.Contains(lines, l => l.Brief() == $"message Bg_Btn_2->Order_Scene_Main Bg_Active_Btn 2");
        Assert.Contains(lines, l => l.Brief() == $"message Sushi_Btn_2->Order_Scene_Main Sushi_Btn 2");
        Assert.Equal(2, GameManager.Instance.sushi);
        Assert.DoesNotContain(lines, l => l.Type == "analytics" && l.Text("p1") == SceneTable.OrderScene);

        // The rice pot: started, cooked by the stove button, left by Next with its end event.
        var rice = Between(lines, SceneTable.AddRice);
        Assert.Equal(
        [
            "analytics Start 02_Add_Rice Start_Level_ '' null",
            "message Center_Light->Add_Rice_Main Click_Btn null",
            "message Next_Btn->Next_Btn Next_Btn_F null",
            "analytics Complete 02_Add_Rice End _Level_ '' 0",
        ], rice.Where(l => l.Type is "analytics" or "message").Select(l => l.Brief()));
        foreach (var clip in new[] { "pour_rice", "salt_shake", "stove_click", "cooker_bubble" })
            Assert.Contains(rice, l => l.Type == "audio" && l.Text("clip") == clip);

        // Next pressed only once it had landed, 8.8 s after the stove: the press comes after that.
        var click = rice.First(l => l.Text("name") == "Click_Btn");
        var next = rice.First(l => l.Text("name") == "Next_Btn_F");
        Assert.True(next.Time - click.Time > 8.8 + 1.0, $"Next pressed {next.Time - click.Time:0.00} s after the stove");
        var loading = lines.Last(l => l.Brief() == "scene LoadingScene");
        Assert.Equal(next.Frame, loading.Frame);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_cooking_timeline_is_the_same_at_other_frame_rates(int fps)
    {
        using var run = new GameRun(new RunOptions { Autoplay = true, UntilScene = SceneTable.ButterMaking, TraceFull = true }, fps: fps);
        Assert.Equal(0, run.RunToEnd(fps * 120));

        var rice = Between(run.TraceLines(), SceneTable.AddRice);
        double click = rice.First(l => l.Text("name") == "Click_Btn").Time;
        double next = rice.First(l => l.Type == "tween" && l.Text("object") == "Next_Btn").Time;
        double zoom = rice.First(l => l.Type == "tween" && l.Text("object") == "Full_Bg").Time;
        // Each of the four waits may end up to a frame late.
        Assert.InRange(next - click, 8.8 - 1e-3, 8.8 + 3.0 / fps + 1e-3);
        Assert.InRange(zoom - click, 9.9 - 1e-3, 9.9 + 4.0 / fps + 1e-3);
    }

    /// <summary>The lines from the opening of <paramref name="scene"/> up to the next scene.</summary>
    static List<TraceLine> Between(IReadOnlyList<TraceLine> lines, string scene)
    {
        int from = lines.ToList().FindIndex(l => l.Brief() == $"scene {scene}");
        return lines.Skip(from + 1).TakeWhile(l => l.Type != "scene").ToList();
    }
}
