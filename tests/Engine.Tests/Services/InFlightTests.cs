/*
 * Checks that background work reports through the main thread queue at a predictable frame, and
 * that downloads stay within the permitted hosts, sizes and times. A job is counted from BeginJob
 * until it reports or overruns, and WaitForInFlight blocks on that count, so a headless loop can
 * wait first and then run a frame that delivers the results. The network tests stack a
 * configurable layer over a real or fake network that shares the same queue. The downloader tests
 * use either a loopback server or a handler that answers in memory and records what was asked.
 */
using System.Net;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

/// <summary>The headless rule: background work started in one frame reports in the next, on every machine.</summary>
public class InFlightTests : IDisposable
{
    readonly LoopbackHttpServer _server = new();
    readonly MemoryLog _log = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_job_counts_until_it_reports_and_the_wait_ends_when_its_result_is_queued()
    {
        var queue = new MainThreadQueue(_log);
        Assert.True(queue.WaitForInFlight()); // nothing in flight: no wait
        var job = queue.BeginJob(TimeSpan.FromSeconds(10));
        Assert.Equal(1, queue.InFlight);
        bool ran = false;
        _ = Task.Run(async () =>
        {
            // The delay lets the wait below start while the job is still running, so it has
            // something to block on.
            await Task.Delay(150);
            job.Report(() => ran = true);
        });
        Assert.True(queue.WaitForInFlight());
        // Reporting moves the job from in flight to pending in one go. The action itself has not
        // run yet; that takes the Pump below.
        Assert.Equal(0, queue.InFlight);
        Assert.Equal(1, queue.Pending);
        queue.Pump();
        Assert.True(ran);
    }

