using System.Collections;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;

namespace Pitwick.Services;

/// <summary>Tells whether the network can be reached at all.</summary>
public sealed class InternetChecker : Component
{
    /// <summary>The addresses to try, in order: the connectivity addresses of the build's settings; set by the scene.</summary>
    internal string[] urls = [];

    /// <summary>A request with no status after this long counts as a connection error.</summary>
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How long one request may take.</summary>
    internal TimeSpan RequestTimeout = DefaultRequestTimeout;

    // Tries the addresses in turn; the first that answers at all means the network is there.

    /// <summary>One run over the addresses, shared by every caller that asks while it is under way.</summary>
    sealed class Test
    {
        public Routine? Runner;
        public bool Done;
        public bool Reached;
    }

    Test? _current;
    bool? _lastAnswer;
    bool _reuseLogged;

    /// <summary>
    /// Headless runs: once one test has asked the network, later tests take its answer instead of
    /// asking again (a day of game time would otherwise send a request every game minute).
    /// </summary>
    internal bool AnswerFromLastResult { get; set; }

    /// <summary>A test is under way.</summary>
    public bool IsTesting => _current is { Done: false, Runner.IsRunning: true };

    /// <summary>
    /// A routine for the caller to start: it calls <paramref name="callback"/> once, with true when
    /// some address answered. While a test is under way no second one starts; the routine waits
    /// for that test's answer instead.
    /// </summary>
    public IEnumerator TestConnection(Action<bool> callback)
    {
        if (AnswerFromLastResult && _lastAnswer is bool last)
        {
            if (!_reuseLogged)
            {
                _reuseLogged = true;
                Scene.Log.Info($"headless run: the connectivity tests from now on answer {last}, the last test's result, without asking the network");
            }
            Answer(callback, last);
            yield break;
        }
        var test = _current;
        if (test is not null && !test.Done && test.Runner is { IsRunning: true })
        {
            Scene.Log.Info("A connectivity test is already under way; this one takes its answer");
        }
        else
        {
            test = new Test();
            _current = test;
            // The checker's own routine: it finishes even if the caller's routine is stopped.
            test.Runner = StartCoroutine(Run(test));
        }

        while (!test.Done && test.Runner is { IsRunning: true }) yield return null;
        if (!test.Done) Scene.Log.Error("The connectivity test was stopped before it finished; counted as no connection");
        Answer(callback, test.Done && test.Reached);
    }

    void Answer(Action<bool> callback, bool reached)
    {
        try { callback(reached); }
        catch (Exception ex) { Scene.Log.Error($"the connectivity test's callback failed: {ex}"); }
    }

    IEnumerator Run(Test test)
    {
        var web = Scene.Services.Web;
        foreach (string url in urls ?? [])
        {
            if (!HttpWebGet.IsWebAddress(url, out _))
            {
                Scene.Log.Warning($"The connectivity address \"{url}\" is not an absolute http or https address; skipped");
                continue;
            }

            Task<WebGetResult> request;
            try { request = web.Get(url, RequestTimeout); }
            catch (Exception ex) { request = Task.FromResult(new WebGetResult(WebOutcome.ConnectionError, 0, ex.Message)); }
            // The request runs off the main thread; the frame goes on and looks again next time.
            while (!request.IsCompleted) yield return null;
            var result = request.IsCompletedSuccessfully
                ? request.Result
                : new WebGetResult(WebOutcome.ConnectionError, 0, request.Exception?.GetBaseException().Message ?? "cancelled");

            Scene.Log.Info("{GameLog} => [InternetAccess] - TestConnection \n + URL:" + url + "\n Network Error: " + result.Outcome);
            if (result.Reached)
            {
                test.Reached = true;
                break;
            }
        }
        test.Done = true;
        _lastAnswer = test.Reached;
        if (_current == test) _current = null;
    }
}
