namespace Pitwick.Platform.Services;

/// <summary>
/// A web that gives every request the same answer at once and touches no network: the test host's
/// stand-in, and the default of services that were given no web at all. It remembers what was asked.
/// </summary>
public sealed class FixedWebGet : IWebGet
{
    readonly Task<WebGetResult> _answer;
    readonly List<string> _requested = [];

    public FixedWebGet(WebGetResult answer) => _answer = Task.FromResult(answer);

    /// <summary>Every address answers "204 No Content".</summary>
    public static FixedWebGet Reachable() => new(new WebGetResult(WebOutcome.Success, 204, ""));

    /// <summary>No address can be reached.</summary>
    public static FixedWebGet Unreachable() => new(new WebGetResult(WebOutcome.ConnectionError, 0, "this run has no web access"));

    /// <summary>The addresses asked for so far, oldest first.</summary>
    public IReadOnlyList<string> Requested
    {
        get
        {
            lock (_requested) return _requested.ToArray();
        }
    }

    public Task<WebGetResult> Get(string url, TimeSpan timeout)
    {
        lock (_requested) _requested.Add(url);
        return _answer;
    }
}
