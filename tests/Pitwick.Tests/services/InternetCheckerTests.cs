using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Services;

/// <summary>
/// A small HTTP server on 127.0.0.1 for one test: it answers every request the way it is told,
/// counts them, and can hold them until released.
/// </summary>
public sealed class LocalWebServer : IDisposable
{
    public enum Mode { Status, Silent, CutBody, Held, Raw }

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<TcpClient> _clients = [];
    readonly Mode _mode;
    readonly int _status;
    readonly Func<string>? _raw;
    int _requests;

    public LocalWebServer(Mode mode, int status = 200, Func<string>? raw = null)
    {
        _mode = mode;
        _status = status;
        _raw = raw;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public static LocalWebServer Answering(int status) => new(Mode.Status, status);

    /// <summary>Sends these bytes as its whole answer, then hangs up; made when the request has come, so it may name the server's own address.</summary>
    public static LocalWebServer Replying(Func<string> raw) => new(Mode.Raw, raw: raw);

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/generate";

    /// <summary>Requests whose head has arrived.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Held requests get "200 OK" now.</summary>
    public void Release() => _release.TrySetResult();

    /// <summary>An address on which nothing listens: connecting is refused.</summary>
    public static string RefusedUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            lock (_clients) _clients.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1024];
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref _requests);
            switch (_mode)
            {
                case Mode.Silent:
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                case Mode.Held:
                    await _release.Task.WaitAsync(_stop.Token);
                    await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
                    break;
                case Mode.Raw:
                    await Write(stream, _raw!());
                    break;
                case Mode.CutBody:
                    // Promises 100 bytes, sends 10, hangs up.
                    await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n0123456789");
                    break;
                default:
                    await Write(stream, $"HTTP/1.1 {_status} Whatever\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
                    break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or SocketException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    async Task Write(NetworkStream stream, string text)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
    }
}

/// <summary>A started game whose web is real HTTP; its own first-enable test had no addresses.</summary>
public sealed class NetFixture : IDisposable
{
    public readonly TempFolder Dir = new();
    public readonly GameHost Host;

    public NetFixture()
    {
        Host = GameHost.Start(Dir.Path, web: new HttpWebGet(useSystemProxy: false));
        Host.World.Miners.gameObject.SetActive(false);
        Checker.urls = [];
        Host.Step(); // first enable: the advert manager's test ends at once
    }

    public InternetChecker Checker => Host.World.Internet;

    /// <summary>Starts a test as a routine of the checker's caller would; the result lands in the box.</summary>
    public ResultBox Start()
    {
        var box = new ResultBox();
        Checker.StartCoroutine(Checker.TestConnection(r => { box.Calls++; box.Reached = r; }));
        return box;
    }

    /// <summary>Runs frames until <paramref name="done"/>; the real requests need real time, so frames are paced.</summary>
    public void StepUntil(Func<bool> done)
    {
        // A safety net against a hang, not a measure: a healthy run ends in well under a second.
        var limit = Stopwatch.StartNew();
        while (!done() && limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), "the connectivity test never finished");
    }

    public bool? Run(params string[] urls)
    {
        Checker.urls = urls;
        var box = Start();
        StepUntil(() => box.Calls > 0);
        Assert.Equal(1, box.Calls);
        return box.Reached;
    }

    public string[] Attempts() => Host.Log.Lines.Where(l => l.Message.StartsWith("{GameLog} => [InternetAccess]", StringComparison.Ordinal))
        .Select(l => l.Message).ToArray();

    public static string Line(string url, string outcome) =>
        "{GameLog} => [InternetAccess] - TestConnection \n + URL:" + url + "\n Network Error: " + outcome;

    public void Dispose() => Dir.Dispose();

    public sealed class ResultBox
    {
        public int Calls;
        public bool? Reached;
    }
}

