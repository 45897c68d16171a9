using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Boot;

/// <summary>
/// Runs the game without a window at a fixed step until its <see cref="RunController"/> ends the run.
/// Before each frame it waits for background work in flight (downloads, pings, fetches), each no
/// longer than its own time limit, so a run's timeline is the same on every machine.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>
    /// Returns the run's exit code; prints a failure's reason to <paramref name="console"/>.
    /// <paramref name="started"/> is handed the run's controller before the first frame (to stop it from outside).
    /// </summary>
    public static int Run(EngineServices services, RunOptions options, GameContent? content = null, TextWriter? console = null,
        Action<RunController>? started = null)
    {
        content ??= GameContent.Load(services);
        var world = new World(services);
        using var controller = GameBootstrap.Launch(world, content, options);
        started?.Invoke(controller);
        if (options.MaxSeconds == null && options.UntilScene == null && options.ScriptPath == null && options.Script == null)
            services.Log.Warning("Headless run without --max-seconds, --until-scene or --script: it ends only when the game quits.");
        float dt = 1f / Math.Max(1, options.Fps);
        while (!controller.Finished)
        {
            // Background work started last frame reports in this one, however fast the machine.
            services.MainThread.WaitForInFlight();
            controller.BeforeFrame();
            world.Frame(dt);
            controller.AfterFrame();
        }
        if (controller.Message is { } message) (console ?? Console.Error).WriteLine(message);
        return controller.ExitCode;
    }
}
