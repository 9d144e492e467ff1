using System.Globalization;
using System.Net.Security;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;

namespace Pitwick.Platform.Services;

/// <summary>
/// One GET as HTTP/1.1 straight over a socket (TLS for https), answering as HttpClient did for the
/// connectivity test: redirects followed up to five times (never from https to http), interim
/// answers skipped, and up to 64 KiB of the body read so a cut answer shows. The connection is
/// closed after each answer.
/// </summary>
static class DirectWebGet
{
    const int MaxRedirects = 5;

    public static async Task<WebGetResult> Get(Uri uri, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        int status = 0;
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                status = 0;
                using var connection = await Connect(uri, deadline.Token).ConfigureAwait(false);
                var reader = new AnswerReader(connection);
                await Send(connection, uri, deadline.Token).ConfigureAwait(false);
                var head = await reader.ReadHead(deadline.Token).ConfigureAwait(false);
                status = head.Status;
                if (redirects < MaxRedirects && Redirect(uri, head) is { } next)
                {
                    uri = next;
                    continue;
                }
                if (!await reader.ReadBody(head, HttpWebGet.MaxBodyBytes, deadline.Token).ConfigureAwait(false))
                    return new WebGetResult(WebOutcome.DataError, status, "the answer ended before its end");
                return new WebGetResult(status >= 400 ? WebOutcome.ErrorStatus : WebOutcome.Success, status, "");
            }
        }
        catch (OperationCanceledException)
        {
            return status == 0
                ? new WebGetResult(WebOutcome.ConnectionError, 0, $"no answer within {timeout.TotalSeconds:0.###} s")
                : new WebGetResult(WebOutcome.DataError, status, "the answer stalled");
        }
        catch (Exception e)
        {
            // Whatever stopped the request, the caller is told, never thrown at: without a status no server answered.
            return status == 0
                ? new WebGetResult(WebOutcome.ConnectionError, 0, e.Message)
                : new WebGetResult(WebOutcome.DataError, status, e.Message);
        }
    }

    static async Task<Stream> Connect(Uri uri, CancellationToken token)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // Every address of the name in turn, as HttpClient tries them.
            await socket.ConnectAsync(uri.IdnHost, uri.Port, token).ConfigureAwait(false);
            Stream stream = new NetworkStream(socket, ownsSocket: true);
            return uri.Scheme == Uri.UriSchemeHttps ? await StartTls(stream, uri.IdnHost, token).ConfigureAwait(false) : stream;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    // A method of its own, so TLS and OpenSSL are loaded only when an https address is asked.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static async Task<Stream> StartTls(Stream stream, string host, CancellationToken token)
    {
        var tls = new SslStream(stream, leaveInnerStreamOpen: false);
        try
        {
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = host }, token).ConfigureAwait(false);
        }
        catch
        {
            await tls.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return tls;
    }

    static async Task Send(Stream connection, Uri uri, CancellationToken token)
    {
        string host = uri.HostNameType == UriHostNameType.IPv6 ? "[" + uri.IdnHost + "]" : uri.IdnHost;
        if (!uri.IsDefaultPort) host += ":" + uri.Port.ToString(CultureInfo.InvariantCulture);
        string request = $"GET {uri.PathAndQuery} HTTP/1.1\r\nHost: {host}\r\nUser-Agent: Pitwick/1.0\r\nAccept: */*\r\nConnection: close\r\n\r\n";
        await connection.WriteAsync(Encoding.ASCII.GetBytes(request), token).ConfigureAwait(false);
        await connection.FlushAsync(token).ConfigureAwait(false);
    }

    /// <summary>Where a redirect answer sends the request next; null for any other answer, or one HttpClient would not follow.</summary>
    static Uri? Redirect(Uri from, AnswerHead head)
    {
        if (head.Status is not (300 or 301 or 302 or 303 or 307 or 308) || head.Location is not { Length: > 0 } location) return null;
        if (!Uri.TryCreate(from, location, out var next) || (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)) return null;
        // Never from an encrypted address to a plain one.
        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp) return null;
        return next;
    }
}
