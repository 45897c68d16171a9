/*
 * Runs the butter station from start to next scene by autoplay at three frame rates and checks
 * that events keep their order and their times in seconds. It works on the finished trace, so
 * nothing is stepped by hand.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

public sealed class ButterMakingRatesTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Autoplay_plays_the_butter_into_the_spread_with_its_timeline_at_any_frame_rate(int fps)
    {
        using var run = new GameRun(new RunOptions
        {
            StartScene = SceneTable.ButterMaking, Autoplay = true, UntilScene = SceneTable.SushiRiceSpread, TraceFull = true,
        }, fps: fps);
        Assert.Equal(0, run.RunToEnd(fps * 120));

        var lines = run.TraceLines();
        Assert.Equal(
        [
            "analytics Start 03_Butter_Making Start_Level_ '' null",
            "message stove_Btn->Butter_Scene_MAin Stove_Btn null",
            "message Next_Btn->Next_Btn Next_Btn_F null",
            "analytics Complete 03_Butter_Making End _Level_ '' 0",
        ], lines.Where(l => l.Type is "analytics" or "message").Select(l => l.Brief()));
        // One chop for each of the six slices, at slow and fast frame rates alike.
        Assert.Equal(6, lines.Count(l => l.Brief() == "audio knife_coll knife_chop play"));

        double press = lines.First(l => l.Text("name") == "Stove_Btn").Time;
        double fireOff = lines.First(l => l.Brief() == "audio Stove fire_crackle stop").Time;
        double pour = lines.First(l => l.Type == "active" && l.Text("object") == "Butter_Pour" && l.Text("active") == "true").Time;
        double next = lines.First(l => l.Type == "tween" && l.Text("object") == "Next_Btn").Time;
        // Each wait may end up to a frame late.
        Assert.InRange(fireOff - press, 11.2 - 1e-3, 11.2 + 3.0 / fps + 1e-3);
        Assert.InRange(next - pour, 1.7 - 1e-3, 1.7 + 2.0 / fps + 1e-3);
    }
}
