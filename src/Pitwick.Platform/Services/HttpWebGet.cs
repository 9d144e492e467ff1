namespace Pitwick.Platform.Services;

/// <summary>
/// Real GET requests over HTTP and HTTPS. Sent straight over a socket (<see cref="DirectWebGet"/>)
/// unless the environment names a proxy: .NET's HttpClient and what it brings along (some 5 MiB
/// resident for the one connectivity test a minute) are loaded only for requests through a proxy.
/// </summary>
public sealed class HttpWebGet : IWebGet, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    // Enough to see the answer arrive whole; nobody reads what it says.
    internal const int MaxBodyBytes = 64 * 1024;

    // The variables .NET's HttpClient takes its proxy from on Linux.
    static readonly string[] ProxyVariables = ["http_proxy", "HTTP_PROXY", "https_proxy", "HTTPS_PROXY", "all_proxy", "ALL_PROXY"];

    readonly bool _useSystemProxy;
    readonly object _gate = new();
    ClientWebGet? _client;
    bool _disposed;

    /// <param name="useSystemProxy">Go through the proxy the environment names; tests that talk to their own server on 127.0.0.1 turn it off.</param>
    public HttpWebGet(bool useSystemProxy = true) => _useSystemProxy = useSystemProxy;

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
        if (_useSystemProxy && SystemProxyNamed())
        {
            lock (_gate)
            {
                if (_disposed) return Task.FromResult(new WebGetResult(WebOutcome.ConnectionError, 0, "the web client is closed"));
                _client ??= new ClientWebGet();
                return _client.Get(uri, timeout);
            }
        }
        // Name lookup and connecting may block for a while: never on the caller's thread.
        return Task.Run(() => DirectWebGet.Get(uri, timeout));
    }

    /// <summary>
    /// A proxy may be in the way: on Linux when one of HttpClient's variables is set; elsewhere
    /// the system's own settings may name one, which only HttpClient reads.
    /// </summary>
    static bool SystemProxyNamed()
    {
        if (!OperatingSystem.IsLinux()) return true;
        foreach (string name in ProxyVariables)
            if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(name))) return true;
        return false;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _client?.Dispose();
            _client = null;
        }
    }
}
