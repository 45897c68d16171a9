/*
 * Checks the two ready-made sets of services: fakes that move with the frames, and real ones that
 * store their files under a given root. With fakes, the caller pumps the main thread queue and
 * then ticks, and time passes by the step given to Tick. With real services, one instance is
 * disposed before a second opens the same folder, which shows what lasts between runs.
 */
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class EngineServicesTests
{
    [Fact]
    public void Fakes_follow_the_frames_and_answer_on_the_next_pump()
    {
        var s = EngineServices.CreateFakes(seed: 3);
        var capture = s.Capture.Request();
        s.Toast.Show("hi");

        for (int frame = 0; frame < 30; frame++)
        {
            s.MainThread.Pump();
            s.Tick(1 / 60f);
        }

        // Thirty steps of 1/60 second make 0.5 seconds, which also leaves 1.5 of the toast's 2
        // seconds.
        Assert.Equal(0.5f, s.Clock.RealtimeSinceStartup, 4);
        Assert.Equal(FakeClock.DefaultStart.AddSeconds(0.5), s.Clock.UtcNow, TimeSpan.FromMilliseconds(1));
        Assert.Equal(1.5f, s.Toast.Remaining, 3);
        Assert.True(capture.IsDone);
        Assert.Equal((1280, 720, Imaging.PixelFormat.Rgb24), (capture.Image!.Width, capture.Image.Height, capture.Image.Format));
        Assert.Equal(("com.makikitchen.game", "Desktop"), (s.App.Identifier, s.App.Platform));

        s.Quit.Quit();
        Assert.True(((EngineServices)s).Quit.Requested);
        Assert.Equal(EngineServices.CreateFakes(seed: 3).Random.Range(0, 1000), new FakeRandom(3).Range(0, 1000));
    }

    [Fact]
    public void An_empty_world_on_fake_services_allocates_nothing_per_frame()
    {
        var world = new World(EngineServices.CreateFakes());
        // One frame runs before measuring, so that first-use allocations do not count against the
        // steady state.
        world.Frame(1 / 60f);
        Assert.Equal(0, Allocations.Measure(() =>
        {
            for (int i = 0; i < 200; i++) world.Frame(1 / 60f);
        }));
    }

    [Fact]
    public void Real_services_keep_everything_under_the_data_folder()
    {
        using var dir = new TempFolder();
        // The inner block disposes the services before their files are examined and the folder is
        // opened again.
        using (var s = EngineServices.CreateReal(new EngineServicesOptions { DataRoot = dir.Path, ConsoleLogLevel = null, RandomSeed = 1 }))
        {
            s.Preferences.SetInt("coins", 5);
            s.Analytics.Initialize();
            s.Analytics.ProgressionEvent(ProgressionStatus.Start, "01_Order");
            s.Log.Info("hello from the test");
            Assert.Equal("com.makikitchen.game", s.App.Identifier);
        }
        Assert.True(File.Exists(Path.Combine(dir.Path, "preferences.json")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "analytics.jsonl")));
        var logFile = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "logs")));
        Assert.Contains("hello from the test", File.ReadAllText(logFile));

        using var again = EngineServices.CreateReal(new EngineServicesOptions { DataRoot = dir.Path, ConsoleLogLevel = null });
        // The second instance never set this value, so 5 must have come from disk.
        Assert.Equal(5, again.Preferences.GetInt("coins"));
    }
}
