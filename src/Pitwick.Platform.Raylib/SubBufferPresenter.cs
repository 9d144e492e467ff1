using System.Runtime.InteropServices;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Shows parts of the window's back buffer without swapping (GLX_MESA_copy_sub_buffer): the back
/// buffer then keeps the whole frame from one frame to the next, so a frame draws only what changed
/// and shows only that. Where the display cannot do it, <see cref="TryCreate"/> gives null.
/// </summary>
sealed unsafe class SubBufferPresenter
{
    const int GlxScreen = 0x800C;

    readonly IntPtr _display, _drawable;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copy;

    SubBufferPresenter(IntPtr display, IntPtr drawable, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>For the window whose GL context is current on this thread; null (with a log line) when it cannot be done.</summary>
    public static SubBufferPresenter? TryCreate(ILog log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return Unavailable(log, "no libGL.so.1");
        try
        {
            var currentDisplay = (delegate* unmanaged<IntPtr>)NativeLibrary.GetExport(gl, "glXGetCurrentDisplay");
            var currentDrawable = (delegate* unmanaged<IntPtr>)NativeLibrary.GetExport(gl, "glXGetCurrentDrawable");
            var currentContext = (delegate* unmanaged<IntPtr>)NativeLibrary.GetExport(gl, "glXGetCurrentContext");
            var queryContext = (delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)NativeLibrary.GetExport(gl, "glXQueryContext");
            var extensions = (delegate* unmanaged<IntPtr, int, IntPtr>)NativeLibrary.GetExport(gl, "glXQueryExtensionsString");
            var procAddress = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");

            IntPtr display = currentDisplay(), drawable = currentDrawable(), context = currentContext();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero || context == IntPtr.Zero) return Unavailable(log, "no GLX context");
            int screen = 0;
            if (queryContext(display, context, GlxScreen, &screen) != 0) screen = 0;
            string? names = Marshal.PtrToStringAnsi(extensions(display, screen));
            if (names is null || !names.Split(' ').Contains("GLX_MESA_copy_sub_buffer", StringComparer.Ordinal))
                return Unavailable(log, "the display has no GLX_MESA_copy_sub_buffer");
            IntPtr copy;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = procAddress(name);
            if (copy == IntPtr.Zero) return Unavailable(log, "glXCopySubBufferMESA not found");
            return new SubBufferPresenter(display, drawable, (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy);
        }
        catch (EntryPointNotFoundException e)
        {
            return Unavailable(log, e.Message);
        }
    }

    static SubBufferPresenter? Unavailable(ILog log, string why)
    {
        log.Info($"window: frames are kept in a texture and copied whole ({why})");
        return null;
    }

    /// <summary>Shows one rectangle of the back buffer (top-down window pixels) in the window.</summary>
    public void Show(PixelRect r, int windowHeight)
    {
        if (r.IsEmpty) return;
        // GL counts rows from the bottom.
        _copy(_display, _drawable, r.X0, windowHeight - r.Y1, r.Width, r.Height);
    }
}
