using System.Runtime.InteropServices;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Whether the display shows the game's window at all (mapped), read from map and unmap events on a
/// connection of our own: the window library reports a minimised window but not one that was hidden
/// (unmapped) by the desktop or a tool. Linux on X11 only; elsewhere <see cref="TryOpen"/> gives null.
/// </summary>
sealed unsafe class X11WindowShown : IDisposable
{
    const int Expose = 12, DestroyNotify = 17, UnmapNotify = 18, MapNotify = 19;
    const long ExposureMask = 1L << 15, StructureNotifyMask = 1L << 17;
    const int IsUnmapped = 0;
    // Offsets in the 64-bit layout of XWindowAttributes.
    const int AttributesClass = 40, AttributesMapState = 92, AttributesSize = 136;
    const int InputOutput = 1;

    const int ZPixmap = 2;
    // Offsets in the 64-bit layout of XImage.
    const int ImageWidth = 0, ImageHeight = 4, ImageData = 16, ImageBytesPerLine = 44, ImageBitsPerPixel = 48,
        ImageRedMask = 56, ImageGreenMask = 64, ImageBlueMask = 72, ImageDestroy = 96;

    readonly IntPtr _x11, _display;
    readonly nuint _window;
    readonly delegate* unmanaged<IntPtr, nuint, int, int, uint, uint, nuint, int, byte*> _getImage;
    readonly delegate* unmanaged<IntPtr, int> _pending;
    readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    readonly delegate* unmanaged<IntPtr, int> _closeDisplay;
    readonly byte[] _event = new byte[192];
    bool _disposed;

    X11WindowShown(IntPtr x11, IntPtr display, nuint window, bool mapped)
    {
        _x11 = x11;
        _display = display;
        _window = window;
        _getImage = (delegate* unmanaged<IntPtr, nuint, int, int, uint, uint, nuint, int, byte*>)NativeLibrary.GetExport(x11, "XGetImage");
        Mapped = mapped;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>The window is mapped (as of the last <see cref="Poll"/>).</summary>
    public bool Mapped { get; private set; }

    /// <summary>Some of the window's pixels were lost on the display (uncovered, mapped again) since <see cref="TakeExposed"/>.</summary>
    bool _exposed;

    /// <summary>Whether the display lost some of the window's pixels since the last call, as of the last <see cref="Poll"/>; reading it clears it.</summary>
    public bool TakeExposed()
    {
        bool exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    /// <summary>The window was destroyed from outside (a window manager's kill, the end of a session): the game must leave.</summary>
    public bool Destroyed { get; private set; }

    /// <summary>Watches this process's window on the display the window uses; null (with a log line) when it cannot.</summary>
    public static X11WindowShown? TryOpen(ILog log)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return Unavailable(log, "libX11.so.6 not found", x11);
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var root = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var select = (delegate* unmanaged<IntPtr, nuint, long, int>)NativeLibrary.GetExport(x11, "XSelectInput");
            var attributes = (delegate* unmanaged<IntPtr, nuint, byte*, int>)NativeLibrary.GetExport(x11, "XGetWindowAttributes");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");

            IntPtr display = open(null);
            if (display == IntPtr.Zero) return Unavailable(log, "the display could not be opened", x11);
            var finder = new X11WindowFinder(x11, display);
            nuint window = finder.FindByProcess(root(display), Environment.ProcessId, depth: 3);
            if (window == 0)
            {
                close(display);
                return Unavailable(log, "the game's window was not found on the display", x11);
            }
            select(display, window, StructureNotifyMask | ExposureMask);
            byte* attrs = stackalloc byte[AttributesSize];
            bool mapped = attributes(display, window, attrs) == 0 || *(int*)(attrs + AttributesMapState) != IsUnmapped;
            flush(display);
            return new X11WindowShown(x11, display, window, mapped);
        }
        catch (EntryPointNotFoundException e)
        {
            return Unavailable(log, e.Message, x11);
        }
    }

    /// <summary>True for a window that can show pictures (not an input-only helper).</summary>
    internal static bool IsDrawable(byte* attrs) => *(int*)(attrs + AttributesClass) == InputOutput;

    internal const int AttributesBytes = AttributesSize;

    static X11WindowShown? Unavailable(ILog log, string why, IntPtr x11)
    {
        log.Info($"window: a hidden window is noticed only when minimised ({why})");
        if (x11 != IntPtr.Zero) NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>Takes in the map, unmap and expose events that came since the last call.</summary>
    public void Poll()
    {
        if (_disposed) return;
        fixed (byte* ev = _event)
        {
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, ev);
                int type = *(int*)ev;
                if (type == UnmapNotify)
                {
                    Mapped = false;
                }
                else if (type == MapNotify)
                {
                    Mapped = true;
                    _exposed = true;
                }
                else if (type == Expose)
                {
                    _exposed = true;
                }
                else if (type == DestroyNotify)
                {
                    Mapped = false;
                    Destroyed = true;
                }
            }
        }
    }

    /// <summary>
    /// What the display shows of the window's top-left <paramref name="width"/> by <paramref name="height"/>
    /// pixels, as RGBA rows from the top; null when it cannot be read (a window partly off the screen,
    /// a display of another depth).
    /// </summary>
    public byte[]? ReadShown(int width, int height)
    {
        if (_disposed || width <= 0 || height <= 0) return null;
        byte* image = _getImage(_display, _window, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        if (image == null) return null;
        try
        {
            int w = *(int*)(image + ImageWidth), h = *(int*)(image + ImageHeight);
            int stride = *(int*)(image + ImageBytesPerLine), bits = *(int*)(image + ImageBitsPerPixel);
            byte* data = *(byte**)(image + ImageData);
            if (w != width || h != height || bits != 32 || data == null) return null;
            ulong rm = *(ulong*)(image + ImageRedMask), gm = *(ulong*)(image + ImageGreenMask), bm = *(ulong*)(image + ImageBlueMask);
            int rs = Shift(rm), gs = Shift(gm), bs = Shift(bm);
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                uint* row = (uint*)(data + (long)y * stride);
                for (int x = 0; x < width; x++)
                {
                    uint p = row[x];
                    int o = (y * width + x) * 4;
                    rgba[o] = (byte)((p & rm) >> rs);
                    rgba[o + 1] = (byte)((p & gm) >> gs);
                    rgba[o + 2] = (byte)((p & bm) >> bs);
                    rgba[o + 3] = 255;
                }
            }
            return rgba;
        }
        finally
        {
            ((delegate* unmanaged<byte*, int>)*(IntPtr*)(image + ImageDestroy))(image);
        }
    }

    static int Shift(ulong mask) => mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(mask);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closeDisplay(_display);
        NativeLibrary.Free(_x11);
    }
}
