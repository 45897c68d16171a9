using System.Text.Json;
using System.Text.RegularExpressions;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.CrossPromo;

/// <summary>One promoted app of a descriptor.</summary>
public sealed record AppItem(string AppTitle, string IconUrl, string Id);

/// <summary>
/// The published list of the maker's other apps: a version and the apps for this platform, in
/// descriptor order, without the running app itself. Entries whose store identifier or picture
/// address could not be used safely are dropped when the text is read.
/// </summary>
public sealed partial class CrossPromoDescriptor
{
    /// <summary>The list key: "AppsList" and the platform suffix, joined.</summary>
    public const string AppsListKey = "AppsList" + "-Android";
    /// <summary>Entries past this many are not kept.</summary>
    public const int MaxItems = 32;
    public const int MaxIdLength = 150;

    public CrossPromoDescriptor(int version, IReadOnlyList<AppItem> items)
    {
        Version = version;
        Items = items;
    }

    public int Version { get; }
    public IReadOnlyList<AppItem> Items { get; }
    public int AppsCount => Items.Count;

    /// <summary>
    /// Reads a descriptor; null (logged) when the text is not one. <paramref name="ownId"/> is the
    /// running app's package identifier, which is never promoted.
    /// </summary>
    public static CrossPromoDescriptor? parseResponse(string? text, string ownId, ILog log)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            log.Warning("Cross-promotion: the descriptor is empty");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text.TrimStart('\uFEFF'), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the descriptor is not a JSON object");
            int version = 0;
            if (root.TryGetProperty("Version", out var v))
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version))
                    throw new FormatException("\"Version\" is not a whole number");
            }
            var items = new List<AppItem>();
            int index = -1, cut = 0;
            if (root.TryGetProperty(AppsListKey, out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{AppsListKey}\" is not a list");
                foreach (var element in list.EnumerateArray())
                {
                    index++;
                    var item = parseItem(element);
                    if (Unusable(item) is { } why)
                    {
                        log.Warning($"Cross-promotion: entry {index} dropped: {why}");
                        continue;
                    }
                    if (item!.Id == ownId) continue;
                    if (items.Count >= MaxItems)
                    {
                        cut++;
                        continue;
                    }
                    items.Add(item);
                }
            }
            if (cut > 0) log.Warning($"Cross-promotion: the descriptor lists {items.Count + cut} apps; the first {MaxItems} are kept");
            return new CrossPromoDescriptor(version, items);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            log.Warning($"Cross-promotion: the descriptor could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>An app entry from its JSON object; null when it is not an object. Missing texts are empty.</summary>
    public static AppItem? parseItem(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        return new AppItem(Text(element, "AppTitle"), Text(element, "IconUrl"), Text(element, "Id"));
    }

    static string Text(JsonElement o, string key) =>
        o.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";

    /// <summary>A store identifier of the package-name shape: letters, digits and underscores, dot-separated.</summary>
    public static bool IsPackageId(string? id) => id is { Length: > 0 and <= MaxIdLength } && PackageIdShape().IsMatch(id);

    /// <summary>An absolute http or https address with no spaces or control characters.</summary>
    public static bool IsPictureAddress(string? url) =>
        !string.IsNullOrEmpty(url) && url.Length <= 2048 && !url.Any(c => char.IsControl(c) || c == ' ') && Downloader.IsWebAddress(url, out _);

    static string? Unusable(AppItem? item) =>
        item is null ? "not an object"
        : !IsPackageId(item.Id) ? "the store identifier is not a package name"
        : !IsPictureAddress(item.IconUrl) ? "the picture address is not an http(s) address"
        : null;

    [GeneratedRegex(@"^[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)*$", RegexOptions.CultureInvariant)]
    private static partial Regex PackageIdShape();
}
