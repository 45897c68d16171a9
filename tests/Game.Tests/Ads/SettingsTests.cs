/*
 * Checks how the settings file is parsed: the defaults, a full valid document, and single bad
 * values. Parse takes JSON text and a log, and returns usable settings even when a value is
 * rejected. The bad value is reported as an error naming its key, and the default stays in place.
 * The tests therefore look at both the log and the returned settings.
 */
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;

namespace MakiKitchen.Game.Tests.Ads;

public class SettingsTests
{
    [Fact]
    public void Every_default_points_at_this_machine()
    {
        var d = GameSettings.Defaults;
        // The prefix ends in a colon, so each address needs an explicit port as well as the
        // loopback host. With no configuration, these addresses stay on this machine.
        foreach (var url in new[] { d.RateUrl, d.MoreUrl, d.PrivacyUrl, d.RemoteSettings, d.StoreDetailsUrl, d.Ads.moreGames,
                     d.Ads.privacypolicy, d.Ads.nativeAdsLink, d.Ads.loadingScreenLink, d.Ads.gifAdsDropboxLink })
            Assert.StartsWith("http://127.0.0.1:", url);
        Assert.Equal("127.0.0.1", d.Network.PingHost);
        Assert.Null(d.UrlOpener);
        Assert.Null(d.AdNetworks.AutoCloseSeconds);
    }

    [Fact]
    public void The_file_sets_addresses_ids_network_and_the_simulated_networks()
    {
        var log = new MemoryLog();
        var s = GameSettings.Parse("""
            { "remoteSettings": "/tmp/remote.json", "storeDetailsUrl": "http://127.0.0.1:9/details",
              "ads": { "admobBanner": "b-1", "unityId": "u-1", "adsPosition": 0, "bannerType": 2, "menu_ads_sequence": 2 },
              "network": { "pingHost": "::1", "reachability": "down", "simulatedPing": 40, "allowHosts": ["cdn.example.org"] },
              "urlOpener": "record",
              "adNetworks": { "seed": 7, "autoCloseSeconds": 2.5, "pauseWorld": false,
                "AdMob": { "interstitial": { "latency": 0.5, "fill": 0.25, "outcomes": ["nofill", "fill"], "closeAfter": 2 } },
                "UnityAds": { "rewarded": { "videoSeconds": 3, "skipAfter": 1 } } } }
            """, log);
        // Zero errors means that none of the values above was rejected, which makes this document
        // a guide to accepted forms, such as a plain file path for remoteSettings.
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal("/tmp/remote.json", s.RemoteSettings);
        Assert.Equal("http://127.0.0.1:9/details", s.StoreDetailsUrl);
        // The interstitial id is absent from the document, so its default must survive beside the
        // ids that were set. An object given in part does not wipe its other members.
        Assert.Equal(("b-1", "u-1", "sim-interstitial", 0, 2, 2), (s.Ads.admobBanner, s.Ads.unityId, s.Ads.admobInterstial, s.Ads.adsPosition, s.Ads.bannerType, s.Ads.menu_ads_sequence));
        // A number for simulatedPing does two things: it selects the fixed ping mode and supplies
        // the 40 ms.
        Assert.Equal(("::1", ReachabilityMode.Down, PingMode.Fixed, 40), (s.Network.PingHost, s.Network.Reachability, s.Network.Ping, s.Network.PingMilliseconds));
        Assert.Equal(["cdn.example.org"], s.Network.AllowedHosts);
        Assert.Equal("record", s.UrlOpener);
        Assert.Equal((7, 2.5f, false), (s.AdNetworks.Seed, s.AdNetworks.AutoCloseSeconds, s.AdNetworks.PauseWorld));
        var inter = s.AdNetworks.For(AdNetwork.AdMob, AdFormat.Interstitial);
        Assert.Equal((0.5f, 0.25f, 2f), (inter.Latency, inter.Fill, inter.CloseAfter));
        // The order of outcomes must be kept, because they are listed as a sequence: no fill
        // first, then a fill.
        Assert.Equal([AdOutcome.NoFill, AdOutcome.Fill], inter.Outcomes);
        var video = s.AdNetworks.For(AdNetwork.UnityAds, AdFormat.Rewarded);
        Assert.Equal((3f, (float?)1f), (video.VideoSeconds, video.SkipAfter));
        // A unit the file does not mention gets the shared default instance itself, so this
        // compares by reference.
        Assert.Same(AdUnitSettings.Default, s.AdNetworks.For(AdNetwork.Chartboost, AdFormat.Interstitial));
    }

    /// <summary>
    /// Each row breaks one value and gives a piece of text its error must contain. Several are near
    /// misses of accepted values: pingHost takes the address ::1 but not a host name, fill takes
    /// 0.25 but not 2, and remoteSettings takes a path or http but not ftp.
    /// </summary>
    [Theory]
    [InlineData("""{ "network": { "pingHost": "dns.example.org" } }""", "network.pingHost")]
    [InlineData("""{ "network": { "simulatedPing": "slow" } }""", "network.simulatedPing")]
    [InlineData("""{ "network": { "reachability": "maybe" } }""", "reachability")]
    [InlineData("""{ "storeDetailsUrl": "file:///etc/passwd" }""", "storeDetailsUrl")]
    [InlineData("""{ "remoteSettings": "ftp://127.0.0.1/x" }""", "remoteSettings")]
    [InlineData("""{ "urlOpener": "shell" }""", "urlOpener")]
    [InlineData("""{ "ads": { "adsPosition": 9 } }""", "adsPosition")]
    [InlineData("""{ "ads": "none" }""", "ads")]
    [InlineData("""{ "adNetworks": { "AdMob": { "banner": { "fill": 2 } } } }""", "adNetworks.AdMob.banner.fill")]
    [InlineData("""{ "adNetworks": { "AdMob": { "banner": { "latency": -1 } } } }""", "latency")]
    [InlineData("""{ "adNetworks": { "AdMob": { "banner": { "outcomes": ["maybe"] } } } }""", "outcomes")]
    public void A_bad_value_is_logged_by_name_and_its_default_kept(string json, string key)
    {
        var log = new MemoryLog();
        var s = GameSettings.Parse(json, log);
        // Exactly one error may name the key, so reporting the same bad value twice fails as well.
        Assert.Equal(1, log.Count(LogLevel.Error, key));
        // These checks are the same for all rows. They cover the rejected value in most rows and,
        // in the others, show that one bad entry leaves its neighbours at their defaults.
        Assert.Equal(GameSettings.Defaults.Network.PingHost, s.Network.PingHost);
        Assert.Equal(GameSettings.Defaults.StoreDetailsUrl, s.StoreDetailsUrl);
        Assert.Equal(GameSettings.Defaults.RemoteSettings, s.RemoteSettings);
        Assert.Equal(1, s.Ads.adsPosition);
        Assert.Equal(1f, s.AdNetworks.For(AdNetwork.AdMob, AdFormat.Banner).Fill);
        Assert.Equal(1f, s.AdNetworks.For(AdNetwork.AdMob, AdFormat.Banner).Latency);
    }
}
