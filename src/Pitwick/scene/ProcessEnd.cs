using System.Runtime.InteropServices;

namespace Pitwick.SceneSetup;

/// <summary>Ends the process at once, running no native teardown (a dead window's driver would trip over it).</summary>
static class ProcessEnd
{
    [DllImport("libc", EntryPoint = "_exit")]
    static extern void Exit(int code);

    public static void Now(int code)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        if (OperatingSystem.IsLinux())
        {
            try { Exit(code); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        Environment.Exit(code);
    }
}
