using MakiKitchen.Engine;
using MakiKitchen.Engine.Raylib.Window;

namespace MakiKitchen;

/// <summary>--until-scene and --max-seconds for runs without the game's run controller (the demo, the benchmark).</summary>
internal sealed class RunLimits : IFrameHooks
{
    readonly World _world;
    readonly string? _untilScene;
    readonly double? _maxSeconds;

    public RunLimits(World world, string? untilScene, double? maxSeconds)
    {
        _world = world;
        _untilScene = untilScene;
        _maxSeconds = maxSeconds;
        if (untilScene is not null)
            world.Scenes.Opened += name =>
            {
                if (name == _untilScene)
                {
                    Finished = true;
                    ExitCode = 0;
                }
            };
    }

    public bool Finished { get; private set; }

    /// <summary>0 when the run ended as asked (or was closed), 1 when the time ran out first.</summary>
    public int ExitCode { get; private set; }

    public void BeforeFrame() { }

    public void AfterFrame()
    {
        if (!Finished && _maxSeconds is { } max && _world.Time.Elapsed + 1e-4 >= max)
        {
            Finished = true;
            ExitCode = _untilScene is null ? 0 : 1;
        }
    }
}
