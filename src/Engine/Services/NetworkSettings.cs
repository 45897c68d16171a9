namespace MakiKitchen.Engine.Services;

/// <summary>Whether the network counts as reachable: as the system says, or forced either way.</summary>
public enum ReachabilityMode { Auto, Up, Down }

/// <summary>What a ping answers: the real echo, or a made-up answer for demos and tests.</summary>
public enum PingMode { Real, Fixed, Fail, NoReply }

/// <summary>
/// How the game meets the network. The ping target is an IP literal (no name look-up); downloads
/// go only to this machine and <see cref="AllowedHosts"/>.
/// </summary>
public sealed record NetworkSettings
{
    public const string LoopbackHost = "127.0.0.1";

    public string PingHost { get; init; } = LoopbackHost;
    public ReachabilityMode Reachability { get; init; } = ReachabilityMode.Auto;
    public PingMode Ping { get; init; } = PingMode.Real;
    /// <summary>The round trip a <see cref="PingMode.Fixed"/> ping reports, in ms.</summary>
    public int PingMilliseconds { get; init; }
    public IReadOnlyList<string> AllowedHosts { get; init; } = [];
}

/// <summary>
/// A network with the settings' overrides on top: forced reachability and made-up ping answers
/// (they arrive at the next pump, like the fake's). Everything else goes to the inner network.
/// </summary>
public sealed class ConfiguredNetwork : INetwork, ITracedNetwork, IDisposable
{
    public event Action<NetTrace>? Traced;

    readonly INetwork _inner;
    readonly MainThreadQueue _mainThread;

    public ConfiguredNetwork(INetwork inner, NetworkSettings settings, MainThreadQueue mainThread)
    {
        _inner = inner;
        Settings = settings;
        _mainThread = mainThread;
    }

    public NetworkSettings Settings { get; }
    public INetwork Inner => _inner;

    public Reachability Reachability => Settings.Reachability switch
    {
        ReachabilityMode.Up => Reachability.ViaLocalArea,
        ReachabilityMode.Down => Reachability.NotReachable,
        _ => _inner.Reachability,
    };

    public PingRequest Ping(string host)
    {
        if (Settings.Ping == PingMode.Real) return _inner.Ping(host);
        var request = new PingRequest(host);
        if (Settings.Ping == PingMode.NoReply) return request; // never answers: the caller's time-out decides
        int time = Settings.Ping == PingMode.Fixed ? Math.Max(0, Settings.PingMilliseconds) : -1;
        _mainThread.Post(() => request.Complete(time));
        return request;
    }

    public HttpRequest GetText(string url) => _inner.GetText(url).Traced(Traced);
    public HttpRequest GetBytes(string url) => _inner.GetBytes(url).Traced(Traced);

    public void Dispose() => (_inner as IDisposable)?.Dispose();
}
