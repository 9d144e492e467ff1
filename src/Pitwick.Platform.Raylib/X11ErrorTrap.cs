using System.Runtime.InteropServices;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Xlib's default error handler ends the process on the spot. A window destroyed from outside (a
/// window manager's kill, the end of a session) makes every later draw fail with BadDrawable or
/// BadWindow, so the game would die without its quit save. This handler only notes the error; the
/// backend then reports a close and the game leaves by its normal path. Where the game has said how
/// to leave at once (<see cref="LeaveNow"/>), that runs from the handler instead: the GL driver may
/// go on with the dead window's answers and crash before the frame ends. Linux on X11 only.
/// </summary>
static unsafe class X11ErrorTrap
{
    static ILog? s_log;
    static int s_errors;
    static volatile bool s_windowLost;

    // XErrorEvent, 64-bit layout: type (int), display (ptr), resourceid (ulong), serial (ulong),
    // error_code (byte), request_code (byte), minor_code (byte).
    const int ErrorCodeOffset = 32, RequestCodeOffset = 33;
    const byte BadWindow = 3, BadDrawable = 9;

    /// <summary>Runs once from the handler when the window is gone: the quit save, then the end of the process. It must not return.</summary>
    public static Action? LeaveNow { get; set; }

    /// <summary>True once the X server has said the window's drawable is gone.</summary>
    public static bool WindowLost => s_windowLost;

    /// <summary>Puts the handler in place; false (with a log line) where there is no Xlib.</summary>
    public static bool Install(ILog log)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return false;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            log.Info("window: libX11.so.6 not found; X errors keep their default handling");
            return false;
        }
        try
        {
            var set = (delegate* unmanaged<delegate* unmanaged<IntPtr, byte*, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            s_log = log;
            set(&OnError);
            return true;
        }
        catch (EntryPointNotFoundException e)
        {
            log.Info($"window: X errors keep their default handling ({e.Message})");
            return false;
        }
    }

    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, byte* error)
    {
        byte code = error[ErrorCodeOffset], request = error[RequestCodeOffset];
        // A lost window fails every draw until the game is out: the first error of a kind is logged.
        if (code is BadWindow or BadDrawable)
        {
            bool first = !s_windowLost;
            s_windowLost = true;
            if (first)
            {
                s_log?.Warning($"the window was destroyed from outside (X error {code}, request {request}); the game saves and quits");
                LeaveNow?.Invoke();
            }
        }
        else if (Interlocked.Increment(ref s_errors) == 1)
        {
            s_log?.Warning($"the X server refused a request (error {code}, request {request}); ignored");
        }
        return 0;
    }
}
