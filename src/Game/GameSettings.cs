/*
 * Turns a JSON settings file into an init-only settings record, falling back to a built-in value
 * wherever the file gives nothing usable. Load (through the data folder) and ReadFile (straight
 * from disk) both hand their text to Parse, which opens the document, checks that its root is an
 * object and passes sections to ReadNetwork, ReadAdNetworks and AdConfig.Read. These share one
 * Reader, whose methods look up a key, return the fallback quietly when it is absent, and log
 * before returning it when the value is of the wrong kind. Parsing has to finish while the
 * JsonDocument is open, because the elements passed around are views into it.
 */
using System.Net;
using System.Text.Json;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;

namespace MakiKitchen.Game;

/// <summary>
/// What the game reaches outside itself: the menu's addresses, the remote settings, the store page,
/// the ad configuration, the network and the simulated ad networks. Every default points at this
/// machine; &lt;data&gt;/settings.json may replace any value (see the README). A bad file or value is
/// logged and the default kept.
/// </summary>
public sealed record GameSettings
{
    /// <summary>
    /// Relative name: ReadFile joins it to the data root, while Load gives it to the data folder as
    /// it stands. It is also quoted in the log messages.
    /// </summary>
    public const string FileName = "settings.json";

    /// <summary>
    /// One shared instance, built from the property initialisers below. Load, ReadFile and Parse
    /// return this same object when there is no usable file, and Parse takes its address fallbacks
    /// from it. A changed copy is made with a "with" expression.
    /// </summary>
    public static readonly GameSettings Defaults = new();

    /// <summary>
    /// A new setting needs two edits: a property with its default here, and a line in the
    /// initialiser in Parse. Without the second, the file's value is ignored and the default stays,
    /// with nothing logged.
    /// </summary>
    public string RateUrl { get; init; } = "http://127.0.0.1:8080/rate";
    public string MoreUrl { get; init; } = "http://127.0.0.1:8080/more";
    public string PrivacyUrl { get; init; } = "http://127.0.0.1:8080/privacy";

    /// <summary>Where the remote settings come from: an http(s) address or a file path.</summary>
    public string RemoteSettings { get; init; } = "http://127.0.0.1:8080/remote-settings.json";
    /// <summary>The store's app-details page; the rate-us link is this with "?id=" and the escaped package identifier.</summary>
    public string StoreDetailsUrl { get; init; } = "http://127.0.0.1:8080/store/details";
    public AdConfig Ads { get; init; } = new();
    public NetworkSettings Network { get; init; } = new();
    /// <summary>"system" (hand addresses to the browser) or "record" (log and trace only); null = record in headless runs.</summary>
    public string? UrlOpener { get; init; }
    public AdSimSettings AdNetworks { get; init; } = AdSimSettings.Default;

    /// <summary>The settings file when there is one.</summary>
    public static GameSettings Load(IDataFolder data, ILog log)
    {
        // A missing file is a normal case and gives the defaults without a log line. Checking it
        // first means that a null text below stands for a file that exists but could not be read,
        // which is logged.
        if (!data.Exists(FileName)) return Defaults;
        var text = data.ReadAllText(FileName);
        if (text == null)
        {
            log.Error($"Settings: could not read {FileName}; using the defaults.");
            return Defaults;
        }
        return Parse(text, log);
    }

    /// <summary>The settings file of a data folder, read before the services exist (the program needs some of it to make them).</summary>
    public static GameSettings ReadFile(string dataRoot, ILog log)
    {
        // Does by path what Load does through IDataFolder. An absent file gives Defaults quietly,
        // and I/O and access errors are caught here and logged. Malformed JSON is dealt with
        // inside Parse, so it does not reach this catch.
        string path = Path.Combine(dataRoot, FileName);
        try
        {
            // Only a regular file of sensible size: a pipe put there must not hold the start up.
            return File.Exists(path) ? Parse(DataFolder.DecodeUtf8(RegularFile.ReadAll(path, 1024 * 1024)), log) : Defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings: could not read {FileName} ({e.Message}); using the defaults.");
            return Defaults;
        }
    }

