using System.Net;

namespace MakiKitchen.Engine.Services;

/// <summary>A download that failed; the message says why in words fit for the log.</summary>
public sealed class DownloadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Fetches whole bodies from http(s) addresses or local files with a time limit and a size cap,
/// so a slow or endless answer can never hold the game or fill its memory. Only hosts on the
/// allow-list are contacted (this machine unless set otherwise), redirects included: each hop is
/// checked before it is followed.
/// </summary>
public sealed class Downloader : IDisposable
{
    public const int MaxRedirects = 5;

    readonly HttpClient _http;
    readonly HashSet<string> _allowedHosts;

    /// <param name="allowedHosts">Host names or IP literals that may be contacted besides loopback; null or empty = loopback only.</param>
    public Downloader(TimeSpan timeout, long maxBytes, HttpMessageHandler? handler = null, IEnumerable<string>? allowedHosts = null)
    {
        Timeout = timeout;
        MaxBytes = maxBytes;
        _allowedHosts = new HashSet<string>(allowedHosts ?? [], StringComparer.OrdinalIgnoreCase);
        _http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = false, // followed by hand, so every hop meets the allow-list
            AutomaticDecompression = DecompressionMethods.All,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan, // our own token covers headers and body
        };
    }

    public TimeSpan Timeout { get; }
    public long MaxBytes { get; }

    /// <summary>True for http and https addresses, the only ones fetched over the network.</summary>
    public static bool IsWebAddress(string address, out Uri uri) =>
        Uri.TryCreate(address, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>True for loopback addresses ("localhost", 127.x.x.x, ::1) and hosts on the allow-list.</summary>
    public bool IsAllowedHost(Uri uri) =>
        uri.IsLoopback || _allowedHosts.Contains(uri.IdnHost) || _allowedHosts.Contains(uri.Host);

    /// <summary>Body of an http(s) address; throws <see cref="DownloadException"/> on any failure.</summary>
    public async Task<byte[]> GetAsync(Uri uri, CancellationToken cancel = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Timeout);
        try
        {
            using var response = await GetFollowingRedirects(uri, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new DownloadException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase} from {uri}");
            if (response.Content.Headers.ContentLength > MaxBytes)
                throw new DownloadException($"{uri} is {response.Content.Headers.ContentLength} bytes, over the {MaxBytes}-byte limit");
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            return await ReadCapped(body, uri.ToString(), limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new DownloadException($"{uri} timed out after {Timeout.TotalSeconds:0.###} s", e);
        }
        catch (HttpRequestException e)
        {
            throw new DownloadException($"{uri} failed: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new DownloadException($"{uri} failed while reading: {e.Message}", e);
        }
    }

    async Task<HttpResponseMessage> GetFollowingRedirects(Uri uri, CancellationToken cancel)
    {
        var start = uri;
        for (int hop = 0; ; hop++)
        {
            if (!IsAllowedHost(uri))
                throw new DownloadException(hop == 0
                    ? $"{uri} is not on this machine or the allowed hosts; not contacted"
                    : $"{start} redirects to {uri}, which is not on this machine or the allowed hosts; not followed");
            var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is < 300 or > 399 || response.Headers.Location is not { } location)
                return response;
            response.Dispose();
            if (hop >= MaxRedirects)
                throw new DownloadException($"{start} redirects more than {MaxRedirects} times");
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (!IsWebAddress(next.ToString(), out next))
                throw new DownloadException($"{start} redirects to {location}, which is not an http or https address");
            uri = next;
        }
    }

    /// <summary>Contents of a local file (path or file: address) under the same cap.</summary>
    public async Task<byte[]> ReadFileAsync(string path, CancellationToken cancel = default)
    {
        if (Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile) path = uri.LocalPath;
        try
        {
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
            if (file.Length > MaxBytes)
                throw new DownloadException($"'{path}' is {file.Length} bytes, over the {MaxBytes}-byte limit");
            return await ReadCapped(file, path, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (DataFolder.IsIoProblem(e))
        {
            throw new DownloadException($"'{path}' could not be read: {e.Message}", e);
        }
    }

    async Task<byte[]> ReadCapped(Stream body, string what, CancellationToken cancel)
    {
        using var collected = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (collected.Length + read > MaxBytes)
                throw new DownloadException($"{what} is over the {MaxBytes}-byte limit");
            collected.Write(buffer, 0, read);
        }
        return collected.ToArray();
    }

    public void Dispose() => _http.Dispose();
}
