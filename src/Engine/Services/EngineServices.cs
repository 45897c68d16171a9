namespace MakiKitchen.Engine.Services;

/// <summary>Settings for the real services; addresses are settings so tests and demos can point them at loopback.</summary>
public sealed record EngineServicesOptions
{
    /// <summary>Data folder; null = the usual per-user folder (see <see cref="DataFolder.DefaultRoot()"/>).</summary>
    public string? DataRoot { get; init; }
    /// <summary>Log file; null = a new run file under &lt;data&gt;/logs/, keeping the newest <see cref="KeepRunLogs"/>.</summary>
    public string? LogFile { get; init; }
    public int KeepRunLogs { get; init; } = 5;
    /// <summary>Lowest level shown on the console; null = none.</summary>
    public LogLevel? ConsoleLogLevel { get; init; } = LogLevel.Info;
    /// <summary>File path or http(s) address of the remote settings; null = none.</summary>
    public string? RemoteSettingsSource { get; init; }
    public TimeSpan DownloadTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public long MaxDownloadBytes { get; init; } = 8 * 1024 * 1024;
    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>null = seeded from the clock.</summary>
    public int? RandomSeed { get; init; }
    public string AppVersion { get; init; } = "1.0";
    /// <summary>Start fetching remote settings as soon as the services exist (the cached copy serves meanwhile).</summary>
    public bool FetchRemoteSettingsAtStart { get; init; } = true;
    /// <summary>Ping target, reachability and ping overrides, hosts downloads may reach besides this machine.</summary>
    public NetworkSettings Network { get; init; } = new();
    /// <summary>How the simulated ad networks behave.</summary>
    public Ads.AdSimSettings Ads { get; init; } = Services.Ads.AdSimSettings.Default;
    /// <summary>Addresses are only recorded in the log (and the trace), never handed to a browser.</summary>
    public bool RecordUrlsOnly { get; init; }
    /// <summary>Where shared pictures are saved; null = the user's Pictures folder, or &lt;data&gt;/screenshots without one.</summary>
    public string? PicturesFolder { get; init; }
}

/// <summary>
/// Every platform service the engine and game reach, in one place, handed to the world at
/// construction. Build the real set with <see cref="CreateReal"/> or the test set with
/// <see cref="CreateFakes"/>. The window replaces <see cref="Capture"/> with its own at start;
/// other services are fixed once the world exists (init-only, for building custom sets).
/// </summary>
public class EngineServices : IDisposable
{
    IFrameTicked[]? _ticked;

    public EngineServices(ILog log, MainThreadQueue mainThread, IPreferences preferences, IRemoteSettings remoteSettings,
        INetwork network, IDataFolder data, IClock clock, IRandom random, IUrlOpener urls, IToast toast,
        IShareSheet share, IScreenCapture capture, IAnalytics analytics, IQuit quit, IAppInfo app)
    {
        Log = log;
        MainThread = mainThread;
        Preferences = preferences;
        RemoteSettings = remoteSettings;
        Network = network;
        Data = data;
        Clock = clock;
        Random = random;
        Urls = urls;
        Toast = toast;
        Share = share;
        Capture = capture;
        Analytics = analytics;
        Quit = quit;
        App = app;
    }

    public ILog Log { get; }
    public MainThreadQueue MainThread { get; }
    public IPreferences Preferences { get; init; }
    public IRemoteSettings RemoteSettings { get; init; }
    public INetwork Network { get; init; }
    public IDataFolder Data { get; init; }
    public IClock Clock { get; init; }
    public IRandom Random { get; init; }
    public IUrlOpener Urls { get; init; }
    public IToast Toast { get; init; }
    public IShareSheet Share { get; init; }
    /// <summary>Headless until the window sets its own capture at start.</summary>
    public IScreenCapture Capture { get; set; }
    public IAnalytics Analytics { get; init; }
    public IQuit Quit { get; init; }
    public IAppInfo App { get; init; }
    /// <summary>The simulated ad networks; ticked each frame before the main-thread queue.</summary>
    public Ads.AdSimulator Ads { get; init; } = new();

    /// <summary>
    /// Decodes pictures from outside. The engine cannot decode by itself: until the program hands in
    /// the real decoder at start (as the window does with <see cref="Capture"/>), every picture is refused.
    /// </summary>
    public Imaging.IImageDecoder Images
    {
        get => _images ??= new Imaging.FakeImageDecoder(MainThread);
        set => _images = value;
    }
    Imaging.IImageDecoder? _images;

    /// <summary>
    /// Called by the world once per frame after time has advanced: lets frame-following services
    /// (toast countdown, the fake clock) move by the frame's unscaled time.
    /// </summary>
    public void Tick(float unscaledDelta)
    {
        foreach (var service in FrameTicked()) service.Tick(unscaledDelta);
    }

    /// <summary>Gathered once, so frames do not allocate.</summary>
    internal IFrameTicked[] FrameTicked() => _ticked ??= All().OfType<IFrameTicked>().Distinct().ToArray();

