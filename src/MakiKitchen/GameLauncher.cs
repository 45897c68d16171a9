using System.Diagnostics;
using System.Runtime;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Raylib.Audio;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Raylib.Window;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia.Imaging;
using MakiKitchen.Engine.Skia;
using MakiKitchen.Game;
using MakiKitchen.Game.Boot;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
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

    /// <summary>
    /// Runs the game as the options say. <paramref name="displayCheck"/>, when given, is the
    /// display's check (<see cref="DisplayCheck.Check"/>) already started on another thread.
    /// </summary>
    public static int Run(LaunchOptions options, Task<DisplayCheck.Answer>? displayCheck = null)
    {
        // Reading the process's start time takes a while: the worker that logs it does that.
        long entered = Stopwatch.GetTimestamp();
        string dataRoot = Path.GetFullPath(options.DataDir ?? DataFolder.DefaultRoot());
        string artFolder = AssetLocator.ArtFolder();
        if (!options.Headless)
            return RunWindow(options, dataRoot, artFolder, entered, displayCheck);
        using var parts = Prepare(options, dataRoot, artFolder, entered);
        var content = GameContent.Load(parts.Services, artFolder, parts.Sounds, parts.Atlas.Result, parts.Settings);
        // Failures are logged as errors, which the console always shows: no second copy.
        return HeadlessRunner.Run(parts.Services, parts.RunOptions(options), content, TextWriter.Null, parts.Signals.Attach);
    }

    /// <summary>What every run needs before its game starts: settings, services, stop signals, sprite sizes, sounds.</summary>
    sealed class RunParts(GameSettings settings, EngineServices services, StopSignals signals, Task<SpriteAtlas> atlas) : IDisposable
    {
        public GameSettings Settings => settings;
        public EngineServices Services => services;
        public StopSignals Signals => signals;
        public Task<SpriteAtlas> Atlas => atlas;
        public SoundBank Sounds { get; } = new();

        public RunOptions RunOptions(LaunchOptions options) => new()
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

        public void Dispose()
        {
            signals.Dispose();
            services.Dispose();
        }
    }

    static RunParts Prepare(LaunchOptions options, string dataRoot, string artFolder, long entered)
    {
        // The sprite sizes need no service: they are read while the services are made, and the
        // atlas's lines wait for the run's log.
        var atlasLog = new HeldLog();
        var atlas = Task.Run(() => SpriteAtlas.Load(artFolder, atlasLog));
        // The settings name what the services may reach, so they are read first; their complaints
        // go to the run's log once it exists.
        var early = new MemoryLog();
        var settings = GameSettings.ReadFile(dataRoot, early);
        // A remote-settings file named without a folder is found in the data folder.
        if (!Downloader.IsWebAddress(settings.RemoteSettings, out _) && !Path.IsPathRooted(settings.RemoteSettings))
            settings = settings with { RemoteSettings = Path.Combine(dataRoot, settings.RemoteSettings) };
        var services = EngineServices.CreateReal(new EngineServicesOptions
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
        atlasLog.Forward(log);
        var signals = new StopSignals(log);
        double now = SinceStart;
        log.Debug($"Start-up: program entered at {now - Stopwatch.GetElapsedTime(entered).TotalMilliseconds:0} ms, services ready at {now:0} ms.");
        return new RunParts(settings, services, signals, atlas);
    }

    /// <summary>A window run's game, made on a worker while the window opens.</summary>
    sealed class WindowGame(RunParts parts, ArtSource art, SpriteTextures sprites, World world, Task<RunController?> launched, Task<SceneArt> sceneArt, Task<SceneResidency>? residency, SoundCache? soundCache) : IDisposable
    {
        public RunParts Parts => parts;
        /// <summary>Clips made on an earlier start, or null without a data folder to keep them in.</summary>
        public SoundCache? SoundCache => soundCache;
        public Task<SceneArt> SceneArt => sceneArt;
        /// <summary>The first scenes' art already asked for, when the window's size was known beforehand; else null.</summary>
        public Task<SceneResidency>? Residency => residency;
        public SpriteTextures Sprites => sprites;
        public World World => world;
        public Task<RunController?> Launched => launched;

        public void Dispose()
        {
            // Every texture goes while the GL context is still there (the caller disposes the window after).
            sprites.Dispose();
            art.Dispose();
            parts.Dispose();
        }
    }

    static WindowGame PrepareWindowGame(LaunchOptions options, string dataRoot, string artFolder, long entered, Task<DisplayCheck.Answer> display)
    {
        var parts = Prepare(options, dataRoot, artFolder, entered);
        var services = parts.Services;
        var log = services.Log;
        // A sprite's SVG document is let go once its picture is made: the pictures are what is kept.
        var art = new ArtSource(artFolder, log) { DropAfterUse = true };
        var sprites = new SpriteTextures(art, log);
        if (services.Data.PathOf("cache/art") is { } cacheFolder)
        {
            // Every picture is kept: a later start reads them back instead of waking the SVG reader.
            sprites.Cache = new RasterCache(cacheFolder, log);
            sprites.CacheEverything = true;
        }
        // The splash's pictures start while the window opens, at the size it opens at (the size asked
        // for, fitted to the screen, up to one that fits nearly every screen). The display's check
        // answered long since, as a rule: its screen's size says whether the window fits.
        var screen = display.GetAwaiter().GetResult();
        var (openW, openH) = SizeBeforeWindow(options, screen);
        sprites.Scale = ScaleBeforeWindow(openW, openH);
        sprites.PrefetchFirst(FirstSprites);
        // The labels' font is read now rather than when the first frame is drawn.
        _ = Task.Run(() => TextRenderer.Default);

        var world = new World(services);
        world.Scenes.Opened += name => log.Info($"Scene \"{name}\" opened.");
        bool bench = options.WindowBenchSeconds is not null;
        // The game's scenes need no window: the first one is built while the window opens.
        var launched = Task.Run<RunController?>(() =>
        {
            world.Presentation.Atlas = parts.Atlas.Result;
            // The atlas read every sprite's size: the art need not read them again.
            sprites.KnowSizes(world.Presentation.Atlas);
            if (bench)
                return null;
            var content = GameContent.Load(services, artFolder, parts.Sounds, world.Presentation.Atlas, parts.Settings);
            var controller = GameBootstrap.Launch(world, content, parts.RunOptions(options));
            log.Debug($"Start-up: first scene built at {SinceStart:0} ms.");
            return controller;
        });
        // Which sprites each scene draws is read while the window opens, too.
        var sceneArt = Task.Run(() => SceneArt.Load(artFolder, log));
        // When the window's size is known beforehand, the first scenes' art is asked for at its
        // scale while the window opens: working out their pages takes tens of milliseconds.
        Task<SceneResidency>? residency = null;
        if (!bench && ScaleKnownBeforeWindow(options, openW, openH))
            residency = Task.Run(() =>
            {
                launched.GetAwaiter().GetResult();
                var kept = new SceneResidency(world, sprites, sceneArt.GetAwaiter().GetResult(), log, Game.Stations.StationList.NotDrawn);
                kept.Follow();
                return kept;
            });
        // Clips made on an earlier start are read back instead of made again.
        var soundCache = services.Data.PathOf("cache/sound") is { } soundFolder ? new SoundCache(soundFolder, log) : null;
        return new WindowGame(parts, art, sprites, world, launched, sceneArt, residency, soundCache);
    }

    /// <summary>
    /// The window's size as it will open, as far as it is known beforehand: the size asked for,
    /// shrunk (keeping its shape) to the display's screen when that is smaller, as the window is.
    /// </summary>
    static (int Width, int Height) SizeBeforeWindow(LaunchOptions options, DisplayCheck.Answer screen)
    {
        int w = Math.Max(1, options.Width), h = Math.Max(1, options.Height);
        if (screen.ScreenWidth <= 0 || screen.ScreenHeight <= 0 || w <= screen.ScreenWidth && h <= screen.ScreenHeight)
            return (w, h);
        float k = MathF.Min(screen.ScreenWidth / (float)w, screen.ScreenHeight / (float)h);
        return (Math.Max(1, (int)(w * k)), Math.Max(1, (int)(h * k)));
    }

    /// <summary>The art scale guessed before the window opens (see <see cref="PreWindowScale"/>).</summary>
    static float ScaleBeforeWindow(int width, int height) =>
        Math.Min(PreWindowScale, Math.Min(width / (float)Camera.DefaultDesignWidth, height / (float)Camera.DefaultDesignHeight));

    /// <summary>
    /// Whether the guess is the window's own scale, short of a screen the check could not size or a
    /// window placed on a smaller one of several (the art is then made again at the window's scale,
    /// as after any resize).
    /// </summary>
    static bool ScaleKnownBeforeWindow(LaunchOptions options, int width, int height) =>
        !options.Fullscreen && width <= PreWindowScale * Camera.DefaultDesignWidth && height <= PreWindowScale * Camera.DefaultDesignHeight;

    static int RunWindow(LaunchOptions options, string dataRoot, string artFolder, long entered, Task<DisplayCheck.Answer>? displayCheck)
    {
        // Opening the window takes longest: it opens on this thread while the services, the art and
        // the first scene are made on others. Its lines wait for the run's log.
        var windowLog = new HeldLog();
        // The SVG library takes a while to wake up the first time; a later start has the splash's
        // pictures in the art cache and needs it no sooner than the rest of the kit does.
        if (!SplashCached(dataRoot))
            _ = ArtSource.WarmUp();
        var display = displayCheck ?? Task.Run(() => DisplayCheck.Check());
        var preparing = Task.Run(() => PrepareWindowGame(options, dataRoot, artFolder, entered, display));
        if (display.GetAwaiter().GetResult().Problem is { } noDisplay)
            return Abandon(preparing, windowLog, noDisplay);

        var windowOptions = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            TargetFps = options.Fps,
            LogLevel = options.LogLevel,
            ScreenshotFolder = new DataFolder(dataRoot, windowLog).PathOf("screenshots"),
        };
        // On F12 Raylib also saves a picture of its own, into the folder that was the working folder
        // when the window opened: make that our screenshot folder. The command line made every path
        // absolute, and the art and the data folder were found already.
        if (windowOptions.ScreenshotFolder is { } shots)
            MoveWorkingFolder(shots, windowLog);
        RaylibHost host;
        try
        {
            host = new RaylibHost(windowOptions, windowLog);
        }
        catch (InvalidOperationException e)
        {
            return Abandon(preparing, windowLog, e.Message);
        }
        WindowGame? game = null;
        try
        {
            game = preparing.GetAwaiter().GetResult();
            var services = game.Parts.Services;
            var log = services.Log;
            windowLog.Forward(log);
            log.Debug($"Start-up: window open at {SinceStart:0} ms.");
            var world = game.World;
            var sprites = game.Sprites;
            var sounds = game.Parts.Sounds;
            using var controller = game.Launched.GetAwaiter().GetResult();
            var early = game.Residency?.GetAwaiter().GetResult();
            game.Parts.Signals.Attach(controller);
            host.FitView(world.Camera);
            if (services.Share is DesktopShareSheet share) share.Clipboard = host.SetClipboardText;
            // A scale other than the one guessed makes the art asked for early again (see SpriteTextures.Pump).
            sprites.Scale = host.View.Scale;
            var residency = early ?? new SceneResidency(world, sprites, controller is null ? SceneArt.Empty : game.SceneArt.GetAwaiter().GetResult(),
                log, Game.Stations.StationList.NotDrawn);
            residency.Follow();
            using var renderer = new SceneRenderer(sprites);
            NoteLabelRenders(world, renderer, log);
            var soundCache = game.SoundCache;
            using var audio = new RaylibAudio(world, log, clip => clip.Payload as PcmClip
                ?? (soundCache is not null && soundCache.TryGet(clip.Name, out var kept) ? kept : sounds.TryGet(clip.Name, out var pcm) ? pcm : null));
            // The sounds are made once the splash is up (its music starts with the menu) and the first
            // scenes' art is made: on a first start that art is rasterised from SVG, and the two at once
            // would add up to the start's peak of memory. They wait only while the splash shows, and no
            // longer than SoundsWaitAtMost.
            Action<PresentedFrame>? makeSounds = null;
            Stopwatch? splashUp = null;
            makeSounds = _ =>
            {
                splashUp ??= Stopwatch.StartNew();
                if (sprites.Awaiting && world.Scenes.ActiveName == SceneTable.Splash && splashUp.Elapsed < SoundsWaitAtMost)
                    return;
                host.Presented -= makeSounds;
                log.Debug($"Start-up: sounds started {splashUp.ElapsedMilliseconds} ms after the splash showed.");
                Task.Run(() =>
                {
                    // What making the first art left behind goes first, so the two do not add up.
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    var clock = Stopwatch.StartNew();
                    int read = MakeSounds(sounds, soundCache);
                    log.Info($"Sounds: {sounds.Names.Count} clips ready in {clock.ElapsedMilliseconds} ms ({read} read from the cache, {sounds.Names.Count - read} made).");
                    // Making them leaves tens of megabytes of big buffers behind, which a run may not
                    // collect for minutes: give them back now, while the splash stands still.
                    GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                });
            };
            host.Presented += makeSounds;

            if (controller is null)
                return WindowBench.Run(host, world, renderer, audio, options.WindowBenchSeconds!.Value, options.Fps, log);
            if (!controller.Finished)
                host.Run(world, renderer, audio, new ControllerHooks(controller, residency));
            int exitCode = controller.ExitCode;
            if (options.CapturePath is { } capture && !SaveLastFrame(host, world, renderer, capture, log) && exitCode == 0)
                exitCode = RunController.OutputNotWritten; // the picture asked for is not there
            return exitCode;
        }
        finally
        {
            if (game?.Parts.Services.Share is DesktopShareSheet shareSheet) shareSheet.Clipboard = null;
            // Every texture goes while the GL context is still there (disposing the game again later is harmless).
            game?.Sprites.Dispose();
            host.Dispose();
            game?.Dispose();
        }
    }

    /// <summary>Whether the art cache holds a picture of each of the splash's sprites (at some size).</summary>
    static bool SplashCached(string dataRoot)
    {
        string folder = Path.Combine(dataRoot, "cache", "art");
        try
        {
            return Directory.Exists(folder) && FirstSprites.All(id => Directory.EnumerateFiles(folder, id + "-*").Any());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>No window: the reason goes to the run's log once the run's services are there, and they close again.</summary>
    static int Abandon(Task<WindowGame> preparing, HeldLog windowLog, string reason)
    {
        using var game = preparing.GetAwaiter().GetResult();
        var log = game.Parts.Services.Log;
        windowLog.Forward(log);
        log.Error(reason);
        // The art asked for early is let go only once the asking is done.
        game.Residency?.GetAwaiter().GetResult();
        game.Launched.GetAwaiter().GetResult()?.Dispose();
        return NoWindow;
    }

    /// <summary>
    /// Each scene's label renders as a debug line when the next one opens: a scene shown again
    /// renders none of the texts it showed before (the loading screen's counter among them).
    /// </summary>
    static void NoteLabelRenders(World world, SceneRenderer renderer, ILog log)
    {
        string showing = world.Scenes.ActiveName;
        int rendersBefore = renderer.LabelRenders;
        world.Scenes.Opened += name =>
        {
            log.Debug($"Labels: {renderer.LabelRenders - rendersBefore} texts rendered while \"{showing}\" showed ({renderer.LabelTextures} label textures kept).");
            showing = name;
            rendersBefore = renderer.LabelRenders;
        };
    }

    /// <summary>
    /// Every clip, longest first, a few at a time: read from <paramref name="cache"/> where it holds
    /// the clip, else made (and stored there). Making a clip leaves big buffers behind that the
    /// collector would let pile up through the whole kit (tens of megabytes, the start's peak of
    /// memory), so they are collected whenever they reach <see cref="SoundGarbage"/>. Returns how
    /// many clips came from the cache.
    /// </summary>
    static int MakeSounds(SoundBank sounds, SoundCache? cache)
    {
        var order = sounds.Names.OrderByDescending(sounds.LengthOf).ToArray();
        long collectedAt = GC.GetTotalMemory(false);
        var gate = new object();
        int read = 0;
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = SoundMakers }, name =>
        {
            if (cache is not null && cache.TryLoad(name, sounds.IsLoop(name)))
            {
                Interlocked.Increment(ref read);
                return;
            }
            var clip = sounds.Get(name);
            cache?.Store(clip);
            lock (gate)
            {
                if (GC.GetTotalMemory(false) - collectedAt < SoundGarbage)
                    return;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                collectedAt = GC.GetTotalMemory(false);
            }
        });
        return read;
    }

    const long SoundGarbage = 12L << 20;

    /// <summary>
    /// Longest the sounds wait for the first scenes' art once the splash shows: the splash lasts
    /// about 3 s, and the kit takes well under a second to make.
    /// </summary>
    static readonly TimeSpan SoundsWaitAtMost = TimeSpan.FromSeconds(1.5);

    /// <summary>Clips made at once while the splash shows.</summary>
    static int SoundMakers => Math.Clamp(Environment.ProcessorCount / 4, 1, 2);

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

    /// <summary>The game's run controller riding the window's frame loop, and the art following the scenes.</summary>
    sealed class ControllerHooks(RunController controller, SceneResidency residency) : IFrameHooks
    {
        public bool Finished => controller.Finished;
        public void BeforeFrame() => controller.BeforeFrame();

        public void AfterFrame()
        {
            controller.AfterFrame();
            // After the frame's end, so a scene loaded this frame already counts as the one on screen.
            residency.Follow();
        }
    }
}
