using System.Text;

namespace MakiKitchen.Engine.Services;

public enum Reachability
{
    NotReachable,
    ViaCarrier,
    ViaLocalArea,
}

/// <summary>
/// Reachability, ping and HTTP GET. Requests run in the background and finish on the main
/// thread (during a frame's pump); a routine can <c>yield return</c> a request to wait for it.
/// </summary>
public interface INetwork
{
    Reachability Reachability { get; }
    PingRequest Ping(string host);
    HttpRequest GetText(string url);
    HttpRequest GetBytes(string url);
}

/// <summary>An ICMP echo in flight; <see cref="Time"/> is the round trip in whole ms, -1 on failure.</summary>
public sealed class PingRequest : IAwaitable
{
    public PingRequest(string host) => Host = host;

    public string Host { get; }
    public bool IsDone { get; private set; }
    public int Time { get; private set; } = -1;

    /// <summary>Finishes the request; called on the main thread by the network that owns it.</summary>
    public void Complete(int milliseconds)
    {
        if (IsDone) return;
        Time = milliseconds < 0 ? -1 : milliseconds;
        IsDone = true;
    }
}

public enum HttpResultKind
{
    Text,
    Bytes,
}

/// <summary>An HTTP GET in flight. When done, either <see cref="Error"/> is set or the body is there.</summary>
public sealed class HttpRequest : IAwaitable
{
    byte[]? _bytes;
    string? _text;

    public HttpRequest(string url, HttpResultKind kind)
    {
        Url = url;
        Kind = kind;
    }

    public string Url { get; }
    public HttpResultKind Kind { get; }
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Error is null;

    /// <summary>The body, or null until done or after a failure.</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>The body as UTF-8 text (a byte-order mark is skipped); null until done or after a failure.</summary>
    public string? Text => _text ??= _bytes is null ? null : DataFolder.DecodeUtf8(_bytes);

    /// <summary>Finishes with a body; called on the main thread by the network that owns it.</summary>
    public void Complete(byte[] body)
    {
        if (IsDone) return;
        _bytes = body;
        IsDone = true;
        Finished?.Invoke(this);
    }

    /// <summary>Raised once, on the main thread, when the request completes or fails (for traces).</summary>
    public event Action<HttpRequest>? Finished;

    public void Complete(string body) => Complete(Encoding.UTF8.GetBytes(body));

    /// <summary>Finishes with a failure; called on the main thread by the network that owns it.</summary>
    public void Fail(string error)
    {
        if (IsDone) return;
        Error = string.IsNullOrEmpty(error) ? "failed" : error;
        IsDone = true;
        Finished?.Invoke(this);
    }
}

/// <summary>One line of what the network did, for the trace: a GET asked ("get"), answered ("done") or failed ("fail").</summary>
public readonly record struct NetTrace(string Op, string Url, int? Bytes, string? Error);

/// <summary>A network that reports its GETs to a trace.</summary>
public interface ITracedNetwork
{
    event Action<NetTrace>? Traced;
}

public static class NetTracing
{
    /// <summary>Reports the GET now and its end when it comes.</summary>
    public static HttpRequest Traced(this HttpRequest request, Action<NetTrace>? trace)
    {
        if (trace == null) return request;
        trace(new NetTrace("get", request.Url, null, null));
        if (request.IsDone) Report(request, trace);
        else request.Finished += r => Report(r, trace);
        return request;
    }

    static void Report(HttpRequest r, Action<NetTrace> trace) =>
        trace(r.Error is { } e ? new NetTrace("fail", r.Url, null, e) : new NetTrace("done", r.Url, r.Bytes?.Length, null));
}