    IEnumerable<object> All() =>
        [Log, Preferences, RemoteSettings, Network, Data, Clock, Random, Urls, Toast, Share, Capture, Analytics, Quit, App, Ads, MainThread];

    /// <summary>Fakes for tests: deterministic, in memory, touching neither disk nor network.</summary>
    public static FakeEngineServices CreateFakes(int seed = 1)
    {
        var log = new MemoryLog();
        var queue = new MainThreadQueue(log);
        return new FakeEngineServices(
            log: log,
            mainThread: queue,
            preferences: new MemoryPreferences(),
            remoteSettings: new FakeRemoteSettings(queue),
            network: new FakeNetwork(queue),
            data: new MemoryDataFolder(log),
            clock: new FakeClock(),
            random: new FakeRandom(seed),
            urls: new FakeUrlOpener(),
            toast: new FakeToast(),
            share: new FakeShareSheet(),
            capture: new HeadlessScreenCapture(queue),
            analytics: new FakeAnalytics(log),
            quit: new FakeQuit(),
            app: AppInfo.Fake())
        {
            Ads = new Ads.AdSimulator(null, log),
        };
    }

    /// <summary>The real services of a desktop run.</summary>
    public static EngineServices CreateReal(EngineServicesOptions options)
    {
        var clock = new SystemClock();
        string root = Path.GetFullPath(options.DataRoot ?? DataFolder.DefaultRoot());
        var log = options.LogFile is { } file
            ? new RunLog(file, options.ConsoleLogLevel)
            : RunLog.OpenInFolder(Path.Combine(root, "logs"), clock.UtcNow, options.KeepRunLogs, options.ConsoleLogLevel);
        var queue = new MainThreadQueue(log);
        var data = new DataFolder(root, log);
        log.Info($"Data folder: {data.Root}");
        var downloader = new Downloader(options.DownloadTimeout, options.MaxDownloadBytes, allowedHosts: options.Network.AllowedHosts);
        var services = new EngineServices(
            log: log,
            mainThread: queue,
            data: data,
            clock: clock,
            preferences: new FilePreferences(Path.Combine(root, FilePreferences.DefaultFileName), log, clock),
            remoteSettings: new RemoteSettings(options.RemoteSettingsSource, downloader, data, queue, log),
            network: new ConfiguredNetwork(new SystemNetwork(queue, log, downloader, options.PingTimeout), options.Network, queue),
            random: options.RandomSeed is { } seed ? new SeededRandom(seed) : SeededRandom.FromTime(),
            urls: options.RecordUrlsOnly ? new RecordingUrlOpener(log) : new SystemUrlOpener(log, mainThread: queue),
            toast: new ToastModel(),
            share: new DesktopShareSheet(data, clock, log, options.PicturesFolder ?? DesktopShareSheet.DefaultPicturesFolder()),
            capture: new HeadlessScreenCapture(queue), // the window sets its own at start
            analytics: new FileAnalytics(data, clock, log),
            quit: new QuitFlag(),
            app: AppInfo.Current(options.AppVersion))
        {
            Ads = new Ads.AdSimulator(options.Ads, log),
        };
        if (options.FetchRemoteSettingsAtStart) services.RemoteSettings.Fetch();
        return services;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        foreach (var service in All().OfType<IDisposable>().Distinct().Reverse())
            service.Dispose();
    }
}

/// <summary>The test set, with each fake reachable by its own type.</summary>
public sealed class FakeEngineServices(
    MemoryLog log, MainThreadQueue mainThread, MemoryPreferences preferences, FakeRemoteSettings remoteSettings,
    FakeNetwork network, MemoryDataFolder data, FakeClock clock, FakeRandom random, FakeUrlOpener urls, FakeToast toast,
    FakeShareSheet share, HeadlessScreenCapture capture, FakeAnalytics analytics, FakeQuit quit, IAppInfo app)
    : EngineServices(log, mainThread, preferences, remoteSettings, network, data, clock, random, urls, toast, share, capture, analytics, quit, app)
{
    public new MemoryLog Log => (MemoryLog)base.Log;
    public new MemoryPreferences Preferences => (MemoryPreferences)base.Preferences;
    public new FakeRemoteSettings RemoteSettings => (FakeRemoteSettings)base.RemoteSettings;
    public new FakeNetwork Network => (FakeNetwork)base.Network;
    public new MemoryDataFolder Data => (MemoryDataFolder)base.Data;
    public new FakeClock Clock => (FakeClock)base.Clock;
    public new FakeRandom Random => (FakeRandom)base.Random;
    public new FakeUrlOpener Urls => (FakeUrlOpener)base.Urls;
    public new FakeToast Toast => (FakeToast)base.Toast;
    public new FakeShareSheet Share => (FakeShareSheet)base.Share;
    public new HeadlessScreenCapture Capture => (HeadlessScreenCapture)base.Capture;
    public new FakeAnalytics Analytics => (FakeAnalytics)base.Analytics;
    public new FakeQuit Quit => (FakeQuit)base.Quit;
}
