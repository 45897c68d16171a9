using System.Globalization;
using System.Numerics;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Qa;

/// <summary>
/// Every scene opened and pressed at random, as a restless child would: presses, drags, releases
/// and back-key taps anywhere, seeded so a failure plays again the same way. No exception may
/// escape, and the game must keep stepping. MAKI_RANDOM_INPUT_FRAMES sets a longer run per scene
/// (the suite's is short); MAKI_RANDOM_INPUT_SEED shifts the seeds, for other runs than the suite's.
/// </summary>
public sealed class RandomInputTests
{
    public const string FramesVariable = "MAKI_RANDOM_INPUT_FRAMES";
    public const string SeedVariable = "MAKI_RANDOM_INPUT_SEED";
    const int SuiteFrames = 3000;

    public static TheoryData<string, int> Scenes()
    {
        var data = new TheoryData<string, int>();
        int seed = 17 + (int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int shift) ? shift : 0);
        foreach (var scene in SceneTable.All)
            data.Add(scene, seed++);
        return data;
    }

    static int Frames =>
        int.TryParse(Environment.GetEnvironmentVariable(FramesVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : SuiteFrames;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_presses_drags_and_back_keys_never_break_a_scene(string scene, int seed)
    {
        var random = new Random(seed);
        // Now and then no choice at all, as a scene opened straight from the command line has.
        int sushi = random.Next(GameManager.SushiCount + 1), box = random.Next(GameManager.BoxCount + 1);
        var options = new RunOptions
        {
            StartScene = scene,
            Sushi = sushi == 0 ? null : sushi,
            Box = box == 0 ? null : box,
        };
        using var run = new GameRun(options);
        if (scene != SceneTable.Splash)
            run.StepUntilScene(scene);
        var input = run.World.Input;
        var visited = new HashSet<string> { run.Scene };
        Vector2 at = default;
        int frames = Frames;
        for (int frame = 0; frame < frames; frame++)
        {
            double roll = random.NextDouble();
            if (!input.MouseHeld)
            {
                if (roll < 0.25)
                {
                    at = RandomPoint(random);
                    input.PointerDown(at);
                }
                else if (roll < 0.27)
                {
                    input.PressBack();
                }
            }
            else if (roll < 0.55)
            {
                // Mostly small moves (a drag), now and then a jump across the screen.
                at = random.NextDouble() < 0.9 ? at + new Vector2(random.Next(-40, 41), random.Next(-40, 41)) : RandomPoint(random);
                input.PointerMove(at);
            }
            else if (roll < 0.75)
            {
                input.PointerUp(at);
            }
            Step(run, scene, seed, frame);
            visited.Add(run.Scene);
        }
        if (input.MouseHeld)
            input.PointerUp(at);
        // Left alone, the game still runs on.
        for (int frame = 0; frame < 120; frame++)
            Step(run, scene, seed, frames + frame);
        Assert.DoesNotContain(run.Fakes.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("exception", StringComparison.OrdinalIgnoreCase));
        Assert.NotEmpty(visited);
    }

    static Vector2 RandomPoint(Random random) => new(random.Next(-20, 1300), random.Next(-20, 740));

    static void Step(GameRun run, string scene, int seed, int frame)
    {
        try
        {
            run.Step();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException(
                $"Random input from \"{scene}\" (seed {seed}) broke the game at frame {frame} in \"{run.Scene}\": {e}");
        }
    }
}
