using System.Runtime.InteropServices;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// raylib crashes the process (inside InitWindow) when GLFW cannot start, so on Linux the X
/// server is tried first: GLFW in this raylib build speaks X11 only (XWayland is fine). The
/// probe's connection stays open until the window is up: an X server that resets when its last
/// client leaves (Xvfb does) would otherwise refuse GLFW in the moment after the probe.
/// </summary>
static unsafe class DisplayProbe
{
    static nint s_connection;
    static delegate* unmanaged[Cdecl]<nint, int> s_close;

    /// <summary>Closes the probe's connection, once the window holds one of its own.</summary>
    public static void Release()
    {
        if (s_connection == 0) return;
        _ = s_close(s_connection);
        s_connection = 0;
    }

    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        Release();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "no X display (DISPLAY is not set; a Wayland session needs XWayland)";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            {
                reason = "libX11 is not installed";
                return false;
            }
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return true; // An odd libX11: let GLFW decide.
            var connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (connection == 0)
            {
                reason = $"the X display '{display}' cannot be reached";
                return false;
            }
            s_connection = connection;
            s_close = (delegate* unmanaged[Cdecl]<nint, int>)close;
            return true;
        }
        catch (Exception e)
        {
            // The probe itself failed: do not block a window that may well open.
            reason = e.Message;
            return true;
        }
    }
}
