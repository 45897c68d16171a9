namespace MakiKitchen.Engine.Services.Ads;

/// <summary>One line of what the ads did, for the trace.</summary>
public readonly record struct AdTrace(AdNetwork Network, AdFormat Format, string Op, string Placement, string? Result, string? Detail);

/// <summary>
/// The full-screen ad that is up: how long it has been open, when it may be closed or skipped, and
/// whether its video has run to the end.
/// </summary>
public sealed class AdShow
{
    internal AdShow(AdUnit unit) => Unit = unit;

    public AdUnit Unit { get; }
    public bool IsVideo => Unit.Format == AdFormat.Rewarded;
    /// <summary>Seconds of real time since it opened.</summary>
    public float Elapsed { get; internal set; }
    public bool VideoFinished { get; internal set; }
    float CloseAt => IsVideo ? Unit.Settings.VideoSeconds : Unit.Settings.CloseAfter;
    public bool CanClose => VideoFinished || Elapsed + AdSimulator.Tolerance >= CloseAt;
    /// <summary>A video that may be left early (no reward).</summary>
    public bool CanSkip => IsVideo && !VideoFinished && Unit.Settings.SkipAfter is { } s && Elapsed + AdSimulator.Tolerance >= s;
    /// <summary>Seconds until the close button (or the video's end).</summary>
    public float CloseIn => Math.Max(0f, CloseAt - Elapsed);
    /// <summary>How much of the video has played, 0-1.</summary>
    public float Progress => IsVideo ? Math.Clamp(Elapsed / Math.Max(0.001f, Unit.Settings.VideoSeconds), 0f, 1f) : 1f;
}

/// <summary>
/// Every simulated ad network of the game in one frame-ticked service: deterministic (its own seeded
/// random, real frame time only, no threads, no clock), so a load started in frame N answers in the
/// same frame on every run. The game reaches the networks through <see cref="AdMob"/>,
/// <see cref="UnityAds"/>, <see cref="AppLovin"/> and <see cref="Chartboost"/>; the window draws
/// <see cref="FullScreen"/> and <see cref="Banners"/>.
/// </summary>
public sealed class AdSimulator : IFrameTicked
{
    internal const float Tolerance = 1e-4f;

    readonly List<AdUnit> _loading = [];
    readonly List<AdUnit> _ticking = [];
    readonly List<AdUnit> _banners = [];
    readonly Dictionary<(AdNetwork, AdFormat), int> _outcomeTurns = [];
    System.Random _random;

    public AdSimulator(AdSimSettings? settings = null, ILog? log = null)
    {
        Settings = settings ?? AdSimSettings.Default;
        Log = log ?? new MemoryLog();
        _random = new System.Random(Settings.Seed);
        AdMob = new AdMobClient(this);
        UnityAds = new UnityAdsClient(this);
        AppLovin = new AppLovinClient(this);
        Chartboost = new ChartboostClient(this);
    }

    public AdSimSettings Settings { get; private set; }
    internal ILog Log { get; }

