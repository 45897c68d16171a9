using System.Diagnostics;
using System.Runtime.InteropServices;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Audio;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>
/// Timing of one presented frame, for logs and benchmarks: the world's step, drawing into the scene
/// target, waiting for the frame's due time, and presenting (which waits for the GL to finish).
/// </summary>
/// A frame whose picture would not have changed is neither drawn nor presented (<see cref="Drawn"/> false).
public readonly record struct PresentedFrame(long Frame, double StepMs, double DrawMs, double PaceMs, double PresentMs, FrameStats Stats, bool Drawn = true);

/// <summary>
/// The native window and its frame loop. Each frame: poll the window's input into the world, step
/// the world with the real frame time, draw it into the scene target, end the world's frame (its
/// end-of-frame routines and capture requests see the drawn picture), then present the scene
/// letterboxed into the window. F12 saves a screenshot when a folder is given. Only one host (one GL
/// context) exists at a time.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    readonly WindowOptions _options;
    readonly ILog _log;
    readonly WindowInput _input = new();
    readonly FrameView _view = new();
    readonly FramePacer _pacer;
    readonly string _startFolder;
    bool _open;

    /// <summary>Even a still picture is presented again this often (a window uncovered by another is repainted).</summary>
    const double RefreshSeconds = 1.0;

    /// <summary>Opens the window (and with it the GL context every texture needs).</summary>
    public RaylibHost(WindowOptions options, ILog log)
    {
        _options = options;
        _log = log;
        // Raylib does not survive a failed start of its window library, so check first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY is not set); use --headless to run without one.");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync && options.TargetFps > 0)
            flags |= ConfigFlags.VSyncHint;
        // A window asked bigger than nearly any screen opens hidden and small, and takes its real
        // size once the screen's is known: the GL never makes buffers for the size asked, and the
        // buffers it made for the size opened at stay all run.
        int askedW = Math.Max(1, options.Width), askedH = Math.Max(1, options.Height);
        bool oversized = askedW > SafeOpenWidth || askedH > SafeOpenHeight;
        if (options.Hidden || oversized)
            flags |= ConfigFlags.HiddenWindow;
        var (openW, openH) = oversized ? Shrink(askedW, askedH, HiddenOpenWidth, HiddenOpenHeight) : (askedW, askedH);
        LibraryLog.Route(log, options.LogLevel);
        RL.SetConfigFlags(flags);
        // Raylib's library is loaded now: where its input callbacks go is found while the window opens.
        WindowEvents.LookUpSoon();
        _startFolder = Path.GetFullPath(Environment.CurrentDirectory);
        long opening = Stopwatch.GetTimestamp();
        RL.InitWindow(openW, openH, options.Title);
        _log.Debug($"Start-up: the window took {Stopwatch.GetElapsedTime(opening).TotalMilliseconds:0} ms to open.");
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        WindowEvents.Install(_log);
        // Frames are paced by us (see FramePacer), not by Raylib's limiter.
        RL.SetTargetFPS(0);
        _pacer = new FramePacer(options.TargetFps);
        int openedRenderW = RL.GetRenderWidth(), openedRenderH = RL.GetRenderHeight();
        ClampToScreen(askedW, askedH);
        if (RL.GetScreenWidth() != openW || RL.GetScreenHeight() != openH)
            AwaitRenderSize(openedRenderW, openedRenderH);
        if (oversized && !options.Hidden)
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Fullscreen)
            RL.ToggleBorderlessWindowed();
        _log.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, OpenGL {Rlgl.GetVersion()}.");
    }

    /// <summary>
    /// Readies the process for a window; call first thing, before other threads start (the
    /// environment is not safe to change while others read it). The game reads no typed text, so
    /// X's input method gets an empty compose table instead of parsing the locale's (thousands of
    /// lines, about 30 ms of every start); a table the player names in XCOMPOSEFILE is kept.
    /// </summary>
    public static void PrepareProcess()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ComposeFileVariable)))
            return;
        try
        {
            // The managed environment is a copy: the window library reads the C one. Plain bytes
            // need no marshalling code made at run time.
            unsafe
            {
                fixed (byte* name = "XCOMPOSEFILE\0"u8, value = "/dev/null\0"u8)
                    SetEnv(name, value, overwrite: 0);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no C library to tell: the table is parsed as usual
        }
    }

    const string ComposeFileVariable = "XCOMPOSEFILE";

    [DllImport("libc", EntryPoint = "setenv")]
    static extern unsafe int SetEnv(byte* name, byte* value, int overwrite);

    public FrameView View => _view;

    /// <summary>The window's size in screen units now.</summary>
    public (int Width, int Height) WindowSize => (RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Time from process start to the first frame on screen, once there has been one.</summary>
    public TimeSpan? FirstFrameAt { get; private set; }

    /// <summary>Time from process start to the first frame that showed any art.</summary>
    public TimeSpan? FirstArtAt { get; private set; }

    /// <summary>Raised after every presented frame.</summary>
    public event Action<PresentedFrame>? Presented;

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit or <paramref name="hooks"/> is
    /// finished. The world's screen capture is served from this window while it runs.
    /// </summary>
    public void Run(World world, SceneRenderer renderer, RaylibAudio? audio = null, IFrameHooks? hooks = null)
    {
        var capture = new FrameCapture(_log);
        var previousCapture = world.Services.Capture;
        world.Services.Capture = capture;
        var focus = new FocusPause(world.Audio, _options.PauseAudioWhenUnfocused, RL.IsWindowFocused());
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool first = true;
        CaptureRequest? screenshot = null;
        var report = new FrameReport(_log, memory: () => $"{Diagnostics.MemoryNote.Now()}, {renderer.Describe()}");
        int? shownSignature = null;
        (int, int, float, float, float, float) shownView = default;
        double shownAt = double.NegativeInfinity;
        try
        {
            while (!RL.WindowShouldClose() && !world.Services.Quit.Requested && !(hooks?.Finished ?? false))
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = first ? 0f : (float)Math.Min(now - last, _options.MaxFrameSeconds);
                last = now;

                focus.Follow(RL.IsWindowFocused());
                if (RL.IsWindowResized())
                    _log.Info($"Window resized to {RL.GetScreenWidth()}x{RL.GetScreenHeight()}.");
                FitView(world.Camera);
                _input.Poll(world.Input, world.Camera);
                if (_input.FullscreenToggleRequested)
                    RL.ToggleBorderlessWindowed();
                if (_input.ScreenshotRequested && _options.ScreenshotFolder is not null && screenshot is null)
                    screenshot = capture.RequestAsDrawn();
                hooks?.BeforeFrame();

                long t0 = Stopwatch.GetTimestamp();
                world.Step(dt);
                audio?.Update();
                long t1 = Stopwatch.GetTimestamp();
                renderer.Sprites.Pump();
                // A frame that would show the same picture as the one on screen is not drawn again.
                var signature = renderer.Signature(world, _view.Scene);
                var dest = _view.Dest;
                var view = (RL.GetScreenWidth(), RL.GetScreenHeight(), dest.X, dest.Y, dest.Width, dest.Height);
                bool draw = first || _options.DrawUnchangedFrames || signature is null || signature != shownSignature
                    || view != shownView || now - shownAt >= RefreshSeconds || capture.Pending > 0;
                if (draw)
                {
                    renderer.Render(world, _view.Scene);
                    shownSignature = signature;
                    shownView = view;
                    shownAt = now;
                }
                long t2 = Stopwatch.GetTimestamp();
                world.EndFrame();
                capture.Serve(_view.Scene, world.Camera.DesignWidth, world.Camera.DesignHeight);
                if (screenshot is { IsDone: true })
                {
                    SaveScreenshot(screenshot);
                    screenshot = null;
                }
                hooks?.AfterFrame();

                long t3 = Stopwatch.GetTimestamp();
                _pacer.Wait();
                long t4 = Stopwatch.GetTimestamp();
                if (draw && first)
                    PresentFirst();
                else if (draw)
                    Present();
                else
                    RL.PollInputEvents(); // what presenting would have done for input
                long t5 = Stopwatch.GetTimestamp();

                var presented = new PresentedFrame(world.Time.Frame,
                    Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(t4, t5).TotalMilliseconds,
                    renderer.LastFrame, draw);
                NoteStartup(presented, renderer.Sprites.RasterisedInFrame);
                report.Note(draw, renderer.LastFrame.Quads, renderer.LastFrame.DrawCalls);
                if (first)
                    audio?.Open();
                first = false;
                Presented?.Invoke(presented);
            }
        }
        finally
        {
            world.Services.Capture = previousCapture;
        }
        if (RL.WindowShouldClose())
            _log.Info("Window closed.");
    }

    /// <summary>
    /// Pauses the game's audio while the window is out of focus, as a pause holder of its own
    /// ("focus"), so it neither undoes nor is undone by the game's or an ad's pause. Only changes
    /// count: a window that never had the focus (no window manager) keeps playing.
    /// </summary>
    sealed class FocusPause(AudioSystem audio, bool enabled, bool focused)
    {
        public const string Holder = "focus";

        bool _focused = focused;

        public void Follow(bool focused)
        {
            if (focused == _focused)
                return;
            _focused = focused;
            if (!focused && enabled)
                audio.Hold(Holder);
            else if (focused)
                audio.Release(Holder);
        }
    }

    // Encoding takes a while; the game goes on meanwhile.
    void SaveScreenshot(CaptureRequest shot)
    {
        if (shot.Image is not { } picture)
        {
            _log.Error($"Screenshot failed: {shot.Error}");
            return;
        }
        string folder = _options.ScreenshotFolder!;
        string path = Path.Combine(folder, $"maki-kitchen-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, PngEncoder.Encode(picture));
                RemoveRaylibScreenshots(folder);
                _log.Info($"Screenshot saved to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Screenshot could not be saved to {path}", e);
            }
        });
    }

    /// <summary>
    /// Raylib answers F12 itself too, with a picture of the whole window in the folder that was the
    /// working folder when the window opened (which the program points at the screenshot folder);
    /// ours is the one kept.
    /// </summary>
    void RemoveRaylibScreenshots(string folder)
    {
        if (!string.Equals(Path.GetFullPath(folder).TrimEnd('/'), _startFolder.TrimEnd('/'), StringComparison.Ordinal))
            return;
        foreach (var own in Directory.GetFiles(folder, "screenshot???.png"))
            File.Delete(own);
    }

    /// <summary>Puts text on the system clipboard (main thread, while the window is open).</summary>
    public void SetClipboardText(string text) => RL.SetClipboardText(text);

    /// <summary>Shows the scene target letterboxed in the window (for loops other than <see cref="Run"/>, such as benchmarks).</summary>
    public void Present()
    {
        RL.BeginDrawing();
        _view.Compose();
        RL.EndDrawing();
    }

    /// <summary>
    /// The first frame goes into the window as a textured quad, which gives the blit's pixels with
    /// a shader already made for drawing the scene: software GL compiles the blit's own at its first
    /// use (40-60 ms here), which the next frame pays instead of the first picture's wait.
    /// </summary>
    void PresentFirst()
    {
        bool blit = _view.UseBlit;
        _view.UseBlit = false;
        try
        {
            Present();
        }
        finally
        {
            _view.UseBlit = blit;
        }
    }

    /// <summary>Letterboxes the design area into the window as it is now.</summary>
    public void FitView(Camera camera)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        float pixels = w > 0 ? RL.GetRenderWidth() / (float)w : 1f;
        _view.Fit(camera, w, h, pixels);
    }

    void NoteStartup(in PresentedFrame frame, int rasterisedHere)
    {
        if (FirstFrameAt is not null && FirstArtAt is not null)
            return;
        var stats = frame.Stats;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        if (FirstFrameAt is null)
        {
            FirstFrameAt = sinceStart;
            _log.Info($"First frame presented {sinceStart.TotalSeconds:0.000} s after process start.");
            _log.Debug($"Start-up: first frame took {frame.StepMs:0} ms to step, {frame.DrawMs:0} ms to draw ({rasterisedHere} sprites rasterised on the spot), {frame.PresentMs:0} ms to present.");
        }
        if (FirstArtAt is null && stats.Sprites + stats.UiGraphics > 0)
        {
            FirstArtAt = sinceStart;
            _log.Info($"First art on screen {sinceStart.TotalSeconds:0.000} s after process start.");
        }
    }

    /// <summary>The largest size a window opens at before the screen's size is known.</summary>
    const int SafeOpenWidth = 1920, SafeOpenHeight = 1080;

    /// <summary>The size a window asked bigger than that opens at, hidden, before it takes its own.</summary>
    const int HiddenOpenWidth = 640, HiddenOpenHeight = 360;

    /// <summary>Gives the window the size asked for, shrunk to fit the screen it is on.</summary>
    void ClampToScreen(int w, int h)
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
            return; // no screen size to go by: it keeps the size it opened at
        if (w <= mw && h <= mh)
        {
            if (w != RL.GetScreenWidth() || h != RL.GetScreenHeight())
            {
                RL.SetWindowSize(w, h);
                RL.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
            }
            return;
        }
        // Keep the design's shape while shrinking to fit.
        var (cw, ch) = Shrink(w, h, mw, mh);
        RL.SetWindowSize(cw, ch);
        RL.SetWindowPosition((mw - cw) / 2, (mh - ch) / 2);
        _log.Info($"Window {w}x{h} does not fit the {mw}x{mh} screen; opened at {cw}x{ch}.");
    }

    /// <summary>
    /// The GL's buffer takes a new window size only once the window library has heard of it from
    /// the display; until then the render size is the one the window opened at, and the first art
    /// would be planned (and made, and then all made again) for that.
    /// </summary>
    static void AwaitRenderSize(int openedW, int openedH)
    {
        long since = Stopwatch.GetTimestamp();
        while (RL.GetRenderWidth() == openedW && RL.GetRenderHeight() == openedH
            && Stopwatch.GetElapsedTime(since).TotalMilliseconds < RenderSizeWaitMs)
        {
            RL.PollInputEvents();
            Thread.Sleep(1);
        }
    }

    /// <summary>Longest wait for the display to resize a window that has just opened.</summary>
    const int RenderSizeWaitMs = 500;

    static (int Width, int Height) Shrink(int w, int h, int maxW, int maxH)
    {
        float k = MathF.Min(1f, MathF.Min(maxW / (float)w, maxH / (float)h));
        return (Math.Max(1, (int)(w * k)), Math.Max(1, (int)(h * k)));
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _view.Dispose();
        WindowEvents.Uninstall();
        RL.CloseWindow();
        _open = false;
    }
}
