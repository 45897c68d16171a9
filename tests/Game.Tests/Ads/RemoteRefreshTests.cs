/*
 * Runs the game against a real HTTP fetch of its remote settings and checks what reaches the
 * preferences. Each case picks a canned answer, starts the fetch before the run exists, then steps
 * to the frame where the refresh is due. Good answers must be stored at that point, and failed
 * ones must leave the preferences alone and log a warning. Either way the run must reach the main
 * menu.
 */
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Ads;
using MakiKitchen.Tests.Support;

namespace MakiKitchen.Game.Tests.Ads;

/// <summary>The remote refresh against remote settings fetched over real HTTP from a loopback server.</summary>
public class RemoteRefreshTests : IDisposable
{
    readonly LoopbackHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    const string Good = """{ "showAds": true, "updateCounter": 2, "menu_ads_sequence": 3 }""";

    public static TheoryData<string, bool> Answers() => new()
    {
        { "good", true },
        { "slow but in time", true },
        { "malformed", false },
        { "not an object", false },
        { "oversized", false },
        { "too slow", false },
        { "missing (404)", false },
        { "no server", false },
    };

    [Theory, MemberData(nameof(Answers))]
    public void Only_a_good_document_that_arrives_is_applied_at_3_s_and_the_game_runs_on_either_way(string answer, bool applied)
    {
        // Missing (404) and no server both map to null, so no route is registered. The first still
        // asks the running server, while the second gets a different address.
        var route = answer switch
        {
            "good" => CannedResponse.Text(Good),
            "slow but in time" => CannedResponse.Text(Good) with { Delay = TimeSpan.FromMilliseconds(300) },
            "malformed" => CannedResponse.Text("{ \"updateCounter\": 2,"),
            "not an object" => CannedResponse.Text("[2, 3]"),
            "oversized" => CannedResponse.Oversize(64 * 1024),
            "too slow" => CannedResponse.Text(Good) with { Delay = TimeSpan.FromSeconds(3) },
            _ => null,
        };
        if (route != null) _server.Route("/remote.json", route);
        string url = answer == "no server" ? "http://127.0.0.1:9/remote.json" : _server.Url("/remote.json");

        var f = EngineServices.CreateFakes();
        f.Preferences.SetInt("PrivacyPolicy", 1);
        // The limits are 1 s and 16 KiB: a 300 ms delay passes, while a 3 s delay and a 64 KiB
        // body fail.
        var downloader = new Downloader(TimeSpan.FromSeconds(1), 16 * 1024);
        var remote = new RemoteSettings(url, downloader, f.Data, f.MainThread, f.Log);
        // Only the remote settings are real. They share the fakes' log and main thread, so their
        // warnings can be counted below.
        var services = new EngineServices(f.Log, f.MainThread, f.Preferences, remote, f.Network, f.Data, f.Clock, f.Random, f.Urls,
            f.Toast, f.Share, f.Capture, f.Analytics, f.Quit, f.App);
        remote.Fetch(); // as the program does when it makes the services
        using var run = new AdsRun(services: services);
        run.Step(1);
        Assert.False(remote.IsFetching); // whatever the answer, it arrived (or failed) before the first frame's pump
        // 1 + 179 frames make 180, or 3 s, and nothing may be stored yet; the next frame applies
        // the values.
        run.Step(179);
        Assert.False(f.Preferences.HasKey("menu_ads_sequence"));
        run.Step(1);
        // The fallback -1 tells a key that was never stored from the 3 in the good document.
        Assert.Equal(applied ? 3 : -1, f.Preferences.GetInt("menu_ads_sequence", -1));
        Assert.Equal(applied, run.World.ShowAds());
        if (!applied) Assert.True(f.Log.Count(LogLevel.Warning, "Remote settings") > 0);
        run.Step(30);
        Assert.Equal(MakiKitchen.Game.Shell.SceneTable.MainMenu, run.Run.Scene);
    }
}
