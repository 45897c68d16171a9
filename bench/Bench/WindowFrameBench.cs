using BenchmarkDotNet.Attributes;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Raylib.Diagnostics;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Raylib.Window;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game;

namespace MakiKitchen.Bench;

/// <summary>
/// One whole window frame of the busy test scene (150 textured sprites over four screens' worth of
/// pixels, 5 masked sprites, about 300 particles, 6 labels) at 1280x720, uncapped: step, draw into
/// the scene target, present. The time is the main thread's, waits for the GL included, so its
/// inverse is the frame rate the machine can reach. Needs a display (DISPLAY, e.g. Xvfb).
/// </summary>
// In this process: the GL context and the window belong to the thread that made them.
[InProcess]
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(15)]
[MinColumn, MaxColumn]
public class WindowFrameBench
{
    const float Dt = 1f / 60f;

    RaylibHost _host = null!;
    World _world = null!;
    ArtSource _art = null!;
    SpriteTextures _sprites = null!;
    SceneRenderer _renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("WindowFrameBench needs a display: run it under Xvfb with DISPLAY set.");
        var log = new MemoryLog();
        string artFolder = GameContent.FindArtFolder() ?? throw new InvalidOperationException("assets/art not found above the working folder.");
        _host = new RaylibHost(new WindowOptions { TargetFps = 0, VSync = false }, log);
        _world = new World(EngineServices.CreateFakes());
        _world.Presentation.Atlas = SpriteAtlas.Load(artFolder, log);
        _art = new ArtSource(artFolder, log);
        _sprites = new SpriteTextures(_art, log);
        // One group of the whole kit, as the window bench keeps it: the scene draws from atlas pages.
        _sprites.PrefetchAll();
        _renderer = new SceneRenderer(_sprites);
        _host.FitView(_world.Camera);
        BusyScene.Register(_world);
        _world.Scenes.Load(BusyScene.Name);
        _world.EndFrame();
        // Every texture made and every particle system full before measuring.
        for (int i = 0; i < 90; i++)
            Frame();
        var stats = _renderer.LastFrame;
        if (stats.Sprites < BusyScene.SpriteCount || stats.Masked != BusyScene.MaskedCount || stats.Particles < BusyScene.ParticleTarget * 0.8
            || stats.MissingTextures > 0)
            throw new InvalidOperationException($"The busy scene is off: {stats}.");
    }

    [Benchmark]
    public void Frame()
    {
        _world.Step(Dt);
        _sprites.Pump();
        _renderer.Render(_world, _host.View.Scene);
        _world.EndFrame();
        _host.Present();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _sprites.Dispose();
        _art.Dispose();
        _host.Dispose();
    }
}