    [Fact]
    public void The_wait_gives_up_on_a_job_past_its_time_limit_and_says_so()
    {
        var queue = new MainThreadQueue(_log);
        // A limit of zero is already used up when the wait starts. The job is then dropped from
        // the count, so it cannot hold up later waits.
        queue.BeginJob(TimeSpan.Zero);
        Assert.False(queue.WaitForInFlight());
        Assert.Equal(0, queue.InFlight);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "overran"));
    }

    /// <summary>Starts a GET and a ping in its first Update and notes the frame each answered in.</summary>
    sealed class Asker : Component
    {
        public string Url = "";
        public HttpRequest? Get;
        public PingRequest? Ping;
        /// <summary>
        /// Frame numbers in which the answers were first seen; -1 means not yet.
        /// </summary>
        public long GetDone = -1, PingDone = -1;

        protected override void Update()
        {
            if (Get == null)
            {
                Get = World.Services.Network.GetText(Url);
                Ping = World.Services.Network.Ping("127.0.0.1");
                // Returning here puts the first look at the answers in the next Update, so frame 2
                // is the earliest that can be noted.
                return;
            }
            // The check for a negative value keeps the first frame seen and stops later frames
            // from overwriting it.
            if (GetDone < 0 && Get.IsDone) GetDone = World.Time.Frame;
            if (PingDone < 0 && Ping!.IsDone) PingDone = World.Time.Frame;
        }
    }

    [Fact]
    public void Headless_frames_see_a_slow_get_and_a_ping_answer_in_the_frame_after_they_started_every_time()
    {
        _server.Route("/slow", CannedResponse.Text("ok") with { Delay = TimeSpan.FromMilliseconds(250) });
        // Repeated with fresh services, so that one lucky timing cannot pass for a rule.
        for (int run = 0; run < 3; run++)
        {
            var fakes = EngineServices.CreateFakes();
            var downloader = new Downloader(TimeSpan.FromSeconds(10), 1024);
            // The network must post to the same queue that the services below expose, because that
            // is the queue the loop waits on and the world pumps. With a separate one, the wait
            // would find nothing in flight.
            var network = new ConfiguredNetwork(new SystemNetwork(fakes.MainThread, fakes.Log, downloader, TimeSpan.FromSeconds(1),
                pinger: async (_, _) => { await Task.Delay(100); return 3; }), new NetworkSettings(), fakes.MainThread);
            var services = new EngineServices(fakes.Log, fakes.MainThread, fakes.Preferences, fakes.RemoteSettings, network, fakes.Data,
                fakes.Clock, fakes.Random, fakes.Urls, fakes.Toast, fakes.Share, fakes.Capture, fakes.Analytics, fakes.Quit, fakes.App);
            var world = new World(services);
            // The address is set through the callback, before the first Update reads it.
            var asker = world.CreateObject("Asker").AddComponent<Asker>(a => a.Url = _server.Url("/slow"));
            for (int i = 0; i < 5; i++)
            {
                // Before frame 1 there is nothing to wait for. Before frame 2 this blocks until
                // the 250 ms GET and the 100 ms ping have both queued their results, which frame 2
                // then delivers.
                services.MainThread.WaitForInFlight();
                world.Frame(1f / 60f);
            }
            Assert.Equal(2, asker.GetDone); // started in frame 1
            Assert.Equal(2, asker.PingDone);
            Assert.Equal("ok", asker.Get!.Text);
            Assert.Equal(3, asker.Ping!.Time);
        }
    }

    [Theory]
    [InlineData(PingMode.Fixed, 119, true, 119)]
    [InlineData(PingMode.Fail, 0, true, -1)]
    [InlineData(PingMode.NoReply, 0, false, -1)]
    public void Simulated_pings_answer_at_the_next_pump_or_never(PingMode mode, int ms, bool done, int time)
    {
        var queue = new MainThreadQueue(_log);
        var inner = new FakeNetwork(queue);
        var net = new ConfiguredNetwork(inner, new NetworkSettings { Ping = mode, PingMilliseconds = ms }, queue);
        var ping = net.Ping("127.0.0.1");
        Assert.False(ping.IsDone);
        queue.Pump();
        Assert.Equal(done, ping.IsDone);
        // A failed ping and one without a reply both read -1, so IsDone is what tells them apart:
        // true for Fail, false for NoReply.
        Assert.Equal(time, ping.Time);
        Assert.Empty(inner.Pings); // never reaches the real network
    }

    [Theory]
    [InlineData(ReachabilityMode.Up, Reachability.NotReachable, Reachability.ViaLocalArea)]
    [InlineData(ReachabilityMode.Down, Reachability.ViaLocalArea, Reachability.NotReachable)]
    [InlineData(ReachabilityMode.Auto, Reachability.NotReachable, Reachability.NotReachable)]
    public void Reachability_can_be_forced_either_way(ReachabilityMode mode, Reachability system, Reachability seen)
    {
        var queue = new MainThreadQueue(_log);
        // In the two forced rows the system reports the opposite of what is expected, so the
        // setting has to win. The Auto row passes the system's answer through.
        var net = new ConfiguredNetwork(new FakeNetwork(queue) { Reachability = system }, new NetworkSettings { Reachability = mode }, queue);
        Assert.Equal(seen, net.Reachability);
    }
}

/// <summary>Downloads reach only this machine and the allowed hosts, redirects included.</summary>
public class DownloaderHostTests : IDisposable
{
    readonly LoopbackHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>Answers every request with a redirect to <see cref="To"/> and notes what was asked; touches no network.</summary>
    sealed class RedirectingHandler(string to) : HttpMessageHandler
    {
        public readonly List<Uri> Asked = [];
        public string To = to;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Noted before the answer is built, so the list shows what was really sent, even when
            // the downloader then rejects the redirect.
            Asked.Add(request.RequestUri!);
            var answer = new HttpResponseMessage(HttpStatusCode.Found);
            answer.Headers.Location = new Uri(To);
            return Task.FromResult(answer);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/x", true)]
    [InlineData("http://localhost:1/x", true)]
    [InlineData("http://[::1]:1/x", true)]
    [InlineData("http://198.51.100.7/x", false)]
    [InlineData("http://cdn.example.org/x", false)]
    [InlineData("http://assets.example.net/x", true)] // allowed by name
    public void Only_loopback_and_allowed_hosts_are_contacted(string url, bool allowed)
    {
        using var d = new Downloader(TimeSpan.FromSeconds(1), 1024, allowedHosts: ["assets.example.net"]);
        // Asks the host check directly, so no request is sent to these addresses.
        Assert.Equal(allowed, d.IsAllowedHost(new Uri(url)));
    }