    public AdMobClient AdMob { get; }
    public UnityAdsClient UnityAds { get; }
    public AppLovinClient AppLovin { get; }
    public ChartboostClient Chartboost { get; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdShow? FullScreen { get; private set; }

    /// <summary>Banners made and not destroyed (shown or not).</summary>
    public IReadOnlyList<AdUnit> Banners => _banners;

    /// <summary>The last full-screen ad closed was a video left before its end.</summary>
    internal bool LastClosedSkipped { get; private set; }

    /// <summary>Loads running now; never more than one per unit.</summary>
    public int LoadsRunning => _loading.Count;

    /// <summary>True while a full-screen ad that stops the game's time and sound is up.</summary>
    public bool PausesWorld => FullScreen is { } s && Settings.PauseWorld && s.Unit.Network != AdNetwork.Chartboost;

    /// <summary>Raised when a full-screen ad opens or closes.</summary>
    public event Action<AdShow?>? FullScreenChanged;
    public event Action<AdTrace>? Traced;

    /// <summary>Replaces the settings (the seed restarts the ads' random); units keep their state.</summary>
    public void Configure(AdSimSettings settings)
    {
        Settings = settings;
        _random = new System.Random(settings.Seed);
        _outcomeTurns.Clear();
    }

    public void Tick(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f) || float.IsInfinity(unscaledDelta)) return;
        // Handlers may start or end loads: a load started now waits for the next tick.
        _ticking.AddRange(_loading);
        foreach (var unit in _ticking)
            if (!unit.TickLoad(unscaledDelta)) _loading.Remove(unit);
        _ticking.Clear();
        if (FullScreen is not { } show) return;
        show.Elapsed += unscaledDelta;
        if (show.IsVideo && !show.VideoFinished && show.Elapsed + Tolerance >= show.Unit.Settings.VideoSeconds)
        {
            show.VideoFinished = true;
            Trace(show.Unit, "rewarded", "video watched");
            show.Unit.Raise(AdEvent.Rewarded, null);
            show.Unit.Raise(AdEvent.Finished, null);
        }
        if (Settings.AutoCloseSeconds is { } auto && ReferenceEquals(FullScreen, show) && show.CanClose && show.Elapsed + Tolerance >= auto)
            Close("auto");
    }

    /// <summary>The close button: ends the ad when it may be closed (or skipped); false otherwise.</summary>
    public bool Close(string how = "close")
    {
        if (FullScreen is not { } show) return false;
        if (!show.CanClose && !show.CanSkip)
        {
            Trace(show.Unit, "close", "refused", $"close in {show.CloseIn:0.##} s");
            return false;
        }
        FullScreen = null;
        show.Unit.EndShow();
        LastClosedSkipped = show.IsVideo && !show.VideoFinished;
        if (LastClosedSkipped)
        {
            Trace(show.Unit, "skipped", how);
            show.Unit.Raise(AdEvent.Skipped, null);
        }
        Trace(show.Unit, "closed", how);
        show.Unit.Raise(AdEvent.Closed, null);
        show.Unit.LoadIfAsked();
        RaiseFullScreenChanged(null);
        return true;
    }

    /// <summary>The back key under a full-screen ad: the same as its close button, once that is there.</summary>
    public bool Back() => Close("back");

    /// <summary>A tap on the ad itself: reported as a click; the player stays in the game.</summary>
    public void Click()
    {
        if (FullScreen is not { } show) return;
        Trace(show.Unit, "clicked", null);
        show.Unit.Raise(AdEvent.Clicked, null);
    }

    /// <summary>A tap on the banner that is on screen: reported as a click.</summary>
    public void ClickBanner()
    {
        foreach (var b in _banners)
        {
            if (!b.Showing) continue;
            Trace(b, "clicked", null);
            b.Raise(AdEvent.Clicked, null);
            return;
        }
    }

    internal AdUnit NewUnit(AdNetwork network, AdFormat format, string placement, string id)
    {
        var unit = new AdUnit(this, network, format, placement, id);
        if (format == AdFormat.Banner) _banners.Add(unit);
        return unit;
    }

    internal void Watch(AdUnit unit)
    {
        if (!_loading.Contains(unit)) _loading.Add(unit);
    }

    internal void Forget(AdUnit unit)
    {
        _loading.Remove(unit);
        _banners.Remove(unit);
    }

    internal void Open(AdUnit unit)
    {
        var show = new AdShow(unit);
        FullScreen = show;
        unit.Raise(AdEvent.Opening, null);
        if (ReferenceEquals(FullScreen, show) && show.IsVideo) unit.Raise(AdEvent.Started, null);
        if (ReferenceEquals(FullScreen, show)) RaiseFullScreenChanged(show);
    }

    void RaiseFullScreenChanged(AdShow? show)
    {
        try
        {
            FullScreenChanged?.Invoke(show);
        }
        catch (Exception e)
        {
            Log.Error("Ads: a full-screen listener failed", e);
        }
    }

    internal AdOutcome DrawOutcome(AdUnit unit)
    {
        var s = unit.Settings;
        var key = (unit.Network, unit.Format);
        if (s.Outcomes is { Count: > 0 } cycle)
        {
            _outcomeTurns.TryGetValue(key, out int turn);
            _outcomeTurns[key] = turn + 1;
            return cycle[turn % cycle.Count];
        }
        if (s.Fill >= 1f) return AdOutcome.Fill;
        if (s.Fill <= 0f) return AdOutcome.NoFill;
        return _random.NextDouble() < s.Fill ? AdOutcome.Fill : AdOutcome.NoFill;
    }

    internal void Trace(AdUnit unit, string op, string? result, string? detail = null) =>
        Trace(unit.Network, unit.Format, op, unit.Placement, result, detail);

    /// <summary>Reports an ad operation to the trace (the game traces its own questions this way too).</summary>
    public void Trace(AdNetwork network, AdFormat format, string op, string placement, string? result, string? detail = null)
    {
        try
        {
            Traced?.Invoke(new AdTrace(network, format, op, placement, result, detail));
        }
        catch (Exception e)
        {
            Log.Error("Ads: a trace listener failed", e);
        }
    }
}
