/*
 * Runs the real program headless as a process of its own, drives it with a script file and judges
 * it by its exit code and by what it wrote. Each test fills a fresh temporary folder with
 * preferences and a script (the ads test adds settings that point at a loopback server), starts
 * the game, waits for it to end and only then reads the trace or the log. Disposal removes the
 * folder.
 */
using System.Text.Json;
using MakiKitchen.EndToEnd.Support;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// The real program with ads switched on by its settings: remote settings fetched over HTTP from a
/// loopback server, a made-up ping, and the trace showing what the simulated networks did.
/// </summary>
public sealed class AdsRunTests : IDisposable
{
    /// <summary>
    /// Longer than the 30 seconds given to the program with --max-seconds, so a run that ends
    /// itself at that limit is still seen to exit.
    /// </summary>
    static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);
    readonly string _data = Directory.CreateTempSubdirectory("maki-ads-").FullName;
    readonly LoopbackHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        // A file still held open makes the delete throw an IOException, which must not fail a test
        // that has passed.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Settings_name_the_remote_settings_and_the_ping_and_the_exit_prompt_brings_an_interstitial()
    {
        // The route and the files below must be in place before the process starts, since it reads
        // them on its own.
        _server.Route("/remote.json", """{ "showAds": true }""");
        File.WriteAllText(Path.Combine(_data, "settings.json"),
            $$"""{ "remoteSettings": "{{_server.Url("/remote.json")}}", "network": { "simulatedPing": 5 } }""");
        File.WriteAllText(Path.Combine(_data, "preferences.json"), """{ "version": 1, "ints": { "PrivacyPolicy": 1 } }""");
        string script = Path.Combine(_data, "script.json");
        File.WriteAllText(script, """
            [{"do":"waitScene","name":"0_0_Main_Scene"},{"do":"back","after":1.5},{"do":"waitActive","object":"Ad_Interstitial"},
             {"do":"waitActive","object":"Ad_Close_Btn"},{"do":"wait","seconds":1.1},{"do":"tap","object":"Ad_Close_Btn"},{"do":"wait","seconds":0.5}]
            """);
        string trace = Path.Combine(_data, "run.jsonl");
        using var game = new GameProcess("", _data, "--headless", "--script", script, "--trace", trace, "--max-seconds", "30");
        Assert.Equal(0, game.WaitForExit(RunTimeout));

        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Gives an empty string for a field that is missing or not a string, so trace lines of
        // other shapes simply fail to match.
        string Field(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        Assert.Equal(1, _server.Hits("/remote.json"));
        // GetProperty throws when the field is missing; the two checks before it keep it to probe
        // results.
        Assert.Contains(lines, l => Field(l, "type") == "probe" && Field(l, "op") == "result" && l.GetProperty("reachable").GetBoolean());
        Assert.Contains(lines, l => Field(l, "type") == "ad" && Field(l, "network") == "AdMob" && Field(l, "op") == "show" && Field(l, "result") == "shown");
        Assert.Contains(lines, l => Field(l, "type") == "ad" && Field(l, "op") == "closed" && Field(l, "result") == "close");
        Assert.Contains(lines, l => Field(l, "type") == "audioPause" && Field(l, "holder") == "ad");
    }
}

public sealed class UrlOpenerSettingTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("maki-urls-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_headless_run_only_records_the_addresses_it_would_open()
    {
        File.WriteAllText(Path.Combine(_data, "preferences.json"), """{ "version": 1, "ints": { "PrivacyPolicy": 1 } }""");
        string script = Path.Combine(_data, "script.json");
        File.WriteAllText(script, """
            [{"do":"waitScene","name":"0_0_Main_Scene"},{"do":"tap","object":"Menu_Btn","after":1.5},{"do":"tap","object":"Rate_Btn","after":0.5},{"do":"wait","seconds":0.5}]
            """);
        using var game = new GameProcess("", _data, "--headless", "--script", script, "--max-seconds", "30");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        // Assert.Single also requires that the run left exactly one log file.
        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_data, "logs"))));
        Assert.Contains("Url opener (recording only): http://127.0.0.1:8080/rate", log);
    }
}
