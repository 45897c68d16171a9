/*
 * Tests remote settings from download to cache to the next start, against a loopback server, a
 * file source and a fake. Fetch works in the background and hands its result to the main-thread
 * queue, so values change and Updated is raised only when a test pumps that queue. A good answer
 * is also written to the cache, which a new instance reads when it is built. The tests therefore
 * fill the cache or replace the downloader before they call Open.
 */
using System.Text;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class RemoteSettingsTests : IDisposable
{
    const string Good = """{ "showAds": true, "interval": 30, "network": "sim" }""";

    readonly TempFolder _dir = new();
    readonly LoopbackHttpServer _server = new();
    readonly MemoryLog _log = new();
    readonly MainThreadQueue _queue;
    readonly DataFolder _data;
    /// <summary>
    /// Not readonly, because the slow case swaps in a shorter timeout. Open hands over whichever
    /// downloader is current, so a swap after Open would have no effect on those settings.
    /// </summary>
    Downloader _downloader = new(TimeSpan.FromSeconds(10), maxBytes: 1024);

    public RemoteSettingsTests()
    {
        _queue = new MainThreadQueue(_log);
        _data = new DataFolder(_dir.Path, _log);
    }

    public void Dispose()
    {
        _downloader.Dispose();
        _server.Dispose();
        _dir.Dispose();
    }

    RemoteSettings Open(string? source) => new(source, _downloader, _data, _queue, _log);

    static void AssertGood(IRemoteSettings s)
    {
        Assert.True(s.GetBool("showAds"));
        Assert.Equal(30, s.GetInt("interval"));
        Assert.Equal("sim", s.GetString("network"));
    }

    [Fact]
    public void A_fetched_copy_arrives_on_the_main_thread_and_is_used_at_the_next_start()
    {
        _server.Route("/settings", CannedResponse.Text(Good));
        var settings = Open(_server.Url("/settings"));
        int updates = 0;
        settings.Updated += () => updates++;

        Assert.False(settings.GetBool("showAds"));
        Assert.Equal(-1, settings.GetInt("interval", -1));

        settings.Fetch();
        Assert.True(settings.IsFetching);
        // Waits until the result is queued but does not run it, so the zero updates checked next
        // are not just a download still on its way.
        _queue.WaitForPending(TimeSpan.FromSeconds(10));
        Assert.Equal(0, updates); // nothing changes until the main thread pumps
        Assert.False(settings.HasKey("showAds"));
        _queue.PumpUntil(() => updates == 1);

        AssertGood(settings);
        Assert.False(settings.IsFetching);
        Assert.True(_data.Exists(RemoteSettings.CacheName));

        // Next start: the cached copy is there before (and without) any fetch.
        _server.Route("/settings", CannedResponse.Text("down", 503));
        var restarted = Open(_server.Url("/settings"));
        AssertGood(restarted);
        restarted.Fetch();
        // The wait is on IsFetching, since a failed fetch raises no Updated to wait for.
        _queue.PumpUntil(() => !restarted.IsFetching);
        AssertGood(restarted);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "HTTP 503"));
    }

    [Fact]
    public void A_file_source_works_like_an_address()
    {
        File.WriteAllText(_dir.File("remote.json"), Good);
        var settings = Open(_dir.File("remote.json"));
        settings.Fetch();
        _queue.PumpUntil(() => settings.UpdateCount == 1);
        AssertGood(settings);
    }

    /// <summary>
    /// Each row holds a label, the answer and a piece of the expected warning. The 2000 padding
    /// characters exceed the 1024-byte limit; without a length header that can only be noticed
    /// while the body arrives. The 500 answer carries a valid body, so its status alone must rule
    /// it out.
    /// </summary>
    public static TheoryData<string, CannedResponse, string> BadAnswers => new()
    {
        { "not json", CannedResponse.Text("{ showAds: yes"), "malformed" },
        { "not an object", CannedResponse.Text("[1, 2]"), "malformed" },
        { "empty", CannedResponse.Text(""), "malformed" },
        { "too big", CannedResponse.Text("{\"pad\":\"" + new string('x', 2000) + "\"}"), "limit" },
        { "too big, no length", new CannedResponse(200, Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', 2000) + "\"}"), SendLength: false), "limit" },
        { "too slow", new CannedResponse(200, Encoding.UTF8.GetBytes(Good), Delay: TimeSpan.FromSeconds(30)), "timed out" },
        { "server error", CannedResponse.Text(Good, 500), "HTTP 500" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_is_logged_and_changes_neither_values_nor_cache(string _, CannedResponse answer, string logged)
    {
        if (answer.Delay > TimeSpan.Zero)
        {
            // The answer is held back for 30 seconds, so a 300 ms timeout ends the request first
            // and keeps the test short.
            _downloader.Dispose();
            _downloader = new Downloader(TimeSpan.FromMilliseconds(300), maxBytes: 1024);
        }
        // The cached 12 differs from the 30 in Good, so the checks below can tell which copy won.
        _data.Write(RemoteSettings.CacheName, """{ "interval": 12 }""");
        _server.Route("/settings", answer);
        var settings = Open(_server.Url("/settings"));
        int updates = 0;
        settings.Updated += () => updates++;

        settings.Fetch();
        _queue.PumpUntil(() => !settings.IsFetching);

        Assert.Equal(0, updates);
        Assert.Equal(12, settings.GetInt("interval"));
        Assert.Equal("""{ "interval": 12 }""", _data.ReadAllText(RemoteSettings.CacheName));
        Assert.Equal(1, _log.Count(LogLevel.Warning, logged));
    }

    [Fact]
    public void A_corrupt_cache_is_reported_and_ignored()
    {
        _data.Write(RemoteSettings.CacheName, "{{{");
        var settings = Open(null);
        Assert.Empty(settings.Keys);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "cached copy is unusable"));
        settings.Fetch(); // no source: nothing happens
        Assert.False(settings.IsFetching);
    }

    /// <summary>
    /// The int column expects -1, the default passed in, where no whole number can be read: 2.5 is
    /// not rounded. As a bool, 1 counts as true but 5 does not, and null acts like a missing key
    /// for all three reads.
    /// </summary>
    [Theory]
    [InlineData("5", 5, "5", false)]
    [InlineData("\"7\"", 7, "7", false)]
    [InlineData("true", -1, "true", true)]
    [InlineData("\"True\"", -1, "True", true)]
    [InlineData("1", 1, "1", true)]
    [InlineData("2.5", -1, "2.5", false)]
    [InlineData("\"yes\"", -1, "yes", false)]
    [InlineData("null", -1, "dflt", false)]
    [InlineData("[1]", -1, "[1]", false)]
    public void Values_read_across_kinds_where_the_meaning_is_clear(string json, int asInt, string asString, bool asBool)
    {
        var fake = new FakeRemoteSettings(_queue);
        // With two dollar signs the doubled braces mark the inserted value and single ones are
        // literal, so 5 gives { "k": 5 }.
        fake.Publish($$"""{ "k": {{json}} }""");
        Assert.Equal(asInt, fake.GetInt("k", -1));
        Assert.Equal(asString, fake.GetString("k", "dflt"));
        Assert.Equal(asBool, fake.GetBool("k", false));
    }

    [Fact]
    public void The_fake_delivers_its_next_fetch_at_the_next_pump()
    {
        var fake = new FakeRemoteSettings(_queue);
        int updates = 0;
        fake.Updated += () => updates++;
        fake.Set("showAds", false);
        fake.Fetch();
        // With no NextFetch set, Fetch queues nothing, though it still counts towards FetchCount.
        Assert.Equal(0, _queue.Pump());
        fake.NextFetch = Good;
        fake.Fetch();
        // The default passed is true, so false can only be the value from Set, which stays in
        // place until the pump.
        Assert.False(fake.GetBool("showAds", true));
        _queue.Pump();
        // The single update comes from the second fetch; neither Set nor the empty fetch raises
        // one.
        Assert.Equal((1, 2), (updates, fake.FetchCount));
        AssertGood(fake);
    }
}
