/*
 * Replays whole games on autoplay and judges them from the trace they leave. Each test sets the
 * start and end scenes in RunOptions, calls RunToEnd, expects 0 back, and only then reads
 * TraceLines, so the assertions work on recorded lines and not on live objects. One test measures
 * gaps between trace times within a scene, using Between to cut out that scene's lines; the others
 * compare the order of scenes and the analytics lines.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

public sealed class MixingToToppingAutoplayTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_mixer_and_the_spoon_keep_their_timelines_at_any_frame_rate(int fps)
    {
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.MixingScene, Autoplay = true, UntilScene = SceneTable.ToppingScene, TraceFull = true },
            fps: fps);
        // The limit scales with fps, so it stands for the same 120 seconds at each rate: 3600
        // frames at 30 fps, 17280 at 144.
        Assert.Equal(0, run.RunToEnd(fps * 120));
        var lines = run.TraceLines();
        // First takes the earliest match in the scene and throws when there is none, so a missing
        // event fails the test too.
        double Time(string scene, Func<TraceLine, bool> what) => Between(lines, scene).First(what).Time;
        bool NextMoves(TraceLine l) => l.Type == "tween" && l.Text("object") == "Next_Btn";

        // The mixer's arrival (its snow burst) to its lift-off with the Next button: three waits, each up to a frame late.
        double mixer = Time(SceneTable.MixingScene, l => l.Brief() == "particles snow_part Snow_Particles");
        // Waits may end late but not early, so only the upper bound grows with the frame length:
        // 8.699 to 8.801 at 30 fps.
        Assert.InRange(Time(SceneTable.MixingScene, NextMoves) - mixer, 8.7 - 1e-3, 8.7 + 3.0 / fps + 1e-3);
        // The spoon's arrival (its superb burst) to the Next button's bounce, then the snow.
        double spoon = Time(SceneTable.MixingMold, l => l.Brief() == "particles superb_part superb_partticle");
        Assert.InRange(Time(SceneTable.MixingMold, NextMoves) - spoon, 5.0 - 1e-3, 5.0 + 1.0 / fps + 1e-3);
        Assert.InRange(Time(SceneTable.MixingMold, l => l.Brief() == "particles snow_part Snow_Particles") - spoon, 6.1 - 1e-3, 6.1 + 2.0 / fps + 1e-3);
    }

    /// <summary>The lines from the opening of <paramref name="scene"/> up to the next scene.</summary>
    static List<TraceLine> Between(IReadOnlyList<TraceLine> lines, string scene)
    {
        // Only the first opening of the scene counts. The scene's own line is skipped, since
        // TakeWhile would otherwise stop on it at once.
        int from = lines.ToList().FindIndex(l => l.Brief() == $"scene {scene}");
        return lines.Skip(from + 1).TakeWhile(l => l.Type != "scene").ToList();
    }

    [Fact]
    public void Autoplay_from_the_splash_plays_through_the_mixing_the_pan_and_the_topping_into_the_roll_cutting()
    {
        using var run = new GameRun(new RunOptions { Autoplay = true, UntilScene = SceneTable.RollCutting });
        Assert.Equal(0, run.RunToEnd(60 * 600));
        var scenes = run.TraceLines().Where(l => l.Type == "scene").Select(l => l.Text("name")).Where(n => n != SceneTable.Loading).ToList();
        // The loading screen is dropped from both sides, so Take(11) counts real scenes only.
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
            // Single runs over the whole trace, so a station that reports its start twice fails.
            Assert.Single(lines, l => l.Brief() == $"analytics Start {scene} Start_Level_ '' null");
            Assert.Single(lines, l => l.Brief() == $"analytics Complete {scene} End _Level_ '' 0");
        }
    }
}
