using System.Diagnostics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Raylib.Audio;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Raylib.Window;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia.Imaging;
using MakiKitchen.Game;
using MakiKitchen.Game.Boot;
using MakiKitchen.Game.Qa;
using MakiKitchen.Sound;

namespace MakiKitchen;

/// <summary>
/// Wires a run together: services, the game's content and scenes on a world, the run controller
/// (script, autoplay, trace, time limits), and then either the window or the headless fixed-step
/// loop. Slow work (reading sprite sizes, rasterising art, making sounds) starts on other threads
/// before the window opens, so the first frame is not kept waiting.
/// </summary>
public static class GameLauncher
{
    /// <summary>Exit code when the window cannot be opened at all.</summary>
    public const int NoWindow = 3;

    /// <summary>What the splash shows, rasterised ahead of the rest of the kit.</summary>
    static readonly string[] FirstSprites = ["splash_bg", "logo_maki_kitchen"];

    /// <summary>Largest art scale guessed before the window knows its size (1920x1080).</summary>
    const float PreWindowScale = 1.5f;

    /// <summary>Milliseconds since the process started, for the start-up notes in the log.</summary>
    static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static int Run(LaunchOptions options)
    {
        double entered = SinceStart;
        // The settings name what the services may reach, so they are read first; their complaints
        // go to the run's log once it exists.
        var early = new MemoryLog();
        string dataRoot = Path.GetFullPath(options.DataDir ?? DataFolder.DefaultRoot());
        var settings = GameSettings.ReadFile(dataRoot, early);
        // A remote-settings file named without a folder is found in the data folder.
        if (!Downloader.IsWebAddress(settings.RemoteSettings, out _) && !Path.IsPathRooted(settings.RemoteSettings))
            settings = settings with { RemoteSettings = Path.Combine(dataRoot, settings.RemoteSettings) };
        using var services = EngineServices.CreateReal(new EngineServicesOptions
        {
            DataRoot = options.DataDir,
            ConsoleLogLevel = options.LogLevel,
            RemoteSettingsSource = settings.RemoteSettings,
            Network = settings.Network,
            Ads = settings.AdNetworks,
            RecordUrlsOnly = settings.UrlOpener == "record" || (settings.UrlOpener == null && options.Headless),
        });
        services.Images = new ThreadedImageDecoder(services.MainThread, SkiaImageDecoder.Decode);
        var log = services.Log;
        foreach (var entry in early.Entries) log.Write(entry.Level, entry.Message);
        using var signals = new StopSignals(log);
        log.Debug($"Start-up: program entered at {entered:0} ms, services ready at {SinceStart:0} ms.");
        string artFolder = AssetLocator.ArtFolder();
        var atlas = Task.Run(() => SpriteAtlas.Load(artFolder, log));
        var sounds = new SoundBank();

        var runOptions = new RunOptions
        {
            Fps = options.Fps,
            UntilScene = options.UntilScene,
            MaxSeconds = options.MaxSeconds,
            ScriptPath = options.ScriptPath,
            StartScene = options.Scene,
            Sushi = options.Sushi,
            Box = options.Box,
            Autoplay = options.Autoplay,
            TracePath = options.TracePath,
            TraceFull = options.TraceDetail == TraceDetail.Full,
        };

        if (options.Headless)
        {
            var content = GameContent.Load(services, artFolder, sounds, atlas.Result, settings);
            // Failures are logged as errors, which the console always shows: no second copy.
            return HeadlessRunner.Run(services, runOptions, content, TextWriter.Null, signals.Attach);
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            log.Error(noDisplay);
            return NoWindow;
        }
        return RunWindow(options, runOptions, services, artFolder, atlas, sounds, settings, signals);
    }