public class InternetCheckerTests
{
    [Theory]
    [InlineData(LocalWebServer.Mode.Status, 200, true, "Success")]
    [InlineData(LocalWebServer.Mode.Status, 204, true, "Success")]
    [InlineData(LocalWebServer.Mode.Status, 404, true, "ErrorStatus")]
    [InlineData(LocalWebServer.Mode.Status, 500, true, "ErrorStatus")]
    [InlineData(LocalWebServer.Mode.CutBody, 200, true, "DataError")]   // a status came: reachable
    [InlineData(LocalWebServer.Mode.Silent, 0, false, "ConnectionError")] // no status before the timeout
    public void Any_received_status_counts_as_reachable_and_every_attempt_writes_its_line(LocalWebServer.Mode mode, int status, bool reached, string outcome)
    {
        using var f = new NetFixture();
        using var server = new LocalWebServer(mode, status);
        // Short only where the timeout is the point: a busy machine may take a while to answer.
        f.Checker.RequestTimeout = TimeSpan.FromSeconds(mode == LocalWebServer.Mode.Silent ? 0.5 : 10);

        Assert.Equal(reached, f.Run(server.Url));
        Assert.Equal([NetFixture.Line(server.Url, outcome)], f.Attempts());
        if (mode == LocalWebServer.Mode.Silent)
        {
            // On a busy machine the timeout may end the request before its head has even arrived:
            // what matters is that it was tried once and never again.
            Assert.InRange(server.Requests, 0, 1);
        }
        else
        {
            Assert.Equal(1, server.Requests); // a status came back, so the request arrived
        }
    }

