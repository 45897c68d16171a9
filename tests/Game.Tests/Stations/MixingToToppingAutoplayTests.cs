using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

public sealed class MixingToToppingAutoplayTests
{
    [Fact]
    public void Autoplay_from_the_splash_plays_through_the_mixing_the_pan_and_the_topping_into_the_roll_cutting()
    {
        using var run = new GameRun(new RunOptions { Autoplay = true, UntilScene = SceneTable.RollCutting });
        Assert.Equal(0, run.RunToEnd(60 * 600));
        var scenes = run.TraceLines().Where(l => l.Type == "scene").Select(l => l.Text("name")).Where(n => n != SceneTable.Loading).ToList();
        Assert.Equal(SceneTable.All.Where(n => n != SceneTable.Loading).Take(11), scenes);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void Autoplay_from_the_mixing_bowl_reaches_the_roll_cutting(int fps)
    {
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.MixingScene, Autoplay = true, UntilScene = SceneTable.RollCutting },
            fps: fps);
        Assert.Equal(0, run.RunToEnd(fps * 240));

        var lines = run.TraceLines();
        Assert.Equal(
        [
            "scene Splash_Scene", "scene 06_Mixing_Scene", "scene LoadingScene", "scene 07_Mixing_Mold",
            "scene LoadingScene", "scene 08_Topping_Scene", "scene LoadingScene", "scene 09_Cutting_Scene",
        ], lines.Where(l => l.Type == "scene").Select(l => l.Brief()));
        foreach (var scene in new[] { SceneTable.MixingScene, SceneTable.MixingMold, SceneTable.ToppingScene })
        {
            Assert.Single(lines, l => l.Brief() == $"analytics Start {scene} Start_Level_ '' null");
            Assert.Single(lines, l => l.Brief() == $"analytics Complete {scene} End _Level_ '' 0");
        }
    }
}
