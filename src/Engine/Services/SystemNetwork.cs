/*
 * Answers reachability queries from a briefly cached probe, and runs pings and HTTP GETs off the
 * calling thread. Ping and the two GET forms return a request object at once; a pool task does the
 * work and reports through a job begun on the main-thread queue, whose callback completes or fails
 * that request. A URL that is not a web address starts no task and has its failure posted to the
 * same queue. Exceptions thrown by the background work become a result on the request and do not
 * reach the caller.
 */
using System.ComponentModel;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace MakiKitchen.Engine.Services;

/// <summary>Sends one echo and gives the round trip in ms, or -1 when no reply came.</summary>
public delegate Task<int> Pinger(string host, TimeSpan timeout);

/// <summary>
/// The real network. Reachability is "local area" while any non-loopback interface is up
/// (a desktop has no carrier), re-read at most every couple of seconds. A ping the system does
/// not allow (no raw sockets, no ping helper) counts as "not reachable", logged once.
/// </summary>
public sealed class SystemNetwork : INetwork, IDisposable
{
    static readonly TimeSpan ReachabilityRefresh = TimeSpan.FromSeconds(2);

    readonly MainThreadQueue _mainThread;
    readonly ILog _log;
    readonly Downloader _downloader;
    readonly Pinger _pinger;
    readonly TimeSpan _pingTimeout;
    readonly Func<Reachability> _probe;
    Reachability _reachability;
    /// <summary>
    /// Millisecond tick count of the last probe; null until the first one, which forces a probe on
    /// first use.
    /// </summary>
    long? _reachabilityReadAt;
    /// <summary>
    /// Goes from 0 to 1 at the first refusal; an int because pool threads swap it with Interlocked.
    /// </summary>
    int _pingRefusalLogged;

    public SystemNetwork(MainThreadQueue mainThread, ILog log, Downloader downloader, TimeSpan pingTimeout,
        Pinger? pinger = null, Func<Reachability>? reachabilityProbe = null)
    {
        _mainThread = mainThread;
        _log = log;
        _downloader = downloader;
        _pingTimeout = pingTimeout;
        _pinger = pinger ?? SystemPing;
        _probe = reachabilityProbe ?? ReadInterfaces;
    }

    public Reachability Reachability
    {
        get
        {
            long now = Environment.TickCount64;
            // With a probe at tick 10000, a read at 11999 returns the stored value and one at
            // 12000 probes again. The tick is stored only after the probe returns, so a probe that
            // throws is retried on the next read.
            if (_reachabilityReadAt is not { } readAt || now - readAt >= ReachabilityRefresh.TotalMilliseconds)
            {
                _reachability = _probe();
                _reachabilityReadAt = now;
            }
            return _reachability;
        }
    }

    Reachability ReadInterfaces()
    {
        try
        {
            // Looks at interface state only and sends nothing, so a positive answer does not prove
            // that any host can be reached.
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return Reachability.ViaLocalArea;
            return Reachability.NotReachable;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            _log.Warning($"Network: interfaces could not be listed ({e.Message}); treating as not reachable");
            return Reachability.NotReachable;
        }
    }

    static async Task<int> SystemPing(string host, TimeSpan timeout)
    {
        using var ping = new Ping();
        var reply = await ping.SendPingAsync(host, timeout).ConfigureAwait(false);
        // A reply in under a millisecond can give 0, which is a success; that is why failure is
        // -1.
        return reply.Status == IPStatus.Success ? (int)reply.RoundtripTime : -1;
    }

    public PingRequest Ping(string host)
    {
        var request = new PingRequest(host);
        var job = _mainThread.BeginJob(_pingTimeout);
        _ = Task.Run(async () =>
        {
            // Stays -1 when the pinger throws, so a refusal, an error and a missing reply all
            // complete the request alike.
            int time = -1;
            try
            {
                time = await _pinger(host, _pingTimeout).ConfigureAwait(false);
            }
            catch (Exception e) when (IsRefusal(e))
            {
                // Exchange returns the previous value, so of several pings refused at once only
                // one sees 0 and logs.
                if (Interlocked.Exchange(ref _pingRefusalLogged, 1) == 0)
                    _log.Warning($"Network: this system does not allow ping ({Describe(e)}); pings count as not reachable");
            }
            catch (Exception e)
            {
                _log.Debug($"Network: ping {host} failed: {Describe(e)}");
            }
            job.Report(() => request.Complete(time));
        });
        return request;
    }

    /// <summary>
    /// Walks the inner exceptions because Ping wraps the cause: a PingException around an
    /// AccessDenied SocketException matches on the second pass, while a host-not-found error runs
    /// to the end and gives false.
    /// </summary>
    static bool IsRefusal(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is PlatformNotSupportedException or UnauthorizedAccessException) return true;
            if (x is SocketException { SocketErrorCode: SocketError.AccessDenied }) return true;
            if (x is Win32Exception { NativeErrorCode: 1 or 13 }) return true; // EPERM, EACCES
        }
        return false;
    }

    static string Describe(Exception e) => e.InnerException is { } inner ? $"{e.Message} / {inner.Message}" : e.Message;

    public HttpRequest GetText(string url) => Get(url, HttpResultKind.Text);
    public HttpRequest GetBytes(string url) => Get(url, HttpResultKind.Bytes);

    HttpRequest Get(string url, HttpResultKind kind)
    {
        var request = new HttpRequest(url, kind);
        if (!Downloader.IsWebAddress(url, out var uri))
        {
            _log.Warning($"Network: '{url}' is not an http or https address");
            // Posted instead of failed here, so the caller holds the request before its outcome
            // arrives, as with a real download.
            _mainThread.Post(() => request.Fail($"'{url}' is not an http or https address"));
            return request;
        }
        var job = _mainThread.BeginJob(_downloader.Timeout);
        _ = Task.Run(async () =>
        {
            try
            {
                var body = await _downloader.GetAsync(uri).ConfigureAwait(false);
                job.Report(() => request.Complete(body));
            }
            catch (DownloadException e)
            {
                _log.Debug($"Network: GET failed: {e.Message}");
                job.Report(() => request.Fail(e.Message));
            }
            catch (Exception e)
            {
                _log.Debug($"Network: GET {url} failed: {e.Message}");
                job.Report(() => request.Fail(e.Message));
            }
        });
        return request;
    }

    /// <summary>
    /// Disposes the downloader passed to the constructor, so anything sharing it must be finished
    /// first.
    /// </summary>
    public void Dispose() => _downloader.Dispose();
}