    public static GameSettings Parse(string json, ILog log)
    {
        JsonDocument doc;
        try
        {
            // Made lenient for files edited by hand: comments are skipped and a comma after the
            // last item is accepted. Other syntax errors throw JsonException, and then the whole
            // file is given up, not just the bad part.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Error($"Settings: {FileName} is not valid JSON ({e.Message}); using the defaults.");
            return Defaults;
        }
        // Disposing the document invalidates its elements, so the record is filled with strings,
        // numbers and lists of its own before this block ends. Keeping a JsonElement in a setting
        // would fail on later use.
        using (doc)
        {
            // TryGetProperty throws on anything but an object, so a root such as [] or 5 has to be
            // turned away before the Reader sees it. Section makes the same check for nested
            // values.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Settings: {FileName} should hold a JSON object; using the defaults.");
                return Defaults;
            }
            var r = new Reader(log);
            var root = doc.RootElement;
            var d = Defaults;
            // The fallback is null rather than one of the two words, so that "not set" stays
            // distinguishable from an explicit choice. A misspelt word is logged and also ends as
            // null.
            string? opener = r.Choice(root, "urlOpener", null, "system", "record");
            return new GameSettings
            {
                RateUrl = r.Address(root, "rateUrl", d.RateUrl),
                MoreUrl = r.Address(root, "moreUrl", d.MoreUrl),
                PrivacyUrl = r.Address(root, "privacyUrl", d.PrivacyUrl),
                RemoteSettings = r.Source(root, "remoteSettings", d.RemoteSettings),
                StoreDetailsUrl = r.Address(root, "storeDetailsUrl", d.StoreDetailsUrl),
                Ads = AdConfig.Read(r, r.Section(root, "ads")),
                Network = ReadNetwork(r, r.Section(root, "network")),
                UrlOpener = opener,
                AdNetworks = ReadAdNetworks(r, r.Section(root, "adNetworks")),
            };
        }
    }

    /// <summary>
    /// Without a section the plain NetworkSettings defaults are returned. With one, the five values
    /// read here are laid over those defaults, and a bad value costs only itself: a wrong pingHost
    /// does not undo a good reachability.
    /// </summary>
    static NetworkSettings ReadNetwork(Reader r, JsonElement? section)
    {
        var d = new NetworkSettings();
        if (section is not { } s) return d;
        string host = r.String(s, "pingHost", d.PingHost);
        // The Reader only proves that the value is a string, so its form is checked here.
        // "localhost" is a valid string but does not parse as an IP address, so it is reported and
        // the default put back.
        if (!IPAddress.TryParse(host, out _))
        {
            r.Bad("network.pingHost", "an IP address (no names: nothing is looked up)", d.PingHost);
            host = d.PingHost;
        }
        // "auto" is both the fallback and an allowed word, and it lands in the last arm. A new
        // mode needs its word in the Choice list as well as an arm here; with the arm alone,
        // Choice would reject the word first.
        var reach = r.Choice(s, "reachability", "auto", "auto", "up", "down") switch
        {
            "up" => ReachabilityMode.Up,
            "down" => ReachabilityMode.Down,
            _ => ReachabilityMode.Auto,
        };
        // The kind of the JSON value picks the mode. Absent or null keeps Real, a whole number
        // from 0 up gives Fixed with that many milliseconds (80 gives Fixed and 80), and the
        // strings "fail" and "noReply" give their own modes. The explicit null branch is empty so
        // that null is not reported as bad.
        var ping = PingMode.Real;
        int ms = 0;
        if (s.TryGetProperty("simulatedPing", out var sp))
        {
            if (sp.ValueKind == JsonValueKind.Null) { }
            else if (sp.ValueKind == JsonValueKind.Number && sp.TryGetInt32(out ms) && ms >= 0) ping = PingMode.Fixed;
            else if (sp.ValueKind == JsonValueKind.String && sp.GetString() == "fail") ping = PingMode.Fail;
            else if (sp.ValueKind == JsonValueKind.String && sp.GetString() == "noReply") ping = PingMode.NoReply;
            else r.Bad("network.simulatedPing", "null, a number of milliseconds, \"fail\" or \"noReply\"", "null");
        }
        // Starts empty, and stays so when the key is absent or not an array. Entries are judged
        // one by one: ["alpha", 5] keeps "alpha" and logs the 5, so one slip does not lose the
        // rest of the list.
        var hosts = new List<string>();
        if (s.TryGetProperty("allowHosts", out var ah))
        {
            if (ah.ValueKind == JsonValueKind.Array)
            {
                foreach (var h in ah.EnumerateArray())
                    if (h.ValueKind == JsonValueKind.String && Uri.CheckHostName(h.GetString()) != UriHostNameType.Unknown) hosts.Add(h.GetString()!);
                    else r.Bad("network.allowHosts", "host names", "left out");
            }
            else r.Bad("network.allowHosts", "an array of host names", "[]");
        }
        return d with { PingHost = host, Reachability = reach, Ping = ping, PingMilliseconds = ms, AllowedHosts = hosts };
    }

    /// <summary>
    /// Pairs each JSON key under "adNetworks" with its enum value. Keys are matched by exact case,
    /// and a key not in this table is passed over without a log line, so a new network needs a row
    /// here to be configurable.
    /// </summary>
    static readonly (string Name, AdNetwork Network)[] NetworkNames =
        [("AdMob", AdNetwork.AdMob), ("UnityAds", AdNetwork.UnityAds), ("AppLovin", AdNetwork.AppLovin), ("Chartboost", AdNetwork.Chartboost)];

    /// <summary>
    /// The inner keys, looked up within each network's section. Together with NetworkNames they
    /// form the path shown in unit messages, such as adNetworks.AdMob.banner.
    /// </summary>
    static readonly (string Name, AdFormat Format)[] FormatNames =
        [("banner", AdFormat.Banner), ("interstitial", AdFormat.Interstitial), ("rewarded", AdFormat.Rewarded)];

    /// <summary>
    /// Units holds only the pairs the file describes: {"AdMob": {"banner": {}}} yields the single
    /// key (AdMob, Banner), with a unit made of defaults. Once the section exists, this dictionary
    /// replaces the one in AdSimSettings.Default instead of merging with it.
    /// </summary>
    static AdSimSettings ReadAdNetworks(Reader r, JsonElement? section)
    {
        var d = AdSimSettings.Default;
        if (section is not { } s) return d;
        var units = new Dictionary<(AdNetwork, AdFormat), AdUnitSettings>();
        foreach (var (name, network) in NetworkNames)
        {
            if (r.Section(s, name) is not { } ns) continue;
            foreach (var (fname, format) in FormatNames)
                if (r.Section(ns, fname) is { } us) units[(network, format)] = ReadUnit(r, us, $"adNetworks.{name}.{fname}");
        }
        return d with
        {
            Seed = r.Int(s, "seed", d.Seed),
            AutoCloseSeconds = r.OptionalSeconds(s, "autoCloseSeconds", d.AutoCloseSeconds),
            PauseWorld = r.Bool(s, "pauseWorld", d.PauseWorld),
            Units = units,
        };
    }

    /// <summary>
    /// Reads one network and format pair. The where argument is used only in the messages written
    /// here, to tell apart units that share the same key names.
    /// </summary>
    static AdUnitSettings ReadUnit(Reader r, JsonElement s, string where)
    {
        var d = AdUnitSettings.Default;
        List<AdOutcome>? outcomes = null;
        if (s.TryGetProperty("outcomes", out var o))
        {
            // From here null means "no usable list" and an empty list is only a working state.
            // Order is kept and duplicates stay.
            outcomes = [];
            if (o.ValueKind == JsonValueKind.Array)
                foreach (var item in o.EnumerateArray())
                {
                    // A non-string item is mapped to null and so falls into the default arm with
                    // the unknown words. ["fill", "oops", "error"] gives Fill then Error and logs
                    // one entry.
                    switch (item.ValueKind == JsonValueKind.String ? item.GetString() : null)
                    {
                        case "fill": outcomes.Add(AdOutcome.Fill); break;
                        case "nofill": outcomes.Add(AdOutcome.NoFill); break;
                        case "error": outcomes.Add(AdOutcome.Error); break;
                        default: r.Bad($"{where}.outcomes", "\"fill\", \"nofill\" or \"error\"", "left out"); break;
                    }
                }
            else r.Bad($"{where}.outcomes", "an array", "none");
            // An empty array, an array of nothing but bad entries and a value that is not an array
            // end up the same as an absent key, so the unit carries either null or at least one
            // outcome.
            if (outcomes.Count == 0) outcomes = null;
        }
        // Float checks only for a finite number; the 0 to 1 range, both ends included, is enforced
        // here. A fill of 1.5 is logged and replaced by the default.
        float fill = r.Float(s, "fill", d.Fill);
        if (fill is < 0f or > 1f)
        {
            r.Bad($"{where}.fill", "a number from 0 to 1", d.Fill.ToString());
            fill = d.Fill;
        }
        return new AdUnitSettings
        {
            Latency = r.Seconds(s, "latency", d.Latency),
            Fill = fill,
            Outcomes = outcomes,
            CloseAfter = r.Seconds(s, "closeAfter", d.CloseAfter),
            VideoSeconds = r.Seconds(s, "videoSeconds", d.VideoSeconds),
            SkipAfter = r.OptionalSeconds(s, "skipAfter", d.SkipAfter),
            ShowFails = r.Bool(s, "showFails", d.ShowFails),
        };
    }

    /// <summary>Reads typed values, logging each bad one with the default it falls back to.</summary>
    internal sealed class Reader(ILog log)
    {
        /// <summary>
        /// Only logs; the caller still has to return the fallback itself. The expected text
        /// completes the phrase "should be", and fallback is display text: a bannerType of 9 reads
        /// "should be a whole number from 1 to 2; using 1."
        /// </summary>
        public void Bad(string key, string expected, string fallback) =>
            log.Error($"Settings: \"{key}\" in {FileName} should be {expected}; using {fallback}.");

        /// <summary>
        /// Gives null both for an absent key and, after logging, for a value that is not an object.
        /// Callers therefore need one null test, and a non-null result can be searched with
        /// TryGetProperty.
        /// </summary>
        public JsonElement? Section(JsonElement root, string key)
        {
            if (!root.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind == JsonValueKind.Object) return v;
            Bad(key, "an object", "the defaults");
            return null;
        }

        /// <summary>
        /// Returns the text as written in the file, not a normalised form of the parsed address. A
        /// JSON null is not a way to clear an address: TextOf turns it into null, so it is logged
        /// and the fallback kept.
        /// </summary>
        public string Address(JsonElement root, string key, string fallback)
        {
            if (!root.TryGetProperty(key, out var value)) return fallback;
            if (TextOf(value) is { } text && IsWebAddress(text))
                return text;
            Bad(key, "an http(s) address", fallback);
            return fallback;
        }

        /// <summary>An http(s) address or a file path.</summary>
        public string Source(JsonElement root, string key, string fallback)
        {
            if (!root.TryGetProperty(key, out var value)) return fallback;
            string? text = TextOf(value);
            if (!string.IsNullOrWhiteSpace(text) && !text.Any(char.IsControl)
                && (IsWebAddress(text) || !text.Contains("://", StringComparison.Ordinal)))
                return text;
            Bad(key, "an http(s) address or a file path", fallback);
            return fallback;
        }

        /// <summary>
        /// Any decodable string is accepted, the empty one included; callers with stricter needs
        /// check the result themselves, as ReadNetwork does for pingHost.
        /// </summary>
        public string String(JsonElement root, string key, string fallback)
        {
            if (!root.TryGetProperty(key, out var value)) return fallback;
            if (TextOf(value) is { } text) return text;
            Bad(key, "a string", $"\"{fallback}\"");
            return fallback;
        }

        /// <summary>
        /// Comparison is exact, so "Up" does not match "up". The fallback is returned without being
        /// checked against the allowed words, which is what lets urlOpener use null.
        /// </summary>
        public string? Choice(JsonElement root, string key, string? fallback, params string[] allowed)
        {
            if (!root.TryGetProperty(key, out var value)) return fallback;
            if (value.ValueKind == JsonValueKind.String && allowed.Contains(value.GetString())) return value.GetString();
            Bad(key, string.Join(" or ", allowed.Select(a => $"\"{a}\"")), fallback ?? "the default");
            return fallback;
        }

        public int Int(JsonElement root, string key, int fallback)
        {
            if (!root.TryGetProperty(key, out var value)) return fallback;
            // TryGetInt32 refuses fractions and values outside the 32-bit range, so 1.5 and
            // 3000000000 are both logged rather than rounded or wrapped.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) return i;
            Bad(key, "a whole number", fallback.ToString());
            return fallback;
        }

        public float Float(JsonElement root, string key, float fallback)
        {
            if (!root.TryGetProperty(key, out var value)) return fallback;
            // The finite test is made on the double, before narrowing. A value such as 1e300
            // passes it and becomes infinity as a float; the range checks in Seconds and ReadUnit
            // then reject it, so a new caller needs an upper bound too.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double v) && double.IsFinite(v)) return (float)v;
            Bad(key, "a number", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        /// <summary>
        /// Adds the range, both ends included, to what Float accepts. A fallback coming back from
        /// Float passes through the same test, so it should lie within 0 to 3600 as well, or an
        /// absent key would be logged as bad.
        /// </summary>
        public float Seconds(JsonElement root, string key, float fallback)
        {
            float v = Float(root, key, fallback);
            if (v >= 0f && v <= 3600f) return v;
            Bad(key, "seconds from 0 to 3600", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        /// <summary>
        /// Tells two cases apart: an absent key gives the fallback, while an explicit null gives
        /// null even when the fallback is a number. That lets a file switch off a time that has a
        /// default.
        /// </summary>
        public float? OptionalSeconds(JsonElement root, string key, float? fallback)
        {
            if (!root.TryGetProperty(key, out var value)) return fallback;
            if (value.ValueKind == JsonValueKind.Null) return null;
            return Seconds(root, key, fallback ?? 0f);
        }

        public bool Bool(JsonElement root, string key, bool fallback)
        {
            if (!root.TryGetProperty(key, out var value)) return fallback;
            // Only the JSON literals count; the string "true" and the number 1 are logged as bad.
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
            Bad(key, "true or false", fallback ? "true" : "false");
            return fallback;
        }

        // The opener's own check (no control characters, absolute), so a kept address is one a button can open.
        static bool IsWebAddress(string? text) =>
            SystemUrlOpener.IsAllowed(text, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

        /// <summary>The string's text, or null for other kinds and for text that does not decode (a lone surrogate).</summary>
        static string? TextOf(JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.String) return null;
            try
            {
                // The parser accepts an escaped lone surrogate, and the failure shows only here,
                // when the text is decoded. Turning the exception into null lets callers treat it
                // like any other bad value.
                return value.GetString();
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }
}

/// <summary>
/// The ad configuration a scene gives <c>AssignAdIds_Vorn</c>: identifiers (labels for the simulated
/// networks), banner settings, the promotion addresses, the share text and the default sequence indices.
/// </summary>
public sealed record AdConfig
{
    public string admobBanner { get; init; } = "sim-banner";
    public string admobInterstial { get; init; } = "sim-interstitial";
    public string admobRewarded { get; init; } = "sim-rewarded";
    public string unityId { get; init; } = "sim-unity";
    public string LovinID { get; init; } = "sim-applovin";
    /// <summary>AdMob banner anchor: Top 0, Bottom 1, TopLeft 2, TopRight 3, BottomLeft 4, BottomRight 5, Center 6.</summary>
    public int adsPosition { get; init; } = 1;
    /// <summary>
    /// Read accepts 1 or 2 here and 0 or 1 for showBanner; both are kept as numbers, not as an enum
    /// and a bool.
    /// </summary>
    public int bannerType { get; init; } = 1;
    public int showBanner { get; init; } = 1;
    public bool TestingInEditor { get; init; }
    public string moreGames { get; init; } = "http://127.0.0.1:8080/more";
    public string privacypolicy { get; init; } = "http://127.0.0.1:8080/privacy";
    public string nativeAdsLink { get; init; } = "http://127.0.0.1:8080/promo/native.json";
    public string loadingScreenLink { get; init; } = "http://127.0.0.1:8080/promo/apps.json";
    public string gifAdsDropboxLink { get; init; } = "http://127.0.0.1:8080/promo/gifs.json";
    public string textToShare { get; init; } = "I made sushi in Maki Kitchen!";
    /// <summary>
    /// The five sequence indices default to 0 and are read with Int, with no range applied.
    /// </summary>
    public int pause_ads_sequence { get; init; }
    public int menu_ads_sequence { get; init; }
    public int gameEnd_ads_sequence { get; init; }
    public int selection_ads_sequence { get; init; }
    public int rewarded_ads_sequence { get; init; }

    /// <summary>
    /// The JSON keys equal the property names letter for letter, odd spelling and casing included.
    /// Lookup is case-sensitive, so changing a key string makes existing files lose that value
    /// silently. As in GameSettings, a new property has to be added to this initialiser to be read.
    /// </summary>
    internal static AdConfig Read(GameSettings.Reader r, JsonElement? section)
    {
        var d = new AdConfig();
        if (section is not { } s) return d;
        return new AdConfig
        {
            admobBanner = r.String(s, "admobBanner", d.admobBanner),
            admobInterstial = r.String(s, "admobInterstial", d.admobInterstial),
            admobRewarded = r.String(s, "admobRewarded", d.admobRewarded),
            unityId = r.String(s, "unityId", d.unityId),
            LovinID = r.String(s, "LovinID", d.LovinID),
            adsPosition = Range(r, s, "adsPosition", d.adsPosition, 0, 6),
            bannerType = Range(r, s, "bannerType", d.bannerType, 1, 2),
            showBanner = Range(r, s, "showBanner", d.showBanner, 0, 1),
            TestingInEditor = r.Bool(s, "TestingInEditor", d.TestingInEditor),
            moreGames = r.Address(s, "moreGames", d.moreGames),
            privacypolicy = r.Address(s, "privacypolicy", d.privacypolicy),
            nativeAdsLink = r.Address(s, "nativeAdsLink", d.nativeAdsLink),
            loadingScreenLink = r.Address(s, "loadingScreenLink", d.loadingScreenLink),
            gifAdsDropboxLink = r.Address(s, "gifAdsDropboxLink", d.gifAdsDropboxLink),
            textToShare = r.String(s, "textToShare", d.textToShare),
            pause_ads_sequence = r.Int(s, "pause_ads_sequence", d.pause_ads_sequence),
            menu_ads_sequence = r.Int(s, "menu_ads_sequence", d.menu_ads_sequence),
            gameEnd_ads_sequence = r.Int(s, "gameEnd_ads_sequence", d.gameEnd_ads_sequence),
            selection_ads_sequence = r.Int(s, "selection_ads_sequence", d.selection_ads_sequence),
            rewarded_ads_sequence = r.Int(s, "rewarded_ads_sequence", d.rewarded_ads_sequence),
        };
    }

    /// <summary>
    /// Int deals with absent and non-integer values, and this adds the inclusive limits: an
    /// adsPosition of 7 is logged and becomes 1. The fallback must itself lie between min and max,
    /// since it is tested too when the key is absent.
    /// </summary>
    static int Range(GameSettings.Reader r, JsonElement s, string key, int fallback, int min, int max)
    {
        int v = r.Int(s, key, fallback);
        if (v >= min && v <= max) return v;
        r.Bad(key, $"a whole number from {min} to {max}", fallback.ToString());
        return fallback;
    }
}