    // Answers the game's own HTTP reading must take as HttpClient did: how a body ends, interim answers, garbage.
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n5\r\nhello\r\n0\r\n\r\n", true, "Success")]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n10\r\nhello", true, "DataError")] // cut inside a chunk
    [InlineData("HTTP/1.1 200 OK\r\n\r\nno length: the body ends where the server hangs up", true, "Success")]
    [InlineData("HTTP/1.1 100 Continue\r\n\r\nHTTP/1.1 204 No Content\r\n\r\n", true, "Success")]
    [InlineData("HTTP/1.1 503 Busy\r\nTransfer-Encoding: chunked\r\n\r\n0\r\n\r\n", true, "ErrorStatus")]
    [InlineData("HTTP/1.0 200 OK\ncontent-length: 2\n\nok", true, "Success")] // an old server: bare line feeds
    [InlineData("SSH-2.0-OpenSSH_9.2\r\n", false, "ConnectionError")] // not a web server
    [InlineData("", false, "ConnectionError")] // hangs up at once
    [InlineData("HTTP/1.1 200 OK\r\nX-Head: never ends", false, "ConnectionError")]
    public void The_answer_is_read_to_its_end_as_its_head_says(string answer, bool reached, string outcome)
    {
        using var f = new NetFixture();
        using var server = LocalWebServer.Replying(() => answer);
        f.Checker.RequestTimeout = TimeSpan.FromSeconds(10);

        Assert.Equal(reached, f.Run(server.Url));
        Assert.Equal([NetFixture.Line(server.Url, outcome)], f.Attempts());
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_redirect_is_followed_to_the_address_it_names()
    {
        using var f = new NetFixture();
        using var target = LocalWebServer.Answering(404);
        using var redirect = LocalWebServer.Replying(() => $"HTTP/1.1 302 Found\r\nLocation: {target.Url}\r\nContent-Length: 0\r\n\r\n");

        Assert.True(f.Run(redirect.Url));
        // The line names the address tried; the outcome is the one at the end of the redirects.
        Assert.Equal([NetFixture.Line(redirect.Url, "ErrorStatus")], f.Attempts());
        Assert.Equal((1, 1), (redirect.Requests, target.Requests));
    }

    [Fact]
    public void After_five_redirects_the_last_one_is_the_answer()
    {
        using var f = new NetFixture();
        using var loop = LocalWebServer.Replying(() => "HTTP/1.1 307 Again\r\nLocation: /again\r\nContent-Length: 0\r\n\r\n");

        Assert.True(f.Run(loop.Url));
        Assert.Equal([NetFixture.Line(loop.Url, "Success")], f.Attempts());
        Assert.Equal(6, loop.Requests);
    }

    [Fact]
    public void A_refused_address_is_a_connection_error_and_the_next_address_is_tried()
    {
        using var f = new NetFixture();
        using var notFound = LocalWebServer.Answering(404);
        using var never = LocalWebServer.Answering(200);
        string refused = LocalWebServer.RefusedUrl();

        Assert.True(f.Run(refused, notFound.Url, never.Url));
        Assert.Equal([NetFixture.Line(refused, "ConnectionError"), NetFixture.Line(notFound.Url, "ErrorStatus")], f.Attempts());
        Assert.Equal(0, never.Requests); // the first answer ends the test
    }

    [Fact]
    public void When_no_address_answers_the_result_is_false_after_one_line_each()
    {
        using var f = new NetFixture();
        using var silent = new LocalWebServer(LocalWebServer.Mode.Silent);
        f.Checker.RequestTimeout = TimeSpan.FromSeconds(0.3);
        string refused = LocalWebServer.RefusedUrl();

        Assert.False(f.Run(refused, silent.Url));
        Assert.Equal([NetFixture.Line(refused, "ConnectionError"), NetFixture.Line(silent.Url, "ConnectionError")], f.Attempts());
    }

    [Fact]
    public void An_empty_list_answers_false_at_once_without_a_line()
    {
        using var f = new NetFixture();
        f.Checker.urls = [];
        var box = f.Start(); // no frame runs
        Assert.Equal(1, box.Calls);
        Assert.False(box.Reached);
        Assert.Empty(f.Attempts());
    }

    [Fact]
    public void Entries_that_are_not_web_addresses_are_logged_and_skipped()
    {
        using var f = new NetFixture();
        using var server = LocalWebServer.Answering(200);
        string[] bad = ["not an address", "ftp://127.0.0.1/file", "/generate_204", ""];

        Assert.True(f.Run([.. bad, server.Url]));
        foreach (string entry in bad)
            Assert.True(f.Host.Log.Contains(LogLevels.Warning, $"The connectivity address \"{entry}\" is not an absolute http or https address; skipped"), entry);
        Assert.Equal([NetFixture.Line(server.Url, "Success")], f.Attempts());
    }

    [Fact]
    public void While_a_test_runs_the_frames_go_on_and_a_second_caller_shares_it()
    {
        using var f = new NetFixture();
        using var server = new LocalWebServer(LocalWebServer.Mode.Held);
        f.Checker.urls = [server.Url];
        var first = f.Start();
        f.StepUntil(() => server.Requests == 1);
        f.Host.Step(40); // a second of frames with the request in flight
        Assert.True(f.Checker.IsTesting);
        Assert.Equal(0, first.Calls);

        var second = f.Start();
        Assert.True(f.Host.Log.Contains(LogLevels.Info, "A connectivity test is already under way; this one takes its answer"));
        server.Release();
        f.StepUntil(() => first.Calls > 0 && second.Calls > 0);

        Assert.Equal((1, true), (first.Calls, first.Reached));
        Assert.Equal((1, true), (second.Calls, second.Reached));
        Assert.Equal(1, server.Requests);
        Assert.Single(f.Attempts());
        Assert.False(f.Checker.IsTesting);
    }

    [Fact]
    public void A_test_whose_checker_is_switched_off_answers_false_instead_of_waiting_for_ever()
    {
        using var f = new NetFixture();
        using var server = new LocalWebServer(LocalWebServer.Mode.Held);
        f.Checker.urls = [server.Url];
        // The caller's routine lives on another object, as the advert manager's does.
        var box = new NetFixture.ResultBox();
        var adverts = f.Host.World.Adverts;
        adverts.StartCoroutine(f.Checker.TestConnection(r => { box.Calls++; box.Reached = r; }));
        f.StepUntil(() => server.Requests == 1);
        f.Host.ExpectErrors("The connectivity test was stopped before it finished");
        f.Checker.gameObject.SetActive(false);
        f.Host.Step();
        Assert.Equal((1, false), (box.Calls, box.Reached));
        Assert.True(f.Host.Log.Contains(LogLevels.Error, "The connectivity test was stopped before it finished"));
    }

    [Fact]
    public void The_advert_manager_tests_the_addresses_of_the_settings_file_at_first_enable()
    {
        using var dir = new TempFolder();
        using var server = LocalWebServer.Answering(500);
        File.WriteAllText(dir.File("settings.json"), $$"""{ "connectivityUrls": ["{{server.Url}}"] }""");
        var host = GameHost.Start(dir.Path, web: new HttpWebGet(useSystemProxy: false));
        host.World.Miners.gameObject.SetActive(false);
        Assert.False(host.World.Adverts.IntertenState);

        var limit = Stopwatch.StartNew();
        while (!host.World.Adverts.IntertenState && limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(2);
        }

        Assert.True(host.World.Adverts.IntertenState);
        Assert.Equal(1, server.Requests);
        Assert.True(host.Log.Contains(NetFixture.Line(server.Url, "ErrorStatus")));
    }
}
