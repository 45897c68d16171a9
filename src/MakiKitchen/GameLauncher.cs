using System.Diagnostics;
using MakiKitchen.Demo;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Raylib.Audio;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Raylib.Window;
using MakiKitchen.Engine.Services;
using MakiKitchen.Sound;

namespace MakiKitchen;

/// <summary>
/// Wires a run together: services, the world, the game's scenes, and then either the window or
/// the headless fixed-step loop. Slow work (reading the sprite sizes, rasterising art, making the
/// sounds) starts on other threads before the window opens, so the first frame is not kept waiting.
/// </summary>
public static class GameLauncher
{
    /// <summary>Sprites the first scene shows, rasterised ahead of the rest of the kit.</summary>
    static readonly string[] FirstSprites = ["splash_bg", "logo_maki_kitchen", "bg_kitchen"];

    /// <summary>Exit code when the window cannot be opened at all.</summary>
    public const int NoWindow = 3;

    public static int Run(LaunchOptions options)
    {
        using var services = EngineServices.CreateReal(new EngineServicesOptions
        {
            DataRoot = options.DataDir,
            ConsoleLogLevel = options.LogLevel,
        });
        var log = services.Log;
        string artFolder = AssetLocator.ArtFolder();
        var atlas = Task.Run(() => SpriteAtlas.Load(artFolder, log));
        var sounds = new SoundBank();
        _ = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            sounds.GenerateAll();
            log.Info($"Sounds: {sounds.Names.Count} clips made in {clock.ElapsedMilliseconds} ms.");
        });

        if (options.Headless)
            return RunHeadless(options, services, atlas.Result, sounds);
        return RunWindow(options, services, artFolder, atlas, sounds);
    }

    static int RunWindow(LaunchOptions options, EngineServices services, string artFolder, Task<SpriteAtlas> atlas, SoundBank sounds)
    {
        var log = services.Log;
        using var art = new ArtSource(artFolder, log);
        var sprites = new SpriteTextures(art, log);
        // Rasterising starts at the scale the window is likely to get; a very different one redoes it.
        sprites.Scale = Math.Min(options.Width / (float)Camera.DefaultDesignWidth, options.Height / (float)Camera.DefaultDesignHeight);
        sprites.PrefetchAll(FirstSprites);

        var windowOptions = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            TargetFps = options.Fps,
        };
        RaylibHost host;
        try
        {
            host = new RaylibHost(windowOptions, log);
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message);
            sprites.Dispose();
            return NoWindow;
        }
        try
        {
            var world = new World(services);
            host.FitView(world.Camera);
            sprites.Scale = host.View.Scale;
            world.Presentation.Atlas = atlas.Result;

            using var renderer = new SceneRenderer(sprites);
            using var audio = new RaylibAudio(world, log, clip => clip.Payload as PcmClip ?? (sounds.TryGet(clip.Name, out var pcm) ? pcm : null));

            if (options.WindowBenchSeconds is { } benchSeconds)
                return WindowBench.Run(host, world, renderer, audio, benchSeconds, options.Fps, log);

            var hooks = StartGame(world, options);
            host.Run(world, renderer, audio, hooks);
            if (options.CapturePath is { } capture)
                SaveLastFrame(host, world, capture, log);
            return hooks.ExitCode;
        }
        finally
        {
            // Every texture goes while the GL context is still there.
            sprites.Dispose();
            host.Dispose();
        }
    }

    static void SaveLastFrame(RaylibHost host, World world, string path, ILog log)
    {
        try
        {
            var picture = FrameCapture.ToDesignRgb(host.View.Scene.ReadPixels(), world.Camera.DesignWidth, world.Camera.DesignHeight);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, PngEncoder.Encode(picture));
            log.Info($"Last frame saved to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The last frame could not be saved to {path}", e);
        }
    }

    static int RunHeadless(LaunchOptions options, EngineServices services, SpriteAtlas atlas, SoundBank sounds)
    {
        var world = new World(services);
        world.Presentation.Atlas = atlas;
        var hooks = StartGame(world, options);
        float dt = 1f / options.Fps;
        if (options.MaxSeconds is null && options.UntilScene is null)
            services.Log.Warning("Headless run without --max-seconds or --until-scene: it ends only when the game quits.");
        while (!hooks.Finished && !services.Quit.Requested)
        {
            hooks.BeforeFrame();
            world.Frame(dt);
            hooks.AfterFrame();
        }
        return hooks.ExitCode;
    }

    static RunLimits StartGame(World world, LaunchOptions options)
    {
        DemoScene.Register(world);
        string first = options.Scene ?? DemoScene.Name;
        if (!world.Scenes.Has(first))
        {
            world.Log.Error($"--scene: there is no scene called \"{first}\".");
            return new RunLimits(world, null, 0);
        }
        var hooks = new RunLimits(world, options.UntilScene, options.MaxSeconds);
        world.Scenes.Load(first);
        // Open it now, so the very first frame already shows it.
        world.EndFrame();
        return hooks;
    }
}
