/*
 * Loads libX11 and libXi at run time, opens a separate display connection and asks for raw button
 * events on its root window. TryOpen does this set-up in stages, and a stage it finds failing goes
 * through Unavailable, which logs the reason and unloads what was loaded. On success the instance
 * owns the connection and both library handles until Dispose. Between those points the caller
 * polls Read, which drains the queued events without waiting and passes left-button edges to a
 * callback.
 */
using System.Runtime.InteropServices;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// The left button's presses and releases in order, straight from the X server (XInput 2 raw events
/// on the root window, through a connection of our own). The window library keeps only the button's
/// level, so a press and release that arrive together (a touchpad tap, a synthetic click) leave no
/// trace there; here each is an event. Linux on X11 only; elsewhere <see cref="TryOpen"/> gives null.
/// </summary>
sealed unsafe class X11RawButtons : IDisposable
{
    const int GenericEvent = 35;
    const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;

    readonly IntPtr _display;
    /// <summary>
    /// The server assigns this number to the XInput extension at run time, so Read compares against
    /// the value queried in TryOpen, not a constant.
    /// </summary>
    readonly int _opcode;
    /// <summary>
    /// Kept loaded for the object's lifetime, because the function pointers below point into
    /// libX11.
    /// </summary>
    readonly IntPtr _x11, _xi;
    readonly delegate* unmanaged<IntPtr, int> _pending;
    readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    readonly delegate* unmanaged<IntPtr, int> _closeDisplay;
    /// <summary>
    /// XNextEvent writes a whole XEvent, which is 24 longs: 24 * 8 = 192 bytes in a 64-bit process.
    /// Each event overwrites the one before.
    /// </summary>
    readonly byte[] _event = new byte[192];
    bool _disposed;

    /// <summary>
    /// A missing export throws EntryPointNotFoundException here, which TryOpen catches because it
    /// calls this inside its try block.
    /// </summary>
    X11RawButtons(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Listens on the display the window uses; null (with a log line) when that cannot be done.</summary>
    public static X11RawButtons? TryOpen(ILog log)
    {
        // The fixed structure offsets above hold only for 64-bit layouts, so a 32-bit process is
        // turned away before anything is loaded.
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return Unavailable(log, "libX11.so.6 not found", IntPtr.Zero, IntPtr.Zero);
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return Unavailable(log, "libXi.so.6 not found", x11, IntPtr.Zero);
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<IntPtr, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            IntPtr display = open(null);
            if (display == IntPtr.Zero) return Unavailable(log, "the display could not be opened", x11, xi);
            int opcode, firstEvent, firstError, major = 2, minor = 0;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                // The two calls signal success in opposite ways: XQueryExtension returns nonzero
                // when the extension exists, XIQueryVersion returns 0. The version goes in as the
                // 2.0 wanted and comes back as what the server supports.
                if (query(display, name, &opcode, &firstEvent, &firstError) == 0 || version(display, &major, &minor) != 0)
                {
                    close(display);
                    return Unavailable(log, "no XInput 2 on this display", x11, xi);
                }
            }
            // One bit per event type: press 15 is bit 7 of byte 1, release 16 is bit 0 of byte 2,
            // so three bytes are the fewest that hold both.
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            if (select(display, root(display), &mask, 1) != 0)
            {
                close(display);
                return Unavailable(log, "raw button events could not be selected", x11, xi);
            }
            // Sends the buffered selection now; otherwise it could wait until the first Read, and
            // earlier clicks would go unreported.
            flush(display);
            return new X11RawButtons(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException e)
        {
            return Unavailable(log, e.Message, x11, xi);
        }
    }

    /// <summary>
    /// Takes zero for a library that was not loaded. The handles are unloaded here, so a caller
    /// must close its display first.
    /// </summary>
    static X11RawButtons? Unavailable(ILog log, string why, IntPtr x11, IntPtr xi)
    {
        log.Info($"input: quick taps are read from the window's button level only ({why})");
        if (xi != IntPtr.Zero) NativeLibrary.Free(xi);
        if (x11 != IntPtr.Zero) NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>Hands every left-button edge that came since the last call to <paramref name="edge"/>, in order (true: press).</summary>
    public void Read(Action<bool> edge)
    {
        if (_disposed) return;
        fixed (byte* ev = _event)
        {
            // XNextEvent blocks on an empty queue, so it is called only when XPending reports
            // something waiting.
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
                // Zero means no event data was fetched, so there is nothing to free and the try
                // block is skipped.
                if (_getEventData(_display, ev) == 0) continue;
                try
                {
                    int type = *(int*)(ev + CookieEvtype);
                    byte* raw = *(byte**)(ev + CookieData);
                    if (raw is not null && *(int*)(raw + RawDetail) == LeftButton)
                    {
                        if (type == XIRawButtonPress) edge(true);
                        else if (type == XIRawButtonRelease) edge(false);
                    }
                }
                finally
                {
                    // Runs even if the callback throws, so fetched data is released; events still
                    // queued then wait for the next Read.
                    _freeEventData(_display, ev);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The connection closes first, since XCloseDisplay lives in the library unloaded below.
        _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    /// <summary>
    /// Passed by pointer to XISelectEvents, so field order and sizes must match the native mask
    /// structure: two ints, then the pointer at offset 8.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
