using System.Net;

namespace MakiKitchen.Engine.Services;

/// <summary>A download that failed; the message says why in words fit for the log.</summary>
public sealed class DownloadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Fetches whole bodies from http(s) addresses or local files with a time limit and a size cap,
/// so a slow or endless answer can never hold the game or fill its memory.
/// </summary>
public sealed class Downloader : IDisposable
{
    readonly HttpClient _http;

    public Downloader(TimeSpan timeout, long maxBytes, HttpMessageHandler? handler = null)
    {
        Timeout = timeout;
        MaxBytes = maxBytes;
        _http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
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

    /// <summary>Body of an http(s) address; throws <see cref="DownloadException"/> on any failure.</summary>
    public async Task<byte[]> GetAsync(Uri uri, CancellationToken cancel = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Timeout);
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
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