    [Fact]
    public async Task A_refused_host_is_never_asked()
    {
        var handler = new RedirectingHandler("http://127.0.0.1/");
        using var d = new Downloader(TimeSpan.FromSeconds(1), 1024, handler);
        var e = await Assert.ThrowsAsync<DownloadException>(() => d.GetAsync(new Uri("http://198.51.100.7/promo.json")));
        Assert.Contains("not contacted", e.Message);
        // The exception alone would not show when the refusal came; the empty list proves that it
        // came before sending.
        Assert.Empty(handler.Asked);
    }

    [Fact]
    public async Task A_redirect_to_another_host_is_not_followed()
    {
        var handler = new RedirectingHandler("http://198.51.100.7/elsewhere");
        using var d = new Downloader(TimeSpan.FromSeconds(1), 1024, handler);
        var e = await Assert.ThrowsAsync<DownloadException>(() => d.GetAsync(new Uri("http://127.0.0.1:9/start")));
        Assert.Contains("not followed", e.Message);
        // The starting address is loopback and may be asked. The redirect's target must be checked
        // as well, so the list ends after one entry.
        Assert.Equal([new Uri("http://127.0.0.1:9/start")], handler.Asked);
    }

    [Fact]
    public async Task Redirects_on_this_machine_are_followed_up_to_a_limit()
    {
        _server.Route("/a", CannedResponse.Redirect(_server.Url("/b")));
        // This target is relative, so it must be resolved against the address that sent it, unlike
        // the full address in the step before.
        _server.Route("/b", CannedResponse.Redirect("/c", 301));
        _server.Route("/c", "landed");
        _server.Route("/loop", CannedResponse.Redirect("/loop"));
        using var d = new Downloader(TimeSpan.FromSeconds(5), 1024);
        Assert.Equal("landed", System.Text.Encoding.UTF8.GetString(await d.GetAsync(new Uri(_server.Url("/a")))));
        Assert.Equal(["/a", "/b", "/c"], _server.RequestLog);
        var e = await Assert.ThrowsAsync<DownloadException>(() => d.GetAsync(new Uri(_server.Url("/loop"))));
        Assert.Contains("more than 5", e.Message);
        // The first request is not itself a redirect, hence the extra one: with a limit of 5, the
        // server sees 6 hits.
        Assert.Equal(Downloader.MaxRedirects + 1, _server.Hits("/loop"));
    }

    [Fact]
    public async Task Oversize_and_dripping_answers_end_in_a_clear_failure()
    {
        // No length is announced, so the 1024 byte limit has to be applied while the body is being
        // read.
        _server.Route("/big", CannedResponse.Oversize(4096, sendLength: false));
        _server.Route("/drip", CannedResponse.Drip("0123456789", 1, TimeSpan.FromMilliseconds(200)));
        using var patient = new Downloader(TimeSpan.FromSeconds(20), 1024);
        Assert.Contains("limit", (await Assert.ThrowsAsync<DownloadException>(() => patient.GetAsync(new Uri(_server.Url("/big"))))).Message);
        // Pieces arrive 200 ms apart, so a limit that started again at each read would not trip.
        // The 600 ms must cover the whole answer.
        using var hasty = new Downloader(TimeSpan.FromMilliseconds(600), 1024); // the drip takes 2 s
        Assert.Contains("timed out", (await Assert.ThrowsAsync<DownloadException>(() => hasty.GetAsync(new Uri(_server.Url("/drip"))))).Message);
    }
}
