using System.Runtime.InteropServices;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Finds a process's window on an X display by its _NET_WM_PID property (the window library sets
/// it and gives no other way to learn the window's id), looking a few levels down the tree since
/// a window manager puts each window inside a frame of its own.
/// </summary>
sealed unsafe class X11WindowFinder
{
    const nuint XaCardinal = 6;

    readonly IntPtr _display;
    readonly nuint _pidAtom;
    readonly delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, nuint**, uint*, int> _queryTree;
    readonly delegate* unmanaged<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> _getProperty;
    readonly delegate* unmanaged<IntPtr, nuint, byte*, int> _attributes;
    readonly delegate* unmanaged<void*, int> _free;

    public X11WindowFinder(IntPtr x11, IntPtr display)
    {
        _display = display;
        var intern = (delegate* unmanaged<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        _queryTree = (delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        _getProperty = (delegate* unmanaged<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
        _attributes = (delegate* unmanaged<IntPtr, nuint, byte*, int>)NativeLibrary.GetExport(x11, "XGetWindowAttributes");
        _free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        fixed (byte* name = "_NET_WM_PID\0"u8) _pidAtom = intern(display, name, 1);
    }

    /// <summary>The first drawable window under <paramref name="parent"/> owned by <paramref name="pid"/>; 0 when none.</summary>
    public nuint FindByProcess(nuint parent, int pid, int depth)
    {
        if (_pidAtom == 0 || depth <= 0) return 0;
        nuint root, up;
        nuint* children;
        uint count;
        if (_queryTree(_display, parent, &root, &up, &children, &count) == 0 || children == null) return 0;
        try
        {
            byte* attrs = stackalloc byte[X11WindowShown.AttributesBytes];
            for (uint i = 0; i < count; i++)
            {
                if (ProcessOf(children[i]) == pid && _attributes(_display, children[i], attrs) != 0 && X11WindowShown.IsDrawable(attrs))
                    return children[i];
            }

            for (uint i = 0; i < count; i++)
            {
                nuint found = FindByProcess(children[i], pid, depth - 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            _free(children);
        }
    }

    long ProcessOf(nuint window)
    {
        nuint type, items, after;
        int format;
        byte* data;
        if (_getProperty(_display, window, _pidAtom, 0, 1, 0, XaCardinal, &type, &format, &items, &after, &data) != 0) return -1;
        try
        {
            // Format 32 comes as C longs.
            return data != null && type == XaCardinal && format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            if (data != null) _free(data);
        }
    }
}
