using System.Runtime.InteropServices;
using Pitwick.Platform.Services;

namespace Pitwick.SceneSetup;

/// <summary>
/// Turns SIGINT (Ctrl+C), SIGTERM (a logout, a shutdown) and SIGHUP (the terminal closed; on Windows
/// the console window closed) into a request to stop the frame loop, so the game quits the normal way
/// on its main thread, quit save included, instead of being ended where it stands.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly ILog _log;
    readonly object _gate = new();
    readonly List<PosixSignalRegistration> _registrations = new();
    readonly ManualResetEventSlim _quitDone = new();
    GameRunner? _runner;
    string? _received;

    public StopSignals(ILog log)
    {
        _log = log;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                log.Warning($"{Name(signal)} cannot be caught here ({ex.Message}); it would end the game without its quit save");
            }
        }
    }

    /// <summary>The first signal received, by name; null when none came.</summary>
    public string? Received
    {
        get { lock (_gate) return _received; }
    }

    /// <summary>The loop to stop; a signal that came before it existed stops it at once.</summary>
    public void Attach(GameRunner runner)
    {
        lock (_gate)
        {
            _runner = runner;
            if (_received is not null) runner.RequestStop();
        }
    }

    /// <summary>Tells a waiting handler that the quit save is done.</summary>
    public void QuitDone() => _quitDone.Set();

    void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        string name = Name(context.Signal);
        bool first;
        lock (_gate)
        {
            first = _received is null;
            _received ??= name;
            _runner?.RequestStop();
        }
        if (first) _log.Info($"{name} received: the game saves and quits");
        // On Windows the process ends as soon as the handler of a console close or a shutdown returns.
        if (OperatingSystem.IsWindows() && context.Signal is PosixSignal.SIGHUP or PosixSignal.SIGTERM)
            _quitDone.Wait(TimeSpan.FromSeconds(4.5));
    }

    static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
