using System.Text;

namespace MakiKitchen.Engine.Services;

/// <summary>
/// Network for tests. Every ping and GET is recorded and, unless <see cref="Hold"/> is set,
/// finishes at the next pump of the main-thread queue (the next frame) with the configured
/// answer. Held requests finish when <see cref="Release"/> is called, to model slow links.
/// </summary>
public sealed class FakeNetwork : INetwork, ITracedNetwork
{
    public event Action<NetTrace>? Traced;

    readonly MainThreadQueue _mainThread;
    readonly List<Action> _held = [];

    public FakeNetwork(MainThreadQueue mainThread) => _mainThread = mainThread;

    public Reachability Reachability { get; set; } = Reachability.ViaLocalArea;

    /// <summary>Round trip given to hosts without an entry in <see cref="PingTimes"/>; -1 = no reply.</summary>
    public int DefaultPingTime { get; set; } = 1;
    public Dictionary<string, int> PingTimes { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Bodies by exact URL; a URL without one fails with "404 not found".</summary>
    public Dictionary<string, byte[]> Responses { get; } = new(StringComparer.Ordinal);
    /// <summary>Failures by exact URL, checked before <see cref="Responses"/>.</summary>
    public Dictionary<string, string> Failures { get; } = new(StringComparer.Ordinal);

    public List<PingRequest> Pings { get; } = [];
    public List<HttpRequest> Requests { get; } = [];

    /// <summary>While true, new requests wait for <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    public void SetText(string url, string body) => Responses[url] = Encoding.UTF8.GetBytes(body);

    public PingRequest Ping(string host)
    {
        var request = new PingRequest(host);
        Pings.Add(request);
        int time = PingTimes.TryGetValue(host, out int t) ? t : DefaultPingTime;
        Finish(() => request.Complete(time));
        return request;
    }

    public HttpRequest GetText(string url) => Get(url, HttpResultKind.Text);
    public HttpRequest GetBytes(string url) => Get(url, HttpResultKind.Bytes);

    HttpRequest Get(string url, HttpResultKind kind)
    {
        var request = new HttpRequest(url, kind).Traced(Traced);
        Requests.Add(request);
        if (Failures.TryGetValue(url, out var error)) Finish(() => request.Fail(error));
        else if (Responses.TryGetValue(url, out var body)) Finish(() => request.Complete(body.ToArray()));
        else Finish(() => request.Fail($"HTTP 404 not found: {url}"));
        return request;
    }

    void Finish(Action complete)
    {
        if (Hold) _held.Add(complete);
        else _mainThread.Post(complete);
    }

    /// <summary>Lets every held request finish at the next pump.</summary>
    public void Release()
    {
        foreach (var complete in _held) _mainThread.Post(complete);
        _held.Clear();
    }
}
