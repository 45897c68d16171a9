using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Qa;

/// <summary>Runs the game without a window at a fixed step until its <see cref="RunController"/> ends the run.</summary>
public static class HeadlessRunner
{
    /// <summary>Returns the run's exit code; prints a failure's reason to <paramref name="console"/>.</summary>
    public static int Run(EngineServices services, RunOptions options, GameContent? content = null, TextWriter? console = null)
    {
        content ??= GameContent.Load(services);
        var world = new World(services);
        using var controller = GameBootstrap.Launch(world, content, options);
        if (options.MaxSeconds == null && options.UntilScene == null && options.ScriptPath == null && options.Script == null)
            services.Log.Warning("Headless run without --max-seconds, --until-scene or --script: it ends only when the game quits.");
        float dt = 1f / Math.Max(1, options.Fps);
        while (!controller.Finished)
        {
            controller.BeforeFrame();
            world.Frame(dt);
            controller.AfterFrame();
        }
        if (controller.Message is { } message) (console ?? Console.Error).WriteLine(message);
        return controller.ExitCode;
    }
}
