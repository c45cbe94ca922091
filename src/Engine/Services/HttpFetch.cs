using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace MotoKestrel.Engine;

/// <summary>A fetch refused or failed: too large, too slow, a redirect to a scheme other than http(s), no answer.</summary>
public sealed class HttpFetchException : Exception
{
    public HttpFetchException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>The answer of a fetch: its status, its type and wait headers, and the body of a successful one.</summary>
public sealed class HttpFetchAnswer
{
    public HttpStatusCode StatusCode { get; init; }
    public string? ReasonPhrase { get; init; }
    public RetryConditionHeaderValue? RetryAfter { get; init; }
    public string? ContentType { get; init; }
    /// <summary>The body when the status is a success, else empty.</summary>
    public byte[] Body { get; init; } = Array.Empty<byte>();
    public bool IsSuccess => (int)StatusCode is >= 200 and <= 299;
}

/// <summary>
/// GET over http(s) for the game's outside data (remote settings, the cross-promotion picture): one
/// client for all of them, one time limit over each whole exchange, a size limit per request checked on
/// the announced length and while reading,
/// and redirects followed by hand (at most <see cref="MaxRedirects"/>), each one only to http or https.
/// </summary>
public sealed class HttpFetch : IDisposable
{
    public const int MaxRedirects = 3;

    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _quit = new();

    public TimeSpan Timeout => _timeout;

    public HttpFetch(TimeSpan timeout)
    {
        _timeout = timeout <= TimeSpan.Zero ? TimeSpan.FromSeconds(10) : timeout;
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = _timeout })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan, // the fetch applies its own limit to the whole exchange
        };
    }

    public static bool IsHttp(string s) =>
        s.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || s.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Fetches <paramref name="url"/>. A successful answer carries its body (at most <paramref name="maxBytes"/>;
    /// <paramref name="what"/> names it in messages); any other status comes back without a body.
    /// </summary>
    /// <exception cref="HttpFetchException">Too large, too slow, a refused redirect, or no answer.</exception>
    public async Task<HttpFetchAnswer> GetAsync(string url, string accept, long maxBytes, string what = "document", CancellationToken cancel = default)
    {
        maxBytes = Math.Max(16, maxBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new HttpFetchException($"'{url}' is not an http(s) address");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_quit.Token, cancel);
        limit.CancelAfter(_timeout);
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, uri);
                req.Headers.Accept.ParseAdd(accept);
                using var resp = await _http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                var code = (int)resp.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308)
                {
                    var to = resp.Headers.Location;
                    if (to is null) throw new HttpFetchException($"the server answered {code} without a new address");
                    if (!to.IsAbsoluteUri) to = new Uri(uri, to);
                    if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
                        throw new HttpFetchException($"a redirect to the scheme '{to.Scheme}' is refused");
                    if (hop >= MaxRedirects) throw new HttpFetchException($"more than {MaxRedirects} redirects");
                    uri = to;
                    continue;
                }
                if (!resp.IsSuccessStatusCode)
                    return new HttpFetchAnswer { StatusCode = resp.StatusCode, ReasonPhrase = resp.ReasonPhrase, RetryAfter = resp.Headers.RetryAfter };
                if (resp.Content.Headers.ContentLength is long len && len > maxBytes)
                    throw new HttpFetchException($"the {what} is {len} bytes, more than the limit of {maxBytes}");
                await using var body = await resp.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
                var bytes = await ReadLimited(body, maxBytes, what, limit.Token).ConfigureAwait(false);
                return new HttpFetchAnswer
                {
                    StatusCode = resp.StatusCode,
                    ReasonPhrase = resp.ReasonPhrase,
                    ContentType = resp.Content.Headers.ContentType?.MediaType,
                    Body = bytes,
                };
            }
        }
        catch (OperationCanceledException) when (_quit.IsCancellationRequested || cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException e)
        {
            throw new HttpFetchException($"no answer within {_timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s", e);
        }
        catch (HttpRequestException e)
        {
            throw new HttpFetchException(e.Message, e);
        }
    }

    /// <summary>Reads a stream whole, refusing more than <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]> ReadLimited(Stream s, long maxBytes, string what, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buf = new byte[8192];
        int n;
        while ((n = await s.ReadAsync(buf, ct).ConfigureAwait(false)) > 0)
        {
            ms.Write(buf, 0, n);
            if (ms.Length > maxBytes) throw new HttpFetchException($"the {what} is larger than the limit of {maxBytes} bytes");
        }
        return ms.ToArray();
    }

    public void Dispose()
    {
        _quit.Cancel();
        _http.Dispose();
    }
}
