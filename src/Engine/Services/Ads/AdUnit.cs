namespace MakiKitchen.Engine.Services.Ads;

public enum AdState { Idle, Loading, Loaded, Showing, Destroyed }

/// <summary>What a simulated ad unit reports, as the networks name their callbacks.</summary>
public enum AdEvent { Loaded, FailedToLoad, Opening, Started, Rewarded, Skipped, Finished, Failed, Closed, Clicked, LeftApplication }

/// <summary>
/// One simulated ad unit: a banner, an interstitial or a rewarded video of one network.
/// <code>
/// Idle --Load--> Loading --latency--> Loaded | (failedToLoad) Idle
/// Loaded --Show--> Showing --(countdown)--> [rewarded] --close--> (closed) Idle
/// </code>
/// A show while not loaded, or while another full-screen ad is up, is refused; a load while loading
/// keeps the first load's timer and outcome. Events are raised during the simulator's tick (frame start).
/// </summary>
public sealed class AdUnit
{
    readonly AdSimulator _sim;
    float _loadLeft;
    AdOutcome _outcome;
    bool _loadAfterShow;

    internal AdUnit(AdSimulator sim, AdNetwork network, AdFormat format, string placement, string id)
    {
        _sim = sim;
        Network = network;
        Format = format;
        Placement = placement;
        Id = id;
    }

    public AdNetwork Network { get; }
    public AdFormat Format { get; }
    /// <summary>The network's placement or location name ("video", "MainMenuEnd"...), or the format for AdMob.</summary>
    public string Placement { get; }
    /// <summary>The unit's identifier: a label only, never part of a path, an address or a command.</summary>
    public string Id { get; internal set; }
    public AdState State { get; private set; }
    public bool IsLoaded => State == AdState.Loaded;
    public bool IsFullScreen => Format != AdFormat.Banner;
    public AdUnitSettings Settings => _sim.Settings.For(Network, Format);

    /// <summary>Loads started (not counting loads asked for while one was running).</summary>
    public int LoadsStarted { get; private set; }
    public int ShowsStarted { get; private set; }

    /// <summary>A banner asked to show appears as soon as it has loaded.</summary>
    public bool Visible { get; private set; }
    /// <summary>Banner anchor 0-6: Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center.</summary>
    public int Position { get; internal set; }
    /// <summary>Banner size: full width when set, else the standard 320 x 50.</summary>
    public bool Smart { get; internal set; }
    /// <summary>A banner that is on screen now.</summary>
    public bool Showing => Format == AdFormat.Banner && Visible && State == AdState.Loaded;

    public event Action<AdUnit, AdEvent, string?>? Events;

    public void Load()
    {
        switch (State)
        {
            case AdState.Destroyed:
                _sim.Trace(this, "load", "destroyed");
                return;
            case AdState.Loading:
                _sim.Trace(this, "load", "already loading");
                return;
            case AdState.Showing:
                // The next ad loads once this one has gone (a reward arrives before the close).
                _loadAfterShow = true;
                _sim.Trace(this, "load", "after close");
                return;
        }
        State = AdState.Loading;
        LoadsStarted++;
        _loadLeft = Settings.Latency;
        _outcome = _sim.DrawOutcome(this);
        _sim.Trace(this, "load", "started");
        _sim.Watch(this);
    }

    /// <summary>A full-screen ad opens, or a banner is asked to show; false when refused.</summary>
    public bool Show()
    {
        if (State == AdState.Destroyed)
        {
            _sim.Trace(this, "show", "destroyed");
            return false;
        }
        if (Format == AdFormat.Banner)
        {
            Visible = true;
            _sim.Trace(this, "show", State == AdState.Loaded ? "shown" : "when loaded");
            return true;
        }
        if (_sim.FullScreen is { } up)
        {
            _sim.Trace(this, "show", "refused", $"{up.Unit.Network} {up.Unit.Format} is up");
            return false;
        }
        if (State != AdState.Loaded)
        {
            _sim.Trace(this, "show", "refused", "not loaded");
            return false;
        }
        if (Settings.ShowFails)
        {
            State = AdState.Idle;
            _sim.Trace(this, "show", "failed");
            Raise(AdEvent.Failed, "show failed");
            return false;
        }
        State = AdState.Showing;
        ShowsStarted++;
        _sim.Trace(this, "show", "shown");
        _sim.Open(this);
        return true;
    }

    public void Hide()
    {
        if (Format != AdFormat.Banner) return;
        Visible = false;
        _sim.Trace(this, "hide", State == AdState.Destroyed ? "destroyed" : "hidden");
    }

    public void Destroy()
    {
        if (State == AdState.Destroyed) return;
        if (State == AdState.Showing) return; // a full-screen ad goes by its close
        State = AdState.Destroyed;
        Visible = false;
        _sim.Trace(this, "destroy", "destroyed");
        _sim.Forget(this);
    }

    /// <summary>Moves a load on; true while it still runs.</summary>
    internal bool TickLoad(float dt)
    {
        if (State != AdState.Loading) return false;
        _loadLeft -= dt;
        if (_loadLeft > AdSimulator.Tolerance) return true;
        if (_outcome == AdOutcome.Fill)
        {
            State = AdState.Loaded;
            _sim.Trace(this, "loaded", "fill");
            Raise(AdEvent.Loaded, null);
        }
        else
        {
            State = AdState.Idle;
            string why = _outcome == AdOutcome.NoFill ? "no fill" : "network error";
            _sim.Trace(this, "failedToLoad", why);
            Raise(AdEvent.FailedToLoad, why);
        }
        return State == AdState.Loading; // a handler may have started the next load
    }

    internal void EndShow()
    {
        if (State == AdState.Showing) State = AdState.Idle;
    }

    /// <summary>Starts the load asked for while the ad was up, after its closed event.</summary>
    internal void LoadIfAsked()
    {
        if (!_loadAfterShow) return;
        _loadAfterShow = false;
        Load();
    }

    internal void Raise(AdEvent what, string? detail)
    {
        var handlers = Events;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AdUnit, AdEvent, string?>)h)(this, what, detail);
            }
            catch (Exception e)
            {
                _sim.Log.Error($"Ads: a {Network} {Format} {what} handler failed", e);
            }
        }
    }

    public override string ToString() => $"{Network} {Format} \"{Placement}\"";
}