    static int RunWindow(LaunchOptions options, RunOptions runOptions, EngineServices services, string artFolder,
        Task<SpriteAtlas> atlas, SoundBank sounds, GameSettings settings, StopSignals signals)
    {
        var log = services.Log;
        using var art = new ArtSource(artFolder, log);
        var sprites = new SpriteTextures(art, log);
        if (services.Data.PathOf("cache/art") is { } cacheFolder)
        {
            // Every picture is kept: a later start reads them back instead of waking the SVG reader.
            sprites.Cache = new RasterCache(cacheFolder, log);
            sprites.CacheEverything = true;
        }
        // The splash's pictures start while the window opens, at the size asked for (up to one that
        // fits nearly every screen); the rest of the kit waits for the window's real size.
        sprites.Scale = Math.Min(PreWindowScale, Math.Min(options.Width / (float)Camera.DefaultDesignWidth, options.Height / (float)Camera.DefaultDesignHeight));
        sprites.PrefetchFirst(FirstSprites);

        var world = new World(services);
        world.Scenes.Opened += name => log.Info($"Scene \"{name}\" opened.");
        bool bench = options.WindowBenchSeconds is not null;
        // The game's scenes need no window: the first one is built while the window opens.
        var launched = Task.Run(() =>
        {
            world.Presentation.Atlas = atlas.Result;
            if (bench)
                return null;
            var content = GameContent.Load(services, artFolder, sounds, world.Presentation.Atlas, settings);
            var controller = GameBootstrap.Launch(world, content, runOptions);
            log.Debug($"Start-up: first scene built at {SinceStart:0} ms.");
            return controller;
        });

        var windowOptions = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            TargetFps = options.Fps,
            LogLevel = options.LogLevel,
            ScreenshotFolder = services.Data.PathOf("screenshots"),
        };
        // On F12 Raylib also saves a picture of its own, into the folder that was the working folder
        // when the window opened: make that our screenshot folder. The command line made every path
        // absolute, and the art was found already.
        if (windowOptions.ScreenshotFolder is { } shots)
            MoveWorkingFolder(shots, log);
        RaylibHost host;
        try
        {
            host = new RaylibHost(windowOptions, log);
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message);
            launched.Result?.Dispose();
            sprites.Dispose();
            return NoWindow;
        }
        log.Debug($"Start-up: window open at {SinceStart:0} ms.");
        try
        {
            using var controller = launched.Result;
            signals.Attach(controller);
            host.FitView(world.Camera);
            if (services.Share is DesktopShareSheet share) share.Clipboard = host.SetClipboardText;
            sprites.Scale = host.View.Scale;
            sprites.PrefetchAll();
            using var renderer = new SceneRenderer(sprites);
            using var audio = new RaylibAudio(world, log, clip => clip.Payload as PcmClip ?? (sounds.TryGet(clip.Name, out var pcm) ? pcm : null));
            // The sounds are made on every core: only once the splash is up (its music starts with the menu).
            Action<PresentedFrame>? makeSounds = null;
            makeSounds = _ =>
            {
                host.Presented -= makeSounds;
                Task.Run(() =>
                {
                    var clock = Stopwatch.StartNew();
                    sounds.GenerateAll();
                    log.Info($"Sounds: {sounds.Names.Count} clips made in {clock.ElapsedMilliseconds} ms.");
                });
            };
            host.Presented += makeSounds;

            if (controller is null)
                return WindowBench.Run(host, world, renderer, audio, options.WindowBenchSeconds!.Value, options.Fps, log);
            if (!controller.Finished)
                host.Run(world, renderer, audio, new ControllerHooks(controller));
            int exitCode = controller.ExitCode;
            if (options.CapturePath is { } capture && !SaveLastFrame(host, world, renderer, capture, log) && exitCode == 0)
                exitCode = RunController.OutputNotWritten; // the picture asked for is not there
            return exitCode;
        }
        finally
        {
            // Every texture goes while the GL context is still there.
            sprites.Dispose();
            if (services.Share is DesktopShareSheet shareSheet) shareSheet.Clipboard = null;
            host.Dispose();
        }
    }

    static void MoveWorkingFolder(string folder, ILog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            Environment.CurrentDirectory = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not use \"{folder}\" as the working folder ({e.Message}); F12 may leave a picture where the game was started.");
        }
    }

    /// <summary>
    /// The world as the run leaves it, drawn once more: a run ended by --until-scene shows the scene
    /// it waited for, as it opens.
    /// </summary>
    static bool SaveLastFrame(RaylibHost host, World world, SceneRenderer renderer, string path, ILog log)
    {
        try
        {
            renderer.Render(world, host.View.Scene);
            var picture = FrameCapture.AsDrawnRgb(host.View.Scene.ReadPixels());
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, PngEncoder.Encode(picture));
            log.Info($"Last frame saved to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"--capture: the last frame could not be saved to {path}", e);
            return false;
        }
    }

    /// <summary>The game's run controller riding the window's frame loop.</summary>
    sealed class ControllerHooks(RunController controller) : IFrameHooks
    {
        public bool Finished => controller.Finished;
        public void BeforeFrame() => controller.BeforeFrame();
        public void AfterFrame() => controller.AfterFrame();
    }
}
