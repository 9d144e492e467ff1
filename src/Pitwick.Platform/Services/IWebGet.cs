namespace Pitwick.Platform.Services;

/// <summary>How a web request ended.</summary>
public enum WebOutcome
{
    /// <summary>The server answered with a status below 400.</summary>
    Success,
    /// <summary>No status came: the address did not resolve, the connection was refused or broke, or no answer came in time.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (400 and above).</summary>
    ErrorStatus,
    /// <summary>A status came, but the rest of the answer could not be read.</summary>
    DataError,
}

/// <summary>The end of one GET: its outcome, the HTTP status (0 when none came) and what went wrong, if anything.</summary>
public readonly record struct WebGetResult(WebOutcome Outcome, int StatusCode, string Detail)
{
    /// <summary>Some server answered: only a received status counts.</summary>
    public bool Reached => Outcome != WebOutcome.ConnectionError;
}

/// <summary>The web seam: plain GET requests.</summary>
public interface IWebGet
{
    /// <summary>
    /// Sends a GET to <paramref name="url"/>. The work runs off the calling thread and the task never
    /// faults: every failure is an outcome, and a request still without a status after
    /// <paramref name="timeout"/> ends as a connection error.
    /// </summary>
    Task<WebGetResult> Get(string url, TimeSpan timeout);
}
