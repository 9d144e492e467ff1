namespace Pitwick.Platform.Services;

/// <summary>Real GET requests over HTTP and HTTPS.</summary>
public sealed class HttpWebGet : IWebGet, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    // Enough to see the answer arrive whole; nobody reads what it says.
    const int MaxBodyBytes = 64 * 1024;

    readonly HttpClient _client;

    /// <param name="useSystemProxy">Go through the proxy the environment names; tests that talk to their own server on 127.0.0.1 turn it off.</param>
    public HttpWebGet(bool useSystemProxy = true)
    {
        var handler = new SocketsHttpHandler
        {
            UseProxy = useSystemProxy,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            // A long run must notice when an address moves to another server.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each request carries its own timeout.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Pitwick/1.0");
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    public Task<WebGetResult> Get(string url, TimeSpan timeout)
    {
        if (!IsWebAddress(url, out var uri))
            return Task.FromResult(new WebGetResult(WebOutcome.ConnectionError, 0, "not an absolute http or https address"));
        if (timeout <= TimeSpan.Zero) timeout = DefaultTimeout;
        // Name lookup and connecting may block for a while: never on the caller's thread.
        return Task.Run(() => GetCore(uri, timeout));
    }

    async Task<WebGetResult> GetCore(Uri uri, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        HttpResponseMessage response;
        try
        {
            response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return new WebGetResult(WebOutcome.ConnectionError, 0, $"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // Whatever stopped the request, no status came: the caller is told, never thrown at.
            return new WebGetResult(WebOutcome.ConnectionError, 0, e.Message);
        }

        using (response)
        {
            int status = (int)response.StatusCode;
            try
            {
                await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
                var buffer = new byte[8192];
                int total = 0;
                while (total < MaxBodyBytes)
                {
                    int n = await body.ReadAsync(buffer, deadline.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    total += n;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
            {
                return new WebGetResult(WebOutcome.DataError, status, e is OperationCanceledException ? "the answer stalled" : e.Message);
            }
            return new WebGetResult(status >= 400 ? WebOutcome.ErrorStatus : WebOutcome.Success, status, "");
        }
    }

    public void Dispose() => _client.Dispose();
}
