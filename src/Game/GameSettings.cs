using System.Text.Json;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game;

/// <summary>
/// Addresses the menu opens. Defaults point at loopback; &lt;data&gt;/settings.json may replace any
/// of them: <c>{ "rateUrl": "...", "moreUrl": "...", "privacyUrl": "..." }</c>.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";

    public static readonly GameSettings Defaults = new();

    public string RateUrl { get; init; } = "http://127.0.0.1:8080/rate";
    public string MoreUrl { get; init; } = "http://127.0.0.1:8080/more";
    public string PrivacyUrl { get; init; } = "http://127.0.0.1:8080/privacy";

    /// <summary>The settings file when there is one; a bad file or value is logged and the default kept.</summary>
    public static GameSettings Load(IDataFolder data, ILog log)
    {
        if (!data.Exists(FileName)) return Defaults;
        var text = data.ReadAllText(FileName);
        if (text == null)
        {
            log.Error($"Settings: could not read {FileName}; using the defaults.");
            return Defaults;
        }
        return Parse(text, log);
    }

    public static GameSettings Parse(string json, ILog log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Error($"Settings: {FileName} is not valid JSON ({e.Message}); using the defaults.");
            return Defaults;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Settings: {FileName} should hold a JSON object; using the defaults.");
                return Defaults;
            }
            var root = doc.RootElement;
            return new GameSettings
            {
                RateUrl = Address(root, "rateUrl", Defaults.RateUrl, log),
                MoreUrl = Address(root, "moreUrl", Defaults.MoreUrl, log),
                PrivacyUrl = Address(root, "privacyUrl", Defaults.PrivacyUrl, log),
            };
        }
    }

    static string Address(JsonElement root, string key, string fallback, ILog log)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.String
            && Uri.TryCreate(value.GetString(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return value.GetString()!;
        log.Error($"Settings: \"{key}\" in {FileName} is not an http(s) address; using {fallback}.");
        return fallback;
    }
}
