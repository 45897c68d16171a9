/*
 * Lets autoplay drive the whole game headlessly from the splash to the mixing scene, then reads
 * the trace to check the order of scenes and what was logged at the butter, spread and cutting
 * stations.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

public sealed class ButterSpreadCuttingAutoplayTests
{
    [Fact]
    public void Autoplay_runs_from_the_splash_through_the_butter_the_spread_and_the_cutting_into_the_mixing()
    {
        // The run ends on reaching the mixing scene; the 14400-frame budget only bounds a run that
        // gets stuck.
        using var run = new GameRun(new RunOptions { Autoplay = true, UntilScene = SceneTable.MixingScene });
        Assert.Equal(0, run.RunToEnd(60 * 240));

        var lines = run.TraceLines();
        Assert.Equal(
        [
            "scene Splash_Scene", "scene 0_0_Main_Scene", "scene LoadingScene", "scene 01_Order_Scene",
            "scene LoadingScene", "scene 02_Add_Rice", "scene LoadingScene", "scene 03_Butter_Making",
            "scene LoadingScene", "scene 04_SushiRice_Spread", "scene LoadingScene", "scene 05_Cutting_Scene",
            "scene LoadingScene", "scene 06_Mixing_Scene",
        ], lines.Where(l => l.Type == "scene").Select(l => l.Brief()));

        // Keeps the lines between the cutting scene's own line and the next scene line, so other
        // stations' messages and sounds are not counted.
        var cutting = lines.SkipWhile(l => l.Brief() != "scene 05_Cutting_Scene").Skip(1).TakeWhile(l => l.Type != "scene").ToList();
        Assert.Equal(["analytics Start 05_Cutting_Scene Start_Level_ '' null"], cutting.Where(l => l.Type == "analytics").Select(l => l.Brief()));
        Assert.Equal(4, cutting.Count(l => l.Brief() == "message Next_Btn_->Cutting_Scene_Main Next_Btn_1 null"));
        // Four boards with four cuts each make 16 chops.
        Assert.Equal(16, cutting.Count(l => l.Brief() == "audio Cutting_Scene_Main knife_chop play"));
        foreach (var scene in new[] { SceneTable.ButterMaking, SceneTable.SushiRiceSpread })
            Assert.Contains(lines, l => l.Brief() == $"analytics Complete {scene} End _Level_ '' 0");
        Assert.Equal(6, LoadingScene.SceneNumber);
    }
}
