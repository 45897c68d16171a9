using System.Collections;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.CrossPromo;

/// <summary>Where one promotion keeps its descriptor and the picture of each entry in the data folder.</summary>
public sealed record PromoFiles(string DescriptorFile, string MediaPrefix, string MediaExtension, ImageLimits Limits)
{
    public string MediaFile(int index) => MediaPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + MediaExtension;
}

/// <summary>The file names of the three promotions.</summary>
public static class SelfCrossPromoUtils
{
    public const string MORE_APPS_FILENAME = "Tibbolt_SelfCrossPromo.json";
    public static readonly PromoFiles Files = new(MORE_APPS_FILENAME, "SelfCrossPromo_", ".png", ImageLimits.Default);
    public static string GetSettingsFilePath() => Files.DescriptorFile;
    public static string GetImagePath(int index) => Files.MediaFile(index);
}

public static class GifCrossPromotionUtils_Vorn
{
    public const string FILENAME = "Tibbolt_GifData.json";
    public static readonly PromoFiles Files = new(FILENAME, "NativeGifAds_", ".gif", ImageLimits.Default);
    public static string GetGifImagePath(int index) => Files.MediaFile(index);
}

public static class NativeAdsUtils
{
    public const string FILENAME = "Tibbolt_NativeAds.json";
    public static readonly PromoFiles Files = new(FILENAME, "NativeAds_", ".png", ImageLimits.Default);
    public static string GetImagePath(int index) => Files.MediaFile(index);
}

/// <summary>How a step of the download routines ended; read once the routine is done.</summary>
public sealed class PromoResult
{
    public bool Succeeded { get; set; }
}

/// <summary>
/// The part the promotion handlers share: the cached descriptor, the version rule, and fetching
/// each entry's picture. A download is written to the cache only after it decodes as a picture
/// within the limits, and a cached picture that no longer decodes is deleted, so one bad answer
/// can never leave a broken icon for good.
/// </summary>
public sealed class PromoCache
{
    readonly IDataFolder _data;
    readonly INetwork _network;
    readonly IImageDecoder _decoder;
    readonly ILog _log;
    readonly string _ownId;

    public PromoCache(PromoFiles files, IDataFolder data, INetwork network, IImageDecoder decoder, string ownId, ILog log)
    {
        Files = files;
        _data = data;
        _network = network;
        _decoder = decoder;
        _ownId = ownId;
        _log = log;
    }

    public PromoFiles Files { get; }

    /// <summary>The descriptor in use (cached or downloaded), or none.</summary>
    public CrossPromoDescriptor? Current { get; private set; }

    public bool ConfigFileExists() => _data.Exists(Files.DescriptorFile);

    public bool MediaExists(int index) => _data.Exists(Files.MediaFile(index));

    bool Online => _network.Reachability != Reachability.NotReachable;

    /// <summary>
    /// Reads the cached descriptor. A cache that does not read is deleted, so the promotion is not
    /// switched off for good: the next check downloads it afresh.
    /// </summary>
    public void loadConfig()
    {
        Current = CrossPromoDescriptor.parseResponse(_data.ReadAllText(Files.DescriptorFile), _ownId, _log);
        if (Current is null && ConfigFileExists())
        {
            _log.Warning($"Cross-promotion: the cached '{Files.DescriptorFile}' does not read; it is deleted and fetched again");
            _data.Delete(Files.DescriptorFile);
        }
    }

    /// <summary>
    /// Takes a downloaded descriptor when it is newer than the one in use (a missing one is older
    /// than any). Returns whether it was taken, and whether its pictures must all be fetched again.
    /// The old pictures go before the new descriptor is written, so no old picture can stand
    /// beside a new app's store link if a later download fails.
    /// </summary>
    public (bool Taken, bool ForceReplace) TakeDescriptor(string text)
    {
        if (CrossPromoDescriptor.parseResponse(text, _ownId, _log) is not { } fresh)
            return (false, false);
        bool force = false;
        if (ConfigFileExists())
        {
            if (Current is { } old && old.Version >= fresh.Version) return (false, false);
            int oldCount = Current?.AppsCount ?? 0;
            for (int i = 0; i < Math.Max(oldCount, fresh.AppsCount); i++)
                if (MediaExists(i)) _data.Delete(Files.MediaFile(i));
            force = true;
        }
        if (!_data.Write(Files.DescriptorFile, text))
        {
            _log.Warning($"Cross-promotion: '{Files.DescriptorFile}' could not be written");
            return (false, false);
        }
        Current = fresh;
        return (true, force);
    }

    /// <summary>GETs the descriptor; the result's text goes to <paramref name="text"/> on success.</summary>
    public IEnumerator DownloadDescriptor(string url, Action<string> text)
    {
        if (!Online) yield break;
        if (!Downloader.IsWebAddress(url, out _))
        {
            _log.Warning($"Cross-promotion: '{url}' is not an http(s) address");
            yield break;
        }
        var request = _network.GetText(url);
        yield return request;
        if (!request.Succeeded)
        {
            _log.Warning($"Cross-promotion: the descriptor could not be downloaded: {request.Error}");
            yield break;
        }
        text(request.Text ?? "");
    }

    /// <summary>Fetches every entry's picture that is missing, or all of them when forced; failures are logged and the pass goes on.</summary>
    public IEnumerator DownloadPass(bool forceReplace)
    {
        if (Current is not { } desc) yield break;
        for (int i = 0; i < desc.AppsCount; i++)
        {
            if (!forceReplace && MediaExists(i)) continue;
            var result = new PromoResult();
            yield return downloadImage(i, result);
            if (!result.Succeeded) _log.Info($"Cross-promotion: picture {i} is not cached; it is tried again on the next pass");
        }
    }

    /// <summary>GETs entry <paramref name="index"/>'s picture and caches it once it has decoded.</summary>
    public IEnumerator downloadImage(int index, PromoResult result)
    {
        result.Succeeded = false;
        if (Current is not { } desc || index < 0 || index >= desc.AppsCount || !Online) yield break;
        string url = desc.Items[index].IconUrl;
        var request = _network.GetBytes(url);
        yield return request;
        if (!request.Succeeded || request.Bytes is not { } bytes)
        {
            _log.Warning($"Cross-promotion: {url} failed: {request.Error}");
            yield break;
        }
        var decode = _decoder.Decode(bytes, Files.Limits);
        yield return decode;
        if (!decode.Succeeded)
        {
            _log.Warning($"Cross-promotion: {url} is not a usable picture ({decode.Error}); not cached");
            yield break;
        }
        result.Succeeded = _data.Write(Files.MediaFile(index), bytes);
    }

    /// <summary>
    /// Decodes cached picture <paramref name="index"/>; the picture goes to <paramref name="image"/>,
    /// null when missing. A cached file that no longer decodes is deleted so the next pass fetches it.
    /// </summary>
    public IEnumerator LoadMedia(int index, Action<DecodedImage?> image)
    {
        if (_data.ReadAllBytes(Files.MediaFile(index)) is not { } bytes)
        {
            image(null);
            yield break;
        }
        var decode = _decoder.Decode(bytes, Files.Limits);
        yield return decode;
        if (!decode.Succeeded)
        {
            _log.Warning($"Cross-promotion: cached '{Files.MediaFile(index)}' does not decode ({decode.Error}); deleted");
            _data.Delete(Files.MediaFile(index));
        }
        image(decode.Image);
    }
}
