namespace Pitwick.Platform.Services;

/// <summary>
/// GET requests through .NET's HttpClient, for the requests <see cref="HttpWebGet"/> does not send
/// itself: those that go through the system's proxy.
/// </summary>
sealed class ClientWebGet : IDisposable
{
    readonly HttpClient _client;

    public ClientWebGet()
    {
        var handler = new SocketsHttpHandler
        {
            UseProxy = true,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            // A long run must notice when an address moves to another server.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each request carries its own timeout.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Pitwick/1.0");
    }

    public Task<WebGetResult> Get(Uri uri, TimeSpan timeout) => Task.Run(() => GetCore(uri, timeout));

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
                while (total < HttpWebGet.MaxBodyBytes)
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
