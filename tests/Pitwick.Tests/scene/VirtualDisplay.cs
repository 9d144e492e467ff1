using System.Diagnostics;

namespace Pitwick.Tests.SceneSetup;

/// <summary>
/// The display a window test runs on: the desktop's own when there is one, else an Xvfb server of
/// the test, on a display number picked at random among high ones, waited for until it accepts clients.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process? _server;

    VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    /// <param name="screen">The Xvfb screen, width x height x depth (a desktop's own display is taken as it is).</param>
    public static VirtualDisplay Open(string screen = "1280x1024x24")
    {
        string? own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return new VirtualDisplay(own, null);
        Assert.True(File.Exists("/usr/bin/Xvfb"), "no display and no Xvfb: install xvfb to run the window tests");
        // A number of its own, far from the low ones other X servers on the machine take first.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            string number = Random.Shared.Next(1000, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { ":" + number, "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // -displayfd: the number is written once the server accepts clients; nothing when it could not start.
            if (server.StandardOutput.ReadLine()?.Trim() == number) return new VirtualDisplay(":" + number, server);
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        Assert.Fail("Xvfb did not start");
        return null!;
    }

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
