/*
 * Plays on autoplay up to the rice scene with a limit of 60 seconds, and prints the trace before
 * the assertion so that a bad exit code still leaves the run readable.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Shell;

public class SmokeTests
{
    [Fact]
    public void Autoplay_reaches_rice()
    {
        using var run = new GameRun(new RunOptions { Autoplay = true, UntilScene = SceneTable.AddRice, MaxSeconds = 60, Placeholders = [SceneTable.OrderScene, SceneTable.AddRice] });
        int code = run.RunToEnd();
        foreach (var l in run.TraceLines()) Console.WriteLine($"{l.Frame} {l.Time} {l.Brief()}");
        Assert.Equal(0, code);
    }
}
