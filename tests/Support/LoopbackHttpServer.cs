using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MakiKitchen.Tests.Support;

/// <summary>
/// One canned HTTP answer: a status and body, sent after <see cref="Delay"/>; optionally a redirect
/// (<see cref="Location"/>), a slow drip (<see cref="DripBytes"/> every <see cref="DripInterval"/>), or
/// a generated body of <see cref="GeneratedLength"/> bytes (for size limits, nothing held in memory).
/// </summary>
public sealed record CannedResponse(int Status, byte[] Body, TimeSpan Delay = default, bool SendLength = true)
{
    public string? Location { get; init; }
    public int DripBytes { get; init; }
    public TimeSpan DripInterval { get; init; }
    public long? GeneratedLength { get; init; }

    public static CannedResponse Text(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));

    public static CannedResponse Redirect(string location, int status = 302) => new(status, []) { Location = location };

    /// <summary>The body a few bytes at a time, so a download's whole-body time limit is what ends it.</summary>
    public static CannedResponse Drip(string body, int bytes, TimeSpan every) =>
        Text(body) with { DripBytes = Math.Max(1, bytes), DripInterval = every };

    /// <summary><paramref name="length"/> bytes of spaces, with or without a Content-Length header.</summary>
    public static CannedResponse Oversize(long length, bool sendLength = true) =>
        new(200, [], default, sendLength) { GeneratedLength = length };
}

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 and a free port, answering GETs from a route table
/// (path -> answer); unknown paths get 404. Each connection serves one request. It keeps a log of
/// the paths asked for and a hit count per path.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Dictionary<string, CannedResponse> _routes = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> _log = new();
    readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    int _requestCount;

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public int RequestCount => Volatile.Read(ref _requestCount);

    /// <summary>Paths asked for, in arrival order.</summary>
    public IReadOnlyList<string> RequestLog => _log.ToArray();

    public int Hits(string path) => _hits.TryGetValue(path, out int n) ? n : 0;

    public void Route(string path, CannedResponse response)
    {
        lock (_routes) _routes[path] = response;
    }

    public void Route(string path, string body) => Route(path, CannedResponse.Text(body));

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                _log.Enqueue(path);
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                Interlocked.Increment(ref _requestCount);
                CannedResponse? answer;
                lock (_routes) _routes.TryGetValue(path, out answer);
                answer ??= CannedResponse.Text("missing", 404);
                if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, _stop.Token);
                long length = answer.GeneratedLength ?? answer.Body.Length;
                var head = new StringBuilder($"HTTP/1.1 {answer.Status} {(answer.Status == 200 ? "OK" : "Status")}\r\n");
                head.Append("Content-Type: application/octet-stream\r\nConnection: close\r\n");
                if (answer.Location is { } location) head.Append($"Location: {location}\r\n");
                if (answer.SendLength) head.Append($"Content-Length: {length}\r\n");
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                if (answer.GeneratedLength is { } generated)
                {
                    var chunk = new byte[64 * 1024];
                    Array.Fill(chunk, (byte)' ');
                    for (long sent = 0; sent < generated;)
                    {
                        int n = (int)Math.Min(chunk.Length, generated - sent);
                        await stream.WriteAsync(chunk.AsMemory(0, n), _stop.Token);
                        sent += n;
                    }
                }
                else if (answer.DripBytes > 0)
                {
                    for (int at = 0; at < answer.Body.Length; at += answer.DripBytes)
                    {
                        await stream.WriteAsync(answer.Body.AsMemory(at, Math.Min(answer.DripBytes, answer.Body.Length - at)), _stop.Token);
                        await stream.FlushAsync(_stop.Token);
                        await Task.Delay(answer.DripInterval, _stop.Token);
                    }
                }
                else await stream.WriteAsync(answer.Body, _stop.Token);
            }
            catch (Exception) { /* client went away or the server stopped */ }
        }
    }

    static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            seen.Add(one[0]);
            int n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n') break;
        }
        var requestLine = Encoding.ASCII.GetString(seen.ToArray()).Split("\r\n")[0];
        var parts = requestLine.Split(' ');
        return parts.Length > 1 ? parts[1] : "/";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
