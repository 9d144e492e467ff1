using System.Diagnostics;

namespace Pitwick.Tests.Platform.Storage;

/// <summary>
/// A small tmpfs mounted for one test, to make a disk full or read-only for real. Mounting needs root;
/// where it is refused, <see cref="Refused"/> says why and the test reports that it did not run.
/// </summary>
public sealed class TmpfsMount : IDisposable
{
    public TmpfsMount(string size = "64k")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pitwick-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (!OperatingSystem.IsLinux())
        {
            Refused = "tmpfs mounts are a Linux thing";
            return;
        }
        var (ok, error) = Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", Path);
        if (ok) Mounted = true;
        else Refused = "mount -t tmpfs was refused: " + error.Trim();
    }

    public string Path { get; }

    public bool Mounted { get; private set; }

    public string? Refused { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Read-only (true) or writable again (false).</summary>
    public void SetReadOnly(bool readOnly)
    {
        var (ok, error) = Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);
        Assert.True(ok, "remount failed: " + error);
    }

    /// <summary>Takes all the room left with one file; returns its path.</summary>
    public string Fill()
    {
        string filler = File("filler");
        using var stream = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try
        {
            for (int i = 0; i < 1_000_000; i++) stream.Write(block);
        }
        catch (IOException)
        {
            return filler;
        }
        throw new InvalidOperationException("the tmpfs never filled up");
    }

    public void Dispose()
    {
        if (Mounted && !Run("umount", Path).Ok) Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    static (bool Ok, string Error) Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true };
            using var p = Process.Start(info)!;
            string error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode == 0, error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (false, e.Message);
        }
    }
}
