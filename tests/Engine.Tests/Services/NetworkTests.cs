/*
 * Checks web requests and pings from the call to their result, with a loopback server, replaceable
 * ping and reachability functions, and a fake network. Work finishes in the background, but a
 * request changes state when the queue is pumped, so the tests start a request, wait or pump, and
 * then read it. Failures take the same route and end up as an error text or a ping time of -1.
 * Server, log and queue are fields shared by the helper and the tests.
 */
using System.Text;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class NetworkTests : IDisposable
{
    readonly LoopbackHttpServer _server = new();
    readonly MemoryLog _log = new();
    readonly MainThreadQueue _queue;

    public NetworkTests() => _queue = new MainThreadQueue(_log);

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Bodies are capped at 1024 bytes, which the failure rows exceed with 2048. Leaving out pinger
    /// or probe uses the system's own.
    /// </summary>
    SystemNetwork Make(Pinger? pinger = null, Func<Reachability>? probe = null, double timeoutSeconds = 10) =>
        new(_queue, _log, new Downloader(TimeSpan.FromSeconds(timeoutSeconds), maxBytes: 1024), TimeSpan.FromSeconds(1), pinger, probe);

    [Fact]
    public void Get_results_arrive_only_when_the_main_thread_pumps()
    {
        _server.Route("/motd", CannedResponse.Text("\uFEFFhello ☺"));
        _server.Route("/icon", new CannedResponse(200, [0, 255, 7]));
        using var net = Make();

        var text = net.GetText(_server.Url("/motd"));
        var bytes = net.GetBytes(_server.Url("/icon"));
        while (_queue.Pending < 2) _queue.WaitForPending(TimeSpan.FromSeconds(10));
        // Both results are queued by now, since the loop waits for two and not just for the first.
        // Neither request may show it before the pump.
        Assert.False(text.IsDone || bytes.IsDone);
        _queue.Pump();

        Assert.True(text.Succeeded);
        Assert.Equal("hello ☺", text.Text);
        Assert.Equal(HttpResultKind.Bytes, bytes.Kind);
        Assert.Equal([0, 255, 7], bytes.Bytes);
    }

    /// <summary>
    /// The two oversize rows differ in whether the length is announced, so the limit is tested
    /// against the header and against the bytes read.
    /// </summary>
    public static TheoryData<CannedResponse, string> Failures => new()
    {
        { CannedResponse.Text("nope", 404), "HTTP 404" },
        { new CannedResponse(200, new byte[2048]), "limit" },
        { new CannedResponse(200, new byte[2048], SendLength: false), "limit" },
        { new CannedResponse(200, Encoding.UTF8.GetBytes("late"), Delay: TimeSpan.FromSeconds(30)), "timed out" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failed_gets_finish_with_an_error_and_no_body(CannedResponse answer, string error)
    {
        _server.Route("/x", answer);
        // Just the delayed answer gets a short limit. The other rows keep 10 seconds, so a slow
        // machine does not turn their error into a timeout.
        using var net = Make(timeoutSeconds: answer.Delay > TimeSpan.Zero ? 0.3 : 10);
        var request = net.GetText(_server.Url("/x"));
        _queue.PumpUntil(() => request.IsDone);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Text);
        Assert.Null(request.Bytes);
    }

    [Theory]
    [InlineData("file:///tmp/maki-none.json")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_fetched(string url)
    {
        using var net = Make();
        var request = net.GetBytes(url);
        // Even an address refused at once reports through the queue, so callers can handle the
        // result in one way.
        Assert.False(request.IsDone);
        _queue.Pump();
        Assert.NotNull(request.Error);
        Assert.Equal(0, _server.RequestCount);
    }

    [Fact]
    public void A_ping_the_system_refuses_counts_as_unreachable_and_is_logged_once()
    {
        // This pinger throws directly and returns no task, so the failure must be caught around
        // the call as well.
        using var net = Make(pinger: (_, _) => throw new PlatformNotSupportedException("no raw sockets"));
        var first = net.Ping("127.0.0.1");
        var second = net.Ping("127.0.0.1");
        _queue.PumpUntil(() => first.IsDone && second.IsDone);
        Assert.Equal((-1, -1), (first.Time, second.Time));
        Assert.Equal(1, _log.Count(LogLevel.Warning, "does not allow ping"));
    }

    [Fact]
    public void A_slow_ping_finishes_on_the_main_thread_with_its_round_trip()
    {
        var answer = new TaskCompletionSource<int>();
        using var net = Make(pinger: (_, _) => answer.Task);
        var ping = net.Ping("127.0.0.1");
        // The ping is still open, so nothing may be queued during these 50 ms.
        Assert.False(_queue.WaitForPending(TimeSpan.FromMilliseconds(50)));
        answer.SetResult(3);
        _queue.WaitForPending(TimeSpan.FromSeconds(10));
        // The answer is queued but not delivered; the pump below completes the ping.
        Assert.False(ping.IsDone);
        _queue.Pump();
        Assert.Equal(3, ping.Time);
    }

    [Fact]
    public void Loopback_ping_answers_or_reports_that_ping_is_not_allowed()
    {
        using var net = Make();
        var ping = net.Ping("127.0.0.1");
        _queue.PumpUntil(() => ping.IsDone);
        // Some systems forbid pings to ordinary processes, so either a measured time or the logged
        // warning passes.
        Assert.True(ping.Time >= 0 || _log.Count(LogLevel.Warning, "does not allow ping") == 1);
    }

    [Fact]
    public void Reachability_is_read_from_the_system_at_most_every_couple_of_seconds()
    {
        int reads = 0;
        using var net = Make(probe: () => { reads++; return Reachability.ViaLocalArea; });
        for (int i = 0; i < 100; i++) Assert.Equal(Reachability.ViaLocalArea, net.Reachability);
        // A hundred quick reads cause one probe, so the answer is kept between reads.
        Assert.Equal(1, reads);
        using var real = Make();
        // The real answer depends on the machine, so any defined value will do.
        Assert.True(Enum.IsDefined(real.Reachability));
    }

    [Fact]
    public void The_fake_answers_next_pump_or_holds_until_released()
    {
        var net = new FakeNetwork(_queue) { Reachability = Reachability.NotReachable };
        net.PingTimes["127.0.0.1"] = 40;
        net.SetText("http://127.0.0.1/a", "body");

        var ping = net.Ping("127.0.0.1");
        var page = net.GetText("http://127.0.0.1/a");
        var missing = net.GetText("http://127.0.0.1/b");
        Assert.False(ping.IsDone);
        _queue.Pump();
        Assert.Equal((40, "body"), (ping.Time, page.Text));
        Assert.Contains("404", missing.Error);

        net.Hold = true;
        // This host has no entry in PingTimes and gets the default of 1, checked below.
        var slow = net.Ping("127.0.0.2");
        _queue.Pump();
        Assert.False(slow.IsDone);
        // Release queues the held answer but does not deliver it; another pump is still needed.
        net.Release();
        _queue.Pump();
        Assert.Equal(1, slow.Time);
        Assert.Equal(["127.0.0.1", "127.0.0.2"], net.Pings.Select(p => p.Host));
        Assert.Equal(Reachability.NotReachable, net.Reachability);
    }
}
