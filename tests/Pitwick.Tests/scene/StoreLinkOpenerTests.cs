using System.Diagnostics;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SceneSetup;

/// <summary>
/// The store link goes to the desktop's opener only as an http(s) address. The opener is replaced by
/// a script on the PATH that records what it was given, so no test opens anything.
/// </summary>
[Collection(nameof(StoreLinkOpenerTests))]
[CollectionDefinition(nameof(StoreLinkOpenerTests), DisableParallelization = true)]
public sealed class StoreLinkOpenerTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly string? _path = Environment.GetEnvironmentVariable("PATH");
    readonly string _calls, _done, _payload;

    public StoreLinkOpenerTests()
    {
        _calls = _dir.File("calls.txt");
        _done = _dir.File("done.fifo");
        _payload = _dir.File("payload-ran");
        if (!OperatingSystem.IsLinux()) return;
        string bin = Directory.CreateDirectory(_dir.File("bin")).FullName;
        string opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s|%s\\n' \"$#\" \"$*\" >> '{_calls}'\necho done > '{_done}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using (var mk = Process.Start("mkfifo", _done)) mk.WaitForExit();
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + _path);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _path);
        _dir.Dispose();
    }

    /// <summary>Waits for the fake opener to report, by reading its pipe (at most a minute).</summary>
    string[] OpenerCalls()
    {
        var read = Task.Run(() => File.ReadAllText(_done));
        Assert.True(read.Wait(TimeSpan.FromMinutes(1)), "the opener never ran");
        return File.ReadAllLines(_calls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://files.example/pitwick")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("store/pitwick")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("https://")]
    [InlineData("; touch payload-ran")]
    [InlineData("$(touch payload-ran)")]
    [InlineData("`touch payload-ran` https://shop.example/")]
    [InlineData("-e touch payload-ran")]
    public void Anything_but_an_http_or_https_address_is_refused_and_starts_nothing(string url)
    {
        Assert.False(Launcher.OpenUrl(url));
        if (!OperatingSystem.IsLinux()) return;

        // The one allowed address after it is the only thing the opener ever sees.
        Assert.True(Launcher.OpenUrl("https://shop.example/pitwick"));
        Assert.Equal(new[] { "1|https://shop.example/pitwick" }, OpenerCalls());
    }

    [Fact]
    public void An_https_address_with_shell_characters_reaches_the_opener_as_one_argument_that_no_shell_runs()
    {
        if (!OperatingSystem.IsLinux()) return;
        string url = $"https://shop.example/p?a=1&b=$(touch {_payload});touch {_payload}";
        Assert.True(Launcher.OpenUrl(url));
        var calls = OpenerCalls();
        Assert.Single(calls);
        Assert.StartsWith("1|https://shop.example/p?a=1&b=", calls[0], StringComparison.Ordinal);
        Assert.False(File.Exists(_payload));
    }
}
